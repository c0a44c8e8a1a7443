using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Online;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Tests.Gameplay;

/// <summary>
/// A started game on a fresh device (540 × 960 window, fixed text measurer, recorded drawing) with the profile
/// service running, and helpers to play a round through the real frame loop with a scripted pointer.
/// </summary>
public sealed class Round : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly TempStorage Storage = new();
    public readonly Runtime Runtime;
    public readonly ScriptedInput Input = new();
    public readonly RecordingGraphics Graphics = new(540, 960);

    public Round()
    {
        Popup_Loading.ResetForTests();
        GlobalConfig.ResetInstance();
        GlobalConfig.TextDownloader = (_, _, _, done) => done(null);
        GlobalFactory.ResetCaches();
        Profile.ResetForTests();
        Online.Timer.instance = null;
        Online.Timer.data = [];
        Online.Timer.deltaTime = TimeSpan.Zero;
        Online.Timer.Load();
        LocalizationService.ResetInstance();
        TextMeasure.Current = new FixedTextMeasurer();
        Screen.Size = Graphics.ScreenSize;
        Runtime = new Runtime();
        var renderer = new SceneRenderer();
        Runtime.Render = r =>
        {
            Graphics.Reset();
            renderer.Render(r, Graphics);
        };
        Boot.Start(Runtime);
        Runtime.Input.Source = Input;
        // Start-up draws the story characters off the main thread: wait for it in real time.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (Game.Instance.CurrentState is not State_Main)
        {
            Assert.True(DateTime.UtcNow < deadline, "the main menu did not open");
            Runtime.Step(Dt);
            if (Runtime.Clock.FrameCount % 30 == 0) Thread.Sleep(5);
        }
        Profile.Init();
        Frames(2);
    }

    public Game Game => Game.Instance;

    public void Frames(int count = 1) => Runtime.Run(count, Dt);

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Dt));

    /// <summary>Plays frames until the condition holds or that much game time has passed: for what the frames alone decide.</summary>
    public bool Until(Func<bool> condition, float seconds = 30) => Runtime.RunUntil(condition, (int)(seconds / Dt), Dt);

    /// <summary>
    /// Plays frames with a short real pause between them until the condition holds or the wall clock passes the
    /// deadline: for answers from a server, a file or another thread, which come in real time however fast the
    /// frames run. The deadline is generous because a loaded machine may take many seconds to answer.
    /// </summary>
    public bool Pump(Func<bool> condition, double realSeconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            Frames(1);
            Thread.Sleep(1);
        }
        return true;
    }

    public State_Playing Playing => State_Playing.Current ?? throw new InvalidOperationException("no round is open");

    public BallManager Balls => Playing.Node.GetComponentInChildren<BallManager>()!;

    public BlockManager Field => Playing.Node.GetComponentInChildren<BlockManager>()!;

    public PlayerController Controller => Playing.Node.GetComponentInChildren<PlayerController>()!;

    /// <summary>A pattern from rows of codes written top row first (seven per row), played as its own picture.</summary>
    public static PatternConfig Pattern(params int[][] rows)
    {
        var p = new PatternConfig { height = rows.Length, startLength = rows.Length, wrapMode = PatternConfig.WrapMode.Clamp, Name = "test" };
        foreach (var row in rows) p.blocks.AddRange(row.Select(c => (BlockType)c));
        return p;
    }

    public static int[] Row(params int[] codes) => codes;

    public static int[] Empty => Enumerable.Repeat(-1, 7).ToArray();

    /// <summary>Starts a classic round the way the menu does, then lets <paramref name="tweak"/> change the level before it opens.</summary>
    public State_Playing StartClassic(Action<LevelModel>? tweak = null)
    {
        Assert.True(ClassicLogics.SetPlayModel(), "no heart for a classic run");
        tweak?.Invoke(PlayModel.level);
        Game.OpenState<State_Playing>(resetStack: false);
        Assert.True(Until(() => BlockManager.blocks.Count > 0 || Runtime.Clock.Time > 100, 2), "no blocks entered");
        // The once-only hint comes up half a second after the blocks; it is not what these rounds are about.
        Seconds(0.6f);
        if (Playing.tutorial is { Visible: true } t) t.Hide();
        Frames(2);
        return Playing;
    }

    /// <summary>A classic round on a pattern of our own with a number of balls.</summary>
    public State_Playing Start(PatternConfig pattern, int balls = 1, int minHealth = 1, int maxHealth = 10) => StartClassic(l =>
    {
        l.pattern = pattern;
        l.startBallCount = balls;
        l.minBlockHealth = minHealth;
        l.maxBlockHealth = maxHealth;
    });

    /// <summary>The live block on a cell, or null.</summary>
    public static BlockBase? Block(int x, int y) =>
        BlockManager.blocks.FirstOrDefault(b => !b.IsDestroyed && b.Position.x == x && b.Position.y == y);

    public static T BlockAt<T>(int x, int y) where T : BlockBase => Assert.IsAssignableFrom<T>(Block(x, y));

    /// <summary>Records every message that reaches the playing screen's branch, with the game time it came at.</summary>
    public Listener Listen()
    {
        var listener = Playing.Node.AddChild("Listener").AddComponent<Listener>();
        return listener;
    }

    public sealed class Listener : Component, IMessageHandler
    {
        public readonly List<(Messages.Type Type, object? Value, float Time)> Seen = new();

        public void OnMessage(Messages.Param param) => Seen.Add((param.type, param.value, Runtime.Clock.Time));

        public IEnumerable<(Messages.Type Type, object? Value, float Time)> Of(Messages.Type type) => Seen.Where(m => m.Type == type);
    }

    /// <summary>A click in the middle of a control of the interface.</summary>
    public void Click(Component control) => Click(control.Node);

    public void Click(Node node)
    {
        var rect = node.GetComponent<LayoutRect>() ?? throw new InvalidOperationException($"{node.Name} is not on the interface");
        Input.Click(rect.ScreenRect.Center);
        Frames(3);
    }

    /// <summary>Waits for a popup of a type to open and finish sliding in.</summary>
    public T WaitPopup<T>(float seconds = 10) where T : Nimbra.Manager.GameState
    {
        Assert.True(Until(() => Game.CurrentPopup is T, seconds), $"{typeof(T).Name} did not open (top: {Game.CurrentPopup?.GetType().Name ?? "none"})");
        Seconds(0.7f);
        return (T)Game.CurrentPopup!;
    }

    public Camera Camera => Camera.Main!;

    public Vector2 ToScreen(Vector2 world) => Camera.WorldToScreen(world);

    /// <summary>Aims at a world point and releases: down, a few held frames, up, then the frame that sends the shot.</summary>
    public void Shoot(Vector2 worldTarget, int holdFrames = 3)
    {
        var at = ToScreen(worldTarget);
        Input.Press(at);
        for (int i = 0; i < holdFrames; i++) Input.Move(at);
        Input.Release();
        Frames(holdFrames + 3);
    }

    /// <summary>Plays frames until the turn is over (the balls all rest and the field moved on).</summary>
    public bool FinishTurn(float seconds = 60) => Until(() => !Balls.turnStarted && !Controller.isShooting, seconds);

    public void Dispose()
    {
        Runtime.Clock.TimeScale = 1;
        LocalizationService.ResetInstance();
        Storage.Dispose();
    }
}
