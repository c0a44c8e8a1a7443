/*
 * Captures a table of scenes by starting this same program once per scene and language, then
 * builds a contact sheet for each language. Run picks the languages and scenes from the arguments,
 * and Capture runs the child processes in parallel, each writing its own PNG. The sheets are made
 * only after all captures have ended, from the paths ShotPath gives to both stages. The manifests
 * then show which registered screens appear in no picture. The exit code is 0 when all pictures
 * were made, 1 when any failed and 2 for missing arguments.
 */
using System.Diagnostics;
using System.Text.Json;
using Engine.Resources;

namespace Tiko.Bench;

/// <summary>
/// Every screen and popup in the window, one screenshot command each (run as child processes, each under its own
/// Xvfb when there is no display), laid out on a contact sheet per language with a label under each picture:
/// OUT/sheet-fa.png, OUT/sheet-en.png, and beside each sheet a manifest (OUT/sheet-LANG.json) of the cells, the
/// screens each picture held and where its label was drawn.
/// </summary>
static class Gallery
{
    /// <summary>A cell of the sheet: its label and the screenshot command for a language.</summary>
    sealed record Scene(string Name, string Label, Func<string, string[]> Command);

    /// <summary>
    /// Commands share one layout: command, scene, picture path, size, seconds, and sometimes the
    /// language. The two empty strings are places that Capture fills, so their positions must not
    /// move.
    /// </summary>
    static Scene Shot(string name, string label, string scene, float seconds) =>
        new(name, label, lang => ["shot", scene, "", "", seconds.ToString(), lang]);

    // Commands that take the language as a suffix of the scene name.
    static Scene Suffixed(string name, string label, string command, string scene, float seconds, string suffix = "-en") =>
        new(name, label, lang => [command, lang == "en" ? scene + suffix : scene, "", "", seconds.ToString()]);

    /// <summary>
    /// For commands that take the language as a last argument of its own.
    /// </summary>
    static Scene Trailing(string name, string label, string command, string scene, float seconds) =>
        new(name, label, lang => [command, scene, "", "", seconds.ToString(), lang]);

