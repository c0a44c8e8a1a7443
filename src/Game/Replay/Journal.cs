using System.Globalization;
using System.Text;
using System.Text.Json;
using Tiko.Content;

namespace Tiko.Replay;

/// <summary>
/// A round's journal: one header line of what the round's start depends on, then one line per input with the tick it
/// takes effect on. Lines are JSON objects ending in a newline and the file only grows, so a write cut short leaves
/// at most one torn last line, which reading ignores.
/// </summary>
public sealed class Journal
{
    public const int Version = 4;

    /// <summary>The oldest version still replayed: a version-3 round keeps the physics it was played with.</summary>
    public const int OldestVersion = 3;

    /// <summary>From version 4 on the balls bounce by the engine's own swept step (<c>PhysicsWorld.FastBalls</c>), not Aether's solver.</summary>
    public static bool SweptBalls(int version) => version >= 4;

    public enum Kind { Shot, EndTurn, Ability, Lose, Scale }

    public readonly record struct Entry(int Tick, Kind Kind, float X = 0, float Y = 0, int Ability = 0);

    public sealed record Header
    {
        public int v { get; init; } = Version;
        public string mode { get; init; } = "classic";
        public int seed { get; init; }
        public int season { get; init; }
        public int index { get; init; }
        public int theme { get; init; }
        public string pattern { get; init; } = "";
        /// <summary>A hash of the pattern's cells: a journal of a pattern changed since is refused.</summary>
        public string patternHash { get; init; } = "";
        /// <summary>The seed of the pattern's own draws (a story level's); none: it draws from the round's generator.</summary>
        public int? patternSeed { get; init; }
        /// <summary>
        /// The league a league round counts for (0 elsewhere): its rules apply when the round is continued, and the server
        /// ranks the run in that league only.
        /// </summary>
        public int league { get; init; }
        public int balls { get; init; }
        public int minHealth { get; init; }
        public int maxHealth { get; init; }
        public int targetTurns { get; init; }
        public int targetBalls { get; init; }
        public int targetBlocks { get; init; }
        public int targetItem0 { get; init; }
        public int targetItem1 { get; init; }
        public int skin { get; init; }
        public int bombs { get; init; }
        public int hammers { get; init; }
        public int missiles { get; init; }
        /// <summary>A league round's run ticket, as the server issued it (none elsewhere): the server ranks the run against it.</summary>
        [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
        public string? ticket { get; init; }
    }

    public Header Start { get; }
    public List<Entry> Entries { get; } = new();

    public Journal(Header start) => Start = start;

    /// <summary>Why a journal cannot be replayed.</summary>
    public sealed class Unreadable(string message) : Exception(message);

    public static string HeaderLine(Header h) => JsonSerializer.Serialize(h);

    public static string Line(in Entry e)
    {
        var inv = CultureInfo.InvariantCulture;
        return e.Kind switch
        {
            // The shot's direction as the float's bits, so it comes back exactly on any machine.
            Kind.Shot => string.Create(inv, $"{{\"t\":{e.Tick},\"k\":\"shot\",\"x\":{BitConverter.SingleToInt32Bits(e.X)},\"y\":{BitConverter.SingleToInt32Bits(e.Y)}}}"),
            Kind.EndTurn => string.Create(inv, $"{{\"t\":{e.Tick},\"k\":\"end\"}}"),
            Kind.Ability => string.Create(inv, $"{{\"t\":{e.Tick},\"k\":\"ability\",\"a\":{e.Ability}}}"),
            Kind.Scale => string.Create(inv, $"{{\"t\":{e.Tick},\"k\":\"scale\",\"s\":{BitConverter.SingleToInt32Bits(e.X)}}}"),
            _ => string.Create(inv, $"{{\"t\":{e.Tick},\"k\":\"lose\"}}"),
        };
    }

    public string Text()
    {
        var sb = new StringBuilder(HeaderLine(Start)).Append('\n');
        foreach (var e in Entries) sb.Append(Line(e)).Append('\n');
        return sb.ToString();
    }

    /// <exception cref="Unreadable">for anything the format does not allow (<see cref="JournalReader"/>).</exception>
    public static Journal Parse(string text) => JournalReader.Read(text);

    /// <exception cref="Unreadable">for a file that cannot be read or anything the format does not allow.</exception>
    public static Journal Load(string path) => JournalReader.Load(path);

    /// <summary>A pattern's cells as a short hash.</summary>
    public static string Hash(PatternConfig? pattern)
    {
        if (pattern == null) return "";
        ulong h = 1469598103934665603UL;
        void Mix(int v) { h ^= (uint)v; h *= 1099511628211UL; }
        Mix(pattern.height);
        Mix(pattern.startLength);
        Mix((int)pattern.wrapMode);
        foreach (var b in pattern.blocks) Mix((int)b);
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}

/// <summary>Appends a journal to a file line by line, each line flushed to the disk before the input takes effect.</summary>
public sealed class JournalWriter : IDisposable
{
    readonly FileStream stream;

    public string Path { get; }

    public JournalWriter(string path, Journal.Header header)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete);
        Write(Journal.HeaderLine(header));
    }

    JournalWriter(string path, FileStream stream)
    {
        Path = path;
        this.stream = stream;
    }

    /// <summary>Replaces the file with the whole of <paramref name="journal"/> (through a temporary file), then appends to it.</summary>
    public static JournalWriter Rewrite(string path, Journal journal)
    {
        string temp = path + ".tmp";
        using (var s = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            s.Write(Encoding.UTF8.GetBytes(journal.Text()));
            s.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
        return new JournalWriter(path, new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read | FileShare.Delete));
    }

    public void Append(in Journal.Entry e) => Write(Journal.Line(e));

    void Write(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void Dispose() => stream.Dispose();
}
