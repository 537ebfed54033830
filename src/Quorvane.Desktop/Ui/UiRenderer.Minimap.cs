/*
 * Paints the minimap in layers, so later ones cover earlier ones: background, nearby features,
 * ordinary markers, highlighted markers. Positions and directions both go through ToMap, whose
 * result is scaled by half the map's width and added to its middle, so features and arrows turn
 * with the map. The scissor is shared with the rest of the renderer: it is set before the first
 * layer and cleared after the last.
 */
using System.Numerics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.UI;
using Raylib_cs;

namespace Quorvane.Desktop.Ui;

// The minimap: the town's flat pieces as turned rectangles, then the markers, clipped to the map's square.
public sealed partial class UiRenderer
{
    private void DrawMinimap(UiMinimap map, Rectangle r, float scale)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        SetScissor(r);
        Raylib.DrawRectangleRec(r, ToColor(map.Background));
        float half = r.Width / 2f;
        var mid = new Vector2(r.X + half, r.Y + r.Height / 2f);
        // Pixels per world unit, used for feature sizes only: a 200 pixel wide map with radius 50
        // gives 2.
        float ppm = half / map.Radius;
        var centre = map.Centre;
        // A square's corner lies about 1.41 radii from its middle, so 1.5 keeps features in the
        // corners even when the map is turned.
        float reach = map.Radius * 1.5f;

        var features = map.Features;
        for (int i = 0; i < features.Count; i++)
        {
            var f = features[i];
            // Half the sum of the sides is never less than half the diagonal, so the test holds at
            // any yaw: a 6 by 8 piece gives 7 against 5.
            float extent = (f.Size.X + f.Size.Y) * 0.5f;
            // A feature's Center is flat: its Y is the world's Z.
            if (MathF.Abs(f.Center.X - centre.X) > reach + extent || MathF.Abs(f.Center.Y - centre.Z) > reach + extent) continue;
            var at = new Vector3(f.Center.X, 0, f.Center.Y);
            var p = mid + map.ToMap(at) * half;
            float yaw = f.Yaw * MathF.PI / 180f;
            float angle = ScreenAngle(map, at, new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)));
            var size = f.Size * ppm;
            // The origin of half the size centres the rectangle on p and makes it turn about its
            // own middle.
            Raylib.DrawRectanglePro(new Rectangle(p.X, p.Y, size.X, size.Y), size / 2f, angle, ToColor(f.Color));
        }

        for (int i = 0; i < map.Markers.Count; i++) DrawMarker(map, map.Markers[i], mid, half, scale, pinToRim: false);
        for (int i = 0; i < map.HighlightedMarkers.Count; i++) DrawMarker(map, map.HighlightedMarkers[i], mid, half, scale, pinToRim: true);
        SetScissor(null);
    }

    /// <summary>Degrees clockwise from up at which a world direction shows on the map.</summary>
    private static float ScreenAngle(UiMinimap map, Vector3 at, Vector3 dir)
    {
        // Subtracting two mapped points cancels the map's offset and leaves the direction alone.
        var d = map.ToMap(at + dir) - map.ToMap(at);
        return MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
    }

    private static void DrawMarker(UiMinimap map, MinimapMarker m, Vector2 mid, float half, float scale, bool pinToRim)
    {
        if (!UiMinimap.Shows(m)) return;
        var pos = m.WorldPosition;
        var u = map.ToMap(pos);
        float far = MathF.Max(MathF.Abs(u.X), MathF.Abs(u.Y));
        // Distance is measured by the larger axis, to suit a square map. A highlighted marker at
        // (1.8, 0.9) is multiplied by 0.9 / 1.8 and lands at (0.9, 0.45), on the rim with its
        // bearing kept.
        if (far > 0.94f)
        {
            if (!pinToRim) return;
            u *= 0.9f / far;
        }
        var p = mid + u * half;
        float size = m.Size * scale;
        var colour = ToColor(m.Color);
        var dark = new Color(20, 16, 26, 230);
        switch (m.Shape)
        {
            case MarkerShape.Dot:
                Raylib.DrawCircleV(p, size / 2f + 2f * scale, dark);
                Raylib.DrawCircleV(p, size / 2f, colour);
                break;
            case MarkerShape.Square:
                Raylib.DrawRectanglePro(new Rectangle(p.X, p.Y, size + 4 * scale, size + 4 * scale), new Vector2(size / 2f + 2 * scale), 0f, dark);
                Raylib.DrawRectanglePro(new Rectangle(p.X, p.Y, size, size), new Vector2(size / 2f), 0f, colour);
                break;
            case MarkerShape.Arrow:
            {
                float h = m.Heading * MathF.PI / 180f;
                float a = ScreenAngle(map, pos, new Vector3(MathF.Sin(h), 0, MathF.Cos(h))) * MathF.PI / 180f;
                // Undoes ScreenAngle: angle 0 gives (0, -1), which is up on a y-down screen.
                var fwd = new Vector2(MathF.Sin(a), -MathF.Cos(a));
                var side = new Vector2(-fwd.Y, fwd.X);
                var tip = p + fwd * size * 0.6f;
                var l = p - fwd * size * 0.4f + side * size * 0.4f;
                var rr = p - fwd * size * 0.4f - side * size * 0.4f;
                Raylib.DrawCircleV(p, size * 0.5f, dark);
                // Counter-clockwise order on a y-down screen.
                Raylib.DrawTriangle(tip, rr, l, colour);
                Raylib.DrawTriangle(tip, l, rr, colour);
                break;
            }
            case MarkerShape.Pin:
            {
                var head = p - new Vector2(0, size * 0.35f);
                // Both windings are submitted, so the stem shows whichever one backface culling
                // drops. The head's circles come afterwards to cover its top edge.
                Raylib.DrawTriangle(head + new Vector2(-size * 0.3f, 0), p + new Vector2(0, size * 0.3f), head + new Vector2(size * 0.3f, 0), colour);
                Raylib.DrawTriangle(head + new Vector2(-size * 0.3f, 0), head + new Vector2(size * 0.3f, 0), p + new Vector2(0, size * 0.3f), colour);
                Raylib.DrawCircleV(head, size * 0.36f + 2 * scale, dark);
                Raylib.DrawCircleV(head, size * 0.36f, colour);
                Raylib.DrawCircleV(head, size * 0.14f, dark);
                break;
            }
        }
    }
}
