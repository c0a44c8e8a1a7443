using Engine.Storage;
using Nimbra.Manager;
using Nimbra.Online;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Tests.Gameplay;
using Tiko.Tests.Menus;

namespace Tiko.Tests.Shop;

/// <summary>
/// The menu of a started game in English with a device clock the test moves, the schedule set up from the shipped
/// configuration as the menu's badge does, and helpers to put an offer up and to finish a purchase.
/// </summary>
sealed class ShopScope : IDisposable
{
    public readonly MenuScope Menu = new();
    public readonly HandClock Clock = new(DateTimeOffset.UtcNow);
    readonly TimeProvider savedClock = Online.Clock;
    readonly SettingsStore savedStore = SettingsStore.Current;

    public ShopScope()
    {
        Online.Clock = Clock;
        Round.Frames(2);
    }

    public Round Round => Menu.Round;

    public Game Game => Round.Game;

    /// <summary>An offer of that index up now, as the schedule puts it up when the low balance has waited long enough.</summary>
    public void PutOfferUp(int index)
    {
        Online.Timer.Set(PurchaseOffer.FirstDelayTimer, 0);
        Online.Timer.Remove(PurchaseOffer.CoolDownTimer);
        Online.Timer.Remove(PurchaseOffer.OfferTimer);
        Online.Timer.Set(PurchaseOffer.LowBalanceTimer, 0);
        PurchaseOffer.Config.Index = index;
        Assert.Equal(index, PurchaseOffer.GetOfferIndex(Profile.Gems));
    }

    public T Open<T>() where T : GameState
    {
        Assert.NotNull(Game.OpenPopup<T>());
        return Round.WaitPopup<T>();
    }

    /// <summary>Scrolls a popup's list until the control stands whole in its window, as a player's drag would.</summary>
    public void Reveal(GameState popup, Engine.Core.Component control)
    {
        var scroll = popup.Node.GetComponentInChildren<Engine.UI.ScrollView>()!;
        var view = scroll.Node.GetComponent<Engine.UI.LayoutRect>()!;
        var rect = control.Node.GetComponent<Engine.UI.LayoutRect>()!;
        for (int i = 0; i < 40 && !(view.ScreenRect.Contains(rect.ScreenRect.Min) && view.ScreenRect.Contains(rect.ScreenRect.Max)); i++)
        {
            // Screen y grows downwards: a control below the window needs the list moved up.
            bool below = rect.ScreenRect.Center.Y > view.ScreenRect.Center.Y;
            scroll.Content!.AnchoredPosition += new System.Numerics.Vector2(0, below ? 60 : -60);
            Round.Frames(1);
        }
        Round.Frames(2);
    }

    /// <summary>Closes the rewards window that shows a purchase, as the player does: the chest opens, then the window goes.</summary>
    public Popup_Rewards CloseRewards()
    {
        var rewards = Round.WaitPopup<Popup_Rewards>();
        Assert.True(Round.Until(() => rewards.chest == null || rewards.chest.IsOpened, 5));
        rewards.Back();
        Round.Seconds(0.6f);
        return rewards;
    }

    public void Dispose()
    {
        Online.Clock = savedClock;
        SettingsStore.Current = savedStore;
        Purchases.Provider = new GrantingPurchaseProvider();
        Menu.Dispose();
    }
}

/// <summary>A payment provider that answers only when the test says so, as a store's dialog would.</summary>
sealed class HeldProvider : IPurchaseProvider
{
    public readonly List<(GlobalConfig.Data.Package Pack, Action<bool> Paid)> Asked = new();

    public void Buy(GlobalConfig.Data.Package pack, Action<bool> paid) => Asked.Add((pack, paid));
}
