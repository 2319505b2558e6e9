/*
 * Turns JSON text into a SkeletonData, or adds skins and clips to one that already exists. Both
 * entry points parse first and then walk the tree, resolving names through the lookups of the
 * SkeletonData being filled. Sections are therefore read in dependency order: bones, slots, skins,
 * animations. Skins lead to attachments and their shape parts; animations lead to timelines, which
 * share one key reader and one curve reader. Small field readers at the end replace absent or
 * wrongly typed fields with defaults, so those do not throw.
 */
using System.Numerics;
using System.Text.Json;

namespace Halvorin.Engine.Animation;

/// <summary>
/// Reads skeleton and animation documents. A name that points at a missing bone, slot or skin is logged (one line
/// naming it) and that one entry is skipped; broken JSON is a FormatException.
/// </summary>
internal static class SkeletonJson
{
    public static SkeletonData ReadSkeleton(string text, string name)
    {
        // The elements read below are views into this document and are valid only until it is
        // disposed. Everything kept in the result is copied out as strings, floats or arrays
        // before the method returns.
        using var doc = Parse(text, name);
        var root = doc.RootElement;
        var data = new SkeletonData(name) { AnimationsFrom = Str(root, "animationsFrom") };
        if (root.TryGetProperty("bones", out var bones) && bones.ValueKind == JsonValueKind.Array)
        {
            // List order matters. A parent is found only if it was listed earlier, so it gets a
            // lower index than its child. The Skeleton constructor and its world transform pass
            // both rely on that order.
            foreach (var b in bones.EnumerateArray())
            {
                var boneName = Str(b, "name");
                // A second bone of the same name would take over the name lookup while the first
                // stayed in the list, so the first one wins and later ones are skipped.
                if (string.IsNullOrEmpty(boneName) || data.FindBone(boneName) != null)
                {
                    Debug.Log($"Skeleton {name}: bone without a name or named twice: \"{boneName}\"");
                    continue;
                }
                BoneData? parent = null;
                var parentName = Str(b, "parent");
                if (parentName != null)
                {
                    parent = data.FindBone(parentName);
                    if (parent == null)
                    {
                        // Keep the bone (animations may name it) but hang it from the root.
                        Debug.Log($"Skeleton {name}: bone \"{boneName}\" names missing parent \"{parentName}\"");
                        // If the very first bone names a parent, no bone exists yet to hang it
                        // from, so it gets null and becomes the root itself.
                        parent = data.Bones.Count > 0 ? data.Bones[0] : null;
                    }
                }
                var bone = data.AddBone(boneName, parent);
                bone.X = Num(b, "x");
                bone.Y = Num(b, "y");
                bone.Rotation = Num(b, "rotation");
                // Scale defaults to 1, where the other fields default to 0, because a missing
                // scale of 0 would collapse the bone.
                bone.ScaleX = Num(b, "scaleX", 1);
                bone.ScaleY = Num(b, "scaleY", 1);
                bone.Length = Num(b, "length");
            }
        }
        if (root.TryGetProperty("slots", out var slots) && slots.ValueKind == JsonValueKind.Array)
        {
            // A slot's place in the list becomes its index, and Skeleton draws slots in index
            // order, so the document lists them back to front.
            foreach (var s in slots.EnumerateArray())
            {
                var slotName = Str(s, "name") ?? "";
                var boneName = Str(s, "bone") ?? "";
                var bone = data.FindBone(boneName);
                if (slotName.Length == 0 || bone == null)
                {
                    Debug.Log($"Skeleton {name}: slot \"{slotName}\" names missing bone \"{boneName}\"");
                    continue;
                }
                var slot = data.AddSlot(slotName, bone);
                // Only the name is stored here, without a check. Skeleton looks it up in its skins
                // when it sets the attachment, which is why slots can be read before skins.
                slot.AttachmentName = Str(s, "attachment");
                slot.Color = Col(s, "color", Color.White);
            }
        }
        if (root.TryGetProperty("skins", out var skins) && skins.ValueKind == JsonValueKind.Object)
            ReadSkins(data, skins);
        // Makes sure DefaultSkin is not null after loading, even for a document without skins. A
        // default skin already read is kept as it is.
        data.GetOrAddSkin(SkeletonData.DefaultSkinName);
        if (root.TryGetProperty("animations", out var animations) && animations.ValueKind == JsonValueKind.Object)
            ReadAnimationSet(data, animations);
        return data;
    }

