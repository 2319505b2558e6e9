namespace Halvorin.Net.Rooms;

/// <summary>What a client signs in with: the custom authentication type and its parameters.</summary>
public sealed class AuthenticationValues
{
    public const string CustomType = "custom";

    /// <summary>The platform game service's local user id.</summary>
    public const string UserParameter = "user";

    /// <summary>The platform game service's local user name.</summary>
    public const string UserNameParameter = "username";

    public string AuthType { get; set; } = CustomType;

    public Dictionary<string, string> Parameters { get; } = new(StringComparer.Ordinal);

    public void AddAuthParameter(string key, string value) => Parameters[key] = value;

    /// <summary>The usual custom sign-in with a user id and a user name.</summary>
    public static AuthenticationValues Custom(string userId, string userName)
    {
        var values = new AuthenticationValues();
        values.AddAuthParameter(UserParameter, userId);
        values.AddAuthParameter(UserNameParameter, userName);
        return values;
    }
}
