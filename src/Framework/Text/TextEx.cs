using System.Text;
using Engine.Graphics;

namespace Nimbra.Text;

/// <summary>
/// Word wrapping of shaped (visual-order) text and the alignment flip that suits a text's direction.
/// The engine's own wrapping works left to right and would put the end of a Persian sentence first.
/// </summary>
public static partial class TextEx
{
    public enum Horizontal { Left, Center, Right }

    /// <summary>
    /// Greedy wrap from the end of the visual line: the words a right-to-left reader meets first stand at the
    /// right end, so they fill the first output line. Words keep their visual order within a line and are never split.
    /// </summary>
    public static string WrapLine(this ITextMeasurer self, string line, TextGenerationSettings settings)
    {
        float spaceWidth = settings.PreferredWidth(self, " ");
        // Below 20 units the label has no real width yet (not laid out); wrapping to it would put every word alone.
        float maxWidth = settings.GenerationWidth > 20 ? settings.GenerationWidth : 99999f;
        float limit = maxWidth * settings.ScaleFactor;

        string[] words = line.Split(' ');
        var lines = new List<string>();
        float width = 0;
        string current = "";
        for (int i = words.Length - 1; i >= 0;)
        {
            width += spaceWidth + settings.PreferredWidth(self, words[i]);
            if (width > limit && current.Length > 0)
            {
                lines.Add(current);
                width = 0;
                current = "";
                continue; // the same word starts the next line
            }
            current = current.Length == 0 ? words[i] : words[i] + " " + current;
            i--;
        }
        if (current.Length > 0) lines.Add(current);
        return string.Join('\n', lines);
    }

    /// <summary>
    /// Greedy wrap of a logical (unshaped) line from its first word, each word costing its shaped width plus a space,
    /// as <see cref="WrapLine"/> counts. Wrapping before shaping keeps a Latin stretch that breaks across lines in
    /// reading order; shaping each output line afterwards puts it into display order.
    /// </summary>
    public static string WrapLogicalLine(this ITextMeasurer self, string line, TextGenerationSettings settings, Func<string, string> shape)
    {
        float spaceWidth = settings.PreferredWidth(self, " ");
        float maxWidth = settings.GenerationWidth > 20 ? settings.GenerationWidth : 99999f;
        float limit = maxWidth * settings.ScaleFactor;

        string[] words = line.Split(' ');
        var lines = new List<string>();
        float width = 0;
        string current = "";
        for (int i = 0; i < words.Length;)
        {
            width += spaceWidth + settings.PreferredWidth(self, shape(words[i]));
            if (width > limit && current.Length > 0)
            {
                lines.Add(current);
                width = 0;
                current = "";
                continue; // the same word starts the next line
            }
            current = current.Length == 0 ? words[i] : current + " " + words[i];
            i++;
        }
        if (current.Length > 0) lines.Add(current);
        return string.Join('\n', lines);
    }

    /// <summary>Wraps every line of a logical text on its own, before it is shaped.</summary>
    public static string WrapLogicalText(this ITextMeasurer self, string text, TextGenerationSettings settings, Func<string, string> shape)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = self.WrapLogicalLine(lines[i], settings, shape);
        return string.Join('\n', lines);
    }

    /// <summary>Wraps every line of a text on its own.</summary>
    public static string WrapText(this ITextMeasurer self, string text, TextGenerationSettings settings)
    {
        var lines = text.Split('\n');
        var result = new StringBuilder(text.Length + 8);
        for (int i = 0; i < lines.Length; i++)
        {
            if (i > 0) result.Append('\n');
            result.Append(self.WrapLine(lines[i], settings));
        }
        return result.ToString();
    }

    /// <summary>Mirrors a left or right alignment to the text's direction; centred stays centred.</summary>
    public static Horizontal FitAlignment(Horizontal current, bool rtl) => current switch
    {
        Horizontal.Left when rtl => Horizontal.Right,
        Horizontal.Right when !rtl => Horizontal.Left,
        _ => current,
    };
}
