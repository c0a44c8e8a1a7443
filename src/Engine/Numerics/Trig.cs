namespace Engine.Numerics;

/// <summary>
/// Sine, cosine and arc tangent from additions, multiplications and divisions alone. Those are correctly rounded on
/// every machine, while the platform's own functions may differ in the last bit between operating systems and
/// processors: anything that decides how a round goes (an aim, a launch direction) uses these, so a journal
/// recorded on one machine replays the same on another. Accurate to about 1e-7 in single precision.
/// </summary>
public static class Trig
{
    const double TwoPi = 6.283185307179586;
    // 2π split in two, so the reduction of a large argument keeps its low bits.
    const double TwoPiHigh = 6.28318530717958623;
    const double TwoPiLow = 2.4492935982947064e-16;
    const double HalfPi = 1.5707963267948966;
    const double QuarterPi = 0.7853981633974483;
    const double Pi = 3.141592653589793;

    public static float Sin(float x) => (float)Sin((double)x);

    public static float Cos(float x) => (float)Cos((double)x);

    public static float Atan2(float y, float x) => (float)Atan2((double)y, (double)x);

    public static double Sin(double x)
    {
        if (double.IsNaN(x) || double.IsInfinity(x)) return double.NaN;
        double r = Reduce(x, out int quadrant);
        return quadrant switch
        {
            0 => SinKernel(r),
            1 => CosKernel(r),
            2 => -SinKernel(r),
            _ => -CosKernel(r),
        };
    }

    public static double Cos(double x)
    {
        if (double.IsNaN(x) || double.IsInfinity(x)) return double.NaN;
        double r = Reduce(x, out int quadrant);
        return quadrant switch
        {
            0 => CosKernel(r),
            1 => -SinKernel(r),
            2 => -CosKernel(r),
            _ => SinKernel(r),
        };
    }

    /// <summary>The angle of (x, y) from the positive x axis in (-π, π]; 0 for the origin.</summary>
    public static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        double ax = Math.Abs(x), ay = Math.Abs(y);
        if (ax == 0 && ay == 0) return x < 0 || (x == 0 && double.IsNegative(x)) ? (double.IsNegative(y) ? -Pi : Pi) : y;
        bool steep = ay > ax;
        double a = steep ? AtanUnit(ax / ay) : AtanUnit(ay / ax);
        if (steep) a = HalfPi - a;
        if (x < 0) a = Pi - a;
        return double.IsNegative(y) ? -a : a;
    }

    /// <summary>x minus the nearest multiple of π/2, and which multiple (mod 4).</summary>
    static double Reduce(double x, out int quadrant)
    {
        double k = Math.Round(x / TwoPi);
        double r = (x - k * TwoPiHigh) - k * TwoPiLow;
        double q = Math.Round(r / HalfPi);
        r -= q * HalfPi;
        quadrant = ((int)q % 4 + 4) % 4;
        return r;
    }

    // Taylor series on [-π/4, π/4]: the first term left out is below 2e-9.
    static double SinKernel(double x)
    {
        double x2 = x * x;
        return x * (1 + x2 * (-1.0 / 6 + x2 * (1.0 / 120 + x2 * (-1.0 / 5040 + x2 * (1.0 / 362880 + x2 * (-1.0 / 39916800))))));
    }

    static double CosKernel(double x)
    {
        double x2 = x * x;
        return 1 + x2 * (-0.5 + x2 * (1.0 / 24 + x2 * (-1.0 / 720 + x2 * (1.0 / 40320 + x2 * (-1.0 / 3628800 + x2 * (1.0 / 479001600))))));
    }

    /// <summary>atan on [0, 1]: above tan(π/8) it is π/4 plus the atan of a value below tan(π/8), whose series converges fast.</summary>
    static double AtanUnit(double a)
    {
        double offset = 0;
        if (a > 0.41421356237309503)
        {
            a = (a - 1) / (a + 1);
            offset = QuarterPi;
        }
        double t2 = a * a, term = a, sum = a;
        for (int n = 3; n <= 31; n += 2)
        {
            term *= -t2;
            sum += term / n;
        }
        return offset + sum;
    }
}
