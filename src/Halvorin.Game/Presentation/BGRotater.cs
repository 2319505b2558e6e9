using System.Numerics;
using Halvorin.Engine;

namespace Halvorin.Game.Presentation;

/// <summary>Sways a backdrop 3 units left and right (a period of 6π seconds of game time), kept at depth 100.</summary>
public sealed class BGRotater : Component
{
    protected override void Update()
    {
        Transform.Position = new Vector2(3 * MathF.Sin(Time.GameTime / 3), 0);
        Transform.Z = 100;
    }
}
