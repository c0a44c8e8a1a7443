/*
 * Checks what LeagueLogics decides when a league run is about to be given up: whether a rival or
 * the next medal is close enough to ask the player first. The tests set the static LeagueLogics
 * and PlayModel state directly instead of playing, then call the lookups or OnPreLose, whose
 * callback receives true to give up and false to go on. The started Round supplies the frames and
 * popups the question needs. Two further tests cover how the league card words its time left and
 * rank.
 */
using Nimbra.Localization;
using Nimbra.Online;
using Tiko.Content;
using Tiko.League;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Tests.Gameplay;

namespace Tiko.Tests.League;

/// <summary>The league run's rules when giving up: a player or a medal within reach makes the game ask.</summary>
public sealed class LeagueRulesTests : IDisposable
{
    readonly Round round = new();

    /// <summary>
    /// Field initializers run before this body, so the Round has already reset and booted the game
    /// when the league state is set here.
    /// </summary>
    public LeagueRulesTests()
    {
        // Medals at 0, 300, 800 and 1500 in the shipped ball league.
        LeagueLogics.info = GlobalConfig.Leagues[0];
        LeagueLogics.leaderboard = new Online.League.Leaderboard();
        LeagueLogics.data = new Online.League.Data();
    }

    /// <summary>
    /// The league state is static and would otherwise carry over into the next test; the Round goes
    /// last because it shuts down what the rest ran on.
    /// </summary>
    public void Dispose()
    {
        LeagueLogics.data = null;
        LeagueLogics.leaderboard = new Online.League.Leaderboard();
        LocalizationService.ResetInstance();
        round.Dispose();
    }

    /// <summary>
    /// Puts players on the board in the order given, without sorting: the first score belongs to
    /// Player0 with username u0, the second to Player1.
    /// </summary>
    static void Board(params int[] scores) => LeagueLogics.leaderboard = new Online.League.Leaderboard
    {
        current = scores.Select((s, i) => new Online.League.Profile { username = "u" + i, nickname = "Player" + i, score = s }).ToList(),
    };

    /// <summary>
    /// The own score is 100 and the distance is exclusive: 109 is 9 ahead and counts for balls, 110
    /// is 10 ahead and does not; for blocks the edge lies at 50. In the last case the gap is 0, and
    /// a tie is not ahead. The player at 500 is out of reach in the balls and blocks cases.
    /// </summary>
    [Theory]
    [InlineData(PlayModel.Type.LeagueBalls, 109, true)]
    [InlineData(PlayModel.Type.LeagueBalls, 110, false)]
    [InlineData(PlayModel.Type.LeagueBlocks, 149, true)]
    [InlineData(PlayModel.Type.LeagueBlocks, 150, false)]
    [InlineData(PlayModel.Type.LeagueLegends, 100, false)]
    public void A_player_ahead_counts_only_within_the_leagues_distance(PlayModel.Type type, int ahead, bool near)
    {
        Board(ahead, 500);
        Assert.Equal(near ? "Player0" : null, LeagueLogics.GetNextNearProfile(100, LeagueLogics.NearDistance(type))?.nickname);
    }

    [Fact]
    public void The_players_own_better_run_is_no_one_to_overtake()
    {
        // The 104 lies within 10 of the score but carries the player's own username; the 130 is a
        // rival's but 30 away. Neither may be named.
        LeagueLogics.leaderboard = new Online.League.Leaderboard
        {
            current = [new() { username = "u0", nickname = "Player0", score = 130 }, new() { username = Profile.Username, nickname = "Me", score = 104 }],
        };
        Assert.Null(LeagueLogics.GetNextNearProfile(100, 10));
    }

    [Fact]
    public void Of_several_players_in_reach_the_last_in_board_order_is_named()
    {
        Board(108, 104, 102);
        Assert.Equal("Player2", LeagueLogics.GetNextNearProfile(100, 10)?.nickname);
    }

