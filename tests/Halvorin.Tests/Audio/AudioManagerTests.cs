/*
 * Drives AudioManager against a recording backend and a fake sound library, and checks what gets
 * played, at which volume and pitch, and which settings are stored. xUnit makes a new instance of
 * the class for each test, so each starts with a fresh world, backend and library. A test creates
 * the manager, steps the world where something must happen over time, and reads either the sources
 * or the list of played clips. The fight's speed and the equipped weapon reach the manager through
 * static delegates, which the tests replace.
 */
using Halvorin.Engine;
using Halvorin.Engine.Audio;
using Halvorin.Engine.Platform;
using Halvorin.Game.Data;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;

namespace Halvorin.Tests.Audio;

public sealed class AudioManagerTests
{
    private const float Frame = 1 / 60f;
    private readonly RecordingBackend backend = new();
    private readonly GameWorld world;

    public AudioManagerTests()
    {
        world = new GameWorld(new GameContext(seed: 7) { Audio = backend });
        // Set after the world exists and before any test creates a manager, so the manager finds
        // the fake clips.
        SoundLibrary.Current = new FakeSoundLibrary();
    }

    private static AudioManager Create() => new GameObject("AudioManager").AddComponent<AudioManager>();

    [Fact]
    public void FirstStartHasSoundAndMusicOnAndTogglesAreStoredAndReadBack()
    {
        var audio = Create();
        Assert.True(audio.soundOn);
        Assert.True(audio.musicOn);
        Assert.Equal(0.2f, audio.soundtrackSource.Volume);

        Assert.False(audio.toggleSound());
        Assert.False(audio.toggleMusic());
        // The default of -1 tells a stored 0 from a setting that was not stored at all.
        Assert.Equal(0, PlayerPrefs.GetInt("soundOn", -1));
        Assert.Equal(0, PlayerPrefs.GetInt("musicOn", -1));
        // Turning music off brings the volume to 0; it does not stop the source.
        Assert.Equal(0f, audio.soundtrackSource.Volume);

        audio.GameObject.Destroy();
        // The old manager must be gone before the next is made, because a manager created beside a
        // living one removes itself.
        world.Step(Frame);
        var again = Create();
        Assert.False(again.soundOn);
        Assert.False(again.musicOn);
        Assert.True(again.toggleMusic());
        Assert.Equal(1, PlayerPrefs.GetInt("musicOn", -1));
        Assert.Equal(0.2f, again.soundtrackSource.Volume);
    }

