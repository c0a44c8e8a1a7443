using Engine.Core;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.League;

/// <summary>
/// One league's board: the best three of the last period and the current ranking, with the player's latest run
/// shown before the server has counted it.
/// </summary>
public class State_Leaderboards : GameState
{
    public const int BoardSize = 100;

    public LocalText? title;
    public UiLeaderboardItem[] legends = [];
    /// <summary>The line that stands in for the podium when no period has ended yet.</summary>
    public Node? noLegends;
    public UiLeaderboardItem? leaderboardItem;
    public Button? playButton;
    public Button? backButton;
    readonly List<UiLeaderboardItem> rows = new();

    public static int leagueIndex;
    public static Online.League.Leaderboard? leaderboard;

    [ProcessReset]
    static void ResetState() => (leagueIndex, leaderboard) = (0, null);

    public IReadOnlyList<UiLeaderboardItem> Rows => rows;

    public State_Leaderboards Setup(int index)
    {
        leagueIndex = index;
        return this;
    }

    protected override void Start()
    {
        Loading.Show();
        UIBackground.Show();
        var leagues = GlobalConfig.Leagues;
        var info = leagueIndex >= 0 && leagueIndex < leagues.Count ? leagues[leagueIndex] : null;
        if (info == null)
        {
            Loading.Hide();
            Back();
            return;
        }
        title?.SetText(ConfigText.Localize(info.name));
        leaderboardItem?.Node.SetActive(false);
        playButton?.OnClick.AddListener(OpenLeagueInfo);
        backButton?.OnClick.AddListener(Back);

        Online.League.GetLeaderboard(info.id, 0, BoardSize, (success, board) =>
        {
            if (IsDestroyed) return;
            Loading.Hide();
            if (!success || board == null)
            {
                Back();
                OnlineNotice.Show();
                return;
            }
            UpdatePlayerToList(board, info.id);
            Rank(board.last);
            Rank(board.current);
            for (int k = 0; k < legends.Length; k++)
            {
                if (legends[k] == null) continue;
                // A place nobody took shows as an empty row ranked "-"; with no champions at all a line says so instead.
                legends[k].Setup(info.id, k < board.last.Count ? board.last[k] : new Online.League.Profile(), setCupMaterial: false);
                legends[k].Node.SetActive(board.last.Count > 0);
            }
            noLegends?.SetActive(board.last.Count == 0);
            if (leaderboardItem != null)
            {
                foreach (var profile in board.current)
                {
                    var row = leaderboardItem.Clone(leaderboardItem.Node.Parent, worldPositionStays: false, copyTransform: true);
                    row.Node.SetActive(true);
                    rows.Add(row.Setup(info.id, profile, true));
                }
                leaderboardItem.Node.Destroy();
                leaderboardItem = null;
            }
            leaderboard = board;
            UiShowHide.ShowAll(Node);
        });
    }

    static void OpenLeagueInfo()
    {
        if (leaderboard != null) Game.Instance.OpenPopup<Popup_LeagueInfo>()?.Setup(leagueIndex, leaderboard);
    }

    static void SortByScore(List<Online.League.Profile> list) => list.Sort((a, b) => b.score.CompareTo(a.score));

    /// <summary>Best first, numbered from 1 in that order whatever the server said.</summary>
    static void Rank(List<Online.League.Profile> list)
    {
        SortByScore(list);
        for (int i = 0; i < list.Count; i++) list[i].rank = i + 1;
    }

    /// <summary>
    /// Puts the last run's score on the board when it would stand on it: the player's row is raised, or the last row
    /// gives way. Only a run of this league counts: a classic score or another league's would be ranked here unposted.
    /// </summary>
    public static void UpdatePlayerToList(Online.League.Leaderboard board, int leagueId)
    {
        int score = LeagueLogics.LastRunScore(leagueId);
        if (score <= 0) return;
        var current = board.current;
        SortByScore(current);
        if (current.Count == 0 || score < current[^1].score) return;
        var mine = current.Find(p => p.username == Profile.Username);
        if (mine != null)
        {
            if (score > mine.score) mine.score = score;
            return;
        }
        current.RemoveAt(current.Count - 1);
        current.Add(new Online.League.Profile
        {
            avatar = Profile.Avatar.Json, nickname = Profile.Nickname, status = Profile.Status, username = Profile.Username, score = score,
        });
    }
}
