using BenchmarkDotNet.Attributes;
using Halvorin.Art;

namespace Halvorin.Bench;

/// <summary>
/// What painting the game's art costs at start-up, with our own rasteriser and with Skia: everything at once, one
/// background, one icon.
/// </summary>
[MemoryDiagnoser]
public class ArtBench
{
    [Params(ArtBackend.Own, ArtBackend.Skia)]
    public ArtBackend Backend { get; set; }

    internal static readonly string[] Stones = ["soulStone", "scoreStone", "s2", "s3", "progressStone", "s5", "s6", "s7", "s8", "tierStone"];

    /// <summary>Every sprite of the game (three backgrounds, all icons, ten stones), painted on all cores.</summary>
    [Benchmark]
    public int AllSprites() => new ProceduralArt(backend: Backend).CreateAll(Stones).Count;

    /// <summary>One background: five layers and its loading picture.</summary>
    [Benchmark]
    public int OneBackground() => new ProceduralArt(backend: Backend).Create("Graphics/Backgrounds/1/Full")!.Image.Width;

    [Benchmark]
    public int OneStoneIcon() => ArtBackends.With(Backend, () => StonePainter.Paint("swordStone", StoneLook.FromId("swordStone"), 128, small: false).Width);
}
