/*
 * Plays whole classic runs through the real menus and popups and checks what they cost and pay in
 * hearts, bombs, gems and records. Some tests shoot for themselves, with PlayUntil repeating turns
 * until a popup appears; the last two hand the round to AutoPlayer and wait for its RunFinished
 * event. Profile and PlayModel are static, so amounts are read before an action and compared
 * relative to that. The popups must be handled in the order the game opens them, since each one
 * leads to the next.
 */
using System.Numerics;
using Engine.Randomness;
using Tiko.Autoplay;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Gameplay;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Tests.Gameplay;

public class ClassicRunTests
{
    const int E = -1, B = (int)BlockType.Ball;

    /// <summary>Shoots at drawn points until the condition holds; false when it never did.</summary>
    static bool PlayUntil(Round round, Func<bool> done, int maxTurns, Rng rng)
    {
        for (int turn = 0; turn < maxTurns; turn++)
        {
            if (done()) return true;
            // A shot only counts once the field and the balls are at rest and no popup is open.
            // The result is ignored on purpose: if the awaited popup opens meanwhile, this wait
            // runs to its limit and the check below ends the loop.
            round.Until(() => !BlockManager.IsSettling && !BallManager.IsGliding && round.Game.CurrentPopup == null, 5);
            if (done()) return true;
            // The points come from the caller's seeded generator, two draws per turn, so a run
            // with the same seed aims at the same points.
            round.Shoot(new Vector2(rng.Range(-3f, 3f), rng.Range(-1f, 4f)));
            // Ends early when the condition comes true in mid-turn, otherwise when the turn is
            // over and the controller has finished shooting.
            round.Until(() => done() || (!round.Balls.turnStarted && !round.Controller.isShooting), 40);
        }
        return done();
    }

