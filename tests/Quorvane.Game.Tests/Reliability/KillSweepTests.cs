/*
 * Runs a table of scripted scenarios through one theory. The setup and act delegates play once in
 * a garden while a hook on the store copies the file behind each save, and each distinct copy is
 * then loaded in a folder of its own and handed to the resume delegate. Count turns a garden into
 * a ledger of names and amounts, and Plus and Same compare that ledger with the starting one plus
 * a whole number of trades. The player helpers at the end work the screens by aiming and tapping,
 * and several serve both act and resume. The baseline has to be saved and counted before the hook
 * is set.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Cultivation;
using Quorvane.Game.Days;
using Quorvane.Game.Items;
using Quorvane.Game.Production;
using Quorvane.Game.Shop;
using Quorvane.Game.Tests.Cultivation;
using Quorvane.Game.Tests.Production;
using Quorvane.Game.Tests.Shop;

namespace Quorvane.Game.Tests.Reliability;

/// <summary>
/// Each scenario is played once while every state the save file passes through is kept: each end-of-frame
/// flush and each save in the middle of a frame. A kill at any instant leaves one of those states on disk,
/// so the game is started on every one of them. What the player owns is counted there (coins, units on the
/// bar, on the ground, in the van and on shelves, in the seed box, on order, sown or still on a plant, tools,
/// bags and pots) and must be what it was before the scenario or, where the scenario buys something, what it
/// is after it: nothing half-done, lost or made twice. Then the player finishes the job from that state and
/// everything must still add up.
/// </summary>
public class KillSweepTests
{
    private const int Buds = Scenes.BaseBuilder.BudsPerPlant;

    /// <summary>
    /// Setup runs before the baseline is taken, so its effects belong to the starting ledger.
    /// Resume is run on the untouched baseline, on half-way states and on the finished one, so it
    /// has to check what is left to do instead of repeating the act blindly. Trade is the net
    /// change of one repetition and Times says how many the act makes.
    /// </summary>
    public sealed record Scenario(
        Func<Dictionary<string, int>> Keys,
        Dictionary<string, string> Records,
        Action<Garden> Setup,
        Action<Garden> Act,
        Action<Garden> Resume,
        Func<Garden, bool> Done,
        Dictionary<string, long> Trade,
        int Times = 1);

    /// <summary>
    /// With an empty trade, start plus any number of repetitions is still start, so the ledger may
    /// not change at all.
    /// </summary>
    private static readonly Dictionary<string, long> NoTrade = new();

    private static Dictionary<string, string> EmptyPot => new() { ["0"] = Garden.PotRecord(PotState.Empty, 0f, 0f) };

    /// <summary>
    /// Static fields are initialised in the order they are written, so NoTrade has to stay above
    /// this table or the entries would capture null. The prices in the trades are also worked out
    /// here, so a failure to load the car list would stop the whole class from running.
    /// </summary>
    private static readonly Dictionary<string, Scenario> Scenarios = new()
    {
        ["sowing a seed from the bar"] = new(
            () => Garden.Owned(),
            EmptyPot,
            g => g.Inventory.AddItem(ItemType.PurpleSeeds, 1),
            g => g.Sow(0, green: false),
            g => { if (g.Pot(0).currentState == PotState.Empty && g.Held(ItemType.PurpleSeeds) > 0) g.Sow(0, green: false); },
            g => g.Pot(0).currentState == PotState.NeedsWater && g.Held(ItemType.PurpleSeeds) == 0,
            NoTrade),

        ["sowing a seed taken from the box"] = new(
            () => new(Garden.Owned()) { [SeedsContainer.StockKey] = 1 },
            EmptyPot,
            _ => { },
            SowFromBox,
            g =>
            {
                // Three cases are possible after a restart: the seed is already in the pot, it is
                // on the bar, or it is still in the box.
                if (g.Pot(0).currentState != PotState.Empty) return;
                if (g.Held(ItemType.GreenSeeds) > 0) g.Sow(0, green: true);
                else SowFromBox(g);
            },
            g => g.Pot(0).currentState == PotState.NeedsWater && g.Game.seedsContainer!.GetSeedCount() == 0 && g.Held(ItemType.GreenSeeds) == 0,
            NoTrade),

        ["a seed taken from the box and put back"] = new(
            () => new(Garden.Owned()) { [SeedsContainer.StockKey] = 2 },
            new(),
            _ => { },
            g =>
            {
                g.AimAt(g.Game.seedsContainer!.Owner);
                g.Tap(BtnType.Pick_Seed);
                // Ends a frame while the seed is on the bar, so the split state can be saved: one
                // seed in the box and one held still count as 2.
                g.Step();
                g.Tap(BtnType.Place_Seed);
                g.Step();
            },
            g =>
            {
                // An empty hand means the seed is in the box, either not yet taken or already
                // returned.
                if (g.Held(ItemType.GreenSeeds) == 0) return;
                // No seed was picked up a moment ago as in the act, so its slot is tapped before
                // placing.
                g.TapSlot(ItemType.GreenSeeds);
                g.AimAt(g.Game.seedsContainer!.Owner);
                g.Tap(BtnType.Place_Seed);
                g.Step();
            },
            g => g.Game.seedsContainer!.GetSeedCount() == 2 && g.Held(ItemType.GreenSeeds) == 0,
            NoTrade),

        ["harvesting a crop"] = new(
            () => Garden.Owned(),
            new() { ["0"] = Garden.PotRecord(PotState.ReadyToPlough, 0f, 1f, seed: 1) },
            g => g.Inventory.AddItem(ItemType.PurpleAid, 2),
            Harvest,
            g => { if (g.Pot(0).currentState == PotState.ReadyToPlough) Harvest(g); },
            g => g.Pot(0).currentState == PotState.Empty && g.Held(ItemType.PurpleAid) == 2 + Buds,
            NoTrade),

        ["buying a pot"] = new(
            () => Garden.Owned(),
            new(),
            _ => { },
            g => { g.Buy(1); g.Step(); },
            _ => { },
            _ => true,
            new() { ["coins"] = -GameManager.PotPrice, ["pots"] = 1 }),

        ["buying a car"] = new(
            () => Garden.Owned(CarPrice(1) + 5),
            new(),
            _ => { },
            g =>
            {
                // The index 1 used for the name has to match the one given to CarPrice, or the
                // expected charge would belong to another car.
                g.AimAt(g.Find(Scenes.VehiclesBuilder.DisplayName(1)), armLength: 1f);
                g.Tap(BtnType.BuyCar_Btn);
                g.TapObject(g.Find("BuyCarBtn"), "Buy");
                g.Step();
            },
            _ => { },
            _ => true,
            new() { ["coins"] = -CarPrice(1), ["cars"] = 1 }),

        ["buying a shelf"] = new(
            () => Garden.Owned(Scenes.ShelvesBuilder.Buyable[0].Price + 5),
            new(),
            _ => { },
            g =>
            {
                // The name of the locked shelf is built from the same Buyable entry that supplies
                // the price, so the two stay in step.
                g.AimAt(g.Find($"{Scenes.ShelvesBuilder.Buyable[0].Name} (locked)"));
                g.Tap(BtnType.BuyShelf_Btn);
                g.TapObject(g.Find("BuyShelfBtn"), "Buy");
                g.Step();
            },
            _ => { },
            _ => true,
            new() { ["coins"] = -Scenes.ShelvesBuilder.Buyable[0].Price, ["shelves"] = 1 }),

        // 29.99 + 2 x 7.99 + 3 x 0.85 = 48.52, charged 48; the seeds come by truck.
        ["checking out a tool, bags and seeds"] = new(
            () => new(Garden.Owned()) { ["Purchase_Watering Can"] = 0 },
            new(),
            _ => { },
            g => { Checkout(g, ("Watering Can", 1), ("Green Seeds", 2), ("Plastic Bag", 3)); AwaitDelivery(g); },
            AwaitDelivery,
            g => DeliveryManager.Instance is { InProgress: false } && g.Store.GetInt("Purchase_Green Seeds") == 0,
            new() { ["coins"] = -48, ["Watering Can"] = 1, ["GreenSeeds"] = 2, ["Plastic Bag"] = 3 }),

        ["a delivery arriving"] = new(
            () => Garden.Owned(),
            new(),
            g => Checkout(g, ("Green Seeds", 3), ("Energex", 2)),
            AwaitDelivery,
            AwaitDelivery,
            g => Van(g).CountOf(ItemType.GreenSeeds) == 3 && Van(g).CountOf(ItemType.Energex) == 2,
            NoTrade),

        ["skipping a delivery for 100 coins"] = new(
            () => Garden.Owned(),
            new(),
            g => Checkout(g, ("Purple Seeds", 2)),
            g =>
            {
                // The charge is the trade here. A state from before it counts as zero trades and
                // one from after it as one trade; the resume then only waits, so both end with the
                // two seeds in the van.
                Shopping.Tap(g.Find("SkipDeliveryBtn"));
                g.Step();
            },
            AwaitDelivery,
            g => Van(g).CountOf(ItemType.PurpleSeeds) == 2,
            new() { ["coins"] = -DeliveryManager.SkipPrice }),

        ["unloading the van"] = new(
            () => Garden.Owned(),
            new(),
            g => { Checkout(g, ("Green Seeds", 3), ("Energex", 2)); AwaitDelivery(g); },
            Unload,
            g => { if (Van(g).storedItems.Count > 0) Unload(g); },
            g => Van(g).storedItems.Count == 0 && g.Held(ItemType.GreenSeeds) == 3 && g.Held(ItemType.Energex) == 2,
            NoTrade),

        // 21 stacks for a van of 20: the last one waits on order until the van is emptied.
        ["unloading an order larger than the van"] = new(
            () => new(Garden.Owned(100_000)),
            new(),
            g =>
            {
                // Adds the same row to the cart 21 times, which comes to 21 x 99 = 2079 units.
                Checkout(g, Enumerable.Repeat(("ZAP", 99), 21).ToArray());
                AwaitDelivery(g);
            },
            g => { Unload(g); Unload(g); },
            g => { while (Van(g).storedItems.Count > 0) Unload(g); },
            g => Van(g).storedItems.Count == 0 && g.Held(ItemType.Zap) == 21 * 99,
            NoTrade),

        ["putting goods on a shelf and taking them back"] = new(
            () => Garden.Owned(),
            new(),
            g => g.Inventory.AddItem(ItemType.GreenAid, 6),
            ShelfRoundTrip,
            g =>
            {
                var screen = ShelfUIManager.instance!;
                // Nothing on the shelf means the goods were never put there or are already back,
                // and both cases satisfy the finish check.
                if (screen.shelfStorage!.CountOf(ItemType.GreenAid) == 0) return;
                g.AimAt(screen.shelfStorage.Owner);
                g.Tap(BtnType.ShelfStorage_Btn);
                TakeBackFromShelf(g);
            },
            g => g.Held(ItemType.GreenAid) == 6,
            NoTrade),

        // Each pack turns a bud and a bag into a pack, one at a time.
        ["packing two buds"] = new(
            () => Workshop.Keys(bags: 2),
            new(),
            g => g.Inventory.AddItem(ItemType.GreenAid, 2),
            g =>
            {
                g.EnterPacking();
                g.ChooseToPack(ItemType.GreenAid, 2);
                g.PackOne();
                g.PackOne();
                g.Run(0.5f);
                LeavePacking(g);
            },
            g =>
            {
                // The station is entered even when no buds are on the bar, because finished packs
                // may still lie in its output and LeavePacking is what collects them.
                g.EnterPacking();
                if (g.Held(ItemType.GreenAid) > 0)
                {
                    // Read once before loading the station, since the number held on the bar is
                    // not a steady loop bound while buds are being used up.
                    int n = g.Held(ItemType.GreenAid);
                    g.ChooseToPack(ItemType.GreenAid, n);
                    for (int i = 0; i < n; i++) g.PackOne();
                    g.Run(0.5f);
                }
                LeavePacking(g);
            },
            g => g.Held(ItemType.GreenAidPack) == 2 && g.Held(ItemType.GreenAid) == 0,
            new() { ["GreenAid"] = -1, ["Plastic Bag"] = -1, ["GreenAidPack"] = 1 },
            Times: 2),

        // Each mix turns a bud and a Zap into a VoltGrass; the bud left over comes back on leaving.
        ["mixing two buds with two Zap"] = new(
            () => Workshop.Keys(),
            new(),
            g => g.Give((ItemType.GreenAid, 3), (ItemType.Zap, 2)),
            g =>
            {
                g.EnterMixing();
                g.ChooseToMix(ItemType.GreenAid, 3);
                g.ChooseToMix(ItemType.Zap, 2);
                g.MixOne();
                g.MixOne();
                LeaveMixing(g);
            },
            g =>
            {
                g.EnterMixing();
                // The scarcer ingredient sets the number of mixes. With 3 buds and 2 Zap that is
                // 2; with 2 buds and 1 Zap it is 1, and either way one bud is left at the end.
                int n = Math.Min(g.Held(ItemType.GreenAid), g.Held(ItemType.Zap));
                if (n > 0)
                {
                    g.ChooseToMix(ItemType.GreenAid, n);
                    g.ChooseToMix(ItemType.Zap, n);
                    for (int i = 0; i < n; i++) g.MixOne();
                }
                LeaveMixing(g);
            },
            g => g.Held(ItemType.VoltGrass) == 2 && g.Held(ItemType.GreenAid) == 1 && g.Held(ItemType.Zap) == 0,
            new() { ["GreenAid"] = -1, ["Zap"] = -1, ["VoltGrass"] = 1 },
            Times: 2),

        ["taking back a pile the full bar put down"] = new(
            () => Garden.Owned(),
            new(),
            g =>
            {
                // Nine different items take up the bar, so the 7 LimeRush added next find no slot
                // and end up as a pile on the ground.
                foreach (var t in new[] { ItemType.Energex, ItemType.HotDrop, ItemType.Fuel, ItemType.Zap, ItemType.Minty, ItemType.GreenAid, ItemType.PurpleAid, ItemType.GreenSeeds, ItemType.PurpleSeeds })
                    g.Inventory.AddItem(t, 1);
                g.Inventory.AddItem(ItemType.LimeRush, 7);
                // Removing the only Zap frees a slot; without it the pile could not be taken back.
                g.Inventory.RemoveItem(ItemType.Zap, 1);
            },
            TakePile,
            g => { if (g.Inventory.OverflowPiles.Any(o => !o.IsDestroyed)) TakePile(g); },
            g => g.Held(ItemType.LimeRush) == 7,
            NoTrade),
    };

    /// <summary>
    /// Passes only the names, since delegates are poor theory data; the test looks the scenario up
    /// again by its name.
    /// </summary>
    public static TheoryData<string> Names() => new(Scenarios.Keys);

    /// <summary>
    /// Works in two passes. The first plays the scenario to its end, collecting file contents and
    /// the ledgers before and after; the second starts a garden from each distinct content, checks
    /// its ledger, resumes the job and checks again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void A_kill_at_any_moment_neither_loses_nor_makes_anything(string scenario)
    {
        var sc = Scenarios[scenario];
        var states = new List<byte[]>();
        Dictionary<string, long> start, end;
        using (var g = Quiet(new Garden(sc.Keys(), sc.Records)))
        {
            sc.Setup(g);
            g.Step();
            // Puts the setup on disk, so the first recorded state is a complete baseline and not
            // whatever an earlier frame wrote.
            Assert.True(g.Store.Save());
            start = Count(g);
            states.Add(File.ReadAllBytes(g.Store.FilePath!));
            // Reads the new contents from the temporary file just before it takes the place of the
            // save, so successive saves within one frame are recorded separately.
            g.Store.BeforeReplace = tmp => states.Add(File.ReadAllBytes(tmp));
            sc.Act(g);
            // Unhooked here so that a later save, for instance while the garden is closed, does
            // not add a state that lies outside the act.
            g.Store.BeforeReplace = null;
            end = Count(g);
            // The uninterrupted run has to make all its trades. For two packs that is 2 buds and 2
            // bags fewer and 2 packs more; the looser Allowed is only for interrupted runs.
            Assert.Equal(Plus(start, sc.Trade, sc.Times), end);
            Assert.True(sc.Done(g), "the scenario did not finish its job");
            g.Host.AssertNoErrors();
        }

        // Only whole steps: none, some or all of the scenario's trades, never a part of one.
        bool Allowed(Dictionary<string, long> l) => Enumerable.Range(0, sc.Times + 1).Any(k => Same(l, Plus(start, sc.Trade, k)));

        // Arrays compare by reference, so their Base64 text is used to drop repeated contents. At
        // least two must remain, the baseline and one write by the act, or the sweep would prove
        // nothing.
        var distinct = states.DistinctBy(Convert.ToBase64String).ToList();
        Assert.True(distinct.Count >= 2, "nothing was written");
        Console.WriteLine($"{scenario}: {distinct.Count} states");
        for (int i = 0; i < distinct.Count; i++)
        {
            var folder = Path.Combine(Path.GetTempPath(), "quorvane-kill-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, Platform.Storage.PreferenceStore.FileName), distinct[i]);
            try
            {
                // Declared inside the try block so that the garden is disposed before the finally
                // clause deletes its folder.
                using var r = Quiet(Garden.OnDisk(folder));
                string when = $"{scenario}, killed at state {i + 1} of {distinct.Count}";
                var found = Count(r);
                Assert.True(Allowed(found), $"{when}: found {Show(found)}; before {Show(start)}, after {Show(end)}");
                sc.Resume(r);
                // Resuming may make the remaining trades, so the ledger can move on from the one
                // just found. A state with one pack made ends with two, and both are allowed.
                Assert.True(Allowed(Count(r)), $"{when}: finishing the job turned {Show(found)} into {Show(Count(r))}");
                Assert.True(sc.Done(r), $"{when}: the job could not be finished: {Show(Count(r))}");
                r.Host.AssertNoErrors();
            }
            finally { Directory.Delete(folder, recursive: true); }
        }
    }

    // ---------- the count ----------

    // Quests pay coins for harvests and purchases; counted away here, the balance moves only by what is bought.
    private static Garden Quiet(Garden g)
    {
        // The recorded garden and the restored ones all pass through here. If one kind did not, a
        // quest reward could shift its coins and break the comparison.
        QuestReports.Register(g.Engine, new QuestRecorder());
        return g;
    }

    private static GenericStorage Van(Garden g) => (GenericStorage)g.Game.VanStorage!;

    /// <summary>
    /// Pairs the shop's name, which completes the order key in the store, with the item type that
    /// names the ledger entry. Units on order under "ZAP" are thus added to the same "Zap" entry as
    /// units already delivered.
    /// </summary>
    private static readonly (string Name, ItemType Type)[] Deliverable =
    {
        ("Green Seeds", ItemType.GreenSeeds), ("Purple Seeds", ItemType.PurpleSeeds), ("Energex", ItemType.Energex),
        ("Hot Drop", ItemType.HotDrop), ("Fuel", ItemType.Fuel), ("ZAP", ItemType.Zap), ("Minty", ItemType.Minty),
    };

    private static int CarPrice(int id) => Game.Core.Vehicles.CarList.LoadDefault().cars[id].price;

    /// <summary>
    /// Adds up the same goods under one name wherever they are, so moving them changes nothing
    /// while losing or copying them does. Zero amounts are left out, so a missing name means none;
    /// Plus and Same rely on that.
    /// </summary>
    private static Dictionary<string, long> Count(Garden g)
    {
        var l = new Dictionary<string, long>();
        void Add(string what, long n) { if (n != 0) l[what] = l.GetValueOrDefault(what) + n; }

        Add("coins", g.Coins);
        foreach (var s in g.Inventory.inventory) Add(s.itemType.ToString(), s.quantity);
        // The list can still hold piles that were already destroyed, and counting those would show
        // goods twice once they are back on the bar.
        foreach (var o in g.Inventory.OverflowPiles)
            if (!o.IsDestroyed && o.GetComponent<GenericItem>() is { } pile) Add(pile.itemType.ToString(), pile.quantity);
        foreach (var storage in g.Host.ActiveScene!.FindAll<GenericStorage>())
            foreach (var s in storage.storedItems) Add(s.itemType.ToString(), s.quantity);
        Add(nameof(ItemType.GreenSeeds), g.Game.seedsContainer!.GetSeedCount());
        // Van stock was added above under the same names. Three seeds on order with none in the
        // van, or the reverse, both give 3; a save holding only half of the move would give 0 or
        // 6.
        foreach (var (name, type) in Deliverable) Add(type.ToString(), g.Store.GetInt("Purchase_" + name));
        Add("Plastic Bag", g.Store.GetInt("Purchase_Plastic Bag"));
        // Goods loaded into a station have left the bar but are still owned, so the held record of
        // each station is read from the store.
        foreach (var station in new[] { PackingManager.HoldKey, MixingMachineManager.HoldKey })
        {
            var held = new StationHold(g.Store, g.Log, station).Read();
            foreach (var s in held.items) Add(s.itemType.ToString(), s.quantity);
            Add("Plastic Bag", held.bags);
        }
        foreach (var output in g.Host.ActiveScene!.FindAll<PackingOutStorage>())
            foreach (var s in output.OutputItems) Add(s.itemType.ToString(), s.quantity);
        if (Game.Core.Vehicles.ShowroomManager.instance is { } showroom)
            for (int i = 0; i < showroom.AllRiggedCars.Length; i++) Add("cars", showroom.IsCarUnlocked(i) ? 1 : 0);
        if (ShelvesBuyManager.instance is { } shelves)
            foreach (var shelf in shelves.shelves) Add("shelves", shelves.IsBought(shelf) ? 1 : 0);
        Add("Watering Can", g.Game.WaterCan!.ActiveSelf ? 1 : 0);
        Add("Plant Cutter", g.Game.Cutter!.ActiveSelf ? 1 : 0);
        // A sown seed still counts as one seed, and a ripe plant counts as its uncut buds, so
        // sowing and cutting only move units. A plant ripening during a scenario would change the
        // ledger, because one seed would become several buds.
        foreach (var pot in g.Plants.AllPlants)
        {
            if (pot.currentState == PotState.Locked) continue;
            Add("pots", 1);
            var seed = pot.SowedSeed == 1 ? ItemType.PurpleSeeds : ItemType.GreenSeeds;
            if (pot.currentState is PotState.Seeded or PotState.NeedsWater or PotState.Growing) Add(seed.ToString(), 1);
            if (pot.currentState == PotState.ReadyToPlough) Add(pot.YieldType.ToString(), Buds - pot.BudsCut);
        }
        return l;
    }

    /// <summary>
    /// Leaves both inputs untouched and drops entries that reach zero, as Count does: 2 buds with a
    /// change of -1 taken twice leaves no bud entry.
    /// </summary>
    private static Dictionary<string, long> Plus(Dictionary<string, long> a, Dictionary<string, long> delta, int times = 1)
    {
        var sum = new Dictionary<string, long>(a);
        foreach (var (k, v) in delta) sum[k] = sum.GetValueOrDefault(k) + v * times;
        // The keys are copied to a list first because entries are removed from the dictionary
        // being queried.
        foreach (var k in sum.Where(p => p.Value == 0).Select(p => p.Key).ToList()) sum.Remove(k);
        return sum;
    }

    /// <summary>
    /// Equal sizes plus a match for each entry of the first make the two equal both ways; a stored
    /// zero would break this.
    /// </summary>
    private static bool Same(Dictionary<string, long> a, Dictionary<string, long> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v == p.Value);

    private static string Show(Dictionary<string, long> l) => "{" + string.Join(", ", l.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}")) + "}";

    // ---------- the player ----------

    private static void SowFromBox(Garden g)
    {
        g.AimAt(g.Game.seedsContainer!.Owner);
        g.Tap(BtnType.Pick_Seed);
        g.AimAt(g.Pot(0).Owner);
        g.Tap(BtnType.Sowing_Btn);
        // Waits for the ray to be enabled again as well as for the pot to change, so the helper
        // does not return in the middle of the sowing.
        g.RunUntil(() => g.Pot(0).currentState == PotState.NeedsWater && !g.Game.DisableRay, "the sowing ends");
    }

    private static void Harvest(Garden g)
    {
        g.TakeCutter();
        g.Plough(0);
        g.PutToolBack();
        g.Step();
    }

    /// <summary>
    /// Returns once the order is placed, with the goods possibly still on their way; callers that
    /// need them in the van go on with AwaitDelivery.
    /// </summary>
    private static void Checkout(Garden g, params (string Item, int Quantity)[] lines)
    {
        Shopping.Tap(g.Find("ShopBtn"));
        foreach (var (item, n) in lines)
        {
            var row = g.Find("Row_" + item);
            // A row is taken to start at 1, so n units need n - 1 taps: 3 bags take two. This has
            // to hold again each time the same row is added.
            for (int i = 1; i < n; i++) Shopping.Tap(Shopping.Child(row, "PlusBtn"));
            Shopping.Tap(Shopping.Child(row, "AddToCartBtn"));
        }
        Shopping.Tap(g.Find("ViewCartBtn"));
        Shopping.Tap(g.Find("CartBuyBtn"));
        g.Step();
    }

    /// <summary>
    /// Also serves as a resume step: when no delivery is under way the condition already holds and
    /// only the short run after it remains. A missing manager does not match the pattern and keeps
    /// it waiting.
    /// </summary>
    private static void AwaitDelivery(Garden g)
    {
        g.RunUntil(() => DeliveryManager.Instance is { InProgress: false }, "the delivery arrives", 320f);
        g.Run(2.5f);
    }

    private static void Unload(Garden g)
    {
        var truck = DeliveryManager.Instance!.DeliveryTruck!;
        g.AimAt(truck.Owner);
        g.Tap(BtnType.DeliverVan_Btn);
        g.Run(1.1f);
        var screen = VanUiManager.instance!;
        // The limit of 30 ends the loop if transfers stop working, and leaves room for a van of 20
        // stacks.
        for (int n = 0; n < 30 && Van(g).storedItems.Count > 0; n++)
        {
            // Slots are pooled, so inactive ones are passed over, and the first active one is
            // looked up anew after each transfer.
            Shopping.Tap(screen.slotPool.First(s => s.Owner.ActiveInHierarchy).transferButton!.Owner);
            g.Step();
        }
        Shopping.Tap(Shopping.Child(g.Find("VanPanel"), "CloseBtn"));
        g.Run(3f);
    }

    private static void ShelfRoundTrip(Garden g)
    {
        var screen = ShelfUIManager.instance!;
        g.AimAt(screen.shelfStorage!.Owner);
        g.Tap(BtnType.ShelfStorage_Btn);
        g.TapSlot(ItemType.GreenAid);
        for (int i = 0; i < 4; i++) Shopping.Tap(g.Find("AddItem"));
        Shopping.Tap(g.Find("ShelfOkBtn"));
        // Lets a frame end with the goods on the shelf before they are taken back, so that the
        // split between bar and shelf can be saved.
        g.Step();
        TakeBackFromShelf(g);
    }

    /// <summary>
    /// Needs the shelf screen open and GreenAid on the shelf, since First throws when no slot
    /// matches. One transfer has to bring the whole stack back for the finish check to pass.
    /// </summary>
    private static void TakeBackFromShelf(Garden g)
    {
        var screen = ShelfUIManager.instance!;
        Shopping.Tap(screen.slotPool.First(s => s.itemType == ItemType.GreenAid).transferButton!.Owner);
        g.Step();
        Shopping.Tap(Shopping.Child(g.Find("ShelfPanel"), "CloseBtn"));
        g.Step();
    }

    private static void LeavePacking(Garden g)
    {
        // Packs are taken to the bar before leaving because the finish check counts only those
        // held. The output can be empty when a resumed run had nothing left to pack.
        if (Workshop.PackOutput.OutputItems.Count > 0) g.TakeOutput("PackingPanel");
        g.TapIn("PackingPanel", "LeavePackingBtn");
        g.Step();
    }

    private static void LeaveMixing(Garden g)
    {
        // Follows the same order as LeavePacking: finished mixes go to the bar first, then the
        // station is left.
        if (Workshop.MixOutput.OutputItems.Count > 0) g.TakeOutput("MixingPanel");
        g.TapIn("MixingPanel", "LeaveMixingBtn");
        g.Step();
    }

    private static void TakePile(Garden g)
    {
        // Single throws unless exactly one live pile exists, so the resume step first checks that
        // there is one.
        g.AimAt(g.Inventory.OverflowPiles.Single(o => !o.IsDestroyed));
        g.Tap(BtnType.Drug_Take_Btn);
        g.Step(2);
    }
}
