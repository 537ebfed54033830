using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Core.Vehicles;
using Quorvane.Game.Cultivation;
using Quorvane.Game.Customers;
using Quorvane.Game.Days;
using Quorvane.Game.Items;
using Quorvane.Game.Police;
using Quorvane.Game.Production;
using Quorvane.Game.Scenes;
using Quorvane.Game.Shop;
using Quorvane.Game.Tests.Support;
using Quorvane.Platform;
using Quorvane.Platform.Control;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Input;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Services;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Autoplay;

/// <summary>How a player runs the business: a careful one keeps clear of officers and takes what is offered; a greedy one haggles hard and buys big.</summary>
public enum Temper { Careful, Greedy }

/// <summary>The game took the player out of what it was doing (an arrest): the turn ends, the next one looks again.</summary>
internal sealed class TurnInterrupted() : Exception("interrupted");

/// <summary>The run stopped dead at <see cref="AutoPlayer.KillAtFrame"/>, as a killed process would.</summary>
public sealed class AutoplayKilled() : Exception("killed");

/// <summary>One day as the player lived it, and what the frames of that day cost.</summary>
public sealed record DayFigures(
    int Day, int Coins, int Earned, int Spent, int Deals, int Rejected, int Cancelled, int Arrests, int Fines,
    int QuestRewards, int Pots, double FrameMedianMicros, double FrameP95Micros, double BytesPerFrame,
    long ResidentBytes, int Teleports, int GivenUp)
{
    public int Profit => Earned + QuestRewards - Spent - Fines;
}

/// <summary>
/// A headless player that runs the whole business day after day through what a player can do: it walks
/// (the stick), drives (in and out by the car's buttons, pedal and steering on the stick along the
/// streets), aims (stands and looks), taps buttons that are shown and interactable and reads what the
/// screen and the world show. Besides the keys of a fresh game's start, a shorter day when asked for and
/// placing the player at the goal of a walk that stalled (counted in the day's figures), it never calls
/// the game's operations or writes the store. Every in-game minute it checks its own books against what
/// the game holds; a difference, a negative count, a position off the town or a logged error stops the
/// run with an <see cref="AutoplayFault"/>.
/// </summary>
public sealed class AutoPlayer : IDisposable
{
    public const int StartDay = 3;
    private const float MinuteUnits = DayNightCycle.UnitsPerDay / (14f * 60f);

    private readonly Random _rng;
    private readonly List<Vector3> _corners = new();
    private readonly List<double> _frameMicros = new(1 << 16);
    private long _frameBytes;

    /// <summary>Managed bytes each frame allocated, every frame this player stepped (the allocation probe).</summary>
    public List<int> FrameBytes { get; } = new(1 << 16);

    /// <summary>Collections that ran inside a frame (gen0, gen1, gen2), not in the player's own thinking between frames.</summary>
    public (int Gen0, int Gen1, int Gen2) CollectionsInFrames;
    private int _lastMinute = -1;
    private readonly Dictionary<PlantHolder, PotState> _potStates = new();
    private readonly Dictionary<PackingOutStorage, Dictionary<ItemType, int>> _outputs = new();
    private readonly Recipes _recipes = Recipes.LoadDefault();
    private int _pendingQuestReward;
    private bool _fineDue;

    // The day's own figures.
    private int _unservable;
    private readonly Dictionary<CustomerController, int> _failedHandOvers = new();
    // Coins spent that the day report does not list (it counts pots and checkouts): rushes, cars, shelves.
    private int _spentUnreported;
    private int _earned, _spent, _deals, _rejected, _arrests, _fines, _questRewards, _teleports, _dayStartCoins;

    public AutoPlayer(int seed, Temper temper, float frameRate = 60f, int coins = 1000, string? dataFolder = null)
    {
        Temper = temper;
        Seed = seed;
        _rng = new Random(seed);
        Host = new HeadlessHost(engine =>
        {
            GameScenes.Install(engine);
            engine.Services.Set<IAudioBackend>(new SilentAudio());
            engine.Services.Set<IUrlOpener>(new RecordingUrlOpener());
            engine.Services.Set<IAnalytics>(new RecordingAnalytics());
            engine.Services.Set<ILocalNotifications>(new RecordingNotifications());
        }, seed, dataFolder, frameRate);
        StartCoins = coins;
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public Temper Temper { get; }
    public int Seed { get; }
    public int StartCoins { get; }
    public Books Books { get; } = new();
    public List<DayFigures> Days { get; } = new();
    /// <summary>Each invariant check that ran (every in-game minute).</summary>
    public int Checks { get; private set; }
    public long Frames { get; private set; }
    /// <summary>Orders handed over in this run.</summary>
    public int DealsMade { get; private set; }
    public Action<string>? Trace { get; set; }

    /// <summary>
    /// A shorter day than the authored one, for a quick look (the short test): the clock is set to it as
    /// each day begins. Customers then come closer together. Null plays the authored day.
    /// </summary>
    public float? DayMinutes { get; init; }

    /// <summary>Stop dead after this many frames (the frame's end-of-frame write has happened); -1 never.</summary>
    public long KillAtFrame { get; set; } = -1;

    /// <summary>A fine was being taken when the run stopped: the next start takes it.</summary>
    public bool FineDue => _fineDue;

    /// <summary>What a kill now leaves: the data folder's file, copied to a folder of its own.</summary>
    public string CopyOfDisk()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-autoplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var file = Path.Combine(Host.DataFolder, Platform.Storage.PreferenceStore.FileName);
        if (File.Exists(file)) File.Copy(file, Path.Combine(folder, Platform.Storage.PreferenceStore.FileName));
        return folder;
    }

    // ---------- what the player sees ----------

    private Scene SceneNow => Engine.ActiveScene!;
    private GameManager Game => GameManager.instance!;
    private GameUIManager Ui => GameUIManager.Instance!;
    private InventoryManager Bar => InventoryManager.instance!;
    private DayNightCycle Clock => DayNightCycle.Instance!;
    private int Coins => CurrencyManager.instance!.GetCoins();
    private SceneObject Player => SceneNow.Find(PlayerBuilder.PlayerName)!;
    private int Held(ItemType t) => Bar.inventory.Where(s => s.itemType == t).Sum(s => s.quantity);
    private bool Shown(string name) => Find(name) is { ActiveInHierarchy: true };
    private SceneObject? Find(string name) => SceneNow.Find(name) ?? Engine.PersistentScene.Find(name);
    private int Bags => Engine.Store.GetInt(PackingManager.BagsKey);
    private bool Owns(string shopItem) => Engine.Store.GetInt("Purchase_" + shopItem) > 0;

    // ---------- start ----------

    /// <summary>
    /// The first run on a fresh folder starts past the guided days (their keys set, as a player who
    /// finished them): the third day with the balance given. A folder that holds a game carries on from it.
    /// </summary>
    public void Begin()
    {
        var store = Engine.Store;
        if (!store.HasKey("TutPlayed"))
        {
            store.SetInt("TutPlayed", 1);
            store.SetInt("TutPlayed2", 1);
            store.SetInt("1stTimePlayed", 1);
            store.SetInt("firstTimeUpdate", 1);
            store.SetInt("TotalDays", StartDay);
            store.SetInt("Coins", StartCoins);
        }
        Host.LoadScene(GameScenes.Gameplay);
        Host.Step();
        OpenBooks();
    }

    /// <summary>Take stock: the books start from what the game holds now.</summary>
    private void OpenBooks()
    {
        Books.Reset(Coins, Holdings.Count(Engine));
        _potStates.Clear();
        foreach (var pot in Game.PM!.AllPlants) _potStates[pot] = pot.currentState;
        _outputs.Clear();
        foreach (var o in SceneNow.FindAll<PackingOutStorage>()) _outputs[o] = Snapshot(o);
        _pendingQuestReward = Math.Max(0, Engine.Store.GetInt(QuestManager.RewardDueKey));
        _fineDue = false;
        _dayStartCoins = Coins;
    }

    // ---------- the days ----------

    public void PlayDays(int days)
    {
        for (int d = 0; d < days; d++) PlayDay();
    }

    public void PlayDay()
    {
        ResetDayFigures();
        if (DayMinutes is { } minutes && Clock.dayLengthInMinutes != minutes) Clock.SetDayLength(minutes);
        int day = Clock.CurrrentDay;
        _frameMicros.Clear();
        _frameBytes = 0;
        Say($"day {day} begins with {Coins} coins; {Status()}");
        while (Clock.isDayTime)
        {
            if (!Busy()) TakeATurn();
            else Wait(1f);
        }
        CloseEverything();
        EndDay(day);
    }

    private void ResetDayFigures()
    {
        _spentUnreported = 0;
        _unservable = 0;
        _failedHandOvers.Clear();
        _carRefusals = 0;
        _earned = _spent = _deals = _rejected = _arrests = _fines = _questRewards = _teleports = 0;
        _dayStartCoins = Coins;
    }

    private bool Busy() =>
        PoliceStationManager.instance is { BustedRunning: true } || Game.DisableRay && !AtStation;

    private bool AtStation => Shown("MixingPanel") || Shown("PackingPanel");

