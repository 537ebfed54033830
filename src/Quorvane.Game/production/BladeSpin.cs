/*
 * Restart refills the remaining time rather than adding to it, and FrameTick turns the object
 * until that time runs out.
 */
using System.Numerics;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Production;

/// <summary>Spins its object about its up axis for a while after each restart.</summary>
public sealed class BladeSpin : Component, IFrameTick
{
    public float DegreesPerSecond = 900f;
    public float Seconds = 4f;
    private float _left;

    public bool Spinning => _left > 0f;

    public void Restart() => _left = Seconds;

    public void FrameTick()
    {
        if (_left <= 0f) return;
        // Trims the last step to the time left, so the defaults turn 900 × 4 = 3600 degrees at any
        // frame rate.
        float dt = Math.Min(Time.DeltaTime, _left);
        _left -= dt;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * dt * Platform.Scene.Rotations.Deg2Rad) * Transform.LocalRotation;
    }
}
