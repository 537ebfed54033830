using System.Numerics;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.UI;

// A pad has no pointer: a focus it moves over the shown buttons stands in for one.
public sealed partial class UiSystem
{
    /// <summary>The button the pad's focus rests on; null until the pad moves it.</summary>
    public UiButton? PadFocus { get; set; }

    /// <summary>Whether the focus is drawn and taken as the pointer (the pad was the last device used).</summary>
    public bool PadFocusShown { get; set; }

    /// <summary>The focused button while a player could tap it; a focus hidden under a panel or gone counts as none.</summary>
    public UiButton? LivePadFocus => PadFocus is { } f && IsLive(f) ? f : null;

    /// <summary>
    /// Every button a player could tap now: shown, interactable and not covered by anything drawn over it.
    /// Rows of a list scrolled out of sight count too (moving the focus onto one scrolls it into view).
    /// </summary>
    public void LiveButtons(List<UiButton> into)
    {
        Layout();
        for (int i = 0; i < _canvases.Count; i++)
        {
            if (!_canvases[i].IsActiveAndEnabled) continue;
            var t = _canvases[i].Transform;
            for (int c = 0; c < t.ChildCount; c++) LiveWalk(t.Children[c].Owner, into);
        }
    }

    private void LiveWalk(SceneObject o, List<UiButton> into)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<UiButton>() is { CanTap: true } b && IsLive(b)) into.Add(b);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) LiveWalk(t.Children[i].Owner, into);
    }

    private bool IsLive(UiButton b)
    {
        if (!b.CanTap || b.Owner.GetComponent<UiRect>() is not { } rect || rect.Box.W <= 0f || rect.Box.H <= 0f) return false;
        var c = rect.Box.Center;
        bool inSight = rect.Clip.Contains(c) && b.Owner.GetComponentInParent<UiCanvas>() is { } canvas && canvas.Box.Contains(c);
        if (inSight) return IsUncovered(b);
        if (b.Owner.GetComponentInParent<UiScrollView>() is not { } list || list.Owner.GetComponent<UiRect>() is not { } view) return false;
        // Scrolled out of sight: live while the list shows a row a player could tap (it is not under a panel).
        return AnyRowInView(list.Owner, view.Box);
    }

    private bool AnyRowInView(SceneObject o, UiBox view)
    {
        if (!o.ActiveInHierarchy) return false;
        if (o.GetComponent<UiButton>() is { CanTap: true } b && b.Owner.GetComponent<UiRect>() is { } r
            && view.Contains(r.Box.Center) && r.Clip.Contains(r.Box.Center) && IsUncovered(b)) return true;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) if (AnyRowInView(t.Children[i].Owner, view)) return true;
        return false;
    }

    private readonly List<UiButton> _live = new();
    private bool _focusedOnScreen;

    /// <summary>
    /// Whether a screen is up: a live button inside a panel that fits itself to the window (a card, the
    /// shop, the phone, a station). There the pad's stick moves the focus instead of walking.
    /// </summary>
    public bool ScreenUp()
    {
        _live.Clear();
        LiveButtons(_live);
        bool up = false;
        for (int i = 0; i < _live.Count && !up; i++) up = OnScreen(_live[i]);
        _live.Clear();
        return up;
    }

    private static bool OnScreen(UiButton b)
    {
        for (var o = b.Owner; o is not null; o = o.Parent)
            if (o.GetComponent<UiRect>() is { FitInParent: true }) return true;
        return false;
    }

    /// <summary>
    /// Moves the pad's focus one step across (-1 left, 1 right) or down (-1 up, 1 down) to the nearest live
    /// button that way. With no live focus it first lands on a start (a list's first row, else the button
    /// nearest the middle of the window). False when there is nothing to focus or nothing that way.
    /// </summary>
    public bool MoveFocus(int across, int down)
    {
        _live.Clear();
        LiveButtons(_live);
        try
        {
            if (_live.Count == 0) { PadFocus = null; return false; }
            bool screen = false;
            for (int i = 0; i < _live.Count && !screen; i++) screen = OnScreen(_live[i]);
            // A screen that came up over the focus takes it: the first step lands on the screen. From there it
            // may go on to the bar below it (a station's), and stays there.
            var from = PadFocus is { } f && _live.Contains(f) && (!screen || OnScreen(f) || _focusedOnScreen) ? f : null;
            if (from is not null && across == 0 && down == 0) return true;
            var next = from is null ? StartFocus(screen) : Nearest(from, across, down);
            if (next is null) return false;
            PadFocus = next;
            _focusedOnScreen = screen;
            ScrollIntoView(next);
            return true;
        }
        finally { _live.Clear(); }
    }

    /// <summary>Taps the focused button as a pointer would; false when there is no live focus or it refused.</summary>
    public bool PressPadFocus() => LivePadFocus is { } f && f.Tap();

    private UiButton StartFocus(bool screen)
    {
        foreach (var b in _live)
            if ((!screen || OnScreen(b)) && b.Owner.GetComponentInParent<UiScrollView>() is not null) return b;
        var middle = ScreenSize / 2f;
        UiButton best = _live[0];
        float nearest = float.MaxValue;
        foreach (var b in _live)
        {
            if (screen && !OnScreen(b)) continue;
            float d = Vector2.DistanceSquared(CentreOnScreen(b), middle);
            if (d < nearest) { nearest = d; best = b; }
        }
        return best;
    }

    private UiButton? Nearest(UiButton from, int across, int down)
    {
        var dir = Vector2.Normalize(new Vector2(across, down));
        var c = CentreOnScreen(from);
        UiButton? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _live)
        {
            if (ReferenceEquals(b, from)) continue;
            var v = CentreOnScreen(b) - c;
            float along = Vector2.Dot(v, dir);
            if (along < 1f) continue;
            float side = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            // Straight ahead wins over a little closer but far to the side: a column stays a column.
            float score = along + 2.5f * side;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    private Vector2 CentreOnScreen(UiButton b) =>
        b.Owner.GetComponent<UiRect>() is { } r ? r.Box.Center * CanvasScaleOf(b.Owner) : Vector2.Zero;

    private void ScrollIntoView(UiButton b)
    {
        if (b.Owner.GetComponentInParent<UiScrollView>() is not { } list) return;
        if (list.Owner.GetComponent<UiRect>() is not { } view || b.Owner.GetComponent<UiRect>() is not { } rect) return;
        var box = rect.Box;
        var v = view.Box;
        // Scroll distances are in the list's own units, before any shrinking to fit the window.
        float zoom = view.Zoom > 0f ? view.Zoom : 1f;
        if (box.Y < v.Y) list.ScrollBy(new Vector2(0, (box.Y - v.Y) / zoom));
        else if (box.Bottom > v.Bottom) list.ScrollBy(new Vector2(0, (box.Bottom - v.Bottom) / zoom));
        else return;
        Layout();
    }
}
