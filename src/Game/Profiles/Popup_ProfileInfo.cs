using System.Globalization;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Nimbra.Serialization;
using Nimbra.Text;
using Nimbra.UI;
using Tiko.Content;
using Tiko.League;
using Tiko.Shell;

namespace Tiko.Profiles;

/// <summary>Another player's card, read only: name, status, avatar, score or levels, rank, medal and the skins they own.</summary>
public class Popup_ProfileInfo : GameState
{
    public LocalText? nicknameLabel;
    public UiAvatar? avatar;
    public LocalText? statusLabel;
    public LocalText? scoreLabel;
    public LocalText? rankLabel;
    public LocalText? medalLabel;
    public Image? medalImage;
    public Button? medalButton;
    public Image? ballTemplate;
    public Button? closeButton;

    /// <summary>For a leaderboard row: the league's medal for the score, and the medal table behind the medal.</summary>
    public Popup_ProfileInfo Setup(int leagueId, Online.League.Profile profile, string? userdata)
    {
        ShowPlayer(profile.nickname, profile.status, profile.avatar, profile.score.ToString(CultureInfo.InvariantCulture), profile.rank);
        if (GlobalFactory.Leagues.GetById(leagueId) is { } league)
        {
            if (medalImage != null) medalImage.Sprite = GlobalFactory.Leagues.GetMedal(league, profile.score);
            medalLabel?.SetText(ConfigText.Localize(GlobalFactory.Leagues.GetByScore(league, profile.score)?.name));
            medalButton?.OnClick.AddListener(() => Game.Instance.OpenPopup<Popup_MedalInfo>()?.Setup(league));
        }
        ShowBalls(userdata);
        return this;
    }

    /// <summary>For a friends row: levels passed instead of a score, and the friends' medal of that many levels.</summary>
    public Popup_ProfileInfo Setup(Online.Friends.Friendship friend, string? userdata, int rank)
    {
        ShowPlayer(friend.nickname, friend.status, friend.avatar, friend.level, rank);
        int index = GlobalFactory.Friends.GetLeagueIndex(friend.level.ToInt(0));
        if (medalImage != null) medalImage.Sprite = GlobalFactory.Friends.GetMedalSprite(index);
        medalLabel?.SetText(GlobalFactory.Friends.GetMedalName(index));
        ShowBalls(userdata);
        return this;
    }

    void ShowPlayer(string nickname, string status, string avatarJson, string score, int rank)
    {
        avatar?.Setup(avatarJson);
        nicknameLabel?.SetText(nickname);
        statusLabel?.SetText(status);
        scoreLabel?.SetText(score);
        rankLabel?.SetText(RankText(rank));
    }

    public static string RankText(int rank) => rank <= 0 ? "-" : rank.ToString(CultureInfo.InvariantCulture);

    /// <summary>The skins the player owns, newest first; without public data only the first skin shows.</summary>
    void ShowBalls(string? userdata)
    {
        if (ballTemplate == null) return;
        if (string.IsNullOrEmpty(userdata))
        {
            ballTemplate.Sprite = GlobalFactory.Balls.GetSprite(0);
            return;
        }
        var data = JsonRecords.TryFromJson<PublicData>(Utilities.DecompressString(userdata, "{}"), out var parsed) ? parsed : new PublicData();
        var balls = data.balls.ToList();
        balls.Reverse();
        foreach (int id in balls)
        {
            var copy = ballTemplate.Clone(ballTemplate.Node.Parent, worldPositionStays: false, copyTransform: true);
            copy.Sprite = GlobalFactory.Balls.GetSprite(id);
            copy.Node.SetActive(true);
        }
        ballTemplate.Node.SetActive(false);
        ballTemplate.Node.Destroy();
        ballTemplate = null;
    }

    protected override void Start()
    {
        closeButton?.OnClick.AddListener(Back);
        UiShowHide.ShowAll(Node);
    }
}
