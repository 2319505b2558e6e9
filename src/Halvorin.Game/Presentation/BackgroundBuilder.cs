using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;

namespace Halvorin.Game.Presentation;

/// <summary>
/// Puts one of the three backgrounds into the scene: parallax layers (sky, drifting clouds, far, mid, the ground
/// strip the fighters stand on at y = -200) and its weather (0 dusk embers, 1 rain, 2 snow).
/// </summary>
public static class BackgroundBuilder
{
    public const int Count = 3;

    /// <summary>World y of the line the fighters stand on.</summary>
    public const float GroundY = -200;

    /// <summary>Width of one background tile in world units: the view's width and a margin for camera shake.</summary>
    public const float BackgroundWidth = 1408;

    private static readonly (string Name, float Parallax, int Order)[] LayerSetup =
    [
        ("Sky", 1f, -100), ("Clouds", 0.9f, -90), ("Far", 0.75f, -80), ("Mid", 0.45f, -70), ("Near", 0f, -60),
    ];

    private static readonly float[] CloudDrift = [-6f, -14f, -9f];

    /// <summary>
    /// Far, Mid and Near painted as one picture, for a screen whose camera stays put: it shows exactly what the three
    /// would, and blends once instead of three times.
    /// </summary>
    public const string StillLandLayer = "Land";

    private static readonly string[] StillLayers = ["Far", "Mid", "Near"];

    public static string LayerSpriteName(int background, string layer) => $"Graphics/Backgrounds/{background}/{layer}";

    /// <summary>The whole background as one picture (the loading panel's image).</summary>
    public static string FullSpriteName(int background) => LayerSpriteName(background, "Full");

    public static Sprite?[] FullSprites() =>
        Enumerable.Range(0, Count).Select(b => SpriteLibrary.Get(FullSpriteName(b))).ToArray();

    /// <summary>
    /// Builds background <paramref name="background"/> (0, 1 or 2) under <paramref name="parent"/>. A
    /// <paramref name="still"/> screen (its camera never moves) gets the layers in front of the clouds as one.
    /// </summary>
    public static GameObject Build(int background, GameObject? parent = null, Camera? cam = null, bool still = false)
    {
        if (background < 0 || background >= Count)
            throw new ArgumentOutOfRangeException(nameof(background), background, "Backgrounds are 0, 1 and 2.");
        var root = new GameObject("Background" + background, parent);
        bool baked = still && SpriteLibrary.Get(LayerSpriteName(background, StillLandLayer)) != null;
        foreach (var (name, parallax, order) in LayerSetup)
        {
            if (baked && Array.IndexOf(StillLayers, name) >= 0)
            {
                if (name == StillLayers[0])
                {
                    var land = new GameObject(StillLandLayer, root).AddComponent<BackgroundLayer>();
                    land.cam = cam;
                    LayerSprite(background, StillLandLayer, order, land.GameObject);
                }
                continue;
            }
            var layerObject = new GameObject(name, root);
            var layer = layerObject.AddComponent<BackgroundLayer>();
            layer.cam = cam;
            layer.parallaxFactor = parallax;
            if (name == "Clouds")
            {
                // Drifting tiles: both made here so they start on the same frame and stay exactly a width apart.
                var tiles = new GameObject("CloudTiles", layerObject);
                for (int t = 0; t < 2; t++)
                {
                    var tile = LayerSprite(background, name, order, tiles);
                    float width = tile.GetComponent<SpriteRenderer>()!.Sprite?.Width ?? BackgroundWidth;
                    tile.Transform.LocalPosition = new Vector2(t * width, 0);
                    tile.AddComponent<LayerObject>();
                    tile.AddComponent<Drifter>().velocity = new Vector2(CloudDrift[background], 0);
                }
            }
            else
            {
                var sprite = LayerSprite(background, name, order, layerObject);
                // The sky stays with the camera but not with its shake: a little larger, it never shows an edge.
                if (name == "Sky")
                    sprite.Transform.LocalScale = new Vector2(1.1f);
            }
        }
        AddWeather(background, root);
        return root;
    }

    /// <summary>All three backgrounds, only <paramref name="shown"/> active (for a picker that swaps objects).</summary>
    public static GameObject[] BuildAll(int shown, GameObject? parent = null, Camera? cam = null)
    {
        var all = new GameObject[Count];
        for (int b = 0; b < Count; b++)
        {
            all[b] = Build(b, parent, cam);
            all[b].SetActive(b == shown);
        }
        return all;
    }

    private static GameObject LayerSprite(int background, string layer, int order, GameObject parent)
    {
        var sprite = new GameObject(layer + "Sprite", parent);
        var sr = sprite.AddComponent<SpriteRenderer>();
        sr.Sprite = SpriteLibrary.Get(LayerSpriteName(background, layer));
        sr.SortingOrder = order;
        return sprite;
    }

    private static void AddWeather(int background, GameObject root)
    {
        var weather = new GameObject("Weather", root);
        var fx = weather.AddComponent<ParticleEffect>();
        fx.SortingOrder = 50;
        fx.Shape = EmitterShape.Box;
        fx.Seed = 90 + background;
        float prewarm;
        switch (background)
        {
            case 0:
                // Embers rising off the warm ground in a light wind.
                weather.Transform.LocalPosition = new Vector2(0, GroundY - 20);
                fx.BoxSize = new Vector2(1500, 60);
                fx.Direction = 95;
                fx.Spread = 40;
                fx.Speed = new Vector2(18, 55);
                fx.Lifetime = new Vector2(5, 9);
                fx.StartSize = new Vector2(3, 6);
                fx.EndSizeFactor = 0.4f;
                fx.StartColor = Color.FromHex("#F4B93E");
                fx.StartColor2 = Color.FromHex("#EA7C2A");
                fx.EndColor = Color.FromHex("#B84E00").WithAlpha(0);
                fx.Gravity = new Vector2(-6, 3);
                fx.RateOverTime = 14;
                fx.MaxParticles = 160;
                prewarm = 9;
                break;
            case 1:
                weather.Transform.LocalPosition = new Vector2(60, 420);
                fx.BoxSize = new Vector2(1600, 10);
                fx.Direction = -100;
                fx.Spread = 3;
                fx.Speed = new Vector2(950, 1150);
                fx.Lifetime = new Vector2(0.85f, 0.9f);
                fx.StartSize = new Vector2(2f, 3f);
                fx.Look = ParticleLook.Streak;
                fx.StreakLength = 0.035f;
                fx.StartColor = Color.FromHex("#BFE6FF").WithAlpha(0.55f);
                fx.EndColor = Color.FromHex("#BFE6FF").WithAlpha(0.35f);
                fx.RateOverTime = 260;
                fx.MaxParticles = 400;
                prewarm = 1;
                break;
            default:
                weather.Transform.LocalPosition = new Vector2(0, 400);
                fx.BoxSize = new Vector2(1500, 10);
                fx.Direction = -95;
                fx.Spread = 30;
                fx.Speed = new Vector2(30, 70);
                fx.Lifetime = new Vector2(10, 14);
                fx.StartSize = new Vector2(3, 7);
                fx.StartColor = Color.White.WithAlpha(0.95f);
                fx.EndColor = Color.White.WithAlpha(0);
                fx.Gravity = new Vector2(-2, 0);
                fx.RateOverTime = 16;
                fx.MaxParticles = 260;
                prewarm = 12;
                break;
        }
        // Start with the air already full rather than the first particles appearing at the edge.
        if (!fx.IsPlaying)
            fx.Play();
        for (float t = 0; t < prewarm; t += 0.05f)
            fx.Simulate(0.05f);
    }
}
