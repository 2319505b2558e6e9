/*
 * Drives the promotion overlay through QendraManager's static Show and Hide and reads the result
 * from its shared instance. One test works on a booted game. The other calls both before the first
 * frame, when the overlay exists but has not started.
 */
using Halvorin.Game.Monetization;

namespace Halvorin.Tests.Ads;

public sealed class CrossPromotionTests
{
    [Fact]
    public void StartedAtBootHiddenUntilShownAndDrawingNothing()
    {
        using var game = new TestGame(desktop: true);
        game.Host.StepFrames(2);
        var overlay = QendraManager.instance!;
        Assert.True(overlay.isStarted);
        Assert.False(overlay.isShown);
        Assert.Equal(QendraManager.SortOrder, overlay.canvas!.SortOrder);
        // Nothing to draw: no promotion is ever loaded.
        Assert.Empty(overlay.GameObject.Find("QendraButton")!.Children);

        QendraManager.Show();
        game.Host.Run(1f);
        Assert.True(overlay.isShown);
        // One second of frames adds about 3 to totalVisibleTime, hence a range around 3 and not
        // around 1.
        Assert.InRange(overlay.totalVisibleTime, 2.9, 3.1);
        QendraManager.Hide();
        Assert.False(overlay.isShown || overlay.showWhenLoaded);
    }

    [Fact]
    public void AShowBeforeTheStartIsRememberedAndAHideFirstCreatesItHidden()
    {
        using var game = new TestGame(boot: false, desktop: true);
        game.Host.World.MakeCurrent();
        QendraManager.Hide();
        var overlay = QendraManager.instance!;
        Assert.False(overlay.isShown || overlay.isStarted);

        QendraManager.Show();
        // The request is kept in showWhenLoaded until the next frame starts the overlay.
        Assert.True(overlay.showWhenLoaded);
        game.Host.Step();
        Assert.True(overlay.isStarted);
        Assert.True(overlay.isShown);
    }
}
