using System.Numerics;
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Presentation;

namespace Halvorin.Tests.Fighters;

public class DresserTests
{
    private readonly FighterFixture fixture = new();

    private FighterParts Character(string name = "Character")
    {
        var parts = FighterTemplates.CreateFighter(name, null, 100);
        fixture.Step();
        return parts;
    }

    private static string? Slot(FighterParts f, string slot) => f.Anim.Skeleton!.FindSlot(slot)!.AttachmentName;

    [Theory]
    [InlineData(0, "RightHandWeapon", "LeftHandWeapon")]
    [InlineData(1, "RightHandWeapon", "LeftHandWeapon")]
    [InlineData(2, "LowerHandle", null)]
    [InlineData(3, "LowerHandle", null)]
    [InlineData(4, "LowerHandle", null)]
    public void TheCharacterTrailsFollowTheHandBonesOfItsWeaponType(int weaponType, string bone, string? second)
    {
        var weapon = FighterFixture.Equip(0, i => i.subCategory == weaponType);
        var f = Character();
        var d = f.Dresser;
        Assert.Equal(bone, d.trackedBone?.Name);
        Assert.Equal(second, d.trackedBone2?.Name);
        Assert.True(d.weaponTrail!.ActiveSelf);
        Assert.Equal(second != null, d.weaponTrail2!.ActiveSelf);
        Assert.Equal(weapon.trailLength, d.weaponTrailTip!.Transform.LocalPosition.Y, 4);
        Assert.Equal(weapon.id, f.Anim.Skeleton!.Skin?.Name);
        Assert.StartsWith(WeaponAnimations.TypeName(weaponType) + "Idle0", f.Anim.State!.GetCurrent(0)!.Animation.Name);

        fixture.Step(10);
        var expected = f.Anim.SkeletonToWorld(d.trackedBone!.WorldPosition);
        Assert.True(Vector2.Distance(expected, d.weaponTrail.Transform.Position) < 0.01f);
        Assert.Equal(d.trackedBone.WorldRotation - 90, d.weaponTrail.Transform.Rotation, 2);
    }

    [Theory]
    [InlineData(1, 1, "shine")]
    [InlineData(3, 1, "shine")]
    [InlineData(4, 2, "gold")]
    [InlineData(5, 2, "gold")]
    [InlineData(6, 3, "electric")]
    [InlineData(7, 2, "gold")]
    public void TheGlowFollowsTheWeaponLevel(int level, int effect, string glow)
    {
        var f = Character("Showcase");
        var weapon = FighterFixture.Category(0).items[3];
        f.Dresser.DressItem("weapon", weapon.id, level);
        Assert.Equal(effect, f.Effects.currentEffect);
        Assert.Equal(glow, f.Anim.Glow);
        Assert.Equal(glow, f.Anim.Material?.Shader);
        // A lower level afterwards leaves only its own glow on.
        f.Dresser.DressItem("weapon", weapon.id, 1);
        Assert.Equal("shine", f.Anim.Glow);
    }

    [Fact]
    public void DefaultItemsMeanNothingWornAndOthersAttachTheirLook()
    {
        var f = Character("Showcase");
        var hat = FighterFixture.Category(1).items[2];
        f.Dresser.DressItem("head", hat.id, -1);
        Assert.Equal("Items/" + hat.id, Slot(f, "Hat"));
        Assert.NotNull(f.Anim.Skeleton!.FindSlot("Hat")!.Attachment);
        f.Dresser.DressItem("head", "hat0", -1);
        Assert.Null(Slot(f, "Hat"));
        f.Dresser.DressItem("bracelet", FighterFixture.Category(2).items[1].id, -1);
        Assert.NotNull(f.Anim.Skeleton.FindSlot("Bracer")!.Attachment);
        f.Dresser.DressItem("bracelet", "bracelet0", -1);
        Assert.Null(Slot(f, "Bracer"));
    }

