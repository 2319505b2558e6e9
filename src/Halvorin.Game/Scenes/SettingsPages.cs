/*
 * Builds three settings pages, all by the same course: create the page object, add its component,
 * lay out the lines, store labels and controls in the component's fields, call Refresh and return
 * the component. Most lines come from SettingsLines and are placed by a row number that becomes an
 * offset from the top. Presses, steps and drags go straight to methods of the page component, so
 * no setting is kept here. Refresh stays last because the fields it can draw on are filled by the
 * steps before it.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Combat;
using Halvorin.Game.FrontEnd;

namespace Halvorin.Game.Scenes;

/// <summary>Builds the settings' controls, display and accessibility pages.</summary>
public static class SettingsPages
{
    private static readonly Vector2 TopLeft = new(0, 1);
    /// <summary>
    /// Translation ids, matched to KeyBindings.Actions by position and not by the action's value.
    /// Adding or reordering an action there needs the same change here; a missing id throws when
    /// its row is built.
    /// </summary>
    private static readonly string[] ActionIds = ["strikeLeft", "strikeRight", "pauseAction"];

    /// <summary>Each action on a row: its name, then a button for each of its two keys.</summary>
    public static ControlsPage Controls(GameObject column)
    {
        var page = SettingsLines.Page("ControlsPage", column);
        var controls = page.AddComponent<ControlsPage>();
        const float slotWidth = 176, gap = 10;
        for (int row = 0; row < KeyBindings.Actions.Length; row++)
        {
            var action = KeyBindings.Actions[row];
            var back = UiFactory.Element("Action" + action, page, TopLeft, new Vector2(0, -row * SettingsLines.Step),
                new Vector2(SettingsLines.Width, SettingsLines.Height), pivot: TopLeft).AddComponent<Image>();
            back.Color = new Color(0, 0, 0, 0.3f);
            back.CornerRadius = UiTheme.Default.Radius;
            // The name gets what two key buttons leave: 600 - 2 * 186 - 40 = 188. The 2 is written
            // out, while the buttons are counted by KeyBindings.Slots, so another key per action
            // means changing this width too.
            var name = UiFactory.Label("Name", back.GameObject, "", 26, new Vector2(0, 0.5f), new Vector2(24, 0),
                new Vector2(SettingsLines.Width - 2 * (slotWidth + gap) - 40, SettingsLines.Height - 8), TextAnchor.MiddleLeft);
            name.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
            name.Wrap = false;
            name.AutoShrink = true;
            MenuPopups.Translated(name, ActionIds[row]);
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
            {
                // A for variable is shared by all turns of its loop, so a handler capturing slot
                // itself would later pass KeyBindings.Slots for every button. action needs no
                // copy, being declared inside the loop body.
                int s = slot;
                // Counted from the row's right end, with slot 0 leftmost: for two slots, slot 0
                // lies at -6 - 186 = -192 and slot 1 at -6.
                float x = -6 - (KeyBindings.Slots - 1 - slot) * (slotWidth + gap);
                var button = UiFactory.Button("Key" + slot, back.GameObject, "", new Vector2(1, 0.5f), new Vector2(x, 0),
                    new Vector2(slotWidth, SettingsLines.Height - 10), () => controls.Choose(action, s));
                button.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
                var caption = button.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!;
                caption.FontSize = 24;
                caption.AutoShrink = true;
                // Indexed by the action's own value, unlike the row's position and id, which
                // follow the order of the list.
                controls.slots[(int)action, slot] = button;
                controls.captions[(int)action, slot] = caption;
            }
        }
        // The first free height below the rows, 3 * 68 = 204 for three actions. The rest is
        // stacked from it by hand: hint 204 to 254, pad status 256 to 282, pad hint 282 to 336,
        // reset button from 344.
        float top = KeyBindings.Actions.Length * SettingsLines.Step;
        SettingsLines.Note(page, "KeysHint", top, "controlsHint", 50);
        controls.padStatus = SettingsLines.Note(page, "PadStatus", top + 52, "", 26);
        controls.padStatus.Color = UiTheme.Default.Text;
        SettingsLines.Note(page, "PadHint", top + 78, "padHint", 54);
        var reset = UiFactory.Button("ResetControls", page, "", new Vector2(0.5f, 1), new Vector2(0, -(top + 140)),
            new Vector2(340, 54), controls.ResetToDefaults);
        reset.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        var resetCaption = MenuPopups.Translated(reset.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!, "resetControls");
        resetCaption.FontSize = 24;
        resetCaption.AutoShrink = true;
        controls.Refresh();
        return controls;
    }

    /// <summary>Screen mode, resolution and frame cap as stepping lines, vertical sync as a switch, and the F11 note.</summary>
    public static DisplayPage Display(GameObject column)
    {
        var page = SettingsLines.Page("DisplayPage", column);
        var display = page.AddComponent<DisplayPage>();
        display.mode = SettingsLines.Stepper(page, "ScreenMode", 0, "screenMode", display.StepMode, out _);
        display.size = SettingsLines.Stepper(page, "Resolution", 1, "resolution", display.StepSize, out var sizeLine);
        display.sizeButton = sizeLine;
        display.frameCap = SettingsLines.Stepper(page, "FrameCap", 2, "frameCap", display.StepFrameCap, out _);
        var (vsyncLine, vsync) = SettingsLines.Line(page, "VerticalSync", 3, display.ToggleVSync);
        // Unlike a stepper's name, this caption is empty and gets no translation here, so its text
        // is left to the page.
        display.vsync = vsync;
        display.vsyncSwitch = SettingsLines.Switch(vsyncLine);
        SettingsLines.Note(page, "FullScreenNote", 4 * SettingsLines.Step + 4, "fullScreenNote", 40);
        display.Refresh();
        return display;
    }

    /// <summary>The colour preset with its samples, and the shake and flash strengths as sliders.</summary>
    public static ComfortPage Accessibility(GameObject column)
    {
        var page = SettingsLines.Page("AccessibilityPage", column);
        var comfort = page.AddComponent<ComfortPage>();
        comfort.colors = SettingsLines.Stepper(page, "ColorPreset", 0, "colorPreset", comfort.StepColors, out _);

        // The sample row: the three markers, then the two duel sides.
        var samples = UiFactory.Element("Samples", page, TopLeft, new Vector2(0, -SettingsLines.Step), new Vector2(SettingsLines.Width, 58),
            pivot: TopLeft);
        var caption = UiFactory.Label("Caption", samples, "", 19, new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(300, 50),
            TextAnchor.MiddleLeft);
        caption.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        caption.Color = UiTheme.Default.MutedText;
        caption.AutoShrink = true;
        MenuPopups.Translated(caption, "colorPreview");
        for (int i = 0; i < 5; i++)
        {
            bool side = i >= 3;
            // Markers stand 48 apart at 340, 388 and 436. The sides are pushed 20 further to form
            // a group of their own, at 504 and 552; the last ends at 566, inside the line's 600.
            float x = 340 + i * 48 + (side ? 20 : 0);
            var chip = UiFactory.Element("Sample" + i, samples, new Vector2(0, 0.5f), new Vector2(x, 0),
                side ? new Vector2(14, 40) : new Vector2(30, 30), pivot: new Vector2(0, 0.5f)).AddComponent<Image>();
            // Markers as round dots outlined for the dark thug marker; the sides as the duel's stripes.
            chip.CornerRadius = side ? 4 : 15;
            chip.OutlineColor = new Color(1, 1, 1, 0.55f);
            chip.OutlineWidth = side ? 0 : 2;
            chip.RaycastTarget = false;
            comfort.samples.Add(chip);
        }

        var (shakeLine, shake) = SettingsLines.Line(page, "ScreenShake", 2, comfort.ToggleShake, captionRight: 270);
        comfort.shake = shake;
        // The slider hangs from the page, not from the line, and works out its height from the
        // row, so its 2 must equal the line's. It begins 24 + 230 = 254 from the right, 16 clear
        // of the caption, which stops at 270.
        comfort.shakeSlider = SettingsLines.Slider(page, shakeLine, "ShakeSlider", 2, comfort.SetShake, comfort.StepShake, right: 24);
        var (flashLine, flash) = SettingsLines.Line(page, "Flashes", 3, comfort.ToggleFlash, captionRight: 270);
        comfort.flash = flash;
        comfort.flashSlider = SettingsLines.Slider(page, flashLine, "FlashSlider", 3, comfort.SetFlash, comfort.StepFlash, right: 24);
        comfort.Refresh();
        return comfort;
    }
}
