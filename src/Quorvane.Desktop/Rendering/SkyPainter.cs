using System.Numerics;
using Quorvane.Platform.Rendering;
using Raylib_cs;

namespace Quorvane.Desktop.Rendering;

/// <summary>
/// What lies beyond the town, painted flat before the world: the sky's gradient, the sun (or the moon
/// after dusk) where the day's light comes from, stars at night, and clouds drifting slowly across.
/// Everything is a direction, so it stays put however far the player walks.
/// </summary>
internal sealed class SkyPainter
{
    private readonly struct Puff(Vector3 dir, float radius, float shade)
    {
        public readonly Vector3 Dir = dir;
        public readonly float Radius = radius, Shade = shade;
    }

    private const int CloudCount = 16, PuffsPerCloud = 5, StarCount = 90;
    // Degrees of azimuth a cloud travels per real second: slow enough to feel like weather, fast enough
    // that a player standing still sees it move.
    private const float DriftDegreesPerSecond = 0.35f;

    private readonly Vector2[] _clouds = new Vector2[CloudCount];     // azimuth, elevation (radians)
    private readonly Vector3[] _puffs = new Vector3[CloudCount * PuffsPerCloud]; // d-azimuth, d-elevation, radius
    private readonly Vector3[] _stars = new Vector3[StarCount];
    private float _drift;

    public SkyPainter()
    {
        // A fixed sky: the same clouds and stars every run, so screenshots compare.
        uint seed = 0x9E3779B9u;
        for (int i = 0; i < CloudCount; i++)
        {
            _clouds[i] = new Vector2(i / (float)CloudCount * MathF.Tau + Next(ref seed) * 0.3f, Deg(5f + 22f * Next(ref seed) * Next(ref seed)));
            float size = Deg(2.2f + 2.5f * Next(ref seed));
            for (int k = 0; k < PuffsPerCloud; k++)
            {
                float along = (k - (PuffsPerCloud - 1) * 0.5f) * size * 0.75f;
                float up = k is 1 or 2 ? size * 0.35f * Next(ref seed) : 0f;
                _puffs[i * PuffsPerCloud + k] = new Vector3(along, up, size * (k is 1 or 2 ? 1f : 0.72f));
            }
        }
        for (int i = 0; i < StarCount; i++)
        {
            float az = Next(ref seed) * MathF.Tau, el = MathF.Asin(0.15f + 0.85f * Next(ref seed));
            _stars[i] = Direction(az, el);
        }
    }

