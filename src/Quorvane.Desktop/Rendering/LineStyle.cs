using System.Numerics;
using Quorvane.Platform.Rendering;
using Raylib_cs;

namespace Quorvane.Desktop.Rendering;

/// <summary>
/// Draws a line with a material, inside an open triangle batch: a dark edge, a soft glow band, then
/// arrows (or dashes) that flow towards the end. Ground lines only: bands lie flat.
/// </summary>
internal static class LineStyle
{
    public static void Draw(List<Vector3> pts, LineMaterial m, float clock)
    {
        if (pts.Count < 2) return;
        float lift = m.Lift;
        // Under-layers first, each a hair above the last so they never fight in the depth test.
        Band(pts, m.GlowWidth * 1.15f, m.EdgeColor, lift);
        Band(pts, m.GlowWidth, m.GlowColor, lift + 0.004f);
        float period = m.DashLength + m.GapLength;
        if (period <= 0f || m.DashLength <= 0f)
        {
            Band(pts, m.Width, m.Color, lift + 0.008f);
            return;
        }
        float total = 0f;
        for (int k = 0; k + 1 < pts.Count; k++) total += Flat(pts[k + 1] - pts[k]).Length();
        float offset = (clock * m.FlowSpeed) % period;
        Rlgl.Color4ub(m.Color.R, m.Color.G, m.Color.B, m.Color.A);
        // Dashes start one period before the path so the first one slides in rather than popping up.
        for (float s = offset - period; s < total; s += period)
        {
            float a = Math.Max(0f, s), b = Math.Min(total, s + m.DashLength);
            if (b - a < 0.05f) continue;
            var pa = At(pts, a, out _);
            var pb = At(pts, b, out var dir);
            pa.Y += lift + 0.008f;
            pb.Y += lift + 0.008f;
            var side = Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY)) * (m.Width * 0.5f);
            if (m.Arrows)
            {
                // A chevron: two arms meeting at the tip, open behind.
                var tip = pb;
                var back = pb - dir * Math.Min(b - a, m.Width * 1.1f);
                var inner = back + dir * (m.Width * 0.55f);
                Tri(back - side, tip, inner);
                Tri(inner, tip, back + side);
                // A short tail so the dash reads as a stroke from far away.
                var tail0 = pa;
                var tail1 = inner;
                if ((tail1 - tail0).LengthSquared() > 0.01f) Quad(tail0 - side * 0.35f, tail0 + side * 0.35f, tail1 + side * 0.35f, tail1 - side * 0.35f);
            }
            else
            {
                Quad(pa - side, pa + side, pb + side, pb - side);
            }
        }
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };

    /// <summary>The point <paramref name="s"/> metres along the path (measured flat) and the direction there.</summary>
    private static Vector3 At(List<Vector3> pts, float s, out Vector3 dir)
    {
        dir = Vector3.UnitZ;
        for (int k = 0; k + 1 < pts.Count; k++)
        {
            var d = pts[k + 1] - pts[k];
            float len = Flat(d).Length();
            if (len < 1e-5f) continue;
            dir = Vector3.Normalize(Flat(d));
            if (s <= len) return pts[k] + d * (s / len);
            s -= len;
        }
        return pts[^1];
    }

    private static void Band(List<Vector3> pts, float width, Rgba c, float lift)
    {
        if (c.A == 0 || width <= 0f) return;
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        float hw = width * 0.5f;
        for (int k = 0; k + 1 < pts.Count; k++)
        {
            var a = pts[k];
            var b = pts[k + 1];
            var d = Flat(b - a);
            if (d.LengthSquared() < 1e-8f) continue;
            var side = Vector3.Normalize(Vector3.Cross(d, Vector3.UnitY)) * hw;
            a.Y += lift;
            b.Y += lift;
            Quad(a - side, a + side, b + side, b - side);
            // Round the joints with a small fan so bends show no notch.
            if (k + 2 < pts.Count) Fan(b, hw);
        }
    }

    private static void Fan(Vector3 c, float r)
    {
        const int n = 8;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            Tri(c, c + new Vector3(MathF.Cos(a0) * r, 0, MathF.Sin(a0) * r), c + new Vector3(MathF.Cos(a1) * r, 0, MathF.Sin(a1) * r));
        }
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    private static void Tri(Vector3 a, Vector3 b, Vector3 c)
    {
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
    }
}
