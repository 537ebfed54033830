using Quorvane.Game.Core;
using Quorvane.Game.Core.Vehicles;
using Quorvane.Game.Customers;
using Quorvane.Game.Days;
using Quorvane.Game.Items;
using Quorvane.Game.Production;
using Quorvane.Game.Shell;
using Quorvane.Game.Shop;

namespace Quorvane.Game.Scenes;

/// <summary>Every authored file the scenes read, checked together before the first scene is built.</summary>
public static class GameContent
{
    /// <summary>Each file with its reader; a new content file is added here, or it goes unchecked until a scene needs it.</summary>
    public static readonly IReadOnlyList<(string File, Func<string, object> Read)> Files = new (string, Func<string, object>)[]
    {
        (ItemCatalogue.FileName, Content.Load<ItemCatalogue>),
        (ShopList.FileName, Content.Load<ShopList>),
        (Recipes.FileName, Content.Load<Recipes>),
        (CustomerContent.FileName, Content.Load<CustomerContent>),
        (DaySettings.FileName, Content.Load<DaySettings>),
        (DayQuestData.FileName, Content.Load<DayQuestData>),
        (LoadingTips.FileName, Content.Load<LoadingTips>),
        (StoreLinks.FileName, Content.Load<StoreLinks>),
        (CarList.FileName, Content.Load<CarList>),
    };

    /// <summary>
    /// Reads and checks every file (each once per run). Null when all are sound, else the first fault,
    /// naming its file and entry, so a host can stop before half a scene is built.
    /// </summary>
    public static string? Check()
    {
        foreach (var (file, read) in Files)
        {
            try { read(file); }
            catch (ContentException e) { return e.Message; }
        }
        return null;
    }
}
