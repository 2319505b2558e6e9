using System.Numerics;

namespace Halvorin.Engine.Animation;

/// <summary>
/// Something drawn in a slot, as data: an outline in the bone's space cut into triangles, each with its colour,
/// so a renderer can fill it without knowing what kind of attachment it is.
/// </summary>
public abstract class Attachment
{
    protected Attachment(string name, Vector2[] vertices, int[] triangles, Color[] triangleColors)
    {
        Name = name;
        Vertices = vertices;
        Triangles = triangles;
        TriangleColors = triangleColors;
    }

    public string Name { get; }

    /// <summary>Every vertex in bone space.</summary>
    public Vector2[] Vertices { get; }

    /// <summary>Three vertex indices per triangle, back to front.</summary>
    public int[] Triangles { get; }

    /// <summary>One colour per triangle.</summary>
    public Color[] TriangleColors { get; }

    /// <summary>Colour of the first triangle (the whole attachment for single-colour shapes and regions).</summary>
    public Color Color => TriangleColors.Length > 0 ? TriangleColors[0] : Color.White;

    /// <summary>
    /// What to draw when one bone-space unit covers <paramref name="pixelsPerUnit"/> screen pixels: this attachment,
    /// or a coarser copy of it with the same look at that size (fewer, larger triangles).
    /// </summary>
    public virtual Attachment ForScale(float pixelsPerUnit) => this;

    /// <summary>Writes the vertices in skeleton space for <paramref name="bone"/>'s current world transform.</summary>
    public void ComputeWorldVertices(Bone bone, Span<Vector2> output)
    {
        for (int i = 0; i < Vertices.Length; i++)
            output[i] = bone.LocalToWorld(Vertices[i]);
    }
}
