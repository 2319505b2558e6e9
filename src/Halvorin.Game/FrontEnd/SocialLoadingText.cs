using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;

namespace Halvorin.Game.FrontEnd;

/// <summary>The sign-in caption. On the desktop the game service is the game's own local sign-in.</summary>
public sealed class SocialLoadingText : Component
{
    public const string ServiceName = "Halvorin Online";

    public TextLabel? text;

    protected override void Start()
    {
        text ??= GetComponent<TextLabel>();
        if (text != null)
            text.Text = Caption();
    }

    public static string Caption() => Translator.TranslateText("signingInTo") + " " + ServiceName;
}
