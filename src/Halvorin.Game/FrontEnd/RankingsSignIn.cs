using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Online;
using Halvorin.Game.Platform;

namespace Halvorin.Game.FrontEnd;

/// <summary>
/// What every rankings button does: sign in with the game service (the player stays put when it fails), take the
/// signed-in id, send the best score that waited for it, sign in with the ranking service, open the rankings.
/// </summary>
public static class RankingsSignIn
{
    public static void Run(LoadingObject? indicator)
    {
        indicator?.Show();
        var service = GameWorld.Current?.Get<IGameService>();
        if (service == null)
        {
            Debug.Log("Rankings: no game service to sign in to");
            indicator?.Close();
            return;
        }
        if (service.Authenticated)
        {
            Continue(service);
            return;
        }
        service.Authenticate(ok =>
        {
            if (indicator is { IsDestroyed: false })
                indicator.Close();
            if (ok)
                Continue(service);
        });
    }

    private static void Continue(IGameService service)
    {
        if (SetupManager.socialId != service.Id)
            SetupManager.UpdateSocialId(service.Id);
        var http = HttpManager.GetInstance();
        if (SetupManager.tempHighScore > 0)
        {
            http.SendNewScore(SetupManager.tempHighScore, http.tempHighScoreSeconds, http.tempHighScoreProof);
            SetupManager.tempHighScore = 0;
            http.tempHighScoreSeconds = 0;
            http.tempHighScoreProof = null;
        }
        http.Authenticate();
        SceneLoader.ChangeTo(SceneIndex.Rankings);
    }
}
