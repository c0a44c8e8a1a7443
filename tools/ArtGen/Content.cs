/*
 * Locates the content folder and either writes generated outputs into it or compares them with
 * what is there. Write and Check both run the Make functions in parallel, so these must not depend
 * on each other or on shared changing state.
 */
using System.Security.Cryptography;

namespace Tiko.Tools.ArtGen;

/// <summary>A generated file: its path under content/ (with extension) and how to make its bytes.</summary>
sealed record Output(string Path, Func<byte[]> Make);

static class Content
{
    /// <summary>
    /// Climbs from the working directory to the first parent that holds content/content.root, and
    /// throws if it reaches the top without one.
    /// </summary>
    public static string Find()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "content", "content.root"))) return System.IO.Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("run inside the repository");
    }

    public static void Write(string root, IEnumerable<Output> outputs)
    {
        var list = outputs.ToList();
        long total = 0;
        Parallel.ForEach(list, o =>
        {
            var bytes = o.Make();
            string file = System.IO.Path.Combine(root, o.Path);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
            // Several threads add at once, so a plain += could lose counts.
            Interlocked.Add(ref total, bytes.Length);
        });
        Console.WriteLine($"{list.Count} files, {total / 1024} KiB written to {root}");
    }

    /// <summary>Non-zero when any committed file differs from what the generator makes now.</summary>
    public static int Check(string root, IEnumerable<Output> outputs)
    {
        int bad = 0;
        var list = outputs.ToList();
        Parallel.ForEach(list, o =>
        {
            string file = System.IO.Path.Combine(root, o.Path);
            var made = o.Make();
            // A missing file counts as different; the existence test comes first so that it isn't
            // read.
            if (!File.Exists(file) || !SHA256.HashData(File.ReadAllBytes(file)).AsSpan().SequenceEqual(SHA256.HashData(made)))
            {
                Interlocked.Increment(ref bad);
                Console.Error.WriteLine($"differs: {o.Path}");
            }
        });
        Console.WriteLine(bad == 0 ? $"all {list.Count} generated files match" : $"{bad} of {list.Count} generated files differ");
        return bad == 0 ? 0 : 1;
    }
}
