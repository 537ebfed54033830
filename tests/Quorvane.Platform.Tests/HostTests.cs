/*
 * Covers the headless host's clock and temporary folder, and the order in which pausing and
 * quitting notify components and save the store. Time is counted in fixed steps of 1/60 second, so
 * frame counts can be compared exactly.
 */
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Storage;

namespace Quorvane.Platform.Tests;

public class HostTests
{
    /// <summary>
    /// Writes to the store while handling the quit, so the value reaches disk only if the save
    /// comes after the notices.
    /// </summary>
    private sealed class Listener : Component, IPauseNotice, IQuitNotice
    {
        public readonly List<string> Heard = new();
        public void OnPauseChanged(bool paused) => Heard.Add(paused ? "pause" : "resume");
        public void OnQuit() { Heard.Add("quit"); Store.SetInt("SavedAtQuit", 1); }
    }

    [Fact]
    public void Host_runs_scaled_seconds_on_a_fixed_step_in_a_temporary_folder_it_removes()
    {
        string folder;
        using (var host = new HeadlessHost(e => e.Scenes.Register(2, "Gameplay", s => s.CreateObject("Hub")), seed: 99))
        {
            // Copied out because the folder is checked again after the host is disposed.
            folder = host.DataFolder;
            Assert.Equal("Gameplay", host.LoadScene(2).Name);
            Assert.Equal(99, host.Engine.Random.Seed);

            host.RunSeconds(2f);
            Assert.Equal(120, host.Engine.Time.FrameCount);

            host.Engine.Time.TimeScale = 0f;
            // With the time scale at 0 scaled time stands still and the second would never pass,
            // so the frame cap ends the run: 120 + 50 = 170 frames, with the clock still at 2.
            host.RunSeconds(1f, maxFrames: 50);
            Assert.Equal(170, host.Engine.Time.FrameCount);
            Assert.Equal(2f, host.Engine.Time.Time, 4);

            long start = host.Engine.Time.FrameCount;
            // RunUntil returns true once the condition holds and false when the frame cap is
            // reached first.
            Assert.True(host.RunUntil(() => host.Engine.Time.FrameCount >= start + 7));
            Assert.False(host.RunUntil(() => false, maxFrames: 3));
            Assert.True(Directory.Exists(folder));
        }
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void Pause_and_quit_notices_reach_shown_components_and_the_store_is_saved()
    {
        using var host = new HeadlessHost(_ => { });
        var game = host.Engine;
        game.Scenes.Register(0, "S", _ => { });
        host.LoadScene(0);
        var shown = game.ActiveScene!.CreateObject("Shown").AddComponent<Listener>();
        var hidden = game.ActiveScene!.CreateObject("Hidden").AddComponent<Listener>();
        // An inactive object must hear neither the pause nor the quit.
        hidden.Owner.SetActive(false);
        host.Step();

        game.SetPaused(true);
        Assert.Equal(1, game.Store.SaveCount);   // going to the background saves at once
        // Repeating a state that already holds sends no second notice, and neither does the second
        // Quit; the list of heard notices below depends on both.
        game.SetPaused(true);
        game.SetPaused(false);
        game.Quit();
        game.Quit();

        Assert.Equal(new[] { "pause", "resume", "quit" }, shown.Heard);
        Assert.Empty(hidden.Heard);
        // A new store reads the file, which shows that the quit saved what the listener had just
        // set.
        Assert.Equal(1, new PreferenceStore(new Diagnostics.GameLog(), host.DataFolder).GetInt("SavedAtQuit"));
    }
}
