using Halvorin.Engine;
using Halvorin.Engine.Audio;
using Halvorin.Game.Data;
using Halvorin.Game.Platform;

namespace Halvorin.Game.Presentation;

/// <summary>
/// Plays every sound but the popups' own: combat sounds picked at random from their groups, the ability effects and
/// the music, a rotation of soundtracks that grows fiercer with the fight's speed. Survives scene loads; keeps the
/// sound and music settings in the preferences store; bends combat sounds with the time scale.
/// </summary>
public sealed class AudioManager : Component
{
    public const string SoundOnKey = "soundOn";
    public const string MusicOnKey = "musicOn";
    public const string SoundVolumeKey = "soundVolume";
    public const string MusicVolumeKey = "musicVolume";
    public const float MusicVolume = 0.2f;

    public static AudioManager? instance
    {
        get => GameWorld.Current?.Get<AudioManager>();
        set => GameWorld.Running.Set(value);
    }

    /// <summary>The wave speed while a wave spawner exists (a fight scene), else null. The spawner's side sets this.</summary>
    public static ref Func<float?> fightSpeed => ref Statics.fightSpeed;

    /// <summary>The equipped weapon (category 0's equipped item); null sounds unarmed. The boot's side sets this.</summary>
    public static ref Func<Item?> equippedWeapon => ref Statics.equippedWeapon;

    public bool soundOn = true;
    public bool musicOn = true;
    public bool isSlowOn;

    /// <summary>The player's volume sliders, 0 to 1; stored in percent (default 100).</summary>
    public float soundVolume = 1f;
    public float musicVolume = 1f;

    public AudioSource audioSource = null!;
    public AudioSource hitSource = null!;
    public AudioSource swingSource = null!;
    public AudioSource effect1Source = null!;
    public AudioSource effect2Source = null!;
    public AudioSource soundtrackSource = null!;

    public AudioClip? buttonClip, scrollClip;
    public AudioClip? startingClip, endingClip;
    public AudioClip? shieldClip, lightningClip;
    public AudioClip? slowClip, slowContinuedClip, slowEnd;

    public IReadOnlyList<AudioClip> unarmedHitClips = Array.Empty<AudioClip>();
    public IReadOnlyList<AudioClip> clawHitClips = Array.Empty<AudioClip>();
    public IReadOnlyList<AudioClip> daggerHitClips = Array.Empty<AudioClip>();
    public IReadOnlyList<AudioClip> swordHitClips = Array.Empty<AudioClip>();
    public IReadOnlyList<AudioClip> axeHitClips = Array.Empty<AudioClip>();
    public IReadOnlyList<AudioClip> polearmHitClips = Array.Empty<AudioClip>();
    public IReadOnlyList<AudioClip> thugScreamClips = Array.Empty<AudioClip>();
    public IReadOnlyList<AudioClip> bruteScreamClips = Array.Empty<AudioClip>();
    public IReadOnlyList<AudioClip> blinkerScreamClips = Array.Empty<AudioClip>();
    public IReadOnlyList<AudioClip> swingClips = Array.Empty<AudioClip>();

    /// <summary>Index 0 to 2 outside fights, 2 to 8 in fights. Kept as the library's own list: music made in the
    /// background fills its slots later.</summary>
    public IReadOnlyList<AudioClip> soundtrackList = Array.Empty<AudioClip>();

    /// <summary>True when the manager exists in the running world.</summary>
    public static bool HasInstance =>
        instance != null && !instance.IsDestroyed;

    protected override void Awake()
    {
        if (HasInstance && instance != this)
        {
            GameObject.Destroy();
            return;
        }
        GameObject.DontDestroyOnLoad();
        instance = this;
        audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        hitSource = ChildSource("HitSource");
        swingSource = ChildSource("SwingSource");
        effect1Source = ChildSource("Effect1Source");
        effect2Source = ChildSource("Effect2Source");
        soundtrackSource = ChildSource("SoundtrackSource");
        LoadClips(SoundLibrary.Current);
        soundOn = PlayerPrefs.GetInt(SoundOnKey, 1) == 1;
        musicOn = PlayerPrefs.GetInt(MusicOnKey, 1) == 1;
        soundVolume = ReadVolume(SoundVolumeKey);
        musicVolume = ReadVolume(MusicVolumeKey);
        ApplySoundVolume();
        ApplyMusicVolume();
    }

