using System.Numerics;

namespace Quorvane.Platform.Physics;

/// <summary>
/// Colliders that do not move, filed by the ground-plane cells their bounds cover. A town is flat and
/// wide, so a 2D grid over X and Z gives short candidate lists and lets a ray walk only the cells it
/// crosses. Cells are kept in a dictionary so the grid needs no fixed extent; huge colliders (a ground
/// slab) would fill thousands of cells and sit in a short list that every query checks instead.
/// </summary>
internal sealed class StaticGrid
{
    private const int MaxCellsPerCollider = 256;

    private readonly Dictionary<long, CellList> _cells;
    private readonly List<Collider> _oversized = new();
    // Emptied cells give their lists back here: walkers keep stepping into cells nobody used before,
    // and a new list for each would be garbage every few frames.
    private readonly Stack<CellList> _spare;
    private readonly int _reserve, _listCapacity;

    /// <param name="reserve">Lists kept ready for cells nobody used yet, topped up whenever a collider
    /// registers (a scene being built, something spawned), so people walking about or stopping to stand
    /// find them made instead of making them in play.</param>
    /// <param name="listCapacity">Room in a new cell's list.</param>
    public StaticGrid(float cellSize, int reserve = 0, int listCapacity = 8)
    {
        CellSize = cellSize;
        _reserve = reserve;
        _listCapacity = listCapacity;
        _cells = new Dictionary<long, CellList>(reserve * 2);
        _spare = new Stack<CellList>(reserve * 2);
        TopUp();
    }

    private void TopUp()
    {
        while (_spare.Count < _reserve) _spare.Push(new CellList(_listCapacity));
    }

    /// <summary>
    /// A collider just registered: room in its cells for a few more (people who stop there later) and
    /// the spare lists topped up, so the garbage falls here rather than in play.
    /// </summary>
    public void MakeRoom(Collider c)
    {
        TopUp();
        var b = c.GridBounds;
        int x0 = CellOf(b.Min.X), x1 = CellOf(b.Max.X), z0 = CellOf(b.Min.Z), z1 = CellOf(b.Max.Z);
        if (IsOversized(b, x0, x1, z0, z1)) return;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (_cells.TryGetValue(Key(x, z), out var list) && list.Capacity < list.Count + _listCapacity)
                    list.MakeRoom(Math.Max(list.Count + _listCapacity, list.Capacity * 2));
    }

    public float CellSize { get; }
    /// <summary>Cells keep their colliders' current bounds (the still grids; moving ones refile too often).</summary>
    public bool KeepsBounds { get; init; }
    public int Count { get; private set; }
    public List<Collider> Oversized => _oversized;

    /// <summary>Extent of everything filed, to clip rays that would otherwise walk forever.</summary>
    public Bounds3 Extent { get; private set; } = new(new Vector3(float.MaxValue), new Vector3(float.MinValue));

    public static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>Cells stop this far out, so a loop over cells never wraps round, whatever position it is given.</summary>
    public const int MaxCell = 1 << 24;

    public int CellOf(float v)
    {
        float c = MathF.Floor(v / CellSize);
        if (!(c > -MaxCell)) return -MaxCell; // NaN too
        return c < MaxCell ? (int)c : MaxCell;
    }

    /// <summary>More cells than this in a query and it reads the filed cells instead of walking the range.</summary>
    public const long MaxQueryCells = 4096;

    public Dictionary<long, CellList>.ValueCollection Cells => _cells.Values;

    /// <summary>The filed cells with their keys (<see cref="Key"/>: x in the high half, z in the low).</summary>
    public Dictionary<long, CellList> CellMap => _cells;

    // The cells in use are also kept in a flat window over the ground they cover, read by index rather
    // than by hashing: queries look cells up thousands of times a frame. Cells past the window's largest
    // size (a collider flung far off) are found in the dictionary.
    private const long MaxWindowCells = 1 << 18;
    private CellList?[] _window = Array.Empty<CellList?>();
    private int _wx, _wz, _ww, _wh;
    private int _outside;

    private bool InWindow(int x, int z, out int index)
    {
        int dx = x - _wx, dz = z - _wz;
        if ((uint)dx < (uint)_ww && (uint)dz < (uint)_wh) { index = dx * _wh + dz; return true; }
        index = 0;
        return false;
    }

    public bool TryGetCell(int x, int z, out CellList list)
    {
        if (InWindow(x, z, out int i))
        {
            list = _window[i]!;
            return list is not null;
        }
        if (_outside == 0) { list = null!; return false; }
        return _cells.TryGetValue(Key(x, z), out list!);
    }

    private void CellMade(int x, int z, CellList list)
    {
        if (!InWindow(x, z, out int i))
        {
            Widen(x, z);
            if (!InWindow(x, z, out i)) { _outside++; return; }
        }
        _window[i] = list;
    }

    private void CellGone(int x, int z)
    {
        if (InWindow(x, z, out int i)) _window[i] = null;
        else _outside--;
    }

    /// <summary>
    /// Ground this grid will likely be used over (for moving things: where the still ones are, the town), so
    /// its window is made to cover it at the first cell instead of growing, and being made again, as people
    /// and cars spread out in play.
    /// </summary>
    public Bounds3 ExpectedArea { get; set; } = new(new Vector3(float.MaxValue), new Vector3(float.MinValue));

    /// <summary>Grow the window to take in cell (x, z) with room around it, so a town filing in grows it a few times only.</summary>
    private void Widen(int x, int z)
    {
        if (!WidenTo(x, z, expected: true)) WidenTo(x, z, expected: false);
    }

