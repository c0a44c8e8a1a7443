using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Routines;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Nimbra.Text;
using Tiko.Content;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Economy;

/// <summary>
/// One pack of the shop (or the offer): its picture, title, goods, prices and discount, and the button that buys
/// it. A discounted row with a time label counts down the running offer and goes away when it ends.
/// </summary>
public class UiShopItem : Base
{
    public const float RefreshSeconds = 0.5f;

    public LocalText? title;
    public Node? images;
    public LocalText? gemsLabel;
    public LocalText? bombLabel;
    public LocalText? hammerLabel;
    public LocalText? missileLabel;
    public LocalText? discountLabel;
    public LocalText? priceLabel;
    public LocalText? lastPriceLabel;
    public LocalText? timeLabel;
    public Button? button;
    public GlobalConfig.Data.Package? pack;
    Action<bool>? onClick;

    public UiShopItem Setup(string sku, Action<bool>? onClick)
    {
        this.onClick = onClick;
        pack = GlobalConfig.Shop.GetPackage(sku);
        if (pack == null) return this;

        images?.SetActiveChild(pack.image);
        title?.SetText(ConfigText.Localize(pack.title));
        Fill(gemsLabel, pack.gems);
        Fill(bombLabel, pack.bombs);
        Fill(hammerLabel, pack.hammers);
        Fill(missileLabel, pack.missiles);
        Fill(priceLabel, pack.price);
        Fill(lastPriceLabel, pack.lastPrice);
        // No earlier price, nothing to strike through.
        lastPriceLabel?.Node.SetActive(pack.lastPrice > 0);
        if (discountLabel != null)
        {
            if (pack.discount <= 0) discountLabel.Node.Parent?.SetActive(false);
            else Fill(discountLabel, pack.discount);
        }
        button?.OnClick.AddListener(Take);
        return this;
    }

    /// <summary>A label with a pattern is formatted with the value; one without shows the number itself.</summary>
    static void Fill(LocalText? label, int value)
    {
        if (label == null) return;
        if (label.stringId > 0) label.SetFormatedText(value);
        else label.SetText(value.ToString("#,0", CultureInfo.InvariantCulture));
    }

    protected override void Start()
    {
        if (timeLabel == null) return;
        if (pack is { discount: > 0 }) StartRoutine(CountDown());
        // A row that counts nothing down shows no time; the label's parent is its chip.
        else timeLabel.Node.Parent?.SetActive(false);
    }

    IEnumerator CountDown()
    {
        while (true)
        {
            int t = PurchaseOffer.RemainedTime;
            if (t < 0)
            {
                // The offer is over.
                Node.SetActive(false);
                yield break;
            }
            timeLabel?.SetText(Utilities.TimeToString(t, 0));
            yield return Wait.Seconds(RefreshSeconds);
        }
    }

    void Take()
    {
        if (pack == null || button == null || !button.Interactable) return;
        button.Interactable = false;
        var click = onClick;
        Purchases.Buy(pack.sku,
            _ =>
            {
                if (!IsDestroyed && button is { IsDestroyed: false }) button.Interactable = true;
            },
            () => click?.Invoke(true));
    }

    /// <summary>
    /// Grants the pack with that sku and runs <paramref name="nextTask"/> when the rewards window closes. The goods
    /// are saved before the window shows them, so a game killed right after keeps them.
    /// </summary>
    public static void Purchased(string sku, Action? nextTask)
    {
        var pack = GlobalConfig.Shop.GetPackage(sku);
        if (pack == null)
        {
            nextTask?.Invoke();
            return;
        }
        Profile.EarnGems(pack.gems);
        Profile.Bombs += pack.bombs;
        Profile.Hammers += pack.hammers;
        Profile.Missiles += pack.missiles;
        Profile.SaveLocal();

        var rewards = Game.Instance.OpenPopup<Popup_Rewards>();
        if (rewards != null) rewards.Setup(0, pack.gems, pack.bombs, pack.hammers, pack.missiles, openChest: true, winClaim: false, onClose: nextTask);
        else nextTask?.Invoke();

        GlobalAnalytics.SourceGem(pack.gems, sku.Replace("tiko_", "", StringComparison.Ordinal));
        Online.Stats.Set(GlobalConfig.Instance.version, Profile.Gems, Profile.Skill, Profile.GetLevelsPassed(), null);
    }
}
