using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Input;
using Quorvane.Platform.UI;
using Raylib_cs;

namespace Quorvane.Desktop;

/// <summary>
/// Reads keyboard, mouse and gamepad once a frame and turns them into what the game understands: taps,
/// drags and wheel on the interface, key presses on buttons with key hints, and move/look/run intent.
/// </summary>
public sealed class InputMapper
{
    // Every letter and digit, and the named keys, reach buttons that show them.
    private static readonly (KeyboardKey Key, string Name)[] HintKeys = BuildHintKeys();

    private static (KeyboardKey, string)[] BuildHintKeys()
    {
        var keys = new List<(KeyboardKey, string)>();
        for (int c = 'A'; c <= 'Z'; c++) keys.Add(((KeyboardKey)c, ((char)c).ToString()));
        for (int d = '0'; d <= '9'; d++) keys.Add(((KeyboardKey)d, ((char)d).ToString()));
        keys.Add((KeyboardKey.Escape, "Escape"));
        keys.Add((KeyboardKey.Tab, "Tab"));
        keys.Add((KeyboardKey.Space, "Space"));
        keys.Add((KeyboardKey.Enter, "Enter"));
        keys.Add((KeyboardKey.KpEnter, "Enter"));
        // The amount steppers' keys; plus sits on the equals key without shift.
        keys.Add((KeyboardKey.Minus, "-"));
        keys.Add((KeyboardKey.KpSubtract, "-"));
        keys.Add((KeyboardKey.Equal, "+"));
        keys.Add((KeyboardKey.KpAdd, "+"));
        return keys.ToArray();
    }

    // Gamepad buttons work like the keys the game shows on its buttons. Y takes (a station's or a screen's
    // Take), the cross's up is the main action (Mix, Pack, Skip) and its down the confirmation (OK), so a
    // pad player can work a station without a pointer.
    private static readonly (GamepadButton Button, string Name)[] PadKeys =
    [
        (GamepadButton.RightFaceDown, "E"), (GamepadButton.RightFaceLeft, "F"), (GamepadButton.RightFaceUp, "T"),
        (GamepadButton.RightFaceRight, "Escape"), (GamepadButton.LeftTrigger1, "Q"), (GamepadButton.RightTrigger1, "R"),
        (GamepadButton.MiddleRight, "Escape"), (GamepadButton.MiddleLeft, "Tab"),
        (GamepadButton.LeftFaceUp, "Space"), (GamepadButton.LeftFaceDown, "Enter"),
    ];

    private static readonly string[] SlotKeys = ["1", "2", "3", "4", "5", "6", "7", "8", "9"];
    // The bar slot the cross's left and right last tapped (0-based); -1 before the first.
    private int _padSlot = -1;

    public const float MouseDegreesPerPixel = 0.15f;
    public const float PadDegreesPerSecond = 150f;

    private bool _pointerDown;
    private bool _pointerOnInterface;

    /// <summary>Mouse look without holding the right button (toggled with the middle button).</summary>
    public bool MouseLookMode { get; private set; }

    public void Poll(Engine engine, UiSystem ui, float dt)
    {
        var mouse = Raylib.GetMousePosition();
        ui.Hover(Raylib.IsCursorOnScreen() && !MouseLookMode ? mouse : null);

        // Interface: press, drag, release, wheel.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !MouseLookMode)
        {
            _pointerDown = true;
            _pointerOnInterface = ui.IsOverInterface(mouse);
            ui.PointerDown(mouse);
        }
        if (_pointerDown)
        {
            var delta = Raylib.GetMouseDelta();
            if (delta.X != 0 || delta.Y != 0) ui.PointerMove(mouse);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            {
                _pointerDown = false;
                _pointerOnInterface = false;
                ui.PointerUp(mouse);
            }
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) ui.Wheel(mouse, wheel);

        // The window's press queue keeps a key pressed and released between two frames, which the
        // key-down state has already forgotten.
        _queued.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0 && _queued.Count < 32; k = Raylib.GetKeyPressed()) _queued.Add(k);
        _pressed.Clear();
        PressedHints(_queued, k => Raylib.IsKeyPressed((KeyboardKey)k), _pressed);
        for (int i = 0; i < _pressed.Count; i++) ui.PressKey(_pressed[i]);

        HoldAndScroll(engine, ui, dt);

        if (Raylib.IsMouseButtonPressed(MouseButton.Middle)) SetMouseLook(!MouseLookMode);
        if (MouseLookMode && _pressed.Contains("Escape")) SetMouseLook(false);

