using System.Numerics;
using Quorvane.Platform.Input;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tutorial;

/// <summary>
/// A hand that points at a button and bobs towards it. It lives on the tutorial's own canvas, over every
/// panel, and follows its target's place each frame; while the target is hidden (a closed panel, a row
/// scrolled away) the hand is too. It sits on the side of the target that faces the middle of the screen.
/// </summary>
public sealed class PointingHand : Component, ILateFrameTick
{
    public UiRect? Target;
    /// <summary>The drawn hand: shown only while the target is.</summary>
    public SceneObject? Picture;
    public float Size = 86f;
    public float Amplitude = 16f;
    public float Speed = 6f;
    /// <summary>Point from under the target when there is room: a wide button with another right above it.</summary>
    public bool FromBelow;
    /// <summary>
    /// Point from above and to the right when there is room: a small button at a row's right end with a wide
    /// one under it (a row's +, over Add to Cart), where a hand from below would lie on the wide one.
    /// </summary>
    public bool FromAboveRight;

    private UiRect? _rect;
    private UiImage? _image;
    private int _facing = -1;

    protected override void OnCreation()
    {
        _rect = GetComponent<UiRect>();
        _image = Picture?.GetComponent<UiImage>();
    }

    /// <summary>Point at another button (the same hand points at whichever slot a step needs).</summary>
    public void PointAt(SceneObject? target)
    {
        if (target?.GetComponent<UiRect>() is { } r) Target = r;
    }

    public void LateFrameTick()
    {
        if (_rect is null || Picture is null) return;
        var canvas = Owner.GetComponentInParent<UiCanvas>();
        var t = Target;
        bool visible = t is not null && canvas is not null && t.Owner.ActiveInHierarchy && t.Box.W > 0 && Uncovered(t);
        if (Picture.ActiveSelf != visible) Picture.SetActive(visible);
        if (!visible) return;
        var box = t!.Box;
        var area = canvas!.Box;
        var mid = area.Center;
        // Left of a target in the right half, above one in the lower half: the hand stays on screen.
        bool fromLeft = box.Center.X > mid.X;
        bool fromAbove = box.Center.Y > mid.Y && !(FromBelow && box.Bottom + Size <= area.Bottom);
        if (FromAboveRight && box.Y - Size * 0.8f >= area.Y && box.Right + Size * 0.8f <= area.Right)
        {
            fromLeft = false;
            fromAbove = true;
        }
        // Off the button's key chip, so the key to press stays readable.
        var at = Place(box, area, fromLeft, fromAbove, t.Owner.GetComponent<UiButton>());
        fromLeft = at.FromLeft;
        fromAbove = at.FromAbove;
        int facing = (fromLeft ? 1 : 0) + (fromAbove ? 2 : 0);
        if (facing != _facing && _image is not null)
        {
            _facing = facing;
            _image.Sprite = Hands[facing];
        }
        // The fingertip rests just off the target and bobs onto it; unscaled so a paused game still points.
        float s = 0.5f + 0.5f * MathF.Sin(Time.UnscaledTime * Speed);
        var tip = at.Tip + Outward(fromLeft, fromAbove) * (Amplitude * (1f - s));
        _rect.AnchorMin = _rect.AnchorMax = _rect.Pivot = Vector2.Zero;
        _rect.Size = new Vector2(Size, Size);
        _rect.Position = SpriteCorner(tip, fromLeft, fromAbove) - (Owner.Transform.Parent?.Owner.GetComponent<UiRect>() is { } p ? new Vector2(p.Box.X, p.Box.Y) : Vector2.Zero);
    }

    // Where the fingertip rests and from which side.
    private readonly record struct Placement(Vector2 Tip, bool FromLeft, bool FromAbove);

    // Tip spots on the target, as shares of its size from the hand's own corner.
    private static readonly (float U, float V)[] Spots = BuildSpots();

