using Engine.Diagnostics;
using Tiko.Content;
using Tiko.Sound;

namespace Tiko.Economy;

/// <summary>
/// Every pack bought goes through here: one payment at a time per pack, and one grant per payment, whatever the
/// screens do meanwhile (a popup closed while the provider is still asking the player grants nothing twice and
/// loses nothing).
/// </summary>
public static class Purchases
{
    static IPurchaseProvider provider = new GrantingPurchaseProvider();
    static readonly HashSet<string> pending = new();

    public static IPurchaseProvider Provider
    {
        get => provider;
        set
        {
            provider = value ?? new GrantingPurchaseProvider();
            // Requests of the provider replaced are forgotten; a late answer still grants, once.
            pending.Clear();
        }
    }

    /// <summary>Whether a payment for the pack is under way.</summary>
    public static bool IsPending(string sku) => pending.Contains(sku);

    /// <summary>
    /// Pays for a pack and grants it. <paramref name="answered"/> is told whether it was paid as soon as the provider
    /// answers; <paramref name="granted"/> runs after the rewards window of a paid pack closes. A second request for
    /// a pack whose payment is under way is refused (answered false).
    /// </summary>
    public static void Buy(string sku, Action<bool>? answered, Action? granted)
    {
        var pack = GlobalConfig.Shop.GetPackage(sku);
        if (pack == null)
        {
            Log.Warning($"no pack '{sku}' in the shop");
            answered?.Invoke(false);
            return;
        }
        if (!pending.Add(sku))
        {
            answered?.Invoke(false);
            return;
        }
        bool done = false;
        provider.Buy(pack, paid =>
        {
            // A provider that reports twice is still paid once.
            if (done) return;
            done = true;
            pending.Remove(sku);
            answered?.Invoke(paid);
            if (paid) GameSounds.Play(GameSound.Purchase);
            if (paid) UiShopItem.Purchased(sku, () => granted?.Invoke());
        });
    }
}
