namespace Engine.Graphics;

/// <summary>
/// Places rectangles (glyphs) on shelves in an atlas as wide as the next power of two that holds them with some
/// slack; the atlas is then only as tall as its shelves. Each box keeps a blank border of padding pixels so a
/// bilinear sample at the edge never reads a neighbour.
/// </summary>
public static class ShelfPacker
{
    public readonly record struct Placement(int X, int Y);

    /// <summary>Positions (inner top-left corners) for boxes of the given sizes, and the atlas size.</summary>
    public static (Placement[] At, int Width, int Height) Pack(ReadOnlySpan<(int Width, int Height)> boxes, int padding)
    {
        long area = 0;
        int widest = 1;
        foreach (var (w, h) in boxes)
        {
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }
        int width = 16;
        while (width < widest || (long)width * width < area + area / 4) width *= 2;

        var at = new Placement[boxes.Length];
        int x = 0, y = 0, shelf = 0;
        for (int i = 0; i < boxes.Length; i++)
        {
            int w = boxes[i].Width + 2 * padding, h = boxes[i].Height + 2 * padding;
            if (x + w > width)
            {
                y += shelf;
                x = shelf = 0;
            }
            at[i] = new Placement(x + padding, y + padding);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return (at, width, Math.Max(1, y + shelf));
    }
}
