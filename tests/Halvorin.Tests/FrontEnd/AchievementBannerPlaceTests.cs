using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Modes;
using Halvorin.Game.Platform;
using Halvorin.Game.Progression;
using Halvorin.Game.Scenes;

namespace Halvorin.Tests.FrontEnd;

/// <summary>An achievement banner stands clear of what the player can press and of an open popup's title.</summary>
public sealed class AchievementBannerPlaceTests
{
    [Theory]
    [InlineData(SceneIndex.MainMenu, false)]
    [InlineData(SceneIndex.Items, false)]
    [InlineData(SceneIndex.Packs, false)]
    [InlineData(SceneIndex.Survival, true)]
    public void TheBannerCoversNoPressableButtonAndNoPopupTitle(int scene, bool gameOver)
    {
        using var game = new TestGame();
        var world = game.Host.World;
        if (scene == SceneIndex.Survival)
            SurvivalScene.OpenForDev(world, autoplay: false);
        else
            world.Scenes.LoadImmediately(scene);
        game.Host.Run(0.5f);
        foreach (var reward in world.FindAll<GotRewardPopup>())
            reward.CloseWithoutSound();
        if (gameOver)
            world.FindAll<GameOverPopup>(includeInactive: true).Single().Open();
        game.Host.Run(0.5f);
        var banner = world.FindAll<AchievementBanner>(includeInactive: true).Single();
        AchievementManager.instance!.ShowAchievement("Armed", "Buy a weapon.");
        game.Host.Run(0.5f);

        if (banner.Waiting)
        {
            // Held back unseen, it shows in full once the popup has gone.
            Assert.Equal(0f, banner.canvasGroup!.Alpha);
            world.FindAll<GameOverPopup>().Single().Close();
            game.Host.Run(1f);
            Assert.False(banner.Waiting);
            Assert.True(banner.isOpen);
            Assert.Equal(1f, banner.canvasGroup.Alpha);
        }
        var area = banner.GetComponent<RectTransform>()!.CanvasRect;
        var covered = new List<string>();
        foreach (var button in world.FindAll<Button>().Where(b => b.IsInteractable))
        {
            var r = button.GetComponent<RectTransform>()!.CanvasRect;
            var hit = world.Ui.Raycast(r.Center);
            bool pressable = hit != null && (hit == button.GameObject || hit.Parent == button.GameObject);
            if (pressable && Overlaps(area, r))
                covered.Add(button.Name);
        }
        if (gameOver)
        {
            var title = world.FindAll<GameOverPopup>().Single().GetComponentsInChildren<TextLabel>().First(l => l.Name == "Title");
            if (Overlaps(area, title.RectTransform!.CanvasRect))
                covered.Add("the game-over title");
        }
        Assert.True(covered.Count == 0, "covered: " + string.Join(", ", covered));
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
