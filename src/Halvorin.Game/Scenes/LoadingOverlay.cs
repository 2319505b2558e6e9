using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.Scenes;

/// <summary>The loading overlay: the coming scene's background behind a shade, and the pulsing "Loading".</summary>
public static class LoadingOverlay
{
    public const int SortOrder = 1000;

    public static SceneLoader Build()
    {
        var canvas = UiFactory.Canvas("LoadingCanvas", SortOrder);
        var group = UiFactory.Layer("LoadingPanel", canvas);
        var panel = group.GameObject;
        var image = panel.AddComponent<Image>();
        image.Color = Color.White;

        var shade = new GameObject("Shade", panel);
        shade.AddComponent<RectTransform>().Stretch();
        var shadeImage = shade.AddComponent<Image>();
        shadeImage.Color = new Color(0.02f, 0.02f, 0.04f, 0.78f);
        shadeImage.TopColor = new Color(0.02f, 0.02f, 0.04f, 0.35f);
        shadeImage.RaycastTarget = false;

        var title = UiFactory.Label("Title", panel, "Halvorin", 44, new Vector2(0.5f, 1), new Vector2(0, -70),
            new Vector2(600, 60));
        title.Color = UiTheme.Default.MutedText;
        title.RichText = false;

        var textObject = UiFactory.Element("LoadingText", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 90));
        var text = textObject.AddComponent<TextLabel>();
        text.FontSize = 64;
        text.Color = UiTheme.Default.Text;
        var pulse = textObject.AddComponent<PingPongEffect>();
        pulse.speed = 1.5f;
        pulse.strength = 0.5f;
        pulse.Enabled = false;

        var bar = UiFactory.Element("Bar", panel, new Vector2(0.5f, 0.5f), new Vector2(0, -62), new Vector2(160, 6));
        var barImage = bar.AddComponent<Image>();
        barImage.Color = UiTheme.Default.Accent;
        barImage.CornerRadius = 3;

        var picker = panel.AddComponent<BackgroundPicker>();
        picker.image = image;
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
