using System.Numerics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Presentation;

/// <summary>
/// Keeps a world label turned the way the camera in use looks (follow, chase, station, close-up or
/// cutscene camera), with the camera's up as its up, so it reads straight on even when the camera rolls.
/// </summary>
public sealed class CanvasLookAtCamera : Component, ILateFrameTick
{
    /// <summary>The camera the label last faced; the one drawing is looked up again each frame.</summary>
    public CameraView? mainCamera;

    protected override void OnFirstActivation() => mainCamera = CameraView.Current(Engine);

    public void LateFrameTick()
    {
        mainCamera = CameraView.Current(Engine);
        if (mainCamera is null) return;
        var cam = mainCamera.Transform;
        // Looking at the point one unit ahead along the camera's forward gives the label the camera's facing.
        Transform.Rotation = Rotations.Look(cam.Forward, cam.Up);
    }

    /// <summary>Put one on every world label under <paramref name="root"/> that has none (labels made at run time included).</summary>
    public static void AddToLabels(SceneObject root)
    {
        var labels = new List<WorldLabel>();
        root.GetComponentsInChildren(labels, includeHidden: true);
        foreach (var label in labels) Add(label);
    }

    /// <summary>
    /// Only a label standing on an object of its own turns. One put straight on a thing (the supply van's
    /// name, a customer's, a dropped pile's) would turn the thing with it, model and collider included;
    /// it is drawn facing the screen all the same.
    /// </summary>
    public static void Add(WorldLabel label)
    {
        var owner = label.Owner;
        if (owner.GetComponent<CanvasLookAtCamera>() is not null || owner.Transform.Children.Count > 0) return;
        foreach (var c in owner.Components)
            if (c is not WorldLabel and not WorldBar) return;
        owner.AddComponent<CanvasLookAtCamera>();
    }
}
