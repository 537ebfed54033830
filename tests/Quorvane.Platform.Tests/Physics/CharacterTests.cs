using System.Numerics;
using Quorvane.Platform.Physics;
using static Quorvane.Platform.Tests.Physics.PhysicsScene;

namespace Quorvane.Platform.Tests.Physics;

public class CharacterTests
{
    // A walker (capsule 0.4 m wide, 1.8 m tall, feet at y = 0) south of a wall running along X at z = 5,
    // a thin fence at x = 10, a turned planter and a low step to stand on.
    private static PhysicsScene Yard(out CapsuleCollider walker) 
    {
        CapsuleCollider w = null!;
        var t = new PhysicsScene(s =>
        {
            Box(s, "wall", new Vector3(0, 1.5f, 5.5f), new Vector3(30, 3, 1));
            Box(s, "fence", new Vector3(10, 1, 0), new Vector3(0.1f, 2, 8));
            Box(s, "planter", new Vector3(-6, 0.5f, 0), new Vector3(2, 1, 2), yaw: 45f);
            Box(s, "step", new Vector3(0, 0.1f, -5), new Vector3(4, 0.2f, 4));
            var o = s.CreateObject("walker");
            o.AddComponent<TriggerLog>();
            w = o.AddComponent<CapsuleCollider>();
            w.Radius = 0.4f; w.Height = 1.8f; w.Center = new Vector3(0, 0.9f, 0);
        });
        walker = w;
        return t;
    }

    [Fact]
    public void Walking_into_a_wall_slides_along_it()
    {
        using var t = Yard(out var walker);
        var end = t.World.MoveCharacter(walker, new Vector3(3, 0, 8), out var touched);
        Assert.Equal(4.6f, end.Z, 2);            // stopped a radius short of the wall face at z = 5
        Assert.Equal(3f, end.X, 2);              // the sideways part is kept
        Assert.Equal(0f, end.Y, 3);              // not lifted by the wall
        Assert.True(touched.HasFlag(MoveContacts.Sides));
    }

    [Fact]
    public void A_long_step_cannot_pass_through_a_thin_fence()
    {
        using var t = Yard(out var walker);
        var end = t.World.MoveCharacter(walker, new Vector3(25, 0, 0));
        Assert.InRange(end.X, 9.5f, 9.56f);
    }

    [Fact]
    public void Pushing_against_a_turned_box_slides_off_its_slanted_face()
    {
        using var t = Yard(out var walker);
        walker.Transform.Position = new Vector3(-3, 0, 0.3f);
        var end = t.World.MoveCharacter(walker, new Vector3(-3, 0, 0));
        var core = walker.WorldShape;
        Geometry.DeepestOnSegment(t["planter"].GetComponent<BoxCollider>()!.WorldShape, core.A, core.B, out float gap);
        Assert.True(gap >= 0.399f, $"inside the planter by {0.4f - gap}");
        Assert.True(end.Z > 0.6f, $"deflected to {end}");   // the 45° face sends it sideways
        Assert.True(end.X > -6f);
    }

    [Fact]
    public void It_stands_on_the_ground_and_climbs_onto_a_low_step()
    {
        using var t = Yard(out var walker);
        walker.Transform.Position = new Vector3(0, 0.5f, -1);
        var fallen = t.World.MoveCharacter(walker, new Vector3(0, -2, 0), out var below);
        Assert.Equal(0f, fallen.Y, 3);
        Assert.Equal(MoveContacts.Below, below);

        var onStep = t.World.MoveCharacter(walker, new Vector3(0, -0.05f, -2.5f), out _);
        Assert.Equal(0.2f, onStep.Y, 2);
        Assert.InRange(onStep.Z, -3.5f, -3.3f);   // over the edge at z = -3, a little lost to the climb
    }

    [Fact]
    public void A_moved_character_sets_off_triggers()
    {
        var log = new List<string>();
        using var t = Yard(out var walker);
        walker.Owner.GetComponent<TriggerLog>()!.Into = log;
        var zone = Box(t.Scene, "zone", new Vector3(0, 1, 2), new Vector3(2, 2, 2), trigger: true);
        t.Host.Step();
        t.World.MoveCharacter(walker, new Vector3(0, 0, 1.5f));
        t.Host.Step();
        Assert.Equal(new[] { "walker+zone" }, log);
        Assert.True(t.World.AreTouching(walker, zone));
    }
}
