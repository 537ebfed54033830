/*
 * Checks work that is spread over frames: routines and their waits, calls delayed by name, and the
 * clock behind both. The first two classes drive a TestGame at 60 frames per second, so waits are
 * stated as frame counts, such as 30 for half a second. Routines write to a journal and delayed
 * calls record their exact times, and tests compare those records. ClockTests drives an Engine
 * directly to control the length of a frame.
 */
using System.Collections;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;

namespace Quorvane.Platform.Tests;

public class RoutineTests
{
    private readonly TestGame _game = new();
    private readonly List<string> _j = new();

    /// <summary>
    /// Brackets a single wait with two journal entries: a lone "begin" means that the routine is
    /// still waiting or was stopped, and no entry that it was not started. A null wait lasts one
    /// frame.
    /// </summary>
    private IEnumerator Steps(object? wait, string label = "r")
    {
        _j.Add(label + ":begin");
        yield return wait;
        _j.Add(label + ":end");
    }

    /// <summary>Frames until the routine finishes, or -1 if it is still waiting after <paramref name="cap"/>.</summary>
    private int FramesToFinish(Routine r, int cap = 200)
    {
        // Counts from this call and not from the routine's start, and includes the frame in which
        // it finishes.
        for (int i = 1; i <= cap; i++)
        {
            _game.Frames();
            if (!r.IsRunning) return i;
        }
        return -1;
    }

    public static TheoryData<string, float, int> Waits => new()
    {
        // wait kind, time scale, frames at 60 per second until it ends (-1: still waiting)
        { "scaled 1s", 1f, 60 },
        { "scaled 1s", 0.5f, 120 },
        { "scaled 1s", 0f, -1 },
        { "real 1s", 1f, 60 },
        { "real 1s", 0f, 60 },
        { "one frame", 1f, 1 },
        { "one frame", 0f, 1 },
        { "scaled 0s", 0f, 1 },
    };

    /// <summary>
    /// Waits of one length share an object, so elapsed time has to be kept per routine. The first
    /// ends at frame 30, which is 20 after the second began, and the second at frame 40, another 10
    /// later.
    /// </summary>
    [Fact]
    public void Routines_waiting_the_same_length_each_wait_it_from_their_own_yield()
    {
        var host = _game.Spawn();
        var first = host.StartRoutine(Steps(Wait.Seconds(0.5f), "a"));
        for (int i = 0; i < 10; i++) _game.Frames();
        var second = host.StartRoutine(Steps(Wait.Seconds(0.5f), "b"));
        Assert.Equal(20, FramesToFinish(first));
        Assert.True(second.IsRunning);
        Assert.Equal(10, FramesToFinish(second));
    }

    [Fact]
    public void A_wait_of_ones_own_set_anew_before_each_yield_holds_each_routine_for_its_own_length()
    {
        var wait = Wait.Own();
        var host = _game.Spawn();
        // StartRoutine runs the steps up to their first yield before it returns, so the length of
        // 0.5 is taken before the next line sets the same object to 0.25.
        var longer = host.StartRoutine(Steps(wait.For(0.5f), "a"));
        var shorter = host.StartRoutine(Steps(wait.For(0.25f), "b"));
        Assert.Equal(15, FramesToFinish(shorter));
        Assert.True(longer.IsRunning);
        Assert.Equal(15, FramesToFinish(longer));
        // The kept one-per-length waits are shared: setting one would move every routine that waits it.
        Assert.Throws<InvalidOperationException>(() => Wait.Seconds(0.5f).For(2f));
        // The refused call must also have left the shared wait as it was.
        Assert.Equal(0.5f, Wait.Seconds(0.5f).Seconds);
    }

    /// <summary>
    /// At half speed a scaled second takes 120 frames, at scale zero it does not end, and a real
    /// second takes 60 in either case. Waiting a single frame, or zero seconds, does not depend on
    /// the scale.
    /// </summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_follow_scaled_or_real_time(string kind, float timeScale, int expectedFrames)
    {
        object? wait = kind switch
        {
            "scaled 1s" => Wait.Seconds(1f),
            "real 1s" => Wait.RealSeconds(1f),
            "scaled 0s" => Wait.Seconds(0f),
            _ => null,
        };
        var host = _game.Spawn();
        _game.Engine.Time.TimeScale = timeScale;

        var r = host.StartRoutine(Steps(wait));
        // The first step has run before any frame, inside StartRoutine.
        Assert.Equal(new[] { "r:begin" }, _j);
        Assert.Equal(expectedFrames, FramesToFinish(r));
    }

