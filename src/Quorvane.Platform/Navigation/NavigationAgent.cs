using System.Numerics;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Navigation;

/// <summary>
/// Moves the agents of a running game along their paths each frame, on scaled time. Paths asked for
/// during a frame are worked out at the start of a later one, at most <see cref="PlansPerFrame"/> a
/// frame in the order they were asked (until then the agent's path is pending), so a crowd sent off at
/// once waits a few frames instead of stalling one.
/// </summary>
public sealed class NavigationSystem : IEngineSystem
{
    /// <summary>
    /// A path across the town costs 20–250 µs; sixteen keep the worst frame of a crowd's start well
    /// inside the frame budget and still give 300 agents their paths within a third of a second.
    /// </summary>
    public const int DefaultPlansPerFrame = 16;

    private readonly List<NavigationAgent> _agents = new();
    private readonly Queue<NavigationAgent> _waiting = new();

    /// <summary>The walkable ground agents use; set when the scene is built.</summary>
    public WalkableMesh? Mesh { get; set; }

    public static NavigationSystem Install(Engine engine)
    {
        if (engine.GetSystem<NavigationSystem>() is { } existing) return existing;
        var system = new NavigationSystem();
        engine.AddSystem(FramePhase.BeforeTicks, system);
        return system;
    }

    public static NavigationSystem Of(Engine engine) => engine.GetSystem<NavigationSystem>() ?? Install(engine);

    /// <summary>Paths worked out per frame at most; the rest wait their turn.</summary>
    public int PlansPerFrame { get; set; } = DefaultPlansPerFrame;

    /// <summary>Agents whose path is asked for and not yet worked out.</summary>
    public int Waiting => _waiting.Count;

    internal void Add(NavigationAgent a)
    {
        if (_agents.Contains(a)) return;
        _agents.Add(a);
        // Room for every agent to wait at once, made now rather than when a crowd asks together.
        _waiting.EnsureCapacity(_agents.Count);
    }
    internal void Remove(NavigationAgent a) => _agents.Remove(a);

    internal void Enqueue(NavigationAgent a) => _waiting.Enqueue(a);

    public void Step(Engine engine)
    {
        float dt = engine.Time.DeltaTime;
        // An agent asked again while waiting keeps its place; one hidden or reset meanwhile is skipped.
        for (int planned = 0; planned < PlansPerFrame && _waiting.Count > 0;)
        {
            var a = _waiting.Dequeue();
            a.Queued = false;
            if (!a.PathPending || !a.IsActiveAndEnabled) continue;
            try { a.Plan(); }
            catch (Exception e) { engine.Lifecycle.Fault(a, "navigation", e); }
            planned++;
        }
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            try { a.Advance(dt); }
            catch (Exception e) { engine.Lifecycle.Fault(a, "navigation", e); }
        }
    }
}

/// <summary>
/// Walks its object over the walkable mesh to a destination: turns to face its motion, slows for nothing
/// and stops <see cref="StoppingDistance"/> short of the goal. Only X and Z are moved; height is kept.
/// </summary>
public sealed class NavigationAgent : Component
{
    // Room for a walk across town, so new paths do not grow the list in play.
    private readonly List<Vector3> _corners = new(48);
    private Vector3 _destination;
    private int _next;
    private bool _wantPath;

    /// <summary>Metres per second.</summary>
    public float Speed { get; set; } = 3.5f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 360f;
    public float StoppingDistance { get; set; }
    /// <summary>Turn the transform to face the way it moves.</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>A mesh for this agent alone; otherwise the engine's.</summary>
    public WalkableMesh? Mesh { get; set; }

