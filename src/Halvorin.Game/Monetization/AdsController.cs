/*
 * Rations interstitials and routes ad requests to the bridge. LateUpdate runs a countdown that
 * opens a gate; ShowInterstitial goes through only while the gate is open and nobody holds ads
 * back, and closes it again. Awake claims the world's slot and sets TEST, OnEnable hooks scene
 * loads and popup requests, and Start reads the remote settings and sets the first wait. Settings,
 * gate and holds live in one object per world, so the static methods and the component work on the
 * same values.
 */
using System.Globalization;
using Halvorin.Engine;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.Monetization;

/// <summary>
/// The one way the game asks for ads: paces interstitials with a countdown from the remote settings, and hands every
/// request to the ad bridge. In development builds (TEST) the bridge is never called and every ad "succeeds" at once.
/// </summary>
public sealed class AdsController : Component
{
    public const string ApplicationId = "com.quorvane.halvorin2";
    public const string StorePage = "market://details?id=" + ApplicationId;
    public const float FirstInterstitialDelay = 15f;

    /// <summary>Remote setting: seconds before the first interstitial of a profile's first session (our value ships in the settings).</summary>
    public const string FirstSessionDelayKey = "FIRST_SESSION_INTERS";

    public static AdsController? Instance
    {
        get => GameWorld.Current?.Get<AdsController>();
        set => GameWorld.Running.Set(value);
    }

    /// <summary>
    /// Each of these properties returns a reference into the running world's state, so an
    /// assignment or a -= through it changes the stored field itself.
    /// </summary>
    public static ref bool TEST => ref Statics.TEST;
    public static ref int _heightBanner => ref Statics._heightBanner;
    public static ref bool isCanShowTransfer => ref Statics.isCanShowTransfer;
    public static ref float _timeShowTransfer => ref Statics._timeShowTransfer;
    public static ref int TIME_SHOW_TRANSFER => ref Statics.TIME_SHOW_TRANSFER;
    public static ref bool REMOTE_ENABLE_BANNER => ref Statics.REMOTE_ENABLE_BANNER;
    public static ref bool REMOTE_ENABLE_RATE => ref Statics.REMOTE_ENABLE_RATE;
    public static ref int LOADING_BANNER_POSITION => ref Statics.LOADING_BANNER_POSITION;

    /// <summary>
    /// The world whose SceneLoaded is hooked; null means not subscribed. It keeps OnEnable from
    /// adding the handlers twice, and lets Unsubscribe run from both OnDisable and OnDestroy.
    /// </summary>
    private GameWorld? subscribedWorld;

    private static bool HasLiveInstance =>
        Instance != null && !Instance.IsDestroyed;

