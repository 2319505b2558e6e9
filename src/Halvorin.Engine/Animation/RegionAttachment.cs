using System.Numerics;

namespace Halvorin.Engine.Animation;

/// <summary>An image region: a sprite by resource name placed on the bone with an offset, rotation and size.</summary>
public sealed class RegionAttachment : Attachment
{
    public RegionAttachment(string name, string sprite, float x, float y, float rotation, float width, float height, Color color)
        : base(name, Corners(x, y, rotation, width, height), new[] { 0, 1, 2, 0, 2, 3 }, new[] { color, color })
    {
        Sprite = sprite;
        X = x;
        Y = y;
        Rotation = rotation;
        Width = width;
        Height = height;
    }

    public string Sprite { get; }
    public float X { get; }
    public float Y { get; }
    public float Rotation { get; }
    public float Width { get; }
    public float Height { get; }

    /// <summary>Texture coordinates of the four corners (bottom-left, bottom-right, top-right, top-left; v down).</summary>
    public static readonly Vector2[] Uvs = { new(0, 1), new(1, 1), new(1, 0), new(0, 0) };

    private static Vector2[] Corners(float x, float y, float rotation, float width, float height)
    {
        float r = rotation * MathF.PI / 180f, cos = MathF.Cos(r), sin = MathF.Sin(r);
        float hw = width / 2, hh = height / 2;
        Vector2 P(float lx, float ly) => new(x + lx * cos - ly * sin, y + lx * sin + ly * cos);
        return new[] { P(-hw, -hh), P(hw, -hh), P(hw, hh), P(-hw, hh) };
    }
}