    /// <summary>
    /// The order here is the order on the sheet. A name is also the picture's file name and what
    /// --only matches, so it must be unique. Labels should stay in printable ASCII, since the sheet
    /// draws anything else as '?'. The suffix must be the one the command parses: the league scenes
    /// split on ':', hence ":en".
    /// </summary>
    static readonly Scene[] Scenes =
    [
        Trailing("loading", "Loading cover", "gallery-shot", "loading", 1.5f),
        Suffixed("menu", "Main menu", "menu-shot", "menu", 4),
        Suffixed("menu-balloon", "Menu greeting", "menu-shot", "menu-balloon", 4),
        Suffixed("menu-refill", "Menu: hearts refilling", "menu-shot", "menu-refill", 4),
        Trailing("confirm", "Confirm: quit?", "gallery-shot", "confirm", 0.8f),
        Trailing("copy-address", "Address to copy", "gallery-shot", "copy-address", 0.8f),
        Trailing("ball-reward", "Rewards: a ball skin", "gallery-shot", "ball-reward", 2.5f),
        Suffixed("map", "Levels map", "levels", "map", 3),
        Suffixed("map-later", "Levels map, third season", "levels", "later", 3),
        Suffixed("level-info", "Level card", "levels", "info", 3),
        Suffixed("mission-info", "Mission level card", "levels", "mission", 3),
        Suffixed("chest", "Season chest", "levels", "chest", 4),
        new("cinematic", "Cinematic", lang => ["shot", lang == "en" ? "cinematic:0:1:en" : "cinematic:0:1", "", "", "1.5"]),
        Shot("first", "First round, aiming hint", "first", 2.5f),
        Shot("flight", "Round: balls in flight", "flight", 0.8f),
        Shot("aim", "Round: aiming", "aim", 1.2f),
        Shot("mission", "Mission heads-up", "mission", 1.2f),
        Shot("bottom", "Round: block at the bottom", "bottom", 1),
        Trailing("effects", "Booster effect", "gallery-shot", "effects", 0.5f),
        Suffixed("pause", "Pause", "settings-shot", "pause", 1.2f),
        Shot("prelose", "Pre-lose", "prelose", 1.2f),
        Shot("chooser", "Boosters between turns", "chooser", 1.2f),
        Shot("lose", "Lose", "lose", 2),
        Shot("win", "Win, three stars", "win", 2.5f),
        Shot("winagain", "Win, level passed before", "winagain", 2.5f),
        Shot("rewards", "Rewards chest", "rewards", 2),
        Trailing("shop", "Shop", "shop-shot", "shop", 1.2f),
        Trailing("shop-gems", "Shop: gem packs", "shop-shot", "shop-gems", 1.2f),
        Trailing("offer", "Special offer", "shop-shot", "offer", 1.2f),
        Trailing("hearts", "Buy hearts", "shop-shot", "hearts", 1.2f),
        Trailing("toast", "Toast", "shop-shot", "toast", 1.2f),
        Trailing("ad-wait", "Video: fetching", "gallery-shot", "ad-wait", 0.8f),
        Trailing("ad", "House advert", "gallery-shot", "ad", 1.5f),
        Suffixed("spin", "Lucky spin", "spin-shot", "spin", 1.5f),
        Suffixed("spin-prize", "Lucky spin prize", "spin-shot", "spin-prize", 2),
        Suffixed("settings", "Settings", "settings-shot", "settings", 1.2f),
        Suffixed("rateus", "Rate us", "settings-shot", "rateus", 1.2f),
        Suffixed("comfort", "Settings: comfort, larger interface", "settings-shot", "comfort", 1.2f),
        Suffixed("focus", "Main menu: keyboard focus", "settings-shot", "focus", 1.2f),
        Suffixed("distinct", "Round: distinct colours, key aim", "settings-shot", "distinct", 1.2f),
        Suffixed("leagues", "League list", "league-shot", "leagues", 6, ":en"),
        Suffixed("league-info", "League card", "league-shot", "league-info", 6, ":en"),
        Suffixed("medals", "Medal table", "league-shot", "medals", 7, ":en"),
        Trailing("board", "Leaderboard", "social-shot", "board", 6),
        Trailing("daily", "Daily challenge", "daily-shot", "daily", 6),
        Trailing("daily-done", "Daily: tries used", "daily-shot", "daily-done", 7),
        Trailing("daily-offline", "Daily: needs the server", "daily-shot", "daily-offline", 2),
        Trailing("watch", "Watching a run", "watch-shot", "watch", 0.5f),
        Trailing("watch-paused", "Watching: paused", "watch-shot", "watch-paused", 0.5f),
        Trailing("watch-end", "Watching: sought to the end", "watch-shot", "watch-end", 0.5f),
        Trailing("friends", "Friends", "social-shot", "friends", 6),
        Trailing("add-friend", "Add friend", "social-shot", "add-friend", 7.5f),
        Suffixed("profile", "Profile", "profile-shot", "profile", 4),
        Suffixed("card", "Another player's card", "profile-shot", "card", 4),
        Suffixed("console", "Developer console", "console-shot", "console", 8),
    ];

    /// <summary>
    /// Twice the 270 by 480 picture on the contact sheet, so shots shrink by half without
    /// distortion.
    /// </summary>
    public const int Width = 540, Height = 960;

    public static int Run(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: Shots gallery OUT_DIR [fa|en|both] [--jobs N] [--only NAME,...]");
            return 2;
        }
        string output = Path.GetFullPath(args[0]);
        // The language may be left out: "out --jobs 4" means both, "out en" means English. A word
        // other than "both" is passed on as the language itself.
        string which = args.Length > 1 && !args[1].StartsWith("--") ? args[1] : "both";
        // Half the processors, held between 1 and 6: 16 give 6, 4 give 2, and a single one gives 1
        // rather than 0.
        int jobs = Option(args, "--jobs") is { } j ? int.Parse(j) : Math.Clamp(Environment.ProcessorCount / 2, 1, 6);
        // Null when the option is absent, which keeps the full table; a name that isn't in the
        // table simply matches nothing.
        var only = Option(args, "--only")?.Split(',').ToHashSet();
        var languages = which == "both" ? new[] { "fa", "en" } : new[] { which };
        var scenes = Scenes.Where(s => only == null || only.Contains(s.Name)).ToArray();

