using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Randomness;
using Engine.Storage;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Replay;

/// <summary>
/// Keeps the open round's journal. Every input that changes the round goes through <see cref="Submit"/>: it is
/// written down with the tick's number and takes effect at the end of that tick, after every update. A replay feeds recorded entries through the very same step, so a round played and a round replayed
/// differ in nothing but where the entries came from. The round's random draws start from the header's seed.
/// </summary>
public static class RoundJournal
{
    static Journal? journal;
    static Journal? armed;
    static bool armedToResume, armedToLeave, leaving;
    static JournalWriter? writer;
    static JournalWriter? keeper;
    static Runtime? runtime;
    static State_Playing? screen;
    static int startFrame;
    static int next;

    /// <summary>Where a new round's journal is also written (--record).</summary>
    public static string? RecordPath { get; set; }

    /// <summary>Where the open round's journal is kept until the round ends, so a round cut short can go on.</summary>
    public static string ContinuePath => Path.Combine(DataFolders.Data, "round.journal");

    /// <summary>True while a continued round is rebuilt from its journal; play goes on when it is done.</summary>
    public static bool Resuming { get; private set; }

    /// <summary>The turn a continued round went on from (0 for a round played from its start).</summary>
    public static int ResumedFromTurn { get; private set; }

    /// <summary>Raised when a continued round has caught up and waits for the player.</summary>
    public static event Action? Resumed;

    /// <summary>Ticks a replayed round may run after its last input before it must wait for the player: ten minutes.</summary>
    public const int RestLimit = 60 * 60 * 10;

    /// <summary>True once a replay has fed everything and ran past <see cref="RestLimit"/> without coming to rest.</summary>
    public static bool NeverCameToRest => ReplayFed && Tick - LastInputTick > RestLimit;

    static int LastInputTick => journal is { Entries.Count: > 0 } j ? j.Entries[^1].Tick : 0;

    /// <summary>The open round's journal, if a round is open.</summary>
    public static Journal? Current => journal;

    /// <summary>True while the open round replays a journal: the pointer plays no part in it.</summary>
    public static bool Replaying { get; private set; }

    /// <summary>Ticks since the open round began.</summary>
    public static int Tick => runtime == null ? 0 : runtime.Clock.FrameCount - startFrame;

    /// <summary>True once the open round was won or lost (a won story level goes on to its popups, not to a lost field).</summary>
    public static bool RoundEnded { get; private set; }

    /// <summary>True while a replay is held (paused): its tick stands, nothing is fed and game time stops.</summary>
    public static bool Held { get; private set; }

    static float heldScale = 1;
    // The ticks that began at the hold's standstill: from the one after the pause to the one the pause ended in.
    static int heldSince = -1, heldUntil = -1;

    /// <summary>
    /// Holds a replay where it is, or lets it go on. A replay plays the journal's own pauses and nothing else, so the
    /// viewer's pause is no entry: the round's tick stops counting instead and the time scale it had comes back.
    /// </summary>
    public static void Hold(bool on)
    {
        if (on == Held || runtime == null) return;
        if (on && (!Replaying || Resuming)) return;
        Held = on;
        // This tick already has its game time: the standstill starts with the next one and ends after this one.
        if (on)
        {
            heldSince = runtime.Clock.FrameCount + 1;
            heldUntil = int.MaxValue;
            heldScale = runtime.Clock.TimeScale;
            runtime.Clock.TimeScale = 0;
        }
        else
        {
            heldUntil = runtime.Clock.FrameCount;
            if (screen is { IsDestroyed: false, IsOver: false }) runtime.Clock.TimeScale = heldScale;
        }
    }

    /// <summary>True once a replay has fed every recorded entry.</summary>
    public static bool ReplayFed => Replaying && journal != null && next >= journal.Entries.Count;

    /// <summary>Makes the next round that opens replay <paramref name="j"/> instead of listening to the player.</summary>
    public static void Arm(Journal j, bool resume = false, bool leave = false)
    {
        armed = j;
        armedToResume = resume;
        armedToLeave = resume && leave;
    }

