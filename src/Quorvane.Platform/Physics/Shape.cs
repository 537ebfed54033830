/*
 * Places boxes, spheres and capsules in world space and answers distance, overlap, penetration and
 * ray questions about them. Shape's factories fill just the fields their kind needs, and Kind then
 * picks the branch in Shape's distance and bounds code and in the Geometry tests. Geometry keeps
 * no state: Overlaps settles two boxes by separating axes and turns other pairs into a core
 * distance compared with a radius. The two types lean on each other, since DeepestOnSegment
 * samples Shape.Distance, which for capsules calls back into ClosestOnSegment. Box code needs
 * unit, perpendicular axes, and ray code needs a unit direction.
 */
using System.Numerics;

namespace Quorvane.Platform.Physics;

public enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>Axis-aligned bounds in world space.</summary>
public struct Bounds3
{
    public Vector3 Min;
    public Vector3 Max;

    public Bounds3(Vector3 min, Vector3 max) { Min = min; Max = max; }

    /// <summary>
    /// Boxes are apart as soon as one axis shows a gap, so all three must overlap. The comparisons
    /// are inclusive, so bounds that merely touch count as intersecting.
    /// </summary>
    public readonly bool Intersects(in Bounds3 o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X &&
        Min.Y <= o.Max.Y && Max.Y >= o.Min.Y &&
        Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public static Bounds3 Around(Vector3 c, float r) => new(c - new Vector3(r), c + new Vector3(r));
}

/// <summary>
/// A collider's shape placed in the world. Round shapes (sphere, capsule) are a core (a point or a
/// segment A–B) grown by a radius; a box is a centre, three unit axes and half sizes.
/// </summary>
public struct Shape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public Vector3 A, B;
    public float Radius;

    /// <summary>
    /// The rotation must be a unit quaternion, because ToLocal and the ray and overlap tests take
    /// the axes as unit length. A, B and Radius stay zero and carry no meaning for a box.
    /// </summary>
    public static Shape Box(Vector3 center, Quaternion rotation, Vector3 half) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        AxisX = Vector3.Transform(Vector3.UnitX, rotation),
        AxisY = Vector3.Transform(Vector3.UnitY, rotation),
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        Half = Vector3.Abs(half),
    };

    /// <summary>
    /// A and B both sit at the centre, so code written for a segment core, such as Bounds, works on
    /// a sphere unchanged.
    /// </summary>
    public static Shape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere, Center = center, A = center, B = center, Radius = MathF.Abs(radius),
    };

    public static Shape Capsule(Vector3 a, Vector3 b, float radius) => new()
    {
        Kind = ShapeKind.Capsule, Center = (a + b) * 0.5f, A = a, B = b, Radius = MathF.Abs(radius),
    };

    public readonly Bounds3 Bounds
    {
        get
        {
            if (Kind == ShapeKind.Box)
            {
                // Each world extent sums what the three box axes contribute to it. Half sizes of 1
                // turned 45 degrees about Z give X = 0.707 + 0.707 = 1.414, while Z stays 1.
                var e = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
                return new Bounds3(Center - e, Center + e);
            }
            var r = new Vector3(Radius);
            return new Bounds3(Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
        }
    }

    public readonly Vector3 ToLocal(Vector3 p)
    {
        // With perpendicular unit axes, the dot products undo the rotation; FromLocalDir is the
        // reverse for directions and adds no centre.
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 FromLocalDir(Vector3 v) => AxisX * v.X + AxisY * v.Y + AxisZ * v.Z;

    /// <summary>Signed distance from <paramref name="p"/> to the surface (negative inside).</summary>
    public readonly float Distance(Vector3 p)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
            {
                // q is how far the point lies beyond the face on each axis. With half sizes of 1,
                // a point at x = 3 gives q = (2, -1, -1) and distance 2; at x = 0.5 it gives
                // (-0.5, -1, -1) and distance -0.5. One of the two terms below is always zero.
                var q = Vector3.Abs(ToLocal(p)) - Half;
                float outside = Vector3.Max(q, Vector3.Zero).Length();
                float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
                return outside + inside;
            }
            case ShapeKind.Sphere:
                return Vector3.Distance(p, Center) - Radius;
            default:
                return Vector3.Distance(p, Geometry.ClosestOnSegment(p, A, B)) - Radius;
        }
    }

    /// <summary>Signed distance and the outward surface normal nearest to <paramref name="p"/>.</summary>
    public readonly float DistanceAndNormal(Vector3 p, out Vector3 normal)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
            {
                var l = ToLocal(p);
                var q = Vector3.Abs(l) - Half;
                // The test is strict, so a point exactly on a face takes the inside branch and the
                // division by len below does not meet a zero.
                if (q.X > 0 || q.Y > 0 || q.Z > 0)
                {
                    var clamped = Vector3.Clamp(l, -Half, Half);
                    var d = l - clamped;
                    float len = d.Length();
                    normal = FromLocalDir(d / len);
                    return len;
                }
                // Inside: leave through the nearest face.
                Vector3 n;
                float m;
                // The largest q is the least negative, hence the nearest face; ties go to X, then
                // Y. Sign is 0 on the middle plane, where the positive face is chosen so that the
                // normal keeps unit length.
                if (q.X >= q.Y && q.X >= q.Z) { n = new Vector3(MathF.Sign(l.X) is 0 ? 1 : MathF.Sign(l.X), 0, 0); m = q.X; }
                else if (q.Y >= q.Z) { n = new Vector3(0, MathF.Sign(l.Y) is 0 ? 1 : MathF.Sign(l.Y), 0); m = q.Y; }
                else { n = new Vector3(0, 0, MathF.Sign(l.Z) is 0 ? 1 : MathF.Sign(l.Z)); m = q.Z; }
                normal = FromLocalDir(n);
                return m;
            }
            default:
            {
                var core = Kind == ShapeKind.Sphere ? Center : Geometry.ClosestOnSegment(p, A, B);
                var d = p - core;
                float len = d.Length();
                // On the core itself no direction is nearest, so up is used to keep the normal
                // valid; the distance is then -Radius.
                normal = len > 1e-6f ? d / len : Vector3.UnitY;
                return len - Radius;
            }
        }
    }
}