    [Fact]
    public void A_classic_run_from_the_menu_through_a_bomb_to_the_lose_popup_its_reward_and_a_replay()
    {
        using var round = new Round();
        var rng = new Rng(11);
        int hearts = Profile.Hearts;
        int bombs = Profile.Bombs;
        var menu = Assert.IsType<State_Main>(round.Game.CurrentState);
        round.Seconds(1);   // the menu's buttons slide in
        // The greeting and its follow-up cover the menu until tapped away.
        while (menu.tutorial!.Visible) menu.tutorial.Hide();
        round.Click(menu.classicButton!);
        Assert.IsType<State_Playing>(round.Game.CurrentState);
        // Starting the run costs one heart at once; the replay at the end takes the second.
        Assert.Equal(hearts - 1, Profile.Hearts);
        Assert.True(PlayModel.IsClassic);
        Assert.Equal(5, PlayModel.level.startBallCount);
        // A dense endless field instead of the drawn pattern, so the bottom comes within a few turns.
        var dense = Round.Pattern(Round.Row(40, 40, B, 40, 40, 40, 40), Round.Row(40, 40, 40, 40, B, 40, 40));
        // Repeating the two rows keeps new ones coming for as long as the run lasts.
        dense.wrapMode = PatternConfig.WrapMode.Repeat;
        PlayModel.level.pattern = dense;
        Assert.True(round.Until(() => BlockManager.blocks.Count > 0, 2));
        round.Seconds(0.7f);
        // A tutorial left open would cover the field and take the presses meant as shots.
        round.Playing.tutorial?.Hide();

        Assert.True(PlayUntil(round, () => round.Game.CurrentPopup is Popup_PreLose, 20, rng), "the blocks never reached the bottom");
        var pre = round.WaitPopup<Popup_PreLose>();
        Assert.True(pre.homeContent!.ActiveSelf);
        round.Click(pre.bombButton!);
        Assert.Equal(bombs - 1, Profile.Bombs);
        // The bomb closes the popup and the run goes on; below, no dangerous block may be left
        // under y 4, or the next turn could lose again at once.
        Assert.True(round.Until(() => round.Game.CurrentPopup == null, 4));
        Assert.False(BlockManager.IsBlockReachedDown);
        Assert.DoesNotContain(BlockManager.blocks, b => b.IsDangerous && b.Position.y < 4);

        Assert.True(PlayUntil(round, () => round.Game.CurrentPopup is Popup_PreLose, 20, rng), "the blocks never reached the bottom again");
        // Read before the popup is left, because the replay resets PlayModel.result and the later
        // checks still need this score.
        int score = PlayModel.GetScore();
        Assert.True(score > 0, "no ball block was collected");
        pre = round.WaitPopup<Popup_PreLose>();
        round.Click(pre.homeButton!);
        // The record was 0, so giving up needs no confirmation; the lose popup counts the score up.
        var lose = round.WaitPopup<Popup_Lose>();
        Assert.Equal(score, Profile.MaxClassicScore);
        Assert.Equal(1, Popup_Lose.BaloonIndex);
        Assert.True(round.Until(() => lose.counted, 3));
        Assert.Equal(score.ToString(), lose.scoreLabel!.ShownText);

        int gems = Profile.Gems;
        round.Click(lose.replayButton!);
        var rewards = round.WaitPopup<Popup_Rewards>();
        // The reward is the score plus one, and it is already in the profile when the popup opens;
        // the label only counts up to it afterwards.
        Assert.Equal(gems + score + 1, Profile.Gems);
        Assert.True(round.Until(() => rewards.Counted, 5));
        Assert.Equal($"+{score + 1}", rewards.gemsLabel!.ShownText);
        var old = round.Playing;
        // Closing the reward is what starts the new run, so the round from before is kept in old
        // to show that another has replaced it.
        rewards.Back();
        round.Frames(3);
        Assert.Null(round.Game.CurrentPopup);
        Assert.NotSame(old, State_Playing.Current);
        Assert.Equal(hearts - 2, Profile.Hearts);
        Assert.Equal(gems + score + 1, Profile.Gems);         // credited once
        Assert.Equal(0, PlayModel.result.totalTurn);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]      // no heart for a new run: the reward, then home, where hearts are offered
    public void Replaying_shows_the_reward_once_after_the_lose_card_is_gone(int heartsLeft, bool replays)
    {
        using var round = new Round();
        round.Start(Round.Pattern(Round.Row(20, E, E, E, E, E, E)));
        var first = round.Playing;
        PlayModel.result.totalBalls = 4;
        Profile.Hearts = heartsLeft;
        int gems = Profile.Gems;
        // Declared before the handler that captures it: the handler reads the variable when a
        // state opens, by which time the lose popup has been assigned.
        Popup_Lose? lose = null;
        var rewardsOpened = new List<bool>();     // whether the lose card was still there at each opening
        round.Game.OnOpenState += s =>
        {
            if (s is Popup_Rewards) rewardsOpened.Add(lose is { IsDestroyed: false });
        };

        first.PlayerLose();
        lose = round.WaitPopup<Popup_Lose>();
        round.Click(lose.replayButton!);
        round.Click(lose.replayButton!);          // a second tap while the card slides away changes nothing
        var rewards = round.WaitPopup<Popup_Rewards>();
        // One entry means the reward opened once in spite of two taps, and false means the lose
        // card was already destroyed by then.
        Assert.Equal([false], rewardsOpened);
        Assert.True(round.Until(() => rewards.Counted, 5));
        rewards.Back();
        round.Seconds(1);

        // Checked again because closing the reward leads to a new run or home, and neither may
        // open it a second time.
        Assert.Equal([false], rewardsOpened);
        // The run ended with 4 balls, so the reward is 4 + 1 = 5, whether or not a heart is left.
        Assert.Equal(gems + 5, Profile.Gems);
        if (replays) Assert.Null(round.Game.CurrentPopup);
        else Assert.IsType<Popup_BuyHearts>(round.Game.CurrentPopup);
        if (replays)
        {
            Assert.NotSame(first, State_Playing.Current);
            Assert.Equal(0, PlayModel.result.totalTurn);
        }
        else Assert.IsType<State_Main>(round.Game.CurrentState);
    }

