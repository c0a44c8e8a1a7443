/*
 * Checks what the UI tree sends to the drawing layer: the order, rectangles, colours, clips and
 * texture regions of its calls. Tests build boxes through the fixture, then ui.Draw() returns a
 * recording whose calls are filtered by kind, such as "rect" or "texture". Boxes are placed on a
 * 720 × 1280 canvas with y going up from the bottom, while recorded rectangles and texture sources
 * have y going down from the top. An expected top edge is therefore 1280 - y - height, times the
 * window scale.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawTests
{
    readonly UiFixture ui = new();
    static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1);

    /// <summary>
    /// The texture has no meaningful pixels; its size and border alone decide the rectangles tested
    /// here.
    /// </summary>
    static Sprite SpriteOf(int w, int h, Vector4 border = default) => new(new Texture(w, h), border: border);

    [Fact]
    public void The_tree_is_drawn_in_order_with_children_over_their_parent()
    {
        var parent = ui.Box("parent", 0, 0, 300, 300, Red);
        UiFixture.Box(parent.Node, "child", 10, 10, 50, 50, Green);
        ui.Box("sibling", 100, 100, 50, 50, Blue);
        var hidden = ui.Box("hidden", 0, 0, 10, 10, Color.White);
        hidden.Node.SetActive(false);

        var calls = ui.Draw().Of("rect").ToList();
        Assert.Equal(new[] { Red, Green, Blue }, calls.Select(c => c.Color));
        // The child is at y 10 and 50 high, so its top edge is 1280 - 10 - 50 = 1220.
        Assert.Equal(new RectF(10, 1220, 50, 50), calls[1].Rect);
    }

    [Fact]
    public void Group_alphas_multiply_down_the_tree_and_a_clear_group_draws_nothing()
    {
        var outer = ui.Box("outer", 0, 0, 300, 300, Red);
        outer.Node.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiFixture.Box(outer.Node, "inner", 0, 0, 100, 100, Green.WithAlpha(0.8f));
        var innerGroup = inner.Node.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;

        var calls = ui.Draw().Of("rect").ToList();
        Assert.Equal(0.5f, calls[0].Color.A, 4);
        // The colour's own alpha counts too: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Equal(0.2f, calls[1].Color.A, 4);

        innerGroup.Alpha = 0;
        Assert.Single(ui.Draw().Of("rect"));
    }

    [Fact]
    public void A_mask_clips_the_children_to_its_screen_rectangle()
    {
        var viewport = ui.Box("viewport", 100, 100, 200, 200, Red);
        viewport.Node.AddComponent<RectMask>();
        // The row spans y 250 to 350 on the canvas and the viewport ends at 300, so its upper half
        // needs clipping.
        UiFixture.Box(viewport.Node, "row", 0, 150, 200, 100, Green);
        ui.Box("after", 0, 0, 10, 10, Blue);

        var calls = ui.Draw().Calls;
        // The viewport draws its own rectangle before the clip begins, and the clip ends before
        // the next sibling, so only the children are cut.
        Assert.Equal(new[] { "rect", "clip", "rect", "unclip", "rect" }, calls.Select(c => c.Kind));
        Assert.Equal(new RectF(100, 980, 200, 200), calls[1].Rect);
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_borders_and_stretches_the_middle()
    {
        var image = ui.Box("panel", 100, 100, 200, 100);
        image.Sprite = SpriteOf(30, 30, new Vector4(10, 10, 10, 10));
        image.Type = ImageType.Sliced;

        // Pieces run from the bottom-left corner to the top-right one, with the middle at index 4.
        // The corners keep 10 units; the middle takes what is left, 200 - 20 by 100 - 20.
        var pieces = ui.Draw().Of("texture").ToList();
        Assert.Equal(9, pieces.Count);
        Assert.Equal(new RectF(100, 1170, 10, 10), pieces[0].Rect);     // bottom-left corner
        Assert.Equal(new RectF(0, 20, 10, 10), pieces[0].Source);       // its pixels: the texture's lower-left
        Assert.Equal(new RectF(110, 1090, 180, 80), pieces[4].Rect);    // the middle
        Assert.Equal(new RectF(10, 10, 10, 10), pieces[4].Source);
        Assert.Equal(new RectF(290, 1080, 10, 10), pieces[8].Rect);     // top-right corner
        Assert.Equal(new RectF(20, 0, 10, 10), pieces[8].Source);

        // Without the centre one piece drops out, and a multiplier of 2 halves the borders on
        // screen to 5, which moves the corner's top edge to 1280 - 100 - 5 = 1175.
        image.FillCenter = false;
        image.PixelsPerUnitMultiplier = 2;
        pieces = ui.Draw().Of("texture").ToList();
        Assert.Equal(8, pieces.Count);
        Assert.Equal(new RectF(100, 1175, 5, 5), pieces[0].Rect);
    }

    [Fact]
    public void Borders_wider_than_a_small_rectangle_shrink_together()
    {
        var image = ui.Box("tiny", 0, 0, 10, 40);
        image.Sprite = SpriteOf(30, 30, new Vector4(10, 10, 10, 10));
        image.Type = ImageType.Sliced;
        var first = ui.Draw().Of("texture").First();
        // Left and right borders need 20 units but have 10, so each is halved to 5. The height of
        // 40 has room for both of its borders, which stay at 10: each axis shrinks by itself.
        Assert.Equal(new RectF(0, 1270, 5, 10), first.Rect);
    }

    [Fact]
    public void A_panel_without_a_sprite_is_a_rounded_rectangle_at_the_window_scale()
    {
        // Half the reference size in both directions, so the radius of 24 becomes 12 and the
        // rectangle is halved as well.
        Screen.Size = new Vector2(360, 640);
        var image = ui.Box("panel", 100, 100, 200, 100, Red);
        image.Type = ImageType.Sliced;
        image.CornerRadius = 24;

        var panel = Assert.Single(ui.Draw().Of("rounded"));
        Assert.Equal(12f, panel.Size);
        Assert.Equal(new RectF(50, 540, 100, 50), panel.Rect);
    }

    /// <summary>
    /// A quarter of the 200 wide bar is 50 units and a quarter of the 100 wide sprite is 25 pixels.
    /// From the right, both start three quarters along: 100 + 150 = 250 and 75. The sprite is cut,
    /// not squeezed.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0.25f, 100f, 50f, 0f, 25f)]   // from the left: the left quarter
    [InlineData(false, 1, 0.25f, 250f, 50f, 75f, 25f)]  // from the right: the right quarter
    public void A_horizontal_fill_shows_its_share_of_the_rectangle_and_of_the_sprite(bool vertical, int origin, float amount,
        float x, float width, float sourceX, float sourceWidth)
    {
        var image = ui.Box("bar", 100, 100, 200, 40);
        image.Sprite = SpriteOf(100, 20);
        image.Type = ImageType.Filled;
        image.FillMethod = vertical ? FillMethod.Vertical : FillMethod.Horizontal;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        var bar = Assert.Single(ui.Draw().Of("texture"));
        Assert.Equal(new RectF(x, 1140, width, 40), bar.Rect);
        Assert.Equal(new RectF(sourceX, 0, sourceWidth, 20), bar.Source);
    }

    [Fact]
    public void A_vertical_fill_from_the_top_keeps_the_top_of_the_sprite()
    {
        var image = ui.Box("bar", 0, 0, 40, 200);
        image.Sprite = SpriteOf(20, 100);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Vertical;
        image.FillOrigin = 1;
        image.FillAmount = 0.3f;

        var bar = Assert.Single(ui.Draw().Of("texture"));
        // The bar's top edge is at 1280 - 200 = 1080. Filling from the top keeps that edge and
        // takes 0.3 × 200 = 60 downwards, along with the sprite's first 30 rows.
        Assert.Equal(1080f, bar.Rect.Y, 3);
        Assert.Equal(60f, bar.Rect.Height, 3);
        Assert.Equal(0f, bar.Source.Y, 3);
        Assert.Equal(30f, bar.Source.Height, 3);
    }

    [Fact]
    public void A_quarter_radial_fill_from_the_top_clockwise_covers_the_upper_right_quarter()
    {
        // The polygon starts at the centre, and y goes up here, so (100, 100) is the upper right
        // corner. Rounding removes the small errors of the angle calculation.
        var points = ImageFill.RadialPolygon(new RectF(0, 0, 100, 100), origin: 2, clockwise: true, amount: 0.25f);
        Assert.Equal(new Vector2[] { new(50, 50), new(100, 50), new(100, 100), new(50, 100) },
            points.Select(p => new Vector2(MathF.Round(p.X, 3), MathF.Round(p.Y, 3))));

        var ccw = ImageFill.RadialPolygon(new RectF(0, 0, 100, 100), origin: 2, clockwise: false, amount: 0.25f);
        Assert.All(ccw.Skip(1), p => Assert.True(p.X <= 50.001f && p.Y >= 49.999f, $"{p} is not in the upper-left quarter"));
    }

    /// <summary>
    /// Compares the two ways of building a radial fill, as thin columns and as a polygon, over
    /// different origins, directions and amounts, including more than half a turn.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0, true)]
    [InlineData(0.25f, 1, false)]
    [InlineData(0.6f, 2, true)]
    [InlineData(0.9f, 3, false)]
    public void Radial_fills_cover_their_share_of_the_rectangle(float amount, int origin, bool clockwise)
    {
        var rect = new RectF(0, 0, 100, 60);
        float area = 0;
        foreach (var piece in ImageFill.RadialColumns(rect, origin, clockwise, amount, 200)) area += piece.Width * piece.Height;
        var polygon = ImageFill.RadialPolygon(rect, origin, clockwise, amount);
        float polygonArea = 0;
        // Adds up the triangles fanned out from the centre, which is point 0. Each has half the
        // cross product of its two edges as its area, and this holds past half a turn too, where
        // the polygon is no longer convex.
        for (int i = 1; i < polygon.Length - 1; i++)
        {
            var a = polygon[i] - polygon[0];
            var b = polygon[i + 1] - polygon[0];
            polygonArea += MathF.Abs(a.X * b.Y - a.Y * b.X) / 2;
        }
        // A sector of a rectangle is not a share of its area, but columns and polygon must agree.
        Assert.Equal(polygonArea, area, polygonArea * 0.02f);
        // A quarter turn that starts on an axis covers exactly one quadrant, 50 × 30 = 1500, which
        // also checks the polygon against a known area.
        if (amount == 0.25f) Assert.Equal(1500f, polygonArea, 1f);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle_around_the_pivot()
    {
        var image = ui.Box("icon", 0, 0, 0, 0);
        image.LayoutRect!.Place(Vector2.Zero, new Vector2(200, 200), new Vector2(200, 200), pivotAt: new Vector2(0.5f));
        image.Sprite = SpriteOf(100, 50);
        image.PreserveAspect = true;
        var drawn = Assert.Single(ui.Draw().Of("texture"));
        // The sprite is twice as wide as high, so it fills the width of 200 at a height of 100.
        // Centred on y 200 it spans 150 to 250, and its top edge is 1280 - 250 = 1030.
        Assert.Equal(new RectF(100, 1030, 200, 100), drawn.Rect);
    }

    [Fact]
    public void A_rotated_sprite_is_drawn_turned_about_its_centre()
    {
        var image = ui.Box("arrow", 100, 100, 80, 40);
        image.Sprite = SpriteOf(80, 40);
        // Moving the pivot to the middle makes (100, 100) the centre of the image instead of its
        // lower left corner, hence the centre at (100, 1180) below.
        image.LayoutRect!.Pivot = new Vector2(0.5f);
        image.Node.LocalRotation = 90;

        var drawn = Assert.Single(ui.Draw().Of("texture-rotated"));
        Assert.Equal(-90f, drawn.Size, 3); // counter-clockwise on screen
        Assert.Equal(new Vector2(100, 1180), drawn.Rect.Center);
        Assert.Equal(new Vector2(80, 40), drawn.Rect.Size);
    }

    [Fact]
    public void Canvases_draw_bottom_first_by_sorting_order()
    {
        var top = Engine.Core.Node.Create("top").AddComponent<Canvas>();
        top.SortingOrder = 10;
        var bottom = Engine.Core.Node.Create("bottom").AddComponent<Canvas>();
        bottom.SortingOrder = -10;
        // The fixture's canvas keeps order 0 and belongs between the two, though it was created
        // before them.
        Assert.Equal(new[] { bottom, ui.Canvas, top }, Canvas.Layers(ui.Runtime));
    }

    [Fact]
    public void A_nested_canvas_with_its_own_order_draws_in_its_own_layer_with_the_opacity_and_clip_from_above()
    {
        var holder = ui.Box("holder", 100, 100, 200, 200, Red);
        holder.Node.AddComponent<CanvasGroup>().Alpha = 0.5f;
        holder.Node.AddComponent<RectMask>();
        var nestedNode = holder.Node.AddChild("nested");
        nestedNode.AddComponent<LayoutRect>().Stretch();
        var nested = nestedNode.AddComponent<Canvas>();
        UiFixture.Box(nestedNode, "inner", 0, 0, 50, 50, Green);
        ui.Box("cover", 0, 0, 720, 1280, Blue);

        // Without an override the nested canvas draws at its place in the tree, under the later
        // cover. Alpha is set to 1 to compare colours only, since the group halves it.
        Assert.Equal(new[] { Red, Green, Blue }, ui.Draw().Of("rect").Select(c => c.Color.WithAlpha(1)));

        nested.OverrideSorting = true;
        nested.SortingOrder = 1;
        var g = ui.Draw();
        Assert.Equal(new[] { Red, Blue, Green }, g.Of("rect").Select(c => c.Color.WithAlpha(1)));
        var inner = g.Of("rect").Last();
        Assert.Equal(0.5f, inner.Color.A, 4);
        // The last clip is the one set up again for the nested layer; it has to come before the
        // inner box, or that box would be drawn unclipped.
        var clip = g.Calls.Last(c => c.Kind == "clip");
        Assert.Equal(new RectF(100, 980, 200, 200), clip.Rect);
        Assert.True(g.Calls.IndexOf(clip) < g.Calls.IndexOf(inner));
    }

    [Fact]
    public void A_motion_blur_spreads_even_copies_along_its_direction_and_without_it_the_sprite_draws_once()
    {
        var image = ui.Box("symbol", 100, 100, 80, 80);
        image.Sprite = SpriteOf(16, 16);
        // Four copies over a length of 60 leave three gaps of 20, so they lie 30 and 10 units
        // either side of the image's top edge at 1100. The direction's length of 2 must not
        // stretch the spread.
        image.Material = new MotionBlur { Direction = new Vector2(0, 2), Length = 60, Samples = 4 };

        var copies = ui.Draw().Of("texture").ToList();
        Assert.Equal(4, copies.Count);
        // Centred on the image, 20 units apart, each over those before it with 1/k of the alpha: an even average.
        Assert.Equal(new[] { 1070f, 1090f, 1110f, 1130f }, copies.Select(c => c.Rect.Y).OrderBy(y => y));
        Assert.All(copies, c => Assert.Equal(100, c.Rect.X));
        // With these alphas each copy ends up with the same weight. The first, for example, keeps
        // 1 × 1/2 × 2/3 × 3/4 = 1/4.
        Assert.Equal(new[] { 1f, 1 / 2f, 1 / 3f, 1 / 4f }, copies.Select(c => c.Color.A), new FloatNear(1e-4f));

        image.Material = null;
        Assert.Equal(new RectF(100, 1100, 80, 80), Assert.Single(ui.Draw().Of("texture")).Rect);
    }

    sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and equal values need equal hashes, so all
        /// share one.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
