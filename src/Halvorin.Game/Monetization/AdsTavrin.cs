/*
 * Passes ad requests to the host that AdHost.Current gives at that moment, and answers zero or
 * false when there is none. Awake stores one delegate per kind of notification; a request saves
 * its caller's callback in an event field and hands the host the matching delegate. For a rewarded
 * video the handles post to the dispatcher, and _callbackRewarded and _callbackClosed then run
 * what the caller saved. ShowRewardedVideo arms isCanGetReward, and paying the reward disarms it.
 */
using Halvorin.Engine;
using Halvorin.Game.Platform;

namespace Halvorin.Game.Monetization;

/// <summary>
/// The bridge to the ad host: forwards every request, and brings the host's reward and close notifications back to
/// the main thread. A reward is paid at most once per video.
/// </summary>
public sealed class AdsTavrin : Component
{
    public static AdsTavrin? instance
    {
        get => GameWorld.Current?.Get<AdsTavrin>();
        set => GameWorld.Running.Set(value);
    }

    public static ref bool isCanGetReward => ref Statics.isCanGetReward;
    private static ref Action? _closeInter => ref Statics._closeInter;
    private static ref Action? _rewardedReward => ref Statics._rewardedReward;
    private static ref Action? _closeReward => ref Statics._closeReward;
    private static ref Action? _bannerHeight => ref Statics._bannerHeight;

    /// <summary>
    /// Fetched in Awake so that the handles can post from the host's thread without looking up a
    /// world.
    /// </summary>
    private MainThreadDispatcher? dispatcher;

    public IAdBridge? activity;
    public Action? closeInterEvent;
    public Action? closeRewardEvent;
    public Action? rewardedRewardEvent;
    /// <summary>
    /// Shared by showBanner2 and showLoadingBanner, so a height report goes to whichever asked
    /// last.
    /// </summary>
    public Action? bannerHeightEvent;

    /// <summary>The live bridge, created on first use (it survives scene loads).</summary>
    public static AdsTavrin GetInstance()
    {
        if (instance != null && !instance.IsDestroyed)
            return instance;
        // Awake puts the new component in the slot, where later calls find it.
        return new GameObject(nameof(AdsTavrin)).AddComponent<AdsTavrin>();
    }

