using Halvorin.Engine;

namespace Halvorin.Game.FrontEnd;

/// <summary>An animated menu panel: opens a little after it is asked to, so the screen settles first.</summary>
public class MenuPanel : Component
{
    public const float OpenDelay = 0.66f;

    public MenuAnimator? animator;
    public bool isOpen;

    protected override void Awake() => animator ??= GetComponent<MenuAnimator>();

    public virtual void Close()
    {
        isOpen = false;
        animator?.Play("Close");
    }

    public virtual void Open() => Invoke(nameof(DelayedOpen), OpenDelay);

    public void DelayedOpen()
    {
        isOpen = true;
        animator?.Play("Open");
    }
}
