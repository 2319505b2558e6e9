/*
 * Checks the comfort options from both ends: what they change in a running fight, and whether the
 * preset palettes really can be told apart. The fight tests set values on ComfortSettings.Current,
 * step frames, then read marker colours, camera offset, flash alpha and the stored preferences.
 * The palette tests open no game. They take each marker colour through Lab, which simulates the
 * chosen eye, and compare the results with Distance; ClosestMarkers reduces that to the worst
 * pair, which must clear a threshold.
 */
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Game.Combat;
using Halvorin.Game.Presentation;
using Halvorin.Tests.Modes;

namespace Halvorin.Tests.Controls;

/// <summary>Colour presets, screen shake and flash strength, as they show in a fight.</summary>
public sealed class ComfortTests
{
    [Fact]
    public void AColourPresetRecoloursTheMarkersOnTheLineAndTheNextEnemies()
    {
        using var fight = new Fight();
        var brute = fight.Spawn(1, '2', 9f);
        var blinker = fight.Spawn(-1, '3', 9f);
        fight.Step();
        Assert.Equal(Palette.Standard.Brute, brute.rangeMarker!.Color);
        Assert.Equal(Palette.Standard.Blinker, blinker.rangeMarker!.Color);

        // Changed after both enemies were spawned and drawn in the standard colours, so the next
        // step has to recolour existing markers; the brute spawned later covers the other path.
        ComfortSettings.Current.Colors = ColorPreset.Deuteranopia;
        fight.Step();
        Assert.Equal(Palette.Deuteranopia.Brute, brute.rangeMarker.Color);
        Assert.Equal(Palette.Deuteranopia.Blinker, blinker.rangeMarker.Color);
        Assert.NotEqual(Palette.Standard.Brute, brute.rangeMarker.Color);
        var next = fight.Spawn(1, '2', 12f);
        Assert.Equal(Palette.Deuteranopia.Brute, next.rangeMarker!.Color);
        // The fallback of -1 is no preset used here, so a value that was not written fails instead
        // of passing as a default.
        Assert.Equal((int)ColorPreset.Deuteranopia, PlayerPrefs.GetInt(ComfortSettings.ColorsKey, -1));
    }

