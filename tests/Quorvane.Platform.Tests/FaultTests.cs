/*
 * Shows that one failing component cannot stop a scene, and that the random source keeps its
 * ranges and repeats by seed. The fault tests put a component that throws on purpose next to
 * healthy Recorders, run frames, and then compare the shared journal with the errors in the game
 * log. The random tests draw many values from fixed seeds, so a result is the same on each run.
 */
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Tests;

public class FaultTests
{
    /// <summary>
    /// Throws in the one lifecycle hook named at construction and acts as a plain Recorder in the
    /// others. The throw comes before the base call, so the failing step is not written to the
    /// journal.
    /// </summary>
    private sealed class Faulty : Recorder
    {
        private readonly string _hook;
        public Faulty(List<string> j, string hook) : base(j, "faulty") { _hook = hook; }
        private void Maybe(string hook) { if (hook == _hook) throw new InvalidOperationException("broken " + hook); }
        protected internal override void OnCreation() { Maybe("creation"); base.OnCreation(); }
        protected internal override void OnFirstActivation() { Maybe("first activation"); base.OnFirstActivation(); }
        protected internal override void OnDestroyed() { Maybe("destroy"); base.OnDestroyed(); }
    }

    private sealed class TickThrower : Component, IFrameTick
    {
        /// <summary>
        /// Counted before the throw, so it shows how often the engine called the tick and not how
        /// often it succeeded.
        /// </summary>
        public int Calls;
        public void FrameTick() { Calls++; throw new InvalidOperationException("broken frame tick"); }
    }

    [Fact]
    public void A_throwing_tick_is_logged_with_the_object_name_and_the_others_go_on()
    {
        var j = new List<string>();
        var game = new TestGame();
        TickThrower thrower = null!;
        game.Load(s =>
        {
            s.CreateObject("Before").AddComponent(new Recorder(j, "before"));
            thrower = s.CreateObject("Leaky Pot").AddComponent<TickThrower>();
            s.CreateObject("After").AddComponent(new Recorder(j, "after"));
        });
        // Loading has already written lifecycle steps to the journal; only those from the three
        // frames should be counted.
        j.Clear();

        game.Frames(3);

        // The thrower is called again on each frame: a failure does not switch the component off,
        // and each one logs its own error.
        Assert.Equal(3, thrower.Calls);
        Assert.Equal(3, j.Count(e => e == "after:tick"));
        Assert.Equal(3, j.Count(e => e == "after:late"));
        Assert.Equal(3, game.Log.ErrorCount);
        Assert.All(game.Log.Errors, e =>
        {
            Assert.Contains("'Leaky Pot'", e.Text);
            Assert.Contains("frame tick", e.Text);
            Assert.Contains("broken frame tick", e.Text);
        });
    }

    [Theory]
    [InlineData("creation")]
    [InlineData("first activation")]
    [InlineData("destroy")]
    public void A_throwing_lifecycle_step_is_logged_and_the_rest_of_the_scene_runs(string hook)
    {
        var j = new List<string>();
        var game = new TestGame();
        SceneObject faulty = null!;
        game.Load(s =>
        {
            faulty = s.CreateObject("Broken Shelf");
            faulty.AddComponent(new Faulty(j, hook));
            s.CreateObject("Fine").AddComponent(new Recorder(j, "fine"));
        });
        // Together with the load, these calls reach all three hooks: creation and first activation
        // by the end of the first frame, destruction after Destroy.
        game.Frames();
        faulty.Destroy();
        game.Frames();

        Assert.Contains("fine:create", j);
        Assert.Contains("fine:start", j);
        Assert.Equal(2, j.Count(e => e == "fine:tick"));
        // Exactly one error, so a component whose creation or first activation failed does not
        // cause another when it is destroyed.
        var error = Assert.Single(game.Log.Errors);
        Assert.Contains($"{hook} of", error.Text);
        Assert.Contains("'Broken Shelf'", error.Text);
    }
}

public class RandomTests
{
    [Theory]
    [InlineData(1, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 5)]
    [InlineData(3, 1)]          // reversed bounds are swapped
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 1)]
    public void Integer_ranges_include_both_ends(int a, int b)
    {
        var rng = new Diagnostics.GameRandom(3);
        // The widest range has five values, so 2000 draws leave practically no chance of missing
        // one.
        var seen = Enumerable.Range(0, 2000).Select(_ => rng.Range(a, b)).ToHashSet();
        int lo = Math.Min(a, b), hi = Math.Max(a, b);
        // Comparing sets catches both a bound that is never drawn and a value outside the range.
        // For (3, 1), lo is 1 and hi is 3, giving {1, 2, 3}.
        Assert.Equal(Enumerable.Range(0, hi - lo + 1).Select(i => lo + i).ToHashSet(), seen);
    }

    [Fact]
    public void The_full_integer_range_does_not_overflow()
    {
        var rng = new Diagnostics.GameRandom(3);
        // This range holds 2^32 values, more than an int can count: hi - lo + 1 in int arithmetic
        // would wrap to 0. Draws of both signs show that the width is computed in something
        // larger.
        var draws = Enumerable.Range(0, 1000).Select(_ => rng.Range(int.MinValue, int.MaxValue)).ToList();
        Assert.Contains(draws, d => d < 0);
        Assert.Contains(draws, d => d > 0);
    }

    [Fact]
    public void Floats_stay_inside_their_closed_range_and_spheres_hold()
    {
        var rng = new Diagnostics.GameRandom(11);
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(rng.Value, 0f, 1f);
            Assert.InRange(rng.Range(-3f, 4f), -3f, 4f);
            Assert.True(rng.InsideUnitSphere.Length() <= 1f);
            // Checked to four decimals, since scaling a vector to length 1 leaves a rounding
            // error.
            Assert.Equal(1f, rng.OnUnitSphere.Length(), 4);
        }
        Assert.Equal(2.5f, rng.Range(2.5f, 2.5f));
    }

    [Fact]
    public void The_same_seed_repeats_the_run_and_another_seed_does_not()
    {
        static List<float> Draws(int seed)
        {
            var engine = new Engine(seed: seed);
            // Integer and float draws alternate, so the sequence also depends on how the two kinds
            // share the generator. Integers up to 1000 convert to float exactly, which makes the
            // comparison reliable.
            return Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? engine.Random.Range(0, 1000) : engine.Random.Value).ToList();
        }
        Assert.Equal(Draws(42), Draws(42));
        Assert.NotEqual(Draws(42), Draws(43));

        var rng = new Diagnostics.GameRandom(42);
        var first = rng.Range(0, 1_000_000);
        // An extra draw moves the generator on, so the repeated value can only come from the
        // reseed.
        rng.Range(0, 10);
        rng.Reseed(42);
        Assert.Equal(first, rng.Range(0, 1_000_000));
    }
}
