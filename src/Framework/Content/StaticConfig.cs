using Engine.Core;
using System.Globalization;
using System.Text.Json.Serialization;
using Engine.Diagnostics;
using Engine.Resources;
using Nimbra.Serialization;
using Nimbra.Storage;

namespace Nimbra.Content;

/// <summary>A configuration asset: a JSON record under "Configs/" named after its class.</summary>
public abstract class StaticConfigBase
{
    public int version = 1;

    /// <summary>Runs once, right after the asset is loaded and kept.</summary>
    public virtual void OnInitialize() { }

    /// <summary>The asset's name: its class name, since it is loaded by that name.</summary>
    [JsonIgnore]
    public string AssetName => GetType().Name;

    static readonly List<Action> loadedKinds = [];

    /// <summary>Each configuration class, once loaded, is forgotten by the process's reset.</summary>
    protected static void Loaded(Action forget)
    {
        lock (loadedKinds) if (!loadedKinds.Contains(forget)) loadedKinds.Add(forget);
    }

    [ProcessReset]
    static void ResetState()
    {
        lock (loadedKinds)
        {
            foreach (var forget in loadedKinds) forget();
            loadedKinds.Clear();
        }
    }
}

/// <summary>
/// One shared instance per configuration class, loaded on first use. A missing or unreadable asset is
/// logged and replaced by the class's built-in defaults, so the game still starts.
/// </summary>
public abstract class StaticConfig<T> : StaticConfigBase where T : StaticConfig<T>, new()
{
    static readonly object Gate = new();
    static T? instance;

    public static string AssetPath => "Configs/" + typeof(T).Name;

    public static T Instance
    {
        get
        {
            var current = instance;
            if (current != null) return current;
            lock (Gate) return instance ?? LoadAsset();
        }
    }

    /// <summary>Forgets the loaded asset; the next use loads it again (tests, and content reloads).</summary>
    public static void ResetInstance()
    {
        lock (Gate) instance = null;
    }

    static T LoadAsset()
    {
        T? asset = null;
        string? json = null;
        try
        {
            json = ContentFolder.ReadText(AssetPath, ".json");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"configuration asset {AssetPath} could not be read: {ex.Message}");
        }
        if (json == null) Log.Error($"configuration asset {AssetPath} is missing from {ContentFolder.Root}; using built-in defaults");
        else if (!JsonRecords.TryFromJson(json, out asset)) Log.Error($"configuration asset {AssetPath} is not a valid {typeof(T).Name}; using built-in defaults");
        asset ??= new T();
        // Kept before initialising, so that initialisation may use Instance itself.
        instance = asset;
        Loaded(ResetInstance);
        asset.OnInitialize();
        return asset;
    }

    /// <summary>Key of the stored record: the asset's name followed by its version.</summary>
    public string StorageKey => AssetName + version.ToString(CultureInfo.InvariantCulture);

    public void SaveData<TData>(TData data) => PlayerPrefsEx.SetString(StorageKey, JsonRecords.ToJson(data));

    /// <summary>The stored record, or fallback when nothing usable is stored (fewer than 6 characters, or not the record).</summary>
    public TData LoadData<TData>(TData fallback)
    {
        string text = PlayerPrefsEx.GetString(StorageKey, "");
        if (text.Length < 6) return fallback;
        if (JsonRecords.TryFromJson<TData>(text, out var data)) return data;
        Log.Error($"stored {StorageKey} is not a {typeof(TData).Name}; keeping the shipped one");
        return fallback;
    }
}
