using Engine.Graphics;

namespace Nimbra.Text;

/// <summary>
/// What a label draws its text with: the font, its size in layout units, the width of the label's rectangle
/// and the canvas scale factor. Widths measured under these settings are in scaled units (pixels).
/// </summary>
public readonly record struct TextGenerationSettings(Font? Font, float FontSize, float GenerationWidth, float ScaleFactor = 1f)
{
    /// <summary>The drawn width of a single line of text under these settings.</summary>
    public float PreferredWidth(ITextMeasurer measurer, string text) =>
        text.Length == 0 ? 0f : measurer.Measure(Font, text, FontSize * ScaleFactor).X;
}
