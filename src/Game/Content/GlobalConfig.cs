using System.Globalization;
using Engine.Diagnostics;
using Engine.Resources;
using Nimbra.Content;
using Nimbra.Online;
using Nimbra.Serialization;
using Nimbra.Storage;

namespace Tiko.Content;

/// <summary>
/// Every tunable number of the economy and difficulty. Ships with a complete record; a record received
/// from the server replaces it and is stored, so the last one received is used from then on, offline too.
/// Grouped lists hold one variant per A/B group and answer the variant of the player's group.
/// </summary>
public sealed partial class GlobalConfig : StaticConfig<GlobalConfig>
{
    public const string GroupKey = "GlobalConfig.Group";
    public const string DebugModeKey = "GlobalConfigs.DebugMode";
    public const string JokesHeader = "nimbra_jokes";
    /// <summary>Resource path of the jokes shipped with the game.</summary>
    public const string ShippedJokesPath = "Jokes";

    /// <summary>Base address of the configuration files, ending in "/"; empty means the game server's own.</summary>
    public string address = "";
    public MarketInfo market = new();
    public Data data = new();

    /// <summary>Fetches a text: (url, timeout in seconds, attempts, done with the text or null). Installed by the web layer.</summary>
    public static Action<string, int, int, Action<string?>>? TextDownloader { get; set; }

    /// <summary>Turns the developer console on or off. Installed by the console.</summary>
    public static Action<bool>? DeveloperConsoleSwitch { get; set; }

    public override void OnInitialize()
    {
        data = LoadData(data);
        Repair(data, null);
        if (data.jokes.Count == 0 && ParseJokes(ReadShippedJokes()) is { } shipped) data.jokes = shipped;
        if (ConsoleWanted) SwitchConsole(true);
    }

    /// <summary>The variable a Debug build reads to open the developer console without the phrase; Release builds ignore it.</summary>
    public const string DeveloperConsoleVariable = "TIKO_DEVELOPER_CONSOLE";

    static bool ConsoleWanted => DebugMode || DeveloperSwitch;

    static bool DeveloperSwitch =>
#if DEBUG
        Environment.GetEnvironmentVariable(DeveloperConsoleVariable) == "1";
#else
        false;
#endif

    public static Data.Update Update => Instance.data.update;
    public static Data.Socials Socials => Instance.data.socials;
    public static List<Data.Season> Seasons => Instance.data.seasons;
    public static List<Data.League> Leagues => Instance.data.leagues;
    public static Data.Friends Friends => Instance.data.friends;
    public static List<string> Jokes => Instance.data.jokes;
    public static MarketInfo Market => Instance.market;

    public static Data.Difficulty Difficulty => ForGroup(Instance.data.difficulty);
    public static Data.Heart Heart => ForGroup(Instance.data.heart);
    public static Data.Advertise Advertise => ForGroup(Instance.data.advertises);
    public static Data.Luckyspin Luckyspin => ForGroup(Instance.data.lockyspin);
    public static Data.OfferConfig Offers => ForGroup(Instance.data.offers);
    public static Data.Shop Shop => ForGroup(Instance.data.shop);
    public static Data.ProfilePreset ProfilePreset => ForGroup(Instance.data.profilePreset);
    public static Data.Notifications Notifications => ForGroup(Instance.data.notification);

    public static int Group
    {
        get => PlayerPrefsEx.GetInt(GroupKey, 0);
        set => PlayerPrefsEx.SetInt(GroupKey, value);
    }

    public static bool DebugMode
    {
        get => PlayerPrefsEx.GetInt(DebugModeKey, 0) > 0;
        set
        {
            PlayerPrefsEx.SetInt(DebugModeKey, value ? 1 : 0);
            SwitchConsole(value);
        }
    }

    /// <summary>The variant of the player's group: position Group mod count (a negative group counts from the end).</summary>
    public static T ForGroup<T>(List<T> list) where T : new()
    {
        if (list.Count == 0) return new T();
        int n = list.Count;
        return list[((Group % n) + n) % n];
    }