    private bool WidenTo(int x, int z, bool expected)
    {
        long x0 = x, x1 = x, z0 = z, z1 = z;
        if (_ww > 0)
        {
            x0 = Math.Min(x0, _wx); x1 = Math.Max(x1, _wx + _ww - 1L);
            z0 = Math.Min(z0, _wz); z1 = Math.Max(z1, _wz + _wh - 1L);
        }
        var e = ExpectedArea;
        if (expected && e.Min.X <= e.Max.X && e.Min.Z <= e.Max.Z)
        {
            x0 = Math.Min(x0, CellOf(e.Min.X)); x1 = Math.Max(x1, CellOf(e.Max.X));
            z0 = Math.Min(z0, CellOf(e.Min.Z)); z1 = Math.Max(z1, CellOf(e.Max.Z));
        }
        long padX = Math.Max(8, (x1 - x0 + 1) / 2), padZ = Math.Max(8, (z1 - z0 + 1) / 2);
        x0 -= padX; x1 += padX; z0 -= padZ; z1 += padZ;
        long w = x1 - x0 + 1, h = z1 - z0 + 1;
        if (w * h > MaxWindowCells) return false;
        _wx = (int)x0; _wz = (int)z0; _ww = (int)w; _wh = (int)h;
        _window = new CellList?[w * h];
        _outside = 0;
        foreach (var (key, list) in _cells)
        {
            if (InWindow((int)(key >> 32), (int)key, out int i)) _window[i] = list;
            else _outside++;
        }
        return true;
    }

    public void Add(Collider c, in Bounds3 b)
    {
        c.GridBounds = b;
        Count++;
        int x0 = CellOf(b.Min.X), x1 = CellOf(b.Max.X), z0 = CellOf(b.Min.Z), z1 = CellOf(b.Max.Z);
        if (IsOversized(b, x0, x1, z0, z1)) { _oversized.Add(c); return; }
        Extent = new Bounds3(Vector3.Min(Extent.Min, b.Min), Vector3.Max(Extent.Max, b.Max));
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!TryGetCell(x, z, out var list))
                {
                    _cells[Key(x, z)] = list = _spare.Count > 0 ? _spare.Pop() : new CellList(_listCapacity);
                    CellMade(x, z, list);
                }
                list.Put(c, b);
            }
    }

    /// <summary>A filed collider's shape was rebuilt where it is filed: its cells keep its new bounds beside it.</summary>
    public void BoundsChanged(Collider c)
    {
        var b = c.GridBounds;
        int x0 = CellOf(b.Min.X), x1 = CellOf(b.Max.X), z0 = CellOf(b.Min.Z), z1 = CellOf(b.Max.Z);
        if (IsOversized(b, x0, x1, z0, z1)) return;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (TryGetCell(x, z, out var list)) list.SetBounds(c, c.CachedBounds);
    }

    /// <summary>True when <paramref name="b"/> covers exactly the cells <paramref name="c"/> is filed under.</summary>
    public bool SameCells(Collider c, in Bounds3 b)
    {
        var f = c.GridBounds;
        return CellOf(f.Min.X) == CellOf(b.Min.X) && CellOf(f.Max.X) == CellOf(b.Max.X)
            && CellOf(f.Min.Z) == CellOf(b.Min.Z) && CellOf(f.Max.Z) == CellOf(b.Max.Z);
    }

    // Bounds that are not finite, or reach the edge of the cells, are checked by every query instead.
    private static bool IsOversized(in Bounds3 b, int x0, int x1, int z0, int z1) =>
        !float.IsFinite(b.Min.X + b.Min.Z + b.Max.X + b.Max.Z)
        || x0 <= -MaxCell || z0 <= -MaxCell || x1 >= MaxCell || z1 >= MaxCell
        || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider;

    public void Remove(Collider c)
    {
        var b = c.GridBounds;
        Count--;
        int x0 = CellOf(b.Min.X), x1 = CellOf(b.Max.X), z0 = CellOf(b.Min.Z), z1 = CellOf(b.Max.Z);
        if (IsOversized(b, x0, x1, z0, z1)) { _oversized.Remove(c); return; }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!TryGetCell(x, z, out var list)) continue;
                list.Take(c);
                if (list.Count == 0)
                {
                    _cells.Remove(Key(x, z));
                    CellGone(x, z);
                    _spare.Push(list);
                }
            }
    }
}

/// <summary>
/// A cell's colliders, with each one's bounds beside it so a query can pass over those out of reach without
/// reading the colliders themselves (scattered in memory: most of a query's time). The bounds are those it was
/// filed under, kept current for still colliders; a grid of moving ones refiles without updating them.
/// </summary>
internal sealed class CellList : List<Collider>
{
    public Bounds3[] Bounds;

    public CellList(int capacity) : base(capacity) { Bounds = new Bounds3[Math.Max(capacity, 1)]; }

    public void Put(Collider c, in Bounds3 b)
    {
        if (Count == Bounds.Length) Array.Resize(ref Bounds, Bounds.Length * 2);
        Bounds[Count] = b;
        Add(c);
    }

    public void Take(Collider c)
    {
        int i = IndexOf(c);
        if (i < 0) return;
        RemoveAt(i);
        Array.Copy(Bounds, i + 1, Bounds, i, Count - i);
    }

    public void SetBounds(Collider c, in Bounds3 b)
    {
        int i = IndexOf(c);
        if (i >= 0) Bounds[i] = b;
    }

    public void MakeRoom(int capacity)
    {
        Capacity = capacity;
        if (Bounds.Length < capacity) Array.Resize(ref Bounds, capacity);
    }
}
