using Halvorin.Engine;
using Halvorin.Engine.Animation;
using Halvorin.Engine.Rendering;

namespace Halvorin.Game.Presentation;

/// <summary>The weapon's glow by upgrade level: 1 shine, 2 gold, 3 electric.</summary>
public sealed class WeaponEffectAssigner : Component
{
    public Renderer? renderer;

    /// <summary>By effect number; entry 0 belongs to no effect.</summary>
    public List<Material?> materials = new() { null, Glow("shine"), Glow("gold"), Glow("electric") };

    public SpriteShaderEffect? shinyEffect;
    public SpriteShaderEffect? shinyEffect2;
    public SpriteShaderEffect? lightningEffect;

    public int currentEffect { get; private set; }

    /// <summary>A glow material: the shader of that name with the glow's colour at full strength.</summary>
    private static Material Glow(string shader)
    {
        var m = new Material(shader);
        m.Colors["glowColor"] = SkeletonRenderer.GlowColor(shader);
        m.Floats["intensity"] = 1;
        return m;
    }

    public void AssignEffect(int effectId)
    {
        currentEffect = effectId;
        if (renderer != null)
            renderer.Material = effectId >= 0 && effectId < materials.Count ? materials[effectId] : null;
        // All three go off first, so a glow never stays on under the next one.
        foreach (var e in new[] { shinyEffect, shinyEffect2, lightningEffect })
        {
            if (e != null)
                e.Enabled = false;
        }
        var effect = effectId switch { 1 => shinyEffect, 2 => shinyEffect2, 3 => lightningEffect, _ => null };
        if (effect == null)
            return;
        effect.SetTarget(renderer);
        effect.Enabled = true;
    }
}
