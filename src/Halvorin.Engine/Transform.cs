using System.Numerics;

namespace Halvorin.Engine;

/// <summary>2D transform: local position, rotation in degrees and scale, composed through the parent chain.</summary>
public sealed class Transform
{
    private readonly GameObject owner;

    internal Transform(GameObject owner) => this.owner = owner;

    public Vector2 LocalPosition { get; set; }
    public float LocalRotation { get; set; }
    public Vector2 LocalScale { get; set; } = Vector2.One;

    /// <summary>Draw depth hint for world objects (larger is further back); not composed.</summary>
    public float Z { get; set; }

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(LocalScale) *
        Matrix3x2.CreateRotation(LocalRotation * MathF.PI / 180f) *
        Matrix3x2.CreateTranslation(LocalPosition);

    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = owner.Parent; p != null; p = p.Parent)
                m *= p.Transform.LocalMatrix;
            return m;
        }
    }

    public Vector2 Position
    {
        get => Vector2.Transform(Vector2.Zero, WorldMatrix);
        set
        {
            if (owner.Parent == null)
            {
                LocalPosition = value;
                return;
            }
            Matrix3x2.Invert(owner.Parent.Transform.WorldMatrix, out var inverse);
            LocalPosition = Vector2.Transform(value, inverse);
        }
    }

    public float Rotation
    {
        get
        {
            float r = LocalRotation;
            for (var p = owner.Parent; p != null; p = p.Parent)
                r += p.Transform.LocalRotation;
            return r;
        }
    }

    public Vector2 LossyScale
    {
        get
        {
            var s = LocalScale;
            for (var p = owner.Parent; p != null; p = p.Parent)
                s *= p.Transform.LocalScale;
            return s;
        }
    }

    public void Translate(Vector2 delta) => LocalPosition += delta;
}
