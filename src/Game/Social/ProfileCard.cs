using Engine.UI;
using Nimbra.Online;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Social;

/// <summary>
/// Opening another player's card from a row: fetch the public data under the loading cover, then the card, or a
/// message naming the player when the data cannot be had.
/// </summary>
public static class ProfileCard
{
    /// <param name="setup">Sets the opened card up with the received data.</param>
    public static void Open(Button? button, string username, string nickname, Action<Popup_ProfileInfo, string> setup)
    {
        Loading.Show();
        if (button != null) button.Interactable = false;
        Online.Userdata.GetPublic(username, (success, data) =>
        {
            Loading.Hide();
            if (button != null && !button.IsDestroyed) button.Interactable = true;
            if (success)
            {
                if (Game.Instance.OpenPopup<Popup_ProfileInfo>() is { } card) setup(card, data ?? "");
            }
            else
            {
                // The name is an argument of the one formatting, so braces in it are shown as written.
                Game.Instance.OpenPopup<Popup_Confirm>()?.Setup(false, true, null).SetText(111010, nickname);
            }
        });
    }
}
