/*
 * Steps small game worlds by hand and checks the presentation components: parallax layers,
 * wrapping tiles, the pulse, the swaying backdrop, the frame rate setter and the built
 * backgrounds. Objects are created without naming a world, so a test that needs one constructs its
 * GameWorld first, then the camera and objects, and then calls Step to let components act. Blank
 * sprite sources stand in for painted art, because only sizes, positions and names matter here.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Game.Presentation;

namespace Halvorin.Tests.Art;

public class PresentationTests
{
    private const float Frame = 1 / 60f;

    private sealed class BlankSprites(int width) : ISpriteSource
    {
        public Sprite? Create(string path) => new(path, new RgbaImage(width, 4));
    }

    private static Camera NewCamera() => new GameObject("Main Camera").AddComponent<Camera>();

    [Fact]
    public void LayerMovesAgainstTheCameraByItsFactorAndGetsATwin()
    {
        var world = new GameWorld();
        var cam = NewCamera();
        var layerObject = new GameObject("layer");
        layerObject.Transform.LocalPosition = new Vector2(5, 7);
        var child = new GameObject("sprite", layerObject);
        child.AddComponent<SpriteRenderer>().Sprite = new Sprite("s", new RgbaImage(100, 10));
        var layer = layerObject.AddComponent<BackgroundLayer>();
        layer.cam = cam;
        layer.parallaxFactor = 0.5f;
        world.Step(Frame);
        // The layer had one child before the step, so the second one is the twin that the step
        // added.
        Assert.Equal(2, layerObject.Children.Count);
        // The right edge is the layer's x of 5 plus half of the 100 wide sprite, so moving the
        // layer or resizing the sprite changes the expected 110.
        Assert.Equal(110f, layerObject.Children[1].Transform.LocalPosition.X, 3); // C at 0 moved by 2 × its right edge's world x (55)
        cam.Transform.LocalPosition = new Vector2(40, -10);
        world.Step(Frame);
        // The camera moved by (40, -10). At factor 0.5 the layer goes the opposite way by (20,
        // -5), from (5, 7) to (-15, 12).
        Assert.Equal(new Vector2(5 - 20, 7 + 5), layerObject.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(-20f, 0f)]   // two widths behind the camera: jumps 20 forward
    [InlineData(20f, 0f)]    // two widths ahead: jumps 20 back
    [InlineData(-9f, -9f)]   // within one width: stays
    public void TileWrapsAroundTheCamera(float startX, float expectedX)
    {
        var world = new GameWorld();
        NewCamera();
        var tile = new GameObject("tile");
        tile.Transform.LocalPosition = new Vector2(startX, 0);
        tile.AddComponent<SpriteRenderer>().Sprite = new Sprite("t", new RgbaImage(10, 2));
        var wrap = tile.AddComponent<LayerObject>();
        world.Step(Frame);
        Assert.Equal(10f, wrap.width, 3);
        Assert.Equal(expectedX, tile.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.05f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.15f, 0.05f)]
    [InlineData(0.2f, 0f)]
    [InlineData(1.3f, 0.1f)]
    public void PulseIsATriangleWave(float time, float expected) =>
        Assert.Equal(expected, PingPongEffect.Pulse(time, speed: 10, strength: 1), 3);

    [Fact]
    public void PulseRunsOnRealTimeWhileTheGameIsHeld()
    {
        var world = new GameWorld();
        var pulse = new GameObject("panel").AddComponent<PingPongEffect>();
        pulse.speed = 10;
        pulse.strength = 1;
        // With the scale at 0, game time stands still, so the growth measured below can only come
        // from real time.
        Time.TimeScale = 0;
        try
        {
            // Six steps add up to 0.1 s, which at speed 10 is the first peak: scale 1 + 0.1.
            for (int i = 0; i < 6; i++)
                world.Step(0.1f / 6);
            Assert.Equal(1.1f, pulse.Transform.LocalScale.X, 2);
            Assert.Equal(pulse.Transform.LocalScale.X, pulse.Transform.LocalScale.Y);
        }
        finally
        {
            // Runs even when an assertion above throws, so the held clock is released either way.
            Time.TimeScale = 1;
        }
    }

    [Fact]
    public void BackdropSwaysThreeUnitsAtDepthHundred()
    {
        var world = new GameWorld();
        var parent = new GameObject("p");
        // The parent is off the origin on purpose: the backdrop must sway about world x 0 and stay
        // at world y 0, whatever its parent's place.
        parent.Transform.LocalPosition = new Vector2(10, 20);
        var backdrop = new GameObject("bg", parent);
        backdrop.AddComponent<BGRotater>();
        float peak = 0;
        // 600 steps of 0.1 s make 60 s. One sway of sin(t / 3) lasts about 18.8 s, so the peak is
        // passed several times.
        for (int i = 0; i < 600; i++)
        {
            world.Step(0.1f);
            peak = MathF.Max(peak, MathF.Abs(backdrop.Transform.Position.X));
            Assert.Equal(0f, backdrop.Transform.Position.Y, 3);
            Assert.Equal(100f, backdrop.Transform.Z);
        }
        Assert.Equal(3f, peak, 1);
        Assert.Equal(3 * MathF.Sin(Time.GameTime / 3), backdrop.Transform.Position.X, 2);
    }

    [Fact]
    public void SetFpsFixesSixty()
    {
        new GameWorld();
        Application.TargetFrameRate = 30;
        // No step follows, so the rate must already be set by the time AddComponent returns.
        new GameObject("fps").AddComponent<SetFPS>();
        Assert.Equal(60, Application.TargetFrameRate);
    }

    /// <summary>
    /// Gives a blank 1280 wide sprite for a path, or null when the path ends in the missing name,
    /// which lets a test act out art that cannot be made.
    /// </summary>
    private sealed class SpritesWithout(string missing) : ISpriteSource
    {
        public Sprite? Create(string path) => missing != "" && path.EndsWith(missing, StringComparison.Ordinal) ? null : new(path, new RgbaImage(1280, 4));
    }

    /// <summary>
    /// The third case asks for a still screen but has no Land sprite, so the builder must fall back
    /// to the separate Far, Mid and Near layers.
    /// </summary>
    [Theory]
    [InlineData(false, "", "Sky Clouds Far Mid Near Weather")]
    [InlineData(true, "", "Sky Clouds Land Weather")]
    [InlineData(true, "/Land", "Sky Clouds Far Mid Near Weather")]
    public void StillScreenDrawsTheLayersBeforeTheCloudsAsOne(bool still, string missing, string layers)
    {
        var world = new GameWorld(new GameContext { Sprites = new SpritesWithout(missing) });
        var cam = NewCamera();
        var bg = BackgroundBuilder.Build(0, null, cam, still);
        Assert.Equal(layers, string.Join(" ", bg.Children.Select(c => c.Name)));
        world.Step(Frame);
        var land = bg.Children.FirstOrDefault(c => c.Name == "Land");
        // Reached only in the case where Land was built; the other two cases have no such child.
        if (land != null)
            Assert.Equal(-80, land.GetComponentInChildren<SpriteRenderer>()!.SortingOrder);
    }

    [Fact]
    public void BuiltBackgroundKeepsDriftingCloudsOverTheView()
    {
        var world = new GameWorld(new GameContext { Sprites = new BlankSprites(1280) });
        {
            NewCamera();
            var all = BackgroundBuilder.BuildAll(shown: 1);
            Assert.Equal([false, true, false], all.Select(b => b.ActiveSelf));
            var bg = all[1];
            // Checked before any step, so the particles must be there as soon as the background is
            // built.
            Assert.True(bg.Find("Weather")!.GetComponent<ParticleEffect>()!.ParticleCount > 100, "rain is falling from the first frame");
            var clouds = bg.Find("Clouds/CloudTiles")!;
            // A long while of drifting: the two cloud tiles always cover the camera's centre.
            for (int i = 0; i < 3000; i++)
            {
                world.Step(0.1f);
                var tiles = clouds.Children.Select(c => c.GetComponent<SpriteRenderer>()!.Bounds).ToList();
                Assert.Equal(2, tiles.Count);
                // The camera stays at x 0, so one tile's bounds must span 0 at each step. A tile
                // that wrapped too late would leave a gap here.
                Assert.True(tiles.Any(r => r.X <= 0 && r.XMax >= 0), $"step {i}: " + string.Join(", ", tiles));
            }
            Assert.Equal(5 + 1, bg.Children.Count); // five layers and the weather
        }
    }
}
