using System.Numerics;
using Quorvane.Desktop.Audio;
using Quorvane.Desktop.Rendering;
using Quorvane.Desktop.Services;
using Quorvane.Desktop.Ui;
using Quorvane.Game.Scenes;
using Quorvane.Platform;
using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Services;
using Quorvane.Platform.Storage;
using Quorvane.Platform.UI;
using Raylib_cs;

namespace Quorvane.Desktop;

/// <summary>
/// The game in a window: opens it, runs the frame loop (input, engine frame, world, interface, present)
/// and shuts down in order (quit notices and save, sound, window).
/// </summary>
public sealed class DesktopHost : IDisposable, FrameLoop.ISteps
{
    private readonly LaunchOptions _options;
    private readonly InputMapper _input = new();
    private WorldRenderer? _world;
    private UiRenderer? _ui;
    private IAudioBackend? _audio;
    private bool _audioOpened;
    private volatile bool _closeRequested;
    private bool _windowOpen;
    private int _windowedW, _windowedH;
    private readonly List<System.Runtime.InteropServices.PosixSignalRegistration> _signals = new();

    public DesktopHost(LaunchOptions options) { _options = options; _loop = new FrameLoop(this); }

    private readonly FrameLoop _loop;

    public Engine Engine { get; private set; } = null!;
    public UiSystem Ui { get; private set; } = null!;
    public WorldRenderer World => _world!;
    public UiRenderer Interface => _ui!;
    public bool ShouldClose => _closeRequested || Raylib.WindowShouldClose();

