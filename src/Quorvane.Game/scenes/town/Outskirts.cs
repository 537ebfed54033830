using System.Numerics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Scenes.Town;

/// <summary>
/// Beyond the ring road: a belt of trees, striped fields and distant hills, so every view ends in
/// countryside rather than at the edge of the world.
/// </summary>
internal static class Outskirts
{
    public static void Build(TownKit kit, Transform root)
    {
        var o = kit.Place("Outskirts", root, 0, 0);
        var t = o.Transform;

        // A tree belt round the town, leaving the through road's corridor clear.
        int n = 0;
        for (float a = -140f; a <= 140f; a += 9f)
        {
            foreach (var (x, z) in new[] { (a, 106f), (a, -106f), (106f, a), (-106f, a) })
            {
                float jx = Jitter(n, 2.5f), jz = Jitter(n + 7, 2.5f);
                float px = x + jx, pz = z + jz;
                n++;
                if (MathF.Abs(px - Streets.ThroughRoadX) < 14f) continue;
                if (n % 3 == 0) Props.Pine(kit, t, px, pz, 1.1f + Jitter(n, 0.3f));
                else Props.Tree(kit, t, px, pz, 1.2f + Jitter(n + 3, 0.3f), n);
            }
        }

        // Fields of crops in stripes, and hedgerows between them.
        var fields = new (float x, float z, float w, float d, Rgba c)[]
        {
            (60, 135, 70, 40, new Rgba(214, 190, 90)),
            (-90, 135, 60, 40, new Rgba(150, 190, 80)),
            (135, 40, 40, 80, new Rgba(200, 170, 90)),
            (135, -70, 40, 70, new Rgba(130, 180, 90)),
            (40, -135, 80, 40, new Rgba(220, 200, 110)),
            (-100, -135, 60, 40, new Rgba(170, 200, 90)),
            (-135, 20, 40, 90, new Rgba(210, 180, 80)),
        };
        foreach (var (x, z, w, d, c) in fields)
        {
            var f = kit.Place("Field", t, x, z);
            kit.StandingBox(f, new Vector3(w, 0.05f, d), c, pattern: SurfacePattern.Stripes, patternColor: c.Scale(0.8f), patternScale: 0.5f);
        }

        // Low green hills on the horizon.
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI * 2f / 10f + 0.3f;
            float r = 260f + Jitter(i, 30f);
            var h = kit.Place("Hill", t, MathF.Cos(a) * r, MathF.Sin(a) * r);
            float w = 120f + Jitter(i + 1, 40f);
            kit.Shape(h, ShapeKind.Sphere, new Vector3(w, 34f + Jitter(i + 2, 12f), w * 0.8f), i % 2 == 0 ? Palette.GrassDark : Palette.Leaf, new Vector3(0, -6f, 0), segments: 12);
        }
    }

    /// <summary>A repeatable wobble in ±amount, so the belt is not a ruler-straight line.</summary>
    private static float Jitter(int i, float amount)
    {
        uint h = (uint)i * 2654435761u;
        h ^= h >> 15;
        return ((h % 1000u) / 999f * 2f - 1f) * amount;
    }
}
