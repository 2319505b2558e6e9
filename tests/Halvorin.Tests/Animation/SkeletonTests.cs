/*
 * Covers Skeleton at run time and the loading of its data. The run-time tests build a skeleton
 * from the shared fixture, change bones, skins or attachments by name, and read the result from
 * bones and slots; world positions are read only after UpdateWorldTransform. The loading tests
 * pass hand-written JSON to SkeletonData.Load to see which faults are logged and skipped and which
 * throw.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Animation;

namespace Halvorin.Tests.Animation;

public class SkeletonTests
{
    [Theory]
    [InlineData(false, 0f, 2f, 0f, 0f)]
    [InlineData(true, 0f, -2f, 0f, 180f)]
    [InlineData(false, 90f, 1f, 1f, 90f)]
    [InlineData(true, 90f, -1f, 1f, 90f)]
    public void WorldTransformsFollowTheChainAndMirror(bool flip, float armRotation, float handX, float handY, float handRotation)
    {
        var skeleton = new Skeleton(AnimationFixture.Load()) { FlipX = flip };
        // The expected values place the arm at (1, 0) and the hand one unit further along it.
        // Unrotated, the hand is at (2, 0); with the arm turned by 90 degrees it is at (1, 1), and
        // flipping negates x.
        skeleton.FindBone("arm")!.Rotation = armRotation;
        skeleton.UpdateWorldTransform();
        var hand = skeleton.FindBone("hand")!;
        Assert.Equal(handX, hand.WorldX, 4);
        Assert.Equal(handY, hand.WorldY, 4);
        // The difference is wrapped before the comparison, so angles a full turn apart, such as
        // 180 and -180, count as equal.
        Assert.Equal(0, CurveTimeline.WrapAngle(hand.WorldRotation - handRotation), 3);
    }

    [Fact]
    public void WeaponSkinShowsItsAttachmentAndDefaultSkinHidesIt()
    {
        var skeleton = new Skeleton(AnimationFixture.Load());
        Assert.Null(skeleton.FindSlot("Weapon")!.Attachment);
        Assert.True(skeleton.SetSkin("sword1"));
        var region = Assert.IsType<RegionAttachment>(skeleton.FindSlot("Weapon")!.Attachment);
        Assert.Equal("Weapons/sword1", region.Sprite);
        // Clearing the slot, then choosing the skin again, brings the weapon back.
        skeleton.SetAttachment("Weapon", null);
        // Going through the default skin makes the next SetSkin a real change of skin, and it must
        // fill the slot even though the attachment was removed by hand.
        skeleton.SetSkin("default");
        Assert.Null(skeleton.FindSlot("Weapon")!.Attachment);
        skeleton.SetSkin("sword1");
        Assert.NotNull(skeleton.FindSlot("Weapon")!.Attachment);
        // An unknown skin is refused with false and leaves the current skin in place.
        Assert.False(skeleton.SetSkin("no-such-weapon"));
        Assert.Equal("sword1", skeleton.Skin!.Name);
    }

    [Fact]
    public void AttachmentsAreFoundBySlotAndNameThroughTheDefaultSkin()
    {
        var skeleton = new Skeleton(AnimationFixture.Load());
        skeleton.SetSkin("sword1");
        // The hat must be found while sword1 is the active skin, so the lookup has to fall back to
        // the default skin.
        Assert.True(skeleton.SetAttachment("Hat", "Items/hat1"));
        var hat = Assert.IsType<ShapeAttachment>(skeleton.FindSlot("Hat")!.Attachment);
        Assert.Equal(3, hat.Triangles.Length);
        Assert.Null(skeleton.GetAttachment("Hat", "Items/hat9"));
        Assert.False(skeleton.SetAttachment("Hat", "Items/hat9"));
        // An unknown slot gives false, just as an unknown attachment does, rather than an
        // exception.
        Assert.False(skeleton.SetAttachment("Cape", "x"));
    }

    [Fact]
    public void ShapeVerticesFollowTheBone()
    {
        var skeleton = new Skeleton(AnimationFixture.Load()) { FlipX = true };
        skeleton.SetAttachment("Hat", "Items/hat1");
        skeleton.UpdateWorldTransform();
        var slot = skeleton.FindSlot("Hat")!;
        // The caller supplies the buffer, with one world point for each vertex of the attachment.
        Span<Vector2> world = stackalloc Vector2[slot.Attachment!.Vertices.Length];
        slot.Attachment.ComputeWorldVertices(slot.Bone, world);
        Assert.Equal(new Vector2(-2, 0), world[0]);
        // The second vertex lies 0.2 further along x than the first, and the flip carries it to
        // -2.2 instead of 2.2.
        Assert.Equal(-2.2f, world[1].X, 4);
    }

    [Fact]
    public void NamesOfMissingBonesAndSlotsAreLoggedAndSkipped()
    {
        // Four names point at nothing: the parent "hip", the slot bone "foot", the slot "Cape" (in
        // both skin and animation) and the animated bone "tail".
        const string json = """
        {
          "bones": [ { "name": "root" }, { "name": "leg", "parent": "hip" } ],
          "slots": [ { "name": "Boot", "bone": "foot" }, { "name": "Body", "bone": "root" } ],
          "skins": { "default": { "Cape": { "c": { "type": "ellipse", "rx": 1 } } } },
          "animations": {
            "Walk": {
              "bones": { "tail": { "rotate": [ { "time": 0, "angle": 5 } ] }, "leg": { "rotate": [ { "time": 0.5, "angle": 10 } ] } },
              "slots": { "Cape": { "color": [ { "time": 0, "color": "#FFFFFF" } ] } }
            }
          }
        }
        """;
        SkeletonData data;
        IReadOnlyList<string> lines;
        using (var log = new LogCapture())
        {
            data = SkeletonData.Load(json, "broken");
            // The lines are taken while the capture is still open.
            lines = log.Lines;
        }
        foreach (var name in new[] { "\"hip\"", "\"foot\"", "\"Cape\"", "\"tail\"" })
            Assert.Contains(lines, l => l.Contains(name));
        // A bone whose parent is missing is kept and hung from the root, whereas a slot whose bone
        // is missing is dropped.
        Assert.Equal("root", data.FindBone("leg")!.Parent!.Name);
        Assert.Null(data.FindSlot("Boot"));
        var walk = data.FindAnimation("Walk")!;
        // Of the three timelines in Walk, only the one for "leg" has a target. Its single key at
        // 0.5 gives the clip its duration.
        Assert.Single(walk.Timelines);
        Assert.Equal(0.5f, walk.Duration);
    }

    [Fact]
    public void BrokenJsonIsAFormatErrorAndAMissingResourceIsNull()
    {
        _ = new GameWorld();
        // Text cut off in the middle throws, while a resource that does not exist is reported as
        // null, so callers must handle both.
        Assert.Throws<FormatException>(() => SkeletonData.Load("{ \"bones\": [", "cut"));
        Assert.Null(SkeletonData.FromResource("Skeletons/DoesNotExist"));
    }
}
