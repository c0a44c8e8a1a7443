using Engine.Input;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Text;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Replay;

namespace Tiko.League;

/// <summary>
/// The bar under a watched run: back, pause, the speed (1x to 8x, kept across turns), a progress bar that seeks
/// (let go of it and the run replays flat out to there), the turn and the score. Space pauses, F steps the speed.
/// </summary>
public sealed class UiRunWatch : Base
{
    public const Key PauseKey = Key.Space;

    public Button? backButton;
    public Button? pauseButton;
    /// <summary>Shown while the run plays (press to pause) and while it is held (press to play).</summary>
    public Engine.Core.Node? pauseLook, playLook;
    public Button? speedButton;
    public Label? speedCaption;
    public Slider? progress;
    public Label? heading;
    public Label? turnLabel;
    public Label? scoreLabel;

    float? wanted;
    (int Tick, bool Pause)? seeking;
    int shownTurn = -1, shownScore = -1, shownSpeed = -1;
    bool shownHeld, shownOver, shown;

    /// <summary>True while a seek replays flat out.</summary>
    public bool Seeking => seeking != null;

    protected override void Awake()
    {
        backButton?.OnClick.AddListener(RunWatch.Leave);
        pauseButton?.OnClick.AddListener(TogglePause);
        speedButton?.OnClick.AddListener(StepSpeed);
        // Only the player's own moves seek; the bar following the run sets its value without a word.
        progress?.OnValueChanged.AddListener(v => wanted = v);
        if (RunWatch.Current is { } run)
            heading?.SetTextAndWrap(LocalizationService.Format(RunWatch.WatchingText, run.Nickname), autoRtl: true, LocalizationService.IsPersian);
    }

    public void TogglePause()
    {
        if (Seeking) return;
        RoundJournal.Hold(!RoundJournal.Held);
    }

    public void StepSpeed()
    {
        int at = Array.IndexOf(RunWatch.Speeds, RunWatch.Speed);
        RunWatch.Speed = RunWatch.Speeds[(at + 1) % RunWatch.Speeds.Length];
    }

    /// <summary>Seeks to a place on the bar, 0 the start and 1 the end of the run.</summary>
    public void Seek(float fraction)
    {
        wanted = null;
        var run = RunWatch.Current;
        if (run == null) return;
        RunWatch.SeekTo(fraction >= 0.999f ? int.MaxValue : (int)(Math.Clamp(fraction, 0, 1) * run.LastTick));
    }

    /// <summary>Runs the round flat out to <paramref name="tick"/>, drawing now and then; held there when <paramref name="pause"/>.</summary>
    internal void CatchUp(int tick, bool pause)
    {
        var screen = State_Playing.Current;
        seeking = (tick, pause);
        Runtime.CatchingUp = () => State_Playing.Current == screen && screen != null && !RoundReplay.Finished && !RoundJournal.NeverCameToRest
                                   && RoundJournal.Tick < tick;
    }

    protected override void Update()
    {
        if (RunWatch.PendingSeek is { } pending && RoundJournal.Replaying)
        {
            // The reopened run catches up to where the seek went back to.
            RunWatch.PendingSeek = null;
            CatchUp(pending.Tick, pending.Paused);
        }
        if (seeking is { } s && Runtime.CatchingUp == null)
        {
            seeking = null;
            if (s.Pause) RoundJournal.Hold(true);
        }
        if (!Seeking) Runtime.Speed = RunWatch.Speed;
        if (EventSystem.Current?.IsEditingText != true)
        {
            if (Runtime.Input.WasPressed(PauseKey)) TogglePause();
            if (Runtime.Input.WasPressed(SpeedControl.Shortcut)) StepSpeed();
        }
        // A move of the bar seeks once the pointer lets go of it.
        if (wanted is { } w && !Runtime.Input.PointerHeld) Seek(w);
    }

    protected override void LateUpdate()
    {
        if (RunWatch.Current is not { } run) return;
        bool over = RoundReplay.Finished;
        if (progress != null && wanted == null)
            progress.SetValueWithoutNotify(over ? 1 : Math.Clamp((float)RoundJournal.Tick / run.LastTick, 0, 1));
        // A seek runs thousands of ticks a frame: the captions are written once it is there.
        if (Seeking) return;
        int turn = PlayModel.result.totalTurn, score = PlayModel.GetScore();
        bool held = RoundJournal.Held;
        if (shown && turn == shownTurn && score == shownScore && held == shownHeld && over == shownOver && RunWatch.Speed == shownSpeed) return;
        (shown, shownTurn, shownScore, shownHeld, shownOver, shownSpeed) = (true, turn, score, held, over, RunWatch.Speed);
        bool persian = LocalizationService.IsPersian;
        turnLabel?.SetTextAndWrap(LocalizationService.Format(RunWatch.TurnText, Digits.Of(turn), Digits.Of(run.Turns)),
            false, persian);
        scoreLabel?.SetTextAndWrap(LocalizationService.Format(over ? RunWatch.OverText : RunWatch.ScoreText, Digits.Of(score)), false, persian);
        speedCaption?.SetTextAndWrap("×" + Digits.Of(RunWatch.Speed), false, persian);
        pauseLook?.SetActive(!held);
        playLook?.SetActive(held);
    }
}
