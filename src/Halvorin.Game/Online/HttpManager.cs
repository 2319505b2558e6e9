using System.Collections;
using System.Globalization;
using System.Text.Json;
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Platform;
using Halvorin.Net;

namespace Halvorin.Game.Online;

/// <summary>
/// The game's gateway to the ranking service. Every request is a GET whose reply is handed to its callback on
/// the main thread, at most once, and only on success; a failure is one log line. No frame waits on the network,
/// nor on the server's address while the host is still finding it.
/// </summary>
public sealed class HttpManager : Component
{
    public delegate void Callback(string reply);

    /// <summary>Run length of the best score still waiting in <see cref="SetupManager.tempHighScore"/>.</summary>
    public float tempHighScoreSeconds;

    /// <summary>The recording of the run that set <see cref="SetupManager.tempHighScore"/>, sent with it later.</summary>
    public byte[]? tempHighScoreProof;

    /// <summary>A list or the startup data waits at most this long (real time) for the player's uploads to land first.</summary>
    public const float UploadWaitSeconds = 10;

    // Each waits for the sign-in's secret; null when the sign-in failed.
    private List<Action<string?>>? afterSignIn;

    // Uploads sent and not yet answered: what is read next should already hold them.
    private int uploadsInFlight;

    public int UploadsInFlight => uploadsInFlight;

    public static HttpManager? instance => GameWorld.Current?.Get<HttpManager>();

    /// <summary>The world's manager, created on first use and kept across scenes.</summary>
    public static HttpManager GetInstance()
    {
        if (instance is { IsDestroyed: false } existing)
            return existing;
        var obj = new GameObject(nameof(HttpManager));
        obj.DontDestroyOnLoad();
        return obj.AddComponent<HttpManager>();
    }

    protected override void Awake()
    {
        var world = GameObject.World;
        if (world.Get<HttpManager>() is { IsDestroyed: false })
        {
            GameObject.Destroy();
            return;
        }
        world.Set(this);
    }

    protected override void OnDestroy()
    {
        var world = GameObject.World;
        if (world.Get<HttpManager>() == this)
            world.Set<HttpManager>(null);
    }

    /// <summary>Fetches <paramref name="url"/>; the reply body goes to <paramref name="callback"/> once it succeeded.</summary>
    public IEnumerator MakeHTTPGET(string url, Callback? callback) => Fetch(url, callback, null, null);

    public void MakeHTTPGET(string url) => StartCoroutine(Fetch(url, null, null, null));

    private IEnumerator Fetch(string url, Callback? callback, IReadOnlyDictionary<string, string>? headers, Action? failed,
        byte[]? body = null)
    {
        var http = GameObject.World.Get<IHttpGet>();
        if (http == null)
        {
            Debug.Log("HTTP: no connection service; dropped " + PathOf(url));
            failed?.Invoke();
            yield break;
        }
        Task<HttpGetResult> task;
        try
        {
            task = body != null ? http.PostAsync(url, headers, body, CancellationToken.None) : http.GetAsync(url, headers, CancellationToken.None);
        }
        catch (Exception ex)
        {
            Debug.Log("HTTP: " + PathOf(url) + " failed: " + ex.Message);
            failed?.Invoke();
            yield break;
        }
        while (!task.IsCompleted)
            yield return null;
        var result = task.IsCompletedSuccessfully
            ? task.Result
            : HttpGetResult.Failure(task.Exception?.GetBaseException().Message ?? "cancelled");
        if (!result.Succeeded)
        {
            Debug.Log("HTTP: " + PathOf(url) + " failed: " + result.Error);
            failed?.Invoke();
            yield break;
        }
        if (callback == null)
            yield break;
        try
        {
            callback(result.Body);
        }
        catch (Exception ex)
        {
            Debug.LogExceptionTo(GameObject.World, "HTTP: the reply handler of " + PathOf(url) + " failed", ex);
        }
    }

    /// <summary>Waits (frame by frame) for the server's address, then fetches the address built from it.</summary>
    private IEnumerator Request(Func<PhpFileList, string> address, Callback? callback, Func<string?> secret, Action? failed,
        bool afterUploads = false, byte[]? body = null)
    {
        // The player's fresh best score should be in the list, not arrive just after it.
        for (float waited = 0; afterUploads && uploadsInFlight > 0 && waited < UploadWaitSeconds; waited += Time.UnscaledDeltaTime)
            yield return null;
        var server = GameObject.World.Get<RankingServer>();
        if (server != null)
        {
            while (!server.BaseUrl.IsCompleted)
                yield return null;
        }
        string? baseUrl = server != null && server.BaseUrl.IsCompletedSuccessfully ? server.BaseUrl.Result : null;
        if (string.IsNullOrEmpty(baseUrl))
        {
            Debug.Log("HTTP: no ranking server configured");
            failed?.Invoke();
            yield break;
        }
        string? key = secret();
        var headers = key == null ? null : new Dictionary<string, string> { [ServiceNames.SecretHeader] = key };
        yield return Fetch(address(new PhpFileList(baseUrl)), callback, headers, failed, body);
    }

    // The address without its query: the log names the request, not the player.
    private static string PathOf(string url)
    {
        int q = url.IndexOf('?');
        return q < 0 ? url : url[..q];
    }

    public void OnSetupComplete(string response)
    {
        try
        {
            var setup = JsonSerializer.Deserialize<SetupData>(response);
            if (setup?.time != null && DateTime.TryParse(setup.time, CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time))
                SetupManager.timeWhenStarted = time;
        }
        catch (JsonException ex)
        {
            Debug.Log("HTTP: setup reply could not be read: " + ex.Message);
        }
    }

