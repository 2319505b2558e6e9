using System.Numerics;
using Halvorin.Engine;

namespace Halvorin.Game.Combat;

/// <summary>
/// Keeps the fighter in view: the camera eases toward the fighter, pulled ahead by the camera target that every
/// strike nudges (one arena unit of nudge is <see cref="NudgeScale"/> of a unit on screen).
/// </summary>
public sealed class FightCamera : Component
{
    public const float NudgeScale = 0.3f;
    public const float Follow = 9f;

    public GameObject? fighter;
    public GameObject? cameraTarget;
    public float baseY;

    protected override void Start() => baseY = Transform.Position.Y;

    protected override void LateUpdate()
    {
        if (fighter == null || !fighter.IsAlive)
            return;
        var nudge = cameraTarget?.Transform.LocalPosition ?? Vector2.Zero;
        var desired = new Vector2(fighter.Transform.Position.X, baseY) + nudge * NudgeScale * Arena.Unit;
        float f = 1 - MathF.Exp(-Follow * Time.UnscaledDeltaTime);
        Transform.Position += (desired - Transform.Position) * f;
    }
}
