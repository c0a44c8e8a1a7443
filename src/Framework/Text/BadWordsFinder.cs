using System.Text;
using System.Text.RegularExpressions;
using Engine.Core;
using Nimbra.Helpers;

namespace Nimbra.Text;

/// <summary>
/// Finds listed words in texts players publish (nicknames, status lines), including the usual disguises:
/// letters repeated, and letters split by punctuation, digits or underscores. One component with a word list
/// loads the matchers for the whole process.
/// </summary>
public sealed class BadWordsFinder : Component
{
    /// <summary>Where the game's list lives in the content folder.</summary>
    public const string ResourcePath = "Text/BadWords";

    /// <summary>The list, one word per line; set where the component is placed, may be absent.</summary>
    public string? badWords;

    public static readonly string patternStart = @"\b(";
    public static readonly string patternBody = @"+)([\W|\d|_]*)(";
    public static readonly string patternEnd = @"+)\b";

    static List<Regex> badWordMatchers = [];

    public static int Count => badWordMatchers.Count;

    protected override void Awake()
    {
        if (badWords == null) return;
        var words = SplitList(badWords);
        if (words.Length > 0) Initialize(words);
    }

    /// <summary>The words of a list text: one per line, Windows or Unix line ends, blank lines dropped.</summary>
    public static string[] SplitList(string text) =>
        text.Split(["\r\n", "\n"], StringSplitOptions.RemoveEmptyEntries);

    public static void Initialize(string[] badWords)
    {
        badWordMatchers = [];
        foreach (var word in badWords) AddBadWord(CommonEx.CleanForPersian(word.Trim()));
    }

    public static void AddBadWord(string? badWord)
    {
        if (string.IsNullOrEmpty(badWord)) return;
        var pattern = new StringBuilder(patternStart);
        for (int i = 0; i < badWord.Length; i++)
        {
            // A listed letter stands for itself; escaping keeps a stray symbol in the list from breaking the pattern.
            pattern.Append(Regex.Escape(badWord[i].ToString()));
            pattern.Append(i < badWord.Length - 1 ? patternBody : patternEnd);
        }
        badWordMatchers.Add(new Regex(pattern.ToString(), RegexOptions.IgnoreCase | RegexOptions.Multiline | RegexOptions.CultureInvariant));
    }

    public static bool HasBadWord(string? text)
    {
        if (text == null) return false;
        text = CommonEx.CleanForPersian(text);
        foreach (var matcher in badWordMatchers)
            if (matcher.IsMatch(text)) return true;
        return false;
    }

    public static string? Censore(string? text, string replaceWith)
    {
        text = CommonEx.CleanForPersian(text);
        if (text == null) return null;
        foreach (var matcher in badWordMatchers) text = matcher.Replace(text, replaceWith);
        return text;
    }
}
