namespace Nimbra.Helpers;

/// <summary>Where the game is sold: build settings, the same for every player.</summary>
public static class StoreSettings
{
    /// <summary>The store application's package, which opens the page on a phone; undotted means "any handler".</summary>
    public const string StorePackage = "com.android.vending";

    /// <summary>The store's web address; the application's page is this followed by "details?id=" and its identifier.</summary>
    public const string StoreAddress = "https://play.google.com/store/apps/";

    /// <summary>The page of an application in the store.</summary>
    public static string DetailsLink(string applicationId) => StoreAddress + "details?id=" + Uri.EscapeDataString(applicationId);
}
