using Engine.Diagnostics;
using Engine.Platform;

namespace Nimbra.Helpers;

/// <summary>Sharing, the store page and support mail, through the platform (on the desktop: clipboard and toast, browser, mail handler).</summary>
public static class SocialAndSharing
{
    public static void ShareText(string? message, string? title) =>
        Platform.Services.ShareText(message ?? "", title ?? "");

    /// <summary>
    /// Opens this application's page in the store. The desktop cannot pick the store's own application, so the link
    /// goes to the browser. Returns the link when nothing took it, else null.
    /// </summary>
    public static string? RateUs()
    {
        string link = StoreSettings.DetailsLink(Platform.Services.ApplicationId);
        Log.Info("RateUs: " + StoreSettings.StorePackage + " " + link);
        if (Platform.Services.OpenUrl(link)) return null;
        Log.Warning("RateUs: the store page could not be opened");
        return link;
    }

    /// <summary>
    /// Opens a mail to <paramref name="address"/>; an address of four units or fewer (an unset one) opens nothing.
    /// False when no mail handler took the link.
    /// </summary>
    public static bool SendEmail(string? address, string? subject, string? body)
    {
        if (address == null || address.Length <= 4) return true;
        string url = "mailto:" + address + "?subject=" + CommonEx.EscapeURL(subject) + "&body=" + CommonEx.EscapeURL(body);
        if (Platform.Services.OpenUrl(url)) return true;
        Log.Warning("SendEmail: no mail handler took the link");
        return false;
    }
}
