namespace Quorvane.Desktop.Tests;

/// <summary>Start the real game in its showcase, let it render, and read the picture it saved.</summary>
public sealed class ScreenshotSmokeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvane-shot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [DisplayFact]
    public void Showcase_screenshot_shows_sky_ground_and_interface()
    {
        var shot = Path.Combine(_dir, "nested", "shot.png");
        var run = DesktopProcess.Run(
            ["--showcase", "--screenshot", shot, "--frames", "30", "--data-dir", Path.Combine(_dir, "data"), "--seed", "7", "--quality", "high"],
            display: null, keepDisplay: true);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        Assert.True(File.Exists(shot), "no screenshot at the full path given\n" + run.StdErr);
        Assert.DoesNotContain("[Error]", run.StdErr);
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours(step: 2) > 1500, "the picture is nearly flat: " + png.DistinctColours(2) + " colours");

        // Top right, above the buildings: sky, blue above the warm horizon.
        var sky = png.Mean(1100, 0, 1270, 60);
        Assert.True(sky.B > 180 && sky.B > sky.R + 50, $"sky region is {sky}");

        // Middle of the plaza: warm light paving, lit by the sun (not black, not sky).
        var paving = png.Mean(600, 480, 760, 560);
        Assert.True(paving.R > 150 && paving.R >= paving.B && Math.Abs(paving.R - paving.G) < 30, $"paving region is {paving}");

        // The cream welcome card (top left) and the green "Plant" button (bottom right).
        AssertNear(png.Mean(267, 227, 387, 260), (255, 246, 228), 20, "welcome card");
        AssertNear(png.Mean(825, 628, 835, 638), (82, 188, 92), 20, "Plant button");
        // "Harvest" is not interactable: its orange is dimmed by the disabled tint.
        var harvest = png.Mean(1095, 628, 1105, 638);
        Assert.True(harvest.R < 200 && harvest.R > harvest.B, $"disabled Harvest button is {harvest}");

        // Juno's face (right, below the orders): skin around eye whites with dark pupils, not a bare head.
        int skin = 0, whites = 0, dark = 0;
        for (int y = 519; y < 526; y++)
            for (int x = 983; x < 1000; x++)
            {
                var (r, g, b) = png[x, y];
                if (r > g && g > b && b < r * 0.75 && r > 120) skin++;
                else if (b > r * 0.85 && Math.Min(r, Math.Min(g, b)) > 150) whites++;
                else if (Math.Max(r, Math.Max(g, b)) < 60) dark++;
            }
        Assert.True(skin >= 20 && whites >= 4 && dark >= 4, $"Juno's face shows {skin} skin, {whites} eye-white and {dark} dark pixels");

        // The stacked crates in the sun: the paving just beside them lies in their shadow, clearly darker
        // than the open paving a step further on.
        var shade = png.Mean(915, 524, 930, 540);
        var open = png.Mean(925, 484, 942, 500);
        Assert.True(shade.R + shade.G + shade.B < 0.7 * (open.R + open.G + open.B), $"paving beside the crates is {shade}, in the open {open}");
    }

    // The pad's amber focus ring belongs round one button, and only once the pad moved it: a game played with
    // the mouse shows none (a ring round every panel and text once came from "no button" matching "no focus").
    [DisplayFact]
    public void Without_a_pad_no_focus_ring_is_drawn()
    {
        var shot = Path.Combine(_dir, "play.png");
        var run = DesktopProcess.Run(
            ["--scene", "2", "--screenshot", shot, "--frames", "60", "--data-dir", Path.Combine(_dir, "data"), "--seed", "7"],
            display: null, keepDisplay: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        var png = PngImage.Load(shot);
        int amber = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png[x, y];
                if (Math.Abs(r - 255) < 12 && Math.Abs(g - 214) < 14 && Math.Abs(b - 110) < 20) amber++;
            }
        Assert.True(amber < 50, $"{amber} pixels of the focus ring's amber");
    }

    private static void AssertNear((double R, double G, double B) actual, (int R, int G, int B) expected, double tolerance, string what)
    {
        double d = Math.Max(Math.Abs(actual.R - expected.R), Math.Max(Math.Abs(actual.G - expected.G), Math.Abs(actual.B - expected.B)));
        Assert.True(d <= tolerance, $"{what} is {actual}, expected about {expected}");
    }
}
