/*
 * Keeps a label in step with the control bindings. FrameTick compares their Version with the one
 * last written and calls Line only on a change, so a switch of device shows once Version moves.
 */
using Quorvane.Platform.Input;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Storage;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Core.Vehicles;

/// <summary>The driving hint's line, written from the player's bindings (and the pad's, once it is used).</summary>
public sealed class DriveKeysHint : Component, IFrameTick
{
    public UiText? Label;
    private int _seen = -1;

    public void FrameTick()
    {
        var b = PlayerSettings.Of(Engine).Bindings;
        // Without a label _seen is left alone, so the text is still written once one is set.
        if (b.Version == _seen || Label is null) return;
        _seen = b.Version;
        Label.Text = Line(b);
    }

    public static string Line(KeyBindings b)
    {
        if (b.LastDevice == InputDevice.Pad)
            return $"Triggers drive \u00b7 stick steers \u00b7 {Pad(b, "Handbrake")} handbrake \u00b7 {Pad(b, "Car")} get out";
        return $"{Key(b, "MoveForward")}/{Key(b, "MoveBack")} drive \u00b7 {Key(b, "MoveLeft")}/{Key(b, "MoveRight")} steer \u00b7 "
            + $"{Key(b, "Handbrake")} handbrake \u00b7 {Key(b, "Car")} get out";
    }

    /// <summary>
    /// An action with no key shows a dash in its place.
    /// </summary>
    private static string Key(KeyBindings b, string id) => b.KeyOf(id) is { } k ? KeyNames.KeyLabel(k) : "\u2014";
    private static string Pad(KeyBindings b, string id) => b.PadOf(id) is { } p ? KeyNames.PadLabel(p) : "\u2014";
}
