using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Combat;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Monetization;
using Halvorin.Game.Online;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;
using Halvorin.Game.Progression;

namespace Halvorin.Game.Modes;

/// <summary>
/// Runs one survival scene: the stone bar before the run, the start of the waves and the input, souls and score
/// for every kill, and at the fighter's death the saved souls, mastery, best scores, score achievement and the
/// game-over popup.
/// </summary>
public sealed class SurvivalManager : Component, ISurvivalRun, IDoubledSoulsRun
{
    public const int ProgressStone = 4;
    public const int ScoreStone = 1;
    public const int SoulStone = 0;
    public const float GameOverDelay = 2f;
    public const float NoStoneStartDelay = 1f;

    public static SurvivalManager? instance
    {
        get => GameWorld.Current?.Get<SurvivalManager>();
        set => GameWorld.Running.Set(value);
    }

    public int soulsGained { get; set; }
    public int soulsGainedVisual;
    public int score;
    public bool scoreStoneUsed;
    public bool soulStoneUsed;
    public bool isGameOver;
    public TextLabel? soulsGainedText;
    public TextLabel? scoreText;
    public TextLabel? waveText;
    public PopUp? hudPopUp;
    public PopUp? gameOverPopUp;
    public PopUp? buffBar;
    public PopUp? progressStonePop;
    public PopUp? scoreStonePop;
    public PopUp? soulStonePop;
    public GameObject?[] buffs = new GameObject?[3];
    public SettingsMenu? settingsPop;
    public GameObject? loadingObject;

    /// <summary>What the game-over popup explains: the killer's kind, mastery before and after, a new best.</summary>
    public Presentation.EnemyKind? causeOfDeath;
    public int masteryBefore;
    public bool newBest;

    /// <summary>Shows each kill's points where the enemy fell.</summary>
    public ScorePopups? scorePopups;

    private bool recordingStarted;

    /// <summary>This run's recording, written at game over (null before, or when it ran past its bounds).</summary>
    public byte[]? proof;

    private int shownScore = -1;
    private int shownWave = -1;
    private float barTime;

    /// <summary>Real time at the start of the scene: the ranking service checks a score against the run's length.</summary>
    private float runStartTime;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    private static PackItem? Stone(int index)
    {
        var stones = SetupManager.data?.packItems;
        return stones != null && index < stones.Count ? stones[index] : null;
    }

    private static bool Owns(int index) => (Stone(index)?.amount ?? 0) > 0;

    protected override void Start()
    {
        runStartTime = Time.UnscaledTime;
        if (NpcManager.instance != null)
            NpcManager.instance.isSurvival = true;
        bool anyStone = Owns(ProgressStone) || Owns(ScoreStone) || Owns(SoulStone);
        // With stones to choose from, the bar waits for a pick or a skip (no clock runs it away); without, the run
        // starts a second after the loading cover has lifted.
        barTime = anyStone ? 0 : NoStoneStartDelay;
        InputManager.instance?.GameObject.SetActive(false);
        scoreStoneUsed = soulStoneUsed = false;
        hudPopUp?.Open();
        if (soulsGainedText != null)
            soulsGainedText.Text = "0";
        if (scoreText != null)
            scoreText.Text = "0";
        var bus = ObserverCenter.GetInstance();
        bus.AddObserver(BusMessages.OnEnemyKilled, nameof(OnEnemyKilledReceived), GameObject);
        bus.AddObserver(BusMessages.OnPlayerKilled, nameof(OnPlayerKilledReceived), GameObject);
        if (anyStone)
        {
            BarOpenedAt = Time.UnscaledTime;
            buffBar?.Open();
            buffs[0]?.SetActive(Owns(ProgressStone));
            buffs[1]?.SetActive(Owns(ScoreStone));
            buffs[2]?.SetActive(Owns(SoulStone));
        }
    }

    /// <summary>Real time the stone bar was offered at (for a scripted player's pause before it answers).</summary>
    public float BarOpenedAt { get; private set; }

    /// <summary>The bar's skip: no stone this run.</summary>
    public void SkipStones() => CloseBuffBar();

