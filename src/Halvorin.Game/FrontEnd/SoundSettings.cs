using Halvorin.Engine;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.FrontEnd;

/// <summary>
/// The sound and music switches as the settings popup reaches them: the audio manager's own toggles, or the
/// stored values directly in a world that has no audio manager (so the setting still takes effect next start).
/// </summary>
public static class SoundSettings
{
    public static bool SoundOn =>
        AudioManager.HasInstance ? AudioManager.instance!.soundOn : PlayerPrefs.GetInt(AudioManager.SoundOnKey, 1) == 1;

    public static bool MusicOn =>
        AudioManager.HasInstance ? AudioManager.instance!.musicOn : PlayerPrefs.GetInt(AudioManager.MusicOnKey, 1) == 1;

    public static float SoundVolume =>
        AudioManager.HasInstance ? AudioManager.instance!.soundVolume : AudioManager.ReadVolume(AudioManager.SoundVolumeKey);

    public static float MusicVolume =>
        AudioManager.HasInstance ? AudioManager.instance!.musicVolume : AudioManager.ReadVolume(AudioManager.MusicVolumeKey);

    /// <summary>Sound effects can be heard: switched on and not at volume 0 (what the settings line shows).</summary>
    public static bool SoundHeard => SoundOn && SoundVolume > 0;

    public static bool MusicHeard => MusicOn && MusicVolume > 0;

    /// <summary>The volume a line switched on at volume 0 comes back at, so the switch is heard.</summary>
    public const float ComeBackVolume = 0.5f;

    /// <summary>Heard sound goes off; unheard sound (switched off, or at volume 0) comes on and is heard.</summary>
    public static void ToggleSoundHeard()
    {
        if (SoundHeard)
        {
            ToggleSound();
            return;
        }
        if (!SoundOn)
            ToggleSound();
        if (SoundVolume <= 0)
            SetSoundVolume(ComeBackVolume);
    }

    public static void ToggleMusicHeard()
    {
        if (MusicHeard)
        {
            ToggleMusic();
            return;
        }
        if (!MusicOn)
            ToggleMusic();
        if (MusicVolume <= 0)
            SetMusicVolume(ComeBackVolume);
    }

    public static void SetSoundVolume(float volume)
    {
        if (AudioManager.HasInstance)
            AudioManager.instance!.SetSoundVolume(volume);
        else
            AudioManager.StoreVolume(AudioManager.SoundVolumeKey, volume);
    }

    public static void SetMusicVolume(float volume)
    {
        if (AudioManager.HasInstance)
            AudioManager.instance!.SetMusicVolume(volume);
        else
            AudioManager.StoreVolume(AudioManager.MusicVolumeKey, volume);
    }

    public static bool ToggleSound()
    {
        if (AudioManager.HasInstance)
            return AudioManager.instance!.toggleSound();
        bool on = !SoundOn;
        PlayerPrefs.SetInt(AudioManager.SoundOnKey, on ? 1 : 0);
        return on;
    }

    public static bool ToggleMusic()
    {
        if (AudioManager.HasInstance)
            return AudioManager.instance!.toggleMusic();
        bool on = !MusicOn;
        PlayerPrefs.SetInt(AudioManager.MusicOnKey, on ? 1 : 0);
        return on;
    }
}
