using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.FrontEnd;

namespace Halvorin.Game.Scenes;

/// <summary>The pieces the settings pages are made of: pressable lines with a caption and a switch, a slider or a value.</summary>
public static class SettingsLines
{
    public const float Width = 600;
    public const float Height = 58;
    public const float Step = 68;

    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0, 1);

    /// <summary>A page: fills the column, hidden until its tab is chosen.</summary>
    public static GameObject Page(string name, GameObject column)
    {
        var page = new GameObject(name, column);
        page.AddComponent<RectTransform>().Stretch();
        return page;
    }

    /// <summary>A full-width pressable line at row <paramref name="row"/>; its caption ends <paramref name="captionRight"/> from the right edge.</summary>
    public static (Button Button, TextLabel Caption) Line(GameObject page, string name, float row, Action onClick, float captionRight = 110,
        float fontSize = 26)
    {
        var button = UiFactory.Button(name, page, "", TopLeft, new Vector2(0, -row * Step), new Vector2(Width, Height), onClick);
        button.GameObject.GetComponent<RectTransform>()!.Pivot = TopLeft;
        var caption = button.GameObject.FindChild("Text")!.GetComponent<TextLabel>()!;
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.GameObject.GetComponent<RectTransform>()!.Stretch(24, 4, captionRight, 4);
        caption.FontSize = fontSize;
        caption.AutoShrink = true;
        return (button, caption);
    }

    /// <summary>The on/off pill at a line's right end.</summary>
    public static ToggleSwitch Switch(Button line)
    {
        var track = UiFactory.Element("Switch", line.GameObject, new Vector2(1, 0.5f), new Vector2(-24, 0),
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
        return toggle;
    }

    /// <summary>
    /// A slider on a line, between its caption and its switch (<paramref name="right"/> from the line's right end); a
    /// press on it drags it and does not press the line. Left and right on the focused line step it.
    /// </summary>
    public static VolumeSlider Slider(GameObject page, Button line, string name, float row, Action<float> changed, Action<int> step,
        float right = 112)
    {
        var slider = UiFactory.Element(name, page, TopLeft, new Vector2(Width - right, -row * Step - Height / 2),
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
        line.Adjust = step;
        return control;
    }

    /// <summary>
    /// A line that steps through values: its name on the left, the value between chevrons on the right; a press
    /// steps forward, left and right step either way.
    /// </summary>
    public static TextLabel Stepper(GameObject page, string name, float row, string captionId, Action<int> step, out Button line)
    {
        const float valueWidth = 290;
        (line, var caption) = Line(page, name, row, () => step(1), captionRight: valueWidth + 24);
        MenuPopups.Translated(caption, captionId);
        line.Adjust = step;
        var value = UiFactory.Label("Value", line.GameObject, "", 24, new Vector2(1, 0.5f), new Vector2(-16, 0),
            new Vector2(valueWidth, Height - 8), TextAnchor.MiddleRight);
        value.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
        value.Color = UiTheme.Default.AccentTop;
        value.Wrap = false;
        value.AutoShrink = true;
        return value;
    }

    /// <summary>A muted note under the lines, one or two lines of small text.</summary>
    public static TextLabel Note(GameObject page, string name, float top, string id, float height = 56)
    {
        var note = UiFactory.Label(name, page, "", 19, TopLeft, new Vector2(0, -top), new Vector2(Width, height));
        note.GameObject.GetComponent<RectTransform>()!.Pivot = TopLeft;
        note.Color = UiTheme.Default.MutedText;
        note.AutoShrink = true;
        if (id.Length > 0)
            MenuPopups.Translated(note, id);
        return note;
    }
}
