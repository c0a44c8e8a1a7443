/*
 * Pins down how AnimationCurve and Gradient turn a time into a value or a colour. The curve tests
 * build keys through the factories, the constructor or AddKey, then sample between, on and beyond
 * them. The gradient tests do the same for blended and fixed colours, including times outside 0 to
 * 1.
 */
using Engine.Graphics;

namespace Engine.Tests.Graphics;

public class CurveTests
{
    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 4f)]
    [InlineData(1f, 6f)]
    [InlineData(3f, 6f)]
    public void A_linear_curve_is_a_straight_line_clamped_at_its_ends(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 2, 1, 6).Evaluate(t), 4);

    [Fact]
    public void Ease_in_out_is_flat_at_both_ends_and_half_way_in_the_middle()
    {
        var curve = AnimationCurve.EaseInOut(0, 0, 2, 10);
        Assert.Equal(5f, curve.Evaluate(1), 4);
        // A straight line would be at 0.5 here, so the curve must be below half of that.
        Assert.True(curve.Evaluate(0.1f) < 0.5f * 0.5f, "starts slower than linear");
        Assert.True(curve.Evaluate(1.9f) > 9.5f, "arrives gently");
    }

    [Fact]
    public void Infinite_tangents_hold_the_value_until_the_next_key()
    {
        var step = new AnimationCurve(
            new Keyframe(0, 1, float.PositiveInfinity, float.PositiveInfinity),
            new Keyframe(1, 0, float.PositiveInfinity, float.PositiveInfinity));
        // The old value holds right up to the next key, and the key's own time already has the new
        // one.
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(0f, step.Evaluate(1f));
    }

    [Theory]
    [InlineData(CurveWrap.Loop, 1.25f, 0.25f)]
    [InlineData(CurveWrap.Loop, 2.5f, 0.5f)]
    [InlineData(CurveWrap.PingPong, 1.25f, 0.75f)]
    [InlineData(CurveWrap.PingPong, 2.25f, 0.25f)]
    [InlineData(CurveWrap.Clamp, 7f, 1f)]
    public void Wrap_modes_continue_past_the_last_key(CurveWrap wrap, float t, float expected)
    {
        var curve = AnimationCurve.Linear(0, 0, 1, 1);
        // Loop keeps the remainder, so 1.25 gives 0.25. PingPong runs back on odd passes, so 1.25
        // gives 2 - 1.25 = 0.75, and 2.25 is going forward again at 0.25.
        curve.PostWrap = wrap;
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Keys_added_out_of_order_are_sorted()
    {
        var curve = new AnimationCurve().AddKey(1, 10).AddKey(0, 0);
        Assert.Equal(0f, curve.StartTime);
        Assert.Equal(10f, curve.Evaluate(1));
    }

    [Fact]
    public void Gradient_blends_colour_and_alpha_keys_separately()
    {
        var g = new Gradient(
            new[] { new GradientColorKey(new Color(1, 0, 0), 0), new GradientColorKey(new Color(0, 0, 1), 1) },
            new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(1, 0.5f), new GradientAlphaKey(0, 1) });
        var quarter = g.Evaluate(0.25f);
        Assert.Equal(0.75f, quarter.R, 3);
        Assert.Equal(0.25f, quarter.B, 3);
        Assert.Equal(1f, quarter.A, 3);
        // Alpha stays at 1 until its middle key at 0.5, so 0.75 is half way down to 0 whatever the
        // colour keys do.
        Assert.Equal(0.5f, g.Evaluate(0.75f).A, 3);
        Assert.Equal(new Color(0, 0, 1, 0), g.Evaluate(5));
        Assert.Equal(new Color(1, 0, 0, 1), g.Evaluate(-1));
    }

    [Fact]
    public void A_fixed_gradient_jumps_at_its_keys()
    {
        var g = new Gradient(Color.White, Color.Black, new Color(1, 0, 0)) { Mode = GradientMode.Fixed };
        // Fixed mode takes the colour of the next key, not of the one just passed, and a key's own
        // time still belongs to that key.
        Assert.Equal(Color.Black, g.Evaluate(0.3f));
        Assert.Equal(Color.Black, g.Evaluate(0.5f));
        Assert.Equal(new Color(1, 0, 0), g.Evaluate(0.51f));
    }
}
