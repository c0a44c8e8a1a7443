using Tiko.Content;

namespace Tiko.Economy;

/// <summary>
/// Takes the payment for a pack. A store's provider may answer much later (after the player has left the screen);
/// the shop grants only what the provider reports as paid.
/// </summary>
public interface IPurchaseProvider
{
    /// <summary>Asks for the pack to be paid; <paramref name="paid"/> is told true once it is.</summary>
    void Buy(GlobalConfig.Data.Package pack, Action<bool> paid);
}

/// <summary>The desktop build has no payment provider: every pack chosen is paid at once.</summary>
public sealed class GrantingPurchaseProvider : IPurchaseProvider
{
    public void Buy(GlobalConfig.Data.Package pack, Action<bool> paid) => paid(true);
}
