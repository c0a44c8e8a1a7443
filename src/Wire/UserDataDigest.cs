using System.Security.Cryptography;
using System.Text;

namespace Tiko.Wire;

/// <summary>
/// What names one stored copy of a player's data: lower-case hex SHA-256 of its three texts, each preceded by its
/// length. The server answers a save with the digest of what it now holds; the client names the copy its record grew
/// from, so a save made from an older copy is refused instead of overwriting another device's.
/// </summary>
public static class UserDataDigest
{
    public static string Of(UserData data) => Of(data.hash, data.private_data, data.public_data);

    public static string Of(string? hash, string? privateData, string? publicData)
    {
        var text = new StringBuilder();
        foreach (var part in new[] { hash ?? "", privateData ?? "", publicData ?? "" })
            text.Append(part.Length).Append(':').Append(part);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }
}
