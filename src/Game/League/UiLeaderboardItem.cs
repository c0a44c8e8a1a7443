using Engine.Graphics;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Nimbra.Text;
using Tiko.Art;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Profiles;
using Tiko.Social;

namespace Tiko.League;

/// <summary>One row of a leaderboard: avatar, name, status, score and rank, the medal the score has reached and the league's cup.</summary>
public class UiLeaderboardItem : Base
{
    public Image? background;
    public Color playerColor = Palette.League.PlayerRow;
    public UiAvatar? avatar;
    public Label? nicknameLabel;
    public LocalText? descLabel;
    public Label? scoreLabel;
    public Label? rankLabel;
    public Image? medalImage;
    public Image? cupImage;
    public Button? button;
    /// <summary>Shown when the row's player has a ranked run the server keeps: it plays that run.</summary>
    public Button? watchButton;

    public Online.League.Profile? profile;

    public UiLeaderboardItem Setup(int leagueId, Online.League.Profile profile, bool setCupMaterial = true)
    {
        this.profile = profile;
        var league = GlobalFactory.Leagues.GetById(leagueId);
        if (background != null) background.Color = profile.username == Profile.Username ? playerColor : Color.White;
        avatar?.Setup(profile.avatar);
        // Shaped as every label is while the game is Persian: a name with digits reads as it does in the top bar.
        nicknameLabel?.SetTextAndWrap(profile.nickname, autoRtl: true, forcePersian: LocalizationService.IsPersian);
        descLabel?.SetText(profile.status);
        if (scoreLabel != null) scoreLabel.Text = Digits.Of(profile.score);
        if (rankLabel != null) rankLabel.Text = profile.rank <= 0 ? "-" : Digits.Of(profile.rank);
        if (league != null)
        {
            if (medalImage != null) medalImage.Sprite = GlobalFactory.Leagues.GetMedal(league, profile.score);
            if (cupImage != null) cupImage.Sprite = GlobalFactory.Leagues.GetCupSprite(league.playType);
        }
        if (cupImage != null && setCupMaterial && profile.rank <= 3) cupImage.Material = null;
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() =>
                ProfileCard.Open(button, profile.username, profile.nickname, (card, data) => card.Setup(leagueId, profile, data)));
            // An empty place has no one behind it to show.
            button.Interactable = !string.IsNullOrEmpty(profile.username);
        }
        WatchRun.Show(watchButton, profile.run);
        return this;
    }
}
