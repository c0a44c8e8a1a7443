/*
 * Checks where the back key leads: a confirmed leave is one loss, a cancelled one lets the turn
 * run on, and an open popup takes the key before the round does. The tests share a field whose
 * bottom block opens the rescue popup as soon as a turn ends, so a turn that went on after leaving
 * would give itself away. Loss handlers are replaced after Round.Start, in most cases by a wrapper
 * that counts the call and then does the mode's own work.
 */
using System.Numerics;
using Engine.Input;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Shell;
using static Tiko.Tests.Gameplay.Round;

namespace Tiko.Tests.Gameplay;

/// <summary>Leaving a round by the back key, and the back key on the pre-lose popup.</summary>
public class LeavingTests
{
    const int E = -1;

    /// <summary>A wall of tough blocks up top for the balls to bounce under, and one block already in the bottom row.</summary>
    static PatternConfig BottomReachedNextTurn()
    {
        // Ten rows reach from y = 5 down to -4, so the last one is the bottom row from the start.
        var rows = Enumerable.Range(0, 10).Select(_ => Empty).ToArray();
        rows[0] = Row(90, 90, 90, 90, 90, 90, 90);
        // The block is at x = 3, on the other side from the shots, which lean slightly left.
        rows[9] = Row(E, E, E, E, E, E, 40);
        return Pattern(rows);
    }

    static void PressBack(Round round)
    {
        round.Input.Key(Key.Escape);
        round.Frames(2);
    }

    /// <summary>The rules of each mode as they treat a loss: classic and league show the lose popup, a story level leaves.</summary>
    static void InstallRules(PlayModel.Type mode, Action counted)
    {
        switch (mode)
        {
            case PlayModel.Type.Classic:
                // The present handler is kept in a local. A lambda that read PlayModel.onLose when
                // called would find itself there and never end. It also means the round must have
                // started before this runs.
                var classic = PlayModel.onLose!;
                PlayModel.onLose = exit => { counted(); classic(exit); };
                break;
            case PlayModel.Type.Levels:
                // Passing true leaves the playing screen straight away, which is why the level
                // case ends in State_Main with no lose popup.
                PlayModel.onLose = exit => { counted(); exit(true); };
                PlayModel.onPreLose = exit => exit(false);
                break;
            default:
                PlayModel.onLose = exit =>
                {
                    counted();
                    // Passing false leaves the way out to the popup opened next, whose second
                    // callback goes to State_Main and clears the stack.
                    exit(false);
                    Game.Instance.OpenPopup<Popup_Lose>()?.Setup(_ => { }, () => Game.Instance.OpenState<State_Main>(resetStack: true));
                };
                PlayModel.onPreLose = exit => exit(true);
                break;
        }
    }

    [Theory]
    [InlineData(PlayModel.Type.Classic)]
    [InlineData(PlayModel.Type.Levels)]
    [InlineData(PlayModel.Type.LeagueBalls)]
    public void Leaving_in_the_middle_of_a_turn_stops_the_field_before_the_loss(PlayModel.Type mode)
    {
        using var round = new Round();
        round.Start(BottomReachedNextTurn(), balls: 12);
        PlayModel.type = mode;
        PlayModel.result.totalBalls = 3;           // a score, so classic and league show their lose popup
        int losses = 0;
        InstallRules(mode, () => losses++);
        var opened = new List<Type>();
        // Records what opens, so a pre-lose popup that appeared and closed again during the wait
        // would still be found.
        round.Game.OnOpenState += s => opened.Add(s.GetType());
        var listener = round.Listen();
        int bombs = Profile.Bombs;

        round.Shoot(new Vector2(-0.4f, 3));
        round.Seconds(1.2f);
        // Guards the setup: if the turn had already ended, the rest would pass without testing a
        // leave in mid-turn.
        Assert.True(round.Balls.turnStarted, "the turn should still be running");
        PressBack(round);
        var confirm = round.WaitPopup<Popup_Confirm>();
        round.Click(confirm.okButton!);
        // Taken after the click, so only turn messages sent later than the confirmation count
        // against the test.
        float confirmedAt = round.Runtime.Clock.Time;
        // A snapshot of the ball positions, compared again after the wait to show that the balls
        // stopped where they were.
        var stillBalls = BallManager.balls.Where(b => !b.IsDestroyed).Select(b => b.Node.Position2D).ToArray();

        // Gives a turn that was not stopped the time to end, move the field on and open the rescue
        // popup.
        round.Seconds(15);
        Assert.Equal(1, losses);
        Assert.DoesNotContain(typeof(Popup_PreLose), opened);
        Assert.DoesNotContain(listener.Seen, m => m.Time > confirmedAt && m.Type is Messages.Type.TurnEnded or Messages.Type.TurnStarted);
        Assert.Equal(bombs, Profile.Bombs);
        // A level has left the playing screen by now, so the checks on the lose popup and the
        // resting balls apply only to the other modes.
        if (mode == PlayModel.Type.Levels)
        {
            Assert.IsType<State_Main>(round.Game.CurrentState);
            return;
        }
        Assert.IsType<Popup_Lose>(round.Game.CurrentPopup);
        Assert.True(round.Playing.IsOver);
        Assert.Equal(stillBalls, BallManager.balls.Where(b => !b.IsDestroyed).Select(b => b.Node.Position2D).ToArray());
    }

