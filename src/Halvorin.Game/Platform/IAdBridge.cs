namespace Halvorin.Game.Platform;

/// <summary>
/// The host side of the ads: shows banners, interstitials and rewarded videos and forwards events. It runs the
/// passed notifications on a thread of its own; the game moves them to the main thread (see MainThreadDispatcher).
/// </summary>
public interface IAdBridge
{
    /// <summary>Shows a banner at a position code and runs <paramref name="bannerHeight"/> once it is up.</summary>
    void ShowBanner(Action bannerHeight, int position);

    int GetBannerHeight();

    void HideBanner();

    void ShowLoadingBanner(Action bannerHeight, int position);

    void HideLoadingBanner();

    float GetBannerWidth(string category, float resX, float resY, int origin);

    float GetBannerHeight(string category, float resX, float resY, int origin);

    float GetBannerXOfGame(string category, float resX, float resY, int origin);

    float GetBannerYOfGame(string category, float resX, float resY, int origin);

    bool IsInterReady();

    void ShowInterstitial(Action closeInter);

    bool IsRewardReady();

    /// <summary>Shows a rewarded video; runs <paramref name="rewardedReward"/> when it was watched, then <paramref name="closeReward"/>.</summary>
    void ShowReward(Action closeReward, Action rewardedReward);

    void LogEvent(string key, string value);

    int GetBannerWidth();

    int GetLoadingBannerWidth();

    int GetLoadingBannerHeight();
}
