using Engine.Diagnostics;
using Engine.Platform;
using Engine.Resources;
using Engine.Storage;
using Nimbra.Helpers;
using Nimbra.Serialization;

namespace Nimbra.Security;

/// <summary>Raw security settings of the build. Emptied once <see cref="Core"/> has derived its values.</summary>
public sealed class SecurityOptions
{
    public string cryptokey = "fill in the crypto key of this build";
    public string salt = "fill in the hash salt of this build";
}

public sealed class OnlineOptions
{
    public int gameId;
    public string onlineDomain = "127.0.0.1:5080";
}

/// <summary>
/// Identity and crypto configuration, loaded once from "Configs/Core": the game's id and server host,
/// the device identity sent at login, the hash salt and the key of the byte cipher that scrambles stored data.
/// The key and salt must never change between versions: saves and the server's device identity depend on them.
/// </summary>
public sealed class Core
{
    public const string AssetPath = "Configs/Core";

    public SecurityOptions securityOptions = new();
    public OnlineOptions onlineOptions = new();

    // Derived at initialisation; kept out of the asset and of any JSON.
    string baseDeviceId = "";
    string deviceId = "";
    string hashsalt = "";
    byte[] cryptoKey = [];

    static readonly object Gate = new();
    static Core? instance;

    public static Core Instance
    {
        get
        {
            lock (Gate) return instance ??= Load(ReadAsset(), DeviceIdentity.Get(HoldsProfile));
        }
    }

    public static int GameId => Instance.onlineOptions.gameId;
    public static string OnlineDomain => Instance.onlineOptions.onlineDomain;
    public static string BaseDeviceId => Instance.baseDeviceId;
    public static string DeviceId => Instance.deviceId;
    public static string Salt => Instance.hashsalt;
    public static byte[] CryptoKey => Instance.cryptoKey;

    /// <summary>The derived values of this instance (the class-wide accessors read those of <see cref="Instance"/>).</summary>
    internal (string BaseDeviceId, string DeviceId, string HashSalt, byte[] Key) Derived => (baseDeviceId, deviceId, hashsalt, cryptoKey);

    public static string ComputeMD5(string? str, string? salt) => CommonEx.ComputeMD5(str, salt);

    public static byte[] Encrypt(byte[] data) => Encrypt(data, Instance.cryptoKey);
    public static byte[] Decrypt(byte[] data) => Decrypt(data, Instance.cryptoKey);

    /// <summary>Adds the key bytes, repeating the key; no header or padding, so the length is kept.</summary>
    public static byte[] Encrypt(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key) => Shift(data, key, +1);

    public static byte[] Decrypt(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key) => Shift(data, key, -1);

    static byte[] Shift(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key, int sign)
    {
        if (key.IsEmpty) throw new ArgumentException("the cipher needs at least one key byte", nameof(key));
        var result = new byte[data.Length];
        for (int i = 0; i < data.Length; i++)
            result[i] = unchecked((byte)(data[i] + sign * key[i % key.Length]));
        return result;
    }

    /// <summary>Builds and initialises a Core from the asset's JSON and the platform's device identifier.</summary>
    internal static Core Load(string json, string platformDeviceId)
    {
        var core = JsonRecords.FromJson<Core>(json)
                   ?? throw new InvalidOperationException($"{AssetPath} holds no configuration");
        core.Initialise(platformDeviceId);
        return core;
    }

    void Initialise(string platformDeviceId)
    {
        string key = securityOptions.cryptokey ?? "";
        string salt = securityOptions.salt ?? "";
        // Without a key the cipher cannot run and every save would be unreadable: refuse to start.
        if (key.Length == 0) throw new InvalidOperationException($"{AssetPath} has an empty crypto key");

        baseDeviceId = platformDeviceId ?? "";
        deviceId = ComputeMD5(baseDeviceId, salt);
        hashsalt = ComputeMD5(salt, salt);
        cryptoKey = CommonEx.ToAscii(key);
        securityOptions.cryptokey = "";
        securityOptions.salt = "";
    }

    // A data folder written by an earlier version: its settings or any stored object file.
    internal static bool HoldsProfile(string folder)
    {
        if (File.Exists(Path.Combine(folder, SettingsStore.FileName))) return true;
        string storage = Path.Combine(folder, Storage.PlayerPrefsEx.FolderName);
        return Directory.Exists(storage) && Directory.EnumerateFiles(storage).Any();
    }

    static string ReadAsset()
    {
        string? json = ContentFolder.ReadText(AssetPath, ".json");
        if (json != null) return json;
        Log.Error($"configuration asset {AssetPath} is missing from {ContentFolder.Root}");
        throw new InvalidOperationException($"configuration asset {AssetPath} is missing");
    }
}
