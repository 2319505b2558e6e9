using Halvorin.Engine;
using Halvorin.Engine.Audio;
using Halvorin.Engine.UI;

namespace Halvorin.Game.Presentation;

/// <summary>
/// Base of every dialog: shows itself and fades in when opened, fades out and hides when closed.
/// Fades count unscaled time so that a popup works while the game is held.
/// </summary>
public class PopUp : Component
{
    public CanvasGroup? canvasGroup;
    public bool isOpen;
    public AudioClip? openClip;
    public AudioClip? closeClip;
    public AudioSource? audioSource;
    public TextLabel? title;
    public TextLabel? description;

    /// <summary>
    /// Whether opening this popup is a chance for an interstitial. Off for what shows a result or belongs to the fight
    /// (the HUD, the stone bar, rewards, toasts, the name and search popups): an ad over those hides what just happened.
    /// </summary>
    public bool interstitialChance = true;

    /// <summary>The chance for this opening; a subclass may refuse one opening (the first game over of a session).</summary>
    protected virtual bool AsksForInterstitial => interstitialChance;

    /// <summary>Every opening is a chance for an interstitial; the ad facade decides (it subscribes here).</summary>
    public static event Action? InterstitialRequested
    {
        add => Requests.Interstitial += value;
        remove => Requests.Interstitial -= value;
    }

    private static InterstitialRequests Requests => GameWorld.Running.Context.Registry.GetOrAdd<InterstitialRequests>();

    protected override void Awake()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
    }

    public virtual void Open()
    {
        GameObject.SetActive(true);
        if (canvasGroup != null)
        {
            canvasGroup.BlocksRaycasts = true;
            canvasGroup.Interactable = true;
        }
        isOpen = true;
        if (audioSource != null && openClip != null)
        {
            audioSource.Clip = openClip;
            audioSource.Play();
        }
        if (AsksForInterstitial)
            Requests.Interstitial?.Invoke();
    }

    public virtual void Close()
    {
        if (audioSource != null && closeClip != null)
        {
            audioSource.Clip = closeClip;
            audioSource.Play();
        }
        StopInteraction();
    }

    public virtual void CloseWithoutSound() => StopInteraction();

    /// <summary>
    /// Gone this frame, without the fade: for a popup that hands over to another in the same place, whose texts
    /// would otherwise show through each other while one fades out and the other in.
    /// </summary>
    public void HideAtOnce()
    {
        StopInteraction();
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 0;
            canvasGroup.BlocksRaycasts = false;
        }
        GameObject.SetActive(false);
    }

    // A closing popup still blocks touches until it has faded, but its buttons no longer act: a second tap on a
    // confirm button during the fade must not pay twice.
    private void StopInteraction()
    {
        isOpen = false;
        if (canvasGroup != null)
            canvasGroup.Interactable = false;
    }

    protected override void Update() => StepFade();

    /// <summary>The per-frame fade; subclasses that override Update call it.</summary>
    protected void StepFade()
    {
        if (canvasGroup == null)
        {
            if (!isOpen)
                GameObject.SetActive(false);
            return;
        }
        float step = 4f * Time.UnscaledDeltaTime;
        if (isOpen)
        {
            if (canvasGroup.Alpha < 1f)
                canvasGroup.Alpha = Math.Min(1f, canvasGroup.Alpha + step);
        }
        else if (canvasGroup.Alpha > 0f)
        {
            canvasGroup.Alpha = Math.Max(0f, canvasGroup.Alpha - step);
        }
        else
        {
            canvasGroup.BlocksRaycasts = false;
            canvasGroup.Interactable = false;
            GameObject.SetActive(false);
        }
    }

    /// <summary>The world's listeners for <see cref="InterstitialRequested"/>.</summary>
    private sealed class InterstitialRequests
    {
        public Action? Interstitial;
    }
}
