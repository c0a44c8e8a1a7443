using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Graphics;
using Engine.Input;
using Engine.Platform;
using Engine.Randomness;
using Engine.UI;
using Nimbra.Manager;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Gameplay;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Replay;
using Tiko.Shell;
using Tiko.Story;

namespace Tiko.Autoplay;

/// <summary>
/// The built-in player: it starts a classic run from the main menu (or walks the story, level after level),
/// aims and shoots by posting pointer events on the same queue as the window's (one a tick), ends a turn that drags on, uses a booster or gives up on the
/// pre-lose popup, and after a loss replays (in the window) or reports the run as one JSON line and quits
/// (headless). Deterministic for a seed.
/// </summary>
public sealed partial class AutoPlayer : Base
{
    public const float TurnLimitSeconds = 15f;
    /// <summary>Frames a popup is left to slide in before the player presses anything on it.</summary>
    const int PopupSettleFrames = 40;

    public string mode = "classic";
    public int? turnLimit;
    public int seed;
    public bool headless;
    /// <summary>Frames held between the press and the release of a shot (the window shows the aim meanwhile).</summary>
    public int holdFrames = 3;
    /// <summary>Watch every round with a <see cref="PlayProbe"/> (the invariants measurement).</summary>
    public bool probe;
    /// <summary>Say in the report which turn the first round went on from (a continue), 0 for a new round.</summary>
    public bool reportResume;
    int? resumedFrom;
    /// <summary>Changes a round's level right after the rules prepared it (the measurement plays league patterns too).</summary>
    public Action<LevelModel>? prepare;

    /// <summary>What to post, one entry a tick (null: a tick of holding still).</summary>
    readonly Queue<InputEvent?> script = new();
    bool held;
    AimPlanner? planner;
    int runStartFrame = -1;
    readonly Stopwatch watch = new();
    float turnTime;
    float nextPress = TurnLimitSeconds;
    GameState? lastPopup;
    int popupFrames;
    bool playing;
    bool finished;
    int runs;
    State_Playing? lastScreen;

    /// <summary>The last report line (also printed when headless).</summary>
    public static string? LastReport { get; private set; }

    /// <summary>What the probe saw in the last round, when probing.</summary>
    public static PlayProbe.Figures? LastFigures { get; private set; }

    /// <summary>Raised with every finished run's figures.</summary>
    public static event Action<RunReport>? RunFinished;

    [ProcessReset]
    static void ResetState()
    {
        (LastReport, LastFigures) = (null, null);
        RunFinished = null;
        LevelRoundFinished = null;
    }

    /// <summary>The player the command line asks for (--autoplay, or a headless --continue), installed after the boot; null if none.</summary>
    public static AutoPlayer? Install(Runtime runtime, LaunchOptions options)
    {
        // A headless continue goes on with the built-in player.
        if ((options.Autoplay ?? (options.Continue ? "classic" : null)) is not { } mode) return null;
        var player = Install(runtime, mode, options.Turns, options.Seed, options.Headless);
        player.reportResume = options.Continue;
        player.friend = options.Friend;
        player.buyBall = options.BuyBall;
        player.device = options.AutoplayDevice;
        return player;
    }

    public static AutoPlayer Install(Runtime runtime, string mode, int? turns, int? seed, bool headless)
    {
        var node = new Node("AutoPlayer");
        runtime.Scene.Add(node);
        node.KeepAcrossLoads();
        // In the window the aim is held for a moment, so the preview can be seen.
        return node.AddComponent(new AutoPlayer { mode = mode, turnLimit = turns, seed = seed ?? 1, headless = headless, holdFrames = headless ? 3 : 28 });
    }

    Vector2 pointer;

    void Press(Vector2 at)
    {
        pointer = at;
        script.Enqueue(InputEvent.Down(at));
    }

    void Move(Vector2 to)
    {
        pointer = to;
        script.Enqueue(InputEvent.Move(to));
    }

    void Release() => script.Enqueue(InputEvent.Up(pointer));

    /// <summary>Posts the next scripted event; the tick after this one takes it, as it takes the window's.</summary>
    void PostNext()
    {
        if (finished || script.Count == 0) return;
        if (script.Dequeue() is not { } e) return;
        if (e.Kind == InputEventKind.PointerDown) held = true;
        if (e.Kind == InputEventKind.PointerUp) held = false;
        CountInput(e);
        Runtime.Input.Post(e);
    }

