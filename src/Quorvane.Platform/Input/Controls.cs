using System.Numerics;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Input;

/// <summary>
/// Raw player intent for this frame, written by the host (keyboard, mouse, gamepad, touch) or by tests.
/// </summary>
public sealed class InputState
{
    /// <summary>Walk direction: X right, Y forward, each -1..1.</summary>
    public Vector2 Move { get; set; }
    /// <summary>Camera turn this frame in degrees: X yaw (right positive), Y pitch (up positive).</summary>
    public Vector2 Look { get; set; }
    public bool Run { get; set; }
    /// <summary>Accelerate/brake and steer for driving (Y forward, X right).</summary>
    public Vector2 Drive => Move;
    /// <summary>The handbrake while driving.</summary>
    public bool Brake { get; set; }
    /// <summary>Analog accelerator and brake/reverse pedals (a gamepad's triggers), each 0..1.</summary>
    public float Throttle { get; set; }
    public float Reverse { get; set; }

    public static InputState Of(Engine engine)
    {
        var s = engine.Services.Get<InputState>();
        if (s is null) { s = new InputState(); engine.Services.Set(s); }
        return s;
    }

    public void Clear()
    {
        Move = Vector2.Zero;
        Look = Vector2.Zero;
        Run = false;
        Brake = false;
        Throttle = 0f;
        Reverse = 0f;
    }
}

/// <summary>
/// The on-screen control overlay. Movement and look reach the controllers only while this object is
/// shown: hiding the overlay (a panel is open, a station is in use) stops the player.
/// </summary>
public sealed class ControlOverlay : Component
{
    private InputState Raw => InputState.Of(Engine);

    public Vector2 Move => IsActiveAndEnabled ? ClampUnit(Raw.Move) : Vector2.Zero;
    public Vector2 Look => IsActiveAndEnabled ? Raw.Look : Vector2.Zero;
    public bool Run => IsActiveAndEnabled && Raw.Run;
    public bool Brake => IsActiveAndEnabled && Raw.Brake;

    private static Vector2 ClampUnit(Vector2 v) => v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;

    /// <summary>The shown overlay of the running scenes, if any.</summary>
    public static ControlOverlay? Find(Engine engine) =>
        engine.ActiveScene?.FindFirst<ControlOverlay>(includeHidden: true) ?? engine.PersistentScene.FindFirst<ControlOverlay>();
}

/// <summary>
/// The driving controls. Like the walking overlay, they reach the car only while this object is shown, so
/// hiding them (leaving the car, a panel opening) lets go of every pedal.
/// </summary>
public sealed class DriveControls : Component
{
    private InputState Raw => InputState.Of(Engine);

    /// <summary>Forward pedal minus brake/reverse, -1..1: the keys' forward/back and the triggers together.</summary>
    public float Throttle => IsActiveAndEnabled ? Math.Clamp(Raw.Move.Y + Raw.Throttle - Raw.Reverse, -1f, 1f) : 0f;
    /// <summary>-1 full left .. 1 full right.</summary>
    public float Steer => IsActiveAndEnabled ? Math.Clamp(Raw.Move.X, -1f, 1f) : 0f;
    public bool Handbrake => IsActiveAndEnabled && Raw.Brake;
    public Vector2 Look => IsActiveAndEnabled ? Raw.Look : Vector2.Zero;
}
