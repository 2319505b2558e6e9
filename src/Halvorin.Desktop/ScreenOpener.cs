using Halvorin.Engine;
using Halvorin.Game.FrontEnd;

namespace Halvorin.Desktop;

/// <summary>
/// --open NAME: opens one front-end screen a moment after the main menu shows, for looking at it (and for
/// screenshots): "settings", "name", or "loading" (starts a load back to the main menu).
/// </summary>
public sealed class ScreenOpener : Component
{
    public const string Flag = "--open";

    public string screen = "";
    public float delay = 1.2f;
    private float elapsed;
    private bool done;

    public static void Attach(GameWorld world, string screen)
    {
        world.MakeCurrent();
        var go = new GameObject("ScreenOpener");
        go.DontDestroyOnLoad();
        go.AddComponent<ScreenOpener>().screen = screen;
    }

    protected override void Update()
    {
        if (done)
            return;
        elapsed += Time.UnscaledDeltaTime;
        if (elapsed < delay)
            return;
        done = true;
        var world = GameObject.World;
        switch (screen)
        {
            case "settings":
                world.FindAll<SettingsMenu>(includeInactive: true).FirstOrDefault()?.Open();
                break;
            case "name":
                world.FindAll<NameSetPopup>(includeInactive: true).FirstOrDefault()?.Open();
                break;
            case "loading":
                SceneLoader.instance?.LoadScene(0);
                break;
            default:
                Debug.Log("--open: no screen called " + screen);
                break;
        }
    }
}
