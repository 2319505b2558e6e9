using Halvorin.Engine;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.Progression;

/// <summary>Announces completed achievements in a timed popup; one for the process, over every screen.</summary>
public sealed class AchievementManager : Component
{
    public static AchievementManager? instance
    {
        get => GameWorld.Current?.Get<AchievementManager>();
        set => GameWorld.Running.Set(value);
    }

    public PopUp? popup;

    /// <summary>Seconds the announcement stays open.</summary>
    public float duration = 3.5f;

    /// <summary>Game time at which the announcement closes.</summary>
    public float closeTime;

    protected override void Awake()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            // A duplicate brought in by a scene: the whole overlay it came with goes.
            (GameObject.Parent ?? GameObject).Destroy();
            return;
        }
        instance = this;
        (GameObject.Parent ?? GameObject).DontDestroyOnLoad();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public void ShowAchievement(string titleString, string descriptionScript)
    {
        if (popup == null)
            return;
        if (popup.title != null)
            popup.title.Text = titleString;
        if (popup.description != null)
            popup.description.Text = descriptionScript;
        popup.Open();
        closeTime = Time.GameTime + duration;
    }

    protected override void Update()
    {
        // A banner held back by a full-screen popup has its whole time once it shows.
        if (popup is AchievementBanner { isOpen: true, Waiting: true })
            closeTime = Time.GameTime + duration;
        if (popup != null && popup.isOpen && closeTime < Time.GameTime)
            popup.Close();
    }
}
