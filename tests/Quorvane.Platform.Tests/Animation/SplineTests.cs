/*
 * Checks SplinePath, a curve through waypoints that is queried by distance along it, and
 * SplineMover, which carries an object along such a path. xUnit creates the test class anew for
 * each test, so no route or game is shared between tests. The path tests query points directly,
 * while the mover tests call SetPath, run frames and read the position, the distance and the ends
 * collected from ReachedEnd. Sixty frames make one second of game time, and the expected distances
 * rest on that.
 */
using System.Numerics;
using Quorvane.Platform.Animation;

namespace Quorvane.Platform.Tests.Animation;

public class SplinePathTests
{
    private readonly TestGame _game = new();

    private SplinePath Path(params Vector3[] points)
    {
        var p = _game.Spawn("Route").Owner.AddComponent<SplinePath>();
        p.SetWaypoints(points);
        return p;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void A_straight_route_is_measured_exactly_and_clamps_at_its_ends()
    {
        // Distances outside 0 to 20 clamp to the nearer end: -3 gives the start and 99 the last
        // waypoint.
        var p = Path(new(0, 0, 0), new(0, 0, 10), new(0, 0, 20));
        Assert.Equal(20f, p.Length, 3);
        Near(new(0, 0, 5), p.PointAt(5));
        Near(new(0, 0, 15), p.PointAt(15));
        Near(new(0, 0, 0), p.PointAt(-3));
        Near(new(0, 0, 20), p.PointAt(99));
        Near(Vector3.UnitZ, p.TangentAt(7));
    }

    [Fact]
    public void A_curved_route_passes_through_every_waypoint_and_keeps_close_to_a_tight_corner()
    {
        var pts = new Vector3[] { new(0, 0, 0), new(0, 0, 20), new(5, 0, 25), new(25, 0, 25) };
        var p = Path(pts);
        // Each waypoint lies on the curve at the distance where the route is nearest to it.
        foreach (var w in pts)
        {
            float best = float.MaxValue;
            // Samples lie 0.05 apart along the route, so one falls within about 0.025 of any point
            // on it, well inside the tolerance below.
            for (float d = 0; d <= p.Length; d += 0.05f) best = MathF.Min(best, Vector3.Distance(w, p.PointAt(d)));
            Assert.True(best < 0.05f, $"waypoint {w} is {best} m off the curve");
        }
        // The bend rounds the corner: it swings out of the box of its waypoints by under a metre, and
        // the route is a little longer than the straight legs.
        for (float d = 0; d <= p.Length; d += 0.1f)
        {
            var q = p.PointAt(d);
            // The waypoints span 0 to 25 on both axes, which leaves the curve one metre of
            // overshoot on each side.
            Assert.InRange(q.X, -1f, 26f);
            Assert.InRange(q.Z, -1f, 26f);
        }
        // The middle leg runs from (0, 0, 20) to (5, 0, 25), so it is the square root of 50, about
        // 7.07. A curve through all the waypoints cannot be shorter than the straight legs.
        Assert.InRange(p.Length, 20f + 7.07f + 20f, 20f + 7.07f + 20f + 2f);
    }

    [Fact]
    public void Waypoints_follow_the_path_object_and_a_loop_wraps_around()
    {
        var p = Path(new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10));
        // Moved after the waypoints were set, so they must be read relative to the object: the
        // first one now answers at x = 100.
        p.Owner.Transform.Position = new Vector3(100, 0, 0);
        Near(new(100, 0, 0), p.PointAt(0));
        float open = p.Length;
        p.Closed = true;
        // Closing adds a fourth side of about 10; asking for 9 leaves room for the other bends
        // changing shape.
        Assert.True(p.Length > open + 9f);
        Near(p.PointAt(1f), p.PointAt(p.Length + 1f));
        Near(p.PointAt(p.Length - 1f), p.PointAt(-1f));
    }

    [Fact]
    public void Degenerate_routes_answer_without_failing()
    {
        // No waypoints, a single one and two on the same spot all give a route without length,
        // where dividing by the length would yield NaN. Near would fail on NaN too, as its
        // comparison is then false.
        var empty = Path();
        Assert.Equal(0f, empty.Length);
        Near(empty.Owner.Transform.Position, empty.PointAt(3));
        var one = Path(new Vector3(4, 0, 4));
        Assert.Equal(0f, one.Length);
        Near(new(4, 0, 4), one.PointAt(10));
        var twin = Path(new(1, 0, 1), new(1, 0, 1));
        Near(new(1, 0, 1), twin.PointAt(0.5f));
        _game.AssertNoErrors();
    }
}

