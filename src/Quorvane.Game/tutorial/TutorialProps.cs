using System.Numerics;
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
        var mid = canvas!.Box.Center;
        // Left of a target in the right half, above one in the lower half: the hand stays on screen.
        bool fromLeft = box.Center.X > mid.X;
        bool fromAbove = box.Center.Y > mid.Y && !(FromBelow && box.Bottom + Size <= canvas.Box.Bottom);
        if (FromAboveRight && box.Y - Size * 0.8f >= canvas.Box.Y && box.Right + Size * 0.8f <= canvas.Box.Right)
        {
            fromLeft = false;
            fromAbove = true;
        }
        int facing = (fromLeft ? 1 : 0) + (fromAbove ? 2 : 0);
        if (facing != _facing && _image is not null)
        {
            _facing = facing;
            _image.Sprite = Hands[facing];
        }
        // The fingertip rests just off the target's corner and bobs onto it; unscaled so a paused game still points.
        float s = 0.5f + 0.5f * MathF.Sin(Time.UnscaledTime * Speed);
        var tip = new Vector2(fromLeft ? box.X + box.W * 0.2f : box.Right - box.W * 0.2f, fromAbove ? box.Y + box.H * 0.2f : box.Bottom - box.H * 0.2f);
        var outward = new Vector2(fromLeft ? -1 : 1, fromAbove ? -1 : 1) * 0.7f;
        tip += outward * (Amplitude * (1f - s));
        var tipInSprite = new Vector2(fromLeft ? 1f - Tip : Tip, fromAbove ? 1f - Tip : Tip);
        _rect.AnchorMin = _rect.AnchorMax = _rect.Pivot = Vector2.Zero;
        _rect.Size = new Vector2(Size, Size);
        _rect.Position = tip - tipInSprite * Size - (Owner.Transform.Parent?.Owner.GetComponent<UiRect>() is { } p ? new Vector2(p.Box.X, p.Box.Y) : Vector2.Zero);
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
