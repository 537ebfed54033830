/*
 * Runs the benchmark named by the first argument, hands it the remaining arguments and returns its
 * result as the process exit code.
 */
namespace Quorvane.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        var rest = args.Length > 1 ? args[1..] : Array.Empty<string>();
        switch (args.FirstOrDefault())
        {
            case "core": return CoreBench.Run(rest);
            case "physics": return PhysicsBench.Run(rest);
            case "sound": return SoundBench.Run(rest);
            case "town": return TownBench.Run(rest);
            case "characters": return CharactersBench.Run(rest);
            case "scene": return SceneBench.Run(rest);
            case "police": return PoliceBench.Run(rest);
            case "crowd": return CrowdBench.Run(rest);
            case "autoplay": return AutoplayBench.Run(rest);
            // Also reached with no arguments, since FirstOrDefault then gives null. The usage text
            // lists the names by hand, so a new case needs adding there too.
            default:
                Console.Error.WriteLine("usage: Quorvane.Bench <benchmark> [options]   benchmarks: core, physics, sound, town, characters, scene, police, crowd, autoplay");
                return 2;
        }
    }
}
