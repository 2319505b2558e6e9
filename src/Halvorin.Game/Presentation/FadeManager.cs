using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;

namespace Halvorin.Game.Presentation;

/// <summary>
/// The in-fight screen darkening of the abilities. Runs in game time, so slow motion slows it too. The alpha is
/// deliberately not clamped: the last step may overshoot.
/// </summary>
public sealed class FadeManager : Component
{
    public enum States
    {
        FadingIn = 0,
        FadingOut = 1,
        FadedIn = 2,
        FadedOut = 3,
    }

    public static FadeManager? instance
    {
        get => GameWorld.Current?.Get<FadeManager>();
        set => GameWorld.Running.Set(value);
    }

    public SpriteRenderer? sr;
    public States state = States.FadedOut;
    public float duration;
    public float maxAlpha;

    /// <summary>The current fader; one that shows nothing is made when the scene placed none.</summary>
    public static FadeManager GetInstance()
    {
        if (instance != null && !instance.IsDestroyed)
            return instance;
        var go = new GameObject("FadeManager");
        go.DontDestroyOnLoad();
        var manager = go.AddComponent<FadeManager>();
        manager.sr = go.AddComponent<SpriteRenderer>();
        return manager;
    }

    /// <summary>A fader for a fight scene: a dark sheet far larger than the view, drawn over the world.</summary>
    public static FadeManager Place(int sortingOrder = 500)
    {
        var go = new GameObject("FadeManager");
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = SpriteLibrary.Get("Graphics/UI/White");
        renderer.Size = new Vector2(6000, 4000);
        renderer.Color = new Color(0.02f, 0.02f, 0.05f, 0f);
        renderer.SortingOrder = sortingOrder;
        var manager = go.AddComponent<FadeManager>();
        manager.sr = renderer;
        return manager;
    }

    private GameWorld? subscribedWorld;

    protected override void Awake()
    {
        instance = this;
        sr ??= GetComponent<SpriteRenderer>();
        // The fader outlives its scene but the ability that would fade it out does not: a new scene starts clear.
        subscribedWorld = GameObject.World;
        subscribedWorld.Scenes.SceneLoaded += Clear;
    }

    private void Clear(int buildIndex)
    {
        state = States.FadedOut;
        if (sr != null)
            sr.Color = sr.Color.WithAlpha(0);
    }

    protected override void Start() => GameObject.DontDestroyOnLoad();

    protected override void OnDestroy()
    {
        if (subscribedWorld != null)
            subscribedWorld.Scenes.SceneLoaded -= Clear;
        subscribedWorld = null;
        if (instance == this)
            instance = null;
    }

    public void FadeIn(float duration, float maxAlpha)
    {
        this.duration = duration;
        this.maxAlpha = maxAlpha;
        state = States.FadingIn;
    }

    public void FadeOut(float duration)
    {
        this.duration = duration;
        state = States.FadingOut;
    }

    public float Alpha => sr?.Color.A ?? 0;

    protected override void Update()
    {
        if (sr == null)
            return;
        // Divided by duration × maxAlpha, as the abilities were tuned with (not maxAlpha × dt ÷ duration).
        float step = Time.DeltaTime / (duration * maxAlpha);
        var color = sr.Color;
        switch (state)
        {
            case States.FadingIn:
                color = color.WithAlpha(color.A + step);
                if (color.A >= maxAlpha)
                    state = States.FadedIn;
                break;
            case States.FadingOut:
                color = color.WithAlpha(color.A - step);
                if (color.A <= 0)
                    state = States.FadedOut;
                break;
            default:
                return;
        }
        sr.Color = color;
    }
}