    [Fact]
    public void ACapeWithoutColoursIsNotShownAndOneWithColoursIs()
    {
        var bare = FighterFixture.Category(3).items.First(i => i.colors.Count == 0);
        FighterFixture.Equip(3, i => i.id == bare.id);
        var f = Character();
        Assert.False(f.Cloak.GameObject.ActiveSelf);

        var cape = FighterFixture.Category(3).items.First(i => i.colors.Count == 2 && i.length == 2);
        f.Dresser.ToggleCloak(true, cape);
        Assert.True(f.Cloak.GameObject.ActiveSelf);
        Assert.Equal(8, f.Cloak.length);
        fixture.Step(3);
        Assert.Equal(Color.FromHex(cape.colors[0]), f.Cloak.lineRenderer!.StartColor);
        Assert.Equal(Color.FromHex(cape.colors[1]), f.Cloak.lineRenderer.EndColor);
    }

    [Fact]
    public void ASkinWithoutAMaskResourceKeepsThePreviousMask()
    {
        var f = Character("Showcase");
        var painted = FighterFixture.Category(4).items.First(i => Resources.Exists("Textures/" + i.id));
        f.Dresser.ToggleSkin(true, painted);
        Assert.Equal("Textures/" + painted.id, f.Anim.MaskTexture);
        Assert.NotNull(f.Anim.Mask);
        f.Dresser.ToggleSkin(true, FighterFixture.Category(4).items[0]);
        Assert.Equal("Textures/" + painted.id, f.Anim.MaskTexture);
        f.Dresser.ToggleSkin(false);
        Assert.Null(f.Anim.MaskTexture);
    }

    [Fact]
    public void TheLoadoutStringOfAFreshProfileHasSixFieldsOfDefaults()
    {
        var text = SetupManager.GetItemsJsonString();
        var fields = text.Split(';');
        Assert.Equal(6, fields.Length);
        Assert.Equal("1", fields[0]);
        for (int c = 0; c < 5; c++)
            Assert.Equal(FighterFixture.Category(c).items[0].id, fields[c + 1]);

        FighterFixture.Category(0).equippedItem.level = 5;
        Assert.StartsWith("5;", SetupManager.GetItemsJsonString());
    }

