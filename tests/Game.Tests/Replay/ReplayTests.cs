/*
 * Records rounds, replays their journals on the playing screen, and compares the Outcome records
 * of both. Record and Replay each open a Round of their own and read the result through Now before
 * disposing it, since the play state is static. Replay leaves the stepping to a callback, so one
 * journal can be run on different tick schedules or with extra work between ticks. Recorded keeps
 * one automatic run for the whole process, which other test classes use as well. The remaining
 * tests cover journals that must be refused and random draws that must not touch the round.
 */
using Tiko.Autoplay;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Replay;
using Tiko.Shell;
using Tiko.Tests.Gameplay;

namespace Tiko.Tests.Replay;

public sealed class ReplayTests
{
    // The tick the rest is noticed on is left out: a frame of several ticks notices it a few ticks late.
    internal sealed record Outcome(int Turns, int Balls, int Blocks, string Field);

    /// <summary>
    /// Reads static state, so call it while the Round that produced it is still open.
    /// </summary>
    internal static Outcome Now() =>
        new(PlayModel.result.totalTurn, PlayModel.result.totalBalls, PlayModel.result.totalBlocks, RoundReplay.FieldDigest());

    /// <summary>The built-in player's classic run of a few turns, and its journal as written.</summary>
    static (Outcome, string Journal) Record(int seed, int turns)
    {
        using var round = new Round();
        bool done = false;
        void Got(AutoPlayer.RunReport _) => done = true;
        // The event is static: a handler left on it would still be called by later runs, hence the
        // removal in the finally block.
        AutoPlayer.RunFinished += Got;
        try
        {
            AutoPlayer.Install(round.Runtime, "classic", turns, seed, headless: false);
            Assert.True(round.Until(() => done, 300), "the built-in player did not finish");
        }
        finally
        {
            AutoPlayer.RunFinished -= Got;
        }
        // The run may be reported finished while things still move, and a digest taken then would
        // not match a replay that ends at rest.
        Assert.True(round.Until(() => RoundReplay.AtRest, 30), "the field did not come to rest");
        return (Now(), RoundJournal.Current!.Text());
    }

    /// <summary>
    /// Runs a journal to its end in a fresh Round. The callback must advance the runtime on each
    /// call, or the loop ends only when the deadline fails the test.
    /// </summary>
    internal static Outcome Replay(string journal, Action<Engine.Core.Runtime> frame)
    {
        using var round = new Round();
        RoundReplay.Open(Journal.Parse(journal));
        // Wall-clock time, because the callback decides how much game time passes per call.
        var deadline = DateTime.UtcNow.AddSeconds(120);
        // Open the screen before asking whether it is done.
        round.Frames(2);
        while (!RoundReplay.Finished)
        {
            Assert.True(DateTime.UtcNow < deadline, "the replay did not finish");
            frame(round.Runtime);
        }
        return Now();
    }

    public static TheoryData<string> Schedules => new() { "tick by tick", "bursts at 8x", "uneven frames" };

    /// <summary>
    /// Each call returns a delegate with its own counter, so a schedule starts from its first step
    /// in each test.
    /// </summary>
    static Action<Engine.Core.Runtime> Schedule(string name)
    {
        int n = 0;
        return name switch
        {
            "tick by tick" => r => r.Step(1 / 60f),
            "bursts at 8x" => r =>
            {
                r.Speed = 8;
                r.Frame(1 / 60.0);
            },
            _ => r =>
            {
                // 144 Hz, 30 Hz and a hitch, with the speed changing on the way.
                double[] times = [1 / 144.0, 1 / 30.0, 0.2, 1 / 60.0];
                // The speed changes every seven calls: calls 0 to 6 run at 1x, 7 to 13 at 4x, 14
                // is back at 1x. The frame times repeat every four calls, so the two cycles drift
                // against each other and the 0.2 s hitch meets both speeds.
                r.Speed = (n / 7 % 2) == 0 ? 1 : 4;
                r.Frame(times[n++ % times.Length]);
            },
        };
    }

    /// <summary>
    /// Set only once Record has returned, so a failed recording is tried again by the next test
    /// that asks.
    /// </summary>
    static (Outcome, string)? recorded;

