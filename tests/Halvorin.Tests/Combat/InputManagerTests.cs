/*
 * Feeds touches to an InputManager and reads the taps that come out through ObserverCenter. The
 * tests register a Taps component for OnInput and step the world, and Taps records each side it is
 * handed, -1 for left and 1 for right. Posting the tap and delivering it both happen inside one
 * step.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Game.Combat;

namespace Halvorin.Tests.Combat;

public class InputManagerTests
{
    private sealed class Taps : Component
    {
        public readonly List<int> Sides = new();
        /// <summary>
        /// The bus finds this method by the name given to AddObserver, so renaming it breaks the
        /// tests without a compile error.
        /// </summary>
        public void OnInputReceived(int side) => Sides.Add(side);
    }

    private static Touch Began(float x, float y, int id = 0) => new(id, TouchPhase.Began, new Vector2(x, y));

    /// <summary>
    /// On the 1280 by 720 screen the middle is x = 640, and that exact value counts as left. A
    /// touch at (1200, 700) lies in the corner and ends the scan: touches before it still count,
    /// those after it do not. At (1200, 300) the same x is an ordinary right tap.
    /// </summary>
    public static TheoryData<string, Touch[], int[]> Cases => new()
    {
        { "two fingers right", new[] { Began(900, 100), Began(1000, 200, 1) }, new[] { 1 } },
        { "one each side, in order", new[] { Began(100, 100), Began(900, 100, 1) }, new[] { -1, 1 } },
        { "middle line is left", new[] { Began(640, 100) }, new[] { -1 } },
        { "corner stops the scan", new[] { Began(1200, 700), Began(100, 100, 1) }, Array.Empty<int>() },
        { "corner after a left tap", new[] { Began(100, 100), Began(1200, 700, 1) }, new[] { -1 } },
        { "corner band low is right", new[] { Began(1200, 300) }, new[] { 1 } },
        { "held finger posts nothing", new[] { new Touch(0, TouchPhase.Stationary, new Vector2(900, 100)), new Touch(1, TouchPhase.Moved, new Vector2(100, 100)) }, Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TouchesBecomeAtMostOneTapPerHalf(string name, Touch[] touches, int[] expected)
    {
        _ = name;
        var world = new GameWorld();
        Screen.Width = 1280;
        Screen.Height = 720;
        var input = new GameObject("Input").AddComponent<InputManager>();
        var fighter = new GameObject("fighter").AddComponent<Taps>();
        ObserverCenter.GetInstance().AddObserver("OnInput", "OnInputReceived", fighter.GameObject);
        foreach (var t in touches)
            world.Input.AddTouch(t);
        world.Step(0.016f);
        Assert.Equal(expected, fighter.Sides);
        Assert.Same(input, InputManager.instance);
    }

    [Fact]
    public void HiddenInputPostsNothing()
    {
        var world = new GameWorld();
        var input = new GameObject("Input").AddComponent<InputManager>();
        var fighter = new GameObject("fighter").AddComponent<Taps>();
        ObserverCenter.GetInstance().AddObserver("OnInput", "OnInputReceived", fighter.GameObject);
        input.GameObject.SetActive(false);
        world.Input.AddTouch(Began(900, 100));
        world.Step(0.016f);
        Assert.Empty(fighter.Sides);
        input.GameObject.SetActive(true);
        // The expected list has one entry, so the tap made while the input was hidden must not
        // arrive late as a second.
        world.Input.AddTouch(Began(900, 100));
        world.Step(0.016f);
        Assert.Equal(new[] { 1 }, fighter.Sides);
    }
}
