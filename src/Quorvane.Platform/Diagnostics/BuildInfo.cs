using System.Reflection;
using System.Runtime.InteropServices;

namespace Quorvane.Platform.Diagnostics;

/// <summary>What build this is and what it runs on, for the menu, the log and crash reports.</summary>
public static class BuildInfo
{
    /// <summary>The version from the build props (every project of the game carries the same one).</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>One line: operating system, architecture and runtime.</summary>
    public static string Platform =>
        $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}, {Environment.ProcessorCount} CPUs";

    private static string ReadVersion()
    {
        var v = typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) return "unknown";
        // Build metadata (after '+') is for the build machine, not the player.
        int plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? v[..plus] : v;
    }
}
