using System.Numerics;
using System.Text;
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.Combat;

/// <summary>
/// Generates and spawns the enemy waves into 20 slots per side, keeps the living enemies of each side in spawn
/// order (the first is the one the player strikes at), and raises speed and variety wave by wave.
/// </summary>
public sealed class NpcManager : Component
{
    public const int npcSlotCount = 20;
    public const int spawnDistance = 12;
    public const string Separator = " | ";
    public const int WaveStringLength = 2 * npcSlotCount + 3;
    public const string FirstTutorialWave = "00000000000000000010 | 10000000000000000000";

    public static NpcManager? instance
    {
        get => GameWorld.Current?.Get<NpcManager>();
        set => GameWorld.Running.Set(value);
    }

    public GameObject? anchor;
    public List<Npc>[] npcs = { new(), new() };
    public GameObject? tapLeft;
    public GameObject? tapRight;
    public bool isActive;
    public bool isSurvival;
    public float speed;
    public float variety = 1;
    public int numberOfWaves;

    /// <summary>The wave count a run starts from (the difficulty level): mastery gives a head start.</summary>
    public int startingWave;

    /// <summary>Waves this run has reached, counted from 1 whatever the head start: what the player reads.</summary>
    public int WaveOfRun => Math.Max(0, numberOfWaves - startingWave);

    /// <summary>Builds one enemy of a kind ('1' thug, '2' brute, '3' blinker) at a world position.</summary>
    public Func<char, Vector2, Npc?> enemyFactory = CreateFromTemplate;

    /// <summary>
    /// Draws the waves' contents when set (a fight that is recorded seeds it at its start): the duel's master makes
    /// waves the other side does not, and that must not move the numbers its own fight draws next.
    /// </summary>
    public Random? waveRandom;

    private int WaveDraw(int min, int max) => waveRandom != null ? GameRandom.Range(waveRandom, min, max) : GameRandom.Range(min, max);

    private float WaveDraw(float min, float max) => waveRandom != null ? GameRandom.Range(waveRandom, min, max) : GameRandom.Range(min, max);

    /// <summary>Parent of the spawned enemies (the scene root when null).</summary>
    public GameObject? enemyParent;

