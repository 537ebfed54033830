/*
 * Walks agents over small meshes in a headless host and checks their position, heading, velocity
 * and path state. SetDestination only queues a request; the path is planned during a later host
 * step, so tests step at least once before reading HasPath or RemainingDistance. A step is a
 * sixtieth of a second, which makes distances and angles predictable from the agent's speeds.
 * Plaza builds the shared one-walker scene, and the crowd test builds its own.
 */
using System.Numerics;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Tests.Navigation;

public class NavigationAgentTests
{
    // A 40 × 20 plaza with a wall across its middle, open only at the north side; the walker starts west.
    private static (HeadlessHost Host, NavigationAgent Agent) Plaza()
    {
        NavigationAgent agent = null!;
        var host = new HeadlessHost(e => e.Scenes.Register(0, "t", s =>
        {
            // The wall covers x from -1 to 1 and z from -10 to 6, which leaves the gap between z =
            // 6 and z = 10.
            NavigationSystem.Of(e).Mesh = new WalkableMeshBuilder()
                .AddRectangle(Vector3.Zero, new Vector2(40, 20))
                .AddObstacle(new Vector3(0, 1, -2), new Vector3(2, 2, 16))
                .Build();
            var o = s.CreateObject("walker");
            o.Transform.Position = new Vector3(-10, 0.5f, -5);
            agent = o.AddComponent<NavigationAgent>();
            agent.Speed = 4f;
        }));
        // The builder runs here, so agent is null until this call returns.
        host.LoadScene(0);
        return (host, agent);
    }

    [Fact]
    public void It_walks_round_the_wall_to_the_destination_and_stops_short_by_the_stopping_distance()
    {
        var (host, agent) = Plaza();
        // A deconstructed tuple cannot be declared with using, so this second name disposes the
        // host at the end of the test.
        using var owned = host;
        agent.StoppingDistance = 0.5f;
        Assert.True(agent.SetDestination(new Vector3(10, 0, -5)));
        // Nothing has been planned yet. The distance is infinite while waiting, so a check such as
        // "remaining <= stopping distance" cannot pass too early.
        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);

        host.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(PathStatus.Complete, agent.PathStatus);
        float length = agent.RemainingDistance;
        // The straight line is 20 m but runs through the wall; the way round the north end is
        // about half as long again.
        Assert.InRange(length, 30f, 33f);
        Assert.Equal(4f, agent.Velocity.Length(), 2);

