using System.Numerics;

namespace Halvorin.Engine.Rendering;

/// <summary>Where a drawable draws this frame.</summary>
public readonly struct DrawContext
{
    public DrawContext(Matrix3x2 matrix, Matrix3x2 view, Rect localRect, float alpha, bool inUi, float pressDepth = 0)
    {
        Matrix = matrix;
        View = view;
        LocalRect = localRect;
        Alpha = alpha;
        InUi = inUi;
        PressDepth = pressDepth;
    }

    /// <summary>From the object's own space to virtual-screen pixels (y up).</summary>
    public Matrix3x2 Matrix { get; }

    /// <summary>From world space to virtual-screen pixels (the camera); identity in UI.</summary>
    public Matrix3x2 View { get; }

    /// <summary>The UI element's rectangle in its own space (origin at its pivot); empty in the world.</summary>
    public Rect LocalRect { get; }

    /// <summary>Multiplier from the enclosing canvas groups.</summary>
    public float Alpha { get; }

    public bool InUi { get; }

    /// <summary>How far a held button has sunk its subtree (already in <see cref="Matrix"/>); 0 when not held.</summary>
    public float PressDepth { get; }
}
