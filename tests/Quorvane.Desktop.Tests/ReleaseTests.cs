/*
 * Starts the game as a separate process and judges it by its exit code, output, data folder and
 * screenshots. ReleaseTests covers the version option and an error that escapes a frame.
 * PublishedArchive runs the slow publish script and unpacks the result in its constructor; as a
 * class fixture it is built once, shared by the tests of PublishedBuildTests and removed after
 * them. ReleaseTests.PropsVersion supplies the expected version throughout, including the
 * archive's name.
 */
using System.Diagnostics;
using System.Xml.Linq;
using Xunit.Abstractions;

namespace Quorvane.Desktop.Tests;

/// <summary>The version players see, and what happens when an error escapes a frame.</summary>
public sealed class ReleaseTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvane-release-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The version test never creates this folder, and the DirectoryNotFoundException that
        // follows is an IOException.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The one version number, read from the build props as the build reads it.</summary>
    public static string PropsVersion =>
        XDocument.Load(Path.Combine(DesktopProcess.RepoRoot, "Directory.Build.props")).Descendants("Version").Single().Value.Trim();

    [Fact]
    public void The_version_option_prints_the_version_from_the_build_props_without_a_display()
    {
        // Three numeric parts are required. The pattern has no end anchor, so a suffix may follow
        // them.
        Assert.Matches(@"^\d+\.\d+\.\d+", PropsVersion);
        var run = DesktopProcess.Run(["--version"], display: null);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal($"Quorvane {PropsVersion}", run.StdOut.Trim());
    }

    [DisplayFact]
    public void An_error_escaping_a_frame_keeps_progress_writes_a_report_shows_where_and_the_next_start_says_so_once()
    {
        var data = Path.Combine(_dir, "data");
        var shot = Path.Combine(_dir, "crash.png");
        // The value is the frame at which the error is raised. Frame 8 lies well inside the 20
        // frames asked for, so the run cannot end normally first.
        var crash = new Dictionary<string, string?> { [DesktopHost.CrashTestVariable] = "8" };
        var run = DesktopProcess.Run(["--screenshot", shot, "--frames", "20", "--data-dir", data, "--seed", "3"], display: null, keepDisplay: true, environment: crash);

        Assert.True(run.ExitCode == DesktopHost.CrashExitCode, $"exit {run.ExitCode}\n{run.StdErr}");
        // Exactly one report: a crash that repeated on later frames and wrote more files would
        // fail here.
        var report = Assert.Single(Directory.GetFiles(data, "crash-*.txt"));
        var text = File.ReadAllText(report);
        Assert.Contains($"Version: {PropsVersion}", text);
        Assert.Contains("Crash test at frame 8", text);
        Assert.Contains("at Quorvane.Desktop.DesktopHost.Update", text);
        Assert.Contains("Scene 'Splash' (0) is active.", text); // the log lines before it
        // The splash's first frames store the first-run coins: they are on disk.
        Assert.Contains("\"Coins\"", File.ReadAllText(Path.Combine(data, "preferences.json")));
        Assert.Contains(report, run.StdErr);
        // The window shows the message instead of the game: a flat dark page with a few lines of text.
        var png = PngImage.Load(shot);
        // Averages the area below the message lines, so it gives the bare page colour that the
        // text strip is compared with next.
        var page = png.Mean(0, 300, 1280, 720);
        Assert.True(page.R < 40 && page.G < 40 && page.B < 50, $"the lower half is {page}, not the message page");
        // Compared with the page rather than a fixed value: light letters only have to lift the
        // strip's mean red by more than 10.
        Assert.True(png.Mean(40, 100, 1000, 150).R > page.R + 10, "no text where the message should be");

        // The runs share one data folder, which is how this start can know of the crash. The crash
        // variable is not passed again, so it must end normally.
        var next = DesktopProcess.Run(["--screenshot", shot, "--frames", "5", "--data-dir", data], display: null, keepDisplay: true);
        Assert.True(next.ExitCode == 0, $"exit {next.ExitCode}\n{next.StdErr}");
        Assert.Contains("The last run ended badly. Its crash report is " + report, next.StdErr);

        // The notice belongs to the first start after a crash, so this one must be silent about
        // it.
        var third = DesktopProcess.Run(["--screenshot", shot, "--frames", "5", "--data-dir", data], display: null, keepDisplay: true);
        Assert.True(third.ExitCode == 0, $"exit {third.ExitCode}\n{third.StdErr}");
        Assert.DoesNotContain("ended badly", third.StdErr);
        Assert.StartsWith($"Quorvane {PropsVersion} log", File.ReadLines(Path.Combine(data, "quorvane.log")).First());
    }
}