    private static (float, float)[] BuildSpots()
    {
        var list = new List<(float, float)>();
        foreach (var u in new[] { 0.2f, 0.35f, 0.5f, 0.65f, 0.8f, 0.03f })
            foreach (var v in new[] { 0.2f, 0.5f, 0.8f, 0.97f })
                list.Add((u, v));
        return list.ToArray();
    }

    private Placement Place(UiBox box, UiBox area, bool fromLeft, bool fromAbove, UiButton? button)
    {
        var first = new Placement(TipAt(box, fromLeft, fromAbove, 0.2f, 0.2f), fromLeft, fromAbove);
        if (ChipArea(box, button) is not { } chip) return first;
        // The side chosen first, the tip moved along the target; then the other sides, unless the side is
        // set to keep the hand off a neighbour.
        int sides = FromAboveRight || FromBelow ? 1 : 4;
        for (int side = 0; side < sides; side++)
        {
            bool left = side >= 2 ? !fromLeft : fromLeft, above = side % 2 == 1 ? !fromAbove : fromAbove;
            var corner = TipAt(box, left, above, 0.2f, 0.2f);
            Placement? best = null;
            float bestDistance = float.MaxValue;
            foreach (var (u, v) in Spots)
            {
                var tip = TipAt(box, left, above, u, v);
                if (!Clear(tip, left, above, chip, area, side == 0 && u == 0.2f && v == 0.2f)) continue;
                float d = Vector2.Distance(tip, corner);
                if (d < bestDistance) { bestDistance = d; best = new Placement(tip, left, above); }
                if (d == 0f) break;
            }
            if (best is { } found) return found;
        }
        return first;
    }

    private static Vector2 TipAt(UiBox box, bool fromLeft, bool fromAbove, float u, float v) =>
        new(fromLeft ? box.X + box.W * u : box.Right - box.W * u, fromAbove ? box.Y + box.H * v : box.Bottom - box.H * v);

    private static Vector2 Outward(bool fromLeft, bool fromAbove) => new Vector2(fromLeft ? -1 : 1, fromAbove ? -1 : 1) * 0.7f;

    private Vector2 SpriteCorner(Vector2 tip, bool fromLeft, bool fromAbove) =>
        tip - new Vector2(fromLeft ? 1f - Tip : Tip, fromAbove ? 1f - Tip : Tip) * Size;

    // Clear of the chip at both ends of the bob, and on screen (the first spot is where it always was).
    private bool Clear(Vector2 tip, bool fromLeft, bool fromAbove, UiBox chip, UiBox area, bool first)
    {
        var far = tip + Outward(fromLeft, fromAbove) * Amplitude;
        return Fits(tip, fromLeft, fromAbove, chip, area, first) && Fits(far, fromLeft, fromAbove, chip, area, first);
    }

    private bool Fits(Vector2 tip, bool fromLeft, bool fromAbove, UiBox chip, UiBox area, bool first)
    {
        var c = SpriteCorner(tip, fromLeft, fromAbove);
        if (InkTouches(Hands[(fromLeft ? 1 : 0) + (fromAbove ? 2 : 0)], new UiBox(c.X, c.Y, Size, Size), chip, ChipMargin)) return false;
        return first || (c.X >= area.X && c.Y >= area.Y && c.X + Size <= area.Right && c.Y + Size <= area.Bottom);
    }

    private const float ChipMargin = 2f;

    /// <summary>
    /// The key chip the renderer draws over the button's top-right corner (its height a share of the
    /// button's, its width the label's), or null when the button shows none.
    /// </summary>
    public static UiBox? ChipArea(UiBox button, UiButton? b)
    {
        if (b is not { KeyHint: { Length: > 0 } key, ShowsChip: true }) return null;
        var label = KeyNames.KeyLabel(key);
        float h = Math.Clamp(button.H * 0.42f, 22f, 40f);
        // A little wider than the font's letters, so a rebound key's longer name still fits.
        float textW = label.Length * h * (label.Length > 3 ? 0.5f : 0.6f) * 0.68f;
        float w = Math.Max(h, textW + h * 0.6f);
        return new UiBox(button.Right - w * 0.75f, button.Y - h * 0.3f, w, h);
    }