    public void CloseBuffBar()
    {
        Invoke(nameof(InputOn), 0.05f);
        CharacterController.player?.ResetProcTimes();
        if (buffBar != null && buffBar.isOpen)
            buffBar.Close();
    }

    public void InputOn()
    {
        // The fight begins here: from now on what the player does is recorded, for the server to fight it again.
        if (!recordingStarted)
        {
            recordingStarted = true;
            FightRecorder.Begin(FightMode.Survival, scoreStone: scoreStoneUsed);
        }
        NpcManager.instance?.Continue();
        InputManager.instance?.GameObject.SetActive(true);
    }

    /// <summary>The stone buttons: 0 progress, 1 score, anything else soul. One stone per run: the bar closes.</summary>
    public void StoneUsed(int no)
    {
        if (no == 0)
        {
            Stone(ProgressStone)?.Use(1);
            NpcManager.instance?.UseProgressStone();
            ShowProgressStone();
        }
        else if (no == 1)
        {
            Stone(ScoreStone)?.Use(1);
            scoreStoneUsed = true;
            ShowScoreStone();
        }
        else
        {
            Stone(SoulStone)?.Use(1);
            soulStoneUsed = true;
            ShowSoulStone();
        }
        // The bar waits for this choice: the run starts with it.
        CloseBuffBar();
    }

    public void ShowProgressStone() => Notice(progressStonePop, nameof(HideProgressStone));
    public void ShowScoreStone() => Notice(scoreStonePop, nameof(HideScoreStone));
    public void ShowSoulStone() => Notice(soulStonePop, nameof(HideSoulStone));
    public void HideProgressStone() => progressStonePop?.Close();
    public void HideScoreStone() => scoreStonePop?.Close();
    public void HideSoulStone() => soulStonePop?.Close();

    private void Notice(PopUp? popup, string hide)
    {
        popup?.Open();
        Invoke(hide, 2f);
    }

    /// <summary>Souls credited for one kill before the wallet doubles them.</summary>
    public static int SoulAmount(int weaponSoulStat, int killSoul, bool soulStone, int numberOfWaves)
    {
        int m = weaponSoulStat * killSoul * (soulStone ? 2 : 1);
        return (int)(m * (Math.Min(numberOfWaves / 200f, 0.5f) + 1));
    }

    public static int ScoreAmount(float killScore, bool scoreStone) => (int)(killScore * (scoreStone ? 10 : 8));

    public void OnEnemyKilledReceived(object? data)
    {
        if (data is not EnemyKillInfo info)
            return;
        var categories = SetupManager.data?.itemCategories;
        int w = categories is { Count: > 0 } && categories[0].equippedItem is { } weapon ? weapon.GetStat(1) : 0;
        int amount = SoulAmount(w, info.soul, soulStoneUsed, NpcManager.instance?.numberOfWaves ?? 0);
        soulsGained += EconomyManager.GetInstance().GainSoul(amount);
        int points = ScoreAmount(info.score, scoreStoneUsed);
        score += points;
        if (info.position is { } fell)
            scorePopups?.Show(points, fell);
    }

    public void OnPlayerKilledReceived(object? data) => GameOver();