    /// <summary>The header of a round about to open from the play model as the mode's rules left it.</summary>
    public static Journal.Header HeaderNow(int seed)
    {
        var l = PlayModel.level;
        return new Journal.Header
        {
            mode = PlayModel.type.ToString(), seed = seed, season = l.season, index = l.index, theme = l.theme,
            pattern = l.pattern?.Name ?? "", patternHash = Journal.Hash(l.pattern), patternSeed = l.patternSeed,
            league = PlayModel.IsLeague ? LeagueLogics.info.id : 0, balls = l.startBallCount,
            minHealth = l.minBlockHealth, maxHealth = l.maxBlockHealth, targetTurns = l.targetTurns,
            targetBalls = l.targetBalls, targetBlocks = l.targetBlocks, targetItem0 = l.targetItem0, targetItem1 = l.targetItem1,
            skin = PlayModel.ballId, bombs = Profile.Bombs, hammers = Profile.Hammers, missiles = Profile.Missiles,
        };
    }

    /// <summary>The playing screen woke: start its journal (or its replay) and seed its draws.</summary>
    internal static void Begin(State_Playing playing)
    {
        End();
        screen = playing;
        runtime = playing.Runtime;
        startFrame = runtime.Clock.FrameCount;
        next = 0;
        ResumedFromTurn = 0;
        RoundEnded = false;
        if (armed != null)
        {
            journal = armed;
            armed = null;
            Replaying = true;
            Resuming = armedToResume;
            leaving = armedToLeave;
            if (Resuming)
            {
                // The kept journal is written afresh whole (its torn tail dropped) before play appends to it.
                keeper = Open(ContinuePath, journal, rewrite: true);
                runtime.CatchingUp = () => Resuming;
            }
        }
        else
        {
            // A league round plays the start its ticket names, from the ticket's seed, and says so in its header.
            var ticket = PlayModel.IsLeague ? LeagueLogics.TakeTicket() : null;
            journal = new Journal(HeaderNow(ticket?.seed ?? Rng.Shared.Range(0, int.MaxValue)) with { ticket = ticket?.ticket });
            Replaying = false;
            Resuming = false;
            leaving = false;
            // The heart this round took is on disk before the journal exists: a kill in between loses the heart,
            // never hands back one a continue would not charge again.
            SaveSpends();
            keeper = Open(ContinuePath, journal, rewrite: false);
            if (RecordPath != null) writer = Open(RecordPath, journal, rewrite: false);
        }
        // The round draws from its own generators only, started afresh from the header.
        Rng.Shared.Seed(journal.Start.seed);
        PlayModel.Random.Seed(journal.Start.seed);
        PlayModel.level.pattern?.Restart(journal.Start.patternSeed);
        runtime.RestartFixedSteps();
        runtime.AfterTick += OnTick;
    }

