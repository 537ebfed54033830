/*
 * Checks the tweens, which move or turn a transform over a set time, and the Animator, which keeps
 * parameters and triggers for other code to read. Tweens are started through Engine.Tweens, or
 * authored as TweenAnimation components that are restarted and paused by id, and advance as the
 * game runs frames. Sixty frames make one second, and tests that look partway through use a linear
 * ease, so the expected value is a plain fraction of the journey.
 */
using System.Numerics;
using Quorvane.Platform.Animation;

namespace Quorvane.Platform.Tests;

public class TweenTests
{
    private readonly TestGame _game = new();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_local_move_follows_its_curve_and_lands_exactly_once()
    {
        var host = _game.Spawn();
        var child = host.Owner.CreateChild("Lid").Transform;
        // The parent stands away from the origin so that local and world positions differ:
        // halfway, the child is at 5 locally and at 105 in the world.
        host.Transform.LocalPosition = new Vector3(100, 0, 0);
        int completed = 0;
        var t = _game.Engine.Tweens.LocalMove(child, new Vector3(10, 0, 0), 1f);
        t.Ease = Ease.Linear;
        t.Completed = () => completed++;

        _game.Frames(30);
        Near(new Vector3(5, 0, 0), child.LocalPosition);
        Near(new Vector3(105, 0, 0), child.Position);
        _game.Frames(30);
        Near(new Vector3(10, 0, 0), child.LocalPosition);
        Assert.False(t.IsPlaying);
        // Frames past the end show that Completed is not called again and that the finished tween
        // has left the list.
        _game.Frames(30);
        Assert.Equal(1, completed);
        Assert.Equal(0, _game.Engine.Tweens.Count);
    }

