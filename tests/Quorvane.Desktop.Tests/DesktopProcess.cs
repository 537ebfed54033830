using System.Diagnostics;

namespace Quorvane.Desktop.Tests;

/// <summary>Runs the real built game (the Desktop project's own output, assets and native libraries included).</summary>
public static class DesktopProcess
{
    /// <summary>The repository's root folder (where Quorvane.sln is).</summary>
    public static string RepoRoot
    {
        get
        {
            var root = new DirectoryInfo(AppContext.BaseDirectory);
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Quorvane.sln"))) root = root.Parent;
            return root?.FullName ?? throw new InvalidOperationException("Could not find the repository root from " + AppContext.BaseDirectory);
        }
    }

    public static string GameDll
    {
        get
        {
            // tests/Quorvane.Desktop.Tests/bin/<Configuration>/<tfm>/ → src/Quorvane.Desktop/bin/<Configuration>/<tfm>/
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string tfm = here.Name, configuration = here.Parent!.Name;
            var dll = Path.Combine(RepoRoot, "src", "Quorvane.Desktop", "bin", configuration, tfm, "Quorvane.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException("The game is not built where expected.", dll);
            return dll;
        }
    }

    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>Run the game with <paramref name="args"/>; <paramref name="display"/> null removes DISPLAY.</summary>
    public static Result Run(IEnumerable<string> args, string? display, bool keepDisplay = false, int timeoutSeconds = 90, string? gameDll = null,
        IReadOnlyDictionary<string, string?>? environment = null, string? executable = null, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo(executable ?? Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
        if (executable is null) psi.ArgumentList.Add(gameDll ?? GameDll);
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
            if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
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
    // Asked once per run, with a few tries: every test's attribute asking at discovery, on a loaded
    // machine, let one slow answer skip a test although the display was there.
    private static readonly Lazy<bool> Present = new(() =>
    {
        for (int i = 0; i < 3; i++)
        {
            if (DisplayCheck.HasDisplay()) return true;
            if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
            Thread.Sleep(500);
        }
        return false;
    });

    public DisplayFactAttribute()
    {
        if (!Present.Value)
            Skip = "No display: DISPLAY is unset or does not answer (start a virtual display such as Xvfb and export DISPLAY).";
    }
}