    public void Paint(RenderSettings s, Camera3D camera, int w, int h, float fov, float dt, int quality,
        Vector3 sunTowards, Rgba sunColour, Texture2D disc)
    {
        var top = WorldRenderer.Mul(s.SkyTop, s.SkyTint);
        var horizon = WorldRenderer.Mul(s.SkyHorizon, s.SkyTint);
        var fog = WorldRenderer.Mul(s.FogColor, s.SkyTint);
        var fwd = Vector3.Normalize(camera.Target - camera.Position);
        var flat = fwd with { Y = 0 };
        float horizonY = h * 0.5f;
        if (flat.LengthSquared() > 1e-6f) horizonY = Math.Clamp(Screen(camera, Vector3.Normalize(flat), w, h).Y, -h, 2f * h);
        int hy = (int)horizonY;
        // A third band low in the sky: the horizon's haze climbs a little before the zenith's colour.
        var mid = Lerp(horizon, top, 0.55f);
        int my = hy - h / 5;
        if (my > 0) Raylib.DrawRectangleGradientV(0, 0, w, my, WorldRenderer.ToColor(top), WorldRenderer.ToColor(mid));
        if (hy > 0) Raylib.DrawRectangleGradientV(0, Math.Max(0, my), w, hy - Math.Max(0, my), WorldRenderer.ToColor(mid), WorldRenderer.ToColor(horizon));
        if (hy < h) Raylib.DrawRectangleGradientV(0, Math.Max(0, hy), w, h - Math.Max(0, hy), WorldRenderer.ToColor(horizon), WorldRenderer.ToColor(fog));
        if (hy <= 0) return;

        float pxPerRad = h / (2f * MathF.Tan(fov * 0.5f * MathF.PI / 180f));
        float night = Math.Clamp(s.NightGlow, 0f, 1f);
        var src = new Rectangle(0, 0, disc.Width, disc.Height);

        if (night > 0.2f)
        {
            byte a = (byte)(Math.Clamp((night - 0.2f) / 0.6f, 0f, 1f) * 210f);
            var star = new Color((byte)255, (byte)250, (byte)235, a);
            for (int i = 0; i < _stars.Length; i++)
            {
                if (Vector3.Dot(_stars[i], fwd) < 0.2f) continue;
                var p = Screen(camera, _stars[i], w, h);
                if (p.Y < horizonY - 4f) Raylib.DrawRectangle((int)p.X, (int)p.Y, 2, 2, star);
            }
        }

        // The sun where the light comes from; below the horizon, a moon where the night light comes from.
        bool sunUp = sunTowards.Y > -0.04f;
        var body = sunUp ? sunTowards : sunTowards with { Y = -sunTowards.Y };
        if (Vector3.Dot(body, fwd) > 0.1f && (sunUp || night > 0.3f))
        {
            var p = Screen(camera, body, w, h);
            if (sunUp)
            {
                var sc = sunColour;
                Spot(disc, src, p, Deg(11f) * pxPerRad, new Color(sc.R, sc.G, sc.B, (byte)70));
                Spot(disc, src, p, Deg(3.2f) * pxPerRad, new Color(sc.R, sc.G, sc.B, (byte)150));
                Raylib.DrawCircleV(p, Deg(1.5f) * pxPerRad, new Color((byte)255, (byte)(200 + sc.G / 5), (byte)(150 + sc.B * 2 / 5), (byte)255));
            }
            else
            {
                byte a = (byte)(Math.Clamp((night - 0.3f) / 0.5f, 0f, 1f) * 255f);
                Spot(disc, src, p, Deg(5f) * pxPerRad, new Color((byte)200, (byte)210, (byte)255, (byte)(a / 6)));
                Raylib.DrawCircleV(p, Deg(1.2f) * pxPerRad, new Color((byte)236, (byte)236, (byte)226, a));
            }
        }

        // Clouds take the sky's tint (pink at dusk, grey-blue at night) and a little of the sun's colour.
        _drift += dt * Deg(DriftDegreesPerSecond);
        if (_drift > MathF.Tau) _drift -= MathF.Tau;
        var lit = Lerp(WorldRenderer.Mul(new Rgba(255, 255, 255), s.SkyTint), sunColour, 0.25f);
        var shade = Lerp(lit, top, 0.45f);
        int clouds = quality == 0 ? CloudCount / 2 : CloudCount;
        for (int i = 0; i < clouds; i++)
        {
            var c = _clouds[i];
            float az = c.X + _drift * (0.7f + 0.06f * (i % 6));
            var centre = Direction(az, c.Y);
            if (Vector3.Dot(centre, fwd) < -0.1f) continue;
            for (int k = 0; k < PuffsPerCloud; k++)
            {
                var puff = _puffs[i * PuffsPerCloud + k];
                var dir = Direction(az + puff.X / MathF.Cos(c.Y), c.Y + puff.Y);
                if (Vector3.Dot(dir, fwd) < 0.15f) continue;
                var p = Screen(camera, dir, w, h);
                float r = puff.Z * pxPerRad;
                if (p.X < -2f * r || p.X > w + 2f * r || p.Y < -r || p.Y > horizonY + r) continue;
                // A darker underside first, then the lit body a little higher.
                Ellipse(disc, src, p + new Vector2(0, r * 0.18f), r * 1.5f, r * 0.75f, Faded(shade, 0.75f));
                Ellipse(disc, src, p, r * 1.45f, r * 0.7f, Faded(lit, 0.9f));
            }
        }
    }

    private static Color Faded(Rgba c, float a) => new(c.R, c.G, c.B, (byte)(a * 255f));

    private static void Spot(Texture2D disc, Rectangle src, Vector2 at, float r, Color c) =>
        Raylib.DrawTexturePro(disc, src, new Rectangle(at.X - r, at.Y - r, 2f * r, 2f * r), Vector2.Zero, 0f, c);

    private static void Ellipse(Texture2D disc, Rectangle src, Vector2 at, float rx, float ry, Color c) =>
        Raylib.DrawTexturePro(disc, src, new Rectangle(at.X - rx, at.Y - ry, 2f * rx, 2f * ry), Vector2.Zero, 0f, c);

    private static Vector2 Screen(Camera3D camera, Vector3 dir, int w, int h) =>
        Raylib.GetWorldToScreenEx(camera.Position + dir * 5000f, camera, w, h);

    private static Vector3 Direction(float azimuth, float elevation)
    {
        float ce = MathF.Cos(elevation);
        return new Vector3(MathF.Cos(azimuth) * ce, MathF.Sin(elevation), MathF.Sin(azimuth) * ce);
    }

    private static Rgba Lerp(Rgba a, Rgba b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    private static float Deg(float d) => d * MathF.PI / 180f;

    private static float Next(ref uint seed)
    {
        seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0x1000000;
    }
}
