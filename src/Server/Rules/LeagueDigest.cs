using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tiko.Server.Hosting;

namespace Tiko.Server.Rules;

/// <summary>
/// The digest a client sends with a league score: lower-case hex MD5 of the ASCII text
/// salt + score + separator1 + value + separator2 + league id. Non-ASCII units count as "?", as on the client.
/// </summary>
public static class LeagueDigest
{
    public static string Compute(DigestSettings settings, int score, int value, int leagueId)
    {
        string text = settings.Salt
                      + score.ToString(CultureInfo.InvariantCulture) + settings.Separator1
                      + value.ToString(CultureInfo.InvariantCulture) + settings.Separator2
                      + leagueId.ToString(CultureInfo.InvariantCulture);
        var bytes = new byte[text.Length];
        for (int i = 0; i < text.Length; i++) bytes[i] = text[i] <= 0x7F ? (byte)text[i] : (byte)'?';
        return Convert.ToHexStringLower(MD5.HashData(bytes));
    }

    public static bool Matches(DigestSettings settings, int score, int value, int leagueId, string? hash)
    {
        if (string.IsNullOrEmpty(hash) || hash.Length != 32) return false;
        var expected = Encoding.ASCII.GetBytes(Compute(settings, score, value, leagueId));
        var given = Encoding.ASCII.GetBytes(hash.ToLowerInvariant());
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }
}
