using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Routines;
using Engine.Storage;
using Engine.UI;
using Nimbra.Manager;
using Nimbra.Online;
using Nimbra.Sound;
using Nimbra.UI;
using Tiko.Content;
using Tiko.League;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Replay;
using Tiko.Shell;
using Tiko.Story;

namespace Tiko.Gameplay;

/// <summary>
/// The screen a round is played on, and the root of its playfield: every playfield component addresses its
/// messages here. It dresses itself in the round's theme, swaps the end-turn and ability buttons with the turns,
/// shows the ball count, and after every turn decides whether the round is won, lost or goes on.
/// </summary>
public class State_Playing : GameState, IMessageHandler, IMissionCheck
{
    public SpriteRenderer? backgroundImage;
    public TextRenderer? ballsLabel;
    public Button? abilityButton;
    public Button? endTurnButton;
    public SpeedControl? speedControl;
    public Button? pauseButton;
    public UiTutorial? tutorial;
    public ThemeSounds? sounds;
    /// <summary>The first round's aiming lesson, which never catches the pointer.</summary>
    public AimHint? aimHint;

    bool over;
    int turnsStarted;
    Vector3 cameraHome;
    Camera? camera;

    static State_Playing? current;

    [ProcessReset]
    static void ResetState() => current = null;

    /// <summary>
    /// True while someone watches a recorded run on this screen: the player's controls stay hidden, the mode's
    /// rules never run (a watched run changes nothing of the watcher's) and the field stays when the run ends.
    /// </summary>
    public bool Watched { get; private set; }

    /// <summary>Turns the screen into one that shows a run being watched; the watch's own bar takes the controls' place.</summary>
    public void Watch()
    {
        Watched = true;
        pauseButton?.Node.SetActive(false);
        endTurnButton?.Node.SetActive(false);
        abilityButton?.Node.SetActive(false);
        speedControl?.Node.SetActive(false);
        aimHint?.Stop();
    }

    /// <summary>The open playing screen of the running game, if any (the replay and the watch look for it).</summary>
    public static State_Playing? Current
    {
        get => current is { IsDestroyed: false } c && c.NodeOrNull?.Runtime == Runtime.Current ? c : null;
        private set => current = value;
    }

    protected override void Awake()
    {
        Current = this;
        RoundJournal.Begin(this);
        PlayLayers.Configure(Runtime.Physics);
        // A journal replays with the physics of its version.
        Runtime.Physics.FastBalls = Journal.SweptBalls(RoundJournal.Current?.Start.v ?? Journal.Version);
        endTurnButton?.Node.SetActive(false);
        SetAbilityLook(false);
    }

    protected override void Start()
    {
        camera = Camera.Main;
        if (camera?.NodeOrNull is { } cameraNode)
        {
            cameraHome = cameraNode.LocalPosition;
            cameraNode.LocalPosition = new Vector3(PlayingLayout.CameraCenter, cameraHome.Z);
        }
        StartRoutine(Opening());
    }

    IEnumerator Opening()
    {
        var theme = GlobalFactory.Theme.Select(PlayModel.level.theme);
        sounds = ThemeSounds.Build(Node, theme.sounds);
        if (backgroundImage != null && theme.PlayingBackground is { } picture) backgroundImage.Sprite = picture;

        endTurnButton?.Node.SetActive(false);
        endTurnButton?.OnClick.AddListener(() => RoundJournal.Submit(Journal.Kind.EndTurn));
        pauseButton?.OnClick.AddListener(Pause);
        SetAbilityLook(false);
        abilityButton?.OnClick.AddListener(() => AbilityChoice(displayHomeButton: false));

        UIBackground.Hide();
        UiShowHide.ShowAll(Node);
        AudioManager.SetMusicVolumFactor(0.1f);

        yield return Wait.While(() => Game.Instance.CurrentPopup != null);
        yield return Wait.Seconds(0.5f);
        // A watcher is shown the run, not taught to aim.
        if (Watched) yield break;

        var level = PlayModel.level;
        bool firstLevel = PlayModel.IsLevels && level.season == 0 && level.index == 0;
        // A balloon would take the player's first drag for a tap that closes it: the aiming lesson leaves the
        // pointer alone, on the first round of any mode and on every play of the first level.
        if (aimHint != null && turnsStarted == 0 && !over && (firstLevel || AimHint.IsFirstRound))
        {
            aimHint.Show(111037);
            yield break;
        }
        if (firstLevel)
        {
            ShowHint(0);
            tutorial?.Display(0, false, 111037);
        }
        else if (PlayModel.IsClassic || level.index >= 2)
        {
            ShowHint(2);
            tutorial?.Display(0, true, 111044);
        }
    }

    /// <summary>The first shot ends the lesson; the general hint then shows in its line, once, instead of a balloon later.</summary>
    void FirstShot()
    {
        if (aimHint is not { Teaching: true }) return;
        bool general = !PlayModel.IsLeague && tutorial != null && SettingsStore.Current.GetInt(tutorial.OnceKey(111044)) == 0;
        if (general) SettingsStore.Current.SetInt(tutorial!.OnceKey(111044), 1);
        aimHint.Shot(general ? 111044 : 0);
    }

