/*
 * Builds a synthetic scene in code and times frames of it in a real window, with no game content
 * in the picture. Run wraps Measure in a temporary data folder; Measure opens a DesktopHost, hands
 * it Build as the scene to load, sets the loop's switches from the options, then lets a FrameMeter
 * play and time the frames. Positions, sizes and colours all come from loop counters, so the scene
 * is laid out alike on each run. Spin moves its shapes by the engine clock.
 */
using System.Globalization;
using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;
using Raylib_cs;

namespace Quorvane.Desktop.Bench;

/// <summary>
/// Drawing speed on this machine: 1,500 static shapes, 100 moving ones and a full-screen interface of
/// 40 panels with text, vsync off. Prints the median frame time, the frame rate it gives, and the
/// managed bytes allocated per frame in the draw loop and in the whole frame.
/// </summary>
public static class RenderBench
{
    public const int BuildIndex = 98;
    private const int Warmup = 60;

    public static int Run(LaunchOptions options)
    {
        // A data folder of its own: a benchmark never writes to the player's.
        string dir = Path.Combine(Path.GetTempPath(), $"qv-bench-render-{Environment.ProcessId}");
        // Measure disposes its host before returning, so the window and log file are closed by the
        // time the folder is deleted. A failed delete with an IOException must not replace the
        // result.
        try { return Measure(options.ForBench(dir, seed: 1)); }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static int Measure(LaunchOptions options)
    {
        using var host = new DesktopHost(options);
        // Registered through the install callback because Open runs it before looking up the start
        // scene; any later and Open would fall back to the splash.
        host.Open(vsync: false, BuildIndex, e => e.Scenes.Register(BuildIndex, "Render bench", Build));
        // After Open, which applies the frame cap from the player settings.
        host.SetFrameCap(0);
        host.FinishBeforeSwap = options.SplitPresent;
        host.UpdatesAhead = !options.InOrder;
        Quorvane.Desktop.Rendering.GpuQueue.FlushesOn = !options.NoFlush;
        var meter = new FrameMeter(options.Frames);
        meter.Run(host, Warmup, options.ScreenshotPath);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "render: {0}x{1}, {2} frames after {3} warm-up, static chunks {4}, moving drawn {5}",
            Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), meter.Measured, Warmup, host.World.StaticChunkCount, host.World.DrawnMoving));
        Console.WriteLine($"render: static scenery {host.World.StaticVertices} vertices, {host.World.StaticTriangles} triangles");
            meter.Print("render");
        return 0;
    }

    private static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 22, -60);
        cam.Transform.LookAt(new Vector3(0, 0, 20));
        cam.AddComponent<CameraView>();
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<SunLight>();

        // Both arrays hold six entries and share the index i, so kind and pattern stay paired: a
        // cylinder is always bricks, a sphere always noise.
        var kinds = new[] { ShapeKind.Box, ShapeKind.Box, ShapeKind.Cylinder, ShapeKind.Cone, ShapeKind.Sphere, ShapeKind.Box };
        var patterns = new[] { SurfacePattern.Windows, SurfacePattern.None, SurfacePattern.Bricks, SurfacePattern.None, SurfacePattern.Noise, SurfacePattern.Stripes };
        // 1,500 static shapes on a 50 × 30 grid: a town's worth of scenery.
        for (int i = 0; i < 1500; i++)
        {
            // Column and row: i = 73 gives gx 23, gz 1, so x = -8 and z = 4.
            int gx = i % 50, gz = i / 50;
            var o = scene.CreateObject("Static");
            o.Transform.Position = new Vector3((gx - 25) * 4f, 0, gz * 4f);
            var s = o.AddComponent<ShapeRenderer>();
            s.Kind = kinds[i % kinds.Length];
            // Heights cycle through 1.5 to 5.5: i = 3 gives 21 % 5 = 1, so 2.5, and the offset
            // below lifts it by 1.25.
            s.Size = new Vector3(2.5f, 1.5f + (i * 7 % 5), 2.5f);
            s.Offset = new Vector3(0, s.Size.Y / 2, 0);
            s.Pattern = patterns[i % patterns.Length];
            s.PatternColor = new Rgba(40, 60, 90, 180);
            // The sums peak at 249, 239 and 199, so the byte casts never wrap.
            s.Color = new Rgba((byte)(150 + i * 13 % 100), (byte)(120 + i * 7 % 120), (byte)(100 + i * 3 % 100));
            s.Segments = 8;
            s.IsStatic = true;
        }
        // 100 moving shapes, each drawn on its own.
        for (int i = 0; i < 100; i++)
        {
            var o = scene.CreateObject("Mover");
            // Set before Spin is added, which takes this position as its centre. The division is
            // whole: i = 47 gives x = -15, z = 25.
            o.Transform.Position = new Vector3((i % 20 - 10) * 5f, 1, (i / 20) * 10f + 5);
            var s = o.AddComponent<ShapeRenderer>();
            s.Kind = i % 2 == 0 ? ShapeKind.Capsule : ShapeKind.Box;
            s.Size = new Vector3(0.8f, 1.8f, 0.8f);
            s.Color = new Rgba(60, 170, 200);
            s.Segments = 8;
            o.AddComponent<Spin>().Phase = i;
            // Multiples of four are even, so the 25 shadows all fall under capsules.
            if (i % 4 == 0) o.AddComponent<BlobShadow>();
        }
        // A full-screen interface: 40 panels with text.
        var canvas = scene.CreateObject("BenchCanvas");
        canvas.AddComponent<UiCanvas>();
        for (int i = 0; i < 40; i++)
        {
            int col = i % 8, row = i / 8;
            var p = scene.CreateObject("Panel", canvas.Transform);
            // Eight columns by five rows; the last panel ends at 1892 by 1050.
            p.AddComponent<UiRect>().At(0, 0, 20 + col * 236, 20 + row * 210, 220, 190);
            var img = p.AddComponent<UiImage>();
            img.Color = new Rgba(34, 28, 48, 170);
            img.CornerRadius = 18;
            var t = scene.CreateObject("Text", p.Transform);
            t.AddComponent<UiRect>().Stretch(12, 12, 12, 12);
            var text = t.AddComponent<UiText>();
            text.Text = $"<b>Panel {i + 1}</b>\nThe market\u2019s open \u2014 <color=#0BBF00>greens</color> sell fast.";
            text.FontSize = 24;
            text.Align = TextAlign.TopLeft;
        }
    }

    private sealed class Spin : Component, IFrameTick
    {
        public float Phase;
        private Vector3 _start;
        protected override void OnFirstActivation() => _start = Transform.Position;
        public void FrameTick()
        {
            float t = Time.Time + Phase;
            // Worked out from the fixed start, not the last position, so the circle of radius 1.5
            // never drifts.
            Transform.Position = _start + new Vector3(MathF.Sin(t) * 1.5f, 0, MathF.Cos(t) * 1.5f);
            Transform.Rotation = Rotations.Yaw(t * 60f);
        }
    }
}