    [Fact]
    public void Cancelling_the_leave_question_lets_the_turn_play_on()
    {
        using var round = new Round();
        round.Start(BottomReachedNextTurn(), balls: 3);
        round.Shoot(new Vector2(-0.4f, 3));
        PressBack(round);
        var confirm = round.WaitPopup<Popup_Confirm>();
        round.Click(confirm.cancelButton!);
        // The turn can finish only if cancelling the question set the balls going again.
        Assert.True(round.FinishTurn());
        Assert.False(round.Playing.IsOver);
        // The block in the bottom row brings the rescue, as after any turn.
        round.WaitPopup<Popup_PreLose>();
    }

    /// <summary>Plays one turn so that the block in the bottom row opens the pre-lose popup with its home button.</summary>
    static Popup_PreLose ReachBottom(Round round)
    {
        round.Start(BottomReachedNextTurn(), balls: 1);
        round.Shoot(new Vector2(-0.4f, 3));
        Assert.True(round.FinishTurn());
        var pre = round.WaitPopup<Popup_PreLose>();
        // Home content tells the rescue from the ability chooser, which is the same popup type
        // without it.
        Assert.True(pre.homeContent!.ActiveSelf);
        return pre;
    }

    [Fact]
    public void The_back_key_on_the_pre_lose_popup_asks_for_the_record_like_its_home_button()
    {
        using var round = new Round();
        // A record set beforehand, so the last assertion can show that leaving with this short run
        // does not lower it.
        Profile.MaxClassicScore = 50;
        var pre = ReachBottom(round);
        PressBack(round);
        var confirm = round.WaitPopup<Popup_Confirm>();
        Assert.False(round.Playing.IsOver);
        PressBack(round);                          // the back key on the question cancels it
        round.Frames(30);
        // The same instance shows that the key closed only the question and that the rescue was
        // not opened anew.
        Assert.Same(pre, round.Game.CurrentPopup);
        Assert.False(round.Playing.IsOver);

        PressBack(round);
        confirm = round.WaitPopup<Popup_Confirm>();
        round.Click(confirm.okButton!);
        Assert.True(round.Until(() => round.Game.CurrentState is State_Main, 3));
        Assert.Equal(50, Profile.MaxClassicScore);
    }

    [Fact]
    public void The_back_key_on_the_ability_chooser_only_closes_it()
    {
        using var round = new Round();
        int losses = 0;
        round.Start(BottomReachedNextTurn(), balls: 1);
        var classic = PlayModel.onLose!;
        // Wrapped after Start, so a loss would be counted and still handled as usual; closing the
        // chooser must give none.
        PlayModel.onLose = exit => { losses++; classic(exit); };
        int count = BlockManager.blocks.Count;
        round.Click(round.Playing.abilityButton!);
        var pre = round.WaitPopup<Popup_PreLose>();
        Assert.False(pre.homeContent!.ActiveSelf);
        PressBack(round);
        round.Frames(30);
        Assert.Null(round.Game.CurrentPopup);
        Assert.Same(round.Playing, round.Game.CurrentState);
        Assert.Equal(0, losses);
        Assert.Equal(count, BlockManager.blocks.Count);
        Assert.False(round.Playing.IsOver);
    }
}
