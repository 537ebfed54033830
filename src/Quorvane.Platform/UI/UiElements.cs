using System.Numerics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.UI;

/// <summary>A rectangle in canvas units (origin top-left, y down).</summary>
public readonly record struct UiBox(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    public Vector2 Center => new(X + W / 2f, Y + H / 2f);
    public float Right => X + W;
    public float Bottom => Y + H;
    public bool Overlaps(UiBox o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;
    public UiBox Intersect(UiBox o)
    {
        float x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        float r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        return new UiBox(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }
}

/// <summary>
/// Placement of an interface element inside its parent: anchors (0..1 of the parent, 0,0 = top-left),
/// a pivot, an offset of the pivot from the anchors, and a size (added to the anchors' span).
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);
    /// <summary>Where layout put it last, in canvas units.</summary>
    public UiBox Box { get; internal set; }
    /// <summary>Clip box inherited from scroll views above it.</summary>
    public UiBox Clip { get; internal set; }
    internal bool PlacedByGroup;

    /// <summary>
    /// Shrink this box and everything in it when it would not fit inside its parent (a panel on a small
    /// window or at a large interface scale), keeping <see cref="FitMargin"/> free around it.
    /// </summary>
    public bool FitInParent { get; set; }
    /// <summary>Draw this box and everything in it this much smaller about its pivot (a layout that must make room).</summary>
    public float Shrink { get => _shrink; set => _shrink = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 1f) : 1f; }
    private float _shrink = 1f;
    public float FitMargin { get; set; } = 16f;
    /// <summary>How much smaller than laid out this element is drawn (1 unless a box around it had to fit).</summary>
    public float Zoom { get; internal set; } = 1f;

    /// <summary>Anchor to one point of the parent.</summary>
    public UiRect At(float ax, float ay, float x, float y, float w, float h, float px = float.NaN, float py = float.NaN)
    {
        AnchorMin = AnchorMax = new Vector2(ax, ay);
        Pivot = new Vector2(float.IsNaN(px) ? ax : px, float.IsNaN(py) ? ay : py);
        Position = new Vector2(x, y);
        Size = new Vector2(w, h);
        return this;
    }

    /// <summary>Fill the parent, inset by margins.</summary>
    public UiRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-(left + right), -(top + bottom));
        Position = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }
}

/// <summary>Root of an interface tree, laid out against a reference resolution and scaled to the window.</summary>
public sealed class UiCanvas : Component
{
    public float ReferenceWidth { get; set; } = 1920f;
    public float ReferenceHeight { get; set; } = 1080f;
    public int SortOrder { get; set; }
    /// <summary>Pixels per canvas unit, set by layout.</summary>
    public float Scale { get; internal set; } = 1f;
    public UiBox Box { get; internal set; }

    protected internal override void OnEnabled() => UiSystem.Of(Engine).Register(this);
    protected internal override void OnDisabled() => UiSystem.Of(Engine).Unregister(this);
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A coloured (optionally rounded) rectangle, or a picture when <see cref="Sprite"/> is set.</summary>
public sealed class UiImage : Component
{
    public Rgba Color { get; set; } = Rgba.White;
    public Sprite? Sprite { get; set; }
    public float CornerRadius { get; set; }
    public Rgba OutlineColor { get; set; } = Rgba.Clear;
    public float OutlineWidth { get; set; }
    public FillMethod Fill { get; set; } = FillMethod.None;
    /// <summary>0..1 of the image shown along <see cref="Fill"/>.</summary>
    public float FillAmount { get; set; } = 1f;
    /// <summary>Horizontal fills from the left, vertical from the bottom, radial clockwise from the top.</summary>
    public bool FillReversed { get; set; }
    public bool PreserveAspect { get; set; } = true;
    /// <summary>Takes taps (so a panel shields what lies under it).</summary>
    public bool BlocksTaps { get; set; } = true;
    /// <summary>Soft drop shadow under the rectangle.</summary>
    public bool Shadow { get; set; }
}

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A text label. Rich text: &lt;color=#RRGGBB&gt;…&lt;/color&gt;, &lt;b&gt;…&lt;/b&gt;, line breaks.</summary>
public sealed class UiText : Component
{
    private string _text = "";
    private IReadOnlyList<RichSpan>? _spans;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _spans = null;
            Version++;
        }
    }

    public Rgba Color { get; set; } = Rgba.White;
    public float FontSize { get; set; } = 32f;
    public bool Bold { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; } = true;
    /// <summary>Shrinks the font until the text fits, down to half size.</summary>
    public bool AutoShrink { get; set; } = true;
    public bool Outline { get; set; }
    public int Version { get; private set; }

    /// <summary>The parsed text, cached until the text changes.</summary>
    public IReadOnlyList<RichSpan> Spans => _spans ??= ParseText();

    private RichSpan[]? _plain;

    // A plain one-line text (a clock ticking over) reuses one span, so changing it makes no garbage.
    private IReadOnlyList<RichSpan> ParseText()
    {
        if (_text.Length == 0 || _text.AsSpan().IndexOfAny('<', '\n', '\r') >= 0) return RichText.Parse(_text);
        _plain ??= new RichSpan[1];
        _plain[0] = new RichSpan(_text, null, false);
        return _plain;
    }

    /// <summary>The text without tags, as a player reads it.</summary>
    public string PlainText => RichText.Strip(_text);
}

