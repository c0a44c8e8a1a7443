using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Storage;
using Nimbra.Helpers;
using Nimbra.Security;
using Nimbra.Serialization;

namespace Nimbra.Storage;

/// <summary>
/// Scrambled settings and scrambled object files. Names and texts go through the byte cipher of
/// <see cref="Core"/> and Base64; object files hold the ciphered JSON of an <see cref="ObjectData{T}"/>.
/// Files live in their own folder beneath the data folder so that <see cref="ClearData"/> never takes
/// the settings file, the device id, logs or the local server's database with it.
/// </summary>
public static class PlayerPrefsEx
{
    public const string ObjectExtension = ".nimbra";
    public const string FolderName = "storage";

    public static string PersistentFolder
    {
        get
        {
            string folder = Path.Combine(DataFolders.Data, FolderName);
            Directory.CreateDirectory(folder);
            return folder;
        }
    }
    public static string CacheFolder => DataFolders.Cache;

    static SettingsStore Store => SettingsStore.Current;

    public static string EncryptString(string? value) =>
        Convert.ToBase64String(Core.Encrypt(CommonEx.GetBytes(value)));

    /// <summary>Inverse of <see cref="EncryptString"/>; throws <see cref="FormatException"/> for a text that is not Base64.</summary>
    public static string DecryptString(string value) =>
        Encoding.UTF8.GetString(Core.Decrypt(Convert.FromBase64String(value)));

    /// <summary>The scrambled text with "+", "/" and "=" replaced, so it can name a file or a setting.</summary>
    public static string EncryptName(string key) =>
        EncryptString(key).Replace('+', 's').Replace('/', 'g').Replace('=', 'n');

    public static void SetInt(string key, int value) => Store.SetInt(EncryptName(key), value);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(EncryptName(key), defaultValue);

    public static void SetString(string key, string? value) => Store.SetString(EncryptName(key), EncryptString(value));

    /// <summary>The stored text, or defaultValue as it is when nothing (or defaultValue itself) is stored.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        string stored = Store.GetString(EncryptName(key), defaultValue);
        if (stored == defaultValue) return stored;
        try
        {
            return DecryptString(stored);
        }
        catch (FormatException)
        {
            // Stored in clear by something else: there is nothing we can decode.
            Log.Error($"setting {key} is not a scrambled text; using the default");
            return defaultValue;
        }
    }

    public static void SetObject<T>(string key, T value)
    {
        string json = JsonRecords.ToJson(new ObjectData<T>(value));
        SaveData(EncryptName(key) + ObjectExtension, Core.Encrypt(CommonEx.GetBytes(json)));
    }

    /// <summary>
    /// The record stored under key, or defaultValue when there is none. A file that does not decode to the
    /// record is moved aside (kept for inspection) and defaultValue returned.
    /// </summary>
    public static T GetObject<T>(string key, T defaultValue)
    {
        string current = EncryptName(key) + ObjectExtension;
        var bytes = LoadData(current);
        if (bytes is { Length: > 0 })
            return Decode<ObjectData<T>>(current, bytes, out var wrapper) && wrapper.obj is not null ? wrapper.obj : defaultValue;

        // Older builds stored the bare record under the unreplaced scrambled key (which may hold "/").
        string older = EncryptString(key) + ObjectExtension;
        bytes = LoadData(older);
        if (bytes is { Length: > 0 })
            return Decode<T>(older, bytes, out var record) ? record : defaultValue;

        return defaultValue;
    }

    public static void SaveData(string path, byte[] data)
    {
        try
        {
            AtomicFile.WriteAllBytes(FullName(path), data);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Can't save the file: " + ex.Message);
        }
    }

    public static byte[]? LoadData(string path)
    {
        try
        {
            string full = FullName(path);
            return File.Exists(full) ? File.ReadAllBytes(full) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Can't read file: " + ex.Message);
            return null;
        }
    }

    /// <summary>Deletes every file and folder in the persistent and cache folders; what cannot be deleted stays.</summary>
    public static void ClearData()
    {
        Empty(PersistentFolder);
        Empty(CacheFolder);
    }

    // Path is joined with "/" rather than Path.Combine: an older name may start with "/" and must stay beneath the folder.
    static string FullName(string path) => Path.GetFullPath(PersistentFolder + "/" + path);

    static bool Decode<TRecord>(string path, byte[] bytes, out TRecord value)
    {
        value = default!;
        string text = Encoding.UTF8.GetString(Core.Decrypt(bytes));
        try
        {
            var parsed = JsonRecords.FromJson<TRecord>(text);
            if (parsed != null)
            {
                value = parsed;
                return true;
            }
        }
        catch (JsonException ex)
        {
            Log.Error($"Can't read file: {path} does not hold its record ({ex.Message})");
        }
        MoveAside(path);
        return false;
    }

    static void MoveAside(string path)
    {
        string full = FullName(path);
        string aside = full + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        try
        {
            File.Move(full, aside, overwrite: true);
            Log.Error($"moved the unreadable file aside to {Path.GetFileName(aside)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Can't move the unreadable file aside: {ex.Message}");
        }
    }

    static void Empty(string folder)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var file in SafeList(() => Directory.GetFiles(folder)))
            try { File.Delete(file); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        foreach (var dir in SafeList(() => Directory.GetDirectories(folder)))
            try { Directory.Delete(dir, recursive: true); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    static string[] SafeList(Func<string[]> list)
    {
        try { return list(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return []; }
    }
}
