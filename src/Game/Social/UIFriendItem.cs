using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Nimbra.Text;
using Tiko.Art;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Gameplay;
using Tiko.League;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Social;

/// <summary>
/// One row of the friends list: avatar, name, status, passed levels and rank; a friend who has passed enough
/// levels shows the one-time reward instead of the medal until it is claimed.
/// </summary>
public class UIFriendItem : Base
{
    public Image? background;
    public UiAvatar? avatar;
    public Label? nicknameLabel;
    public LocalText? descLabel;
    public Image? medalImage;
    public Image? cupImage;
    public Label? levelLabel;
    public Label? rankLabel;
    public LocalText? rewardDescLabel;
    public Button? rewardButton;
    public Button? button;
    /// <summary>Shown when the friend has a ranked run the server keeps: it plays that run.</summary>
    public Button? watchButton;

    public Online.Friends.Friendship? friend;

    public const int RewardProgress = 111993;
    public const int RewardReady = 112230;

    public bool IsPlayer => friend != null && friend.username == Profile.Username;

    public UIFriendItem Setup(Online.Friends.Friendship friend, int rank)
    {
        this.friend = friend;
        int level = friend.level.ToInt(0);
        avatar?.Setup(friend.avatar);
        // Shaped as every label is while the game is Persian: a name with digits reads as it does in the top bar.
        if (nicknameLabel != null) nicknameLabel.SetTextAndWrap(friend.nickname, autoRtl: true, forcePersian: LocalizationService.IsPersian);
        descLabel?.SetText(friend.status);
        if (levelLabel != null) levelLabel.Text = int.TryParse(friend.level, out int shown) ? Digits.Of(shown) : friend.level;
        if (rankLabel != null) rankLabel.Text = Digits.Of(rank);
        // Only the podium gets the bright cup; the rest keep the muted look of the layout.
        if (cupImage != null && rank <= 3) cupImage.Material = null;
        if (background != null && IsPlayer) background.Color = Palette.Social.PlayerRow;
        if (medalImage != null) medalImage.Sprite = GlobalFactory.Friends.GetMedalSprite(GlobalFactory.Friends.GetLeagueIndex(level));

        if (IsPlayer || Profile.IsFriendRewarded(friend.id.ToInt(0), level))
        {
            Settle();
        }
        else
        {
            SetSettled(false);
            // Past the threshold a count like "48 of 12" reads wrong: the row says the reward is waiting instead.
            if (rewardDescLabel != null)
            {
                bool due = level >= GlobalConfig.Friends.minRewardLevel;
                rewardDescLabel.stringId = due ? RewardReady : RewardProgress;
                rewardDescLabel.SetFormatedText(friend.level, GlobalConfig.Friends.minRewardLevel);
            }
            if (rewardButton != null)
            {
                rewardButton.Interactable = level >= GlobalConfig.Friends.minRewardLevel;
                rewardButton.OnClick.RemoveAllListeners();
                if (rewardButton.Interactable) rewardButton.OnClick.AddListener(Claim);
            }
        }

        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            if (!IsPlayer) button.OnClick.AddListener(OpenCard);
        }
        WatchRun.Show(watchButton, friend.run);
        return this;

        void OpenCard() => ProfileCard.Open(button, friend.username, friend.nickname, (card, data) => card.Setup(friend, data, rank));
    }

    public bool IsSettled => rewardButton == null || rewardButton.Node.Parent?.ActiveSelf != true;

    void Settle() => SetSettled(true);

    void SetSettled(bool settled)
    {
        descLabel?.Node.SetActive(settled);
        medalImage?.Node.SetActive(settled);
        cupImage?.Node.SetActive(settled);
        rewardButton?.Node.Parent?.SetActive(!settled);
        rewardDescLabel?.Node.SetActive(!settled);
    }

    void Claim()
    {
        if (friend == null) return;
        int gems = GlobalConfig.Friends.rewardGems;
        rewardButton?.Node.SetActive(false);
        Profile.EarnGems(gems);
        Profile.SetFriendRewarded(friend.id.ToInt(0), gems);
        Game.Instance.OpenPopup<Popup_Rewards>()?.Setup(0, gems, 0, 0, 0, openChest: true, winClaim: false, onClose: Settle);
        GlobalAnalytics.SourceGem(gems, "friend");
    }
}
