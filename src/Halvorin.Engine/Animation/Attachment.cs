using System.Numerics;

namespace Halvorin.Engine.Animation;

/// <summary>
/// Something drawn in a slot, as data. Its outline is kept in the bone's space; <see cref="Triangles"/> index
/// <see cref="Vertices"/> so a renderer can fill it without knowing the kind.
/// </summary>
public abstract class Attachment
{
    protected Attachment(string name, Vector2[] vertices, int[] triangles, Color color)
    {
        Name = name;
        Vertices = vertices;
        Triangles = triangles;
        Color = color;
    }

    public string Name { get; }

    /// <summary>Outline in bone space, counter-clockwise.</summary>
    public Vector2[] Vertices { get; }

    public int[] Triangles { get; }
    public Color Color { get; }

    /// <summary>Writes the outline in skeleton space for <paramref name="bone"/>'s current world transform.</summary>
    public void ComputeWorldVertices(Bone bone, Span<Vector2> output)
    {
        for (int i = 0; i < Vertices.Length; i++)
            output[i] = bone.LocalToWorld(Vertices[i]);
    }
}