        var mesh = NavigationSystem.Of(host.Engine).Mesh!;
        float walked = 0f;
        // Taken after the first step, which already moved the agent, so walked misses about 4 / 60
        // = 0.07 m. The comparison in whole metres further down allows for that.
        var last = agent.Transform.Position;
        Assert.True(host.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            walked += Vector3.Distance(p, last);
            last = p;
            // A point just on an edge may fail IsWalkable, so one within 2 cm of the mesh passes
            // as well.
            Assert.True(mesh.IsWalkable(p) || mesh.SamplePosition(p, 0.02f, out _), $"off the mesh at {p}");
            return agent.RemainingDistance <= agent.StoppingDistance;
        }, 60 * 20));
        // A few more frames show that the agent stays where it stopped and that its velocity drops
        // to zero.
        host.Step(3);
        var end = agent.Transform.Position;
        Assert.Equal(0.5f, Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(10, -5)), 2);
        Assert.Equal(0.5f, end.Y);                            // height is kept
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(length, walked + 0.5f, 0);
        // Time taken matches the speed: about 7.6 s for 30.5 m at 4 m/s.
        Assert.InRange(host.Engine.Time.Time, (length - 0.5f) / 4f, (length - 0.5f) / 4f + 0.2f);
    }

    [Fact]
    public void It_turns_to_face_its_motion_at_its_angular_speed()
    {
        var (host, agent) = Plaza();
        using var owned = host;
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(-5, 0, -10));            // south-east: heading 135°
        host.Step(2);                                             // the path is ready in the first frame's step
        // 90° a second is 1.5° a frame, so two frames from a heading of 0° give 3°, and another
        // second gives 93°.
        Assert.Equal(3f, agent.Transform.EulerAngles.Y, 2);
        host.RunSeconds(1f);
        Assert.Equal(93f, agent.Transform.EulerAngles.Y, 0);
        // A further 0.6 s would turn it 54° to 147°, so 135° shows that it does not overshoot. The
        // walk of about 7.1 m takes nearly 1.8 s, so it is still under way.
        host.RunSeconds(0.6f);
        Assert.Equal(135f, agent.Transform.EulerAngles.Y, 0);     // reached and held
    }

    [Fact]
    public void Stop_holds_it_in_place_until_resumed_and_time_scale_zero_freezes_it()
    {
        var (host, agent) = Plaza();
        using var owned = host;
        agent.SetDestination(new Vector3(-10, 0, 8));
        host.Step(30);
        agent.Stop();
        Assert.True(agent.IsStopped);
        var held = agent.Transform.Position;
        host.Step(30);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Stop keeps the path, so Resume goes on without a new SetDestination.
        Assert.True(agent.HasPath);

        agent.Resume();
        host.Step(10);
        Assert.NotEqual(held, agent.Transform.Position);

        // Host steps go on, but no game time passes in them.
        host.Engine.Time.TimeScale = 0f;
        var frozen = agent.Transform.Position;
        host.Step(30);
        Assert.Equal(frozen, agent.Transform.Position);
        host.Engine.Time.TimeScale = 1f;
        // The whole way is 13 m, a little over 3 s at 4 m/s, so 600 frames leave ample room.
        Assert.True(host.RunUntil(() => agent.RemainingDistance < 0.01f, 60 * 10));
        Assert.Equal(8f, agent.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_new_destination_replaces_the_old_path_and_hidden_agents_do_not_move()
    {
        var (host, agent) = Plaza();
        using var owned = host;
        agent.SetDestination(new Vector3(10, 0, -5));
        host.Step(20);
        agent.SetDestination(new Vector3(-15, 0, -5));
        host.Step();
        // The old path had almost 30 m left; the new goal is about 5.8 m away, so a small value
        // proves the replacement.
        Assert.True(agent.RemainingDistance < 6f);
        agent.Owner.SetActive(false);
        var p = agent.Transform.Position;
        host.Step(30);
        Assert.Equal(p, agent.Transform.Position);
        // Showing it again is enough: it still reaches the destination set before it was hidden.
        agent.Owner.SetActive(true);
        Assert.True(host.RunUntil(() => agent.RemainingDistance < 0.01f, 600));
        Assert.Equal(-15f, agent.Transform.Position.X, 3);
    }

    [Fact]
    public void A_crowd_sent_off_at_once_gets_its_paths_a_few_a_frame_in_the_order_asked()
    {
        var walkers = new List<NavigationAgent>();
        using var host = new HeadlessHost(e => e.Scenes.Register(0, "t", s =>
        {
            NavigationSystem.Of(e).Mesh = new WalkableMeshBuilder().AddRectangle(Vector3.Zero, new Vector2(40, 40)).Build();
            for (int i = 0; i < 10; i++)
            {
                var o = s.CreateObject($"w{i}");
                o.Transform.Position = new Vector3(-15 + i, 0, -15);
                walkers.Add(o.AddComponent<NavigationAgent>());
            }
        }));
        host.LoadScene(0);
        var nav = NavigationSystem.Of(host.Engine);
        nav.PlansPerFrame = 3;
        foreach (var w in walkers) w.SetDestination(new Vector3(0, 0, 15));
        // Asked again while waiting: keeps its place, no second turn.
        walkers[1].SetDestination(new Vector3(5, 0, 15));
        // Hidden while waiting: skipped, and queued again when shown.
        walkers[2].Owner.SetActive(false);

        host.Step();
        // Three plans a frame go to walkers 0, 1 and 3. Walker 2 is hidden and uses up no turn,
        // but still counts as pending.
        Assert.Equal(new[] { false, false, true, false, true, true, true, true, true, true }, walkers.Select(w => w.PathPending));
        // The second request replaced the goal, x = 5 instead of 0, without losing the place in
        // the queue.
        Assert.Equal(5f, walkers[1].Corners[^1].X, 3);
        host.Step();
        // Walkers 4, 5 and 6 had their turn in this frame.
        Assert.Equal(new[] { 2, 7, 8, 9 }, Enumerable.Range(0, 10).Where(i => walkers[i].PathPending));
        walkers[2].Owner.SetActive(true);
        // Walker 2 rejoins at the back, so the first frame serves 7, 8 and 9 and the second serves
        // 2.
        host.Step(2);
        Assert.All(walkers, w => Assert.False(w.PathPending));
        Assert.Equal(0, nav.Waiting);
        Assert.True(host.RunUntil(() => walkers.All(w => w.RemainingDistance < 0.01f), 60 * 20));
    }
}
