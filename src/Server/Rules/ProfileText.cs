namespace Tiko.Server.Rules;

/// <summary>
/// What a nickname or a status line may hold, as the profile screen allows it: letters, digits and spaces, at least
/// three of them, and a zero-width non-joiner only between two letters, where Persian writing needs one. Nothing that
/// reorders, hides or breaks the text on another player's screen (bidi controls, other zero-width characters, line
/// breaks, controls), and no symbols or punctuation. Empty clears the field (an account reset sends that).
/// </summary>
public static class ProfileText
{
    public const int MinLength = 3;
    const char NonJoiner = '\u200C';

    public static bool IsAllowed(string text)
    {
        if (text.Length == 0) return true;
        if (text.Length < MinLength || text[0] == ' ' || text[^1] == ' ') return false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == ' ' || char.IsLetterOrDigit(c)) continue;
            if (c == NonJoiner && i > 0 && i < text.Length - 1 && char.IsLetter(text[i - 1]) && char.IsLetter(text[i + 1])) continue;
            return false;
        }
        return true;
    }
}
