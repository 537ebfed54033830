namespace Quorvane.Platform.Scene;

/// <summary>Progress of an asynchronous scene load.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int buildIndex) { BuildIndex = buildIndex; }

    public int BuildIndex { get; }
    /// <summary>0 to 0.9 while loading; stays at 0.9 until activation is allowed; 1 once active.</summary>
    public float Progress { get; internal set; }
    /// <summary>While false, a loaded scene waits at 0.9 instead of replacing the current one.</summary>
    public bool AllowActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    /// <summary>Why building the scene failed (it was never activated); null while it has not.</summary>
    public string? Failure { get; internal set; }
    internal Scene? Built;
    internal int FramesSpent;
}

/// <summary>
/// Scenes by build index, each made by a builder. Loading builds the new scene off to the side, then
/// replaces the current one at the start of a frame: the old scene's objects are destroyed (those kept
/// across scenes stay) and the new one goes live.
/// </summary>
public sealed class SceneLoader
{
    /// <summary>Frames an asynchronous load takes before its progress reaches 0.9, so a loading bar can move.</summary>
    public const int AsyncLoadFrames = 3;

    private readonly Engine _engine;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _builders = new();
    private SceneLoad? _pending;

    internal SceneLoader(Engine engine) { _engine = engine; }

    public int SceneCount => _builders.Count;
    public SceneLoad? Pending => _pending;

    public void Register(int buildIndex, string name, Action<Scene> build) => _builders[buildIndex] = (name, build);

    public bool Has(int buildIndex) => _builders.ContainsKey(buildIndex);

    public string NameOf(int buildIndex) => _builders.TryGetValue(buildIndex, out var b) ? b.Name : "";

    /// <summary>Load and activate at the start of the next frame.</summary>
    public SceneLoad Load(int buildIndex)
    {
        var op = LoadAsync(buildIndex);
        op.FramesSpent = AsyncLoadFrames;
        return op;
    }

    public SceneLoad LoadAsync(int buildIndex)
    {
        var op = new SceneLoad(buildIndex);
        if (!_builders.ContainsKey(buildIndex))
        {
            _engine.Log.Error($"No scene has build index {buildIndex}.");
            op.IsDone = true;
            return op;
        }
        if (_pending is { IsDone: false }) _engine.Log.Warning($"Scene load {_pending.BuildIndex} replaced by a load of {buildIndex}.");
        _pending = op;
        return op;
    }

    /// <summary>Build and activate a scene right now (tests, the first scene of a run).</summary>
    public Scene LoadNow(int buildIndex)
    {
        var op = new SceneLoad(buildIndex);
        _pending = null;
        Build(op);
        if (op.Failure is not null) throw new SceneBuildException(op.Failure);
        Activate(op);
        return _engine.ActiveScene!;
    }

    internal void Update()
    {
        var op = _pending;
        if (op is null || op.IsDone) return;
        if (op.Built is null)
        {
            op.FramesSpent++;
            if (op.FramesSpent < AsyncLoadFrames)
            {
                op.Progress = 0.9f * op.FramesSpent / AsyncLoadFrames;
                return;
            }
            Build(op);
            if (op.Built is null) return;
            if (op.Failure is not null)
            {
                // Half a scene is worse than none: the current one stays and the host decides.
                op.IsDone = true;
                if (ReferenceEquals(_pending, op)) _pending = null;
                BuildFailed?.Invoke(op.Failure);
                return;
            }
        }
        if (op.AllowActivation) Activate(op);
    }

    private void Build(SceneLoad op)
    {
        var (name, build) = _builders[op.BuildIndex];
        var scene = new Scene(_engine, name, op.BuildIndex);
        try { build(scene); }
        catch (Exception e)
        {
            op.Failure = $"Building scene '{name}' failed: {e.GetType().Name}: {e.Message}";
            _engine.Log.Error(op.Failure);
        }
        op.Built = scene;
        op.Progress = 0.9f;
        if (op.Failure is not null || SceneBuilt is null) return;
        // Getting ready to draw is a nicety: a fault in it must not stop the scene.
        try { SceneBuilt(scene); }
        catch (Exception e) { _engine.Log.Error($"Preparing scene '{name}' to draw failed: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>
    /// A scene was built and is about to go live (at once, or when its load allows it): the host can
    /// prepare its drawing here, while a loading screen is still up.
    /// </summary>
    public event Action<Scene>? SceneBuilt;

    private void Activate(SceneLoad op)
    {
        var scene = op.Built!;
        if (_engine.ActiveScene is { } old) _engine.Lifecycle.Unload(old);
        _engine.ActiveScene = scene;
        _engine.Lifecycle.GoLive(scene);
        op.Progress = 1f;
        op.IsDone = true;
        if (ReferenceEquals(_pending, op)) _pending = null;
        _engine.Log.Info($"Scene '{scene.Name}' ({scene.BuildIndex}) is active.");
        SceneActivated?.Invoke(scene);
    }

    public event Action<Scene>? SceneActivated;

    /// <summary>A scene could not be built and was not activated; the text says why.</summary>
    public event Action<string>? BuildFailed;
}

/// <summary>A scene asked for at once could not be built; it was not activated.</summary>
public sealed class SceneBuildException : Exception
{
    public SceneBuildException(string message) : base(message) { }
}