        // Player intent.
        var input = InputState.Of(engine);
        var move = Vector2.Zero;
        if (Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up)) move.Y += 1;
        if (Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down)) move.Y -= 1;
        if (Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right)) move.X += 1;
        if (Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left)) move.X -= 1;
        bool run = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        // Space (as the driving hint says) or Ctrl hold the handbrake; it does nothing on foot.
        bool brake = Raylib.IsKeyDown(KeyboardKey.Space) || Raylib.IsKeyDown(KeyboardKey.LeftControl);
        float throttle = 0f, reverse = 0f;

        var look = Vector2.Zero;
        bool rightHeld = Raylib.IsMouseButtonDown(MouseButton.Right);
        if (MouseLookMode || rightHeld)
        {
            var d = Raylib.GetMouseDelta();
            look += new Vector2(d.X, -d.Y) * MouseDegreesPerPixel;
        }
        // Dragging across the world (not the interface) also looks around, as a finger would.
        else if (_pointerDown && !_pointerOnInterface)
        {
            var d = Raylib.GetMouseDelta();
            look += new Vector2(d.X, -d.Y) * MouseDegreesPerPixel;
        }

        if (Raylib.IsGamepadAvailable(0))
        {
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.Length() > 0.18f) move += stick;
            var aim = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            // While it scrolls an open list (HoldAndScroll) it does not look as well.
            if (aim.Length() > 0.18f && !_stickScrolls) look += aim * PadDegreesPerSecond * dt;
            run |= Raylib.IsGamepadButtonDown(0, GamepadButton.LeftThumb) || Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > 0.5f;
            // In a car the right trigger is the accelerator, the left one brake and reverse, A the handbrake.
            throttle = Pedal(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
            reverse = Pedal(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
            brake |= Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            for (int i = 0; i < PadKeys.Length; i++)
                if (Raylib.IsGamepadButtonPressed(0, PadKeys[i].Button)) ui.PressKey(PadKeys[i].Name);
            // At a station or a shelf the cross's left and right step through the bar, tapping each slot that
            // answers. Only there: elsewhere the digits answer the phone, where a stray step would accept a deal.
            if (Game.Items.InventoryManager.instance is { AnyScreenInUse: true })
            {
                if (Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceRight)) _padSlot = StepSlot(_padSlot, +1, ui.PressKey);
                if (Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceLeft)) _padSlot = StepSlot(_padSlot, -1, ui.PressKey);
            }
        }

        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        input.Move = move;
        input.Look = look;
        input.Run = run;
        input.Brake = brake;
        input.Throttle = throttle;
        input.Reverse = reverse;
    }

    // Canvas units a list moves per Page Up/Down press, per arrow press, and per second of full stick.
    public const float PageScroll = 360f, ArrowScroll = 90f, StickScrollPerSecond = 900f;
    private readonly List<string> _held = new();
    private bool _stickScrolls;

    /// <summary>
    /// Held keys and pad buttons repeat the buttons made to repeat (the amount steppers); Page Up/Down, the
    /// arrows and the right stick scroll an open list (the mixing chart, the shop). The arrows and the stick
    /// do so only while the player is not walking about, when they move and look instead.
    /// </summary>
    private void HoldAndScroll(Engine engine, UiSystem ui, float dt)
    {
        _held.Clear();
        for (int i = 0; i < HintKeys.Length; i++)
            if (Raylib.IsKeyDown(HintKeys[i].Key) && !_held.Contains(HintKeys[i].Name)) _held.Add(HintKeys[i].Name);
        bool pad = Raylib.IsGamepadAvailable(0);
        if (pad)
            for (int i = 0; i < PadKeys.Length; i++)
                if (Raylib.IsGamepadButtonDown(0, PadKeys[i].Button) && !_held.Contains(PadKeys[i].Name)) _held.Add(PadKeys[i].Name);
        ui.HoldKeys(_held, dt);

        if (Raylib.IsKeyPressed(KeyboardKey.PageDown)) ui.ScrollShown(PageScroll);
        if (Raylib.IsKeyPressed(KeyboardKey.PageUp)) ui.ScrollShown(-PageScroll);
        bool walking = ControlOverlay.Find(engine) is { IsActiveAndEnabled: true };
        _stickScrolls = false;
        if (walking) return;
        if (Raylib.IsKeyPressed(KeyboardKey.Down) || Raylib.IsKeyPressedRepeat(KeyboardKey.Down)) ui.ScrollShown(ArrowScroll);
        if (Raylib.IsKeyPressed(KeyboardKey.Up) || Raylib.IsKeyPressedRepeat(KeyboardKey.Up)) ui.ScrollShown(-ArrowScroll);
        if (!pad) return;
        float y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY);
        if (MathF.Abs(y) > 0.25f && float.IsFinite(y)) _stickScrolls = ui.ScrollShown(y * StickScrollPerSecond * dt);
    }

    /// <summary>A trigger's travel as 0..1 (its axis rests at -1), with a little dead zone at rest.</summary>
    public static float Pedal(float axis)
    {
        float p = (axis + 1f) * 0.5f;
        return p < 0.06f || !float.IsFinite(p) ? 0f : MathF.Min(1f, p);
    }

    private readonly List<int> _queued = new();
    private readonly List<string> _pressed = new();

    /// <summary>
    /// The key hints pressed this frame, each once in the order of the hint table: from the window's queue of
    /// presses (<paramref name="queued"/>, raw key codes) and from the pressed-this-frame state.
    /// </summary>
    public static void PressedHints(IReadOnlyList<int> queued, Func<int, bool> pressedNow, List<string> into)
    {
        for (int i = 0; i < HintKeys.Length; i++)
        {
            int code = (int)HintKeys[i].Key;
            bool pressed = pressedNow(code);
            for (int q = 0; q < queued.Count && !pressed; q++) pressed = queued[q] == code;
            if (pressed && !into.Contains(HintKeys[i].Name)) into.Add(HintKeys[i].Name);
        }
    }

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

    private void SetMouseLook(bool on)
    {
        MouseLookMode = on;
        if (on) Raylib.DisableCursor(); else Raylib.EnableCursor();
    }
}
