using System.Numerics;
using Halvorin.Engine;

namespace Halvorin.Game.Presentation;

/// <summary>Moves its object at a steady speed in game time (clouds and fog crossing the sky).</summary>
public sealed class Drifter : Component
{
    /// <summary>World units per second.</summary>
    public Vector2 velocity;

    protected override void Update() => Transform.Position += velocity * Time.DeltaTime;
}
