using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Platform.Control;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Presentation;

/// <summary>
/// Makes the player's body see-through while it stands between the camera and what the player is about
/// to use, or while a wall has pushed the camera up against it: the body must never hide the aim.
/// </summary>
public sealed class BodyFade : Component, ILateFrameTick
{
    public FollowCamera? Camera;
    /// <summary>Opacity of the body while it is in the way.</summary>
    public float FadedOpacity = 0.3f;
    /// <summary>A target farther than this from the player is not "close": the body hides little of it, metres.</summary>
    public float CloseTarget = 3.5f;
    /// <summary>Opacity change per second, both ways.</summary>
    public float Speed = 5f;
    /// <summary>The camera nearer the shoulder than this sees mostly the back of the head, metres.</summary>
    public float HuggingDistance = 1.1f;

    private SeeThrough? _look;
    private float _radius = 0.35f;

    public float Opacity => _look?.Opacity ?? 1f;

    protected override void OnFirstActivation()
    {
        _look = GetComponent<SeeThrough>() ?? Owner.AddComponent<SeeThrough>();
        if (GetComponent<CapsuleCollider>() is { } body) _radius = body.Radius + 0.08f;
    }

    public void LateFrameTick()
    {
        if (_look is null || Camera is not { IsAlive: true } cam) return;
        float want = InTheWay(cam) ? FadedOpacity : 1f;
        float step = Speed * Time.UnscaledDeltaTime;
        float now = _look.Opacity;
        _look.Opacity = now < want ? MathF.Min(want, now + step) : MathF.Max(want, now - step);
    }

    private bool InTheWay(FollowCamera cam)
    {
        if (cam.CurrentDistance < HuggingDistance) return true;
        // A station's close-up looks past the player's shoulder at the machine.
        if (Production.Stations.Packing(Engine).InUse || Production.Stations.Mixing(Engine).InUse) return true;
        if (GameManager.instance?.CTH is not { interactionReady: true, currentTarget: { } target }) return false;
        var body = Transform.Position;
        var aim = target.GetComponent<Collider>() is { } c ? (c.WorldBounds.Min + c.WorldBounds.Max) * 0.5f : target.Transform.Position;
        var flat = new Vector3(aim.X - body.X, 0f, aim.Z - body.Z);
        if (flat.Length() > CloseTarget) return false;
        // Does the line from the lens to the target pass through the body's upright column?
        var eye = cam.Transform.Position;
        var p = ClosestOnSegmentToAxis(eye, aim, body);
        var off = new Vector3(p.X - body.X, 0f, p.Z - body.Z);
        return off.Length() < _radius && p.Y > body.Y && p.Y < body.Y + 1.9f;
    }

    // The point of segment a–b nearest to the vertical line through the body, measured across the ground.
    private static Vector3 ClosestOnSegmentToAxis(Vector3 a, Vector3 b, Vector3 body)
    {
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        float len2 = d.LengthSquared();
        float t = len2 < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(new Vector2(body.X - a.X, body.Z - a.Z), d) / len2, 0f, 1f);
        return Vector3.Lerp(a, b, t);
    }
}
