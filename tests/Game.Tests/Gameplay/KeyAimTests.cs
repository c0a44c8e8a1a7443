/*
 * Feeds keys and stick positions to a round and reads the resulting aim from its controller.
 * Angles are measured from straight up, positive to the left and negative to the right. Input is
 * given first and Frames then lets the controller act on it, so the assertions come only after
 * some frames have run.
 */
using System.Numerics;
using Engine.Input;
using Tiko.Gameplay;
using static Tiko.Tests.Gameplay.Round;

namespace Tiko.Tests.Gameplay;

public class KeyAimTests
{
    const int E = -1;

    static Round Ready()
    {
        var round = new Round();
        round.Start(Pattern(Row(E, E, E, 50, E, E, E)), balls: 3);
        return round;
    }

    static float Angle(Vector3 d) => PlayerController.SignedAngleFromUp(d.X, d.Y);

    /// <summary>
    /// A press turns the aim by 3 degrees, or by 0.5 with Shift: three lefts give 9, two rights
    /// give -6 and three fine lefts give 1.5.
    /// </summary>
    [Theory]
    [InlineData(Key.Left, KeyModifiers.None, 3, 9f)]
    [InlineData(Key.Right, KeyModifiers.None, 2, -6f)]
    [InlineData(Key.Left, KeyModifiers.Shift, 3, 1.5f)]
    public void Arrow_keys_turn_the_aim_in_steps_and_shift_makes_them_fine(Key key, KeyModifiers modifiers, int presses, float degrees)
    {
        using var round = Ready();
        for (int i = 0; i < presses; i++) round.Input.Key(key, modifiers);
        round.Frames(presses + 1);
        var c = round.Controller;
        Assert.True(c.keyAiming);
        Assert.True(c.PreviewShown);
        Assert.Equal(degrees, Angle(c.direction), 3);
        Assert.False(round.Balls.turnStarted);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    [InlineData(Key.PadA)]
    public void The_shoot_keys_send_the_balls_along_the_aim(Key shoot)
    {
        using var round = Ready();
        // Three rights make -9 degrees, and the shoot key comes last, so the shot has to keep the
        // aim reached before it.
        round.Input.Key(Key.Right).Key(Key.Right).Key(Key.Right).Key(shoot);
        round.Frames(8);
        var c = round.Controller;
        Assert.True(c.isShooting);
        Assert.True(round.Balls.turnStarted);
        Assert.Equal(-9f, Angle(c.direction), 3);
        Assert.False(c.PreviewShown);
    }

    [Fact]
    public void The_stick_points_the_aim_within_the_cone_and_a_downward_lean_does_nothing()
    {
        using var round = Ready();
        var c = round.Controller;
        // Equal lean to the left and up is 45 degrees, on the positive side.
        round.Input.Stick(new Vector2(-0.5f, 0.5f));
        round.Frames(2);
        Assert.Equal(45f, Angle(c.direction), 2);
        // Sideways past level: the aim stops at the cone's edge.
        round.Input.Stick(new Vector2(1, 0));
        round.Frames(2);
        // A level lean to the right would be -90 degrees; the aim is held one degree inside
        // rangeAngle.
        Assert.Equal(-(c.rangeAngle - 1), Angle(c.direction), 2);
        var kept = c.direction;
        round.Input.Stick(new Vector2(0, -1));
        round.Frames(2);
        Assert.Equal(kept, c.direction);
    }

    [Fact]
    public void A_button_with_the_focus_takes_enter_and_the_field_does_not_shoot()
    {
        using var round = Ready();
        // Tab gives a control the focus, and from then on the keys belong to the interface.
        round.Input.Key(Key.Tab);
        round.Frames(2);
        Assert.NotNull(Engine.UI.EventSystem.Current!.Focused);
        // The arrows move the focus now, and Enter presses the button instead of shooting.
        round.Input.Key(Key.Left).Key(Key.Enter);
        round.Frames(4);
        Assert.False(round.Controller.keyAiming);
        Assert.False(round.Balls.turnStarted);
        Assert.False(round.Controller.isShooting);
    }
}
