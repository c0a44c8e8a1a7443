/*
 * Checks how Camera maps between world units and window pixels, how it shakes, and how Camera.Main
 * is chosen. MakeCamera places a camera in the scene and sets its ScreenSize by hand, so the
 * mapping tests can try window shapes without rendering a frame. Their expected values rest on a
 * play column 7.6 world units wide, centred on the camera. The shake test steps the runtime
 * through time, while the Main test depends on which cameras are active, enabled and deepest.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Platform;

namespace Engine.Tests.Graphics;

public class CameraTests
{
    readonly Runtime runtime = new();

    /// <summary>
    /// The node supplies the view centre through its x and y; leaving out the last argument centres
    /// the camera on the world origin.
    /// </summary>
    Camera MakeCamera(float width, float height, Vector2 at = default)
    {
        var node = Node.Create("Camera");
        node.LocalPosition = new Vector3(at, -10);
        var camera = node.AddComponent<Camera>();
        camera.ScreenSize = new Vector2(width, height);
        return camera;
    }

    [Theory]
    [InlineData(540, 960)]   // the default portrait window
    [InlineData(540, 1400)]  // taller than the phone shape
    [InlineData(800, 800)]   // square
    [InlineData(1280, 720)]  // landscape
    [InlineData(360, 640)]   // the smallest window
    public void The_play_column_is_always_the_fixed_world_width_and_centred(float w, float h)
    {
        var camera = MakeCamera(w, h, new Vector2(0.5f, 1));
        var column = camera.ColumnOnScreen;

        var left = camera.ScreenToWorld(new Vector2(column.X, h / 2));
        var right = camera.ScreenToWorld(new Vector2(column.XMax, h / 2));
        // Half of the 7.6 unit column lies on either side of the camera's x of 0.5, giving edges
        // at -3.3 and 4.3.
        Assert.Equal(0.5f - 3.8f, left.X, 3);
        Assert.Equal(0.5f + 3.8f, right.X, 3);
        Assert.Equal(w / 2, column.Center.X, 3);
        Assert.True(column.Width <= w + 0.01f);
        // Pixels are square: a world unit is as tall as it is wide.
        var up = camera.WorldToScreen(new Vector2(0.5f, 2)) - camera.WorldToScreen(new Vector2(0.5f, 1));
        Assert.Equal(-camera.PixelsPerUnit, up.Y, 3);
    }

    [Fact]
    public void A_taller_window_shows_more_world_height_but_the_same_width()
    {
        var phone = MakeCamera(540, 960);
        var tall = MakeCamera(540, 1400);

        Assert.Equal(7.6f, phone.VisibleWorld.Width, 3);
        Assert.Equal(7.6f, tall.VisibleWorld.Width, 3);
        // At 540 pixels wide a unit is about 71 pixels, so 960 pixels show about 13.5 units and
        // 1400 show about 19.7.
        Assert.True(tall.VisibleWorld.Height > phone.VisibleWorld.Height + 5);
    }

    [Fact]
    public void A_landscape_window_keeps_the_column_and_shows_background_at_the_sides()
    {
        var camera = MakeCamera(1280, 720);
        // The column is held to 9:16 of the height: 720 * 720 / 1280 = 405 pixels, or about 53.3
        // pixels per unit. The full 1280 pixels then show about 24 units.
        Assert.Equal(720 * 720f / 1280f, camera.ColumnOnScreen.Width, 2);
        Assert.True(camera.VisibleWorld.Width > 7.6f * 2);
        Assert.Equal(7.6f * 1280f / 720f, camera.VisibleWorld.Height, 2);

        // With no limit on the aspect the column fills the window, so the visible width falls back
        // to exactly the column's width.
        camera.MaxAspect = float.PositiveInfinity;
        Assert.Equal(7.6f, camera.VisibleWorld.Width, 3);
    }

    [Fact]
    public void World_y_points_up_and_screen_y_down()
    {
        var camera = MakeCamera(540, 960, new Vector2(0, 0.5f));
        Assert.Equal(new Vector2(270, 480), camera.WorldToScreen(new Vector2(0, 0.5f)));
        Assert.True(camera.WorldToScreen(new Vector2(0, 5)).Y < 480);
        Assert.True(camera.WorldToScreen(new Vector2(3, 0.5f)).X > 270);
        Assert.Equal(270 + 3 * 540 / 7.6f, camera.WorldToScreen(new Vector2(3, 0.5f)).X, 3);
    }

    [Theory]
    [InlineData(540, 960, -3, 5)]
    [InlineData(1280, 720, 3, -4)]
    [InlineData(800, 800, 0.25, 0.75)]
    [InlineData(360, 640, 10, -20)]
    public void Screen_and_world_conversions_are_inverse(float w, float h, float x, float y)
    {
        var camera = MakeCamera(w, h, new Vector2(0.3f, 0.5f));
        // A width other than 7.6 makes the round trip fail if only one of the two conversions
        // follows the property.
        camera.WorldWidth = 8f;
        var world = new Vector2(x, y);
        var back = camera.ScreenToWorld(camera.WorldToScreen(world));
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        var pixel = new Vector2(x * 10 + w / 2, y * 10 + h / 2);
        var again = camera.WorldToScreen(camera.ScreenToWorld(pixel));
        Assert.Equal(pixel.X, again.X, 2);
        Assert.Equal(pixel.Y, again.Y, 2);
    }

    [Fact]
    public void Vibration_shakes_the_main_camera_for_its_duration_in_real_time()
    {
        var camera = MakeCamera(540, 960);
        runtime.Step(0.016f);
        runtime.Clock.TimeScale = 0; // a paused game still shakes, and stops shaking

        // Six steps of 0.02 s reach 0.12 s, inside the 200 ms shake; the ten steps further down
        // take it to 0.32 s, past its end.
        new HeadlessPlatform().Vibrate(200);
        bool moved = false;
        for (int i = 0; i < 6; i++)
        {
            runtime.Step(0.02f);
            // Collected over several frames, because a single frame's offset could happen to be
            // zero.
            moved |= camera.ShakeOffset != Vector2.Zero;
        }
        Assert.True(moved);
        Assert.True(camera.IsShaking);

        runtime.Run(10, 0.02f);
        Assert.False(camera.IsShaking);
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);
        // The shake must leave no drift behind in the camera's position.
        Assert.Equal(Vector2.Zero, camera.Center);
    }

    [Fact]
    public void Main_is_the_enabled_camera_with_the_highest_depth()
    {
        var low = MakeCamera(540, 960);
        var high = MakeCamera(540, 960);
        high.Depth = 5;
        Assert.Same(high, Camera.Main);

        // A camera drops out through its node being inactive or through its own Enabled flag, and
        // Main is null once none is left.
        high.Node.SetActive(false);
        Assert.Same(low, Camera.Main);
        low.Enabled = false;
        Assert.Null(Camera.Main);
    }
}
