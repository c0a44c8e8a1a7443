using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tiko.Shell;

namespace Tiko.Bench;

/// <summary>
/// Benchmarks and measurements of the real round (never run by the tests):
///   round [--repeat R] [N ...]  frame time of a round with N balls in flight among a full field, and of the bare
///                               physics step with the same bodies (each N in a fresh process)
///   round --speed 8 [N ...]     the same at fast-forward: each frame runs eight ticks
///   window [N] [seconds] [speed] the window's frame rate with N balls in flight, at 1x or fast-forward
///   replay-identity [rounds] [workers] [turns]  classic and story rounds recorded headless, replayed at 1x and 8x
///   replay-kills [kills] [workers] [turns]  headless rounds killed at random moments, continued, against their replay
///   window-identity [rounds] [workers] [turns]  classic and story rounds recorded in the window (under Xvfb) with the
///                               speed changed by the F key, replayed headless at 1x and 8x
///   window-kills [kills] [workers] [turns] [seconds]  window rounds killed at random moments after their round opened,
///                               continued headless, against the replay of their whole journal
///   replay-cost [samples] [turns] [Tiko.Desktop.dll]  CPU seconds of the game's headless replay of a recorded run,
///                               then of the same journals replayed in this process; give the Tiko.Desktop.dll of
///                               `dotnet publish src/Desktop -c Release -r linux-x64 -o DIR` (compiled ahead of time)
///                               to measure what a deployed game or server pays
///   spend-kills, first-start, journal-fuzz, long-replay  kills and broken journals (see KillFuzz)
///   replay-here FILE [times]   a journal replayed in this process that many times: CPU, wall and figures of each call
///   invariants [turns] [workers] the built-in player's headless rounds, classic and league patterns alternating,
///                               checked every physics step until that many turns have been played
///   shot SCENE PATH [WxH] [s] [fa|en]  a screenshot of one of the round's screens in the window
///   levels SCENE PATH [WxH] [s] a screenshot of the levels map or its level card, the profile set up for it
///   menu-shot SCENE PATH [WxH] [s] a screenshot of the main menu over its background in the window
///   settings-shot SCENE PATH [WxH] [s] a screenshot of the settings card, the rating request or the pause
///   shop-shot SCENE PATH [WxH] [s] [fa|en]  a screenshot of the shop, the offer or the heart purchase, an offer running
///   profile-shot SCENE PATH [WxH] [s] a screenshot of the profile popup or another player's card
///   offers [days]               the offer schedule over that many days of a controlled clock, against its rules
///   league-shot SCENE PATH [WxH] [s] a screenshot of the league list, a league's card or its medals, against our server
///   social-shot friends|board PATH [WxH] [s] [fa|en]  the friends list or a league's board against a seeded server
///   console-shot console|console-folded PATH [WxH] [s]  the developer console over the menu after a few commands
///   spin-shot SCENE PATH [WxH] [s] a screenshot of the lucky spin opened from the menu, idle, turning or paying
///   gallery-shot SCENE PATH [WxH] [s] [fa|en]  the loading cover, the quit question, a video advert or a booster effect
///   gallery OUT_DIR [fa|en|both] [--jobs N] [--only NAME,...]  every screen through the commands above, a contact
///                               sheet per language (OUT_DIR/sheet-LANG.png) and its manifest (sheet-LANG.json)
///   lists [runs] [frames]      frame cost of the 40-level map and a 100-row board while scrolling, optimiser on and off
///   list-window levels|board on|off [s]  frames a second in the window while that list scrolls
///   list-shot levels|board PATH [s]  a screenshot of that list part of the way through its sweep
///   spin-odds [spins] [seed] [workers]  the lucky spin's prizes over many headless spins against their odds
///   soak [--minutes M] OUT_DIR [WxH]  story, classic and league rounds in the window against the embedded server for
///                               M minutes (30 by default): a CSV of figures each minute, the data folder checked at the end
///   mix [JOURNAL] [--turns N] [--seed S] [--out DIR]  a recorded round's sound mixed offline at 1x and 8x: peak, RMS and
///                               clipped samples after the limiter and before it, with the voice caps and without
///   mix-events [--out DIR]      every event with a sound set off in turn in a headless game mixed offline: the mix
///                               measured, and any shipped sound never heard named
///   startup [runs] [WxH] [Tiko.Desktop.dll] [-- options]  process start to the menu's first frame, cold and warm,
///                               against a bare Raylib window of the same size
///   shaping [passes]           time and allocation of shaping every line of the Persian string table
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        string mode = args.Length > 0 ? args[0] : "";
        var rest = args.Skip(1).ToArray();
        switch (mode)
        {
            case "round":
                // On a shared machine other work slows some runs down; --repeat keeps the quickest of R runs of each N.
                int repeat = 1, at = Array.IndexOf(rest, "--repeat");
                if (at >= 0)
                {
                    repeat = Math.Max(1, int.Parse(rest[at + 1]));
                    rest = rest.Where((_, i) => i != at && i != at + 1).ToArray();
                }
                int speed = 1, sp = Array.IndexOf(rest, "--speed");
                if (sp >= 0)
                {
                    speed = Math.Clamp(int.Parse(rest[sp + 1]), 1, 8);
                    rest = rest.Where((_, i) => i != sp && i != sp + 1).ToArray();
                }
                return RoundBench.Run(rest.Length > 0 ? rest.Select(int.Parse).ToArray() : new[] { 100, 500, 1000 }, repeat, speed);
            case "round-one": return RoundBench.One(int.Parse(rest[0]), rest.Length > 1 ? int.Parse(rest[1]) : 1);
            case "window": return RoundBench.Window(rest.Length > 0 ? int.Parse(rest[0]) : 500, rest.Length > 1 ? float.Parse(rest[1]) : 10,
                rest.Length > 2 ? int.Parse(rest[2]) : 1);
            case "window-bare": return BareSprites.Run(int.Parse(rest[0]), float.Parse(rest[1]));
            case "journal-run": return ReplayMeasures.Run(rest);
            case "replay-identity": return ReplayMeasures.Identity(rest.Length > 0 ? int.Parse(rest[0]) : 50, rest.Length > 1 ? int.Parse(rest[1]) : 6,
                rest.Length > 2 ? int.Parse(rest[2]) : 40);
            case "replay-kills": return ReplayMeasures.Kills(rest.Length > 0 ? int.Parse(rest[0]) : 100, rest.Length > 1 ? int.Parse(rest[1]) : 6,
                rest.Length > 2 ? int.Parse(rest[2]) : 40);
            case "replay-here": return ReplayMeasures.Here(rest[0], rest.Length > 1 ? int.Parse(rest[1]) : 3);
            case "spend-kills": return KillFuzz.SpendKills(rest.Length > 0 ? int.Parse(rest[0]) : 50, rest.Length > 1 ? int.Parse(rest[1]) : 4,
                rest.Length > 2 ? int.Parse(rest[2]) : 60);
            case "first-start": return KillFuzz.FirstStart(rest.Length > 0 ? int.Parse(rest[0]) : 10, rest.Length > 1 ? int.Parse(rest[1]) : 4);
            case "journal-fuzz": return KillFuzz.Fuzz(rest.Length > 0 ? int.Parse(rest[0]) : 1);
            case "long-replay": return KillFuzz.LongReplay(rest.Length > 0 ? int.Parse(rest[0]) : 6, rest.Length > 1 ? int.Parse(rest[1]) : 400);
            case "profile-of": return KillFuzz.ProfileOf(rest[0]);
            case "long-run": return KillFuzz.LongRun(int.Parse(rest[0]), int.Parse(rest[1]), int.Parse(rest[2]), rest[3]);
            case "window-journal-run": return WindowJournals.Run(rest);
            case "window-identity": return WindowJournals.Identity(rest.Length > 0 ? int.Parse(rest[0]) : 50, rest.Length > 1 ? int.Parse(rest[1]) : 6,
                rest.Length > 2 ? int.Parse(rest[2]) : 12);
            case "window-kills": return WindowJournals.Kills(rest.Length > 0 ? int.Parse(rest[0]) : 100, rest.Length > 1 ? int.Parse(rest[1]) : 6,
                rest.Length > 2 ? int.Parse(rest[2]) : 12, rest.Length > 3 ? double.Parse(rest[3]) : 30);
            case "replay-cost": return ReplayMeasures.Cost(rest.Length > 0 ? int.Parse(rest[0]) : 10, rest.Length > 1 ? int.Parse(rest[1]) : 40,
                rest.Length > 2 ? rest[2] : null);
            case "invariants": return Invariants.Run(rest.Length > 0 ? int.Parse(rest[0]) : 10_000, rest.Length > 1 ? int.Parse(rest[1]) : Environment.ProcessorCount);
            case "invariants-run": return Invariants.One(int.Parse(rest[0]), rest[1], int.Parse(rest[2]));
            case "shot":
                var size = (rest.Length > 2 ? rest[2] : "540x960").Split('x').Select(int.Parse).ToArray();
                return Shots.Run(rest[0], rest[1], size[0], size[1], rest.Length > 3 ? float.Parse(rest[3]) : 3, rest.Length > 4 ? rest[4] : null);
            case "levels":
                var mapSize = (rest.Length > 2 ? rest[2] : "540x960").Split('x').Select(int.Parse).ToArray();
                return LevelShots.Run(rest[0], rest[1], mapSize[0], mapSize[1], rest.Length > 3 ? float.Parse(rest[3]) : 3);
            case "menu-shot":
                var menuSize = (rest.Length > 2 ? rest[2] : "540x960").Split('x').Select(int.Parse).ToArray();
                return MenuShots.Run(rest[0], rest[1], menuSize[0], menuSize[1], rest.Length > 3 ? float.Parse(rest[3]) : 4);
            case "settings-shot":
                var settingsSize = (rest.Length > 2 ? rest[2] : "540x960").Split('x').Select(int.Parse).ToArray();
                return SettingsShots.Run(rest[0], rest[1], settingsSize[0], settingsSize[1], rest.Length > 3 ? float.Parse(rest[3]) : 4);
            case "shop-shot":
                var shopSize = (rest.Length > 2 ? rest[2] : "540x960").Split('x').Select(int.Parse).ToArray();
                return ShopShots.Run(rest[0], rest[1], shopSize[0], shopSize[1], rest.Length > 3 ? float.Parse(rest[3]) : 4, rest.Length > 4 ? rest[4] : null);
            case "league-shot":
                var leagueSize = (rest.Length > 2 ? rest[2] : "540x960").Split('x').Select(int.Parse).ToArray();
                return LeagueShots.Run(rest[0], rest[1], leagueSize[0], leagueSize[1], rest.Length > 3 ? float.Parse(rest[3]) : 6);
            case "social-shot":
                var socialSize = (rest.Length > 2 ? rest[2] : "540x960").Split('x').Select(int.Parse).ToArray();
                return SocialShots.Run(rest[0], rest[1], socialSize[0], socialSize[1], rest.Length > 3 ? float.Parse(rest[3]) : 5, rest.Length > 4 ? rest[4] : null);
            case "profile-shot":
                var profileSize = (rest.Length > 2 ? rest[2] : "540x960").Split('x').Select(int.Parse).ToArray();
                return ProfileShots.Run(rest[0], rest[1], profileSize[0], profileSize[1], rest.Length > 3 ? float.Parse(rest[3]) : 4);
            case "console-shot":
                var consoleSize = (rest.Length > 2 ? rest[2] : "540x960").Split('x').Select(int.Parse).ToArray();
                return ConsoleShots.Run(rest[0], rest[1], consoleSize[0], consoleSize[1], rest.Length > 3 ? float.Parse(rest[3]) : 8);
            case "gallery-shot":
                var gallerySize = (rest.Length > 2 ? rest[2] : "540x960").Split('x').Select(int.Parse).ToArray();
                return GalleryShots.Run(rest[0], rest[1], gallerySize[0], gallerySize[1], rest.Length > 3 ? float.Parse(rest[3]) : 4, rest.Length > 4 ? rest[4] : null);
            case "gallery": return Gallery.Run(rest);
            case "offers": return OfferSchedule.Run(rest.Length > 0 ? int.Parse(rest[0]) : 30);
            case "spin-shot":
                var spinSize = (rest.Length > 2 ? rest[2] : "540x960").Split('x').Select(int.Parse).ToArray();
                return SpinShots.Run(rest[0], rest[1], spinSize[0], spinSize[1], rest.Length > 3 ? float.Parse(rest[3]) : 6);
            case "spin-odds":
                return SpinOdds.Run(rest.Length > 0 ? int.Parse(rest[0]) : 100_000, rest.Length > 1 ? int.Parse(rest[1]) : 729,
                    rest.Length > 2 ? int.Parse(rest[2]) : Math.Min(8, Environment.ProcessorCount));
            case "spin-odds-run": return SpinOdds.One(int.Parse(rest[0]), int.Parse(rest[1]));
            case "lists": return ListBench.Run(rest.Length > 0 ? int.Parse(rest[0]) : 5, rest.Length > 1 ? int.Parse(rest[1]) : 600);
            case "list-one": return ListBench.One(rest[0], rest[1] == "on", int.Parse(rest[2]));
            case "list-window": return ListBench.Window(rest[0], rest[1] == "on", rest.Length > 2 ? float.Parse(rest[2]) : 8);
            case "soak": return Soak.Run(rest);
            case "startup": return StartupBench.Run(rest);
            case "shaping": return ShapingBench.Run(rest.Length > 0 ? int.Parse(rest[0]) : 50);
            case "menu-memory": return MenuMemory.Run(rest);
            case "bare-window": return StartupBench.BareWindow(int.Parse(rest[0]), int.Parse(rest[1]));
            case "mix": return MixBench.Run(rest);
            case "mix-events": return MixEvents.Run(rest);
            case "list-shot": return ListBench.Window(rest[0], true, rest.Length > 2 ? float.Parse(rest[2]) : 6, rest[1]);
            default:
                Console.Error.WriteLine("usage: RoundBench round [--repeat R] [--speed S] [N ...] | window [N] [seconds] [speed] | invariants [turns] [workers] | replay-identity | replay-kills | replay-cost");
                return 2;
        }
    }

    /// <summary>Runs this program again with other arguments and returns its standard output lines.</summary>
    public static List<string> Child(params string[] args) => Headless.RunChild(args);

    public static string Json(object value) => JsonSerializer.Serialize(value);
}
