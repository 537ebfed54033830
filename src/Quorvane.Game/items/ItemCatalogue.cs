/*
 * Checks the authored item list and hands out copies of its entries. Problems walks the entries
 * once, yielding a message for each broken rule, and then looks for types that must be present but
 * were not seen. LoadDefault reads the file through Content and copies each entry, so a caller may
 * change its list freely.
 */
using Quorvane.Game.Core;

namespace Quorvane.Game.Items;

/// <summary>The authored catalogue file, content/items.json, and the rules it must keep.</summary>
public sealed class ItemCatalogue : IContentRecord
{
    public const string FileName = "items.json";

    public List<ItemData>? allItems;

    public IEnumerable<string> Problems()
    {
        if (allItems is null)
        {
            yield return "no \"allItems\" list.";
            yield break;
        }
        // Maps each type to the index of its first entry. Later duplicates don't replace it, so
        // with one type at 2, 5 and 7, both 5 and 7 are reported against entry 2.
        var seen = new Dictionary<ItemType, int>();
        for (int i = 0; i < allItems.Count; i++)
        {
            var d = allItems[i];
            if (d is null) { yield return $"entry {i} is null."; continue; }
            string where = $"entry {i} (type {(int)d.type})";
            // An entry with an unusable type skips the remaining checks and is never added to
            // seen, so it can't satisfy the completeness check below.
            if (!ItemTypes.IsDefined(d.type) || d.type == ItemType.Empty)
            {
                yield return $"{where}: not an item type (0 to 34; 35 marks a free slot).";
                continue;
            }
            where += " " + d.type;
            if (!Enum.IsDefined(d.category)) yield return $"{where}: category {(int)d.category} does not exist.";
            else if (ItemTypes.IsUnpackedProduct(d.type) && d.category != ItemCategory.UnreadyWeed)
                yield return $"{where}: an unpacked product must have category 4 (UnreadyWeed).";
            else if (ItemTypes.IsIngredient(d.type) && d.category != ItemCategory.Resource)
                yield return $"{where}: an ingredient must have category 2 (Resource).";
            if (d.maxStackSize < 1) yield return $"{where}: maxStackSize must be at least 1.";
            if (d.displayName is null) yield return $"{where}: displayName is null.";
            if (seen.TryGetValue(d.type, out var first)) yield return $"{where}: the same type as entry {first}.";
            else seen[d.type] = i;
        }
        // Products, ingredients and seeds must each have an entry. The three tools, 18 to 20, and
        // Empty may be missing.
        foreach (ItemType t in Enum.GetValues<ItemType>())
        {
            bool needed = ItemTypes.IsUnpackedProduct(t) || ItemTypes.IsPackedProduct(t) || ItemTypes.IsIngredient(t) || ItemTypes.IsSeed(t);
            if (needed && !seen.ContainsKey(t)) yield return $"no entry for {t} ({(int)t}).";
        }
    }

    /// <summary>The shipped catalogue, checked (a fault throws a <see cref="ContentException"/>); every caller gets its own copies.</summary>
    public static List<ItemData> LoadDefault() =>
        Content.Load<ItemCatalogue>(FileName).allItems!.Select(d => d.Copy()).ToList();
}
