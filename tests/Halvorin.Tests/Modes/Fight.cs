using System.Numerics;
using Halvorin.Engine;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.Modes;
using Halvorin.Game.Scenes;

namespace Halvorin.Tests.Modes;

/// <summary>
/// The real survival scene on a fresh profile whose tutorial is done, with the waves held back so that a test
/// places its own enemies; taps go in as touches.
/// </summary>
public sealed class Fight : IDisposable
{
    private int finger;

    public Fight(string? weapon = null, string? hat = null, int seed = 9, string? profileDir = null, bool desktop = false,
        int mastery = 0)
    {
        Game = new TestGame(profileDir, seed: seed, desktop: desktop || profileDir != null);
        SetupManager.tutorial1Played = SetupManager.tutorial2Played = SetupManager.tutorial3Played = true;
        SetupManager.mastery = mastery;
        if (weapon != null)
            Equip(0, weapon);
        if (hat != null)
            Equip(1, hat);
        SurvivalScene.OpenForDev(World, autoplay: false);
        Game.Host.Run(1.2f);
        Spawner.Pause();
        foreach (var list in Spawner.npcs)
        {
            foreach (var npc in list)
                npc.Reset();
            list.Clear();
        }
        Game.Host.Step();
    }

    public TestGame Game { get; }
    public GameWorld World => Game.Host.World;
    public NpcManager Spawner => NpcManager.instance!;
    public CharacterController Player => CharacterController.player!;
    public SurvivalManager Survival => SurvivalManager.instance!;

    private static void Equip(int category, string id)
    {
        var c = SetupManager.data!.itemCategories[category];
        c.equippedItem = c.items.First(i => i.id == id);
        c.equippedItemId = id;
    }

    /// <summary>An enemy of <paramref name="type"/> ('1' thug, '2' brute, '3' blinker) at a distance on a side.</summary>
    public Npc Spawn(int side, char type, float distance)
    {
        Spawner.SpawnNpc(side, Spawner.npcs[side == -1 ? 0 : 1].Count, type);
        var npc = Spawner.npcs[side == -1 ? 0 : 1][^1];
        npc.X = Player.X + side * distance;
        return npc;
    }

    public void Tap(int side)
    {
        var at = new Vector2(side > 0 ? 960 : 320, 300);
        World.Input.AddTouch(new Touch(finger++, TouchPhase.Began, at, BypassesUi: true));
    }

    public void Step(int frames = 1) => Game.Host.StepFrames(frames);

    public void Run(float seconds) => Game.Host.Run(seconds);

    public void Dispose() => Game.Dispose();
}
