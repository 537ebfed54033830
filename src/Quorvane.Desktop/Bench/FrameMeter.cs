using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Quorvane.Desktop.Bench;

/// <summary>
/// Runs the host's frames at a fixed game step and records what each one cost: wall time, the world and
/// interface passes, and managed bytes allocated in the draw loop and in the whole frame.
/// </summary>
public sealed class FrameMeter
{
    private readonly double[] _frame, _update, _draw, _world, _ui, _labels, _finish, _swap;
    private long _labelCount;
    private int _layoutsAtStart, _layoutsAtEnd;
    private long _drawBytes, _frameBytes;
    private int _gen0AtStart, _gen2AtStart;
    private readonly long[] _drawBytesEach;
    private long _worldBytes, _tagBytes, _uiBytes;
    // Where the game update's garbage comes from (phases, ticking classes, routines).
    private readonly Quorvane.Platform.Diagnostics.FrameTimings _probe = new();

    public FrameMeter(int frames)
    {
        Frames = frames;
        _frame = new double[frames];
        _update = new double[frames];
        _draw = new double[frames];
        _world = new double[frames];
        _ui = new double[frames];
        _labels = new double[frames];
        _finish = new double[frames];
        _swap = new double[frames];
        _drawBytesEach = new long[frames];
    }

    private bool _split, _ahead;

    public int Frames { get; }
    public int Measured { get; private set; }
    public double Seconds { get; private set; }
    /// <summary>Processor time of every thread of the process (the renderer's too) over the measured frames.</summary>
    public double CpuSeconds { get; private set; }

    /// <summary>
    /// The scene's first frame, drawn behind the picture before it (its starts, its scenery built and first
    /// drawn): what it took, in the same parts as <see cref="FirstFrameMs"/>; 0 when no frame was covered.
    /// </summary>
    public double CoveredMs { get; private set; }
    public double CoveredUpdateMs { get; private set; }
    public double CoveredWorldMs { get; private set; }
    public double CoveredUiMs { get; private set; }
    public double CoveredJitMs { get; private set; }
    public int CoveredFullCollections { get; private set; }

    /// <summary>The first frame the player sees, and the full collections in it.</summary>
    public double FirstFrameMs { get; private set; }
    public int FirstFrameFullCollections { get; private set; }
    /// <summary>The first frame in parts: game update (the one run in that frame, for the next picture), world pass, interface pass, and the rest (present).</summary>
    public double FirstUpdateMs { get; private set; }
    public double FirstWorldMs { get; private set; }
    public double FirstUiMs { get; private set; }
    /// <summary>Time the runtime spent compiling methods during the first frame (all threads), and how many.</summary>
    public double FirstFrameJitMs { get; private set; }
    public long FirstFrameJitMethods { get; private set; }
    /// <summary>The slowest frame from the 61st on, warm-up included.</summary>
    public double WorstAfterFirstSecondMs { get; private set; }

