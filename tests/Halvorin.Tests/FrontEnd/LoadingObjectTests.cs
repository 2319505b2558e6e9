/*
 * Tests the loading indicator's ten-second limit by stepping a bare world in slices of 0.1 s, with
 * no game booted. Hiding it must drop the pending timer, or a second showing would end early.
 */
using Halvorin.Engine;
using Halvorin.Game.FrontEnd;

namespace Halvorin.Tests.FrontEnd;

public class LoadingObjectTests
{
    private readonly GameWorld world = new();
    private readonly LoadingObject indicator = new GameObject("Loading").AddComponent<LoadingObject>();

    private void Run(float seconds)
    {
        // Rounded because a float product such as 9.9 * 10 may land just under 99, where a bare
        // cast would lose a step.
        for (int i = 0; i < (int)Math.Round(seconds * 10); i++)
            world.Step(0.1f);
    }

    [Fact]
    public void ALeftVisibleIndicatorHidesAfterTenSeconds()
    {
        Run(9.9f);
        Assert.True(indicator.GameObject.ActiveSelf);
        Run(0.1f);
        Assert.False(indicator.GameObject.ActiveSelf);
    }

    [Fact]
    public void HidingCancelsTheTimerAndShowingStartsAFreshOne()
    {
        Run(6);
        indicator.Close();
        Assert.False(indicator.IsInvoking());
        indicator.Show();
        Run(9);
        Assert.True(indicator.GameObject.ActiveSelf); // 15 s after the first showing, 9 s after the second
        Run(1);
        Assert.False(indicator.GameObject.ActiveSelf);
    }
}