    protected override void Update()
    {
        if (barTime > 0 && !SceneLoader.IsCovering)
        {
            Invoke(nameof(CloseBuffBar), barTime);
            barTime = 0;
        }
        // Escape toggles the pause menu (its corner tap lands on the menu's dimmer once it is open).
        // The pad's Back only closes it; a key being rebound takes Escape for itself.
        bool escape = Input.GetKeyDown(Key.Escape);
        if ((escape || Input.GetKeyDown(Key.Back)) && !isGameOver && settingsPop is { Enabled: true } && !GameInputMap.IsCapturing)
        {
            if (settingsPop.isOpen)
                settingsPop.Close();
            else if (escape)
                OpenSettings();
        }
        if (Input.TouchCount > 0 && !isGameOver)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began && touch.Position.X > Screen.Width / 1.3 &&
                touch.Position.Y > Screen.Height / 1.3 && settingsPop != null && settingsPop.Enabled)
                OpenSettings();
        }
        if (soulsGainedVisual != soulsGained)
        {
            float f = Math.Min(1, 3 * Time.DeltaTime);
            soulsGainedVisual = (int)MathF.Ceiling(soulsGainedVisual + (soulsGained - soulsGainedVisual) * f);
            if (soulsGainedVisual > soulsGained)
                soulsGainedVisual = soulsGained;
            if (soulsGainedText != null)
                soulsGainedText.Text = ToolManager.SetNumberFormat(soulsGainedVisual);
        }
        // The score follows on its own: a weapon that earns no souls still shows its points.
        if (shownScore != score && scoreText != null)
        {
            shownScore = score;
            scoreText.Text = ToolManager.SetNumberFormat(score);
        }
        // Before the first wave (a tutorial lesson replayed at the start) the run is still on its first wave.
        int wave = Math.Max(1, NpcManager.instance?.WaveOfRun ?? 0);
        if (shownWave != wave && waveText != null)
        {
            shownWave = wave;
            waveText.Text = Translator.TranslateText("wave") + " " + wave;
        }
    }

    /// <summary>The pause menu (corner, button or application pause); not once the fighter is dead.</summary>
    public void OpenSettings()
    {
        if (isGameOver || settingsPop == null || !settingsPop.Enabled || settingsPop.isOpen)
            return;
        settingsPop.Open();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (CharacterController.player is { } p && p.state != CharacterController.States.Dead)
            OpenSettings();
    }

    // The run's souls are credited as they come but stored only at game over: closing the game mid-run keeps them.
    protected override void OnApplicationQuit()
    {
        if (!isGameOver)
            EconomyManager.GetInstance().SaveSouls();
    }

    public void GameOver()
    {
        if (isGameOver)
            return;
        isGameOver = true;
        if (settingsPop != null)
            settingsPop.Enabled = false;
        if (NpcManager.instance != null)
            NpcManager.instance.speed = 0;
        EconomyManager.GetInstance().SaveSouls();
        Invoke(nameof(GameOverScreen), GameOverDelay);
        causeOfDeath = CharacterController.player?.killedBy;
        masteryBefore = SetupManager.mastery;
        newBest = score > 0 && score > FrontEnd.BestScoreText.BestScore;
        SetupManager.UpdateMastery(NpcManager.instance?.numberOfWaves ?? 0);
        SetupManager.lastScore = score;
        proof = FightRecorder.instance?.Finish(score);
        float runSeconds = Time.UnscaledTime - runStartTime;
        if (!string.IsNullOrEmpty(SetupManager.socialId))
        {
            HttpManager.GetInstance().SendNewScore(score, runSeconds, proof);
            if (score > SetupManager.dailyHighScore)
                SetupManager.dailyHighScore = score;
        }
        else if (score > SetupManager.tempHighScore)
        {
            SetupManager.tempHighScore = score;
            HttpManager.GetInstance().tempHighScoreSeconds = runSeconds;
            HttpManager.GetInstance().tempHighScoreProof = proof;
        }
    }

    public void GameOverScreen()
    {
        AdManager.Gameover();
        LogEventController.LogEventPlayGame();
        CheckScoreAchievements();
        hudPopUp?.Close();
        gameOverPopUp?.Open();
    }

    /// <summary>The game-over video paid the run's souls again: the run's total grows by them, so it reads as doubled.</summary>
    public void AddDoubledSouls(int amount) => soulsGained = Saturating.Add(soulsGained, amount);

    public void CheckScoreAchievements() => AchievementRules.CheckScoreAchievements(score);

    public void BackToMainMenu() => SceneLoader.ChangeTo(SceneIndex.MainMenu);
    public void ItemsClicked() => SceneLoader.ChangeTo(SceneIndex.Items);
    public void SurvivalClicked() => SceneLoader.ChangeTo(SceneIndex.Survival);
    public void PacksClicked() => SceneLoader.ChangeTo(SceneIndex.Packs);

    /// <summary>The rankings sign-in flow; it does not hide the game-over overlay.</summary>
    public void RankingsClicked() => RankingsSignIn.Run(loadingObject?.GetComponent<LoadingObject>());
}
