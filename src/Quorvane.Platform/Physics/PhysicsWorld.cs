using System.Diagnostics;
using System.Numerics;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Physics;

/// <summary>
/// The colliders of a running game and the questions asked of them: ray casts, sphere overlaps, trigger
/// notices, rigid bodies and character movement. Runs before frame ticks so ticks see settled bodies.
/// <para>
/// Colliders that never move live in a ground-plane grid. A collider found to have moved becomes
/// "moving" and lives in a second, finer grid that follows it as it moves (its transform tells the world
/// at once), so triggers, queries and bodies only look at moving things nearby. One that stays still for
/// a while (a placed pot) goes back to the static grid.
/// </para>
/// </summary>
public sealed class PhysicsWorld : IEngineSystem
{
    /// <summary>Length of one simulation step; frames run as many as their scaled time covers.</summary>
    public const float FixedStep = 1f / 60f;
    /// <summary>Steps a frame may run; a longer frame drops the rest rather than spiral.</summary>
    public const int MaxStepsPerFrame = 8;
    private const int StillStepsBeforeStatic = 120;
    private const float ContactMargin = 0.01f;
    private const float Slop = 0.002f;
    /// <summary>
    /// Farthest a body's surface may travel in one contact pass. Thinner than half the thinnest wall in
    /// town (fences are 0.2 m), so a fast car meets a wall's near face before it can reach the far one.
    /// </summary>
    public const float MaxTravelPerPass = 0.06f;
    private const int MaxPassesPerStep = 24;

    private readonly Engine _engine;
    private readonly StaticGrid _grid;
    private readonly StaticGrid _movingGrid;
    // The still triggers again, on their own: a moving collider that is not a trigger only pairs with triggers.
    private readonly StaticGrid _stillTriggers;
    private readonly List<Collider> _touched = new(1024);
    private readonly List<Collider> _statics = new(1024);
    private readonly List<Collider> _moving = new(1024);
    private readonly List<Collider> _fresh = new();   // filed since the last trigger pass
    private readonly Dictionary<int, Collider> _bySequence = new();
    private readonly List<RigidBody> _bodies = new();
    private List<ulong> _pairs = new(2048);
    private List<ulong> _nextPairs = new(2048);
    private readonly List<ulong> _exits = new(256);
    private readonly List<ulong> _enters = new(256);
    private readonly List<ulong> _dropped = new(256);   // room up front: a car pooled mid-touch must not grow it in play
    private readonly List<Collider> _scratch = new();
    private readonly Contact[] _contacts = new Contact[64];
    private int _nextSequence = 1;
    private int _stamp;
    private float _accumulator;
    private bool _staticsChanged;

    private struct Contact
    {
        public Vector3 Point;
        public Vector3 Normal;
        public float Depth;
        public RigidBody? Other;   // a free body on the other side, which takes its share of the push
    }

    public PhysicsWorld(Engine engine, float cellSize = 8f, float movingCellSize = 4f)
    {
        _engine = engine;
        // Ready for a town crowd, so walking about makes no garbage: cells for people who stop and stand,
        // and for the hundreds of cells a moving crowd covers.
        _grid = new StaticGrid(cellSize, reserve: 256) { KeepsBounds = true };
        _movingGrid = new StaticGrid(movingCellSize, reserve: 1024, listCapacity: 16);
        _stillTriggers = new StaticGrid(cellSize, reserve: 256) { KeepsBounds = true };
    }

    /// <summary>Add a physics world to an engine (once; a second call returns the first).</summary>
    public static PhysicsWorld Install(Engine engine)
    {
        if (engine.GetSystem<PhysicsWorld>() is { } existing) return existing;
        var world = new PhysicsWorld(engine);
        engine.AddSystem(FramePhase.BeforeTicks, world);
        return world;
    }

