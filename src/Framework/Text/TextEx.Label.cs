using Engine.Graphics;
using Engine.UI;
using Nimbra.Helpers;

namespace Nimbra.Text;

public static partial class TextEx
{
    /// <summary>
    /// The way a text reaches a label: mirrored alignment for its direction (with autoRtl), then, for Persian
    /// (forced, or any unit of 1000 and above), broken into lines that fit the label while still in reading order,
    /// then each line shaped into display order.
    /// Texts that are never shaped are left to the label's own wrapping.
    /// </summary>
    public static Label SetTextAndWrap(this Label label, string? text, bool autoRtl = false, bool forcePersian = false)
    {
        if (string.IsNullOrEmpty(text))
        {
            label.Text = text ?? "";
            return label;
        }
        if (autoRtl) FitAlignment(label, text[0] > 1000);
        if (forcePersian || CommonEx.HasRtl(text))
        {
            float width = label.NodeOrNull?.GetComponent<LayoutRect>() is { } rect ? rect.Width : 0;
            if (label.HorizontalOverflow == HorizontalWrapMode.Wrap && width > 0)
                text = TextMeasure.Current.WrapLogicalText(text, SettingsOf(label, width), ShapeWord);
            text = CommonEx.Persian(text, true);
        }
        label.Text = text;
        return label;
    }

    static string ShapeWord(string word) => CommonEx.Persian(word, true);

    /// <summary>What a label draws with, for a rectangle of the given width. Labels measure in canvas units.</summary>
    public static TextGenerationSettings SettingsOf(Label label, float width) => new(label.Font, label.FontSize, width, 1f);

    /// <summary>Mirrors the label's left or right alignment to the text's direction; the row stays.</summary>
    public static Label FitAlignment(this Label label, bool rtl)
    {
        int row = (int)label.Alignment / 3;
        var column = (Horizontal)((int)label.Alignment % 3);
        label.Alignment = (TextAnchor)(row * 3 + (int)FitAlignment(column, rtl));
        return label;
    }

    /// <summary>
    /// Lowers a one-line label's font size from <paramref name="size"/> until its text fits the label's width,
    /// never below <paramref name="minSize"/>: names and counts that players choose must not spill out of their pill.
    /// </summary>
    public static Label ShrinkToFit(this Label label, float size, float minSize)
    {
        label.FontSize = size;
        float width = label.NodeOrNull?.GetComponent<LayoutRect>() is { } rect ? rect.Width : 0;
        if (width <= 0) return label;
        while (label.FontSize > minSize && label.MeasureWidth(label.Text) > width)
            label.FontSize = MathF.Max(minSize, label.FontSize - 1);
        return label;
    }
}
