using Halvorin.Engine;

namespace Halvorin.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // A throw on a worker thread ends the process; it still leaves its line in game.log.
        AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
            Debug.LogExit($"Halvorin: stopped by an unexpected error: {e.ExceptionObject}");
        Console.SetOut(TextWriter.Synchronized(new ForgivingConsoleWriter(Console.Out)));
        Console.SetError(TextWriter.Synchronized(new ForgivingConsoleWriter(Console.Error)));
        return DesktopApp.Run(args);
    }
}
