using System.Numerics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.UI;
using Raylib_cs;

namespace Quorvane.Desktop.Ui;

/// <summary>
/// Turns the game's vector pictures into textures, once per picture. Each shape is drawn by its signed
/// distance, so edges are smooth without supersampling.
/// </summary>
public sealed class SpriteRaster : IDisposable
{
    public const int Size = 256;
    private readonly Dictionary<Sprite, Texture2D> _cache = new(ReferenceEqualityComparer.Instance);

    public int Count => _cache.Count;
    private float[]? _scratch;
    private byte[]? _pixels;

    private readonly SpriteAhead _ahead = new(Size);

    public Texture2D Get(Sprite sprite)
    {
        if (_cache.TryGetValue(sprite, out var tex)) return tex;
        if (_ahead.TryTake(sprite, out var made))
        {
            tex = Upload(made, Size);
            _ahead.Return(made);
        }
        else
        {
            _ahead.Drop(sprite);
            // Pictures first shown mid-play reuse one pair of buffers (1.3 MB a picture otherwise).
            _scratch ??= new float[Size * Size * 4];
            _pixels ??= new byte[Size * Size * 4];
            Rasterise(sprite, Size, _scratch, _pixels);
            tex = Upload(_pixels, Size);
        }
        _cache[sprite] = tex;
        return tex;
    }

    /// <summary>Have the picture made off the game thread, to be uploaded before it is first shown.</summary>
    public void Ahead(Sprite sprite)
    {
        if (!_cache.ContainsKey(sprite)) _ahead.Ask(sprite);
    }

    /// <summary>Upload one picture made ahead, if one is ready: about a millisecond, so once a frame.</summary>
    public void UploadAhead()
    {
        if (!_ahead.TryTakeAny(out var sprite, out var pixels)) return;
        if (!_cache.ContainsKey(sprite)) _cache[sprite] = Upload(pixels, Size);
        _ahead.Return(pixels);
    }

    /// <summary>Premultiplication-free RGBA8, shapes composited in order (later on top).</summary>
    public static byte[] Rasterise(Sprite sprite, int size)
    {
        var bytes = new byte[size * size * 4];
        Rasterise(sprite, size, new float[bytes.Length], bytes);
        return bytes;
    }

