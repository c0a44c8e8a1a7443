using Nimbra.Online;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.League;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Replay;
using Tiko.Shell;

namespace Tiko.Tests.Social;

/// <summary>The play badge of a board row against our real server: the run's journal downloaded and watched, and back to the board.</summary>
public sealed class WatchRowTests : IDisposable
{
    readonly SocialScope s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void A_rows_badge_plays_the_players_ranked_run_and_back_returns_to_the_board()
    {
        var league = GlobalConfig.Leagues[0];
        s.MakePlayers(2);
        s.PostScore(1, league.id, 40);
        s.PostScore(2, league.id, 10);
        PlayModel.type = league.playType;
        LeagueLogics.runLeagueId = league.id;
        // The player's own last run takes the last row's place, not yet ranked: nothing of it to watch.
        PlayModel.result = new PlayModel.Result { totalBalls = 20, totalBlocks = 20 };
        var board = s.Open<State_Leaderboards>().Setup(0);
        Assert.True(s.Pump(() => board.Rows.Count > 0 || board.IsDestroyed), "the board did not load");
        s.Round.Seconds(0.6f);
        Assert.Equal([SocialScope.Name(1), Profile.Username], board.Rows.Select(r => r.profile!.username));
        var (ranked, own) = (board.Rows[0], board.Rows[1]);
        Assert.True(ranked.watchButton!.Node.ActiveInHierarchy);
        Assert.False(own.watchButton!.Node.ActiveInHierarchy);

        s.Round.Click(ranked.watchButton);
        Assert.True(s.Pump(() => State_Playing.Current is { Watched: true }), "the run was not watched");
        Assert.Equal(1, s.Server.Count("run-journal.php"));
        Assert.Equal((Server.Rules.DemoPlayers.Nickname(1), 40), (RunWatch.Current!.Nickname, RunWatch.Current.Score));
        // The run gives up on its tenth tick: it ends on the field, which stays for the watcher.
        Assert.True(s.Round.Until(() => RoundReplay.Finished, 10));
        Assert.IsType<State_Playing>(s.Game.CurrentState);

        s.Round.Input.Key(Engine.Input.Key.Escape);
        Assert.True(s.Pump(() => s.Game.CurrentState is State_Leaderboards { Rows.Count: 2 }), "the watch did not go back to the board");
        Assert.Null(RunWatch.Current);
    }
}
