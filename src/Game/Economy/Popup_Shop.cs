/*
 * Builds the shop's list once, then keeps the gem balance current. Run clones two template items,
 * one for the offer and the combined packs and one for the gem packs, then removes both templates
 * and polls the profile twice a second. Each clone goes under its template's parent, so the order
 * of cloning matters.
 */
using System.Collections;
using System.Globalization;
using Engine.Routines;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Profiles;

namespace Tiko.Economy;

/// <summary>
/// The shop: the running special offer first, then the combined packs, the free gift and the invitation, then the
/// gem packs, with the player's balance kept up to date at the top.
/// </summary>
public class Popup_Shop : GameState
{
    public LocalText? gemsLabel;
    public UiShopItem? combinedItem;
    public UiShopItem? gemsItem;
    public Button? closeButton;
    public Action? onCloseFunc;
    bool closed;

    /// <summary>The callback runs after the shop has been closed.</summary>
    public Popup_Shop SetOnClose(Action? callback)
    {
        onCloseFunc = callback;
        return this;
    }

    protected override void Start()
    {
        closeButton?.OnClick.AddListener(Back);
        StartRoutine(Run());
    }

    IEnumerator Run()
    {
        var shop = GlobalConfig.Shop;
        // This call can start an offer, or end an expired one and step its stored index down, so
        // it is made once and the result kept. It gives -1 when nothing is due, and a stored index
        // of 4 with three offers configured is skipped by the upper bound.
        int index = PurchaseOffer.GetOfferIndex(Profile.Gems);
        if (combinedItem != null && index >= 0 && index < shop.offers.Count)
        {
            var offer = Copy(combinedItem);
            offer.Setup(shop.offers[index].sku, success =>
            {
                PurchaseOffer.SetPurchaseResult(success);
                // The purchase may finish after the item is gone, hence the check before hiding
                // it.
                if (success && !offer.IsDestroyed) offer.Node.SetActive(false);
            });
        }
        if (combinedItem != null)
            foreach (var pack in shop.combinedPackages) Copy(combinedItem).Setup(pack.sku, null);
        if (gemsItem != null)
        {
            foreach (var pack in shop.gemPackages) Copy(gemsItem).Setup(pack.sku, null);
            gemsItem.Node.Parent?.SetAsLastSibling();
        }
        // Templates may go only after the last Copy, which clones from them.
        Remove(combinedItem);
        Remove(gemsItem);
        UiShowHide.ShowAll(Node);

        while (true)
        {
            gemsLabel?.SetText(Profile.Gems.ToString("#,0", CultureInfo.InvariantCulture));
            yield return Wait.Seconds(0.5f);
        }
    }

    static UiShopItem Copy(UiShopItem template)
    {
        var copy = template.Clone(template.Node.Parent, worldPositionStays: false, copyTransform: true);
        copy.Node.SetActive(true);
        return copy;
    }

    static void Remove(UiShopItem? template)
    {
        if (template == null) return;
        template.Node.SetActive(false);
        template.Node.Destroy();
    }

    public override void Back()
    {
        // Set before closing, the flag makes a repeated Back return early, so the callback runs at
        // most once.
        if (closed) return;
        closed = true;
        base.Back();
        onCloseFunc?.Invoke();
    }
}
