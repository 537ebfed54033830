using System.Numerics;
using Quorvane.Platform.Physics;

namespace Quorvane.Platform.Navigation;

/// <summary>
/// Collects the authored walkable areas (pavements, plazas, crossings, roads) and the obstacles standing
/// on them, then bakes a <see cref="WalkableMesh"/>. Areas and obstacles lie on the ground plane; only
/// X and Z of their points are used.
/// </summary>
public sealed class WalkableMeshBuilder
{
    private readonly List<Area> _areas = new();
    private readonly List<Footprint> _obstacles = new();

    private readonly struct Area
    {
        public Area(Vector2[] polygon) { Polygon = polygon; }
        public readonly Vector2[] Polygon;
    }

    private readonly struct Footprint
    {
        public Footprint(Vector2 c, Vector2 ax, Vector2 az, Vector2 half) { Center = c; AxisX = ax; AxisZ = az; Half = half; }
        public readonly Vector2 Center, AxisX, AxisZ, Half;
    }

    /// <summary>Side of a grid cell in metres. Half a metre keeps gaps between props passable.</summary>
    public float CellSize { get; set; } = 0.5f;
    /// <summary>Obstacles grow by this much so an agent's centre line keeps its body clear of them.</summary>
    public float AgentRadius { get; set; } = 0.3f;
    /// <summary>
    /// How far paths keep from the corners they turn round. More than the radius: a leg leaving a corner
    /// at a slant passes the wall's corner closer than the turning point itself does.
    /// </summary>
    public float PathClearance { get; set; } = 0.4f;
    /// <summary>Height of the walkable ground.</summary>
    public float Height { get; set; }
    /// <summary>Boxes lower than this above the ground (kerbs, mats) do not block.</summary>
    public float StepHeight { get; set; } = 0.25f;
    /// <summary>Boxes whose underside is higher than this (awnings, signs) do not block.</summary>
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>A rectangle centred on <paramref name="center"/>, turned by <paramref name="yaw"/> degrees about Y.</summary>
    public WalkableMeshBuilder AddRectangle(Vector3 center, Vector2 size, float yaw = 0f)
    {
        var (ax, az) = YawAxes(yaw);
        var c = new Vector2(center.X, center.Z);
        var h = size * 0.5f;
        _areas.Add(new Area(new[] { c - ax * h.X - az * h.Y, c + ax * h.X - az * h.Y, c + ax * h.X + az * h.Y, c - ax * h.X + az * h.Y }));
        return this;
    }

    /// <summary>A polygon (either winding) given by its corners on the ground.</summary>
    public WalkableMeshBuilder AddPolygon(IEnumerable<Vector3> corners)
    {
        var pts = corners.Select(p => new Vector2(p.X, p.Z)).ToArray();
        if (pts.Length >= 3) _areas.Add(new Area(pts));
        return this;
    }

    /// <summary>A box standing on the ground: centre, full size and turn about Y in degrees.</summary>
    public WalkableMeshBuilder AddObstacle(Vector3 center, Vector3 size, float yaw = 0f)
    {
        if (!Blocks(center.Y - MathF.Abs(size.Y) * 0.5f, center.Y + MathF.Abs(size.Y) * 0.5f)) return this;
        var (ax, az) = YawAxes(yaw);
        _obstacles.Add(new Footprint(new Vector2(center.X, center.Z), ax, az, new Vector2(MathF.Abs(size.X), MathF.Abs(size.Z)) * 0.5f));
        return this;
    }

