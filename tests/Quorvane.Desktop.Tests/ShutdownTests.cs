/*
 * Checks what the game reports and stores when it closes. One test calls the closing-line helper
 * directly, after a save that works and one that is made to fail. The other starts the real game
 * as a child process, waits for its store file, sends a terminate signal, then reads the exit
 * code, error output and store. Both work in the same kind of temporary folder, which is deleted
 * afterwards.
 */
using System.Diagnostics;

namespace Quorvane.Desktop.Tests;

public sealed class ShutdownTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID keeps their stores apart. The folder
    /// is only named here, not created.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvane-quit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so it is ignored too.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_closing_line_says_progress_was_saved_only_when_it_was()
    {
        Directory.CreateDirectory(_dir);
        var store = new Quorvane.Platform.Storage.PreferenceStore(new Quorvane.Platform.Diagnostics.GameLog(), _dir);
        store.SetInt("Coins", 5);
        Assert.True(store.Save());
        Assert.StartsWith("Closed; progress saved to ", DesktopHost.ClosingLine(store), StringComparison.Ordinal);

        Directory.CreateDirectory(store.FilePath + ".tmp"); // the write has nowhere to go
        store.SetInt("Coins", 6);
        Assert.False(store.Save());
        Assert.StartsWith("Closed; progress could NOT be saved to ", DesktopHost.ClosingLine(store), StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_terminate_signal_closes_the_window_the_clean_way_and_saves()
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { DesktopProcess.GameDll, "--data-dir", _dir, "--seed", "3" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs; a full one would block its writes and stall
        // the shutdown.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        var store = Path.Combine(_dir, "preferences.json");
        try
        {
            // The splash's first frame stores the first-run coins; then the game is surely running.
            var wait = Stopwatch.StartNew();
            while (!File.Exists(store) && wait.Elapsed < TimeSpan.FromSeconds(60) && !p.HasExited) Thread.Sleep(100);
            Assert.True(File.Exists(store), "the game never wrote its store");

            Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            Assert.True(p.WaitForExit(30_000), "the game did not close after the signal");
        }
        finally
        {
            // Reached with the game still running when an assertion above failed, so no child
            // process outlives the test.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        p.WaitForExit();
        // Killed outright it would end with 143 and never say it saved.
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{stderr.Result}");
        Assert.Contains("Closed; progress saved to", stderr.Result);
        Assert.Contains("\"Coins\"", File.ReadAllText(store));
    }
}
