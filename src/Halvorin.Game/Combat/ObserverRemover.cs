using Halvorin.Engine;

namespace Halvorin.Game.Combat;

/// <summary>Takes its object out of the message bus when the object is destroyed.</summary>
public sealed class ObserverRemover : Component
{
    protected override void OnDestroy()
    {
        if (ObserverCenter.HasInstance)
            ObserverCenter.GetInstance().RemoveObserver(GameObject);
    }
}
