/*
 * Holds the mixing and packing tables as authored text and turns their names into ItemType values
 * that can be looked up. Problems walks both tables, calls Resolve on each row that is not null,
 * and yields one message per broken rule instead of throwing. That walk is also what fills the
 * resolved kinds, so it has to be enumerated to the end before MixOf or PackOf can match anything.
 * Both lookups answer null when no row fits.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Items;

namespace Quorvane.Game.Production;

/// <summary>One row of the mixing table.</summary>
public sealed class MixRecipe
{
    public string? @base;
    public string? ingredient;
    public string? product;
    /// <summary>
    /// A row that leaves this out stays at -1 and is reported as outside the chart, rather than
    /// quietly claiming place 0.
    /// </summary>
    public int chartIndex = -1;
    public string? analyticsName;

    public ItemType Base { get; private set; }
    public ItemType Ingredient { get; private set; }
    public ItemType Product { get; private set; }

    /// <summary>
    /// An iterator: nothing here runs until the result is enumerated, and the kinds are set only
    /// once the caller has gone past the last message.
    /// </summary>
    internal IEnumerable<string> Resolve(string where)
    {
        if (!Recipes.TryKind(@base, out var b)) yield return $"{where}: base \"{@base}\" is no item kind.";
        if (!Recipes.TryKind(ingredient, out var i)) yield return $"{where}: ingredient \"{ingredient}\" is no item kind.";
        if (!Recipes.TryKind(product, out var p)) yield return $"{where}: product \"{product}\" is no item kind.";
        if (string.IsNullOrWhiteSpace(analyticsName)) yield return $"{where}: no analyticsName.";
        // Assigned even when a name failed to parse, so a row that yielded any message must not be
        // used by its kinds.
        Base = b;
        Ingredient = i;
        Product = p;
    }
}

/// <summary>One row of the packing table.</summary>
public sealed class PackRecipe
{
    public string? product;
    public string? pack;

    public ItemType Product { get; private set; }
    public ItemType Pack { get; private set; }

    internal IEnumerable<string> Resolve(string where)
    {
        if (!Recipes.TryKind(product, out var p)) yield return $"{where}: product \"{product}\" is no item kind.";
        if (!Recipes.TryKind(pack, out var k)) yield return $"{where}: pack \"{pack}\" is no item kind.";
        Product = p;
        Pack = k;
    }
}

/// <summary>The authored tables of content/recipes.json and the rules they must keep.</summary>
public sealed class Recipes : IContentRecord
{
    public const string FileName = "recipes.json";
    /// <summary>The chart has one place per mixed product.</summary>
    public const int ChartSize = 10;

    public List<MixRecipe>? mixes;
    public List<PackRecipe>? packs;

    internal static bool TryKind(string? name, out ItemType kind)
    {
        kind = ItemType.Empty;
        // Names only: a number would slip past a reader who expects a kind.
        if (string.IsNullOrWhiteSpace(name) || char.IsDigit(name[0]) || name[0] == '-') return false;
        // Case must match exactly. Empty is refused even when spelled correctly, so no row can
        // name it.
        return Enum.TryParse(name, ignoreCase: false, out kind) && ItemTypes.IsDefined(kind) && kind != ItemType.Empty;
    }

    public IEnumerable<string> Problems()
    {
        // Without both lists nothing further can be checked, so the walk ends at the first missing
        // one.
        if (mixes is null) { yield return "no \"mixes\" list."; yield break; }
        if (packs is null) { yield return "no \"packs\" list."; yield break; }
        var pairs = new HashSet<(ItemType, ItemType)>();
        var places = new HashSet<int>();
        for (int n = 0; n < mixes.Count; n++)
        {
            var m = mixes[n];
            string where = $"mixes[{n}]";
            if (m is null) { yield return $"{where} is null."; continue; }
            // ToList drives Resolve to its end, which sets the row's kinds before the checks below
            // read them.
            var problems = m.Resolve(where).ToList();
            foreach (var p in problems) yield return p;
            // An unresolved row claims neither its pair nor its chart place. With ten rows and one
            // misspelled base, the chart check below therefore also reports 9 places filled.
            if (problems.Count > 0) continue;
            if (!ItemTypes.IsUnpackedProduct(m.Base)) yield return $"{where}: base {m.Base} is not an unpacked product.";
            if (!ItemTypes.IsIngredient(m.Ingredient)) yield return $"{where}: ingredient {m.Ingredient} is not an ingredient.";
            if (!ItemTypes.IsUnpackedProduct(m.Product)) yield return $"{where}: product {m.Product} is not an unpacked product.";
            if (!pairs.Add((m.Base, m.Ingredient))) yield return $"{where}: {m.Base} with {m.Ingredient} is listed twice.";
            if (m.chartIndex is < 0 or >= ChartSize) yield return $"{where}: chartIndex {m.chartIndex} is outside 0 to {ChartSize - 1}.";
            else if (!places.Add(m.chartIndex)) yield return $"{where}: chartIndex {m.chartIndex} is used twice.";
        }
        // Only distinct indexes from 0 to 9 get into the set, so a count of ten means there is no
        // gap in the chart.
        if (places.Count != ChartSize) yield return $"the chart needs {ChartSize} places, one per product; {places.Count} are filled.";
        var packed = new HashSet<ItemType>();
        for (int n = 0; n < packs.Count; n++)
        {
            var k = packs[n];
            string where = $"packs[{n}]";
            if (k is null) { yield return $"{where} is null."; continue; }
            var problems = k.Resolve(where).ToList();
            foreach (var p in problems) yield return p;
            if (problems.Count > 0) continue;
            if (!ItemTypes.IsUnpackedProduct(k.Product)) yield return $"{where}: product {k.Product} is not an unpacked product.";
            if (!ItemTypes.IsPackedProduct(k.Pack)) yield return $"{where}: pack {k.Pack} is not a packed product.";
            // One pack per product, because PackOf returns the first match and would never reach a
            // second row.
            if (!packed.Add(k.Product)) yield return $"{where}: {k.Product} is listed twice.";
        }
    }

    public static Recipes LoadDefault() => Content.Load<Recipes>(FileName);

    /// <summary>
    /// The order of the arguments matters: base and ingredient are not interchangeable. Throws if
    /// the mixes list is null.
    /// </summary>
    public MixRecipe? MixOf(ItemType baseKind, ItemType ingredient)
    {
        foreach (var m in mixes!) if (m.Base == baseKind && m.Ingredient == ingredient) return m;
        return null;
    }

    public ItemType? PackOf(ItemType product)
    {
        foreach (var p in packs!) if (p.Product == product) return p.Pack;
        return null;
    }

    /// <summary>The mixed products in chart order.</summary>
    public IEnumerable<MixRecipe> InChartOrder() => mixes!.OrderBy(static m => m.chartIndex);
}