    /// <summary>
    /// Merges into the given data: skins that exist gain or replace attachments, and a clip
    /// replaces one of the same name. Bones and slots must already be loaded, since names are
    /// resolved against them.
    /// </summary>
    public static void ReadAnimations(SkeletonData data, string text)
    {
        // Parsing comes before any change to the data, so broken JSON leaves it as it was.
        using var doc = Parse(text, data.Name);
        var root = doc.RootElement;
        if (root.TryGetProperty("skins", out var skins) && skins.ValueKind == JsonValueKind.Object)
            ReadSkins(data, skins);
        // Without an "animations" property the root object is itself the set, with clip names as
        // its property names.
        var set = root.TryGetProperty("animations", out var a) ? a : root;
        if (set.ValueKind == JsonValueKind.Object)
            ReadAnimationSet(data, set);
    }

    /// <summary>
    /// Callers own the returned document and must dispose it. Parser errors are rethrown as
    /// FormatException because that is the type SkeletonData.FromResource catches to log the
    /// problem and return null.
    /// </summary>
    private static JsonDocument Parse(string text, string name)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new FormatException($"{name}: {ex.Message}", ex);
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            // The caller never receives this document, so it has to be released here before
            // throwing.
            doc.Dispose();
            throw new FormatException($"{name}: the document is not an object");
        }
        return doc;
    }

    private static void ReadSkins(SkeletonData data, JsonElement skins)
    {
        foreach (var skinProp in skins.EnumerateObject())
        {
            // The skin is created before its value is checked, so a skin with no usable content
            // still exists and can be selected by name.
            var skin = data.GetOrAddSkin(skinProp.Name);
            if (skinProp.Value.ValueKind != JsonValueKind.Object)
                continue;
            foreach (var slotProp in skinProp.Value.EnumerateObject())
            {
                var slot = data.FindSlot(slotProp.Name);
                if (slot == null)
                {
                    Debug.Log($"Skeleton {data.Name}: skin \"{skin.Name}\" names missing slot \"{slotProp.Name}\"");
                    continue;
                }
                if (slotProp.Value.ValueKind != JsonValueKind.Object)
                    continue;
                foreach (var attProp in slotProp.Value.EnumerateObject())
                {
                    var attachment = ReadAttachment(attProp.Name, attProp.Value);
                    if (attachment == null)
                        Debug.Log($"Skeleton {data.Name}: attachment \"{attProp.Name}\" of slot \"{slot.Name}\" has an unknown type");
                    else
                        skin.SetAttachment(slot.Index, attProp.Name, attachment);
                }
            }
        }
    }

    /// <summary>
    /// Returns null for a value that is not an object, an unknown type, or a shape left with no
    /// usable part; ReadSkins logs each of these and sets nothing.
    /// </summary>
    private static Attachment? ReadAttachment(string name, JsonElement a)
    {
        if (a.ValueKind != JsonValueKind.Object)
            return null;
        // A missing type means a region, and a region without a sprite name uses the attachment's
        // own name as the sprite.
        var type = Str(a, "type") ?? "region";
        if (type == "region")
        {
            return new RegionAttachment(name, Str(a, "sprite") ?? name, Num(a, "x"), Num(a, "y"), Num(a, "rotation"),
                Num(a, "width", 1), Num(a, "height", 1), Col(a, "color", Color.White));
        }
        var parts = new List<ShapePart>();
        // A "shape" holds a list of parts, and unusable ones are dropped without a log line. Any
        // other type is tried as a single part, so an attachment of type "ellipse" becomes a shape
        // with one part.
        if (type == "shape")
        {
            if (a.TryGetProperty("parts", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var p in list.EnumerateArray())
                {
                    if (ReadPart(p) is { } part)
                        parts.Add(part);
                }
            }
        }
        else if (ReadPart(a) is { } single)
        {
            parts.Add(single);
        }
        return parts.Count == 0 ? null : new ShapeAttachment(name, parts);
    }

    /// <summary>One polygon, ellipse or capsule; null for an unknown type.</summary>
    public static ShapePart? ReadPart(JsonElement a)
    {
        var color = Col(a, "color", Color.White);
        switch (Str(a, "type"))
        {
            case "polygon":
                {
                    var numbers = Floats(a, "points");
                    // Integer division drops an odd trailing number: 7 numbers give 3 points,
                    // while 5 give 2, too few for a polygon, so the result is null. Points keep
                    // the document's order, so the counter-clockwise order ShapePart expects has
                    // to come from the document.
                    var points = new Vector2[numbers.Length / 2];
                    for (int i = 0; i < points.Length; i++)
                        points[i] = new Vector2(numbers[i * 2], numbers[i * 2 + 1]);
                    return points.Length < 3 ? null : new ShapePart(ShapePartKind.Polygon, points, color);
                }
            case "ellipse":
                // "ry" falls back to "rx", so an ellipse with only "rx" 0.3 is a circle of radius
                // 0.3. The capsule's "r2" follows "r1" in the same way.
                return new ShapePart(ShapePartKind.Ellipse,
                    ShapeAttachment.Ellipse(new Vector2(Num(a, "x"), Num(a, "y")), Num(a, "rx", 0.1f), Num(a, "ry", Num(a, "rx", 0.1f)), Num(a, "rotation")),
                    color);
            case "capsule":
                return new ShapePart(ShapePartKind.Capsule,
                    ShapeAttachment.Capsule(new Vector2(Num(a, "x1"), Num(a, "y1")), new Vector2(Num(a, "x2"), Num(a, "y2")),
                        Num(a, "r1", 0.05f), Num(a, "r2", Num(a, "r1", 0.05f))),
                    color);
            default:
                return null;
        }
    }

    private static void ReadAnimationSet(SkeletonData data, JsonElement set)
    {
        foreach (var prop in set.EnumerateObject())
        {
            if (prop.Value.ValueKind == JsonValueKind.Object)
                data.AddAnimation(ReadAnimation(data, prop.Name, prop.Value));
        }
    }

    /// <summary>
    /// The duration is the largest of the last key times, the event times and the optional
    /// "duration" field. That field can lengthen a clip but not shorten it: with a last key at 0.8
    /// and an event at 1.0, a value of 0.5 gives 1.0 and a value of 1.5 gives 1.5.
    /// </summary>
    private static AnimationClip ReadAnimation(SkeletonData data, string name, JsonElement a)
    {
        var timelines = new List<Timeline>();
        var events = new List<AnimationEvent>();
        float duration = 0;
        if (a.TryGetProperty("bones", out var bones) && bones.ValueKind == JsonValueKind.Object)
        {
            foreach (var boneProp in bones.EnumerateObject())
            {
                var bone = data.FindBone(boneProp.Name);
                if (bone == null)
                {
                    Debug.Log($"Skeleton {data.Name}: animation \"{name}\" names missing bone \"{boneProp.Name}\"");
                    continue;
                }
                if (boneProp.Value.ValueKind != JsonValueKind.Object)
                {
                    Debug.Log($"Skeleton {data.Name}: animation \"{name}\" has no timelines on bone \"{bone.Name}\"");
                    continue;
                }
                foreach (var tl in boneProp.Value.EnumerateObject())
                {
                    // Key values are relative to the setup pose: SharedKeyPose adds rotations and
                    // translations to it and multiplies scales. The defaults of 0 and 1 therefore
                    // leave the setup value unchanged.
                    Timeline? timeline = tl.Name switch
                    {
                        "rotate" => Keys(tl.Value, 1, k => new[] { Num(k, "angle") }, (t, v, c) => new RotateTimeline(bone.Index, t, v, c)),
                        "translate" => Keys(tl.Value, 2, k => new[] { Num(k, "x"), Num(k, "y") }, (t, v, c) => new TranslateTimeline(bone.Index, t, v, c)),
                        "scale" => Keys(tl.Value, 2, k => new[] { Num(k, "x", 1), Num(k, "y", 1) }, (t, v, c) => new ScaleTimeline(bone.Index, t, v, c)),
                        _ => null,
                    };
                    if (timeline == null)
                    {
                        Debug.Log($"Skeleton {data.Name}: animation \"{name}\" has an unknown or empty timeline \"{tl.Name}\" on bone \"{bone.Name}\"");
                        continue;
                    }
                    timelines.Add(timeline);
                    // Keys are sorted and an empty list gives no timeline, so the last entry
                    // exists and is the latest.
                    duration = MathF.Max(duration, timeline.Times[^1]);
                }
            }
        }
        if (a.TryGetProperty("slots", out var slots) && slots.ValueKind == JsonValueKind.Object)
        {
            foreach (var slotProp in slots.EnumerateObject())
            {
                var slot = data.FindSlot(slotProp.Name);
                if (slot == null)
                {
                    Debug.Log($"Skeleton {data.Name}: animation \"{name}\" names missing slot \"{slotProp.Name}\"");
                    continue;
                }
                if (slotProp.Value.ValueKind != JsonValueKind.Object)
                {
                    Debug.Log($"Skeleton {data.Name}: animation \"{name}\" has no timelines on slot \"{slot.Name}\"");
                    continue;
                }
                foreach (var tl in slotProp.Value.EnumerateObject())
                {
                    Timeline? timeline = null;
                    if (tl.Name == "attachment" && tl.Value.ValueKind == JsonValueKind.Array && tl.Value.GetArrayLength() > 0)
                    {
                        // Attachment keys hold names, which may be null, rather than floats, so
                        // they bypass the shared key reader and carry no curves. They need the
                        // same sorting by time.
                        var keys = tl.Value.EnumerateArray().OrderBy(k => Num(k, "time")).ToArray();
                        timeline = new AttachmentTimeline(slot.Index, keys.Select(k => Num(k, "time")).ToArray(), keys.Select(k => Str(k, "name")).ToArray());
                    }
                    else if (tl.Name == "color")
                    {
                        timeline = Keys(tl.Value, 4, k =>
                        {
                            var c = Col(k, "color", Color.White);
                            return new[] { c.R, c.G, c.B, c.A };
                        }, (t, v, c) => new ColorTimeline(slot.Index, t, v, c));
                    }
                    if (timeline == null)
                    {
                        Debug.Log($"Skeleton {data.Name}: animation \"{name}\" has an unknown or empty timeline \"{tl.Name}\" on slot \"{slot.Name}\"");
                        continue;
                    }
                    timelines.Add(timeline);
                    duration = MathF.Max(duration, timeline.Times[^1]);
                }
            }
        }
        if (a.TryGetProperty("events", out var evs) && evs.ValueKind == JsonValueKind.Array)
        {
            foreach (var e in evs.EnumerateArray())
            {
                var eventName = Str(e, "name");
                // Events without a name are skipped without a log line.
                if (string.IsNullOrEmpty(eventName))
                    continue;
                // The cast drops any fraction, so 2.7 becomes 2.
                var ev = new AnimationEvent(eventName, Num(e, "time"), (int)Num(e, "int"));
                events.Add(ev);
                duration = MathF.Max(duration, ev.Time);
            }
        }
        if (a.TryGetProperty("duration", out var d) && d.ValueKind == JsonValueKind.Number)
            duration = MathF.Max(duration, d.GetSingle());
        return new AnimationClip(name, duration, timelines, events);
    }

    /// <summary>
    /// Builds the arrays of a float timeline and passes them to the given constructor call. Values
    /// lie key after key: translate keys (1, 2) and (3, 4) with perKey 2 give 1, 2, 3, 4, the
    /// layout SharedKeyPose indexes as key * perKey + value. Null for an empty or non-array element
    /// lets the caller log it.
    /// </summary>
    private static Timeline? Keys(JsonElement keys, int perKey, Func<JsonElement, float[]> values, Func<float[], float[], Curve[], Timeline> make)
    {
        if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
            return null;
        // The sort is stable, so keys at equal times stay in document order. A key without a
        // numeric time counts as time 0.
        var sorted = keys.EnumerateArray().OrderBy(k => Num(k, "time")).ToArray();
        var times = new float[sorted.Length];
        var vals = new float[sorted.Length * perKey];
        var curves = new Curve[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            times[i] = Num(sorted[i], "time");
            var v = values(sorted[i]);
            // The reader passed in must return at least perKey floats, or this copy throws.
            Array.Copy(v, 0, vals, i * perKey, perKey);
            curves[i] = ReadCurve(sorted[i]);
        }
        return make(times, vals, curves);
    }

    /// <summary>
    /// A key's curve eases the stretch from it to the next key, so SharedKeyPose does not use the
    /// last key's curve. An unknown name, or an array without exactly four entries, falls back to
    /// linear.
    /// </summary>
    private static Curve ReadCurve(JsonElement key)
    {
        if (key.ValueKind != JsonValueKind.Object || !key.TryGetProperty("curve", out var c))
            return Curve.Linear;
        if (c.ValueKind == JsonValueKind.String)
            return Curve.Named(c.GetString()!) ?? Curve.Linear;
        if (c.ValueKind == JsonValueKind.Array && c.GetArrayLength() == 4)
        {
            var n = c.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Number ? x.GetSingle() : 0).ToArray();
            return Curve.Bezier(n[0], n[1], n[2], n[3]);
        }
        return Curve.Linear;
    }

    // The readers below take any element: a field of something that is not an object is simply absent.
    private static string? Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// A number written as a string counts as absent and gives the fallback.
    /// </summary>
    private static float Num(JsonElement e, string name, float fallback = 0) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    /// <summary>
    /// Entries that are not numbers become 0 instead of being dropped, which keeps the x and y
    /// pairs after them aligned.
    /// </summary>
    private static float[] Floats(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array
            ? v.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Number ? x.GetSingle() : 0).ToArray()
            : Array.Empty<float>();

    private static Color Col(JsonElement e, string name, Color fallback) =>
        Str(e, name) is { } text && Color.TryParseHex(text, out var c) ? c : fallback;
}
