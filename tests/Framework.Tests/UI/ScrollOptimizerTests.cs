using System.Numerics;
using Engine.Core;
using Engine.UI;
using Nimbra.UI;

namespace Framework.Tests.UI;

public class ScrollOptimizerTests
{
    readonly UiStage stage = new();
    readonly LayoutRect window;
    readonly LayoutRect content;
    readonly UIScrollOptimizer optimizer;
    readonly List<Node> rows = new();

    // A 400-unit window over a column of ten 100-unit rows, each pivoted at its top edge.
    public ScrollOptimizerTests()
    {
        window = UiStage.Rect(stage.Root, "Window", new(0.5f, 0.5f), new(0.5f, 0.5f), new(600, 400));
        content = UiStage.Rect(window.Node, "Content", new(0.5f, 1), new(0.5f, 1), new(600, 1000));
        for (int i = 0; i < 10; i++)
        {
            var row = UiStage.Rect(content.Node, "Row" + i, new(0.5f, 1), new(0.5f, 1), new(600, 100), new(0, -100 * i)).Node;
            row.AddChild("Face").AddComponent<LayoutRect>();
            row.AddChild("Label").AddComponent<LayoutRect>();
            rows.Add(row);
        }
        optimizer = content.Node.AddComponent<UIScrollOptimizer>();
    }

    bool Shown(int i) => rows[i].ActiveSelf && rows[i].Children.All(c => c.ActiveSelf);

    int[] ShownRows() => Enumerable.Range(0, rows.Count).Where(Shown).ToArray();

    [Theory]
    // Scrolled by 0: rows 0-3 fill the window; row 4's top edge sits exactly on the window's bottom.
    [InlineData(0f, 0f, new[] { 0, 1, 2, 3 })]
    // Scrolled by 300: row 2's bottom edge is exactly at the window's top, so it is hidden.
    [InlineData(300f, 0f, new[] { 3, 4, 5, 6 })]
    // A hair further and row 2 is gone for good; a hair less and it still shows.
    [InlineData(299.5f, 0f, new[] { 2, 3, 4, 5, 6 })]
    // The margin keeps rows below the window alive.
    [InlineData(0f, 150f, new[] { 0, 1, 2, 3, 4, 5 })]
    public void A_vertical_list_shows_only_rows_strictly_inside_the_window(float scrolled, float margin, int[] expected)
    {
        optimizer.extraOffset = new Vector2(0, margin);
        content.AnchoredPosition = new Vector2(0, scrolled);
        stage.Seconds(0.2f);
        Assert.Equal(expected, ShownRows());
    }

    [Fact]
    public void With_manageChild_hidden_rows_stay_active_and_keep_their_place_and_size()
    {
        var before = rows.Select(r => (r.GetComponent<LayoutRect>()!.AnchoredPosition, r.GetComponent<LayoutRect>()!.Size)).ToArray();
        content.AnchoredPosition = new Vector2(0, 500);
        stage.Seconds(0.2f);

        Assert.All(rows, r => Assert.True(r.ActiveSelf));
        Assert.False(rows[0].Children[0].ActiveSelf);
        Assert.True(rows[6].Children[0].ActiveSelf);
        Assert.Equal(before, rows.Select(r => (r.GetComponent<LayoutRect>()!.AnchoredPosition, r.GetComponent<LayoutRect>()!.Size)).ToArray());
    }

    [Fact]
    public void Without_manageChild_the_rows_themselves_go_and_come_back_as_the_list_scrolls()
    {
        optimizer.manageChild = false;
        content.AnchoredPosition = new Vector2(0, 500);
        stage.Seconds(0.2f);
        Assert.False(rows[0].ActiveSelf);
        Assert.True(rows[0].Children[0].ActiveSelf);
        Assert.Equal(new[] { 5, 6, 7, 8 }, ShownRows());

        content.AnchoredPosition = Vector2.Zero;
        stage.Seconds(0.2f);
        Assert.Equal(new[] { 0, 1, 2, 3 }, ShownRows());
    }

    [Fact]
    public void A_part_its_row_hid_stays_hidden_after_scrolling_away_and_back_and_a_switched_off_template_is_left_alone()
    {
        rows[1].Children[1].SetActive(false);
        rows[9].SetActive(false);
        content.AnchoredPosition = new Vector2(0, 600);
        stage.Seconds(0.2f);
        Assert.False(rows[1].Children[0].ActiveSelf);
        content.AnchoredPosition = Vector2.Zero;
        stage.Seconds(0.2f);

        Assert.True(rows[1].Children[0].ActiveSelf);
        Assert.False(rows[1].Children[1].ActiveSelf);
        Assert.False(rows[9].ActiveSelf);
        Assert.True(rows[9].Children.All(c => c.ActiveSelf));
    }

    [Fact]
    public void Rows_follow_the_scroll_ten_times_a_second_not_every_frame()
    {
        stage.Seconds(0.2f);
        content.AnchoredPosition = new Vector2(0, 500);
        stage.Runtime.Step(1f / 60);
        int[] soon = ShownRows();
        stage.Seconds(0.12f);
        Assert.Equal(new[] { 0, 1, 2, 3 }, soon);
        Assert.Equal(new[] { 5, 6, 7, 8 }, ShownRows());
    }

    [Theory]
    // Scrolled left by 250 in a 600-unit window: rows 0 and 1 are out, row 2 shows its right half, row 8 its left half.
    [InlineData(-250f, 0f, new[] { 2, 3, 4, 5, 6, 7, 8 })]
    // Row 0's right edge exactly on the window's left edge is hidden, and row 7's left edge on the right edge too.
    [InlineData(-100f, 0f, new[] { 1, 2, 3, 4, 5, 6 })]
    // Row 6's left edge exactly on the window's right edge is hidden, until the margin reaches past it.
    [InlineData(0f, 0f, new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(0f, 50f, new[] { 0, 1, 2, 3, 4, 5, 6 })]
    public void A_horizontal_list_shows_rows_between_the_left_edge_and_the_far_edge_plus_margin(float scrolled, float margin, int[] expected)
    {
        var strip = UiStage.Rect(stage.Root, "Strip", new(0.5f, 0.5f), new(0, 0.5f), new(600, 120), new(-300, -400));
        var track = UiStage.Rect(strip.Node, "Track", new(0, 0.5f), new(0, 0.5f), new(1000, 120));
        var cells = new List<Node>();
        for (int i = 0; i < 10; i++)
        {
            var cell = UiStage.Rect(track.Node, "Cell" + i, new(0, 0.5f), new(0, 0.5f), new(100, 120), new(100 * i, 0)).Node;
            cell.AddChild("Icon").AddComponent<LayoutRect>();
            cells.Add(cell);
        }
        var horizontal = track.Node.AddComponent(new UIScrollOptimizer
        {
            scrollDirection = ScrollDirection.Horisontal, extraOffset = new Vector2(margin, 0),
        });
        track.AnchoredPosition = new Vector2(scrolled, 0);
        stage.Seconds(0.2f);

        Assert.Equal(expected, Enumerable.Range(0, 10).Where(i => cells[i].Children[0].ActiveSelf).ToArray());
        Assert.True(horizontal.IsActiveAndEnabled);
    }
}