    [Fact]
    public void ALoadoutStringDressesAShowcaseFighterAndIsReadBack()
    {
        var weapon = FighterFixture.Equip(0, i => i.subCategory == 3 && i.tier == 3);
        weapon.level = 6;
        var hat = FighterFixture.Equip(1, i => i.id == FighterFixture.Category(1).items[4].id);
        var bracelet = FighterFixture.Equip(2, i => i.id == FighterFixture.Category(2).items[3].id);
        var cape = FighterFixture.Equip(3, i => i.colors.Count > 0);
        var skin = FighterFixture.Equip(4, i => Resources.Exists("Textures/" + i.id));
        var loadout = SetupManager.GetItemsJsonString();

        var f = Character("Showcase");
        f.Dresser.isShowcase = true;
        f.Dresser.DressWithJSON(loadout);
        // What is dressed stays on while the fighter animates.
        fixture.Step(90);
        Assert.Equal(weapon.id, f.Anim.Skeleton!.Skin!.Name);
        Assert.Equal("electric", f.Anim.Glow);
        Assert.Equal("GeneralIdle", f.Anim.State!.GetCurrent(0)!.Animation.Name);
        Assert.Equal("Items/" + hat.id, Slot(f, "Hat"));
        Assert.Equal("Items/" + bracelet.id, Slot(f, "Bracer"));
        Assert.True(f.Cloak.GameObject.ActiveSelf);
        Assert.Equal("Textures/" + skin.id, f.Anim.MaskTexture);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void AnEmptyLoadoutLeavesTheFighterUndressedInTheGeneralIdle(string? loadout)
    {
        var f = Character("Showcase");
        f.Dresser.DressItem("head", FighterFixture.Category(1).items[1].id, -1);
        f.Dresser.DressWithJSON(loadout);
        Assert.Null(Slot(f, "Hat"));
        Assert.Null(f.Anim.Skeleton!.Skin);
        Assert.False(f.Cloak.GameObject.ActiveSelf);
        Assert.Equal("GeneralIdle", f.Anim.State!.GetCurrent(0)!.Animation.Name);
    }

    [Theory]
    [InlineData("x;{w};noSuchHat;{b};{c};{s}")]
    [InlineData("3;noSuchWeapon;;{b};{c};{s}")]
    [InlineData("2;{w};{h};{b};{c};{s};extra")]
    public void ALoadoutWithUnknownIdsDressesWhatItCan(string pattern)
    {
        var w = FighterFixture.Category(0).items[6].id;
        var h = FighterFixture.Category(1).items[3].id;
        var b = FighterFixture.Category(2).items[2].id;
        var c = FighterFixture.Category(3).items.First(i => i.colors.Count > 0).id;
        var s = FighterFixture.Category(4).items.First(i => Resources.Exists("Textures/" + i.id)).id;
        var loadout = pattern.Replace("{w}", w).Replace("{h}", h).Replace("{b}", b).Replace("{c}", c).Replace("{s}", s);
        var f = Character("Showcase");
        f.Dresser.DressWithJSON(loadout);
        Assert.Equal("Items/" + b, Slot(f, "Bracer"));
        Assert.True(f.Cloak.GameObject.ActiveSelf);
        Assert.Equal("Textures/" + s, f.Anim.MaskTexture);
    }

    [Fact]
    public void AShortLoadoutDressesItsFieldsAndStops()
    {
        var f = Character("Showcase");
        var w = FighterFixture.Category(0).items[2].id;
        f.Dresser.DressWithJSON("2;" + w);
        Assert.Equal(w, f.Anim.Skeleton!.Skin!.Name);
        Assert.Null(Slot(f, "Hat"));
    }

    [Fact]
    public void DroppingAndShowingAgainRestoresHatAndWeapon()
    {
        var hat = FighterFixture.Equip(1, i => i.id == FighterFixture.Category(1).items[5].id);
        var weapon = FighterFixture.Equip(0, i => i.subCategory == 2);
        var f = Character();
        f.Dresser.DropItems();
        Assert.Null(Slot(f, "Hat"));
        Assert.Null(f.Anim.Skeleton!.FindSlot("Weapon")!.Attachment);
        Assert.False(f.Dresser.weaponTrail!.ActiveSelf);
        f.Dresser.SetHatVisible(true);
        f.Dresser.SetWeaponVisible(true);
        Assert.Equal("Items/" + hat.id, Slot(f, "Hat"));
        Assert.NotNull(f.Anim.Skeleton.FindSlot("Weapon")!.Attachment);
        Assert.Equal(weapon.id, f.Anim.Skeleton.Skin!.Name);
        Assert.True(f.Dresser.weaponTrail.ActiveSelf);
    }

    [Fact]
    public void TheCapeHangsFromTheHeadAndTurnsWithTheFighter()
    {
        FighterFixture.Equip(3, i => i.colors.Count > 0);
        var f = Character();
        fixture.Step(30);
        var head = f.Anim.BoneWorldPosition("Head");
        Assert.Equal(1, f.Cloak.Transform.LocalScale.X);
        Assert.True(Vector2.Distance(head, f.Cloak.Transform.Position) < 20);
        var last = f.Cloak.nodes[^1].Transform.Position;
        Assert.True(last.Y < head.Y, "the rope hangs below the head");

        f.Anim.Flip = true;
        fixture.Step(60);
        Assert.Equal(-1, f.Cloak.Transform.LocalScale.X);
        var flippedHead = f.Anim.BoneWorldPosition("Head");
        Assert.True(f.Cloak.nodes[^1].Transform.Position.X > flippedHead.X, "the rope trails behind a fighter facing left");
    }
}
