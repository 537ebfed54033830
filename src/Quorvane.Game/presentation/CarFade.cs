using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Platform.Control;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Presentation;

/// <summary>
/// Cars and vans do not push the follow camera in (with one at the player's back the lens ended up in the
/// head, looking at the feet); instead one that holds the lens or stands between it and the player is
/// drawn see-through until it is out of the way.
/// </summary>
public sealed class CarFade : Component, ILateFrameTick
{
    /// <summary>What the camera looks through rather than being pushed in by: parked, driven and passing cars.</summary>
    public static readonly int SeeThroughLayers = Layers.Bit(GameLayers.Traffic) | Layers.Bit(GameLayers.Vehicles) | Layers.Bit(GameLayers.RoadBody);

    public FollowCamera? Camera;
    public float FadedOpacity = 0.25f;
    /// <summary>Opacity change per second, both ways.</summary>
    public float Speed = 6f;

    private readonly List<SeeThrough> _fading = new();
    private readonly List<SeeThrough> _inWay = new();
    private readonly List<Collider> _hits = new();

    /// <summary>The cars drawn see-through now, or fading back.</summary>
    public IReadOnlyList<SeeThrough> Fading => _fading;

    public void LateFrameTick()
    {
        _inWay.Clear();
        if (Camera is { IsAlive: true, Target: { } target } cam && target.Owner.ActiveInHierarchy) FindInWay(cam, target);
        float step = Speed * Time.UnscaledDeltaTime;
        for (int i = _inWay.Count - 1; i >= 0; i--)
            if (!_fading.Contains(_inWay[i])) _fading.Add(_inWay[i]);
        for (int i = _fading.Count - 1; i >= 0; i--)
        {
            var look = _fading[i];
            if (!look.IsAlive) { _fading.RemoveAt(i); continue; }
            float want = _inWay.Contains(look) ? FadedOpacity : 1f;
            float now = look.Opacity;
            look.Opacity = now < want ? MathF.Min(want, now + step) : MathF.Max(want, now - step);
            if (look.Opacity >= 1f && want >= 1f) _fading.RemoveAt(i);
        }
    }

    // Leaving the streets (into a car, a station's close-up) must not leave a car half drawn.
    protected override void OnDisabled()
    {
        foreach (var look in _fading)
            if (look.IsAlive) look.Opacity = 1f;
        _fading.Clear();
    }

    private void FindInWay(FollowCamera cam, Transform target)
    {
        var world = PhysicsWorld.Of(Engine);
        var lens = cam.Transform.Position;
        world.OverlapSphere(lens, cam.LensRadius, SeeThroughLayers, _hits, includeTriggers: false);
        for (int i = 0; i < _hits.Count; i++) Mark(_hits[i]);
        // The head and the waist: a low car hides the legs and the hands at a table.
        Through(world, lens, target.Position + new Vector3(0f, cam.ShoulderHeight, 0f));
        Through(world, lens, target.Position + new Vector3(0f, 0.9f, 0f));
        _hits.Clear();
    }

    private void Through(PhysicsWorld world, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float left = d.Length();
        if (left < 1e-4f) return;
        d /= left;
        // A ray starting inside a collider passes through it, so each step goes on from just past the last hit.
        for (int tries = 0; tries < 3 && left > 0f; tries++)
        {
            if (!world.Raycast(from, d, left, SeeThroughLayers, out var hit)) return;
            Mark(hit.Collider);
            const float past = 0.02f;
            from = hit.Point + d * past;
            left -= hit.Distance + past;
        }
    }

    private void Mark(Collider c)
    {
        // The whole car: a body of its own (the supply truck's road body) is a child of it.
        var car = c.Owner;
        while (car.Parent is { } up && Layers.Contains(SeeThroughLayers, up.Layer)) car = up;
        var look = car.GetComponent<SeeThrough>() ?? car.AddComponent<SeeThrough>();
        if (!_inWay.Contains(look)) _inWay.Add(look);
    }
}
