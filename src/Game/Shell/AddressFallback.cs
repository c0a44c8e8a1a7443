using Engine.UI;
using Nimbra.Localization;
using Nimbra.UI;

namespace Tiko.Shell;

/// <summary>
/// Where no browser or mail program takes a link, the player still gets the address: a card shows it with a copy
/// button, and copying says so in a toast.
/// </summary>
public static class AddressFallback
{
    public const int CouldNotOpen = 112461, CopyCaption = 112462, Copied = 112463;

    /// <summary>Opens the card for <paramref name="address"/>; null when the card is missing from this build.</summary>
    public static Popup_Confirm? Show(string address)
    {
        var confirm = Game.Instance.OpenPopup<Popup_Confirm>();
        if (confirm == null) return null;
        confirm.Setup(LocalizationService.Format(CouldNotOpen, address), true, true, ok =>
        {
            if (!ok) return;
            Clipboard.Text = address;
            UiToast.Current?.Show(address, Copied);
        });
        if (confirm.okButton?.Node.GetComponentInChildren<LocalText>() is { } caption)
        {
            caption.stringId = CopyCaption;
            caption.OnLanguageChanged();
        }
        return confirm;
    }
}
