using Nimbra.Localization;

namespace Tiko.Content;

/// <summary>
/// The served configuration names its leagues, medals, friend ranks and shop packs (and writes its notifications and
/// invitation) in Persian, and its stored shape has no room
/// for a second language. The string tables hold each shipped name under one id (the Persian entry is the very text
/// of the configuration); in another language that id's text is shown. A name the tables do not know, such as an
/// operator's new league, shows as the configuration writes it.
/// </summary>
public static class ConfigText
{
    public const int FirstId = 112300, LastId = 112349;

    // Shop packs, notifications and the invitation came later and live in a second block of ids.
    static readonly (int first, int last)[] Blocks = [(FirstId, LastId), (112240, 112261)];

    static LocalizationKit? indexed;
    static Dictionary<string, int> ids = new(StringComparer.Ordinal);

    public static string Localize(string? text)
    {
        if (string.IsNullOrEmpty(text) || LocalizationService.IsPersian) return text ?? "";
        return IdOf(text) is int id ? LocalizationService.Get(id) : text;
    }

    static int? IdOf(string text)
    {
        var persian = LocalizationService.Instance.kits.FirstOrDefault(k => k.kit.language.Contains("fa", StringComparison.Ordinal));
        if (persian == null) return null;
        if (!ReferenceEquals(persian, indexed))
        {
            var map = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var entry in persian.kit.strings)
                if (Blocks.Any(b => entry.i >= b.first && entry.i <= b.last)) map.TryAdd(entry.s.Trim(), entry.i);
            ids = map;
            indexed = persian;
        }
        return ids.TryGetValue(text.Trim(), out int id) ? id : null;
    }
}
