using Quorvane.Game.Scenes;
using Quorvane.Platform;
using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Services;
using Quorvane.Platform.Storage;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Support;

/// <summary>
/// The real game, headless: every scene installed, sounds and opened addresses recorded, a data folder
/// of its own (kept across <see cref="Restart"/>). Helpers act as the player does: a tap is refused
/// (the test fails) when the button is hidden or not interactable.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    private bool _ownsFolder;
    private bool _tornDown;
    private readonly Action<Engine>? _install;

    public GameTestHost(int seed = 12345, string? dataFolder = null, Action<Engine>? install = null)
    {
        _ownsFolder = dataFolder is null;
        _install = install;
        var folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "quorvane-game-test-" + Guid.NewGuid().ToString("N"));
        Seed = seed;
        Host = new HeadlessHost(engine =>
        {
            GameScenes.Install(engine);
            engine.Services.Set<IAudioBackend>(Audio);
            engine.Services.Set<IUrlOpener>(Urls);
            engine.Services.Set<IAnalytics>(Analytics);
            engine.Services.Set<ILocalNotifications>(Notifications);
            install?.Invoke(engine);
        }, seed, folder);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public PreferenceStore Store => Engine.Store;
    public GameLog Log => Engine.Log;
    public string DataFolder => Host.DataFolder;
    public int Seed { get; }
    public RecordingAudio Audio { get; } = new();
    public RecordingUrlOpener Urls { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingNotifications Notifications { get; } = new();
    public Scene? ActiveScene => Engine.ActiveScene;
    public int ActiveSceneIndex => Engine.ActiveScene?.BuildIndex ?? -1;

    // ---- scenes and time ----

    public Scene LoadScene(int buildIndex) => Host.LoadScene(buildIndex);
    public void Step(int frames = 1) => Host.Step(frames);
    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Step until the condition holds; fails the test with <paramref name="what"/> if it never does.</summary>
    public void RunUntil(Func<bool> condition, string what, float maxSeconds = 60f)
    {
        int frames = (int)(maxSeconds / Host.FrameStep) + 1;
        Assert.True(Host.RunUntil(condition, frames), $"Within {maxSeconds} s: {what}");
    }

    // ---- finding what the player sees ----

    /// <summary>An object of the active scene or of those kept across scenes, hidden ones included, or null.</summary>
    public SceneObject? TryFind(string name) => ActiveScene?.Find(name) ?? Engine.PersistentScene.Find(name);

    public SceneObject Find(string name) => TryFind(name) ?? throw new Xunit.Sdk.XunitException($"No object named '{name}'.");

    public T Get<T>(string name) where T : class =>
        Find(name).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{name}' has no {typeof(T).Name}.");

    public UiButton Button(string name) => Get<UiButton>(name);

    /// <summary>Shown, its parents included.</summary>
    public bool IsShown(string name) => TryFind(name) is { ActiveInHierarchy: true };

    /// <summary>Tap as the player would; fails when the button is hidden or not interactable.</summary>
    public void Tap(string name)
    {
        var b = Button(name);
        Assert.True(b.IsActiveAndEnabled, $"'{name}' is not shown, so the player cannot tap it.");
        Assert.True(b.Interactable, $"'{name}' is shown but not interactable.");
        Assert.True(b.Tap(), $"Tapping '{name}' was refused.");
    }

    /// <summary>A label's text as a player reads it (without tags).</summary>
    public string Text(string name) => Get<UiText>(name).PlainText;

    // ---- checks ----

    /// <summary>Fails on any logged error, except those containing one of the expected fragments.</summary>
    public void AssertNoErrors(params string[] expected)
    {
        var unexpected = Log.Errors.Where(e => !expected.Any(x => e.Text.Contains(x, StringComparison.Ordinal))).ToList();
        Assert.True(unexpected.Count == 0, "Errors were logged:\n" + string.Join("\n", unexpected));
    }

    // ---- restart ----

    /// <summary>
    /// Close this run and start a new one on the same data folder, as a player quitting and coming back.
    /// With <paramref name="graceful"/> false the run just stops (a kill): only what reached disk survives.
    /// The new host takes over the folder; dispose both.
    /// </summary>
    public GameTestHost Restart(bool graceful = true, int? seed = null)
    {
        if (graceful) Engine.Quit();
        // The next run reads the folder before this one is torn down, so a kill keeps only what was on disk.
        var next = new GameTestHost(seed ?? Seed, DataFolder, _install) { _ownsFolder = _ownsFolder };
        _ownsFolder = false;
        TearDown();
        return next;
    }

    /// <summary>Destroy every object so static accessors and event subscriptions let go of this run.</summary>
    private void TearDown()
    {
        if (_tornDown) return;
        _tornDown = true;
        foreach (var root in Engine.PersistentScene.Roots.ToArray()) root.Destroy();
        if (ActiveScene is { } scene) foreach (var root in scene.Roots.ToArray()) root.Destroy();
        Engine.Frame(0f);
    }

    public void Dispose()
    {
        TearDown();
        Host.Dispose();
        if (!_ownsFolder) return;
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
