namespace Engine.UI;

/// <summary>
/// Breaks text into lines: at every line feed, and (when a width is given) greedily at spaces, left to right.
/// A word wider than the width keeps a line to itself and is never split. Shaped right-to-left text arrives
/// already broken by the framework, so its lines fit and stay as they are.
/// </summary>
public static class TextLayout
{
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        if (string.IsNullOrEmpty(text)) return lines;
        foreach (var raw in text.Split('\n'))
        {
            var paragraph = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (float.IsPositiveInfinity(maxWidth) || paragraph.Length == 0 || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            string current = "";
            bool started = false;
            foreach (var word in paragraph.Split(' '))
            {
                if (!started) { current = word; started = true; continue; }
                var candidate = current + " " + word;
                if (measure(candidate) <= maxWidth || current.Length == 0) current = candidate;
                else
                {
                    lines.Add(current);
                    current = word;
                }
            }
            lines.Add(current);
        }
        return lines;
    }
}
