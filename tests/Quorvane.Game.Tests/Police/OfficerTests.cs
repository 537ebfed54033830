/*
 * Runs the town's officers frame by frame and checks patrol, chase, search, arrest and the police
 * lights. A test opens a Beat, keeps the officers it needs on duty, places them and the player,
 * and then raises suspicion through the station or by a punch. From there the officers change
 * state by themselves as frames pass, and the test compares currentState with the officer's own
 * state objects or with a state type. Placement comes before suspicion, because the distance
 * between officer and player decides which state follows. Loops count 60 frames to a second.
 */
using System.Numerics;
using Quorvane.Game.Police;
using Quorvane.Platform.Navigation;

namespace Quorvane.Game.Tests.Police;

public class OfficerTests
{
    [Fact]
    public void Six_officers_in_uniform_start_on_the_patrol_beats_and_patrol_the_walkable_ground()
    {
        using var b = new Beat();
        // The list includes hidden officers, so an officer who starts inactive would still be
        // counted among the six.
        var officers = b.Officers;
        Assert.Equal(6, officers.Count);
        var mesh = NavigationSystem.Of(b.Host.Engine).Mesh!;
        foreach (var o in officers)
        {
            Assert.Equal("Public", o.Owner.Tag);
            Assert.True(mesh.IsWalkable(o.Transform.Position), $"{o.Name} starts off the walkable ground");
            Assert.Equal(Presentation.CharacterLooks.Officer, o.Owner.GetComponent<Presentation.CharacterRig>()!.Look);
        }
    }

    [Fact]
    public void Without_suspicion_an_officer_only_walks_to_points_within_reach_and_pauses_off_the_road()
    {
        using var b = new Beat();
        var o = b.Alone();
        var mesh = NavigationSystem.Of(b.Host.Engine).Mesh!;
        int idles = 0, walks = 0;
        // The state objects are reused, so a new pause or walk shows only as a difference from the
        // previous frame. Starting from the current state and target keeps the one already under
        // way from being counted.
        IPublicState? last = o.currentState;
        Vector3 lastTarget = o.walkState.target, from = o.Transform.Position;
        for (int f = 0; f < 60 * 180; f++)
        {
            b.Step();
            var s = o.currentState;
            Assert.True(s is PoliceIdleState or PoliceWalkState, $"{s?.GetType().Name} without suspicion");
            // The road is checked only in the frame a pause begins, which is where the choice of
            // place shows.
            if (s is PoliceIdleState && !ReferenceEquals(s, last))
            {
                idles++;
                Assert.False(o.IsStandingOnRoad(), $"paused on a road at {o.Transform.Position}");
            }
            // An officer may pick a new target without leaving the walk state, so a changed target
            // counts as a new walk as well.
            if (s is PoliceWalkState w && (!ReferenceEquals(s, last) || w.target != lastTarget))
            {
                walks++;
                Assert.True(mesh.IsWalkable(w.target), $"target {w.target} is off the walkable ground");
                var flat = new Vector2(w.target.X - o.Transform.Position.X, w.target.Z - o.Transform.Position.Z);
                // The distance is measured after the step that set the target, with one metre of
                // allowance on the search radius.
                Assert.True(flat.Length() <= o.searchRadius + 1f, $"target {flat.Length():F1} m away");
                var centre = new Vector2(o.beatCentre.X, o.beatCentre.Z);
                float targetOff = Vector2.Distance(new(w.target.X, w.target.Z), centre);
                // A target may lie outside the beat only if it brings the officer closer to the
                // centre. With a radius of 20, an officer 30 m out may head for a point 25 m out
                // but not for one 35 m out.
                Assert.True(targetOff <= o.beatRadius || targetOff < Vector2.Distance(new(o.Transform.Position.X, o.Transform.Position.Z), centre),
                    $"target {w.target} leads off the beat");
                lastTarget = w.target;
            }
            last = s;
        }
        // The checks in the loop run only when something changes; without these minimums an
        // officer who never moved would pass.
        Assert.True(idles >= 3 && walks >= 3, $"{idles} pauses and {walks} walks in three minutes");
        Assert.True(Vector3.Distance(from, o.Transform.Position) > 1f, "the officer went somewhere");
        b.Garden.AssertClean();
    }

    [Fact]
    public void An_officer_a_chase_took_far_off_its_beat_patrols_its_way_back()
    {
        using var b = new Beat();
        var o = b.Alone();
        Assert.True(o.beatRadius > 0f);
        // The player's yard, well off the plaza's beat.
        b.Put(o, new Vector3(-60f, 0f, -20f));
        // Measured on the ground plane, ignoring height, and worked out anew on each call, so the
        // wait below can poll it.
        float Off() => Vector2.Distance(new(o.Transform.Position.X, o.Transform.Position.Z), new(o.beatCentre.X, o.beatCentre.Z));
        float start = Off();
        // Guards the setup: with the officer this far outside, coming back takes real walking and
        // not one lucky step.
        Assert.True(start > o.beatRadius + 20f);
        // No suspicion is raised, so the patrol's own choice of targets has to bring the officer
        // home, within 240 simulated seconds.
        b.RunUntil(() => Off() <= o.beatRadius, "back on the beat", 240f);
    }

