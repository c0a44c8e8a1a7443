/*
 * Follows the ways out of a round when no hearts are left and checks that the player ends on a
 * usable screen. Each test brings a classic, league or story round to its end, sets Profile.Hearts
 * to 0 and clicks through the popups. It then examines the state stack and the round or the screen
 * on top, for which OnTop asks the event system what a press would really reach.
 */
using Engine.UI;
using Nimbra.Manager;
using Nimbra.Online;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Gameplay;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Tests.Gameplay;

namespace Tiko.Tests.Gameplay;

/// <summary>Ways out of a round that once left the player under a screen or between two popups.</summary>
public sealed class DeadEndTests : IDisposable
{
    const int E = -1;
    /// <summary>
    /// xUnit creates an instance of the class per test, so each test gets its own round, and
    /// Dispose ends it.
    /// </summary>
    readonly Round round = new();

    public void Dispose()
    {
        // The league data is static and would otherwise carry its score of 1000 into later tests.
        LeagueLogics.data = null;
        round.Dispose();
    }

    /// <summary>The screen that takes a press in the middle of the window, the one the player sees on top.</summary>
    GameState? OnTop()
    {
        var hit = EventSystem.Current!.Raycast(new System.Numerics.Vector2(270, 480));
        var screens = new List<GameState>(round.Game.stateStack);
        if (round.Game.CurrentState != null) screens.Add(round.Game.CurrentState);
        // The raycast alone decides what is on top; the list only finds which screen owns the node
        // that was hit. Null means that nothing was hit or that no open screen owns it.
        return hit == null ? null : screens.FirstOrDefault(s => hit.Value.Node == s.Node || hit.Value.Node.IsChildOf(s.Node));
    }

    void StartLeague()
    {
        LeagueLogics.info = GlobalConfig.Leagues[0];
        // A stored score above the run's: nothing goes to a server.
        LeagueLogics.data = new Online.League.Data { score = 1000 };
        Assert.True(LeagueLogics.SetPlayerModel());
        // Set after SetPlayerModel and before the state opens, so that the round builds its field
        // from this pattern.
        PlayModel.level.pattern = Round.Pattern(Round.Row(20, E, E, E, E, E, E));
        round.Game.OpenState<State_Playing>(resetStack: false);
        Assert.True(round.Until(() => BlockManager.blocks.Count > 0, 2));
        round.Seconds(0.6f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Replaying_without_a_heart_goes_home_with_the_heart_shop_on_top(bool league)
    {
        if (league) StartLeague();
        else round.Start(Round.Pattern(Round.Row(20, E, E, E, E, E, E)));
        PlayModel.result.totalBalls = 4;
        Profile.Hearts = 0;

        round.Playing.PlayerLose();
        var lose = round.WaitPopup<Popup_Lose>();
        round.Click(lose.replayButton!);
        // A league round goes from the lose popup straight home, with no reward popup between.
        if (!league)
        {
            var rewards = round.WaitPopup<Popup_Rewards>();
            round.Until(() => rewards.Counted, 5);
            rewards.Back();
        }
        round.Seconds(1);

        Assert.IsType<State_Main>(round.Game.CurrentState);
        var shop = Assert.IsType<Popup_BuyHearts>(round.Game.CurrentPopup);
        Assert.Single(round.Game.stateStack);
        var main = round.Game.CurrentState!;
        // Sibling indices can be compared only under the same parent, where the higher one is
        // drawn later and so on top.
        Assert.Same(main.Node.Parent, shop.Node.Parent);
        Assert.True(shop.Node.SiblingIndex > main.Node.SiblingIndex, "the menu is drawn over the heart shop");
        Assert.Same(shop, OnTop());
    }

    [Fact]
    public void Giving_up_a_story_level_without_a_heart_ends_the_round()
    {
        Assert.True(StoryLogic.SetPlayModel(GlobalFactory.Seasons.Get(0)!, 3));
        // One strong block a row above the bottom: two turns bring it down.
        var rows = Enumerable.Range(0, 9).Select(_ => Round.Empty).ToArray();
        rows[8] = [60, E, E, E, E, E, E];
        PlayModel.level.pattern = Round.Pattern(rows);
        // These settings replace those of the story level: no block or turn target, and a single
        // ball.
        PlayModel.level.targetBlocks = 0;
        PlayModel.level.targetTurns = 0;
        PlayModel.level.startBallCount = 1;
        StoryLogic.StartPlaying(null);
        Assert.True(round.Until(() => State_Playing.Current != null && BlockManager.blocks.Count > 0, 3));
        round.Seconds(0.6f);
        if (round.Playing.tutorial is { Visible: true } t) t.Hide();
        // Kept so that this very round can be asked whether it was destroyed after the game has
        // moved on.
        var playing = round.Playing;
        // Stops as soon as the popup is up, since a further shot would be aimed at a covered
        // field.
        for (int turn = 0; turn < 2 && round.Game.CurrentPopup is not Popup_PreLose; turn++)
        {
            round.Shoot(new System.Numerics.Vector2(2.5f, 2));
            Assert.True(round.FinishTurn());
            round.Seconds(0.6f);
        }
        var pre = round.WaitPopup<Popup_PreLose>();
        Profile.Hearts = 0;
        round.Click(pre.homeButton!);
        round.Seconds(1.5f);

        Assert.True(playing.IsDestroyed, "the round stayed open");
        Assert.Empty(round.Game.stateStack);
        // Leaving must not take a heart that is not there, so the count stays at 0 and does not go
        // negative.
        Assert.Equal(0, Profile.Hearts);
    }
}
