using System.Numerics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.UI;

public enum MarkerShape { Dot, Arrow, Square, Pin }

/// <summary>
/// Where a thing shows on the minimap. A marker draws while its object is shown and it is enabled; a
/// highlighted one (a waiting customer) is drawn larger, on top, and kept at the map's rim when out of range.
/// </summary>
public sealed class MinimapMarker : Component
{
    public Rgba Color { get; set; } = Rgba.White;
    public MarkerShape Shape { get; set; } = MarkerShape.Dot;
    /// <summary>Diameter in canvas units.</summary>
    public float Size { get; set; } = 22f;
    /// <summary>Arrows turn with their object's heading.</summary>
    public float Heading => Rotations.HeadingOf(Transform.Forward);
    public Vector3 WorldPosition => Transform.Position;
}

/// <summary>What a minimap centres on and turns with: the player and its camera, or a car and the camera behind it.</summary>
public sealed class MinimapCamera : Component
{
    public Transform? Follow { get; set; }
    public Transform? HeadingSource { get; set; }
}

/// <summary>A flat piece of the town seen from above: a rectangle on the ground in metres, turned by <see cref="Yaw"/> degrees.</summary>
public readonly record struct MapFeature(Vector2 Center, Vector2 Size, float Yaw, Rgba Color);

/// <summary>
/// A square top-down map of the town around a followed object. The view is <see cref="Radius"/> metres from
/// the centre to the edge; it turns so the camera's view points up, or stays north-up.
/// </summary>
public sealed class UiMinimap : Component
{
    public Transform? Follow { get; set; }
    /// <summary>The camera whose heading turns the map; null or <see cref="NorthUp"/> keeps north at the top.</summary>
    public Transform? HeadingSource { get; set; }
    public bool NorthUp { get; set; }
    public float Radius { get; set; } = 45f;
    public Rgba Background { get; set; } = new(70, 98, 70);
    /// <summary>Drawn in order: ground first, buildings last.</summary>
    public IReadOnlyList<MapFeature> Features { get; set; } = Array.Empty<MapFeature>();
    /// <summary>Always drawn (player, van, base).</summary>
    public List<MinimapMarker> Markers { get; } = new();
    /// <summary>Drawn over the rest and pinned to the rim when out of range (the customers).</summary>
    public List<MinimapMarker> HighlightedMarkers { get; } = new();

    public Vector3 Centre => Follow?.Position ?? Vector3.Zero;

    /// <summary>Centre on and turn with <paramref name="camera"/>; null leaves the view as it is.</summary>
    public void ViewFrom(MinimapCamera? camera)
    {
        if (camera is null) return;
        Follow = camera.Follow;
        HeadingSource = camera.HeadingSource;
    }

    /// <summary>Degrees the map is turned: the camera's heading, so what lies ahead is up.</summary>
    public float Turn => NorthUp || HeadingSource is null ? 0f : Rotations.HeadingOf(HeadingSource.Forward);

    /// <summary>A marker counts while alive, enabled and shown.</summary>
    public static bool Shows(MinimapMarker? m) => m is { IsActiveAndEnabled: true };

    /// <summary>
    /// Where a world point falls on the map, as a unit offset from its middle (x right, y down; 1 is the edge).
    /// </summary>
    public Vector2 ToMap(Vector3 world)
    {
        var c = Centre;
        float dx = world.X - c.X, dz = world.Z - c.Z;
        float a = Turn * Rotations.Deg2Rad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        // Heading h looks along (sin h, cos h) on the ground and its right hand is (-cos h, sin h), as the
        // camera's: ahead goes up the map and the camera's right to the map's right.
        float right = -dx * cos + dz * sin;
        float ahead = dx * sin + dz * cos;
        return new Vector2(right, -ahead) / Radius;
    }
}
