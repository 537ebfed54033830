using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Cultivation;

/// <summary>One bud of a plant: coloured for the line that was sown. Each bud is one unit of harvest.</summary>
public sealed class SetWeedMat : Component
{
    public List<Rgba> GreenSeedsMat = new();
    public List<Rgba> PurpleSeedsMat = new();
    public List<ShapeRenderer> WeedMeshes = new();

    public void SetMat(bool isGreenSeed)
    {
        var mats = isGreenSeed ? GreenSeedsMat : PurpleSeedsMat;
        int n = Math.Min(mats.Count, WeedMeshes.Count);
        for (int i = 0; i < n; i++) WeedMeshes[i].SetColor(mats[i]);
    }
}

/// <summary>The plant's leaves: one colour for each line.</summary>
public sealed class SetPlantMat : Component
{
    public Rgba GreenMat;
    public Rgba PurpleMat;
    public ShapeRenderer? PlantMesh;
    /// <summary>Further leaf shapes that follow the first one's colour.</summary>
    public List<ShapeRenderer> MoreLeaves = new();

    public void SetMat(bool IsGreen)
    {
        var c = IsGreen ? GreenMat : PurpleMat;
        PlantMesh?.SetColor(c);
        foreach (var r in MoreLeaves) r.SetColor(c);
    }
}