    internal static void Rasterise(Sprite sprite, int size, float[] buf, byte[] bytes)
    {
        Array.Clear(buf);
        float px = 1f / size;
        foreach (var shape in sprite.Shapes)
        {
            var c = shape.Color;
            float cr = c.R / 255f, cg = c.G / 255f, cb = c.B / 255f, ca = c.A / 255f;
            // Only the pixels near the shape: most shapes cover a small part of the picture, and a
            // full scan per shape made a detailed icon cost tens of milliseconds.
            var (lo, hi) = Bounds(shape);
            int x0 = Math.Max(0, (int)MathF.Floor(lo.X * size) - 2), x1 = Math.Min(size, (int)MathF.Ceiling(hi.X * size) + 2);
            int y0 = Math.Max(0, (int)MathF.Floor(lo.Y * size) - 2), y1 = Math.Min(size, (int)MathF.Ceiling(hi.Y * size) + 2);
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                    float d = Distance(shape, p);
                    float cov = Math.Clamp(0.5f - d / px, 0f, 1f) * ca;
                    if (cov <= 0f) continue;
                    int i = (y * size + x) * 4;
                    float da = buf[i + 3];
                    float oa = cov + da * (1f - cov);
                    if (oa <= 0f) continue;
                    buf[i] = (cr * cov + buf[i] * da * (1f - cov)) / oa;
                    buf[i + 1] = (cg * cov + buf[i + 1] * da * (1f - cov)) / oa;
                    buf[i + 2] = (cb * cov + buf[i + 2] * da * (1f - cov)) / oa;
                    buf[i + 3] = oa;
                }
        }
        for (int i = 0; i < buf.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(buf[i] * 255f), 0, 255);
    }

    /// <summary>A box holding the whole shape, in the unit square's coordinates; the whole square when unsure.</summary>
    internal static (Vector2 Min, Vector2 Max) Bounds(SpriteShape s)
    {
        var pts = s.Points;
        switch (s.Kind)
        {
            case SpriteShapeKind.Circle: return Around(pts[0], new Vector2(s.Size));
            case SpriteShapeKind.Ring: return Around(pts[0], new Vector2(s.Size + s.Width * 0.5f));
            case SpriteShapeKind.Ellipse: return Around(pts[0], Vector2.Abs(pts[1]));
            case SpriteShapeKind.Rect:
            case SpriteShapeKind.RoundRect: return (Vector2.Min(pts[0], pts[0] + pts[1]), Vector2.Max(pts[0], pts[0] + pts[1]));
            case SpriteShapeKind.Line: return (Vector2.Min(pts[0], pts[1]) - new Vector2(s.Size * 0.5f), Vector2.Max(pts[0], pts[1]) + new Vector2(s.Size * 0.5f));
            case SpriteShapeKind.Polygon when pts.Length > 0:
            {
                Vector2 lo = pts[0], hi = pts[0];
                foreach (var p in pts) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
                return (lo, hi);
            }
            default: return (Vector2.Zero, Vector2.One);
        }
    }

    private static (Vector2, Vector2) Around(Vector2 centre, Vector2 reach) => (centre - reach, centre + reach);

    /// <summary>Signed distance from <paramref name="p"/> to the shape's edge: negative inside.</summary>
    internal static float Distance(SpriteShape s, Vector2 p)
    {
        var pts = s.Points;
        switch (s.Kind)
        {
            case SpriteShapeKind.Circle: return (p - pts[0]).Length() - s.Size;
            case SpriteShapeKind.Ring: return MathF.Abs((p - pts[0]).Length() - s.Size) - s.Width * 0.5f;
            case SpriteShapeKind.Ellipse:
            {
                var r = pts[1];
                var q = (p - pts[0]) / r;
                float len = q.Length();
                // Scaled-circle distance, corrected by the gradient so the edge width stays even.
                var grad = new Vector2(q.X / r.X, q.Y / r.Y);
                float g = grad.Length();
                return g > 1e-6f ? (len - 1f) * len / g : -Math.Min(r.X, r.Y);
            }
            case SpriteShapeKind.Rect: return RoundBox(p, pts[0], pts[1], 0f);
            case SpriteShapeKind.RoundRect: return RoundBox(p, pts[0], pts[1], s.Size);
            case SpriteShapeKind.Line: return Segment(p, pts[0], pts[1]) - s.Size * 0.5f;
            case SpriteShapeKind.Polygon: return Polygon(p, pts);
            default: return 1f;
        }
    }

    private static float RoundBox(Vector2 p, Vector2 origin, Vector2 size, float radius)
    {
        var half = size * 0.5f;
        radius = Math.Min(radius, Math.Min(half.X, half.Y));
        var q = Vector2.Abs(p - (origin + half)) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return (p - (a + ab * t)).Length();
    }

    private static float Polygon(Vector2 p, Vector2[] v)
    {
        if (v.Length < 3) return 1f;
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = Math.Min(d, Segment(p, v[j], v[i]));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }

    private static unsafe Texture2D Upload(byte[] pixels, int size)
    {
        var img = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        fixed (byte* src = pixels) Buffer.MemoryCopy(src, img.Data, pixels.Length, pixels.Length);
        // Mipmaps made here rather than by the GL: software GL's first mipmap generation costs ~90 ms.
        Raylib.ImageMipmaps(ref img);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    public void Dispose()
    {
        _ahead.Dispose();
        foreach (var t in _cache.Values) Raylib.UnloadTexture(t);
        _cache.Clear();
    }
}
