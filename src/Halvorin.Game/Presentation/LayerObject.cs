using Halvorin.Engine;
using Halvorin.Engine.Rendering;

namespace Halvorin.Game.Presentation;

/// <summary>
/// A background tile that wraps around the camera: once it falls more than its width behind or ahead, it jumps
/// two widths to the other side. Two tiles side by side cover the view endlessly in both directions.
/// </summary>
public sealed class LayerObject : Component
{
    public SpriteRenderer? sr;

    /// <summary>Full width of the tile in world units, measured when it starts.</summary>
    public float width;

    public float offset;

    protected override void Start()
    {
        sr = GameObject.GetComponent<SpriteRenderer>();
        if (sr != null)
            width = 2 * (sr.Bounds.XMax - Transform.Position.X);
    }

    protected override void Update()
    {
        var cam = Camera.Main;
        if (cam == null || width <= 0)
            return;
        float c = cam.Transform.Position.X;
        float x = Transform.Position.X;
        if (c - x > width)
            Transform.Position += new System.Numerics.Vector2(2 * width, 0);
        else if (x - c > width)
            Transform.Position -= new System.Numerics.Vector2(2 * width, 0);
    }
}