    /// <summary>Whether a picture of the hand drawn in <paramref name="drawn"/> lies on the box (within the margin).</summary>
    public static bool InkTouches(Sprite picture, UiBox drawn, UiBox box, float margin)
    {
        bool Near(Vector2 c, float r)
        {
            float dx = Math.Max(Math.Max(box.X - c.X, 0), c.X - box.Right);
            float dy = Math.Max(Math.Max(box.Y - c.Y, 0), c.Y - box.Bottom);
            return dx * dx + dy * dy < (r + margin) * (r + margin);
        }
        Vector2 At(Vector2 p) => new(drawn.X + p.X * drawn.W, drawn.Y + p.Y * drawn.H);
        var shapes = picture.Shapes;
        for (int n = 0; n < shapes.Count; n++)
        {
            var shape = shapes[n];
            if (shape.Kind == SpriteShapeKind.Circle && Near(At(shape.Points[0]), shape.Size * drawn.W)) return true;
            if (shape.Kind != SpriteShapeKind.Line) continue;
            // A stroke: round blobs along it as wide as the stroke.
            for (int i = 0; i <= 8; i++)
                if (Near(At(Vector2.Lerp(shape.Points[0], shape.Points[1], i / 8f)), shape.Size * 0.5f * drawn.W)) return true;
        }
        return false;
    }

    private const float Tip = 0.14f;

    // A target under another panel (the shop's buttons under its cart) or scrolled out of its list is not
    // pointed at: what a tap on its middle would reach must be the target itself.
    private bool Uncovered(UiRect target)
    {
        var scale = target.Owner.GetComponentInParent<UiCanvas>()?.Scale ?? 1f;
        var hit = UiSystem.Of(Engine).HitTest(target.Box.Center * scale);
        for (var o = hit; o is not null; o = o.Parent)
            if (ReferenceEquals(o, target.Owner)) return true;
        return false;
    }

    // One drawing, mirrored four ways: 0 points up-left, 1 up-right, 2 down-left, 3 down-right.
    private static readonly Sprite[] Hands = { Hand(false, false), Hand(true, false), Hand(false, true), Hand(true, true) };

    private static Sprite Hand(bool flipX, bool flipY)
    {
        float X(float x) => flipX ? 1f - x : x;
        float Y(float y) => flipY ? 1f - y : y;
        var ink = new Rgba(60, 40, 30);
        var skin = new Rgba(255, 236, 210);
        var crease = new Rgba(214, 180, 150);
        return new Sprite("PointingHand" + (flipX ? "R" : "L") + (flipY ? "D" : "U"))
            .Line(X(0.14f), Y(0.14f), X(0.5f), Y(0.5f), 0.2f, ink)
            .Line(X(0.16f), Y(0.16f), X(0.5f), Y(0.5f), 0.13f, skin)
            .Circle(X(0.63f), Y(0.63f), 0.27f, ink)
            .Circle(X(0.63f), Y(0.63f), 0.23f, skin)
            .Line(X(0.5f), Y(0.75f), X(0.7f), Y(0.53f), 0.045f, crease)
            .Line(X(0.58f), Y(0.83f), X(0.78f), Y(0.61f), 0.045f, crease)
            .Circle(X(0.86f), Y(0.86f), 0.1f, new Rgba(255, 178, 56));
    }
}

/// <summary>A glow on the ground around the thing a step sends the player to: it swells and fades in a loop.</summary>
public sealed class PulsingGlow : Component, IFrameTick
{
    public float BaseScale = 1f;
    public float Swell = 0.18f;
    public float Speed = 3f;
    public ShapeRenderer? Ring;
    public Rgba Color = new(255, 196, 56, 200);
    /// <summary>
    /// For a glow at a vehicle: it lies at the height of the player's feet (on the same yard), not at the
    /// vehicle's origin inside its body or under its pad.
    /// </summary>
    public Transform? Feet;