    void Click(Vector2 at)
    {
        Press(at);
        Release();
    }

    void ClickButton(Component? button) => PressControl(button);

    protected override void Update()
    {
        // An unfinished round being rebuilt is not played until it waits for a shot.
        if (RoundJournal.Resuming) return;
        PostNext();
        if (finished || script.Count > 0 || held) return;
        if (WalkFocus()) return;
        var game = Game.Instance;
        var popup = game.CurrentPopup;
        if (popup != lastPopup)
        {
            lastPopup = popup;
            popupFrames = 0;
        }
        else popupFrames++;

        if (popup is Popup_Loading) return;
        if (RoundResume.Pending)
        {
            // The question whether to go on with an unfinished round: yes.
            if (popup is Popup_Confirm question && popupFrames >= PopupSettleFrames) Answer(question);
            return;
        }
        var playingScreen = State_Playing.Current;
        WatchStoryRound(playingScreen);
        if (IsStory && playingScreen == null)
        {
            NavigateStory(game, popup);
            return;
        }
        if (IsDaily && playingScreen == null)
        {
            NavigateDaily(game, popup);
            return;
        }
        if (IsLeague && playingScreen == null)
        {
            NavigateLeague(game, popup);
            return;
        }
        if (playing && playingScreen == null && game.CurrentState is State_Main && popup == null)
        {
            Finish("lost");
            return;
        }
        if (playingScreen == null)
        {
            // The menu may greet the player first (thanks for an update, its reward): answered like any popup.
            if (popup != null && popupFrames >= PopupSettleFrames) Answer(popup);
            else if (game.CurrentState is State_Main && popup == null) StartRun();
            return;
        }
        if (playingScreen != lastScreen)
        {
            // A new round: the first one, or a replay the lose popup started.
            lastScreen = playingScreen;
            Begin();
            if (probe) playingScreen.Node.AddChild("Probe").AddComponent<PlayProbe>();
        }
        if (popup != null)
        {
            if (popupFrames >= PopupSettleFrames) Answer(popup);
            return;
        }
        if (playingScreen.tutorial is { Visible: true } tutorial)
        {
            if (popupFrames % 20 == 19) ClickButton(tutorial.backButton);
            return;
        }
        Play(playingScreen);
    }

    int TurnsSoFar => PlayModel.result.totalTurn + (IsStory ? storyTurns : 0);

    void StartRun()
    {
        if (mode != "classic")
        {
            // The story is walked from the menus, never started here.
            Log.Error($"the built-in player cannot play {mode} yet");
            Finish("unsupported");
            return;
        }
        // The run's draws start from the seed whatever the menus drew before.
        Rng.Shared.Seed(seed + runs);
        planner = new AimPlanner(seed + runs);
        // The profile service starts its session here if start-up has not yet (it is idempotent).
        Profile.Init();
        if (!ClassicLogics.SetPlayModel())
        {
            Log.Warning("the built-in player has no heart to play with");
            Finish("no-heart");
            return;
        }
        prepare?.Invoke(PlayModel.level);
        UIBackground.Hide();
        Game.Instance.OpenState<State_Playing>(resetStack: false);
    }

    void Begin()
    {
        // A round opened by someone else (a replay, a test) is played with the seed as well.
        planner ??= new AimPlanner(seed + runs);
        playing = true;
        resumedFrom ??= RoundJournal.ResumedFromTurn;
        runStartFrame = Runtime.Clock.FrameCount;
        watch.Restart();
        turnTime = 0;
    }

