using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// The key-value settings store (int, float, string) kept in one file in the data folder.
/// Changes stay in memory until <see cref="Save"/>; the write is atomic, so a crash keeps the last saved file.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    static SettingsStore? current;
    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly object gate = new();

    /// <summary>The process's store, opened in the data folder on first use.</summary>
    public static SettingsStore Current
    {
        get => current ??= Open(Path.Combine(DataFolders.Data, FileName));
        set => current = value; // null: the next use opens the data folder's file again
    }

    /// <summary>The process's store if it was opened, without opening it.</summary>
    public static SettingsStore? Opened => current;

    [Core.ProcessReset]
    static void ResetState() => current = null;

    /// <summary>Saves the process's store if it was ever opened (at quit and pause).</summary>
    public static void SaveIfOpen() => current?.Save();

    public string? FilePath { get; }
    public bool IsDirty { get; private set; }

    SettingsStore(string? path) => FilePath = path;

    /// <summary>A store that never touches the disk.</summary>
    public static SettingsStore InMemory() => new(null);

    public static SettingsStore Open(string path)
    {
        var store = new SettingsStore(Path.GetFullPath(path));
        store.Load();
        return store;
    }

    public bool HasKey(string key) { lock (gate) return entries.ContainsKey(key); }

    public int GetInt(string key, int fallback = 0)
    {
        lock (gate) return entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : fallback;
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        lock (gate) return entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : fallback;
    }

    public string GetString(string key, string fallback = "")
    {
        lock (gate) return entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : fallback;
    }

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Put(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        lock (gate) if (entries.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (entries.Count > 0) IsDirty = true;
            entries.Clear();
        }
    }

    public IReadOnlyList<string> Keys { get { lock (gate) return entries.Keys.ToList(); } }

    /// <summary>Writes the file when something changed. A failure is logged and the changes stay pending.</summary>
    public void Save()
    {
        string json;
        lock (gate)
        {
            if (FilePath == null) { IsDirty = false; return; }
            if (!IsDirty) return;
            var root = new JsonObject();
            foreach (var (key, e) in entries.OrderBy(p => p.Key, StringComparer.Ordinal))
                root[key] = e.Kind switch
                {
                    Kind.Int => new JsonObject { ["i"] = e.Int },
                    Kind.Float => new JsonObject { ["f"] = e.Float },
                    _ => new JsonObject { ["s"] = e.Text },
                };
            json = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            IsDirty = false;
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, json);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lock (gate) IsDirty = true;
            Log.Error($"settings could not be saved to {FilePath}: {ex.Message}");
        }
    }

    void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (entries.TryGetValue(key, out var old) && old == entry) return;
            entries[key] = entry;
            IsDirty = true;
        }
    }

    void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                       ?? throw new JsonException("not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject item) continue;
                if (item["i"] is JsonValue i) entries[key] = new Entry(Kind.Int, i.GetValue<int>(), 0, null);
                else if (item["f"] is JsonValue f) entries[key] = new Entry(Kind.Float, 0, f.GetValue<float>(), null);
                else if (item["s"] is JsonValue s) entries[key] = new Entry(Kind.String, 0, 0, s.GetValue<string>());
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidOperationException or FormatException)
        {
            // Keep the unreadable file for inspection and start empty rather than refuse to run.
            string aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            Log.Error($"settings file {FilePath} is unreadable ({ex.Message}); moved to {aside}");
            try { File.Move(FilePath, aside, overwrite: true); } catch (IOException) { }
            entries.Clear();
        }
    }

    enum Kind : byte { Int, Float, String }

    readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);
}