    /// <summary>Run <paramref name="warmup"/> frames unmeasured, then measure the rest; with a path, save the last frame there.</summary>
    public void Run(DesktopHost host, int warmup, string? screenshot = null)
    {
        long start = 0;
        var cpuStart = TimeSpan.Zero;
        bool shown = false;
        for (int i = 0; i < warmup + Frames && !host.ShouldClose; i++)
        {
            int full0 = shown ? 0 : GC.CollectionCount(2);
            var jit0 = shown ? TimeSpan.Zero : System.Runtime.JitInfo.GetCompilationTime();
            long methods0 = shown ? 0 : System.Runtime.JitInfo.GetCompiledMethodCount();
            // Until the first frame shown is measured, each frame's game update is timed by phase.
            if (!shown) { _firstProbe.Reset(); host.Engine.Timings = _firstProbe; }
            else if (host.Engine.Timings == _firstProbe) host.Engine.Timings = null;
            if (i == warmup) { _gen0AtStart = GC.CollectionCount(0); _gen2AtStart = GC.CollectionCount(2); host.Engine.Timings = _probe; _layoutsAtStart = host.TextLayoutBuilds; start = Stopwatch.GetTimestamp(); cpuStart = Process.GetCurrentProcess().TotalProcessorTime; host.World.PassTimes.Reset(); }
            int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
            double cpu0 = ThreadCpuMs();
            long t0 = Stopwatch.GetTimestamp();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            // The frame as played; its last runs no update ahead, so the game stays at what it shows.
            bool last = i == warmup + Frames - 1;
            host.PlayFrame(fixedStep: true, last ? screenshot : null, last);
            long t1 = Stopwatch.GetTimestamp();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            double updateMs = host.LastUpdateMs;
            if (!shown && host.LastFrameCovered)
            {
                CoveredMs += Ms(t1 - t0);
                CoveredUpdateMs += updateMs;
                CoveredWorldMs += host.LastWorldMs;
                CoveredUiMs += host.LastUiMs;
                CoveredJitMs += (System.Runtime.JitInfo.GetCompilationTime() - jit0).TotalMilliseconds;
                CoveredFullCollections += GC.CollectionCount(2) - full0;
            }
            else if (!shown)
            {
                shown = true;
                FirstFrameMs = Ms(t1 - t0);
                FirstFrameFullCollections = GC.CollectionCount(2) - full0;
                FirstUpdateMs = updateMs;
                FirstWorldMs = host.LastWorldMs;
                FirstUiMs = host.LastUiMs;
                FirstFrameJitMs = (System.Runtime.JitInfo.GetCompilationTime() - jit0).TotalMilliseconds;
                FirstFrameJitMethods = System.Runtime.JitInfo.GetCompiledMethodCount() - methods0;
            }
            // After the first second of play.
            else if (i >= 60)
            {
                WorstAfterFirstSecondMs = Math.Max(WorstAfterFirstSecondMs, Ms(t1 - t0));
                var f = new SlowFrame(i, Ms(t1 - t0), ThreadCpuMs() - cpu0, updateMs, host.LastWorldMs, host.LastUiMs, GC.CollectionCount(0) - gen0, GC.CollectionCount(2) - gen2);
                Keep(_slowest, f, ByClock);
                Keep(_busiest, f, ByThread);
            }
            if (i < warmup) continue;
            int k = i - warmup;
            _frame[k] = Ms(t1 - t0);
            _update[k] = updateMs;
            _draw[k] = host.LastDrawMs;
            _world[k] = host.LastWorldMs;
            _ui[k] = host.LastUiMs;
            _labels[k] = host.LastLabelsMs;
            _finish[k] = host.LastFinishMs;
            _swap[k] = host.LastSwapMs;
            _labelCount += host.LastLabelCount;
            _drawBytes += host.LastDrawLoopBytes;
            _drawBytesEach[k] = host.LastDrawLoopBytes;
            _worldBytes += host.LastDrawBytes.World;
            _tagBytes += host.LastDrawBytes.Tags;
            _uiBytes += host.LastDrawBytes.Ui;
            _frameBytes += a2 - a0;
            Measured = k + 1;
        }
        _layoutsAtEnd = host.TextLayoutBuilds;
        _split = host.FinishBeforeSwap;
        _ahead = host.UpdatesAhead;
        host.Engine.Timings = null;
        if (Measured == 0) return;
        Seconds = Ms(Stopwatch.GetTimestamp() - start) / 1000.0;
        CpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalSeconds;
    }

    /// <summary>A frame after the first second, in parts, with the collections that ran in it.</summary>
    /// <remarks><see cref="CpuMs"/> is the game thread's own processor time: on a busy machine a frame can
    /// take long only because the thread waited for a core, and this tells that apart from a frame that had
    /// more to do (0 where the system cannot say).</remarks>
    public readonly record struct SlowFrame(int Index, double Ms, double CpuMs, double UpdateMs, double WorldMs, double UiMs, int Collections, int FullCollections);

    private const int SlowKept = 5;
    private readonly List<SlowFrame> _slowest = new(SlowKept + 1), _busiest = new(SlowKept + 1);

    /// <summary>The slowest frames after the first second, slowest first.</summary>
    public IReadOnlyList<SlowFrame> Slowest => _slowest;

    private static void Keep(List<SlowFrame> list, SlowFrame f, Func<SlowFrame, double> by)
    {
        if (list.Count == SlowKept && by(f) <= by(list[^1])) return;
        int at = 0;
        while (at < list.Count && by(list[at]) >= by(f)) at++;
        list.Insert(at, f);
        if (list.Count > SlowKept) list.RemoveAt(SlowKept);
    }

    private static readonly Func<SlowFrame, double> ByClock = f => f.Ms, ByThread = f => f.CpuMs;

    /// <summary>The slowest frames after the first second by the clock, and by the game thread's own work.</summary>
    public void PrintSlowest(string tag)
    {
        Console.WriteLine($"{tag}: slowest frames after the first second: {Describe(_slowest)}");
        if (ThreadCpuMs() > 0) Console.WriteLine($"{tag}: busiest frames of the game thread after the first second: {Describe(_busiest)}");
    }