    /// <summary>A stored volume percent as 0 to 1; a value out of range is clamped.</summary>
    public static float ReadVolume(string key) => Math.Clamp(PlayerPrefs.GetInt(key, 100), 0, 100) / 100f;

    public static void StoreVolume(string key, float volume) => PlayerPrefs.SetInt(key, (int)MathF.Round(Math.Clamp(volume, 0f, 1f) * 100));

    public void SetSoundVolume(float volume)
    {
        soundVolume = Math.Clamp(volume, 0f, 1f);
        StoreVolume(SoundVolumeKey, soundVolume);
        ApplySoundVolume();
    }

    public void SetMusicVolume(float volume)
    {
        musicVolume = Math.Clamp(volume, 0f, 1f);
        StoreVolume(MusicVolumeKey, musicVolume);
        ApplyMusicVolume();
    }

    private void ApplySoundVolume()
    {
        foreach (var source in new[] { audioSource, hitSource, swingSource, effect1Source, effect2Source })
            source.Volume = soundVolume;
    }

    private void ApplyMusicVolume() => soundtrackSource.Volume = musicOn ? MusicVolume * musicVolume : 0f;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    private AudioSource ChildSource(string name)
    {
        var child = GameObject.FindChild(name) ?? new GameObject(name, GameObject);
        return child.GetComponent<AudioSource>() ?? child.AddComponent<AudioSource>();
    }

    /// <summary>Takes every clip and group from <paramref name="library"/>.</summary>
    public void LoadClips(ISoundLibrary library)
    {
        AudioClip? One(string group) => library.GetGroup(group) is { Count: > 0 } clips ? clips[0] : null;
        buttonClip = One(SoundGroups.Button);
        scrollClip = One(SoundGroups.Scroll);
        startingClip = One(SoundGroups.Starting);
        endingClip = One(SoundGroups.Ending);
        shieldClip = One(SoundGroups.Shield);
        lightningClip = One(SoundGroups.Lightning);
        slowClip = One(SoundGroups.Slow);
        slowContinuedClip = One(SoundGroups.SlowContinued);
        slowEnd = One(SoundGroups.SlowEnd);
        unarmedHitClips = library.GetGroup(SoundGroups.UnarmedHit);
        clawHitClips = library.GetGroup(SoundGroups.ClawHit);
        daggerHitClips = library.GetGroup(SoundGroups.DaggerHit);
        swordHitClips = library.GetGroup(SoundGroups.SwordHit);
        axeHitClips = library.GetGroup(SoundGroups.AxeHit);
        polearmHitClips = library.GetGroup(SoundGroups.PolearmHit);
        thugScreamClips = library.GetGroup(SoundGroups.ThugScream);
        bruteScreamClips = library.GetGroup(SoundGroups.BruteScream);
        blinkerScreamClips = library.GetGroup(SoundGroups.BlinkerScream);
        swingClips = library.GetGroup(SoundGroups.Swing);
        soundtrackList = library.GetGroup(SoundGroups.Soundtrack);
    }

    protected override void Update()
    {
        // A duplicate lives until the end of its first frame without sources of its own.
        if (instance != this)
            return;
        if (soundOn)
        {
            hitSource.Pitch = Time.TimeScale;
            swingSource.Pitch = Time.TimeScale;
        }
        if (musicOn && !soundtrackSource.IsPlaying)
        {
            int index = NextSoundtrackIndex(fightSpeed());
            if (index < soundtrackList.Count)
            {
                soundtrackSource.Clip = soundtrackList[index];
                soundtrackSource.Play();
            }
        }
    }

    /// <summary>In a fight a uniform pick in [trunc(speed + 2), trunc(speed + 5)); elsewhere in [0, 3).</summary>
    public static int NextSoundtrackIndex(float? speed) =>
        speed is { } s ? PresentationRandom.Range((int)(s + 2f), (int)(s + 5f)) : PresentationRandom.Range(0, 3);