    /// <summary>
    /// The settings card as the pause: game time stands still behind it (balls in flight, blocks, waits), and the
    /// time scale the round had, a slowed hint's included, comes back when it closes.
    /// </summary>
    void Pause()
    {
        var settings = Game.Instance.OpenPopup<Popup_Settings>();
        if (settings == null) return;
        if (RoundJournal.Replaying && !RoundJournal.Resuming)
        {
            // A replay is its journal's alone: the pause holds it where it is rather than adding a pause to it.
            RoundJournal.Hold(true);
            settings.Pause(() => RoundJournal.Hold(false));
            return;
        }
        var clock = Runtime.Clock;
        float scale = clock.TimeScale;
        SetTimeScale(0);
        settings.Pause(() =>
        {
            // A round that ended meanwhile has already put the clock back.
            if (!IsDestroyed && !over) SetTimeScale(scale);
        }, () =>
        {
            if (!IsDestroyed) Back();
        });
    }

    void ShowHint(int index)
    {
        if (tutorial == null) return;
        for (int i = 0; i < 3; i++)
            if (tutorial.Node.Find("Hint" + i) is { } hint) hint.SetActive(i == index);
    }

    void SetAbilityLook(bool warn)
    {
        if (abilityButton?.NodeOrNull is not { } node) return;
        for (int i = 0; i < node.ChildCount; i++) node.GetChild(i).SetActive(i == (warn ? 1 : 0));
    }

    /// <summary>
    /// The pre-lose popup as the ability chooser: from the ability button (no home button) closing it changes
    /// nothing; from the reached-bottom check (home button) giving up loses the round.
    /// </summary>
    void AbilityChoice(bool displayHomeButton)
    {
        if (over) return;
        var game = Game.Instance;
        game.ClosePopup(true);
        game.OpenPopup<Popup_PreLose>()?.Setup(displayHomeButton, ability =>
        {
            if (ability == AbilityType.Null)
            {
                if (displayHomeButton) RoundJournal.Submit(Journal.Kind.Lose);
                return;
            }
            RoundJournal.Submit(Journal.Kind.Ability, ability: ability);
        });
    }

    /// <summary>A journal entry takes effect: the same for an input just made and one replayed.</summary>
    internal void Apply(in Journal.Entry e)
    {
        switch (e.Kind)
        {
            case Journal.Kind.Shot:
                Node.GetComponentInChildren<PlayerController>()?.Fire(new Vector3(e.X, e.Y, 0));
                break;
            case Journal.Kind.EndTurn:
                Messages.Broadcast(Node, Messages.Type.EndTurn);
                break;
            case Journal.Kind.Ability:
                var ability = (AbilityType)e.Ability;
                // A replay finds the chooser open where the player had already answered it.
                if (RoundJournal.Replaying && Game.Instance.CurrentPopup is Popup_PreLose open) Game.Instance.Back(open);
                Game.Instance.OpenPopup<Popup_Effects>()?.Setup((int)ability,
                    () => Messages.Broadcast(Node, Messages.Type.UseAbility, ability), CheckMission);
                break;
            case Journal.Kind.Scale:
                if (!over) Runtime.Clock.TimeScale = e.X;
                break;
            case Journal.Kind.Lose:
                if (RoundJournal.Replaying && Game.Instance.CurrentPopup is Popup_PreLose chooser) Game.Instance.Back(chooser);
                PlayerLose();
                break;
        }
    }

    public void OnMessage(Messages.Param param)
    {
        sounds?.OnMessage(param);
        if (over) return;
        switch (param.type)
        {
            case Messages.Type.TurnStarted:
                turnsStarted++;
                FirstShot();
                PlaceBallsLabel();
                endTurnButton?.Node.SetActive(!Watched);
                if (!Watched) speedControl?.NewTurn(running: true);
                abilityButton?.Node.SetActive(false);
                UpdateBallText(BallManager.balls.Count);
                if (PlayModel.IsLevels && PlayModel.level.index == 1) DelayCall(0.2f, SecondLevelHint);
                break;
            case Messages.Type.TurnEnded:
                PlaceBallsLabel();
                endTurnButton?.Node.SetActive(false);
                if (!Watched) speedControl?.NewTurn(running: false);
                abilityButton?.Node.SetActive(!Watched);
                UpdateBallText(BallManager.balls.Count);
                break;
            case Messages.Type.BallCount:
                if (!BallManager.balls.Exists(b => b.Velocity.LengthSquared() > 0.05f)) PlaceBallsLabel();
                UpdateBallText(param.As<int>());
                break;
            case Messages.Type.UseAbility:
                SetAbilityLook(BlockManager.IsBlockReachedWarn);
                break;
        }
    }

    // The hint about the end-turn button almost freezes the balls until it is read.
    void SecondLevelHint()
    {
        if (tutorial == null || over) return;
        ShowHint(1);
        if (tutorial.Display(0, true, 111038, () => SetTimeScale(1))) SetTimeScale(0.005f);
    }

