using System.Globalization;
using System.Net;
using Engine.Randomness;

namespace Nimbra.Helpers;

/// <summary>Small text, number and list helpers used everywhere. Text lengths count UTF-16 units.</summary>
public static partial class CommonEx
{
    /// <summary>True when a ≤ x ≤ b.</summary>
    public static bool Between<T>(this T x, T a, T b) where T : IComparable<T> =>
        x.CompareTo(a) >= 0 && x.CompareTo(b) <= 0;

    /// <summary>The nearest integer; halves go to the even neighbour (2.5 → 2, 3.5 → 4).</summary>
    public static int ToInt(this float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    public static bool IsNullOrEmpty(this string? text) => string.IsNullOrEmpty(text);

    public static bool HasContent(this string? text) => !string.IsNullOrEmpty(text);

    public static bool HasContent(this string? text, int minLength) => !string.IsNullOrEmpty(text) && text.Length >= minLength;

    public static bool IsNullOrEmpty<T>(this T[]? array) => array == null || array.Length == 0;

    /// <summary>URL-escaped with spaces as "%20" (never "+"), so a plus sign in the text stays distinguishable.</summary>
    public static string EscapeURL(string? text) => (WebUtility.UrlEncode(text ?? "") ?? "").Replace("+", "%20");

    public static bool ToBoolean(this string? text) => text?.ToLowerInvariant() == "true";

    /// <summary>The parsed integer, or <paramref name="defaultValue"/> for an empty or malformed text.</summary>
    public static int ToInt(this string? text, int defaultValue) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : defaultValue;

    /// <summary>The parsed number ("." as the decimal point whatever the machine's culture), or <paramref name="defaultValue"/>.</summary>
    public static float ToFloat(this string? text, float defaultValue) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) ? value : defaultValue;

    /// <summary>The text without a leading byte-order mark (downloaded files sometimes carry one).</summary>
    public static string GetWithoutBOM(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        using var reader = new StreamReader(new MemoryStream(GetBytes(text)), Utf8NoBom, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Only letters, digits and spaces: what a nickname may hold. False for an empty text.</summary>
    public static bool IsLetterOrDigit(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (char c in text)
        {
            if (char.IsSymbol(c) || char.IsControl(c)) return false;
            if (c != ' ' && !char.IsLetterOrDigit(c)) return false;
        }
        return true;
    }

    /// <summary>Double quotes become apostrophes, so a player's text cannot close a quoted string it is put in.</summary>
    public static string? CleanFromCode(string? text) => text?.Replace('"', '\'');

    public static int LastIndex<T>(this IReadOnlyList<T> list) => list.Count - 1;

    /// <summary>The last element, or the default for an absent or empty list.</summary>
    public static T? LastOne<T>(this IReadOnlyList<T>? list) => list == null || list.Count == 0 ? default : list[^1];

    /// <summary>A uniformly drawn element, or <paramref name="defaultValue"/> for an absent or empty list.</summary>
    public static T RandomOne<T>(this IReadOnlyList<T>? list, T defaultValue)
    {
        if (list == null || list.Count == 0) return defaultValue;
        return list[Rng.Shared.Range(0, int.MaxValue) % list.Count];
    }

    /// <summary>Shuffles in place from the end (Fisher–Yates); the engine's shared generator when none is given.</summary>
    public static IList<T> Shuffle<T>(this IList<T> list, Rng? random = null)
    {
        random ??= Rng.Shared;
        for (int i = list.Count; i > 1; i--)
        {
            int j = random.Range(0, i);
            (list[j], list[i - 1]) = (list[i - 1], list[j]);
        }
        return list;
    }
}
