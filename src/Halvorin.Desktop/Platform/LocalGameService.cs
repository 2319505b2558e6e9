using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Platform;

namespace Halvorin.Desktop.Platform;

/// <summary>
/// The desktop's game service: a local sign-in that gives each profile a stable random id on first use and the
/// fighter's name as the user name. It answers at once, on the caller's (main) thread.
/// </summary>
public sealed class LocalGameService : IGameService
{
    public const string IdKey = "localUserId";

    public bool Authenticated { get; private set; }

    public string Id { get; private set; } = "";

    public string UserName => SetupManager.playerName;

    public void Authenticate(Action<bool> done)
    {
        var id = PlayerPrefs.GetString(IdKey, "");
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            PlayerPrefs.SetString(IdKey, id);
        }
        Id = id;
        Authenticated = true;
        done(true);
    }
}
