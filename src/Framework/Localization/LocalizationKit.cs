using System.Globalization;
using System.Text;
using Engine.Diagnostics;

namespace Nimbra.Localization;

/// <summary>
/// The string table of one language. Stored as a text file, one entry per line:
/// <code>
/// # comment
/// @language fa persian farsi
/// @baseId 111000
/// 111001: the text, with \n for a line break and \\ for a backslash
/// </code>
/// </summary>
public sealed class LocalizationKit
{
    public LocalKitData kit = new();

    /// <summary>The resource path the kit was loaded from, for messages.</summary>
    public string Source { get; init; } = "";

    /// <summary>The first entry with the id wins; a missing id shows as its number, never as an empty label.</summary>
    public string Get(int id)
    {
        foreach (var entry in kit.strings)
            if (entry.i == id) return entry.s;
        return id.ToString(CultureInfo.InvariantCulture);
    }

    public override string ToString() => $"LocalizationKit({kit.language})";

    public sealed class LocalKitData
    {
        public int baseId = 111000;
        public string language = "fa persian farsi";
        public List<LocalStrings> strings = [];

        public sealed class LocalStrings
        {
            public int i;
            public string s = "";

            public override string ToString() => i.ToString(CultureInfo.InvariantCulture) + ":" + s;
        }
    }

    // ---- the table file --------------------------------------------------------------------

    /// <summary>Reads a table file. Lines that are not understood are skipped with a warning naming the line.</summary>
    public static LocalizationKit Parse(string text, string source = "")
    {
        var result = new LocalizationKit { Source = source };
        var data = result.kit;
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].TrimEnd('\r');
            string trimmed = line.TrimStart();
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;

            if (trimmed[0] == '@')
            {
                int space = trimmed.IndexOf(' ');
                string key = space < 0 ? trimmed[1..] : trimmed[1..space];
                string value = space < 0 ? "" : trimmed[(space + 1)..].Trim();
                if (key == "language") data.language = value;
                else if (key == "baseId" && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int baseId)) data.baseId = baseId;
                else Log.Warning($"{source}:{n + 1}: unknown header \"{trimmed}\"");
                continue;
            }

            int colon = trimmed.IndexOf(':');
            if (colon <= 0 || !int.TryParse(trimmed.AsSpan(0, colon), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            {
                Log.Warning($"{source}:{n + 1}: not an \"id: text\" line");
                continue;
            }
            string value2 = trimmed[(colon + 1)..];
            if (value2.StartsWith(' ')) value2 = value2[1..];
            data.strings.Add(new LocalKitData.LocalStrings { i = id, s = Unescape(value2) });
        }
        return result;
    }

    /// <summary>The table in its file form; <see cref="Parse"/> reads it back to the same entries.</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append("@language ").Append(kit.language).Append('\n');
        sb.Append("@baseId ").Append(kit.baseId.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var entry in kit.strings)
            sb.Append(entry.i.ToString(CultureInfo.InvariantCulture)).Append(": ").Append(Escape(entry.s)).Append('\n');
        return sb.ToString();
    }

    static string Unescape(string value)
    {
        if (value.IndexOf('\\') < 0) return value;
        var sb = new StringBuilder(value.Length);
        for (int k = 0; k < value.Length; k++)
        {
            char c = value[k];
            if (c == '\\' && k + 1 < value.Length)
            {
                char next = value[k + 1];
                if (next == 'n') { sb.Append('\n'); k++; continue; }
                if (next == '\\') { sb.Append('\\'); k++; continue; }
            }
            sb.Append(c);
        }
        return sb.ToString();
    }

    static string Escape(string value) => value.Replace("\\", "\\\\").Replace("\r", "").Replace("\n", "\\n");
}
