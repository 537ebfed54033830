using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Input;
using Quorvane.Platform.Storage;
using Quorvane.Platform.UI;
using Raylib_cs;

namespace Quorvane.Desktop;

/// <summary>
/// Reads keyboard, mouse and gamepad once a frame and turns them into what the game understands: taps,
/// drags and wheel on the interface, key presses on buttons with key hints, and move/look/run intent.
/// </summary>
public sealed class InputMapper
{
    // The device codes of every key name the bindings know, and of the keys that stay fixed.
    private static readonly (KeyboardKey Key, string Name)[] Keys = BuildKeys();

    private static (KeyboardKey, string)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, string)>();
        for (int c = 'A'; c <= 'Z'; c++) keys.Add(((KeyboardKey)c, ((char)c).ToString()));
        for (int d = '0'; d <= '9'; d++) keys.Add(((KeyboardKey)d, ((char)d).ToString()));
        keys.AddRange([
            (KeyboardKey.Escape, "Escape"), (KeyboardKey.Tab, "Tab"), (KeyboardKey.Space, "Space"), (KeyboardKey.Enter, "Enter"),
            (KeyboardKey.KpEnter, "KpEnter"), (KeyboardKey.Backspace, "Backspace"),
            (KeyboardKey.LeftShift, "LeftShift"), (KeyboardKey.RightShift, "RightShift"), (KeyboardKey.LeftControl, "LeftCtrl"),
            (KeyboardKey.RightControl, "RightCtrl"), (KeyboardKey.LeftAlt, "LeftAlt"), (KeyboardKey.RightAlt, "RightAlt"),
            (KeyboardKey.Up, "Up"), (KeyboardKey.Down, "Down"), (KeyboardKey.Left, "Left"), (KeyboardKey.Right, "Right"),
            (KeyboardKey.Insert, "Insert"), (KeyboardKey.Delete, "Delete"), (KeyboardKey.Home, "Home"), (KeyboardKey.End, "End"),
            (KeyboardKey.PageUp, "PageUp"), (KeyboardKey.PageDown, "PageDown"),
            // Plus sits on the equals key without shift.
            (KeyboardKey.Minus, "-"), (KeyboardKey.Equal, "+"), (KeyboardKey.KpSubtract, "KpSubtract"), (KeyboardKey.KpAdd, "KpAdd"),
            (KeyboardKey.LeftBracket, "["), (KeyboardKey.RightBracket, "]"), (KeyboardKey.Semicolon, ";"), (KeyboardKey.Apostrophe, "'"),
            (KeyboardKey.Comma, ","), (KeyboardKey.Period, "."), (KeyboardKey.Slash, "/"), (KeyboardKey.Backslash, "\\"), (KeyboardKey.Grave, "`"),
        ]);
        for (int f = 1; f <= 12; f++) if (f != 11) keys.Add((KeyboardKey.F1 + (f - 1), "F" + f.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        for (int k = 0; k <= 9; k++) keys.Add((KeyboardKey.Kp0 + k, "Kp" + k.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return keys.ToArray();
    }

    private static readonly Dictionary<string, KeyboardKey> KeyCodes = Keys.ToDictionary(k => k.Name, k => k.Key, StringComparer.Ordinal);

    private static readonly (GamepadButton Button, string Name)[] Pads =
    [
        (GamepadButton.RightFaceDown, "A"), (GamepadButton.RightFaceRight, "B"), (GamepadButton.RightFaceLeft, "X"), (GamepadButton.RightFaceUp, "Y"),
        (GamepadButton.LeftTrigger1, "LB"), (GamepadButton.RightTrigger1, "RB"), (GamepadButton.LeftTrigger2, "LT"), (GamepadButton.RightTrigger2, "RT"),
        (GamepadButton.MiddleLeft, "Back"), (GamepadButton.MiddleRight, "Start"), (GamepadButton.LeftThumb, "LS"), (GamepadButton.RightThumb, "RS"),
        (GamepadButton.LeftFaceUp, "Up"), (GamepadButton.LeftFaceDown, "Down"), (GamepadButton.LeftFaceLeft, "Left"), (GamepadButton.LeftFaceRight, "Right"),
    ];

    private static readonly Dictionary<string, GamepadButton> PadCodes = Pads.ToDictionary(p => p.Name, p => p.Button, StringComparer.Ordinal);

    private PadRouter? _pad;
    private UiSystem? _padUi;
    private KeyBindings? _padBindings;

    public const float MouseDegreesPerPixel = 0.15f;
    public const float PadDegreesPerSecond = 150f;

    private bool _pointerDown;
    private bool _pointerOnInterface;

    /// <summary>Mouse look without holding the right button (toggled with the middle button).</summary>
    public bool MouseLookMode { get; private set; }

    /// <summary>A key or a mouse button went down this frame: the player is playing.</summary>
    public bool PressedAnything { get; private set; }

    public void Poll(Engine engine, UiSystem ui, float dt)
    {
        var settings = PlayerSettings.Of(engine);
        var bindings = settings.Bindings;
        var mouse = Raylib.GetMousePosition();
        var mouseDelta = Raylib.GetMouseDelta();
        HoldPointerWhileLooking(ref mouse, ref mouseDelta);
        ui.Hover(Raylib.IsCursorOnScreen() && !MouseLookMode && !_lookHeld ? mouse : null);
        if (!ReferenceEquals(ui, _padUi) || !ReferenceEquals(bindings, _padBindings))
        {
            _pad = new PadRouter(ui, bindings);
            _padUi = ui;
            _padBindings = bindings;
        }
        var pad = _pad!;
        if (mouseDelta.LengthSquared() > 4f || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Right))
            bindings.LastDevice = InputDevice.Keyboard;

        // Interface: press, drag, release, wheel.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !MouseLookMode)
        {
            _pointerDown = true;
            _pointerOnInterface = ui.IsOverInterface(mouse);
            ui.PointerDown(mouse);
        }
        if (_pointerDown)
        {
            if (mouseDelta.X != 0 || mouseDelta.Y != 0) ui.PointerMove(mouse);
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
        _keysNow.Clear();
        PressedKeys(_queued, k => Raylib.IsKeyPressed((KeyboardKey)k), _keysNow);
        if (_keysNow.Count > 0) bindings.LastDevice = InputDevice.Keyboard;
        if (bindings.LastDevice != InputDevice.Pad) pad.LeftPad();
        // A shown list (the settings) takes up and down as moving its focus.
        if (bindings.CapturingAction is null)
            for (int i = _keysNow.Count - 1; i >= 0; i--)
                if (PadRouter.Step(_keysNow[i]) is { } step && ui.Navigate(step.X, step.Y)) _keysNow.RemoveAt(i);
        _pressed.Clear();
        Tokens(_keysNow, bindings, _pressed);
        for (int i = 0; i < _pressed.Count; i++) ui.PressKey(_pressed[i]);

        HoldAndScroll(engine, ui, bindings, dt);

        if (Raylib.IsMouseButtonPressed(MouseButton.Middle)) SetMouseLook(!MouseLookMode);
        if (MouseLookMode && _keysNow.Contains("Escape")) SetMouseLook(false);
        PressedAnything = _keysNow.Count > 0 || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Right);

        // Player intent.
        var input = InputState.Of(engine);
        var keyDown = KeyDownCheck;
        var move = Vector2.Zero;
        if (bindings.IsHeld("MoveForward", keyDown)) move.Y += 1;
        if (bindings.IsHeld("MoveBack", keyDown)) move.Y -= 1;
        if (bindings.IsHeld("MoveRight", keyDown)) move.X += 1;
        if (bindings.IsHeld("MoveLeft", keyDown)) move.X -= 1;
        bool run = bindings.IsHeld("Run", keyDown) || (bindings.KeyOf("Run") == "LeftShift" && Raylib.IsKeyDown(KeyboardKey.RightShift));
        // The handbrake does nothing on foot; Ctrl holds it too, as it did before it could be rebound.
        bool brake = bindings.IsHeld("Handbrake", keyDown) || (bindings.KeyOf("Handbrake") == "Space" && Raylib.IsKeyDown(KeyboardKey.LeftControl));
        float throttle = 0f, reverse = 0f;

        float pitchSign = settings.InvertLook ? 1f : -1f;
        var look = Vector2.Zero;
        bool rightHeld = Raylib.IsMouseButtonDown(MouseButton.Right);
        // Dragging across the world (not the interface) also looks around, as a finger would.
        if (MouseLookMode || rightHeld || (_pointerDown && !_pointerOnInterface))
            look += MouseLook(mouseDelta, settings.MouseSensitivity, settings.InvertLook);

        if (Raylib.IsGamepadAvailable(0))
        {
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            // On a screen the stick moves the focus (a shown list's, or the pad's over the buttons) instead of walking.
            if (!pad.Stick(new Vector2(stick.X, -stick.Y), dt) && stick.Length() > 0.18f) { move += stick; bindings.LastDevice = InputDevice.Pad; }
            var aim = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            // While it scrolls an open list (HoldAndScroll) it does not look as well.
            if (aim.Length() > 0.18f && !_stickScrolls) { look += new Vector2(aim.X, pitchSign * aim.Y) * PadDegreesPerSecond * dt; bindings.LastDevice = InputDevice.Pad; }
            var padDown = PadDownCheck;
            if (bindings.IsPadHeld("MoveForward", padDown)) move.Y += 1;
            if (bindings.IsPadHeld("MoveBack", padDown)) move.Y -= 1;
            if (bindings.IsPadHeld("MoveRight", padDown)) move.X += 1;
            if (bindings.IsPadHeld("MoveLeft", padDown)) move.X -= 1;
            run |= bindings.IsPadHeld("Run", padDown) || Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > 0.5f;
            // In a car the right trigger is the accelerator, the left one brake and reverse.
            throttle = Pedal(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
            reverse = Pedal(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
            brake |= bindings.IsPadHeld("Handbrake", padDown);
            // At a station or a shelf the cross's sides step through the bar, tapping each slot that answers.
            // Only there: elsewhere the digits answer the phone, where a stray step would accept a deal.
            bool barSteps = Game.Items.InventoryManager.instance is { AnyScreenInUse: true };
            for (int i = 0; i < Pads.Length; i++)
                if (Raylib.IsGamepadButtonPressed(0, Pads[i].Button)) pad.Press(Pads[i].Name, barSteps);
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
    private void HoldAndScroll(Engine engine, UiSystem ui, KeyBindings bindings, float dt)
    {
        _held.Clear();
        for (int i = 0; i < Keys.Length; i++)
            if (Raylib.IsKeyDown(Keys[i].Key)) bindings.TokensForKey(Keys[i].Name, _held);
        bool pad = Raylib.IsGamepadAvailable(0);
        if (pad)
            for (int i = 0; i < Pads.Length; i++)
                if (Raylib.IsGamepadButtonDown(0, Pads[i].Button)) bindings.TokensForPad(Pads[i].Name, _held);
        ui.HoldKeys(_held, dt);

        // Page keys scroll unless the player bound an action to them.
        if (Raylib.IsKeyPressed(KeyboardKey.PageDown) && !Bound(bindings, "PageDown")) ui.ScrollShown(PageScroll);
        if (Raylib.IsKeyPressed(KeyboardKey.PageUp) && !Bound(bindings, "PageUp")) ui.ScrollShown(-PageScroll);
        bool walking = Overlay(engine) is { IsActiveAndEnabled: true };
        _stickScrolls = false;
        if (walking) return;
        // Only arrows a focus list (the settings) did not take as a step.
        if (_keysNow.Contains("Down") && !Bound(bindings, "Down")) ui.ScrollShown(ArrowScroll);
        if (_keysNow.Contains("Up") && !Bound(bindings, "Up")) ui.ScrollShown(-ArrowScroll);
        if (!pad) return;
        float y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY);
        if (MathF.Abs(y) > 0.25f && float.IsFinite(y)) _stickScrolls = ui.ScrollShown(y * StickScrollPerSecond * dt);
        if (_stickScrolls) bindings.LastDevice = InputDevice.Pad;
    }

    private ControlOverlay? _overlay;
    private Quorvane.Platform.Scene.Scene? _overlayScene;

    // Looked up once a scene: finding it walks every object, far too much for every frame.
    private ControlOverlay? Overlay(Engine engine)
    {
        if (!ReferenceEquals(engine.ActiveScene, _overlayScene) || _overlay is { IsAlive: false })
        {
            _overlayScene = engine.ActiveScene;
            _overlay = ControlOverlay.Find(engine);
        }
        return _overlay;
    }

    private readonly List<string> _boundProbe = new();

    private bool Bound(KeyBindings bindings, string key)
    {
        _boundProbe.Clear();
        bindings.TokensForKey(key, _boundProbe);
        return _boundProbe.Count > 0;
    }

    private static readonly Func<string, bool> KeyDownCheck = KeyDown;
    private static readonly Func<string, bool> PadDownCheck = PadDown;

    private static bool KeyDown(string name) => KeyCodes.TryGetValue(name, out var k) && Raylib.IsKeyDown(k);
    private static bool PadDown(string name) => PadCodes.TryGetValue(name, out var b) && Raylib.IsGamepadButtonDown(0, b);

    /// <summary>
    /// The turn a mouse movement of <paramref name="pixels"/> asks for, in degrees (yaw right, pitch up):
    /// moving the mouse up looks up, unless the player inverted it.
    /// </summary>
    public static Vector2 MouseLook(Vector2 pixels, float sensitivity, bool invert) =>
        new Vector2(pixels.X, invert ? pixels.Y : -pixels.Y) * (MouseDegreesPerPixel * sensitivity);

    /// <summary>A trigger's travel as 0..1 (its axis rests at -1), with a little dead zone at rest.</summary>
    public static float Pedal(float axis)
    {
        float p = (axis + 1f) * 0.5f;
        return p < 0.06f || !float.IsFinite(p) ? 0f : MathF.Min(1f, p);
    }

    private readonly List<int> _queued = new();
    private readonly List<string> _keysNow = new();
    private readonly List<string> _pressed = new();

    /// <summary>
    /// The keys pressed this frame, each once: from the window's queue of presses (<paramref name="queued"/>,
    /// raw key codes) and from the pressed-this-frame state.
    /// </summary>
    public static void PressedKeys(IReadOnlyList<int> queued, Func<int, bool> pressedNow, List<string> into)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            int code = (int)Keys[i].Key;
            bool pressed = pressedNow(code);
            for (int q = 0; q < queued.Count && !pressed; q++) pressed = queued[q] == code;
            if (pressed && !into.Contains(Keys[i].Name)) into.Add(Keys[i].Name);
        }
    }

    /// <summary>
    /// The button hints the pressed keys press, each once. A rebinding that waits takes the first key
    /// instead, and nothing else reaches the game that frame.
    /// </summary>
    public static void Tokens(IReadOnlyList<string> keys, KeyBindings bindings, List<string> into)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            if (bindings.CapturingAction is not null)
            {
                bindings.OfferKey(keys[i]);
                into.Clear();
                return;
            }
            bindings.TokensForKey(keys[i], into);
        }
    }

    private void SetMouseLook(bool on)
    {
        MouseLookMode = on;
        if (on) Raylib.DisableCursor(); else Raylib.EnableCursor();
        if (!on && _lookHeld) Raylib.SetMousePosition((int)_lookFrom.X, (int)_lookFrom.Y);
        _lookHeld = false;
        _settleFrames = 1;
    }

    private bool _lookHeld;
    private Vector2 _lookFrom;
    private int _settleFrames;

    // While the right button is held the pointer is hidden and held, so a long turn never stops at the
    // screen's edge; on release it comes back where the button went down.
    private void HoldPointerWhileLooking(ref Vector2 mouse, ref Vector2 delta)
    {
        // The frame after the pointer was hidden or shown carries the jump it made, not the player's hand.
        if (_settleFrames > 0)
        {
            _settleFrames--;
            delta = Vector2.Zero;
        }
        if (!MouseLookMode && !_lookHeld && Raylib.IsMouseButtonPressed(MouseButton.Right))
        {
            _lookHeld = true;
            _lookFrom = mouse;
            Raylib.DisableCursor();
            _settleFrames = 1;
        }
        // Switching away with the button held may never report its release: leaving the window lets go too.
        else if (_lookHeld && (!Raylib.IsMouseButtonDown(MouseButton.Right) || !Raylib.IsWindowFocused()))
        {
            _lookHeld = false;
            if (!MouseLookMode)
            {
                Raylib.EnableCursor();
                Raylib.SetMousePosition((int)_lookFrom.X, (int)_lookFrom.Y);
                mouse = _lookFrom;
            }
            _settleFrames = 1;
        }
    }

}
