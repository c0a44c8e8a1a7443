using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// Text in the node's rectangle. It draws exactly the string it holds, line by line from left to right;
/// Persian text is shaped, ordered and broken into lines before it gets here. Sizes are canvas units and
/// widths come from <see cref="TextMeasure.Current"/>. Not a raycast target unless asked.
/// </summary>
public sealed class Label : Graphic
{
    string text = "";

    List<string>? cachedLines;
    (string Text, float Width, Font? Font, float Size, HorizontalWrapMode Mode, ITextMeasurer? Measurer) cacheKey;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public Font? Font { get; set; }

    public float FontSize { get; set; } = 32f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Width of the widest line, without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            float w = 0;
            foreach (var line in TextLayout.Wrap(text, float.PositiveInfinity, MeasureWidth)) w = MathF.Max(w, MeasureWidth(line));
            return w;
        }
    }

    /// <summary>Height of all lines, wrapped to the rectangle's width when the label wraps.</summary>
    public float PreferredHeight => BlockHeight(AllLines(CurrentWidth()).Count);

    /// <summary>Distance between the tops of two lines.</summary>
    public float LineStep => LineHeight * LineSpacing;

    public float LineHeight => TextMeasure.Current.LineHeight(Font, FontSize);

    /// <summary>Width of a text in this label's font and size, in canvas units.</summary>
    public float MeasureWidth(string s) => TextMeasure.Current.Measure(Font, s, FontSize).X;

    /// <summary>The lines as they are drawn in the current rectangle (wrapped, and cut when truncating).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            var rect = CanvasSpace.RectOf(Node);
            return VisibleLines(AllLines(rect.Width), rect.Height);
        }
    }

    float CurrentWidth() => NodeOrNull is { } n && n.GetComponent<LayoutRect>() != null ? CanvasSpace.RectOf(n).Width : 0;

    internal float BlockHeight(int lines) => lines == 0 ? 0 : LineHeight * (1 + (lines - 1) * LineSpacing);

    List<string> AllLines(float width)
    {
        float limit = HorizontalOverflow == HorizontalWrapMode.Wrap && width > 0 ? width + 1e-3f : float.PositiveInfinity;
        var key = (text, limit, Font, FontSize, HorizontalOverflow, TextMeasure.Current);
        if (cachedLines != null && cacheKey == key) return cachedLines;
        cacheKey = key;
        return cachedLines = TextLayout.Wrap(text, limit, MeasureWidth);
    }

    IReadOnlyList<string> VisibleLines(List<string> lines, float height)
    {
        if (VerticalOverflow == VerticalWrapMode.Overflow) return lines;
        int n = lines.Count;
        while (n > 0 && BlockHeight(n) > height + 1e-3f) n--;
        return n == lines.Count ? lines : lines.GetRange(0, n);
    }

    float AlignX => (int)Alignment % 3 * 0.5f;
    float AlignY => (int)Alignment / 3 * 0.5f;

    /// <summary>The local top of the first line's box.</summary>
    internal float BlockTop(RectF rect, int lineCount) => rect.YMax - (rect.Height - BlockHeight(lineCount)) * AlignY;

    /// <summary>Where a line of the given width starts, in local x.</summary>
    internal float LineLeft(RectF rect, float lineWidth) => rect.X + (rect.Width - lineWidth) * AlignX;

    protected internal override void Draw(Painter painter)
    {
        if (text.Length == 0) return;
        var color = FinalColor(painter);
        if (color.A <= 0) return;
        var rect = painter.Rect;
        var lines = VisibleLines(AllLines(rect.Width), rect.Height);
        if (lines.Count == 0) return;

        float top = BlockTop(rect, lines.Count);
        float lineHeight = LineHeight;
        float glyphInset = (lineHeight - FontSize) / 2;
        float scale = painter.Scale;
        var measurer = TextMeasure.Current;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            // Aligning by the width at the drawn pixel size keeps right-aligned text flush with real fonts.
            float width = scale > 0 && MathF.Abs(scale - 1) > 1e-3f
                ? measurer.Measure(Font, line, FontSize * scale).X / scale
                : MeasureWidth(line);
            var topLeft = new Vector2(LineLeft(rect, width), top - i * LineStep - glyphInset);
            painter.DrawText(Font, line, topLeft, FontSize, color);
        }
    }

    public override string ToString() => $"Label({Name} \"{text}\")";
}
