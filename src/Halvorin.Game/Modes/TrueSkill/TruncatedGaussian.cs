namespace Halvorin.Game.Modes.TrueSkill;

/// <summary>
/// The additive (v) and multiplicative (w) corrections of a performance difference t (in units of its spread)
/// once the result is known: a win means the difference exceeded the draw margin ε, a draw that it stayed within
/// ±ε. v moves the means, w shrinks the variances (0 ≤ w ≤ 1).
/// </summary>
internal static class TruncatedGaussian
{
    // Below this the tail probability has no useful digits left; the limits take over.
    private const double TinyProbability = 1e-300;

    public static double VWin(double t, double epsilon)
    {
        double x = t - epsilon;
        double p = GaussianMath.Cdf(x);
        return p < TinyProbability ? -x : GaussianMath.Density(x) / p;
    }

    public static double WWin(double t, double epsilon)
    {
        double x = t - epsilon;
        if (GaussianMath.Cdf(x) < TinyProbability)
            return 1;
        double v = VWin(t, epsilon);
        return Math.Clamp(v * (v + x), 0, 1);
    }

    public static double VDraw(double t, double epsilon)
    {
        // Odd in t; the far side of the interval carries the digits, so work with |t|.
        double a = Math.Abs(t);
        double upper = epsilon - a;
        double lower = -epsilon - a;
        double z = GaussianMath.Cdf(upper) - GaussianMath.Cdf(lower);
        double v = z < TinyProbability
            ? upper
            : (GaussianMath.Density(lower) - GaussianMath.Density(upper)) / z;
        return t < 0 ? -v : v;
    }

    public static double WDraw(double t, double epsilon)
    {
        double a = Math.Abs(t);
        double upper = epsilon - a;
        double lower = -epsilon - a;
        double z = GaussianMath.Cdf(upper) - GaussianMath.Cdf(lower);
        if (z < TinyProbability)
            return 1;
        double v = (GaussianMath.Density(lower) - GaussianMath.Density(upper)) / z;
        double w = v * v + (upper * GaussianMath.Density(upper) - lower * GaussianMath.Density(lower)) / z;
        return Math.Clamp(w, 0, 1);
    }
}
