using Engine.UI;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Profiles;

namespace Tiko.Tests.Gameplay;

/// <summary>The rewards window shows what was given and nothing else: no icon without an amount, the ball it was given.</summary>
public sealed class RewardsWindowTests : IDisposable
{
    readonly Round round = new();

    public void Dispose() => round.Dispose();

    static bool Shown(Engine.Core.Node? node) => node is { ActiveInHierarchy: true };

    [Theory]
    // ball, gems, bombs, hammers, missiles
    [InlineData(0, 40, 0, 0, 0)]    // a round's gems: no booster row, no ball
    [InlineData(0, 0, 1, 0, 0)]     // a spin's bomb: no gem row, no gem in the chest
    [InlineData(0, 0, 0, 2, 3)]
    [InlineData(3, 0, 0, 0, 0)]     // a bought ball: the ball, nothing else
    public void Only_the_given_rewards_show(int ball, int gems, int bombs, int hammers, int missiles)
    {
        var popup = round.Game.OpenPopup<Popup_Rewards>()!.Setup(ball, gems, bombs, hammers, missiles, openChest: true);
        round.Seconds(3);

        Assert.Equal(gems > 0, Shown(popup.gemsLabel!.Node.Parent));
        Assert.Equal(bombs > 0, Shown(popup.bombsLabel!.Node.Parent));
        Assert.Equal(hammers > 0, Shown(popup.hammersLabel!.Node.Parent));
        Assert.Equal(missiles > 0, Shown(popup.missilesLabel!.Node.Parent));
        Assert.True(popup.chest!.IsOpened);
        Assert.Equal(gems > 0 && ball == 0, Shown(popup.chestGem));
        Assert.Equal(ball > 0, Shown(popup.avatar));
        if (ball > 0)
        {
            var head = popup.avatar!.GetComponent<UiAvatar>()!.head!;
            Assert.Same(GlobalFactory.Balls.GetSprite(ball), head.Sprite);
        }
    }
}