    protected override void Awake()
    {
        // A second controller removes itself before it touches shared state. A destroyed one still
        // in the slot does not count, so a newcomer can take its place.
        if (HasLiveInstance && Instance != this)
        {
            GameObject.Destroy();
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad();
        // The flag is false until this runs, so a request made earlier would go to the bridge even
        // in a development build.
        TEST = Application.IsDevelopmentBuild;
        MainThreadDispatcher.Attach(GameObject.World);
    }

    protected override void OnEnable()
    {
        // A duplicate turned away in Awake does not hold the slot and must not subscribe, or one
        // popup request would be handled twice.
        if (Instance != this || subscribedWorld != null)
            return;
        subscribedWorld = GameObject.World;
        subscribedWorld.Scenes.SceneLoaded += OnSceneLoaded;
        PopUp.InterstitialRequested += ShowInterstitial;
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy()
    {
        // Unsubscribe comes before the slot is cleared, because it removes the popup handler only
        // while this component is still the instance.
        Unsubscribe();
        if (Instance == this)
            Instance = null;
    }

    private void Unsubscribe()
    {
        if (subscribedWorld == null)
            return;
        subscribedWorld.Scenes.SceneLoaded -= OnSceneLoaded;
        // The handler is static and so the same for every controller; one that has lost the slot
        // leaves it alone, since it could be removing its successor's subscription.
        if (Instance == this)
            PopUp.InterstitialRequested -= ShowInterstitial;
        subscribedWorld = null;
    }

    /// <summary>
    /// OrvelLoadingAds also hides the banner on a load, so the host may be asked twice; this call
    /// covers scenes without that frame.
    /// </summary>
    private void OnSceneLoaded(int buildIndex) => HideNativeBanner();

    /// <summary>
    /// AdManager's Awake must have run before this, as firstLaunch decides the first wait. With
    /// FIRST_SESSION_INTERS at 60 a first launch waits 60 seconds, at 5 it still waits 15, and a
    /// later launch waits 15 whatever the setting says.
    /// </summary>
    protected override void Start()
    {
        // The cross-promotion overlay starts with the ads, at boot (it shows nothing until a popup asks).
        QendraManager.Start();
        var settings = RemoteSettingsService.Current;
        // The values already held go in as fallbacks, so a setting that is absent keeps its
        // default from WorldStatics.
        TIME_SHOW_TRANSFER = settings.GetInt("TIME_SHOW_INTERS", TIME_SHOW_TRANSFER);
        REMOTE_ENABLE_BANNER = settings.GetBool("ENABLE_BANNER", REMOTE_ENABLE_BANNER);
        REMOTE_ENABLE_RATE = settings.GetBool("ENABLE_RATE", REMOTE_ENABLE_RATE);
        LOADING_BANNER_POSITION = settings.GetInt("LOADING_BANNER_POSITION", LOADING_BANNER_POSITION);
        // A new player's first session may be kept free of interstitials for longer than the usual first wait.
        _timeShowTransfer = AdManager.firstLaunch
            ? Math.Max(FirstInterstitialDelay, settings.GetInt(FirstSessionDelayKey, (int)FirstInterstitialDelay))
            : FirstInterstitialDelay;
    }

    /// <summary>After every update of the frame; scaled time, so the countdown waits while the game is held.</summary>
    protected override void LateUpdate()
    {
        // An open gate stops the clock: it stays open until a request uses it, and the next wait
        // begins only then.
        if (isCanShowTransfer)
            return;
        _timeShowTransfer -= Time.DeltaTime;
        if (_timeShowTransfer < 0)
        {
            // The next wait is loaded now but does not run until the gate closes. With the
            // defaults the gate opens after about 15 seconds; a request at 40 closes it, and it
            // opens again at about 160.
            _timeShowTransfer = TIME_SHOW_TRANSFER;
            isCanShowTransfer = true;
        }
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static void ShowInterstitial()
    {
        // LateUpdate takes no notice of holds, so the wait runs on during one and the gate may
        // already be open when it is released.
        if (InterstitialsHeld)
        {
            Debug.Log("Ads: interstitial held by " + string.Join(", ", Statics.interstitialHolds));
            return;
        }
        if (!isCanShowTransfer)
        {
            Debug.Log("not enough time " + Number(_timeShowTransfer));
            return;
        }
        // The gate closes on the request, not on an ad being seen, so test builds keep the same
        // pacing.
        isCanShowTransfer = false;
        Debug.Log("Ads: Call interstitial!");
        if (TEST)
        {
            Debug.Log("Ads: [Inter show] TEST not use");
            return;
        }
        Debug.Log("Ads: [Inter show] Tavrin ");
        AdsTavrin.GetInstance().ShowInterstitial(null);
    }

    /// <summary>
    /// Answers for the host alone: neither the countdown nor a hold is looked at, so true does not
    /// promise that ShowInterstitial will go through.
    /// </summary>
    public static bool isHadInterstitial()
    {
        if (TEST)
        {
            Debug.Log("Ads: [Inter ready] TEST not use");
            return true;
        }
        bool ready = AdsTavrin.GetInstance().isHadInter();
        Debug.Log("Ads: [Inter ready] Tavrin " + ready);
        return ready;
    }

    public static bool isHadRewarded()
    {
        if (TEST)
        {
            Debug.Log("Ads: [Reward ready] TEST not use");
            return true;
        }
        bool ready = AdsTavrin.GetInstance().isHadVideo();
        Debug.Log("Ads: [Reward ready] Tavrin " + ready);
        return ready;
    }

    /// <summary>
    /// Neither the countdown nor holds apply to this video. In test builds both callbacks run
    /// before the method returns, reward first: AdManager's close callback zeroes the amount its
    /// reward callback pays, so the other order would pay nothing.
    /// </summary>
    public static void ShowRewardedVideo(Action? reward, Action? close)
    {
        if (TEST)
        {
            Debug.Log("Ads: [Reward show] TEST not use");
            reward?.Invoke();
            close?.Invoke();
            return;
        }
        Debug.Log("Ads: [Reward show] Tavrin ");
        AdsTavrin.GetInstance().ShowRewardedVideo(reward, close);
    }

    public static void ShowBanner(int position)
    {
        // Only showing obeys the remote switch; HideBanner ignores it, so a banner already up can
        // still be taken down.
        if (!REMOTE_ENABLE_BANNER)
            return;
        if (TEST)
        {
            Debug.Log("Ads: [Banner show] TEST not use");
            return;
        }
        Debug.Log("Ads: [Banner show] Tavrin " + (position != 0 ? "top" : "bottom"));
        var bridge = AdsTavrin.GetInstance();
        // The height is asked for only when the host calls back, so _heightBanner keeps its old
        // value until then.
        bridge.showBanner2(position, () => _heightBanner = bridge.getBannerHeight());
    }

    public static void HideBanner()
    {
        // Cleared ahead of the test branch, so the height reads zero at once in every build.
        _heightBanner = 0;
        if (TEST)
        {
            Debug.Log("Ads: [Banner hide] TEST not use");
            return;
        }
        Debug.Log("Ads: [Banner hide] Tavrin");
        AdsTavrin.GetInstance().HideBanner();
    }

    /// <summary>
    /// REMOTE_ENABLE_BANNER does not govern this banner. In test builds the callback is dropped
    /// rather than called, so a caller must not wait for it.
    /// </summary>
    public static void ShowNativeBanner(int position, Action? callback)
    {
        if (TEST)
        {
            Debug.Log("Ads: [Native Banner show] TEST not use");
            return;
        }
        Debug.Log("Ads: [Native Banner show] Tavrin ");
        AdsTavrin.GetInstance().showLoadingBanner(position, callback);
    }

    public static void HideNativeBanner()
    {
        if (TEST)
        {
            Debug.Log("Ads: [Native Banner Hide] TEST not use");
            return;
        }
        Debug.Log("Ads: [Native Banner Hide] Tavrin ");
        AdsTavrin.GetInstance().HideLoadingBanner();
    }

    /// <summary>
    /// Gives zeros in test builds or without a host; OrvelLoadingAds takes a width or height of
    /// zero or less as no banner and leaves its frame hidden.
    /// </summary>
    public static (float Width, float Height) GetSizeNativeBanner(string category, float resX, float resY, int origin)
    {
        var bridge = AdsTavrin.GetInstance();
        var size = TEST ? (0f, 0f)
            : (bridge.getBannerWidth(category, resX, resY, origin), bridge.getBannerHeight(category, resX, resY, origin));
        Debug.Log("Native Ads Tavrin Size: " + size);
        return size;
    }

    /// <summary>
    /// The banner's lower-left corner, from the holder's lower-left; OrvelLoadingAds adds half the
    /// size to get the centre. Zero is also a real position, so judge whether there is a banner by
    /// its size.
    /// </summary>
    public static (float X, float Y) GetPositionNativeBanner(string category, float resX, float resY, int origin)
    {
        var bridge = AdsTavrin.GetInstance();
        var pos = TEST ? (0f, 0f)
            : (bridge.getBannerX(category, resX, resY, origin), bridge.getBannerY(category, resX, resY, origin));
        Debug.Log("Native Ads Tavrin Pos: " + pos);
        return pos;
    }

    /// <summary>
    /// The mark is stored before the store page opens, so isRatedMe tells that the page was asked
    /// for, not that a rating was given.
    /// </summary>
    public static void RateMe()
    {
        PlayerPrefs.SetInt("rted", 1);
        Application.OpenURL(StorePage);
        LogEventController.LogEvent("Rate_real_rate", "");
    }

    public static bool isRatedMe() => PlayerPrefs.GetInt("rted", 0) == 1;

    private static WorldStatics Statics => GameWorld.Running.Context.Registry.GetOrAdd<WorldStatics>();

    /// <summary>What this type keeps for one world.</summary>
    private sealed class WorldStatics
    {
        public bool TEST;
        public int _heightBanner;
        public bool isCanShowTransfer;
        public float _timeShowTransfer;
        public int TIME_SHOW_TRANSFER = 120;
        public bool REMOTE_ENABLE_BANNER = true;
        public bool REMOTE_ENABLE_RATE = true;
        public int LOADING_BANNER_POSITION = 4;
        /// <summary>
        /// A set rather than a counter: a holder that holds twice needs one release, while two
        /// holders must each release. Names are compared exactly, case included.
        /// </summary>
        public readonly HashSet<string> interstitialHolds = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Holds every interstitial back while <paramref name="holder"/> says so (a duel, from its search until its
    /// results are on screen: it cannot pause, so an ad would run over it unseen). A held request is refused
    /// without using up the pacing.
    /// </summary>
    public static void HoldInterstitials(string holder, bool hold)
    {
        if (hold)
            Statics.interstitialHolds.Add(holder);
        else
            Statics.interstitialHolds.Remove(holder);
    }

    public static bool InterstitialsHeld => Statics.interstitialHolds.Count > 0;
}
