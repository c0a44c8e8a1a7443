using System.Diagnostics.CodeAnalysis;
using System.Text;
using Nimbra.Text;

namespace Nimbra.Helpers;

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
        return ShapeForDisplay(text, null);
    }

    /// <summary>
    /// <see cref="Persian"/> of the text, with where a caret at each position of the text (0 to its length) is drawn:
    /// the index in the result before which it stands. The caret follows the unit before it on the side its text
    /// runs on (left of a right-to-left letter, right of a digit or a Latin letter), which is where the next letter
    /// of that kind appears; at the start of a line it stands on the near side of the first unit.
    /// </summary>
    public static string PersianWithCaret(string text, out int[] caretAt)
    {
        caretAt = new int[text.Length + 1];
        return ShapeForDisplay(text, caretAt);
    }

    static string ShapeForDisplay(string text, int[]? caretAt)
    {
        string clean = CleanForPersian(text);
        var result = new StringBuilder(clean.Length);
        int lineStart = 0;
        foreach (string line in clean.Split('\n'))
        {
            if (lineStart > 0) result.Append('\n');
            var glyphAt = caretAt != null ? new (int Index, byte Level)[line.Length] : null;
            string shaped = PersianTextShaper.ShapeLine(line, true, glyphAt);

            // The non-joiner has done its work (the letters beside it took their end forms); it must not be drawn.
            int shownStart = result.Length;
            var shownAt = new int[shaped.Length];
            for (int g = 0; g < shaped.Length; g++)
            {
                char c = shaped[g];
                if (c == ZeroWidthNonJoiner) { shownAt[g] = -1; continue; }
                shownAt[g] = result.Length;
                result.Append(c is >= '\u0660' and <= '\u0669' ? (char)(c - '\u0660' + '\u06F0') : c);
            }
            if (caretAt != null) FillCaretStops(line, glyphAt!, shownAt, shownStart, caretAt.AsSpan(lineStart, line.Length + 1));
            lineStart += line.Length + 1;
        }
        return result.ToString();
    }

    static void FillCaretStops(string line, (int Index, byte Level)[] glyphAt, int[] shownAt, int shownStart, Span<int> stops)
    {
        // Where unit j is drawn, or -1; an alef fused with the lam before it is drawn in their ligature.
        int Shown(int j)
        {
            int g = glyphAt[j].Index;
            if (g < 0 && j > 0 && line[j] == '\u0627' && line[j - 1] == '\u0644') g = glyphAt[j - 1].Index;
            return g < 0 ? -1 : shownAt[g];
        }
        bool Rtl(int j) => (glyphAt[j].Level & 1) == 1;

        for (int i = 0; i <= line.Length; i++)
        {
            int at = -1;
            for (int j = i - 1; j >= 0 && at < 0; j--)
                if (Shown(j) is int v and >= 0) at = Rtl(j) ? v : v + 1;
            for (int j = i; j < line.Length && at < 0; j++)
                if (Shown(j) is int v and >= 0) at = Rtl(j) ? v + 1 : v;
            stops[i] = at < 0 ? shownStart : at;
        }
    }
}
