using System.Globalization;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.Platform;

namespace Halvorin.Game.FrontEnd;

/// <summary>
/// The settings' display page: windowed or borderless full screen, the window's size, the frame cap and vertical
/// sync. Each change is stored and applied at once; F11 changes the mode behind the page's back, so it reads the
/// stored mode again while shown.
/// </summary>
public sealed class DisplayPage : Component
{
    /// <summary>The values of the stepping lines (their names are fixed labels), and the vertical sync line.</summary>
    public TextLabel? mode, size, frameCap, vsync;
    public Button? sizeButton;
    public ToggleSwitch? vsyncSwitch;

    private DisplayMode? shown;

    public void StepMode(int step)
    {
        var m = DisplayMode.Stored;
        Display.Change(m with { Borderless = !m.Borderless });
        Refresh();
    }

    public void StepSize(int step)
    {
        var m = DisplayMode.Stored;
        var sizes = Display.Current.Sizes;
        if (sizes.Count == 0 || m.Borderless)
            return;
        int at = Nearest(sizes, m.Width, m.Height);
        var (w, h) = sizes[((at + step) % sizes.Count + sizes.Count) % sizes.Count];
        Display.Change(m with { Width = w, Height = h });
        Refresh();
    }

    public void StepFrameCap(int step)
    {
        var m = DisplayMode.Stored;
        var caps = DisplayMode.FrameCaps;
        int at = Math.Max(0, Array.IndexOf(caps, m.FrameCap));
        Display.Change(m with { FrameCap = caps[((at + step) % caps.Length + caps.Length) % caps.Length] });
        Refresh();
    }

    public void ToggleVSync()
    {
        var m = DisplayMode.Stored;
        Display.Change(m with { VSync = !m.VSync });
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (Time.FrameCount % 15 == 0 && DisplayMode.Stored != shown)
            Refresh();
    }

    public void Refresh()
    {
        if (GameWorld.Current == null)
            return;
        var m = DisplayMode.Stored;
        shown = m;
        if (mode != null)
            mode.Text = Value(Translator.TranslateText(m.Borderless ? "borderlessFullScreen" : "windowed"));
        if (size != null)
            size.Text = Value(string.Create(CultureInfo.InvariantCulture, $"{m.Width} × {m.Height}"));
        // Full screen takes the screen's own size.
        if (sizeButton != null)
            sizeButton.Interactable = !m.Borderless;
        if (frameCap != null)
        {
            frameCap.Text = Value(m.FrameCap == 0 ? Translator.TranslateText("unlimited")
                : Translator.TranslateText("framesPerSecond").Replace("{0}", m.FrameCap.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        }
        if (vsync != null)
            vsync.Text = SettingsMenu.LineText("verticalSync", m.VSync);
        vsyncSwitch?.SetOn(m.VSync, instantly: !GameObject.ActiveInHierarchy);
    }

    /// <summary>A stepping line's value, between the chevrons that say left and right step it.</summary>
    public static string Value(string value) => "‹  " + value + "  ›";

    private static int Nearest(IReadOnlyList<(int Width, int Height)> sizes, int width, int height)
    {
        int best = 0;
        long bestDistance = long.MaxValue;
        for (int i = 0; i < sizes.Count; i++)
        {
            long d = Math.Abs((long)sizes[i].Width - width) + Math.Abs((long)sizes[i].Height - height);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }
}
