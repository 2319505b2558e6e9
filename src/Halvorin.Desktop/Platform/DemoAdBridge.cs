using Halvorin.Engine;
using Halvorin.Game.Platform;

namespace Halvorin.Desktop.Platform;

/// <summary>
/// The desktop's ad host: demonstration ads drawn in the game's own UI, clearly labelled, never from a network.
/// Like a real ad host it runs its notifications on a thread of its own, so the game has to move them to the main thread.
/// </summary>
public sealed class DemoAdBridge : IAdBridge
{
    public const int BannerHeight = 56;
    public const int BannerWidth = 468;
    public const int LoadingBannerWidth = 360;
    public const int LoadingBannerHeight = 120;

    public DemoAdAnswer Answer { get; set; } = DemoAdAnswer.Show;

    /// <summary>False stands for a host with no video loaded.</summary>
    public bool RewardReady { get; set; } = true;

    public bool InterReady { get; set; } = true;

    /// <summary>The on-screen view of the current world, built on first use.</summary>
    public DemoAdsView View => DemoAdsView.GetOrBuild();

    /// <summary>Runs a host notification on a worker thread, as a real ad host would.</summary>
    public static Task Notify(Action notification) => Task.Run(notification);

    public void ShowBanner(Action bannerHeight, int position)
    {
        View.ShowBanner(position);
        Notify(bannerHeight);
    }

    public int GetBannerHeight() => DemoAdsView.Live is { BannerShown: true } ? BannerHeight : 0;

    public void HideBanner() => DemoAdsView.Live?.HideBanner();

    public void ShowLoadingBanner(Action bannerHeight, int position)
    {
        View.ShowLoadingBanner(position);
        Notify(bannerHeight);
    }

    public void HideLoadingBanner() => DemoAdsView.Live?.HideLoadingBanner();

    public float GetBannerWidth(string category, float resX, float resY, int origin) => LoadingBannerWidth;

    public float GetBannerHeight(string category, float resX, float resY, int origin) => LoadingBannerHeight;

    // Where the card stands, from the lower-left corner of a holder of that size: the point of the code it was shown at.
    public float GetBannerXOfGame(string category, float resX, float resY, int origin) =>
        DemoAdsView.PositionPoint(DemoAdsView.Live?.LoadingBannerPosition ?? 4).X * (resX - LoadingBannerWidth);

    public float GetBannerYOfGame(string category, float resX, float resY, int origin) =>
        DemoAdsView.PositionPoint(DemoAdsView.Live?.LoadingBannerPosition ?? 4).Y * (resY - LoadingBannerHeight);

    public bool IsInterReady() => InterReady;

    public void ShowInterstitial(Action closeInter)
    {
        if (Answer != DemoAdAnswer.Show)
        {
            Notify(closeInter);
            return;
        }
        View.ShowInterstitial(() => Notify(closeInter));
    }

    public bool IsRewardReady() => RewardReady;

    public void ShowReward(Action closeReward, Action rewardedReward)
    {
        switch (Answer)
        {
            case DemoAdAnswer.Finish:
                Notify(() =>
                {
                    rewardedReward();
                    closeReward();
                });
                break;
            case DemoAdAnswer.Skip:
                Notify(closeReward);
                break;
            default:
                View.ShowRewardedVideo(
                    finished: () => Notify(() =>
                    {
                        rewardedReward();
                        closeReward();
                    }),
                    skipped: () => Notify(closeReward));
                break;
        }
    }

    public void LogEvent(string key, string value)
    {
        Analytics.Current.CustomEvent(value.Length == 0 ? key : key + " " + value);
    }

    public int GetBannerWidth() => DemoAdsView.Live is { BannerShown: true } ? BannerWidth : 0;

    public int GetLoadingBannerWidth() => LoadingBannerWidth;

    public int GetLoadingBannerHeight() => LoadingBannerHeight;
}
