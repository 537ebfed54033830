using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Presentation;

/// <summary>Dresses a character in one outfit drawn at random each time it is shown: every part alike.</summary>
public sealed class SetRandomMat : Component
{
    public ShapeRenderer[] BodyParts = Array.Empty<ShapeRenderer>();
    public Rgba[] DiffMats = Array.Empty<Rgba>();

    protected override void OnEnabled()
    {
        if (DiffMats.Length == 0) return;
        var mat = DiffMats[Random.Range(0, DiffMats.Length - 1)];
        foreach (var part in BodyParts) part?.SetColor(mat);
    }
}