    public void FrameTick()
    {
        if (Feet is { } f) Transform.Position = Transform.Position with { Y = f.Position.Y + 0.04f };
        float s = 0.5f + 0.5f * MathF.Sin(Time.Time * Speed);
        float k = BaseScale * (1f + Swell * s);
        Transform.LocalScale = new Vector3(k, 1f, k);
        if (Ring is not null) Ring.Color = Color.WithAlpha((byte)(110 + 110 * (1f - s)));
    }
}

/// <summary>A marker floating over a thing in the town: it bobs up and down and turns slowly.</summary>
public sealed class WorldMarker : Component, IFrameTick
{
    public float Height = 2f;
    public float Bob = 0.25f;
    public float Speed = 3f;
    public float Spin = 90f;

    public void FrameTick()
    {
        float t = Time.Time;
        Transform.LocalPosition = new Vector3(0, Height + Bob * MathF.Sin(t * Speed), 0);
        Transform.LocalRotation = Rotations.FromEuler(0, t * Spin % 360f, 0);
    }
}

/// <summary>
/// Dims the whole screen but the highlighted button: four shades around its box and a ring on its edge.
/// Taps inside the hole reach the button; taps on the shade are held back.
/// </summary>
public sealed class FocusPanel : Component, ILateFrameTick
{
    public UiRect? Target;
    public float Margin = 14f;
    public UiRect? Top, Bottom, Left, Right, Ring;

    private UiRect? _self;

    protected override void OnCreation() => _self = GetComponent<UiRect>();

    public void LateFrameTick()
    {
        if (_self is null || Target is null) return;
        var area = _self.Box;
        var t = Target.Box;
        // Before the first layout, or while the target is hidden, nothing is highlighted: the shade covers all.
        bool shown = Target.Owner.ActiveInHierarchy && t.W > 0 && t.H > 0;
        float x0 = shown ? Math.Clamp(t.X - Margin - area.X, 0, area.W) : 0;
        float y0 = shown ? Math.Clamp(t.Y - Margin - area.Y, 0, area.H) : 0;
        float x1 = shown ? Math.Clamp(t.Right + Margin - area.X, 0, area.W) : 0;
        float y1 = shown ? Math.Clamp(t.Bottom + Margin - area.Y, 0, area.H) : area.H;
        Place(Top, 0, 0, area.W, y0);
        Place(Bottom, 0, y1, area.W, area.H - y1);
        Place(Left, 0, y0, x0, y1 - y0);
        Place(Right, x1, y0, area.W - x1, y1 - y0);
        Place(Ring, x0 - 4, y0 - 4, x1 - x0 + 8, y1 - y0 + 8);
        Ring?.Owner.SetActive(shown);
    }

    private static void Place(UiRect? r, float x, float y, float w, float h)
    {
        if (r is null) return;
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.Position = new Vector2(x, y);
        r.Size = new Vector2(Math.Max(0, w), Math.Max(0, h));
    }
}

/// <summary>
/// Lets a platform tween move an interface element: the driver object is tweened, and the element's place
/// (or its size, for a ring that swells) follows the driver's local position.
/// </summary>
public sealed class UiTweenFollow : Component, ILateFrameTick
{
    public Transform? Driver;
    public UiRect? Rect;
    public Vector2 Rest;
    public Vector2 RestSize;
    /// <summary>The driver's x grows the size instead of moving the element.</summary>
    public bool Grow;

    public void LateFrameTick()
    {
        if (Driver is null || Rect is null) return;
        var p = Driver.LocalPosition;
        if (Grow) Rect.Size = RestSize + new Vector2(p.X, p.X);
        else Rect.Position = Rest + new Vector2(p.X, p.Y);
    }
}
