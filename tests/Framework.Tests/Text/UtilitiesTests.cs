/*
 * Checks two text helpers: packing a string into compressed Base64 and back, and formatting
 * seconds as a clock. The packing tests cover the round trip, the byte layout and the fallback
 * returned for unusable input. They share the Texts cases, which run from the empty string to a
 * long JSON text.
 */
using System.Globalization;
using System.Text;
using Nimbra.Text;

namespace Nimbra.Tests.Text;

public class UtilitiesTests
{
    /// <summary>
    /// The run of 3000 letters takes two bytes each in UTF-8, so the byte count differs from the
    /// character count and a length field that counted characters would be caught.
    /// </summary>
    static readonly string LongJson = "{\"balls\":[" + string.Join(",", Enumerable.Range(0, 2000)) + "],\"name\":\"" + new string('س', 3000) + "\"}";

    public static TheoryData<string> Texts => new()
    {
        "",
        "a",
        "{\"gems\":{\"k\":1,\"v\":2,\"c\":3}}",
        "سلام دنیا، این یک آزمایش است ۱۲۳۴",
        "emoji \U0001F600 and \u200c zero-width non-joiner",
        LongJson,
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Decompress_returns_exactly_what_was_compressed(string text)
    {
        string packed = Utilities.CompressString(text)!;
        // The fallback "failed" differs from each case, so a failed decode cannot pass as a
        // correct result, not even for the empty text.
        Assert.Equal(text, Utilities.DecompressString(packed, "failed"));
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Layout_is_properties_then_four_byte_length_then_stream(string text)
    {
        byte[] bytes = Convert.FromBase64String(Utilities.CompressString(text)!);
        Assert.Equal(new byte[] { 0x5D, 0x00, 0x00, 0x40, 0x00 }, bytes[..5]);
        // The length at offset 5 counts UTF-8 bytes before compression; the stream starts at
        // offset 9.
        Assert.Equal(Encoding.UTF8.GetByteCount(text), BitConverter.ToInt32(bytes, 5));
        Assert.True(bytes.Length > 9);
    }

    [Fact]
    public void The_empty_text_has_a_zero_length_field()
    {
        byte[] bytes = Convert.FromBase64String(Utilities.CompressString("")!);
        Assert.Equal(new byte[] { 0x5D, 0x00, 0x00, 0x40, 0x00, 0, 0, 0, 0 }, bytes[..9]);
    }

    [Fact]
    public void Repetitive_json_shrinks()
    {
        Assert.True(Utilities.CompressString(LongJson)!.Length < Encoding.UTF8.GetByteCount(LongJson) / 4);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("XQAAQAA=")]       // shorter than 10 characters: never decoded
    [InlineData("not base64 at all!")]
    [InlineData("XQAAQAAFAAAA")]     // header only: five bytes promised, no stream
    [InlineData("XQAAQAD/////AAAAAA==")] // a negative length
    public void Unusable_input_gives_the_fallback(string? input)
    {
        Assert.Equal("{}", Utilities.DecompressString(input, "{}"));
    }

    [Fact]
    public void A_damaged_stream_gives_the_fallback()
    {
        byte[] bytes = Convert.FromBase64String(Utilities.CompressString(LongJson)!);
        string truncated = Convert.ToBase64String(bytes[..(bytes.Length / 2)]);
        // Each damaged copy carries a single fault, so each check exercises its own failure: half
        // the bytes missing, a length far beyond the real one, or an altered first property byte.
        byte[] lying = (byte[])bytes.Clone();
        BitConverter.GetBytes(int.MaxValue).CopyTo(lying, 5);
        byte[] badProperties = (byte[])bytes.Clone();
        badProperties[0] = 0xFF;

        Assert.Equal("{}", Utilities.DecompressString(truncated, "{}"));
        Assert.Equal("{}", Utilities.DecompressString(Convert.ToBase64String(lying), "{}"));
        Assert.Equal("{}", Utilities.DecompressString(Convert.ToBase64String(badProperties), "{}"));
        // With no fallback given, failure yields null.
        Assert.Null(Utilities.DecompressString(truncated));
    }

    /// <summary>
    /// Hours appear only from 3600 seconds and may grow past two digits. Rounding carries into the
    /// seconds, so 75.9 gives 01:16, and asking for 7 decimals prints whole seconds.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "00:00")]
    [InlineData(59, 0, "00:59")]
    [InlineData(75, 0, "01:15")]
    [InlineData(3599, 0, "59:59")]
    [InlineData(3600, 0, "01:00:00")]
    [InlineData(3725, 0, "01:02:05")]
    [InlineData(36000, 0, "10:00:00")]
    [InlineData(360000, 0, "100:00:00")]
    [InlineData(75.9, 0, "01:16")]
    [InlineData(75.25, 2, "01:15.25")]
    [InlineData(3725.5, 1, "01:02:05.5")]
    [InlineData(5.1234, 3, "00:05.123")]
    [InlineData(5.5, 7, "00:06")]
    public void TimeToString_formats_a_clock(double seconds, int decimals, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // The expected texts use a point as decimal separator, so the culture is fixed here
            // and restored even when the assertion fails.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(expected, Utilities.TimeToString(seconds, decimals));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