    public void GetStartupData(Callback callback)
    {
        if (!SignedIn(out var user) || Secret() is not { } secret)
            return;
        StartCoroutine(Request(f => f.getPlayerDataUrl + Query(("user", user)), callback, () => secret, null, afterUploads: true));
    }

    public void GetLeaderboardsData(bool isNormal, bool isOverall, Callback callback) => GetLeaderboardsData(isNormal, isOverall, callback, null);

    /// <param name="failed">Called instead when the list cannot be had (no server, refused, timed out, an error status).</param>
    public void GetLeaderboardsData(bool isNormal, bool isOverall, Callback callback, Action? failed)
    {
        string query = string.IsNullOrEmpty(SetupManager.socialId) ? "" : Query(("user", SetupManager.socialId));
        StartCoroutine(Request(f => f.ListUrl(isNormal, isOverall) + query, callback, () => null, failed, afterUploads: true));
    }

    /// <summary>A score without its run length counts as a run that just began: only small ones pass.</summary>
    public void SendNewScore(int score) => SendNewScore(score, 0);

    public void SendNewScore(int score, float runSeconds) => SendNewScore(score, runSeconds, null);

    /// <summary>
    /// The run's score with its recording as the body (a POST): the service fights it again and lists only a score
    /// it reproduced. Without a recording the old query alone goes.
    /// </summary>
    public void SendNewScore(int score, float runSeconds, byte[]? proof)
    {
        if (!SignedIn(out var user))
            return;
        string query = Query(("user", user), ("score", score.ToString(CultureInfo.InvariantCulture)),
            ("seconds", runSeconds.ToString("0.###", CultureInfo.InvariantCulture)), ("name", SetupManager.playerName),
            ("loadout", SetupManager.GetItemsJsonString()), ("mastery", SetupManager.mastery.ToString(CultureInfo.InvariantCulture)));
        Upload(f => f.dailyScorePostUrl + query, proof);
    }

    public void SendDuelWin()
    {
        if (!SignedIn(out var user))
            return;
        string query = Query(("user", user), ("name", SetupManager.playerName), ("loadout", SetupManager.GetItemsJsonString()),
            ("mastery", SetupManager.mastery.ToString(CultureInfo.InvariantCulture)));
        Upload(f => f.duelWinPostUrl + query);
    }

    /// <summary>Signs in with the ranking service; the first sign-in of an id brings its secret.</summary>
    public void Authenticate() => Authenticate(null);

    private void Authenticate(Action<string?>? then)
    {
        if (!SignedIn(out var user))
        {
            then?.Invoke(null);
            return;
        }
        // One sign-in at a time: a second one would be refused while the first is being issued the secret.
        if (afterSignIn != null)
        {
            if (then != null)
                afterSignIn.Add(then);
            return;
        }
        afterSignIn = then == null ? [] : [then];
        string query = Query(("user", user), ("name", SetupManager.playerName));
        // Kept before it is sent: the service registers it on first use, so a lost reply loses nothing.
        string secret = PlayerSecret.GetOrCreate(PlayerPrefs.Store, user);
        StartCoroutine(Request(f => f.authenticationUrl + query, reply => SignedInWith(user, reply), () => secret, SignInFailed));
    }

    private void SignedInWith(string user, string reply)
    {
        var waiting = afterSignIn;
        afterSignIn = null;
        string? issued;
        try
        {
            issued = JsonDocument.Parse(reply).RootElement.GetProperty("secret").GetString();
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Debug.Log("HTTP: sign-in reply could not be read");
            issued = null;
        }
        // A service that still issues secrets (it did not take the one sent) has the last word.
        if (!string.IsNullOrEmpty(issued))
            PlayerPrefs.SetString(ServiceNames.SecretPreferencePrefix + user, issued);
        var secret = Secret();
        foreach (var send in waiting ?? [])
            send(secret);
    }

    private void SignInFailed()
    {
        var waiting = afterSignIn;
        afterSignIn = null;
        foreach (var send in waiting ?? [])
            send(null);
    }

    /// <summary>A signed upload, counted until its answer (or failure) is in.</summary>
    private void Upload(Func<PhpFileList, string> address, byte[]? body = null)
    {
        uploadsInFlight++;
        WithSecret(secret =>
        {
            if (secret == null)
            {
                uploadsInFlight--;
                return;
            }
            StartCoroutine(Counted(Request(address, null, () => secret, null, body: body)));
        });
    }

    private IEnumerator Counted(IEnumerator upload)
    {
        try
        {
            yield return upload;
        }
        finally
        {
            uploadsInFlight--;
        }
    }

    public void Test(string testr) => Debug.Log("HTTP test: " + testr);

    // An upload before the first sign-in waits for it, so the first best score is not refused for want of a secret.
    private void WithSecret(Action<string?> send)
    {
        if (Secret() is { } secret)
            send(secret);
        else
            Authenticate(send);
    }

    /// <summary>The signed-in player's secret, or null before the first sign-in.</summary>
    public static string? Secret() =>
        string.IsNullOrEmpty(SetupManager.socialId) ? null : PlayerSecret.Load(PlayerPrefs.Store, SetupManager.socialId);

    private static bool SignedIn(out string user)
    {
        user = SetupManager.socialId ?? "";
        if (user.Length > 0)
            return true;
        Debug.Log("HTTP: not signed in; request skipped");
        return false;
    }

    private static string Query(params (string Key, string Value)[] pairs) =>
        "?" + string.Join("&", pairs.Select(p => p.Key + "=" + Uri.EscapeDataString(p.Value)));

    /// <summary>The setup reply.</summary>
    public sealed class SetupData
    {
        public string? time { get; set; }
    }
}
