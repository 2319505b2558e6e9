namespace Halvorin.Server;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Halvorin server: nothing is served yet.");
        return args.Length == 0 ? 0 : 2;
    }
}
