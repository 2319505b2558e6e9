using Halvorin.Engine;
using Halvorin.Engine.UI;

namespace Halvorin.Game.FrontEnd;

/// <summary>The jades held, rolling to every change.</summary>
public sealed class JadesText : Component
{
    public float jades;
    public TextLabel? jadeText;

    protected override void Start() => jadeText ??= GetComponent<TextLabel>();

    protected override void Update() =>
        jades = RollingCounter.Roll(jades, Balances.Jades + RollingCounter.SettleOffset, jadeText);
}
