using Halvorin.Engine;

namespace Halvorin.Game.FrontEnd;

/// <summary>Turns a waiting indicator's ring in real time.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = -300;

    protected override void Update() => Transform.LocalRotation += degreesPerSecond * Time.UnscaledDeltaTime;
}
