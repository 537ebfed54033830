using System.Numerics;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Platform.Rendering;

/// <summary>A world label or bar as it goes on screen this frame.</summary>
public struct PlacedTag
{
    public WorldLabel? Label;
    public WorldBar? Bar;
    /// <summary>Centre on screen, pixels.</summary>
    public Vector2 Screen;
    /// <summary>Width and height on screen, background included, pixels.</summary>
    public Vector2 Extent;
    /// <summary>Height of a line of the label's text, pixels.</summary>
    public float Pixels;
    /// <summary>Pixels per metre the tag draws at (after its size was held within bounds).</summary>
    public float PixelsPerMetre;
    public float Depth;
    /// <summary>How opaque it draws now, eased towards <see cref="Shown"/>.</summary>
    public float Alpha;
    /// <summary>Whether it is meant to be seen this frame.</summary>
    public bool Shown;
    internal Component Key;
    internal SceneObject? Owner;

    public readonly UiBox Rect => new(Screen.X - Extent.X * 0.5f, Screen.Y - Extent.Y * 0.5f, Extent.X, Extent.Y);
}

/// <summary>
/// Decides where, how big and how opaque the world's labels and bars draw, the same for every scene:
/// a size held between a readable minimum and a line of interface text at any distance, nothing behind
/// the camera or right against it, nothing over the interface, over what the player is using, or on
/// another label, and a fade while a wall stands between the camera and the label.
/// </summary>
public sealed class LabelPlacement
{
    /// <summary>Smallest and largest line of label text, as parts of the screen's height (a line of interface text is 36 of 1080).</summary>
    public const float MinLine = 24f / 1080f, MaxLine = 36f / 1080f;
    /// <summary>Closer to the lens than this a label is hidden, and it fades in over the next stretch.</summary>
    public const float NearHide = 0.3f, NearFull = 0.5f;
    /// <summary>Labels read out to this far, then fade out over the next stretch.</summary>
    public const float FarFull = 60f, FarHide = 75f;
    /// <summary>Opacity change per second while easing in or out.</summary>
    public const float FadeSpeed = 7f;
    /// <summary>Gap kept between tags and around what the player is using, pixels.</summary>
    public const float Gap = 3f;
    /// <summary>Interface elements smaller than this on both sides (canvas units) do not push labels away.</summary>
    public const float SmallMark = 24f;

    /// <summary>What the player is using now: labels keep off it (its own labels move above it).</summary>
    public SceneObject? Focus { get; set; }
    /// <summary>Size of a label's text at a line height, pixels; without it the size is estimated from the text.</summary>
    public Func<WorldLabel, float, Vector2>? Measure { get; set; }
    /// <summary>The tags of the last <see cref="Place"/>, drawing order (far first).</summary>
    public List<PlacedTag> Placed { get; } = new();

    private readonly Dictionary<Component, float> _alpha = new();
    private readonly List<PlacedTag> _order = new();
    private readonly List<UiBox> _hud = new();
    private readonly List<UiBox> _taken = new();
    private readonly List<Component> _stale = new();
    private int _frame;

    public static LabelPlacement Of(Engine engine)
    {
        var p = engine.Services.Get<LabelPlacement>();
        if (p is null) { p = new LabelPlacement(); engine.Services.Set(p); }
        return p;
    }

    /// <summary>Place the given labels and bars for the camera on a screen of <paramref name="w"/> by <paramref name="h"/> pixels.</summary>
    public void Place(Engine engine, CameraView cam, IReadOnlyList<WorldLabel> labels, IReadOnlyList<WorldBar> bars, int w, int h, float dt, float drawDistance = float.PositiveInfinity)
    {
        Placed.Clear();
        _order.Clear();
        if (w <= 0 || h <= 0) return;
        var view = new ScreenView(cam, w, h);
        float far = MathF.Min(FarHide, drawDistance);
        // Price tags and names are interface too: they grow and shrink with the player's interface size.
        float k = UiSystem.Of(engine).InterfaceScale;
        float minPx = MinLine * h * k, maxPx = MaxLine * h * k;
        var world = PhysicsWorld.Of(engine);

        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (l.Text.Length == 0) continue;
            Consider(view, l.Transform.Position + l.Offset, l, null, l.Size, far, minPx, maxPx);
        }
        for (int i = 0; i < bars.Count; i++)
        {
            var b = bars[i];
            // A bar stands beside a line of text: its height reads as about half a line.
            Consider(view, b.Transform.Position + b.Offset, null, b, b.Height * 2f, far, minPx, maxPx);
        }

