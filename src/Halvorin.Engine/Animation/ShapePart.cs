using System.Numerics;

namespace Halvorin.Engine.Animation;

/// <summary>One filled piece of a vector shape: its outline (bone space, counter-clockwise) and colour.</summary>
public sealed record ShapePart(ShapePartKind Kind, Vector2[] Outline, Color Color);
