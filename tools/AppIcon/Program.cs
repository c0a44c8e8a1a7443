using System.Text;
using Engine.Raylib;
using Tiko.Tools.ArtGen;

// Writes the application's icon, the same drawing as the window's, in the forms each platform's package wants:
// a PNG for the Linux desktop entry, an ICO for the Windows executable, an ICNS for the macOS bundle.
// "check" only tells whether the committed files are what this program makes.
string root = FindRoot();
string dir = Path.Combine(root, "packaging", "icons");
var files = new Dictionary<string, byte[]>
{
    ["tiko.png"] = Png(256),
    ["tiko.ico"] = Ico(16, 24, 32, 48, 64, 256),
    ["tiko.icns"] = Icns(("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512)),
};

if (args is ["check"])
{
    var stale = files.Where(f => !File.Exists(Path.Combine(dir, f.Key)) || !File.ReadAllBytes(Path.Combine(dir, f.Key)).SequenceEqual(f.Value))
        .Select(f => f.Key).ToList();
    Console.WriteLine(stale.Count == 0 ? "icons are up to date" : "stale: " + string.Join(", ", stale));
    return stale.Count == 0 ? 0 : 1;
}
Directory.CreateDirectory(dir);
foreach (var (name, bytes) in files)
{
    File.WriteAllBytes(Path.Combine(dir, name), bytes);
    Console.WriteLine($"{name}: {bytes.Length} bytes");
}
return 0;

static byte[] Png(int size)
{
    var t = WindowIcon.Make(size);
    return Tiko.Tools.ArtGen.Png.Encode(t.Width, t.Height, t.Pixels!);
}

// ICO with PNG-compressed entries (Windows Vista and later read them at every size).
static byte[] Ico(params int[] sizes)
{
    var images = sizes.Select(Png).ToArray();
    using var ms = new MemoryStream();
    using var w = new BinaryWriter(ms);
    w.Write((ushort)0);
    w.Write((ushort)1);
    w.Write((ushort)sizes.Length);
    int offset = 6 + 16 * sizes.Length;
    for (int i = 0; i < sizes.Length; i++)
    {
        w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
        w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
        w.Write((byte)0);
        w.Write((byte)0);
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(images[i].Length);
        w.Write(offset);
        offset += images[i].Length;
    }
    foreach (var image in images) w.Write(image);
    return ms.ToArray();
}

// ICNS: big-endian chunks of a type code and a PNG each.
static byte[] Icns(params (string Type, int Size)[] entries)
{
    var chunks = entries.Select(e => (e.Type, Data: Png(e.Size))).ToArray();
    using var ms = new MemoryStream();
    WriteChunkHeader(ms, "icns", 8 + chunks.Sum(c => 8 + c.Data.Length));
    foreach (var (type, data) in chunks)
    {
        WriteChunkHeader(ms, type, 8 + data.Length);
        ms.Write(data);
    }
    return ms.ToArray();
}

static void WriteChunkHeader(Stream s, string type, int length)
{
    s.Write(Encoding.ASCII.GetBytes(type));
    s.Write([(byte)(length >> 24), (byte)(length >> 16), (byte)(length >> 8), (byte)length]);
}

static string FindRoot()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Tiko.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("run this inside the repository");
}