    static JournalWriter? Open(string path, Journal j, bool rewrite)
    {
        try
        {
            return rewrite ? JournalWriter.Rewrite(path, j) : new JournalWriter(path, j.Start);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the round's journal cannot be written to {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>The round was won or lost: nothing is left to continue.</summary>
    internal static void Settled()
    {
        RoundEnded = true;
        if (keeper == null) return;
        keeper.Dispose();
        keeper = null;
        try
        {
            File.Delete(ContinuePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the finished round's journal stays behind: {ex.Message}");
        }
    }

    /// <summary>Moves a journal that cannot be continued out of the way, so the next start does not offer it again.</summary>
    public static void SetAside(string reason)
    {
        keeper?.Dispose();
        keeper = null;
        string path = ContinuePath;
        Log.Warning($"the unfinished round cannot be continued ({reason}); its journal is set aside");
        try
        {
            if (File.Exists(path)) File.Move(path, path + ".unreadable", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the journal {path} cannot be moved: {ex.Message}");
        }
    }

    /// <summary>The playing screen went away.</summary>
    internal static void End(State_Playing? playing = null)
    {
        if (playing != null && playing != screen) return;
        if (runtime != null)
        {
            runtime.AfterTick -= OnTick;
            runtime.CatchingUp = null;
        }
        writer?.Dispose();
        writer = null;
        // Left open, the kept journal stays on disk: the round was not finished.
        keeper?.Dispose();
        keeper = null;
        runtime = null;
        screen = null;
        Replaying = false;
        Resuming = false;
        Held = false;
        heldSince = heldUntil = -1;
    }

    /// <summary>An input of the player's: written down now, applied at the end of this tick.</summary>
    public static void Submit(Journal.Kind kind, Vector2 dir = default, AbilityType ability = AbilityType.Null)
    {
        if (journal == null || Replaying || runtime == null) return;
        var e = new Journal.Entry(Tick, kind, dir.X, dir.Y, (int)ability);
        // The booster just taken off the profile is on disk before the line that uses it: a continue replays the
        // line and charges nothing, so the other order would give the booster back after a kill in between.
        if (kind == Journal.Kind.Ability) SaveSpends();
        journal.Entries.Add(e);
        keeper?.Append(e);
        writer?.Append(e);
    }

    /// <summary>The profile (hearts, boosters, gems) and the settings, written through to the disk.</summary>
    static void SaveSpends()
    {
        Profile.SaveLocal();
        SettingsStore.SaveIfOpen();
    }

    static void OnTick(Runtime rt)
    {
        if (journal == null || screen == null) return;
        if (screen.IsDestroyed)
        {
            End();
            return;
        }
        if (rt.Clock.FrameCount >= heldSince && rt.Clock.FrameCount <= heldUntil)
        {
            // A held tick does not count: the entries after it keep their distance from the round's start.
            startFrame++;
            return;
        }
        Feed(rt.Clock.FrameCount - startFrame);
        SkipStandstill(rt);
        if (Resuming) CatchUp();
    }

    /// <summary>
    /// A replay passes over the ticks of a pause at once: with time stopped they change nothing, and a round paused
    /// for hours replays as fast as one that never was.
    /// </summary>
    static void SkipStandstill(Runtime rt)
    {
        if (!Replaying || Held || rt.Clock.TimeScale != 0 || screen is not { IsOver: false }) return;
        var entries = journal!.Entries;
        if (next >= entries.Count) return;
        int gap = entries[next].Tick - Tick - 1;
        if (gap > 0) startFrame -= gap;
    }

    static void Feed(int tick)
    {
        var entries = journal!.Entries;
        while (next < entries.Count && entries[next].Tick <= tick && screen != null)
        {
            var e = entries[next++];
            screen.Apply(e);
        }
    }

    static void CatchUp()
    {
        if (journal == null || screen == null) return;
        if (screen.IsOver)
        {
            // The round ended on the way, before the player could be asked anything more.
            Resuming = false;
            Replaying = false;
            Settled();
            return;
        }
        int last = journal.Entries.Count == 0 ? 0 : journal.Entries[^1].Tick;
        if (next >= journal.Entries.Count && screen.Runtime.Clock.TimeScale != 1 && !RoundReplay.WaitsForPlayer)
        {
            // The window closed while a hint slowed the turn or the pause held it: the player is no longer reading.
            Replaying = false;
            Submit(Journal.Kind.Scale, new Vector2(1, 0));
            Replaying = true;
            Feed(Tick);
            return;
        }
        if (next < journal.Entries.Count || !RoundReplay.WaitsForPlayer)
        {
            if (Tick - last > RestLimit)
            {
                Resuming = false;
                SetAside("the round never came to rest: " + RoundReplay.Busy);
                Game.Instance.OpenState<State_Main>(resetStack: true);
            }
            return;
        }
        Resuming = false;
        Replaying = false;
        ResumedFromTurn = PlayModel.result.totalTurn;
        // A pause or a slowed hint the window closed on is over: the round goes on at its pace.
        if (screen.Runtime.Clock.TimeScale != 1)
        {
            Submit(Journal.Kind.Scale, new Vector2(1, 0));
            Feed(Tick);
        }
        Log.Info($"the unfinished round goes on from turn {ResumedFromTurn}");
        Resumed?.Invoke();
        if (leaving)
        {
            leaving = false;
            if (Game.Instance.CurrentPopup is Popup_PreLose chooser) Game.Instance.Back(chooser);
            Submit(Journal.Kind.Lose);
            Feed(Tick);
        }
    }
}
