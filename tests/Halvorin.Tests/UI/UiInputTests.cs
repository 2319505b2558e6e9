/*
 * Checks which element gets a touch when buttons, panels, canvases and groups overlap, and what is
 * left for the game. Each test starts with a new world, a canvas and one centred Play button whose
 * clicks are counted; xUnit's new instance per test keeps the count at zero. Touches are queued
 * and handled one frame at a time by the Touch helper, so a click takes a Began and an Ended in
 * separate steps. Most tests then add something above, below or around the button and compare the
 * counters.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;

namespace Halvorin.Tests.UI;

public class UiInputTests
{
    /// <summary>
    /// The world must stay above the canvas: initialisers run in written order, and the canvas
    /// joins the world that exists when it is built.
    /// </summary>
    private readonly GameWorld world = new();
    private readonly GameObject canvas = UiFactory.Canvas("Canvas");
    private int clicks;
    private Button button;

    /// <summary>
    /// The button is made here rather than in an initialiser because its lambda uses the instance
    /// field clicks, which an initialiser may not refer to.
    /// </summary>
    public UiInputTests()
    {
        // A 200×80 button in the middle of the screen: x 540..740, y 320..400.
        button = UiFactory.Button("Play", canvas, "Play", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80), () => clicks++);
    }

    /// <summary>
    /// Queues one phase and runs a frame for it. Calls with the same finger number form one
    /// gesture; another number starts a separate one.
    /// </summary>
    private void Touch(TouchPhase phase, float x, float y, int finger = 0)
    {
        world.Input.AddTouch(new Touch(finger, phase, new Vector2(x, y)));
        world.Step(1 / 60f);
    }

    [Theory]
    [InlineData(640, 360, 640, 360, 1)] // press and release inside
    [InlineData(640, 360, 735, 395, 1)] // slid, still inside
    [InlineData(640, 360, 900, 360, 0)] // slid off before release
    [InlineData(100, 100, 640, 360, 0)] // began elsewhere, released on it
    public void ClickNeedsPressAndReleaseOnTheButton(float downX, float downY, float upX, float upY, int expected)
    {
        Touch(TouchPhase.Began, downX, downY);
        // Pressing alone must not click; the count may only change on release.
        Assert.Equal(0, clicks);
        Touch(TouchPhase.Moved, upX, upY);
        Touch(TouchPhase.Ended, upX, upY);
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void HeldButtonLooksPressedUntilTheFingerLeavesIt()
    {
        Touch(TouchPhase.Began, 640, 360);
        Assert.Equal(ButtonState.Pressed, button.State);
        Touch(TouchPhase.Moved, 1000, 360);
        // The finger is still down but has left the button, so the look returns to Normal before
        // any release.
        Assert.Equal(ButtonState.Normal, button.State);
        button.Interactable = false;
        // No frame runs after the change, so the state has to reflect Interactable as soon as it
        // is read.
        Assert.Equal(ButtonState.Disabled, button.State);
    }

    [Fact]
    public void PopupAboveTheButtonTakesTheClickAndTheGameNeverSeesIt()
    {
        // The panel is added after the button on the same canvas, so it lies above it, and its
        // 600×400 covers the whole button.
        var popup = UiFactory.Panel("Popup", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        Touch(TouchPhase.Began, 640, 360);
        // Touches leaves out what the UI has taken, while AllTouches still lists it; the fight
        // reads the former, so a press on a popup is not an attack.
        Assert.Empty(world.Input.Touches);
        Assert.Single(world.Input.AllTouches);
        Touch(TouchPhase.Ended, 640, 360);
        Assert.Equal(0, clicks);

        // Touches outside every UI element stay with the game.
        Touch(TouchPhase.Began, 100, 100, finger: 1);
        Assert.Single(world.Input.Touches);

        // Once hidden, the panel no longer takes touches, and the same press reaches the button
        // beneath.
        popup.GameObject.SetActive(false);
        Touch(TouchPhase.Began, 640, 360);
        Touch(TouchPhase.Ended, 640, 360);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void HigherCanvasWinsOverLaterSiblingsOfALowerOne()
    {
        // The higher sort order puts this canvas in front. Its 50×50 button covers the middle of
        // Play, so the touch lands on both and must count for the upper one alone.
        var top = UiFactory.Canvas("Top", sortOrder: 10);
        int topClicks = 0;
        UiFactory.Button("Over", top, "Over", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50), () => topClicks++);
        Touch(TouchPhase.Began, 640, 360);
        Touch(TouchPhase.Ended, 640, 360);
        Assert.Equal((1, 0), (topClicks, clicks));
    }

    /// <summary>The canvases in draw order are kept between frames: every change to them must still count.</summary>
    [Theory]
    [InlineData("none", 1, 0)]
    [InlineData("sort below", 0, 1)]
    [InlineData("disable canvas", 0, 1)]
    [InlineData("hide object", 0, 1)]
    [InlineData("under the lower canvas", 0, 1)]
    [InlineData("destroy", 0, 1)]
    public void ACanvasChangedAfterAFrameIsHitAsItNowStands(string change, int expectedTop, int expectedBelow)
    {
        var top = UiFactory.Canvas("Top", sortOrder: 10);
        int topClicks = 0;
        UiFactory.Button("Over", top, "Over", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50), () => topClicks++);
        world.Input.PointerPosition = new Vector2(640, 360);
        // This frame runs before the change so that a canvas order has already been built and
        // could be out of date; without it the cases would prove nothing about later changes.
        world.Step(1 / 60f);
        switch (change)
        {
            case "sort below": top.GetComponent<Canvas>()!.SortOrder = -1; break;
            case "disable canvas": top.GetComponent<Canvas>()!.Enabled = false; break;
            case "hide object": top.SetActive(false); break;
            // Once both share a parent, sibling order decides, and the first sibling lies at the
            // back. SetParent alone would not settle that place, so the second call puts it behind
            // Play.
            case "under the lower canvas": top.SetParent(canvas); top.SetAsFirstSibling(); break;
            case "destroy": top.Destroy(); break;
        }
        world.Step(1 / 60f);
        Touch(TouchPhase.Began, 640, 360);
        Touch(TouchPhase.Ended, 640, 360);
        Assert.Equal((expectedTop, expectedBelow), (topClicks, clicks));
    }

    [Theory]
    [InlineData(1f, true, true, 1)]   // an open popup's group: its button works
    [InlineData(0f, true, true, 1)]   // alpha alone does not stop input
    [InlineData(1f, false, true, 0)]  // not interactable: the press is taken, nothing clicks
    [InlineData(1f, true, false, 0)]  // no raycasts: the touch falls through to what is below
    public void CanvasGroupGatesItsButtons(float alpha, bool interactable, bool blocks, int expected)
    {
        var below = 0;
        var under = UiFactory.Button("Under", canvas, "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 600), () => below++);
        // Index 0 moves the large button behind Play, so it gets the touch only when Play lets it
        // through.
        under.GameObject.SetSiblingIndex(0);
        var group = button.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        group.Interactable = interactable;
        group.BlocksRaycasts = blocks;
        Touch(TouchPhase.Began, 640, 360);
        Touch(TouchPhase.Ended, 640, 360);
        Assert.Equal(expected, clicks);
        // Blocking decides who takes the press, not whether it clicks: a group that is not
        // interactable but blocks gives 0 clicks on both buttons, while one that does not block
        // gives the lower button 1.
        Assert.Equal(blocks ? 0 : 1, below);
    }

    [Fact]
    public void NestedGroupsMultiplyAlphaInTheDrawList()
    {
        // One group sits on the canvas and one on the button inside it, so the label's alpha is
        // the theme's value times 0.5 times 0.5, a quarter.
        var outer = canvas.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        button.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var list = new Halvorin.Engine.Rendering.DrawList();
        new Halvorin.Engine.Rendering.FrameDrawing().Build(world, list);
        var text = list.Commands.Last(c => c.Kind == Halvorin.Engine.Rendering.DrawCommandKind.Text);
        Assert.Equal("Play", text.Text);
        Assert.Equal(UiTheme.Default.Text.A * 0.25f, text.TextColor.A, 3);
    }

    [Fact]
    public void KeyboardHalfTapsBypassTheUi()
    {
        // The touch lands in the middle of the button but is marked to bypass the UI, so it stays
        // in the game's list and the button does not look pressed.
        world.Input.AddTouch(new Touch(7, TouchPhase.Began, new Vector2(640, 360), BypassesUi: true));
        world.Step(1 / 60f);
        Assert.Single(world.Input.Touches);
        Assert.Equal(ButtonState.Normal, button.State);
    }
}
