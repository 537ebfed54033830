/*
 * Generates every effect and music clip over several passes and times each call, storing the
 * milliseconds by pass and clip. Pass 0 is reported as the first cost and the fastest later pass
 * as the steady one. A clip that comes out empty or with zero RMS ends the run with exit code 1,
 * before any table is printed.
 */
using System.Diagnostics;
using Quorvane.Game.Shell;
using Quorvane.Platform.Services;

namespace Quorvane.Bench;

/// <summary>
/// Time to make every sound. The first pass is what a player waits for (code not yet compiled);
/// the later passes show the steady cost. Prints per-clip and total milliseconds.
/// </summary>
internal static class SoundBench
{
    public static int Run(string[] args)
    {
        // At least two passes, because Best takes the minimum over passes 1 and up and would throw
        // on an empty range.
        int passes = args.Length > 0 && int.TryParse(args[0], out var p) ? Math.Max(2, p) : 5;
        // Effects come first, so indexes below the effects count are effects and the rest music;
        // the totals below rely on that order.
        var clips = SoundLibrary.Effects().Concat(SoundLibrary.Music()).ToList();
        var effects = SoundLibrary.Effects().Count;
        var ms = new double[passes, clips.Count];
        long samples = 0;

        for (int pass = 0; pass < passes; pass++)
            for (int i = 0; i < clips.Count; i++)
            {
                var sw = Stopwatch.StartNew();
                var s = clips[i].Generate();
                ms[pass, i] = sw.Elapsed.TotalMilliseconds;
                if (pass == 0) samples += s.Length;
                if (s.Length == 0 || Synth.Rms(s) == 0f)
                {
                    Console.Error.WriteLine($"{clips[i].Name} came out silent");
                    return 1;
                }
            }

        double Best(int i) => Enumerable.Range(1, passes - 1).Min(pass => ms[pass, i]);
        Console.WriteLine($"{"clip",-12} {"seconds",8} {"first ms",9} {"best ms",8}");
        for (int i = 0; i < clips.Count; i++)
        {
            // Generated once more, outside the timing, only to learn the length.
            var seconds = clips[i].Generate().Length / (double)clips[i].SampleRate;
            Console.WriteLine($"{clips[i].Name,-12} {seconds,8:F2} {ms[0, i],9:F1} {Best(i),8:F1}");
        }
        double Sum(Func<int, double> f, int from, int to) => Enumerable.Range(from, to - from).Sum(f);
        Console.WriteLine($"effects total: first {Sum(i => ms[0, i], 0, effects):F1} ms, best {Sum(Best, 0, effects):F1} ms");
        Console.WriteLine($"music total:   first {Sum(i => ms[0, i], effects, clips.Count):F1} ms, best {Sum(Best, effects, clips.Count):F1} ms");
        Console.WriteLine($"all clips:     {samples / (double)SoundLibrary.SampleRate:F1} s of sound, first pass {Sum(i => ms[0, i], 0, clips.Count):F1} ms");
        return 0;
    }
}