    [Fact]
    public void A_suspected_player_within_twenty_metres_is_chased_and_one_who_gets_away_is_searched_for_five_seconds()
    {
        using var b = new Beat();
        var o = b.Alone();
        b.PutPlayer(Beat.Pavement);
        // Eight metres is well inside the twenty at which a suspect is chased.
        b.Put(o, Beat.Pavement + new Vector3(8f, 0, 0));
        b.Step();
        b.Station.StartSuspicion();
        b.Step(2);
        Assert.Same(o.chaseState, o.currentState);
        Assert.Equal("Under Arresting", b.Host.Text("SuspicionStatus"));
        Assert.Equal(PoliceAI.ChaseSpeed, o.agent!.Speed);
        Assert.True(o.animator!.GetBool("Run"));
        float before = b.Distance(o);
        b.Run(0.5f);
        Assert.True(b.Distance(o) < before - 1f, "the officer runs at the player");

        // Away at a run: 20 m or more between them.
        b.PutPlayer(Beat.Pavement + new Vector3(-24f, 0, 0));
        // The officer started at +8 and the player is now at -24, 32 m apart. The gap stays at 20
        // m or more as long as the officer covered less than 12 m in the short chase.
        b.Step();
        Assert.Same(o.lookAroundState, o.currentState);
        Assert.Equal("Under Suspicion", b.Host.Text("SuspicionStatus"));
        Assert.Equal(1, o.animator.TriggerCount("LookAround"));
        // 4.9 s and then 0.2 s put the end of the search between them, so a wait clearly shorter
        // or longer than five seconds fails.
        b.Run(4.9f);
        Assert.Same(o.lookAroundState, o.currentState);
        b.Run(0.2f);
        Assert.Same(o.walkState, o.currentState);
        Assert.Equal(PoliceAI.WalkSpeed, o.agent.Speed);
    }

    [Fact]
    public void A_second_officer_goes_idle_while_the_first_is_cuffing_and_the_player_is_busted_once()
    {
        using var b = new Beat();
        var first = b.Officers[0];
        var second = b.Officers[1];
        b.OnDuty(first, second);
        b.PutPlayer(Beat.Pavement);
        // Both officers stand close enough to arrest, on opposite sides of the player, so they
        // compete for the same arrest.
        b.Put(first, Beat.Pavement + new Vector3(1.2f, 0, 0));
        b.Put(second, Beat.Pavement + new Vector3(-2f, 0, 0));
        b.Step();
        b.Station.StartSuspicion();
        b.RunUntil(() => b.Station.ArrestingPlayer, "cuffing starts", 2f);
        // Either officer may get there first, so the roles are read from the states and not
        // assumed.
        var cuffing = first.currentState is PoliceArrestState ? first : second;
        var other = ReferenceEquals(cuffing, first) ? second : first;
        bool otherIdled = false;
        for (int f = 0; f < 60 * 3 && !b.Station._IsArrested; f++)
        {
            b.Step();
            Assert.IsNotType<PoliceArrestState>(other.currentState);
            // Standing by need not last to the end, so one idle frame is remembered; the arrest
            // state is forbidden in every frame.
            otherIdled |= other.currentState is PoliceIdleState;
        }
        Assert.True(otherIdled, "the second officer stood by");
        Assert.True(b.Station._IsArrested);
        Assert.Equal(1, b.Host.Audio.CountOf("Sfx_Busted"));
        b.Step();
        // Once the player is busted, the officer who did the cuffing goes idle as well.
        Assert.Same(cuffing.idleState, cuffing.currentState);
    }

