using System.Numerics;
using Quorvane.Game.Scenes;
using Quorvane.Platform;
using Quorvane.Platform.Control;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Tests.Support;

/// <summary>Aiming as the player does: the targeting ray then finds the thing on the next frame.</summary>
public static class Aim
{
    /// <summary>
    /// Stand at arm's length in front of the thing, facing it, with the camera behind the shoulder looking at
    /// its middle. The follow camera is held still while a test aims.
    /// </summary>
    public static void At(Engine engine, SceneObject target, float armLength = 0.6f)
    {
        var scene = engine.ActiveScene!;
        var camera = scene.Find(PlayerBuilder.CameraName)!;
        var player = scene.Find(PlayerBuilder.PlayerName)!;
        camera.GetComponent<FollowCamera>()!.Enabled = false;
        var bounds = target.GetComponent<Collider>()!.WorldBounds;
        var center = (bounds.Min + bounds.Max) / 2f;
        var from = player.Transform.Position - center;
        from.Y = 0;
        var dir = from.LengthSquared() > 1e-4f ? -Vector3.Normalize(from) : Vector3.UnitZ;
        var half = (bounds.Max - bounds.Min) / 2f;
        float reach = MathF.Abs(dir.X) * half.X + MathF.Abs(dir.Z) * half.Z;
        var stand = new Vector3(center.X, 0, center.Z) - dir * (reach + armLength);
        player.GetComponent<ThirdPersonController>()!.Teleport(stand, Rotations.Look(dir, Vector3.UnitY));
        camera.Transform.Position = stand + new Vector3(0, 2.4f, 0) - dir * 4.5f;
        camera.Transform.LookAt(center);
    }
}