    public bool IsStopped { get; set; }
    public bool PathPending => _wantPath;
    public bool HasPath => !_wantPath && _corners.Count > 0;
    public PathStatus PathStatus { get; private set; } = PathStatus.NoPath;
    public Vector3 Velocity { get; private set; }
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Path length still to walk; infinite while the path is being worked out.</summary>
    public float RemainingDistance { get; private set; }

    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Ask for a path to <paramref name="target"/>; it is ready from the next frame on.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        if (ActiveMesh is null)
        {
            Log.Warning($"Navigation agent on '{Name}' has no walkable mesh.");
            return false;
        }
        _destination = target;
        _wantPath = true;
        RemainingDistance = float.PositiveInfinity;
        if (!Queued) { Queued = true; NavigationSystem.Of(Engine).Enqueue(this); }
        return true;
    }

    public void Stop() => IsStopped = true;
    public void Resume() => IsStopped = false;

    public void ResetPath()
    {
        _corners.Clear();
        _wantPath = false;
        PathStatus = PathStatus.NoPath;
        RemainingDistance = 0f;
        Velocity = Vector3.Zero;
    }

    /// <summary>Jump to a point (snapped onto the mesh) and drop the current path.</summary>
    public bool Warp(Vector3 position)
    {
        var mesh = ActiveMesh;
        if (mesh is null || !mesh.SamplePosition(position, 4f, out var p)) return false;
        Transform.Position = new Vector3(p.X, position.Y, p.Z);
        ResetPath();
        return true;
    }

    private WalkableMesh? ActiveMesh => Mesh ?? NavigationSystem.Of(Engine).Mesh;

    internal bool Queued;

    internal void Advance(float dt)
    {
        if (!HasPath) { Velocity = Vector3.Zero; return; }
        var pos = Transform.Position;
        var flat = new Vector2(pos.X, pos.Z);
        float remaining = Remaining(flat);
        // A hair short counts as there: rounding can leave the last step too small to move at all.
        if (remaining <= StoppingDistance + 1e-4f) remaining = MathF.Min(remaining, StoppingDistance);
        if (IsStopped || dt <= 0f || remaining <= StoppingDistance)
        {
            Velocity = Vector3.Zero;
            RemainingDistance = remaining;
            return;
        }
        float budget = MathF.Min(Speed * dt, remaining - StoppingDistance);
        var start = flat;
        while (budget > 1e-6f && _next < _corners.Count)
        {
            var c = new Vector2(_corners[_next].X, _corners[_next].Z);
            float d = Vector2.Distance(flat, c);
            if (d <= budget) { flat = c; budget -= d; _next++; }
            else { flat += (c - flat) * (budget / d); budget = 0f; }
        }
        var moved = flat - start;
        bool turn = UpdateRotation && moved.LengthSquared() > 1e-10f;
        // The heading is read before the move: read after it, the figure's placement just marked stale would be
        // worked out again only to be marked stale once more by the turn.
        float have = turn ? Transform.EulerAngles.Y : 0f;
        Transform.Position = new Vector3(flat.X, pos.Y, flat.Y);
        Velocity = new Vector3(moved.X, 0f, moved.Y) / dt;
        RemainingDistance = Remaining(flat);
        if (RemainingDistance <= StoppingDistance + 1e-4f) RemainingDistance = MathF.Min(RemainingDistance, StoppingDistance);
        if (turn) Turn(new Vector3(moved.X, 0f, moved.Y), have, dt);
    }

    internal void Plan()
    {
        _wantPath = false;
        var mesh = ActiveMesh;
        _next = 1;
        if (mesh is null) { ResetPath(); return; }
        PathStatus = mesh.CalculatePath(Transform.Position, _destination, _corners);
        RemainingDistance = _corners.Count > 0 ? Remaining(new Vector2(Transform.Position.X, Transform.Position.Z)) : 0f;
    }

    private float Remaining(Vector2 from)
    {
        float sum = 0f;
        var p = from;
        for (int i = _next; i < _corners.Count; i++)
        {
            var c = new Vector2(_corners[i].X, _corners[i].Z);
            sum += Vector2.Distance(p, c);
            p = c;
        }
        return sum;
    }

    private void Turn(Vector3 dir, float have, float dt)
    {
        float want = Rotations.HeadingOf(dir);
        float delta = ((want - have) % 360f + 540f) % 360f - 180f;
        float step = AngularSpeed * dt;
        float turn = MathF.Abs(delta) <= step ? delta : MathF.CopySign(step, delta);
        Transform.Rotation = Rotations.Yaw(have + turn);
    }

    protected internal override void OnEnabled()
    {
        var system = NavigationSystem.Of(Engine);
        system.Add(this);
        // Asked for while hidden: its turn was skipped, so it queues again.
        if (_wantPath && !Queued) { Queued = true; system.Enqueue(this); }
    }
    protected internal override void OnDisabled() => NavigationSystem.Of(Engine).Remove(this);
    protected internal override void OnDestroyed() => NavigationSystem.Of(Engine).Remove(this);
}
