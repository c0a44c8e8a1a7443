using Engine.Audio;
using Engine.Core;
using Engine.Graphics;
using Engine.Platform;
using Engine.Resources;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Text;
using Tiko.Autoplay;
using Tiko.Content;
using Tiko.Replay;
using Tiko.Sound;

namespace Tiko.Shell;

/// <summary>Where the executable hands over to the game: builds the first scene on a fresh runtime.</summary>
public static class Boot
{
    public static void Start(Runtime runtime)
    {
        var rootCanvas = Scene(runtime);
        // The debug mode creates and removes the developer console; it may already be on from an earlier start.
        GlobalConfig.DeveloperConsoleSwitch = on => Nimbra.Debugging.Console.Enabled = on;
        if (LaunchOptions.Current.Language is { } language) LocalizationService.SetLanguage(language);

        var words = Node.Create("BadWords");
        words.KeepAcrossLoads();
        words.AddComponent(new BadWordsFinder { badWords = Assets.Load<string>(BadWordsFinder.ResourcePath) });

        EventSystem.Ensure(runtime);
        if (GlobalConfig.DebugMode) Nimbra.Debugging.Console.Enabled = true;
        Game.Instance.canvas = rootCanvas;
        ToastLayout.Spawn(rootCanvas);
        GameAudio.Install();
        RoundJournal.RecordPath = LaunchOptions.Current.RecordPath;
        var options = LaunchOptions.Current;
        if (options.ReplayPath is { } replay)
            ReplayPlayer.Install(runtime, replay, options.Headless);
        else RoundResume.Install(runtime, ask: !options.Continue);
        // A headless continue goes on with the built-in player.
        if ((options.Autoplay ?? (options.Continue ? "classic" : null)) is { } mode)
        {
            var player = AutoPlayer.Install(runtime, mode, options.Turns, options.Seed, options.Headless);
            player.reportResume = options.Continue;
            player.friend = options.Friend;
            player.buyBall = options.BuyBall;
        }
    }

    /// <summary>What every start of the game stands on: the loaders, the prefabs, the camera and the root canvas.</summary>
    internal static Canvas Scene(Runtime runtime)
    {
        runtime.MakeCurrent();
        GraphicsAssets.RegisterLoaders();
        Audio.RegisterLoader();
        Layouts.RegisterAll();

        var camera = Node.Create("Main Camera");
        camera.KeepAcrossLoads();
        camera.AddComponent<Camera>();

        var canvas = Node.Create("Canvas");
        canvas.KeepAcrossLoads();
        canvas.AddComponent<LayoutRect>();
        return canvas.AddComponent<Canvas>();
    }
}
