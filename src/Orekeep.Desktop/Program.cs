namespace Orekeep.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("orekeep: the desktop program is being built");
        return args.Length >= 0 ? 0 : 1;
    }
}
