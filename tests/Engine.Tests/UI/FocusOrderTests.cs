using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests.UI;

public class FocusOrderTests
{
    // Window pixels, y down: two buttons side by side on top, a wide one under them, a small one lower left.
    static readonly RectF[] Menu =
    {
        new(400, 100, 200, 80), // 0: top right
        new(100, 110, 200, 60), // 1: top left, a little lower but in the same row
        new(100, 300, 500, 80), // 2: wide middle
        new(100, 420, 120, 40), // 3: small, under the wide one's left end
        new(300, 600, 300, 80), // 4: bottom, in line with the wide one's middle
    };

    [Theory]
    [InlineData(false, new[] { 1, 0, 2, 3, 4 })]
    [InlineData(true, new[] { 0, 1, 2, 3, 4 })]
    public void Reading_order_runs_in_rows_top_to_bottom_each_row_the_language_s_way(bool rightToLeft, int[] expected) =>
        Assert.Equal(expected, FocusOrder.Reading(Menu, rightToLeft));

    [Theory]
    [InlineData(2, FocusDirection.Down, 3)]  // the nearest facing edge, not the control in line further down
    [InlineData(3, FocusDirection.Down, 4)]
    [InlineData(2, FocusDirection.Up, 0)]   // the top right one's edge is nearer
    [InlineData(3, FocusDirection.Up, 2)]
    [InlineData(1, FocusDirection.Right, 0)]
    [InlineData(0, FocusDirection.Left, 1)]
    [InlineData(1, FocusDirection.Left, -1)] // nothing that way
    [InlineData(0, FocusDirection.Up, -1)]
    public void An_arrow_goes_to_the_nearest_control_that_way(int from, FocusDirection direction, int expected) =>
        Assert.Equal(expected, FocusOrder.Toward(Menu, Menu[from], direction));
}
