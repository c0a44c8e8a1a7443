using System.Security.Cryptography;
using System.Text;

namespace Nimbra.Helpers;

public static partial class CommonEx
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>UTF-8 without a byte-order mark: what every file and request body of the system holds.</summary>
    public static byte[] GetBytes(string? text) => Utf8NoBom.GetBytes(text ?? "");

    /// <summary>
    /// MD5 of str + salt as 32 upper-case hex digits. The text is taken as ASCII with every unit
    /// above 0x7F (each half of a surrogate pair too) as "?", so the server can compute the same digest.
    /// </summary>
    public static string ComputeMD5(string? str, string? salt)
    {
        string text = (str ?? "") + (salt ?? "");
        return Convert.ToHexString(MD5.HashData(ToAscii(text)));
    }

    /// <summary>One byte per UTF-16 unit; units outside ASCII become "?".</summary>
    public static byte[] ToAscii(string? text)
    {
        text ??= "";
        var bytes = new byte[text.Length];
        for (int i = 0; i < text.Length; i++)
            bytes[i] = text[i] <= 0x7F ? (byte)text[i] : (byte)'?';
        return bytes;
    }
}
