using Halvorin.Engine;

namespace Halvorin.Game.FrontEnd;

/// <summary>The sound and music switches as the settings popup reaches them.</summary>
public static class SoundSettings
{
    public static bool SoundOn => PlayerPrefs.GetInt("soundOn", 1) == 1;
    public static bool MusicOn => PlayerPrefs.GetInt("musicOn", 1) == 1;

    public static bool ToggleSound()
    {
        bool on = !SoundOn;
        PlayerPrefs.SetInt("soundOn", on ? 1 : 0);
        return on;
    }

    public static bool ToggleMusic()
    {
        bool on = !MusicOn;
        PlayerPrefs.SetInt("musicOn", on ? 1 : 0);
        return on;
    }
}
