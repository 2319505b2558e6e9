using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Hosting;

namespace Halvorin.Tests.Hosting;

public class HeadlessHostTests
{
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 120)]
    [InlineData(0.7f, 86)]
    public void GameSecondsTakeMoreFramesUnderSlowTimeAndRealSecondsDoNot(float scale, int framesForOneGameSecond)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Language = "English", Seed = 1 });
        Time.TimeScale = scale;
        double start = Time.GameTimeAsDouble;
        Assert.Equal(framesForOneGameSecond, host.RunGameSeconds(1));
        Assert.True(Time.GameTimeAsDouble - start >= 1 - 1e-4);

        int before = Time.FrameCount;
        host.RunRealSeconds(1);
        Assert.Equal(60, Time.FrameCount - before);
    }

    [Fact]
    public void HeldGameTimeEndsAGameSecondsRunWithAClearError()
    {
        using var host = new HeadlessHost();
        Time.TimeScale = 0;
        var ex = Assert.Throws<TimeoutException>(() => host.RunGameSeconds(2, maxRealSeconds: 1));
        Assert.Contains("0 of 2 game seconds", ex.Message);
        Assert.Equal(60, Time.FrameCount);
    }

    [Fact]
    public void ABootedGameRunsOnMemoryPreferencesWithoutAProfileFolder()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Language = "English", Seed = 1 });
        Assert.IsType<Halvorin.Engine.Platform.MemoryPreferencesStore>(host.Store);
        host.Boot();
        host.RunRealSeconds(0.5f);
        Assert.NotNull(SetupManager.data);
        Assert.Equal("", Application.PersistentDataPath);
        Assert.Null(host.ProfileDir);
    }

    [Fact]
    public void AStoreHandedInKeepsTheProfileForTheNextGame()
    {
        using var folder = new TempFolder();
        using (var store = Halvorin.Desktop.Platform.SqlitePreferencesStore.Open(folder.Path))
        using (var host = new HeadlessHost(new HeadlessOptions { Language = "English", Seed = 1, Preferences = store }))
        {
            host.Boot();
            host.RunRealSeconds(0.5f);
            Assert.Same(store, host.Store);
            PlayerPrefs.SetInt("souls", 321);
        }
        using var again = Halvorin.Desktop.Platform.SqlitePreferencesStore.Open(folder.Path);
        Assert.Equal(321, again.GetInt("souls"));
    }
}
