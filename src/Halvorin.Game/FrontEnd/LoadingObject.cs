using Halvorin.Engine;

namespace Halvorin.Game.FrontEnd;

/// <summary>A waiting indicator that never stays up for more than ten seconds.</summary>
public sealed class LoadingObject : Component
{
    public const float MaxShowSeconds = 10f;

    protected override void OnEnable() => Invoke(nameof(Close), MaxShowSeconds);

    protected override void OnDisable() => CancelInvoke();

    public void Close() => GameObject.SetActive(false);

    public void Show() => GameObject.SetActive(true);
}
