using Engine.Graphics;

namespace Nimbra.Debugging;

/// <summary>
/// The console's lines: a text too long for one line is split (its head first), a text equal to the last line's
/// folds into it, and every line knows its height and its top in the scrolled content (0 at the top, going down).
/// </summary>
public sealed class ConsoleLog
{
    public const int DefaultMaxTextLength = 15000;
    public const int SmallDeviceMaxTextLength = 2000;

    public readonly List<LogText> lines = new();

    /// <summary>Longest text one line keeps, in UTF-16 units.</summary>
    public int maxTextLength = DefaultMaxTextLength;

    /// <summary>The height a text takes when shown; the console measures with its template line.</summary>
    public Func<string, float> measure = _ => 0;

    /// <summary>Called when a folded line's shown text changes, so its label can follow.</summary>
    public Action<LogText>? refolded;

    public void Add(string text, Color color)
    {
        if (text.Length > maxTextLength)
        {
            Add(text[..(text.Length - maxTextLength)], color);
            text = text[^maxTextLength..];
        }
        if (lines.Count > 0 && lines[^1].text == text)
        {
            var last = lines[^1];
            last.repeated++;
            if (last.visual != null)
            {
                refolded?.Invoke(last);
                last.height = measure(last.VisualText);
            }
            return;
        }
        lines.Add(new LogText { text = text, color = color, height = measure(text) });
    }

    /// <summary>Places every line beneath the ones before it; answers the height of them all.</summary>
    public float Layout()
    {
        float sum = 0;
        foreach (var line in lines)
        {
            line.top = -sum;
            sum += line.height;
        }
        return sum;
    }

    /// <summary>Whether a line shows in a viewport of that height with the content scrolled by y.</summary>
    public static bool InView(LogText line, float y, float viewportHeight) =>
        line.top + y - line.height <= 0 && line.top + y >= -viewportHeight;

    public void Clear() => lines.Clear();
}
