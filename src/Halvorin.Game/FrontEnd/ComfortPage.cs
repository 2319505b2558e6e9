using System.Globalization;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.FrontEnd;

/// <summary>
/// The settings' accessibility page: the colour preset with a sample of its marker and duel colours, and the
/// strength of the camera shake and of the full-screen flashes (a click switches one off or back to full, the slider
/// or left and right set it between).
/// </summary>
public sealed class ComfortPage : Component
{
    public const float Step = 0.1f;

    public TextLabel? colors, shake, flash;
    public VolumeSlider? shakeSlider, flashSlider;

    /// <summary>Samples in the preset's colours: thug, brute and blinker markers, then the player's and the opponent's side.</summary>
    public readonly List<Image> samples = new();

    private static readonly string[] PresetIds = ["colorStandard", "colorDeuteranopia", "colorProtanopia", "colorTritanopia"];

    public void StepColors(int step)
    {
        var settings = ComfortSettings.Current;
        int count = PresetIds.Length;
        settings.Colors = (ColorPreset)((((int)settings.Colors + step) % count + count) % count);
        Refresh();
    }

    public void ToggleShake() => SetShake(ComfortSettings.Current.Shake > 0 ? 0 : 1);

    public void StepShake(int step) => SetShake(ComfortSettings.Current.Shake + step * Step);

    public void SetShake(float value)
    {
        ComfortSettings.Current.Shake = value;
        Refresh();
    }

    public void ToggleFlash() => SetFlash(ComfortSettings.Current.Flash > 0 ? 0 : 1);

    public void StepFlash(int step) => SetFlash(ComfortSettings.Current.Flash + step * Step);

    public void SetFlash(float value)
    {
        ComfortSettings.Current.Flash = value;
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (GameWorld.Current == null)
            return;
        var settings = ComfortSettings.Current;
        if (colors != null)
            colors.Text = DisplayPage.Value(Translator.TranslateText(PresetIds[(int)settings.Colors]));
        var palette = Palette.For(settings.Colors);
        Color[] shown = [palette.Thug, palette.Brute, palette.Blinker, palette.Player, palette.Opponent];
        for (int i = 0; i < samples.Count && i < shown.Length; i++)
            samples[i].Color = shown[i];
        if (shake != null)
            shake.Text = StrengthText("screenShake", settings.Shake);
        shakeSlider?.SetValue(settings.Shake);
        if (flash != null)
            flash.Text = StrengthText("flashes", settings.Flash);
        flashSlider?.SetValue(settings.Flash);
    }

    /// <summary>"Screen shake 70%", or "Screen shake Off" at 0.</summary>
    public static string StrengthText(string key, float value) =>
        Translator.TranslateText(key) + " " + (value <= 0 ? Translator.TranslateText("off")
            : Translator.TranslateText("percentValue").Replace("{0}", ((int)MathF.Round(value * 100)).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
}
