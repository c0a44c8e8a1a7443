using System.Buffers.Binary;
using Engine.Diagnostics;
using Nimbra.Helpers;
using Nimbra.Text.Lzma;
using SharpCompress.Compressors.LZMA;

namespace Nimbra.Text;

/// <summary>Compact Base64 texts of LZMA-packed UTF-8, and clock texts.</summary>
public static class Utilities
{
    // lc 3, lp 0, pb 2, 4 MiB dictionary, 32 fast bytes, bt4: the server and older clients decode exactly this.
    const int DictionarySize = 1 << 22;
    const int FastBytes = 32;
    const int HeaderSize = 9;

    // A damaged length field must not make us reserve gigabytes; profile texts are a few kilobytes.
    const int MaxDecodedLength = 64 << 20;

    /// <summary>
    /// Base64 of: the 5 LZMA property bytes, the UTF-8 length as 4 bytes little-endian, the raw stream
    /// without end marker. failedReturn when anything fails.
    /// </summary>
    public static string? CompressString(string? text, string? failedReturn = null)
    {
        try
        {
            byte[] bytes = CommonEx.GetBytes(text);
            if (LzmaEncoder.Fits(bytes.Length)) return Convert.ToBase64String(PackSmall(bytes));
            using var output = new MemoryStream();
            using (var encoder = LzmaStream.Create(new LzmaEncoderProperties(false, DictionarySize, FastBytes), false, output))
            {
                output.Write(encoder.Properties);
                Span<byte> length = stackalloc byte[4];
                BinaryPrimitives.WriteInt32LittleEndian(length, bytes.Length);
                output.Write(length);
                encoder.Write(bytes, 0, bytes.Length);
            }
            return Convert.ToBase64String(output.ToArray());
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message + " | " + ex.StackTrace);
            return failedReturn;
        }
    }

    // The stock encoder reserves tables for its whole 4 MiB dictionary (about 90 MB) even for a 2 KB
    // profile; ours writes the same bytes with memory in proportion to the input.
    static byte[] PackSmall(byte[] bytes)
    {
        byte[] stream = LzmaEncoder.Encode(bytes);
        var packed = new byte[HeaderSize + stream.Length];
        LzmaEncoder.Properties.CopyTo(packed);
        BinaryPrimitives.WriteInt32LittleEndian(packed.AsSpan(5, 4), bytes.Length);
        stream.CopyTo(packed, HeaderSize);
        return packed;
    }

    /// <summary>The text that <see cref="CompressString"/> packed; failedReturn for a short or damaged input.</summary>
    public static string? DecompressString(string? compressedText, string? failedReturn = null)
    {
        if (string.IsNullOrEmpty(compressedText) || compressedText.Length < 10) return failedReturn;
        try
        {
            byte[] packed = Convert.FromBase64String(compressedText);
            if (packed.Length < HeaderSize) throw new InvalidDataException("compressed text is shorter than its header");
            int length = BinaryPrimitives.ReadInt32LittleEndian(packed.AsSpan(5, 4));
            if (length < 0 || length > MaxDecodedLength) throw new InvalidDataException($"implausible text length {length}");

            var decoder = new Decoder();
            decoder.SetDecoderProperties(packed[..5]);
            // Nothing to decode; the decoder itself reports a data error when asked for zero bytes.
            if (length == 0) return "";
            using var input = new MemoryStream(packed, HeaderSize, packed.Length - HeaderSize, writable: false);
            using var output = new MemoryStream(Math.Min(length, 1 << 20));
            decoder.Code(input, output, packed.Length - HeaderSize, length, null);
            if (output.Length != length) throw new InvalidDataException($"stream ended after {output.Length} of {length} bytes");
            return System.Text.Encoding.UTF8.GetString(output.GetBuffer(), 0, length);
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message + " | " + ex.StackTrace);
            return failedReturn;
        }
    }

    /// <summary>"mm:ss" below an hour, "hh:mm:ss" from an hour on; decimals 1 to 3 add fractions of a second.</summary>
    public static string TimeToString(double time, int decimals = 0)
    {
        long t = (long)Math.Truncate(time);
        long hours = t / 3600;
        long minutes = t % 3600 / 60;
        double seconds = time % 60;
        string pattern = decimals switch
        {
            3 => "00.000",
            2 => "00.00",
            1 => "00.0",
            _ => "00",
        };
        string secondsText = seconds.ToString(pattern);
        return t < 3600
            ? $"{minutes:00}:{secondsText}"
            : $"{hours:00}:{minutes:00}:{secondsText}";
    }
}
