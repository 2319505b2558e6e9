namespace Halvorin.Game.Modes.TrueSkill;

/// <summary>The standard normal distribution, accurate far into the tails (where upsets live).</summary>
public static class GaussianMath
{
    private static readonly double InvSqrt2Pi = 1.0 / Math.Sqrt(2 * Math.PI);
    private static readonly double InvSqrtPi = 1.0 / Math.Sqrt(Math.PI);

    public static double Density(double x) => InvSqrt2Pi * Math.Exp(-0.5 * x * x);

    public static double Cdf(double x) => 0.5 * Erfc(-x / Math.Sqrt(2));

    /// <summary>The x with Cdf(x) = p, by bisection: it is needed once per parameter set, so simple beats fast.</summary>
    public static double InverseCdf(double p)
    {
        if (!(p > 0 && p < 1))
            throw new ArgumentOutOfRangeException(nameof(p), p, "must be in (0, 1)");
        double low = -40, high = 40;
        for (int i = 0; i < 200; i++)
        {
            double mid = 0.5 * (low + high);
            if (mid <= low || mid >= high)
                break;
            if (Cdf(mid) < p)
                low = mid;
            else
                high = mid;
        }
        return 0.5 * (low + high);
    }

    /// <summary>Complementary error function with small relative error for large x.</summary>
    public static double Erfc(double x)
    {
        if (double.IsNaN(x))
            return double.NaN;
        if (x < 0)
            return 2 - Erfc(-x);
        if (x < 2)
            return 1 - ErfSeries(x);
        if (x > 27)
            return 0; // below the smallest double
        // erfc(x) = exp(-x²)/√π · 1/(x + (1/2)/(x + 1/(x + (3/2)/(x + …)))), evaluated from the tail up.
        int depth = x < 4 ? 300 : 80;
        double f = x;
        for (int k = depth; k >= 1; k--)
            f = x + k * 0.5 / f;
        return Math.Exp(-x * x) * InvSqrtPi / f;
    }

    // erf(x) = 2/√π · Σ (-1)^n x^(2n+1) / (n! (2n+1)); the terms shrink fast enough for x below 2.
    private static double ErfSeries(double x)
    {
        double x2 = x * x;
        double term = x;
        double sum = x;
        for (int n = 1; n < 100; n++)
        {
            term *= -x2 / n;
            double add = term / (2 * n + 1);
            sum += add;
            if (Math.Abs(add) < 1e-17 * Math.Abs(sum))
                break;
        }
        return 2 * InvSqrtPi * sum;
    }
}
