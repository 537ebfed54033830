using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Customers;

/// <summary>
/// Points the player to the nearest customer who waits for an accepted order: over the customer's head
/// when in view, else at the screen's edge with an arrow towards them; the distance is shown in metres.
/// </summary>
public sealed class WaypointMarker : Component, ILateFrameTick
{
    public Transform? Player;
    public UiMinimap? Minimap;
    public UiRect? Marker;
    public UiImage? Arrow;
    public UiText? Distance;
    /// <summary>Kept this far inside the canvas edge, canvas units.</summary>
    public float EdgeMargin = 90f;
    /// <summary>Kept above the inventory bar at the bottom edge, canvas units.</summary>
    public float BottomMargin = 230f;
    /// <summary>Kept below the coins, clock and top-right buttons, canvas units.</summary>
    public float TopMargin = 185f;
    /// <summary>Height over a customer's feet where the pin sits in view, metres.</summary>
    public float HeadHeight = 2.3f;

    /// <summary>The customer pointed at this frame, or null.</summary>
    public CustomerController? Target { get; private set; }
    /// <summary>Whether the target is off screen (the marker sits at the edge).</summary>
    public bool AtEdge { get; private set; }

    private const int Directions = 16;
    private static readonly Sprite[] ArrowSprites = BuildArrows();
    private static readonly Sprite PinSprite = new Sprite("WaypointPin")
        .Circle(0.5f, 0.38f, 0.3f, new Rgba(255, 210, 60))
        .Polygon(new Rgba(255, 210, 60), new Vector2(0.3f, 0.5f), new Vector2(0.7f, 0.5f), new Vector2(0.5f, 0.95f))
        .Circle(0.5f, 0.38f, 0.14f, new Rgba(60, 40, 20));
    private int _shownMetres = -1;
    // Every metre's text made with the first marker: a walk to a customer runs through dozens of them.
    private static readonly NumberTexts Metres = new("", " m", 1000, ahead: true);

    /// <summary>A waiting customer: shown (accepted), not yet served, not removed.</summary>
    public static bool IsWaiting(CustomerController? c) => c is { IsAlive: true, AlreadyDelivered: false } && c.Owner.ActiveInHierarchy;

    // Touching the texts here makes them with the scene, not in the first frame of play.
    protected override void OnCreation() => GC.KeepAlive(Metres);

    public void LateFrameTick()
    {
        Target = Nearest();
        var markerObj = Marker?.Owner;
        if (Target is null || Marker is null || markerObj is null)
        {
            if (markerObj is { ActiveSelf: true }) markerObj.SetActive(false);
            return;
        }
        var canvas = Owner.GetComponentInParent<UiCanvas>();
        var cam = CameraView.Current(Engine);
        if (canvas is null || cam is null) return;
        if (!markerObj.ActiveSelf) markerObj.SetActive(true);

        var size = new Vector2(canvas.Box.W, canvas.Box.H);
        var world = Target.Transform.Position + new Vector3(0, HeadHeight, 0);
        var (point, onScreen, dir) = Project(cam.Transform, cam.FieldOfView, size, world, EdgeMargin, BottomMargin, TopMargin);
        AtEdge = !onScreen;
        // In view the pin stands on the point, so it and its distance sit above the name over the head.
        if (onScreen) point.Y -= Marker.Size.Y / 2f;
        else point = OffTheButtons(canvas, point, size);
        Marker.Position = point;
        if (Arrow is not null) Arrow.Sprite = onScreen ? PinSprite : ArrowSprites[DirectionIndex(dir)];

        int metres = Player is null ? 0 : (int)MathF.Round(Vector3.Distance(Player.Position, Target.Transform.Position));
        if (metres != _shownMetres && Distance is not null)
        {
            _shownMetres = metres;
            Distance.Text = Metres.Of(metres);
        }
    }

    /// <summary>Half the marker's box with its distance line, canvas units.</summary>
    public static readonly Vector2 HalfBox = new(70f, 72f);

    private readonly List<UiBox> _hud = new(64);

    // At the edge the marker slides along it past the HUD's buttons and panels (the punch button sits on
    // the right edge, the top-right buttons and the quest above it), so it never hides one.
    private Vector2 OffTheButtons(UiCanvas canvas, Vector2 point, Vector2 size)
    {
        _hud.Clear();
        var t = canvas.Transform;
        for (int i = 0; i < t.ChildCount; i++) GatherHud(t.Children[i].Owner, size);
        bool alongY = MathF.Abs(point.X - EdgeMargin) < 1f || MathF.Abs(point.X - (size.X - EdgeMargin)) < 1f;
        float lo = alongY ? TopMargin : EdgeMargin, hi = alongY ? size.Y - BottomMargin : size.X - EdgeMargin;
        float step = (alongY ? HalfBox.Y : HalfBox.X) * 0.5f;
        // Inwards, away from the edge it sits on, when the whole edge is taken there (the top row).
        var inward = alongY ? new Vector2(point.X < size.X / 2f ? 1f : -1f, 0f) : new Vector2(0f, point.Y < size.Y / 2f ? 1f : -1f);
        for (int depth = 0; depth <= 6; depth++)
        {
            for (int k = 0; k <= 48; k++)
            {
                // 0, +1, -1, +2, -2 ... steps from where the direction points.
                float off = (k + 1) / 2 * step * (k % 2 == 1 ? 1f : -1f);
                var p = (alongY ? new Vector2(point.X, point.Y + off) : new Vector2(point.X + off, point.Y)) + inward * (depth * HalfBox.Y * 0.5f);
                float along = alongY ? p.Y : p.X;
                if (along < lo || along > hi) continue;
                if (Free(p)) return p;
            }
        }
        return point;
    }

