/*
 * Checks that fighters can be told apart by what is really drawn, not by their settings. Emit has
 * a renderer write its vertices into a fresh draw list, and Wears searches them for a colour. The
 * player is tested in each shipped skin against all three enemy kinds, and the enemies are then
 * compared with each other by marker, skeleton and hood.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Animation;
using Halvorin.Engine.Rendering;
using Halvorin.Game.Data;
using Halvorin.Game.Presentation;
using Halvorin.Tests.Data;

namespace Halvorin.Tests.Modes;

public class FighterLookTests
{
    private static DrawList Emit(Renderer r)
    {
        var list = new DrawList();
        r.Emit(list, new DrawContext(r.Transform.WorldMatrix, Matrix3x2.Identity, default, 1, false));
        return list;
    }

    /// <summary>
    /// One vertex within 0.01 on red, green and blue is enough; alpha is ignored, so a faint line
    /// counts as well.
    /// </summary>
    private static bool Wears(DrawList list, Color accent) =>
        list.Vertices.ToArray().Any(v => MathF.Abs(v.Color.R - accent.R) < 0.01f && MathF.Abs(v.Color.G - accent.G) < 0.01f &&
                                         MathF.Abs(v.Color.B - accent.B) < 0.01f);

    /// <summary>
    /// Reads the skins from the shipped config, so a newly added skin is tested without a change
    /// here. Category 4 is the same one the test equips from.
    /// </summary>
    public static TheoryData<string> Skins()
    {
        var data = new TheoryData<string>();
        foreach (var item in ShippedContent.LoadConfig().itemCategories[4].items)
            data.Add(item.id);
        return data;
    }

    [Theory]
    [MemberData(nameof(Skins))]
    public void ThePlayersFighterWearsAnOutlineNoEnemyWearsInEverySkin(string skin)
    {
        using var fight = new Fight();
        var category = SetupManager.data!.itemCategories[4];
        category.equippedItem = category.items.First(i => i.id == skin);
        category.equippedItemId = skin;
        // Changing the equipped item alone does not redress a fighter already in the scene, so the
        // dresser is run again.
        fight.Player.dresser!.DressAll();
        fight.Step();

        var body = fight.Player.anim!;
        var accent = FighterTemplates.PlayerAccent;
        var list = Emit(body);
        // The line is drawn first, so it sits behind the whole body.
        Assert.True(Wears(list, accent));
        var first = list.Vertices[0].Color;
        Assert.Equal(accent.R, first.R, 0.01f);
        // With the outline removed the accent must vanish, which proves that it came from the line
        // and not from the skin's own colours.
        body.OutlineColor = null;
        Assert.False(Wears(Emit(body), accent));

        foreach (char kind in "123")
        {
            var enemy = fight.Spawn(1, kind, 5f);
            // Checks inactive children too, so a part that is hidden now cannot bring the accent
            // in later.
            foreach (var r in enemy.GameObject.GetComponentsInChildren<Renderer>(true))
                Assert.False(Wears(Emit(r), accent), $"enemy {kind} wears the player's colour");
        }
    }

    [Fact]
    public void TheThreeEnemyKindsDifferInShapeNotOnlyColour()
    {
        using var fight = new Fight();
        var thug = fight.Spawn(1, '1', 5f);
        var brute = fight.Spawn(1, '2', 7f);
        var blinker = fight.Spawn(1, '3', 9f);
        // Joins the points of each marker into one string, so two kinds with the same outline
        // would collapse in Distinct and lower the count.
        var markers = new[] { thug, brute, blinker }.Select(n => string.Join(";", n.rangeMarker!.Points)).ToArray();
        Assert.Equal(markers.Length, markers.Distinct().Count());
        Assert.NotSame(thug.anim!.Skeleton!.Data, brute.anim!.Skeleton!.Data);
        Assert.NotNull(blinker.head!.FindChild("Hood"));
        Assert.Null(thug.head!.FindChild("Hood"));
    }
}
