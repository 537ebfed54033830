/*
 * Checks when trigger notices are raised, to whom and in what order. Street builds two overlapping
 * zones, a crate and a walker, each with a TriggerLog that writes into the shared _log. A test
 * moves or changes something, runs Host.Step to have contacts compared, and then checks the whole
 * list, so an extra or repeated notice fails too. The log is cleared between phases, since
 * otherwise the starting contacts would be counted again.
 */
using System.Numerics;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;
using static Quorvane.Platform.Tests.Physics.PhysicsScene;

namespace Quorvane.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so every test starts
    /// with an empty list.
    /// </summary>
    private readonly List<string> _log = new();

    // Two zones side by side on the X axis (the second overlapping the first), a walker that is moved
    // by its transform only, and a crate standing inside zone A.
    private PhysicsScene Street() => new(s =>
    {
        // Along X, A covers -2 to 2 and B covers 1 to 5, so a walker at 0 is in A alone and one at
        // 1.5 is in both. The crate ends at -0.5 and does not reach B.
        Box(s, "A", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true).Owner.AddComponent<TriggerLog>().Into = _log;
        Box(s, "B", new Vector3(3, 1, 0), new Vector3(4, 2, 4), trigger: true).Owner.AddComponent<TriggerLog>().Into = _log;
        Box(s, "crate", new Vector3(-1, 0.5f, 0), Vector3.One).Owner.AddComponent<TriggerLog>().Into = _log;
        var walker = Ball(s, "walker", new Vector3(-10, 1, 0), 0.4f);
        walker.Owner.AddComponent<TriggerLog>().Into = _log;
    });

    /// <summary>
    /// Sets the position and nothing more; the contact is noticed in the next Host.Step.
    /// </summary>
    private static void Place(PhysicsScene t, float x) => t["walker"].Transform.Position = new Vector3(x, 1, 0);

    /// <summary>
    /// For each touching pair the trigger is told first and the other side second, with pairs in
    /// the order of the zones. Stepping several times at one place must add nothing.
    /// </summary>
    [Fact]
    public void Walking_through_zones_notifies_both_sides_once_in_registration_order()
    {
        using var t = Street();
        t.Host.Step(3);
        // Things that start inside a zone (another zone too) are told once; the walker far away is not.
        Assert.Equal(new[] { "A+B", "B+A", "A+crate", "crate+A" }, _log);
        _log.Clear();

        Place(t, 0); t.Host.Step();             // into A only
        Assert.Equal(new[] { "A+walker", "walker+A" }, _log);
        _log.Clear();

        Place(t, 1.5f); t.Host.Step(5);         // in both; B is new
        Assert.Equal(new[] { "B+walker", "walker+B" }, _log);
        _log.Clear();

        Place(t, 20); t.Host.Step();            // out of both at once: exits in order A, B
        Assert.Equal(new[] { "A-walker", "walker-A", "B-walker", "walker-B" }, _log);
        _log.Clear();

        Place(t, -10); t.Host.Step(); Place(t, 1.8f); t.Host.Step();  // teleport straight into both
        Assert.Equal(new[] { "A+walker", "walker+A", "B+walker", "walker+B" }, _log);
    }

    /// <summary>
    /// The walker at -1 stands in both A and the crate. After the swap the crate alone may report
    /// it, as A and the walker are now both solid.
    /// </summary>
    [Fact]
    public void A_still_collider_made_a_trigger_later_is_entered_and_one_made_solid_is_not()
    {
        using var t = Street();
        t.Host.Step(3);
        var crate = t["crate"].GetComponent<BoxCollider>()!;
        var a = t["A"].GetComponent<BoxCollider>()!;
        crate.IsTrigger = true;
        a.IsTrigger = false;
        // Cleared after the flags are changed and before the step, so the exact list below also
        // shows that standing pairs such as A and the crate are not announced again.
        _log.Clear();
        Place(t, -1); t.Host.Step();
        Assert.Equal(new[] { "crate+walker", "walker+crate" }, _log);
    }

    /// <summary>
    /// The zone hears the exit in each case. The walker hears it just when its collider alone is
    /// disabled, because its object, and the TriggerLog on it, is then still active.
    /// </summary>
    [Theory]
    [InlineData("disable collider", true)]
    [InlineData("hide", false)]
    [InlineData("hide parent", false)]
    [InlineData("destroy", false)]
    public void Leaving_by_vanishing_still_raises_exit(string how, bool walkerHearsIt)
    {
        using var t = Street();
        t.Host.Step();
        var holder = t.Scene.CreateObject("holder");
        // The walker is given a parent in all four cases, so that "hide parent" differs from the
        // others in nothing but the switch below.
        t["walker"].Transform.SetParent(holder.Transform);
        Place(t, 0); t.Host.Step();
        _log.Clear();

        var walker = t["walker"];
        switch (how)
        {
            case "disable collider": walker.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "hide": walker.SetActive(false); break;
            case "hide parent": holder.SetActive(false); break;
            case "destroy": walker.Destroy(); break;
        }
        t.Host.Step();
        var expected = walkerHearsIt ? new[] { "A-walker", "walker-A" } : new[] { "A-walker" };
        Assert.Equal(expected, _log);

        // The exit must come once: three more steps with the walker gone add nothing.
        _log.Clear();
        t.Host.Step(3);
        Assert.Empty(_log);
    }

    // A pooled car is switched off while it touches things, in play: that must not grow any list.
    [Fact]
    public void A_collider_switched_off_while_touching_allocates_nothing_the_first_time()
    {
        long SwitchOffTouching()
        {
            // No TriggerLog is attached, since its interpolated strings would allocate and spoil
            // the count.
            using var t = new PhysicsScene(s =>
            {
                Box(s, "A", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
                Box(s, "B", new Vector3(1, 1, 0), new Vector3(4, 2, 4), trigger: true);
                Ball(s, "walker", new Vector3(0.5f, 1, 0), 0.4f);
            });
            // The contacts with both zones must exist before the collider is switched off, or
            // there would be nothing to record.
            t.Host.Step(2);
            var collider = t["walker"].GetComponent<SphereCollider>()!;
            long before = GC.GetAllocatedBytesForCurrentThread();
            collider.Enabled = false;
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // One-time costs such as compiling the methods fall into this run. The second builds a
        // fresh world, so a list that has to grow on its first use there would still be counted.
        SwitchOffTouching();   // the code's first run, in a world of its own
        Assert.Equal(0, SwitchOffTouching());
    }

    /// <summary>
    /// Hiding must forget the contact, or the return would be taken for a continued stay. The
    /// hidden walker does not hear its own exit, hence five entries and not six.
    /// </summary>
    [Fact]
    public void Coming_back_after_being_hidden_enters_again()
    {
        using var t = Street();
        t.Host.Step();
        _log.Clear();
        Place(t, 0); t.Host.Step();
        t["walker"].SetActive(false);
        t.Host.Step();
        t["walker"].SetActive(true);
        t.Host.Step();
        Assert.Equal(new[] { "A+walker", "walker+A", "A-walker", "A+walker", "walker+A" }, _log);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_side_is_still_told()
    {
        using var t = Street();
        t.Host.Step();
        _log.Clear();
        // Thrower sits on the same object as A's TriggerLog, so the test covers both the other
        // handler on A and the walker's side.
        t["A"].AddComponent<Thrower>();
        Place(t, 0); t.Host.Step();
        Assert.Equal(new[] { "A+walker", "walker+A" }, _log);
        Assert.Single(t.Host.Log.Errors);
        Assert.Contains("trigger enter", t.Host.Log.Errors.First().Text);
        // Needed because disposing the scene asserts that no errors are logged, and this one was
        // provoked.
        t.Host.Log.Clear();
    }

    private sealed class Thrower : Component, ITriggerNotice
    {
        public void TriggerEntered(Collider other) => throw new InvalidOperationException("boom");
        public void TriggerExited(Collider other) { }
    }
}
