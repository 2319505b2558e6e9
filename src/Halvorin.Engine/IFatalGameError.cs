namespace Halvorin.Engine;

/// <summary>
/// Marks an exception the game cannot carry on from (its own shipped content is unusable): the frame loop and the
/// component hooks let it through to end the program instead of logging it and switching the component off.
/// </summary>
public interface IFatalGameError
{
}
