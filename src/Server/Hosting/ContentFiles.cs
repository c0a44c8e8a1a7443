using System.Text.Json;

namespace Tiko.Server.Hosting;

/// <summary>
/// The configuration documents and the jokes file the game downloads. The operator's folder holds
/// "VERSION/config.txt" and "jokes.txt"; without one, the game's shipped configuration asset and jokes are served.
/// </summary>
public sealed class ContentFiles
{
    readonly ContentSettings settings;
    readonly string? shippedRoot;
    readonly object gate = new();
    (string Path, DateTime Written, int Value)? friendsLimit;
    (string Path, DateTime Written, Dictionary<int, LeagueEntry> Value)? leagues;
    string? foundJokes;

    public ContentFiles(ContentSettings settings)
    {
        this.settings = settings;
        shippedRoot = settings.Directory == null ? settings.ShippedRoot ?? LocateShipped() : null;
    }

    /// <summary>Where files are read from, for the start-up line.</summary>
    public string Source => settings.Directory ?? shippedRoot ?? "(none: no operator folder and no shipped content found)";

    /// <summary>The configuration document of a format version, or null when there is none.</summary>
    public string? Config(int version)
    {
        if (version < 0) return null;
        if (settings.Directory != null) return ReadOrNull(Path.Combine(settings.Directory, version.ToString(), "config.txt"));
        var shipped = Shipped();
        return shipped is { } s && s.Version == version ? s.Document : null;
    }

    public string? Jokes()
    {
        if (settings.Directory != null) return ReadOrNull(Path.Combine(settings.Directory, "jokes.txt"));
        if (shippedRoot == null) return null;
        string? text = ReadOrNull(Path.Combine(shippedRoot, settings.ShippedJokes));
        if (text != null) return text;
        // Searched once: the content folder is large and does not move while the server runs.
        lock (gate) foundJokes ??= FindByName(shippedRoot, "jokes.txt") ?? "";
        return foundJokes.Length > 0 ? ReadOrNull(foundJokes) : null;
    }

    /// <summary>The friends limit ("friends"."maxCount") of the newest configuration served, or the fallback.</summary>
    public int MaxFriends(int fallback)
    {
        string? path = NewestConfigPath();
        if (path == null || !File.Exists(path)) return fallback;
        DateTime written = File.GetLastWriteTimeUtc(path);
        lock (gate)
            if (friendsLimit is { } cached && cached.Path == path && cached.Written == written) return cached.Value;

        int value = fallback;
        string? document = settings.Directory != null ? ReadOrNull(path) : Shipped()?.Document;
        try
        {
            if (document != null)
            {
                using var json = JsonDocument.Parse(document, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (json.RootElement.ValueKind == JsonValueKind.Object
                    && json.RootElement.TryGetProperty("friends", out var friends) && friends.ValueKind == JsonValueKind.Object
                    && friends.TryGetProperty("maxCount", out var max) && max.TryGetInt32(out int n) && n >= 0)
                    value = n;
            }
        }
        catch (JsonException)
        {
            // A broken document gives no limit of its own; the game cannot read it either.
        }
        lock (gate) friendsLimit = (path, written, value);
        return value;
    }

    /// <summary>The play type ("playType") of every league id in the newest configuration served; empty without one.</summary>
    public IReadOnlyDictionary<int, int> LeaguePlayTypes() =>
        Leagues().ToDictionary(l => l.Key, l => l.Value.PlayType ?? DefaultPlayType);

    /// <summary>The game's default play type: the balls league.</summary>
    const int DefaultPlayType = 2;

    /// <summary>
    /// Each league of the newest configuration served, as far as a post is checked against it: its play type and
    /// start ball range where the document gives them (null members take the game's defaults). Read once per file
    /// change, since every league post asks.
    /// </summary>
    public IReadOnlyDictionary<int, LeagueEntry> Leagues()
    {
        string? path = NewestConfigPath();
        if (path == null || !File.Exists(path)) return new Dictionary<int, LeagueEntry>();
        DateTime written = File.GetLastWriteTimeUtc(path);
        lock (gate)
            if (leagues is { } cached && cached.Path == path && cached.Written == written) return cached.Value;

        var value = new Dictionary<int, LeagueEntry>();
        string? document = settings.Directory != null ? ReadOrNull(path) : Shipped()?.Document;
        try
        {
            if (document != null)
            {
                using var json = JsonDocument.Parse(document, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (json.RootElement.ValueKind == JsonValueKind.Object
                    && json.RootElement.TryGetProperty("leagues", out var all) && all.ValueKind == JsonValueKind.Array)
                    foreach (var league in all.EnumerateArray())
                    {
                        if (league.ValueKind != JsonValueKind.Object || !league.TryGetProperty("id", out var id) || !id.TryGetInt32(out int n)) continue;
                        int? type = league.TryGetProperty("playType", out var t) && t.TryGetInt32(out int tv) ? tv : null;
                        int? min = null, max = null;
                        if (league.TryGetProperty("startBallCount", out var range) && range.ValueKind == JsonValueKind.Object)
                        {
                            if (range.TryGetProperty("x", out var x) && x.TryGetInt32(out int xv)) min = xv;
                            if (range.TryGetProperty("y", out var y) && y.TryGetInt32(out int yv)) max = yv;
                        }
                        value[n] = new LeagueEntry(type, min, max);
                    }
            }
        }
        catch (JsonException)
        {
        }
        lock (gate) leagues = (path, written, value);
        return value;
    }

    /// <summary>The game's content folder the server serves from (null with an operator's folder or none found).</summary>
    public string? ShippedRoot => shippedRoot;

    string? NewestConfigPath()
    {
        if (settings.Directory == null) return shippedRoot == null ? null : Path.Combine(shippedRoot, settings.ShippedConfig);
        if (!Directory.Exists(settings.Directory)) return null;
        int best = -1;
        foreach (var dir in Directory.EnumerateDirectories(settings.Directory))
            if (int.TryParse(Path.GetFileName(dir), out int v) && v > best && File.Exists(Path.Combine(dir, "config.txt"))) best = v;
        return best < 0 ? null : Path.Combine(settings.Directory, best.ToString(), "config.txt");
    }

    (int Version, string Document)? Shipped()
    {
        if (shippedRoot == null) return null;
        string? asset = ReadOrNull(Path.Combine(shippedRoot, settings.ShippedConfig));
        if (asset == null) return null;
        try
        {
            using var json = JsonDocument.Parse(asset, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            int version = root.TryGetProperty("version", out var v) && v.TryGetInt32(out int n) ? n : 1;
            // The asset wraps the record in "data"; a bare record is served as it is.
            string document = root.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object ? data.GetRawText() : asset;
            return (version, document);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static string? ReadOrNull(string? path)
    {
        if (path == null) return null;
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static string? FindByName(string root, string name)
    {
        try
        {
            return Directory.EnumerateFiles(root, "*", new EnumerationOptions { RecurseSubdirectories = true, MatchCasing = MatchCasing.CaseInsensitive })
                .FirstOrDefault(f => string.Equals(Path.GetFileName(f), name, StringComparison.OrdinalIgnoreCase));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The game's content folder: TIKO_CONTENT, or a "content" folder marked by content.root beside the server or above it.</summary>
    public static string? LocateShipped()
    {
        string? env = Environment.GetEnvironmentVariable("TIKO_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "content.root"))) return candidate;
            }
        return null;
    }
}

/// <summary>A league's members a post is checked against; null where the configuration leaves them to the game.</summary>
public readonly record struct LeagueEntry(int? PlayType, int? MinBalls, int? MaxBalls);
