/*
 * Converts between WAVE bytes and interleaved float samples, holding no state between calls.
 * Decode walks the file chunk by chunk, remembers the format fields and, at the first data chunk,
 * passes its bytes to Samples, which picks a conversion by format code and bit depth. Encode goes
 * the other way with a fixed 44-byte header and always writes 16-bit PCM, so deeper samples lose
 * precision on a round trip.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>Reads and writes RIFF WAVE: PCM 8/16/24/32-bit and 32-bit float, mono or stereo.</summary>
public static class Wav
{
    public static (float[] Samples, int SampleRate, int Channels) Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            // A size that reads as negative or runs past the end is cut to the bytes left: in a
            // 100-byte file, a body at 44 claiming 1000 gets 56.
            if (size < 0 || body + size > data.Length) size = data.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                // 0xFFFE marks the extensible layout, where the real format code is the first two
                // bytes of the sub-format GUID, 24 bytes into the chunk.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The samples can't be interpreted without the format fields, so the format chunk
                // has to come first.
                if (channels == 0) throw new InvalidDataException("WAVE data before its format");
                return (Samples(data.Slice(body, size), format, bits), rate, channels);
            }
            // Chunks are padded to an even length that their size leaves out: size 5 advances 6.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("WAVE file without data");
    }

    static float[] Samples(ReadOnlySpan<byte> pcm, int format, int bits)
    {
        int step = bits / 8;
        if (step == 0 || (format != 1 && format != 3)) throw new InvalidDataException($"unsupported WAVE format {format}/{bits}");
        // An incomplete last sample is dropped: 7 bytes of 16-bit data give 3 samples.
        var result = new float[pcm.Length / step];
        for (int i = 0; i < result.Length; i++)
        {
            var s = pcm.Slice(i * step, step);
            // 8-bit samples are unsigned around 128, so 0 becomes -1 and 128 becomes 0. For 24
            // bits the signed top byte carries the sign.
            result[i] = (format, bits) switch
            {
                (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (1, 8) => (s[0] - 128) / 128f,
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (1, 24) => ((s[0] | s[1] << 8 | (sbyte)s[2] << 16)) / 8388608f,
                (1, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                _ => throw new InvalidDataException($"unsupported WAVE format {format}/{bits}"),
            };
        }
        return result;
    }

    /// <summary>16-bit PCM WAVE bytes of interleaved float samples.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        // The length already counts every channel's samples, so channels plays no part here.
        int dataSize = samples.Length * 2;
        var bytes = new byte[44 + dataSize];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes, hence 36 rather than 44.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        // Rounding comes before clamping, so 1.5 is stored as 32767 instead of wrapping to a
        // negative value.
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767));
        return bytes;
    }
}
