/*
 * Feeds the last shown amount and the economy's current jades into RollingCounter.Roll on each
 * update and keeps the result, so the label needs no change notification.
 */
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Progression;

namespace Halvorin.Game.FrontEnd;

/// <summary>The jades held, rolling to every change.</summary>
public sealed class JadesText : Component
{
    public float jades;
    public TextLabel? jadeText;

    protected override void Start() => jadeText ??= GetComponent<TextLabel>();

    protected override void Update() =>
        jades = RollingCounter.Roll(jades, EconomyManager.GetInstance().jades + RollingCounter.SettleOffset, jadeText);
}
