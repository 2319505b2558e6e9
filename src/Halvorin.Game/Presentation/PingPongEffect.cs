using System.Numerics;
using Halvorin.Engine;

namespace Halvorin.Game.Presentation;

/// <summary>
/// A pulse: the scale runs from 1 to 1 + strength ÷ 10 and back at speed ÷ 10 per second of real time, so it keeps
/// pulsing while the game is held.
/// </summary>
public sealed class PingPongEffect : Component
{
    public float speed;
    public float strength;

    protected override void Update()
    {
        float p = Pulse(Time.UnscaledTime, speed, strength);
        Transform.LocalScale = new Vector2(1 + p);
    }

    /// <summary>The triangle wave: t = time × speed ÷ 10 folded into 0..strength ÷ 10.</summary>
    public static float Pulse(float unscaledTime, float speed, float strength)
    {
        float length = strength / 10;
        if (length <= 0)
            return 0;
        float t = unscaledTime * speed / 10;
        float p = t % (2 * length);
        if (p < 0)
            p += 2 * length;
        return p > length ? 2 * length - p : p;
    }
}
