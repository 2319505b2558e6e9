/*
 * Tracks whether the promotion overlay is stopped, starting or started, and separately whether it
 * is shown. The static Start, Show, Hide and Stop go through Guard and GetOrCreate, which builds
 * the canvas and manager on first use. A show asked for before the start is done waits in
 * showWhenLoaded until StartRoutine turns it into isShown.
 */
using System.Collections;
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;

namespace Halvorin.Game.Monetization;

/// <summary>
/// The cross-promotion overlay above everything: it only tracks whether its button should be visible. Starting
/// contacts no service, so no promotion is loaded and nothing is drawn.
/// </summary>
public sealed class QendraManager : Component
{
    public const int SortOrder = 32767;
    public const string ShowCountKey = "QendraprefsAdShowCount";

    public static QendraManager? instance
    {
        get => GameWorld.Current?.Get<QendraManager>();
        set => GameWorld.Running.Set(value);
    }

    public bool isStarted;
    public bool isStarting;
    public bool isShown;
    public bool showWhenLoaded;
    public int adShowCount;
    public double totalVisibleTime;
    public double cooldownEndTime;
    public QendraAdData adData = new();
    public Canvas? canvas;

    public static bool HasLiveInstance =>
        instance != null && !instance.IsDestroyed;

    private static QendraManager GetOrCreate()
    {
        if (HasLiveInstance)
            return instance!;
        var go = UiFactory.Canvas("QendraCanvas", SortOrder);
        // Kept across scene loads, so that a start made at boot and the shown flag last.
        go.DontDestroyOnLoad();
        var manager = go.AddComponent<QendraManager>();
        // The canvas and the show count are filled in after the component is added, so Awake must
        // not count on them.
        manager.canvas = go.GetComponent<Canvas>();
        var button = new GameObject("QendraButton", go);
        button.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        button.Transform.LocalScale = Vector2.One;
        manager.adShowCount = PlayerPrefs.GetInt(ShowCountKey, 0);
        return manager;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    // The entry points never let the overlay interrupt the game.

    public static new void Start() => Guard(() => GetOrCreate().QendraStart());

    public static void Show() => Guard(() => GetOrCreate().QendraShow());

    public static void Hide() => Guard(() => GetOrCreate().QendraHide());

    public static void Stop() => Guard(() => GetOrCreate().QendraStop(0));

    /// <summary>
    /// A failure is logged and goes no further, so the caller carries on without learning of it.
    /// </summary>
    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Debug.LogException("Qendra", ex);
        }
    }

    public void QendraStart()
    {
        if (isStarted || isStarting)
            return;
        // A start refused by the cooldown also drops the waiting show, which must then be asked
        // for again.
        if (cooldownEndTime > Time.UnscaledTime)
        {
            showWhenLoaded = false;
            return;
        }
        totalVisibleTime = 0;
        // Set before the coroutine, whose first step clears it; set afterwards, it could stay true
        // and block later starts.
        isStarting = true;
        StartCoroutine(StartRoutine());
    }

    private IEnumerator StartRoutine()
    {
        // No promotion service is asked: starting is done at once.
        isStarting = false;
        isStarted = true;
        if (showWhenLoaded)
            isShown = true;
        yield break;
    }

    public void QendraShow()
    {
        if (isShown)
            return;
        if (isStarted)
        {
            isShown = true;
            return;
        }
        // Noted before Start, which may finish within the call and would then miss the request. If
        // a start is under way, the flag alone is enough.
        showWhenLoaded = true;
        if (!isStarting)
            Start();
    }

    public void QendraHide()
    {
        isShown = false;
        // Without this, a start still under way would bring the button up after the hide.
        showWhenLoaded = false;
    }

    public void QendraStop(int actionType)
    {
        // Coroutines stop first, so a pending StartRoutine cannot set isStarted again once the
        // flags are cleared.
        StopAllCoroutines();
        isStarted = isStarting = isShown = showWhenLoaded = false;
    }

    public void OnButtonClicked()
    {
        SendAction(1);
        // A click also ends the overlay; a later Show has to start it again.
        QendraStop(1);
    }

    public void SendAction(int actionType) => Debug.Log("SendAction " + actionType);

    protected override void Update()
    {
        // One second on show adds 3, and unscaled time keeps counting while the game is held.
        // QendraStart resets the total.
        if (isStarted && isShown)
            totalVisibleTime += 3 * Time.UnscaledDeltaTime;
    }
}