/// <summary>A list of listeners a control calls.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    public int Count => _listeners.Count;
    public void Add(Action a) => _listeners.Add(a);
    public void Remove(Action a) => _listeners.Remove(a);
    public void RemoveAll() => _listeners.Clear();

    internal void Invoke(Component source)
    {
        var snapshot = _listeners.ToArray();
        foreach (var l in snapshot)
        {
            try { l(); }
            catch (Exception e) { source.Engine.Log.Error($"A listener of '{source.Owner.Name}' threw {e.GetType().Name}: {e.Message}"); }
        }
    }
}

/// <summary>A tappable control. Taps reach it only while it is shown (parents included) and interactable.</summary>
public sealed class UiButton : Component
{
    public UiEvent OnTap { get; } = new();
    public bool Interactable { get; set; } = true;
    /// <summary>The key that works like a tap (shown on the button): "E", "F", "1", "Escape"…</summary>
    public string? KeyHint { get; set; }
    /// <summary>Draw the key chip (a list shows the chips of its focused row only, so it does not read as a wall of keys).</summary>
    public bool ShowsChip { get; set; } = true;
    /// <summary>
    /// False where the button's letter only doubles as an action's key (Quit, Restart Day): a pad reaches it
    /// through its focus, never through that action's button, so a stray bumper press cannot quit the game.
    /// </summary>
    public bool PadShortcut { get; set; } = true;
    public Rgba PressedTint { get; set; } = new(200, 200, 200);
    public Rgba DisabledTint { get; set; } = new(150, 150, 150, 200);
    /// <summary>Pressed again and again while its key is held (amount steppers), as a held pointer would not.</summary>
    public bool RepeatsWhileHeld { get; set; }
    public bool IsPressed { get; internal set; }
    public bool IsHovered { get; internal set; }
    public int TapCount { get; private set; }

    /// <summary>Whether a player could tap this now.</summary>
    public bool CanTap => IsActiveAndEnabled && Interactable;

    /// <summary>Tap as a player would: refused (false) when hidden or not interactable.</summary>
    public bool Tap()
    {
        if (!CanTap) return false;
        TapCount++;
        OnTap.Invoke(this);
        return true;
    }
}

/// <summary>A horizontal slider.</summary>
public sealed class UiSlider : Component
{
    private float _value;
    public float Min { get; set; }
    public float Max { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    public Rgba TrackColor { get; set; } = new(60, 60, 70);
    public Rgba FillColor { get; set; } = new(255, 190, 60);
    public Rgba KnobColor { get; set; } = Rgba.White;
    public List<Action<float>> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public float Normalized => Max > Min ? (_value - Min) / (Max - Min) : 0f;

    /// <summary>
    /// Where the knob's centre travels in a slider box: from a quarter of its height in from the left edge to
    /// as far in from the right, so the knob never leaves the box. Drawing and pointer use the same line.
    /// </summary>
    public static (float From, float To) KnobTravel(UiBox box) => (box.X + box.H * 0.25f, box.Right - box.H * 0.25f);

    /// <summary>How far above and below its box a press still takes the slider, as a share of its height.</summary>
    public const float GrabMargin = 0.6f;

    public void SetValueWithoutNotify(float v) => SetValue(v, notify: false);

    private void SetValue(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        v = Math.Clamp(v, Math.Min(Min, Max), Math.Max(Min, Max));
        if (WholeNumbers) v = MathF.Round(v);
        if (v.Equals(_value)) return;
        _value = v;
        if (!notify) return;
        foreach (var l in OnValueChanged.ToArray())
        {
            try { l(v); }
            catch (Exception e) { Engine.Log.Error($"A slider listener of '{Owner.Name}' threw {e.GetType().Name}: {e.Message}"); }
        }
    }
}

/// <summary>
/// Clips its content and scrolls it. Normalised positions: vertical 1 = top, 0 = bottom; horizontal 0 = left.
/// </summary>
public sealed class UiScrollView : Component
{
    private float _v = 1f, _h;
    public UiRect? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;
    public float VerticalNormalizedPosition { get => _v; set => _v = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f); }
    public float HorizontalNormalizedPosition { get => _h; set => _h = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }
    /// <summary>Scrollable extent in canvas units (content minus viewport), set by layout.</summary>
    public Vector2 Overflow { get; internal set; }

    /// <summary>Scroll by a distance in canvas units (positive moves the content up / left).</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (Vertical && Overflow.Y > 0) VerticalNormalizedPosition -= delta.Y / Overflow.Y;
        if (Horizontal && Overflow.X > 0) HorizontalNormalizedPosition += delta.X / Overflow.X;
    }
}

public enum LayoutDirection { Vertical, Horizontal, Grid }

/// <summary>Places its shown children in a column, a row or a grid.</summary>
public sealed class UiLayoutGroup : Component
{
    public LayoutDirection Direction { get; set; } = LayoutDirection.Vertical;
    public float Spacing { get; set; } = 8f;
    public float PaddingLeft { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingBottom { get; set; }
    /// <summary>Stretch children across (width for a column, height for a row).</summary>
    public bool StretchCross { get; set; } = true;
    /// <summary>Centre the children along the main axis instead of starting at the top/left.</summary>
    public bool CenterMain { get; set; }
    public Vector2 CellSize { get; set; } = new(100, 100);
    /// <summary>Grid columns; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }
    /// <summary>Grow this element's own size to fit the children (scroll contents).</summary>
    public bool FitContent { get; set; }

    public UiLayoutGroup Pad(float all) { PaddingLeft = PaddingTop = PaddingRight = PaddingBottom = all; return this; }
}
