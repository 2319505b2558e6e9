/*
 * Builds the popup shown while a duel opponent is searched for, and returns it closed. BuildInfo
 * lays out title, spinner, status line, waiting time and cancel button inside a MenuPopups frame,
 * and stores in the MultiplayerInfoPopup the parts that change later. The captions are translated
 * once, at build time.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Modes;

namespace Halvorin.Game.Scenes;

/// <summary>The main menu's duel popup: the search's waiting line with a spinner, and its cancel.</summary>
public static class DuelPopups
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    public static MultiplayerInfoPopup BuildInfo(GameObject canvas, NameSetPopup? namePopup)
    {
        var (root, panel) = MenuPopups.Frame("MultiplayerInfoPopup", canvas, new Vector2(620, 330));
        var popup = root.AddComponent<MultiplayerInfoPopup>();
        popup.namePopup = namePopup;
        var title = UiFactory.Label("Title", panel, Translator.TranslateText("duel"), UiTheme.Default.TitleSize * 0.85f,
            new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(520, 64));
        // With a centred pivot the offset of -62 places the title's middle: at 64 high it spans 30
        // to 94 below the panel's top.
        title.GameObject.GetComponent<RectTransform>()!.Pivot = Center;

        var loading = UiFactory.Element("Loading", panel, Center, new Vector2(0, 14), new Vector2(520, 70));
        var spinner = UiFactory.Element("Spinner", loading, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(44, 44),
            new Vector2(0, 0.5f));
        var ring = spinner.AddComponent<Image>();
        ring.Color = UiTheme.Default.Accent;
        // Half of the 44 side, which rounds the square into a disc; the quarter left unfilled
        // makes the turning visible.
        ring.CornerRadius = 22;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.75f;
        ring.RaycastTarget = false;
        spinner.AddComponent<Spinner>();
        var info = UiFactory.Label("Info", loading, Translator.TranslateText("connecting"), 32, new Vector2(0, 0.5f),
            new Vector2(84, 0), new Vector2(420, 60), TextAnchor.MiddleLeft);
        info.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        info.Wrap = false;
        // The dots come and go, and some languages say it at length.
        info.AutoShrink = true;
        popup.infoText = info;
        // Spinner and status line hang under this object, so switching it off hides both, while
        // the waiting time, a child of the panel, stays.
        popup.loadingObject = loading;
        var wait = UiFactory.Label("Waited", panel, "", 24, Center, new Vector2(0, -42), new Vector2(520, 34));
        wait.Color = UiTheme.Default.MutedText;
        wait.Wrap = false;
        wait.AutoShrink = true;
        popup.waitText = wait;

        UiFactory.Button("Cancel", panel, Translator.TranslateText("cancel"), new Vector2(0.5f, 0), new Vector2(0, 34),
            new Vector2(260, 66), popup.Close);
        root.SetActive(false);
        return popup;
    }
}
