using System.Numerics;
using Quorvane.Game.Town;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Scenes.Town;

/// <summary>
/// The road grid: four streets each way 60 m apart, closed by a ring road, and one through road that
/// leaves town at both ends (the supply truck comes and goes on it). Two lanes of 4 m, traffic keeps
/// right; 3 m pavements with kerbs line every block; zebra crossings at every junction.
/// </summary>
public static class Streets
{
    /// <summary>Centre lines of the streets, the same numbers along X and along Z.</summary>
    public static readonly float[] Lines = { -90f, -30f, 30f, 90f };
    public const float HalfRoad = 4f;
    public const float LaneOffset = 2f;
    public const float PavementWidth = 3f;
    public const float PavementHeight = 0.15f;
    /// <summary>The through road runs along Z at this X and leaves town at ±<see cref="TownEdge"/>.</summary>
    public const float ThroughRoadX = -30f;
    public const float TownEdge = 160f;
    public const string RoadTag = "Road";

    private const float CrossingDepth = 3f;

    internal static void Build(TownKit kit, Transform root)
    {
        var streets = kit.Place("Streets", root, 0, 0);
        float last = Lines[^1];

        foreach (var x in Lines)
            foreach (var z in Lines)
                Junction(kit, streets.Transform, x, z);

        for (int i = 0; i + 1 < Lines.Length; i++)
        {
            float a = Lines[i] + HalfRoad, b = Lines[i + 1] - HalfRoad;
            foreach (var line in Lines)
            {
                Segment(kit, streets.Transform, $"Street x{line} z{Lines[i]}", new Vector3(line, 0, a), new Vector3(line, 0, b), true, true);
                Segment(kit, streets.Transform, $"Street z{line} x{Lines[i]}", new Vector3(a, 0, line), new Vector3(b, 0, line), true, true);
            }
        }

        // The through road beyond the ring, out to the fields.
        Segment(kit, streets.Transform, "ThroughRoad North", new Vector3(ThroughRoadX, 0, last + HalfRoad), new Vector3(ThroughRoadX, 0, TownEdge), true, false);
        Segment(kit, streets.Transform, "ThroughRoad South", new Vector3(ThroughRoadX, 0, -TownEdge), new Vector3(ThroughRoadX, 0, -last - HalfRoad), false, true);

        Pavements(kit, streets.Transform);
        StreetLamps(kit, streets.Transform);
        // The stop on the through road where customers sometimes wait, its back to the block.
        Props.BusStop(kit, streets.Transform, ThroughRoadX + HalfRoad + PavementWidth - 0.05f, -60f, 270f, "4 Market Sq.");
    }

    /// <summary>A straight road from a to b (along X or Z) with its markings and crossings at the ends asked for.</summary>
    private static void Segment(TownKit kit, Transform parent, string name, Vector3 a, Vector3 b, bool crossAtA, bool crossAtB)
    {
        var d = b - a;
        float len = d.Length();
        float yaw = Rotations.HeadingOf(d);
        var road = kit.Place(name, parent, (a + b) * 0.5f, yaw);
        road.Tag = RoadTag;
        float w = HalfRoad * 2f;
        kit.Shape(road, ShapeKind.Box, new Vector3(w, 0.08f, len), Palette.Asphalt, new Vector3(0, -0.02f, 0),
            SurfacePattern.Noise, new Rgba(40, 40, 46, 40), 0.6f);
        kit.Surface(road, new Vector3(w, 0.08f, len), new Vector3(0, -0.02f, 0));
        kit.Ground(name, road.Transform, Vector3.Zero, new Vector2(w, len));

        float startGap = crossAtA ? CrossingDepth + 1.5f : 0.5f;
        float endGap = crossAtB ? CrossingDepth + 1.5f : 0.5f;
        float dashLen = len - startGap - endGap;
        float dashMid = (startGap - endGap) * 0.5f;
        // Dashes: 3 m of paint, 3 m of road, drawn by one striped strip.
        kit.Shape(road, ShapeKind.Box, new Vector3(0.16f, 0.01f, dashLen), Palette.Marking, new Vector3(0, 0.025f, dashMid),
            SurfacePattern.Stripes, Palette.Asphalt, 1f / 6f);
        foreach (var side in new[] { -1f, 1f })
            kit.Shape(road, ShapeKind.Box, new Vector3(0.12f, 0.01f, len - 1f), Palette.Marking, new Vector3(side * (HalfRoad - 0.35f), 0.025f, 0));

        if (crossAtA) Crossing(kit, road.Transform, -len * 0.5f + CrossingDepth * 0.5f + 0.5f);
        if (crossAtB) Crossing(kit, road.Transform, len * 0.5f - CrossingDepth * 0.5f - 0.5f);
    }