    /// <summary>A box collider as placed in the world (its footprint; tilted boxes by their bounds).</summary>
    public WalkableMeshBuilder AddObstacle(BoxCollider box)
    {
        var s = box.WorldShape;
        var b = s.Bounds;
        if (!Blocks(b.Min.Y, b.Max.Y)) return this;
        if (MathF.Abs(s.AxisY.Y) > 0.999f)
        {
            var ax = Vector2.Normalize(new Vector2(s.AxisX.X, s.AxisX.Z));
            var az = Vector2.Normalize(new Vector2(s.AxisZ.X, s.AxisZ.Z));
            _obstacles.Add(new Footprint(new Vector2(s.Center.X, s.Center.Z), ax, az, new Vector2(s.Half.X, s.Half.Z)));
        }
        else
        {
            var c = (b.Min + b.Max) * 0.5f;
            var h = (b.Max - b.Min) * 0.5f;
            _obstacles.Add(new Footprint(new Vector2(c.X, c.Z), Vector2.UnitX, Vector2.UnitY, new Vector2(h.X, h.Z)));
        }
        return this;
    }

    /// <summary>Every enabled, solid box collider of the world on the given layers.</summary>
    public WalkableMeshBuilder AddObstacles(IEnumerable<BoxCollider> boxes, int layerMask = Layers.All)
    {
        foreach (var b in boxes)
            if (b.IsActiveAndEnabled && !b.IsTrigger && Layers.Contains(layerMask, b.Layer)) AddObstacle(b);
        return this;
    }

    private bool Blocks(float bottom, float top) => top > Height + StepHeight && bottom < Height + AgentHeight;

    private static (Vector2 X, Vector2 Z) YawAxes(float yaw)
    {
        // Same turn as a transform's yaw: +Z forward turns towards +X.
        float r = yaw * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return (new Vector2(c, -s), new Vector2(s, c));
    }

    public WalkableMesh Build()
    {
        if (_areas.Count == 0) return WalkableMesh.Bake(Vector2.Zero, 1, 1, CellSize, Height, new bool[1]);
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var a in _areas)
            foreach (var p in a.Polygon) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        float cs = CellSize;
        int w = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs));
        int h = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cs));
        var open = new bool[w * h];

        foreach (var a in _areas)
        {
            var pmin = new Vector2(float.MaxValue); var pmax = new Vector2(float.MinValue);
            foreach (var p in a.Polygon) { pmin = Vector2.Min(pmin, p); pmax = Vector2.Max(pmax, p); }
            ForCells(min, cs, w, h, pmin, pmax, (x, z, centre) => { if (Inside(a.Polygon, centre)) open[z * w + x] = true; });
        }
        float r = AgentRadius;
        foreach (var o in _obstacles)
        {
            var ext = new Vector2(
                MathF.Abs(o.AxisX.X) * (o.Half.X + r) + MathF.Abs(o.AxisZ.X) * (o.Half.Y + r),
                MathF.Abs(o.AxisX.Y) * (o.Half.X + r) + MathF.Abs(o.AxisZ.Y) * (o.Half.Y + r));
            ForCells(min, cs, w, h, o.Center - ext, o.Center + ext, (x, z, centre) =>
            {
                var d = centre - o.Center;
                if (MathF.Abs(Vector2.Dot(d, o.AxisX)) <= o.Half.X + r && MathF.Abs(Vector2.Dot(d, o.AxisZ)) <= o.Half.Y + r)
                    open[z * w + x] = false;
            });
        }
        return WalkableMesh.Bake(min, w, h, cs, Height, open, PathClearance);
    }

    private static void ForCells(Vector2 origin, float cs, int w, int h, Vector2 lo, Vector2 hi, Action<int, int, Vector2> visit)
    {
        int x0 = Math.Max(0, (int)MathF.Floor((lo.X - origin.X) / cs)), x1 = Math.Min(w - 1, (int)MathF.Floor((hi.X - origin.X) / cs));
        int z0 = Math.Max(0, (int)MathF.Floor((lo.Y - origin.Y) / cs)), z1 = Math.Min(h - 1, (int)MathF.Floor((hi.Y - origin.Y) / cs));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                visit(x, z, origin + new Vector2((x + 0.5f) * cs, (z + 0.5f) * cs));
    }

    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i]; var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