    void Play(State_Playing screen)
    {
        var controller = screen.Node.GetComponentInChildren<PlayerController>();
        var manager = screen.Node.GetComponentInChildren<BallManager>();
        if (controller == null || manager == null) return;
        if (turnLimit is { } limit && TurnsSoFar >= limit && !manager.turnStarted)
        {
            if (IsLeague || IsDaily) GiveUp(screen);
            else Finish("turns");
            return;
        }
        if (manager.turnStarted || controller.isShooting)
        {
            turnTime += Runtime.Clock.DeltaTime;
            // Once past the limit the button is pressed, and again every few seconds: each press sends the balls
            // down on a new slant, which frees one that bounces straight up and down.
            if (turnTime > nextPress && screen.endTurnButton is { } end && end.Node.ActiveInHierarchy)
            {
                nextPress = turnTime + 3;
                PlayProbe.Current?.NoteEndTurnPress();
                ClickButton(end);
            }
            else if (turnTime > TurnLimitSeconds * 8)
            {
                Log.Error("a turn did not end after the end-turn button");
                Finish("stuck");
            }
            return;
        }
        turnTime = 0;
        nextPress = TurnLimitSeconds;
        if (BlockManager.IsSettling || BallManager.IsGliding || BlockManager.blocks.Count == 0) return;
        if (Camera.Main is not { } camera || planner == null) return;

        var spawn = new Vector2(BallManager.SpawnPoint.X, BallManager.SpawnPoint.Y);
        var dir = planner.Choose(Runtime.Physics, spawn, controller.ballRadius);
        if (dir is not { } d) return;
        if (!UsesPointer)
        {
            ShootWithKeys(controller, d);
            return;
        }
        var target = AimPoint(spawn, d);
        var screenTarget = camera.WorldToScreen(target);
        Press(screenTarget);
        for (int i = 0; i < holdFrames; i++) Move(screenTarget);
        Release();
    }

    /// <summary>A point along the aim that lies inside the field, at least a couple of units from the launch point.</summary>
    static Vector2 AimPoint(Vector2 from, Vector2 dir)
    {
        float t = 4;
        if (dir.X > 1e-4f) t = MathF.Min(t, (3.3f - from.X) / dir.X);
        if (dir.X < -1e-4f) t = MathF.Min(t, (-3.3f - from.X) / dir.X);
        t = MathF.Max(t, 1.2f);
        return from + dir * t;
    }

    void Answer(GameState popup)
    {
        switch (popup)
        {
            case Popup_PreLose pre:
                var choice = Profile.Bombs > 0 ? pre.bombButton : Profile.Missiles > 0 ? pre.missleButton : Profile.Hammers > 0 ? pre.hammerButton : null;
                if (choice != null) ClickButton(choice);
                else if (pre.homeContent is { ActiveSelf: true }) ClickButton(pre.homeButton);
                else PressBack(pre);
                popupFrames = 0;
                break;
            case Popup_Confirm confirm:
                ClickButton(confirm.okButton);
                popupFrames = 0;
                break;
            case Popup_Lose lose:
                if (headless)
                {
                    if (LeagueScoreInFlight) return;
                    Finish("lost");
                    return;
                }
                if (!lose.counted) return;
                Report("lost");
                ClickButton(lose.replayButton);
                popupFrames = 0;
                break;
            case Popup_Rewards rewards:
                // A closed chest opens at the first press; then the amounts count up before the window closes.
                if (!rewards.Counted && rewards.chest is not { IsOpened: false }) return;
                PressBack(rewards);
                popupFrames = 0;
                break;
            case Popup_Effects:
                break;
            case Popup_LevelInfo or Popup_Cinematic or Popup_Win:
                AnswerStory(popup);
                break;
            default:
                if (popupFrames > PopupSettleFrames * 3) PressBack(popup);
                break;
        }
    }

    RunReport Report(string outcome)
    {
        var r = PlayModel.result;
        var report = IsStory
            ? StoryReport(outcome)
            : new RunReport(mode, r.totalTurn, r.totalBalls, r.totalBlocks, PlayModel.GetScore(), outcome,
                runStartFrame < 0 ? 0 : Runtime.Clock.FrameCount - runStartFrame, watch.ElapsedMilliseconds,
                ResumedFromTurn: reportResume ? resumedFrom ?? 0 : null, Extra: IsLeague ? LeagueExtra() : IsDaily ? DailyExtra() : null);
        if (!UsesPointer) report = report with { Extra = report.Extra + Inputs.Json };
        LastReport = report.ToJson();
        LastFigures = PlayProbe.Current?.Close();
        runs++;
        RunFinished?.Invoke(report);
        Log.Info("autoplay: " + LastReport);
        playing = false;
        return report;
    }

    void Finish(string outcome)
    {
        if (!headless && outcome == "lost")
        {
            Report(outcome);
            return;
        }
        finished = true;
        var report = Report(outcome);
        if (headless)
        {
            Console.Out.WriteLine(report.ToJson());
            Console.Out.Flush();
            Platform.Services.Quit();
        }
    }
}
