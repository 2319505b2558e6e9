using System.Numerics;

namespace Halvorin.Engine.Animation;

/// <summary>
/// A skeleton on a scene object: owns the skeleton and its animation state, advances them each frame in game time
/// and keeps the world transforms current. What it looks like on screen is the host renderer's business; this only
/// says what to draw (slots, attachments, tint, mask, glow, order).
/// </summary>
public sealed class SkeletonRenderer : Component
{
    public Skeleton? Skeleton { get; private set; }
    public AnimationState? State { get; private set; }

    /// <summary>Speed of this skeleton's clock, on top of the state's own time scale.</summary>
    public float TimeScale { get; set; } = 1;

    /// <summary>Stops the clock without touching the time scales (an enemy waiting for the player's dash).</summary>
    public bool Paused { get; set; }

    /// <summary>Tint of the whole body (the "_Color" of the body material).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Resource name of the body's mask texture ("_MaskTex"), or null for none.</summary>
    public string? MaskTexture { get; set; }

    /// <summary>Name of the body material (glow shader) the host draws with; null is the plain material.</summary>
    public string? Material { get; set; }

    /// <summary>Draw order among world renderers; higher draws later.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Mirrors the skeleton (facing left).</summary>
    public bool Flip
    {
        get => Skeleton?.FlipX ?? false;
        set
        {
            if (Skeleton != null)
                Skeleton.FlipX = value;
        }
    }

    /// <summary>Facing as the game reads it: -1 when mirrored or the root bone is scaled negative on x, else 1.</summary>
    public int Facing => Skeleton != null && (Skeleton.FlipX || (Skeleton.RootBone?.ScaleX ?? 1) < 0) ? -1 : 1;

    /// <summary>Called after each frame's pose, before drawing (cape and trails follow bones through this).</summary>
    public event Action<SkeletonRenderer>? Posed;

    public void Initialize(SkeletonData data)
    {
        Skeleton = new Skeleton(data);
        State = new AnimationState(data);
        Skeleton.UpdateWorldTransform();
    }

    /// <summary>Loads the shared skeleton data at <paramref name="path"/>; false (logged) when it cannot be read.</summary>
    public bool Initialize(string path)
    {
        var data = SkeletonData.Shared(path);
        if (data == null)
            return false;
        Initialize(data);
        return true;
    }

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>One frame's worth of animation: advance the state, pose the skeleton, update world transforms.</summary>
    public void Advance(float deltaTime)
    {
        if (Skeleton == null || State == null)
            return;
        if (!Paused)
            State.Update(deltaTime * TimeScale);
        State.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
        Posed?.Invoke(this);
    }

    /// <summary>A bone's position in world space (through this object's transform), or the object's position when missing.</summary>
    public Vector2 BoneWorldPosition(string boneName)
    {
        var bone = Skeleton?.FindBone(boneName);
        if (bone == null)
        {
            if (Skeleton != null)
                Skeleton.Data.LogMissing("bone", boneName);
            return Transform.Position;
        }
        return Vector2.Transform(bone.WorldPosition, Transform.WorldMatrix);
    }

    public Vector2 SkeletonToWorld(Vector2 point) => Vector2.Transform(point, Transform.WorldMatrix);
}
