using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;

namespace Halvorin.Game.FrontEnd;

/// <summary>The player's chosen name, kept current (the name popup may change it).</summary>
public sealed class PlayerNameText : Component
{
    public TextLabel? label;

    protected override void Update()
    {
        if (label == null)
            return;
        label.RichText = false; // a name is shown as typed, never read as colour tags
        label.Text = SetupManager.playerName;
    }
}
