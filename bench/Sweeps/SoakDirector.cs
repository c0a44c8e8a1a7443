using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using Nimbra.Manager;
using Tiko.Autoplay;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Replay;
using Tiko.Shell;

namespace Tiko.Bench;

/// <summary>
/// Runs the soak from inside the window's loop: puts a built-in player on the next mode (story, classic, league in
/// turn), and when that player's round is over takes it away and walks home with the back key and the popups'
/// own buttons, as a player leaving would. Samples the figures once a minute and closes the window when time is up.
/// </summary>
sealed class SoakDirector : Base
{
    public static readonly string[] Modes = { "story", "classic", "league" };
    /// <summary>Classic and league rounds end after this many turns, so each takes a few minutes at most.</summary>
    const int TurnsPerRound = 25;
    /// <summary>Frames a screen or popup is left to slide in before the next press.</summary>
    const int SettleFrames = 40;
    /// <summary>A round not over after this long, or a way home not found, is logged and cut short.</summary>
    const double StuckSeconds = 600, HomeSeconds = 90;

    public double seconds;
    public SoakSampler sampler = null!;
    public readonly Dictionary<string, int> Rounds = Modes.ToDictionary(m => m, _ => 0);

    AutoPlayer? player;
    int segment;
    bool goingHome, done;
    int quietFrames;
    double nextSample = 60;
    readonly Stopwatch wall = new();
    readonly Stopwatch phase = new();
    readonly Queue<InputEvent> script = new();

    string Mode => Modes[segment % Modes.Length];

    protected override void Start()
    {
        AutoPlayer.RunFinished += OnRun;
        AutoPlayer.LevelRoundFinished += OnLevel;
        wall.Start();
        sampler.Begin();
    }

    protected override void OnDestroy()
    {
        AutoPlayer.RunFinished -= OnRun;
        AutoPlayer.LevelRoundFinished -= OnLevel;
    }

    void OnRun(RunReport report) => RoundOver();

    void OnLevel(AutoPlayer.LevelRound round) => RoundOver();

    /// <summary>The player's round ended (a story level, a lost or cut-short run, or a run it could not play): home, then the next mode.</summary>
    void RoundOver()
    {
        if (player == null) return;
        Rounds[Mode]++;
        // Disabled at once: the player queues its next press in the same update that reports.
        player.Enabled = false;
        player.Node.Destroy();
        player = null;
        segment++;
        goingHome = true;
        quietFrames = 0;
        phase.Restart();
    }

    protected override void Update()
    {
        if (done) return;
        if (script.Count > 0) Runtime.Input.Post(script.Dequeue());
        double t = wall.Elapsed.TotalSeconds;
        if (t >= nextSample)
        {
            sampler.Sample(t, Mode, Rounds.Values.Sum());
            nextSample += 60;
        }
        if (t >= seconds)
        {
            done = true;
            Log.Info($"soak: {seconds / 60:0.#} minutes are up; the window closes");
            Platform.RequestQuit();
            return;
        }

        var game = Game.Instance;
        if (game.CurrentPopup is Popup_Loading || script.Count > 0) return;
        if (goingHome)
        {
            GoHome(game);
            return;
        }
        if (player == null)
        {
            if (game.CurrentState is State_Main && game.CurrentPopup == null) Install();
            return;
        }
        if (phase.Elapsed.TotalSeconds > StuckSeconds)
        {
            Log.Error($"soak: the {Mode} player's round did not end in {StuckSeconds / 60:0} minutes");
            RoundOver();
        }
    }

    void Install()
    {
        // The soak is about time, not the economy: every round starts with the hearts to play it.
        if (Profile.Hearts < GlobalConfig.ProfilePreset.hearts) Profile.Hearts = GlobalConfig.ProfilePreset.hearts;
        string mode = Mode;
        player = AutoPlayer.Install(Runtime, mode, mode == "story" ? null : TurnsPerRound, segment + 1, headless: false);
        Log.Info($"soak: round {Rounds.Values.Sum() + 1}, {mode}");
        phase.Restart();
    }

    /// <summary>One step towards the main menu each time the screen has settled.</summary>
    void GoHome(GameManager game)
    {
        if (++quietFrames < SettleFrames) return;
        quietFrames = 0;
        var popup = game.CurrentPopup;
        if (popup == null && game.CurrentState is State_Main)
        {
            goingHome = false;
            return;
        }
        if (phase.Elapsed.TotalSeconds > HomeSeconds)
        {
            Log.Error($"soak: no way home from {game.CurrentState?.GetType().Name} under {popup?.GetType().Name ?? "no popup"}");
            game.ClosePopup(true);
            game.OpenState<State_Main>(resetStack: true);
            phase.Restart();
            return;
        }
        switch (popup)
        {
            // On the menu a question is the quit question: the answer is no.
            case Popup_Confirm when game.CurrentState is State_Main:
                PressBack();
                break;
            case Popup_Confirm confirm:
                Click(confirm.okButton);
                break;
            case Popup_PreLose pre when pre.homeContent is { ActiveSelf: true }:
                Click(pre.homeButton);
                break;
            case Popup_Lose { counted: false }:
            case Popup_Rewards { Counted: false }:
                break;
            default:
                PressBack();
                break;
        }
    }

    void PressBack()
    {
        script.Enqueue(InputEvent.KeyDown(Key.Escape));
        script.Enqueue(InputEvent.KeyUp(Key.Escape));
    }

    void Click(Component? button)
    {
        if (button?.NodeOrNull?.GetComponent<LayoutRect>() is not { } rect)
        {
            PressBack();
            return;
        }
        Vector2 at = rect.ScreenRect.Center;
        script.Enqueue(InputEvent.Down(at));
        script.Enqueue(InputEvent.Up(at));
    }
}
