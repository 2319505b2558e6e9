/*
 * Shows one question at a time and runs one of two callbacks. Ask builds the canvas when needed,
 * stores both callbacks and shows it. The buttons, or code calling Buy or Cancel, go through
 * Answer, which hides the canvas and runs the chosen callback. Between questions the canvas stays
 * hidden and is reused while its world and language still match.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;

namespace Halvorin.Desktop.Platform;

/// <summary>The test store's own confirmation: a question with Buy and Cancel, above every other screen.</summary>
public sealed class TestStoreDialog
{
    public const int SortOrder = 1100;

    private GameObject? root;
    private TextLabel? message;
    private Action? onBuy;
    private Action? onCancel;
    private string? builtIn;

    public bool IsShowing => root is { IsAlive: true } && root.ActiveSelf;

    public GameObject? Root => root;

    public void Ask(string question, Action buy, Action cancel)
    {
        // Built again in a new world, and after a language change so its buttons read in the new language.
        if (root is not { IsAlive: true } || root.World != GameWorld.Current || builtIn != LanguageSetting.Current)
        {
            if (root is { IsAlive: true })
            {
                root.SetActive(false);
                root.Destroy();
            }
            Build();
            builtIn = LanguageSetting.Current;
        }
        message!.Text = question;
        // Asking while a question is still showing replaces its callbacks, so neither callback of
        // the earlier question will run.
        onBuy = buy;
        onCancel = cancel;
        root!.SetActive(true);
    }

    public void Buy() => Answer(onBuy);

    public void Cancel() => Answer(onCancel);

    private void Answer(Action? answer)
    {
        // Ignores a call with no question showing, so a second press cannot answer twice.
        if (!IsShowing)
            return;
        // Hidden and cleared before the callback runs, because the callback may call Ask again;
        // clearing afterwards would wipe the new question's callbacks.
        root!.SetActive(false);
        onBuy = onCancel = null;
        answer?.Invoke();
    }

    private void Build()
    {
        var theme = UiTheme.Default;
        root = UiFactory.Canvas("TestStoreDialog", SortOrder);
        root.DontDestroyOnLoad();
        var dim = UiFactory.Dimmer(root);
        dim.Color = new Color(0, 0, 0, 0.45f);
        var box = UiFactory.Panel("Panel", root, new(0.5f, 0.5f), Vector2.Zero, new(640, 300)).GameObject;
        var image = box.GetComponent<Image>()!;
        image.Color = theme.Panel.WithAlpha(0.98f);
        image.TopColor = theme.PanelTop.WithAlpha(0.98f);
        image.OutlineColor = theme.Accent;
        image.OutlineWidth = 3;
        message = UiFactory.Label("Message", box, "", 30, new(0.5f, 0.5f), new(0, 46), new(580, 140));
        message.AutoShrink = true;
        UiFactory.Button("BuyButton", box, Translator.TranslateText("buy"), new(0.5f, 0), new(130, 28), new(220, 72), Buy, accent: true);
        UiFactory.Button("CancelButton", box, Translator.TranslateText("cancel"), new(0.5f, 0), new(-130, 28), new(220, 72), Cancel);
        // Starts hidden, so IsShowing stays false until Ask has set the text and callbacks.
        root.SetActive(false);
    }
}
