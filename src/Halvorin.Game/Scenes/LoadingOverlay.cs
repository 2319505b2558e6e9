/*
 * Builds the loading screen's object tree in code and hands back the SceneLoader that drives it.
 * Build makes the canvas and panel first, hangs the shade, texts, bar and banner frame on the
 * panel, then adds the components that act on them. The loader goes on last, because it takes
 * references to the group, the picker, the text and the pulse made before it.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Monetization;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.Scenes;

/// <summary>The loading overlay: the coming scene's background behind a shade, and the pulsing "Loading".</summary>
public static class LoadingOverlay
{
    /// <summary>
    /// Well above the main menu's popup canvas at 100, so the overlay covers a popup that is still
    /// open.
    /// </summary>
    public const int SortOrder = 1000;

    public static SceneLoader Build()
    {
        var canvas = UiFactory.Canvas("LoadingCanvas", SortOrder);
        var group = UiFactory.Layer("LoadingPanel", canvas);
        var panel = group.GameObject;
        var image = panel.AddComponent<Image>();
        // White leaves a sprite's own colours untouched; the loadSprite callback below sets this
        // tint again for each background it fetches.
        image.Color = Color.White;

        var shade = new GameObject("Shade", panel);
        shade.AddComponent<RectTransform>().Stretch();
        var shadeImage = shade.AddComponent<Image>();
        // The shade is heavier at the bottom, alpha 0.78 against 0.35 at the top, so the
        // background shows through more towards the upper edge.
        shadeImage.Color = new Color(0.02f, 0.02f, 0.04f, 0.78f);
        shadeImage.TopColor = new Color(0.02f, 0.02f, 0.04f, 0.35f);
        shadeImage.RaycastTarget = false;

        var title = UiFactory.Label("Title", panel, "Halvorin", 44, new Vector2(0.5f, 1), new Vector2(0, -70),
            new Vector2(600, 60));
        title.Color = UiTheme.Default.MutedText;
        title.RichText = false;

        // "Loading" stands above the middle, where the loading banner's frame goes.
        var textObject = UiFactory.Element("LoadingText", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 165), new Vector2(600, 90));
        var text = textObject.AddComponent<TextLabel>();
        text.FontSize = 64;
        text.Color = UiTheme.Default.Text;
        var pulse = textObject.AddComponent<PingPongEffect>();
        pulse.speed = 1.5f;
        pulse.strength = 0.5f;
        // The pulse starts switched off and the label has no string yet; the loader receives both
        // at the end of this method.
        pulse.Enabled = false;

        var bar = UiFactory.Element("Bar", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 104), new Vector2(160, 6));
        var barImage = bar.AddComponent<Image>();
        barImage.Color = UiTheme.Default.Accent;
        barImage.CornerRadius = 3;

        // The frame of the ad host's loading banner, placed where the host reports it (hidden when it reports none).
        var frame = UiFactory.Element("LoadingAdFrame", panel, Vector2.Zero, Vector2.Zero, new Vector2(360, 120), new Vector2(0.5f, 0.5f));
        var frameImage = frame.AddComponent<Image>();
        frameImage.Color = new Color(0, 0, 0, 0.35f);
        frameImage.CornerRadius = 14;
        frameImage.OutlineColor = UiTheme.Default.Accent.WithAlpha(0.9f);
        frameImage.OutlineWidth = 3;
        frameImage.RaycastTarget = false;
        var frameCaption = UiFactory.Label("Caption", frame, Translator.TranslateText("adFrameCaption"), 18, new Vector2(0.5f, 1),
            new Vector2(0, 6), new Vector2(300, 24));
        // With the pivot on its lower edge, the caption's bottom sits 6 units above the frame's
        // top edge, outside the frame.
        frameCaption.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        frameCaption.Color = UiTheme.Default.MutedText;
        frameCaption.Wrap = false;
        // This component sits on the panel, not on the frame, so hiding the frame below does not
        // deactivate it too.
        var frameAds = panel.AddComponent<OrvelLoadingAds>();
        frameAds._myCustomLoadingAds = frame.GetComponent<RectTransform>();
        frameAds._myHolderAds = canvas.GetComponent<RectTransform>();
        frame.SetActive(false);

        var picker = panel.AddComponent<BackgroundPicker>();
        picker.image = image;
        // One slot per background, all null here; art is fetched by id through loadSprite, so
        // building the overlay loads no background.
        picker.bgSprites = new Sprite?[BackgroundBuilder.Count];
        picker.loadSprite = background =>
        {
            var sprite = SpriteLibrary.Get(BackgroundBuilder.FullSpriteName(background));
            // Without painted art the panel is plain and dark rather than white.
            image.Color = sprite != null ? Color.White : new Color(0.08f, 0.07f, 0.09f);
            return sprite;
        };

        var loader = panel.AddComponent<SceneLoader>();
        loader.cg = group;
        loader.bgPicker = picker;
        loader.loadingText = text;
        loader.pingPongEffect = pulse;
        return loader;
    }
}
