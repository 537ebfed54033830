using System.Diagnostics;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Services;
using Quorvane.Platform.Storage;
using Quorvane.Platform.Timing;

namespace Quorvane.Platform;

/// <summary>When an engine system runs within a frame.</summary>
public enum FramePhase { BeforeTicks, AfterTicks, AfterLateTicks }

/// <summary>A platform-wide step run every frame (physics, input, navigation agents).</summary>
public interface IEngineSystem
{
    void Step(Engine engine);
}

/// <summary>
/// One running game: clock, randomness, log, store, the active scene and the objects that survive scene
/// loads. A frame runs in fixed phases: load, first activations, systems, ticks, routines, delayed calls,
/// tweens, late ticks, destruction, store flush.
/// </summary>
public sealed class Engine
{
    private readonly List<(FramePhase Phase, IEngineSystem System)> _systems = new();

    public Engine(PreferenceStore? store = null, int seed = 0, GameLog? log = null)
    {
        Log = log ?? new GameLog();
        Log.BindFrameCounter(() => Time.FrameCount);
        Store = store ?? new PreferenceStore(Log);
        Random = new GameRandom(seed);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Calls = new DelayedCalls(this);
        Tweens = new TweenRunner(this);
        Scenes = new SceneLoader(this);
        PersistentScene = new Scene.Scene(this, "Kept across scenes", -1) { IsLive = true };
    }

    public GameClock Time { get; } = new();
    public GameRandom Random { get; }
    public GameLog Log { get; }
    public PreferenceStore Store { get; }
    public SceneLoader Scenes { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCalls Calls { get; }
    public TweenRunner Tweens { get; }
    public ServiceRegistry Services { get; } = new();
    internal Lifecycle Lifecycle { get; }

    public Scene.Scene? ActiveScene { get; internal set; }
    public Scene.Scene PersistentScene { get; }
    public bool QuitRequested { get; private set; }
    public bool IsPaused { get; private set; }
    public int TickingComponents => Lifecycle.TickingCount;

    public void AddSystem(FramePhase phase, IEngineSystem system) => _systems.Add((phase, system));

    public T? GetSystem<T>() where T : class
    {
        foreach (var (_, s) in _systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Run one frame that took <paramref name="realSeconds"/> of real time.</summary>
    public void Frame(float realSeconds)
    {
        long at = Mark();
        Time.Advance(realSeconds);
        Scenes.Update();
        Lifecycle.ProcessStarts();
        at = Lap("loads and starts", at);
        RunSystems(FramePhase.BeforeTicks, Timings);
        at = Mark();
        Lifecycle.RunTicks(Timings);
        at = Lap("ticks", at);
        Routines.Update();
        Calls.Update();
        Tweens.Update();
        Lap("routines, calls, tweens", at);
        RunSystems(FramePhase.AfterTicks, Timings);
        at = Mark();
        Lifecycle.RunLateTicks(Timings);
        Lap("late ticks (posing)", at);
        RunSystems(FramePhase.AfterLateTicks, Timings);
        at = Mark();
        Lifecycle.FlushDestroys();
        Store.FlushIfDirty();
        Lap("destroys and store", at);
    }

    /// <summary>When set, every frame adds the time of each of its phases here (benchmarks).</summary>
    public FrameTimings? Timings { get; set; }

    private long _bytesAt;

    private long Mark()
    {
        if (Timings is null) return 0;
        _bytesAt = GC.GetAllocatedBytesForCurrentThread();
        return Stopwatch.GetTimestamp();
    }

    private long Lap(string phase, long since)
    {
        if (Timings is null) return 0;
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Timings.Add(phase, now - since, bytes - _bytesAt);
        _bytesAt = bytes;
        return now;
    }

    private void RunSystems(FramePhase phase, FrameTimings? timings = null)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var (p, s) = _systems[i];
            if (p != phase) continue;
            long a = Mark();
            try { s.Step(this); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} threw {e.GetType().Name}: {e.Message}"); }
            if (timings is not null) Lap(s.GetType().Name, a);
        }
    }

    /// <summary>The app is closing: quit notices, then a save.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Lifecycle.Broadcast<IQuitNotice>(static c => c.OnQuit(), "quit notice");
        Store.Save();
    }

    /// <summary>Ask the host to close after this frame (a quit button).</summary>
    public event Action? CloseRequested;
    public void RequestClose() => CloseRequested?.Invoke();

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Lifecycle.Broadcast<IPauseNotice>(c => c.OnPauseChanged(paused), "pause notice");
        if (paused) Store.Save();
    }

    public void SetFocus(bool focused) => Lifecycle.Broadcast<IFocusNotice>(c => c.OnFocusChanged(focused), "focus notice");

    /// <summary>Destroy at the end of this frame.</summary>
    public static void Destroy(SceneObject obj) => obj.Destroy();
}
