using System.Numerics;

namespace Quorvane.Platform.Navigation;

/// <summary>How much of the requested way a path covers.</summary>
public enum PathStatus { NoPath, Partial, Complete }

/// <summary>
/// Where agents may walk, baked from a fine grid of open cells into a few thousand rectangles.
/// <para>
/// Why rectangles: a town's walkable ground is mostly long straight strips, so merging the 0.5 m cells
/// into maximal rectangles leaves a graph hundreds of times smaller than the grid. A* runs over the
/// rectangles (costed through the point where the straight line to the goal crosses each shared edge),
/// and the corridor of shared edges is then string-pulled into the shortest corner path through it.
/// All search state lives in arrays sized at bake time, so a query allocates nothing.
/// </para>
/// </summary>
public sealed class WalkableMesh
{
    private readonly Vector2 _origin;
    private readonly int _w, _h;
    private readonly float _cell;
    private readonly int[] _regionOf;          // per cell: rectangle index, or -1 when blocked
    private readonly Rect[] _rects;
    private readonly int[] _linkStart;         // per rectangle: first link; links of r are [start[r], start[r+1])
    private readonly Link[] _links;

    // Search scratch, reused by every query (a mesh is used from the main loop only).
    private readonly float[] _g;
    private readonly int[] _parentLink;
    private readonly Vector2[] _entry;
    private readonly int[] _seen;
    private readonly bool[] _closed;
    private readonly (float F, int R)[] _heap;
    private readonly int[] _chain;
    private readonly Vector2[] _left, _right;
    private int _generation;

    private struct Rect { public int X0, Z0, X1, Z1; }   // cells, inclusive

    private struct Link
    {
        public int To;
        public byte Dir;      // 0: +X, 1: -X, 2: +Z, 3: -Z, the way one crosses it from this rectangle
        public Vector2 Lo, Hi; // ends of the shared edge, Lo having the smaller free coordinate
        public int Twin;       // the same edge seen from the other side
    }

    private WalkableMesh(Vector2 origin, int w, int h, float cell, float height, float clearance, int[] regionOf, Rect[] rects, int[] linkStart, Link[] links)
    {
        _origin = origin; _w = w; _h = h; _cell = cell; Height = height; PathClearance = clearance;
        _regionOf = regionOf; _rects = rects; _linkStart = linkStart; _links = links;
        int n = rects.Length;
        _g = new float[n]; _parentLink = new int[n]; _entry = new Vector2[n]; _seen = new int[n]; _closed = new bool[n];
        _heap = new (float, int)[links.Length + n + 1];
        _chain = new int[n + 1];
        _left = new Vector2[n + 2]; _right = new Vector2[n + 2];
    }

    public float Height { get; }

    /// <summary>
    /// How far a path's legs keep from the corners it turns round. String-pulling alone turns on the
    /// very corner of an open cell, a few centimetres from a post or on the lip of a kerb, where a walker
    /// rubs against the post or steps off the pavement.
    /// </summary>
    public float PathClearance { get; }

    /// <summary>
    /// How much the search trusts the straight-line estimate. Above 1 it heads for the goal instead of
    /// fanning out evenly, visiting far fewer rectangles, and the corridor it finds is at most this
    /// factor longer than the best one; string-pulling then straightens whatever corridor it picked.
    /// </summary>
    public float HeuristicWeight { get; set; } = 1.2f;
    public float CellSize => _cell;
    public int RegionCount => _rects.Length;
    public int OpenCellCount { get; private set; }

    internal static WalkableMesh Bake(Vector2 origin, int w, int h, float cell, float height, bool[] open, float clearance = 0f)
    {
        var regionOf = new int[w * h];
        Array.Fill(regionOf, -1);
        var rects = new List<Rect>();
        int openCells = 0;
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (!open[i]) continue;
                openCells++;
                if (regionOf[i] >= 0) continue;
                int x1 = x;
                while (x1 + 1 < w && open[z * w + x1 + 1] && regionOf[z * w + x1 + 1] < 0) x1++;
                int z1 = z;
                while (z1 + 1 < h)
                {
                    bool full = true;
                    for (int xx = x; xx <= x1 && full; xx++)
                    {
                        int j = (z1 + 1) * w + xx;
                        full = open[j] && regionOf[j] < 0;
                    }
                    if (!full) break;
                    z1++;
                }
                int id = rects.Count;
                rects.Add(new Rect { X0 = x, Z0 = z, X1 = x1, Z1 = z1 });
                for (int zz = z; zz <= z1; zz++)
                    for (int xx = x; xx <= x1; xx++) regionOf[zz * w + xx] = id;
            }

