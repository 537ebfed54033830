using System.Numerics;
using Quorvane.Game.Tests.Cultivation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Visuals;

/// <summary>
/// World labels placed in the real gameplay scene with its HUD, as the window places them, seen from a
/// camera of the test's own high over the base where nothing stands in the way unless a test puts it there.
/// </summary>
public class LabelPlacementTests
{
    private const int W = 1280, H = 720;
    private static readonly Vector3 Sky = new(0f, 40f, 0f);

    private sealed class View : IDisposable
    {
        public readonly Garden G = new();
        public readonly CameraView Cam;
        public LabelPlacement Placement => LabelPlacement.Of(G.Engine);

        public View()
        {
            var o = G.Engine.ActiveScene!.CreateObject("TestCamera");
            Cam = o.AddComponent(new CameraView { Priority = 100, FieldOfView = 60f });
        }

        public WorldLabel Label(Vector3 at, string text = "For sale: 50", float size = 0.2f)
        {
            var o = G.Engine.ActiveScene!.CreateObject("TestLabel " + text);
            o.Transform.Position = at;
            return o.AddComponent(new WorldLabel { Text = text, Size = size });
        }

        public void Look(Vector3 from, Vector3 at)
        {
            Cam.Transform.Position = from;
            Cam.Transform.LookAt(at);
        }

        /// <summary>One drawn frame after a game frame; a few of them let fades settle.</summary>
        public List<PlacedTag> Place(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                G.Step();
                var labels = G.Engine.ActiveScene!.FindAll<WorldLabel>(includeHidden: false).Where(l => l.Text.Length > 0).ToList();
                var bars = G.Engine.ActiveScene!.FindAll<WorldBar>(includeHidden: false).ToList();
                Assert.Same(Cam, CameraView.Current(G.Engine));
                Placement.Place(G.Engine, Cam, labels, bars, W, H, 1f / 60f);
            }
            return Placement.Placed;
        }

        public PlacedTag? Of(WorldLabel l) => Placement.Placed.Cast<PlacedTag?>().FirstOrDefault(t => ReferenceEquals(t!.Value.Label, l));

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void A_label_reads_between_its_bounds_at_every_distance_and_hides_behind_and_against_the_lens()
    {
        using var v = new View();
        var label = v.Label(Sky);
        float min = LabelPlacement.MinLine * H, max = LabelPlacement.MaxLine * H;
        var faults = new List<string>();
        float last = float.MaxValue;
        foreach (float d in new[] { 0.5f, 0.7f, 1f, 2f, 4f, 8f, 15f, 30f, 45f, 60f })
        {
            v.Look(Sky + new Vector3(0f, 0f, -d), Sky);
            v.Place(frames: 30);
            if (v.Of(label) is not { } t) { faults.Add($"{d} m: not shown"); continue; }
            if (t.Pixels < min - 0.01f || t.Pixels > max + 0.01f) faults.Add($"{d} m: {t.Pixels:0.0} px");
            if (t.Pixels > last + 0.01f) faults.Add($"{d} m: grew with distance");
            if (Vector2.Distance(t.Screen, new Vector2(W / 2f, H / 2f)) > 1f) faults.Add($"{d} m: off its place at {t.Screen}");
            last = t.Pixels;
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));

