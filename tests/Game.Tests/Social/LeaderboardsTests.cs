/*
 * Checks how a league board combines the server's rows with the run held in PlayModel and
 * LeagueLogics. Tests post scores or set a canned reply, and OpenBoard then fills those static
 * fields before it opens the screen, because the merge depends on them. The merged list is read
 * both from the rows and from the static State_Leaderboards.leaderboard. As the run and the online
 * cache outlive a screen, a test that opens a second board closes the first and clears the cache
 * in between.
 */
using Nimbra.Online;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.League;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Tests.Social;

/// <summary>A league's board against our real server, with the player's last run merged in before the server counts it.</summary>
public sealed class LeaderboardsTests : IDisposable
{
    readonly SocialScope s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Setup(0) opens the league by its index while scores are posted by its id, so both have to
    /// mean the first league.
    /// </summary>
    static GlobalConfig.Data.League League => GlobalConfig.Leagues[0];

    /// <summary>
    /// Makes the last run one of this league with the given score and then opens the board. The
    /// type and a new result come before SetRun, which writes into that result and checks the score
    /// under that type.
    /// </summary>
    State_Leaderboards OpenBoard(int lastRun)
    {
        PlayModel.type = League.playType;
        LeagueLogics.runLeagueId = League.id;
        PlayModel.result = new PlayModel.Result();
        SetRun(lastRun);
        var board = s.Open<State_Leaderboards>().Setup(0);
        Assert.True(s.Pump(() => board.Rows.Count > 0 || board.IsDestroyed), "the board did not load");
        s.Round.Seconds(0.6f);
        return board;
    }

    /// <summary>
    /// Both counters get the score, so GetScore returns it whichever of them the current type
    /// counts. It changes the existing PlayModel.result, which must have been set before.
    /// </summary>
    static void SetRun(int score)
    {
        var r = PlayModel.result;
        r.totalBalls = r.totalBlocks = score;
        Assert.Equal(score, PlayModel.GetScore());
    }

    static List<(string, int)> Shown(State_Leaderboards board) =>
        board.Rows.Select(r => (r.profile!.username, r.profile.score)).ToList();

    [Theory]
    [InlineData(0, 39, false)]   // below the last row: not merged
    [InlineData(0, 40, true)]    // equal to the last row: takes its place
    [InlineData(30, 40, true)]   // already listed lower: raised
    [InlineData(45, 40, false)]  // already listed higher: kept
    public void The_last_run_is_merged_at_the_last_score(int posted, int run, bool raised)
    {
        s.MakePlayers(3);
        s.PostScore(1, League.id, 90);
        s.PostScore(2, League.id, 60);
        s.PostScore(3, League.id, 40);
        // A score of the player's own needs a ticket first: the journal is written from the
        // ticket's seed, theme, pattern and balls, and goes to the server along with the score.
        if (posted > 0)
        {
            Online.League.Ticket? ticket = null;
            Assert.True(s.Await(done => Online.League.GetTicket(League.id, 0, 0, 0, (ok, t) => { ticket = t; done(ok); })));
            Assert.True(s.Await(done => Online.League.SetScore(League.id, 0, posted, Online.League.ScoreHash(0, posted, League.id), (ok, _) => done(ok),
                ClaimedRuns.Journal(League.id, posted, ticket!))));
        }

        var board = OpenBoard(run);
        var shown = Shown(board);
        var expected = new List<(string, int)> { (SocialScope.Name(1), 90), (SocialScope.Name(2), 60) };
        // Without a posted score the board keeps three rows: a run of 40 replaces player 3's equal
        // 40, and a run of 39 leaves that row alone.
        if (posted == 0) expected.Add(raised ? (Profile.Username, run) : (SocialScope.Name(3), 40));
        else
        {
            int mine = raised ? run : posted;
            // The sort is stable, so on a tie player 3 stays ahead. Posted 30 with a run of 40
            // gives player 3 and then the player, both at 40; posted 45 with a run of 40 puts the
            // player's 45 first.
            var rows = new List<(string, int)> { (SocialScope.Name(3), 40), (Profile.Username, mine) }.OrderByDescending(p => p.Item2);
            expected.AddRange(rows);
        }
        Assert.Equal(expected, shown);
        // Ranks must run from 1 to the row count without a gap, also after the merge has moved or
        // replaced a row.
        Assert.Equal(Enumerable.Range(1, shown.Count).Select(Digits.Of), board.Rows.Select(r => r.rankLabel!.Text));
        // The cached board is the one the league's popup reads the player's row from.
        Assert.Contains(State_Leaderboards.leaderboard!.current, p => p.username == shown[^1].Item1 && p.score == shown[^1].Item2);
    }

