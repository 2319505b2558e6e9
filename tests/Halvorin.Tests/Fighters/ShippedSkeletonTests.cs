using Halvorin.Engine;
using Halvorin.Engine.Animation;
using Halvorin.Game.Presentation;

namespace Halvorin.Tests.Fighters;

/// <summary>The shipped skeleton files carry every name the fight, the dresser and the screens ask for.</summary>
public class ShippedSkeletonTests
{
    private readonly FighterFixture fixture = new();

    private static readonly string[] Types = { "Fist", "Dagger", "Sword", "Axe", "Polearm" };

    public static IEnumerable<object[]> Skeletons => new[] { new object[] { "Skeletons/Fighter" }, new object[] { "Skeletons/Brute" } };

    [Theory]
    [MemberData(nameof(Skeletons))]
    public void EveryAnimationTheFightNamesExistsAndEveryAttackEndsInTime(string path)
    {
        SkeletonData? data;
        using (var log = new LogCapture())
        {
            data = SkeletonData.FromResource(path);
            Assert.Empty(log.Lines);
        }
        Assert.NotNull(data);
        var names = new List<string> { "GeneralIdle", "DefeatPose0", "DefeatPose1", "BlinkerRun", "BruteRun", "Blink", "BlinkHit", "BruteBlock", "BruteHit", "BruteGotHit", "LightningStruct", "Idle0" };
        foreach (var t in Types.Append(""))
        {
            names.Add(t + "Idle0");
            for (int k = 0; k < 4; k++)
                names.Add(t + "Attack0_" + k);
        }
        names.AddRange(new[] { "GotHitSide0", "GotHitSide1", "GotHitSide2", "GotHitUp0", "GotHitUp1", "GotHitDown0", "GotHitDown1" });
        names.AddRange(FighterFixture.Category(5).items.Select(i => i.id));
        foreach (var name in names)
            Assert.True(data!.FindAnimation(name) != null, "missing animation " + name);
        foreach (var t in Types.Append(""))
        {
            for (int k = 0; k < 4; k++)
                Assert.InRange(data!.FindAnimation(t + "Attack0_" + k)!.Duration, 0.2f, 0.8f);
        }
        foreach (var bone in new[] { "Head", "LowerHandle", "RightHandWeapon", "LeftHandWeapon" })
            Assert.NotNull(data!.FindBone(bone));
        foreach (var slot in new[] { "Hat", "Bracer" }.Concat(Dresser.WeaponSlots))
            Assert.NotNull(data!.FindSlot(slot));
    }

    [Theory]
    [InlineData("LightningGod", "lightningStrike")]
    [InlineData("StopTime", "stopTime")]
    [InlineData("Block", "block")]
    public void AbilityPosesHaveTheirEffectBeatAndTheirEnd(string animation, string eventName)
    {
        var data = SkeletonData.Shared("Skeletons/Fighter")!;
        var events = data.FindAnimation(animation)!.Events.Where(e => e.Name == eventName).ToList();
        Assert.Equal(2, events.Count);
        Assert.Equal(1, events[0].Int);
        Assert.NotEqual(1, events[1].Int);
        Assert.True(events[0].Time > 0.1f && events[1].Time > events[0].Time);
    }

    [Fact]
    public void EveryItemHasItsOwnLook()
    {
        var data = SkeletonData.Shared("Skeletons/Fighter")!;
        var skeleton = new Skeleton(data);
        foreach (var weapon in FighterFixture.Category(0).items)
            Assert.True(data.FindSkin(weapon.id) is { Count: > 0 }, "no skin for weapon " + weapon.id);
        var hats = FighterFixture.Category(1).items.Skip(1).Select(i => skeleton.GetAttachment("Hat", "Items/" + i.id)).ToList();
        var bracelets = FighterFixture.Category(2).items.Skip(1).Select(i => skeleton.GetAttachment("Bracer", "Items/" + i.id)).ToList();
        Assert.All(hats.Concat(bracelets), Assert.NotNull);
        // Distinct looks: no two items share their outline.
        string Shape(Attachment? a) => string.Join(",", a!.Vertices.Select(v => $"{v.X:0.###}:{v.Y:0.###}")) + string.Join(",", a.TriangleColors);
        Assert.Equal(hats.Count, hats.Select(Shape).Distinct().Count());
        Assert.Equal(bracelets.Count, bracelets.Select(Shape).Distinct().Count());
        var weaponLooks = FighterFixture.Category(0).items.Select(w => string.Join("|", data.FindSkin(w.id)!.Entries.OrderBy(e => e.Slot).Select(e => Shape(e.Attachment)))).ToList();
        Assert.Equal(weaponLooks.Count, weaponLooks.Distinct().Count());
        foreach (var skin in FighterFixture.Category(4).items.Skip(1))
            Assert.True(SkinMask.FromResource("Textures/" + skin.id) is { } m && (m.Colors.Count > 0 || m.Marks.Count > 0), "no mask for skin " + skin.id);
        var capes = FighterFixture.Category(3).items.Skip(1).Select(i => string.Join("/", i.colors) + i.length).ToList();
        Assert.Equal(capes.Count, capes.Distinct().Count());
    }
}
