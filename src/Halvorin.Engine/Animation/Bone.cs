using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Halvorin.Engine.Animation;

/// <summary>A posed bone: local transform (animated) and the world transform in skeleton space.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent, Skeleton skeleton)
    {
        Data = data;
        Parent = parent;
        owner = skeleton;
        SetToSetupPose();
    }

    private readonly Skeleton owner;

    public BoneData Data { get; }
    public Bone? Parent { get; }
    public string Name => Data.Name;

    private float x, y, scaleX, scaleY;

    // Set whenever the position or scale is written, cleared when they go back to the setup pose: a bone no
    // animation moves or scales needs no reset each frame, and the skeleton keeps a list of the ones written.
    internal BoneKeys Moved { get; private set; }

    /// <summary>On the skeleton's list of bones written since their reset (<see cref="Skeleton.NoteMoved"/>).</summary>
    internal bool Listed { get; set; }

    private void Move(BoneKeys what)
    {
        Moved |= what;
        if (!Listed)
            owner.NoteMoved(this);
    }

    public float X
    {
        get => x;
        set
        {
            x = value;
            Move(BoneKeys.Translation);
        }
    }

    public float Y
    {
        get => y;
        set
        {
            y = value;
            Move(BoneKeys.Translation);
        }
    }

    public float Rotation { get; set; }

    public float ScaleX
    {
        get => scaleX;
        set
        {
            scaleX = value;
            Move(BoneKeys.Scale);
        }
    }

    public float ScaleY
    {
        get => scaleY;
        set
        {
            scaleY = value;
            Move(BoneKeys.Scale);
        }
    }

    // World matrix [A B; C D] and origin, in the skeleton object's space (mirroring included).
    private BoneWorld world;

    public float A => world.A;
    public float B => world.B;
    public float C => world.C;
    public float D => world.D;
    public float WorldX => world.X;
    public float WorldY => world.Y;

    public Vector2 WorldPosition => new(WorldX, WorldY);

    /// <summary>Direction of the bone's x axis in skeleton space, degrees counter-clockwise.</summary>
    public float WorldRotation => MathF.Atan2(C, A) * 180f / MathF.PI;

    public float WorldScaleX => MathF.Sqrt(A * A + C * C);
    public float WorldScaleY => MathF.Sqrt(B * B + D * D);

    public void SetToSetupPose()
    {
        x = Data.X;
        y = Data.Y;
        Rotation = Data.Rotation;
        scaleX = Data.ScaleX;
        scaleY = Data.ScaleY;
        Moved = BoneKeys.None;
    }

    internal void SetTranslationToSetupPose()
    {
        x = Data.X;
        y = Data.Y;
        Moved &= ~BoneKeys.Translation;
    }

    internal void SetScaleToSetupPose()
    {
        scaleX = Data.ScaleX;
        scaleY = Data.ScaleY;
        Moved &= ~BoneKeys.Scale;
    }

    // The cosine and sine of the last rotation seen: most bones of a pose hold still or repeat from frame to frame.
    // Compared bit for bit: -0 and 0 have sines of different sign.
    private int turnedBy = BitConverter.SingleToInt32Bits(float.NaN);
    private float turnedCos = float.NaN, turnedSin = float.NaN;

    internal void UpdateWorldTransform(float flipX)
    {
        float rotation = Rotation;
        int bits = BitConverter.SingleToInt32Bits(rotation);
        if (bits != turnedBy)
        {
            float r = rotation * MathF.PI / 180f;
            turnedCos = MathF.Cos(r);
            turnedSin = MathF.Sin(r);
            turnedBy = bits;
        }
        float cos = turnedCos, sin = turnedSin;
        if (Parent == null)
        {
            world.A = cos * scaleX * flipX;
            world.B = -sin * scaleY * flipX;
            world.C = sin * scaleX;
            world.D = cos * scaleY;
            world.X = x * flipX;
            world.Y = y;
            return;
        }
        ref var p = ref Parent.world;
        // The four products and sums of [A B; C D] = parent * local at once, each lane the same single-precision
        // multiply and add as written out one by one (no fused multiply-add), so the same bits.
        var local = Vector128.Create(cos, -sin, sin, cos) * Vector128.Create(scaleX, scaleY, scaleX, scaleY);
        var parent = Unsafe.As<float, Vector128<float>>(ref p.A);
        var first = Vector128.Shuffle(parent, Vector128.Create(0, 0, 2, 2)) * Vector128.Shuffle(local, Vector128.Create(0, 1, 0, 1));
        var second = Vector128.Shuffle(parent, Vector128.Create(1, 1, 3, 3)) * Vector128.Shuffle(local, Vector128.Create(2, 3, 2, 3));
        Unsafe.As<float, Vector128<float>>(ref world.A) = first + second;
        // The origin likewise: (A x + B y) + X and (C x + D y) + Y in the first two lanes.
        var moved = parent * Vector128.Create(x, y, x, y);
        var origin = Vector128.Shuffle(moved, Vector128.Create(0, 2, 0, 2)) + Vector128.Shuffle(moved, Vector128.Create(1, 3, 1, 3));
        Unsafe.As<float, Vector128<float>>(ref world.X) = origin + Unsafe.As<float, Vector128<float>>(ref p.X);
    }

    public Vector2 LocalToWorld(Vector2 local) =>
        new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);
}
