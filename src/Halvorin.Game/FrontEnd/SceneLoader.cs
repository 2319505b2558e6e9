using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.Monetization;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;
using Halvorin.Game.Progression;

namespace Halvorin.Game.FrontEnd;

/// <summary>
/// The persistent loading overlay every screen change goes through: covers the screen, replaces the scene, saves
/// the souls, waits half a second and uncovers. It counts real time, so it works while the game is held.
/// </summary>
public sealed class SceneLoader : Component
{
    public const float CoverRate = 2.5f;   // full cover in 0.4 s
    public const float UncoverRate = 5f;   // uncovered in 0.2 s
    public const float SettleSeconds = 0.5f;

    public static SceneLoader? instance
    {
        get => GameWorld.Current?.Get<SceneLoader>();
        set => GameWorld.Running.Set(value);
    }

    public bool fading;
    public bool loadCalled;
    public int sceneNo;
    public CanvasGroup? cg;
    public BackgroundPicker? bgPicker;
    public TextLabel? loadingText;
    public bool loadEnded;
    public PingPongEffect? pingPongEffect;

    /// <summary>Real time at which the new scene has settled behind the cover; negative when none is settling.</summary>
    private double settleUntil = -1;

    /// <summary>The overlay hides the screen: a new scene is still settling behind it.</summary>
    public static bool IsCovering => HasInstance && instance!.fading;

    /// <summary>The surviving loader of the running world, if any.</summary>
    public static bool HasInstance => instance != null && !instance.IsDestroyed;

    protected override void Awake()
    {
        var overlay = GameObject.Parent ?? GameObject;
        if (HasInstance && instance != this)
        {
            overlay.Destroy();
            return;
        }
        instance = this;
        overlay.DontDestroyOnLoad();
        cg ??= GetComponent<CanvasGroup>();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>The loader number of a scene: its build index minus one.</summary>
    public static int LoaderNumber(int buildIndex) => buildIndex - 1;

    public static int BuildIndexOf(int loaderNumber) => loaderNumber + 1;

    /// <summary>
    /// The one way to change screens: through the loading overlay when it is there, else straight away (a screen
    /// built on its own for a test or a tool).
    /// </summary>
    public static void ChangeTo(int buildIndex)
    {
        // The cross-promotion overlay belongs to the survival's game-over screen: leaving any screen hides it.
        if (QendraManager.HasLiveInstance)
            QendraManager.Hide();
        if (HasInstance)
            instance!.LoadScene(LoaderNumber(buildIndex));
        else
            ChangeStraightTo(buildIndex);
    }

    /// <summary>A change without the overlay: the start-up scene hands over to the main menu this way.</summary>
    public static void ChangeStraightTo(int buildIndex) => SceneManager.LoadScene(buildIndex);

    /// <summary>Starts a transition to loader number <paramref name="sceneNo"/> (build index - 1); returns at once.</summary>
    public void LoadScene(int sceneNo)
    {
        if (pingPongEffect != null)
        {
            pingPongEffect.Enabled = false;
            pingPongEffect.Transform.LocalScale = Vector2.One;
        }
        loadEnded = false;
        // A load requested while the last one settles must not be ended by that one's pending end.
        settleUntil = -1;
        if (loadingText != null)
            loadingText.Text = Translator.TranslateText("loading");
        SetupManager.doubledSoulAmount = 0;
        if (this.sceneNo is SceneIndex.Survival or SceneIndex.Duel)
            SetupManager.ChangeBackground();
        Time.TimeScale = 1;
        bgPicker?.Refresh();
        if (cg != null)
        {
            cg.BlocksRaycasts = true;
            cg.Interactable = true;
            cg.Alpha = 0;
        }
        this.sceneNo = BuildIndexOf(sceneNo);
        loadCalled = false;
        fading = true;
        ShowLoadingBanner();
    }

    protected override void Update()
    {
        if (cg == null)
            return;
        float dt = Time.UnscaledDeltaTime;
        if (bannerAfterLoad)
        {
            bannerAfterLoad = false;
            ShowLoadingBanner();
        }
        if (settleUntil >= 0 && Time.UnscaledTimeAsDouble >= settleUntil)
        {
            settleUntil = -1;
            LoadEnded();
        }
        if (fading)
        {
            if (cg.Alpha < 1)
            {
                cg.Alpha += CoverRate * dt;
            }
            else if (!loadCalled)
            {
                loadCalled = true;
                cg.Alpha = 1;
                SceneManager.LoadScene(sceneNo); // replaced at the end of this frame; the overlay survives it
                bannerAfterLoad = true;
                SaveSouls();
                // Real seconds: an ad shown by the new scene holds game time, and the cover must still lift.
                settleUntil = Time.UnscaledTimeAsDouble + SettleSeconds;
                // The text pulses while the new screen settles behind the cover.
                if (pingPongEffect != null)
                    pingPongEffect.Enabled = true;
            }
        }
        else if (cg.Alpha > 0)
        {
            cg.Alpha -= UncoverRate * dt;
        }
    }

    /// <summary>Set on the frame the scene is swapped: the loading banner comes back once the load has hidden it.</summary>
    private bool bannerAfterLoad;

    /// <summary>
    /// The ad host's loading banner over the cover, in the frame that marks it. Every scene load hides both; the
    /// cover shows them again for the rest of its time, and takes them away as it lifts.
    /// </summary>
    private static void ShowLoadingBanner()
    {
        AdsController.ShowNativeBanner(AdsController.LOADING_BANNER_POSITION, null);
        OrvelLoadingAds._instance?.ShowGameLoadingBanner();
    }

    private static void HideLoadingBanner()
    {
        AdsController.HideNativeBanner();
        OrvelLoadingAds._instance?.HideFrame();
    }

    /// <summary>Souls are written to the store whenever a scene is left.</summary>
    private static void SaveSouls() => EconomyManager.GetInstance().SaveSouls();

    public void LoadEnded()
    {
        loadEnded = true;
        Close();
    }

    public void Close()
    {
        if (!loadEnded)
            return;
        loadEnded = false;
        if (cg != null)
        {
            cg.BlocksRaycasts = false;
            cg.Interactable = false;
        }
        fading = false;
        loadCalled = false;
        bannerAfterLoad = false;
        HideLoadingBanner();
        // The pause menu may have opened behind the cover (an ad paused the new scene): it keeps time held.
        if (!TimeHold.IsHeld)
            Time.TimeScale = 1;
    }
}