    /// <summary>The round's time runs slower or stops while the player reads or pauses: an input of its own, so a replay keeps the same pace.</summary>
    void SetTimeScale(float scale) => RoundJournal.Submit(Journal.Kind.Scale, new Vector2(scale, 0));

    void PlaceBallsLabel()
    {
        if (ballsLabel == null) return;
        var p = BallManager.SpawnPoint;
        // Beside the ball, on the side with more room.
        float side = p.X > 2.6f ? -0.5f : 0.5f;
        ballsLabel.Node.LocalPosition = new Vector3(p.X + side, p.Y + 0.02f, 0);
    }

    public void UpdateBallText(int count)
    {
        if (ballsLabel == null) return;
        ballsLabel.Text = "×" + Digits.Of(count);
        ballsLabel.Enabled = count > 0;
    }

    public void CheckMission()
    {
        if (over) return;
        bool turns = PlayModel.IsTurnsFinished;
        bool cleared = PlayModel.IsClearBlocks && !BlockManager.blocks.Exists(b => !b.IsDestroyed && b.IsDangerous);
        bool targets = PlayModel.IsTargetExist && PlayModel.IsTargetsReached;
        if (turns || cleared || targets)
        {
            if (!PlayModel.IsTargetExist || PlayModel.IsTargetsReached)
            {
                if (Watched)
                {
                    EndWatched();
                    return;
                }
                RoundJournal.Settled();
                PlayModel.onWin?.Invoke(Exit);
                SetAbilityLook(BlockManager.IsBlockReachedWarn);
                return;
            }
            // The turn limit ran out first. A lost round does not also ask about the bottom row.
            PlayerLose();
            SetAbilityLook(BlockManager.IsBlockReachedWarn);
            return;
        }
        if (BlockManager.IsBlockReachedDown) AbilityChoice(displayHomeButton: true);
        SetAbilityLook(BlockManager.IsBlockReachedWarn);
    }

    /// <summary>True once the round has been lost: its field stands still and nothing of it asks anything more.</summary>
    public bool IsOver => over;

    /// <summary>
    /// Runs the mode's lose rules, once. The field is stopped first: a turn still running behind the lose popup
    /// would end with its own evaluation and could offer a booster for a run already lost and recorded.
    /// </summary>
    public void PlayerLose()
    {
        if (over) return;
        if (Watched)
        {
            EndWatched();
            return;
        }
        StopField();
        RoundJournal.Settled();
        if (PlayModel.onLose == null) Exit(true);
        else PlayModel.onLose(Exit);
    }

    /// <summary>A watched run is over: its field stays on screen with its final figures until the watcher leaves.</summary>
    void EndWatched()
    {
        StopField();
        RoundJournal.Settled();
    }

    /// <summary>Freezes the balls where they are and stops the blocks, the aim and the turn cycle for good.</summary>
    void StopField()
    {
        over = true;
        Node.Find("Controller")?.SetActive(false);
        endTurnButton?.Node.SetActive(false);
        if (!Watched) speedControl?.NewTurn(running: false);
        abilityButton?.Node.SetActive(false);
        Node.GetComponentInChildren<BallManager>()?.Stop();
        Node.GetComponentInChildren<BlockManager>()?.Stop();
        tutorial?.Hide();
        // Nothing more to aim: the drag lesson would show through the end-of-round windows.
        aimHint?.Stop();
        if (Runtime.Clock.TimeScale != 1) Runtime.Clock.TimeScale = 1;
    }

    void Exit(bool exitplaying)
    {
        if (exitplaying && !IsDestroyed) Game.Instance.Back(this);
    }

    public override void Back()
    {
        // A watcher leaves at once, back to where they came from: nothing of theirs is at stake.
        if (Watched)
        {
            RunWatch.Leave();
            return;
        }
        // A lost round waiting behind its rules' popups only leaves.
        if (over)
        {
            Exit(true);
            return;
        }
        if (tutorial != null && tutorial.Visible)
        {
            tutorial.Hide();
            return;
        }
        var confirm = Game.Instance.OpenPopup<Popup_Confirm>();
        confirm?.Setup(111005, true, true, ok =>
        {
            if (ok) RoundJournal.Submit(Journal.Kind.Lose);
        });
        confirm?.Character?.SetBody(UiCharacter.BodyHandup).SetFace(UiCharacter.FaceSad);
    }

    /// <summary>The playfield leaves at once (a replay opens the next one right away); the interface slides out.</summary>
    public override float PreClose()
    {
        foreach (var part in new[] { "Background", "Field", "Controller", "Combo" })
            Node.Find(part)?.SetActive(false);
        return base.PreClose();
    }

    protected override void OnDestroy()
    {
        RoundJournal.End(this);
        Online.Stats.Set(GlobalConfig.Instance.version, Profile.Gems, Profile.Skill, Profile.GetLevelsPassed(), _ => { });
        // A replay's new screen may already own the camera and the clock.
        if (current != this) return;
        Current = null;
        if (Runtime.Clock.TimeScale != 1) Runtime.Clock.TimeScale = 1;
        if (camera?.NodeOrNull is { IsDestroyed: false } cameraNode) cameraNode.LocalPosition = cameraHome;
    }
}
