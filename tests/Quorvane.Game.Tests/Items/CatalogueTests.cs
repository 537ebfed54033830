/*
 * Guards the item catalogue: the content of the shipped file, the refusal of damaged files, the
 * saved form of a stack and the lookup by type. The bad files are mostly built from the shipped
 * catalogue with one entry replaced, so the parser meets a single known fault among good entries.
 * Each goes through Content.Parse, and the test checks that the exception names the file and the
 * faulty spot.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Tests.Core;
using Quorvane.Platform.Storage;

namespace Quorvane.Game.Tests.Items;

public class CatalogueTests
{
    [Fact]
    public void Shipped_catalogue_gives_every_product_and_ingredient_its_category()
    {
        var all = ItemCatalogue.LoadDefault();
        foreach (ItemType t in Enum.GetValues<ItemType>())
        {
            if (t == ItemType.Empty) continue;
            // SingleOrDefault throws if a type is listed twice, so the loop checks for duplicates
            // too.
            var d = all.SingleOrDefault(x => x.type == t);
            // A missing entry gives a null category, which fails the comparison, so this and the
            // next branch also prove that the entry exists.
            if (ItemTypes.IsUnpackedProduct(t)) Assert.Equal(ItemCategory.UnreadyWeed, d?.category);
            else if (ItemTypes.IsIngredient(t)) Assert.Equal(ItemCategory.Resource, d?.category);
            else if (ItemTypes.IsPackedProduct(t) || ItemTypes.IsSeed(t))
            {
                Assert.NotNull(d);
                Assert.NotEqual(ItemCategory.UnreadyWeed, d!.category);
                Assert.NotEqual(ItemCategory.Resource, d.category);
            }
            // Types outside the groups above may be absent, but any entry that exists must stack
            // to 99.
            if (d is not null) Assert.True(d.isStackable && d.maxStackSize == 99, $"{t} should stack to 99");
        }
    }

    private static string File(params string[] entries) => "{ \"allItems\": [" + string.Join(",", entries) + "] }";

    /// <summary>
    /// The defaults make a well-formed entry. Type and category are plain numbers so that a case
    /// can write values the enums do not have, such as category 9.
    /// </summary>
    private static string Entry(int type, int category, int maxStack = 99) =>
        $"{{\"type\":{type},\"category\":{category},\"displayName\":\"x\",\"isStackable\":true,\"maxStackSize\":{maxStack}}}";

    /// <summary>
    /// Swaps one entry and keeps the rest in place, so index is the entry number the message must
    /// give. FullWith(2, Entry(1, 3)) puts type 1 at 2 while entry 1 still has it, hence "the same
    /// type as entry 1".
    /// </summary>
    private static string FullWith(int index, string replacement)
    {
        var entries = ItemCatalogue.LoadDefault().Select(d => JsonCodec.Encode(d)).ToArray();
        entries[index] = replacement;
        return File(entries);
    }

    /// <summary>
    /// Pairs a file's text with a fragment its error must contain. Type 7 with category 1 fails
    /// because an unpacked product needs UnreadyWeed, which is 4. An empty list is reported by the
    /// first type it lacks.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "{ \"allItems\": [ { \"type\": 6, ", "does not decode" },
        { "{ \"things\": [] }", "things" },
        { FullWith(3, Entry(7, 1)), "entry 3 (type 7) LimeRush: an unpacked product" },
        { FullWith(14, Entry(14, 0)), "entry 14 (type 14) HotDrop: an ingredient" },
        { FullWith(20, Entry(35, 0)), "entry 20 (type 35): not an item type" },
        { FullWith(20, Entry(99, 0)), "entry 20 (type 99): not an item type" },
        { FullWith(0, Entry(0, 9)), "entry 0 (type 0) GreenAidPack: category 9" },
        { FullWith(5, Entry(5, 3, maxStack: 0)), "entry 5 (type 5) FrostBudPack: maxStackSize" },
        { FullWith(2, Entry(1, 3)), "entry 2 (type 1) LimeRushPack: the same type as entry 1" },
        { FullWith(2, Entry(0, 3).Replace("\"type\":0", "\"type\":\"GreenAid\"")), "does not decode at $.allItems[2].type" },
        { FullWith(2, "{ \"type\": 1, \"category\": 3, \"displayName\": \"x\", \"isStackable\": true }"), "maxStackSize" },
        { FullWith(2, Entry(1, 3).Replace("\"isStackable\"", "\"stackable\"")), "stackable" },
        { FullWith(2, Entry(1, 3).Replace("\"x\"", "null")), "$.allItems[2].displayName is null" },
        { File(), "no entry for GreenAidPack (0)" },
    };

    [Theory, MemberData(nameof(BadFiles))]
    public void A_bad_catalogue_is_refused_naming_the_file_and_the_entry(string text, string expected)
    {
        // The exact exception type is required, so a raw decoding error that got through would
        // fail the test.
        var e = Assert.Throws<ContentException>(() => Content.Parse<ItemCatalogue>(ItemCatalogue.FileName, text));
        Assert.StartsWith("content/items.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_stack_is_written_exactly_in_its_saved_form()
    {
        // The flag and the limit of 99 are not passed here; they come from ItemData's defaults.
        // Renamed or reordered fields would change the text and fail the comparison.
        var stack = new InventoryItem(ItemType.GreenAid, 3, new ItemData(ItemType.GreenAid, ItemCategory.UnreadyWeed, "Green Aid"));
        Assert.Equal(
            "{\"itemType\":6,\"quantity\":3,\"itemData\":{\"type\":6,\"category\":4,\"displayName\":\"Green Aid\",\"isStackable\":true,\"maxStackSize\":99}}",
            JsonCodec.Encode(stack));
    }

    [Fact]
    public void Lookups_take_the_last_entry_of_a_type_and_have_none_for_a_free_slot()
    {
        using var play = new Play();
        Assert.Null(ItemDatabase.instance!.GetItemData(ItemType.Empty));
        // The braces after allItems add to the component's list and do not replace it, so these
        // two Fuel entries come last and "second" must win.
        var db = play.Find("Managers").AddComponent(new ItemDatabase
        {
            allItems =
            {
                new ItemData(ItemType.Fuel, ItemCategory.Resource, "first"),
                new ItemData(ItemType.Fuel, ItemCategory.Resource, "second"),
            },
        });
        Assert.Equal("second", db.GetItemData(ItemType.Fuel)!.displayName);
    }
}
