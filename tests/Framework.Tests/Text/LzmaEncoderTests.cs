/*
 * Holds LzmaEncoder, partly through Utilities.CompressString, to the exact bytes of
 * SharpCompress's LZMA encoder and to stored Base64 texts. Inputs supplies named texts, Stock
 * packs each one into reference bytes, and the main test requires both results to be equal. The
 * other tests pin the properties header, a few stored results and the input size that is refused.
 */
using System.Buffers.Binary;
using System.Text;
using Nimbra.Text;
using Nimbra.Text.Lzma;
using SharpCompress.Compressors.LZMA;

namespace Nimbra.Tests.Text;

/// <summary>Our encoder must write exactly what the stock 4 MiB encoder wrote before it.</summary>
public class LzmaEncoderTests
{
    static string Profile()
    {
        var sb = new StringBuilder("{\"name\":\"بازیکن ۱۲\",\"gems\":{\"k\":1834,\"v\":77,\"c\":1911},\"levels\":[");
        // The fixed seed gives the same profile on each call, so the single profile and the twelve
        // joined copies hold identical text and a failure can be repeated.
        var random = new Random(7);
        for (int i = 0; i < 120; i++) sb.Append(i == 0 ? "" : ",").Append("{\"id\":").Append(i).Append(",\"stars\":").Append(random.Next(4)).Append(",\"score\":").Append(random.Next(100000)).Append('}');
        return sb.Append("],\"balls\":[").Append(string.Join(",", Enumerable.Range(0, 40))).Append("]}").ToString();
    }

    static string FromAlphabet(int seed, int length, string alphabet)
    {
        var random = new Random(seed);
        var chars = new char[length];
        // Next excludes its upper bound, so the index stays inside the alphabet.
        for (int i = 0; i < length; i++) chars[i] = alphabet[random.Next(alphabet.Length)];
        return new string(chars);
    }

    public static TheoryData<string, string> Inputs => new()
    {
        { "empty", "" },
        { "one byte", "a" },
        { "below the 4-byte hash", "abc" },
        { "short json", "{\"gems\":{\"k\":1,\"v\":2,\"c\":3}}" },
        { "persian", "سلام دنیا، این یک آزمایش است ۱۲۳۴" },
        { "a profile", Profile() },
        { "counting up", "[" + string.Join(",", Enumerable.Range(0, 3000)) + "]" },
        { "one byte repeated past the fast bytes", new string('z', 10000) },
        { "two-letter alphabet", FromAlphabet(1, 6000, "ab") },
        { "digits", FromAlphabet(2, 9000, "0123456789,") },
        { "wide alphabet", FromAlphabet(3, 20000, "abcdefghijklmnopqrstuvwxyzسلامدنیا{}\":,0123456789") },
        { "repeated profile past the lookahead", string.Concat(Enumerable.Repeat(Profile(), 12)) },
    };

    static byte[] Stock(byte[] bytes)
    {
        using var output = new MemoryStream();
        // The encoder needs its own block: disposing it finishes the packed stream, and reading
        // the output before that would miss the last bytes.
        using (var encoder = LzmaStream.Create(new LzmaEncoderProperties(false, 1 << 22, 32), false, output))
        {
            output.Write(encoder.Properties);
            Span<byte> length = stackalloc byte[4];
            // The length counts unpacked bytes, lowest byte first: 28 bytes of JSON are written as
            // 1C 00 00 00.
            BinaryPrimitives.WriteInt32LittleEndian(length, bytes.Length);
            output.Write(length);
            encoder.Write(bytes, 0, bytes.Length);
        }
        return output.ToArray();
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Packs_byte_for_byte_what_the_stock_encoder_packs(string name, string text)
    {
        // Persian letters take two bytes each in UTF-8, so the length Stock writes must come from
        // these bytes, not from text.Length.
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        byte[] ours = Convert.FromBase64String(Utilities.CompressString(text)!);
        Assert.True(Stock(bytes).AsSpan().SequenceEqual(ours), name);
    }

    [Fact]
    public void Properties_are_what_the_stock_encoder_announces()
    {
        using var encoder = LzmaStream.Create(new LzmaEncoderProperties(false, 1 << 22, 32), false, new MemoryStream());
        Assert.Equal(encoder.Properties, LzmaEncoder.Properties.ToArray());
    }

    // Packed by the build before this encoder existed; stored profiles hold bytes like these.
    [Theory]
    [InlineData("", "XQAAQAAAAAAAAAAAAAA=")]
    [InlineData("{\"gems\":{\"k\":1,\"v\":2,\"c\":3}}", "XQAAQAAcAAAAAD2IiOaUJxML9lldveVSLITCK/mh8JSPaVHZnLr+Sg==")]
    [InlineData("سلام دنیا", "XQAAQAARAAAAAGws1ygJHIYbhnPDX2iuiCsOTNfiXUA=")]
    public void Known_texts_pack_to_the_stored_bytes(string text, string stored)
    {
        // Compares the packed text itself, so output that unpacks correctly but differs in one
        // byte still fails.
        Assert.Equal(stored, Utilities.CompressString(text));
    }

    [Fact]
    public void Inputs_past_the_dictionary_are_refused()
    {
        // 1 << 22 is 4194304, the dictionary size itself. That length is already refused, so
        // accepted input must be shorter.
        Assert.False(LzmaEncoder.Fits(1 << 22));
        Assert.Throws<ArgumentException>(() => LzmaEncoder.Encode(new byte[1 << 22]));
    }
}