    /// <summary>The built-in player's five turns of classic, played once for every test that replays them.</summary>
    internal static (Outcome Outcome, string Journal) Recorded => recorded ??= Record(seed: 11, turns: 5);

    [Theory]
    [MemberData(nameof(Schedules))]
    public void A_recorded_round_replays_to_the_same_figures_and_field_on_any_tick_schedule(string schedule)
    {
        var (played, journal) = recorded ??= Record(seed: 11, turns: 5);
        // Guards the comparison below: a recording cut short could replay correctly and still
        // prove little.
        Assert.Equal(5, played.Turns);
        var replayed = Replay(journal, Schedule(schedule));
        Assert.Equal(played, replayed);
    }

    [Fact]
    public void Draws_made_for_the_screen_during_a_round_leave_the_round_alone()
    {
        // A blink, a hand wave or a particle draws whenever the screen happens to show one; a round drawing from
        // the same generator would part from its journal on another screen.
        var (played, journal) = Recorded;
        var replayed = Replay(journal, r =>
        {
            // One extra draw before each step shifts the shared generator all through the replay,
            // so a round that drew from it would come out differently.
            Engine.Randomness.Rng.Shared.NextUInt();
            r.Step(1 / 60f);
        });
        Assert.Equal(played, replayed);
    }

    [Fact]
    public void A_torn_last_record_is_ignored_and_a_torn_earlier_one_refuses_the_journal()
    {
        var j = new Journal(Valid);
        j.Entries.Add(new Journal.Entry(10, Journal.Kind.Shot, 0.6f, 0.8f));
        j.Entries.Add(new Journal.Entry(400, Journal.Kind.EndTurn));
        string text = j.Text();
        // The added record has neither a closing brace nor a newline, as when writing stops
        // halfway.
        string torn = text + "{\"t\":900,\"k\":\"sh";

        var read = Journal.Parse(torn);
        Assert.Equal(j.Entries, read.Entries);
        Assert.Equal(j.Start, read.Start);
        // Cut inside the last whole record: it is dropped as well.
        Assert.Single(Journal.Parse(text[..^3]).Entries);
        // Removing the closing quote and brace spoils the EndTurn record. The whole record
        // appended below makes it an earlier line, so the allowance for a torn last one no longer
        // covers it.
        var broken = text.Replace("\"k\":\"end\"", "\"k\":\"en");
        Assert.Throws<Journal.Unreadable>(() => Journal.Parse(broken + "{\"t\":500,\"k\":\"end\"}\n"));
    }

    /// <summary>
    /// A header that the refusal tests copy with one field changed, so that the refusal can be put
    /// down to that field.
    /// </summary>
    internal static readonly Journal.Header Valid = new() { mode = "Classic", seed = 5, pattern = "fallback", balls = 5, minHealth = 1, maxHealth = 10 };

    /// <summary>
    /// Pairs a journal text with a word its refusal message must contain, which tells the right
    /// refusal from any other Unreadable.
    /// </summary>
    public static TheoryData<string, string> Foreign => new()
    {
        { Journal.HeaderLine(Valid with { v = 1 }) + "\n", "version" },
        { "not json\n", "JSON" },
        { Journal.HeaderLine(Valid with { pattern = "Game/Patterns/Classics/none" }) + "\n", "gone" },
        { Journal.HeaderLine(Valid with { mode = "Sideways" }) + "\n", "mode" },
    };

    [Theory]
    [MemberData(nameof(Foreign))]
    public void A_journal_of_another_version_or_a_missing_pattern_is_refused_with_a_reason(string text, string reason)
    {
        using var round = new Round();
        var ex = Assert.Throws<Journal.Unreadable>(() => RoundReplay.Open(Journal.Parse(text)));
        Assert.Contains(reason, ex.Message);
        // The refusal must come before a playing screen is opened.
        Assert.Null(State_Playing.Current);
    }

    [Fact]
    public void A_pattern_changed_since_the_round_was_played_refuses_the_journal()
    {
        var (_, journal) = recorded ??= Record(seed: 11, turns: 5);
        var j = Journal.Parse(journal);
        // Only the header is carried over, without entries: the refusal has to come on opening,
        // before anything is replayed.
        var changed = new Journal(j.Start with { patternHash = "0000000000000000" });
        using var round = new Round();
        var ex = Assert.Throws<Journal.Unreadable>(() => RoundReplay.Open(changed));
        Assert.Contains("changed", ex.Message);
    }