        GatherInterface(UiSystem.Of(engine));
        var focus = FocusRect(view, out bool hasFocus);

        // Nearest first claims its place; on a tie the lower one, so a bar's number stays above its bar.
        SortForClaims();
        _taken.Clear();
        if (hasFocus) _taken.Add(Grow(focus, Gap));
        for (int i = 0; i < _order.Count; i++)
        {
            var t = _order[i];
            bool own = hasFocus && Focus is not null && IsUnder(t.Owner, Focus);
            bool ok = t.Shown;
            if (ok && own)
            {
                // Its own tag sits just above what the player is using.
                float top = focus.Y - Gap;
                if (t.Rect.Y + t.Extent.Y > top) t.Screen.Y = top - t.Extent.Y * 0.5f;
            }
            // Its own tag was already set above the focus, so only other tags keep off it.
            // Half a label at the screen's edge reads as another word: it shows whole or not at all.
            ok = ok && t.Rect.X >= 0f && t.Rect.Right <= w && t.Rect.Y >= 0f && t.Rect.Bottom <= h && ClaimFree(ref t, hasFocus && !own ? 1 : 0) && !OverInterface(t.Rect);
            if (ok && Occluded(world, view.Eye, t)) ok = false;
            t.Shown = ok;
            if (ok) _taken.Add(Grow(t.Rect, Gap));
            _order[i] = t;
        }

