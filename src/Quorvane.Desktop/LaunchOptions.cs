using System.Globalization;

namespace Quorvane.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public string? DataDir { get; private set; }
    public int Seed { get; private set; }
    public bool SeedGiven { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int Frames { get; private set; }
    public int? StartScene { get; private set; }
    public bool Showcase { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public bool Fullscreen { get; private set; }
    /// <summary>--size was given: it wins over the size kept in the settings.</summary>
    public bool SizeGiven { get; private set; }
    public bool BenchRender { get; private set; }
    public bool BenchWalk { get; private set; }
    public bool BenchDrive { get; private set; }
    public bool BenchStation { get; private set; }
    /// <summary>Time from pressing Continue (or New Game) on the menu to the first gameplay frame shown, then the first minute's slowest frames.</summary>
    public bool BenchStart { get; private set; }
    /// <summary>With --bench-start: a player with no saved game, who presses New Game.</summary>
    public bool NewPlayer { get; private set; }
    public bool Bench => BenchRender || BenchWalk || BenchDrive || BenchStation || BenchStart;
    /// <summary>Passers-by the walk benchmark fills the town up to (0: the town as it is).</summary>
    public int Crowd { get; private set; }
    /// <summary>The walk benchmark first plays the town undrawn until all its traffic is on the road.</summary>
    public bool TownAlive { get; private set; }

    public bool Msaa { get; private set; }
    /// <summary>Benches: wait for the renderer before the swap and time the two apart (that wait changes the frame).</summary>
    public bool SplitPresent { get; private set; }
    /// <summary>Benches: no flushes to the driver inside the frame, to hold a frame with them against one without.</summary>
    public bool NoFlush { get; private set; }
    /// <summary>Benches: each frame's update before its drawing, nothing run while the driver rasterises (to compare).</summary>
    public bool InOrder { get; private set; }
    public bool Help { get; private set; }
    public bool ShowVersion { get; private set; }
    /// <summary>More in the log: the graphics library's device details, frame times.</summary>
    public bool Verbose { get; private set; }
    /// <summary>How the town's sponsor cards answer (ready, none, fail), to play every path of a rewarded offer.</summary>
    public Quorvane.Platform.Services.LocalVideoMode Videos { get; private set; } = Quorvane.Platform.Services.LocalVideoMode.Ready;

    /// <summary>Real minutes per game day instead of the authored length, to see a whole day quickly.</summary>
    public float? DayMinutes { get; private set; }

    /// <summary>The data text of the notification this run is opened from: "1st", "2nd" or "3rd".</summary>
    public string? FromNotification { get; private set; }

    /// <summary>The object the guidance line leads to from the start of play, to look at the line by itself.</summary>
    public string? GuideTo { get; private set; }
    /// <summary>Start the player beside this object of the town (a check or a bug report on the spot).</summary>
    public string? StartAt { get; private set; }
    /// <summary>--lineup: a row of townsfolk, one of each hair cut, stands facing the player (a look at them).</summary>
    public bool Lineup { get; private set; }

    /// <summary>The gameplay clock's time of day at the start, in day units (0 is 07:00 AM, 240 is 09:00 PM).</summary>
    public float? Clock { get; private set; }
    /// <summary>--quality: 0 low, 1 medium, 2 high, stored as the graphics setting before the first scene.</summary>
    public int? Quality { get; private set; }

    /// <summary>--autoplay-guide: the folder for the pictures of a new game played through the guided days.</summary>
    public string? AutoplayGuide { get; private set; }

    /// <summary>False with --no-analytics: no event is written.</summary>
    public bool Analytics { get; private set; } = true;

    public const string Usage =
        "Usage: Quorvane [options]\n" +
        "  --data-dir DIR        keep saves and settings in DIR\n" +
        "  --seed N              fix the random seed\n" +
        "  --screenshot FILE     save a PNG of the screen after --frames frames, then exit\n" +
        "                        (with a benchmark: of its last frame)\n" +
        "  --frames N            frames to render before the screenshot (default 30)\n" +
        "  --scene N             start at scene N (0 splash, 1 menu, 2 gameplay)\n" +
        "  --showcase            start in the rendering showcase\n" +
        "  --size WxH            window size in pixels (default 1280x720)\n" +
        "  --fullscreen          start fullscreen\n" +
        "  --msaa                smooth edges with 4x multisampling (costly on software GL)\n" +
        "  --bench-render        measure drawing speed and allocations, print them, exit\n" +
        "  --bench-walk          the same, running a fixed route through the town (fresh data, seed 1)\n" +
        "  --crowd N             with --bench-walk: fill the town up to N passers-by along the route, and N/10 cars\n" +
        "  --town-alive          with --bench-walk: first play the town, undrawn, until all its traffic is out\n" +
        "  --bench-drive         the same, driving the starter van round the plaza (fresh data, seed 1)\n" +
        "  --bench-station       the same, mixing and then packing at the two stations (fresh data, seed 1)\n" +
        "  --bench-start         time from Continue on the menu to the first gameplay frame shown, then the\n" +
        "                        slowest frames of the first minute (a returning player, fresh data, seed 1)\n" +
        "  --new-player          with --bench-start: a first-time player pressing New Game\n" +
        "  --split-present       with a benchmark: wait for the renderer before the swap, timing the two apart\n" +
        "  --no-flush            with a benchmark: no flushes to the driver inside the frame (to compare)\n" +
        "  --in-order            with a benchmark: each frame's update before its drawing, none while the driver draws\n" +
        "  --autoplay-guide DIR  play a new game through the two guided days by what the guide shows,\n" +
        "                        a picture per step and steps.log into DIR; exit 5 if a step stalls\n" +
        "  --videos MODE         sponsor cards: ready (default), none (no video to show) or fail (fails to open)\n" +
        "  --from-notification N open as if from notification N: 1st, 2nd or 3rd\n" +
        "  --guide-to NAME       show the guidance line from the player to the object NAME\n" +
        "  --start-at NAME       start the player two steps from the object NAME of the town, facing it\n" +
        "  --lineup              one townsperson of each hair cut stands in a row facing the player\n" +
        "  --quality Q           graphics quality low, medium or high (kept as the setting)\n" +
        "  --clock UNITS         start the day's clock at UNITS (0 07:00 AM ... 240 09:00 PM)\n" +
        "  --no-analytics        write no analytics events (also: QUORVANE_ANALYTICS=off)\n" +
        "  --day-minutes M       a game day lasts M real minutes (0.1 to 60) instead of the authored length\n" +
        "  --verbose             write more to the log (device details, frame times)\n" +
        "  --version             print the version and exit\n" +
        "  --help                show this text";

    /// <summary>Parse the arguments; on failure <paramref name="error"/> says what is wrong and null is returned.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        bool framesGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2) { inline = a[(eq + 1)..]; a = a[..eq]; }

            // A missing value never takes the next option as its value ("--data-dir --showcase").
            string? Value()
            {
                if (inline is not null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            switch (a)
            {
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--data-dir needs a folder."; return null; }
                    // A file there would let the game start and then fail every save.
                    if (File.Exists(v)) { error = $"--data-dir needs a folder, but '{v}' is a file."; return null; }
                    o.DataDir = v;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    { error = $"--seed needs a whole number, not '{v}'."; return null; }
                    o.Seed = seed;
                    o.SeedGiven = true;
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--screenshot needs a file name."; return null; }
                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = $"--screenshot writes PNG files; '{v}' should end in .png."; return null; }
                    o.ScreenshotPath = v;
                    break;
                }
                case "--crowd":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0 || n > 5000)
                    { error = $"--crowd needs a whole number from 0 to 5000, not '{v}'."; return null; }
                    o.Crowd = n;
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1)
                    { error = $"--frames needs a whole number of at least 1, not '{v}'."; return null; }
                    o.Frames = n;
                    framesGiven = true;
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0 || n > Quorvane.Game.Scenes.GameScenes.Gameplay)
                    { error = $"--scene needs a scene number (0 splash, 1 menu, 2 gameplay), not '{v}'."; return null; }
                    o.StartScene = n;
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    if (!TryParseSize(v, out var w, out var h))
                    { error = $"--size needs WIDTHxHEIGHT between 320x200 and 7680x4320, not '{v}'."; return null; }
                    o.Width = w;
                    o.Height = h;
                    o.SizeGiven = true;
                    break;
                }
                case "--videos":
                {
                    var v = Value();
                    switch (v)
                    {
                        case "ready": o.Videos = Quorvane.Platform.Services.LocalVideoMode.Ready; break;
                        case "none": o.Videos = Quorvane.Platform.Services.LocalVideoMode.NoFill; break;
                        case "fail": o.Videos = Quorvane.Platform.Services.LocalVideoMode.FailToOpen; break;
                        default: error = $"--videos is one of ready, none or fail, not '{v}'."; return null;
                    }
                    break;
                }
                case "--autoplay-guide":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--autoplay-guide needs a folder for its pictures."; return null; }
                    if (File.Exists(v)) { error = $"--autoplay-guide needs a folder, but '{v}' is a file."; return null; }
                    o.AutoplayGuide = v;
                    break;
                }
                case "--guide-to":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--guide-to needs the name of an object of the town."; return null; }
                    o.GuideTo = v;
                    break;
                }
                case "--start-at":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--start-at needs the name of an object of the town."; return null; }
                    o.StartAt = v;
                    break;
                }
                case "--quality":
                {
                    var v = Value();
                    int q = v?.ToLowerInvariant() switch { "low" or "0" => 0, "medium" or "1" => 1, "high" or "2" => 2, _ => -1 };
                    if (q < 0) { error = $"--quality needs low, medium or high, not '{v}'."; return null; }
                    o.Quality = q;
                    break;
                }
                case "--clock":
                {
                    var v = Value();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var units) || !float.IsFinite(units) || units < 0f || units > 240f)
                    { error = $"--clock needs a time of day from 0 to 240, not '{v}'."; return null; }
                    o.Clock = units;
                    break;
                }
                case "--day-minutes":
                {
                    var v = Value();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) || !float.IsFinite(m) || m < 0.1f || m > 60f)
                    { error = $"--day-minutes needs a number of minutes from 0.1 to 60, not '{v}'."; return null; }
                    o.DayMinutes = m;
                    break;
                }
                case "--from-notification":
                {
                    var v = Value();
                    if (v is not ("1st" or "2nd" or "3rd")) { error = $"--from-notification is one of 1st, 2nd or 3rd, not '{v}'."; return null; }
                    o.FromNotification = v;
                    break;
                }
                case "--showcase" when inline is null: o.Showcase = true; break;
                case "--fullscreen" when inline is null: o.Fullscreen = true; break;
                case "--bench-render" when inline is null: o.BenchRender = true; break;
                case "--bench-walk" when inline is null: o.BenchWalk = true; break;
                case "--town-alive" when inline is null: o.TownAlive = true; break;
                case "--lineup" when inline is null: o.Lineup = true; break;
                case "--bench-drive" when inline is null: o.BenchDrive = true; break;
                case "--bench-station" when inline is null: o.BenchStation = true; break;
                case "--bench-start" when inline is null: o.BenchStart = true; break;
                case "--new-player" when inline is null: o.NewPlayer = true; break;
                case "--msaa" when inline is null: o.Msaa = true; break;
                case "--split-present" when inline is null: o.SplitPresent = true; break;
                case "--no-flush" when inline is null: o.NoFlush = true; break;
                case "--in-order" when inline is null: o.InOrder = true; break;
                case "--no-analytics" when inline is null: o.Analytics = false; break;
                case "--help" or "-h" when inline is null: o.Help = true; break;
                case "--version" when inline is null: o.ShowVersion = true; break;
                case "--verbose" when inline is null: o.Verbose = true; break;
                default:
                    error = $"Unknown option '{args[i]}'. Try --help.";
                    return null;
            }
        }
        if (o.AutoplayGuide is not null && (o.Bench || o.ScreenshotPath is not null || o.StartScene is not null || o.Showcase))
        { error = "--autoplay-guide plays a new game from the start; it does not go with a benchmark, --screenshot, --scene or --showcase."; return null; }
        if ((o.BenchRender ? 1 : 0) + (o.BenchWalk ? 1 : 0) + (o.BenchDrive ? 1 : 0) + (o.BenchStation ? 1 : 0) + (o.BenchStart ? 1 : 0) > 1) { error = "--bench-render, --bench-walk, --bench-drive, --bench-station and --bench-start are separate runs; give one."; return null; }
        if (o.NewPlayer && !o.BenchStart) { error = "--new-player only goes with --bench-start."; return null; }
        if (o.Crowd > 0 && !o.BenchWalk) { error = "--crowd only goes with --bench-walk."; return null; }
        if (o.TownAlive && !o.BenchWalk) { error = "--town-alive only goes with --bench-walk."; return null; }
        if ((o.SplitPresent || o.NoFlush || o.InOrder) && !o.Bench) { error = "--split-present, --no-flush and --in-order only go with a benchmark."; return null; }
        if (framesGiven && o.ScreenshotPath is null && !o.Bench) { error = "--frames only goes with --screenshot, --bench-render, --bench-walk, --bench-drive, --bench-station or --bench-start."; return null; }
        // The walk and the drive are 20 s of game time at 60 frames a second.
        // The station bench is 10 s of game time at each station.
        // The start bench plays the first minute after the menu.
        if (!framesGiven) o.Frames = o.BenchWalk || o.BenchDrive || o.BenchStation ? 1200 : o.BenchRender ? 600 : o.BenchStart ? 3600 : 30;
        return o;
    }

    /// <summary>These options with their own data folder and seed, so a benchmark starts the same every time.</summary>
    public LaunchOptions ForBench(string dataDir, int seed)
    {
        var o = (LaunchOptions)MemberwiseClone();
        o.DataDir = dataDir;
        if (!o.SeedGiven) { o.Seed = seed; o.SeedGiven = true; }
        return o;
    }

    private static bool TryParseSize(string? v, out int w, out int h)
    {
        w = h = 0;
        if (v is null) return false;
        int x = v.IndexOfAny(['x', 'X']);
        if (x <= 0) return false;
        return int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 320 and <= 7680 && h is >= 200 and <= 4320;
    }
}
