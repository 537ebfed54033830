namespace Quorvane.Desktop;

// Placeholder until the window lands: the project has to build so `dotnet test` at the root works.
internal static class Program
{
    private static int Main()
    {
        Console.WriteLine("Quorvane: the desktop window is still being built; nothing to show yet.");
        return 0;
    }
}