        for (int i = 0; i < _order.Count; i++)
        {
            var t = _order[i];
            _alpha.TryGetValue(t.Key, out float a);
            float want = t.Shown ? NearFarFade(t.Depth, far) : 0f;
            float step = FadeSpeed * MathF.Max(0f, dt);
            a = a < want ? MathF.Min(want, a + step) : MathF.Max(want, a - step);
            _alpha[t.Key] = a;
            t.Alpha = a;
            if (a > 0.01f) Placed.Add(t);
        }
        // Far first, so nearer tags draw over farther ones while one fades out under another.
        for (int i = 1; i < Placed.Count; i++)
        {
            var t = Placed[i];
            int j = i - 1;
            while (j >= 0 && Placed[j].Depth < t.Depth) { Placed[j + 1] = Placed[j]; j--; }
            Placed[j + 1] = t;
        }
        if (++_frame % 600 == 0) Prune();
    }

    private void Consider(in ScreenView view, Vector3 at, WorldLabel? label, WorldBar? bar, float size, float far, float minPx, float maxPx)
    {
        if (!view.Project(at, out var screen, out float depth)) return;
        if (depth < NearHide || depth > far) return;
        if (screen.X < -view.W * 0.25f || screen.Y < -view.H * 0.25f || screen.X > view.W * 1.25f || screen.Y > view.H * 1.25f) return;
        float ppm = view.Focal / depth;
        float line = Math.Clamp(size * ppm, minPx, maxPx);
        ppm = line / MathF.Max(size, 1e-4f);
        Vector2 extent;
        if (label is not null)
        {
            var text = Measure?.Invoke(label, line) ?? Estimate(label.Text, line);
            float pad = line * 0.3f;
            extent = new Vector2(text.X + 2f * pad, text.Y + pad);
        }
        else
        {
            float bw = bar!.Width * ppm, bh = MathF.Max(3f, bar.Height * ppm);
            extent = new Vector2(bw, bh) + new Vector2(2f * MathF.Max(1f, bh * 0.18f));
        }
        var key = (Component?)label ?? bar!;
        _order.Add(new PlacedTag
        {
            Label = label, Bar = bar, Screen = screen, Extent = extent, Pixels = line, PixelsPerMetre = ppm,
            Depth = depth, Shown = true, Key = key, Owner = key.Owner,
        });
    }

    private static Vector2 Estimate(string text, float line)
    {
        int lines = 1, longest = 0, run = 0;
        foreach (char c in text)
        {
            if (c == '\n') { lines++; run = 0; continue; }
            if (++run > longest) longest = run;
        }
        return new Vector2(longest * line * 0.52f, lines * line * 1.15f);
    }

    private static float NearFarFade(float depth, float far)
    {
        float near = Math.Clamp((depth - NearHide) / (NearFull - NearHide), 0f, 1f);
        float farStart = MathF.Min(FarFull, far);
        float farFade = far > farStart ? Math.Clamp((far - depth) / (far - farStart), 0f, 1f) : 1f;
        return near * farFade;
    }

    private void SortForClaims()
    {
        for (int i = 1; i < _order.Count; i++)
        {
            var t = _order[i];
            int j = i - 1;
            while (j >= 0 && ClaimsAfter(_order[j], t)) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = t;
        }
    }

    private static bool ClaimsAfter(in PlacedTag a, in PlacedTag b) =>
        MathF.Abs(a.Depth - b.Depth) < 0.3f ? a.Screen.Y < b.Screen.Y : a.Depth > b.Depth;

    /// <summary>
    /// Move a tag up past the tags it lands on, a few times; false when it finds no free place. The first
    /// <paramref name="fixedRects"/> taken places (what the player is using) are never covered nor climbed over.
    /// </summary>
    private bool ClaimFree(ref PlacedTag t, int fixedRects)
    {
        for (int i = 0; i < fixedRects; i++)
            if (Overlaps(t.Rect, _taken[i])) return false;
        for (int tries = 0; tries < 3; tries++)
        {
            var r = t.Rect;
            float lift = 0f;
            for (int i = fixedRects; i < _taken.Count; i++)
            {
                var o = _taken[i];
                if (Overlaps(r, o)) lift = MathF.Max(lift, r.Y + r.H - o.Y);
            }
            if (lift <= 0f) return true;
            t.Screen.Y -= lift;
            if (t.Rect.Y < 0f) return false;
            for (int i = 0; i < fixedRects; i++)
                if (Overlaps(t.Rect, _taken[i])) return false;
        }
        return false;
    }

    private UiBox FocusRect(in ScreenView view, out bool has)
    {
        has = false;
        if (Focus is not { IsDestroyed: false, ActiveInHierarchy: true } f) return default;
        Bounds3 b;
        if (f.GetComponent<Collider>() is { Enabled: true } c) b = c.WorldBounds;
        else b = Bounds3.Around(f.Transform.Position, 0.2f);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            var p = new Vector3((k & 1) == 0 ? b.Min.X : b.Max.X, (k & 2) == 0 ? b.Min.Y : b.Max.Y, (k & 4) == 0 ? b.Min.Z : b.Max.Z);
            // A corner behind the lens: the thing fills the view and there is no free place around it.
            if (!view.Project(p, out var s, out float d) || d < 0.05f) return default;
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        has = true;
        return new UiBox(x0, y0, x1 - x0, y1 - y0);
    }

    private static bool IsUnder(SceneObject? o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    // ---------- the interface ----------

    private void GatherInterface(UiSystem ui)
    {
        _hud.Clear();
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var t = canvas.Transform;
            for (int c = 0; c < t.ChildCount; c++) Gather(t.Children[c].Owner, canvas.Scale);
        }
    }

    private void Gather(SceneObject o, float scale)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<UiRect>() is { } rect && Draws(o))
        {
            var b = rect.Box;
            var c = rect.Clip;
            float x0 = MathF.Max(b.X, c.X), y0 = MathF.Max(b.Y, c.Y), x1 = MathF.Min(b.Right, c.Right), y1 = MathF.Min(b.Bottom, c.Bottom);
            // A mark as small as the aim dot is not a panel: a label may sit under it.
            bool mark = x1 - x0 < SmallMark && y1 - y0 < SmallMark;
            if (x1 > x0 && y1 > y0 && !mark) _hud.Add(new UiBox(x0 * scale, y0 * scale, (x1 - x0) * scale, (y1 - y0) * scale));
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Gather(t.Children[i].Owner, scale);
    }

    private static bool Draws(SceneObject o)
    {
        if (o.GetComponent<UiImage>() is { Enabled: true } img && (img.Color.A > 8 || img.OutlineColor.A > 8)) return true;
        if (o.GetComponent<UiText>() is { Enabled: true } text && text.Text.Length > 0) return true;
        return o.GetComponent<UiSlider>() is { Enabled: true } || o.GetComponent<UiMinimap>() is { Enabled: true };
    }

    private bool OverInterface(in UiBox r)
    {
        for (int i = 0; i < _hud.Count; i++)
            if (Overlaps(r, _hud[i])) return true;
        return false;
    }

    // ---------- walls ----------

    /// <summary>Does a wall (a still box on the default layer) stand between the lens and the tag?</summary>
    private static bool Occluded(PhysicsWorld world, Vector3 eye, in PlacedTag t)
    {
        var at = t.Label is { } l ? l.Transform.Position + l.Offset : t.Bar!.Transform.Position + t.Bar.Offset;
        var d = at - eye;
        float len = d.Length();
        if (len < 0.3f) return false;
        var dir = d / len;
        var from = eye;
        // Stop short of the tag: the box it hangs on or over is not a wall in front of it.
        float left = len - 0.25f;
        for (int tries = 0; tries < 4 && left > 0f; tries++)
        {
            if (!world.Raycast(from, dir, left, Layers.Bit(0), out var hit)) return false;
            var c = hit.Collider;
            if (c is BoxCollider && c.Body is null && !IsUnder(t.Owner, c.Owner) && (t.Owner is null || !IsUnder(c.Owner, t.Owner))) return true;
            float step = hit.Distance + 0.02f;
            from += dir * step;
            left -= step;
        }
        return false;
    }

    // ---------- helpers ----------

    private static bool Overlaps(in UiBox a, in UiBox b) => a.X < b.Right && a.Right > b.X && a.Y < b.Bottom && a.Bottom > b.Y;
    private static UiBox Grow(in UiBox r, float g) => new(r.X - g, r.Y - g, r.W + 2f * g, r.H + 2f * g);

    private void Prune()
    {
        _stale.Clear();
        foreach (var kv in _alpha) if (!kv.Key.IsAlive) _stale.Add(kv.Key);
        for (int i = 0; i < _stale.Count; i++) _alpha.Remove(_stale[i]);
        _stale.Clear();
    }

    /// <summary>A camera's projection onto the screen, the way the window draws it (vertical field of view).</summary>
    private readonly struct ScreenView
    {
        public readonly Vector3 Eye, Fwd, Right, Up;
        public readonly float Focal, W, H;

        public ScreenView(CameraView cam, int w, int h)
        {
            var t = cam.Transform;
            Eye = t.Position;
            Fwd = Vector3.Normalize(t.Forward);
            var right = Vector3.Cross(Fwd, t.Up);
            Right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
            Up = Vector3.Cross(Right, Fwd);
            W = w; H = h;
            Focal = h / (2f * MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f));
        }

        public bool Project(Vector3 p, out Vector2 screen, out float depth)
        {
            var d = p - Eye;
            depth = Vector3.Dot(d, Fwd);
            screen = default;
            if (depth <= 1e-3f) return false;
            screen = new Vector2(W * 0.5f + Vector3.Dot(d, Right) / depth * Focal, H * 0.5f - Vector3.Dot(d, Up) / depth * Focal);
            return true;
        }
    }
}
