namespace Halvorin.Game.FrontEnd;

/// <summary>What the run's souls counter reads from the running survival.</summary>
public interface ISurvivalRun
{
    int soulsGained { get; }
}
