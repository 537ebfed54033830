/*
 * Checks the command line at two levels. Parsing cases call LaunchOptions.Parse in this process
 * and expect either null options with a reason or options with a null error. The other cases start
 * the built game through DesktopProcess.Run without a usable display and read its exit code and
 * stderr. There, 2 means refused arguments and 1 means no display, so the code also shows which
 * check came first.
 */
namespace Quorvane.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// NaN has its own rows because it compares false with both bounds, so a plain "below or above"
    /// range test would let it through. "--seed --showcase" must count as a missing value, while
    /// "--seed -5" is accepted further down: a leading dash alone is no reason to refuse.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("--seed x", "--seed needs a whole number")]
    [InlineData("--frames 0 --screenshot a.png", "--frames needs a whole number of at least 1")]
    [InlineData("--frames 5", "--frames only goes with --screenshot")]
    [InlineData("--bench-walk --bench-render", "separate runs")]
    [InlineData("--bench-drive --bench-walk", "separate runs")]
    [InlineData("--bench-start --bench-walk", "separate runs")]
    [InlineData("--new-player", "--new-player only goes with --bench-start")]
    [InlineData("--split-present --showcase", "only go with a benchmark")]
    [InlineData("--in-order", "only go with a benchmark")]
    [InlineData("--start-at", "--start-at needs the name")]
    [InlineData("--autoplay-guide", "--autoplay-guide needs a folder")]
    [InlineData("--autoplay-guide shots --scene 2", "plays a new game from the start")]
    [InlineData("--size 10x10", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 1280", "--size needs WIDTHxHEIGHT")]
    [InlineData("--screenshot shot.jpg", "should end in .png")]
    [InlineData("--scene -1", "--scene needs a scene number")]
    [InlineData("--scene 9", "--scene needs a scene number")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--data-dir --showcase", "--data-dir needs a folder")]
    [InlineData("--seed --showcase", "--seed needs a whole number")]
    [InlineData("--showcase=yes", "Unknown option")]
    [InlineData("--videos sometimes", "--videos is one of ready, none or fail")]
    [InlineData("--day-minutes 0", "--day-minutes needs a number of minutes from 0.1 to 60")]
    [InlineData("--day-minutes NaN", "--day-minutes needs a number of minutes from 0.1 to 60")]
    [InlineData("--from-notification 4th", "--from-notification is one of 1st, 2nd or 3rd")]
    [InlineData("--from-notification", "--from-notification")]
    [InlineData("--clock 241", "--clock needs a time of day from 0 to 240")]
    [InlineData("--clock NaN", "--clock needs a time of day from 0 to 240")]
    [InlineData("--quality ultra", "--quality needs low, medium or high")]
    [InlineData("--guide-to", "--guide-to needs the name")]
    public void Bad_arguments_are_refused_with_a_reason(string line, string reason)
    {
        // Splitting on single spaces means no row can hold an argument that itself contains a
        // space; "--size 10x10" becomes two arguments.
        var options = LaunchOptions.Parse(line.Split(' '), out var error);
        Assert.Null(options);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_data_dir_that_is_a_file_exits_with_2_before_touching_the_display()
    {
        // GetTempFileName also creates the file, so the path really exists as a file when the game
        // looks at it.
        string file = Path.GetTempFileName();
        try
        {
            // With display null the DISPLAY variable is removed, so a display check made first
            // would end in 1, not 2.
            var run = DesktopProcess.Run(["--data-dir", file, "--showcase"], display: null);
            Assert.Equal(2, run.ExitCode);
            Assert.Contains("is a file", run.StdErr);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Good_arguments_are_read_in_both_spellings()
    {
        // Mixes "--name=value" with "--name value" in one line. The upper-case .PNG must pass the
        // extension check, and --frames is allowed here because --screenshot is present.
        var o = LaunchOptions.Parse(["--data-dir=/tmp/q", "--seed", "-5", "--screenshot", "out/a.PNG", "--frames=12", "--scene", "2", "--size", "1920x1080", "--fullscreen"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(("/tmp/q", -5, true, "out/a.PNG", 12, 2), (o.DataDir, o.Seed, o.SeedGiven, o.ScreenshotPath, o.Frames, o.StartScene));
        Assert.Equal((1920, 1080, true), (o.Width, o.Height, o.Fullscreen));
        Assert.Equal(Quorvane.Platform.Services.LocalVideoMode.FailToOpen, LaunchOptions.Parse(["--videos=fail"], out _)!.Videos);
        Assert.Equal(Quorvane.Platform.Services.LocalVideoMode.NoFill, LaunchOptions.Parse(["--videos", "none"], out _)!.Videos);
        Assert.Equal(1.5f, LaunchOptions.Parse(["--day-minutes", "1.5"], out _)!.DayMinutes);
        Assert.False(LaunchOptions.Parse(["--no-analytics"], out _)!.Analytics);
        Assert.Equal("2nd", LaunchOptions.Parse(["--from-notification", "2nd"], out _)!.FromNotification);
        var look = LaunchOptions.Parse(["--clock=212.5", "--guide-to", "Storage Table"], out _)!;
        Assert.Equal((212.5f, "Storage Table"), (look.Clock, look.GuideTo));

        // An empty command line is valid. StartScene stays null rather than 0, so "no scene asked
        // for" can be told from a scene number; the cast gives the expected tuple the same
        // nullable type.
        var defaults = LaunchOptions.Parse([], out _)!;
        Assert.Equal((1280, 720, 30, false, (int?)null), (defaults.Width, defaults.Height, defaults.Frames, defaults.SeedGiven, defaults.StartScene));
        Assert.True(defaults.Analytics);
    }

    [Fact]
    public void Unknown_option_exits_with_2_before_touching_the_display()
    {
        // The valid option comes first, so one good argument must not hide a later bad one.
        var run = DesktopProcess.Run(["--showcase", "--warp-speed"], display: null);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Unknown option '--warp-speed'", run.StdErr);
    }

    [Theory]
    [InlineData(null)]      // no DISPLAY at all
    [InlineData(":87")]     // a display nobody serves
    [InlineData("nonsense")]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_1(string? display)
    {
        // X servers on Linux listen on a socket named after the display number. If that one exists
        // the game could really open, so the case returns early and counts as passed.
        if (display == ":87" && File.Exists("/tmp/.X11-unix/X87")) return; // someone really serves :87 here
        var run = DesktopProcess.Run(["--showcase"], display);
        Assert.Equal(1, run.ExitCode);
        // Equal, not Contains: after trimming the line end, a warning or stack trace beside the
        // message fails the test.
        Assert.Equal(DisplayCheck.NoDisplayMessage, run.StdErr.Trim());
    }
}
