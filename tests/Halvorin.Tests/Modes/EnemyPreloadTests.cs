using Halvorin.Engine;
using Halvorin.Engine.Animation;
using Halvorin.Game.Presentation;

namespace Halvorin.Tests.Modes;

public class EnemyPreloadTests
{
    /// <summary>The fight's first brute (a few waves in) finds its skeleton read while the scene was built.</summary>
    [Fact]
    public void EveryEnemyKindsDataIsReadWhenTheFightIsBuilt()
    {
        using var fight = new Fight();
        static T Unread<T>(string path) => throw new Xunit.Sdk.XunitException($"{path} was not read with the scene");
        Assert.NotNull(ContentCache<SkeletonData>.Current.GetOrLoad(FighterTemplates.BruteSkeleton, Unread<SkeletonData>));
        Assert.NotNull(ContentCache<SkeletonData>.Current.GetOrLoad(FighterTemplates.FighterSkeleton, Unread<SkeletonData>));
        Assert.NotNull(ContentCache<SkinMask>.Current.GetOrLoad(FighterTemplates.BlinkerMask, Unread<SkinMask>));
    }
}
