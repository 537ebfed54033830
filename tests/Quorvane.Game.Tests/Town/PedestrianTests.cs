/*
 * Checks how town pedestrians are chosen, walk, greet and flee, by stepping the real town scene
 * and watching each state change. Two tests look at the activators that pick who is shown; the
 * rest use Street, which hides everyone but one walker and places the player around it. Distance
 * between player and walker drives most changes, so Street's placing helpers put the player on
 * walkable ground at a known range. States are compared by reference with the walker's own state
 * objects, and time passes only when a test steps or runs the scene.
 */
using System.Numerics;
using Quorvane.Game.Police;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Police;
using Quorvane.Game.Town;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Tests.Town;

public class PedestrianTests
{
    /// <summary>The real town with its officers off duty and one plaza pedestrian kept, on the open pavement.</summary>
    private sealed class Street : IDisposable
    {
        public readonly Beat Beat = new();
        public readonly PublicAI Walker;

        public Street()
        {
            Beat.OnDuty();
            Walker = All(Beat).First(p => p.Owner.ActiveInHierarchy && p.Owner.Transform.Parent!.Owner.Name == "Plaza");
            // Other pedestrians are hidden so that none can get in the walker's way or be met by
            // the player.
            foreach (var p in All(Beat)) if (p != Walker) p.Owner.SetActive(false);
            Assert.True(Walker.agent!.Warp(Beat.Pavement));
            // Twenty metres keeps the player clear of the greeting until a test brings them
            // closer.
            Beat.PutPlayer(Beat.Pavement + new Vector3(20f, 0, 0));
            Beat.Step();
        }

        public float PlayerDistance => Vector3.Distance(Walker.Transform.Position, Beat.Player.Transform.Position);

        /// <summary>Put the player <paramref name="metres"/> from the walker, on the side the walker came from.</summary>
        public void PlayerAt(float metres)
        {
            // Points from the walker to the player, so the player keeps their present bearing and
            // just the distance changes.
            var from = Beat.Player.Transform.Position - Walker.Transform.Position;
            PlayerBeside(Walker.Transform.Position, from, metres);
        }

        public void PlayerBeside(Vector3 point, Vector3 towards, float metres)
        {
            towards.Y = 0;
            // Normalising a zero vector would give NaN, so a player standing on the point is sent
            // along +X instead.
            var dir = towards.LengthSquared() > 1e-4f ? Vector3.Normalize(towards) : Vector3.UnitX;
            var mesh = NavigationSystem.Of(Beat.Host.Engine).Mesh!;
            var at = point + dir * metres;
            // The spot is moved to the nearest walkable ground within 1 m, so the real distance
            // can differ a little from the one asked for.
            Assert.True(mesh.SamplePosition(at, 1f, out var on), $"no ground for the player at {at}");
            Beat.PutPlayer(on);
        }

        /// <summary>
        /// The player on open ground <paramref name="metres"/> (give or take 0.15) from where the walker is
        /// heading, in a direction with room and clear of the greeting zone all the way there.
        /// </summary>
        public void PlayerRound(Vector3 point, float metres)
        {
            var here = Walker.Transform.Position;
            var mesh = NavigationSystem.Of(Beat.Host.Engine).Mesh!;
            // Tries 16 headings, 22.5 degrees apart, and takes the first that fits. For k = 4 the
            // angle is a quarter turn, so the offset is metres along +Z.
            for (int k = 0; k < 16; k++)
            {
                float a = k * MathF.Tau / 16f;
                var at = point + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * metres;
                if (!mesh.SamplePosition(at, 0.5f, out var on)) continue;
                float d = Vector2.Distance(new(on.X, on.Z), new(point.X, point.Z));
                // Snapping to the ground may have moved the spot, so for 2.7 m just 2.55 to 2.85
                // is accepted. The second test rejects spots near the straight line the walker has
                // left, where passing the player would start a greeting and end the run.
                if (MathF.Abs(d - metres) > 0.15f || SegmentDistance(on, here, point) < PedestrianBuilder.GreetRadius + 0.5f) continue;
                Beat.PutPlayer(on);
                return;
            }
            Assert.Fail($"no room for the player {metres} m round {point}");
        }

        /// <summary>
        /// Distance on the ground plane, height ignored, from p to the segment a-b. The projection
        /// t is clamped to the ends: for a = (0,0), b = (4,0), p = (7,4), t is 28/16 = 1.75, cut to
        /// 1, and the distance to b is 5. When a and b coincide, t is 0 and the distance is to a.
        /// </summary>
        private static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
        {
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var ap = new Vector2(p.X - a.X, p.Z - a.Z);
            float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            return Vector2.Distance(ap, ab * t);
        }

        public void Dispose() => Beat.Dispose();
    }

