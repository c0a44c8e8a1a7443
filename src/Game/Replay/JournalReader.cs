using System.Text;
using System.Text.Json;

namespace Tiko.Replay;

/// <summary>
/// The one way a journal is read. It takes exactly what <see cref="Journal"/> writes and refuses everything else
/// (another type, a value out of its range, a key missing, doubled or unknown, a line too long, records out of
/// order) with <see cref="Journal.Unreadable"/>. Its work grows with the text's length only, and the rounds it lets
/// through have a bounded number of running ticks, so no journal can make a reader or a replay hang.
/// </summary>
public static class JournalReader
{
    /// <summary>The largest journal file: far beyond any round (a 300-turn run is some tens of kilobytes).</summary>
    public const int MaxBytes = 4 * 1024 * 1024;
    public const int MaxHeaderBytes = 1024;
    public const int MaxRecordBytes = 128;
    public const int MaxTicketLength = 128;

    /// <summary>Running ticks (game time not stopped by a pause) a round may have per record, and in all.</summary>
    public const int RunningTicksPerRecord = 60 * 60 * 60;
    public const int MaxRunningTicks = 60 * 60 * 60 * 6;

    /// <summary>The smallest upward part of a shot: the aim's cone ends 83° from straight up.</summary>
    public const float MinShotUp = 0.1f;

    static readonly string[] Modes = ["Classic", "Levels", "LeagueBalls", "LeagueBlocks", "LeagueLegends"];

    // Name, smallest and largest value of each whole-number field of the header.
    static readonly (string Name, int Min, int Max)[] Numbers =
    [
        ("seed", int.MinValue, int.MaxValue), ("season", 0, 999), ("index", 0, 999), ("theme", 0, int.MaxValue),
        ("league", 0, int.MaxValue), ("balls", 0, 500), ("minHealth", 0, 1_000_000), ("maxHealth", 0, 1_000_000),
        ("targetTurns", 0, 100_000), ("targetBalls", 0, 100_000), ("targetBlocks", 0, 100_000),
        ("targetItem0", 0, 100_000), ("targetItem1", 0, 100_000), ("skin", 0, 9999),
        ("bombs", 0, 1_000_000), ("hammers", 0, 1_000_000), ("missiles", 0, 1_000_000),
    ];

    static readonly HashSet<string> HeaderKeys = new(Numbers.Select(n => n.Name).Concat(["v", "mode", "pattern", "patternHash", "patternSeed", "ticket"]), StringComparer.Ordinal);