    /// <summary>
    /// A medal counts when it is above the score and below score plus delta: 291 + 10 passes 300,
    /// while 290 + 10 only equals it. At exactly 300 silver is already won, and the next medal at
    /// 800 is too far for 50.
    /// </summary>
    [Theory]
    [InlineData(291, 10, "نقره")]
    [InlineData(290, 10, null)]
    [InlineData(251, 50, "نقره")]
    [InlineData(250, 50, null)]
    [InlineData(300, 50, null)]
    [InlineData(1499, 10, "پلاتین")]
    [InlineData(1600, 1000, null)]
    public void The_next_medal_counts_only_within_the_delta_and_never_past_the_top(int score, int delta, string? medal)
    {
        Assert.Equal(medal, LeagueLogics.GetNextNearMedal(score, delta)?.name);
    }

    [Fact]
    public void A_medal_in_reach_is_named_rather_than_a_player()
    {
        LocalizationService.SetLanguage("en");
        PlayModel.Reset(PlayModel.Type.LeagueBalls);
        // Both are in reach: the medal at 300 is 5 points away, the player at 297 only 2.
        PlayModel.result.totalBalls = 295;
        Board(297);
        bool? answer = null;
        LeagueLogics.OnPreLose(a => answer = a);
        var confirm = round.WaitPopup<Popup_Confirm>();

        string shown = confirm.descLabel!.Text.Replace("\n", " ");
        Assert.Matches("[5۵] more points to", shown);
        Assert.DoesNotContain("overtake", shown);
        // The callback must wait for the player's choice; cancelling then answers false, so the
        // run goes on.
        Assert.Null(answer);
        round.Click(confirm.cancelButton!);
        round.Until(() => answer != null);
        Assert.False(answer);
    }

    [Fact]
    public void Names_with_braces_are_shown_as_written_in_the_text_that_names_them()
    {
        LocalizationService.SetLanguage("en");
        PlayModel.Reset(PlayModel.Type.LeagueBalls);
        // The next medal at 300 is far from 100, so the text names the rival at 103 and both
        // nicknames go through the formatting. Doubled braces would come out single if a name were
        // treated as part of the pattern.
        PlayModel.result.totalBalls = 100;
        Profile.Nickname = "me{{0}}";
        LeagueLogics.leaderboard = new Online.League.Leaderboard
        {
            current = [new Online.League.Profile { username = "u1", nickname = "{{you}}", score = 103 }],
        };
        LeagueLogics.OnPreLose(_ => { });
        var confirm = round.WaitPopup<Popup_Confirm>();

        string shown = confirm.descLabel!.Text.Replace("\n", " ");
        Assert.Contains("{{you}}", shown);
        Assert.Contains("me{{0}}", shown);
    }

    [Theory]
    [InlineData(0, 295)]
    [InlineData(120, 0)]
    public void Nothing_in_reach_or_no_score_gives_up_at_once(int balls, int ahead)
    {
        PlayModel.Reset(PlayModel.Type.LeagueBalls);
        PlayModel.result.totalBalls = balls;
        Board(ahead);
        bool? answer = null;
        LeagueLogics.OnPreLose(a => answer = a);
        // No frame is run after the call, so the answer has to come from within OnPreLose itself.
        // With 120 balls the rival at 0 is behind and the medal at 300 is 180 away.
        Assert.True(answer);
        Assert.Null(Game.Instance.CurrentPopup as Popup_Confirm);
    }

    /// <summary>
    /// Each row gives the seconds, the text expected for the unit, and the amount, rounded down:
    /// 86399 is one second short of a day and shows 23 hours, 3599 shows 59 minutes. A negative
    /// time stays in the seconds text with its sign.
    /// </summary>
    [Theory]
    [InlineData(86400, 111006, 1)]
    [InlineData(86399, 111007, 23)]
    [InlineData(3599, 111008, 59)]
    [InlineData(59, 111009, 59)]
    [InlineData(-3, 111009, -3)]
    [InlineData(3 * 86400 + 4 * 3600, 111006, 3)]
    public void Time_left_shows_only_its_largest_unit(long seconds, int pattern, long amount)
    {
        Assert.Equal(LocalizationService.Format(pattern, amount), Popup_LeagueInfo.TimeToString(seconds));
    }

    [Theory]
    [InlineData(0, 120, "-")]
    [InlineData(4, 0, "-")]
    [InlineData(4, 120, "4")]
    public void Rank_needs_both_a_rank_and_a_score(int rank, int score, string shown)
    {
        Assert.Equal(shown, Popup_LeagueInfo.RankText(new Online.League.Data { rank = rank, score = score }));
    }
}
