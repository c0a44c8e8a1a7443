/*
 * Holds Trig's sine, cosine and arc tangent against the platform's Math and MathF. Ordinary angles
 * and quadrants are compared within a tolerance, while the origin and the right angles have tests
 * of their own, because a tolerance would hide a wrong zero sign or a stray last bit.
 */
using Engine.Numerics;

namespace Engine.Tests.Core;

public sealed class TrigTests
{
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.3)]
    [InlineData(-0.7853981633974483)]
    [InlineData(1.5707963267948966)]
    [InlineData(2.5)]
    [InlineData(-3.141592653589793)]
    [InlineData(4.71238898038469)]
    [InlineData(-10.0)]
    [InlineData(1000.25)]
    [InlineData(-123456.5)]
    public void Sine_and_cosine_agree_with_the_platforms_to_single_precision(double x)
    {
        Assert.InRange(Trig.Sin(x) - Math.Sin(x), -1e-9, 1e-9);
        Assert.InRange(Trig.Cos(x) - Math.Cos(x), -1e-9, 1e-9);
        // Both sides get the same narrowed angle, so rounding x to float does not count as an
        // error. The 2e-7 allowed is under two float steps of about 1.19e-7 just above 1.
        Assert.InRange(Trig.Sin((float)x) - MathF.Sin((float)x), -2e-7f, 2e-7f);
        Assert.InRange(Trig.Cos((float)x) - MathF.Cos((float)x), -2e-7f, 2e-7f);
    }

    [Theory]
    [InlineData(0.0, 1.0)]
    [InlineData(1.0, 0.0)]
    [InlineData(1.0, 1.0)]
    [InlineData(0.4, 1.0)]
    [InlineData(0.5, 1.0)]
    [InlineData(1.0, 0.41)]
    [InlineData(3.0, -2.0)]
    [InlineData(-0.2, -5.0)]
    [InlineData(-7.0, 0.001)]
    [InlineData(0.0, -1.0)]
    [InlineData(-1e-30, 1.0)]
    [InlineData(1e20, 3.0)]
    public void The_arc_tangent_agrees_with_the_platforms_in_every_quadrant(double y, double x)
    {
        // The difference is not wrapped, so returning -π where π is due would fail by about 6.28.
        Assert.InRange(Trig.Atan2(y, x) - Math.Atan2(y, x), -1e-12, 1e-12);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_arc_tangent_of_the_origin_follows_the_signs_of_its_zeros(bool negativeY, bool negativeX)
    {
        // Signed zeros by flag: as data, 0.0 and -0.0 compare equal and would be one case.
        double y = negativeY ? -0.0 : 0.0, x = negativeX ? -0.0 : 0.0;
        Assert.Equal(Math.Atan2(y, x), Trig.Atan2(y, x));
        // The equality above accepts 0.0 for -0.0, so the sign needs its own check.
        Assert.Equal(double.IsNegative(Math.Atan2(y, x)), double.IsNegative(Trig.Atan2(y, x)));
    }

    [Fact]
    public void Right_angles_come_out_exact_and_nan_stays_nan()
    {
        // A shot straight up must stay straight up: no stray last bit sideways.
        Assert.Equal(0.0, Trig.Sin(0.0));
        Assert.Equal(1.0, Trig.Cos(0.0));
        Assert.Equal(0f, Trig.Sin(0f));
        Assert.Equal(1f, Trig.Cos(0f));
        Assert.Equal(Math.PI / 2, Trig.Atan2(1.0, 0.0));
        Assert.Equal(Math.PI, Trig.Atan2(0.0, -1.0));
        Assert.True(double.IsNaN(Trig.Sin(double.PositiveInfinity)));
        Assert.True(double.IsNaN(Trig.Atan2(double.NaN, 1)));
    }
}