    /// <summary>
    /// Hidden pedestrians are included because Street has to search the whole set; callers that
    /// want the visible ones filter by ActiveInHierarchy.
    /// </summary>
    private static IEnumerable<PublicAI> All(Beat b) => b.Host.ActiveScene!.FindAll<PublicAI>(includeHidden: true);

    [Fact]
    public void Each_zone_shows_its_share_of_pedestrians_tagged_public_on_the_walkable_ground_and_never_as_officers()
    {
        using var b = new Beat();
        var mesh = NavigationSystem.Of(b.Host.Engine).Mesh!;
        var activators = b.Host.ActiveScene!.FindAll<PublicActivator>().ToList();
        Assert.Equal(b.Garden.Host.ActiveScene!.Find(PedestrianBuilder.RootName)!.Transform.Children.Count, activators.Count);
        int shown = 0;
        foreach (var a in activators)
        {
            // Strictly more candidates than places, otherwise the same people would be shown every
            // time.
            Assert.True(a.Public.Count > a.numberToActivate, $"{a.Owner.Name}: nothing left to shuffle");
            Assert.Equal(a.numberToActivate, a.Public.Count(p => p.ActiveSelf));
            shown += a.numberToActivate;
        }
        Assert.InRange(shown, 20, 40);
        foreach (var p in All(b).Where(p => p.Owner.ActiveInHierarchy))
        {
            Assert.Equal("Public", p.Owner.Tag);
            Assert.Null(p.Owner.GetComponent<PoliceAI>());
            Assert.True(mesh.IsWalkable(p.Transform.Position), $"{p.Owner.Name} stands off the walkable ground");
        }
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(7, 7)]
    [InlineData(50, 10)]
    public void The_activator_shows_exactly_its_number_or_everyone_when_it_has_fewer(int number, int expected)
    {
        using var b = new Beat();
        var a = b.Host.ActiveScene!.FindAll<PublicActivator>().First(x => x.Owner.Name == "Plaza");
        Assert.Equal(10, a.Public.Count);
        var seen = new HashSet<SceneObject>();
        a.numberToActivate = number;
        for (int round = 0; round < 6; round++)
        {
            // Switching the component off and on makes it choose again, giving six independent
            // picks from one scene.
            a.Enabled = false;
            a.Enabled = true;
            var on = a.Public.Where(p => p.ActiveSelf).ToList();
            Assert.Equal(expected, on.Count);
            seen.UnionWith(on);
        }
        // The shuffle reaches beyond the first few of the list.
        Assert.True(seen.Count > Math.Min(number, 10) || expected == 10, $"the same {seen.Count} every time");
    }

    [Fact]
    public void Left_alone_a_pedestrian_idles_then_walks_and_only_pauses_off_the_road()
    {
        using var s = new Street();
        var w = s.Walker;
        Assert.Same(w.idleState, w.currentState);
        int idles = 0, walks = 0;
        IPublicState? last = w.currentState;
        var from = w.Transform.Position;
        // 7200 frames, two minutes at 60 frames a second.
        for (int f = 0; f < 60 * 120; f++)
        {
            s.Beat.Step();
            var now = w.currentState;
            // Counts changes of state object, so a walk that runs straight on into another walk
            // counts once.
            if (ReferenceEquals(now, last)) continue;
            Assert.True(now is PublicIdleState or PublicWalkState, $"{now?.GetType().Name} with nobody about");
            // Checked on the frame the pause begins, when the walker stands where its walk ended.
            if (now is PublicIdleState) { idles++; Assert.False(w.IsStandingOnRoad(), $"paused on a road at {w.Transform.Position}"); }
            else walks++;
            last = now;
        }
        Assert.True(idles >= 3 && walks >= 3, $"{idles} pauses and {walks} walks in two minutes");
        Assert.True(Vector3.Distance(from, w.Transform.Position) > 2f, "the pedestrian went nowhere");
    }

    [Fact]
    public void A_walk_that_ends_on_a_road_leads_straight_into_another()
    {
        using var s = new Street();
        var w = s.Walker;
        var road = new Vector3(-15f, 0f, -28.5f);
        // Guards the test's own premise: if the road moved, the test would otherwise pass or fail
        // for the wrong reason.
        Assert.True(w.IsOnRoad(road), "the test's spot is not on the road");
        w.TransitionToState(w.walkState);
        // Set after the transition, so it replaces any destination the walk state chose on
        // entering.
        w.agent!.SetDestination(road);
        var first = w.agent.Destination;
        // Ends on a new destination or a change of state. The next check rules out the change of
        // state, which leaves a second walk begun from the road.
        s.Beat.RunUntil(() => w.agent.Destination != first || !ReferenceEquals(w.currentState, w.walkState), "the walk onto the road ends", 20f);
        Assert.Same(w.walkState, w.currentState);
        Assert.True(w.IsStandingOnRoad());
    }

