using Engine.Core;
using Engine.Resources;
using Tiko.Content;
using Tiko.Modes;

namespace Tiko.Gameplay;

/// <summary>The round's prefabs: the playing screen, its popups, the blocks, the ball and its effects.</summary>
public static class GameplayLayouts
{
    static readonly (string Path, Func<Node> Build)[] All =
    {
        // The kill effect first: the ball template refers to it.
        (BallLayout.KillEffectPath, BallLayout.KillEffect),
        (BallLayout.Path, BallLayout.Build),
        (GlobalFactory.Blocks.Value, BlockLayouts.Value),
        (GlobalFactory.Blocks.HorizontalDamage, BlockLayouts.HorizontalDamage),
        (GlobalFactory.Blocks.VerticalDamage, BlockLayouts.VerticalDamage),
        (GlobalFactory.Blocks.Ball, BlockLayouts.Ball),
        (GlobalFactory.Blocks.Obstacle, BlockLayouts.Obstacle),
        (PlayingLayout.Path, PlayingLayout.Build),
        (RoundPopupLayouts.PreLosePath, RoundPopupLayouts.PreLose),
        (RoundPopupLayouts.LosePath, RoundPopupLayouts.Lose),
        (RoundPopupLayouts.RewardsPath, RoundPopupLayouts.Rewards),
        (RoundPopupLayouts.EffectsPath, RoundPopupLayouts.Effects),
        (Popup_WinLayout.Path, Popup_WinLayout.Build),
    };

    public static void RegisterAll()
    {
        foreach (var (path, build) in All) Assets.RegisterPrefab(path, build);
    }
}
