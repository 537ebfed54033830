/*
 * Pins down the exact text JsonCodec writes for a record and which texts it accepts back. The
 * nested types form a small save record that covers strings, lists, enums, booleans, floats,
 * arrays and a nullable. Encoding is compared as a whole string, so a change in field order,
 * naming or number format fails; decoding must either fill a record or return false with a null
 * result.
 */
using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Storage;

namespace Quorvane.Platform.Tests;

public class JsonCodecTests
{
    /// <summary>
    /// The values have gaps, so writing an enum's position in place of its value would show: Bag is
    /// 7, not 1.
    /// </summary>
    public enum Kind { Seed = 0, Bag = 7, Car = 12 }

    public class Stack
    {
        public Kind itemType;
        public int Quantity;
    }

    /// <summary>
    /// Field names mix upper and lower case first letters to show that they are written unchanged,
    /// and the expected text lists them in declaration order.
    /// </summary>
    public class Saved
    {
        public string storageKey = "";
        public List<Stack> items = new();
        public bool Unlocked;
        public float waterLevel;
        public int[] slots = Array.Empty<int>();
        public Kind? maybe;
    }

    [Fact]
    public void Encoding_uses_exact_field_names_integer_enums_and_plain_booleans()
    {
        var record = new Saved
        {
            storageKey = "Shelf_1",
            items = { new Stack { itemType = Kind.Bag, Quantity = 3 }, new Stack { itemType = Kind.Car, Quantity = 1 } },
            Unlocked = true,
            waterLevel = 0.25f,
            slots = new[] { 1, 0 },
        };
        Assert.Equal(
            "{\"storageKey\":\"Shelf_1\",\"items\":[{\"itemType\":7,\"Quantity\":3},{\"itemType\":12,\"Quantity\":1}],\"Unlocked\":true,\"waterLevel\":0.25,\"slots\":[1,0],\"maybe\":null}",
            JsonCodec.Encode(record));
        // Fields at their default values are written too, not left out.
        Assert.Equal("{\"itemType\":0,\"Quantity\":0}", JsonCodec.Encode(new Stack()));
    }

    [Fact]
    public void Decoding_reads_what_encoding_wrote()
    {
        var text = "{\"storageKey\":\"Van\",\"items\":[{\"itemType\":12,\"Quantity\":2}],\"Unlocked\":false,\"waterLevel\":1.5,\"slots\":[],\"maybe\":7}";
        Assert.True(JsonCodec.TryDecode<Saved>(text, out var r));
        Assert.Equal("Van", r.storageKey);
        Assert.Equal(Kind.Car, Assert.Single(r.items).itemType);
        Assert.Equal(1.5f, r.waterLevel);
        Assert.Equal(Kind.Bag, r.maybe);
        // The input is already in the form the encoder writes, so encoding the decoded record must
        // give back the same text.
        Assert.Equal(text, JsonCodec.Encode(r));
    }

    [Fact]
    public void Missing_fields_keep_their_defaults()
    {
        Assert.True(JsonCodec.TryDecode<Saved>("{\"Unlocked\":true}", out var r));
        Assert.True(r.Unlocked);
        // The field initialisers survive: an absent string stays "" and an absent list stays
        // empty, neither becomes null.
        Assert.Equal("", r.storageKey);
        Assert.Empty(r.items);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"storageKey\":\"a\",}")]                 // trailing comma
    [InlineData("{\"storageKey\":\"a\"} trailing")]
    [InlineData("null")]
    [InlineData("[1,2]")]                                   // wrong shape: array for a record
    [InlineData("\"text\"")]
    [InlineData("{\"items\":{\"itemType\":1}}")]            // object where a list belongs
    [InlineData("{\"items\":[{\"Quantity\":\"3\"}]}")]      // quoted number
    [InlineData("{\"items\":[{\"Quantity\":2.5}]}")]        // fraction for an integer
    [InlineData("{\"items\":[{\"itemType\":\"Bag\"}]}")]    // enum by name
    [InlineData("{\"Unlocked\":1}")]                        // number for a boolean
    [InlineData("{\"Unlocked\":\"true\"}")]
    public void Malformed_or_misshapen_text_reports_failure_and_never_throws(string text)
    {
        var log = new GameLog();
        Assert.False(JsonCodec.TryDecode<Saved>(text, out var r, log, "StorageData"));
        Assert.Null(r);
        // Other bad text must leave a warning under the name passed in; for blank text only the
        // false and the null are checked.
        if (!string.IsNullOrWhiteSpace(text)) Assert.True(log.Contains("StorageData", LogLevel.Warning));
    }
}