    [Fact]
    public void The_players_own_row_has_its_colour_and_a_board_without_legends_says_so()
    {
        s.MakePlayers(2);
        s.PostScore(1, League.id, 12);
        s.PostScore(2, League.id, 70);
        // 20 beats the last row's 12 but not the 70 above it.
        var board = OpenBoard(20);

        // An unlisted player's run takes the last row's place.
        Assert.Equal([(SocialScope.Name(2), 70), (Profile.Username, 20)], Shown(board));
        var own = board.Rows[1];
        Assert.Equal(own.playerColor, own.background!.Color);
        Assert.Equal(Engine.Graphics.Color.White, board.Rows[0].background!.Color);
        // No period has ended yet: no empty medallions, a line that says there are no champions yet.
        Assert.All(board.legends, l => Assert.False(l.Node.ActiveInHierarchy));
        Assert.True(board.noLegends!.ActiveInHierarchy);
        Assert.Equal(Nimbra.Localization.LocalizationService.Get(112262), board.noLegends.GetComponent<Nimbra.Localization.LocalText>()!.ShownText);

        // The player's own row can be tapped too: the card asks the server for the public data.
        s.Round.Click(own.button!);
        Assert.True(s.Pump(() => s.Server.Count("data-get-public.php") == 1 && Popup_Loading.count == 0));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_place_last_period_left_empty_shows_an_empty_row_ranked_dash(int champions)
    {
        static string P(string name, int score) => $"{{\"username\":\"{name}\",\"nickname\":\"{name}\",\"score\":{score}}}";
        // Take cuts the champions to the wanted number: with 2, ana and bo are sent and the third
        // medallion has no profile to show.
        var last = string.Join(",", new[] { P("ana", 90), P("bo", 60), P("cy", 30) }.Take(champions));
        s.Server.Reply("league-get-leaderboard.php", 200, $"{{\"msg\":\"ok\",\"data\":{{\"last\":[{last}],\"current\":[{P("dee", 5)}]}}}}");
        // A run of 0 stays below dee's 5, so the merge plays no part here.
        var board = OpenBoard(0);

        Assert.All(board.legends, l => Assert.True(l.Node.ActiveInHierarchy));
        Assert.Equal(new[] { "ana", "bo", "cy" }.Take(champions), board.legends.Take(champions).Select(l => l.profile!.username));
        // With three champions nothing is left to skip to, and the loop checks no row.
        foreach (var empty in board.legends.Skip(champions))
        {
            Assert.Equal("-", empty.rankLabel!.Text);
            Assert.False(empty.button!.Interactable);
            Assert.Equal("", empty.nicknameLabel!.Text);
        }
        // One champion is enough to hide the line about missing champions.
        Assert.False(board.noLegends!.ActiveInHierarchy);
    }

    /// <summary>
    /// The first case keeps this league's id and sets another play type; the second has the id of
    /// another league. A run must match in both to be merged.
    /// </summary>
    [Theory]
    [InlineData(PlayModel.Type.Classic, 0)]        // a classic run after this league's
    [InlineData(PlayModel.Type.LeagueBlocks, 1)]   // another league's run
    public void Only_a_run_of_this_league_is_merged(PlayModel.Type type, int runLeague)
    {
        s.MakePlayers(2);
        s.PostScore(1, League.id, 90);
        s.PostScore(2, League.id, 40);
        var board = OpenBoard(0);
        Assert.Equal([(SocialScope.Name(1), 90), (SocialScope.Name(2), 40)], Shown(board));
        s.Game.Back(board);
        // Without this the second board could be filled from the first load instead of a new
        // request.
        Online.League.ClearCache();

        PlayModel.type = type;
        LeagueLogics.runLeagueId = GlobalConfig.Leagues[runLeague].id;
        // 200 would beat the leading 90, so a wrongly merged run could not go unnoticed.
        SetRun(200);
        board = s.Open<State_Leaderboards>().Setup(0);
        Assert.True(s.Pump(() => board.Rows.Count > 0 || board.IsDestroyed), "the board did not load");

        Assert.Equal([(SocialScope.Name(1), 90), (SocialScope.Name(2), 40)], Shown(board));
        Assert.DoesNotContain(State_Leaderboards.leaderboard!.current, p => p.username == Profile.Username);
    }

    [Fact]
    public void Playing_from_the_card_opened_over_its_own_board_closes_the_board_and_takes_one_heart()
    {
        s.MakePlayers(1);
        // Gives the board a row, which the wait for a loaded board below depends on.
        s.PostScore(1, League.id, 90);
        Profile.Hearts = 5;
        var card = s.Game.OpenPopup<Popup_LeagueInfo>()!.Setup(0, new Online.League.Leaderboard());
        Assert.True(s.Pump(() => card.boardButton!.Interactable));
        // The loop after this wait hides tutorial steps until none is visible, so that the click
        // further down meets the button and not a tutorial.
        s.Round.Seconds(0.7f);
        while (card.tutorial is { Visible: true } t) t.Hide();
        s.Round.Seconds(0.7f);
        s.Round.Click(card.boardButton!);
        // Opened from the card, the board is a popup on the stack and not the current state, so it
        // is looked for through CurrentPopup.
        Assert.True(s.Pump(() => s.Game.CurrentPopup is State_Leaderboards { Rows.Count: > 0 }), $"the board did not open (top: {s.Game.CurrentPopup})");
        var board = (State_Leaderboards)s.Game.CurrentPopup!;
        s.Round.Seconds(0.7f);
        s.Round.Click(board.playButton!);
        // The first card is ruled out by reference, because the board's play button has to bring
        // up a new one.
        Assert.True(s.Pump(() => s.Game.CurrentPopup is Popup_LeagueInfo top && top != card && top.playButton!.Interactable), "the card did not open again");
        var again = (Popup_LeagueInfo)s.Game.CurrentPopup!;
        s.Round.Seconds(0.7f);
        while (again.tutorial is { Visible: true } t2) t2.Hide();
        s.Round.Seconds(0.7f);
        s.Round.Click(again.playButton!);
        s.Round.Seconds(1);

        Assert.IsType<State_Playing>(s.Game.CurrentState);
        // An empty stack shows that the board and both cards are closed, not merely covered by the
        // game.
        Assert.Empty(s.Game.stateStack);
        // Two cards were opened on the way, yet only one of the five hearts is spent.
        Assert.Equal(4, Profile.Hearts);
    }

    [Fact]
    public void A_board_that_cannot_be_loaded_takes_the_player_back()
    {
        s.Server.Reply("league-get-leaderboard.php", 500, "");
        s.Open<State_Leaderboards>().Setup(0);
        // The failed load has to close the board by itself; the test never sends a back.
        Assert.True(s.Pump(() => s.Game.CurrentState is State_Main));
        Assert.Equal(0, Popup_Loading.count);
    }
}