/// <summary>Closest points, ray tests and overlap tests between shapes.</summary>
public static class Geometry
{
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment shorter than a millionth counts as a point, which avoids dividing by almost
        // zero.
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// The point of segment a–b deepest into (or nearest to) <paramref name="s"/>. A shape's signed
    /// distance is convex for convex shapes, so a ternary search along the segment finds the minimum.
    /// </summary>
    public static Vector3 DeepestOnSegment(in Shape s, Vector3 a, Vector3 b, out float distance)
    {
        // Below a length of 1e-5 the search has nothing to narrow, so the first end stands for the
        // whole segment.
        if (Vector3.DistanceSquared(a, b) < 1e-10f) { distance = s.Distance(a); return a; }
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 28; i++)
        {
            // Each pass keeps 61.8% of the interval, so 28 passes narrow it to about 1.4
            // millionths of the segment. Convexity guarantees that the discarded end does not hold
            // the only minimum.
            float m1 = lo + (hi - lo) * 0.382f, m2 = lo + (hi - lo) * 0.618f;
            if (s.Distance(Vector3.Lerp(a, b, m1)) <= s.Distance(Vector3.Lerp(a, b, m2))) hi = m2;
            else lo = m1;
        }
        var p = Vector3.Lerp(a, b, (lo + hi) * 0.5f);
        distance = s.Distance(p);
        // The ends can beat the interior when the minimum sits exactly on one of them.
        float da = s.Distance(a), db = s.Distance(b);
        if (da < distance) { distance = da; p = a; }
        if (db < distance) { distance = db; p = b; }
        return p;
    }

    public static bool Overlaps(in Shape x, in Shape y)
    {
        if (x.Kind == ShapeKind.Box && y.Kind == ShapeKind.Box) return BoxesOverlap(x, y);
        // Put the round one second: overlap when its core comes within its radius of the other.
        if (y.Kind == ShapeKind.Box) return RoundOverlaps(y, x);
        return RoundOverlaps(x, y);
    }

    private static bool RoundOverlaps(in Shape solid, in Shape round)
    {
        // Touching counts as overlap here and in the branches below, since each comparison
        // includes equality.
        if (round.Kind == ShapeKind.Sphere) return solid.Distance(round.Center) <= round.Radius;
        // Two round shapes: their cores' nearest points, worked out directly (a crowd's greeting zones
        // meet hundreds of bodies a step; the search below costs some sixty distances each).
        if (solid.Kind == ShapeKind.Sphere)
            return Vector3.Distance(solid.Center, ClosestOnSegment(solid.Center, round.A, round.B)) - solid.Radius <= round.Radius;
        if (solid.Kind == ShapeKind.Capsule)
        {
            ClosestBetweenSegments(solid.A, solid.B, round.A, round.B, out var p, out var q);
            return Vector3.Distance(p, q) - solid.Radius <= round.Radius;
        }
        // Only a box against a capsule gets this far, the pair that has no direct formula here.
        DeepestOnSegment(solid, round.A, round.B, out float d);
        return d <= round.Radius;
    }

    /// <summary>The nearest points <paramref name="p"/> on segment a–b and <paramref name="q"/> on segment c–d.</summary>
    public static void ClosestBetweenSegments(Vector3 a, Vector3 b, Vector3 c, Vector3 d, out Vector3 p, out Vector3 q)
    {
        var u = b - a;
        var v = d - c;
        var r = a - c;
        float uu = Vector3.Dot(u, u), vv = Vector3.Dot(v, v), vr = Vector3.Dot(v, r);
        const float Tiny = 1e-12f;
        float s, t;
        // Points are handled first because the general case divides by both squared lengths. A
        // zero-length segment keeps parameter 0, and the other one is then a plain
        // point-to-segment projection.
        if (uu < Tiny && vv < Tiny) { p = a; q = c; return; }
        if (uu < Tiny) { s = 0f; t = Math.Clamp(vr / vv, 0f, 1f); }
        else
        {
            float ur = Vector3.Dot(u, r);
            if (vv < Tiny) { t = 0f; s = Math.Clamp(-ur / uu, 0f, 1f); }
            else
            {
                float uv = Vector3.Dot(u, v);
                // This equals uu * vv times the squared sine of the angle between the segments.
                // Comparing it with a fraction of uu * vv makes the parallel test independent of
                // their lengths.
                float denom = uu * vv - uv * uv;
                // Parallel segments: any point does for the first, the second follows.
                s = denom > Tiny * uu * vv ? Math.Clamp((uv * vr - ur * vv) / denom, 0f, 1f) : 0f;
                // This is the best t for the chosen s on the endless line. If it falls outside 0
                // to 1, t is pinned to that end and s must be solved again for it, or p would
                // belong to a point that is not on the segment. For a–b from (0,0,0) to (2,0,0)
                // and c–d from (3,1,0) to (3,3,0), s clamps from 1.5 to 1, t goes from -0.5 to 0,
                // and s solved again stays 1.
                t = (uv * s + vr) / vv;
                if (t < 0f) { t = 0f; s = Math.Clamp(-ur / uu, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((uv - ur) / uu, 0f, 1f); }
            }
        }
        p = a + u * s;
        q = c + v * t;
    }

    /// <summary>Separating-axis test for two oriented boxes.</summary>
    public static bool BoxesOverlap(in Shape a, in Shape b)
    {
        Span<Vector3> ax = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> bx = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        var t = b.Center - a.Center;
        // The six face directions come first because they are cheap and one separating axis is
        // enough to stop.
        for (int i = 0; i < 3; i++)
        {
            if (Separated(ax[i], a, b, t)) return false;
            if (Separated(bx[i], a, b, t)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ax[i], bx[j]);
                // Nearly parallel edges give a cross product too short to be a usable axis.
                if (axis.LengthSquared() < 1e-8f) continue;
                if (Separated(axis, a, b, t)) return false;
            }
        return true;
    }

    /// <summary>
    /// How to push box <paramref name="a"/> out of box <paramref name="b"/> the shortest way: the separating
    /// axis of least overlap, pointing away from <paramref name="b"/>, and the overlap along it.
    /// </summary>
    public static bool BoxPenetration(in Shape a, in Shape b, out Vector3 normal, out float depth)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX; axes[1] = a.AxisY; axes[2] = a.AxisZ;
        axes[3] = b.AxisX; axes[4] = b.AxisY; axes[5] = b.AxisZ;
        int count = 6;
        Span<Vector3> ax = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> bx = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(ax[i], bx[j]);
                float l = c.Length();
                // Axes must be unit length here, unlike in BoxesOverlap, because overlaps are
                // compared with each other and returned as a depth.
                if (l > 1e-4f) axes[count++] = c / l;
            }
        var t = b.Center - a.Center;
        normal = Vector3.UnitY;
        depth = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            var axis = axes[i];
            // ra and rb are the half widths of each box's shadow on the axis; the boxes overlap
            // along it when the centres are closer than their sum.
            float ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, axis)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
            float rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, axis)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
            float along = Vector3.Dot(t, axis);
            float overlap = ra + rb - MathF.Abs(along);
            // Boxes that only touch are not penetrating. The normal may hold a leftover candidate
            // at this point, so read it only when the result is true.
            if (overlap <= 0f) { depth = 0f; return false; }
            // Half sizes of 1 with centres 1.5 apart on X overlap by 0.5 there and by 2 on Y and
            // Z, so a is pushed 0.5 away from b along X. Equal overlaps keep the earlier axis,
            // which favours face normals over edge pairs.
            if (overlap < depth)
            {
                depth = overlap;
                normal = along > 0f ? -axis : axis;
            }
        }
        return true;
    }

    private static bool Separated(Vector3 axis, in Shape a, in Shape b, Vector3 t)
    {
        float ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, axis)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
        float rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, axis)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
        // The axis need not be unit length, since both sides of the comparison scale with it. The
        // small margin makes boxes in contact count as overlapping.
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb + 1e-5f;
    }

    /// <summary>
    /// First entry of a ray (unit <paramref name="dir"/>) into the shape within <paramref name="maxT"/>.
    /// A ray that starts inside a shape does not hit it, so a probe from within a volume sees past it.
    /// </summary>
    public static bool Ray(in Shape s, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box: return RayBox(s, origin, dir, maxT, out t, out normal);
            case ShapeKind.Sphere: return RaySphere(s.Center, s.Radius, origin, dir, maxT, out t, out normal);
            default: return RayCapsule(s, origin, dir, maxT, out t, out normal);
        }
    }

    private static bool RayBox(in Shape s, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        // In the box's own frame the box is three pairs of parallel planes. The axes are unit
        // length, so t means the same distance as in the world.
        var o = s.ToLocal(origin);
        var d = new Vector3(Vector3.Dot(dir, s.AxisX), Vector3.Dot(dir, s.AxisY), Vector3.Dot(dir, s.AxisZ));
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], h = s.Half[i];
            // A ray parallel to a pair of planes never crosses them: it misses if it starts
            // outside them, otherwise this axis sets no limit.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -h || oi > h) { t = 0; normal = default; return false; }
                continue;
            }
            float inv = 1f / di;
            float t1 = (-h - oi) * inv, t2 = (h - oi) * inv;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            // The ray is inside the box only once it has passed the last entry plane, so the
            // greatest t1 wins and its axis gives the normal. From x = -5 along +X with half size
            // 1, t1 = 4, t2 = 6 and the normal is -X.
            if (t1 > tEnter) { tEnter = t1; enterAxis = i; enterSign = sign; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) { t = 0; normal = default; return false; }
        }
        // A negative entry means that the origin is inside the box or the box lies behind it.
        if (enterAxis < 0 || tEnter < 0f || tEnter > maxT) { t = 0; normal = default; return false; }
        t = tEnter;
        var ln = Vector3.Zero;
        ln[enterAxis] = enterSign;
        normal = s.FromLocalDir(ln);
        return true;
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        var m = origin - c;
        float b = Vector3.Dot(m, dir);
        float cc = m.LengthSquared() - r * r;
        t = 0; normal = default;
        // An origin inside or on the sphere is no hit; past this check, a positive b means the ray
        // is heading away.
        if (cc <= 0f) return false;
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // With a unit direction, t solves t² + 2bt + cc = 0, and the smaller root is the entry.
        // Starting 5 from the centre of a sphere of radius 1, b = -5, cc = 24, disc = 1 and t = 4.
        t = -b - MathF.Sqrt(disc);
        // t already holds the distance beyond the limit here, so callers must check the result
        // before using it.
        if (t > maxT) return false;
        normal = Vector3.Normalize(origin + dir * t - c);
        return true;
    }

    private static bool RayCapsule(in Shape s, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        // The whole capsule is checked first: an origin inside the middle part can be outside both
        // end spheres and would otherwise hit one of them from within.
        if (s.Distance(origin) <= 0f) return false;
        float best = float.PositiveInfinity;
        Vector3 bestN = default;
        if (RaySphere(s.A, s.Radius, origin, dir, maxT, out float ta, out var na) && ta < best) { best = ta; bestN = na; }
        if (RaySphere(s.B, s.Radius, origin, dir, maxT, out float tb, out var nb) && tb < best) { best = tb; bestN = nb; }
        // The side: a cylinder about A–B, hit only between the ends.
        var axis = s.B - s.A;
        float len = axis.Length();
        if (len > 1e-6f)
        {
            var u = axis / len;
            var m = origin - s.A;
            // Removing the part along the axis leaves a ray against a circle in the plane across
            // the capsule. dp is usually shorter than 1, so the quadratic below keeps its leading
            // factor qa.
            var dp = dir - u * Vector3.Dot(dir, u);
            var mp = m - u * Vector3.Dot(m, u);
            float qa = dp.LengthSquared();
            // A ray running along the axis cannot enter through the side, so only the end spheres
            // count.
            if (qa > 1e-12f)
            {
                float qb = 2f * Vector3.Dot(dp, mp);
                float qc = mp.LengthSquared() - s.Radius * s.Radius;
                float disc = qb * qb - 4f * qa * qc;
                if (disc >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                    if (tc >= 0f && tc <= maxT && tc < best)
                    {
                        var p = origin + dir * tc;
                        float along = Vector3.Dot(p - s.A, u);
                        // Beyond the ends the endless cylinder is not part of the capsule; the
                        // spheres tested above cover those regions.
                        if (along >= 0f && along <= len)
                        {
                            best = tc;
                            bestN = Vector3.Normalize(p - (s.A + u * along));
                        }
                    }
                }
            }
        }
        if (best > maxT) return false;
        t = best; normal = bestN;
        return true;
    }
}
