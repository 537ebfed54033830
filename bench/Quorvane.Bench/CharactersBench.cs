using System.Diagnostics;
using System.Numerics;
using Quorvane.Game.Presentation;
using Quorvane.Platform;
using Quorvane.Platform.Diagnostics;

namespace Quorvane.Bench;

/// <summary>
/// Posing a crowd: 60 characters in a mix of walking, running, idling, talking, smoking and cuffing,
/// with one-shots fired now and then. Prints the frame time with and without the crowd and the bytes
/// allocated per frame.
/// </summary>
internal static class CharactersBench
{
    private const int Count = 60;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        double empty = Measure(0, frames, out _, out _);
        double crowd = Measure(Count, frames, out long bytes, out double p95);
        Console.WriteLine($"characters: {Count} posed characters, {frames} frames after warm-up");
        Console.WriteLine($"  frame median {crowd:F1} us (p95 {p95:F1} us), empty scene {empty:F1} us");
        Console.WriteLine($"  posing cost {(crowd - empty):F1} us/frame, {(crowd - empty) / Count:F2} us per character");
        Console.WriteLine($"  allocated {bytes / (double)frames:F1} bytes/frame");
        return 0;
    }

    private static double Measure(int count, int frames, out long allocated, out double p95)
    {
        var engine = new Engine(seed: 7);
        var rigs = new List<CharacterRig>();
        engine.Scenes.Register(0, "Crowd", scene =>
        {
            var rng = new GameRandom(7);
            for (int i = 0; i < count; i++)
            {
                var o = scene.CreateObject("Person " + i);
                o.Transform.Position = new Vector3(i % 10 * 2f, 0, i / 10 * 2f);
                var rig = CharacterRig.Build(scene, o.Transform, i % 6 == 0 ? CharacterLooks.Officer : CharacterLooks.Pedestrian(rng));
                rigs.Add(rig);
                var a = rig.Animator;
                switch (i % 5)
                {
                    case 0: a.SetFloat(CharacterRig.Params.Speed, 2.2f); break;
                    case 1: a.SetBool(CharacterRig.Params.Run, true); break;
                    case 2: a.SetLayerWeight(1, 1f); a.SetBool(CharacterRig.Params.Smoke, true); break;
                    case 3: a.SetBool(CharacterRig.Params.Walk, true); break;
                }
            }
        });
        engine.Scenes.LoadNow(0);
        string[] shots = { "Talk", "Interact", "LookAround", "WrongOrder", "Give", "Pick", "Punch", "Arrest" };

        void Frame(int n)
        {
            // Every 10 frames somebody starts a one-shot, so poses overlap as in a busy street.
            if (rigs.Count > 0 && n % 10 == 0)
            {
                var r = rigs[(n / 10) % rigs.Count];
                if ((n / 10) % 5 == 4) r.Animator.SetLayerWeight(1, 1f);
                r.Animator.SetTrigger(shots[(n / 10) % shots.Length]);
            }
            engine.Frame(1f / 60f);
        }

        for (int i = 0; i < 600; i++) Frame(i);
        var micros = new double[frames];
        allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Frame(600 + i);
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            micros[i] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
        }
        Array.Sort(micros);
        p95 = micros[(int)(frames * 0.95)];
        return micros[frames / 2];
    }
}
