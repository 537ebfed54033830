using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Storage;

namespace Quorvane.Platform.Hosting;

/// <summary>
/// Runs the game with no window, GPU or sound: a temporary data folder, a fixed seed and a fixed frame
/// step, as fast as the machine goes. Tests and benchmarks drive it frame by frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameRate = 60f;
    private readonly bool _ownsFolder;

    /// <param name="install">Registers scenes and services on the new engine.</param>
    /// <param name="dataFolder">Reuse a folder (a "restart"); null makes a fresh temporary one.</param>
    public HeadlessHost(Action<Engine> install, int seed = 12345, string? dataFolder = null, float frameRate = DefaultFrameRate)
    {
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "quorvane-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        FrameStep = 1f / frameRate;
        var log = new GameLog();
        Engine = new Engine(new PreferenceStore(log, DataFolder), seed, log);
        // The settings file of the folder, as the desktop reads it, so a restart keeps them here too.
        PlayerSettings.Load(DataFolder, log).Attach(Engine);
        install(Engine);
    }

    public Engine Engine { get; }
    public string DataFolder { get; }
    public float FrameStep { get; }
    public GameLog Log => Engine.Log;

    /// <summary>Build and activate a scene now.</summary>
    public Scene.Scene LoadScene(int buildIndex) => Engine.Scenes.LoadNow(buildIndex);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(FrameStep);
    }

    /// <summary>Step until <paramref name="seconds"/> of scaled time have passed (or the frame cap is hit at time scale 0).</summary>
    public void RunSeconds(float seconds, int maxFrames = 1_000_000)
    {
        double end = Engine.Time.TimeExact + seconds - 1e-6;
        for (int i = 0; i < maxFrames && Engine.Time.TimeExact < end; i++) Engine.Frame(FrameStep);
    }

    /// <summary>Step until the condition holds; false if it never did within the frame cap.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.Frame(FrameStep);
        }
        return condition();
    }

    public void Dispose()
    {
        if (!_ownsFolder) return;
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