    public bool toggleSound()
    {
        soundOn = !soundOn;
        PlayerPrefs.SetInt(SoundOnKey, soundOn ? 1 : 0);
        return soundOn;
    }

    /// <summary>Off silences the current track at once but lets it run out; no new track starts until music is on.</summary>
    public bool toggleMusic()
    {
        musicOn = !musicOn;
        ApplyMusicVolume();
        PlayerPrefs.SetInt(MusicOnKey, musicOn ? 1 : 0);
        return musicOn;
    }

    private static AudioClip? Pick(IReadOnlyList<AudioClip> group) =>
        group.Count == 0 ? null : group[PresentationRandom.Range(0, group.Count)];

    private static void PlayOn(AudioSource source, AudioClip? clip)
    {
        if (clip == null)
            return;
        source.Clip = clip;
        source.Play();
    }

    public void PlaySwing()
    {
        if (soundOn)
            PlayOn(swingSource, Pick(swingClips));
    }

    /// <summary>For scene controls; the weapon type makes no difference.</summary>
    public void playSwingSound(int weaponType) => PlaySwing();

    public void playHitSound()
    {
        if (!soundOn)
            return;
        var weapon = equippedWeapon();
        PlayOn(hitSource, Pick(GetHitClips(weapon?.subCategory ?? -1, weapon?.id)));
    }

    /// <summary>The hit group of a weapon: by its type, with bare fists ("fist1") apart from the other fist weapons.</summary>
    public IReadOnlyList<AudioClip> GetHitClips(int subCategory, string? itemId) => subCategory switch
    {
        0 => itemId == "fist1" ? unarmedHitClips : clawHitClips,
        1 => daggerHitClips,
        2 => swordHitClips,
        3 => axeHitClips,
        4 => polearmHitClips,
        _ => unarmedHitClips,
    };

    public void playGotHitSound()
    {
        if (!soundOn)
            return;
        PlayOn(hitSource, Pick(unarmedHitClips));
        PlayOn(swingSource, Pick(thugScreamClips));
    }

    public void PlayThugScream(AudioSource source) => Scream(source, thugScreamClips);
    public void PlayBruteScream(AudioSource source) => Scream(source, bruteScreamClips);
    public void PlayBlinkerScream(AudioSource source) => Scream(source, blinkerScreamClips);

    private void Scream(AudioSource? source, IReadOnlyList<AudioClip> group)
    {
        if (!soundOn || source == null)
            return;
        source.Volume = soundVolume;
        PlayOn(source, Pick(group));
    }

    private void Effect(AudioClip? clip)
    {
        if (soundOn)
            effect1Source.PlayOneShot(clip);
    }

    public void playBlock() => Effect(shieldClip);
    public void playLightning() => Effect(lightningClip);
    public void playStarting() => Effect(startingClip);
    public void playEnding() => Effect(endingClip);

    public void startSlow()
    {
        isSlowOn = true;
        if (!soundOn)
            return;
        effect2Source.Clip = slowContinuedClip;
        effect2Source.Loop = true;
        effect2Source.Play();
        effect1Source.PlayOneShot(slowClip);
    }

    public void endSlow()
    {
        isSlowOn = false;
        // The loop stops even with sound off: it may have started before sound was switched off, and nothing else ends it.
        effect2Source.Loop = false;
        effect2Source.Stop();
        if (soundOn)
            effect1Source.PlayOneShot(slowEnd);
    }

    public void playButtonSound()
    {
        if (soundOn)
            audioSource.PlayOneShot(buttonClip);
    }

    public void playScrollSound()
    {
        if (soundOn)
            audioSource.PlayOneShot(scrollClip);
    }

    /// <summary>Replays whatever clip the swing source holds.</summary>
    public void playGruntSound()
    {
        if (soundOn && swingSource.Clip != null)
            swingSource.Play();
    }

    private static WorldStatics Statics => GameWorld.Running.Context.Registry.GetOrAdd<WorldStatics>();

    /// <summary>What this type keeps for one world.</summary>
    private sealed class WorldStatics
    {
        public Func<float?> fightSpeed = () => null;
        public Func<Item?> equippedWeapon = () => null;
    }
}
