namespace Quorvane.Desktop.Tests;

public sealed class FrameLoopTests
{
    /// <summary>Records the loop's calls; every step takes a set time on a made-up clock.</summary>
    private sealed class Steps : FrameLoop.ISteps
    {
        public readonly List<string> Calls = new();
        public readonly List<float> Dts = new();
        public readonly List<double> Waits = new();
        public double Clock;
        public double UpdateCost = 0.002, DrawCost = 0.008, PresentCost = 0.004;
        public bool CoverNextDraw;
        public bool SaveWorks = true;
        private int _drawn;

        public void Poll() => Calls.Add("poll");
        public void Update(float dt) { Calls.Add("update"); Dts.Add(dt); Clock += UpdateCost; }
        public void Draw(float dt)
        {
            _drawn++;
            Calls.Add($"draw {_drawn}");
            LastFrameCovered = CoverNextDraw;
            CoverNextDraw = false;
            Clock += DrawCost;
        }
        public bool Save(string path) { Calls.Add($"save {_drawn}"); return SaveWorks; }
        public void Flush() => Calls.Add("flush");
        public void Present() { Calls.Add("present"); Clock += PresentCost; }
        public bool LastFrameCovered { get; private set; }
        public double Now => Clock;
        public void Wait(double seconds) { Waits.Add(seconds); Clock += seconds; }
    }

    [Fact]
    public void The_next_update_runs_between_the_flush_and_the_present_and_the_last_frame_runs_none_ahead()
    {
        var steps = new Steps();
        var loop = new FrameLoop(steps);

        loop.Play();
        loop.Play();
        Assert.True(loop.Play(screenshot: "shot.png", last: true));
        // After a last frame the loop can go on: the state it shows is updated before it is drawn again.
        loop.Play();

        Assert.Equal(new[]
        {
            "poll", "update", "draw 1", "flush", "poll", "update", "present",
            "draw 2", "flush", "poll", "update", "present",
            // The picture is of the frame just drawn, before anything runs on.
            "draw 3", "save 3", "flush", "present",
            "poll", "update", "draw 4", "flush", "poll", "update", "present",
        }, steps.Calls);
    }

    [Fact]
    public void In_order_each_update_comes_before_its_own_drawing()
    {
        var steps = new Steps();
        var loop = new FrameLoop(steps) { RunsAhead = false };
        loop.Play();
        loop.Play(screenshot: "shot.png");
        Assert.Equal(new[] { "poll", "update", "draw 1", "flush", "present", "poll", "update", "draw 2", "save 2", "flush", "present" }, steps.Calls);
    }

    [Fact]
    public void Each_update_reads_the_devices_once_just_before_it()
    {
        var steps = new Steps();
        var loop = new FrameLoop(steps);
        for (int i = 0; i < 20; i++) loop.Play(last: i % 7 == 6);

        // A second read before an update would drop the presses of the first; none would repeat them.
        for (int i = 0; i < steps.Calls.Count; i++)
        {
            if (steps.Calls[i] == "poll") Assert.Equal("update", steps.Calls[i + 1]);
            if (steps.Calls[i] == "update") Assert.Equal("poll", steps.Calls[i - 1]);
        }
        Assert.Equal(20, steps.Calls.Count(c => c.StartsWith("draw", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failed_picture_is_reported_and_the_frame_still_presents()
    {
        var steps = new Steps { SaveWorks = false };
        Assert.False(new FrameLoop(steps).Play(screenshot: "x.png", last: true));
        Assert.Equal("present", steps.Calls[^1]);
    }

    [Fact]
    public void Game_time_is_the_last_whole_frame_except_around_a_covered_first_frame()
    {
        var steps = new Steps();
        var loop = new FrameLoop(steps);
        loop.Play();
        loop.Play();
        loop.Play();
        // A frame of 14 ms from present to present, played as such.
        Assert.Equal(0.014f, steps.Dts[^1], 4);
        Assert.Equal(0.014, loop.LastFrameSeconds, 4);

        // The scene comes in: a long load in the update, then its first frame, slow and covered.
        steps.UpdateCost = 0.5;
        loop.Play();
        steps.UpdateCost = 0.002;
        steps.CoverNextDraw = true;
        steps.DrawCost = 0.3;
        loop.Play();
        steps.DrawCost = 0.008;
        loop.Play();
        loop.Play();
        // A slow frame that covered nothing (a stall) is played as at most 0.1 s.
        steps.DrawCost = 0.3;
        loop.Play();
        steps.DrawCost = 0.008;
        loop.Play();
        // The update beside the load saw the frame before it; the two frames that took loading time
        // (the load itself and the covered frame) are played as a fixed step; then the real time again.
        Assert.Equal(new[] { 0.014f, 1f / 60f, 1f / 60f, 0.014f, 0.014f, 0.1f }, steps.Dts.Skip(4).ToArray(), new FloatNear());

        // A fixed step is always the fixed step, however long frames take.
        var fixedSteps = new Steps { DrawCost = 0.2 };
        var fixedLoop = new FrameLoop(fixedSteps);
        for (int i = 0; i < 3; i++) fixedLoop.Play(fixedStep: true);
        Assert.All(fixedSteps.Dts, d => Assert.Equal(FrameLoop.FixedStep, d));
    }

    [Fact]
    public void The_cap_waits_out_short_frames_only_and_the_count_follows_the_presents()
    {
        var steps = new Steps();
        var loop = new FrameLoop(steps) { CapSeconds = 1.0 / 30 };
        for (int i = 0; i < 40; i++) loop.Play();
        // 14 ms of work in a 33.3 ms frame: the rest waited, from the frame's start, not from the present.
        Assert.Equal(39, steps.Waits.Count);
        Assert.All(steps.Waits, w => Assert.Equal(1.0 / 30 - 0.014, w, 6));
        Assert.Equal(30, loop.Fps);

        steps.DrawCost = 0.05;
        int waited = steps.Waits.Count;
        for (int i = 0; i < 10; i++) loop.Play();
        Assert.Equal(waited, steps.Waits.Count);
        Assert.Equal(0.056, loop.LastFrameSeconds, 6);
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public int GetHashCode(float f) => 0;
    }
}
