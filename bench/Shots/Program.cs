namespace Tiko.Bench;

/// <summary>
/// Screenshots of the game's screens in the window and the gallery of them all (tests/EndToEnd GalleryTests runs the gallery):
///   shot SCENE PATH [WxH] [s] [fa|en]  a screenshot of one of the round's screens in the window
///   levels SCENE PATH [WxH] [s] a screenshot of the levels map or its level card, the profile set up for it
///   menu-shot SCENE PATH [WxH] [s] a screenshot of the main menu over its background in the window
///   settings-shot SCENE PATH [WxH] [s] a screenshot of the settings card, the rating request or the pause
///   shop-shot SCENE PATH [WxH] [s] [fa|en]  a screenshot of the shop, the offer or the heart purchase, an offer running
///   profile-shot SCENE PATH [WxH] [s] a screenshot of the profile popup or another player's card
///   league-shot SCENE PATH [WxH] [s] a screenshot of the league list, a league's card or its medals, against our server
///   social-shot friends|board PATH [WxH] [s] [fa|en]  the friends list or a league's board against a seeded server
///   console-shot console|console-folded PATH [WxH] [s]  the developer console over the menu after a few commands
///   spin-shot SCENE PATH [WxH] [s] a screenshot of the lucky spin opened from the menu, idle, turning or paying
///   gallery-shot SCENE PATH [WxH] [s] [fa|en]  the loading cover, the quit question, a video advert or a booster effect
///   gallery OUT_DIR [fa|en|both] [--jobs N] [--only NAME,...]  every screen through the commands above, a contact
///                               sheet per language (OUT_DIR/sheet-LANG.png) and its manifest (sheet-LANG.json)
///   list-shot levels|board PATH [s]  a screenshot of that list part of the way through its sweep
///   daily-shot daily|daily-done|daily-offline PATH [WxH] [s] [fa|en]  the daily challenge's board, its tries used, or offline
///   watch-shot SCENE PATH [WxH] [s] [fa|en]    a recorded run watched: playing, paused, sought to its end
///   watch-open [TURNS] [TIMES]                 ms from playing a watched run to its first frame, and of a seek to its end
///   prescale-check             a still picture drawn straight and from the window's filtered copy: same pixels
///   journal-run ...            the child that records or replays a journal for the commands above
/// </summary>
static partial class Program
{
    static int Main(string[] args)
    {
        var (mode, rest) = Mode(args);
        switch (mode)
        {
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
            case "daily-shot":
                var dailySize = (rest.Length > 2 ? rest[2] : "540x960").Split('x').Select(int.Parse).ToArray();
                return DailyShots.Run(rest[0], rest[1], dailySize[0], dailySize[1], rest.Length > 3 ? float.Parse(rest[3]) : 6, rest.Length > 4 ? rest[4] : null);
            case "watch-shot":
                var watchSize = (rest.Length > 2 ? rest[2] : "540x960").Split('x').Select(int.Parse).ToArray();
                return WatchShots.Shot(rest[0], rest[1], watchSize[0], watchSize[1], rest.Length > 3 ? float.Parse(rest[3]) : 1, rest.Length > 4 ? rest[4] : null);
            case "watch-open": return WatchShots.Measure(rest.Length > 0 ? int.Parse(rest[0]) : 40, rest.Length > 1 ? int.Parse(rest[1]) : 5);
            case "prescale-check": return PrescaleCheck.Run();
            case "journal-run": return ReplayMeasures.Run(rest);
            case "spin-shot":
                var spinSize = (rest.Length > 2 ? rest[2] : "540x960").Split('x').Select(int.Parse).ToArray();
                return SpinShots.Run(rest[0], rest[1], spinSize[0], spinSize[1], rest.Length > 3 ? float.Parse(rest[3]) : 6);
            case "list-shot": return ListBench.Window(rest[0], true, rest.Length > 2 ? float.Parse(rest[2]) : 6, rest[1]);
            default:
                Console.Error.WriteLine("usage: Shots shot|levels|menu-shot|settings-shot|shop-shot|profile-shot|league-shot|social-shot|console-shot|spin-shot|gallery-shot|daily-shot|watch-shot SCENE PATH [WxH] [s] | list-shot levels|board PATH [s] | gallery OUT_DIR [fa|en|both] | watch-open | prescale-check");
                return 2;
        }
    }
}
