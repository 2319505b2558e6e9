using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Progression;

namespace Halvorin.Tests.Progression;

/// <summary>Small helpers over a booted game for the progression tests.</summary>
public static class ProgressionFixture
{
    public static ConfigRoot Catalog => SetupManager.data!;

    public static Achievement Achievement(int group, int position) => AchievementRules.Get(group, position)!;

    public static bool Stored(int group, int position) =>
        PlayerPrefs.GetBool(CatalogIndexer.AchievementKey(group, position), false);

    /// <summary>Boots, steps into the main menu and gives the player a balance.</summary>
    public static TestGame Boot(string? profile = null, int jades = 0, int souls = 0, int seed = 1)
    {
        var game = new TestGame(profile, seed: seed, desktop: profile != null);
        game.Host.StepFrames(2);
        var wallet = EconomyManager.GetInstance();
        if (jades != 0)
        {
            wallet.jades = jades;
            wallet.SaveJades();
        }
        if (souls != 0)
        {
            wallet.souls = souls;
            PlayerPrefs.SetInt("souls", souls);
        }
        return game;
    }
}
