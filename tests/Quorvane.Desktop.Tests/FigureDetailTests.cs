/*
 * Checks which figures are drawn in full and how their shapes are gathered. FigureDetail is used
 * in a fixed order: Begin with the number of figures, fill Distance and WasFull, call Choose, then
 * read IsFull, Full and Coarse. SceneWalk is run on small real scenes and lists shapes in Moving,
 * with each entry of Groups marking a run of that list by First and Count. It also remembers
 * between calls what a figure holds, so the order of Gather calls in the last test matters.
 */
using System.Numerics;
using Quorvane.Desktop.Rendering;
using Quorvane.Platform;
using Quorvane.Platform.Rendering;

namespace Quorvane.Desktop.Tests;

public sealed class FigureDetailTests
{
    /// <summary>
    /// An infinite distance marks a figure out of view; it counts neither as full nor as coarse.
    /// </summary>
    private const float Out = float.PositiveInfinity;

    private static bool[] Choose(int cap, float[] distances, bool[]? wasFull = null)
    {
        var d = new FigureDetail { Cap = cap };
        // Begin makes room for this many figures, so it has to come before the arrays are filled.
        d.Begin(distances.Length);
        for (int i = 0; i < distances.Length; i++)
        {
            d.Distance[i] = distances[i];
            d.WasFull[i] = wasFull?[i] ?? false;
        }
        d.Choose();
        // The arrays may be longer than the number of figures, hence the Take. These two checks
        // run for every case: Full must match the flags, and Coarse must be the figures in view
        // that are left.
        Assert.Equal(d.IsFull.Take(distances.Length).Count(f => f), d.Full);
        Assert.Equal(distances.Count(x => !float.IsPositiveInfinity(x)) - d.Full, d.Coarse);
        return d.IsFull.Take(distances.Length).ToArray();
    }