    [Fact]
    public void A_story_round_replays_to_the_same_figures_and_field()
    {
        Outcome played;
        string journal;
        using (var round = new Round())
        {
            ContinueTests.StartRound(round, "story");
            foreach (float x in new[] { -1.2f, 0.9f, 0.2f })
            {
                round.Shoot(ContinueTests.Up(x));
                Assert.True(round.FinishTurn(), "a turn did not end");
                Assert.True(round.Until(() => RoundReplay.AtRest, 10), "the field did not come to rest");
            }
            // Makes sure the round really was a story level; a classic one would pass the
            // comparison too.
            Assert.Equal(PlayModel.Type.Levels, PlayModel.type);
            played = Now();
            journal = RoundJournal.Current!.Text();
        }
        Assert.Equal(3, played.Turns);
        Assert.Equal(played, Replay(journal, r => r.Step(1 / 60f)));
    }

    [Fact]
    public void A_booster_and_leaving_the_round_replay_as_played_without_taking_another_booster()
    {
        Outcome played;
        string journal;
        using (var round = new Round())
        {
            // Set before the round starts, because the journal's header records the bombs held at
            // that point; the check on Start.bombs below expects 2, not the 1 left after use.
            Profile.Bombs = 2;
            round.StartClassic();
            round.Shoot(ContinueTests.Up(-0.8f));
            Assert.True(round.FinishTurn(), "the turn did not end");
            round.Click(round.Playing.abilityButton!);
            round.Click(round.WaitPopup<Popup_PreLose>().bombButton!);
            Assert.True(round.Until(() => RoundReplay.AtRest, 10), "the bomb's turn did not settle");
            Assert.Equal(1, Profile.Bombs);
            // Leaving takes two steps, Back and then the confirmation, and it is this that puts
            // the Lose entry at the journal's end.
            round.Playing.Back();
            round.Click(round.WaitPopup<Popup_Confirm>().okButton!);
            Assert.True(round.Playing.IsOver);
            played = Now();
            journal = RoundJournal.Current!.Text();
        }
        var kinds = Journal.Parse(journal).Entries.Select(e => e.Kind).ToArray();
        Assert.Equal([Journal.Kind.Shot, Journal.Kind.Ability, Journal.Kind.Lose], kinds);
        Assert.Equal(2, Journal.Parse(journal).Start.bombs);

        int bombs;
        // The count a fresh Round starts with is the baseline: Replay opens a fresh Round too, so
        // a bomb taken by the replayed ability would show as a difference.
        using (new Round()) bombs = Profile.Bombs;
        var replayed = Replay(journal, r => r.Step(1 / 60f));
        Assert.Equal(played, replayed);
        Assert.True(State_Playing.Current is null or { IsOver: true });
        Assert.Equal(bombs, Profile.Bombs);
    }

    [Fact]
    public void Sounds_picked_during_a_round_leave_the_rounds_random_draws_alone()
    {
        // However sounds are spaced, were they drawn from the round's generator, how often they played would change
        // the round.
        using var round = new Round();
        round.StartClassic();
        var sounds = round.Playing.Node.GetComponentInChildren<ThemeSounds>()!;
        // Without hit sounds there would be nothing to pick from, and the test would pass without
        // testing the draw.
        Assert.NotEmpty(sounds.hitSounds);
        sounds.spacing = 0;
        // The first draw after seeding with 42 is noted, then the seed is set again. If the three
        // sounds drew even once from the shared generator, the last line would get a later number
        // of the sequence.
        Engine.Randomness.Rng.Shared.Seed(42);
        int expected = Engine.Randomness.Rng.Shared.Range(0, int.MaxValue);
        Engine.Randomness.Rng.Shared.Seed(42);
        sounds.PlayHit();
        sounds.PlayBreak();
        sounds.PlayReleaseBall();
        Assert.Equal(expected, Engine.Randomness.Rng.Shared.Range(0, int.MaxValue));
    }
}
