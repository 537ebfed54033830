/*
 * Copies the built game into a temp folder, breaks one key in the copy's shop.json and runs that
 * copy, so the build output that other tests start stays intact. The copy, its data folder and the
 * screenshot all sit under _dir, which Dispose deletes after the test.
 */
namespace Quorvane.Desktop.Tests;

/// <summary>The game as built, with one content file broken: it must stop and say so, never play half a scene.</summary>
public sealed class BadContentTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvane-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException too, so a folder that was never made does
        // not fail the test here.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string CopyOfTheGame()
    {
        var from = Path.GetDirectoryName(DesktopProcess.GameDll)!;
        // Folders come first because File.Copy does not create missing parents.
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(_dir, "game", Path.GetRelativePath(from, d)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(_dir, "game", Path.GetRelativePath(from, f)));
        return Path.Combine(_dir, "game", Path.GetFileName(DesktopProcess.GameDll));
    }

    [DisplayFact]
    public void A_misspelt_key_in_the_shop_stops_the_game_with_the_file_and_entry_in_the_window_and_on_stderr()
    {
        var dll = CopyOfTheGame();
        var shop = Path.Combine(Path.GetDirectoryName(dll)!, "content", "shop.json");
        var text = File.ReadAllText(shop);
        // IndexOf finds the first match, hence items[0] below. Without a match it gives -1 and the
        // slice throws, so an unbroken file is never run.
        int at = text.IndexOf("\"unitPrice\"", StringComparison.Ordinal);
        File.WriteAllText(shop, text[..at] + "\"unitPrise\"" + text[(at + "\"unitPrice\"".Length)..]);
        var shot = Path.Combine(_dir, "fault.png");

        var run = DesktopProcess.Run(["--data-dir", Path.Combine(_dir, "data"), "--screenshot", shot, "--frames", "3"], display: null, keepDisplay: true, gameDll: dll);

        Assert.Equal(DesktopHost.FaultExitCode, run.ExitCode);
        Assert.Contains("content/shop.json", run.StdErr);
        Assert.Contains("$.items[0]", run.StdErr);
        Assert.Contains("unitPrise", run.StdErr);
        // No scene was built: nothing of the splash or the menu ran.
        Assert.DoesNotContain("is active", run.StdErr);
        // Length throws when the file is missing, so this also proves the screenshot was written.
        Assert.True(new FileInfo(shot).Length > 0);
    }
}
