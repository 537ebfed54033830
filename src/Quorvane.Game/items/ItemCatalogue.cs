using System.Text.Json;
using Quorvane.Platform.Storage;

namespace Quorvane.Game.Items;

/// <summary>An authored record that does not hold up; the message names the file and the entry.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
    public ContentException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// Reads and checks content/items.json. The parsed list is kept for the process, since every scene load
/// wants it; callers get their own copies.
/// </summary>
public static class ItemCatalogue
{
    public const string RelativePath = "content/items.json";

    private static readonly object Gate = new();
    private static List<ItemData>? _cached;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "items.json");

    /// <summary>The shipped catalogue, checked; throws <see cref="ContentException"/> when it does not hold up.</summary>
    public static List<ItemData> LoadDefault()
    {
        lock (Gate)
        {
            if (_cached is null)
            {
                string text;
                try { text = File.ReadAllText(DefaultPath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new ContentException($"{RelativePath}: cannot be read ({e.Message}).", e);
                }
                _cached = Parse(text, RelativePath);
            }
            return _cached.Select(d => d.Copy()).ToList();
        }
    }

    private sealed class FileShape
    {
        public List<JsonElement>? allItems = null;
    }

    public static List<ItemData> Parse(string text, string fileName)
    {
        FileShape? shape;
        try { shape = JsonSerializer.Deserialize<FileShape>(text, JsonCodec.ContentOptions); }
        catch (JsonException e) { throw new ContentException($"{fileName}: not valid JSON ({e.Message}).", e); }
        if (shape?.allItems is null) throw new ContentException($"{fileName}: no \"allItems\" list.");

        var list = new List<ItemData>(shape.allItems.Count);
        var seen = new Dictionary<ItemType, int>();
        for (int i = 0; i < shape.allItems.Count; i++)
        {
            ItemData? d;
            try { d = shape.allItems[i].Deserialize<ItemData>(JsonCodec.ContentOptions); }
            catch (JsonException e) { throw new ContentException($"{fileName}: entry {i} does not read as an item ({e.Message}).", e); }
            if (d is null) throw new ContentException($"{fileName}: entry {i} is null.");
            string where = $"{fileName}: entry {i} (type {(int)d.type})";
            if (!ItemTypes.IsDefined(d.type) || d.type == ItemType.Empty)
                throw new ContentException($"{where}: not an item type (0 to 34; 35 marks a free slot).");
            if (!Enum.IsDefined(d.category)) throw new ContentException($"{where}: category {(int)d.category} does not exist.");
            if (ItemTypes.IsUnpackedProduct(d.type) && d.category != ItemCategory.UnreadyWeed)
                throw new ContentException($"{where} {d.type}: an unpacked product must have category 4 (UnreadyWeed).");
            if (ItemTypes.IsIngredient(d.type) && d.category != ItemCategory.Resource)
                throw new ContentException($"{where} {d.type}: an ingredient must have category 2 (Resource).");
            if (d.maxStackSize < 1) throw new ContentException($"{where} {d.type}: maxStackSize must be at least 1.");
            if (seen.TryGetValue(d.type, out var first))
                throw new ContentException($"{where} {d.type}: the same type as entry {first}.");
            d.displayName ??= "";
            seen[d.type] = i;
            list.Add(d);
        }
        foreach (ItemType t in Enum.GetValues<ItemType>())
        {
            bool needed = ItemTypes.IsUnpackedProduct(t) || ItemTypes.IsPackedProduct(t) || ItemTypes.IsIngredient(t) || ItemTypes.IsSeed(t);
            if (needed && !seen.ContainsKey(t)) throw new ContentException($"{fileName}: no entry for {t} ({(int)t}).");
        }
        return list;
    }
}
