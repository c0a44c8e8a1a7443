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

    /// <summary>The player's own run of the league, posted through the game's client on a ticket of the server's.</summary>
    void PostOwnRun(int leagueId, int value)
    {
        Online.League.Ticket? ticket = null;
        Assert.True(s.Await(done => Online.League.GetTicket(leagueId, 0, 0, 0, (ok, t) => done(ok && (ticket = t) != null))));
        Assert.True(s.Await(done => Online.League.SetScore(leagueId, 0, value, Online.League.ScoreHash(0, value, leagueId), (ok, _) => done(ok),
            ClaimedRuns.Journal(leagueId, value, ticket!))), "the player's run was not ranked");
    }

    Popup_LeagueInfo OpenCard()
    {
        var card = s.Game.OpenPopup<Popup_LeagueInfo>()!.Setup(0, new Online.League.Leaderboard());
        Assert.True(s.Pump(() => LeagueLogics.data != null && card.boardButton!.Interactable), "the card did not load");
        s.Round.Seconds(0.7f);
        // The league's help balloon would take the first tap.
        while (card.tutorial is { Visible: true } help) help.Hide();
        s.Round.Seconds(0.7f);
        return card;
    }

    [Fact]
    public void The_league_card_plays_the_players_own_best_run_and_the_watch_comes_back_to_the_card()
    {
        var league = GlobalConfig.Leagues[0];
        PostOwnRun(league.id, 30);
        var card = OpenCard();
        Assert.True(card.watchButton!.Node.ActiveInHierarchy);

        s.Round.Click(card.watchButton);
        Assert.True(s.Pump(() => State_Playing.Current is { Watched: true }), "the run was not watched");
        Assert.Equal((Profile.Nickname, 30), (RunWatch.Current!.Nickname, RunWatch.Current.Score));

        s.Round.Input.Key(Engine.Input.Key.Escape);
        Assert.True(s.Pump(() => s.Game.CurrentPopup is Popup_LeagueInfo && State_Playing.Current == null), "the watch did not go back to the card");
    }

    [Fact]
    public void Watching_from_the_board_over_the_league_card_comes_back_to_both()
    {
        var league = GlobalConfig.Leagues[0];
        s.MakePlayers(1);
        s.PostScore(1, league.id, 40);
        var card = OpenCard();
        // Without a ranked run of the player's own, the card has nothing to offer.
        Assert.False(card.watchButton!.Node.ActiveInHierarchy);
        s.Round.Click(card.boardButton!);
        Assert.True(s.Pump(() => s.Game.CurrentPopup is State_Leaderboards { Rows.Count: > 0 }), "the board did not load");
        s.Round.Seconds(0.8f);
        var row = ((State_Leaderboards)s.Game.CurrentPopup!).Rows[0];

        s.Round.Click(row.watchButton!);
        Assert.True(s.Pump(() => State_Playing.Current is { Watched: true }), "the run was not watched");
        s.Round.Input.Key(Engine.Input.Key.Escape);
        Assert.True(s.Pump(() => s.Game.CurrentPopup is State_Leaderboards { Rows.Count: > 0 } && State_Playing.Current == null),
            "the watch did not go back to the board");
        Assert.IsType<Popup_LeagueInfo>(s.Game.stateStack[1]);
    }
}