        // Links: walk each rectangle's +X and +Z sides; the neighbour gets the opposite link.
        var per = new List<Link>[rects.Count];
        for (int r = 0; r < rects.Count; r++) per[r] = new List<Link>(4);
        for (int r = 0; r < rects.Count; r++)
        {
            var q = rects[r];
            if (q.X1 + 1 < w)
            {
                int z = q.Z0;
                while (z <= q.Z1)
                {
                    int n = regionOf[z * w + q.X1 + 1];
                    if (n < 0) { z++; continue; }
                    int z0 = z;
                    while (z + 1 <= q.Z1 && regionOf[(z + 1) * w + q.X1 + 1] == n) z++;
                    float x = origin.X + (q.X1 + 1) * cell;
                    var lo = new Vector2(x, origin.Y + z0 * cell); var hi = new Vector2(x, origin.Y + (z + 1) * cell);
                    per[r].Add(new Link { To = n, Dir = 0, Lo = lo, Hi = hi });
                    per[n].Add(new Link { To = r, Dir = 1, Lo = lo, Hi = hi });
                    z++;
                }
            }
            if (q.Z1 + 1 < h)
            {
                int x = q.X0;
                while (x <= q.X1)
                {
                    int n = regionOf[(q.Z1 + 1) * w + x];
                    if (n < 0) { x++; continue; }
                    int x0 = x;
                    while (x + 1 <= q.X1 && regionOf[(q.Z1 + 1) * w + x + 1] == n) x++;
                    float zc = origin.Y + (q.Z1 + 1) * cell;
                    var lo = new Vector2(origin.X + x0 * cell, zc); var hi = new Vector2(origin.X + (x + 1) * cell, zc);
                    per[r].Add(new Link { To = n, Dir = 2, Lo = lo, Hi = hi });
                    per[n].Add(new Link { To = r, Dir = 3, Lo = lo, Hi = hi });
                    x++;
                }
            }
        }
        var start = new int[rects.Count + 1];
        var links = new List<Link>();
        for (int r = 0; r < rects.Count; r++) { start[r] = links.Count; links.AddRange(per[r]); }
        start[rects.Count] = links.Count;
        var all = links.ToArray();
        for (int r = 0; r < rects.Count; r++)
            for (int li = start[r]; li < start[r + 1]; li++)
            {
                int n = all[li].To;
                for (int lj = start[n]; lj < start[n + 1]; lj++)
                    if (all[lj].To == r && all[lj].Lo == all[li].Lo && all[lj].Hi == all[li].Hi) { all[li].Twin = lj; break; }
            }
        return new WalkableMesh(origin, w, h, cell, height, clearance, regionOf, rects.ToArray(), start, all) { OpenCellCount = openCells };
    }

    // ---------------------------------------------------------------- sampling

    public bool IsWalkable(Vector3 point) => RegionAt(new Vector2(point.X, point.Z)) >= 0;

    private int RegionAt(Vector2 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return -1;
        int x = (int)MathF.Floor((p.X - _origin.X) / _cell), z = (int)MathF.Floor((p.Y - _origin.Y) / _cell);
        if ((uint)x >= (uint)_w || (uint)z >= (uint)_h) return -1;
        return _regionOf[z * _w + x];
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> (on the ground plane) within
    /// <paramref name="maxRadius"/>; false when there is none that close.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxRadius, out Vector3 nearest)
    {
        bool ok = Nearest(new Vector2(point.X, point.Z), maxRadius, out var p, out _);
        nearest = ok ? new Vector3(p.X, Height, p.Y) : point;
        return ok;
    }

    private bool Nearest(Vector2 p, float maxRadius, out Vector2 nearest, out int region)
    {
        nearest = p; region = -1;
        // Not a place at all: nothing is near it.
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        int cx = (int)MathF.Floor((p.X - _origin.X) / _cell), cz = (int)MathF.Floor((p.Y - _origin.Y) / _cell);
        if ((uint)cx < (uint)_w && (uint)cz < (uint)_h && _regionOf[cz * _w + cx] is var own and >= 0)
        {
            nearest = p; region = own;
            return true;
        }
        float best = maxRadius * maxRadius;
        nearest = p; region = -1;
        // Start the rings at the grid when the point lies outside it. Long arithmetic and rows and columns
        // clipped to the grid, so a far point or a huge radius never loops for long.
        long dx = cx < 0 ? -(long)cx : cx >= _w ? (long)cx - _w + 1 : 0;
        long dz = cz < 0 ? -(long)cz : cz >= _h ? (long)cz - _h + 1 : 0;
        long first = Math.Max(1, Math.Max(dx, dz));
        if (!(maxRadius >= 0f) || (first - 1) * (double)_cell > maxRadius) return false;
        long rings = (long)Math.Min(Math.Ceiling(maxRadius / (double)_cell) + 1 + first, (double)first + Math.Max(_w, _h) + 1);
        for (long k = first; k <= rings; k++)
        {
            if (region >= 0 && (k - 1) * _cell * (k - 1) * _cell > best) break;
            long z0 = Math.Max((long)cz - k, 0), z1 = Math.Min((long)cz + k, _h - 1);
            for (long z = z0; z <= z1; z++)
            {
                bool edgeRow = z == (long)cz - k || z == (long)cz + k;
                long xa = (long)cx - k, xb = (long)cx + k;
                // An edge row is walked whole; another row has only its two ends on the ring.
                long from = Math.Max(xa, 0), to = Math.Min(xb, _w - 1);
                for (long xl = from; xl <= to; xl = edgeRow || xl >= xb ? xl + 1 : Math.Max(xl + 1, xb))
                {
                    if (!edgeRow && xl != xa && xl != xb) continue;
                    int x = (int)xl;
                    int r = _regionOf[(int)z * _w + x];
                    if (r < 0) continue;
                    // Nearest point of this cell, kept a hair inside it.
                    const float e = 1e-3f;
                    var lo = _origin + new Vector2(x * _cell + e, (int)z * _cell + e);
                    var hi = _origin + new Vector2((x + 1) * _cell - e, ((int)z + 1) * _cell - e);
                    var q = Vector2.Clamp(p, lo, hi);
                    float d = Vector2.DistanceSquared(p, q);
                    if (d <= best) { best = d; nearest = q; region = r; }
                }
            }
        }
        return region >= 0;
    }

    // ---------------------------------------------------------------- paths

    /// <summary>
    /// The corner points of the shortest way from <paramref name="from"/> to <paramref name="to"/>, both
    /// first moved onto the mesh (within <paramref name="snapRadius"/>). When the goal cannot be reached
    /// the path ends at the reachable point nearest to it (<see cref="PathStatus.Partial"/>).
    /// </summary>
    public PathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners, float snapRadius = 4f)
    {
        corners.Clear();
        if (!Nearest(new Vector2(from.X, from.Z), snapRadius, out var start, out int rs)) return PathStatus.NoPath;
        bool goalOnMesh = Nearest(new Vector2(to.X, to.Z), snapRadius, out var goal, out int rt);
        if (!goalOnMesh) goal = new Vector2(to.X, to.Z);

        var status = PathStatus.Complete;
        // Off the mesh, the search floods what is reachable so the nearest reachable point can be found.
        int reached = Search(rs, start, goalOnMesh ? rt : -1, goal);
        if (reached < 0)
        {
            // Not reachable: head for the explored rectangle that comes closest to the goal.
            reached = ClosestSeen(goal, out goal);
            status = PathStatus.Partial;
        }

        int n = 0;
        for (int r = reached; r != rs; r = _links[_parentLink[r]].To) _chain[n++] = _parentLink[r];
        // _chain holds the links walked backwards (each stored as the link from child to parent).
        _left[0] = _right[0] = start;
        int m = 1;
        for (int i = n - 1; i >= 0; i--, m++)
        {
            var back = _links[_chain[i]];
            // Crossing forwards is the opposite way of the stored back-link.
            byte dir = (byte)(back.Dir ^ 1);
            switch (dir)
            {
                case 0: _left[m] = back.Hi; _right[m] = back.Lo; break;
                case 1: _left[m] = back.Lo; _right[m] = back.Hi; break;
                case 2: _left[m] = back.Lo; _right[m] = back.Hi; break;
                default: _left[m] = back.Hi; _right[m] = back.Lo; break;
            }
        }
        _left[m] = _right[m] = goal;
        Funnel(m + 1, corners);
        Prune(corners);
        StandOff(corners);
        return status;
    }

    private int Search(int rs, Vector2 start, int rt, Vector2 goal)
    {
        int gen = ++_generation;
        int heapCount = 0;
        _seen[rs] = gen; _closed[rs] = false; _g[rs] = 0f; _entry[rs] = start; _parentLink[rs] = -1;
        Push(ref heapCount, HeuristicWeight * Vector2.Distance(start, goal), rs);
        while (heapCount > 0)
        {
            var (f, r) = Pop(ref heapCount);
            if (_closed[r]) continue;
            if (r == rt) return r;
            _closed[r] = true;
            var pr = _entry[r];
            for (int li = _linkStart[r]; li < _linkStart[r + 1]; li++)
            {
                ref var link = ref _links[li];
                int n = link.To;
                if (_seen[n] == gen && _closed[n]) continue;
                var p = CrossingPoint(link, pr, goal);
                float g = _g[r] + Vector2.Distance(pr, p);
                if (_seen[n] == gen && g >= _g[n]) continue;
                if (_seen[n] != gen) { _seen[n] = gen; _closed[n] = false; }
                _g[n] = g; _entry[n] = p;
                _parentLink[n] = link.Twin;
                Push(ref heapCount, g + HeuristicWeight * Vector2.Distance(p, goal), n);
            }
        }
        return -1;
    }

    /// <summary>Where the straight line from <paramref name="a"/> to the goal crosses a shared edge (clamped to it).</summary>
    private static Vector2 CrossingPoint(in Link l, Vector2 a, Vector2 goal)
    {
        bool vertical = l.Dir <= 1;  // an edge of constant X
        float fixedC = vertical ? l.Lo.X : l.Lo.Y;
        float aF = vertical ? a.X : a.Y, gF = vertical ? goal.X : goal.Y;
        float aFree = vertical ? a.Y : a.X, gFree = vertical ? goal.Y : goal.X;
        float lo = vertical ? l.Lo.Y : l.Lo.X, hi = vertical ? l.Hi.Y : l.Hi.X;
        float free = aFree;
        float denom = gF - aF;
        if (MathF.Abs(denom) > 1e-6f)
        {
            float t = (fixedC - aF) / denom;
            free = t >= 0f && t <= 1f ? aFree + (gFree - aFree) * t : (t > 1f ? gFree : aFree);
        }
        free = Math.Clamp(free, lo, hi);
        return vertical ? new Vector2(fixedC, free) : new Vector2(free, fixedC);
    }

    private int ClosestSeen(Vector2 goal, out Vector2 point)
    {
        int best = -1;
        float bestD = float.MaxValue;
        point = goal;
        for (int r = 0; r < _rects.Length; r++)
        {
            if (_seen[r] != _generation) continue;
            var q = _rects[r];
            const float e = 1e-3f;
            var lo = _origin + new Vector2(q.X0 * _cell + e, q.Z0 * _cell + e);
            var hi = _origin + new Vector2((q.X1 + 1) * _cell - e, (q.Z1 + 1) * _cell - e);
            var c = Vector2.Clamp(goal, lo, hi);
            float d = Vector2.DistanceSquared(c, goal);
            if (d < bestD) { bestD = d; best = r; point = c; }
        }
        return best;
    }

    private void Push(ref int count, float f, int r)
    {
        int i = count++;
        _heap[i] = (f, r);
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heap[p].F <= _heap[i].F) break;
            (_heap[p], _heap[i]) = (_heap[i], _heap[p]);
            i = p;
        }
    }

    private (float F, int R) Pop(ref int count)
    {
        var top = _heap[0];
        _heap[0] = _heap[--count];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, s = i;
            if (l < count && _heap[l].F < _heap[s].F) s = l;
            if (r < count && _heap[r].F < _heap[s].F) s = r;
            if (s == i) break;
            (_heap[s], _heap[i]) = (_heap[i], _heap[s]);
            i = s;
        }
        return top;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// String-pull through the edges crossed: keep a wedge from the last corner through the left and
    /// right ends seen so far, narrow it edge by edge, and emit a corner whenever one side would cross
    /// the other.
    /// </summary>
    private void Funnel(int count, List<Vector3> corners)
    {
        var apex = _left[0];
        var left = apex; var right = apex;
        int apexI = 0, leftI = 0, rightI = 0;
        AddCorner(corners, apex);
        for (int i = 1; i < count; i++)
        {
            var l = _left[i]; var r = _right[i];
            if (Cross(right - apex, r - apex) >= 0f)
            {
                if (apex == right || Cross(left - apex, r - apex) < 0f) { right = r; rightI = i; }
                else
                {
                    AddCorner(corners, left);
                    apex = left; apexI = leftI;
                    left = right = apex; leftI = rightI = apexI;
                    i = apexI;
                    continue;
                }
            }
            if (Cross(left - apex, l - apex) <= 0f)
            {
                if (apex == left || Cross(right - apex, l - apex) > 0f) { left = l; leftI = i; }
                else
                {
                    AddCorner(corners, right);
                    apex = right; apexI = rightI;
                    left = right = apex; leftI = rightI = apexI;
                    i = apexI;
                    continue;
                }
            }
        }
        AddCorner(corners, _left[count - 1]);
    }

    /// <summary>
    /// The funnel hugs the stepped outline a turned obstacle leaves in the grid, which can leave a few
    /// corners close together; drop any corner whose neighbours see each other over open cells.
    /// </summary>
    private void Prune(List<Vector3> corners)
    {
        int w = 1;
        for (int i = 1; i < corners.Count; i++)
        {
            bool last = i == corners.Count - 1;
            if (!last && ClearLine(corners[w - 1], corners[i + 1])) continue;
            corners[w++] = corners[i];
        }
        corners.RemoveRange(w, corners.Count - w);
    }

    /// <summary>
    /// Moves each turning point off the corner it wraps, out along the bisector of the turn, so both legs
    /// pass the corner at <see cref="PathClearance"/>; a point that would leave the open cells, or a leg
    /// that would cut one, comes back part or all of the way.
    /// </summary>
    private void StandOff(List<Vector3> corners)
    {
        float r = PathClearance;
        if (r <= 0f || corners.Count < 3) return;
        var prevWas = corners[0];
        for (int i = 1; i < corners.Count - 1; i++)
        {
            var c = corners[i];
            var u = Flat(prevWas - c); var v = Flat(corners[i + 1] - c);
            prevWas = c;
            if (u.LengthSquared() < 1e-8f || v.LengthSquared() < 1e-8f) continue;
            u = Vector3.Normalize(u); v = Vector3.Normalize(v);
            var inward = u + v;
            // A leg doubling straight back has no inside; a straight run has no corner.
            if (inward.LengthSquared() < 1e-6f) continue;
            float sinHalf = MathF.Sqrt(MathF.Max(0f, (1f - Vector3.Dot(u, v)) * 0.5f));
            var away = -Vector3.Normalize(inward) * MathF.Min(r / MathF.Max(sinHalf, 1e-3f), 2.5f * r);
            for (float part = 1f; part > 0.2f; part *= 0.5f)
            {
                var p = c + away * part;
                if (IsWalkable(p) && ClearLine(corners[i - 1], p) && ClearLine(p, corners[i + 1])) { corners[i] = p; break; }
            }
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>True when every cell the segment passes through is open.</summary>
    public bool ClearLine(Vector3 a3, Vector3 b3)
    {
        var a = (new Vector2(a3.X, a3.Z) - _origin) / _cell;
        var b = (new Vector2(b3.X, b3.Z) - _origin) / _cell;
        int x = (int)MathF.Floor(a.X), z = (int)MathF.Floor(a.Y);
        int xe = (int)MathF.Floor(b.X), ze = (int)MathF.Floor(b.Y);
        var d = b - a;
        int sx = d.X > 0 ? 1 : -1, sz = d.Y > 0 ? 1 : -1;
        float tx = MathF.Abs(d.X) < 1e-9f ? float.PositiveInfinity : ((d.X > 0 ? x + 1 : x) - a.X) / d.X;
        float tz = MathF.Abs(d.Y) < 1e-9f ? float.PositiveInfinity : ((d.Y > 0 ? z + 1 : z) - a.Y) / d.Y;
        float dx = MathF.Abs(d.X) < 1e-9f ? float.PositiveInfinity : 1f / MathF.Abs(d.X);
        float dz = MathF.Abs(d.Y) < 1e-9f ? float.PositiveInfinity : 1f / MathF.Abs(d.Y);
        for (int guard = 0; guard < _w + _h + 4; guard++)
        {
            if ((uint)x >= (uint)_w || (uint)z >= (uint)_h || _regionOf[z * _w + x] < 0) return false;
            if (x == xe && z == ze) return true;
            if (tx < tz) { if (tx > 1f) return true; tx += dx; x += sx; }
            else { if (tz > 1f) return true; tz += dz; z += sz; }
        }
        return true;
    }

    private void AddCorner(List<Vector3> corners, Vector2 p)
    {
        var v = new Vector3(p.X, Height, p.Y);
        if (corners.Count > 0 && Vector3.DistanceSquared(corners[^1], v) < 1e-8f) return;
        corners.Add(v);
    }
}
