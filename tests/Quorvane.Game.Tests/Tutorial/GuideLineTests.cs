/*
 * Checks the line on the ground that leads the player to a destination. Most tests build a small
 * world with Yards, call Show to set a destination and switch the line on, then read the
 * renderer's points as time is stepped. They cover the redraw interval, the height of the line's
 * end, missing paths, Stop and Draw, and the material. The last test loads the real gameplay scene
 * and checks both ends of the line there.
 */
using System.Numerics;
using Quorvane.Game.Presentation;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Support;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Tests.Tutorial;

public class GuideLineTests
{
    /// <summary>
    /// A walkway on a raised slab whose origin lies a metre under its surface, a second patch apart
    /// from it, and the line on a carrier that may stand off the walkway.
    /// </summary>
    private sealed class Yards : IDisposable
    {
        public readonly HeadlessHost Host;
        /// <summary>
        /// Filled by the scene callback and not by the constructor's own statements, so these
        /// fields are null until the scene has been loaded.
        /// </summary>
        public NavmeshPathDraw Line = null!;
        public Transform Near = null!, Far = null!, Carrier = null!;
        public LineRenderer Renderer => Line.lr!;

        public Yards(LineMaterial? ownMaterial = null, float carrierZ = 0f)
        {
            Host = new HeadlessHost(e => e.Scenes.Register(0, "Yards", scene =>
            {
                var slab = scene.CreateObject("Slab");
                slab.Transform.Position = new Vector3(0, -0.5f, 0);
                // The box reaches from -0.5 to 0.5 in height: the slab's origin at -0.5, plus the
                // centre offset 0.5, plus or minus half the size 1. Its top thus meets the
                // walkable mesh at 0.5, while the origin stays a metre lower.
                slab.AddComponent(new BoxCollider { Size = new Vector3(80, 1, 80), Center = new Vector3(0, 0.5f, 0) });
                NavigationSystem.Of(e).Mesh = new WalkableMeshBuilder { Height = 0.5f }
                    .AddRectangle(new Vector3(0, 0.5f, 0), new Vector2(20, 4))
                    .AddRectangle(new Vector3(30, 0.5f, 0), new Vector2(4, 4))
                    .Build();
                var carrier = scene.CreateObject("Carrier");
                carrier.Transform.Position = new Vector3(-8, 1.5f, carrierZ);
                Carrier = carrier.Transform;
                var lineObj = scene.CreateObject("Line", carrier.Transform);
                var lr = lineObj.AddComponent<LineRenderer>();
                lr.Material = ownMaterial;
                Line = lineObj.AddComponent<NavmeshPathDraw>();
                // Switched off at once so that nothing is drawn before Show has given a
                // destination.
                lineObj.SetActive(false);
                Near = scene.CreateObject("Near").Transform;
                Near.Position = new Vector3(0, 2f, 0);
                Far = scene.CreateObject("Far").Transform;
                Far.Position = new Vector3(8, 3f, 1);
            }));
            Host.LoadScene(0);
            Host.Step();
        }

