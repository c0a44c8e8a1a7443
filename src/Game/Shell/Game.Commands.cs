using Engine.Diagnostics;
using Engine.Platform;
using Nimbra.Debugging;
using Nimbra.Helpers;
using Nimbra.Online;
using Tiko.Content;
using Tiko.Profiles;

namespace Tiko.Shell;

/// <summary>The manager's own console commands and the console's info line.</summary>
public partial class Game
{
    /// <summary>Wipes the profile here and on the server; the console stays on for whoever is testing.</summary>
    [Console("game", "reset", "Clear all progress data from local/server!")]
    public static void ResetGame()
    {
        Profile.Reset();
        GlobalConfig.DebugMode = true;
    }

    [Console("friends", "add")]
    public static void AddFriends(string username) =>
        Online.Friends.Add(username, (ok, friend) => Log.Info("friends add " + username + ": " + ok + " " + DebugEx.GetStringDebug(friend)));

    [Console("friends", "get")]
    public static void GetFriends() =>
        Online.Friends.Get((ok, friends) => Log.Info("friends get: " + ok + " " + DebugEx.GetStringDebug(friends)));

    /// <summary>What the console's info label shows: version, the player's test group and the device id.</summary>
    internal static string ConsoleInfo(string _) =>
        "Ver: " + Platform.Services.Version + " Group: " + GlobalConfig.Group.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + "\nId: " + Nimbra.Debugging.Console.DisplayDeviceID;
}
