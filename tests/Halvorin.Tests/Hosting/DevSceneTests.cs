/*
 * Boots a fresh headless game for each scene index and checks that the return value of OpenForDev,
 * the scene active five frames later and the log of exceptions agree.
 */
using Halvorin.Engine;
using Halvorin.Game.Hosting;
using Halvorin.Game.Platform;
using Halvorin.Game.Scenes;

namespace Halvorin.Tests.Hosting;

public class DevSceneTests
{
    [Theory]
    [InlineData(SceneIndex.MainMenu, true)]
    [InlineData(SceneIndex.Items, true)]
    [InlineData(SceneIndex.Survival, true)]
    [InlineData(SceneIndex.Packs, true)]
    [InlineData(SceneIndex.Duel, true)]
    [InlineData(42, false)]
    public void EveryRegisteredSceneOpensStraightAwayAndNoOtherDoes(int index, bool opens)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Language = "English", Seed = 1, Dev = true });
        var failures = new List<string>();
        // Subscribed before Boot, so an exception logged while booting fails the test just as one
        // from the opened scene does.
        host.Context.Log.ExceptionLogged += (what, _) => failures.Add(what);
        host.Boot();
        Assert.Equal(opens, GameScenes.OpenForDev(host.World, index, autoplay: false, seed: 1));
        host.StepFrames(5);
        Assert.Equal(opens ? index : SceneIndex.MainMenu, SceneManager.ActiveSceneIndex);
        Assert.Empty(failures);
    }
}