    /// <summary>
    /// The condition turns true between two frames, and the very next frame must finish the
    /// routine.
    /// </summary>
    [Fact]
    public void Wait_until_resumes_on_the_frame_the_condition_holds()
    {
        bool open = false;
        var r = _game.Spawn().StartRoutine(Steps(Wait.Until(() => open)));
        _game.Frames(10);
        Assert.True(r.IsRunning);
        open = true;
        _game.Frames();
        Assert.False(r.IsRunning);
        Assert.Equal(new[] { "r:begin", "r:end" }, _j);
    }

    /// <summary>
    /// Yields a step list first, which runs as part of this routine, and then optionally a routine
    /// that runs on its own.
    /// </summary>
    private IEnumerator Outer(Timing.Routine? waitFor)
    {
        _j.Add("outer:begin");
        yield return Steps(Wait.Seconds(0.5f), "inner");
        _j.Add("outer:after-inner");
        if (waitFor is not null) yield return waitFor;
        _j.Add("outer:end");
    }

    [Fact]
    public void Nested_step_lists_run_inline_and_a_yielded_routine_is_waited_for()
    {
        var host = _game.Spawn();
        var other = host.StartRoutine(Steps(Wait.Seconds(2f), "other"));
        var outer = host.StartRoutine(Outer(other));
        Assert.Equal(new[] { "other:begin", "outer:begin", "inner:begin" }, _j);

        _game.Frames(30);
        Assert.Contains("outer:after-inner", _j);
        Assert.True(outer.IsRunning);

        int frames = FramesToFinish(outer);
        // The other routine's 2 seconds are 120 frames, of which 30 have passed, so 90 remain. The
        // outer one must therefore resume in the same frame in which the other ends.
        Assert.Equal(90, frames);
        Assert.Equal(new[] { "other:begin", "outer:begin", "inner:begin", "inner:end", "outer:after-inner", "other:end", "outer:end" }, _j);
    }

    /// <summary>
    /// Starts a routine while it is itself being run, so the engine has to cope with a new entry in
    /// the middle of a step. The child's "begin" comes before the wait for it.
    /// </summary>
    private IEnumerator Starter(Plain host)
    {
        _j.Add("starter:begin");
        var child = host.StartRoutine(Steps(Wait.Seconds(0.25f), "child"));
        yield return child;
        _j.Add("starter:end");
    }

    [Fact]
    public void A_routine_may_start_a_routine_and_wait_for_it()
    {
        var host = _game.Spawn();
        var r = host.StartRoutine(Starter(host));
        // The 15 frames are the child's 0.25 seconds; waiting for it must not cost the starter
        // another frame.
        Assert.Equal(15, FramesToFinish(r));
        Assert.Equal(new[] { "starter:begin", "child:begin", "child:end", "starter:end" }, _j);
    }

    /// <summary>
    /// Covers both ways to stop: one routine by its handle, then the rest of the component's
    /// halfway through their second. The bystander finishes during the 60 frames that follow.
    /// </summary>
    [Fact]
    public void Stopping_one_routine_leaves_the_others_and_stop_all_ends_only_that_components()
    {
        var host = _game.Spawn("A");
        var bystander = _game.Spawn("B");
        var a = host.StartRoutine(Steps(Wait.Seconds(1f), "a"));
        var b = host.StartRoutine(Steps(Wait.Seconds(1f), "b"));
        var c = host.StartRoutine(Steps(Wait.Seconds(1f), "c"));
        var other = bystander.StartRoutine(Steps(Wait.Seconds(1f), "other"));

        host.StopRoutine(a);
        _game.Frames(30);
        host.StopAllRoutines();
        _game.Frames(60);

        Assert.False(a.IsRunning || b.IsRunning || c.IsRunning);
        Assert.False(other.IsRunning);
        Assert.Equal(new[] { "other:end" }, _j.Where(e => e.EndsWith(":end")));
        // Stopped routines must be gone from the engine's count too, not just be marked as ended.
        Assert.Equal(0, _game.Engine.Routines.Count);
    }

