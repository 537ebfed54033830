using System.Numerics;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.UI;

/// <summary>
/// Lays out every shown canvas for the current screen size each frame and routes pointer, wheel and key
/// input to the topmost shown element. Draw order is hierarchy order: later siblings draw on top.
/// </summary>
public sealed partial class UiSystem : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<UiRect> _groupChildren = new();
    private UiButton? _pressed;
    private UiSlider? _dragSlider;
    private UiScrollView? _dragScroll;
    private Vector2 _pressPoint, _lastPoint;
    private bool _dragged;

    private UiSystem(Engine engine) { _engine = engine; }

    /// <summary>Window size in pixels; the desktop keeps it current. Headless runs use 1280×720.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public IReadOnlyList<UiCanvas> Canvases => _canvases;

    /// <summary>
    /// The player's interface size, 1 as laid out. It scales every canvas; the layout then reflows into the
    /// window's new size in canvas units, and boxes marked to fit shrink back inside their parent.
    /// </summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set => _interfaceScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }
    private float _interfaceScale = 1f;

    public static UiSystem Of(Engine engine)
    {
        var s = engine.GetSystem<UiSystem>();
        if (s is null)
        {
            s = new UiSystem(engine);
            engine.AddSystem(FramePhase.AfterLateTicks, s);
        }
        return s;
    }

    internal void Register(UiCanvas c) { if (!_canvases.Contains(c)) { _canvases.Add(c); SortCanvases(); } }
    internal void Unregister(UiCanvas c) => _canvases.Remove(c);

    private void SortCanvases()
    {
        // Stable insertion sort keeps registration order among equal sort orders, without allocating.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    public void Step(Engine engine) => Layout();

    /// <summary>The size of a canvas in its own units for the current window and interface scale.</summary>
    public Vector2 CanvasSize(UiCanvas canvas)
    {
        float scale = Math.Min(ScreenSize.Y / canvas.ReferenceHeight, ScreenSize.X / canvas.ReferenceWidth) * _interfaceScale;
        return scale > 0 ? ScreenSize / scale : new Vector2(canvas.ReferenceWidth, canvas.ReferenceHeight);
    }

    /// <summary>Lay out every canvas now (done each frame; call it after building UI to hit-test at once).</summary>
    public void Layout()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            float scale = Math.Min(ScreenSize.Y / canvas.ReferenceHeight, ScreenSize.X / canvas.ReferenceWidth * 1.0f) * _interfaceScale;
            if (!(scale > 0)) scale = 1;
            canvas.Scale = scale;
            var box = new UiBox(0, 0, ScreenSize.X / scale, ScreenSize.Y / scale);
            canvas.Box = box;
            var t = canvas.Transform;
            for (int c = 0; c < t.ChildCount; c++) Place(t.Children[c].Owner, box, box);
        }
    }

    private void Place(SceneObject o, UiBox parent, UiBox clip)
    {
        if (!o.ActiveSelf) return;
        var rect = o.GetComponent<UiRect>();
        UiBox box = parent;
        if (rect is not null)
        {
            if (!rect.PlacedByGroup) rect.Box = Resolve(rect, parent);
            rect.PlacedByGroup = false;
            box = rect.Box;
            rect.Clip = clip;
            rect.Zoom = 1f;
        }
        bool fitting = rect is not null && (rect.FitInParent || rect.Shrink < 1f);
        // A box that may shrink lays its inside out unclipped: clips made inside it (scroll views) are
        // cut to the window only after shrinking, or a box wider than the window would clip them short.
        PlaceInside(o, rect, box, fitting ? Unbounded : clip);
        if (!fitting) return;
        var b = rect!.Box;
        float m = rect.FitMargin;
        float z = rect.Shrink;
        if (rect.FitInParent) z = Math.Min(z, Math.Min((parent.W - 2f * m) / Math.Max(1f, b.W), (parent.H - 2f * m) / Math.Max(1f, b.H)));
        if (!(z > 0f) || z > 0.999f) z = 1f;
        // Laid out at full size, then the whole subtree is drawn smaller about its pivot and kept inside
        // the parent: text is then drawn at its smaller size, not scaled as a picture.
        var origin = new Vector2(b.X + rect.Pivot.X * b.W, b.Y + rect.Pivot.Y * b.H);
        var shrunk = new UiBox(origin.X - (origin.X - b.X) * z, origin.Y - (origin.Y - b.Y) * z, b.W * z, b.H * z);
        float dx = 0f, dy = 0f;
        if (rect.FitInParent)
        {
            dx = Math.Max(0f, parent.X + m - shrunk.X) - Math.Max(0f, shrunk.Right - (parent.Right - m));
            dy = Math.Max(0f, parent.Y + m - shrunk.Y) - Math.Max(0f, shrunk.Bottom - (parent.Bottom - m));
        }
        Shrink(o, origin, z, new Vector2(dx, dy), clip);
    }

    private static readonly UiBox Unbounded = new(-1e6f, -1e6f, 2e6f, 2e6f);

    private static void Shrink(SceneObject o, Vector2 origin, float z, Vector2 shift, UiBox outerClip)
    {
        if (!o.ActiveSelf) return;
        if (o.GetComponent<UiRect>() is { } r)
        {
            r.Box = Map(r.Box, origin, z, shift);
            r.Clip = r.Clip == Unbounded || r.Clip == outerClip ? outerClip : Map(r.Clip, origin, z, shift).Intersect(outerClip);
            r.Zoom *= z;
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Shrink(t.Children[i].Owner, origin, z, shift, outerClip);
    }

    private static UiBox Map(UiBox b, Vector2 origin, float z, Vector2 shift) =>
        new(origin.X + (b.X - origin.X) * z + shift.X, origin.Y + (b.Y - origin.Y) * z + shift.Y, b.W * z, b.H * z);

    private void PlaceInside(SceneObject o, UiRect? rect, UiBox box, UiBox clip)
    {
        var group = o.GetComponent<UiLayoutGroup>();
        if (group is not null && rect is not null) ArrangeGroup(o, group, rect);
        var scroll = o.GetComponent<UiScrollView>();
        var childClip = clip;
        if (scroll is not null)
        {
            childClip = clip.Intersect(box);
            if (scroll.Content is { } content) ScrollContent(scroll, content, box);
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Place(t.Children[i].Owner, box, childClip);
    }

    internal static UiBox Resolve(UiRect r, UiBox p)
    {
        float ax0 = p.X + r.AnchorMin.X * p.W, ay0 = p.Y + r.AnchorMin.Y * p.H;
        float ax1 = p.X + r.AnchorMax.X * p.W, ay1 = p.Y + r.AnchorMax.Y * p.H;
        float w = (ax1 - ax0) + r.Size.X, h = (ay1 - ay0) + r.Size.Y;
        float px = ax0 + (ax1 - ax0) * r.Pivot.X + r.Position.X;
        float py = ay0 + (ay1 - ay0) * r.Pivot.Y + r.Position.Y;
        return new UiBox(px - r.Pivot.X * w, py - r.Pivot.Y * h, Math.Max(0, w), Math.Max(0, h));
    }

    private void ArrangeGroup(SceneObject o, UiLayoutGroup g, UiRect self)
    {
        _groupChildren.Clear();
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.Children[i].Owner;
            if (child.ActiveSelf && child.GetComponent<UiRect>() is { } cr) _groupChildren.Add(cr);
        }
        var box = self.Box;
        float innerW = box.W - g.PaddingLeft - g.PaddingRight;
        float innerH = box.H - g.PaddingTop - g.PaddingBottom;
        float x = box.X + g.PaddingLeft, y = box.Y + g.PaddingTop;
        float extent = 0;
        switch (g.Direction)
        {
            case LayoutDirection.Vertical:
            {
                float total = 0;
                foreach (var c in _groupChildren) total += c.Size.Y;
                total += Math.Max(0, _groupChildren.Count - 1) * g.Spacing;
                if (g.CenterMain && !g.FitContent) y += Math.Max(0, (innerH - total) / 2f);
                foreach (var c in _groupChildren)
                {
                    float w = g.StretchCross ? innerW : c.Size.X;
                    float cx = g.StretchCross ? x : x + (innerW - w) / 2f;
                    c.Box = new UiBox(cx, y, w, c.Size.Y);
                    c.PlacedByGroup = true;
                    y += c.Size.Y + g.Spacing;
                }
                extent = total + g.PaddingTop + g.PaddingBottom;
                if (g.FitContent) self.Box = box with { H = extent };
                break;
            }
            case LayoutDirection.Horizontal:
            {
                float total = 0;
                foreach (var c in _groupChildren) total += c.Size.X;
                total += Math.Max(0, _groupChildren.Count - 1) * g.Spacing;
                if (g.CenterMain && !g.FitContent) x += Math.Max(0, (innerW - total) / 2f);
                foreach (var c in _groupChildren)
                {
                    float h = g.StretchCross ? innerH : c.Size.Y;
                    float cy = g.StretchCross ? y : y + (innerH - h) / 2f;
                    c.Box = new UiBox(x, cy, c.Size.X, h);
                    c.PlacedByGroup = true;
                    x += c.Size.X + g.Spacing;
                }
                extent = total + g.PaddingLeft + g.PaddingRight;
                if (g.FitContent) self.Box = box with { W = extent };
                break;
            }
            default:
            {
                int cols = g.Columns > 0 ? g.Columns : Math.Max(1, (int)((innerW + g.Spacing) / (g.CellSize.X + g.Spacing)));
                float rowW = cols * g.CellSize.X + (cols - 1) * g.Spacing;
                float startX = g.CenterMain ? x + Math.Max(0, (innerW - rowW) / 2f) : x;
                for (int i = 0; i < _groupChildren.Count; i++)
                {
                    int col = i % cols, row = i / cols;
                    _groupChildren[i].Box = new UiBox(startX + col * (g.CellSize.X + g.Spacing), y + row * (g.CellSize.Y + g.Spacing), g.CellSize.X, g.CellSize.Y);
                    _groupChildren[i].PlacedByGroup = true;
                }
                int rows = (_groupChildren.Count + cols - 1) / cols;
                extent = rows * g.CellSize.Y + Math.Max(0, rows - 1) * g.Spacing + g.PaddingTop + g.PaddingBottom;
                if (g.FitContent) self.Box = box with { H = extent };
                break;
            }
        }
        _groupChildren.Clear();
    }

    private static void ScrollContent(UiScrollView s, UiRect content, UiBox view)
    {
        // The content keeps its own size; the scroll position offsets it inside the view.
        var natural = Resolve(content, view);
        if (content.Owner.GetComponent<UiLayoutGroup>() is { FitContent: true } fit)
        {
            // The group sizes the content only when it is placed, after this: measure it now, or the
            // overflow stays zero and the list never scrolls.
            natural = natural with { X = view.X, Y = view.Y };
            var extent = MeasureFit(content.Owner, fit, natural.W);
            natural = fit.Direction == LayoutDirection.Horizontal ? natural with { W = extent } : natural with { H = extent };
        }
        float overflowY = Math.Max(0, natural.H - view.H);
        float overflowX = Math.Max(0, natural.W - view.W);
        s.Overflow = new Vector2(overflowX, overflowY);
        float dy = s.Vertical ? -(1f - s.VerticalNormalizedPosition) * overflowY : 0f;
        float dx = s.Horizontal ? -s.HorizontalNormalizedPosition * overflowX : 0f;
        content.Box = natural with { X = natural.X + dx, Y = natural.Y + dy };
        content.PlacedByGroup = true;
    }

    /// <summary>The main-axis extent a fitting group will give itself: children, spacing and padding.</summary>
    private static float MeasureFit(SceneObject o, UiLayoutGroup g, float width)
    {
        int count = 0;
        float total = 0;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.Children[i].Owner;
            if (!child.ActiveSelf || child.GetComponent<UiRect>() is not { } cr) continue;
            count++;
            total += g.Direction == LayoutDirection.Horizontal ? cr.Size.X : cr.Size.Y;
        }
        switch (g.Direction)
        {
            case LayoutDirection.Vertical:
                return total + Math.Max(0, count - 1) * g.Spacing + g.PaddingTop + g.PaddingBottom;
            case LayoutDirection.Horizontal:
                return total + Math.Max(0, count - 1) * g.Spacing + g.PaddingLeft + g.PaddingRight;
            default:
            {
                float innerW = width - g.PaddingLeft - g.PaddingRight;
                int cols = g.Columns > 0 ? g.Columns : Math.Max(1, (int)((innerW + g.Spacing) / (g.CellSize.X + g.Spacing)));
                int rows = (count + cols - 1) / cols;
                return rows * g.CellSize.Y + Math.Max(0, rows - 1) * g.Spacing + g.PaddingTop + g.PaddingBottom;
            }
        }
    }

    // ---------- input ----------

    private readonly struct Hit
    {
        public Hit(SceneObject o, UiCanvas c) { Object = o; Canvas = c; }
        public readonly SceneObject Object;
        public readonly UiCanvas Canvas;
    }

    /// <summary>The topmost shown element under a screen point that takes taps, if any.</summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        SceneObject? found = null;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var p = screen / canvas.Scale;
            var t = canvas.Transform;
            for (int c = 0; c < t.ChildCount; c++) HitWalk(t.Children[c].Owner, p, ref found);
        }
        return found;
    }

    private static void HitWalk(SceneObject o, Vector2 p, ref SceneObject? found)
    {
        if (!o.ActiveInHierarchy) return;
        var rect = o.GetComponent<UiRect>();
        if (rect is not null && rect.Clip.Contains(p) && o.GetComponent<UiSlider>() is not null)
        {
            // A thin track is hard to hit: the slider takes presses a little above and below it too.
            var b = rect.Box;
            float m = b.H * UiSlider.GrabMargin;
            if (new UiBox(b.X, b.Y - m, b.W, b.H + 2f * m).Contains(p)) found = o;
        }
        else if (rect is not null && rect.Clip.Contains(p) && rect.Box.Contains(p))
        {
            if (o.GetComponent<UiButton>() is not null || o.GetComponent<UiSlider>() is not null || o.GetComponent<UiScrollView>() is not null
                || o.GetComponent<UiImage>() is { BlocksTaps: true })
                found = o;
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) HitWalk(t.Children[i].Owner, p, ref found);
    }

    /// <summary>Tap at a screen point: the topmost element there gets it; a button in its parents handles it.</summary>
    public bool TapAt(Vector2 screen)
    {
        var hit = HitTest(screen);
        var button = hit?.GetComponentInParent<UiButton>();
        return button is not null && button.Tap();
    }

    public void PointerDown(Vector2 screen)
    {
        _pressPoint = _lastPoint = screen;
        _dragged = false;
        var hit = HitTest(screen);
        _pressed = hit?.GetComponentInParent<UiButton>();
        if (_pressed is { CanTap: true }) _pressed.IsPressed = true; else _pressed = null;
        _dragSlider = hit?.GetComponentInParent<UiSlider>();
        if (_dragSlider is { Interactable: true, IsActiveAndEnabled: true }) DragSlider(_dragSlider, screen); else _dragSlider = null;
        _dragScroll = hit?.GetComponentInParent<UiScrollView>();
    }

    public void PointerMove(Vector2 screen)
    {
        var delta = screen - _lastPoint;
        _lastPoint = screen;
        if ((screen - _pressPoint).Length() > 12f) _dragged = true;
        if (_dragSlider is not null) { DragSlider(_dragSlider, screen); return; }
        if (_dragScroll is not null && _dragged)
        {
            float scale = CanvasScaleOf(_dragScroll.Owner);
            _dragScroll.ScrollBy(new Vector2(-delta.X, -delta.Y) / scale);
            if (_pressed is not null) { _pressed.IsPressed = false; _pressed = null; }
        }
    }

    public void PointerUp(Vector2 screen)
    {
        var pressed = _pressed;
        _pressed = null;
        _dragSlider = null;
        _dragScroll = null;
        if (pressed is null) return;
        pressed.IsPressed = false;
        if (_dragged) return;
        var hit = HitTest(screen);
        if (ReferenceEquals(hit?.GetComponentInParent<UiButton>(), pressed)) pressed.Tap();
    }

    /// <summary>Mouse wheel over a scroll view: positive notches scroll up.</summary>
    public void Wheel(Vector2 screen, float notches)
    {
        var scroll = HitTest(screen)?.GetComponentInParent<UiScrollView>();
        if (scroll is null) return;
        scroll.ScrollBy(new Vector2(0, -notches * scroll.WheelStep));
    }

    /// <summary>Seconds a key is held before its button repeats, and between repeats after that.</summary>
    public const float RepeatDelay = 0.45f, RepeatInterval = 0.07f;

    private readonly Dictionary<string, (float Seconds, int Repeats)> _heldFor = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> _released = new();

    /// <summary>
    /// The keys (hint names) held down this frame. The button a key reaches is pressed again, if it repeats
    /// while held, once the key has been down <see cref="RepeatDelay"/>, then every <see cref="RepeatInterval"/>;
    /// the first press is the ordinary <see cref="PressKey"/>. Other buttons never repeat, so a held key cannot buy twice.
    /// </summary>
    public void HoldKeys(IReadOnlyList<string> held, float dt)
    {
        _released.Clear();
        foreach (var k in _heldFor.Keys) if (!Contains(held, k)) _released.Add(k);
        foreach (var k in _released) _heldFor.Remove(k);
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        for (int i = 0; i < held.Count; i++)
        {
            var key = held[i];
            var (seconds, done) = _heldFor.GetValueOrDefault(key);
            seconds += dt;
            int due = seconds < RepeatDelay ? 0 : (int)((seconds - RepeatDelay) / RepeatInterval) + 1;
            // A long stall repeats a few times, not a burst.
            for (int r = done; r < due && r < done + 4; r++) PressKey(key, repeatsOnly: true);
            _heldFor[key] = (seconds, due);
        }
    }

    private static bool Contains(IReadOnlyList<string> list, string key)
    {
        for (int i = 0; i < list.Count; i++) if (string.Equals(list[i], key, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// Scrolls the topmost shown scroll view with something to scroll, for keys and pads, which have no
    /// pointer to aim with. Positive moves the content up (towards its end). False when there is none.
    /// </summary>
    public bool ScrollShown(float units)
    {
        Layout();
        _scrollCandidates.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            if (!_canvases[i].IsActiveAndEnabled) continue;
            var t = _canvases[i].Transform;
            for (int c = 0; c < t.ChildCount; c++) ScrollWalk(t.Children[c].Owner, _scrollCandidates);
        }
        UiScrollView? chosen = null;
        for (int i = _scrollCandidates.Count - 1; i >= 0 && chosen is null; i--)
        {
            var s = _scrollCandidates[i];
            var rect = s.Owner.GetComponent<UiRect>()!;
            var hit = HitTest(rect.Box.Center * CanvasScaleOf(s.Owner));
            if (hit is not null && ReferenceEquals(hit.GetComponentInParent<UiScrollView>(), s)) chosen = s;
        }
        _scrollCandidates.Clear();
        if (chosen is null) return false;
        chosen.ScrollBy(new Vector2(0, units));
        return true;
    }

    private readonly List<UiScrollView> _scrollCandidates = new();

    private static void ScrollWalk(SceneObject o, List<UiScrollView> into)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<UiScrollView>() is { IsActiveAndEnabled: true, Vertical: true, Overflow.Y: > 0f } s && o.GetComponent<UiRect>() is not null) into.Add(s);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) ScrollWalk(t.Children[i].Owner, into);
    }

    /// <summary>A key press works like a tap on the topmost shown, interactable button that shows this key.</summary>
    public bool PressKey(string key) => PressKey(key, repeatsOnly: false);

    /// <summary>As <see cref="PressKey(string)"/>, but rows of a list do not take it (the pad's cross moves over them instead).</summary>
    public bool PressKeyOutsideLists(string key)
    {
        _skipLists = true;
        try { return PressKey(key, repeatsOnly: false); }
        finally { _skipLists = false; }
    }

    private bool _skipLists;
    private bool _fromPad;

    /// <summary>A pad button's action key: as <see cref="PressKey(string)"/>, but buttons without a pad shortcut do not take it.</summary>
    public bool PressPadKey(string key, bool outsideLists)
    {
        _fromPad = true;
        _skipLists = outsideLists;
        try { return PressKey(key, repeatsOnly: false); }
        finally { _fromPad = false; _skipLists = false; }
    }

    private bool PressKey(string key, bool repeatsOnly)
    {
        // Keys follow the same rule as taps: a button hidden under a panel can't be reached, so the
        // bar's number keys or a station's keys do nothing while a screen covers them.
        Layout();
        _keyCandidates.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            if (!_canvases[i].IsActiveAndEnabled) continue;
            var t = _canvases[i].Transform;
            for (int c = 0; c < t.ChildCount; c++) KeyWalk(t.Children[c].Owner, key, _keyCandidates);
        }
        UiButton? chosen = null;
        float nearest = float.MaxValue;
        var focus = Focus is { ActiveInHierarchy: true } f ? f : null;
        bool focusedOnly = focus is not null && _keyCandidates.Exists(b => IsUnder(b.Owner, focus));
        // On the pad its focus is the pointer: a key the rows share goes to the focused row.
        var near = PadFocusShown && _keyCandidates.Count > 1 && LivePadFocus is { } pf ? CentreOnScreen(pf) : _hover;
        for (int i = _keyCandidates.Count - 1; i >= 0; i--)
        {
            var b = _keyCandidates[i];
            if (focusedOnly && !IsUnder(b.Owner, focus!)) continue;
            if (_skipLists && b.Owner.GetComponentInParent<UiScrollView>() is not null) continue;
            if (_fromPad && !b.PadShortcut) continue;
            if (!IsUncovered(b)) continue;
            // Rows of a list share their keys: the row under the pointer, or nearest to it, takes the key.
            float d = near is { } at ? DistanceTo(b, at) : 0f;
            if (chosen is null || d < nearest) { chosen = b; nearest = d; }
        }
        _keyCandidates.Clear();
        if (chosen is null)
        {
            if (!repeatsOnly) KeyUnclaimed?.Invoke(key);
            return false;
        }
        if (repeatsOnly && !chosen.RepeatsWhileHeld) return false;
        return chosen.Tap();
    }

    /// <summary>
    /// The row a list has focused (keyboard or pad): a key that several buttons show goes to the one in
    /// it first, before the pointer's rule.
    /// </summary>
    public SceneObject? Focus { get; set; }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent) if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    /// <summary>
    /// A list that moves its focus with up and down and changes the focused row with left and right (the
    /// arrows, the pad's cross) while it is shown. The desktop asks it first; when it takes the step, the
    /// press does nothing else.
    /// </summary>
    public Func<int, int, bool>? Navigation { get; set; }

    public bool Navigate(int across, int down) => Navigation is { } n && n(across, down);

    /// <summary>A key no shown button took: the game may say why nothing happened.</summary>
    public event Action<string>? KeyUnclaimed;

    private readonly List<UiButton> _keyCandidates = new();
    private Vector2? _hover;

    /// <summary>Where the pointer rests this frame (null when it is away or captured for looking).</summary>
    public void Hover(Vector2? screen) => _hover = screen;

    private float DistanceTo(UiButton b, Vector2 screen)
    {
        if (b.Owner.GetComponent<UiRect>() is not { } rect) return float.MaxValue;
        float scale = CanvasScaleOf(b.Owner);
        var p = screen / scale;
        var box = rect.Box;
        float dx = MathF.Max(0f, MathF.Max(box.X - p.X, p.X - box.Right));
        float dy = MathF.Max(0f, MathF.Max(box.Y - p.Y, p.Y - box.Bottom));
        return dx * dx + dy * dy;
    }

    private static void KeyWalk(SceneObject o, string key, List<UiButton> into)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<UiButton>() is { CanTap: true } b && string.Equals(b.KeyHint, key, StringComparison.OrdinalIgnoreCase)) into.Add(b);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) KeyWalk(t.Children[i].Owner, key, into);
    }

    /// <summary>Whether a tap at the button's centre would reach it (nothing drawn over it takes the tap).</summary>
    private bool IsUncovered(UiButton b)
    {
        var rect = b.Owner.GetComponent<UiRect>();
        if (rect is null) return true;
        var centre = rect.Box.Center * CanvasScaleOf(b.Owner);
        var hit = HitTest(centre);
        return hit is null || ReferenceEquals(hit.GetComponentInParent<UiButton>(), b);
    }

    /// <summary>True when a shown element that takes taps lies under the point (the world should not get the click).</summary>
    public bool IsOverInterface(Vector2 screen) => HitTest(screen) is not null;

    private void DragSlider(UiSlider s, Vector2 screen)
    {
        var rect = s.Owner.GetComponent<UiRect>();
        if (rect is null) return;
        float scale = CanvasScaleOf(s.Owner);
        float x = screen.X / scale;
        var (from, to) = UiSlider.KnobTravel(rect.Box);
        float u = to > from ? Math.Clamp((x - from) / (to - from), 0f, 1f) : 0f;
        s.Value = s.Min + (s.Max - s.Min) * u;
    }

    private float CanvasScaleOf(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<UiCanvas>() is { } c) return c.Scale;
        return 1f;
    }
}
