/*
 * Recolours a set of meshes to suit a given product. OnCreation maps each supported ItemType to
 * its colour list, and SetMat looks the kind up there and paints the meshes by position.
 */
using Quorvane.Game.Items;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Production;

/// <summary>Colours the portion on the packing table like the product being packed.</summary>
public sealed class SetPackWeedMat : Component
{
    /// <summary>
    /// In each of these lists, the colour at index i goes to the mesh at index i of WeedMeshes.
    /// </summary>
    public List<Rgba> GreenSeedsMat = new();
    public List<Rgba> PurpleSeedsMat = new();
    public List<Rgba> LimeRushMats = new();
    public List<Rgba> SpiceBudMats = new();
    public List<Rgba> FocusAidMats = new();
    public List<Rgba> VoltGrassMats = new();
    public List<Rgba> FrostBudMats = new();
    public List<Rgba> VioletRushMats = new();
    public List<Rgba> ChilliBloomMats = new();
    public List<Rgba> FocusBloomMats = new();
    public List<Rgba> VoltVineMats = new();
    public List<Rgba> FrostVibeMats = new();
    public List<ShapeRenderer> WeedMeshes = new();
    private readonly Dictionary<ItemType, List<Rgba>> _byKind = new();

    protected override void OnCreation()
    {
        // The map holds the list itself, not a copy: colours added later are seen, but a new list
        // assigned to the field after creation is not.
        _byKind[ItemType.GreenAid] = GreenSeedsMat;
        _byKind[ItemType.PurpleAid] = PurpleSeedsMat;
        _byKind[ItemType.LimeRush] = LimeRushMats;
        _byKind[ItemType.SpiceBud] = SpiceBudMats;
        _byKind[ItemType.FocusAid] = FocusAidMats;
        _byKind[ItemType.VoltGrass] = VoltGrassMats;
        _byKind[ItemType.FrostBud] = FrostBudMats;
        _byKind[ItemType.VioletRush] = VioletRushMats;
        _byKind[ItemType.ChilliBloom] = ChilliBloomMats;
        _byKind[ItemType.FocusBloom] = FocusBloomMats;
        _byKind[ItemType.VoltVine] = VoltVineMats;
        _byKind[ItemType.FrostVibe] = FrostVibeMats;
    }

    public void SetMat(ItemType kind)
    {
        // An unmapped kind is only logged, and the meshes keep their previous colours.
        if (!_byKind.TryGetValue(kind, out var mats))
        {
            Log.Warning($"No materials found for ItemType: {kind}");
            return;
        }
        // The shorter list sets the limit: with 2 colours and 3 meshes, the third mesh keeps the
        // colour it had.
        int n = Math.Min(mats.Count, WeedMeshes.Count);
        for (int i = 0; i < n; i++)
            if (WeedMeshes[i] is { } r) r.Color = mats[i];
    }
}
