using Halvorin.Engine;

namespace Halvorin.Game.FrontEnd;

/// <summary>The highlighted entry's wobble: a small sway between -5 and +5 degrees and a breath between 0.95 and 1.05.</summary>
public static class Wobble
{
    public static void Apply(Transform transform, float gameTime)
    {
        transform.LocalRotation = PingPong(gameTime * 30f, 10f) - 5f;
        float s = PingPong(gameTime * 0.5f, 0.1f) + 0.95f;
        transform.LocalScale = new System.Numerics.Vector2(s, s);
    }

    public static void Reset(Transform transform)
    {
        transform.LocalRotation = 0;
        transform.LocalScale = System.Numerics.Vector2.One;
    }

    /// <summary>Runs from 0 up to <paramref name="length"/> and back down, period twice the length.</summary>
    public static float PingPong(float t, float length)
    {
        if (length <= 0)
            return 0;
        float m = t % (length * 2);
        if (m < 0)
            m += length * 2;
        return length - MathF.Abs(m - length);
    }
}
