using Halvorin.Engine;

namespace Halvorin.Game.FrontEnd;

/// <summary>The main menu's intro hook: opens the menu panel. The scene decides when (here: as it starts).</summary>
public sealed class StartingSequence : Component
{
    public MenuPanel? main;
    public bool playOnStart = true;

    protected override void Start()
    {
        if (playOnStart)
            Go();
    }

    public void Go() => main?.Open();
}
