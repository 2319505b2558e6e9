using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;

namespace Halvorin.Game.FrontEnd;

/// <summary>
/// Shows the profile's current background: either one picture in an image (the loading panel) or one of several
/// backdrop objects of a scene.
/// </summary>
public sealed class BackgroundPicker : Component
{
    public bool isCamera;
    public GameObject?[] bgObjects = [];
    public Sprite?[] bgSprites = [];
    public Image? image;

    /// <summary>Fills an empty picture slot on first use, so only the backgrounds actually shown get painted.</summary>
    public Func<int, Sprite?>? loadSprite;

    protected override void Start()
    {
        // A picture waits for its first Refresh: the loading cover asks when it is about to show, and a picture a
        // hidden cover never shows is megabytes held for nothing.
        if (!isCamera)
            return;
        foreach (var bg in bgObjects)
            bg?.SetActive(false);
        if (Current(bgObjects.Length) is int shown)
            bgObjects[shown]?.SetActive(true);
    }

    /// <summary>Puts the current background's picture into the image.</summary>
    public void Refresh()
    {
        if (image == null || Current(bgSprites.Length) is not int shown)
            return;
        bgSprites[shown] ??= loadSprite?.Invoke(shown);
        image.Sprite = bgSprites[shown];
    }

    private static int? Current(int count)
    {
        int id = SetupManager.backgroundId;
        return id >= 0 && id < count ? id : null;
    }
}
