using Halvorin.Engine;
using Halvorin.Engine.Rendering;

namespace Halvorin.Game.Presentation;

/// <summary>
/// The settings for eyes and stomachs: the colour preset, and how strong the camera shake and the full-screen
/// flashes are (0 none, 1 as made). Kept in the profile ("colorPreset", "shakeStrength", "flashStrength", the
/// strengths in percent) and read once per world.
/// </summary>
public sealed class ComfortSettings
{
    public const string ColorsKey = "colorPreset";
    public const string ShakeKey = "shakeStrength";
    public const string FlashKey = "flashStrength";

    public static ComfortSettings Current => GameWorld.Running.Context.Registry.GetOrAdd(() => new ComfortSettings
    {
        colors = Enum.IsDefined((ColorPreset)PlayerPrefs.GetInt(ColorsKey, 0)) ? (ColorPreset)PlayerPrefs.GetInt(ColorsKey, 0) : ColorPreset.Standard,
        shake = Math.Clamp(PlayerPrefs.GetInt(ShakeKey, 100), 0, 100) / 100f,
        flash = Math.Clamp(PlayerPrefs.GetInt(FlashKey, 100), 0, 100) / 100f,
    });

    private ColorPreset colors;
    private float shake = 1;
    private float flash = 1;

    public ColorPreset Colors
    {
        get => colors;
        set
        {
            colors = Enum.IsDefined(value) ? value : ColorPreset.Standard;
            PlayerPrefs.SetInt(ColorsKey, (int)colors);
        }
    }

    /// <summary>Camera shake, 0 to 1 in steps of a hundredth.</summary>
    public float Shake
    {
        get => shake;
        set
        {
            shake = Percent(value) / 100f;
            PlayerPrefs.SetInt(ShakeKey, Percent(value));
            // The fight's camera follows at once: the pause menu sits over a running fight.
            if (Camera.Main is { } camera)
                camera.ShakeScale = shake;
        }
    }

    /// <summary>The lightning's white and the fatal blow's red flash, 0 to 1.</summary>
    public float Flash
    {
        get => flash;
        set
        {
            flash = Percent(value) / 100f;
            PlayerPrefs.SetInt(FlashKey, Percent(value));
        }
    }

    private static int Percent(float value) => (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 100);
}
