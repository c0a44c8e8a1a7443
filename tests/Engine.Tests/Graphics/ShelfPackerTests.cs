/*
 * Packs boxes with ShelfPacker.Pack and checks the layout by geometry rather than by exact
 * positions, so another arrangement still passes if boxes stay apart and inside the reported size.
 */
using Engine.Graphics;

namespace Engine.Tests.Graphics;

public class ShelfPackerTests
{
    public static TheoryData<string, (int, int)[]> Sets => new()
    {
        { "one glyph taller than any guess", new[] { (180, 300) } },
        { "a few wide glyphs", new[] { (250, 40), (250, 40), (250, 40) } },
        { "many small", Enumerable.Range(0, 600).Select(i => (5 + i % 23, 8 + i % 17)).ToArray() },
        { "blank glyphs among others", new[] { (0, 0), (12, 30), (0, 64), (40, 40) } },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Boxes_with_their_padding_stay_inside_and_apart(string name, (int, int)[] boxes)
    {
        const int padding = 4;
        var (at, width, height) = ShelfPacker.Pack(boxes, padding);
        // A returned position is the box's own corner inside its padding, so stepping back by the
        // padding and adding it twice to each size rebuilds the whole reserved cell.
        var padded = boxes.Select((b, i) => (X: at[i].X - padding, Y: at[i].Y - padding, W: b.Item1 + 2 * padding, H: b.Item2 + 2 * padding)).ToArray();
        foreach (var r in padded)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.W <= width && r.Y + r.H <= height, $"{name}: {r} outside {width}x{height}");
        for (int i = 0; i < padded.Length; i++)
            for (int j = i + 1; j < padded.Length; j++)
            {
                var (a, b) = (padded[i], padded[j]);
                bool apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                Assert.True(apart, $"{name}: boxes {i} and {j} overlap");
            }
    }

    [Fact]
    public void The_atlas_is_no_taller_than_its_shelves()
    {
        // With padding 2 each cell is 24x34; two side by side take 48 of the 64 width, so one
        // shelf of 34 suffices.
        var (_, width, height) = ShelfPacker.Pack(new[] { (20, 30), (20, 30) }, 2);
        Assert.Equal(64, width);
        Assert.Equal(34, height);
    }
}
