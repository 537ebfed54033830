using System.Numerics;
using Quorvane.Platform.UI;

namespace Quorvane.Platform.Input;

/// <summary>
/// What the pad's buttons and left stick do to the interface. A pressed button first does its bound action
/// (the same table the keys use); a cross direction no shown button takes moves a focus over the shown
/// buttons instead, and the Use button presses the focused one, so every button is in reach without a pointer.
/// On a screen (<see cref="UiSystem.ScreenUp"/>) the left stick moves the focus too; elsewhere it walks and
/// lets the focus go. The cross's own actions never go to rows of a list: there it moves over the rows.
/// </summary>
public sealed class PadRouter
{
    private readonly UiSystem _ui;
    private readonly KeyBindings _bindings;
    private readonly List<string> _tokens = new();
    private float _heldX, _heldY;

    public PadRouter(UiSystem ui, KeyBindings bindings)
    {
        _ui = ui;
        _bindings = bindings;
    }

    /// <summary>
    /// One pad button pressed. <paramref name="barSteps"/>: a station or shelf screen is up, where the cross's
    /// sides step the bar.
    /// </summary>
    public void Press(string pad, bool barSteps = false)
    {
        Touched();
        if (_bindings.OfferPad(pad)) return;
        var step = Step(pad);
        if (step is { } s && _ui.Navigate(s.X, s.Y)) return;
        bool list = _ui.Navigation is not null;
        if (!list && pad == _bindings.PadOf("Use") && _ui.PressPadFocus()) return;
        _tokens.Clear();
        _bindings.TokensForPad(pad, _tokens);
        if (barSteps && pad is "Left" or "Right" && _tokens.Count == 1 && _tokens[0] == pad)
        {
            _slot = StepSlot(_slot, pad == "Right" ? 1 : -1, _ui.PressKey);
            return;
        }
        bool taken = false;
        for (int i = 0; i < _tokens.Count; i++) taken |= _ui.PressPadKey(_tokens[i], outsideLists: step is not null);
        if (taken || list) return;
        if (step is { } m) _ui.MoveFocus(m.X, m.Y);
        // On a screen the Use button with nothing to press shows where the focus is.
        else if (pad == _bindings.PadOf("Use") && _ui.LivePadFocus is null && _ui.ScreenUp()) _ui.MoveFocus(0, 0);
    }

    /// <summary>
    /// The left stick this frame (X right, Y down), with the frame's seconds for repeating steps. True when it
    /// moved a focus (or may yet, while held on a screen): the player does not walk with it then.
    /// </summary>
    public bool Stick(Vector2 stick, float dt)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) return false;
        bool pushed = stick.Length() > 0.18f;
        bool walking = _ui.Navigation is null && (!pushed || !_ui.ScreenUp());
        if (walking || _bindings.CapturingAction is not null)
        {
            _heldX = _heldY = 0f;
            // Walking off lets go of the focus, so the Use button uses again.
            if (walking && pushed) { Touched(); _ui.PadFocus = null; }
            return false;
        }
        int down = StickStep(stick.Y, ref _heldY, dt), across = StickStep(stick.X, ref _heldX, dt);
        if (down == 0 && across == 0) return pushed;
        Touched();
        if (_ui.Navigation is not null)
        {
            if (down != 0) _ui.Navigate(0, down);
            else _ui.Navigate(across, 0);
            return true;
        }
        _ui.MoveFocus(down != 0 ? 0 : across, down);
        return true;
    }

    /// <summary>A key or the mouse was used: the focus hides and the pointer's rule is back.</summary>
    public void LeftPad()
    {
        _ui.PadFocusShown = false;
        _ui.PadFocus = null;
    }

    private void Touched()
    {
        _bindings.LastDevice = InputDevice.Pad;
        _ui.PadFocusShown = true;
    }

    // The arrows and the pad's cross share their names.
    public static (int X, int Y)? Step(string name) => name switch
    {
        "Up" => (0, -1),
        "Down" => (0, 1),
        "Left" => (-1, 0),
        "Right" => (1, 0),
        _ => null,
    };

    private static readonly string[] SlotKeys = ["1", "2", "3", "4", "5", "6", "7", "8", "9"];
    // The bar slot the cross's sides last tapped (0-based); -1 before the first.
    private int _slot = -1;

    /// <summary>
    /// From slot <paramref name="from"/> (0-based, -1 for none yet), press the next slot key in direction
    /// <paramref name="dir"/>, wrapping, until one is taken; returns the slot taken, or <paramref name="from"/>
    /// when none of the nine answers.
    /// </summary>
    public static int StepSlot(int from, int dir, Func<string, bool> press)
    {
        int n = SlotKeys.Length;
        int at = from < 0 ? (dir > 0 ? -1 : n) : from;
        for (int i = 0; i < n; i++)
        {
            at = ((at + dir) % n + n) % n;
            if (press(SlotKeys[at])) return at;
        }
        return from;
    }

    public const float StickPush = 0.6f, StickRepeatAfter = 0.45f, StickRepeatEvery = 0.2f;

    /// <summary>
    /// A stick axis as list steps: one when pushed past <see cref="StickPush"/>, then one every
    /// <see cref="StickRepeatEvery"/> seconds once held for <see cref="StickRepeatAfter"/>; back near the middle,
    /// it is ready again. <paramref name="held"/> keeps how long it has been pushed (0 at rest).
    /// </summary>
    public static int StickStep(float axis, ref float held, float dt)
    {
        if (!float.IsFinite(axis) || MathF.Abs(axis) < StickPush)
        {
            held = 0f;
            return 0;
        }
        int dir = axis > 0 ? 1 : -1;
        float before = held;
        held += dt;
        if (before == 0f) return dir;
        // Steps at RepeatAfter, RepeatAfter + Every, ...: one for each of those moments passed this frame.
        float Count(float t) => t < StickRepeatAfter ? 0 : MathF.Floor((t - StickRepeatAfter) / StickRepeatEvery) + 1;
        return Count(held) > Count(before) ? dir : 0;
    }
}