    [Theory]
    [InlineData("hide object")]
    [InlineData("hide parent")]
    [InlineData("destroy")]
    public void Routines_end_when_their_object_is_hidden_or_destroyed(string how)
    {
        var parent = _game.Spawn("Parent");
        // Placed on a child object so that hiding the parent can be tried as well as hiding the
        // object itself.
        var host = parent.Owner.CreateChild("Child").AddComponent<Plain>();
        var r = host.StartRoutine(Steps(Wait.Seconds(0.1f)));

        switch (how)
        {
            case "hide object": host.Owner.SetActive(false); break;
            case "hide parent": parent.Owner.SetActive(false); break;
            default: host.Owner.Destroy(); break;
        }
        // The wait is over after 6 frames, so 30 leave ample time for a routine that wrongly
        // survived to write its "end".
        _game.Frames(30);

        Assert.False(r.IsRunning);
        Assert.DoesNotContain("r:end", _j);
        if (how != "destroy")
        {
            // Showing it again does not bring the routine back.
            host.Owner.SetActive(true);
            parent.Owner.SetActive(true);
            _game.Frames(30);
            Assert.DoesNotContain("r:end", _j);
        }
    }

    /// <summary>
    /// The opposite of hiding the object: a disabled component's routine goes on, and its 6 frames
    /// of waiting end within the 10 run here.
    /// </summary>
    [Fact]
    public void Disabling_only_the_component_keeps_its_routines()
    {
        var host = _game.Spawn();
        var r = host.StartRoutine(Steps(Wait.Seconds(0.1f)));
        host.Enabled = false;
        _game.Frames(10);
        Assert.False(r.IsRunning);
        Assert.Contains("r:end", _j);
    }

    /// <summary>
    /// The caller gets a Routine that is not running instead of null. The journal stays empty
    /// because an iterator's body does not start until it is first advanced.
    /// </summary>
    [Fact]
    public void A_routine_on_a_hidden_object_is_refused_with_a_warning()
    {
        var host = _game.Spawn();
        host.Owner.SetActive(false);
        var r = host.StartRoutine(Steps(null));
        Assert.False(r.IsRunning);
        Assert.Empty(_j);
        Assert.True(_game.Log.Contains("not started", Diagnostics.LogLevel.Warning));
    }

    private static IEnumerator Throws()
    {
        // Yields first so that the exception is thrown during a frame and not inside StartRoutine.
        yield return null;
        throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_routine_that_throws_is_logged_with_the_object_name_and_ends()
    {
        var host = _game.Spawn("Stove");
        var r = host.StartRoutine(Throws());
        // A second routine on the same component shows that the failure ends just the one that
        // threw.
        host.StartRoutine(Steps(Wait.Seconds(0.1f)));
        _game.Frames(10);
        Assert.False(r.IsRunning);
        Assert.Contains("r:end", _j);
        var error = Assert.Single(_game.Log.Errors);
        Assert.Contains("'Stove'", error.Text);
        Assert.Contains("boom", error.Text);
    }
}

public class DelayedCallTests
{
    private readonly TestGame _game = new();

    /// <summary>
    /// Records game time at each call. Pending calls are looked up and cancelled by method name, so
    /// two separate methods are needed to tell them apart.
    /// </summary>
    private sealed class Caller : Component
    {
        public readonly List<double> Fired = new();
        public void Ring() => Fired.Add(Time.TimeExact);
        public readonly List<double> OtherAt = new();
        public void Other() => OtherAt.Add(Time.TimeExact);
    }

    private Caller Make()
    {
        // The next line relies on there being an active scene once Spawn has returned.
        _game.Spawn();
        return _game.Engine.ActiveScene!.CreateObject("Caller").AddComponent<Caller>();
    }

    /// <summary>
    /// One second is 60 frames: nothing may fire in the first 59, and the last one must do it. The
    /// 200 after that show that it does not repeat.
    /// </summary>
    [Fact]
    public void A_call_runs_once_after_its_delay()
    {
        var c = Make();
        c.CallLater(c.Ring, 1f);
        Assert.True(c.IsCallPending(nameof(Caller.Ring)));
        _game.Frames(59);
        Assert.Empty(c.Fired);
        _game.Frames(1);
        Assert.Single(c.Fired);
        _game.Frames(200);
        Assert.Single(c.Fired);
        Assert.False(c.IsCallPending(nameof(Caller.Ring)));
    }