    /// <summary>Zebra stripes across the road at <paramref name="along"/> metres from its middle.</summary>
    private static void Crossing(TownKit kit, Transform road, float along)
    {
        // Turned a quarter so the stripes' repeat runs across the road.
        var c = kit.Place("Crossing", road, new Vector3(0, 0, along), 90f);
        c.Tag = RoadTag;
        kit.Shape(c, ShapeKind.Box, new Vector3(CrossingDepth, 0.012f, HalfRoad * 2f - 1.2f), Palette.Marking, new Vector3(0, 0.026f, 0),
            SurfacePattern.Stripes, Palette.Asphalt, 1.1f);
    }

    private static void Junction(TownKit kit, Transform parent, float x, float z)
    {
        var j = kit.Place($"Junction {x} {z}", parent, x, z);
        j.Tag = RoadTag;
        var size = new Vector3(HalfRoad * 2f, 0.08f, HalfRoad * 2f);
        kit.Shape(j, ShapeKind.Box, size, Palette.Asphalt, new Vector3(0, -0.02f, 0), SurfacePattern.Noise, new Rgba(40, 40, 46, 40), 0.6f);
        kit.Surface(j, size, new Vector3(0, -0.02f, 0));
        kit.Ground(j.Name, null, new Vector3(x, 0, z), new Vector2(size.X, size.Z));
    }

    /// <summary>A raised strip of pavement from corner to corner, kerbed on the side facing <paramref name="kerbSide"/>.</summary>
    private static void Pavement(TownKit kit, Transform parent, string name, float x0, float z0, float x1, float z1, Vector2 kerbSide)
    {
        var centre = new Vector3((x0 + x1) * 0.5f, 0, (z0 + z1) * 0.5f);
        var size = new Vector3(MathF.Abs(x1 - x0), PavementHeight, MathF.Abs(z1 - z0));
        var p = kit.Place(name, parent, centre);
        kit.StandingBox(p, size, Palette.Pavement, pattern: SurfacePattern.Tiles, patternColor: new Rgba(150, 140, 126, 90), patternScale: 1f / 1.5f);
        kit.Surface(p, size, new Vector3(0, size.Y * 0.5f, 0));
        kit.Ground(name, null, centre, new Vector2(size.X, size.Z));
        if (kerbSide == Vector2.Zero) return;
        const float kerb = 0.25f;
        var ks = kerbSide.X != 0 ? new Vector3(kerb, PavementHeight + 0.01f, size.Z) : new Vector3(size.X, PavementHeight + 0.01f, kerb);
        float kx = kerbSide.X * (size.X - kerb) * 0.5f, kz = kerbSide.Y * (size.Z - kerb) * 0.5f;
        kit.StandingBox(p, ks, Palette.Kerb, x: kx, z: kz);
    }

