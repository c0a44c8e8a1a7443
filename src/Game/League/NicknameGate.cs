using Nimbra.Manager;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.League;

/// <summary>
/// The online screens need a nickname: without one the player is asked for it, the profile popup opens, and once
/// it is set the player is told so (and taps again).
/// </summary>
public static class NicknameGate
{
    public static bool Pass(int askText, int doneText)
    {
        if (Profile.HasNickname) return true;
        Game.Instance.OpenPopup<Popup_Confirm>()?.Setup(askText, true, false, ok =>
        {
            if (!ok) return;
            var profile = Game.Instance.OpenPopup("Popup_Profile");
            if (profile == null) return;
            void Closed(GameState closed)
            {
                if (closed != profile) return;
                Game.Instance.OnClosePopup -= Closed;
                if (Profile.HasNickname) Game.Instance.OpenPopup<Popup_Confirm>()?.Setup(doneText, true, false, null);
            }
            Game.Instance.OnClosePopup += Closed;
        });
        return false;
    }
}
