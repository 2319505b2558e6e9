using System.Numerics;
using Halvorin.Engine;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.Hosting;
using Halvorin.Game.Platform;
using Halvorin.Game.Scenes;

namespace Halvorin.Game.Replay;

/// <summary>
/// Fights a recording again without a window or sound: a headless world on the shipped content, the fight's stage
/// with the recorded equipment and profile, the rules seeded as they were, then every recorded frame with its step,
/// its game-time factor, its touches and its waves, as fast as the processor goes. The score it counts is the proof.
/// </summary>
public static class FightReplay
{
    /// <summary>Build index of the replay's own scene, registered only in the replay's world.</summary>
    public const int SceneIndex = 90;

    /// <summary>Where a replayed touch lands, as a share of the screen: left half, right half, the pause corner.</summary>
    private static readonly Vector2 LeftAt = new(0.25f, 0.4f), RightAt = new(0.75f, 0.4f), CornerAt = new(0.95f, 0.95f),
        OtherAt = new(0.5f, 0.4f);

    /// <summary>Reads and fights <paramref name="bytes"/>; a recording that cannot be read is refused with the reason.</summary>
    public static ReplayResult Run(byte[] bytes, string? contentDir = null)
    {
        FightRecording recording;
        try
        {
            recording = FightRecording.Read(bytes);
        }
        catch (FormatException ex)
        {
            return ReplayResult.Refused("unreadable recording: " + ex.Message);
        }
        return Run(recording, contentDir);
    }

    public static ReplayResult Run(FightRecording recording, string? contentDir = null)
    {
        var previous = GameWorld.Current;
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { Seed = recording.Seed, ContentDir = contentDir, Language = "English", Quiet = true });
            using var entered = host.World.Enter();
            host.Boot();
            if (SetUpProfile(recording) is { } refusal)
                return ReplayResult.Refused(refusal, recording.Score);
            var director = BuildScene(host.World, recording);
            return Fight(host.World, recording, director);
        }
        finally
        {
            if (previous is { HasEnded: false })
                previous.MakeCurrent();
        }
    }

    /// <summary>Equips what the recording names at its levels and takes its profile values; a reason when it cannot.</summary>
    private static string? SetUpProfile(FightRecording r)
    {
        var categories = SetupManager.data?.itemCategories;
        if (categories is not { Count: > 1 })
            return "the catalogue has no weapons or hats";
        if (Equip(categories[0], r.WeaponId, r.WeaponLevel) is { } weaponFault)
            return "weapon " + weaponFault;
        if (Equip(categories[1], r.HatId, r.HatLevel) is { } hatFault)
            return "hat " + hatFault;
        SetupManager.mastery = r.Mastery;
        SetupManager.isRangeMarkersOn = r.RangeMarkers;
        SetupManager.tutorial1Played = r.Tutorial1Played;
        SetupManager.tutorial2Played = r.Tutorial2Played;
        SetupManager.tutorial3Played = r.Tutorial3Played;
        SetupManager.tutorial2ReplayState = r.Tutorial2ReplayState;
        SetupManager.tutorial3ReplayState = r.Tutorial3ReplayState;
        return null;
    }

    private static string? Equip(ItemCategory category, string id, int level)
    {
        var item = category.items.FirstOrDefault(i => i.id == id);
        if (item == null)
            return $"\"{id}\" is not in the catalogue";
        if (level < 1 || (item.maxLevel > 0 && level > item.maxLevel))
            return $"\"{id}\" has no level {level}";
        item.level = level;
        category.equippedItem = item;
        category.equippedItemId = id;
        return null;
    }

    private static ReplayDirector BuildScene(GameWorld world, FightRecording r)
    {
        ReplayDirector? director = null;
        world.Scenes.Register(SceneIndex, () =>
        {
            FightStage.Build();
            director = new GameObject("ReplayDirector").AddComponent<ReplayDirector>();
            director.recording = r;
        });
        world.Scenes.LoadImmediately(SceneIndex);
        // One still frame starts every component (the fighter takes its stats, the spawner its difficulty).
        world.ReplayedScale = 0;
        world.Step(0);

        world.Context.Clock.TimeScale = 1;
        world.Context.Clock.ContinueFrom(r.StartGameTime);
        GameRandom.InitState(r.Seed);
        if (NpcManager.instance is { } spawner)
        {
            spawner.waveRandom = new Random(FightRecorder.WaveSeed(r.Seed));
            spawner.isSurvival = r.Mode == FightMode.Survival;
            spawner.speed = r.Speed;
            spawner.variety = r.Variety;
            spawner.numberOfWaves = r.NumberOfWaves;
            spawner.startingWave = r.StartingWave;
            if (r.Mode == FightMode.Survival)
                spawner.Continue();
            else
                spawner.Pause();
        }
        if (CharacterController.player is { } p)
        {
            p.X = r.FighterX;
            p.side = r.FighterSide;
            if (p.anim != null)
                p.anim.Flip = p.side == -1;
            p.hatOn = r.HatOn;
            p.lightningProcTime = r.LightningProcTime;
            p.slowTimeProcTime = r.SlowTimeProcTime;
        }
        InputManager.instance?.GameObject.SetActive(true);
        return director!;
    }

    private static ReplayResult Fight(GameWorld world, FightRecording r, ReplayDirector director)
    {
        var input = world.Input;
        float width = world.Context.ScreenWidth, height = world.Context.ScreenHeight;
        float scale = 1;
        int nextScale = 0, nextTap = 0, finger = 1;
        var steps = r.Steps.GetEnumerator();
        for (int frame = 1; frame <= r.FrameCount && steps.MoveNext(); frame++)
        {
            while (nextScale < r.Scales.Count && r.Scales[nextScale].Frame <= frame)
                scale = r.Scales[nextScale++].Scale;
            while (nextTap < r.Taps.Count && r.Taps[nextTap].Frame < frame)
                nextTap++;
            if (nextTap < r.Taps.Count && r.Taps[nextTap].Frame == frame)
            {
                var taps = r.Taps[nextTap];
                for (int i = 0; i < taps.Count; i++)
                {
                    int kind = taps[i];
                    var at = kind switch
                    {
                        FightRecording.TouchLeft => LeftAt,
                        FightRecording.TouchRight => RightAt,
                        FightRecording.TouchCorner => CornerAt,
                        _ => OtherAt,
                    };
                    var phase = kind == FightRecording.TouchOther ? TouchPhase.Stationary : TouchPhase.Began;
                    input.AddTouch(new Touch(finger++, phase, new Vector2(at.X * width, at.Y * height), BypassesUi: true));
                }
            }
            director.frame = frame;
            world.ReplayedScale = scale;
            world.Step(steps.Current);
        }
        world.ReplayedScale = null;
        string? reason = director.score == r.Score
            ? null
            : $"the fight gives {director.score}, not the {r.Score} claimed";
        return new ReplayResult(director.score, r.Score, r.FrameCount, r.GameSeconds, reason);
    }
}
