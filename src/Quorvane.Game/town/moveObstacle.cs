using System.Numerics;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Town;

/// <summary>Turns its object slowly about its own up axis.</summary>
public sealed class moveObstacle : Component, IFrameTick
{
    /// <summary>Degrees per second.</summary>
    public float speed = 5f;

    public void FrameTick()
    {
        float angle = speed * Time.DeltaTime * (MathF.PI / 180f);
        if (angle != 0f) Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
    }
}
