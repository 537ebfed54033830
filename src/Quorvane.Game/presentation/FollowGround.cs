using System.Numerics;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Presentation;

/// <summary>
/// Keeps a walker's feet on what it walks over (kerbs, squares, roads). Agents move only across the
/// ground plane, so without it an officer stepping off a pavement would float above the road.
/// Probes only after moving a little, so a crowd standing about costs nothing.
/// </summary>
public sealed class FollowGround : Component, IFrameTick
{
    /// <summary>Highest step up or down that is followed in one probe, metres.</summary>
    public float Reach = 1f;
    /// <summary>Metres per second the feet rise or sink towards the ground found.</summary>
    public float Ease = 2.5f;

    private Vector2 _probedAt = new(float.NaN, float.NaN);
    private float _groundY;

    public void FrameTick()
    {
        var p = Transform.Position;
        var flat = new Vector2(p.X, p.Z);
        if (!(Vector2.DistanceSquared(flat, _probedAt) < 0.04f))
        {
            _probedAt = flat;
            // Starts inside the walker's own body, which the ray passes through.
            _groundY = PhysicsWorld.Of(Engine).Raycast(p + Vector3.UnitY * Reach, -Vector3.UnitY, 2f * Reach, Layers.All, out var hit)
                ? hit.Point.Y
                : p.Y;
        }
        if (p.Y == _groundY) return;
        float step = Ease * Time.DeltaTime;
        float y = MathF.Abs(_groundY - p.Y) <= step ? _groundY : p.Y + MathF.CopySign(step, _groundY - p.Y);
        Transform.Position = new Vector3(p.X, y, p.Z);
    }
}
