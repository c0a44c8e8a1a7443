using Engine.Core;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Modes;

/// <summary>
/// The last rescue when a block reached the bottom: use (or buy with gems) a bomb, hammer or missile, or give up.
/// Without its home button it is the ability chooser of the ability button. The callback gets the ability
/// to apply, or <see cref="AbilityType.Null"/> when the player closes or gives up.
/// </summary>
public class Popup_PreLose : GameState
{
    public Button? bombButton;
    public LocalText? bombLabel;
    public Button? hammerButton;
    public LocalText? hammerLabel;
    public Button? missleButton;
    public LocalText? missleLabel;
    public Node? backButton;
    public Node? homeContent;
    public Button? homeButton;
    public LayoutRect? panel;
    /// <summary>The heading after a block reached the bottom, and the calmer one of the ability chooser.</summary>
    public Node? dangerContent;
    public Node? chooserContent;
    public Action<AbilityType>? callbackFunc;
    bool closed;
    bool homeShown;

    public Popup_PreLose Setup(bool displayHomeButton, Action<AbilityType>? callback)
    {
        callbackFunc = callback;
        homeShown = displayHomeButton;
        UpdateTexts();
        bombButton?.OnClick.AddListener(() => Use(AbilityType.Bomb));
        hammerButton?.OnClick.AddListener(() => Use(AbilityType.Hammer));
        missleButton?.OnClick.AddListener(() => Use(AbilityType.Missle));
        homeButton?.OnClick.AddListener(GiveUp);
        backButton?.GetComponent<Button>()?.OnClick.AddListener(Close);
        backButton?.SetActive(!displayHomeButton);
        homeContent?.SetActive(displayHomeButton);
        dangerContent?.SetActive(displayHomeButton);
        chooserContent?.SetActive(!displayHomeButton);
        panel?.SetHeight(displayHomeButton ? RoundPopupLayouts.PreLoseHeight : RoundPopupLayouts.ChooserHeight);
        UiShowHide.ShowAll(Node);
        return this;
    }

    public void UpdateTexts()
    {
        Count(bombLabel, Profile.Bombs);
        Count(hammerLabel, Profile.Hammers);
        Count(missleLabel, Profile.Missiles);
    }

    static void Count(LocalText? label, int count) =>
        label?.SetText(count > 0 ? count.ToString(System.Globalization.CultureInfo.InvariantCulture) : "+");

    /// <summary>How much skill a booster costs: the whole lose factor for the bomb, half for the missile, a third for the hammer.</summary>
    public static int SkillCost(AbilityType ability, int loseFactor) => ability switch
    {
        AbilityType.Bomb => loseFactor,
        AbilityType.Missle => loseFactor / 2,
        AbilityType.Hammer => loseFactor / 3,
        _ => 0,
    };

    void Use(AbilityType ability)
    {
        if (closed) return;
        int owned = ability switch
        {
            AbilityType.Bomb => Profile.Bombs,
            AbilityType.Hammer => Profile.Hammers,
            _ => Profile.Missiles,
        };
        if (owned <= 0)
        {
            var preset = GlobalConfig.ProfilePreset;
            var shop = GlobalConfig.Shop;
            switch (ability)
            {
                case AbilityType.Bomb: BuyBooster(preset.bombs, shop.bombPrice, "bomb", n => Profile.Bombs += n); break;
                case AbilityType.Hammer: BuyBooster(preset.hammers, shop.hammerPrice, "hammer", n => Profile.Hammers += n); break;
                default: BuyBooster(preset.missles, shop.misslePrice, "scissor", n => Profile.Missiles += n); break;
            }
            return;
        }
        switch (ability)
        {
            case AbilityType.Bomb: Profile.Bombs = owned - 1; break;
            case AbilityType.Hammer: Profile.Hammers = owned - 1; break;
            default: Profile.Missiles = owned - 1; break;
        }
        Profile.Skill -= SkillCost(ability, GlobalConfig.Difficulty.loseFactor);
        closed = true;
        Game.Instance.Back(this);
        callbackFunc?.Invoke(ability);
    }

    public void BuyBooster(int count, int price, string booster, Action<int> onSuccess)
    {
        var confirm = Game.Instance.OpenPopup<Popup_Confirm>();
        confirm?.Setup(true, true, ok =>
        {
            if (!ok) return;
            Game.SpendGems(price, () =>
            {
                onSuccess(count);
                UpdateTexts();
                string? placement = PlayModel.IsClassic ? "classic" : PlayModel.IsLeague ? "leagues" : PlayModel.IsLevels ? "levels" : null;
                if (placement != null) GlobalAnalytics.SinkGem(price, placement, booster);
            });
        }).SetText(111003, count, price);
    }

    void GiveUp()
    {
        if (closed) return;
        if (PlayModel.onPreLose == null)
        {
            Close();
            return;
        }
        PlayModel.onPreLose(exit =>
        {
            if (exit) Close();
        });
    }

    /// <summary>
    /// The back key: with the home button shown it gives up the way that button does (the mode may ask first);
    /// as the ability chooser it only closes.
    /// </summary>
    public override void Back()
    {
        if (homeShown) GiveUp();
        else Close();
    }

    /// <summary>Closing reports no ability; after a block reached the bottom the playing screen then loses the round.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        Game.Instance.Back(this);
        callbackFunc?.Invoke(AbilityType.Null);
    }
}
