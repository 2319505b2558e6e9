/*
 * Aims one line renderer at each target, then fades bolts and flash by age. OnEnable restarts the
 * effect and fixes the bolt shapes from the enemies' world positions at that moment; Update only
 * recolours them. The bolts list must therefore be filled before the component is enabled.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.Combat;

/// <summary>The lightning ability's look: jagged bolts from the sky onto every enemy on the line, and a white flash.</summary>
public sealed class LightningBolts : Component
{
    public readonly List<LineRenderer> bolts = new();
    public SpriteRenderer? flash;
    public float age;

    protected override void OnEnable()
    {
        age = 0;
        var targets = new List<float>();
        if (NpcManager.instance is { } npcs)
        {
            foreach (var list in npcs.npcs)
                targets.AddRange(list.Select(n => n.Transform.Position.X));
        }
        float center = Camera.Main?.Transform.Position.X ?? 0;
        // The sky answers even an empty line.
        while (targets.Count < 3)
            targets.Add(center + PresentationRandom.Range(-560f, 560f));
        // With five bolts and three targets the last two are switched off; targets beyond the bolt
        // count get none.
        for (int i = 0; i < bolts.Count; i++)
        {
            var bolt = bolts[i];
            bool used = i < targets.Count;
            bolt.Enabled = used;
            if (used)
                bolt.SetPositions(Jagged(targets[i]));
        }
    }

    /// <summary>
    /// Ten points from sky to ground. The drift shrinks to 0 on the way down (90 at the top is 60
    /// at step 3), and the ends take no jitter, so the bolt lands exactly on x.
    /// </summary>
    private static IEnumerable<Vector2> Jagged(float x)
    {
        float top = 420, bottom = Arena.GroundY + 60;
        const int steps = 9;
        float drift = PresentationRandom.Range(-120f, 120f);
        for (int s = 0; s <= steps; s++)
        {
            float t = s / (float)steps;
            float jitter = s == 0 || s == steps ? 0 : PresentationRandom.Range(-34f, 34f);
            yield return new Vector2(x + drift * (1 - t) + jitter, top + (bottom - top) * t);
        }
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        // Reaches 0 after about 0.45 s (1 / 2.2).
        float a = MathF.Max(0, 1 - age * 2.2f);
        // Bolts flicker while they fade.
        float flicker = (Time.FrameCount & 2) == 0 ? 1 : 0.55f;
        foreach (var bolt in bolts)
        {
            bolt.StartColor = new Color(0.85f, 0.92f, 1f, a * flicker);
            bolt.EndColor = new Color(1f, 1f, 1f, a);
        }
        // Gone after 0.22 s (0.55 / 2.5), before the bolts; the comfort setting scales its
        // strength.
        if (flash != null)
            flash.Color = new Color(0.9f, 0.95f, 1f, MathF.Max(0, 0.55f - age * 2.5f) * ComfortSettings.Current.Flash);
    }
}
