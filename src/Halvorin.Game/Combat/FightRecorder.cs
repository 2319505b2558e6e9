using Halvorin.Engine;
using Halvorin.Game.Data;

namespace Halvorin.Game.Combat;

/// <summary>
/// Records the player's fight from the frame it begins: seeds the rules' generators, notes what the fight starts
/// from, then keeps each frame's real step, game time's factor where it changes, the touches the fight saw and (in
/// a duel) the frame each wave was spawned in. Finished with the score the mode counted; the recording then goes
/// with the score to the server, which fights it again.
/// </summary>
public sealed class FightRecorder : Component
{
    public static FightRecorder? instance
    {
        get => GameWorld.Current?.Get<FightRecorder>();
        set => GameWorld.Running.Set(value);
    }

    private const int StepBytesAtStart = 16 * 1024;

    private readonly FightRecording recording = new();
    private readonly int[] touches = new int[FightRecording.MaxTouchesPerFrame];
    private int startFrame;
    private float scale = 1;
    private bool finished;

    /// <summary>The recording ran past its bounds: it is kept no further, and the fight carries no proof.</summary>
    public bool Overflowed { get; private set; }

    /// <summary>The last finished recording of this world's fight, written; null before one finishes or when it overflowed.</summary>
    public static byte[]? LastRecording
    {
        get => GameWorld.Current?.Get<LastFight>()?.Bytes;
        private set => GameWorld.Running.Context.Registry.GetOrAdd<LastFight>().Bytes = value;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>
    /// The fight begins now (its first recorded frame is the next one): seeds the rules from <paramref name="seed"/>
    /// (one drawn from the world's generator when null) and notes the fighter, the waves' state and the profile.
    /// </summary>
    public static FightRecorder Begin(FightMode mode, int? seed = null, bool scoreStone = false, float multiplier = 0)
    {
        var world = GameWorld.Running;
        instance?.GameObject.Destroy();
        int s = seed ?? world.Context.Random.Next();
        GameRandom.InitState(s);
        var spawner = NpcManager.instance;
        if (spawner != null)
            spawner.waveRandom = new Random(WaveSeed(s));
        LastRecording = null;

        var recorder = new GameObject("FightRecorder").AddComponent<FightRecorder>();
        recorder.startFrame = world.Context.Clock.FrameCount;
        var r = recorder.recording;
        // Room for several minutes of a window's scattered steps before the store grows (a steady step takes none).
        r.Steps.EnsureCapacity(StepBytesAtStart);
        r.Mode = mode;
        r.Seed = s;
        r.StartGameTime = world.Context.Clock.GameTime;
        var categories = SetupManager.data?.itemCategories;
        if (categories is { Count: > 1 })
        {
            (r.WeaponId, r.WeaponLevel) = (categories[0].equippedItem?.id ?? "", categories[0].equippedItem?.level ?? 1);
            (r.HatId, r.HatLevel) = (categories[1].equippedItem?.id ?? "", categories[1].equippedItem?.level ?? 1);
        }
        r.Mastery = SetupManager.mastery;
        r.RangeMarkers = SetupManager.isRangeMarkersOn;
        r.Tutorial1Played = SetupManager.tutorial1Played;
        r.Tutorial2Played = SetupManager.tutorial2Played;
        r.Tutorial3Played = SetupManager.tutorial3Played;
        r.Tutorial2ReplayState = SetupManager.tutorial2ReplayState;
        r.Tutorial3ReplayState = SetupManager.tutorial3ReplayState;
        r.ScoreStone = scoreStone;
        r.Multiplier = multiplier;
        if (spawner != null)
        {
            r.Speed = spawner.speed;
            r.Variety = spawner.variety;
            r.NumberOfWaves = spawner.numberOfWaves;
            r.StartingWave = spawner.startingWave;
        }
        if (CharacterController.player is { } p)
        {
            r.FighterX = p.X;
            r.FighterSide = p.side;
            r.HatOn = p.hatOn;
            r.LightningProcTime = p.lightningProcTime;
            r.SlowTimeProcTime = p.slowTimeProcTime;
        }
        return recorder;
    }

    /// <summary>The waves' own generator: apart from the rules', so a duel's master that makes waves draws the same fight.</summary>
    public static int WaveSeed(int seed) => unchecked(seed * -1640531535 + 0x2545F491);

    /// <summary>Frame of the fight this world is in now (the first after the start is 1).</summary>
    private int Frame => GameObject.World.Context.Clock.FrameCount - startFrame;

    protected override void Update()
    {
        if (finished || Overflowed)
            return;
        // Steps already past the written size a recording may have can only end in no proof.
        if (recording.Steps.Count >= FightRecording.MaxFrames || recording.Steps.EncodedLength > FightRecording.MaxBytes)
        {
            Overflowed = true;
            Debug.Log($"Fight recording stopped at {recording.Steps.Count} frames: this fight carries no proof");
            return;
        }
        var clock = GameObject.World.Context.Clock;
        int frame = recording.Steps.Count + 1;
        recording.Steps.Add(clock.UnscaledDeltaTime);
        if (clock.AppliedScale != scale)
        {
            scale = clock.AppliedScale;
            recording.Scales.Add(new RecordedScale(frame, scale));
        }
    }

    /// <summary>
    /// The fight's input read these touches this frame (the input manager calls it while it is shown): they are what
    /// a replay hands the same input in the same frame.
    /// </summary>
    public void Saw(IReadOnlyList<Touch> frameTouches)
    {
        if (finished || Overflowed || frameTouches.Count == 0)
            return;
        int count = 0;
        bool began = false;
        for (int i = 0; i < frameTouches.Count && count < touches.Length; i++)
        {
            var t = frameTouches[i];
            touches[count++] = Classify(t);
            began |= t.Phase == TouchPhase.Began;
        }
        // Only a press that went down can move the fight; a finger held or lifted alone changes nothing.
        int frame = Frame;
        if (began && frame >= 1 && (recording.Taps.Count == 0 || recording.Taps[^1].Frame < frame))
            recording.Taps.Add(RecordedTaps.Pack(frame, touches.AsSpan(0, count)));
    }

    private static int Classify(Touch t)
    {
        if (t.Phase != TouchPhase.Began)
            return FightRecording.TouchOther;
        var input = InputManager.instance;
        double width = input?.width ?? Screen.Width, height = input?.height ?? Screen.Height;
        if (t.Position.X > width / 1.3 && t.Position.Y > height / 1.3)
            return FightRecording.TouchCorner;
        return t.Position.X > width * 0.5 ? FightRecording.TouchRight : FightRecording.TouchLeft;
    }

    /// <summary>A duel wave was spawned this frame.</summary>
    public void WaveSpawned(string wave, float speed)
    {
        if (finished || Overflowed)
            return;
        if (recording.Waves.Count >= FightRecording.MaxWaves)
        {
            Overflowed = true;
            return;
        }
        recording.Waves.Add(new RecordedWave(Math.Max(1, Frame), wave, speed));
    }

    /// <summary>
    /// The fight is over with <paramref name="score"/>: the recording, written, or null when it ran past its bounds.
    /// Frames after this one are not kept.
    /// </summary>
    public byte[]? Finish(int score)
    {
        if (finished)
            return LastRecording;
        finished = true;
        if (Overflowed)
            return null;
        recording.Score = score;
        // A duel that ends inside a frame's updates keeps the frames before it: what that frame saw did not count.
        int frames = recording.Steps.Count;
        recording.Taps.RemoveAll(t => t.Frame > frames);
        recording.Waves.RemoveAll(w => w.Frame > frames);
        var bytes = recording.Write();
        if (bytes.Length > FightRecording.MaxBytes)
        {
            Overflowed = true;
            Debug.Log($"Fight recording of {bytes.Length} bytes is over {FightRecording.MaxBytes}: this fight carries no proof");
            return null;
        }
        LastRecording = bytes;
        return bytes;
    }

    /// <summary>The recording taken so far, for a test or a tool (not a copy).</summary>
    public FightRecording Recording => recording;

    private sealed class LastFight
    {
        public byte[]? Bytes;
    }
}