    private static void Pavements(TownKit kit, Transform parent)
    {
        var root = kit.Place("Pavements", parent, 0, 0);
        float inner = HalfRoad, outer = HalfRoad + PavementWidth;
        // A ring round each of the nine blocks; the kerb sits on the road side.
        for (int i = 0; i + 1 < Lines.Length; i++)
            for (int k = 0; k + 1 < Lines.Length; k++)
            {
                float x0 = Lines[i] + inner, x1 = Lines[i + 1] - inner, z0 = Lines[k] + inner, z1 = Lines[k + 1] - inner;
                string n = $"Pavement {Lines[i] + 30} {Lines[k] + 30}";
                Pavement(kit, root.Transform, n + " S", x0, z0, x1, z0 + PavementWidth, new Vector2(0, -1));
                Pavement(kit, root.Transform, n + " N", x0, z1 - PavementWidth, x1, z1, new Vector2(0, 1));
                Pavement(kit, root.Transform, n + " W", x0, z0 + PavementWidth, x0 + PavementWidth, z1 - PavementWidth, new Vector2(-1, 0));
                Pavement(kit, root.Transform, n + " E", x1 - PavementWidth, z0 + PavementWidth, x1, z1 - PavementWidth, new Vector2(1, 0));
            }

        // Outside the ring road; the through road cuts the long sides.
        float r0 = Lines[^1] + inner, r1 = Lines[^1] + outer;
        float tx0 = ThroughRoadX - HalfRoad, tx1 = ThroughRoadX + HalfRoad;
        foreach (var s in new[] { -1f, 1f })
        {
            string side = s > 0 ? "N" : "S";
            float za = s * r0, zb = s * r1;
            Pavement(kit, root.Transform, "Ring pavement " + side + "1", -r1, MathF.Min(za, zb), tx0, MathF.Max(za, zb), new Vector2(0, -s));
            Pavement(kit, root.Transform, "Ring pavement " + side + "2", tx1, MathF.Min(za, zb), r1, MathF.Max(za, zb), new Vector2(0, -s));
            Pavement(kit, root.Transform, "Ring pavement " + (s > 0 ? "E" : "W"), MathF.Min(s * r0, s * r1), -r0, MathF.Max(s * r0, s * r1), r0, new Vector2(-s, 0));
            // Footways along the through road out of town.
            float zn = s * r1, zf = s * (TownEdge - 2f);
            Pavement(kit, root.Transform, "Exit pavement " + side + "1", tx0 - PavementWidth, MathF.Min(zn, zf), tx0, MathF.Max(zn, zf), new Vector2(1, 0));
            Pavement(kit, root.Transform, "Exit pavement " + side + "2", tx1, MathF.Min(zn, zf), tx1 + PavementWidth, MathF.Max(zn, zf), new Vector2(-1, 0));
        }
    }

    /// <summary>Lamps stand on the kerb side of the pavements, arms over the road.</summary>
    private static void StreetLamps(TownKit kit, Transform parent)
    {
        var root = kit.Place("StreetLamps", parent, 0, 0);
        float kerb = HalfRoad + 0.5f;
        for (int i = 0; i + 1 < Lines.Length; i++)
        {
            foreach (var t in new[] { 0.3f, 0.7f })
            {
                float along = Lines[i] + (Lines[i + 1] - Lines[i]) * t;
                foreach (var line in Lines)
                {
                    // Alternate sides so each street gets light on both pavements.
                    float s = t < 0.5f ? 1f : -1f;
                    if (line == Lines[^1]) s = -1f;
                    if (line == Lines[0]) s = 1f;
                    Props.Lamp(kit, root.Transform, line + s * kerb, along, s > 0 ? -90f : 90f);
                    Props.Lamp(kit, root.Transform, along, line + s * kerb, s > 0 ? 180f : 0f);
                    // A planter or a bin on the kerb line a few steps on from each lamp, where it takes
                    // nothing from the walking side of the pavement.
                    float on = along + (t < 0.5f ? 2.2f : -2.2f);
                    KerbPiece(kit, root.Transform, line + s * kerb, on, t < 0.5f, 90f);
                    KerbPiece(kit, root.Transform, on, line + s * kerb, t < 0.5f, 0f);
                }
            }
            // Mid-block on the town's two inner streets each way, a bench on both kerbs, facing the pavement.
            float mid = (Lines[i] + Lines[i + 1]) * 0.5f;
            foreach (var line in new[] { Lines[1], Lines[2] })
                foreach (var s in new[] { -1f, 1f })
                {
                    if (KerbIsFree(line + s * kerb, mid) && !AtTheGate(line + s * kerb, mid))
                        Props.StreetBench(kit, root.Transform, line + s * kerb, mid, s > 0 ? 90f : -90f);
                    if (KerbIsFree(mid, line + s * kerb) && !AtTheGate(mid, line + s * kerb))
                        Props.StreetBench(kit, root.Transform, mid, line + s * kerb, s > 0 ? 0f : 180f);
                }
        }
    }