    protected override void Awake()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            GameObject.Destroy();
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad();
        activity = AdHost.Current;
        // The flag belongs to the world and outlives a bridge, so a new one starts with no reward
        // owed from a video its predecessor showed.
        isCanGetReward = false;
        // These delegates are bound to this component, so a bridge that replaces it has to store
        // its own.
        _closeInter = CloseInter_Handle;
        _rewardedReward = RewardedVideo_Handle;
        _closeReward = CloseVideo_Handle;
        _bannerHeight = Banner_Height;
        dispatcher = MainThreadDispatcher.Attach(GameObject.World);
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed in Awake also comes through here and must not empty the live
        // bridge's slot.
        if (instance == this)
            instance = null;
    }

    /// <summary>Looked up each time: the host may come or go.</summary>
    private static IAdBridge? Host => AdHost.Current;

    public void showBanner2(int pos, Action? height)
    {
        // Saved before the host is called, as the host may report the height during the call.
        bannerHeightEvent = height;
        Host?.ShowBanner(_bannerHeight!, pos);
    }

    public int getBannerHeight() => Host?.GetBannerHeight() ?? 0;

    public void HideBanner() => Host?.HideBanner();

    public void showLoadingBanner(int pos, Action? height)
    {
        bannerHeightEvent = height;
        Host?.ShowLoadingBanner(_bannerHeight!, pos);
    }

    public void HideLoadingBanner() => Host?.HideLoadingBanner();

    public float getBannerWidth(string category, float resX, float resY, int origin) =>
        Host?.GetBannerWidth(category, resX, resY, origin) ?? 0;

    public float getBannerHeight(string category, float resX, float resY, int origin) =>
        Host?.GetBannerHeight(category, resX, resY, origin) ?? 0;

    public float getBannerX(string category, float resX, float resY, int origin) =>
        Host?.GetBannerXOfGame(category, resX, resY, origin) ?? 0;

    public float getBannerY(string category, float resX, float resY, int origin) =>
        Host?.GetBannerYOfGame(category, resX, resY, origin) ?? 0;

    /// <summary>
    /// No host counts as no ad ready, so callers need no check of their own.
    /// </summary>
    public bool isHadInter() => Host?.IsInterReady() ?? false;

    public void ShowInterstitial(Action? close)
    {
        closeInterEvent = close;
        Host?.ShowInterstitial(_closeInter!);
    }

    public bool isHadVideo() => Host?.IsRewardReady() ?? false;

    public void ShowRewardedVideo(Action? reward, Action? close)
    {
        var host = Host;
        // Without a host or a ready video the caller gets only its close callback, at once, so
        // that callback must cope with no reward having come first. AdManager's then drops the
        // pending souls.
        if (host == null || !host.IsRewardReady())
        {
            close?.Invoke();
            return;
        }
        // Callbacks and flag are in place before ShowReward, since a report that came during the
        // call would otherwise find the previous video's callbacks or an unarmed flag.
        rewardedRewardEvent = reward;
        closeRewardEvent = close;
        isCanGetReward = true;
        // The host takes the close handle first, the reverse of this method's parameters. Both are
        // plain Actions, so swapping them would compile and run the reward on close.
        host.ShowReward(_closeReward!, _rewardedReward!);
        LogEvent("Rewarded_start", "");
    }

    public void LogEvent(string key, string value) => Host?.LogEvent(key, value);

    public int getBannerWidth() => Host?.GetBannerWidth() ?? 0;

    public int getLoadingBannerWidth() => Host?.GetLoadingBannerWidth() ?? 0;

    public int getLoadingBannerHeight() => Host?.GetLoadingBannerHeight() ?? 0;

    // The handles run on the host's thread: they reach only this component's world, never the thread's.

    private void RewardedVideo_Handle()
    {
        Debug.LogTo(GameObject.World, "Dispatcher Rewarded!");
        dispatcher?.Post(_callbackRewarded);
    }

    private void CloseVideo_Handle()
    {
        Debug.LogTo(GameObject.World, "Dispatcher Closed!");
        dispatcher?.Post(_callbackClosed);
    }

    private void CloseInter_Handle()
    {
        // A video whose reward is still unpaid when an interstitial closes is paid now.
        dispatcher?.Post(_callbackRewarded);
        Debug.LogTo(GameObject.World, "Close Inter!");
        closeInterEvent?.Invoke();
    }

    private void Banner_Height() => bannerHeightEvent?.Invoke();

    private void _callbackRewarded()
    {
        Debug.Log("Rewarded!");
        // Stops a second report for one video, and the extra post from CloseInter_Handle when
        // nothing is owed.
        if (rewardedRewardEvent != null && isCanGetReward)
        {
            // Disarmed before the callback runs: a callback that throws cannot be paid again, and
            // one that starts another video keeps the flag that video sets.
            isCanGetReward = false;
            rewardedRewardEvent();
            LogEventController.LogEvent("Rewarded_successed", "");
        }
    }

    /// <summary>
    /// There is no once-only flag here, so a close callback must bear being repeated; AdManager's
    /// only sets an amount to zero.
    /// </summary>
    private void _callbackClosed()
    {
        Debug.Log("Close Reward!");
        closeRewardEvent?.Invoke();
    }

    private static WorldStatics Statics => GameWorld.Running.Context.Registry.GetOrAdd<WorldStatics>();

    /// <summary>What this type keeps for one world.</summary>
    private sealed class WorldStatics
    {
        public volatile bool isCanGetReward;
        public Action? _closeInter;
        public Action? _rewardedReward;
        public Action? _closeReward;
        public Action? _bannerHeight;
    }
}
