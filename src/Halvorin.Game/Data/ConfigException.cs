namespace Halvorin.Game.Data;

/// <summary>The configuration document cannot be used; the message is one line naming the culprit.</summary>
public class ConfigException : Exception
{
    public ConfigException(string message) : base(message) { }

    public ConfigException(string message, Exception inner) : base(message, inner) { }
}