    [Fact]
    public void Walking_up_greets_walking_away_sends_it_on_and_staying_lets_it_idle_after_two_seconds()
    {
        using var s = new Street();
        var w = s.Walker;
        s.PlayerAt(1.2f);
        s.Beat.Step(2);
        Assert.Same(w.interactState, w.currentState);
        Assert.True(w.Canvas!.ActiveSelf, "no greeting over the head");
        // Two frames have passed but the trigger fired once, so it belongs to entering the
        // greeting and not to each frame of it.
        Assert.Equal(1, w.animator!.TriggerCount("Interact"));

        // Leaving cuts the greeting short, well before its two seconds are up.
        s.PlayerAt(8f);
        s.Beat.Step(2);
        Assert.Same(w.walkState, w.currentState);
        Assert.False(w.Canvas.ActiveSelf);

        s.PlayerAt(1.2f);
        s.Beat.Step(2);
        Assert.Same(w.interactState, w.currentState);
        // 1.8 s falls just short of the two seconds and the further 0.4 s passes them, so the pair
        // brackets the time limit.
        s.Beat.Run(1.8f);
        Assert.Same(w.interactState, w.currentState);
        s.Beat.Run(0.4f);
        Assert.Same(w.idleState, w.currentState);
    }

    [Fact]
    public void A_punched_pedestrian_runs_on_while_the_player_is_within_three_metres_then_walks_back_off_the_road_and_idles()
    {
        using var s = new Street();
        var w = s.Walker;
        s.Beat.Step();
        s.Beat.Garden.AimAt(w.Owner);
        // The punch acts on the current target, so the aim has to have settled on the walker
        // before the button is tapped.
        Assert.Same(w.Owner, s.Beat.Garden.Targeting.currentTarget);
        s.Beat.Host.Tap("PunchBtn");
        Assert.Same(w.runState, w.currentState);
        Assert.True(w.wasPunched);
        Assert.False(w.Canvas!.ActiveSelf);
        Assert.Equal(PublicAI.RunSpeed, w.agent!.Speed);

        // Waiting beyond the flee point, outside the greeting zone but inside three metres of it.
        var firstAim = w.agent.Destination;
        // Waits for the walker to come close before placing the player, so the player is not met
        // on the way. The remaining distance means little while a path is still being computed,
        // hence the second condition.
        s.Beat.RunUntil(() => w.agent.RemainingDistance < 2f && !w.agent.PathPending, "near the flee point", 15f);
        s.PlayerRound(firstAim, 2.7f);
        // Stops at a new flee point or a change of state; the next check demands that it is still
        // running, so it must have picked a new point.
        s.Beat.RunUntil(() => w.agent.Destination != firstAim || !ReferenceEquals(w.currentState, w.runState), "the flee point reached", 10f);
        Assert.True(ReferenceEquals(w.runState, w.currentState), $"{w.currentState?.GetType().Name} at {s.PlayerDistance:F2} m, aim {firstAim} now {w.agent.Destination} at {w.Transform.Position}");
        Assert.True(s.PlayerDistance < w.interactDistance);

        // Far beyond three metres, so the next flee point reached ends the run and the walk back
        // begins at walking speed.
        s.PlayerAt(15f);
        s.Beat.RunUntil(() => ReferenceEquals(w.currentState, w.returnState), "walking back", 20f);
        Assert.Equal(PublicAI.WalkSpeed, w.agent.Speed);
        s.Beat.RunUntil(() => ReferenceEquals(w.currentState, w.idleState), "idle again", 60f);
        Assert.False(w.IsStandingOnRoad());
        // The punch is forgotten by the time it idles, so the next greeting follows the ordinary
        // rules.
        Assert.False(w.wasPunched);
    }

    [Fact]
    public void A_punched_pedestrian_greeted_again_is_not_sent_walking_when_the_player_leaves_and_idles_after_two_seconds()
    {
        using var s = new Street();
        var w = s.Walker;
        // Called directly, with no aiming or button, so the player is still far away when the run
        // begins.
        w.OnPunched();
        s.Beat.Step(10);
        s.PlayerAt(1.2f);
        s.Beat.Step(2);
        Assert.Same(w.interactState, w.currentState);
        Assert.True(w.Canvas!.ActiveSelf);

        s.PlayerAt(10f);
        s.Beat.Step(2);
        // A walker that was not punched would already be walking at this point; wasPunched keeps
        // this one in its greeting.
        Assert.Same(w.interactState, w.currentState);
        // Three seconds leave room for the two-second greeting to run out by itself.
        s.Beat.RunUntil(() => !ReferenceEquals(w.currentState, w.interactState), "the greeting over", 3f);
        Assert.Same(w.idleState, w.currentState);
        Assert.False(w.wasPunched);
    }
}