        // Nearly on the lens, behind it, and past reading range: nothing.
        foreach (var from in new[] { Sky + new Vector3(0f, 0f, -0.2f), Sky + new Vector3(0f, 0f, 3f), Sky + new Vector3(0f, 0f, -90f) })
        {
            v.Look(from, from + Vector3.UnitZ);
            v.Place(frames: 30);
            Assert.True(v.Of(label) is null, $"shown from {from - Sky}");
        }
    }

    [Fact]
    public void A_wall_between_the_camera_and_a_label_fades_it_out_and_stepping_round_it_brings_it_back()
    {
        using var v = new View();
        var label = v.Label(Sky);
        var wall = v.G.Engine.ActiveScene!.CreateObject("TestWall");
        wall.Transform.Position = Sky + new Vector3(0f, 0f, -2f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(3f, 3f, 0.2f) });

        v.Look(Sky + new Vector3(0f, 0f, -8f), Sky);
        v.Place();
        var first = v.Of(label);
        Assert.True(first is null || first.Value.Alpha < 0.2f, "drawn at once behind the wall");
        v.Place(frames: 30);
        Assert.Null(v.Of(label));

        v.Look(Sky + new Vector3(6f, 0f, -5f), Sky);     // round the wall's end
        v.Place();
        Assert.True(v.Of(label) is { Alpha: > 0f and < 0.5f }, "came back without easing in");
        v.Place(frames: 30);
        Assert.Equal(1f, v.Of(label)!.Value.Alpha, 3);
    }

    [Fact]
    public void Crowded_labels_never_overlap_on_screen_and_none_sits_on_the_hud()
    {
        using var v = new View();
        // A cluster that all lands on the same few pixels from across the yard.
        var labels = Enumerable.Range(0, 8).Select(i => v.Label(Sky + new Vector3(0.05f * i, 0.03f * i, 0.1f * i), $"Label {i}")).ToList();
        v.Look(Sky + new Vector3(0f, 0f, -25f), Sky);
        var placed = v.Place(frames: 30).Where(t => t.Shown).ToList();
        Assert.True(placed.Count >= 3, $"only {placed.Count} of the cluster shown");
        for (int i = 0; i < placed.Count; i++)
            for (int j = i + 1; j < placed.Count; j++)
                Assert.False(Overlap(placed[i].Rect, placed[j].Rect), $"{placed[i].Label?.Text} on {placed[j].Label?.Text}");

        // Now look so that a label lands on a shown HUD button.
        var button = v.G.Engine.ActiveScene!.FindAll<UiButton>(includeHidden: false).First(b => b.Owner.Name == "PauseBtn");
        var rect = button.Owner.GetComponent<UiRect>()!;
        float scale = button.Owner.GetComponentInParent<UiCanvas>()!.Scale;
        var onButton = rect.Box.Center * scale;
        var lone = v.Label(Sky + new Vector3(0f, 0f, 200f), "Under the button");
        AimThrough(v, lone.Transform.Position, onButton, 10f);
        v.Place(frames: 30);
        Assert.Null(v.Of(lone));
        // A little lower, clear of the HUD's top row, it shows again.
        AimThrough(v, lone.Transform.Position, new Vector2(W / 2f, H / 2f), 10f);
        v.Place(frames: 30);
        Assert.NotNull(v.Of(lone));
    }

    [Fact]
    public void What_the_player_aims_at_is_not_covered_its_own_tag_sits_above_it()
    {
        using var v = new View();
        // A locked pot: a crate with its price tag inside the pot's box.
        var pot = v.G.Plants.AllPlants.Select(p => p.Owner).First(p => p.Transform.Find("PriceTag")!.Owner.ActiveInHierarchy);
        var tag = pot.Transform.Find("PriceTag")!.Owner.GetComponent<WorldLabel>()!;
        v.G.AimAt(pot);
        Assert.Same(pot, v.Placement.Focus);
        var bounds = pot.GetComponent<Collider>()!.WorldBounds;
        var centre = (bounds.Min + bounds.Max) / 2f;
        var lens = v.G.Camera.Position;
        v.Look(lens, centre);
        // Someone else's label right between the camera and the pot.
        var stranger = v.Label(Vector3.Lerp(lens, centre, 0.6f), "Passer-by");

        v.Place(frames: 30);
        Assert.Null(v.Of(stranger));
        var own = v.Of(tag) ?? throw new Xunit.Sdk.XunitException("the pot's own price tag is not shown");
        float potTop = float.MaxValue;
        foreach (var corner in Corners(bounds)) potTop = MathF.Min(potTop, Project(v.Cam, corner).Y);
        Assert.True(own.Rect.Bottom <= potTop + 0.5f, $"the tag reaches down to {own.Rect.Bottom}, the pot starts at {potTop}");

        // The player looks up from the pot: the focus goes, and the stranger shows again.
        v.G.Camera.LookAt(v.G.Camera.Position + Vector3.UnitY);
        v.Place(frames: 30);
        Assert.Null(v.Placement.Focus);
        Assert.NotNull(v.Of(stranger));
    }

    private static bool Overlap(UiBox a, UiBox b) => a.X < b.Right && a.Right > b.X && a.Y < b.Bottom && a.Bottom > b.Y;

    private static IEnumerable<Vector3> Corners(Bounds3 b)
    {
        for (int k = 0; k < 8; k++)
            yield return new Vector3((k & 1) == 0 ? b.Min.X : b.Max.X, (k & 2) == 0 ? b.Min.Y : b.Max.Y, (k & 4) == 0 ? b.Min.Z : b.Max.Z);
    }

    private static Vector2 Project(CameraView cam, Vector3 p)
    {
        var t = cam.Transform;
        var f = Vector3.Normalize(t.Forward);
        var r = Vector3.Normalize(Vector3.Cross(f, t.Up));
        var u = Vector3.Cross(r, f);
        float focal = H / (2f * MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f));
        var d = p - t.Position;
        float z = Vector3.Dot(d, f);
        return new Vector2(W / 2f + Vector3.Dot(d, r) / z * focal, H / 2f - Vector3.Dot(d, u) / z * focal);
    }

    /// <summary>Put the camera <paramref name="distance"/> from the point, turned so the point lands on a screen position.</summary>
    private static void AimThrough(View v, Vector3 point, Vector2 screen, float distance)
    {
        float focal = H / (2f * MathF.Tan(v.Cam.FieldOfView * 0.5f * MathF.PI / 180f));
        // Looking along +Z from straight behind, then shifting the camera sideways moves the point on screen.
        float x = (screen.X - W / 2f) / focal * distance, y = (H / 2f - screen.Y) / focal * distance;
        var from = point - new Vector3(0f, 0f, distance) - new Vector3(-x, y, 0f);
        v.Cam.Transform.Position = from;
        v.Cam.Transform.LookAt(from + Vector3.UnitZ);
    }
}
