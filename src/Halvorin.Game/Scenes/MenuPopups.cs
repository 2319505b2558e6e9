/*
 * Builds two popups in code, settings (or pause) and name entry, and returns each one's component
 * with its root deactivated. Both start from Frame, which lays down the dimmer and the panel; they
 * then add their controls and wire the clicks to methods of the component on the root. In the
 * settings popup a tab and its page are matched by position, so the two lists must be filled in
 * the same order. Labels passed through Translated keep their text id for later lookups, while the
 * name popup reads its texts once, as it is built.
 */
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
        // The dimmer goes in before the panel so that the panel, as the later sibling, draws over
        // it.
        UiFactory.Dimmer(root);
        var panel = UiFactory.PopupPanel("Panel", root, Center, Vector2.Zero, size);
        // An accent line along the top edge marks the dialog.
        var line = UiFactory.Element("Accent", panel.GameObject, new Vector2(0.5f, 1), new Vector2(0, -3), new Vector2(size.X - 40, 4));
        // The line is 40 narrower than the panel: on the 600 wide name popup it is 560, which
        // leaves 20 free at both ends.
        var lineImage = line.AddComponent<Image>();
        lineImage.Color = UiTheme.Default.Accent;
        lineImage.CornerRadius = 2;
        lineImage.RaycastTarget = false;
        // The root is not deactivated here. Both builders do that as their last step, once the
        // contents are in place.
        return (root, panel.GameObject);
    }

    /// <summary>Marks <paramref name="label"/> as showing the text of <paramref name="id"/>, so a language change can look it up again.</summary>
    public static TextLabel Translated(TextLabel label, string id)
    {
        // The text is set at once, so the label is right before the component added below does any
        // work. That component gets the same id and the label to write to.
        label.Text = Translator.TranslateText(id);
        var t = label.GameObject.AddComponent<Translator>();
        t.translateText = true;
        t.id = id;
        t.text = label;
        return label;
    }

    /// <summary>
    /// Relies on the button keeping its label in a child named "Text"; if that name changes, this
    /// throws a null reference.
    /// </summary>
    private static TextLabel Caption(Button button) => button.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!;

    private static TextLabel Title(GameObject panel, string text)
    {
        var title = UiFactory.Label("Title", panel, text, UiTheme.Default.TitleSize * 0.85f, new Vector2(0.5f, 1), new Vector2(0, -62),
            new Vector2(520, 64));
        // A centred pivot makes the offset from the panel's top edge measure to the middle of the
        // title, so its height can change without moving the text line.
        title.GameObject.GetComponent<RectTransform>()!.Pivot = Center;
        return title;
    }

    /// <summary>
    /// The settings popup: a row of tabs over four pages (general, controls, display, accessibility). With
    /// <paramref name="pause"/> it is the fight's pause menu: the same pages on the left, Resume, Restart and Main
    /// Menu on the right in place of the Close button.
    /// </summary>
    public static SettingsMenu BuildSettings(GameObject canvas, PauseActions? pause = null)
    {
        const float rowWidth = SettingsLines.Width;
        const float pagesTop = 170;
        // The pause version is wider because its action column stands beside the pages: 320 wide
        // and 40 in from the right, it begins at 1040 - 360 = 680, which is the full width of the
        // plain popup.
        var size = pause != null ? new Vector2(1040, 610) : new Vector2(680, 690);
        var (root, panel) = Frame("SettingsMenu", canvas, size);
        var menu = root.AddComponent<SettingsMenu>();
        // The title starts empty because Translated fills it. The position set next replaces the
        // -62 that Title gives by default.
        var title = Translated(Title(panel, ""), pause != null ? "paused" : "settings");
        title.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -50);

        // The order must match the order in which pages are added to menu.pages below, since a tab
        // passes its index to ShowPage.
        string[] tabIds = ["settingsGeneral", "settingsControls", "settingsDisplay", "settingsAccessibility"];
        const float tabGap = 8;
        // The last tab's word is the longest in every language.
        float[] tabWidths = [136, 140, 124, rowWidth - 400 - 3 * tabGap];
        // Running left edge of the next tab. The first three widths add up to 400, so the tabs
        // start at 0, 144, 292 and 424, and the last one takes what remains of the row after three
        // gaps of 8.
        float tabX = 0;
        var tabs = UiFactory.Element("Tabs", panel, new Vector2(0, 1), new Vector2(40, -98), new Vector2(rowWidth, 52),
            pivot: new Vector2(0, 1));
        for (int i = 0; i < tabIds.Length; i++)
        {
            // The lambda needs its own copy. A for loop has one shared variable, so capturing i
            // would make all four tabs ask for page 4 after the loop has ended.
            int index = i;
            var tab = UiFactory.Button("Tab" + i, tabs, "", new Vector2(0, 1), new Vector2(tabX, 0),
                new Vector2(tabWidths[i], 52), () => menu.ShowPage(index));
            tabX += tabWidths[i] + tabGap;
            tab.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 1);
            var caption = Translated(Caption(tab), tabIds[i]);
            caption.FontSize = 21;
            caption.AutoShrink = true;
            menu.tabs.Add(tab);
        }

        // The tabs end at 98 + 52 = 150 below the panel's top, which leaves 20 before the pages
        // start at 170.
        var column = UiFactory.Element("Lines", panel, new Vector2(0, 1), new Vector2(40, -pagesTop),
            new Vector2(rowWidth, 400), pivot: new Vector2(0, 1));
        var general = SettingsLines.Page("GeneralPage", column);
        menu.pages.Add(general);
        (menu.sound, menu.soundSwitch) = SwitchLine(general, "Sound", 0, menu.toggleSound, captionRight: 350);
        // The slider sits in the row that SwitchLine has just made and is found again by its name,
        // so the switch line must be built first and the two names must agree.
        menu.soundVolume = SettingsLines.Slider(general, Line(general, "Sound"), "SoundVolume", 0, menu.SetSoundVolume, menu.StepSoundVolume);
        (menu.music, menu.musicSwitch) = SwitchLine(general, "Music", 1, menu.toggleMusic, captionRight: 350);
        menu.musicVolume = SettingsLines.Slider(general, Line(general, "Music"), "MusicVolume", 1, menu.SetMusicVolume, menu.StepMusicVolume);
        (menu.rangeMarkers, menu.rangeMarkersSwitch) = SwitchLine(general, "RangeMarkers", 2, menu.toggleRangeMarkers);
        (menu.blood, menu.bloodSwitch) = SwitchLine(general, "Blood", 3, menu.toggleBlood);
        // The row's button is discarded, as this row has no switch to attach to it. For the same
        // reason its caption may run closer to the right edge than the default 110.
        var (_, language) = SettingsLines.Line(general, "Language", 4, menu.nextLanguage, captionRight: 24);
        menu.language = language;
        // Rows 0 to 4 are taken, so five steps down puts the note directly under the language row.
        menu.languageNote = SettingsLines.Note(general, "LanguageNote", 5 * SettingsLines.Step, "", 40);

        menu.controls = SettingsPages.Controls(column);
        menu.pages.Add(menu.controls.GameObject);
        menu.display = SettingsPages.Display(column);
        menu.pages.Add(menu.display.GameObject);
        menu.comfort = SettingsPages.Accessibility(column);
        menu.pages.Add(menu.comfort.GameObject);

        if (pause == null)
        {
            Translated(Caption(UiFactory.Button("Close", panel, "", new Vector2(0.5f, 0), new Vector2(0, 26),
                new Vector2(260, 62), menu.Close, accent: true)), "close");
        }
        else
        {
            var actions = UiFactory.Element("PauseActions", panel, new Vector2(1, 1), new Vector2(-40, -pagesTop), new Vector2(320, 400),
                pivot: new Vector2(1, 1));
            // These three arrays are read with one index and must stay in step. Resume is simply
            // Close, while the other two come from the caller's PauseActions.
            Action[] clicks = [menu.Close, pause.Restart, pause.MainMenu];
            string[] names = ["ResumeButton", "RestartButton", "MainMenuButton"];
            string[] ids = ["resume", "restart", "mainMenu"];
            for (int i = 0; i < 3; i++)
            {
                // Buttons 80 high placed 100 apart leave gaps of 20, with tops at 0, -100 and
                // -200.
                var b = UiFactory.Button(names[i], actions, "", new Vector2(0.5f, 1),
                    new Vector2(0, -i * 100), new Vector2(320, 80), clicks[i], accent: i == 0);
                b.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
                // A pad's first move in the pause menu lands on Resume.
                b.FocusFirst = i == 0;
                Translated(Caption(b), ids[i]).AutoShrink = true;
            }
        }
        // This comes after the four pages are in the list and the labels and switches are
        // assigned, because the calls below work on those fields. Deactivating the root before
        // returning leaves it to the caller to show the popup.
        menu.ShowPage(0);
        menu.updateSound();
        menu.updateMusic();
        menu.updateRangeMarkers();
        menu.updateBlood();
        menu.updateLanguage();
        root.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Finds a row that already exists on the page, unlike SettingsLines.Line, which creates one.
    /// </summary>
    private static Button Line(GameObject page, string name) => page.FindChild(name)!.GetComponent<Button>()!;

    /// <summary>
    /// Makes a row and puts a switch on its button, returning the caption and the switch for the
    /// menu to keep. Rows that also hold a volume slider pass a larger captionRight, 350 instead of
    /// 110.
    /// </summary>
    private static (TextLabel, ToggleSwitch) SwitchLine(GameObject page, string name, int row, Action onClick, float captionRight = 110)
    {
        var (button, caption) = SettingsLines.Line(page, name, row, onClick, captionRight, fontSize: 28);
        return (caption, SettingsLines.Switch(button));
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
        // The field shares its object with the label it edits. Its label, length limit and
        // placeholder are set before Bind hands it to the popup.
        var field = text.AddComponent<TextField>();
        field.label = label;
        field.maxLength = SetupManager.MaxNameLength;
        field.placeholder = Translator.TranslateText("namelessWarrior");
        popup.Bind(field);

        // Confirm has no handler of its own: it runs the popup's Close, and there is no cancel
        // button beside it.
        UiFactory.Button("Confirm", panel, Translator.TranslateText("confirm"), new Vector2(0.5f, 0), new Vector2(0, 34),
            new Vector2(260, 66), popup.Close, accent: true);
        root.SetActive(false);
        return popup;
    }
}