public class SplineMoverTests
{
    private readonly TestGame _game = new();
    private readonly SplinePath _road;
    private readonly SplineMover _mover;
    private readonly List<SplinePath> _ends = new();

    public SplineMoverTests()
    {
        _road = _game.Spawn("Road").Owner.AddComponent<SplinePath>();
        _road.SetWaypoints(new Vector3[] { new(0, 0, 0), new(20, 0, 0) });
        _mover = _game.Spawn("Truck").Owner.AddComponent<SplineMover>();
        _mover.Speed = 5f;
        _mover.ReachedEnd += _ends.Add;
        _game.Frames();
    }

    [Fact]
    public void It_drives_at_its_speed_facing_the_road_and_stops_at_the_end_with_one_notice()
    {
        _mover.SetPath(_road);
        Assert.Equal(Vector3.Zero, _mover.Transform.Position);
        _game.Frames(60);
        Assert.Equal(5f, _mover.Transform.Position.X, 2);
        Assert.True(Vector3.Distance(Vector3.UnitX, _mover.Transform.Forward) < 1e-3f);
        Assert.True(_mover.IsMoving);
        // With the 60 frames before, this makes 4 seconds at speed 5: exactly the 20 of the road.
        _game.Frames(180);
        Assert.Equal(20f, _mover.Transform.Position.X, 3);
        Assert.True(_mover.AtEnd);
        Assert.False(_mover.IsMoving);
        Assert.Equal(new[] { _road }, _ends);
        _game.Frames(60);
        Assert.Single(_ends);
    }

    [Fact]
    public void Paused_disabled_or_frozen_time_holds_it_still_and_it_resumes_where_it_was()
    {
        _mover.SetPath(_road);
        _game.Frames(60);
        // Pause, Enabled and TimeScale each hold the mover at 5. The time missed is not made up
        // afterwards, so one more second brings it to 10, not further.
        _mover.Pause();
        _game.Frames(60);
        Assert.Equal(5f, _mover.Distance, 2);
        _mover.Resume();
        _mover.Enabled = false;
        _game.Frames(60);
        Assert.Equal(5f, _mover.Distance, 2);
        _mover.Enabled = true;
        _game.Engine.Time.TimeScale = 0f;
        _game.Frames(60);
        Assert.Equal(5f, _mover.Distance, 2);
        _game.Engine.Time.TimeScale = 1f;
        _game.Frames(60);
        Assert.Equal(10f, _mover.Distance, 2);
    }

    [Fact]
    public void A_new_path_starts_from_its_beginning_and_stop_leaves_the_object_where_it_is()
    {
        var back = _game.Spawn("Back").Owner.AddComponent<SplinePath>();
        back.SetWaypoints(new Vector3[] { new(20, 0, 0), new(20, 0, -30) });
        _mover.SetPath(_road);
        _game.Frames(120);
        // The truck is only at x = 10 by now, so SetPath itself must put it on the new start,
        // before any frame runs.
        _mover.SetPath(back);
        Assert.Equal(new Vector3(20, 0, 0), _mover.Transform.Position);
        _game.Frames(60);
        // Distance starts again from zero: keeping the 10 already driven would give -15 here.
        Assert.Equal(-5f, _mover.Transform.Position.Z, 2);
        _mover.Stop();
        _game.Frames(60);
        Assert.Equal(-5f, _mover.Transform.Position.Z, 2);
        // Neither leaving a path halfway nor Stop counts as reaching an end.
        Assert.Empty(_ends);
    }

    [Fact]
    public void A_loop_keeps_going_and_reports_each_lap()
    {
        _mover.EndMode = SplineEndMode.Loop;
        _road.Closed = true;
        _mover.SetPath(_road);
        float lap = _road.Length;
        // Two and a half laps: stopping mid-lap keeps the frame count's rounding from changing the
        // number of laps reported.
        _game.Frames((int)(lap / 5f * 60f * 2.5f));
        Assert.Equal(2, _ends.Count);
        Assert.True(_mover.IsMoving);
    }
}
