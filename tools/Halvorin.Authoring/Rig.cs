/*
 * Describes the bones of a build and turns a Pose, whose angles are absolute directions, into the
 * local rotations that animation keys need. Rotations collects the directions, has Leg work out
 * thigh and shin from the foot positions, and then subtracts each parent's direction and the setup
 * rotation. BonesJson writes the same bone list, so the skeleton file and the keys rest on one
 * setup pose. Changing a setup rotation therefore means writing both again.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Halvorin.Authoring;

/// <summary>Body proportions of one build, in world units (a fighter stands about 1.65 tall).</summary>
public sealed record Build(
    string Name,
    float HipHeight = 0.86f,
    float Thigh = 0.45f,
    float Shin = 0.44f,
    float Foot = 0.15f,
    float Torso = 0.5f,
    float Head = 0.24f,
    float UpperArm = 0.29f,
    float Forearm = 0.26f,
    float Hand = 0.07f,
    float Girth = 1f)
{
    /// <summary>
    /// The legs are longer than standing needs: from the hip at 0.86 to the ankle at 0.06 is 0.80
    /// against 0.89 of leg, so the knees are slightly bent.
    /// </summary>
    public static readonly Build Fighter = new("Fighter");

    public static readonly Build Brute = new("Brute", HipHeight: 0.9f, Thigh: 0.47f, Shin: 0.45f, Torso: 0.58f, Head: 0.25f,
        UpperArm: 0.32f, Forearm: 0.29f, Hand: 0.09f, Girth: 1.85f);
}

/// <summary>The humanoid rig: bone layout, setup pose, and the conversion of a <see cref="Pose"/> into bone keys.</summary>
public sealed class Rig
{
    public Rig(Build build) => B = build;

    public Build B { get; }

    /// <summary>
    /// X and Y are measured in the parent's own frame, with x along the parent bone; the head sits
    /// at X = torso length, the torso's far end.
    /// </summary>
    public sealed record BoneDef(string Name, string? Parent, float X, float Y, float Rotation, float Length);

    /// <summary>Bones in parent-first order. Setup rotations are local; absolute directions are in the comments.</summary>
    public IReadOnlyList<BoneDef> Bones => new BoneDef[]
    {
        new("root", null, 0, 0, 0, 0),
        new("Hip", "root", 0, B.HipHeight, 90, 0.1f),                      // up
        new("Torso", "Hip", 0, 0, 0, B.Torso),                               // up
        new("Head", "Torso", B.Torso, 0, 0, B.Head),                         // up
        new("UpperArmL", "Torso", B.Torso * 0.9f, 0.02f, -175, B.UpperArm),  // down
        new("ForearmL", "UpperArmL", B.UpperArm, 0, 10, B.Forearm),
        new("HandL", "ForearmL", B.Forearm, 0, 0, B.Hand),
        new("LeftHandWeapon", "HandL", B.Hand * 0.6f, 0, 0, 0.2f),
        new("ThighL", "Hip", 0, 0.03f, -180, B.Thigh),                        // down
        new("ShinL", "ThighL", B.Thigh, 0, 0, B.Shin),
        new("FootL", "ShinL", B.Shin, 0, 90, B.Foot),                         // forward
        new("ThighR", "Hip", 0, -0.03f, -180, B.Thigh),
        new("ShinR", "ThighR", B.Thigh, 0, 0, B.Shin),
        new("FootR", "ShinR", B.Shin, 0, 90, B.Foot),
        new("UpperArmR", "Torso", B.Torso * 0.9f, -0.02f, -185, B.UpperArm),
        new("ForearmR", "UpperArmR", B.UpperArm, 0, 10, B.Forearm),
        new("HandR", "ForearmR", B.Forearm, 0, 0, B.Hand),
        new("RightHandWeapon", "HandR", B.Hand * 0.6f, 0, 0, 0.2f),
        new("LowerHandle", "HandR", -0.06f, 0, 0, 0.2f),
    };

    public const float AnkleHeight = 0.06f;

    /// <summary>
    /// Throws for a name that is not in the list.
    /// </summary>
    public float Setup(string bone) => Bones.First(b => b.Name == bone).Rotation;

    public JsonArray BonesJson()
    {
        var arr = new JsonArray();
        foreach (var b in Bones)
        {
            // Zero values and a missing parent are left out of the file; the order stays parent
            // first.
            var o = new JsonObject { ["name"] = b.Name };
            if (b.Parent != null)
                o["parent"] = b.Parent;
            if (b.X != 0)
                o["x"] = Json.R(b.X);
            if (b.Y != 0)
                o["y"] = Json.R(b.Y);
            if (b.Rotation != 0)
                o["rotation"] = Json.R(b.Rotation);
            if (b.Length != 0)
                o["length"] = Json.R(b.Length);
            arr.Add(o);
        }
        return arr;
    }

    /// <summary>Local rotation of every animated bone for <paramref name="p"/>, as offsets from the setup pose.</summary>
    public Dictionary<string, float> Rotations(Pose p)
    {
        // These are absolute directions. The hip is fixed at 90 and serves only as the parent of
        // torso and thighs.
        var abs = new Dictionary<string, float>
        {
            ["Hip"] = 90,
            ["Torso"] = p.Torso,
            ["Head"] = p.Head,
            ["UpperArmR"] = p.ArmR1,
            ["ForearmR"] = p.ArmR2,
            ["HandR"] = p.HandR,
            ["UpperArmL"] = p.ArmL1,
            ["ForearmL"] = p.ArmL2,
            ["HandL"] = p.HandL,
        };
        var hip = new Vector2(p.HipX, B.HipHeight + p.HipY);
        // Foot positions are where the sole meets the ground; the ankle sits above it.
        var ankle = new Vector2(0, AnkleHeight);
        // The 0.03 matches the thighs' sideways offset in Bones: local y of -0.03 under a hip
        // turned by 90 degrees becomes +0.03 in world x.
        Leg(hip + new Vector2(0.03f, 0), p.FootR + ankle, out float thighR, out float shinR);
        Leg(hip + new Vector2(-0.03f, 0), p.FootL + ankle, out float thighL, out float shinL);
        abs["ThighR"] = thighR;
        abs["ShinR"] = shinR;
        abs["ThighL"] = thighL;
        abs["ShinL"] = shinL;
        abs["FootR"] = p.ToeR;
        abs["FootL"] = p.ToeL;

        var parents = Bones.ToDictionary(b => b.Name, b => b.Parent);
        var result = new Dictionary<string, float>();
        foreach (var (name, a) in abs)
        {
            if (name == "Hip")
                continue;
            float parentAbs = parents[name] is { } parent && abs.TryGetValue(parent, out var pa) ? pa : 0;
            // With the default pose the right forearm gives -85 - (-95) - 10 = 0, which is the
            // setup pose. The result is not wrapped to half a turn.
            result[name] = a - parentAbs - Setup(name);
        }
        // The root lies on the ground at the origin and has no setup rotation, so Spin turns the
        // whole body about that point.
        result["root"] = p.Spin;
        return result;
    }

    /// <summary>Two-bone IK with the knee forward; a foot out of reach straightens the leg toward it.</summary>
    private void Leg(Vector2 hip, Vector2 foot, out float thigh, out float shin)
    {
        var d = foot - hip;
        // The distance is kept off zero, because it is divided by below, and just short of the
        // full leg length, so hip, knee and ankle always form a triangle.
        float dist = Math.Clamp(d.Length(), 0.05f, (B.Thigh + B.Shin) * 0.9995f);
        float toFoot = MathF.Atan2(d.Y, d.X);
        // Law of cosines for the angle at the hip. For the fighter with the foot 0.80 straight
        // below, the cosine is 0.901 and the bend about 25.7 degrees; the thigh then points at
        // -64.3 and the shin at -116.3.
        float cosA = (B.Thigh * B.Thigh + dist * dist - B.Shin * B.Shin) / (2 * B.Thigh * dist);
        float bend = MathF.Acos(Math.Clamp(cosA, -1, 1));
        // Adding the bend, not subtracting it, is what puts the knee in front for a body facing
        // right.
        float t = toFoot + bend;
        var knee = hip + new Vector2(MathF.Cos(t), MathF.Sin(t)) * B.Thigh;
        // The shin is aimed at the clamped point and not at the requested foot, so it keeps its
        // length when the foot is out of reach.
        var footAt = hip + Vector2.Normalize(d) * dist;
        var s = footAt - knee;
        thigh = t * 180 / MathF.PI;
        shin = MathF.Atan2(s.Y, s.X) * 180 / MathF.PI;
    }

    /// <summary>
    /// Brings an angle into -180 to 180, both ends allowed: 190 becomes -170, -270 becomes 90, and
    /// 540 becomes 180.
    /// </summary>
    public static float Wrap(float a)
    {
        a %= 360;
        if (a > 180)
            a -= 360;
        if (a < -180)
            a += 360;
        return a;
    }
}