    [Fact]
    public void TheComfortSettingsAreKeptInTheProfile()
    {
        using var temp = new TempFolder();
        // The first game is disposed before the second opens the same folder, so the second has to
        // start from what the profile holds. Shake is stored as 0 to show that a zero is kept and
        // not taken for a missing value.
        using (new TestGame(temp.Path, desktop: true))
        {
            var settings = ComfortSettings.Current;
            settings.Colors = ColorPreset.Tritanopia;
            settings.Shake = 0;
            settings.Flash = 0.3f;
        }
        using var again = new TestGame(temp.Path, desktop: true);
        var restored = ComfortSettings.Current;
        Assert.Equal((ColorPreset.Tritanopia, 0f, 0.3f), (restored.Colors, restored.Shake, restored.Flash));
        Assert.Same(Palette.Tritanopia, Palette.Current);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    [InlineData(1f, true)]
    public void ShakeStrengthZeroKeepsTheCameraStill(float strength, bool shakes)
    {
        using var fight = new Fight();
        // Set while the fight runs, as the pause menu does.
        ComfortSettings.Current.Shake = strength;
        var thug = fight.Spawn(1, '1', 2.4f);
        fight.Tap(1);
        // Keeps the largest offset of 30 frames, since a shaking camera can pass through the
        // centre on a single frame and the strike needs some frames to land.
        float most = 0;
        for (int i = 0; i < 30; i++)
        {
            fight.Step();
            most = MathF.Max(most, Camera.Main!.ShakeOffset.Length());
        }
        Assert.Equal(Npc.States.Dead, thug.state);
        Assert.Equal(shakes, most > 0);
        // Strength is stored as a whole percentage, so 0.5 is kept as 50.
        Assert.Equal((int)(strength * 100), PlayerPrefs.GetInt(ComfortSettings.ShakeKey, -1));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void FlashStrengthScalesTheLightningFlash(float strength)
    {
        using var fight = new Fight();
        ComfortSettings.Current.Flash = strength;
        var bolts = fight.World.FindAll<LightningBolts>(includeInactive: true).Single();
        bolts.GameObject.SetActive(true);
        fight.Step();
        // The alpha follows strength in proportion: at 0.5 the expected value is 0.275, and
        // anything from 0.225 to 0.325 passes.
        Assert.Equal(0.55f * strength, bolts.flash!.Color.A, 0.05f);
    }

    /// <summary>
    /// How far apart two colours look to an eye missing one kind of cone: CIELAB distance after the colour-vision
    /// simulation of Machado, Oliveira and Fernandes (2009) at full severity, in linear RGB.
    /// </summary>
    private static double SeenApart(Color a, Color b, ColorPreset eye) => Distance(Lab(a, eye), Lab(b, eye));

    /// <summary>
    /// In these matrices a row gives one output channel and its columns weigh the input red, green
    /// and blue. Rows add up to about 1, so greys stay grey; keep that when changing a number.
    /// </summary>
    private static readonly double[][] Standard = [[1, 0, 0], [0, 1, 0], [0, 0, 1]];
    private static readonly double[][] Protan = [[0.152286, 1.052583, -0.204868], [0.114503, 0.786281, 0.099216], [-0.003882, -0.048116, 1.051998]];
    private static readonly double[][] Deutan = [[0.367322, 0.860646, -0.227968], [0.280085, 0.672501, 0.047413], [-0.011820, 0.042940, 0.968881]];
    private static readonly double[][] Tritan = [[1.255528, -0.076749, -0.178779], [-0.078411, 0.930809, 0.147602], [0.004733, 0.691367, 0.303900]];

    /// <summary>
    /// Decodes sRGB to linear light, applies the eye's matrix, converts to XYZ and then to CIELAB.
    /// White ends near L 100 with A and B near 0; black gives L 0.
    /// </summary>
    private static (double L, double A, double B) Lab(Color c, ColorPreset eye)
    {
        var m = eye switch { ColorPreset.Protanopia => Protan, ColorPreset.Deuteranopia => Deutan, ColorPreset.Tritanopia => Tritan, _ => Standard };
        static double Linear(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        double[] rgb = [Linear(c.R), Linear(c.G), Linear(c.B)];
        double[] s = new double[3];
        // Clamping is needed because the matrices have negative weights and some above 1. Pure
        // green through Protan gives red 1.052583, cut to 1, and blue -0.048116, raised to 0.
        for (int i = 0; i < 3; i++)
            s[i] = Math.Clamp(m[i][0] * rgb[0] + m[i][1] * rgb[1] + m[i][2] * rgb[2], 0, 1);
        double x = 0.4124 * s[0] + 0.3576 * s[1] + 0.1805 * s[2];
        double y = 0.2126 * s[0] + 0.7152 * s[1] + 0.0722 * s[2];
        double z = 0.0193 * s[0] + 0.1192 * s[1] + 0.9505 * s[2];
        // The straight-line branch replaces the cube root near zero. F(0) is 16/116, which is what
        // makes L come out as 0 for black.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    private static double Distance((double L, double A, double B) p, (double L, double A, double B) q) =>
        Math.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));

    /// <summary>The closest two of the markers (three kinds and the in-reach white) as the eye sees them.</summary>
    private static double ClosestMarkers(Palette p, ColorPreset eye)
    {
        Color[] markers = [p.Thug, p.Brute, p.Blinker, p.InRange];
        double closest = double.MaxValue;
        // Starting j at i + 1 skips comparing a colour with itself, which would always give 0.
        // Four markers make six pairs.
        for (int i = 0; i < markers.Length; i++)
        {
            for (int j = i + 1; j < markers.Length; j++)
                closest = Math.Min(closest, SeenApart(markers[i], markers[j], eye));
        }
        return closest;
    }

    [Theory]
    [InlineData(ColorPreset.Standard)]
    [InlineData(ColorPreset.Deuteranopia)]
    [InlineData(ColorPreset.Protanopia)]
    [InlineData(ColorPreset.Tritanopia)]
    public void EachPresetKeepsItsColoursApartForTheEyeItIsFor(ColorPreset preset)
    {
        var palette = Palette.For(preset);
        Assert.True(ClosestMarkers(palette, preset) >= 35, $"markers only {ClosestMarkers(palette, preset):0} apart");
        Assert.True(SeenApart(palette.Player, palette.Opponent, preset) >= 40);
    }

    [Fact]
    public void TheStandardRedAndGreenRunTogetherForADeuteranope()
    {
        // Why the presets exist: the brute's red and the blinker's green are close to one colour without green cones.
        Assert.True(ClosestMarkers(Palette.Standard, ColorPreset.Deuteranopia) < 25);
        Assert.True(ClosestMarkers(Palette.Deuteranopia, ColorPreset.Deuteranopia) >= 35);
    }
}
