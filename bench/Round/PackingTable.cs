using System.Buffers.Binary;
using System.Text;
using Nimbra.Text;
using SharpCompress.Compressors.LZMA;

namespace Tiko.Bench;

/// <summary>
/// The profile packing before and after our own encoder: for each input, the bytes the stock 4 MiB encoder writes
/// and what the game writes now (they must be the same), and what each call allocates, first call and later.
///   packing
/// </summary>
static class PackingTable
{
    public static int Run()
    {
        var inputs = new (string Name, string Text)[]
        {
            ("empty", ""),
            ("short json", "{\"gems\":{\"k\":1,\"v\":2,\"c\":3}}"),
            ("persian line", "سلام دنیا، این یک آزمایش است ۱۲۳۴"),
            ("profile, 40 levels", Profile(40)),
            ("profile, 160 levels", Profile(160)),
            ("profile, 1000 levels", Profile(1000)),
            ("digits 200 KB", Digits(200_000)),
        };
        Console.WriteLine("input                bytes in  packed  same bytes  stock 1st call  stock later  ours 1st call  ours later");
        bool allSame = true;
        foreach (var (name, text) in inputs)
        {
            byte[] bytes = Encoding.UTF8.GetBytes(text);
            var (stock, stockFirst, stockLater) = Measure(() => Convert.ToBase64String(Stock(bytes)));
            var (ours, oursFirst, oursLater) = Measure(() => Utilities.CompressString(text)!);
            bool same = stock == ours;
            allSame &= same;
            Console.WriteLine($"{name,-20} {bytes.Length,8} {Convert.FromBase64String(ours).Length,7}  {(same ? "yes" : "NO"),-10}  " +
                              $"{Mb(stockFirst),14}  {Mb(stockLater),11}  {Mb(oursFirst),13}  {Mb(oursLater),10}");
        }
        return allSame ? 0 : 1;
    }

    static string Mb(long bytes) => bytes >= 1 << 20 ? $"{bytes / 1048576.0:0.0} MB" : $"{bytes / 1024.0:0.0} KB";

    // Each packer in a fresh state would need a fresh process; the first call of the run pays any one-time tables.
    static (string Result, long First, long Later) Measure(Func<string> pack)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        string result = pack();
        long first = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        pack();
        return (result, first, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>What the game wrote before its own encoder: the stock encoder with the game's settings.</summary>
    static byte[] Stock(byte[] bytes)
    {
        using var output = new MemoryStream();
        using (var encoder = LzmaStream.Create(new LzmaEncoderProperties(false, 1 << 22, 32), false, output))
        {
            output.Write(encoder.Properties);
            Span<byte> length = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(length, bytes.Length);
            output.Write(length);
            encoder.Write(bytes, 0, bytes.Length);
        }
        return output.ToArray();
    }

    static string Profile(int levels)
    {
        var sb = new StringBuilder("{\"name\":\"بازیکن ۱۲\",\"gems\":{\"k\":1834,\"v\":77,\"c\":1911},\"levels\":[");
        var random = new Random(7);
        for (int i = 0; i < levels; i++)
            sb.Append(i == 0 ? "" : ",").Append("{\"id\":").Append(i).Append(",\"stars\":").Append(random.Next(4)).Append(",\"score\":").Append(random.Next(100000)).Append('}');
        return sb.Append("],\"balls\":[").Append(string.Join(",", Enumerable.Range(0, 40))).Append("]}").ToString();
    }

    static string Digits(int length)
    {
        var random = new Random(2);
        var chars = new char[length];
        for (int i = 0; i < length; i++) chars[i] = "0123456789,"[random.Next(11)];
        return new string(chars);
    }
}