    /// <summary>Open the window and the sound device, build the engine and load the first scene.</summary>
    public void Open(bool vsync, int startScene, Action<Engine>? install = null)
    {
        var log = _log;
        log.Verbose = _options.Verbose;
        log.Written += e => Console.Error.WriteLine(e.ToString());
        var dataFolder = _dataFolder = DataFolder.Resolve(_options.DataDir);
        _logFile = new LogFile(dataFolder);
        _logFile.Attach(log);
        log.Info($"Quorvane {BuildInfo.Version} on {BuildInfo.Platform}; data folder {dataFolder}.");
        _run = RunRecord.Begin(dataFolder, log);
        _notice = _run.Notice;

        // Read before the window opens: its size and mode come from here.
        _settings = PlayerSettings.Load(dataFolder, log);

        NativeLog.Route(log, _options.Verbose);
        // Multisampling costs about 16 ms a frame on the software renderer here, so it is asked for.
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // A screenshot or benchmark run keeps the size it was asked for; play opens as the player left it.
        bool fromSettings = !_options.SizeGiven && _options.ScreenshotPath is null;
        int width = fromSettings ? _settings.WindowWidth : _options.Width, height = fromSettings ? _settings.WindowHeight : _options.Height;
        Raylib.InitWindow(width, height, "Quorvane");
        _windowOpen = true;
        Raylib.SetWindowMinSize(640, 360);
        SetWindowIcon();
        // Vsync is only a request (a virtual display ignores it): without a cap the loop would draw as
        // fast as it can and take every core from the rest of the machine.
        _vsync = vsync;
        _followSettings = _options.ScreenshotPath is null;
        ApplyFrameCap();
        Raylib.SetExitKey(KeyboardKey.Null);
        if (_options.Fullscreen) ToggleFullscreen();
        else if (_followSettings && _settings.Window != WindowMode.Windowed) SetWindowMode(_settings.Window);
        _appliedMode = _settings.Window;
        _appliedSize = (_settings.WindowWidth, _settings.WindowHeight);
        _appliedCap = _settings.FrameCap;

        _audio = RaylibAudio.Open(log.Info);
        _audioOpened = true;

        int seed = _options.SeedGiven ? _options.Seed : Environment.TickCount;
        Engine = new Engine(new PreferenceStore(log, dataFolder), seed, log);
        Engine.Services.Set(_audio);
        _settings.Attach(Engine);
        InstallServices(dataFolder, log);
        if (_options.Quality is { } quality)
        {
            // Stored, so the game's settings agree; set at once too, for scenes that never read the store.
            Engine.Store.SetInt(Quorvane.Game.Shell.SoundSettingScript.GraphicKey, quality);
            RenderSettings.Of(Engine).QualityLevel = quality;
        }
        Engine.Services.Set<IUrlOpener>(new SystemUrlOpener(log.Info));
        Engine.CloseRequested += () => _closeRequested = true;
        // Ctrl+C in the terminal or a kill from the desktop ends the loop like the close button, so the
        // quit notices run and the store is saved instead of the process just stopping.
        foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGTERM })
            _signals.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, ctx => { ctx.Cancel = true; _closeRequested = true; }));
        LocalRewardedVideos.Of(Engine).Mode = _options.Videos;
        GameScenes.Install(Engine);
        Showcase.Install(Engine);
        install?.Invoke(Engine);
        if (_options.DayMinutes is { } minutes)
            Engine.Scenes.SceneActivated += _ => Quorvane.Game.Days.DayNightCycle.Instance?.SetDayLength(minutes);
        Ui = UiSystem.Of(Engine);
        Ui.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        _world = new WorldRenderer();
        if (!_world.ShaderValid) log.Error("The world shader did not compile; the world will not draw correctly.");
        _ui = new UiRenderer(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        _ui.Bindings = _settings.Bindings;
        if (!_ui.Fonts.IsBundled) log.Warning("The bundled fonts are missing; using the built-in font.");
        LabelPlacement.Of(Engine).Measure = _ui.MeasureLabel;
        _world.SignFace = _ui.Fonts.Get(52, bold: true);

        if (!Engine.Scenes.Has(startScene))
        {
            log.Error($"No scene has build index {startScene}; starting at the splash.");
            startScene = GameScenes.Splash;
        }
        Engine.Scenes.BuildFailed += Stop;
        // A screenshot run wants the frame it asked for, not the picture before it.
        if (_options.ScreenshotPath is null || _options.Bench)
            Engine.Scenes.SceneActivated += _ => _coverThisFrame = true;
        // Pictures and font sizes a scene's first frame would otherwise make are made while its loading screen is up.
        Engine.Scenes.SceneBuilt += scene => _ui?.Warm(scene, Ui.ScreenSize, Ui.InterfaceScale);
        // Every content file is checked before the first scene, so a fault never shows as half a game.
        if (GameContent.Check() is { } fault) { Stop(fault); return; }
        LookChecks.Install(Engine, _options);
        try { Engine.Scenes.LoadNow(startScene); }
        catch (Quorvane.Platform.Scene.SceneBuildException e) { Stop(e.Message); }
    }

    /// <summary>Exit code of a run stopped by a fault in the content or a scene that could not be built.</summary>
    public const int FaultExitCode = 3;

    /// <summary>Exit code of a run stopped by an error that escaped a frame (a crash report was written).</summary>
    public const int CrashExitCode = 4;

    /// <summary>Set to a frame number, the run throws at that frame: to check crash reports on a real machine.</summary>
    public const string CrashTestVariable = "QUORVANE_CRASH_TEST";

    private readonly GameLog _log = new();
    private PlayerSettings _settings = new();
    private string _dataFolder = "";
    private LogFile? _logFile;
    private RunRecord? _run;
    private string? _notice;
    private double _noticeUntil = -1;
    private readonly int _crashTestFrame = ReadCrashTestFrame();
    private int _frames;

    /// <summary>What an error that escaped a frame left behind; null while the game runs.</summary>
    public CrashOutcome? Crash { get; private set; }

    private static int ReadCrashTestFrame() =>
        int.TryParse(Environment.GetEnvironmentVariable(CrashTestVariable), System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out int n) && n >= 0 ? n : -1;

    /// <summary>
    /// An exception escaped a background thread: the process ends right after this, so only the report is
    /// written. The store is left alone, since the game thread may be in the middle of changing it; its
    /// last frame is already on disk.
    /// </summary>
    public void CrashedOffThread(Exception error)
    {
        if (Crash is not null) return;
        try
        {
            var where = $"on the background thread '{Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture)}'";
            Crash = CrashReport.Write(_dataFolder.Length > 0 ? _dataFolder : DataFolder.Resolve(_options.DataDir), error, where, _log, null, _run);
            Console.Error.WriteLine($"Quorvane stopped on an error {where}: {error.GetType().Name}: {error.Message}");
            Console.Error.WriteLine(Crash.Message);
        }
        catch (Exception)
        {
            // The runtime prints the error itself as the process ends.
        }
    }

    /// <summary>
    /// An exception escaped a frame (or the start): save the store first, write the report, and show the
    /// player what happened instead of closing the window.
    /// </summary>
    public void Crashed(Exception error, string where)
    {
        if (Crash is not null) return;
        _log.Error($"Quorvane stopped on an error {where}: {error.GetType().Name}: {error.Message}");
        Crash = CrashReport.Write(_dataFolder.Length > 0 ? _dataFolder : DataFolder.Resolve(_options.DataDir), error, where, _log, Engine?.Store, _run);
        Console.Error.WriteLine(Crash.Message);
        // The failed frame may have stopped in the middle of drawing: leave every mode it could be in.
        if (_windowOpen)
        {
            try
            {
                Raylib.EndShaderMode();
                Raylib.EndScissorMode();
                Raylib.EndBlendMode();
                Raylib.EndMode3D();
                Raylib.EndTextureMode();
            }
            catch (Exception) { }
        }
    }

    /// <summary>Why the game stopped, shown in the window until it closes; null while it runs.</summary>
    public string? Fault { get; private set; }

    private void Stop(string why)
    {
        if (Fault is not null) return;
        Fault = why;
        Console.Error.WriteLine($"Quorvane cannot go on: {why}");
    }

    private void DrawFault()
    {
        int w = Raylib.GetScreenWidth();
        Raylib.ClearBackground(new Color(24, 20, 32, 255));
        if (_ui is null) return;
        var title = _ui.Fonts.Get(30, bold: true).Font;
        var body = _ui.Fonts.Get(20, bold: false).Font;
        Raylib.DrawTextEx(title, Crash is null ? "Quorvane cannot go on" : "Quorvane stopped on an error", new Vector2(40, 40), 30, 1, new Color(255, 120, 110, 255));
        float y = 100;
        foreach (var line in Wrap(Crash?.Message ?? Fault!, Math.Max(20, (w - 80) / 11)))
        {
            Raylib.DrawTextEx(body, line, new Vector2(40, y), 20, 1, Color.RayWhite);
            y += 28;
        }
        Raylib.DrawTextEx(body, "Press Esc or close the window to quit.", new Vector2(40, y + 20), 20, 1, Color.LightGray);
    }

    private static IEnumerable<string> Wrap(string text, int width)
    {
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width) { yield return line.ToString(); line.Clear(); }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) yield return line.ToString();
    }

    private JsonLinesAnalytics? _analytics;

    // Analytics and notifications stay on this machine: events go to a file of the data folder, and the
    // notifications are only written down, never handed to the operating system.
    private void InstallServices(string dataFolder, GameLog log)
    {
        bool forcedOff = !_options.Analytics || AnalyticsSetting.TurnedOff(Environment.GetEnvironmentVariable(AnalyticsSetting.EnvironmentVariable));
        var choice = new FileAnalyticsSwitch(dataFolder, forcedOff, log.Warning);
        Engine.Services.Set<IAnalyticsSwitch>(choice);
        if (forcedOff) Engine.Services.Set<IAnalytics>(new NoAnalytics());
        else
        {
            _analytics = new JsonLinesAnalytics(dataFolder, () => choice.On, log.Warning);
            Engine.Services.Set<IAnalytics>(_analytics);
        }

        Engine.Services.Set<ILocalNotifications>(new FileNotificationScheduler(dataFolder, _options.FromNotification, log.Warning));

        // Asked only when a host is set; there is none by default.
        Engine.Services.Set(new RemoteConfigSetting(Environment.GetEnvironmentVariable(ConfigHostVariable) ?? ""));
        _web = new HttpWebRequests();
        Engine.AddSystem(FramePhase.BeforeTicks, _web);
        Engine.Services.Set<IWebRequests>(_web);
    }

    /// <summary>The remote configuration's host, e.g. config.example.org; unset, nothing is asked.</summary>
    public const string ConfigHostVariable = "QUORVANE_CONFIG_HOST";
    private HttpWebRequests? _web;

    /// <summary>Poll input and run the game for <paramref name="dt"/> seconds.</summary>
    public void Update(float dt)
    {
        _frames++;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            // The key is the settings' window choice too, so the next start opens the way it was left.
            if (_followSettings) _settings.Window = _settings.Window == WindowMode.Fullscreen ? WindowMode.Windowed : WindowMode.Fullscreen;
            else ToggleFullscreen();
        }
        if (Raylib.IsWindowFocused() != _focused) { _focused = !_focused; Engine.SetFocus(_focused); }

        FollowSettings();
        Ui.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!alt) _input.Poll(Engine, Ui, dt);
        AfterInput?.Invoke();
        if (_frames == _crashTestFrame) throw new InvalidOperationException($"Crash test at frame {_frames} ({CrashTestVariable}).");
        Engine.Frame(dt);
        _audio?.Update();
    }

    /// <summary>Runs after the devices are read and before the game frame, so a benchmark can steer.</summary>
    public Action? AfterInput { get; set; }

    private bool _focused = true;
    public double LastWorldMs { get; private set; }
    public double LastUiMs { get; private set; }
    /// <summary>World labels last frame: placing them (in the world pass) and drawing them (in the interface pass).</summary>
    public double LastLabelsMs { get; private set; }
    public int LastLabelCount { get; private set; }
    /// <summary>Managed bytes the last frame's world pass, world tags and interface pass allocated (benchmarks).</summary>
    public (long World, long Tags, long Ui) LastDrawBytes { get; private set; }
    /// <summary>Text laid out anew so far (a label or text whose words, colour or size changed); each costs garbage.</summary>
    public int TextLayoutBuilds => _ui?.TextLayoutBuilds ?? 0;

    /// <summary>Draw the world and the interface into the current frame (between Begin/EndDrawing). The
    /// world was prepared (scene read, moving shapes placed) right after the loop's last update, or is now.</summary>
    public void Draw(float dt)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        if (_preparedAhead) _preparedAhead = false;
        else _world!.Prepare(Engine, w, h);
        Raylib.ClearBackground(Background);
        _world!.Draw(Engine, dt, w, h);
        Rlgl.DrawRenderBatchActive();
        // The rasteriser draws the world while the interface is laid out and sent.
        GpuQueue.Flush();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        _ui!.DrawWorldTags(_world!.Tags);
        long tags = System.Diagnostics.Stopwatch.GetTimestamp();
        long b2 = GC.GetAllocatedBytesForCurrentThread();
        var mouse = Raylib.GetMousePosition();
        _ui.Draw(Ui, mouse, Raylib.IsCursorOnScreen() && !_input.MouseLookMode);
        Rlgl.DrawRenderBatchActive();
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        long b3 = GC.GetAllocatedBytesForCurrentThread();
        LastDrawBytes = (b1 - b0, b2 - b1, b3 - b2);
        LastWorldMs = Ms(t0, t1);
        LastUiMs = Ms(t1, t2);
        LastLabelsMs = _world.LastPlacementMs + Ms(t1, tags);
        LastLabelCount = _world.Tags.Count;
        DrawNotice(w, h);
        DrawFrameRate();
        LastFrameCovered = _coverThisFrame;
        if (_coverThisFrame)
        {
            _coverThisFrame = false;
            _world.DrawOtherLight(Engine, w, h);
            _picture.PutBack(Background);
        }
        // The next frame may bring the loaded scene in: keep this picture to show over its first frame.
        else if (Engine.Scenes.Pending is { IsDone: false, AllowActivation: true }) _picture.Keep();
        // A picture from a load that failed must not stand in for a later scene's first frame.
        else _picture.Forget();
    }

    private static readonly Color Background = new(24, 20, 32, 255);
    private readonly ScreenPicture _picture = new();
    private bool _coverThisFrame;

    /// <summary>
    /// The last frame was a scene's first: drawn in full, so everything in it had its first use, but the
    /// picture before it (the loading screen) was shown again in its place.
    /// </summary>
    public bool LastFrameCovered { get; private set; }

    // The last run's bad end, said once at the bottom of the screen for the first seconds of this one.
    private void DrawNotice(int w, int h)
    {
        if (_notice is null) return;
        double now = Raylib.GetTime();
        if (_noticeUntil < 0) _noticeUntil = now + 12;
        // Gone at the player's first key or click once it has been up a moment: it sits over the bar and
        // the bottom of every panel (the cart's Buy among them). The log keeps it.
        if (now > _noticeUntil || (_input.PressedAnything && now > _noticeUntil - 10.5)) { _notice = null; return; }
        var font = _ui!.Fonts.Get(20, bold: false).Font;
        var lines = Wrap(_notice, Math.Max(20, (w - 120) / 10)).ToList();
        float boxH = 24 + lines.Count * 26;
        var box = new Rectangle(40, h - boxH - 40, w - 80, boxH);
        Raylib.DrawRectangleRounded(box, 0.25f, 8, new Color(40, 24, 40, 235));
        Raylib.DrawRectangleRoundedLinesEx(box, 0.25f, 8, 2, new Color(255, 120, 110, 255));
        float y = box.Y + 12;
        foreach (var line in lines) { Raylib.DrawTextEx(font, line, new Vector2(60, y), 20, 1, Color.RayWhite); y += 26; }
    }

    private double _timesSince;
    private int _timesFrames;
    private double _timesWorld, _timesUi;

    // --verbose: every ten seconds, how fast frames went, for a player's report of a slow game.
    private void ReportFrameTimes(float dt)
    {
        _timesSince += dt;
        _timesFrames++;
        _timesWorld += LastWorldMs;
        _timesUi += LastUiMs;
        if (_timesSince < 10) return;
        _log.Detail(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{_timesFrames / _timesSince:F0} fps over {_timesSince:F0} s; world {_timesWorld / _timesFrames:F1} ms, interface {_timesUi / _timesFrames:F1} ms a frame; {Environment.WorkingSet >> 20} MB resident."));
        _timesSince = _timesWorld = _timesUi = 0;
        _timesFrames = 0;
    }

    private void SetWindowIcon()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "icon", "quorvane-64.png");
        if (!File.Exists(path)) return;
        var icon = Raylib.LoadImage(path);
        if (icon.Width > 0)
        {
            Raylib.SetWindowIcon(icon);
            Raylib.UnloadImage(icon);
        }
    }

    /// <summary>The normal loop; with a screenshot path, render the asked frames, save and stop.</summary>
    public int RunLoop()
    {
        int frame = 0;
        bool shooting = _options.ScreenshotPath is not null;
        if (!_windowOpen) return CrashExitCode;
        while (!ShouldClose)
        {
            if ((Fault is not null || Crash is not null) && Raylib.IsKeyPressed(KeyboardKey.Escape)) break;
            bool last = shooting && ++frame >= _options.Frames;
            bool saved = PlayFrame(shooting, last ? _options.ScreenshotPath : null, last);
            if (last) return ExitCode(saved ? 0 : 1);
        }
        return ExitCode(0);
    }

    /// <summary>
    /// One frame as the loop plays it (see <see cref="FrameLoop"/>): the drawing, handed to the driver, then
    /// the next frame's input and game update while the driver rasterises, then the present; with a path,
    /// the picture just drawn is saved first (false when that failed). <paramref name="last"/>: the loop
    /// stops after this frame, so nothing runs ahead of it.
    /// </summary>
    public bool PlayFrame(bool fixedStep = false, string? screenshot = null, bool last = false) =>
        _loop.Play(fixedStep, screenshot, last);

    /// <summary>The shortest frame the loop plays, as frames a second; 0 for no cap.</summary>
    public void SetFrameCap(int fps)
    {
        // Raylib's own cap still paces loops that end their frames with EndDrawing (the guided autoplay).
        Raylib.SetTargetFPS(fps);
        _loop.CapSeconds = fps > 0 ? 1.0 / fps : 0;
    }

    /// <summary>Benches: false runs each frame's update before its drawing, nothing while the driver rasterises.</summary>
    public bool UpdatesAhead { get => _loop.RunsAhead; set => _loop.RunsAhead = value; }

    /// <summary>Benches: wait for the renderer before the swap, timed as <see cref="LastFinishMs"/>.</summary>
    public bool FinishBeforeSwap { get; set; }

    /// <summary>The last frame in parts: the game update(s) run in it, the drawing, the wait for the
    /// renderer (<see cref="FinishBeforeSwap"/> only) and the swap; the drawing's managed bytes.</summary>
    public double LastUpdateMs { get; private set; }
    public double LastDrawMs { get; private set; }
    public double LastFinishMs { get; private set; }
    public double LastSwapMs { get; private set; }
    public long LastDrawLoopBytes { get; private set; }
    private double _updateMs;
    private bool _preparedAhead;
    private double _preparedMs;
    private long _preparedBytes;

    void FrameLoop.ISteps.Poll() => Raylib.PollInputEvents();

    void FrameLoop.ISteps.Update(float dt)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (Fault is null && Crash is null)
        {
            try { Update(dt); }
            catch (Exception e) { Crashed(e, $"in frame {_frames}{SceneName()}"); }
        }
        _updateMs += Ms(t0, System.Diagnostics.Stopwatch.GetTimestamp());
        // The scene read and the moving shapes placed for the next picture, while the driver still
        // rasterises this one; the uploads are safe, the driver keeps what it was given at each draw.
        if (Fault is null && Crash is null && _world is not null)
        {
            long p0 = System.Diagnostics.Stopwatch.GetTimestamp();
            long pb = GC.GetAllocatedBytesForCurrentThread();
            try { _world.Prepare(Engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()); _preparedAhead = true; }
            catch (Exception e) { Crashed(e, $"drawing frame {_frames}{SceneName()}"); }
            _preparedMs = Ms(p0, System.Diagnostics.Stopwatch.GetTimestamp());
            _preparedBytes = GC.GetAllocatedBytesForCurrentThread() - pb;
        }
    }

    /// <summary>Build index of the scene the last frame drew (-1 for none): the update that runs after the
    /// drawing may already have brought the next scene in.</summary>
    public int LastDrawnScene { get; private set; } = -1;

    void FrameLoop.ISteps.Draw(float dt)
    {
        LastDrawnScene = Engine?.ActiveScene?.BuildIndex ?? -1;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginDrawing();
        if (Fault is null && Crash is null)
        {
            try { Draw(dt); }
            catch (Exception e) { Crashed(e, $"drawing frame {_frames}{SceneName()}"); }
        }
        if (Fault is not null || Crash is not null) DrawFault();
        LastDrawLoopBytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        LastDrawMs = Ms(t0, System.Diagnostics.Stopwatch.GetTimestamp());
    }

    bool FrameLoop.ISteps.Save(string path) => SaveScreen(path);

    void FrameLoop.ISteps.Flush()
    {
        Rlgl.DrawRenderBatchActive();
        GpuQueue.Flush();
    }

    void FrameLoop.ISteps.Present()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (FinishBeforeSwap) GpuQueue.Finish();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.SwapScreenBuffer();
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        LastFinishMs = Ms(t0, t1);
        LastSwapMs = Ms(t1, t2);
        // The frame ends here: what ran in it counts in it, the update and the world's preparing for the
        // next picture included, so the parts add up to the frame.
        LastUpdateMs = _updateMs;
        _updateMs = 0;
        LastWorldMs += _preparedMs;
        LastDrawBytes = (LastDrawBytes.World + _preparedBytes, LastDrawBytes.Tags, LastDrawBytes.Ui);
        LastDrawLoopBytes += _preparedBytes;
        _preparedMs = 0;
        _preparedBytes = 0;
        if (_log.Verbose) ReportFrameTimes((float)_loop.LastFrameSeconds);
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    bool FrameLoop.ISteps.LastFrameCovered => LastFrameCovered;
    double FrameLoop.ISteps.Now => Raylib.GetTime();
    void FrameLoop.ISteps.Wait(double seconds) => Raylib.WaitTime(seconds);

    private int ExitCode(int otherwise) => Crash is not null ? CrashExitCode : Fault is not null ? FaultExitCode : otherwise;

    private string SceneName()
    {
        try { return Engine?.ActiveScene is { } s ? $" of scene '{s.Name}'" : ""; }
        catch (Exception) { return ""; }
    }

    /// <summary>Read back the frame just drawn and write it as PNG to the full path (made absolute here).</summary>
    public bool SaveScreen(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Draws are batched: flush them, or the picture misses whatever was drawn last.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (ok && File.Exists(full)) { Console.Error.WriteLine($"Screenshot saved to {full}"); return true; }
        Console.Error.WriteLine($"Could not write the screenshot to {full}.");
        return false;
    }

    private bool _vsync, _followSettings;
    private WindowMode _appliedMode;
    private (int W, int H) _appliedSize;
    private int _appliedCap = -1;

    // The frame cap: a number caps the loop there; none leaves it to the display's sync when asked for,
    // else the display's rate, so the loop never takes every core by accident.
    private void ApplyFrameCap()
    {
        int cap = _settings.FrameCap;
        if (!_vsync) { SetFrameCap(cap); return; }
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        SetFrameCap(cap > 0 ? cap : hz is >= 30 and <= 240 ? hz : 60);
    }

    /// <summary>Puts changed window settings into effect, and keeps a size the player dragged the window to.</summary>
    private void FollowSettings()
    {
        if (!_followSettings) return;
        var s = _settings;
        if (s.FrameCap != _appliedCap) { _appliedCap = s.FrameCap; ApplyFrameCap(); }
        if (s.Window != _appliedMode)
        {
            SetWindowMode(s.Window);
            _appliedMode = s.Window;
            _appliedSize = (s.WindowWidth, s.WindowHeight);
            return;
        }
        bool windowed = !Raylib.IsWindowFullscreen() && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!windowed) return;
        if ((s.WindowWidth, s.WindowHeight) != _appliedSize)
        {
            Raylib.SetWindowSize(s.WindowWidth, s.WindowHeight);
            _appliedSize = (s.WindowWidth, s.WindowHeight);
        }
        else if (Raylib.IsWindowResized())
        {
            s.WindowWidth = Raylib.GetScreenWidth();
            s.WindowHeight = Raylib.GetScreenHeight();
            _appliedSize = (s.WindowWidth, s.WindowHeight);
        }
    }

    private void SetWindowMode(WindowMode mode)
    {
        if (Raylib.IsWindowFullscreen()) ToggleFullscreen();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (mode == WindowMode.Fullscreen) ToggleFullscreen();
        else if (mode == WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
        else Raylib.SetWindowSize(_settings.WindowWidth, _settings.WindowHeight);
    }

    // The counter the display settings turn on: top left, over the edge of the coins.
    private void DrawFrameRate()
    {
        if (!_settings.ShowFrameRate || _ui is null) return;
        // The loop's own count: it presents without Raylib's EndDrawing, whose count would stand still.
        int fps = _loop.Fps;
        if (fps != _fpsShown || _fpsText is null) { _fpsShown = fps; _fpsText = fps.ToString(System.Globalization.CultureInfo.InvariantCulture) + " fps"; }
        var face = _ui.Fonts.Get(18, bold: true);
        var size = Raylib.MeasureTextEx(face.Font, _fpsText, 18, 1);
        Raylib.DrawRectangleRounded(new Rectangle(6, 4, size.X + 16, 24), 0.5f, 6, new Color(14, 8, 24, 200));
        Raylib.DrawTextEx(face.Font, _fpsText, new Vector2(14, 7), 18, 1, new Color(140, 240, 150, 255));
    }

    private int _fpsShown = -1;
    private string? _fpsText;

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            _windowedW = Raylib.GetScreenWidth();
            _windowedH = Raylib.GetScreenHeight();
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            if (_windowedW > 0) Raylib.SetWindowSize(_windowedW, _windowedH);
        }
    }

    /// <summary>What the last line says about the player's progress: only what really happened.</summary>
    public static string ClosingLine(Quorvane.Platform.Storage.PreferenceStore store) =>
        store.FilePath is not { } file ? "Closed."
        : store.SavesFailing ? $"Closed; progress could NOT be saved to {file} ({store.SaveProblem ?? "saving failed"})."
        : $"Closed; progress saved to {file}.";

    /// <summary>Quit notices and the save first, then sound, then the window.</summary>
    public void Dispose()
    {
        // After a crash the game's state is not to be trusted: the store was saved as the error hit, and
        // no quit notice runs.
        if (Engine is not null && Crash is null)
        {
            Engine.Quit();
            _settings.SaveIfDirty();
            Console.Error.WriteLine(ClosingLine(Engine.Store));
        }
        if (Crash is null) _run?.EndCleanly();
        _analytics?.Dispose();
        _analytics = null;
        _web?.Dispose();
        _web = null;
        foreach (var r in _signals) r.Dispose();
        _signals.Clear();
        (_audio as IDisposable)?.Dispose();
        if (_audioOpened && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        _audioOpened = false;
        _ui?.Dispose();
        _world?.Dispose();
        if (_windowOpen) _picture.Dispose();
        _ui = null;
        _world = null;
        if (_windowOpen) Raylib.CloseWindow();
        _windowOpen = false;
        NativeLog.Stop();
        _logFile?.Dispose();
        _logFile = null;
    }
}
