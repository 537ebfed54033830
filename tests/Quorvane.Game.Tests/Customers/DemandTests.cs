/*
 * Checks how customers and their orders are made: price arithmetic, the products asked for, the
 * request text, the pools of names, looks and places that limit a day, and the content that
 * supplies them. Tests that create customers use a PhoneRig and call CreateRandomCustomer
 * directly, with no timed arrivals to wait for. A call that can make nobody adds no entry, so
 * results are read from the entry list; NewDay empties the day's pools between batches. The
 * content tests parse small texts with one fault each, or read the default content.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Customers;
using Quorvane.Game.Items;
using Quorvane.Game.Presentation;
using Quorvane.Platform.Rendering;

namespace Quorvane.Game.Tests.Customers;

public class DemandTests
{
    /// <summary>
    /// The price is (part + base) * packs, rounded once at the end: (8.25 + 8) * 2 = 32.5 gives 32,
    /// (8.75 + 8) * 2 = 33.5 gives 34. The halves are chosen to catch other rules: rounding halves
    /// up would turn 16.5 into 17, and cutting off would turn 15.5 into 15.
    /// </summary>
    [Theory]
    // ingredient part, base, packs, offered price: single precision, halves to the even coin
    [InlineData(0f, 8, 1, 8)]
    [InlineData(0f, 17, 3, 51)]
    [InlineData(8.25f, 8, 2, 32)]   // 32.5
    [InlineData(8.75f, 8, 2, 34)]   // 33.5
    [InlineData(15f, 8, 3, 69)]
    [InlineData(30f, 17, 3, 141)]
    [InlineData(12.4f, 9, 1, 21)]
    [InlineData(5.5f, 10, 1, 16)]   // 15.5
    [InlineData(6.5f, 10, 1, 16)]   // 16.5
    public void Offered_price_rounds_halves_to_even(float part, int basePrice, int packs, int price) =>
        Assert.Equal(price, CustomerDemandManager.OfferedPrice(part, basePrice, packs));

    [Theory]
    [InlineData(ItemType.LimeRushPack, 10f)]
    [InlineData(ItemType.VioletRushPack, 10f)]
    [InlineData(ItemType.SpiceBudPack, 8f)]
    [InlineData(ItemType.ChilliBloomPack, 8f)]
    [InlineData(ItemType.FocusAidPack, 15f)]
    [InlineData(ItemType.FocusBloomPack, 15f)]
    [InlineData(ItemType.VoltGrassPack, 5f)]
    [InlineData(ItemType.VoltVinePack, 5f)]
    [InlineData(ItemType.FrostBudPack, 12f)]
    [InlineData(ItemType.FrostVibePack, 12f)]
    [InlineData(ItemType.GreenAidPack, 0f)]
    [InlineData(ItemType.PurpleAidPack, 0f)]
    public void The_ingredient_part_lies_between_its_minimum_and_twice_it(ItemType product, float min)
    {
        using var rig = new PhoneRig();
        // The part is random, so each product is drawn 200 times. A minimum of 0 leaves no range
        // at all: the two base packs must give exactly 0 each time.
        for (int i = 0; i < 200; i++)
            Assert.InRange(rig.Demand.GetIngredientPriceForDrug(product), min, 2 * min);
    }

    /// <summary>The orders of customers created over several days' pools, as the day routine would.</summary>
    private static List<(ItemType drugType, int quantity, int CustomerPrice)> Many(PhoneRig rig, int count)
    {
        var all = new List<(ItemType, int, int)>();
        // Tested only between days, so a few orders more than asked for can come back: for 150,
        // nineteen full days of eight give 152. Callers must not count on the exact number.
        while (all.Count < count)
        {
            for (int i = 0; i < 8; i++)
            {
                int before = rig.Demand.Entries.Count;
                rig.Demand.CreateRandomCustomer();
                // When a pool has run out nothing is added, and the last entry would still be the
                // previous customer, whose order would then be counted twice.
                if (rig.Demand.Entries.Count == before) continue;
                // Read at once: a later day's customer of the same look takes the same character.
                var c = rig.Demand.Entries[^1].CustomerObject!.GetComponent<CustomerController>()!;
                all.Add((c.drugType, c.quantity, c.CustomerPrice));
            }
            rig.NewDay();
        }
        return all;
    }

    [Fact]
    public void Without_mixed_products_only_the_two_base_packs_are_asked_for_at_8_to_17_a_pack()
    {
        using var rig = new PhoneRig();
        var orders = Many(rig, 150);
        Assert.All(orders, c =>
        {
            Assert.Contains(c.drugType, new[] { ItemType.GreenAidPack, ItemType.PurpleAidPack });
            Assert.InRange(c.quantity, 1, 3);
            Assert.InRange(c.CustomerPrice, 8 * c.quantity, 17 * c.quantity);
        });
        // Needs every quantity from 1 to 3 to turn up at least once, which the 150 orders make all
        // but certain. A much smaller sample could fail by chance.
        Assert.Equal(new[] { 1, 2, 3 }, orders.Select(c => c.quantity).Distinct().Order());
        Assert.Equal(2, orders.Select(c => c.drugType).Distinct().Count());
    }

    [Fact]
    public void A_mixed_product_once_made_is_asked_for_at_its_own_price()
    {
        using var rig = new PhoneRig();
        // Set before the first customer is made. Without this key the product is not asked for at
        // all, as the test above shows.
        rig.Engine.Store.SetInt("DrugType2", 1);
        var focus = Many(rig, 150).Where(c => c.drugType == ItemType.FocusAidPack).ToList();
        Assert.NotEmpty(focus);
        // Base 8 to 17 plus 15 to 30 for the ingredient, per pack.
        Assert.All(focus, c => Assert.InRange(c.CustomerPrice, 23 * c.quantity, 47 * c.quantity));
    }

    [Fact]
    public void The_request_names_the_order_in_bold_green_and_the_price_and_the_phone_says_so()
    {
        using var rig = new PhoneRig();
        rig.Demand.CreateRandomCustomer();
        var entry = rig.Demand.Entries[0];
        var c = entry.customer!;
        string order = $"<b><color=#188E00>{c.Quantity}x {c.RequestedDrug}</color></b>";
        string text = entry.CusDescription!.Text;
        Assert.Contains(order, text);
        Assert.Contains("$" + c.OfferedPrice, text);
        // The template is drawn at random, so the text is compared with each one filled in with
        // the order and the price; one exact match is enough. This also catches stray text that
        // the two Contains checks would let through.
        Assert.Contains(rig.Demand.requestTemplates, t => string.Format(t, order, c.OfferedPrice) == text);
        Assert.Equal(c.Name, entry.CusName!.Text);
        Assert.Equal(text, rig.Demand.chatHistory[c.Name].messages.Single().text);
        Assert.True(rig.Ui.NotifyImg!.ActiveSelf);
        Assert.Equal("New Message", rig.Ui.WarningText!.Text);
        // Hidden until the order is accepted.
        Assert.False(entry.CustomerObject!.ActiveSelf);
        Assert.Equal(c.Name, entry.CustomerObject.Name);
    }

    [Fact]
    public void At_night_and_once_the_21_names_are_used_no_customer_is_made()
    {
        using var rig = new PhoneRig(spawnPoints: 30);
        // Enough looks of both kinds that only the names can run out.
        var many = Enumerable.Range(0, 50).Select(i => new CustomerTemplate("Look" + i, CharacterLooks.Player)).ToArray();
        // The kind is drawn at random, so each list alone has to last for all 25 tries. With 30
        // places as well, the 21 names are the first thing to run out.
        rig.Demand.MaleCustomerPrefabs = many[..25];
        rig.Demand.FemaleCustomerPrefabs = many[25..];
        for (int i = 0; i < 25; i++) rig.Demand.CreateRandomCustomer();
        Assert.True(21 == rig.Demand.Entries.Count, $"{rig.Demand.Entries.Count} made, {rig.Demand.usedNames.Count} names, {rig.Demand.usedPrefabs.Count} looks, {rig.Demand.usedSpawnPoints.Count} places");
        Assert.Equal(21, rig.Demand.todayCustomers.Select(c => c.Name).Distinct().Count());
        // The four tries that found no name took no place either, or this would be more than 21.
        Assert.Equal(21, rig.Demand.usedSpawnPoints.Count);

        rig.NewDay();
        // Night is set after the new day has freed the pools, so darkness alone can be the reason
        // that nobody comes. The name list staying empty shows that the time is checked before a
        // name is drawn.
        rig.Clock.isDayTime = false;
        rig.Demand.CreateRandomCustomer();
        Assert.Empty(rig.Demand.Entries);
        Assert.Empty(rig.Demand.usedNames);
    }

    [Fact]
    public void When_the_looks_of_the_drawn_kind_are_used_up_the_customer_is_silently_not_made_and_the_name_stays_used()
    {
        using var rig = new PhoneRig();
        rig.Demand.MaleCustomerPrefabs = new[] { new CustomerTemplate("OnlyMan", CharacterLooks.Player) };
        rig.Demand.FemaleCustomerPrefabs = Array.Empty<CustomerTemplate>();
        for (int i = 0; i < 6; i++) rig.Demand.CreateRandomCustomer();
        Assert.Single(rig.Demand.Entries);
        // One customer was made and five tries failed, yet six names are used: the name is taken
        // before the look is searched for and is not given back.
        Assert.Equal(6, rig.Demand.usedNames.Count);
        Assert.Empty(rig.Host.Log.Errors);
    }

    [Fact]
    public void The_shipped_looks_let_a_full_day_with_replacements_run_and_every_day_starts_with_all_pools_free()
    {
        var content = CustomerContent.LoadDefault();
        Assert.True(content.maleLooks!.Length >= 10 && content.femaleLooks!.Length >= 4);
        using var rig = new PhoneRig();
        for (int day = 0; day < 20; day++)
        {
            // Eight customers and three replacements.
            for (int i = 0; i < 11; i++) rig.Demand.CreateRandomCustomer();
            // A try can fail when the drawn kind has no look left, even though the other kind
            // still has some. One such loss in eleven is accepted, so shortening either list of
            // looks can break this.
            Assert.InRange(rig.Demand.Entries.Count, 10, 11);
            rig.NewDay();
            Assert.Empty(rig.Demand.usedPrefabs);
        }
    }

    private const string Look = "{\"id\":\"L\",\"skin\":\"#000000\",\"hair\":\"#000000\",\"shirt\":\"#000000\",\"trousers\":\"#000000\",\"shoes\":\"#000000\",\"hat\":false,\"hatColor\":\"#000000\",\"style\":\"Short\",\"build\":1,\"height\":1}";
    /// <summary>
    /// LOOK and LOOK2 mark where the two looks go. They are filled in only after the fault has been
    /// put in, which lets a case replace a whole look by its mark.
    /// </summary>
    private const string Good = "{\"customerNames\":[\"A\",\"B\"],\"requestTemplates\":[\"{0} for {1}\"],\"acceptReplies\":[\"y\"],\"rejectReplies\":[\"n\"],\"maleLooks\":[LOOK],\"femaleLooks\":[LOOK2]}";

    [Theory]
    // one fault in an otherwise good file, and what the message must name
    [InlineData("\"maleLooks\":[LOOK]", "\"maleLooks\":[]", "maleLooks: the list is missing or empty")]
    [InlineData("[\"A\",\"B\"]", "[\"A\",\"A\"]", "customerNames: a name is listed twice")]
    [InlineData("{0} for {1}", "{0} for free", "requestTemplates[0]: has no {1}")]
    [InlineData("\"acceptReplies\":[\"y\"],", "", "acceptReplies")]
    [InlineData("\"rejectReplies\"", "\"rejectReplys\"", "does not decode")]
    [InlineData("LOOK2", "null", "femaleLooks[0] is null")]
    public void Bad_customer_content_stops_the_game_naming_the_entry(string from, string to, string expected)
    {
        // LOOK2 has to be replaced before LOOK: the shorter mark is also the start of the longer
        // one, and the other order would leave a stray 2 behind the first look.
        string good = Good.Replace("LOOK2", Look.Replace("\"L\"", "\"L2\"")).Replace("LOOK", Look);
        // The faultless text must parse first. Otherwise the exception below could come from the
        // sample itself and not from the one fault put in.
        Content.Parse<CustomerContent>(CustomerContent.FileName, good);
        string bad = Good.Replace(from, to).Replace("LOOK2", Look.Replace("\"L\"", "\"L2\"")).Replace("LOOK", Look);
        var e = Assert.Throws<ContentException>(() => Content.Parse<CustomerContent>(CustomerContent.FileName, bad));
        Assert.Contains(expected, e.Message);
        Assert.Contains("customers.json", e.Message);
    }

    [Fact]
    public void A_look_with_a_bad_colour_or_build_is_named()
    {
        var look = new CustomerLookData { id = "X", skin = "#12", hair = "#000000", shirt = "#000000", trousers = "#000000", shoes = "#000000", hatColor = "#000000", style = "Short", build = 3f, height = 1f };
        // Two faults are put into one look and both must be reported, so the check has to go on
        // after the first instead of stopping there.
        var problems = look.Problems("maleLooks[0]").ToList();
        Assert.Contains(problems, p => p.Contains("skin '#12'"));
        Assert.Contains(problems, p => p.Contains("build 3"));
        Assert.Equal(Rgba.Hex("#000000"), new CustomerLookData { id = "Y", skin = "#000000", hair = "#000000", shirt = "#000000", trousers = "#000000", shoes = "#000000", hatColor = "#000000", style = "Long", build = 1, height = 1 }.ToTemplate().Look.Hair);
    }

    [Theory]
    [InlineData("Ponytail", true)]
    [InlineData("Bald", true)]
    [InlineData("Mohawk", false)]
    [InlineData("7", false)]          // a number would parse as an unnamed style
    [InlineData("Short, Long", false)] // and a list as a mix of two
    [InlineData("short", false)]
    [InlineData(null, false)]
    public void Only_a_named_hair_style_passes(string? style, bool ok)
    {
        var look = new CustomerLookData { id = "X", skin = "#000000", hair = "#000000", shirt = "#000000", trousers = "#000000", shoes = "#000000", hatColor = "#000000", style = style, build = 1, height = 1 };
        // Every other field is valid and only problems that mention the style are looked at, so
        // the result hangs on the style alone. The match is exact: "short" fails for its small
        // letter, and a missing style fails too.
        Assert.Equal(ok, !look.Problems("maleLooks[0]").Any(p => p.Contains("style")));
    }

    [Fact]
    public void The_authored_customers_are_told_apart_by_hair_and_clothes()
    {
        var content = CustomerContent.LoadDefault();
        var looks = content.maleLooks!.Concat(content.femaleLooks!).Select(l => l.ToTemplate().Look).ToList();
        // What reads from across a street: the cut (or a cap), the top and its colour.
        var seen = looks.Select(l => (l.Hat, l.Style, CharacterLooks.Dress(l).Top, l.Shirt)).Distinct().Count();
        Assert.True(seen >= 10, $"only {seen} distinct customer looks");
        // Looks with a hat are left out here, so a new cut given only to customers with hats does
        // not help to reach six.
        Assert.True(looks.Where(l => !l.Hat).Select(l => l.Style).Distinct().Count() >= 6, "bare heads show at least six cuts");
    }
}
