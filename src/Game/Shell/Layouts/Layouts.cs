/*
 * Ties each screen's resource path to the method that builds it, so that a prefab can be asked for
 * by path although it is made in code. Boot.Scene calls RegisterAll while setting up a runtime,
 * before it creates the camera and the root canvas. The gameplay and league screens register
 * themselves through their own classes, which are called from here.
 */
using Engine.Core;
using Engine.Resources;
using Tiko.Economy;
using Tiko.Gameplay;
using Tiko.League;
using Tiko.Profiles;
using Tiko.Social;
using Tiko.Story;

namespace Tiko.Shell;

/// <summary>Registers every screen prefab under its resource path.</summary>
public static class Layouts
{
    /// <summary>
    /// Each row holds a builder as a delegate, so filling the table builds no nodes. Path and
    /// builder come from the same layout class; VideoAdLayout has two rows because it supplies both
    /// a popup and a card.
    /// </summary>
    static readonly (string Path, Func<Node> Build)[] All =
    {
        (LoadingLayout.Path, LoadingLayout.Build),
        (MainLayout.Path, MainLayout.Build),
        (UIBackgroundLayout.Path, UIBackgroundLayout.Build),
        (VideoAdLayout.PopupPath, VideoAdLayout.BuildPopup),
        (VideoAdLayout.CardPath, VideoAdLayout.BuildCard),
        (Popup_ConfirmLayout.Path, Popup_ConfirmLayout.Build),
        (LevelsLayout.Path, LevelsLayout.Build),
        (LevelInfoLayout.Path, LevelInfoLayout.Build),
        (Popup_CinematicLayout.Path, Popup_CinematicLayout.Build),
        (SettingsLayout.Path, SettingsLayout.Build),
        (RateusLayout.Path, RateusLayout.Build),
        (ShopLayout.Path, ShopLayout.Build),
        (OfferLayout.Path, OfferLayout.Build),
        (BuyHeartsLayout.Path, BuyHeartsLayout.Build),
        (ToastLayout.Path, ToastLayout.Build),
        (Popup_LuckySpineLayout.Path, Popup_LuckySpineLayout.Build),
        (FriendsLayout.Path, FriendsLayout.Build),
        (AddFriendLayout.Path, AddFriendLayout.Build),
        (LeaderboardsLayout.Path, LeaderboardsLayout.Build),
        (ProfileLayout.Path, ProfileLayout.Build),
        (ProfileInfoLayout.Path, ProfileInfoLayout.Build),
    };

    public static void RegisterAll()
    {
        // Only the builder is handed over here, not a finished node tree. A layout without a row
        // in the table is not registered by this loop.
        foreach (var (path, build) in All) Assets.RegisterPrefab(path, build);
        GameplayLayouts.RegisterAll();
        LeagueLayouts.RegisterAll();
    }
}
