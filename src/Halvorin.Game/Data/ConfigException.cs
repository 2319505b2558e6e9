using Halvorin.Engine;

namespace Halvorin.Game.Data;

/// <summary>
/// The configuration document cannot be used; the message is one line naming the culprit. The game cannot go on
/// without it, so no component hook swallows it.
/// </summary>
public class ConfigException : Exception, IFatalGameError
{
    public ConfigException(string message) : base(message) { }

    public ConfigException(string message, Exception inner) : base(message, inner) { }
}
