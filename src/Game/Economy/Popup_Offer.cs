using System.Collections;
using Engine.Routines;
using Engine.Storage;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.UI;
using Tiko.Content;

namespace Tiko.Economy;

/// <summary>
/// The special offer in its own window: the offered pack with its countdown and buy button, and a line of
/// encouragement that changes with every opening. It closes itself when the offer runs out.
/// </summary>
public class Popup_Offer : GameState
{
    public const string HintKey = "Popup_Offer.HintId";
    public const int FirstHint = 111045, HintCount = 5;

    public UiShopItem? presenter;
    public LocalText? hint;
    public Button? closeButton;
    public Action<bool>? onCloseFunc;
    bool exited;

    /// <summary>How many times the popup has shown a hint, across restarts.</summary>
    public static int HintId
    {
        get => SettingsStore.Current.GetInt(HintKey, 0);
        set => SettingsStore.Current.SetInt(HintKey, value);
    }

    public Popup_Offer Setup(GlobalConfig.Data.Package? pack, Action<bool>? onClose)
    {
        onCloseFunc = onClose;
        if (pack == null)
        {
            Exit(false);
            return this;
        }
        presenter?.Setup(pack.sku, success =>
        {
            PurchaseOffer.SetPurchaseResult(success);
            if (success) Exit(true);
        });
        return this;
    }

    protected override void Awake() => hint?.Node.SetActive(false);

    protected override void Start()
    {
        closeButton?.OnClick.AddListener(Back);
        StartRoutine(Run());
    }

    IEnumerator Run()
    {
        UiShowHide.ShowAll(Node);
        yield return Wait.Seconds(1);
        if (hint != null)
        {
            int id = HintId;
            hint.SetText(LocalizationService.Get(FirstHint + id % HintCount));
            hint.stringId = FirstHint + id % HintCount;
            hint.Node.SetActive(true);
            HintId = id + 1;
        }
        while (!exited)
        {
            if (PurchaseOffer.RemainedTime < 0)
            {
                Exit(false);
                yield break;
            }
            yield return Wait.Seconds(0.5f);
        }
    }

    public override void Back() => Exit(false);

    /// <summary>Closes the popup once and tells the caller whether the offer was taken.</summary>
    public void Exit(bool success)
    {
        if (exited) return;
        exited = true;
        base.Back();
        onCloseFunc?.Invoke(success);
    }
}
