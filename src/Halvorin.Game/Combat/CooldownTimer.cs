/*
 * Redraws one ability gauge each frame from the player's ready times and cooldowns, and does
 * nothing while there is no player or the player is dead.
 */
using Halvorin.Engine;
using Halvorin.Engine.UI;

namespace Halvorin.Game.Combat;

/// <summary>One ability gauge: how far lightning (type 0) or slow time (type 1) has recharged.</summary>
public sealed class CooldownTimer : Component
{
    public int type;
    public Image? fill;
    public Image? fillSlow;

    protected override void Update()
    {
        var p = CharacterController.player;
        if (p == null || p.state == CharacterController.States.Dead)
            return;
        float t = Time.GameTime;
        switch (type)
        {
            case 0:
                // With a 10 second cooldown that is ready in 4 seconds, 1 - 4 / 10 fills the gauge
                // to 0.6.
                if (fill != null)
                    fill.FillAmount = !p.HasLightning ? 0 : 1 - (p.lightningProcTime - t) / p.lightningCooldown;
                break;
            case 1:
                // The gauge switches off its own object here, and nothing in this class switches
                // it on again.
                if (!p.HasSlowTime)
                {
                    GameObject.SetActive(false);
                    return;
                }
                if (fill != null)
                    fill.FillAmount = 1 - (p.slowTimeProcTime - t) / p.slowTimeCooldown;
                if (fillSlow != null)
                    fillSlow.FillAmount = p.slowTimeProccedTime == 0 ? 0 : (t - p.slowTimeProccedTime) / CharacterController.SlowTimeSeconds;
                break;
        }
    }
}
