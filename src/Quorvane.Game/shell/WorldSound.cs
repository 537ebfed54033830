using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Shell;

/// <summary>
/// Loudness of a sound made somewhere in the town, heard from the camera in use: full close by,
/// fading to nothing across a few blocks.
/// </summary>
public static class WorldSound
{
    public const float FullWithin = 8f;
    public const float SilentBeyond = 90f;

    /// <summary>Where the player hears from: the camera that draws, or none headless without one.</summary>
    public static Transform? Listener(Engine engine) => CameraView.Current(engine)?.Transform;

    /// <summary>0..1 for a sound at <paramref name="at"/>; 1 when there is no listener to measure from.</summary>
    public static float Falloff(Transform? listener, Vector3 at)
    {
        if (listener is null) return 1f;
        float d = Vector3.Distance(listener.Position, at);
        float t = Math.Clamp((d - FullWithin) / (SilentBeyond - FullWithin), 0f, 1f);
        // Squared, so it drops quickly at first and lingers faintly, as a street sounds.
        return (1f - t) * (1f - t);
    }
}
