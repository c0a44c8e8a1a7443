using System.Diagnostics.CodeAnalysis;
using System.Text;
using Nimbra.Text;

namespace Nimbra;

public static partial class CommonEx
{
    const char ArabicYeh = '\u064A';
    const char FarsiYeh = '\u06CC';
    const char ZeroWidthNonJoiner = '\u200C';

    /// <summary>True when the text starts with a unit above 1000 (Arabic script and beyond).</summary>
    public static bool IsRtl(string? text) => !string.IsNullOrEmpty(text) && text[0] > 1000;

    /// <summary>True when some unit of the text is 1000 or above. An absent text has none.</summary>
    public static bool HasRtl(string? text)
    {
        if (text == null) return false;
        foreach (char c in text)
            if (c >= 1000) return true;
        return false;
    }

    /// <summary>Arabic yeh becomes Farsi yeh, so typed, listed and shown texts compare equal.</summary>
    [return: NotNullIfNotNull(nameof(text))]
    public static string? CleanForPersian(string? text) => text?.Replace(ArabicYeh, FarsiYeh);

    /// <summary>
    /// The text as the engine must draw it: shaped glyphs in visual order with Persian digits.
    /// Without force, texts that do not start with a right-to-left unit are returned unchanged.
    /// </summary>
    [return: NotNullIfNotNull(nameof(text))]
    public static string? Persian(string? text, bool force = true)
    {
        if (text == null) return null;
        if (!force && (text.Length == 0 || text[0] <= 1000)) return text;

        string shaped = PersianTextShaper.ShapeText(CleanForPersian(text), true);

        // The non-joiner has done its work (the letters beside it took their end forms); it must not be drawn.
        var result = new StringBuilder(shaped.Length);
        foreach (char c in shaped)
        {
            if (c == ZeroWidthNonJoiner) continue;
            result.Append(c is >= '\u0660' and <= '\u0669' ? (char)(c - '\u0660' + '\u06F0') : c);
        }
        return result.ToString();
    }
}
