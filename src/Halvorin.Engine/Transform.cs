/*
 * Keeps position, rotation and scale relative to the parent and derives world values on demand.
 * The setters only mark the local matrix stale, and the next read rebuilds it. World values are
 * not cached: each read walks the owner's parents up to the root, so moving a parent needs no
 * notice to its children, but deep chains cost more per read.
 */
using System.Numerics;

namespace Halvorin.Engine;

/// <summary>2D transform: local position, rotation in degrees and scale, composed through the parent chain.</summary>
public sealed class Transform
{
    private readonly GameObject owner;

    internal Transform(GameObject owner) => this.owner = owner;

    private Vector2 localPosition;
    private float localRotation;
    private Vector2 localScale = Vector2.One;
    // Made again only after a change: it is read many times a frame (every world position below this object).
    private Matrix3x2 localMatrix;
    private bool localMatrixStale = true;

    public Vector2 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            localMatrixStale = true;
        }
    }

    public float LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            localMatrixStale = true;
        }
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            localMatrixStale = true;
        }
    }

    /// <summary>Draw depth hint for world objects (larger is further back); not composed.</summary>
    public float Z { get; set; }

    public Matrix3x2 LocalMatrix
    {
        get
        {
            if (localMatrixStale)
            {
                // Order matters, as vectors multiply from the left: with scale 2, rotation 90 and
                // position (10, 0), the point (1, 0) goes to (2, 0), then (0, 2), then (10, 2).
                localMatrix = Matrix3x2.CreateScale(localScale) *
                    Matrix3x2.CreateRotation(localRotation * MathF.PI / 180f) *
                    Matrix3x2.CreateTranslation(localPosition);
                localMatrixStale = false;
            }
            return localMatrix;
        }
    }

    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            // Nearest parent first, root last, so each matrix acts on the result of the one below
            // it.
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
            // Brings the world point into the parent's space: under an unrotated parent at (10, 0)
            // with scale 2, world (14, 0) is stored as (2, 0).
            Matrix3x2.Invert(owner.Parent.Transform.WorldMatrix, out var inverse);
            LocalPosition = Vector2.Transform(value, inverse);
        }
    }

    public float Rotation
    {
        get
        {
            // A plain sum of degrees, not wrapped: 350 under 20 gives 370. Mirroring by negative
            // scale is not counted.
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
            // Multiplied per axis without regard to rotation, so it matches the true world scale
            // only when rotations do not turn an uneven scale.
            var s = LocalScale;
            for (var p = owner.Parent; p != null; p = p.Parent)
                s *= p.Transform.LocalScale;
            return s;
        }
    }

    /// <summary>
    /// The delta is in the parent's space; this object's own rotation and scale do not affect it.
    /// </summary>
    public void Translate(Vector2 delta) => LocalPosition += delta;
}
