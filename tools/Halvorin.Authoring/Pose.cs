using System.Numerics;

namespace Halvorin.Authoring;

/// <summary>
/// A whole-body pose as the animator thinks of it, facing right: the direction every limb points in degrees
/// (0 forward, 90 up, -90 down, 180 back), the hip's offset from standing, and where each foot is on the ground.
/// The rig turns it into local bone rotations (legs by two-bone IK).
/// </summary>
public sealed record Pose
{
    public float HipX { get; init; }
    public float HipY { get; init; }
    public float Torso { get; init; } = 90;
    public float Head { get; init; } = 90;

    // Front (right) arm: upper arm, forearm, hand (the hand's direction is the weapon's).
    public float ArmR1 { get; init; } = -95;
    public float ArmR2 { get; init; } = -85;
    public float HandR { get; init; } = -85;

    // Back (left) arm.
    public float ArmL1 { get; init; } = -85;
    public float ArmL2 { get; init; } = -75;
    public float HandL { get; init; } = -75;

    public Vector2 FootR { get; init; } = new(0.13f, 0);
    public Vector2 FootL { get; init; } = new(-0.13f, 0);
    public float ToeR { get; init; }
    public float ToeL { get; init; }

    /// <summary>Whole-body scale about the feet (a squash on landing, a pop on appearing).</summary>
    public float ScaleX { get; init; } = 1;
    public float ScaleY { get; init; } = 1;

    /// <summary>Rotation of the whole body about the feet (falls, spins).</summary>
    public float Spin { get; init; }

    public Pose Move(float dx, float dy) => this with { HipX = HipX + dx, HipY = HipY + dy };

    public Pose Feet(float frontX, float backX, float frontY = 0, float backY = 0) =>
        this with { FootR = new Vector2(frontX, frontY), FootL = new Vector2(backX, backY) };

    public Pose RightArm(float upper, float fore, float hand) => this with { ArmR1 = upper, ArmR2 = fore, HandR = hand };
    public Pose LeftArm(float upper, float fore, float hand) => this with { ArmL1 = upper, ArmL2 = fore, HandL = hand };
    public Pose Body(float torso, float head) => this with { Torso = torso, Head = head };

    /// <summary>Every angle and offset turned by the given amounts (small breathing and sway variants).</summary>
    public Pose Nudge(float torso = 0, float head = 0, float arms = 0, float hipY = 0) => this with
    {
        Torso = Torso + torso,
        Head = Head + head,
        ArmR1 = ArmR1 + arms,
        ArmR2 = ArmR2 + arms * 1.3f,
        HandR = HandR + arms * 1.3f,
        ArmL1 = ArmL1 - arms,
        ArmL2 = ArmL2 - arms * 1.3f,
        HandL = HandL - arms * 1.3f,
        HipY = HipY + hipY,
    };

    /// <summary>Front and back limbs exchanged (the other step of a run).</summary>
    public Pose Swapped() => this with
    {
        ArmR1 = ArmL1,
        ArmR2 = ArmL2,
        HandR = HandL,
        ArmL1 = ArmR1,
        ArmL2 = ArmR2,
        HandL = HandR,
        FootR = FootL,
        FootL = FootR,
        ToeR = ToeL,
        ToeL = ToeR,
    };
}
