using System.Collections;
using Engine.Core;
using Engine.Routines;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Text;
using Tiko.Content;
using Tiko.Shell;

namespace Tiko.Economy;

/// <summary>
/// The special offer's badge on a menu: it sets the schedule up from the configuration, queues the offer popup
/// when one is due, and while an offer runs shows its discount and the time left.
/// </summary>
public class UiShopOffer : Base
{
    public Node? presenter;
    public LocalText? timeLabel;
    public LocalText? discountLabel;
    public Button? button;
    public GlobalConfig.Data.Package? pack;

    protected override void Awake() => presenter?.SetActive(false);

    protected override void Start()
    {
        var offers = GlobalConfig.Offers;
        PurchaseOffer.Setup(offers.startIndex, GlobalConfig.Shop.offers.Count, offers.firstDelay, offers.offerDuration, offers.coolTime,
            offers.minResource, offers.resourceTime, offers.lastPurchaseTime);
        pack = Game.GetOfferPackage();
        if (pack != null)
        {
            var due = pack;
            PopupQueue.Add(0.5f, () => Game.Instance.OpenPopup<Popup_Offer>()?.Setup(due, null));
        }
        button?.OnClick.AddListener(() => Game.Instance.OpenPopup<Popup_Offer>()?.Setup(pack, null));
        StartRoutine(Refreshing());
    }

    IEnumerator Refreshing()
    {
        while (true)
        {
            pack = Game.GetOfferPackage();
            if (pack != null)
            {
                discountLabel?.SetFormatedText(pack.discount);
                timeLabel?.SetText(Utilities.TimeToString(PurchaseOffer.RemainedTime, 0));
            }
            presenter?.SetActive(pack is { discount: > 0 });
            yield return Wait.Seconds(1);
        }
    }
}