    private bool Free(Vector2 p)
    {
        var box = new UiBox(p.X - HalfBox.X, p.Y - HalfBox.Y, HalfBox.X * 2f, HalfBox.Y * 2f);
        for (int i = 0; i < _hud.Count; i++)
            if (box.Overlaps(_hud[i])) return false;
        return true;
    }

    private void GatherHud(SceneObject o, Vector2 size)
    {
        if (!o.ActiveInHierarchy || ReferenceEquals(o, Owner)) return;
        if (o.GetComponent<UiRect>() is { } r)
        {
            var b = r.Box;
            // Buttons, and drawn panels short of a screen-wide layer or an open full-height panel.
            bool button = o.GetComponent<UiButton>() is { Enabled: true };
            bool panel = o.GetComponent<UiImage>() is { Enabled: true } img && img.Color.A > 8 && b.W < size.X * 0.5f && b.H < size.Y * 0.5f;
            if ((button || panel) && b.W > 0 && b.H > 0) _hud.Add(b);
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) GatherHud(t.Children[i].Owner, size);
    }

    private CustomerController? Nearest()
    {
        if (Minimap is null) return null;
        var from = Player?.Position ?? Vector3.Zero;
        CustomerController? best = null;
        float bestD = float.MaxValue;
        var list = Minimap.HighlightedMarkers;
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            if (!UiMinimap.Shows(m)) continue;
            var c = m.GetComponent<CustomerController>();
            if (!IsWaiting(c)) continue;
            float d = Vector3.DistanceSquared(from, c!.Transform.Position);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    /// <summary>
    /// A world point on a canvas of <paramref name="size"/> units seen by a camera with a vertical field of
    /// view: the point (top-left origin), whether it is in view, and the on-screen direction from the middle
    /// (x right, y down) used for the edge arrow.
    /// </summary>
    public static (Vector2 Point, bool OnScreen, Vector2 Direction) Project(Transform cam, float fovDegrees, Vector2 size, Vector3 world, float margin, float bottomMargin = -1f, float topMargin = -1f)
    {
        if (bottomMargin < 0f) bottomMargin = margin;
        if (topMargin < 0f) topMargin = margin;
        var d = world - cam.Position;
        float z = Vector3.Dot(d, cam.Forward);
        float x = Vector3.Dot(d, cam.Right);
        float y = Vector3.Dot(d, cam.Up);
        float t = MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f);
        float aspect = size.Y > 0 ? size.X / size.Y : 1f;
        var half = size / 2f;
        if (z > 0.01f)
        {
            float nx = x / (z * t * aspect), ny = y / (z * t);
            var p = new Vector2(half.X * (1f + nx), half.Y * (1f - ny));
            if (p.X >= margin && p.X <= size.X - margin && p.Y >= topMargin && p.Y <= size.Y - bottomMargin)
                return (p, true, Vector2.Normalize(new Vector2(nx, -ny) + new Vector2(1e-6f, 0)));
        }
        // Behind or beside the view: along the direction it lies in, pushed to the edge. Straight behind
        // reads as "turn round", so it goes to the bottom.
        var dir = new Vector2(x / aspect, -y);
        if (z <= 0.01f && dir.LengthSquared() < 1e-6f) dir = new Vector2(0, 1);
        if (z <= 0.01f) dir.Y = MathF.Max(dir.Y, 0.2f * dir.Length());
        dir = Vector2.Normalize(dir);
        // The box the marker keeps to; its middle moves with the top and bottom margins.
        float top = topMargin, bottom = size.Y - bottomMargin;
        var mid = new Vector2(half.X, (top + bottom) / 2f);
        float sx = dir.X != 0 ? (half.X - margin) / MathF.Abs(dir.X) : float.MaxValue;
        float sy = dir.Y != 0 ? ((bottom - top) / 2f) / MathF.Abs(dir.Y) : float.MaxValue;
        float s = MathF.Min(sx, sy);
        return (mid + dir * s, false, dir);
    }

    private static int DirectionIndex(Vector2 dir)
    {
        // 0 points up, then clockwise.
        float a = MathF.Atan2(dir.X, -dir.Y);
        int i = (int)MathF.Round(a / (MathF.Tau / Directions));
        return ((i % Directions) + Directions) % Directions;
    }

    private static Sprite[] BuildArrows()
    {
        var sprites = new Sprite[Directions];
        for (int i = 0; i < Directions; i++)
        {
            float a = i * MathF.Tau / Directions;
            Vector2 R(float px, float py)
            {
                // Rotate a point of the upward arrow about the middle, clockwise on screen.
                float dx = px - 0.5f, dy = py - 0.5f;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                return new Vector2(0.5f + dx * c - dy * s, 0.5f + dx * s + dy * c);
            }
            sprites[i] = new Sprite("WaypointArrow" + i)
                .Circle(0.5f, 0.5f, 0.46f, new Rgba(30, 22, 40, 200))
                .Polygon(new Rgba(255, 210, 60), R(0.5f, 0.12f), R(0.82f, 0.56f), R(0.6f, 0.52f), R(0.6f, 0.84f), R(0.4f, 0.84f), R(0.4f, 0.52f), R(0.18f, 0.56f));
        }
        return sprites;
    }
}