    /// <summary>
    /// Three seconds hold the calls at 0.5, 1.5 and 2.5, and the next would be at 3.5. Rounding to
    /// two decimals absorbs the error of adding up frames.
    /// </summary>
    [Fact]
    public void A_repeating_call_runs_after_its_delay_then_every_interval()
    {
        var c = Make();
        c.CallRepeating(c.Ring, 0.5f, 1f);
        _game.Frames(60 * 3);
        Assert.Equal(new[] { 0.5, 1.5, 2.5 }, c.Fired.Select(t => Math.Round(t, 2)));
    }

    /// <summary>
    /// After 40 frames, about 0.67 seconds, Ring has fired once, at 0.5, and is cancelled before
    /// 1.0. Other is due at 5 seconds and still pending when the test ends at 160 frames.
    /// </summary>
    [Fact]
    public void Cancel_by_name_stops_only_that_operation()
    {
        var c = Make();
        c.CallRepeating(c.Ring, 0.5f, 0.5f);
        c.CallLater(c.Other, 5f);
        _game.Frames(40);
        c.CancelCall(nameof(Caller.Ring));
        _game.Frames(120);

        Assert.Single(c.Fired);
        Assert.False(c.IsCallPending(nameof(Caller.Ring)));
        Assert.True(c.IsCallPending(nameof(Caller.Other)));
    }

    [Fact]
    public void A_call_scheduled_after_others_have_ended_is_its_own_once_and_on_time()
    {
        var c = Make();
        c.CallRepeating(c.Ring, 0.5f, 0.5f);
        _game.Frames(40);
        c.CancelCall(nameof(Caller.Ring));
        _game.Frames();
        // What is scheduled now may reuse what the cancelled repeating call left: none of it may carry over.
        double at = _game.Engine.Time.TimeExact;
        c.CallLater(c.Other, 1f);
        // Four seconds is long enough for a leftover interval of 0.5 to show itself as a second
        // call of Other, or a leftover target as another Ring.
        _game.Frames(60 * 4);
        Assert.Single(c.Fired);
        Assert.Single(c.OtherAt);
        Assert.Equal(at + 1.0, c.OtherAt[0], 2);
        Assert.False(c.IsCallPending(nameof(Caller.Other)));
        Assert.Equal(0, _game.Engine.Calls.Count);
    }

    [Fact]
    public void Calls_freeze_at_time_scale_zero_and_die_with_their_component()
    {
        var c = Make();
        c.CallLater(c.Ring, 0.5f);
        _game.Engine.Time.TimeScale = 0f;
        _game.Frames(120);
        Assert.Empty(c.Fired);

        // Destroyed while the clock stands still, so the call is still pending at that moment.
        // Letting time run again proves that it was dropped and not just frozen.
        c.Owner.Destroy();
        _game.Engine.Time.TimeScale = 1f;
        _game.Frames(120);
        Assert.Empty(c.Fired);
        Assert.Equal(0, _game.Engine.Calls.Count);
    }
}

/// <summary>
/// Runs a single frame on a fresh engine, so the totals must equal that frame's own durations.
/// </summary>
public class ClockTests
{
    /// <summary>
    /// Columns are real duration, time scale, and the expected scaled and unscaled durations. The
    /// cut to 0.1 applies to unscaled time too, while a negative or NaN duration counts as zero in
    /// both.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 1f, 0.016f, 0.016f)]
    [InlineData(0.016f, 0f, 0f, 0.016f)]
    [InlineData(0.016f, 2f, 0.032f, 0.016f)]
    [InlineData(5f, 1f, 0.1f, 0.1f)]         // a stall is cut to the longest accepted frame
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    public void Frame_duration_is_clamped_and_scaled(float real, float scale, float scaled, float unscaled)
    {
        var engine = new Engine();
        engine.Time.TimeScale = scale;
        engine.Frame(real);
        Assert.Equal(scaled, engine.Time.DeltaTime, 5);
        Assert.Equal(unscaled, engine.Time.UnscaledDeltaTime, 5);
        Assert.Equal(scaled, engine.Time.Time, 5);
        Assert.Equal(unscaled, engine.Time.UnscaledTime, 5);
    }
}
