using System.Diagnostics;

namespace Quorvane.Desktop.Tests;

/// <summary>Runs the real built game (the Desktop project's own output, assets and native libraries included).</summary>
public static class DesktopProcess
{
    public static string GameDll
    {
        get
        {
            // tests/Quorvane.Desktop.Tests/bin/<Configuration>/<tfm>/ → src/Quorvane.Desktop/bin/<Configuration>/<tfm>/
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string tfm = here.Name, configuration = here.Parent!.Name;
            var root = here;
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Quorvane.sln"))) root = root.Parent;
            if (root is null) throw new InvalidOperationException("Could not find the repository root from " + AppContext.BaseDirectory);
            var dll = Path.Combine(root.FullName, "src", "Quorvane.Desktop", "bin", configuration, tfm, "Quorvane.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException("The game is not built where expected.", dll);
            return dll;
        }
    }

    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>Run the game with <paramref name="args"/>; <paramref name="display"/> null removes DISPLAY.</summary>
    public static Result Run(IEnumerable<string> args, string? display, bool keepDisplay = false, int timeoutSeconds = 90, string? gameDll = null)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(gameDll ?? GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!keepDisplay)
        {
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (display is null) psi.Environment.Remove("DISPLAY"); else psi.Environment["DISPLAY"] = display;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeoutSeconds} s.");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A test that needs a display: skipped, with the reason, when none answers.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayCheck.HasDisplay())
            Skip = "No display: DISPLAY is unset or does not answer (start a virtual display such as Xvfb and export DISPLAY).";
    }
}