/// <summary>Publishes the Linux archive once, the way a release is made, and unpacks it in an empty folder.</summary>
public sealed class PublishedArchive : IDisposable
{
    /// <summary>
    /// A failure here throws, and xUnit then fails the tests that use the fixture, showing the
    /// message.
    /// </summary>
    public PublishedArchive()
    {
        Root = Path.Combine(Path.GetTempPath(), "quorvane-publish-" + Guid.NewGuid().ToString("N"));
        var dist = Path.Combine(Root, "dist");
        var watch = Stopwatch.StartNew();
        var psi = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = DesktopProcess.RepoRoot,
        };
        // ArgumentList hands over each argument whole, so a path with spaces needs no quoting.
        foreach (var a in new[] { Path.Combine(DesktopProcess.RepoRoot, "tools", "publish.sh"), "--out", dist, "linux-x64" }) psi.ArgumentList.Add(a);
        // The test runner's own build settings must not leak into the release build.
        foreach (var key in psi.Environment.Keys.ToList())
            if (key.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || key.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase)) psi.Environment.Remove(key);
        using var p = Process.Start(psi)!;
        // Both pipes are read while the script runs. If one were left until the exit, a long build
        // log could fill it and block the script for good.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // The limit is 900,000 ms. The whole process tree is killed, because ending bash alone
        // would leave the build it started running.
        if (!p.WaitForExit(15 * 60 * 1000)) { p.Kill(entireProcessTree: true); throw new TimeoutException("publishing took over 15 minutes"); }
        p.WaitForExit();
        // Result waits until each pipe has closed, so the log is complete before the exit code is
        // judged and can go into the error.
        PublishLog = stdout.Result + stderr.Result;
        // Taken before unpacking, so it covers the publish script alone.
        PublishSeconds = watch.Elapsed.TotalSeconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"tools/publish.sh failed with {p.ExitCode}:\n{PublishLog}");

        // The name is worked out from the build props, so an archive named for another version
        // makes tar fail below.
        Archive = Path.Combine(dist, $"Quorvane-{ReleaseTests.PropsVersion}-linux-x64.tar.gz");
        Unpacked = Path.Combine(Root, "unpacked");
        // tar's -C option needs an existing folder.
        Directory.CreateDirectory(Unpacked);
        using var tar = Process.Start("tar", ["-xzf", Archive, "-C", Unpacked])!;
        tar.WaitForExit();
        if (tar.ExitCode != 0) throw new InvalidOperationException("the archive did not unpack");
        // The archive is expected to hold one top folder, named like the archive without its
        // ending.
        Game = Path.Combine(Unpacked, $"Quorvane-{ReleaseTests.PropsVersion}-linux-x64");
    }

    public string Root { get; }
    public string Archive { get; }
    public string Unpacked { get; }
    public string Game { get; }
    public string PublishLog { get; }
    public double PublishSeconds { get; }

    /// <summary>The environment of a machine without the SDK: no dotnet on PATH, no runtime location.</summary>
    public static Dictionary<string, string?> WithoutSdk()
    {
        // Drops each PATH folder that holds a dotnet file. With /usr/bin:/opt/sdk and dotnet in
        // the second, /usr/bin is left. Other tools in a dropped folder go with it.
        var path = string.Join(':', (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Where(d => !File.Exists(Path.Combine(d, "dotnet"))));
        return new() { ["PATH"] = path, ["DOTNET_ROOT"] = null, ["DOTNET_HOST_PATH"] = null, ["DOTNET_ROOT_X64"] = null };
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// Both tests use the same unpacked game, so neither may change it; their own output goes beside it
/// in release.Root.
/// </summary>
public sealed class PublishedBuildTests(PublishedArchive release, ITestOutputHelper output) : IClassFixture<PublishedArchive>
{
    [Fact]
    public void The_linux_archive_holds_the_whole_game_and_names_its_version_without_the_sdk()
    {
        output.WriteLine($"publish took {release.PublishSeconds:F0} s");
        foreach (var file in new[] { "Quorvane", "libraylib.so", "assets/fonts/DejaVuSans.ttf", "quorvane.desktop", "install-desktop-entry.sh",
                     "icons/hicolor/16x16/apps/quorvane.png", "icons/hicolor/256x256/apps/quorvane.png", "LICENSE-DejaVu.txt" })
            Assert.True(File.Exists(Path.Combine(release.Game, file)), $"{file} is missing from the archive");
        // Self-contained: the runtime is inside the executable, not looked for on the machine.
        Assert.False(File.Exists(Path.Combine(release.Game, "Quorvane.dll")), "a framework-dependent build was archived");
        var entry = File.ReadAllText(Path.Combine(release.Game, "quorvane.desktop"));
        Assert.Contains("Icon=quorvane", entry);
        Assert.Contains($"X-Quorvane-Version={ReleaseTests.PropsVersion}", entry);

        var env = PublishedArchive.WithoutSdk();
        // Checks the helper itself, as the run below proves nothing if dotnet can still be found.
        Assert.DoesNotContain(env["PATH"]!.Split(':'), d => File.Exists(Path.Combine(d, "dotnet")));
        // Starts outside the game's folder, so the executable cannot rely on the current directory
        // being its own.
        var run = DesktopProcess.Run(["--version"], display: null, environment: env, executable: Path.Combine(release.Game, "Quorvane"), workingDirectory: release.Root);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        Assert.Equal($"Quorvane {ReleaseTests.PropsVersion}", run.StdOut.Trim());
    }

    [DisplayFact]
    public void The_unpacked_archive_starts_to_the_menu_without_the_sdk_with_the_version_in_the_corner()
    {
        var shot = Path.Combine(release.Root, "menu.png");
        var data = Path.Combine(release.Root, "data");
        var run = DesktopProcess.Run(["--scene", "1", "--screenshot", shot, "--frames", "30", "--data-dir", data, "--seed", "5"],
            display: null, keepDisplay: true, environment: PublishedArchive.WithoutSdk(), executable: Path.Combine(release.Game, "Quorvane"), workingDirectory: release.Root);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        Assert.DoesNotContain("[Error]", run.StdErr);
        Assert.Contains("Scene 'Menu' (1) is active.", run.StdErr);
        Assert.DoesNotContain("bundled fonts are missing", run.StdErr);
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // A step of 2 samples 640 by 360 pixels, so 1000 colours are asked of 230,400 samples.
        Assert.True(png.DistinctColours(step: 2) > 1000, "the menu picture is nearly flat");
        // Counts the matching pixels in a rectangle whose right and bottom edges are exclusive.
        int Count(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> what)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (what(png[x, y])) n++;
            return n;
        }
        // The amber title, top left.
        int amber = Count(90, 75, 520, 125, c => c.R > 220 && c.G is > 150 and < 225 && c.B < 130);
        // The rectangle has 430 * 50 = 21,500 pixels, so a little under a fifth of them must be
        // amber.
        Assert.True(amber > 4000, $"only {amber} amber pixels where the title should be");
        // The version in the bottom-right corner: light text over the dark street, absent a little to its left.
        bool Light((byte R, byte G, byte B) c) => c.R + c.G + c.B > 450;
        // Both rectangles are 80 by 28 pixels at the same height. The second is the control: if
        // the street itself were bright, it would pass 10 and the corner count would mean nothing.
        // The light threshold of 450 is an average of 150 per channel.
        int corner = Count(1190, 676, 1270, 704, Light), beside = Count(1000, 676, 1080, 704, Light);
        Assert.True(corner > 40 && beside < 10, $"light pixels: {corner} at the version's place, {beside} beside it");
        // Ties the picture to the log, which must name the same version as the archive.
        Assert.Contains($"Quorvane {ReleaseTests.PropsVersion} on", File.ReadAllText(Path.Combine(data, "quorvane.log")));
    }
}