    private static string Describe(List<SlowFrame> frames)
    {
        var line = new System.Text.StringBuilder();
        foreach (var f in frames)
            line.Append(CultureInfo.InvariantCulture, $"#{f.Index} {f.Ms:0.0} ms, game thread busy {f.CpuMs:0.0} ms (update {f.UpdateMs:0.0}, world {f.WorldMs:0.0}, interface {f.UiMs:0.0}{(f.Collections > 0 ? $", {f.Collections} collections ({f.FullCollections} full)" : "")}); ");
        return line.Length == 0 ? "none" : line.ToString();
    }

    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3;

    /// <summary>Processor time of the calling thread, ms; 0 off Linux.</summary>
    private static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out var t) != 0) return 0;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private readonly Quorvane.Platform.Diagnostics.FrameTimings _firstProbe = new();

    /// <summary>The first frame shown, its parts and the compiling in it; before it, the covered frame's, when there was one.</summary>
    public void PrintFirstFrame(string tag)
    {
        var inv = CultureInfo.InvariantCulture;
        var phases = new System.Text.StringBuilder();
        foreach (var phase in _firstProbe.Phases)
            if (_firstProbe.MicrosPerFrame(phase, 1) >= 100) phases.Append(inv, $"{phase} {_firstProbe.MicrosPerFrame(phase, 1) / 1000:0.0} ms; ");
        foreach (var (kind, micros) in _firstProbe.TopKinds(1, 3))
            phases.Append(inv, $"{kind} {micros / 1000:0.0} ms; ");
        if (CoveredMs > 0)
            Console.WriteLine(string.Format(inv,
                "{0}: the scene's first frame, drawn behind the loading picture, {1:0.0} ms: game update {2:0.0} ms, world pass {3:0.0} ms, interface pass {4:0.0} ms, present {5:0.0} ms; {6:0.0} ms compiling; {7} full collections",
                tag, CoveredMs, CoveredUpdateMs, CoveredWorldMs, CoveredUiMs, CoveredMs - CoveredUpdateMs - CoveredWorldMs - CoveredUiMs, CoveredJitMs, CoveredFullCollections));
        Console.WriteLine(string.Format(inv,
            "{0}: first frame shown {1:0.0} ms: game update {2:0.0} ms, world pass {3:0.0} ms, interface pass {4:0.0} ms, present {5:0.0} ms; {6:0.0} ms compiling {7} methods in it; {8} full collections",
            tag, FirstFrameMs, FirstUpdateMs, FirstWorldMs, FirstUiMs, FirstFrameMs - FirstUpdateMs - FirstWorldMs - FirstUiMs, FirstFrameJitMs, FirstFrameJitMethods, FirstFrameFullCollections));
        Console.WriteLine($"{tag}: first frame shown, its game update by part: {(phases.Length == 0 ? "none over 0.1 ms" : phases.ToString())}");
    }

    /// <summary>Print the figures, each line starting with <paramref name="tag"/>.</summary>
    public void Print(string tag)
    {
        int n = Measured;
        if (n == 0) { Console.WriteLine($"{tag}: no frames measured"); return; }
        Array.Sort(_frame, 0, n);
        Array.Sort(_update, 0, n);
        Array.Sort(_draw, 0, n);
        Array.Sort(_world, 0, n);
        Array.Sort(_ui, 0, n);
        Array.Sort(_labels, 0, n);
        Array.Sort(_finish, 0, n);
        Array.Sort(_swap, 0, n);
        double median = _frame[n / 2], p95 = _frame[Math.Min(n - 1, (int)(n * 0.95))];
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "{0}: median frame {1:0.00} ms ({2:0.0} FPS), 95th percentile {3:0.00} ms, median draw {4:0.00} ms, {5} frames in {6:0.0} s",
            tag, median, 1000.0 / median, p95, _draw[n / 2], n, Seconds));
        Console.WriteLine(string.Format(inv, "{0}: median game update {1:0.00} ms ({4}), world pass {2:0.00} ms ({5}), interface pass {3:0.00} ms (passes include submitting to GL; the rest is present)",
            tag, _update[n / 2], _world[n / 2], _ui[n / 2],
            _ahead ? "the next frame's, run while the renderer finishes this one" : "this frame's, before its drawing: --in-order",
            _ahead ? "the scene read and moving shapes placed for the next frame, then this frame's drawing" : "this frame's"));
        Console.WriteLine(_split
            ? string.Format(inv, "{0}: present, split: median {1:0.00} ms waiting for the renderer to finish the frame (glFinish), then {2:0.00} ms in the swap (the copy to the screen){3}",
                tag, _finish[n / 2], _swap[n / 2], Quorvane.Desktop.Rendering.GpuQueue.Available ? "" : "; no GL entry points found, nothing waited for")
            : string.Format(inv, "{0}: present: median {1:0.00} ms in the swap (it waits for the renderer, then copies the frame to the screen); flushes inside the frame {2}",
                tag, _swap[n / 2], Quorvane.Desktop.Rendering.GpuQueue.FlushesOn && Quorvane.Desktop.Rendering.GpuQueue.Available ? "on" : "off"));
        Console.WriteLine(string.Format(inv, "{0}: world labels (placing, in the world pass, and drawing, in the interface pass): median {1:0.000} ms, 95th percentile {2:0.000} ms, {3:0.0} tags placed per frame; {4} texts laid out anew in the measured frames",
            tag, _labels[n / 2], _labels[Math.Min(n - 1, (int)(n * 0.95))], _labelCount / (double)n, _layoutsAtEnd - _layoutsAtStart));
        Console.WriteLine(string.Format(inv, "{0}: managed allocations per frame: draw loop {1:0.0} B, whole frame {2:0.0} B",
            tag, _drawBytes / (double)n, _frameBytes / (double)n));
        // The whole process: the driver's and the runtime's own memory count as much as the game's.
        using (var proc = Process.GetCurrentProcess())
            Console.WriteLine(string.Format(inv, "{0}: memory: resident {1:0} MB (peak {2:0} MB), managed heap {3:0} MB, collections during the measured frames: {4} (of which full {5})",
                tag, proc.WorkingSet64 / 1048576.0, proc.PeakWorkingSet64 / 1048576.0, GC.GetTotalMemory(false) / 1048576.0,
                GC.CollectionCount(0) - _gen0AtStart, GC.CollectionCount(2) - _gen2AtStart));
        Array.Sort(_drawBytesEach, 0, n);
        int allocating = 0;
        for (int i = 0; i < n; i++) if (_drawBytesEach[i] > 0) allocating++;
        long top3 = 0;
        for (int i = Math.Max(0, n - 3); i < n; i++) top3 += _drawBytesEach[i];
        Console.WriteLine(string.Format(inv, "{0}: draw loop garbage: median {1} B, {2} of {3} frames allocated, the three largest {4:0.0} KB together; world pass {5:0.0} B, world tags {6:0.0} B, interface {7:0.0} B a frame",
            tag, _drawBytesEach[n / 2], allocating, n, top3 / 1024.0, _worldBytes / (double)n, _tagBytes / (double)n, _uiBytes / (double)n));
        var update = new System.Text.StringBuilder();
        foreach (var phase in _probe.Phases)
            if (_probe.Bytes(phase) > 0) update.Append(inv, $"{phase} {_probe.Bytes(phase) / (double)n:0.0} B; ");
        foreach (var (kind, bytes, times) in _probe.TopKindsByBytes(5))
            update.Append(inv, $"{kind} {bytes / (double)n:0.0} B in {times} steps; ");
        Console.WriteLine($"{tag}: game update garbage a frame: {(update.Length == 0 ? "none" : update.ToString())}");
        // The same probe's time: the engine frame's phases, the ticking classes that took longest, and what the
        // host does around the engine frame (devices, sound) with the probe's own cost.
        var parts = new System.Text.StringBuilder();
        double inPhases = 0;
        foreach (var phase in _probe.Phases)
        {
            double us = _probe.MicrosPerFrame(phase, n);
            // The physics step's parts are inside its own phase.
            if (!phase.StartsWith("physics: ", StringComparison.Ordinal)) inPhases += us;
            if (us >= 5) parts.Append(inv, $"{phase} {us:0} us; ");
        }
        double updateMean = 0;
        for (int i = 0; i < n; i++) updateMean += _update[i];
        updateMean = updateMean * 1000.0 / n;
        parts.Append(inv, $"outside the engine frame {updateMean - inPhases:0} us (mean update {updateMean:0} us)");
        Console.WriteLine($"{tag}: game update by part, mean a frame (probe on): {parts}");
        var kinds = new System.Text.StringBuilder();
        foreach (var (kind, us) in _probe.TopKinds(n, 10)) kinds.Append(inv, $"{kind} {us:0} us; ");
        Console.WriteLine($"{tag}: game update's costliest classes and routines, mean a frame: {kinds}");
        // Work done, whatever else the machine runs: the figure to compare builds by on a busy machine.
        Console.WriteLine(string.Format(inv, "{0}: processor time per frame, all threads: {1:0.00} ms",
            tag, CpuSeconds * 1000.0 / n));
    }
}
