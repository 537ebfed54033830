using System.Diagnostics;
using Quorvane.Platform;

namespace Quorvane.Bench;

/// <summary>Times whole headless frames at 1/60 s and counts what they allocate.</summary>
internal readonly record struct FrameFigures(double[] SortedMicros, long Allocated, int AllocatingFrames)
{
    public double Median => SortedMicros[SortedMicros.Length / 2];
    public double P95 => SortedMicros[(int)(SortedMicros.Length * 0.95)];
    public double Max => SortedMicros[^1];
    public double BytesPerFrame => Allocated / (double)SortedMicros.Length;

    public static FrameFigures Measure(Engine engine, int frames)
    {
        var micros = new double[frames];
        long allocated = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            micros[i] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            allocated += bytes;
            if (bytes > 0) allocating++;
        }
        Array.Sort(micros);
        return new FrameFigures(micros, allocated, allocating);
    }
}
