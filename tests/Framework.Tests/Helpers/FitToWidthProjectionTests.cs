/*
 * Checks that a FitToWidthProjection gives a camera the world width it is set to, and which camera
 * it picks. The tests build nodes under a Runtime made anew for each test, step it once or more,
 * and then read the cameras, because the asserts on the outcome come after a step. CameraOn
 * supplies cameras with a fixed screen size.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Nimbra.Helpers;

namespace Framework.Tests.Helpers;

public class FitToWidthProjectionTests
{
    readonly Runtime runtime = new();

    static Camera CameraOn(Node node, float w, float h)
    {
        var camera = node.AddComponent<Camera>();
        camera.ScreenSize = new Vector2(w, h);
        return camera;
    }

    /// <summary>
    /// For an undistorted picture 9 units wide, the height is 16 units at 540 × 960 and 27 at 400 ×
    /// 1200; the width must not give way to either.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1400)]
    [InlineData(360, 640)]
    [InlineData(400, 1200)]
    public void The_playfield_shows_the_set_width_on_any_portrait_window(float w, float h)
    {
        var node = Node.Create("Camera");
        var camera = CameraOn(node, w, h);
        node.AddComponent(new FitToWidthProjection { worldWidth = 9 });

        runtime.Step(1f / 60);

        Assert.Equal(9, camera.WorldWidth);
        Assert.Equal(9, camera.VisibleWorld.Width, 3);
    }

    [Fact]
    public void It_finds_a_camera_beneath_it_else_the_main_camera()
    {
        var rig = Node.Create("Rig");
        var below = CameraOn(rig.AddChild("eye"), 540, 960);
        rig.AddComponent(new FitToWidthProjection { worldWidth = 8 });

        var main = CameraOn(Node.Create("Main"), 540, 960);
        // Sets this camera apart from the one beneath the rig, which could otherwise be the main
        // camera too.
        main.Depth = 5;
        runtime.Step(1f / 60);
        Node.Create("Other").AddComponent(new FitToWidthProjection { worldWidth = 6 });
        runtime.Step(1f / 60);

        Assert.Equal(8, below.WorldWidth);
        Assert.Equal(6, main.WorldWidth);
    }

    [Fact]
    public void Without_any_camera_it_switches_itself_off()
    {
        var fit = Node.Create("Lonely").AddComponent(new FitToWidthProjection());
        runtime.Step(1f / 60);
        Assert.False(fit.Enabled);
    }

    [Fact]
    public void When_its_camera_goes_it_takes_one_on_its_own_node()
    {
        var node = Node.Create("Camera");
        var own = CameraOn(node, 540, 960);
        var elsewhere = CameraOn(Node.Create("Elsewhere"), 540, 960);
        var fit = node.AddComponent(new FitToWidthProjection { camera = elsewhere, worldWidth = 5 });
        runtime.Step(1f / 60);
        Assert.Equal(5, elsewhere.WorldWidth);

        // The next step finds the assigned camera destroyed, so the component must fall back to
        // the camera on its own node instead of switching itself off.
        elsewhere.Node.DestroyNow();
        runtime.Step(1f / 60);

        Assert.Equal(5, own.WorldWidth);
        Assert.True(fit.Enabled);
    }
}
