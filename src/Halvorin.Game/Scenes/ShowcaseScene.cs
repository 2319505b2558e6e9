using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.Scenes;

/// <summary>
/// A look at every fighter animation and item: a dressed fighter playing each animation in turn, the three enemy
/// kinds beside it. Opened with --showcase.
/// </summary>
public static class ShowcaseScene
{
    public const int Index = 90;

    /// <summary>The weapon level the showcase opens on (4: the gold glow); Enter steps it.</summary>
    public static ref int StartWeaponLevel => ref Statics.StartWeaponLevel;

    /// <summary>Extra dressed fighters striking in a grid (--crowd N), to measure the drawing of many at once.</summary>
    public static ref int CrowdSize => ref Statics.CrowdSize;

    /// <summary>Replaces whatever the boot opened with the showcase, once the start-up scene has handed over.</summary>
    public static void Open(GameWorld world)
    {
        world.Scenes.Register(Index, Build);
        for (int i = 0; i < 3; i++)
            world.Step(1 / 60f);
        world.Scenes.LoadImmediately(Index);
    }

    public static void Build()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.09f, 0.08f, 0.1f);

        var sky = new GameObject("Sky").AddComponent<ShapeRenderer>();
        sky.Size = new Vector2(1400, 760);
        sky.Color = new Color(0.62f, 0.5f, 0.38f);
        sky.TopColor = new Color(0.22f, 0.2f, 0.27f);
        sky.SortingOrder = -10;
        var ground = new GameObject("Ground").AddComponent<ShapeRenderer>();
        ground.Size = new Vector2(1400, 200);
        ground.Transform.LocalPosition = new Vector2(0, -320);
        ground.Color = new Color(0.16f, 0.13f, 0.12f);
        ground.TopColor = new Color(0.3f, 0.25f, 0.2f);
        ground.SortingOrder = -9;

        // Named as the fighting player's object, so its weapon trails run too.
        var fighter = FighterTemplates.CreateFighter("Character", null, 160, isShowcase: true);
        fighter.Root.Transform.LocalPosition = new Vector2(-300, -220);

        var showcase = new GameObject("FighterShowcase").AddComponent<FighterShowcase>();
        showcase.fighter = fighter;
        showcase.startWeaponLevel = StartWeaponLevel;
        var enemies = new (EnemyKind Kind, float X, string[] Moves)[]
        {
            (EnemyKind.Thug, 170, new[] { "BlinkerRun", "FistAttack0_0", "FistAttack0_2", "GotHitSide0", "LightningStruct" }),
            (EnemyKind.Brute, 340, new[] { "BruteRun", "BruteBlock", "BruteHit", "BruteGotHit" }),
            (EnemyKind.Blinker, 510, new[] { "BlinkerRun", "Blink", "BlinkHit", "DaggerAttack0_1", "GotHitDown0" }),
        };
        foreach (var (kind, x, moves) in enemies)
        {
            var enemy = FighterTemplates.CreateEnemy(kind, null, 105);
            enemy.Root.Transform.LocalPosition = new Vector2(x, -220);
            enemy.Anim.Flip = true;
            if (kind == EnemyKind.Blinker)
                enemy.Anim.Color = FighterTemplates.BlinkerTint;
            enemy.RangeMarker.Color = FighterTemplates.RangeMarkerColor(kind);
            showcase.extras.Add((enemy.Anim, moves));
        }

        BuildCrowd(CrowdSize);

        var canvas = UiFactory.Canvas("Canvas");
        UiFactory.Panel("Bar", canvas, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(1240, 100));
        showcase.animationLabel = UiFactory.Label("Animation", canvas, "", 34, new Vector2(0.5f, 1), new Vector2(0, -38), new Vector2(1200, 44));
        showcase.itemLabel = UiFactory.Label("Item", canvas, "", 26, new Vector2(0.5f, 1), new Vector2(0, -82), new Vector2(1200, 36));
        var hint = UiFactory.Label("Hint", canvas, "Left / Right: item     Up / Down: category     Enter: weapon level     Space: next animation",
            20, new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(1200, 30));
        hint.Color = UiTheme.Default.MutedText;
    }

    /// <summary>Fighters dressed from the catalogue in rows behind the showcase, each looping an attack of its weapon.</summary>
    private static void BuildCrowd(int count)
    {
        var data = SetupManager.data;
        if (count <= 0 || data == null)
            return;
        var random = new System.Random(count);
        Item Pick(int category) => data.itemCategories[category].items[random.Next(data.itemCategories[category].items.Count)];
        const int columns = 10;
        for (int i = 0; i < count; i++)
        {
            var parts = FighterTemplates.CreateFighter("Crowd" + i, null, 70);
            parts.Root.Transform.LocalPosition = new Vector2(-585 + i % columns * 130, 150 - i / columns * 110);
            var weapon = Pick(0);
            parts.Dresser.DressWithJSON(string.Join(';', random.Next(1, 7), weapon.id, Pick(1).id, Pick(2).id, Pick(3).id, Pick(4).id));
            parts.Anim.State?.SetAnimation(0, WeaponAnimations.TypeName(weapon.subCategory) + "Attack0_" + random.Next(4), true);
            parts.Anim.Flip = i % 2 == 1;
        }
    }

    private static WorldStatics Statics => GameWorld.Running.Context.Registry.GetOrAdd<WorldStatics>();

    /// <summary>What this type keeps for one world.</summary>
    private sealed class WorldStatics
    {
        public int StartWeaponLevel = 4;
        public int CrowdSize;
    }
}
