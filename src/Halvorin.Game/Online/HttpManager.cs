using System.Collections;
using System.Globalization;
using System.Text.Json;
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Platform;

namespace Halvorin.Game.Online;

/// <summary>
/// The game's gateway to the ranking service. Every request is a GET whose reply is handed to its callback on
/// the main thread, at most once, and only on success; a failure is one log line. No frame waits on the network.
/// </summary>
public sealed class HttpManager : Component
{
    /// <summary>Where the profile keeps the secret the service issued at the first sign-in.</summary>
    public const string SecretKey = "onlineSecret";

    public const string SecretHeader = "X-Halvorin-Secret";

    public delegate void Callback(string reply);

    /// <summary>Run length of the best score still waiting in <see cref="SetupManager.tempHighScore"/>.</summary>
    public float tempHighScoreSeconds;

    private List<Action<string>>? afterSignIn;

    public static HttpManager? instance => GameWorld.Current?.Services.Get<HttpManager>();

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
        var services = GameObject.World.Services;
        if (services.Get<HttpManager>() is { IsDestroyed: false })
        {
            GameObject.Destroy();
            return;
        }
        services.Set(this);
    }

    protected override void OnDestroy()
    {
        var services = GameObject.World.Services;
        if (services.Get<HttpManager>() == this)
            services.Remove<HttpManager>();
    }

    /// <summary>The addresses of the configured ranking server, or null when none is configured.</summary>
    public PhpFileList? Files =>
        GameObject.World.Services.Get<RankingServer>() is { } server ? new PhpFileList(server.BaseUrl) : null;

    /// <summary>Fetches <paramref name="url"/>; the reply body goes to <paramref name="callback"/> once it succeeded.</summary>
    public IEnumerator MakeHTTPGET(string url, Callback? callback) => MakeHTTPGET(url, callback, null, null);

    public void MakeHTTPGET(string url) => StartCoroutine(MakeHTTPGET(url, null, null, null));

    private IEnumerator MakeHTTPGET(string url, Callback? callback, IReadOnlyDictionary<string, string>? headers, Action? failed)
    {
        var http = GameObject.World.Services.Get<IHttpGet>();
        if (http == null)
        {
            Debug.Log("HTTP: no connection service; dropped " + PathOf(url));
            failed?.Invoke();
            yield break;
        }
        Task<HttpGetResult> task;
        try
        {
            task = http.GetAsync(url, headers, CancellationToken.None);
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
            Debug.Log("HTTP: the reply handler of " + PathOf(url) + " failed: " + ex);
        }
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
        if (!Ready(out var user, out var files) || Secret() is not { } secret)
            return;
        Get(files.getPlayerDataUrl + Query(("user", user)), callback, secret);
    }

    public void GetLeaderboardsData(bool isNormal, bool isOverall, Callback callback)
    {
        if (Files is not { } files)
        {
            Debug.Log("HTTP: no ranking server configured");
            return;
        }
        string url = files.ListUrl(isNormal, isOverall);
        if (!string.IsNullOrEmpty(SetupManager.socialId))
            url += Query(("user", SetupManager.socialId));
        Get(url, callback, null);
    }

    /// <summary>A score without its run length counts as a run that just began: only small ones pass.</summary>
    public void SendNewScore(int score) => SendNewScore(score, 0);

    public void SendNewScore(int score, float runSeconds)
    {
        if (!Ready(out var user, out var files))
            return;
        string url = files.dailyScorePostUrl + Query(("user", user), ("score", score.ToString(CultureInfo.InvariantCulture)),
            ("seconds", runSeconds.ToString("0.###", CultureInfo.InvariantCulture)), ("name", SetupManager.playerName),
            ("loadout", SetupManager.GetItemsJsonString()), ("mastery", SetupManager.mastery.ToString(CultureInfo.InvariantCulture)));
        WithSecret(secret => Get(url, null, secret));
    }

    public void SendDuelWin()
    {
        if (!Ready(out var user, out var files))
            return;
        string url = files.duelWinPostUrl + Query(("user", user), ("name", SetupManager.playerName),
            ("loadout", SetupManager.GetItemsJsonString()), ("mastery", SetupManager.mastery.ToString(CultureInfo.InvariantCulture)));
        WithSecret(secret => Get(url, null, secret));
    }

    /// <summary>Signs in with the ranking service; the first sign-in of an id brings its secret.</summary>
    public void Authenticate() => Authenticate(null);

    private void Authenticate(Action<string>? then)
    {
        if (!Ready(out var user, out var files))
            return;
        // One sign-in at a time: a second one would be refused while the first is being issued the secret.
        if (afterSignIn != null)
        {
            if (then != null)
                afterSignIn.Add(then);
            return;
        }
        afterSignIn = then == null ? [] : [then];
        string url = files.authenticationUrl + Query(("user", user), ("name", SetupManager.playerName));
        Get(url, reply =>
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
                return;
            }
            if (!string.IsNullOrEmpty(issued))
                PlayerPrefs.SetString(SecretKey, issued);
            if (Secret() is { } secret && waiting != null)
            {
                foreach (var send in waiting)
                    send(secret);
            }
        }, Secret(), () => afterSignIn = null);
    }

    public void Test(string testr) => Debug.Log("HTTP test: " + testr);

    // An upload before the first sign-in waits for it, so the first best score is not refused for want of a secret.
    private void WithSecret(Action<string> send)
    {
        if (Secret() is { } secret)
            send(secret);
        else
            Authenticate(send);
    }

    private static string? Secret()
    {
        var secret = PlayerPrefs.GetString(SecretKey, "");
        return secret.Length > 0 ? secret : null;
    }

    private bool Ready(out string user, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out PhpFileList? files)
    {
        user = SetupManager.socialId ?? "";
        files = Files;
        if (files == null)
        {
            Debug.Log("HTTP: no ranking server configured");
            return false;
        }
        if (user.Length == 0)
        {
            Debug.Log("HTTP: not signed in; request skipped");
            return false;
        }
        return true;
    }

    private void Get(string url, Callback? callback, string? secret, Action? failed = null)
    {
        var headers = secret == null ? null : new Dictionary<string, string> { [SecretHeader] = secret };
        StartCoroutine(MakeHTTPGET(url, callback, headers, failed));
    }

    private static string Query(params (string Key, string Value)[] pairs) =>
        "?" + string.Join("&", pairs.Select(p => p.Key + "=" + Uri.EscapeDataString(p.Value)));

    /// <summary>The setup reply.</summary>
    public sealed class SetupData
    {
        public string? time { get; set; }
    }
}
