using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;

namespace Halvorin.Game.Scenes;

/// <summary>Builds the popups the menu screens share: settings and the name entry.</summary>
public static class MenuPopups
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A hidden popup root filling <paramref name="canvas"/>: dimmer, then a centred panel of <paramref name="size"/>.</summary>
    public static (GameObject Root, GameObject Panel) Frame(string name, GameObject canvas, Vector2 size)
    {
        var root = new GameObject(name, canvas);
        root.AddComponent<RectTransform>().Stretch();
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        UiFactory.Dimmer(root);
        var panel = UiFactory.Panel("Panel", root, Center, Vector2.Zero, size);
        // An accent line along the top edge marks the dialog.
        var line = UiFactory.Element("Accent", panel.GameObject, new Vector2(0.5f, 1), new Vector2(0, -3), new Vector2(size.X - 40, 4));
        var lineImage = line.AddComponent<Image>();
        lineImage.Color = UiTheme.Default.Accent;
        lineImage.CornerRadius = 2;
        lineImage.RaycastTarget = false;
        return (root, panel.GameObject);
    }

    private static TextLabel Title(GameObject panel, string text)
    {
        var title = UiFactory.Label("Title", panel, text, UiTheme.Default.TitleSize * 0.85f, new Vector2(0.5f, 1), new Vector2(0, -62),
            new Vector2(520, 64));
        title.GameObject.GetComponent<RectTransform>()!.Pivot = Center;
        return title;
    }

    public static SettingsMenu BuildSettings(GameObject canvas)
    {
        var (root, panel) = Frame("SettingsMenu", canvas, new Vector2(600, 600));
        var menu = root.AddComponent<SettingsMenu>();
        Title(panel, Translator.TranslateText("settings"));

        (TextLabel, ToggleSwitch) Line(string name, int row, Action onClick)
        {
            var button = UiFactory.Button(name, panel, "", new Vector2(0.5f, 1), new Vector2(0, -126 - row * 82),
                new Vector2(520, 68), onClick);
            var caption = button.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!;
            caption.Alignment = TextAnchor.MiddleLeft;
            caption.GameObject.GetComponent<RectTransform>()!.Stretch(24, 4, 110, 4);
            caption.FontSize = 30;
            var track = UiFactory.Element("Switch", button.GameObject, new Vector2(1, 0.5f), new Vector2(-24, 0),
                new Vector2(64, 34), pivot: new Vector2(1, 0.5f));
            var trackImage = track.AddComponent<Image>();
            trackImage.CornerRadius = 17;
            trackImage.RaycastTarget = false;
            var knob = UiFactory.Element("Knob", track, Center, Vector2.Zero, new Vector2(26, 26));
            var knobImage = knob.AddComponent<Image>();
            knobImage.CornerRadius = 13;
            knobImage.Color = new Color(0.97f, 0.95f, 0.92f);
            knobImage.RaycastTarget = false;
            var toggle = track.AddComponent<ToggleSwitch>();
            toggle.track = trackImage;
            toggle.knob = knob.GetComponent<RectTransform>();
            return (caption, toggle);
        }

        (menu.sound, menu.soundSwitch) = Line("Sound", 0, menu.toggleSound);
        (menu.music, menu.musicSwitch) = Line("Music", 1, menu.toggleMusic);
        (menu.rangeMarkers, menu.rangeMarkersSwitch) = Line("RangeMarkers", 2, menu.toggleRangeMarkers);
        (menu.blood, menu.bloodSwitch) = Line("Blood", 3, menu.toggleBlood);
        UiFactory.Button("Close", panel, Translator.TranslateText("close"), new Vector2(0.5f, 0), new Vector2(0, 34),
            new Vector2(260, 66), menu.Close, accent: true);
        menu.updateSound();
        menu.updateMusic();
        menu.updateRangeMarkers();
        menu.updateBlood();
        root.SetActive(false);
        return menu;
    }

    public static NameSetPopup BuildNameSet(GameObject canvas)
    {
        var (root, panel) = Frame("NameSetPopup", canvas, new Vector2(600, 320));
        var popup = root.AddComponent<NameSetPopup>();
        Title(panel, Translator.TranslateText("enterName"));

        var box = UiFactory.Element("Field", panel, Center, new Vector2(0, 8), new Vector2(500, 70));
        var boxImage = box.AddComponent<Image>();
        boxImage.Color = new Color(0.02f, 0.02f, 0.03f, 0.9f);
        boxImage.CornerRadius = 10;
        boxImage.OutlineColor = UiTheme.Default.Accent.WithAlpha(0.7f);
        boxImage.OutlineWidth = 2;
        var text = new GameObject("Text", box);
        text.AddComponent<RectTransform>().Stretch(20, 4, 20, 4);
        var label = text.AddComponent<TextLabel>();
        label.FontSize = 34;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Wrap = false;
        var field = text.AddComponent<TextField>();
        field.label = label;
        field.maxLength = NameSetPopup.MaxNameLength;
        field.placeholder = Translator.TranslateText("namelessWarrior");
        popup.Bind(field);

        UiFactory.Button("Confirm", panel, Translator.TranslateText("confirm"), new Vector2(0.5f, 0), new Vector2(0, 34),
            new Vector2(260, 66), popup.Close, accent: true);
        root.SetActive(false);
        return popup;
    }
}
