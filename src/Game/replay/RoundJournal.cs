using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Randomness;

namespace Tiko;

/// <summary>
/// Keeps the open round's journal. Every input that changes the round goes through <see cref="Submit"/>: it is
/// written down with the tick's number and takes effect at the end of that tick, after every update. A replay feeds recorded entries through the very same step, so a round played and a round replayed
/// differ in nothing but where the entries came from. The round's random draws start from the header's seed.
/// </summary>
public static class RoundJournal
{
    static Journal? journal;
    static Journal? armed;
    static JournalWriter? writer;
    static Runtime? runtime;
    static State_Playing? screen;
    static int startFrame;
    static int next;

    /// <summary>Where a new round's journal is also written (--record).</summary>
    public static string? RecordPath { get; set; }

    /// <summary>The open round's journal, if a round is open.</summary>
    public static Journal? Current => journal;

    /// <summary>True while the open round replays a journal: the pointer plays no part in it.</summary>
    public static bool Replaying { get; private set; }

    /// <summary>Ticks since the open round began.</summary>
    public static int Tick => runtime == null ? 0 : runtime.Clock.FrameCount - startFrame;

    /// <summary>True once a replay has fed every recorded entry.</summary>
    public static bool ReplayFed => Replaying && journal != null && next >= journal.Entries.Count;

    /// <summary>Makes the next round that opens replay <paramref name="j"/> instead of listening to the player.</summary>
    public static void Arm(Journal j) => armed = j;

    /// <summary>The header of a round about to open from the play model as the mode's rules left it.</summary>
    public static Journal.Header HeaderNow(int seed)
    {
        var l = PlayModel.level;
        return new Journal.Header
        {
            mode = PlayModel.type.ToString(), seed = seed, season = l.season, index = l.index, theme = l.theme,
            pattern = l.pattern?.Name ?? "", patternHash = Journal.Hash(l.pattern), balls = l.startBallCount,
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
        if (armed != null)
        {
            journal = armed;
            armed = null;
            Replaying = true;
        }
        else
        {
            journal = new Journal(HeaderNow(Rng.Shared.Range(0, int.MaxValue)));
            Replaying = false;
            if (RecordPath != null)
            {
                try
                {
                    writer = new JournalWriter(RecordPath, journal.Start);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"the round's journal cannot be written to {RecordPath}: {ex.Message}");
                }
            }
        }
        Rng.Shared.Seed(journal.Start.seed);
        runtime.AfterTick += OnTick;
    }

    /// <summary>The playing screen went away.</summary>
    internal static void End(State_Playing? playing = null)
    {
        if (playing != null && playing != screen) return;
        if (runtime != null) runtime.AfterTick -= OnTick;
        writer?.Dispose();
        writer = null;
        runtime = null;
        screen = null;
        Replaying = false;
    }

    /// <summary>An input of the player's: written down now, applied at the end of this tick.</summary>
    public static void Submit(Journal.Kind kind, Vector2 dir = default, AbilityType ability = AbilityType.Null)
    {
        if (journal == null || Replaying || runtime == null) return;
        var e = new Journal.Entry(Tick, kind, dir.X, dir.Y, (int)ability);
        journal.Entries.Add(e);
        writer?.Append(e);
    }

    static void OnTick(Runtime rt)
    {
        if (journal == null || screen == null) return;
        if (screen.IsDestroyed)
        {
            End();
            return;
        }
        int tick = rt.Clock.FrameCount - startFrame;
        var entries = journal.Entries;
        while (next < entries.Count && entries[next].Tick <= tick)
        {
            var e = entries[next++];
            screen.Apply(e);
        }
    }
}