    private void EndDay(int day)
    {
        WaitUntil(() => Shown("StartNewDayBtn"), 30f, "the next-day button shows at night");
        Tap("StartNewDayBtn");
        var report = DayReportManager.Instance!;
        int reportProfit = ParseCoins(report.TotalProfittxt!.PlainText);
        int reportSpent = ParseCoins(report.TotalExpencseTxt!.PlainText);
        int reportDeals = int.Parse(report.TotalDealsMadeTxt!.PlainText, CultureInfo.InvariantCulture);
        int cancelled = int.Parse(report.TotalIncompleteOrdersTxt!.PlainText, CultureInfo.InvariantCulture);
        if (reportProfit != _earned || reportDeals != _deals)
            throw new AutoplayFault($"day {day}: the report shows {reportDeals} deals for ${reportProfit}; the player made {_deals} for ${_earned}");
        if (reportSpent != _spent - _spentUnreported)
            throw new AutoplayFault($"day {day}: the report shows ${reportSpent} spent; the player paid ${_spent - _spentUnreported} for pots and checkouts");
        var sorted = _frameMicros.ToArray();
        Array.Sort(sorted);
        double Pct(double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
        Days.Add(new DayFigures(day, Coins, _earned, _spent, _deals, _rejected, cancelled, _arrests, _fines, _questRewards,
            Game.PM!.AllPlants.Count(p => p.currentState != PotState.Locked),
            Pct(0.5), Pct(0.95), sorted.Length == 0 ? 0 : _frameBytes / (double)sorted.Length,
            Process.GetCurrentProcess().WorkingSet64, _teleports, _unservable));
        Tap("StartDayBtn");
        WaitUntil(() => Clock.isDayTime && !Clock.NewDayRunning && Clock.CurrrentDay == day + 1, 60f, "the next day starts");
        Step();
    }

    private static int ParseCoins(string shown) => int.Parse(shown.TrimStart('$'), CultureInfo.InvariantCulture);

    // ---------- a turn: the most useful thing to do now ----------

    private void TakeATurn()
    {
        try { TakeATurnCore(); }
        catch (TurnInterrupted)
        {
            Say($"interrupted ({ShownPanels()})");
            InputState.Of(Engine).Move = Vector2.Zero;
            Step();
        }
    }

    /// <summary>An arrest under way or just over: screens close under the player and nothing it planned holds.</summary>
    private bool Arrested => PoliceStationManager.instance is { } p && (p.BustedRunning || p.ArrestingPlayer || p._IsArrested || _fineDue || Shown("NoticePanel"));

    private void TakeATurnCore()
    {
        if (Game.DrivenCar is not null) { LeaveCar(); return; }
        if (PoliceStationManager.instance is { isUnderSuspicion: true } && Temper == Temper.Careful && !AtStation)
        {
            RunFromOfficers();
            return;
        }
        if (Dismiss()) return;
        if (TakePiles()) return;
        if (Tidy()) return;
        if (AnswerMessages()) return;
        if (Deliver()) return;
        if (UnloadVan()) return;
        if (Rush()) return;
        if (Restock()) return;
        if (OrdersWaitOnPacking() && Pack()) return;
        // Round the pots with one tool at a time: sow every empty pot, water every sown one, cut every ripe one.
        if (Sow()) return;
        if (Water()) return;
        if (Harvest()) return;
        if (Mix()) return;
        if (Pack()) return;
        if (BuyPot()) return;
        if (BuyCar()) return;
        if (BuyShelf()) return;
        if (FetchCar()) return;
        Wait(2f);
    }

    // ---------- the phone ----------

    private CustomerDemandManager Demand => CustomerDemandManager.Instance!;
    private ChatUIManager Chat => ChatUIManager.Instance!;

    private bool AnswerMessages()
    {
        var entry = Demand.Entries.FirstOrDefault(e => e.IsAlive && e.customer is { } c && !Replied(c.Name));
        if (entry is null) return false;
        var order = entry.customer!;
        if (!Shown("MobilePanel"))
        {
            if (!CanTap("PhoneBtn"))
            {
                Say($"a message waits but the phone is not on screen ({ShownPanels()})");
                return false;
            }
            Tap("PhoneBtn");
        }
        TapButton(entry.GetComponent<UiButton>()!, "the message from " + order.Name);
        WaitUntil(() => Chat.ChatScreen!.ActiveInHierarchy, 3f, "the chat opens");

        bool canServe = CanServe(order.RequestedDrug, order.Quantity);
        if (!canServe && (Temper == Temper.Careful || !CanMake(order.RequestedDrug)))
        {
            TapButton(Chat.RejectButton!, "Reject");
            Say($"rejected {order.Name}: {order.Quantity} {order.RequestedDrug} for {order.OfferedPrice}");
            _rejected++;
        }
        else
        {
            int percent = Temper == Temper.Greedy ? (_rng.Next(3) == 0 ? 50 : 30) : (_rng.Next(3) == 0 ? 15 : 0);
            Say($"answering {order.Name}: {order.Quantity} {order.RequestedDrug} for {order.OfferedPrice}, asking {percent}% more");
            if (percent == 0) TapButton(Chat.ReplyButton!, "Accept");
            else
            {
                TapButton(Chat.CounterOfferButton!, "Counter offer");
                TapButton(percent switch { 15 => Chat.Offer1Button!, 30 => Chat.Offer2Button!, _ => Chat.Offer3Button! }, $"{percent}%");
                WaitUntil(() => !Chat.AnswerPending, 5f, "the customer answers");
            }
        }
        if (Chat.BackButton is { CanTap: true } back) TapButton(back, "Back");
        if (Chat.TurnOffPhoneButton is { CanTap: true } off) TapButton(off, "Turn off the phone");
        Step();
        return true;
    }

    private bool Replied(string name) => Demand.chatHistory.TryGetValue(name, out var chat) && chat.isReplied;

    /// <summary>Enough of it packed, or made by the day's end from what is on hand.</summary>
    private bool CanServe(ItemType pack, int quantity)
    {
        int promised = AcceptedOrders().Where(c => c.drugType == pack).Sum(c => c.quantity);
        return Held(pack) + Packable(pack) - promised >= quantity;
    }

    private int Packable(ItemType pack)
    {
        var product = _recipes.packs!.First(p => p.Pack == pack).Product;
        int units = Held(product);
        if (product is ItemType.GreenAid or ItemType.PurpleAid)
            units += Game.PM!.AllPlants.Where(p => p.currentState != PotState.Locked && p.currentState != PotState.Empty && p.YieldType == product).Count() * BaseBuilder.BudsPerPlant;
        return Owns("Packaging Station") ? units : 0;
    }

    private bool CanMake(ItemType pack) => Owns("Packaging Station") && (pack is ItemType.GreenAidPack or ItemType.PurpleAidPack || Owns("Mixing Station"));

    private IEnumerable<CustomerController> AcceptedOrders() =>
        SceneNow.FindAll<CustomerController>().Where(c => c.Owner.ActiveInHierarchy && !c.AlreadyDelivered);

    // ---------- hand-over ----------

    private bool Deliver()
    {
        var c = AcceptedOrders().Where(o => Held(o.drugType) >= o.quantity && _failedHandOvers.GetValueOrDefault(o) < 2)
            .OrderBy(o => Vector3.Distance(o.Transform.Position, Player.Transform.Position)).FirstOrDefault();
        if (c is null) return false;
        PutToolDown();
        // Customers wait facing the way one comes to them: meet them from the front.
        var front = Flat(c.Transform.Position + Flat(c.Transform.Forward) * 1.3f);
        if (NavigationSystem.Of(Engine).Mesh!.SamplePosition(front, 2f, out var onGround)) front = Flat(onGround);
        if (!WalkToPoint(front, 0.5f, run: true, maxSeconds: 90f)) return true;
        if (Temper == Temper.Careful)
        {
            // Wait for the nearest officer to move off, but not past nightfall.
            for (int i = 0; i < 20 && OfficerWithin(c.Transform.Position, 13f) && Clock.timeOfDay < 235f; i++) Wait(1f);
        }
        if (!c.IsAlive || c.AlreadyDelivered || !c.Owner.ActiveInHierarchy) return true;
        AimAt(c.Owner, 1.0f);
        if (!Offered(BtnType.Drug_Give_Btn, c.Owner))
        {
            // Twice offered nothing: this one is left to nightfall, and the figures count it.
            if ((_failedHandOvers[c] = _failedHandOvers.GetValueOrDefault(c) + 1) >= 2) _unservable++;
            return true;
        }
        int price = c.CustomerPrice;
        var drug = c.drugType;
        int n = c.quantity;
        int coins = Coins;
        TapContext(BtnType.Drug_Give_Btn);
        if (c.AlreadyDelivered)
        {
            _earned += price;
            _deals++;
            DealsMade++;
            Books.Coins += price;
            Books.Move(drug, -n);
            Say($"sold {n} {drug} for {price} ({coins} -> {Coins})");
        }
        Step();
        return true;
    }

    /// <summary>An accepted order that packing what is on the bar would make ready.</summary>
    private bool OrdersWaitOnPacking() =>
        AcceptedOrders().Any(o => Held(o.drugType) < o.quantity && _recipes.packs!.Any(p => p.Pack == o.drugType && Held(p.Product) > 0));

    private bool OfficerWithin(Vector3 at, float metres) =>
        SceneNow.FindAll<PoliceAI>().Any(o => o.Owner.ActiveInHierarchy && Vector3.Distance(o.Transform.Position, at) < metres);

    private void RunFromOfficers()
    {
        var officer = SceneNow.FindAll<PoliceAI>().Where(o => o.Owner.ActiveInHierarchy)
            .OrderBy(o => Vector3.Distance(o.Transform.Position, Player.Transform.Position)).FirstOrDefault();
        if (officer is null) { Wait(1f); return; }
        var away = Player.Transform.Position - officer.Transform.Position;
        away.Y = 0;
        if (away.LengthSquared() < 1e-3f) away = Vector3.UnitX;
        var goal = Player.Transform.Position + Vector3.Normalize(away) * 15f;
        var mesh = NavigationSystem.Of(Engine).Mesh!;
        if (mesh.SamplePosition(goal, 8f, out var near)) WalkToPoint(near, 0.8f, run: true, maxSeconds: 6f);
        else Wait(1f);
    }

    // ---------- the van and the shop ----------

    private GenericStorage Van => (GenericStorage)Game.VanStorage!;

    private bool UnloadVan()
    {
        if (Van.storedItems.Count == 0 || DeliveryManager.Instance is not { InProgress: false } d || !Bar.CanAddNewItem() && !Van.storedItems.Any(s => Held(s.itemType) > 0)) return false;
        var truck = d.DeliveryTruck!;
        if (!truck.Owner.ActiveInHierarchy) return false;
        PutToolDown();
        if (!WalkToSpot("VanStandSpot")) return true;
        AimAt(truck.Owner);
        if (!Offered(BtnType.DeliverVan_Btn, truck.Owner)) return true;
        TapContext(BtnType.DeliverVan_Btn);
        WaitUntil(() => Shown("VanPanel"), 3f, "the van screen opens");
        var screen = VanUiManager.instance!;
        for (int n = 0; n < 30 && Van.storedItems.Count > 0; n++)
        {
            var slot = screen.slotPool.FirstOrDefault(s => s.Owner.ActiveInHierarchy && s.transferButton is { CanTap: true });
            if (slot is null) break;
            int before = Van.storedItems.Count;
            TapButton(slot.transferButton!, "Take");
            Step();
            if (Van.storedItems.Count == before) break; // the bar is full
        }
        TapChild("VanPanel", "CloseBtn");
        Say($"unloaded the van; {Van.storedItems.Count} stacks left in it");
        Wait(1f);
        return true;
    }

    /// <summary>Order what the next crops and mixes need; tools and stations as soon as they are affordable.</summary>
    private bool Restock()
    {
        if (DeliveryManager.Instance is not { } d) return false;
        int pots = Game.PM!.AllPlants.Count(p => p.currentState != PotState.Locked);
        var lines = new List<(string Item, int Qty, float Price)>();
        int budget = Coins - (Temper == Temper.Careful ? 60 : 20);
        void Want(string item, int qty)
        {
            if (qty <= 0) return;
            float price = ShopPrice(item);
            int total = (int)(lines.Sum(l => l.Qty * l.Price) + qty * price + 1);
            if (total <= budget) lines.Add((item, qty, price));
        }
        if (!Owns("Watering Can")) Want("Watering Can", 1);
        if (!Owns("Plant Cutter")) Want("Plant Cutter", 1);
        if (!Owns("Packaging Station")) Want("Packaging Station", 1);
        bool truckBusy = d.InProgress || Van.storedItems.Count > 0;
        if (!truckBusy)
        {
            int seeds = Held(ItemType.GreenSeeds) + Held(ItemType.PurpleSeeds);
            if (seeds < Math.Max(pots, 2))
            {
                int n = Math.Max(PotTarget * 2, 6);
                Want("Green Seeds", n / 2);
                Want("Purple Seeds", n - n / 2);
            }
            if (Owns("Mixing Station") && Held(ItemType.Zap) < 2) Want("ZAP", Temper == Temper.Greedy ? 10 : 5);
        }
        if (Bags < 10) Want("Plastic Bag", Temper == Temper.Greedy ? 40 : 25);
        if (!Owns("Mixing Station") && Owns("Packaging Station") && Coins > (Temper == Temper.Greedy ? 650 : 900)) Want("Mixing Station", 1);
        if (!truckBusy && QuestIs(Quest.questType.PurchaseItems) && Coins > (Temper == Temper.Careful ? 200 : 100))
        {
            // Each line of a checkout counts for the shopping quest: a few odd supplies make up the number.
            foreach (var extra in new[] { "Plastic Bag", "ZAP", "Hot Drop", "Energex", "Minty", "Fuel", "Green Seeds", "Purple Seeds" })
                if (lines.Count < QuestNow!.amount && lines.All(l => l.Item != extra) && true)
                    Want(extra, 1);
        }
        if (lines.Count == 0) return false;
        Checkout(lines);
        return true;
    }

    private Quest? QuestNow => QuestManager.Instance?.CurrentdayQuest;

    private bool QuestIs(Quest.questType type) => QuestNow is { } q && q._currentType == type;

    /// <summary>The quest asks for a rushed delivery: pay to skip the truck's countdown when one is on its way.</summary>
    private bool Rush()
    {
        if (!QuestIs(Quest.questType.SkipDelivery) || DeliveryManager.Instance is not { InProgress: true }) return false;
        if (Coins < DeliveryManager.SkipPrice + (Temper == Temper.Careful ? 150 : 60)) return false;
        if (Find("SkipDeliveryBtn")?.GetComponent<UiButton>() is not { CanTap: true } skip) return false;
        int before = Coins;
        TapButton(skip, "Skip $100");
        if (Coins == before - DeliveryManager.SkipPrice)
        {
            _spent += DeliveryManager.SkipPrice;
            _spentUnreported += DeliveryManager.SkipPrice;
            Books.Coins -= DeliveryManager.SkipPrice;
            Say("rushed the delivery");
        }
        Step();
        return true;
    }

    private float ShopPrice(string item) =>
        ShopManager.instance!.availableItems.First(s => s.itemName == item).unitPrice;

    private long ShopCents(string item) => ShopManager.instance!.availableItems.First(s => s.itemName == item).UnitCents;

    private void Checkout(List<(string Item, int Qty, float Price)> lines)
    {
        if (!Shown("ShopPanel")) Tap("ShopBtn");
        foreach (var (item, qty, _) in lines)
        {
            var row = Find("Row_" + item)!;
            for (int i = 1; i < qty; i++) TapChild(row, "PlusBtn");
            TapChild(row, "AddToCartBtn");
        }
        Tap("ViewCartBtn");
        // What the cart says it will charge, checked against the shop's own prices.
        int total = int.Parse(Find("CartChargeText")!.GetComponent<UiText>()!.PlainText.Split(' ')[2], CultureInfo.InvariantCulture);
        long cents = lines.Sum(l => l.Qty * ShopCents(l.Item));
        if (total != cents / 100) throw new AutoplayFault($"the cart charges {total} coins for lines worth {cents} cents");
        int before = Coins;
        Tap("CartBuyBtn");
        if (Coins < before)
        {
            _spent += total;
            Books.Coins -= total;
            foreach (var (item, qty, _) in lines)
                if (ShopUnit(item) is { } unit) Books.Move(unit, qty);
            Say($"bought {string.Join(", ", lines.Select(l => $"{l.Qty} {l.Item}"))} for {total}");
        }
        foreach (var close in new[] { "CloseCartBtn", "CloseShopBtn" })
            if (Find(close) is { } o && o.GetComponent<UiButton>() is { CanTap: true } b) TapButton(b, close);
        Step();
    }

    /// <summary>The unit a shop line becomes in the books; tools and stations are not units.</summary>
    private static string? ShopUnit(string item) => item switch
    {
        "Green Seeds" => nameof(ItemType.GreenSeeds),
        "Purple Seeds" => nameof(ItemType.PurpleSeeds),
        "Energex" => nameof(ItemType.Energex),
        "Hot Drop" => nameof(ItemType.HotDrop),
        "Fuel" => nameof(ItemType.Fuel),
        "ZAP" => nameof(ItemType.Zap),
        "Minty" => nameof(ItemType.Minty),
        "Plastic Bag" => Holdings.Bags,
        _ => null,
    };

    // ---------- the pots ----------

    private IEnumerable<PlantHolder> Pots => Game.PM!.AllPlants;

    private int PotTarget => Temper == Temper.Greedy ? 8 : 4;

    private bool BuyPot()
    {
        int owned = Pots.Count(p => p.currentState != PotState.Locked);
        int reserve = Temper == Temper.Greedy ? 60 : 150;
        bool seeds = Held(ItemType.GreenSeeds) + Held(ItemType.PurpleSeeds) > owned || DeliveryManager.Instance is { InProgress: true } || Van.storedItems.Count > 0;
        if (owned >= PotTarget || !seeds || Coins < GameManager.PotPrice + reserve || !Owns("Packaging Station")) return false;
        var pot = Pots.FirstOrDefault(p => p.currentState == PotState.Locked);
        if (pot is null) return false;
        if (!WalkTo(pot.Owner)) return true;
        AimAt(pot.Owner);
        if (!Offered(BtnType.Buy_Plant, pot.Owner)) return true;
        TapContext(BtnType.Buy_Plant);
        int before = Coins;
        TapButton(Ui.BuyPlantPanel!.Transform.Find("BuyBtn")!.Owner.GetComponent<UiButton>()!, "Buy");
        if (Coins < before)
        {
            _spent += GameManager.PotPrice;
            Books.Coins -= GameManager.PotPrice;
            Say($"bought pot {pot.potID}");
        }
        Step();
        return true;
    }

    private bool Sow()
    {
        var pot = Pots.FirstOrDefault(p => p.currentState == PotState.Empty);
        if (pot is null) return false;
        // Sow the kind there is less of, and none while enough of both is in hand: orders, not the pots, are what is short.
        int green = Stock(ItemType.GreenAid), purple = Stock(ItemType.PurpleAid);
        int enough = Temper == Temper.Greedy ? 35 : 20;
        var seed = (purple < green || Held(ItemType.GreenSeeds) == 0) && Held(ItemType.PurpleSeeds) > 0 ? ItemType.PurpleSeeds : ItemType.GreenSeeds;
        if (Held(seed) == 0 || Stock(seed == ItemType.GreenSeeds ? ItemType.GreenAid : ItemType.PurpleAid) >= enough) return false;
        PutToolDown();
        if (!WalkTo(pot.Owner)) return true;
        TapSlot(seed);
        AimAt(pot.Owner);
        if (!Offered(BtnType.Sowing_Btn, pot.Owner)) return true;
        TapContext(BtnType.Sowing_Btn);
        Say($"sowing {seed} in pot {pot.potID}");
        WaitUntil(() => pot.currentState != PotState.Empty && !pot.IsSowing && !Game.DisableRay, 10f, "the sowing ends");
        return true;
    }

    /// <summary>Buds of a kind in hand, packed, mixed or still on the plants.</summary>
    private int Stock(ItemType bud)
    {
        int n = Held(bud) + Held(bud == ItemType.GreenAid ? ItemType.GreenAidPack : ItemType.PurpleAidPack);
        if (bud == ItemType.GreenAid) n += Held(ItemType.VoltGrass) + Held(ItemType.VoltGrassPack);
        foreach (var p in Pots)
            if (p.currentState is PotState.NeedsWater or PotState.Growing or PotState.ReadyToPlough && p.YieldType == bud) n += BaseBuilder.BudsPerPlant;
        return n;
    }

    private bool Water()
    {
        if (!Owns("Watering Can")) return false;
        var pot = Pots.FirstOrDefault(p => p.currentState == PotState.NeedsWater);
        if (pot is null) return false;
        if (!Hold(GameManager.InteractableType.WaterCan, Game.WaterCan!, BtnType.Pick_WaterCan)) return true;
        if (!WalkTo(pot.Owner)) return true;
        AimAt(pot.Owner);
        if (!Offered(BtnType.Watering_Btn, pot.Owner)) return true;
        TapContext(BtnType.Watering_Btn);
        Say($"watering pot {pot.potID}");
        WaitUntil(() => !pot.IsWatering && !Game.DisableRay, 15f, "the watering ends");
        return true;
    }

    private bool Harvest()
    {
        if (!Owns("Plant Cutter")) return false;
        var pot = Pots.FirstOrDefault(p => p.currentState == PotState.ReadyToPlough);
        if (pot is null || !Bar.CanAddNewItem() && Held(pot.YieldType) == 0) return false;
        if (!Hold(GameManager.InteractableType.Cutter, Game.Cutter!, BtnType.Pick_Cutter)) return true;
        if (!WalkTo(pot.Owner)) return true;
        AimAt(pot.Owner);
        if (!Offered(BtnType.Plough_Btn, pot.Owner)) return true;
        TapContext(BtnType.Plough_Btn);
        Say($"harvesting pot {pot.potID}");
        WaitUntil(() => !pot.IsPloughing && !Game.DisableRay, 20f, "the harvest ends");
        return true;
    }

    /// <summary>Have the tool in hand: put another one back first, then pick this one up.</summary>
    private bool Hold(GameManager.InteractableType kind, SceneObject tool, BtnType pick)
    {
        if (Game.CurrentPickedObj == kind) return true;
        PutToolDown();
        if (!WalkTo(tool)) return false;
        AimAt(tool);
        if (!Offered(pick, tool)) return false;
        TapContext(pick);
        Wait(1.2f);
        return Game.CurrentPickedObj == kind;
    }

    private void PutToolDown()
    {
        if (Game.CurrentPickedObj is not (GameManager.InteractableType.WaterCan or GameManager.InteractableType.Cutter)) return;
        var table = Find("Storage Table")!;
        if (!WalkTo(table)) return;
        AimAt(table);
        if (Ui.IsButtonActive(BtnType.Place_ObjBtn)) TapContext(BtnType.Place_ObjBtn);
        Wait(1f);
    }

    // ---------- the stations ----------

    private static MixingMachineManager Mixer => MixingMachineManager.Instance!;
    private static PackingManager Packer => PackingManager.instance!;

    private bool Pack()
    {
        if (!Owns("Packaging Station") || Bags == 0) return false;
        var recipe = _recipes.packs!.FirstOrDefault(p => ToPack(p) > 0 && (Bar.CanAddNewItem() || Held(p.Pack) > 0));
        if (recipe is null) return false;
        PutToolDown();
        if (!WalkToSpot("PackagingStandSpot")) return true;
        AimAt(Game.PackagingTable!);
        if (!Offered(BtnType.Start_Packing, Game.PackagingTable!)) return true;
        TapContext(BtnType.Start_Packing);
        WaitUntil(() => Shown("PackingPanel"), 5f, "the packing panel opens");
        int n = ToPack(recipe);
        Say($"packing {n} {recipe.Product}");
        Choose(recipe.Product, n, "PackingOkBtn");
        for (int i = 0; i < n && Packer.Owner.ActiveInHierarchy; i++)
        {
            if (!CanTapChild("PackingPanel", "PackButton")) break;
            TapChild("PackingPanel", "PackButton");
            WaitUntil(() => !Packer.Packing, 8f, "the pack ends");
        }
        Wait(0.5f);
        LeaveStation("PackingPanel", "LeavePackingBtn", Packer.PackingOutStorage!);
        return true;
    }

    /// <summary>Packs worth making now: what open orders still need, and a few more for the next ones.</summary>
    private int ToPack(PackRecipe r)
    {
        int promised = AcceptedOrders().Where(c => c.drugType == r.Pack).Sum(c => c.quantity);
        int wanted = promised + (Temper == Temper.Greedy ? 12 : 8) - Held(r.Pack);
        return Math.Max(0, Math.Min(Math.Min(Held(r.Product), Bags), wanted));
    }

    private bool Mix()
    {
        if (!Owns("Mixing Station")) return false;
        var recipe = _recipes.mixes!.FirstOrDefault(m => m.Ingredient == ItemType.Zap && m.Base == ItemType.GreenAid && Held(m.Base) >= 2 && Held(m.Ingredient) > 0
            && (Bar.CanAddNewItem() || Held(m.Product) > 0));
        if (recipe is null) return false;
        // A careful player keeps most buds for the plain packs; a greedy one mixes all it can.
        int n = Math.Min(Held(recipe.Ingredient), Temper == Temper.Greedy ? Held(recipe.Base) : Held(recipe.Base) / 2);
        if (n <= 0) return false;
        PutToolDown();
        if (!WalkToSpot("MixingStandSpot")) return true;
        AimAt(Game.MixingTable!);
        if (!Offered(BtnType.MixingTableBtn, Game.MixingTable!)) return true;
        TapContext(BtnType.MixingTableBtn);
        WaitUntil(() => Shown("MixingPanel"), 5f, "the mixing panel opens");
        Say($"mixing {n} {recipe.Base} with {recipe.Ingredient}");
        Choose(recipe.Base, n, "MixingMachineOkBtn");
        Choose(recipe.Ingredient, n, "MixingMachineOkBtn");
        for (int i = 0; i < n; i++)
        {
            if (!CanTapChild("MixingPanel", "MixButton")) break;
            TapChild("MixingPanel", "MixButton");
            WaitUntil(() => !Mixer.Mixing, 12f, "the mix ends");
        }
        LeaveStation("MixingPanel", "LeaveMixingBtn", Mixer.MixingOutStorage!);
        return true;
    }

    private void Choose(ItemType type, int n, string ok)
    {
        TapSlot(type);
        WaitUntil(() => Shown("QuantityPanel"), 2f, "the quantity picker opens");
        for (int i = 0; i < n; i++)
        {
            var add = Find("AddItem")!.GetComponent<UiButton>()!;
            if (!add.CanTap) break;
            TapButton(add, "AddItem");
        }
        Tap(ok);
        Step();
    }

    private void LeaveStation(string panel, string leave, PackingOutStorage output)
    {
        if (output.OutputItems.Count > 0 && CanTapChild(panel, "TakeOutputBtn")) TapChild(panel, "TakeOutputBtn");
        Step();
        TapChild(panel, leave);
        WaitUntil(() => !Shown(panel) && !Game.DisableRay, 5f, "the station lets go");
    }

    // ---------- the showroom ----------

    private readonly CarList _cars = CarList.LoadDefault();

    /// <summary>The day the first car was bought, or 0.</summary>
    public int FirstCarDay { get; private set; }

    /// <summary>The cheapest car not yet owned, once the balance leaves a good reserve after it.</summary>
    private bool BuyCar()
    {
        if (ShowroomManager.instance is not { } showroom) return false;
        int reserve = Temper == Temper.Greedy ? 300 : 800;
        var car = _cars.cars.Where(c => c.price > 0 && !showroom.IsCarUnlocked(c.carID)).OrderBy(c => c.price).FirstOrDefault();
        if (car is null || Coins < car.price + reserve) return false;
        var display = Find(VehiclesBuilder.DisplayName(car.carID));
        if (display is null || !display.ActiveInHierarchy) return false;
        PutToolDown();
        if (!WalkTo(display, 1f)) return true;
        AimAt(display, 1f);
        if (!Offered(BtnType.BuyCar_Btn, display)) return true;
        TapContext(BtnType.BuyCar_Btn);
        if (!CanTap("BuyCarBtn")) return true;
        int before = Coins;
        Tap("BuyCarBtn");
        if (Coins == before - car.price)
        {
            _spent += car.price;
            _spentUnreported += car.price;
            Books.Coins -= car.price;
            if (FirstCarDay == 0) FirstCarDay = Clock.CurrrentDay;
            Say($"bought the {car.name} for {car.price}");
        }
        if (CanTap("CloseBuyCarBtn")) Tap("CloseBuyCarBtn");
        Step();
        return true;
    }

    /// <summary>Once every car is owned, a locked shelf is the thing left to buy; bought with a good reserve kept.</summary>
    private bool BuyShelf()
    {
        if (ShelvesBuyManager.instance is not { } shelves || ShowroomManager.instance is not { } showroom) return false;
        if (_cars.cars.Any(c => c.price > 0 && !showroom.IsCarUnlocked(c.carID))) return false;
        var shelf = shelves.shelves.FirstOrDefault(x => !shelves.IsBought(x));
        if (shelf is null || Coins < shelf.price + 1000 || shelf.shelfLocked is not { ActiveInHierarchy: true } locked) return false;
        PutToolDown();
        if (!WalkTo(locked, approachFrom: Yard)) return true;
        AimAt(locked);
        if (!Offered(BtnType.BuyShelf_Btn, locked)) return true;
        TapContext(BtnType.BuyShelf_Btn);
        if (!CanTap("BuyShelfBtn")) return true;
        int before = Coins;
        Tap("BuyShelfBtn");
        if (Coins == before - shelf.price)
        {
            _spent += shelf.price;
            _spentUnreported += shelf.price;
            Books.Coins -= shelf.price;
            Say($"bought {shelf.shelfName} for {shelf.price}");
        }
        if (CanTap("CloseBuyShelfBtn")) Tap("CloseBuyShelfBtn");
        Step();
        return true;
    }

    // ---------- odds and ends ----------

    /// <summary>
    /// What this player works with: both seeds and buds, their packs, and one mix (GreenAid with ZAP). Nine
    /// kinds for the bar's nine slots; anything else (a quest's odd supplies) goes on a shelf.
    /// </summary>
    private static readonly HashSet<ItemType> WorkingSet = new()
    {
        ItemType.GreenSeeds, ItemType.PurpleSeeds, ItemType.GreenAid, ItemType.PurpleAid, ItemType.GreenAidPack,
        ItemType.PurpleAidPack, ItemType.Zap, ItemType.VoltGrass, ItemType.VoltGrassPack,
    };

    /// <summary>A notice that waits for its OK (the fine after an arrest); an offer of free coins, declined.</summary>
    private bool Dismiss()
    {
        if (Shown("NoticePanel") && CanTap("CloseNoticeBtn"))
        {
            Tap("CloseNoticeBtn");
            Step();
            return true;
        }
        if (Shown("FreeCoinsPanel") && Find("FreeCoinsPanel")!.Transform.Find("CloseBtn")?.Owner.GetComponent<UiButton>() is { CanTap: true } close)
        {
            TapButton(close, "FreeCoinsPanel/CloseBtn");
            Step();
            return true;
        }
        return false;
    }

    private bool Tidy()
    {
        var stray = Bar.inventory.FirstOrDefault(s => !WorkingSet.Contains(s.itemType));
        if (stray is null) return false;
        var shelf = SceneNow.FindAll<GenericStorage>().FirstOrDefault(g => !ReferenceEquals(g, Van) && g.Owner.ActiveInHierarchy && g.RoomFor(stray.itemType) >= stray.quantity);
        if (shelf is null) return false;
        PutToolDown();
        if (!WalkTo(shelf.Owner, approachFrom: Yard)) return true;
        AimAt(shelf.Owner);
        if (!Offered(BtnType.ShelfStorage_Btn, shelf.Owner)) return true;
        TapContext(BtnType.ShelfStorage_Btn);
        WaitUntil(() => Shown("ShelfPanel"), 3f, "the shelf screen opens");
        int n = stray.quantity;
        var type = stray.itemType;
        TapSlot(type);
        WaitUntil(() => Shown("QuantityPanel"), 2f, "the quantity picker opens");
        for (int i = 0; i < n; i++)
        {
            if (Find("AddItem")!.GetComponent<UiButton>() is not { CanTap: true } add) break;
            TapButton(add, "AddItem");
        }
        Tap("ShelfOkBtn");
        Step();
        TapChild("ShelfPanel", "CloseBtn");
        Step();
        Say($"put {n} {type} on {shelf.Owner.Name}");
        return true;
    }

    private bool TakePiles()
    {
        var pile = Bar.OverflowPiles.FirstOrDefault(o => !o.IsDestroyed && o.GetComponent<GenericItem>() is { } g && (Bar.CanAddNewItem() || Held(g.itemType) > 0));
        if (pile is null) return false;
        PutToolDown();
        if (!WalkTo(pile)) return true;
        AimAt(pile);
        if (Ui.IsButtonActive(BtnType.Drug_Take_Btn)) TapContext(BtnType.Drug_Take_Btn);
        Step(2);
        return true;
    }

    private void CloseEverything()
    {
        if (Game.DrivenCar is not null) LeaveCar();
        foreach (var (panel, close) in new[] { ("MixingPanel", "LeaveMixingBtn"), ("PackingPanel", "LeavePackingBtn") })
            if (Shown(panel) && CanTapChild(panel, close)) TapChild(panel, close);
        if (Chat.ChatScreen!.ActiveInHierarchy && Chat.BackButton is { CanTap: true } back) TapButton(back, "Back");
        if (Shown("MobilePanel") && Chat.TurnOffPhoneButton is { CanTap: true } off) TapButton(off, "Turn off the phone");
        Step();
    }

    // ---------- moving and aiming ----------

    /// <summary>Walk up to a thing, the way the walkable mesh goes; false when the walk did not get there.</summary>
    /// <param name="approachFrom">Where to come at it from (a shelf against the fence, from the yard); the player's own place by default.</param>
    private bool WalkTo(SceneObject target, float armLength = 0.6f, Vector3? approachFrom = null)
    {
        var stand = StandPoint(target, armLength, approachFrom);
        return WalkToPoint(stand, 0.5f, run: true, maxSeconds: 90f);
    }

    /// <summary>Walk to one of the base's marked places (in front of a station, beside the van).</summary>
    private bool WalkToSpot(string spot) =>
        WalkToPoint(Flat(Find(spot)!.Transform.Position), 0.4f, run: true, maxSeconds: 90f);

    /// <summary>The middle of the base's yard, where the player starts the game.</summary>
    private Vector3 Yard => Find("PlayerStartSpot")!.Transform.Position;

    private Vector3 StandPoint(SceneObject target, float armLength, Vector3? approachFrom = null)
    {
        var b = target.GetComponent<Platform.Physics.Collider>() is { } collider
            ? collider.WorldBounds
            : new Platform.Physics.Bounds3 { Min = target.Transform.Position - new Vector3(0.3f, 0, 0.3f), Max = target.Transform.Position + new Vector3(0.3f, 1.8f, 0.3f) };
        var center = (b.Min + b.Max) / 2f;
        var from = (approachFrom ?? Player.Transform.Position) - center;
        from.Y = 0;
        var dir = from.LengthSquared() > 1e-4f ? -Vector3.Normalize(from) : Vector3.UnitZ;
        var half = (b.Max - b.Min) / 2f;
        float reach = MathF.Abs(dir.X) * half.X + MathF.Abs(dir.Z) * half.Z;
        return new Vector3(center.X, 0, center.Z) - dir * (reach + armLength);
    }

    private const float LookAhead = 1.2f;

    /// <summary>Steers the stick towards a point a little ahead on the route, re-planning when it strays.</summary>
    private bool WalkToPoint(Vector3 goal, float within, bool run, float maxSeconds)
    {
        var input = InputState.Of(Engine);
        var mesh = NavigationSystem.Of(Engine).Mesh!;
        var cam = SceneNow.Find(PlayerBuilder.CameraName)!;
        cam.GetComponent<FollowCamera>()!.Enabled = true;
        if (Game.DrivenCar is not null && !LeaveCar()) return false;
        var start = Flat(Player.Transform.Position);
        if (Flat(goal - start).Length() < within) return true;
        // A stand point worked out from a thing's bounds can fall inside the table it is on: a player
        // stops at the table's edge instead.
        if (!mesh.IsWalkable(goal) && mesh.SamplePosition(goal, 1.5f, out var near)) goal = Flat(near);
        if (Flat(goal - start).Length() < within) return true;
        if (mesh.CalculatePath(Player.Transform.Position, goal, _corners) == PathStatus.NoPath || _corners.Count == 0)
        {
            _corners.Clear();
            _corners.Add(Player.Transform.Position);
            _corners.Add(goal);
        }
        var before = Player.Transform.Position;
        if (maxSeconds >= 30f && RouteLength(_corners) > FarOnFoot && (DriveTowards(goal, RouteLength(_corners)) || Flat(Player.Transform.Position - before).Length() > 0.5f))
        {
            // Out of the car by the street nearest the goal (or back from a car it could not get into):
            // the rest on foot, from here.
            if (Flat(goal - Player.Transform.Position).Length() < within) return true;
            if (mesh.CalculatePath(Player.Transform.Position, goal, _corners) == PathStatus.NoPath || _corners.Count == 0)
            {
                _corners.Clear();
                _corners.Add(Player.Transform.Position);
                _corners.Add(goal);
            }
        }
        var route = _corners.Select(Flat).ToList();
        route[^1] = Flat(goal);
        int seg = 0, sidesteps = 0;
        float lastProgressAt = 0f, best = float.MaxValue, elapsed = 0f;
        bool arrived = false, night = false;
        var aimWas = Flat(goal);
        while (elapsed < maxSeconds)
        {
            var at = Flat(Player.Transform.Position);
            float left = Flat(goal - at).Length();
            if (left < within) { arrived = true; break; }
            // Progress is the way still to go along the route: a route that first leads away from the goal
            // (out of the gate, round the block) is not a stall.
            float ahead = WayLeft(route, at, seg);
            if (ahead < best - 0.1f) { best = ahead; lastProgressAt = elapsed; }
            if (elapsed - lastProgressAt > 1.5f)
            {
                // Something the route does not know of is in the way (the parked van, a car): step aside and look again.
                if (++sidesteps > 4) break;
                    var side = Vector3.Normalize(new Vector3(-(aimWas - at).Z, 0, (aimWas - at).X) + new Vector3(0.0001f, 0, 0)) * (sidesteps % 2 == 0 ? 1f : -1f);
                StrafeFor(side, 0.8f + 0.4f * sidesteps, cam);
                if (mesh.CalculatePath(Player.Transform.Position, goal, _corners) != PathStatus.NoPath && _corners.Count > 0)
                {
                    route = _corners.Select(Flat).ToList();
                    route[^1] = Flat(goal);
                    seg = 0;
                }
                lastProgressAt = elapsed;
                best = float.MaxValue;
                continue;
            }
            var aim = PointAhead(route, at, ref seg);
            aimWas = aim;
            var fwd = Flat(cam.Transform.Forward);
            var right = Flat(cam.Transform.Right);
            if (fwd.LengthSquared() < 1e-4f || right.LengthSquared() < 1e-4f) { fwd = Vector3.UnitZ; right = Vector3.UnitX; }
            fwd = Vector3.Normalize(fwd);
            right = Vector3.Normalize(right);
            var d = aim - at;
            if (d.LengthSquared() < 1e-6f) d = Flat(goal) - at;
            var dir = Vector3.Normalize(d);
            input.Move = new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, fwd));
            // Slow down for the last metre so the stand point is not overrun.
            input.Run = run && left > 2f;
            Step();
            elapsed += Host.FrameStep;
            if (!Clock.isDayTime && elapsed > 1f) { night = true; break; }
        }
        input.Move = Vector2.Zero;
        input.Run = false;
        Step();
        if (arrived) return true;
        if (night) return false;
        // The walk could not get there (an object in the way, a car parked on the spot): the player is
        // put there so play goes on, and the day's figures count it.
        _teleports++;
        Say($"could not walk to {goal} (stopped at {Player.Transform.Position}); placed there");
        Player.GetComponent<ThirdPersonController>()!.Teleport(goal, Player.Transform.Rotation);
        Step();
        return true;
    }

    private static float WayLeft(List<Vector3> route, Vector3 at, int seg)
    {
        if (route.Count < 2) return Vector3.Distance(at, route[^1]);
        int next = Math.Min(seg + 1, route.Count - 1);
        float sum = Vector3.Distance(at, route[next]);
        for (int i = next + 1; i < route.Count; i++) sum += Vector3.Distance(route[i - 1], route[i]);
        return sum;
    }

    private static float RouteLength(List<Vector3> corners)
    {
        float sum = 0f;
        for (int i = 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    // ---------- driving ----------

    /// <summary>A walk longer than this is driven when a car of the player's stands within <see cref="CarWithin"/>.</summary>
    private const float FarOnFoot = 60f, CarWithin = 90f;

    /// <summary>Trips made by car, and drives given up (stuck against something) and finished on foot.</summary>
    public int Drives { get; private set; }
    public int DrivesGivenUp { get; private set; }

    // Times today a car could not be got into; after two it is left alone until tomorrow.
    private int _carRefusals;

    private SceneObject? NearestCar(Vector3 at)
    {
        if (ShowroomManager.instance is not { } showroom || _carRefusals >= 2) return null;
        SceneObject? best = null;
        for (int i = 0; i < showroom.AllRiggedCars.Length; i++)
        {
            var car = showroom.AllRiggedCars[i];
            if (car is null || !car.ActiveInHierarchy || !showroom.IsCarUnlocked(i)) continue;
            if (best is null || Flat(car.Transform.Position - at).Length() < Flat(best.Transform.Position - at).Length()) best = car;
        }
        return best;
    }

    /// <summary>
    /// Walk to the nearest car, get in with its button, drive the streets to the one nearest the goal, pull
    /// over at the kerb and get out with its button. False when no car is near enough or the streets would
    /// be the longer way.
    /// </summary>
    private bool DriveTowards(Vector3 goal, float walkLength)
    {
        if (!Clock.isDayTime) return false;
        var car = NearestCar(Player.Transform.Position);
        if (car is null || Flat(car.Transform.Position - Player.Transform.Position).Length() > CarWithin) return false;
        // Going to the car itself, or somewhere close to where it stands: on foot.
        if (Flat(goal - car.Transform.Position).Length() < FarOnFoot * 0.5f) return false;
        var streets = StreetRoute(car.Transform.Position, goal);
        float drive = 0f;
        for (int i = 1; i < streets.Count; i++) drive += Vector3.Distance(streets[i - 1], streets[i]);
        float carWalk = Flat(car.Transform.Position - Player.Transform.Position).Length() + Flat(goal - streets[^1]).Length();
        // On foot at a run (5 m/s) against a walk to the car and the streets at about 10 m/s.
        if (carWalk / 5f + drive / 10f + 6f > walkLength / 5f) return false;

        PutToolDown();
        if (!WalkToPoint(StandPoint(car, 0.8f), 0.6f, run: true, maxSeconds: 20f)) return false;
        AimAt(car, 1f);
        if (!Offered(BtnType.EnterCar, car)) { _carRefusals++; return false; }
        TapContext(BtnType.EnterCar);
        Step();
        if (Game.DrivenCar is not { } driven) return false;
        Drives++;
        Say($"driving {car.Name} {drive:F0} m to the street by {goal}");
        bool there = Steer(driven, streets);
        if (!there) { DrivesGivenUp++; Say($"gave up driving at {driven.Transform.Position}"); }
        else Say($"parked at {driven.Transform.Position}");
        return LeaveCar();
    }

    /// <summary>
    /// With nothing else to do, a car left far off (at the showroom, by the last customer) is brought round
    /// to the street outside the gate, where the next long trip starts from.
    /// </summary>
    private bool FetchCar()
    {
        var car = NearestCar(Yard);
        if (car is null || !Clock.isDayTime || Clock.timeOfDay > DayNightCycle.UnitsPerDay * 0.8f) return false;
        var home = StreetRoute(car.Transform.Position, Home, kerb: 4.8f);
        if (Flat(car.Transform.Position - home[^1]).Length() < 25f) return false;
        PutToolDown();
        if (!WalkToPoint(StandPoint(car, 0.8f), 0.6f, run: true, maxSeconds: 90f)) { _carRefusals++; return true; }
        AimAt(car, 1f);
        if (!Offered(BtnType.EnterCar, car)) { _carRefusals++; return true; }
        TapContext(BtnType.EnterCar);
        Step();
        if (Game.DrivenCar is not { } driven) return true;
        Drives++;
        home = StreetRoute(driven.Transform.Position, Home, kerb: 4.8f);
        Say($"bringing {car.Name} round to the gate");
        if (!Steer(driven, home)) { DrivesGivenUp++; Say($"gave up driving at {driven.Transform.Position}"); }
        LeaveCar();
        return true;
    }

    /// <summary>Where the car is left at the base: by the street past the yard's middle, clear of the gate and its posts.</summary>
    private Vector3 Home => Yard + new Vector3(14f, 0, 12f);

    /// <summary>Stop with the brake, then out by the exit button; false while the button is not offered.</summary>
    private bool LeaveCar()
    {
        var input = InputState.Of(Engine);
        var physics = Game.DrivenCar?.Physics;
        input.Move = Vector2.Zero;
        for (int i = 0; i < 200 && physics is not null && MathF.Abs(physics.ForwardSpeed) > 0.3f; i++)
        {
            input.Move = new Vector2(0, physics.ForwardSpeed > 0 ? -1f : 1f);
            Step();
        }
        input.Move = Vector2.Zero;
        Step();
        if (Game.DrivenCar is null) return true;
        if (!Ui.IsButtonActive(BtnType.ExitCar))
        {
            Say("in the car with no exit button shown");
            Wait(1f);
            return false;
        }
        TapContext(BtnType.ExitCar);
        Step();
        if (Game.DrivenCar is not null) throw new AutoplayFault("the exit button left the player in the car");
        Wait(GameManager.ParkDelay + GameManager.ForgetDelay);
        return true;
    }

    /// <summary>
    /// Pedal and stick along the points: towards a point a little ahead (further at speed), slower into the
    /// corners and to a stop at the end; backs off and tries again when something holds the car. True when
    /// it stopped at the end.
    /// </summary>
    private bool Steer(CarController car, List<Vector3> route)
    {
        var input = InputState.Of(Engine);
        var physics = car.Physics!;
        int seg = 0, backs = 0;
        float stuck = 0f, elapsed = 0f, length = 0f;
        for (int i = 1; i < route.Count; i++) length += Vector3.Distance(route[i - 1], route[i]);
        float limit = length / 3f + 30f;
        while (elapsed < limit)
        {
            var at = Flat(car.Transform.Position);
            var fwd = Flat(car.Transform.Forward);
            if (fwd.LengthSquared() < 1e-4f) fwd = Vector3.UnitZ;
            fwd = Vector3.Normalize(fwd);
            // As a driver sees it: facing +Z, the right hand is at -X.
            var right = new Vector3(-fwd.Z, 0, fwd.X);
            float speed = physics.ForwardSpeed;
            float left = Flat(route[^1] - at).Length();
            if (left < 3f && MathF.Abs(speed) < 1f) return true;
            var aim = PointAhead(route, at, ref seg, MathF.Max(5f, MathF.Abs(speed) * 1.1f));
            var d = aim - at;
            float angle = MathF.Atan2(Vector3.Dot(d, right), Vector3.Dot(d, fwd));
            // The next bend: slow for it in good time.
            float toBend = seg + 1 < route.Count - 1 ? Flat(route[seg + 1] - at).Length() : float.MaxValue;
            float want = MathF.Min(13f, MathF.Min(5f + 0.35f * toBend, MathF.Sqrt(2f * 4f * MathF.Max(0f, left - 2f))));
            if (MathF.Abs(angle) > 0.7f) want = MathF.Min(want, 4f);
            float pedal = speed < want - 0.5f ? 1f : speed > want + 1f ? -1f : 0.2f;
            float wheel = Math.Clamp(angle / 0.45f, -1f, 1f);
            if (MathF.Abs(angle) > 1.7f)
            {
                // The way on is behind: turn round slowly on full lock towards the middle of the street,
                // where there is room (a car at the kerb turning the other way meets the pavement's props).
                var middle = StreetRoute(at, at)[1] - at;
                float side = Vector3.Dot(middle, right);
                wheel = MathF.Abs(side) > 0.5f ? MathF.Sign(side) : MathF.Sign(angle);
                pedal = speed < 2.5f ? 0.6f : 0f;
            }
            if (left < 3f) pedal = speed > 0.3f ? -1f : 0f;
            input.Move = new Vector2(wheel, pedal);
            Step();
            elapsed += Host.FrameStep;
            if (!Clock.isDayTime) break;
            stuck = pedal != 0f && MathF.Abs(speed) < 0.6f ? stuck + Host.FrameStep : 0f;
            if (stuck > 2f)
            {
                // Against a wall, a post or a stopped car: give traffic a moment, then back off with the
                // wheels turned the other way.
                if (++backs > 6) break;
                input.Move = Vector2.Zero;
                Wait(1.5f);
                for (float t = 0; t < 1.6f; t += Host.FrameStep)
                {
                    input.Move = new Vector2(-wheel, -pedal);
                    Step();
                }
                stuck = 0f;
            }
        }
        input.Move = Vector2.Zero;
        return false;
    }

    /// <summary>
    /// Along the street grid: from the street nearest the car, by the junctions, to the street nearest the
    /// goal, ending at that street's kerb on the goal's side. Each leg keeps to its right-hand lane.
    /// </summary>
    private static List<Vector3> StreetRoute(Vector3 from, Vector3 goal, float kerb = Scenes.Town.Streets.HalfRoad + 0.6f)
    {
        var lines = Scenes.Town.Streets.Lines;
        float lo = lines[0], hi = lines[^1];
        (bool AlongZ, float Line, float At) Nearest(Vector3 p)
        {
            var best = (AlongZ: true, Line: lines[0], At: 0f);
            float bestD = float.MaxValue;
            foreach (var v in lines)
            {
                float dz = MathF.Abs(p.X - v) + MathF.Max(0f, MathF.Abs(p.Z) - hi);
                if (dz < bestD) { bestD = dz; best = (true, v, Math.Clamp(p.Z, lo, hi)); }
                float dx = MathF.Abs(p.Z - v) + MathF.Max(0f, MathF.Abs(p.X) - hi);
                if (dx < bestD) { bestD = dx; best = (false, v, Math.Clamp(p.X, lo, hi)); }
            }
            return best;
        }
        Vector3 Point((bool AlongZ, float Line, float At) s) => s.AlongZ ? new Vector3(s.Line, 0, s.At) : new Vector3(s.At, 0, s.Line);
        var a = Nearest(from); var b = Nearest(goal);
        // Nodes: the junctions, then the start and the end.
        int n = lines.Length, count = n * n + 2, start = n * n, end = n * n + 1;
        var pos = new Vector3[count];
        for (int i = 0; i < n; i++) for (int j = 0; j < n; j++) pos[i * n + j] = new Vector3(lines[i], 0, lines[j]);
        pos[start] = Point(a); pos[end] = Point(b);
        var edges = new List<(int, int)>();
        for (int i = 0; i < n; i++)
            for (int j = 0; j + 1 < n; j++) { edges.Add((i * n + j, i * n + j + 1)); edges.Add((j * n + i, (j + 1) * n + i)); }
        void Join(int node, (bool AlongZ, float Line, float At) s)
        {
            int li = Array.IndexOf(lines, s.Line);
            for (int k = 0; k < n; k++)
            {
                // The two junctions either side on its own street.
                bool below = lines[k] <= s.At && (k + 1 == n || lines[k + 1] > s.At);
                bool above = lines[k] >= s.At && (k == 0 || lines[k - 1] < s.At);
                if (!below && !above) continue;
                edges.Add((node, s.AlongZ ? li * n + k : k * n + li));
            }
        }
        Join(start, a); Join(end, b);
        if (a.AlongZ == b.AlongZ && a.Line == b.Line) edges.Add((start, end));
        var dist = Enumerable.Repeat(float.MaxValue, count).ToArray();
        var prev = Enumerable.Repeat(-1, count).ToArray();
        var done = new bool[count];
        dist[start] = 0f;
        for (int round = 0; round < count; round++)
        {
            int u = -1;
            for (int k = 0; k < count; k++) if (!done[k] && (u < 0 || dist[k] < dist[u])) u = k;
            if (u < 0 || dist[u] == float.MaxValue) break;
            done[u] = true;
            foreach (var (x, y) in edges)
            {
                int v = x == u ? y : y == u ? x : -1;
                if (v < 0) continue;
                float dv = dist[u] + Vector3.Distance(pos[u], pos[v]);
                if (dv < dist[v]) { dist[v] = dv; prev[v] = u; }
            }
        }
        var centre = new List<Vector3>();
        for (int k = end; k >= 0; k = prev[k]) centre.Add(pos[k]);
        centre.Reverse();
        // Keep right: each leg moved to its right-hand lane, corners where two lanes meet.
        const float lane = Scenes.Town.Streets.LaneOffset;
        var route = new List<Vector3> { Flat(from) };
        for (int i = 0; i < centre.Count; i++)
        {
            var dIn = i > 0 ? Flat(centre[i] - centre[i - 1]) : Vector3.Zero;
            var dOut = i + 1 < centre.Count ? Flat(centre[i + 1] - centre[i]) : Vector3.Zero;
            var offset = Vector3.Zero;
            if (dIn.LengthSquared() > 1e-4f) offset += RightHand(Vector3.Normalize(dIn)) * lane;
            if (dOut.LengthSquared() > 1e-4f) offset += RightHand(Vector3.Normalize(dOut)) * lane;
            if (dIn.LengthSquared() > 1e-4f && dOut.LengthSquared() > 1e-4f && MathF.Abs(Vector3.Dot(Vector3.Normalize(dIn), Vector3.Normalize(dOut))) > 0.99f) offset *= 0.5f;
            route.Add(centre[i] + offset);
        }
        // Pull over on the goal's side of the street, two wheels on the kerb, out of the lane, a few metres
        // short of the goal so the car does not stand where the walk ends.
        var side = Flat(goal - Point(b));
        var stop = Point(b);
        if (centre.Count >= 2)
        {
            var last = Flat(centre[^1] - centre[^2]);
            if (last.Length() > 1f) stop -= Vector3.Normalize(last) * MathF.Min(6f, last.Length() * 0.5f);
        }
        if (side.LengthSquared() > 1e-4f)
        {
            var across = b.AlongZ ? new Vector3(MathF.Sign(side.X), 0, 0) : new Vector3(0, 0, MathF.Sign(side.Z));
            route[^1] = stop + across * kerb;
        }
        return route;
    }

    private static Vector3 RightHand(Vector3 heading) => new(-heading.Z, 0, heading.X);

    private void StrafeFor(Vector3 dir, float seconds, SceneObject cam)
    {
        var input = InputState.Of(Engine);
        var fwd = Vector3.Normalize(Flat(cam.Transform.Forward) + new Vector3(0, 0, 1e-5f));
        var right = Vector3.Normalize(Flat(cam.Transform.Right) + new Vector3(1e-5f, 0, 0));
        input.Move = new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, fwd));
        input.Run = false;
        for (float t = 0; t < seconds; t += Host.FrameStep) Step();
        input.Move = Vector2.Zero;
    }

    private static Vector3 PointAhead(List<Vector3> route, Vector3 at, ref int seg, float lookAhead = LookAhead)
    {
        if (route.Count == 1) return route[0];
        float Near(int i, out float t)
        {
            var a = route[i]; var ab = route[i + 1] - a;
            t = Math.Clamp(Vector3.Dot(at - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            return Vector3.Distance(at, a + ab * t);
        }
        float bestD = Near(seg, out float bestT);
        for (int i = seg + 1; i < route.Count - 1 && i <= seg + 3; i++)
        {
            float d = Near(i, out float t);
            if (d <= bestD) { bestD = d; bestT = t; seg = i; }
        }
        float left = lookAhead;
        int k = seg;
        var p = Vector3.Lerp(route[k], route[k + 1], bestT);
        while (true)
        {
            var end = route[k + 1];
            float d = Vector3.Distance(p, end);
            if (d >= left) return p + (end - p) / MathF.Max(d, 1e-6f) * left;
            left -= d;
            p = end;
            if (++k >= route.Count - 1) return end;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Face the thing from where the player stands, the camera behind the shoulder; the ray sees it next frame.</summary>
    private void AimAt(SceneObject target, float armLength = 0.6f)
    {
        if (target.IsDestroyed || target.GetComponent<Platform.Physics.Collider>() is null)
        {
            Say($"{target.Name} has nothing to aim at");
            Step();
            return;
        }
        Aim.At(Engine, target, armLength);
        Step();
    }

    // ---------- taps ----------

    private void Tap(string name)
    {
        var o = Find(name) ?? throw new AutoplayFault($"there is no '{name}' on screen");
        TapButton(o.GetComponent<UiButton>() ?? throw new AutoplayFault($"'{name}' is no button"), name);
    }

    private void TapChild(string parent, string child) => TapChild(Find(parent)!, child);

    private void TapChild(SceneObject parent, string child)
    {
        var o = parent.Transform.Find(child)?.Owner ?? throw new AutoplayFault($"'{parent.Name}' has no '{child}'");
        TapButton(o.GetComponent<UiButton>()!, parent.Name + "/" + child);
    }

    private bool CanTap(string name) => Find(name)?.GetComponent<UiButton>() is { CanTap: true };

    /// <summary>The panels on screen, for a line about why the player could not go on.</summary>
    private string ShownPanels()
    {
        var names = new List<string>();
        foreach (var c in UiSystem.Of(Engine).Canvases)
            if (c.Owner.ActiveInHierarchy) names.Add(c.Owner.Name);
        if (Game.MainCanvas is { } hud) names.Add(hud.ActiveInHierarchy ? "HUD shown" : "HUD hidden");
        if (Find("PhoneBtn") is { } phone) names.Add("phone button parent " + (phone.Transform.Parent?.Owner.Name ?? "none") + (phone.Transform.Parent?.Owner.ActiveInHierarchy == true ? " shown" : " hidden"));
        return string.Join(", ", names);
    }

    private bool CanTapChild(string parent, string child) =>
        Find(parent)?.Transform.Find(child)?.Owner.GetComponent<UiButton>() is { CanTap: true };

    /// <summary>A tap the player can make: the button is shown and live, else the player's plan was wrong.</summary>
    private void TapButton(UiButton b, string what)
    {
        if (!b.CanTap && Arrested) throw new TurnInterrupted();
        if (!b.CanTap) throw new AutoplayFault($"'{what}' cannot be tapped (shown {b.IsActiveAndEnabled}, live {b.Interactable}) at {Clock.timeOfDay:F1}");
        if (!b.Tap()) throw new AutoplayFault($"tapping '{what}' was refused");
    }

    /// <summary>Whether aiming at the thing offers the button; when not, the player looks again a second later.</summary>
    private bool Offered(BtnType type, SceneObject at)
    {
        if (Ui.IsButtonActive(type)) return true;
        Say($"aimed at {at.Name} but no {type} (target {Game.CTH?.currentTarget?.Name ?? "none"}, holding {Game.CurrentPickedObj})");
        Wait(1f);
        return false;
    }

    private void TapContext(BtnType type) => TapButton(Ui.AllBtns[(int)type].BtnGO!.GetComponent<UiButton>()!, type.ToString());

    private void TapSlot(ItemType type)
    {
        var slot = Bar.inventorySlots.First(s => s.itemType == type);
        TapButton(slot.Owner.GetComponent<UiButton>()!, "the bar slot of " + type);
    }

    // ---------- time, and the checks every minute ----------

    private void Wait(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / Host.FrameStep));
        for (int i = 0; i < frames; i++) Step();
    }

    private void WaitUntil(Func<bool> condition, float seconds, string what)
    {
        int frames = (int)(seconds / Host.FrameStep) + 1;
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return;
            Step();
        }
        if (!condition() && Arrested) throw new TurnInterrupted();
        if (!condition()) throw new AutoplayFault($"stuck: {what} did not happen within {seconds} s (day {Clock.CurrrentDay}, {DayNightCycle.ClockText(Clock.timeOfDay)})");
    }

    private void Step(int frames = 1)
    {
        for (int f = 0; f < frames; f++)
        {
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Host.Step();
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            _frameBytes += bytes;
            FrameBytes.Add((int)Math.Min(bytes, int.MaxValue));
            CollectionsInFrames = (CollectionsInFrames.Gen0 + GC.CollectionCount(0) - g0,
                CollectionsInFrames.Gen1 + GC.CollectionCount(1) - g1, CollectionsInFrames.Gen2 + GC.CollectionCount(2) - g2);
            _frameMicros.Add((t1 - t0) * 1e6 / Stopwatch.Frequency);
            Frames++;
            // The kill lands after the whole frame: what that frame stored (a quest's pay-out, say) is on
            // disk, so the books take it in before the run stops.
            if (Frames == KillAtFrame) { Follow(); throw new AutoplayKilled(); }
            if (Engine.ActiveScene?.BuildIndex != GameScenes.Gameplay) throw new AutoplayFault("the gameplay scene was left");
            Follow();
            int minute = (int)(Clock.timeOfDay / MinuteUnits);
            if (minute != _lastMinute)
            {
                _lastMinute = minute;
                Check();
            }
        }
    }

    /// <summary>What happens by itself that changes the books: crops ripen, stations make units, quests pay, fines are taken.</summary>
    private void Follow()
    {
        foreach (var pot in Pots)
        {
            var was = _potStates.GetValueOrDefault(pot, pot.currentState);
            var now = pot.currentState;
            if (was != now && Holdings.IsSown(was) && now == PotState.ReadyToPlough)
            {
                Books.Move(Holdings.SeedOf(pot), -1);
                Books.Move(pot.YieldType, BaseBuilder.BudsPerPlant);
            }
            _potStates[pot] = now;
        }
        foreach (var (output, before) in _outputs)
        {
            var now = Snapshot(output);
            foreach (var (type, n) in now)
            {
                int made = n - before.GetValueOrDefault(type);
                if (made <= 0) continue;
                if (_recipes.mixes!.FirstOrDefault(m => m.Product == type) is { } mix && output == Mixer.MixingOutStorage)
                {
                    Books.Move(mix.Base, -made);
                    Books.Move(mix.Ingredient, -made);
                    Books.Move(type, made);
                }
                else if (_recipes.packs!.FirstOrDefault(p => p.Pack == type) is { } pack)
                {
                    Books.Move(pack.Product, -made);
                    Books.Move(Holdings.Bags, -made);
                    Books.Move(type, made);
                }
            }
            before.Clear();
            foreach (var (k, v) in now) before[k] = v;
        }

        int due = Math.Max(0, Engine.Store.GetInt(QuestManager.RewardDueKey));
        if (due < _pendingQuestReward)
        {
            int paid = _pendingQuestReward - due;
            Books.Coins += paid;
            _questRewards += paid;
            Say($"quest reward {paid}");
        }
        _pendingQuestReward = due;

        var police = PoliceStationManager.instance;
        if (police is { BustedRunning: true } && !_fineDue)
        {
            _fineDue = true;
            _arrests++;
        }
        if (_fineDue && police is { BustedRunning: false })
        {
            _fineDue = false;
            bool unpaid = police.UnpaidTxt is { } u && u.Owner.ActiveInHierarchy;
            if (!unpaid)
            {
                Books.Coins -= police.CurrentFine;
                _fines += police.CurrentFine;
            }
            Say($"busted: fine {police.CurrentFine}{(unpaid ? " (unpaid)" : "")}");
        }
    }

    private static Dictionary<ItemType, int> Snapshot(PackingOutStorage o)
    {
        var d = new Dictionary<ItemType, int>();
        foreach (var s in o.OutputItems) d[s.itemType] = d.GetValueOrDefault(s.itemType) + s.quantity;
        return d;
    }

    /// <summary>The invariants, as of this frame.</summary>
    public void Check()
    {
        Checks++;
        string when = $"day {Clock.CurrrentDay} {DayNightCycle.ClockText(Clock.timeOfDay)}";
        if (Engine.Log.ErrorCount > 0)
            throw new AutoplayFault($"{when}: an error was logged: {Engine.Log.Errors.First().Text}");
        // A fine is taken at the end of its sequence and a reward a moment after its quest; both are settled then.
        if (!_fineDue && Coins != Books.Coins)
            throw new AutoplayFault($"{when}: the balance is {Coins}; the player's books say {Books.Coins}");
        var counted = Holdings.Count(Engine);
        var diff = Books.Difference(counted);
        if (diff.Length > 0) throw new AutoplayFault($"{when}: units differ from the books: {diff}");
        foreach (var n in Holdings.Negatives(Engine)) throw new AutoplayFault($"{when}: {n}");
        foreach (var p in Holdings.StrayPositions(Engine)) throw new AutoplayFault($"{when}: {p}");
    }

    /// <summary>The bar, the van, the pots and the bags in one line, for the trace.</summary>
    public string Status() =>
        $"bar [{string.Join(", ", Bar.inventory.Select(x => $"{x.quantity} {x.itemType}"))}], van [{string.Join(", ", Van.storedItems.Select(x => $"{x.quantity} {x.itemType}"))}], " +
        $"pots [{string.Join(" ", Pots.Select(p => p.currentState.ToString()))}], bags {Bags}, truck {(DeliveryManager.Instance is { InProgress: true } ? "coming" : "idle")}, holding {Game.CurrentPickedObj}";

    private void Say(string line) => Trace?.Invoke($"[{Temper} d{Clock.CurrrentDay} {DayNightCycle.ClockText(Clock.timeOfDay)}] {line}");

    public void Dispose()
    {
        // Tear the scene down so static accessors let go of this run.
        Engine.Scenes.LoadNow(GameScenes.Splash);
        Host.Dispose();
    }
}