    [Fact]
    public void Punching_an_officer_from_two_metres_puts_it_straight_into_arrest_holding_the_pose_without_cuffing()
    {
        using var b = new Beat();
        var o = b.Alone();
        b.Put(o, Beat.Pavement);
        b.Step();
        b.Garden.AimAt(o.Owner, armLength: 2f - 0.35f);
        // Guards the setup: the officer must be the current target before the punch, or the tap
        // would prove nothing.
        Assert.Same(o.Owner, b.Garden.Targeting.currentTarget);
        b.Host.Tap("PunchBtn");
        Assert.Same(o.arrestState, o.currentState);
        Assert.Equal(1f, o.animator!.GetLayerWeight(1));
        Assert.Equal(1, o.animator.TriggerCount("Arrest"));
        Assert.True(b.Station.isUnderSuspicion);
        // The two flags part here: the station counts the player as being arrested while no
        // countdown runs and no cuffing display shows.
        Assert.True(b.Station.ArrestingPlayer);
        Assert.False(b.Station.ArrestCountdownRunning);
        Assert.False(b.Shown("CuffingUI"));
        // Longer than the 2.5 s that cuffing takes at arm's reach, so a countdown running unseen
        // would have ended in an arrest.
        b.Run(3f);
        Assert.False(b.Station._IsArrested);
        Assert.Same(o.arrestState, o.currentState);

        // A step back: the chase, then a fresh arrest with its full countdown.
        b.PutPlayer(b.Player.Transform.Position + Vector3.Normalize(b.Player.Transform.Position - o.Transform.Position) * 2f);
        b.Step();
        Assert.Same(o.chaseState, o.currentState);
        b.RunUntil(() => b.Station.ArrestCountdownRunning, "a new arrest", 3f);
        Assert.True(b.Shown("CuffingUI"));
    }

    public static TheoryData<string> Searches => new() { "chase", "arrest", "look around" };

    [Theory]
    [MemberData(nameof(Searches))]
    public void Getting_into_a_car_ends_a_chase_an_arrest_or_a_search_at_once(string from)
    {
        using var b = new Beat();
        var o = b.Alone();
        b.PutPlayer(Beat.Pavement);
        // Each gap leads to its state: 1.5 m is within arrest reach, 12 m is inside the
        // twenty-metre chase range, and 22 m is beyond it.
        float gap = from switch { "arrest" => 1.5f, "chase" => 12f, _ => 22f };
        b.Put(o, Beat.Pavement + new Vector3(gap, 0, 0));
        b.Step();
        b.Station.StartSuspicion();
        if (from == "look around")
        {
            // At 22 m no chase would begin by itself, so the officer is put into one; the next
            // step finds the player too far away and turns it into a search.
            o.TransitionToState(o.chaseState);
            b.Step();
            Assert.Same(o.lookAroundState, o.currentState);
        }
        else b.RunUntil(() => from == "arrest" ? o.currentState is PoliceArrestState : o.currentState is PoliceChaseState, from, 2f);

        // The car hides the player's own object where they got in.
        b.Player.SetActive(false);
        b.Step();
        Assert.Same(o.walkState, o.currentState);
        Assert.False(b.Station.ArrestingPlayer);
        Assert.False(b.Station.ArrestCountdownRunning);
        // Again longer than a full cuffing, so a countdown that survived the player's
        // disappearance would show up as an arrest.
        b.Run(3f);
        Assert.False(b.Station._IsArrested);
        Assert.IsNotType<PoliceChaseState>(o.currentState);
    }

    [Fact]
    public void Police_lights_take_turns_red_and_blue_for_twenty_four_phases_then_go_dark()
    {
        using var b = new Beat();
        var lights = b.Host.ActiveScene!.FindAll<PoliceLightsHandler>().First();
        b.Run(8f); // the flash of the scene start is over
        Assert.False(lights.redLight1!.ActiveSelf || lights.blueLight1!.ActiveSelf);

        // Switching the component off and on starts the sequence from its first phase.
        lights.Enabled = false;
        lights.Enabled = true;
        // One entry per phase, true for red. Frames of the same colour collapse into one entry and
        // dark frames add none, so the colours in the list alternate by construction and its
        // length counts the phases.
        var seen = new List<bool>();
        for (int f = 0; f < 60 * 8; f++)
        {
            // A colour counts only while both of its lamps are lit.
            bool red = lights.redLight1.ActiveSelf && lights.redLight2!.ActiveSelf;
            bool blue = lights.blueLight1!.ActiveSelf && lights.blueLight2!.ActiveSelf;
            Assert.False(red && blue);
            if (red || blue)
            {
                if (seen.Count == 0 || seen[^1] != red) seen.Add(red);
            }
            b.Step();
        }
        Assert.Equal(24, seen.Count);
        Assert.True(seen[0], "red first");
        Assert.Equal(24, lights.PhasesShown);
        Assert.False(lights.redLight1.ActiveSelf || lights.blueLight1.ActiveSelf);

        // Switched off mid-way: the lamps stay as they were.
        lights.Enabled = false;
        lights.Enabled = true;
        // Red comes first, so 0.4 s in the sequence has reached a blue phase. That lamp must still
        // be lit a second after the switch-off.
        b.Run(0.4f);
        lights.Enabled = false;
        bool blueNow = lights.blueLight1.ActiveSelf;
        b.Run(1f);
        Assert.True(blueNow && lights.blueLight1.ActiveSelf);
    }
}
