using Engine.Core;
using System.Globalization;
using Engine.Diagnostics;
using Engine.Resources;
using Engine.Storage;
using Nimbra.Serialization;

namespace Nimbra.Localization;

/// <summary>
/// Owns every string table and answers lookups by text id. Loaded from the resource
/// "Localization/LocalizationService", a JSON file naming the kits ("Localization/&lt;name&gt;") and the one in use.
/// </summary>
public sealed class LocalizationService
{
    public const string ResourcePath = "Localization/LocalizationService";
    public const string KitFolder = "Localization/";

    /// <summary>Plain settings key of a remembered language choice; read when the service is loaded.</summary>
    public const string LanguageSettingKey = "LocalizationService.Language";

    public LocalizationKit? currentKit;
    public List<LocalizationKit> kits = [];

    static LocalizationService? instance;

    /// <summary>Raised after the current kit has changed and every <see cref="LocalText"/> has been rebuilt.</summary>
    public static event Action? LanguageChanged;

    static LocalizationService() => RegisterLoaders();

    public static LocalizationService Instance
    {
        get
        {
            if (instance != null) return instance;
            // Read afresh rather than from the asset cache: a forgotten instance must not come back with the
            // language an earlier one had chosen.
            var loaded = Read(ResourcePath);
            if (loaded == null)
            {
                Log.Error($"{ResourcePath} could not be loaded; texts show as their ids");
                loaded = new LocalizationService();
            }
            loaded.MakeInstance();
            return loaded;
        }
    }

    /// <summary>What the engine does when the asset is loaded or enabled: this service becomes the one in use.</summary>
    public void MakeInstance() => instance = this;

    /// <summary>Forgets the instance, so the next use loads the resource again (tests, content reloads).</summary>
    public static void ResetInstance() => instance = null;

    [ProcessReset]
    static void ResetState()
    {
        instance = null;
        LanguageChanged = null;
    }

    public static string Get(int id) => Instance.GetString(id);

    /// <summary><see cref="Get"/> formatted with composite placeholders ("{0}" is the first argument).</summary>
    public static string Format(int id, params object?[] args) => FormatText(Get(id), args);

    /// <summary>
    /// Composite formatting that never throws: a pattern whose placeholders do not fit its arguments is logged
    /// and shown unformatted rather than taking the screen down.
    /// </summary>
    public static string FormatText(string pattern, params object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, args);
        }
        catch (FormatException)
        {
            Log.Error($"text \"{pattern}\" does not fit its {args.Length} argument(s)");
            return pattern;
        }
    }

    public string GetString(int id) =>
        currentKit == null ? id.ToString(CultureInfo.InvariantCulture) : currentKit.Get(id);

    public static bool IsPersian => Instance.currentKit?.kit.language.Contains("fa", StringComparison.Ordinal) == true;

    public static bool IsEnglish => Instance.currentKit?.kit.language.Contains("en", StringComparison.Ordinal) == true;

    /// <summary>Switches to the first kit tagged with the language ("fa", "en"); with remember, later starts keep it.</summary>
    public static bool SetLanguage(string language, bool remember = false)
    {
        bool changed = Instance.SetLanguageKit(language);
        if (changed && remember) SettingsStore.Current.SetString(LanguageSettingKey, language);
        return changed;
    }

    /// <summary>Takes the first kit whose tags contain the text; false and no change when none does.</summary>
    public bool SetLanguageKit(string language)
    {
        var kit = FindKit(language);
        if (kit == null) return false;
        currentKit = kit;
        LocalText.LanguageChanged();
        LanguageChanged?.Invoke();
        return true;
    }

    LocalizationKit? FindKit(string language)
    {
        if (string.IsNullOrEmpty(language)) return null;
        foreach (var kit in kits)
            if (kit.kit.language.Contains(language, StringComparison.Ordinal)) return kit;
        return null;
    }

    // ---- the asset --------------------------------------------------------------------------

    /// <summary>The JSON form of the asset: kit names under "Localization/" and the current one.</summary>
    public sealed class Asset
    {
        public string currentKit = "";
        public List<string> kits = [];
    }

    /// <summary>Builds a service from its asset, loading every named kit; kits that cannot be read are logged and left out.</summary>
    public static LocalizationService FromAsset(Asset asset)
    {
        var service = new LocalizationService();
        LocalizationKit? current = null;
        foreach (var name in asset.kits)
        {
            var kit = Assets.Load<LocalizationKit>(KitFolder + name);
            if (kit == null)
            {
                Log.Error($"string table {KitFolder}{name} is missing");
                continue;
            }
            service.kits.Add(kit);
            if (name == asset.currentKit) current = kit;
        }
        service.currentKit = current ?? service.kits.FirstOrDefault();

        string remembered = SettingsStore.Current.GetString(LanguageSettingKey);
        if (service.FindKit(remembered) is { } chosen) service.currentKit = chosen;
        return service;
    }

    static LocalizationService? Read(string path)
    {
        string? json = ContentFolder.ReadText(path, ".json");
        if (json == null) return null;
        if (!JsonRecords.TryFromJson<Asset>(json, out var asset))
        {
            Log.Error($"{path} is not a localization asset");
            return null;
        }
        return FromAsset(asset);
    }

    static void RegisterLoaders()
    {
        Assets.RegisterLoader(path =>
        {
            string? text = ContentFolder.ReadText(path, ".txt");
            return text == null ? null : LocalizationKit.Parse(text, path);
        });
        Assets.RegisterLoader(path =>
        {
            var service = Read(path);
            service?.MakeInstance();
            return service;
        });
    }
}