    /// <summary>
    /// The soundtrack plays at 0.2 of the music volume: 0.25 gives 0.05. A volume of 1.7 is held at
    /// 1 and stored as 100. With music off the source is silent, but the chosen 50 percent is still
    /// stored.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true, 25, 0.05f)]
    [InlineData(0.5f, false, 50, 0f)]
    [InlineData(1.7f, true, 100, 0.2f)]
    public void VolumesScaleTheSourcesAreStoredInPercentAndReadBack(float volume, bool musicOn, int stored, float soundtrack)
    {
        var audio = Create();
        if (!musicOn)
            audio.toggleMusic();
        audio.SetSoundVolume(volume);
        audio.SetMusicVolume(volume);
        Assert.Equal(stored, PlayerPrefs.GetInt("soundVolume", -1));
        Assert.Equal(stored, PlayerPrefs.GetInt("musicVolume", -1));
        Assert.Equal(soundtrack, audio.soundtrackSource.Volume, 4);
        Assert.Equal(stored / 100f, audio.hitSource.Volume, 4);
        var enemy = new GameObject("Enemy").AddComponent<AudioSource>();
        // The enemy's source is not the manager's own, so it gets the sound volume when a scream
        // is played on it.
        audio.PlayThugScream(enemy);
        Assert.Equal(stored / 100f, enemy.Volume, 4);

        audio.GameObject.Destroy();
        world.Step(Frame);
        var again = Create();
        Assert.Equal(stored / 100f, again.soundVolume, 4);
        Assert.Equal(soundtrack, again.soundtrackSource.Volume, 4);
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndTheFirstSurvivesSceneLoads()
    {
        var first = Create();
        var second = Create();
        world.Step(Frame);
        Assert.Same(first, AudioManager.instance);
        // The later manager's object is destroyed by the end of the step, while the static
        // instance still points to the first.
        Assert.False(second.GameObject.IsAlive);
        Assert.True(first.GameObject.SurvivesSceneLoads);
    }

    /// <summary>
    /// Each range holds three tracks and shares one with the next, so 2, 4 and 6 can come up at two
    /// speeds. A null speed means that there is no fight.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { 0, 1, 2 })]
    [InlineData(0f, new[] { 2, 3, 4 })]
    [InlineData(2.5f, new[] { 4, 5, 6 })]
    [InlineData(4f, new[] { 6, 7, 8 })]
    public void TheNextTrackComesFromTheRangeTheFightSpeedGives(float? speed, int[] expected)
    {
        var seen = new HashSet<int>();
        // 300 draws are enough for all three tracks of a range to turn up, so the set shows both
        // that none is left out and that none comes from outside.
        for (int i = 0; i < 300; i++)
            seen.Add(AudioManager.NextSoundtrackIndex(speed));
        Assert.Equal(expected, seen.OrderBy(x => x));
    }

    [Fact]
    public void MusicRotatesWhenATrackEndsAndMusicOffLetsTheTrackRunOutWithoutANewOne()
    {
        float speed = 4f;
        // Set before the first step, since that is when the first track is picked.
        AudioManager.fightSpeed = () => speed;
        var audio = Create();
        world.Step(Frame);
        var first = audio.soundtrackSource.Clip!;
        Assert.Contains(first.Name, new[] { "soundtrack6", "soundtrack7", "soundtrack8" });
        Assert.True(audio.soundtrackSource.IsPlaying);

        // A track is never interrupted: the fight's speed only counts for the next pick.
        AudioManager.fightSpeed = () => null;
        // Runs 0.8 of a track, then 0.4 more below, so the end is passed between the two checks
        // and the new speed counts only in the second.
        for (float t = 0; t < FakeSoundLibrary.TrackSeconds * 0.8f; t += Frame)
            world.Step(Frame);
        Assert.Same(first, audio.soundtrackSource.Clip);
        for (float t = 0; t < FakeSoundLibrary.TrackSeconds * 0.4f; t += Frame)
            world.Step(Frame);
        Assert.Contains(audio.soundtrackSource.Clip!.Name, new[] { "soundtrack0", "soundtrack1", "soundtrack2" });

        audio.toggleMusic();
        // Taken once music is off. The current track plays on to its end, and three track lengths
        // later the count must be the same.
        int started = backend.Played.Count;
        Assert.True(audio.soundtrackSource.IsPlaying);
        for (float t = 0; t < FakeSoundLibrary.TrackSeconds * 3; t += Frame)
            world.Step(Frame);
        Assert.False(audio.soundtrackSource.IsPlaying);
        Assert.Equal(started, backend.Played.Count);

        audio.toggleMusic();
        // One step is enough for the manager to see that music is on with nothing playing, and to
        // start a track.
        world.Step(Frame);
        Assert.True(audio.soundtrackSource.IsPlaying);
    }

    /// <summary>
    /// Pairs a method name with the groups it plays, in order; startSlow, for one, begins the
    /// continued sound before the opening one.
    /// </summary>
    public static TheoryData<string, string[]> Calls => new()
    {
        { "PlaySwing", new[] { "swing" } },
        { "playGotHitSound", new[] { "unarmedHit", "thugScream" } },
        { "playBlock", new[] { "shield" } },
        { "playLightning", new[] { "lightning" } },
        { "startSlow", new[] { "slowContinued", "slow" } },
        { "endSlow", new[] { "slowEnd" } },
        { "playStarting", new[] { "starting" } },
        { "playEnding", new[] { "ending" } },
        { "playButtonSound", new[] { "button" } },
        { "playScrollSound", new[] { "scroll" } },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void EachCallPlaysItsGroup(string call, string[] groups)
    {
        var audio = Create();
        MusicOff(audio);
        // Drops what was recorded during setup, so the list holds only what the call itself plays.
        backend.Played.Clear();
        // The method is looked up by name, so renaming it compiles but makes this return false.
        Assert.True(MethodInvoker.TryInvoke(audio, call, null));
        Assert.Equal(groups, backend.Groups());
    }

    /// <summary>
    /// The sub category chooses the group, except that within 0 the id separates fist3, which
    /// claws, from fist1. An unknown sub category such as 9 falls back to the unarmed sound.
    /// </summary>
    [Theory]
    [InlineData(0, "fist1", "unarmedHit")]
    [InlineData(0, "fist3", "clawHit")]
    [InlineData(1, "dagger1", "daggerHit")]
    [InlineData(2, "sword1", "swordHit")]
    [InlineData(3, "axe1", "axeHit")]
    [InlineData(4, "spear1", "polearmHit")]
    [InlineData(9, "odd", "unarmedHit")]
    public void AHitSoundsLikeTheEquippedWeapon(int subCategory, string id, string group)
    {
        AudioManager.equippedWeapon = () => new Item { subCategory = subCategory, id = id };
        var audio = Create();
        MusicOff(audio);
        backend.Played.Clear();
        audio.playHitSound();
        Assert.Equal(new[] { group }, backend.Groups());
    }

    [Fact]
    public void EnemyScreamsPlayOnTheEnemysOwnSource()
    {
        var audio = Create();
        var enemy = new GameObject("Npc").AddComponent<AudioSource>();
        audio.PlayBruteScream(enemy);
        // Only the start of the name is compared, because the group may have several clips.
        Assert.StartsWith("bruteScream", enemy.Clip!.Name);
        Assert.True(enemy.IsPlaying);
    }

    [Fact]
    public void WithSoundOffNoCombatSoundPlaysAndPitchStaysButMusicGoesOn()
    {
        var audio = Create();
        audio.toggleSound();
        Time.TimeScale = 0.7f;
        world.Step(Frame);
        Assert.True(audio.soundtrackSource.IsPlaying);
        // The soundtrack has started by now; clearing it leaves the list for combat sounds alone.
        backend.Played.Clear();

        audio.PlaySwing();
        audio.playHitSound();
        audio.playBlock();
        audio.startSlow();
        // The slow state is kept even in silence, so the flag stays right if sound is switched on
        // midway.
        Assert.True(audio.isSlowOn);
        audio.endSlow();
        Assert.False(audio.isSlowOn);
        audio.playButtonSound();
        world.Step(Frame);
        Assert.Empty(backend.Played);
        // The time scale is 0.7, but pitch follows it only while sound is on; the same step with
        // sound on gives 0.7 below.
        Assert.Equal(1f, audio.hitSource.Pitch);

        audio.toggleSound();
        world.Step(Frame);
        Assert.Equal(0.7f, audio.hitSource.Pitch);
        Assert.Equal(0.7f, audio.swingSource.Pitch);
    }

    [Fact]
    public void SlowTimeLoopsUntilItEndsEvenIfSoundWasSwitchedOffMeanwhile()
    {
        var audio = Create();
        MusicOff(audio);
        audio.startSlow();
        Assert.True(audio.effect2Source.Loop);
        // One second of steps shows that the loop keeps going by itself.
        for (int i = 0; i < 60; i++)
            world.Step(Frame);
        Assert.True(audio.effect2Source.IsPlaying);
        audio.toggleSound();
        // Ending must stop the source even with sound off, otherwise the loop would have nothing
        // left to end it.
        audio.endSlow();
        Assert.False(audio.effect2Source.IsPlaying);
        Assert.False(audio.effect2Source.Loop);
    }

    [Fact]
    public void GruntReplaysTheSwingSourcesClip()
    {
        var audio = Create();
        MusicOff(audio);
        audio.playGotHitSound();
        // Being hit plays the blow first and the scream second, so the last entry is the scream,
        // the clip that the grunt must repeat.
        string scream = backend.Played[^1].Clip;
        backend.Played.Clear();
        audio.playGruntSound();
        Assert.Equal(new[] { (scream, false) }, backend.Played);
    }

    private void MusicOff(AudioManager audio)
    {
        // toggleMusic flips the setting, so calling it without this check would switch music on
        // when it was already off.
        if (audio.musicOn)
            audio.toggleMusic();
    }
}
