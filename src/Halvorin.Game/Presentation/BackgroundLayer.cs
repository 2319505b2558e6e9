using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;

namespace Halvorin.Game.Presentation;

/// <summary>
/// A parallax layer whose first child is a background sprite. It gives that sprite a twin beside it and moves
/// against the camera: a factor of 0 keeps the layer fixed in its parent, 1 cancels the camera's movement.
/// </summary>
public sealed class BackgroundLayer : Component
{
    public Camera? cam;

    /// <summary>The layer's local position (z: draw depth) when it started.</summary>
    public Vector3 offset;

    /// <summary>The camera's position when the layer started.</summary>
    public Vector3 camOffset;

    public float parallaxFactor;

    protected override void Start()
    {
        cam ??= Camera.Main;
        camOffset = CameraPosition();
        offset = new Vector3(Transform.LocalPosition, Transform.Z);
        if (GameObject.Children.Count == 0)
            return;
        var first = GameObject.Children[0];
        var sr = first.GetComponent<SpriteRenderer>();
        if (sr == null)
            return;
        float rightEdge = sr.Bounds.XMax;
        var twin = SceneCopy.Of(first, GameObject);
        twin.Transform.LocalPosition = first.Transform.LocalPosition + new Vector2(2 * rightEdge, 0);
        twin.Transform.LocalRotation = first.Transform.LocalRotation;
    }

    protected override void Update()
    {
        var delta = CameraPosition() - camOffset;
        var p = offset - parallaxFactor * delta;
        Transform.LocalPosition = new Vector2(p.X, p.Y);
        Transform.Z = p.Z;
    }

    private Vector3 CameraPosition() => cam != null && cam.GameObject.IsAlive
        ? new Vector3(cam.Transform.Position, cam.Transform.Z)
        : Vector3.Zero;
}
