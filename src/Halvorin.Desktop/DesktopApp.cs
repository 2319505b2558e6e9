namespace Halvorin.Desktop;

/// <summary>Parses the command line and runs the game.</summary>
public static class DesktopApp
{
    public static int Run(string[] args)
    {
        Console.WriteLine("Halvorin");
        return 0;
    }
}