        public void Show(Transform to)
        {
            // The destination goes first because switching the object on draws at once; the tests
            // read the points straight after Show without a step.
            Line.destination = to;
            Line.Owner.SetActive(true);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_line_follows_a_new_destination_within_a_tenth_of_a_second_and_ends_at_the_ground_objects_height()
    {
        using var y = new Yards();
        y.Show(y.Near);
        var first = y.Renderer.Points.ToList();
        Assert.True(first.Count >= 2);
        Assert.Equal(-8f, first[0].X, 1);
        // Near stands at height 2, yet the line ends at -0.5, the height of the slab's origin. X
        // and Z come from the destination, the height does not.
        Assert.Equal(new Vector3(0, -0.5f, 0), first[^1]);
        Assert.Equal(-0.5f, first[0].Y, 3);

        y.Line.destination = y.Far;
        // Three steps fall short of the redraw interval, so the old points must still stand; the
        // further 0.1 seconds carry the line past it.
        y.Host.Step(3);
        Assert.Equal(first, y.Renderer.Points); // not every frame
        y.Host.RunSeconds(0.1f);
        Assert.Equal(new Vector3(8, -0.5f, 1), y.Renderer.Points[^1]);
        // The line's end is at the origin of the slab, not on its surface a metre above it.
        Assert.Equal(-0.5f, y.Renderer.Points[^1].Y, 3);
        Assert.Equal(0, y.Host.Log.ErrorCount);
    }

    [Fact]
    public void No_path_shows_nothing_and_no_destination_keeps_what_is_shown()
    {
        // Standing far off the walkway there is no path at all.
        using var y = new Yards(carrierZ: 30f);
        y.Show(y.Near);
        Assert.Empty(y.Renderer.Points);

        // Only the carrier moves and Show is not called again, so the line has to find the path by
        // itself at its next redraw.
        y.Carrier.Position = new Vector3(-8, 1.5f, 0);
        y.Host.RunSeconds(0.12f);
        var shown = y.Renderer.Points.ToList();
        Assert.NotEmpty(shown);
        y.Line.destination = null;
        // Half a second spans several redraws, so the points are kept through them and not merely
        // left over from before the next one.
        y.Host.RunSeconds(0.5f);
        Assert.Equal(shown, y.Renderer.Points);

        // Unlike a null destination, Stop clears the points at once, and a new destination does
        // not wake the line. Draw does, with no step needed in between.
        y.Line.Stop();
        Assert.Empty(y.Renderer.Points);
        y.Line.destination = y.Far;
        y.Host.RunSeconds(0.5f);
        Assert.Empty(y.Renderer.Points); // stopped until the next Draw
        y.Line.Draw();
        Assert.NotEmpty(y.Renderer.Points);
    }

    [Fact]
    public void A_line_gets_the_path_material_unless_it_has_one()
    {
        // The block disposes the first host before the second one is made.
        using (var plain = new Yards())
        {
            plain.Show(plain.Near);
            Assert.Equal(AppResources.PathMaterial, plain.Renderer.Material!.Name);
        }
        var own = new LineMaterial("own", Rgba.White, Rgba.White, Rgba.White, 0.2f, 0.4f);
        using var y = new Yards(own);
        y.Show(y.Near);
        Assert.Same(own, y.Renderer.Material);
    }

    [Fact]
    public void In_the_town_the_line_leads_from_the_player_across_the_base_to_the_storage_table()
    {
        using var g = new GameTestHost();
        // Set before the load so that the scene opens with no lesson showing the line; the test
        // then has the line to itself.
        g.Store.SetInt("1stTimePlayed", 1);
        g.Store.SetInt("TutPlayed", 1);
        g.Store.SetInt("TutPlayed2", 1);
        g.LoadScene(GameScenes.Gameplay);
        g.Step();
        var line = g.Get<NavmeshPathDraw>(GuideLineBuilder.ObjectName);
        Assert.False(g.IsShown(GuideLineBuilder.ObjectName));
        var table = g.Find("Storage Table").Transform;
        line.destination = table;
        line.Owner.SetActive(true);
        g.Step();
        var pts = line.lr!.Points;
        var player = g.Find(PlayerBuilder.PlayerName).Transform.Position;
        Assert.True(pts.Count >= 2);
        // Only X and Z are compared, as the line's height follows the ground object and not the
        // player or the table. The start must lie within 0.6 of the player, the end within 2 of
        // the table.
        Assert.True(Vector2.Distance(new(pts[0].X, pts[0].Z), new(player.X, player.Z)) < 0.6f, $"starts at {pts[0]}, the player is at {player}");
        Assert.True(Vector2.Distance(new(pts[^1].X, pts[^1].Z), new(table.Position.X, table.Position.Z)) < 2f, $"ends at {pts[^1]}");
        g.AssertNoErrors();
    }
}
