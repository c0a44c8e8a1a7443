using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Profiles;
using Tiko.Replay;
using Tiko.Shell;
using Tiko.Tests.Gameplay;

namespace Tiko.Tests.Replay;

/// <summary>
/// Journals replayed one after another in one process, as a server's replay worker does, give each round's own
/// figures whatever was replayed before; and rounds a player plays one after another in one game record journals
/// that replay to what was played.
/// </summary>
public sealed class ReplayAgainTests
{
    internal sealed record Played(string Mode, int Score, ReplayTests.Outcome Outcome, string Journal);

    static readonly (string Mode, float[] Shots)[] Rounds =
    [
        ("classic", [-1.3f, 0.4f, 1.6f, -0.2f]),
        ("league", [0.9f, -1.6f, 0.3f, 1.1f]),
        ("story", [-1.2f, 0.9f, 0.2f]),
        ("classic", [1.4f, -0.7f, 0.1f, -1.5f]),
        ("league", [-0.5f, 1.3f, -1.1f, 0.6f]),
    ];

    static List<Played>? played;

    /// <summary>The rounds above, played in one game one after another, each left for the main menu.</summary>
    static List<Played> PlayAll()
    {
        if (played != null) return played;
        var list = new List<Played>();
        using var round = new Round();
        foreach (var (mode, shots) in Rounds)
        {
            // Each round left costs a heart.
            Profile.Hearts = 5;
            ContinueTests.StartRound(round, mode);
            foreach (float x in shots)
            {
                round.Shoot(ContinueTests.Up(x));
                Assert.True(round.FinishTurn(), $"a {mode} turn did not end");
                Assert.True(round.Until(() => RoundReplay.AtRest, 10), $"the {mode} field did not come to rest");
                if (State_Playing.Current is not { IsOver: false }) break;
            }
            list.Add(new Played(mode, PlayModel.GetScore(), ReplayTests.Now(), RoundJournal.Current!.Text()));
            round.Game.OpenState<State_Main>(resetStack: true);
            Assert.True(round.Until(() => State_Playing.Current == null && round.Game.CurrentState is State_Main, 10), "the menu did not come back");
        }
        return played = list;
    }

    static (int, ReplayTests.Outcome) Of(HeadlessReplay.Figures f) => (f.Score, new ReplayTests.Outcome(f.Turns, f.Balls, f.Blocks, f.Field));

    [Fact]
    public void Journals_replayed_one_after_another_in_one_session_each_give_their_rounds_figures_every_time()
    {
        var rounds = PlayAll();
        int n = rounds.Count;
        // Forwards, backwards, then every other one: each journal comes after several different ones.
        var order = Enumerable.Range(0, n).Concat(Enumerable.Range(0, n).Reverse()).Concat(Enumerable.Range(0, n).Where(i => i % 2 == 0))
            .Concat(Enumerable.Range(0, n).Where(i => i % 2 == 1)).ToList();
        var wrong = new List<string>();
        using (var session = new ReplaySession())
        {
            foreach (int i in order)
            {
                var p = rounds[i];
                var r = session.Replay(Journal.Parse(p.Journal), 60 * 60 * 60, TimeSpan.FromMinutes(2));
                Assert.NotEqual(ReplaySession.End.TooLong, r.End);
                if (Of(r.Figures) != (p.Score, p.Outcome)) wrong.Add($"round {i} ({p.Mode}): played {(p.Score, p.Outcome)}, replayed {Of(r.Figures)}");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void Each_round_of_one_game_replays_alone_to_what_was_played()
    {
        // A fresh replay per journal: what a worker that has replayed nothing yet gives.
        foreach (var (p, i) in PlayAll().Select((p, i) => (p, i)))
            Assert.True(Of(HeadlessReplay.Run(p.Journal)) == (p.Score, p.Outcome), $"round {i} ({p.Mode}) replays to other figures");
    }
}
