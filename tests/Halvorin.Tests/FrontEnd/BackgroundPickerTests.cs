/*
 * Checks that BackgroundPicker shows the backdrop numbered by SetupManager.backgroundId, in both
 * its forms: switching one of several scene objects on, or putting a sprite from loadSprite into
 * an Image. The picker is driven by stepping a GameWorld or by calling Refresh directly. The
 * number is static and outlives a test, so it is saved at construction and Dispose puts it back.
 */
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;

namespace Halvorin.Tests.FrontEnd;

public sealed class BackgroundPickerTests : IDisposable
{
    private readonly GameWorld world = new();
    private readonly int savedId = SetupManager.backgroundId;

    public void Dispose() => SetupManager.backgroundId = savedId;

    private static Sprite Picture(int i) => new("bg" + i, new RgbaImage(2, 2));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ObjectFormShowsOnlyTheCurrentBackdrop(int id)
    {
        SetupManager.backgroundId = id;
        var picker = new GameObject("Backdrop").AddComponent<BackgroundPicker>();
        picker.isCamera = true;
        picker.bgObjects = Enumerable.Range(0, 3).Select(i => new GameObject("Background" + i)).ToArray();
        world.Step(0.1f);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == id), picker.bgObjects.Select(o => o!.ActiveSelf));
    }

    [Fact]
    public void SpriteFormPaintsEachPictureOnceWhenFirstShown()
    {
        var painted = new List<int>();
        var picker = new GameObject("Panel").AddComponent<BackgroundPicker>();
        picker.image = picker.GameObject.AddComponent<Image>();
        picker.bgSprites = new Sprite?[3];
        picker.loadSprite = i =>
        {
            painted.Add(i);
            return Picture(i);
        };
        SetupManager.backgroundId = 2;
        // Nothing is painted for a picture nobody has shown yet (the loading cover refreshes as it comes up).
        world.Step(0.1f);
        Assert.Null(picker.image.Sprite);
        Assert.Empty(painted);
        picker.Refresh();
        Assert.Equal("bg2", picker.image.Sprite!.Name);
        // With three pictures the number wraps, so this change goes from 2 to 0 and the next one
        // to 1. The second Refresh on the same number adds nothing to painted, which ends as 2, 0,
        // 1.
        SetupManager.ChangeBackground();
        picker.Refresh();
        picker.Refresh();
        SetupManager.ChangeBackground();
        picker.Refresh();
        Assert.Equal("bg1", picker.image.Sprite!.Name);
        Assert.Equal([2, 0, 1], painted);
    }
}
