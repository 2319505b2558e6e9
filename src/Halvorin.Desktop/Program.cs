using Halvorin.Engine;

namespace Halvorin.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // A throw on any thread ends the process; it still leaves its stack on standard error and, once the game
        // has its log, in game.log (a worker thread has no world of its own to log into).
        AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
        {
            string line = $"Halvorin: stopped by an unexpected error: {e.ExceptionObject}";
            if (DesktopApp.RunningLog is { } log)
                Debug.LogExit(log, line);
            else
                Debug.LogExit(line);
        };
        Console.SetOut(TextWriter.Synchronized(new ForgivingConsoleWriter(Console.Out)));
        Console.SetError(TextWriter.Synchronized(new ForgivingConsoleWriter(Console.Error)));
        return DesktopApp.Run(args);
    }
}
