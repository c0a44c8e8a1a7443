/*
 * Pins the MD5 helper and the UTF-8 conversion. The digest covers the text followed directly by
 * the salt, with null counted as empty, and two entry points must agree on it. Text is reduced to
 * ASCII before hashing, whereas GetBytes keeps the full characters.
 */
using System.Text;
using Nimbra.Helpers;

namespace Nimbra.Tests.Core;

public class DigestTests
{
    [Theory]
    [InlineData("", "", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("a", "", "0CC175B9C0F1B6A831C399E269772661")]
    [InlineData("abc", "", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("message ", "digest", "F96B697D7CB7938D525A2F31AAF161D0")]
    [InlineData("abcdefghijklm", "nopqrstuvwxyz", "C3FCD3D76192E4007DFB496CCA67E13B")]
    [InlineData(null, "abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("abc", null, "900150983CD24FB0D6963F7D28E17F72")]
    public void Digest_is_md5_of_text_joined_with_salt(string? text, string? salt, string expected)
    {
        Assert.Equal(expected, CommonEx.ComputeMD5(text, salt));
        Assert.Equal(expected, Nimbra.Security.Core.ComputeMD5(text, salt));
    }

    [Theory]
    [InlineData("سلام", "????")]
    [InlineData("é-ü", "ä-ö")]
    [InlineData("x\u0080", "x\u00FF")]
    [InlineData("\U0001F600", "??")] // a surrogate pair is two units, so two "?"
    public void Units_outside_ascii_count_as_question_marks(string text, string sameDigest)
    {
        // Each UTF-16 unit above 0x7F turns into one "?", so different texts can share a digest:
        // "é-ü" and "ä-ö" are both hashed as "?-?".
        Assert.Equal(CommonEx.ComputeMD5(sameDigest, "s"), CommonEx.ComputeMD5(text, "s"));
    }

    [Fact]
    public void Ascii_boundary_unit_is_kept()
    {
        // 0x7F is the last ASCII unit and must not be replaced.
        Assert.NotEqual(CommonEx.ComputeMD5("\u007F", ""), CommonEx.ComputeMD5("?", ""));
    }

    [Theory]
    [InlineData("")]
    [InlineData("سلام دنیا")]
    [InlineData("device-1234")]
    public void Digest_is_32_upper_case_hex_digits(string text)
    {
        string digest = CommonEx.ComputeMD5(text, "salt");
        Assert.Matches("^[0-9A-F]{32}$", digest);
    }

    [Fact]
    public void GetBytes_is_utf8_without_byte_order_mark()
    {
        // The letter "a" is the byte 61, and the Arabic letter takes the two bytes D8 B3.
        Assert.Equal(new byte[] { 0x61, 0xD8, 0xB3 }, CommonEx.GetBytes("aس"));
        Assert.Empty(CommonEx.GetBytes(""));
        Assert.Empty(CommonEx.GetBytes(null));
        Assert.Equal(Encoding.UTF8.GetBytes("تیکو ۱۲۳"), CommonEx.GetBytes("تیکو ۱۲۳"));
    }
}
