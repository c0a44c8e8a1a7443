/*
 * Sells a refill of hearts for gems and shows the countdown to the next free heart. Start wires
 * the buttons and launches Run, which fills in price and amount once, then refreshes the heart
 * count and countdown each second. A purchase closes the popup through the same Back as the close
 * button.
 */
using System.Collections;
using Engine.Routines;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Economy;

/// <summary>Hearts for gems: the hearts the player has, the time to the next free one, and a full set at a price.</summary>
public class Popup_BuyHearts : GameState
{
    public LocalText? title;
    public LocalText? hearts;
    public LocalText? price;
    public LocalText? amount;
    public Button? buyButton;
    public Button? closeButton;
    bool closed;

    protected override void Start()
    {
        closeButton?.OnClick.AddListener(Back);
        buyButton?.OnClick.AddListener(Buy);
        StartRoutine(Run());
    }

    IEnumerator Run()
    {
        UiShowHide.ShowAll(Node);
        price?.SetText(GlobalConfig.Shop.heartPrice.ToString(System.Globalization.CultureInfo.InvariantCulture));
        amount?.SetFormatedText(GlobalConfig.ProfilePreset.hearts);
        while (true)
        {
            hearts?.SetText(Profile.Hearts.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var heart = GlobalConfig.Heart;
            // An overdue timer is held at zero so the countdown never turns negative; 125 seconds
            // left is passed on as 2 and 5.
            int t = Math.Max(0, Online.Timer.GetRemainSeconds(heart.timerId, heart.interval));
            title?.SetFormatedText(t / 60, t % 60);
            yield return Wait.Seconds(1);
        }
    }

    void Buy()
    {
        // Read once, so the gems charged and the amount reported to analytics agree.
        int cost = GlobalConfig.Shop.heartPrice;
        Game.SpendGems(cost, () =>
        {
            // Hearts are granted only inside the callback, and saved before the popup closes.
            Profile.Hearts += GlobalConfig.ProfilePreset.hearts;
            Profile.SaveLocal();
            UIBackground.FlyHearts(buyButton?.Node.GetComponent<LayoutRect>(), GlobalConfig.ProfilePreset.hearts * 25);
            Back();
            GlobalAnalytics.SinkGem(cost, "profile", "heart");
        });
    }

    public override void Back()
    {
        if (closed) return;
        closed = true;
        base.Back();
    }
}