    [Fact]
    public void A_local_rotate_turns_the_short_way_over_its_duration()
    {
        var host = _game.Spawn();
        host.Transform.LocalEulerAngles = new Vector3(0, 350, 0);
        var t = _game.Engine.Tweens.LocalRotate(host.Transform, new Vector3(0, 30, 0), 2f);
        t.Ease = Ease.Linear;
        _game.Frames(60);
        // From 350 to 30 the short way is 40 degrees up through 360, so halfway is 370, read as
        // 10. The long way round would pass 190 instead.
        Assert.Equal(10f, host.Transform.LocalEulerAngles.Y, 2);
        _game.Frames(60);
        Assert.Equal(30f, host.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_new_tween_of_the_same_kind_replaces_the_running_one_and_time_scale_zero_freezes_it()
    {
        var host = _game.Spawn();
        var first = _game.Engine.Tweens.LocalMove(host.Transform, new Vector3(0, 10, 0), 1f);
        _game.Frames(10);
        var second = _game.Engine.Tweens.LocalMove(host.Transform, new Vector3(0, -10, 0), 1f);
        // The first tween ends as soon as the second is created, with no frame in between, so two
        // moves never pull at one transform.
        Assert.False(first.IsPlaying);

        _game.Engine.Time.TimeScale = 0f;
        var before = host.Transform.LocalPosition;
        // Longer than the tween's whole second, so a tween running on unscaled time would have
        // finished here.
        _game.Frames(100);
        Assert.Equal(before, host.Transform.LocalPosition);
        _game.Engine.Time.TimeScale = 1f;
        _game.Frames(60);
        Near(new Vector3(0, -10, 0), host.Transform.LocalPosition);
        Assert.False(second.IsPlaying);
    }

    [Fact]
    public void An_authored_tween_restarts_by_id_from_its_start_and_pauses()
    {
        var host = _game.Spawn();
        var shutter = host.Owner.CreateChild("Shutter");
        var anim = shutter.AddComponent(new TweenAnimation
        {
            Id = "ShutterUp",
            Kind = TweenKind.LocalMove,
            From = Vector3.Zero,
            To = new Vector3(0, 3, 0),
            Duration = 1f,
            Ease = Ease.Linear,
        });
        // Another object's animation of the same id is its own.
        var door = host.Owner.CreateChild("Door");
        // Same id on a sibling: RestartById looks only at the object it is given, which is why it
        // returns 1 below and the door stays put.
        door.AddComponent(new TweenAnimation { Id = "ShutterUp", Kind = TweenKind.LocalMove, To = Vector3.One, Duration = 1f });
        _game.Frames(5);
        Assert.Equal(Vector3.Zero, shutter.Transform.LocalPosition);   // not played until asked

        Assert.Equal(1, _game.Engine.Tweens.RestartById(shutter, "ShutterUp"));
        _game.Frames(30);
        Near(new Vector3(0, 1.5f, 0), shutter.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, door.Transform.LocalPosition);

        _game.Engine.Tweens.PauseById(shutter, "ShutterUp");
        _game.Frames(30);
        Near(new Vector3(0, 1.5f, 0), shutter.Transform.LocalPosition);
        // Passing false resumes. The paused half second is not counted, so 15 more frames make
        // 0.75 of the way: 0.75 * 3 = 2.25.
        _game.Engine.Tweens.PauseById(shutter, "ShutterUp", false);
        _game.Frames(15);
        Near(new Vector3(0, 2.25f, 0), shutter.Transform.LocalPosition);

        Assert.Equal(1, _game.Engine.Tweens.RestartById(shutter, "ShutterUp"));
        // A restart puts the object back at From at once, without waiting for a frame.
        Assert.Equal(Vector3.Zero, shutter.Transform.LocalPosition);
        _game.Frames(60);
        Near(new Vector3(0, 3, 0), shutter.Transform.LocalPosition);
        Assert.False(anim.Current!.IsPlaying);

        shutter.Destroy();
        _game.Frames();
        // A destroyed object has nothing left to restart, and asking is answered with 0, not an
        // exception.
        Assert.Equal(0, _game.Engine.Tweens.RestartById(shutter, "ShutterUp"));
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_quietly()
    {
        var host = _game.Spawn();
        var done = false;
        var t = _game.Engine.Tweens.LocalMove(host.Transform, Vector3.One, 1f);
        t.Completed = () => done = true;
        host.Owner.Destroy();
        // Runs beyond the tween's one second, so a Completed call at its normal end would have
        // shown up. Code waiting on Completed must not count on it once the target is destroyed.
        _game.Frames(90);
        Assert.False(t.IsPlaying);
        Assert.False(done);
        _game.AssertNoErrors();
    }
}

public class AnimatorTests
{
    [Fact]
    public void Parameters_are_kept_for_the_view_and_triggers_wait_until_consumed()
    {
        var game = new TestGame();
        var animator = game.Spawn().Owner.AddComponent<Animator>();

        animator.SetBool("isWalking", true);
        animator.SetFloat("Speed", 0.75f);
        animator.SetTrigger("Punch");
        // Set twice on purpose: the count rises to 2, yet a single ConsumeTrigger clears the
        // pending state.
        animator.SetTrigger("Punch");
        game.Frames(3);

        Assert.True(animator.GetBool("isWalking"));
        Assert.False(animator.GetBool("neverSet"));
        Assert.Equal(0.75f, animator.GetFloat("Speed"));
        Assert.True(animator.IsTriggerPending("Punch"));
        Assert.Equal(2, animator.TriggerCount("Punch"));
        Assert.Equal("Punch", animator.LastTrigger);
        Assert.Equal(3 * TestGame.Step, animator.SecondsSinceTrigger("Punch"), 4);

        Assert.True(animator.ConsumeTrigger("Punch"));
        Assert.False(animator.ConsumeTrigger("Punch"));
        Assert.False(animator.IsTriggerPending("Punch"));
        // A trigger that was never set reads as infinitely long ago, so a check for a recent
        // trigger is false without a special case.
        Assert.Equal(double.PositiveInfinity, animator.SecondsSinceTrigger("Wave"));
    }

    /// <summary>
    /// Weights are held between 0 and 1, so 2 reads back as 1 and -1 as 0. Setting a layer that
    /// does not exist is dropped, and reading it gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 0.5f)]
    [InlineData(1, 2f, 1f)]
    [InlineData(1, -1f, 0f)]
    [InlineData(9, 0.5f, 0f)]    // no such layer: ignored
    [InlineData(-1, 0.5f, 0f)]
    public void Layer_weights_are_clamped_and_unknown_layers_ignored(int layer, float set, float read)
    {
        var animator = new TestGame().Spawn().Owner.AddComponent<Animator>();
        animator.SetLayerWeight(layer, set);
        Assert.Equal(read, animator.GetLayerWeight(layer));
        // Layer 0 keeps its full weight whichever layer was set, including the invalid -1.
        Assert.Equal(1f, animator.GetLayerWeight(0));
    }
}