    [Fact]
    public void Giving_up_below_the_record_asks_first_and_cancelling_keeps_the_popup()
    {
        using var round = new Round();
        // The run below collects nothing, so its score of 0 stays under this record and leaving
        // has to be confirmed.
        Profile.MaxClassicScore = 50;
        var rows = Enumerable.Range(0, 9).Select(_ => Round.Empty).ToArray();
        rows[8] = new[] { 60, E, E, E, E, E, E };
        round.Start(Round.Pattern(rows));
        for (int turn = 0; turn < 2; turn++)
        {
            // The only block is in the leftmost column and the shots go right; two turns bring it
            // to the bottom.
            round.Shoot(new Vector2(2.5f, 2));
            Assert.True(round.FinishTurn());
            round.Seconds(0.6f);
        }
        var pre = round.WaitPopup<Popup_PreLose>();
        round.Click(pre.homeButton!);
        var confirm = round.WaitPopup<Popup_Confirm>();
        round.Click(confirm.cancelButton!);
        // Gives the closing confirmation time to go before the popup beneath it is expected to be
        // current again.
        round.Frames(30);
        Assert.Same(pre, round.Game.CurrentPopup);
        round.Click(pre.homeButton!);
        // Fetched again because the cancelled confirmation is gone and the second press opens
        // another.
        confirm = round.WaitPopup<Popup_Confirm>();
        round.Click(confirm.okButton!);
        // A run that scored nothing goes straight back to the menu, without the lose popup.
        Assert.True(round.Until(() => round.Game.CurrentState is State_Main, 3));
        Assert.Equal(50, Profile.MaxClassicScore);
    }

    [Fact]
    public void The_built_in_player_repeats_a_run_for_a_seed()
    {
        AutoPlayer.RunReport Play()
        {
            using var round = new Round();
            AutoPlayer.RunReport? report = null;
            void Got(AutoPlayer.RunReport r) => report = r;
            // RunFinished is static and would outlive the round, so the handler is added before
            // the player is installed and removed in finally, even when the wait fails.
            AutoPlayer.RunFinished += Got;
            try
            {
                AutoPlayer.Install(round.Runtime, "classic", turns: 4, seed: 7, headless: false);
                Assert.True(round.Until(() => report != null, 300), "the built-in player did not finish");
            }
            finally
            {
                AutoPlayer.RunFinished -= Got;
            }
            return report!.Value;
        }
        var first = Play();
        var second = Play();
        Assert.Equal("turns", first.Outcome);
        Assert.Equal(4, first.Turns);
        // Ms is zeroed on both sides, so the runs may differ in it but in nothing else, the frame
        // count included.
        Assert.Equal(first with { Ms = 0 }, second with { Ms = 0 });
        // The pattern is anchored at both ends, so it also fixes the order of the keys and the
        // absence of spaces.
        Assert.Matches("^\\{\"mode\":\"classic\",\"turns\":4,\"balls\":\\d+,\"blocks\":\\d+,\"score\":\\d+,\"outcome\":\"turns\",\"frames\":\\d+,\"ms\":\\d+\\}$", first.ToJson());
    }

    [Fact]
    public void Once_the_built_in_player_is_done_the_pointer_is_the_persons_again()
    {
        using var round = new Round();
        bool done = false;
        void Got(AutoPlayer.RunReport _) => done = true;
        AutoPlayer.RunFinished += Got;
        try
        {
            AutoPlayer.Install(round.Runtime, "classic", turns: 1, seed: 3, headless: false);
            Assert.True(round.Until(() => done, 120), "the built-in player did not finish");
        }
        finally
        {
            AutoPlayer.RunFinished -= Got;
        }
        var mine = new Vector2(40, 700);
        round.Input.Press(mine).Move(mine).Release();
        var seen = new List<Vector2>();
        // One frame for each of the three queued steps; if the player still moved the pointer, one
        // of the positions would differ from mine.
        for (int i = 0; i < 3; i++)
        {
            round.Frames();
            seen.Add(round.Runtime.Input.PointerPosition);
        }
        Assert.All(seen, p => Assert.Equal(mine, p));
        Assert.False(round.Runtime.Input.PointerHeld);
    }
}
