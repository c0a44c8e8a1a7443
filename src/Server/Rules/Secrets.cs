using System.Security.Cryptography;
using System.Text;

namespace Tiko.Server.Rules;

/// <summary>Session tokens, issued names and passwords, and the hashes under which credentials are kept.</summary>
public static class Secrets
{
    const string PasswordAlphabet = "abcdefghjkmnpqrstuvwxyz23456789";

    /// <summary>256 random bits, URL-safe Base64 without padding (43 characters).</summary>
    public static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))
        .TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>What the store keeps of a token or a device id: its SHA-256, never the value itself.</summary>
    public static string Hash(string value) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(value)));

    /// <summary>The key of a device's account: its game and its device id, hashed together.</summary>
    public static string DeviceKey(int gameId, string deviceId) => Hash(gameId + ":" + deviceId.ToUpperInvariant());

    /// <summary>Nine digits, the first never 0: easy to read out and to type on a Persian keyboard.</summary>
    public static string NewUsername() =>
        RandomNumberGenerator.GetInt32(1, 10).ToString() + RandomNumberGenerator.GetInt32(0, 100_000_000).ToString("D8");

    public static string NewPassword(int length = 12) => RandomNumberGenerator.GetString(PasswordAlphabet, length);

    public static bool IsDeviceId(string? text)
    {
        if (text is not { Length: 32 }) return false;
        foreach (char c in text)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