    public string Address => string.IsNullOrEmpty(address) ? Online.ServerRoot + "/games/tiko/" : address;

    public string ConfigUrl(long ticks) =>
        Address + version.ToString(CultureInfo.InvariantCulture) + "/config.txt?" + ticks.ToString(CultureInfo.InvariantCulture);

    public string JokesUrl(long ticks) => Address + "jokes.txt?" + ticks.ToString(CultureInfo.InvariantCulture);

    public static void Save() => Instance.SaveData(Instance.data);

    /// <summary>Downloads the configuration document and hands it to <see cref="SetData"/>; done tells whether it was accepted.</summary>
    public static void Download(Action<bool> done)
    {
        var self = Instance;
        Request(self.ConfigUrl(DateTime.Now.Ticks), 10, 1, text => done(SetData(text)));
    }

    /// <summary>
    /// Makes a received document the current record and stores it. A document that does not parse changes
    /// nothing. The jokes are never taken from the document; they stay and are refreshed from the jokes file.
    /// </summary>
    public static bool SetData(string? json)
    {
        if (!JsonRecords.TryFromJson<Data>(json, out var received))
        {
            Log.Error("received configuration is not a configuration record; keeping the current one");
            return false;
        }
        var self = Instance;
        Repair(received, self.data);
        received.jokes = self.data.jokes;
        self.data = received;
        Save();
        SwitchConsole(ConsoleWanted);
        Request(self.JokesUrl(DateTime.Now.Ticks), 0, 2, OnJokesReceived);
        return true;
    }

    /// <summary>A jokes file: its first line must be the header; every later non-empty line is one joke.</summary>
    public static void OnJokesReceived(string? text)
    {
        if (ParseJokes(text) is not { } jokes) return;
        Instance.data.jokes = jokes;
        Save();
    }

    /// <summary>The jokes of a jokes file, or null when the text is not one.</summary>
    public static List<string>? ParseJokes(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var lines = text.Split(['\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0 || lines[0] != JokesHeader) return null;
        return lines.Skip(1).ToList();
    }

    static string? ReadShippedJokes()
    {
        try
        {
            return ContentFolder.ReadText(ShippedJokesPath, ".txt");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"shipped jokes could not be read: {ex.Message}");
            return null;
        }
    }

    // A list the game indexes must never be empty: a received record that leaves one empty keeps the current
    // one's variants. Null entries (a "null" in a JSON array) are dropped.
    static void Repair(Data record, Data? current)
    {
        Keep(record.seasons, current?.seasons, "seasons");
        Keep(record.difficulty, current?.difficulty, "difficulty");
        Keep(record.heart, current?.heart, "heart");
        Keep(record.advertises, current?.advertises, "advertises");
        Keep(record.lockyspin, current?.lockyspin, "lockyspin");
        Keep(record.offers, current?.offers, "offers");
        Keep(record.leagues, current?.leagues, "leagues");
        Keep(record.shop, current?.shop, "shop");
        Keep(record.profilePreset, current?.profilePreset, "profilePreset");
        Keep(record.notification, current?.notification, "notification");
        record.jokes.RemoveAll(j => j == null);
        record.friends.leagues.RemoveAll(l => l == null);
        foreach (var league in record.leagues) league.subleagus.RemoveAll(s => s == null);
        foreach (var season in record.seasons) season.missions.RemoveAll(m => m == null);
    }

    static void Keep<T>(List<T> list, List<T>? current, string name) where T : class
    {
        list.RemoveAll(item => item == null);
        if (list.Count > 0 || current == null || current.Count == 0) return;
        Log.Warning($"received configuration has no {name}; keeping the current ones");
        list.AddRange(current);
    }

    static void Request(string url, int timeout, int attempts, Action<string?> done)
    {
        if (TextDownloader is { } download) download(url, timeout, attempts, done);
        else Log.Warning($"game could not find the web request runner to fetch {url}");
    }

    static void SwitchConsole(bool on)
    {
        if (DeveloperConsoleSwitch is { } console) console(on);
        else if (on) Log.Warning("game could not find the developer console");
    }
}
