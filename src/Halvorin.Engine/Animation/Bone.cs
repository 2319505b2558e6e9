using System.Numerics;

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
    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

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
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        if (Parent == null)
        {
            A = la * flipX;
            B = lb * flipX;
            C = lc;
            D = ld;
            WorldX = X * flipX;
            WorldY = Y;
            return;
        }
        var p = Parent;
        A = p.A * la + p.B * lc;
        B = p.A * lb + p.B * ld;
        C = p.C * la + p.D * lc;
        D = p.C * lb + p.D * ld;
        WorldX = p.A * X + p.B * Y + p.WorldX;
        WorldY = p.C * X + p.D * Y + p.WorldY;
    }

    public Vector2 LocalToWorld(Vector2 local) =>
        new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);
}
