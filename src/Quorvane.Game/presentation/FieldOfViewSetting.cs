using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Storage;

namespace Quorvane.Game.Presentation;

/// <summary>
/// A play camera that follows the player's field-of-view setting; <see cref="Offset"/> keeps a camera's
/// own difference (the car's chase view is a little wider than walking).
/// </summary>
public sealed class FieldOfViewSetting : Component, ILateFrameTick
{
    public float Offset;

    public void LateFrameTick()
    {
        if (GetComponent<CameraView>() is { } view) view.FieldOfView = PlayerSettings.Of(Engine).FieldOfView + Offset;
    }
}
