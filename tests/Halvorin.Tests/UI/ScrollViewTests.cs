/*
 * Drives a ScrollView of ten button rows through simulated touches and the wheel, checking offset,
 * clicks and clipping. The constructor builds the list, and xUnit makes a new instance for each
 * test, so offset and click counts start at zero. Input is queued on the world and handled by the
 * next Step; the Touch helper does both.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;

namespace Halvorin.Tests.UI;

public class ScrollViewTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists by the time the
    /// canvas and rows are built into it.
    /// </summary>
    private readonly GameWorld world = new();
    private readonly ScrollView scroll;
    private readonly int[] clicks = new int[10];

    public ScrollViewTests()
    {
        // A 300×200 viewport at x 490..790, y 260..460 holding ten 60 px rows (600 px of content).
        var canvas = UiFactory.Canvas("C");
        var viewport = UiFactory.Element("List", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
        viewport.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        viewport.AddComponent<RectMask>();
        scroll = viewport.AddComponent<ScrollView>();
        var content = UiFactory.Element("Content", viewport, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(300, 600));
        scroll.Content = content.GetComponent<RectTransform>();
        for (int i = 0; i < 10; i++)
        {
            // A for loop has one variable shared by its lambdas; without this copy each click
            // would use i as it ends, 10, which is outside the array.
            int row = i;
            // Rows hang from the content's top edge at 460: row i has its top at 460 - 60·i and is
            // 56 high, so row 0 covers y 404..460 and a 4 px gap separates neighbours.
            UiFactory.Button("Row" + i, content, "Row " + i, new Vector2(0.5f, 1), new Vector2(0, -i * 60), new Vector2(280, 56), () => clicks[row]++)
                .GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        }
    }

    private void Touch(TouchPhase phase, float x, float y)
    {
        world.Input.AddTouch(new Touch(0, phase, new Vector2(x, y)));
        world.Step(1 / 60f);
    }

    [Fact]
    public void ATapClicksTheRowButADragScrollsWithoutClicking()
    {
        Touch(TouchPhase.Began, 640, 430); // row 0
        Touch(TouchPhase.Ended, 640, 430);
        Assert.Equal(1, clicks[0]);

        Touch(TouchPhase.Began, 640, 430);
        Touch(TouchPhase.Moved, 640, 480);
        Touch(TouchPhase.Moved, 640, 560);
        // The finger went from y 430 to 560, so the offset is the full 130; the distance used up
        // in passing the drag threshold is not lost.
        Assert.Equal(130, scroll.Offset, 1); // the content follows the finger past the threshold
        Touch(TouchPhase.Ended, 640, 560);
        Assert.Equal(1, clicks[0]);
        for (int i = 0; i < 120; i++)
            world.Step(1 / 60f);
        Assert.InRange(scroll.Offset, 200, 400); // released fast: it glides on, up to the end
    }

    [Fact]
    public void ScrollingStopsAtTheEndsAndTheWheelScrollsUnderThePointer()
    {
        // The furthest offset is content minus viewport, 600 - 200 = 400, and the setter clamps to
        // it at once, without a frame.
        scroll.Offset = 10_000;
        Assert.Equal(400, scroll.Offset);
        world.Input.PointerPosition = new Vector2(640, 360);
        world.Input.ScrollDelta = 2;
        world.Step(1 / 60f);
        // Two wheel units move the list 120 px back towards the top, 400 - 120 = 280, with the
        // pointer resting over the viewport.
        Assert.Equal(280, scroll.Offset);
        world.Input.ScrollDelta = 0;
    }

    [Fact]
    public void RowsOutsideTheViewportAreNeitherPressedNorDrawn()
    {
        // Row 4 lies at y 200..256 in canvas space: below the viewport's bottom edge at 260.
        Touch(TouchPhase.Began, 640, 230);
        // Row 3 has its top at 460 - 180 = 280 and reaches down to 224, so y 230 is on its part
        // below the 260 edge; the mask must stop the press there.
        Touch(TouchPhase.Ended, 640, 230);
        Assert.All(clicks, c => Assert.Equal(0, c));

        var list = new DrawList();
        new FrameDrawing().Build(world, list);
        var clip = list.Commands.Single(c => c.Kind == DrawCommandKind.PushClip).Clip;
        Assert.Equal(new Rect(490, 260, 300, 200), clip);
        // The clip is popped as the last command, so it does not carry over to anything drawn
        // after the list.
        Assert.Equal(DrawCommandKind.PopClip, list.Commands[^1].Kind);
    }
}