    // The yard's gate opens onto the pavement: the van and the player come and go there.
    private static bool AtTheGate(float x, float z)
    {
        var gate = PlayerBase.Origin + PlayerBase.Gate;
        return MathF.Abs(x - gate.X) < 8f && MathF.Abs(z - gate.Z) < PlayerBase.GateWidth * 0.5f + 4f;
    }

    private static void KerbPiece(TownKit kit, Transform parent, float x, float z, bool planter, float yaw)
    {
        if (!KerbIsFree(x, z)) return;
        if (planter) Props.KerbPlanter(kit, parent, x, z, yaw, (int)(x * 7 + z));
        else Props.Bin(kit, parent, x, z);
    }

    // Customers wait on the pavements and showroom cars drive out across the kerb: furniture keeps off both.
    private static bool KerbIsFree(float x, float z)
    {
        foreach (var (_, px, pz, _) in TownLife.CustomerPlaces)
            if (MathF.Abs(px - x) < 3.5f && MathF.Abs(pz - z) < 3.5f) return false;
        var c = Showroom.Centre;
        return !(MathF.Abs(x - c.X) < 26f && z > c.Z + 18f && z < c.Z + 30f);
    }

    /// <summary>
    /// A drive along the right-hand lane from the first point to the last, turning at the corners
    /// between (junctions, walked in order). Each turn gets a point before and after the corner so
    /// followers round it.
    /// </summary>
    internal static IReadOnlyList<Vector3> LaneRoute(params Vector2[] corners)
    {
        var pts = new List<Vector3>();
        int n = corners.Length;
        var first = corners[0] + RightOf(Vector2.Normalize(corners[1] - corners[0])) * LaneOffset;
        pts.Add(new Vector3(first.X, 0, first.Y));
        Straight(pts, corners[0], corners[1]);
        for (int i = 1; i + 1 < n; i++)
        {
            Turn(pts, corners[i - 1], corners[i], corners[i + 1]);
            Straight(pts, corners[i], corners[i + 1]);
        }
        var last = corners[^1] + RightOf(Vector2.Normalize(corners[^1] - corners[^2])) * LaneOffset;
        pts.Add(new Vector3(last.X, 0, last.Y));
        return pts;
    }

    private static void Turn(List<Vector3> pts, Vector2 prev, Vector2 c, Vector2 next)
    {
        const float turnIn = 7f;
        var dIn = Vector2.Normalize(c - prev);
        var dOut = Vector2.Normalize(next - c);
        var rIn = RightOf(dIn) * LaneOffset;
        var rOut = RightOf(dOut) * LaneOffset;
        var before = c - dIn * turnIn + rIn;
        var after = c + dOut * turnIn + rOut;
        var miter = c + rIn + rOut;
        var round = (miter + (before + after) * 0.5f) * 0.5f;
        pts.Add(new Vector3(before.X, 0, before.Y));
        pts.Add(new Vector3(round.X, 0, round.Y));
        pts.Add(new Vector3(after.X, 0, after.Y));
    }

    // Junctions passed straight through get a point each, so a route follows the street.
    private static void Straight(List<Vector3> pts, Vector2 from, Vector2 to)
    {
        var d = Vector2.Normalize(to - from);
        var r = RightOf(d) * LaneOffset;
        float span = Vector2.Distance(from, to);
        for (float s = 60f; s < span - 1f; s += 60f)
        {
            var p = from + d * s + r;
            pts.Add(new Vector3(p.X, 0, p.Y));
        }
    }

    /// <summary>Right of a heading on the ground, as a driver sees it (+Y up, forward +Z has its right at -X).</summary>
    public static Vector2 RightOf(Vector2 heading) => new(-heading.Y, heading.X);

    /// <summary>The right-hand lane's centre for a car driving along <paramref name="heading"/> on a street through <paramref name="onLine"/>.</summary>
    public static Vector3 Lane(Vector2 onLine, Vector2 heading)
    {
        var p = onLine + RightOf(Vector2.Normalize(heading)) * LaneOffset;
        return new Vector3(p.X, 0, p.Y);
    }
}