    protected override void Awake()
    {
        instance = this;
        // While the scene is still behind the loading cover.
        Presentation.FighterTemplates.PreloadEnemyData();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void Start()
    {
        numberOfWaves = 0;
        SetDifficulty(SetupManager.mastery);
        npcs = new[] { new List<Npc>(), new List<Npc>() };
        if (SetupManager.tutorial2ReplayState == 1)
        {
            SetupManager.tutorial2ReplayState = 0;
            SetupManager.tutorial2Played = false;
        }
        if (SetupManager.tutorial3ReplayState == 1)
        {
            SetupManager.tutorial3ReplayState = 0;
            SetupManager.tutorial3Played = false;
        }
    }

    public static bool AnyTutorialUnplayed =>
        !SetupManager.tutorial1Played || !SetupManager.tutorial2Played || !SetupManager.tutorial3Played;

    public void SetDifficulty(int level)
    {
        speed = 0;
        variety = 1;
        numberOfWaves = level;
        startingWave = level;
        if (level <= 0)
            return;
        float s = 0, v = 1;
        for (int i = 0; i < level; i++)
        {
            s += s < 1 ? 0.5f : s < 2 ? 0.25f : s < 3 ? 0.05f : 0.02f;
            if (s > 4)
                s = 4;
            speed = s;
            v += 0.1f;
        }
        variety = v;
    }

    /// <summary>A new random wave for the current variety; changes no field.</summary>
    public string CreateWaveString()
    {
        var left = CreateHalf(true);
        var right = CreateHalf(false);
        var text = new StringBuilder(WaveStringLength);
        for (int p = npcSlotCount - 1; p >= 0; p--)
            text.Append(left[p]);
        text.Append(Separator);
        for (int p = 0; p < npcSlotCount; p++)
            text.Append(right[p]);
        return text.ToString();
    }

    // Column visiting orders of the 16 free positions; the fixed ones are 0, 5, 10 and 15.
    private static readonly int[] LeftOrder = { 1, 6, 11, 16, 2, 7, 12, 17, 3, 8, 13, 18, 4, 9, 14, 19 };
    private static readonly int[] RightOrder = { 4, 9, 14, 19, 3, 8, 13, 18, 2, 7, 12, 17, 1, 6, 11, 16 };

    private char[] CreateHalf(bool isLeft)
    {
        int b = (int)variety;
        if (isLeft && b > 3)
            b = 3;
        float r = WaveDraw(b + 5f, (int)(b * 1.5f) + 7f);
        int n = (int)r - 5;
        var occupied = new bool[npcSlotCount];
        occupied[0] = occupied[5] = occupied[10] = occupied[15] = true;
        int c = 15;
        foreach (int position in isLeft ? LeftOrder : RightOrder)
        {
            // An empty or reversed range (more extras than places left, only on the right past variety 9) fills the place.
            if (n >= 1 && WaveDraw(0, c - n) == 0)
            {
                occupied[position] = true;
                n--;
            }
            c--;
        }
        var kinds = new char[npcSlotCount];
        float e = (variety + 0.9f) * (variety + 0.9f) + 3;
        if (e > 70)
            e = 70;
        for (int p = 0; p < npcSlotCount; p++)
        {
            if (!occupied[p])
            {
                kinds[p] = '0';
                continue;
            }
            char kind = '1';
            if (e >= 4)
            {
                int f = WaveDraw(0, 100);
                if (f < e)
                    kind = f % 2 == 0 ? '2' : '3';
            }
            kinds[p] = kind;
        }
        return kinds;
    }

    public void SpawnNewWave(string waveString)
    {
        numberOfWaves++;
        if (waveString.Length != WaveStringLength)
            return;
        for (int k = 0; k < npcSlotCount; k++)
        {
            SpawnNpc(-1, k, waveString[19 - k]);
            SpawnNpc(1, k, waveString[23 + k]);
        }
        variety += 0.1f;
        speed += speed < 1 ? 1f : speed < 2 ? 0.5f : speed < 3 ? 0.1f : 0.4f;
        if (speed > 4)
            speed = 4;
    }

    public void SpawnNpc(int side, int index, char type)
    {
        if (!Spawns(type))
            return;
        float anchorX = anchor != null ? Arena.ToArena(anchor.Transform.Position.X) : 0;
        float x = anchorX + spawnDistance * side + 2 * side * index + GameRandom.Range(0f, 0.7f);
        var npc = enemyFactory(type, new Vector2(Arena.ToWorld(x), Arena.GroundY));
        if (npc == null)
            return;
        if (enemyParent != null)
            npc.GameObject.SetParent(enemyParent);
        npc.Init(this, side, speed + 2.5f);
        npcs[side == -1 ? 0 : 1].Add(npc);
    }

    /// <summary>The enemy a wave string's letter stands for (only '1', '2' and '3' spawn one).</summary>
    public static EnemyKind KindOf(char type) => type switch { '2' => EnemyKind.Brute, '3' => EnemyKind.Blinker, _ => EnemyKind.Thug };

    /// <summary>Whether a wave string's letter spawns an enemy.</summary>
    public static bool Spawns(char type) => type is '1' or '2' or '3';

    /// <summary>The shipped enemy templates: thug, brute and blinker builds.</summary>
    public static Npc? CreateFromTemplate(char type, Vector2 position)
    {
        var kind = KindOf(type);
        var parts = FighterTemplates.CreateEnemy(kind, null, Arena.FighterScale);
        parts.Root.Transform.LocalPosition = position;
        FighterTemplates.Backlight(parts.Root, Npc.BodyOrder - 1);
        var npc = parts.Root.AddComponent<Npc>();
        npc.Bind(parts, kind);
        return npc;
    }

    public Npc? GetFrontNpc(int side)
    {
        var list = npcs[side == -1 ? 0 : 1];
        return list.Count > 0 ? list[0] : null;
    }

    public int GetNpcCount() => npcs[0].Count + npcs[1].Count;

    public void OnNpcDead(int side, Npc n) => npcs[side == -1 ? 0 : 1].Remove(n);

    public void StopAllNpcs()
    {
        foreach (var list in npcs)
        {
            foreach (var npc in list)
            {
                npc.Stop();
                npc.SetAnimationTimeScale(0);
            }
        }
    }

    public void ContinueAllNpcs()
    {
        foreach (var list in npcs)
        {
            foreach (var npc in list)
            {
                if (npc.state == Npc.States.Idle)
                    npc.state = Npc.States.Running;
                npc.SetAnimationTimeScale(1);
            }
        }
    }

    /// <summary>Lightning: every enemy dies, left side first. <paramref name="target"/> is not used.</summary>
    public void StructLightning(GameObject? target)
    {
        foreach (var list in npcs)
        {
            while (list.Count > 0)
            {
                var npc = list[0];
                npc.LightningStruct(false);
                // A struck enemy leaves its list itself; never loop on one that did not.
                list.Remove(npc);
            }
        }
    }

    public void Pause()
    {
        CancelInvoke(nameof(Continue));
        isActive = false;
    }

    public void Continue() => isActive = true;

    /// <summary>The progress stone is spent by the survival controller; it changes nothing in the waves.</summary>
    public void UseProgressStone()
    {
    }

    protected override void Update()
    {
        if (isSurvival && AnyTutorialUnplayed)
            SetupManager.isRangeMarkersOn = true;
        if (GetNpcCount() > 0 || !isActive)
            return;
        if (isSurvival && AnyTutorialUnplayed)
        {
            speed = 0;
            if (!SetupManager.tutorial1Played)
            {
                variety = 0;
                SpawnNewWave(FirstTutorialWave);
                return;
            }
            if (variety == 0)
                variety = 1;
            SpawnNpc(1, 0, SetupManager.tutorial2Played ? '3' : '2');
            return;
        }
        SpawnNewWave(CreateWaveString());
    }
}
