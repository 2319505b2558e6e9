/*
 * Collects poses, events, attachment switches and slot colours at given times, then turns them
 * into the JSON of one animation. The chained calls may come in any time order, since ToJson sorts
 * each list before writing. At least one pose must be added before ToJson, because the bone names
 * come from the first pose. Each pose goes through the rig for its bone angles, while hip offset
 * and scale are read straight from it.
 */
using System.Text.Json.Nodes;

namespace Halvorin.Authoring;

/// <summary>An animation written as poses at times; the rig turns each pose into keys for every bone.</summary>
public sealed class Clip
{
    private readonly List<(float Time, Pose Pose, string Curve)> keys = new();
    private readonly List<(float Time, string Name, int Int)> events = new();
    private readonly Dictionary<string, List<(float Time, string? Name)>> attachments = new();
    private readonly Dictionary<string, List<(float Time, string Color, string Curve)>> colors = new();

    public Clip(string name) => Name = name;

    public string Name { get; }
    public float Duration { get; private set; }

    /// <summary>A pose at <paramref name="time"/>; <paramref name="curve"/> eases toward the next key.</summary>
    public Clip Key(float time, Pose pose, string curve = "inOut")
    {
        keys.Add((time, pose, curve));
        Duration = MathF.Max(Duration, time);
        return this;
    }

    public Clip Event(float time, string name, int payload)
    {
        events.Add((time, name, payload));
        Duration = MathF.Max(Duration, time);
        return this;
    }

    /// <summary>
    /// A null attachment is written as a null name. Duration does not move here or in Tint, so an
    /// entry later than the last pose or event needs Length to cover it.
    /// </summary>
    public Clip Attach(float time, string slot, string? attachment)
    {
        if (!attachments.TryGetValue(slot, out var list))
            attachments[slot] = list = new();
        list.Add((time, attachment));
        return this;
    }

    public Clip Tint(float time, string slot, string color, string curve = "linear")
    {
        if (!colors.TryGetValue(slot, out var list))
            colors[slot] = list = new();
        list.Add((time, color, curve));
        return this;
    }

    /// <summary>
    /// Only ever lengthens: with a last key at 0.8, Length(1) gives 1 and Length(0.5) leaves 0.8.
    /// </summary>
    public Clip Length(float duration)
    {
        Duration = MathF.Max(Duration, duration);
        return this;
    }

    public JsonObject ToJson(Rig rig)
    {
        var ordered = keys.OrderBy(k => k.Time).ToList();
        var rotations = ordered.Select(k => rig.Rotations(k.Pose)).ToList();
        var bones = new JsonObject();
        // rotations[i] belongs to ordered[i], and every pose must yield the bones the first one
        // did.
        foreach (var bone in rotations[0].Keys)
        {
            var rotate = new JsonArray();
            for (int i = 0; i < ordered.Count; i++)
                rotate.Add(KeyJson(ordered, i, ("angle", rotations[i][bone])));
            bones[bone] = new JsonObject { ["rotate"] = rotate };
        }
        var hip = new JsonArray();
        var scale = new JsonArray();
        for (int i = 0; i < ordered.Count; i++)
        {
            hip.Add(KeyJson(ordered, i, ("x", ordered[i].Pose.HipX), ("y", ordered[i].Pose.HipY)));
            scale.Add(KeyJson(ordered, i, ("x", ordered[i].Pose.ScaleX), ("y", ordered[i].Pose.ScaleY)));
        }
        // This replaces whatever the rotation loop stored for Hip. Scale is added beside the
        // rotate keys of root, so the rig has to return a bone of that name.
        bones["Hip"] = new JsonObject { ["translate"] = hip };
        ((JsonObject)bones["root"]!)["scale"] = scale;

        var o = new JsonObject { ["duration"] = Json.R(Duration), ["bones"] = bones };
        if (attachments.Count > 0 || colors.Count > 0)
        {
            var slots = new JsonObject();
            foreach (var (slot, list) in attachments)
            {
                var arr = new JsonArray();
                foreach (var (t, n) in list.OrderBy(x => x.Time))
                    arr.Add(new JsonObject { ["time"] = Json.R(t), ["name"] = n });
                slots[slot] = new JsonObject { ["attachment"] = arr };
            }
            foreach (var (slot, list) in colors)
            {
                var arr = new JsonArray();
                foreach (var (t, c, curve) in list.OrderBy(x => x.Time))
                {
                    var k = new JsonObject { ["time"] = Json.R(t), ["color"] = c };
                    if (curve != "linear")
                        k["curve"] = curve;
                    arr.Add(k);
                }
                // Attachments were written first, so a slot with both kinds already has an object
                // here; a new one would drop its attachment keys.
                if (slots[slot] is JsonObject existing)
                    existing["color"] = arr;
                else
                    slots[slot] = new JsonObject { ["color"] = arr };
            }
            o["slots"] = slots;
        }
        if (events.Count > 0)
        {
            var arr = new JsonArray();
            foreach (var (t, n, v) in events.OrderBy(e => e.Time))
                arr.Add(new JsonObject { ["time"] = Json.R(t), ["name"] = n, ["int"] = v });
            o["events"] = arr;
        }
        return o;
    }

    /// <summary>
    /// Builds one key from the named values. The curve describes the way to the next key, so the
    /// last key has none, and linear is left out as well.
    /// </summary>
    private static JsonObject KeyJson(List<(float Time, Pose Pose, string Curve)> ordered, int i, params (string Name, float Value)[] values)
    {
        var k = new JsonObject { ["time"] = Json.R(ordered[i].Time) };
        foreach (var (n, v) in values)
            k[n] = Json.R(v);
        if (i + 1 < ordered.Count && ordered[i].Curve != "linear")
            k["curve"] = ordered[i].Curve;
        return k;
    }
}