    /// <summary>
    /// In the margin rows the cap of 2 puts the reach at 10, the second nearest distance. A figure
    /// that was full stays so at 11.5 but not at 12.5, and one that was coarse gains nothing from
    /// the margin. With int.MaxValue, half the cap again no longer fits in an int, and the row
    /// still expects all in view to be full.
    /// </summary>
    public static TheoryData<string, int, float[], bool[]?, bool[]> Cases => new()
    {
        // name, cap, distances, full last frame, full now
        { "the nearest in view, whatever their order", 2, [30, 5, Out, 12, 8], null, [false, true, false, false, true] },
        { "out of view is never full, even when it was and is near", 3, [Out, 2, 40], [true, false, false], [false, true, true] },
        { "fewer in view than the cap: all of them", 10, [50, 70, Out], null, [true, true, false] },
        { "just past the reach, a figure already full stays full", 2, [5, 10, 11.5f], [false, false, true], [true, true, true] },
        { "just past the reach, a coarse figure stays coarse", 2, [5, 10, 11.5f], null, [true, true, false] },
        { "past the margin, a full figure turns coarse", 2, [5, 10, 12.5f], [false, false, true], [true, true, false] },
        { "no cap at all draws every figure in view in full", int.MaxValue, [1, 500, Out], null, [true, true, false] },
        { "a cap of none draws nobody in full", 0, [1, 2], [true, true], [false, false] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Chooses_the_nearest_figures_in_view_and_keeps_full_ones_within_a_margin(string name, int cap, float[] distances, bool[]? wasFull, bool[] expected)
    {
        Assert.True(expected.SequenceEqual(Choose(cap, distances, wasFull)), name);
    }

    [Fact]
    public void The_margin_never_lets_more_than_half_the_cap_again_stay_full()
    {
        // Ten figures were full; now four new ones walked in nearer, pushing all ten just past the reach.
        var distances = new float[] { 9, 9, 9, 9, 10.5f, 10.5f, 10.5f, 10.5f, 10.5f, 10.5f, 10.5f, 10.5f, 10.5f, 10.5f };
        // Only the ten farther figures were full before; the four newcomers at 9 were not.
        var was = distances.Select(d => d > 10).ToArray();
        var full = Choose(4, distances, was);
        // The cap of 4 plus half of it allows 6: the four nearest and two of the ten at 10.5.
        // Which two is left open, as they are equally far.
        Assert.Equal(6, full.Count(f => f));
        Assert.True(full.Take(4).All(f => f));
    }

    [Fact]
    public void Grows_with_the_crowd_and_keeps_choosing()
    {
        var d = new FigureDetail { Cap = 3 };
        d.Begin(1000);
        // Distances fall as the index rises, so the nearest three are the last three, at 1, 2 and
        // 3. A choice that favoured low indexes would fail.
        for (int i = 0; i < 1000; i++) d.Distance[i] = 1000 - i;
        d.Choose();
        Assert.Equal(3, d.Full);
        Assert.True(d.IsFull[999] && d.IsFull[998] && d.IsFull[997] && !d.IsFull[996]);
    }

    [Fact]
    public void Select_finds_the_kth_smallest_with_repeats()
    {
        // A fixed seed makes a failing round repeatable.
        var rng = new Random(3);
        for (int round = 0; round < 200; round++)
        {
            int n = rng.Next(1, 60);
            // Up to 59 values drawn from just 12 numbers make repeats common, and k counts from
            // zero, so both the smallest and the largest get asked for.
            var values = Enumerable.Range(0, n).Select(_ => (float)rng.Next(0, 12)).ToArray();
            var sorted = values.OrderBy(v => v).ToArray();
            int k = rng.Next(0, n);
            Assert.Equal(sorted[k], FigureDetail.Select(values.ToArray(), n, k));
        }
    }

    [Fact]
    public void The_scene_walk_keeps_each_figures_shapes_together_and_nests_inner_figures_in_the_outer()
    {
        var engine = new Engine(seed: 1);
        engine.Scenes.Register(0, "figures", s =>
        {
            // Belongs to no figure: it must appear in Moving but inside no group.
            s.CreateObject("Loose").AddComponent(new ShapeRenderer());
            var car = s.CreateObject("Car");
            car.AddComponent(new DetailGroup());
            car.AddComponent(new ShapeRenderer());
            var driver = car.CreateChild("Driver");
            // A figure within a figure: its head must count among the car's shapes rather than
            // open a group of its own.
            driver.AddComponent(new DetailGroup());
            driver.CreateChild("Head").AddComponent(new ShapeRenderer());
            car.CreateChild("Wheel").AddComponent(new ShapeRenderer());
            var walker = s.CreateObject("Walker");
            walker.AddComponent(new DetailGroup());
            walker.CreateChild("Body").AddComponent(new ShapeRenderer());
            var empty = s.CreateObject("Bare");
            empty.AddComponent(new DetailGroup());
        });
        engine.Scenes.LoadNow(0);
        engine.Frame(1f / 60f);
        var walk = new SceneWalk();
        walk.Gather(engine);

        // Loose, Car, Head, Wheel and Body. Two groups come out of four DetailGroups, since Driver
        // is folded into Car and Bare has no shape to draw.
        Assert.Equal(5, walk.Moving.Count);
        Assert.Equal(2, walk.Groups.Count);
        var car0 = walk.Groups[0];
        Assert.Equal("Car", car0.Group.Owner.Name);
        // Compared as a set because the order within a figure doesn't matter, only that its shapes
        // lie side by side in Moving.
        var inCar = walk.Moving.Skip(car0.First).Take(car0.Count).Select(m => m.Owner.Name).ToHashSet();
        Assert.Equal(new HashSet<string> { "Car", "Head", "Wheel" }, inCar);
        var walker0 = walk.Groups[1];
        Assert.Equal("Walker", walker0.Group.Owner.Name);
        Assert.Equal("Body", walk.Moving[walker0.First].Owner.Name);
        Assert.Equal(1, walker0.Count);

        // Gathered again, nothing is counted twice.
        walk.Gather(engine);
        // Gather must start its lists afresh, or this would be 4.
        Assert.Equal(2, walk.Groups.Count);
    }

    [Fact]
    public void The_scene_walk_passes_over_figures_out_of_view_once_it_knows_they_hold_only_shapes()
    {
        var engine = new Engine(seed: 1);
        engine.Scenes.Register(0, "figures", s =>
        {
            foreach (var (name, z, label) in new[] { ("Ahead", 10f, false), ("Behind", -10f, false), ("Greeter", -10f, true) })
            {
                // All three bodies share a name, so the z of their figure is what tells them apart
                // below.
                var o = s.CreateObject(name);
                o.Transform.Position = new Vector3(0, 0, z);
                o.AddComponent(new DetailGroup());
                o.CreateChild("Body").AddComponent(new ShapeRenderer());
                // Shown later, when it greets: nothing can say where it will be drawn.
                if (label) o.CreateChild("Hi").AddComponent(new WorldLabel { Text = "Hi!" });
            }
        });
        engine.Scenes.LoadNow(0);
        engine.Frame(1f / 60f);
        // Looks from the origin along +Z as far as 100, so z = 10 is in view and z = -10 is behind
        // the eye.
        var view = new Frustum(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 100f);
        var walk = new SceneWalk();
        string Walked() => string.Join(",", walk.Moving.Select(m => m.Owner.Name + "@" + m.Transform.Position.Z));

        // The first walk looks everywhere; from then on the shapes-only figure behind the eye is passed over.
        walk.Gather(engine, view, 2f);
        Assert.Equal("Body@10,Body@-10,Body@-10", Walked());
        walk.Gather(engine, view, 2f);
        // The body still listed at -10 is the Greeter's: its label keeps the figure from being
        // passed over, while Behind holds shapes alone.
        Assert.Equal("Body@10,Body@-10", Walked());
        Assert.Contains(walk.Labels, l => l.Owner.Name == "Hi");

        // Turned round, the eye sees it again at once; without a view nothing is passed over.
        walk.Gather(engine, new Frustum(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 100f), 2f);
        // Both figures behind the first view are back, so being passed over once doesn't drop a
        // figure for good.
        Assert.Equal(2, walk.Moving.Count(m => m.Transform.Position.Z < 0));
        // Looks ahead again first, so that Behind is passed over just before the walk without a
        // view has to bring it back.
        walk.Gather(engine, view, 2f);
        walk.Gather(engine);
        Assert.Equal(3, walk.Moving.Count);
    }
}
