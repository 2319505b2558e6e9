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
        var root = UiFactory.Layer(name, canvas).GameObject;
        UiFactory.Dimmer(root);
        var panel = UiFactory.PopupPanel("Panel", root, Center, Vector2.Zero, size);
        // An accent line along the top edge marks the dialog.
        var line = UiFactory.Element("Accent", panel.GameObject, new Vector2(0.5f, 1), new Vector2(0, -3), new Vector2(size.X - 40, 4));
        var lineImage = line.AddComponent<Image>();
        lineImage.Color = UiTheme.Default.Accent;
        lineImage.CornerRadius = 2;
        lineImage.RaycastTarget = false;
        return (root, panel.GameObject);
    }

    /// <summary>Marks <paramref name="label"/> as showing the text of <paramref name="id"/>, so a language change can look it up again.</summary>
    public static TextLabel Translated(TextLabel label, string id)
    {
        label.Text = Translator.TranslateText(id);
        var t = label.GameObject.AddComponent<Translator>();
        t.translateText = true;
        t.id = id;
        t.text = label;
        return label;
    }

    private static TextLabel Caption(Button button) => button.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!;

    private static TextLabel Title(GameObject panel, string text)
    {
        var title = UiFactory.Label("Title", panel, text, UiTheme.Default.TitleSize * 0.85f, new Vector2(0.5f, 1), new Vector2(0, -62),
            new Vector2(520, 64));
        title.GameObject.GetComponent<RectTransform>()!.Pivot = Center;
        return title;
    }

    /// <summary>
    /// The settings popup. With <paramref name="pause"/> it is the fight's pause menu: the same settings on the left,
    /// Resume, Restart and Main Menu on the right in place of the Close button.
    /// </summary>
    public static SettingsMenu BuildSettings(GameObject canvas, PauseActions? pause = null)
    {
        const float rowWidth = 600;
        var size = pause != null ? new Vector2(1040, 560) : new Vector2(680, 640);
        var (root, panel) = Frame("SettingsMenu", canvas, size);
        var menu = root.AddComponent<SettingsMenu>();
        Translated(Title(panel, ""), pause != null ? "paused" : "settings");
        var column = UiFactory.Element("Lines", panel, new Vector2(0, 1), new Vector2(40, -112),
            new Vector2(rowWidth, 440), pivot: new Vector2(0, 1));

        (TextLabel, ToggleSwitch) Line(string name, int row, Action onClick, float captionRight = 110)
        {
            var button = UiFactory.Button(name, column, "", new Vector2(0, 1), new Vector2(0, -row * 76),
                new Vector2(rowWidth, 64), onClick);
            button.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 1);
            var caption = button.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!;
            caption.Alignment = TextAnchor.MiddleLeft;
            caption.GameObject.GetComponent<RectTransform>()!.Stretch(24, 4, captionRight, 4);
            caption.FontSize = 28;
            caption.AutoShrink = true;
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

        // The volume sliders sit on their sound lines, between the caption and the switch; a press on one drags it
        // and does not toggle the line.
        VolumeSlider Slider(string name, int row, Action<float> changed)
        {
            var slider = UiFactory.Element(name, column, new Vector2(0, 1), new Vector2(rowWidth - 112, -row * 76 - 32),
                new Vector2(230, 40), pivot: new Vector2(1, 0.5f));
            var hit = slider.AddComponent<Image>();
            hit.Color = Color.Clear;
            var back = UiFactory.Element("Track", slider, Center, Vector2.Zero, new Vector2(210, 10)).AddComponent<Image>();
            back.Color = new Color(0, 0, 0, 0.55f);
            back.CornerRadius = 5;
            back.RaycastTarget = false;
            var fill = UiFactory.Element("Fill", slider, Center, Vector2.Zero, new Vector2(210, 10)).AddComponent<Image>();
            fill.Color = UiTheme.Default.AccentTop;
            fill.CornerRadius = 5;
            fill.FillMethod = FillMethod.Horizontal;
            fill.RaycastTarget = false;
            var knob = UiFactory.Element("Knob", slider, Center, Vector2.Zero, new Vector2(26, 26));
            var knobImage = knob.AddComponent<Image>();
            knobImage.CornerRadius = 13;
            knobImage.Color = new Color(0.97f, 0.95f, 0.92f);
            knobImage.RaycastTarget = false;
            var control = slider.AddComponent<VolumeSlider>();
            control.track = back.GameObject.GetComponent<RectTransform>();
            control.fill = fill;
            control.knob = knob.GetComponent<RectTransform>();
            control.changed = changed;
            return control;
        }

        (menu.sound, menu.soundSwitch) = Line("Sound", 0, menu.toggleSound, captionRight: 350);
        menu.soundVolume = Slider("SoundVolume", 0, SoundSettings.SetSoundVolume);
        (menu.music, menu.musicSwitch) = Line("Music", 1, menu.toggleMusic, captionRight: 350);
        menu.musicVolume = Slider("MusicVolume", 1, SoundSettings.SetMusicVolume);
        (menu.rangeMarkers, menu.rangeMarkersSwitch) = Line("RangeMarkers", 2, menu.toggleRangeMarkers);
        (menu.blood, menu.bloodSwitch) = Line("Blood", 3, menu.toggleBlood);
        var (language, languageSwitch) = Line("Language", 4, menu.nextLanguage, captionRight: 24);
        languageSwitch.GameObject.SetActive(false);
        menu.language = language;
        var note = UiFactory.Label("LanguageNote", column, "", 20, new Vector2(0, 1), new Vector2(rowWidth * 0.5f, -5 * 76 - 4),
            new Vector2(rowWidth, 40));
        note.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        note.Color = UiTheme.Default.MutedText;
        menu.languageNote = note;

        if (pause == null)
        {
            Translated(Caption(UiFactory.Button("Close", panel, "", new Vector2(0.5f, 0), new Vector2(0, 30),
                new Vector2(260, 66), menu.Close, accent: true)), "close");
        }
        else
        {
            var actions = UiFactory.Element("PauseActions", panel, new Vector2(1, 1), new Vector2(-40, -112), new Vector2(320, 440),
                pivot: new Vector2(1, 1));
            Action[] clicks = [menu.Close, pause.Restart, pause.MainMenu];
            string[] names = ["ResumeButton", "RestartButton", "MainMenuButton"];
            string[] ids = ["resume", "restart", "mainMenu"];
            for (int i = 0; i < 3; i++)
            {
                var b = UiFactory.Button(names[i], actions, "", new Vector2(0.5f, 1),
                    new Vector2(0, -i * 100), new Vector2(320, 80), clicks[i], accent: i == 0);
                b.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
                Translated(Caption(b), ids[i]).AutoShrink = true;
            }
        }
        menu.updateSound();
        menu.updateMusic();
        menu.updateRangeMarkers();
        menu.updateBlood();
        menu.updateLanguage();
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
        label.AutoShrink = true;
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
