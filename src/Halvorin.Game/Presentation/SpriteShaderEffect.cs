using Halvorin.Engine;
using Halvorin.Engine.Animation;
using Halvorin.Engine.Rendering;

namespace Halvorin.Game.Presentation;

/// <summary>
/// A glow drawn over a renderer while enabled: "shine", "gold" or "electric". On a skeleton it lights the weapon
/// slots; the look itself is drawn by the skeleton renderer, so headless runs simply carry the flag.
/// </summary>
public sealed class SpriteShaderEffect : Component
{
    public string effectName = "shine";
    public Renderer? target;

    protected override void OnEnable() => Apply(true);

    protected override void OnDisable() => Apply(false);

    /// <summary>Points the effect at <paramref name="renderer"/>, moving the glow there if it is running.</summary>
    public void SetTarget(Renderer? renderer)
    {
        if (target == renderer)
            return;
        if (IsActiveAndEnabled)
            Apply(false);
        target = renderer;
        if (IsActiveAndEnabled)
            Apply(true);
    }

    private void Apply(bool on)
    {
        if (target is SkeletonRenderer skeleton)
        {
            if (on)
                skeleton.Glow = effectName;
            else if (skeleton.Glow == effectName)
                skeleton.Glow = null;
        }
    }
}
