/*
 * Drives car 1 along a fixed course of straight, turn and straight, printing its position, speed,
 * ground contact and heading, then lists the colliders just ahead of where it stops. It asserts
 * nothing, so the printed trace is the result to read.
 */
using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Core.Vehicles;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Cultivation;
using Quorvane.Platform.Input;
using Quorvane.Platform.Physics;
using Xunit.Abstractions;

namespace Quorvane.Game.Tests.Core;

public class ZzProbe(ITestOutputHelper o)
{
    [Fact]
    public void Probe()
    {
        var k = Garden.Owned(100); k["car1"] = 1;
        using var g = new Garden(k);
        var car = g.Find(VehiclesBuilder.CarName(1));
        g.AimAt(car, armLength: 1f);
        g.Tap(BtnType.EnterCar);
        var cc = car.GetComponent<CarController>()!;
        var inp = InputState.Of(g.Engine);
        // Holds one input in slices of 0.25 seconds and prints after each. Time is rounded up to
        // whole slices: 1.2 seconds runs five, or 1.25.
        void Leg(Vector2 m, float s)
        {
            inp.Move = m;
            for (float t = 0; t < s; t += 0.25f)
            {
                g.Run(0.25f);
                o.WriteLine($"{car.Transform.Position} v={cc.Physics!.ForwardSpeed:0.0} grounded={cc.Physics.IsGrounded} fwd={car.Transform.Forward}");
            }
        }
        Leg(new Vector2(0, 1), 2f); Leg(new Vector2(-1, 1), 1.2f); Leg(new Vector2(0, 1), 5f);
        var hits = new List<Collider>();
        // Centred 3 ahead with radius 2, the sphere reaches from 1 to 5 in front.
        var p = car.Transform.Position + car.Transform.Forward * 3f + new Vector3(0, 0.5f, 0);
        PhysicsWorld.Of(g.Engine).OverlapSphere(p, 2f, Layers.All, hits, includeTriggers: false);
        foreach (var h in hits) o.WriteLine($"near: {h.Owner.Name} parent {h.Owner.Parent?.Name} {h.GetType().Name} bounds {h.CachedBounds.Min} {h.CachedBounds.Max}");
    }
}