    /// <exception cref="Journal.Unreadable">for anything the format does not allow, with the reason.</exception>
    public static Journal Load(string path)
    {
        byte[] bytes;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length > MaxBytes) throw new Journal.Unreadable($"{file.Length} bytes, more than a journal may have ({MaxBytes})");
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new Journal.Unreadable("the file cannot be read: " + ex.Message);
        }
        return Read(bytes);
    }

    public static Journal Read(string text) => Read(Encoding.UTF8.GetBytes(text));

    /// <exception cref="Journal.Unreadable">for anything the format does not allow, with the reason.</exception>
    public static Journal Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxBytes) throw new Journal.Unreadable($"{bytes.Length} bytes, more than a journal may have ({MaxBytes})");
        int end = bytes.IndexOf((byte)'\n');
        if (end < 0) throw new Journal.Unreadable("no header");
        var journal = new Journal(ReadHeader(Line(bytes[..end], MaxHeaderBytes, "the header")));
        var rest = bytes[(end + 1)..];
        int number = 0, lastTick = 0;
        float scale = 1;
        long running = 0;
        bool lost = false;
        // Only lines that ended in a newline were written whole: a torn last line is a write cut short.
        while ((end = rest.IndexOf((byte)'\n')) >= 0)
        {
            number++;
            string where = $"record {number}";
            var line = Line(rest[..end], MaxRecordBytes, where);
            rest = rest[(end + 1)..];
            if (lost) throw new Journal.Unreadable($"{where} comes after the round was left");
            var e = ReadEntry(line, where);
            if (e.Tick < lastTick) throw new Journal.Unreadable($"{where} goes back in time");
            if (scale != 0) running += e.Tick - lastTick;
            if (running > MaxRunningTicks) throw new Journal.Unreadable($"{where}: more running ticks than a journal may have ({MaxRunningTicks})");
            lastTick = e.Tick;
            if (e.Kind == Journal.Kind.Scale) scale = e.X;
            lost = e.Kind == Journal.Kind.Lose;
            journal.Entries.Add(e);
        }
        if (running > (long)(number + 1) * RunningTicksPerRecord)
            throw new Journal.Unreadable($"{running} running ticks for {number} records (at most {RunningTicksPerRecord} a record)");
        return journal;
    }

    static ReadOnlySpan<byte> Line(ReadOnlySpan<byte> line, int max, string where)
    {
        if (line.Length == 0) throw new Journal.Unreadable($"{where} is empty");
        if (line.Length > max) throw new Journal.Unreadable($"{where} is longer than {max} bytes");
        return line;
    }

    static Journal.Header ReadHeader(ReadOnlySpan<byte> line)
    {
        var f = Flat(line, "the header");
        if (!f.TryGetValue("v", out var v)) throw new Journal.Unreadable("the header has no version");
        if (v.Number is not { } version) throw new Journal.Unreadable("the header's version is not a whole number");
        if (version < Journal.OldestVersion || version > Journal.Version)
            throw new Journal.Unreadable($"version {version}, this game reads {Journal.OldestVersion} to {Journal.Version}");
        foreach (var key in f.Keys)
            if (!HeaderKeys.Contains(key)) throw new Journal.Unreadable($"the header has an unknown field '{key}'");
        foreach (var (name, min, max) in Numbers) Int(f, name, min, max, "the header");
        string mode = Text(f, "mode", 32, "the header");
        if (Array.IndexOf(Modes, mode) < 0) throw new Journal.Unreadable($"unknown mode '{mode}'");
        string pattern = Text(f, "pattern", 128, "the header");
        if (pattern.Length > 0 && pattern != "fallback" && !IsResourcePath(pattern)) throw new Journal.Unreadable($"the pattern '{pattern}' is not a resource path");
        string hash = Text(f, "patternHash", 16, "the header");
        if (hash.Length is not (0 or 16) || !hash.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f'))
            throw new Journal.Unreadable("the pattern's hash is not 16 hex digits");
        if (!f.TryGetValue("patternSeed", out var patternSeed)) throw new Journal.Unreadable("the header has no patternSeed");
        if (patternSeed.Kind is not (ScalarKind.Null or ScalarKind.Number)) throw new Journal.Unreadable("the header's patternSeed is not a whole number or null");
        string? ticket = null;
        if (f.TryGetValue("ticket", out var t) && t.Kind != ScalarKind.Null)
        {
            ticket = t.Text ?? throw new Journal.Unreadable("the header's ticket is not a text");
            if (ticket.Length is 0 or > MaxTicketLength || !ticket.All(c => c is > ' ' and < '\x7f'))
                throw new Journal.Unreadable($"the header's ticket is not 1 to {MaxTicketLength} visible ASCII characters");
            if (!mode.StartsWith("League", StringComparison.Ordinal)) throw new Journal.Unreadable("a ticket on a round that is not a league run");
        }
        int N(string name) => f[name].Number!.Value;
        return new Journal.Header
        {
            v = version, mode = mode, seed = N("seed"), season = N("season"), index = N("index"), theme = N("theme"),
            pattern = pattern, patternHash = hash, patternSeed = patternSeed.Number, league = N("league"), balls = N("balls"),
            minHealth = N("minHealth"), maxHealth = N("maxHealth"), targetTurns = N("targetTurns"), targetBalls = N("targetBalls"),
            targetBlocks = N("targetBlocks"), targetItem0 = N("targetItem0"), targetItem1 = N("targetItem1"), skin = N("skin"),
            bombs = N("bombs"), hammers = N("hammers"), missiles = N("missiles"), ticket = ticket,
        };
    }

    // Segments of letters, digits and underscores between single slashes: nothing that climbs out of the content folder.
    static bool IsResourcePath(string path) =>
        path.Split('/').All(s => s.Length > 0 && s.All(c => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_'));

    static Journal.Entry ReadEntry(ReadOnlySpan<byte> line, string where)
    {
        var f = Flat(line, where);
        int tick = Int(f, "t", 0, int.MaxValue, where);
        string kind = Text(f, "k", 16, where);
        var (entry, keys) = kind switch
        {
            "shot" => (Shot(tick, f, where), 4),
            "end" => (new Journal.Entry(tick, Journal.Kind.EndTurn), 2),
            "ability" => (new Journal.Entry(tick, Journal.Kind.Ability, Ability: Int(f, "a", 1, 3, where)), 3),
            "lose" => (new Journal.Entry(tick, Journal.Kind.Lose), 2),
            "scale" => (new Journal.Entry(tick, Journal.Kind.Scale, Scale(Int(f, "s", int.MinValue, int.MaxValue, where), where)), 3),
            _ => throw new Journal.Unreadable($"{where} is of an unknown kind '{kind}'"),
        };
        if (f.Count != keys) throw new Journal.Unreadable($"{where} has fields a '{kind}' record does not have");
        return entry;
    }

    static Journal.Entry Shot(int tick, Dictionary<string, Scalar> f, string where)
    {
        float x = BitConverter.Int32BitsToSingle(Int(f, "x", int.MinValue, int.MaxValue, where));
        float y = BitConverter.Int32BitsToSingle(Int(f, "y", int.MinValue, int.MaxValue, where));
        if (!float.IsFinite(x) || !float.IsFinite(y)) throw new Journal.Unreadable($"{where}: a direction that is not a finite number");
        // A pointer's aim is normalised and inside the cone; anything else was written by hand.
        float length = x * x + y * y;
        if (MathF.Abs(length - 1) > 1e-4f) throw new Journal.Unreadable($"{where}: a direction that is not of unit length");
        if (y < MinShotUp) throw new Journal.Unreadable($"{where}: a direction outside the aim's cone");
        return new Journal.Entry(tick, Journal.Kind.Shot, x, y);
    }

    static float Scale(int bits, string where)
    {
        float s = BitConverter.Int32BitsToSingle(bits);
        // The pause stops time (0), a hint slows it, nothing speeds it up: fast-forward is no input.
        if (!(s >= 0 && s <= 1) || (s != 0 && !float.IsNormal(s))) throw new Journal.Unreadable($"{where}: a time scale outside 0 to 1");
        return s == 0 ? 0 : s;
    }

    static int Int(Dictionary<string, Scalar> f, string name, int min, int max, string where)
    {
        if (!f.TryGetValue(name, out var value)) throw new Journal.Unreadable($"{where} has no '{name}'");
        if (value.Number is not { } n) throw new Journal.Unreadable($"{where}: '{name}' is not a whole number");
        if (n < min || n > max) throw new Journal.Unreadable($"{where}: '{name}' is {n}, outside {min} to {max}");
        return n;
    }

    static string Text(Dictionary<string, Scalar> f, string name, int max, string where)
    {
        if (!f.TryGetValue(name, out var value)) throw new Journal.Unreadable($"{where} has no '{name}'");
        if (value.Text is not { } text) throw new Journal.Unreadable($"{where}: '{name}' is not a text");
        if (text.Length > max) throw new Journal.Unreadable($"{where}: '{name}' is longer than {max} characters");
        return text;
    }

    enum ScalarKind { Null, Number, Text }

    readonly record struct Scalar(ScalarKind Kind, int? Number = null, string? Text = null);

    /// <summary>One JSON object of whole numbers (32-bit), texts and nulls, each key once; nothing nested.</summary>
    static Dictionary<string, Scalar> Flat(ReadOnlySpan<byte> line, string where)
    {
        var fields = new Dictionary<string, Scalar>(StringComparer.Ordinal);
        try
        {
            var reader = new Utf8JsonReader(line, new JsonReaderOptions { MaxDepth = 2 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new Journal.Unreadable($"{where} is not a JSON object");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                var value = reader.TokenType switch
                {
                    JsonTokenType.Null => new Scalar(ScalarKind.Null),
                    JsonTokenType.String => new Scalar(ScalarKind.Text, Text: reader.GetString()),
                    JsonTokenType.Number => new Scalar(ScalarKind.Number, WholeNumber(ref reader, key, where)),
                    _ => throw new Journal.Unreadable($"{where}: '{key}' is neither a number, a text nor null"),
                };
                if (!fields.TryAdd(key, value)) throw new Journal.Unreadable($"{where} has '{key}' twice");
            }
            if (reader.TokenType != JsonTokenType.EndObject) throw new Journal.Unreadable($"{where} is not a flat JSON object");
            // Nothing may follow the object on its line.
            if (reader.Read()) throw new Journal.Unreadable($"{where} goes on after its object");
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            throw new Journal.Unreadable($"{where} is not JSON: {ex.Message}");
        }
        return fields;
    }

    static int WholeNumber(ref Utf8JsonReader reader, string key, string where)
    {
        // 3.0 and 3e0 are whole, but not as the writer writes them: only digits pass.
        var raw = reader.ValueSpan;
        foreach (byte b in raw)
            if (b is not ((>= (byte)'0' and <= (byte)'9') or (byte)'-')) throw new Journal.Unreadable($"{where}: '{key}' is not a whole number");
        if (!reader.TryGetInt32(out int n)) throw new Journal.Unreadable($"{where}: '{key}' is out of range");
        return n;
    }
}