    /// <summary>The engine's physics world, installed on first use.</summary>
    public static PhysicsWorld Of(Engine engine) => engine.GetSystem<PhysicsWorld>() ?? Install(engine);

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);
    /// <summary>Height of the infinite ground plane bodies and characters stand on.</summary>
    public float GroundHeight { get; set; }
    public bool HasGround { get; set; } = true;

    public int ColliderCount => _bySequence.Count;
    public int StaticCount => _statics.Count;
    public int MovingCount => _moving.Count;

    // ---------------------------------------------------------------- registration

    internal void Register(Collider c)
    {
        if (c.World is not null) return;
        c.World = this;
        c.Sequence = _nextSequence++;
        c.Body = c.Owner.GetComponent<RigidBody>() is { Registered: true } body ? body : null;
        c.Refresh();
        c.StillSteps = 0;
        _bySequence[c.Sequence] = c;
        if (c.Body is null)
        {
            FileStatic(c);
            _fresh.Add(c);
            _grid.MakeRoom(c);
            _movingGrid.ExpectedArea = _grid.Extent;
            if (c.FiledAsTrigger) _stillTriggers.MakeRoom(c);
        }
        else
        {
            FileMoving(c);
            _movingGrid.MakeRoom(c);
            c.Body.Shapes.Add(c);
            c.Body.ComputeInertia();
        }
    }

    internal void Unregister(Collider c)
    {
        if (!ReferenceEquals(c.World, this)) return;
        if (c.InGrid)
        {
            UnfileStatic(c);
            _statics.Remove(c);
            c.InGrid = false;
            WakeBodiesNear(c.GridBounds);
        }
        else UnfileMoving(c);
        c.Body?.Shapes.Remove(c);
        c.Body = null;
        _bySequence.Remove(c.Sequence);
        c.World = null;
        c.PlacedVersion = -1;
        int seq = c.Sequence;
        // Everything it was touching sees it leave now, even if it goes mid-frame.
        _dropped.Clear();
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var p = _pairs[i];
            if ((int)(p >> 32) == seq || (int)(uint)p == seq)
            {
                _dropped.Add(p);
                _pairs.RemoveAt(i);
            }
        }
        for (int i = _dropped.Count - 1; i >= 0; i--)
        {
            var p = _dropped[i];
            int other = (int)(p >> 32) == seq ? (int)(uint)p : (int)(p >> 32);
            if (!_bySequence.TryGetValue(other, out var o)) continue;
            bool cFirst = seq < other;
            Notify(cFirst ? c : o, cFirst ? o : c, enter: false);
        }
    }

    internal void AddBody(RigidBody b)
    {
        if (b.Registered) return;
        b.Registered = true;
        b.WakeUp();
        b.WrittenVersion = -1;
        _bodies.Add(b);
        foreach (var comp in b.Owner.Components)
        {
            if (comp is not Collider c || !ReferenceEquals(c.World, this)) continue;
            if (c.InGrid) { UnfileStatic(c); _statics.Remove(c); c.InGrid = false; FileMoving(c); }
            c.Body = b;
            if (!b.Shapes.Contains(c)) b.Shapes.Add(c);
        }
        b.ComputeInertia();
    }

    internal void RemoveBody(RigidBody b)
    {
        if (!b.Registered) return;
        b.Registered = false;
        _bodies.Remove(b);
        foreach (var c in b.Shapes) { c.Body = null; c.StillSteps = 0; }
        b.Shapes.Clear();
    }

    private void FileStatic(Collider c, bool listed = false)
    {
        c.InGrid = true;
        _grid.Add(c, c.CachedBounds);
        c.FiledAsTrigger = c.IsTrigger;
        if (c.FiledAsTrigger) _stillTriggers.Add(c, c.CachedBounds);
        if (!listed) _statics.Add(c);
    }

    private void UnfileStatic(Collider c)
    {
        _grid.Remove(c);
        if (c.FiledAsTrigger) _stillTriggers.Remove(c);
        c.FiledAsTrigger = false;
    }

    /// <summary>A still collider's shape was rebuilt (read after it moved, before the step refiles it).</summary>
    internal void StillShapeRebuilt(Collider c)
    {
        _grid.BoundsChanged(c);
        if (c.FiledAsTrigger) _stillTriggers.BoundsChanged(c);
    }

    /// <summary>A collider became a trigger or stopped being one: a still one moves between the grids.</summary>
    internal void TriggerChanged(Collider c)
    {
        if (!c.InGrid || c.FiledAsTrigger == c.IsTrigger) return;
        UnfileStatic(c);
        FileStatic(c, listed: true);
    }

    private void FileMoving(Collider c)
    {
        _moving.Add(c);
        _movingGrid.Add(c, c.CachedBounds);
    }

    private void UnfileMoving(Collider c)
    {
        _moving.Remove(c);
        _movingGrid.Remove(c);
    }

    /// <summary>A collider's transform changed: its moving-grid cells are brought up to date before the next look.</summary>
    internal void Touch(Collider c)
    {
        if (c.Touched || c.InGrid) return;
        c.Touched = true;
        _touched.Add(c);
    }

    /// <summary>Refresh the moving colliders that moved since the last look and refile those that changed cells.</summary>
    private void SettleMoving()
    {
        for (int i = 0; i < _touched.Count; i++)
        {
            var c = _touched[i];
            c.Touched = false;
            if (!ReferenceEquals(c.World, this) || c.InGrid) continue;
            // It moved: the step's own look would find it already refreshed, and must not count it as still.
            if (c.Refresh()) c.StillSteps = 0;
            Refile(c);
        }
        _touched.Clear();
    }

    private void Refile(Collider c)
    {
        if (_movingGrid.SameCells(c, c.CachedBounds)) { c.GridBounds = c.CachedBounds; return; }
        _movingGrid.Remove(c);
        _movingGrid.Add(c, c.CachedBounds);
    }

    private void WakeBodiesNear(in Bounds3 b)
    {
        var grown = new Bounds3(b.Min - new Vector3(0.5f), b.Max + new Vector3(0.5f));
        foreach (var body in _bodies)
        {
            if (!body.IsSleeping) continue;
            foreach (var c in body.Shapes)
                if (c.CachedBounds.Intersects(grown)) { body.WakeUp(); break; }
        }
    }

    // ---------------------------------------------------------------- queries

    private static bool Accepts(Collider c, int layerMask, bool includeTriggers) =>
        (includeTriggers || !c.IsTrigger) && Layers.Contains(layerMask, c.Layer);

    /// <summary>
    /// The first collider a ray meets within <paramref name="maxDistance"/>. Rays that start inside a
    /// collider pass through it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0f) || !float.IsFinite(len)) return false;
        var dir = direction / len;
        float best = maxDistance;
        Collider? bestC = null;
        Vector3 bestN = default;
        int stamp = ++_stamp;
        SettleMoving();
        WalkRay(_movingGrid, true, origin, dir, layerMask, includeTriggers, stamp, ref best, ref bestC, ref bestN);
        WalkRay(_grid, false, origin, dir, layerMask, includeTriggers, stamp, ref best, ref bestC, ref bestN);

        if (bestC is null) return false;
        hit = new RaycastHit { Collider = bestC, Distance = best, Point = origin + dir * best, Normal = bestN };
        return true;
    }

    /// <summary>Test the colliders of the cells a ray crosses, nearest cells first, until past the best hit.</summary>
    private static void WalkRay(StaticGrid grid, bool refresh, Vector3 origin, Vector3 dir, int layerMask, bool includeTriggers, int stamp,
        ref float best, ref Collider? bestC, ref Vector3 bestN)
    {
        var big = grid.Oversized;
        for (int i = 0; i < big.Count; i++)
            TestRay(big[i], refresh, origin, dir, layerMask, includeTriggers, stamp, ref best, ref bestC, ref bestN);

        if (grid.Count > 0 && ClipToExtent(grid, origin, dir, best, out float t0, out float t1))
        {
            var _grid = grid;
            float cs = _grid.CellSize;
            var start = origin + dir * t0;
            int x = _grid.CellOf(start.X), z = _grid.CellOf(start.Z);
            int stepX = dir.X > 0 ? 1 : -1, stepZ = dir.Z > 0 ? 1 : -1;
            float nextX = MathF.Abs(dir.X) < 1e-9f ? float.PositiveInfinity : (((dir.X > 0 ? x + 1 : x) * cs) - origin.X) / dir.X;
            float nextZ = MathF.Abs(dir.Z) < 1e-9f ? float.PositiveInfinity : (((dir.Z > 0 ? z + 1 : z) * cs) - origin.Z) / dir.Z;
            float deltaX = MathF.Abs(dir.X) < 1e-9f ? float.PositiveInfinity : cs / MathF.Abs(dir.X);
            float deltaZ = MathF.Abs(dir.Z) < 1e-9f ? float.PositiveInfinity : cs / MathF.Abs(dir.Z);
            float entry = t0;
            for (int guard = 0; guard < 100_000; guard++)
            {
                if (entry > best || entry > t1) break;
                if (_grid.TryGetCell(x, z, out var list))
                    for (int i = 0; i < list.Count; i++)
                        TestRay(list[i], refresh, origin, dir, layerMask, includeTriggers, stamp, ref best, ref bestC, ref bestN);
                if (nextX < nextZ) { entry = nextX; nextX += deltaX; x += stepX; }
                else { entry = nextZ; nextZ += deltaZ; z += stepZ; }
                if (float.IsPositiveInfinity(entry)) break;
            }
        }
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All) =>
        Raycast(origin, direction, maxDistance, layerMask, out hit);

    private static void TestRay(Collider c, bool refresh, Vector3 origin, Vector3 dir, int mask, bool triggers, int stamp,
        ref float best, ref Collider? bestC, ref Vector3 bestN)
    {
        if (c.Stamp == stamp) return;
        c.Stamp = stamp;
        if (!Accepts(c, mask, triggers)) return;
        if (refresh) c.Refresh();
        if (!RayHitsBounds(c.CachedBounds, origin, dir, best)) return;
        if (Geometry.Ray(c.Cached, origin, dir, best, out float t, out var n) && (t < best || bestC is null || (t == best && c.Sequence < bestC.Sequence)))
        {
            best = t; bestC = c; bestN = n;
        }
    }

    private static bool RayHitsBounds(in Bounds3 b, Vector3 o, Vector3 d, float maxT)
    {
        float t0 = 0f, t1 = maxT;
        for (int i = 0; i < 3; i++)
        {
            float di = d[i], oi = o[i];
            if (MathF.Abs(di) < 1e-9f) { if (oi < b.Min[i] || oi > b.Max[i]) return false; continue; }
            float inv = 1f / di;
            float a = (b.Min[i] - oi) * inv, c = (b.Max[i] - oi) * inv;
            if (a > c) (a, c) = (c, a);
            if (a > t0) t0 = a;
            if (c < t1) t1 = c;
            if (t0 > t1) return false;
        }
        return true;
    }

    private static bool ClipToExtent(StaticGrid grid, Vector3 o, Vector3 d, float maxT, out float t0, out float t1)
    {
        var e = grid.Extent;
        t0 = 0f; t1 = maxT;
        for (int i = 0; i < 3; i += 2)
        {
            float di = d[i], oi = o[i];
            if (MathF.Abs(di) < 1e-9f) { if (oi < e.Min[i] || oi > e.Max[i]) return false; continue; }
            float inv = 1f / di;
            float a = (e.Min[i] - oi) * inv, c = (e.Max[i] - oi) * inv;
            if (a > c) (a, c) = (c, a);
            if (a > t0) t0 = a;
            if (c < t1) t1 = c;
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>
    /// Every collider touching the sphere, in registration order, into <paramref name="results"/>
    /// (cleared first). Triggers count by default: an overlap asks what is here, zones included.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        var probe = Shape.Sphere(center, radius);
        Gather(probe.Bounds, results, layerMask, includeTriggers);
        int n = 0;
        for (int i = 0; i < results.Count; i++)
        {
            var c = results[i];
            if (Geometry.Overlaps(c.Cached, probe)) results[n++] = c;
        }
        results.RemoveRange(n, results.Count - n);
        SortBySequence(results);
        return n;
    }

    /// <summary>
    /// The first solid collider a sphere of <paramref name="radius"/> meets when swept from
    /// <paramref name="origin"/> along <paramref name="direction"/>, within <paramref name="maxDistance"/>;
    /// colliders of <paramref name="ignore"/> and its children are passed through. A sphere that starts
    /// touching something hits it at distance 0. The hit point is the sphere's centre where it stops.
    /// </summary>
    public bool SphereCast(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, out RaycastHit hit, SceneObject? ignore = null)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0f) || !float.IsFinite(len) || !(radius >= 0f)) return false;
        var dir = direction / len;
        var end = origin + dir * maxDistance;
        var swept = new Bounds3(Vector3.Min(origin, end) - new Vector3(radius), Vector3.Max(origin, end) + new Vector3(radius));
        _scratch.Clear();
        Gather(swept, _scratch, layerMask, includeTriggers: false);
        float best = float.PositiveInfinity;
        Collider? bestC = null;
        for (int i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (ignore is not null && IsUnder(c.Owner, ignore)) continue;
            if (!SweepSphere(c.Cached, origin, dir, radius, Math.Min(best, maxDistance), out float t)) continue;
            if (t < best || (t == best && bestC is not null && c.Sequence < bestC.Sequence)) { best = t; bestC = c; }
        }
        _scratch.Clear();
        if (bestC is null) return false;
        var at = origin + dir * best;
        bestC.Cached.DistanceAndNormal(at, out var n);
        hit = new RaycastHit { Collider = bestC, Distance = best, Point = at, Normal = n };
        return true;
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (SceneObject? p = o; p is not null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    // Sphere tracing on the shape's exact distance: each step is as long as the sphere can surely move.
    private static bool SweepSphere(in Shape s, Vector3 origin, Vector3 dir, float radius, float maxT, out float t)
    {
        t = 0f;
        for (int i = 0; i < 96; i++)
        {
            float gap = s.Distance(origin + dir * t) - radius;
            if (gap <= 1e-3f) return true;
            t += gap;
            if (t > maxT) return false;
        }
        // A long graze: stop where it got to, which is nearer than the contact.
        return true;
    }

    /// <summary>Colliders whose bounds touch <paramref name="b"/> (unsorted), moving ones refreshed.</summary>
    private void Gather(in Bounds3 b, List<Collider> into, int layerMask, bool includeTriggers)
    {
        int stamp = ++_stamp;
        SettleMoving();
        GatherIn(_movingGrid, b, into, layerMask, includeTriggers, stamp);
        GatherIn(_grid, b, into, layerMask, includeTriggers, stamp);
    }

    private void GatherStatic(in Bounds3 b, List<Collider> into, int layerMask, bool includeTriggers, int stamp) =>
        GatherIn(_grid, b, into, layerMask, includeTriggers, stamp);

    /// <summary>Colliders of one grid whose (cached, current) bounds touch <paramref name="b"/>.</summary>
    private static void GatherIn(StaticGrid _grid, in Bounds3 b, List<Collider> into, int layerMask, bool includeTriggers, int stamp)
    {
        var big = _grid.Oversized;
        for (int i = 0; i < big.Count; i++)
        {
            var c = big[i];
            if (Accepts(c, layerMask, includeTriggers) && c.CachedBounds.Intersects(b)) into.Add(c);
        }
        if (_grid.Count == 0) return;
        int x0 = _grid.CellOf(b.Min.X), x1 = _grid.CellOf(b.Max.X), z0 = _grid.CellOf(b.Min.Z), z1 = _grid.CellOf(b.Max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > StaticGrid.MaxQueryCells)
        {
            foreach (var list in _grid.Cells) Gather(list, b, into, layerMask, includeTriggers, stamp);
            return;
        }
        bool still = _grid.KeepsBounds;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (_grid.TryGetCell(x, z, out var list))
                {
                    if (still) GatherStill(list, b, into, layerMask, includeTriggers, stamp);
                    else Gather(list, b, into, layerMask, includeTriggers, stamp);
                }
    }

    // Still colliders' bounds are kept beside them in the cell: those out of reach are passed over unread.
    private static void GatherStill(CellList list, in Bounds3 b, List<Collider> into, int layerMask, bool includeTriggers, int stamp)
    {
        var filed = list.Bounds;
        for (int i = 0; i < list.Count; i++)
        {
            if (!filed[i].Intersects(b)) continue;
            var c = list[i];
            if (c.Stamp == stamp) continue;
            c.Stamp = stamp;
            if (Accepts(c, layerMask, includeTriggers)) into.Add(c);
        }
    }

    private static void Gather(List<Collider> list, in Bounds3 b, List<Collider> into, int layerMask, bool includeTriggers, int stamp)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Stamp == stamp) continue;
            c.Stamp = stamp;
            if (Accepts(c, layerMask, includeTriggers) && c.CachedBounds.Intersects(b)) into.Add(c);
        }
    }

    /// <summary>
    /// Insertion sort: the lists are short and nearly sorted, and List.Sort with a comparer allocates a
    /// delegate on every call.
    /// </summary>
    private static void SortBySequence(List<Collider> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Sequence > c.Sequence) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }

    // ---------------------------------------------------------------- character movement

    /// <summary>
    /// Move a character's capsule by <paramref name="displacement"/>, sliding along solid colliders and
    /// standing on the ground and on box tops. Moves the capsule's object and returns its new position.
    /// </summary>
    public Vector3 MoveCharacter(CapsuleCollider capsule, Vector3 displacement) => MoveCharacter(capsule, displacement, out _);

    public Vector3 MoveCharacter(CapsuleCollider capsule, Vector3 displacement, out MoveContacts contacts, int layerMask = Layers.All)
    {
        var t = capsule.Transform;
        var s = capsule.WorldShape;
        var moved = MoveCapsule(s.A, s.B, s.Radius, displacement, layerMask, capsule.Owner, out contacts);
        t.Position += moved;
        return t.Position;
    }

    /// <summary>
    /// Slide a capsule (segment a–b grown by <paramref name="radius"/>) and return the displacement it
    /// could make. Colliders of <paramref name="ignore"/> and its children are not obstacles.
    /// </summary>
    public Vector3 MoveCapsule(Vector3 a, Vector3 b, float radius, Vector3 displacement, int layerMask, SceneObject? ignore, out MoveContacts contacts)
    {
        contacts = MoveContacts.None;
        if (!float.IsFinite(displacement.X) || !float.IsFinite(displacement.Y) || !float.IsFinite(displacement.Z)) return Vector3.Zero;
        radius = MathF.Max(radius, 0.01f);
        // Short steps so a thin wall cannot be jumped in one frame.
        float dist = displacement.Length();
        int steps = Math.Clamp((int)MathF.Ceiling(dist / (radius * 0.5f)), 1, 256);
        var step = displacement / steps;
        var offset = Vector3.Zero;
        for (int i = 0; i < steps; i++)
        {
            offset += step;
            for (int iter = 0; iter < 4; iter++)
            {
                var pa = a + offset; var pb = b + offset;
                var push = Vector3.Zero;
                bool any = false;
                if (HasGround)
                {
                    float bottom = MathF.Min(pa.Y, pb.Y) - radius;
                    if (bottom < GroundHeight)
                    {
                        push.Y += GroundHeight - bottom;
                        contacts |= MoveContacts.Below;
                        any = true;
                    }
                }
                var bounds = new Bounds3(Vector3.Min(pa, pb) - new Vector3(radius), Vector3.Max(pa, pb) + new Vector3(radius));
                _scratch.Clear();
                Gather(bounds, _scratch, layerMask, includeTriggers: false);
                for (int k = 0; k < _scratch.Count; k++)
                {
                    var c = _scratch[k];
                    if (ignore is not null && IsPartOf(c.Owner, ignore)) continue;
                    var core = Geometry.DeepestOnSegment(c.Cached, pa + push, pb + push, out _);
                    float d = c.Cached.DistanceAndNormal(core, out var n);
                    if (d >= radius) continue;
                    any = true;
                    float need = radius - d + 0.001f;
                    if (n.Y > 0.7f) contacts |= MoveContacts.Below;
                    else if (n.Y < -0.7f) contacts |= MoveContacts.Above;
                    else contacts |= MoveContacts.Sides;
                    if (n.Y < 0f && n.Y >= -0.7f)
                    {
                        // An overhanging edge pushes sideways only, never down into the ground. A low edge
                        // (below the bottom sphere's centre) keeps its upward tilt: that is how kerbs are climbed.
                        var flat = new Vector3(n.X, 0f, n.Z);
                        float fl = flat.Length();
                        if (fl > 1e-4f) { need /= fl; n = flat / fl; }
                    }
                    push += n * need;
                    // Slide: drop the part of the remaining step that runs into the surface. Floors and
                    // ceilings stop vertical motion only (a ramp is climbed by the push itself); walls drop
                    // the horizontal part; a low edge keeps the step whole so the push lifts the character
                    // over it.
                    if (n.Y > 0.7f) { if (step.Y < 0f) step.Y = 0f; }
                    else if (n.Y < -0.7f) { if (step.Y > 0f) step.Y = 0f; }
                    else if (n.Y <= 0f)
                    {
                        var slide = new Vector3(n.X, 0f, n.Z);
                        float sl = slide.Length();
                        if (sl > 1e-4f)
                        {
                            slide /= sl;
                            float into = Vector3.Dot(step, slide);
                            if (into < 0f) step -= slide * into;
                        }
                    }
                }
                offset += push;
                if (!any) break;
            }
        }
        return offset;
    }

    private static bool IsPartOf(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    // ---------------------------------------------------------------- the step

    public void Step(Engine engine)
    {
        var timings = engine.Timings;
        long at = timings is null ? 0 : Stopwatch.GetTimestamp();
        if (timings is not null) _bytesAt = GC.GetAllocatedBytesForCurrentThread();
        SyncColliders();
        at = Lap(timings, "physics: moved colliders", at);
        float dt = engine.Time.DeltaTime;
        foreach (var b in _bodies) GatherFrameForces(b, dt);
        _accumulator += dt;
        int steps = 0;
        while (_accumulator >= FixedStep - 1e-6f && steps < MaxStepsPerFrame)
        {
            _accumulator -= FixedStep;
            steps++;
            for (int i = 0; i < _bodies.Count; i++) Simulate(_bodies[i], FixedStep);
        }
        if (steps == MaxStepsPerFrame) _accumulator = MathF.Min(_accumulator, FixedStep);
        at = Lap(timings, "physics: bodies", at);
        if (steps > 0) UpdateTriggers();
        Lap(timings, "physics: triggers", at);
    }

    private long _bytesAt;

    private long Lap(Diagnostics.FrameTimings? timings, string phase, long since)
    {
        if (timings is null) return 0;
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        timings.Add(phase, now - since, bytes - _bytesAt);
        _bytesAt = bytes;
        return now;
    }

    /// <summary>Pick up colliders that moved: refresh them, move them between the grid and the moving list.</summary>
    private void SyncColliders()
    {
        _staticsChanged = false;
        for (int i = _statics.Count - 1; i >= 0; i--)
        {
            var c = _statics[i];
            if (c.Transform.Version == c.PlacedVersion) continue;
            UnfileStatic(c);
            c.Refresh();
            c.InGrid = false;
            c.StillSteps = 0;
            _statics.RemoveAt(i);
            FileMoving(c);
            _staticsChanged = true;
        }
        SettleMoving();
        int w = 0;
        for (int i = 0; i < _moving.Count; i++)
        {
            var c = _moving[i];
            if (c.Refresh()) { c.StillSteps = 0; Refile(c); }
            else c.StillSteps++;
            if (c.Body is null && c.StillSteps > StillStepsBeforeStatic)
            {
                _movingGrid.Remove(c);
                FileStatic(c);
                continue;
            }
            _moving[w++] = c;
        }
        _moving.RemoveRange(w, _moving.Count - w);
        if (_staticsChanged) SortBySequence(_moving);
    }

    private void GatherFrameForces(RigidBody b, float dt)
    {
        if (b.FrameForce != Vector3.Zero) { b.PendingLinear += b.FrameForce * dt; b.FrameForce = Vector3.Zero; }
        if (b.FrameTorque != Vector3.Zero) { b.PendingAngular += b.ApplyInverseInertia(b.FrameTorque) * dt; b.FrameTorque = Vector3.Zero; }
        if (b.FrameTorqueAccel != Vector3.Zero) { b.PendingAngular += b.FrameTorqueAccel * dt; b.FrameTorqueAccel = Vector3.Zero; }
    }

    private void Simulate(RigidBody b, float h)
    {
        var t = b.Transform;
        if (b.WrittenVersion != t.Version && b.WrittenVersion != -1) b.WakeUp(); // moved by hand
        if (!b.IsKinematic && b.Driver is { } driver)
        {
            try { driver.DriveStep(b, h); }
            catch (Exception e) { _engine.Lifecycle.Fault(b, "drive step", e); }
        }
        if (b.IsKinematic || b.IsSleeping)
        {
            b.PendingLinear = b.PendingAngular = Vector3.Zero;
            b.WrittenVersion = t.Version;
            return;
        }
        var v = b.LinearVelocity + b.PendingLinear;
        var w = b.AngularVel + b.PendingAngular;
        b.PendingLinear = b.PendingAngular = Vector3.Zero;
        if (b.UseGravity) v += Gravity * h;
        v *= 1f / (1f + b.Drag * h);
        w *= 1f / (1f + b.AngularDrag * h);
        if (b.KeepUpright) w = new Vector3(0f, w.Y, 0f);

        // Fast bodies move in several short passes, each meeting what it touches, so nothing is skipped.
        float reach = b.Reach();
        float travel = (v.Length() + w.Length() * reach) * h;
        int passes = Math.Clamp((int)MathF.Ceiling(travel / MaxTravelPerPass), 1, MaxPassesPerStep);
        float hs = h / passes;
        bool touching = false;
        for (int pass = 0; pass < passes; pass++)
        {
            var pos = t.Position + v * hs;
            var rot = t.Rotation;
            if (w.LengthSquared() > 1e-12f)
            {
                var spin = new Quaternion(w * (0.5f * hs), 0f) * rot;
                rot = Quaternion.Normalize(new Quaternion(rot.X + spin.X, rot.Y + spin.Y, rot.Z + spin.Z, rot.W + spin.W));
                if (b.KeepUpright) rot = Upright(rot);
            }
            t.SetPositionAndRotation(pos, rot);
            int n = GatherContacts(b);
            if (n == 0) continue;
            touching = true;
            Resolve(b, n, pos, ref v, ref w);
        }
        b.IsTouching = touching;
        if (touching)
        {
            // Slow and supported: count towards sleep. A driven body stays awake while its driver wants.
            if (b.Driver is null && v.LengthSquared() < 0.0025f && w.LengthSquared() < 0.01f)
            {
                if (++b.QuietSteps > 30) { b.LinearVelocity = Vector3.Zero; b.AngularVel = Vector3.Zero; b.IsSleeping = true; b.WrittenVersion = t.Version; return; }
            }
            else b.QuietSteps = 0;
        }
        else b.QuietSteps = 0;
        b.LinearVelocity = v;
        b.AngularVel = w;
        b.WrittenVersion = t.Version;
    }

    /// <summary>The heading part of a rotation: what is left of it standing on level ground.</summary>
    private static Quaternion Upright(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        f.Y = 0f;
        if (f.LengthSquared() < 1e-8f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z));
    }

    /// <summary>Push the body out of its contacts, then take out the velocity that runs into them.</summary>
    private void Resolve(RigidBody b, int n, Vector3 pos, ref Vector3 v, ref Vector3 w)
    {
        var t = b.Transform;
        // Push out of the deepest contacts; the others shrink by what that push already did.
        var shift = Vector3.Zero;
        for (int pass = 0; pass < 4; pass++)
        {
            int deepest = -1;
            float depth = Slop;
            for (int i = 0; i < n; i++)
            {
                float d = _contacts[i].Depth - Vector3.Dot(shift, _contacts[i].Normal);
                if (d > depth) { depth = d; deepest = i; }
            }
            if (deepest < 0) break;
            shift += _contacts[deepest].Normal * (depth - Slop * 0.5f);
        }
        if (b.KeepUpright && shift.Y > 0f && shift.Y < 0.0001f) shift.Y = 0f;
        if (shift != Vector3.Zero) t.Position = pos + shift;

        float invM = 1f / b.Mass;
        for (int iter = 0; iter < 6; iter++)
        {
            for (int i = 0; i < n; i++)
            {
                ref var c = ref _contacts[i];
                var r = c.Point - pos;
                var other = c.Other;
                var vo = other?.LinearVelocity ?? Vector3.Zero;
                float invMo = other is null ? 0f : 1f / other.Mass;
                var vp = v + Vector3.Cross(w, r) - vo;
                float vn = Vector3.Dot(vp, c.Normal);
                if (vn >= 0f) continue;
                var rn = Vector3.Cross(r, c.Normal);
                float k = invM + invMo + Vector3.Dot(c.Normal, Vector3.Cross(b.ApplyInverseInertia(rn), r));
                float e = iter == 0 && -vn > 1f ? b.Bounciness : 0f;
                float j = -(1f + e) * vn / k;
                v += c.Normal * (j * invM);
                w += b.ApplyInverseInertia(rn * j);
                if (other is not null)
                {
                    other.LinearVelocity -= c.Normal * (j * invMo);
                    other.WakeUp();
                }
                // Friction, capped by the normal push.
                vp = v + Vector3.Cross(w, r) - (other?.LinearVelocity ?? Vector3.Zero);
                var vt = vp - c.Normal * Vector3.Dot(vp, c.Normal);
                float vtl = vt.Length();
                if (vtl < 1e-6f || b.Friction <= 0f) continue;
                var tan = vt / vtl;
                var rt = Vector3.Cross(r, tan);
                float kt = invM + invMo + Vector3.Dot(tan, Vector3.Cross(b.ApplyInverseInertia(rt), r));
                float jt = MathF.Min(vtl / kt, b.Friction * j);
                v -= tan * (jt * invM);
                w -= b.ApplyInverseInertia(rt * jt);
            }
        }
    }

    private int GatherContacts(RigidBody b)
    {
        int n = 0;
        Span<Vector3> corners = stackalloc Vector3[8];
        Span<Vector3> theirs = stackalloc Vector3[8];
        for (int si = 0; si < b.Shapes.Count; si++)
        {
            var col = b.Shapes[si];
            if (col.IsTrigger) continue;
            col.Refresh();
            var s = col.Cached;
            if (s.Kind == ShapeKind.Box) Corners(s, corners);
            if (HasGround)
            {
                if (s.Kind == ShapeKind.Box)
                {
                    for (int i = 0; i < 8; i++)
                        if (corners[i].Y < GroundHeight + ContactMargin)
                            Add(ref n, corners[i], Vector3.UnitY, GroundHeight - corners[i].Y, null);
                }
                else
                {
                    float ya = s.A.Y - s.Radius;
                    if (ya < GroundHeight + ContactMargin) Add(ref n, s.A - Vector3.UnitY * s.Radius, Vector3.UnitY, GroundHeight - ya, null);
                    if (s.Kind == ShapeKind.Capsule)
                    {
                        float yb = s.B.Y - s.Radius;
                        if (yb < GroundHeight + ContactMargin) Add(ref n, s.B - Vector3.UnitY * s.Radius, Vector3.UnitY, GroundHeight - yb, null);
                    }
                }
            }
            var bounds = col.CachedBounds;
            bounds.Min -= new Vector3(ContactMargin); bounds.Max += new Vector3(ContactMargin);
            _scratch.Clear();
            // Moving colliders too: other cars, characters, a pushed pot.
            Gather(bounds, _scratch, b.CollidesWith, includeTriggers: false);
            for (int k = 0; k < _scratch.Count; k++)
            {
                var oc = _scratch[k];
                if (ReferenceEquals(oc.Body, b)) continue;
                var other = oc.Body is { IsKinematic: false, Registered: true } ob ? ob : null;
                var o = oc.Cached;
                if (s.Kind != ShapeKind.Box)
                {
                    var p = s.Kind == ShapeKind.Sphere ? s.Center : Geometry.DeepestOnSegment(o, s.A, s.B, out _);
                    float d = o.DistanceAndNormal(p, out var nrm);
                    if (d < s.Radius + ContactMargin) Add(ref n, p - nrm * s.Radius, nrm, s.Radius - d, other);
                }
                else if (o.Kind == ShapeKind.Box)
                {
                    Corners(o, theirs);
                    if (Geometry.BoxPenetration(s, o, out var sepN, out float sepD))
                    {
                        // Overlapping: every contact pushes out the shortest way, whichever face a corner is
                        // nearest (two cars of one height have their corners on each other's faces).
                        int before = n;
                        for (int i = 0; i < 8; i++)
                            if (o.Distance(corners[i]) < ContactMargin) Add(ref n, corners[i], sepN, sepD, other);
                        for (int i = 0; i < 8; i++)
                            if (s.Distance(theirs[i]) < ContactMargin) Add(ref n, theirs[i], sepN, sepD, other);
                        // Edge across edge (a post into a bonnet): no corner is inside either box.
                        if (n == before) Add(ref n, ClampInto(s, o.Center), sepN, sepD, other);
                        continue;
                    }
                    // Resting on or against it within the margin.
                    for (int i = 0; i < 8; i++)
                    {
                        float d = o.DistanceAndNormal(corners[i], out var nrm);
                        if (d < ContactMargin) Add(ref n, corners[i], nrm, -d, other);
                    }
                    for (int i = 0; i < 8; i++)
                    {
                        float d = s.DistanceAndNormal(theirs[i], out var nrm);
                        if (d < ContactMargin) Add(ref n, theirs[i], -nrm, -d, other);
                    }
                }
                else
                {
                    var p = o.Kind == ShapeKind.Sphere ? o.Center : Geometry.DeepestOnSegment(s, o.A, o.B, out _);
                    float d = s.DistanceAndNormal(p, out var nrm);
                    if (d < o.Radius + ContactMargin) Add(ref n, p - nrm * d, -nrm, o.Radius - d, other);
                }
            }
        }
        return n;
    }

    private static Vector3 ClampInto(in Shape box, Vector3 p)
    {
        var l = Vector3.Clamp(box.ToLocal(p), -box.Half, box.Half);
        return box.Center + box.FromLocalDir(l);
    }

    private void Add(ref int n, Vector3 point, Vector3 normal, float depth, RigidBody? other)
    {
        if (n >= _contacts.Length) return;
        _contacts[n++] = new Contact { Point = point, Normal = normal, Depth = depth, Other = other };
    }

    private static void Corners(in Shape s, Span<Vector3> into)
    {
        var x = s.AxisX * s.Half.X; var y = s.AxisY * s.Half.Y; var z = s.AxisZ * s.Half.Z;
        for (int i = 0; i < 8; i++)
            into[i] = s.Center + ((i & 1) == 0 ? -x : x) + ((i & 2) == 0 ? -y : y) + ((i & 4) == 0 ? -z : z);
    }

    // ---------------------------------------------------------------- triggers

    private static ulong PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.Sequence, b.Sequence), hi = Math.Max(a.Sequence, b.Sequence);
        return ((ulong)(uint)lo << 32) | (uint)hi;
    }

    /// <summary>
    /// Find the pairs (a trigger and anything else, at least one of them moving) that touch now,
    /// compare with the last step, and notify both sides: exits first, then enters, each in order of
    /// registration. Two still colliders keep whatever state they had.
    /// </summary>
    private void UpdateTriggers()
    {
        var next = _nextPairs;
        next.Clear();
        SettleMoving();
        // Against still colliders: one look per moving collider (a solid one only needs the still triggers).
        for (int i = 0; i < _moving.Count; i++)
        {
            var m = _moving[i];
            // Filed where it is now, so the cell pass below sees it in the cells its bounds cover.
            if (!SameBounds(m.GridBounds, m.CachedBounds)) Refile(m);
            var mb = m.CachedBounds;
            var ms = m.Cached;
            var stills = m.IsTrigger ? _grid : _stillTriggers;
            if (stills.Count == 0 && stills.Oversized.Count == 0) continue;
            _scratch.Clear();
            GatherIn(stills, mb, _scratch, Layers.All, true, ++_stamp);
            for (int k = 0; k < _scratch.Count; k++)
            {
                var s = _scratch[k];
                if ((m.IsTrigger || s.IsTrigger) && !ReferenceEquals(m.Owner, s.Owner) && Geometry.Overlaps(ms, s.Cached))
                    next.Add(PairKey(m, s));
            }
        }
        PairMovingWithMoving(next);
        // A collider that just appeared is looked at once, so showing a still object inside a zone counts.
        for (int i = 0; i < _fresh.Count; i++)
        {
            var f = _fresh[i];
            if (!ReferenceEquals(f.World, this) || !f.InGrid) continue;
            _scratch.Clear();
            GatherStatic(f.CachedBounds, _scratch, Layers.All, true, ++_stamp);
            for (int k = 0; k < _scratch.Count; k++)
            {
                var s = _scratch[k];
                if ((f.IsTrigger || s.IsTrigger) && !ReferenceEquals(f.Owner, s.Owner) && Geometry.Overlaps(f.Cached, s.Cached))
                    next.Add(PairKey(f, s));
            }
        }
        _fresh.Clear();
        foreach (var p in _pairs)
        {
            if (_bySequence.TryGetValue((int)(p >> 32), out var a) && a.InGrid && _bySequence.TryGetValue((int)(uint)p, out var b) && b.InGrid)
                next.Add(p);
        }
        SortPairs(next);
        int u = 0;
        for (int i = 0; i < next.Count; i++)
            if (u == 0 || next[i] != next[u - 1]) next[u++] = next[i];
        next.RemoveRange(u, next.Count - u);

        _exits.Clear(); _enters.Clear();
        int x = 0, y = 0;
        while (x < _pairs.Count || y < next.Count)
        {
            if (y >= next.Count || (x < _pairs.Count && _pairs[x] < next[y])) _exits.Add(_pairs[x++]);
            else if (x >= _pairs.Count || next[y] < _pairs[x]) _enters.Add(next[y++]);
            else { x++; y++; }
        }
        _nextPairs = _pairs;
        _pairs = next;
        if (_exits.Count == 0 && _enters.Count == 0) return;

        foreach (var p in _exits)
        {
            // A side may have gone already; it was told when it went.
            if (_bySequence.TryGetValue((int)(p >> 32), out var a) && _bySequence.TryGetValue((int)(uint)p, out var b))
                Notify(a, b, enter: false);
        }
        foreach (var p in _enters)
        {
            // A notice earlier in this list may have removed a side or ended the contact.
            if (_pairs.BinarySearch(p) < 0) continue;
            if (_bySequence.TryGetValue((int)(p >> 32), out var a) && _bySequence.TryGetValue((int)(uint)p, out var b))
                Notify(a, b, enter: true);
        }
    }

    private static bool SameBounds(in Bounds3 a, in Bounds3 b) => a.Min == b.Min && a.Max == b.Max;

    private const int PairDigitBits = 11;
    private readonly int[] _digitCounts = new int[1 << PairDigitBits];
    private ulong[] _pairScratch = new ulong[2048];

    /// <summary>
    /// Pair keys in ascending order. A bunched crowd has thousands of pairs a step, and a comparison sort
    /// of them cost more than finding them: keys are two registration numbers, so a few counting passes over
    /// only the digits those numbers use put them in order.
    /// </summary>
    private void SortPairs(List<ulong> pairs)
    {
        var keys = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pairs);
        int n = keys.Length;
        if (n < 256) { keys.Sort(); return; }
        if (_pairScratch.Length < n) _pairScratch = new ulong[Math.Max(n, _pairScratch.Length * 2)];
        var other = _pairScratch.AsSpan(0, n);
        int bits = 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)_nextSequence);
        int digits = (bits + PairDigitBits - 1) / PairDigitBits;
        var from = keys;
        var to = other;
        var counts = _digitCounts;
        const int mask = (1 << PairDigitBits) - 1;
        // The later-registered side (low half) first, then the earlier: each pass keeps the last one's order.
        for (int half = 0; half < 2; half++)
            for (int d = 0; d < digits; d++)
            {
                int shift = half * 32 + d * PairDigitBits;
                Array.Clear(counts);
                for (int i = 0; i < n; i++) counts[(int)(from[i] >> shift) & mask]++;
                int sum = 0;
                for (int i = 0; i < counts.Length; i++) { int c = counts[i]; counts[i] = sum; sum += c; }
                for (int i = 0; i < n; i++) { ulong k = from[i]; to[counts[(int)(k >> shift) & mask]++] = k; }
                var t = from; from = to; to = t;
            }
        if (from != keys) from.CopyTo(keys);
    }

    private struct CellMember
    {
        public Bounds3 Bounds;
        public int CellX, CellZ;
        public bool Trigger;
    }

    // Room for a packed crowd in one cell from the start, so it does not grow in play.
    private CellMember[] _cellRow = new CellMember[256];

    /// <summary>
    /// Moving against moving, cell by cell rather than a grid look-up per collider (most of the cost
    /// with hundreds of walkers was the look-ups). A pair sharing several cells is taken only in the
    /// cell at the low corner of where their bounds overlap.
    /// </summary>
    private void PairMovingWithMoving(List<ulong> next)
    {
        var grid = _movingGrid;
        foreach (var (key, list) in grid.CellMap)
        {
            int k = list.Count;
            if (k < 2) continue;
            int cx = (int)(key >> 32), cz = (int)key;
            // A bunched crowd puts a score of colliders in a cell: each one's bounds are read once into a
            // packed row here instead of once per pair from colliders scattered in memory.
            if (_cellRow.Length < k) _cellRow = new CellMember[Math.Max(k, _cellRow.Length * 2)];
            var row = _cellRow;
            bool anyTrigger = false;
            for (int i = 0; i < k; i++)
            {
                var c = list[i];
                ref var m = ref row[i];
                m.Bounds = c.CachedBounds;
                // The low corner's cell is the larger of the two low cells, cells growing with position.
                m.CellX = grid.CellOf(m.Bounds.Min.X);
                m.CellZ = grid.CellOf(m.Bounds.Min.Z);
                m.Trigger = c.IsTrigger;
                anyTrigger |= m.Trigger;
            }
            if (!anyTrigger) continue;
            for (int i = 0; i < k; i++)
            {
                ref var a = ref row[i];
                bool aTrigger = a.Trigger;
                for (int j = i + 1; j < k; j++)
                {
                    ref var b = ref row[j];
                    if (!(aTrigger || b.Trigger) || !a.Bounds.Intersects(b.Bounds)) continue;
                    if (Math.Max(a.CellX, b.CellX) != cx || Math.Max(a.CellZ, b.CellZ) != cz) continue;
                    var ca = list[i];
                    var cb = list[j];
                    if (!ReferenceEquals(ca.Owner, cb.Owner) && OverlapInOrder(ca, cb)) next.Add(PairKey(ca, cb));
                }
            }
        }
        // Too big for cells: against every other moving collider (a pair of two such is taken twice; the
        // pairs are made unique afterwards).
        var big = grid.Oversized;
        for (int i = 0; i < big.Count; i++)
        {
            var a = big[i];
            for (int k = 0; k < _moving.Count; k++)
            {
                var b = _moving[k];
                if (ReferenceEquals(a, b)) continue;
                if ((a.IsTrigger || b.IsTrigger) && !ReferenceEquals(a.Owner, b.Owner)
                    && a.CachedBounds.Intersects(b.CachedBounds) && OverlapInOrder(a, b))
                    next.Add(PairKey(a, b));
            }
        }
    }

    // The older one first, as the per-collider look did: a round shape against a round one is measured
    // from the first one's side, and a pair on the edge must come out the same whichever cell finds it.
    private static bool OverlapInOrder(Collider a, Collider b) =>
        a.Sequence < b.Sequence ? Geometry.Overlaps(a.Cached, b.Cached) : Geometry.Overlaps(b.Cached, a.Cached);

    private void Notify(Collider first, Collider second, bool enter)
    {
        Deliver(first, second, enter);
        Deliver(second, first, enter);
    }

    private void Deliver(Collider self, Collider other, bool enter)
    {
        var comps = self.Owner.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ITriggerNotice notice || !c.IsActiveAndEnabled || !c.HasBeenCreated) continue;
            var timings = _engine.Timings;
            long at = timings is null ? 0 : Stopwatch.GetTimestamp();
            long bytes = timings is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            try
            {
                if (enter) notice.TriggerEntered(other);
                else notice.TriggerExited(other);
            }
            catch (Exception e) { _engine.Lifecycle.Fault(c, enter ? "trigger enter" : "trigger exit", e); }
            // Benchmarks: what a notice costs, filed under the class that heard it.
            timings?.AddPerKind(c.GetType(), Stopwatch.GetTimestamp() - at, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
    }

    /// <summary>True when the two colliders are currently counted as touching by the trigger step.</summary>
    public bool AreTouching(Collider a, Collider b) => a.IsRegistered && b.IsRegistered && _pairs.BinarySearch(PairKey(a, b)) >= 0;
}
