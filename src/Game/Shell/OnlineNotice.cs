using Nimbra.Online;

namespace Tiko.Shell;

/// <summary>
/// Something the player asked of the server failed: a card says so, that the server could not be reached, or that it
/// refused, so the player is never left with a screen that simply went back.
/// </summary>
public static class OnlineNotice
{
    public const int Unreachable = 111421, Refused = 112464;

    /// <summary>Opens the card for the last online failure; <paramref name="refusedText"/> names a refusal by the server.</summary>
    public static Popup_Confirm? Show(int refusedText = Refused)
    {
        var popup = Game.Instance.OpenPopup<Popup_Confirm>();
        // Acknowledged with OK: nothing waits on the answer.
        popup?.Setup(IsUnreachable(Online.error) ? Unreachable : refusedText, true, false, null);
        return popup;
    }

    /// <summary>No answer, a broken one, or a server down: nothing the player's request itself did wrong.</summary>
    public static bool IsUnreachable(string? error) =>
        error is null or Online.Message.NetworkError or Online.Message.ServerError or Online.Message.Unknown;
}
