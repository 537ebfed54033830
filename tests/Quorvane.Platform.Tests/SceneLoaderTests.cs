/*
 * Checks how scenes are swapped: a builder is registered under a build index, a load is requested,
 * and frames are run until the load finishes, waits for permission or fails. Recorder components
 * write their lifecycle calls to the shared journal `_j`, so a test can tell what ran and in which
 * order. The failure cases all make the same demand: the active scene must still be the same
 * object afterwards, and the error must reach the log or the caller.
 */
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Tests;

public class SceneLoaderTests
{
    private readonly TestGame _game = new();
    private readonly List<string> _j = new();

    [Fact]
    public void Progress_reaches_and_holds_at_0_9_until_activation_is_allowed()
    {
        // The builders fill these in when they run, so `old` and `kept` are usable only after the
        // load below.
        Recorder old = null!, fresh = null!, kept = null!;
        _game.Engine.Scenes.Register(1, "Next", s => fresh = s.CreateObject("Fresh").AddComponent(new Recorder(_j, "fresh")));
        _game.Load(s =>
        {
            old = s.CreateObject("Old").AddComponent(new Recorder(_j, "old"));
            kept = s.CreateObject("Kept").AddComponent(new Recorder(_j, "kept"));
            kept.Owner.KeepAcrossScenes("kept");
        });
        var first = _game.Engine.ActiveScene;

        var load = _game.Engine.Scenes.LoadAsync(1);
        // Set before any frame runs, so the load cannot activate before the hold is in place.
        load.AllowActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            _game.Frames();
            seen.Add(load.Progress);
        }

        Assert.Equal(0.9f, seen[^1]);
        Assert.All(seen, p => Assert.InRange(p, 0f, 0.9f));
        // Comparing the readings with a sorted copy proves that progress never steps back.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Contains(seen, p => p < 0.9f);   // a loading bar has something to move
        Assert.False(load.IsDone);
        Assert.Same(first, _game.Engine.ActiveScene);
        Assert.False(old.Owner.IsDestroyed);
        Assert.DoesNotContain("fresh:create", _j);

        // Emptied here so that the list checked below holds only what activation causes.
        _j.Clear();
        load.AllowActivation = true;
        _game.Frames();

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(1, _game.Engine.ActiveScene!.BuildIndex);
        Assert.True(old.Owner.IsDestroyed);
        Assert.False(kept.Owner.IsDestroyed);
        Assert.True(kept.Owner.ActiveInHierarchy);
        // Teardown of the old scene comes first, then create, enable and start for the new one,
        // and both surviving recorders tick in the same run. `kept` has no disable, create or
        // start entry, so it crossed over without being restarted.
        Assert.Equal(new[] { "old:disable", "old:destroy", "fresh:create", "fresh:enable", "fresh:start", "kept:tick", "fresh:tick" },
            _j.Where(e => !e.EndsWith(":late")));
        _game.AssertNoErrors();
    }

    [Fact]
    public void A_built_scene_is_announced_before_it_goes_live_and_a_failing_listener_does_not_stop_it()
    {
        _game.Load(_ => { });
        _game.Engine.Scenes.Register(1, "Next", s => s.CreateObject("Fresh").AddComponent(new Recorder(_j, "fresh")));
        _game.Engine.Scenes.Register(2, "Broken", _ => throw new InvalidOperationException("no"));
        var announced = new List<(string Name, bool Live)>();
        _game.Engine.Scenes.SceneBuilt += s =>
        {
            // Notes whether the scene was already active at the moment of the call, then throws to
            // play the faulty listener.
            announced.Add((s.Name, ReferenceEquals(s, _game.Engine.ActiveScene)));
            throw new InvalidOperationException("listener fault");
        };

        var load = _game.Engine.Scenes.LoadAsync(1);
        load.AllowActivation = false;
        _game.Frames(10);
        Assert.Equal(new[] { ("Next", false) }, announced);
        Assert.DoesNotContain("fresh:start", _j);

        load.AllowActivation = true;
        _game.Frames();
        Assert.Equal("Next", _game.Engine.ActiveScene!.Name);
        Assert.Contains("fresh:start", _j);
        Assert.Single(_game.Log.Errors, e => e.Text.Contains("listener fault"));

        // This builder throws, so no scene exists to announce and the count stays at one.
        _game.Engine.Scenes.LoadAsync(2);
        _game.Frames(10);
        Assert.Single(announced);
    }

    [Fact]
    public void Loading_an_unknown_index_is_an_error_and_changes_nothing()
    {
        _game.Load(_ => { });
        var scene = _game.Engine.ActiveScene;
        var load = _game.Engine.Scenes.LoadAsync(9);
        _game.Frames(5);
        // A refused load still counts as done, so code waiting on it does not wait for ever.
        Assert.True(load.IsDone);
        Assert.Same(scene, _game.Engine.ActiveScene);
        Assert.True(_game.Log.Contains("build index 9", Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void A_builder_that_throws_leaves_the_current_scene_and_reports_why()
    {
        _game.Load(s => s.CreateObject("Old").AddComponent(new Recorder(_j, "old")));
        var current = _game.Engine.ActiveScene;
        string? failure = null;
        _game.Engine.Scenes.BuildFailed += f => failure = f;
        _game.Engine.Scenes.Register(1, "Broken", s =>
        {
            // Added before the throw, so a half-built scene exists; its recorder must leave no
            // entry in the journal.
            s.CreateObject("Before").AddComponent(new Recorder(_j, "before"));
            throw new InvalidOperationException("missing prop");
        });

        var load = _game.Engine.Scenes.Load(1);
        _game.Frames(3);

        Assert.Same(current, _game.Engine.ActiveScene);
        Assert.DoesNotContain(_j, e => e.StartsWith("before", StringComparison.Ordinal));
        Assert.True(load.IsDone);
        Assert.Contains("missing prop", load.Failure);
        Assert.Equal(load.Failure, failure);
        Assert.True(_game.Log.Contains("missing prop", Diagnostics.LogLevel.Error));
        // The immediate form reports the same broken builder by throwing to its caller, where the
        // queued load stored the text in `Failure`.
        var e = Assert.Throws<SceneBuildException>(() => _game.Engine.Scenes.LoadNow(1));
        Assert.Contains("'Broken'", e.Message);
        Assert.Same(current, _game.Engine.ActiveScene);
    }
}
