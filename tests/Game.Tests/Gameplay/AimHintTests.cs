/*
 * Plays real rounds to check when the aiming lesson appears, what its caption says after a shot,
 * and when it counts as learned. Open prepares the play model, applies a test's changes and starts
 * the playing state, and the tests then shoot or lose and read the hint. Whether the player has
 * shot before is kept in the settings under AimHint.ShotKey, so a test must set it after creating
 * the Round and before calling Open.
 */
using System.Numerics;
using Engine.Storage;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Modes;

namespace Tiko.Tests.Gameplay;

public class AimHintTests
{
    /// <summary>Opens a round the way the menu does and waits for its opening, leaving whatever it shows in place.</summary>
    static State_Playing Open(Round round, Action<LevelModel>? tweak = null)
    {
        // SetPlayModel fills the shared play model first, so the tweak changes a finished model
        // and the playing state opens with those changes in place.
        Assert.True(ClassicLogics.SetPlayModel());
        tweak?.Invoke(PlayModel.level);
        round.Game.OpenState<State_Playing>(resetStack: false);
        // Lets the opening run its course, so that the hint is settled when a test reads it.
        round.Seconds(1.2f);
        return round.Playing;
    }

    [Theory]
    [InlineData(PlayModel.Type.Classic, 0, false, true)]       // a first-time player, in any mode
    [InlineData(PlayModel.Type.LeagueBalls, 0, false, true)]
    [InlineData(PlayModel.Type.Levels, 3, false, true)]
    [InlineData(PlayModel.Type.Classic, 0, true, false)]       // someone who has shot before
    [InlineData(PlayModel.Type.Levels, 3, true, false)]
    [InlineData(PlayModel.Type.Levels, 0, true, true)]         // the first level teaches on every play
    public void The_lesson_shows_when_it_should_and_the_first_drag_shoots(PlayModel.Type mode, int index, bool shotBefore, bool teaches)
    {
        using var round = new Round();
        if (shotBefore) SettingsStore.Current.SetInt(AimHint.ShotKey, 1);
        var playing = Open(round, level =>
        {
            // The mode is static while season and index belong to the level, so all of them are
            // set here before the state opens.
            PlayModel.type = mode;
            level.season = 0;
            level.index = index;
        });
        var hint = playing.aimHint!;
        Assert.Equal(teaches, hint.Teaching);
        // Without a lesson there is nothing to put away, so the shooting part applies only to the
        // teaching cases.
        if (!teaches) return;
        Assert.False(playing.tutorial!.Visible);

        // Listening has to start before the shot, or the message that the turn began would be
        // missed.
        var listener = round.Listen();
        round.Shoot(new Vector2(1, 2));
        Assert.Single(listener.Of(Messages.Type.TurnStarted));
        Assert.False(hint.Teaching);
        Assert.Equal(1, SettingsStore.Current.GetInt(AimHint.ShotKey));
    }

    [Fact]
    public void After_the_first_shot_the_line_tells_the_rounds_goal_once_and_fades_without_a_balloon()
    {
        using var round = new Round();
        var playing = Open(round);
        var hint = playing.aimHint!;
        Assert.Equal(111037, hint.caption!.stringId);
        Assert.Equal(1, hint.captionGroup!.Alpha);
        // The caption lies over the field, so it must let the drag through to the aiming beneath
        // it.
        Assert.False(hint.captionGroup.BlocksRaycasts);

        round.Shoot(new Vector2(-1, 2));
        // The text changes as soon as the shot is made, before the turn has finished.
        Assert.Equal(111044, hint.caption.stringId);
        Assert.True(round.FinishTurn());
        // The fade is timed by the hint's own constant, so changing that duration does not break
        // the test.
        round.Seconds(AimHint.AfterShotSeconds);
        Assert.Equal(0, hint.captionGroup.Alpha);
        Assert.False(playing.tutorial!.Visible);
        // Told once: the next classic round does not repeat it in a balloon.
        Assert.Equal(1, SettingsStore.Current.GetInt(playing.tutorial.OnceKey(111044)));
    }

    [Fact]
    public void A_round_lost_before_its_first_shot_puts_the_lesson_away_and_teaches_it_next_time()
    {
        using var round = new Round();
        var playing = Open(round);
        var hint = playing.aimHint!;
        Assert.True(hint.Teaching);

        PlayModel.result.totalBalls = 3;
        playing.PlayerLose();
        round.WaitPopup<Popup_Lose>();
        // Gives the caption time to fade after the popup has appeared; the alpha is then compared
        // to three decimals, not exactly.
        round.Seconds(1);

        Assert.False(hint.Teaching);
        Assert.Equal(0, hint.captionGroup!.Alpha, 3);
        // Losing without a shot must not count as having learned to aim, so the next round still
        // qualifies for the lesson.
        Assert.True(AimHint.IsFirstRound);
    }
}