        // One item per language and scene, so with both languages a scene is captured twice.
        var work = languages.SelectMany(lang => scenes.Select(scene => (lang, scene))).ToList();
        // Worker threads add to this list under a lock. It is read without one further down
        // because Parallel.ForEach returns only after the workers are done.
        var failed = new List<string>();
        var watch = Stopwatch.StartNew();
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = jobs }, item =>
        {
            string shot = ShotPath(output, item.lang, item.scene.Name);
            // Capture needs the folder to exist, since it deletes the old picture and later writes
            // the log there.
            Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
            bool ok = false;
            // A loaded machine now and then drops a window; a second try settles it.
            for (int attempt = 0; attempt < 2 && !ok; attempt++) ok = Capture(item.scene.Command(item.lang), shot);
            Console.WriteLine($"{(ok ? "ok  " : "FAIL")} {item.lang} {item.scene.Name}");
            if (!ok) lock (failed) failed.Add($"{item.lang} {item.scene.Name}");
        });

        // From here on this process itself loads parts of the game, so its data folder is first
        // pointed at a fresh temporary path.
        Engine.Storage.DataFolders.Override(Path.Combine(Path.GetTempPath(), "tiko-gallery-" + Guid.NewGuid().ToString("N")));
        Tiko.Shell.Layouts.RegisterAll();
        // Asked for after the layouts are registered; this is the list the pictures are checked
        // against.
        var registered = ShotWindow.ScreenNames();
        foreach (var lang in languages)
        {
            // Failed scenes are included too: their picture file is absent, so they show as a
            // coloured block above their label.
            var cells = scenes.Select(s => new ContactSheet.Cell(s.Name, s.Label, ShotPath(output, lang, s.Name))).ToList();
            var manifest = ContactSheet.Write(cells, Path.Combine(output, $"sheet-{lang}.png"), lang);
            var seen = manifest.SelectMany(c => c.screens).ToHashSet();
            // A screen counts as seen if any picture in this language held it. The result is only
            // printed and doesn't affect the exit code; with --only, screens of the scenes left
            // out are listed too.
            var missing = registered.Where(r => !seen.Contains(r)).ToList();
            if (missing.Count > 0) Console.WriteLine($"{lang}: screens in no picture: {string.Join(", ", missing)}");
        }
        Console.WriteLine($"{work.Count - failed.Count} of {work.Count} pictures in {watch.Elapsed.TotalSeconds:F0} s; sheets in {output}");
        return failed.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// For example OUT/fa/menu.png; the language folder keeps the two pictures of one scene apart.
    /// </summary>
    static string ShotPath(string output, string lang, string name) => Path.Combine(output, lang, name + ".png");

    /// <summary>
    /// Returns the argument after the name, or null when the name is absent or comes last.
    /// </summary>
    static string? Option(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    /// <summary>Runs one screenshot command in its own process; true when the picture was written.</summary>
    static bool Capture(string[] command, string shot)
    {
        // Writing into the array is fine because the scene's command function builds a new one on
        // each call, so retries and parallel captures don't share it.
        command[2] = shot;
        command[3] = $"{Width}x{Height}";
        // Removes the picture of an earlier run, so that the file check at the end can only be met
        // by this one.
        File.Delete(shot);
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        // With a display the program is started directly; without one xvfb-run is started and
        // launches the program on a virtual screen.
        var start = new ProcessStartInfo(display ? Environment.ProcessPath! : "xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The options of xvfb-run must come before the program's path. "-a" makes it look for a
        // free display number, which parallel captures need, and the virtual screen is large
        // enough for the 540 by 960 window.
        if (!display)
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", Environment.ProcessPath! }) start.ArgumentList.Add(a);
        string self = System.Reflection.Assembly.GetEntryAssembly()!.Location;
        // Under the dotnet host the process path is the host, so the assembly has to be its first
        // argument. A program started by its own executable needs no such argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) is "dotnet") start.ArgumentList.Add(self);
        foreach (var a in command) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read from the start, because a child that fills a pipe nobody empties
        // would block and run into the time limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            // Kills the whole tree because under xvfb-run the program is a child of the process
            // started here. This path writes no log, and with the second try a hanging scene can
            // take about 180 seconds.
            process.Kill(entireProcessTree: true);
            return false;
        }
        // Result waits until both streams have ended. The log lies beside the picture, as in
        // menu.png.log, and a second try overwrites that of the first.
        File.WriteAllText(shot + ".log", output.Result + errors.Result);
        // Both are required: an exit code of 0 without a picture counts as a failure, and so does
        // a picture from a process that ended with an error.
        return process.ExitCode == 0 && File.Exists(shot);
    }
}
