using System.Collections;
using System.Globalization;
using System.Text;
using Quorvane.Game.Core;
using Quorvane.Game.Days;
using Quorvane.Game.Services;
using Quorvane.Game.Tutorial;
using Quorvane.Game.Items;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Customers;

/// <summary>
/// The day's demand: creates customers at spaced moments while it is day, each with a hidden character
/// at a meeting place, a message entry on the phone and a conversation; answers the chat's accept and
/// reject, replaces rejected customers, and cancels what is still open at nightfall.
/// </summary>
public sealed class CustomerDemandManager : Component, ICustomerDay
{
    public static CustomerDemandManager? Instance;

    public const string OrderTextFormat = "<b><color=#188E00>{0}x {1}</color></b>";

    public Template? CusMsgprefab;
    public SceneObject? MsgContainer;
    public IDayClock dayNightCycle = new SceneClock();
    public List<string> customerNames = new();
    public List<string> requestTemplates = new();
    public List<Customer> todayCustomers = new();
    public int maxCustomersPerDay = 5;
    public Routine? customerRoutine;
    public CustomerTemplate[] MaleCustomerPrefabs = Array.Empty<CustomerTemplate>();
    public CustomerTemplate[] FemaleCustomerPrefabs = Array.Empty<CustomerTemplate>();
    public Transform[] CustomerSpawnPoints = Array.Empty<Transform>();
    public readonly HashSet<string> usedNames = new();
    public readonly HashSet<CustomerTemplate> usedPrefabs = new();
    public readonly HashSet<Transform> usedSpawnPoints = new();
    public readonly Dictionary<string, CustomerChatData> chatHistory = new();
    public UiMinimap? minimap;
    public Transform? spawnPoint;
    public readonly Dictionary<string, SceneObject> customerObjects = new();
    public CustomerMsgUI? MsgUI;

    /// <summary>Builds a customer character from a template at a meeting place; set by the scene.</summary>
    public Func<CustomerTemplate, Transform, SceneObject>? CharacterFactory;

    private readonly List<CustomerMsgUI> _entries = new();
    // Records of orders gone by, kept for later ones (see ClearTodayCustomers, RemoveChat).
    private readonly Stack<Customer> _freeRecords = new();
    private readonly Stack<CustomerChatData> _freeChats = new();
    private readonly List<Routine> _replacements = new();
    // The day's waits are drawn at random: one wait of our own, set before each yield.
    private readonly WaitScaledSeconds _wait = Wait.Own();

    // Characters kept for reuse by look: made while the scene is built and given back when a customer
    // leaves, so an arrival in play builds none. Two customers of one look only meet across a day change.
    private readonly Dictionary<CustomerTemplate, List<CustomerController>> _spares = new();
    // What an arrival draws from, kept so drawing makes no new lists.
    private readonly List<string> _freeNames = new();
    private readonly List<CustomerTemplate> _freeLooks = new();
    private readonly List<Transform> _freeSpots = new();
    // Message entries kept for reuse on a hidden shelf, and their object names by customer name.
    private readonly List<CustomerMsgUI> _spareEntries = new();
    private readonly Dictionary<string, string> _entryNames = new(StringComparer.Ordinal);
    private SceneObject? _shelf;
    // Order texts ("2x LimeRushPack" in bold green) by quantity and product, made once each.
    private readonly Dictionary<(int, ItemType), string> _orderTexts = new();
    private CompositeFormat[] _requests = Array.Empty<CompositeFormat>();
    private string[] _requestSources = Array.Empty<string>();
    // Request texts by template, order and price above the order's lowest; see BuildRequestTexts.
    private string[][][]? _requestTexts;
    private int[] _lowestPrice = Array.Empty<int>();
    // Head labels by customer name and order.
    private readonly Dictionary<string, string[]> _labels = new(StringComparer.Ordinal);
    private static readonly CompositeFormat s_anyRequest = CompositeFormat.Parse("{0} for ${1}");

    /// <summary>The open orders' entries, oldest first.</summary>
    public IReadOnlyList<CustomerMsgUI> Entries => _entries;

    private bool IsTut => GameManager.instance is { IsTut: true };

    protected override void OnCreation()
    {
        Instance = this;
        CustomerDay.Register(Engine, this);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnFirstActivation()
    {
        if (!IsTut) StartCustomerGeneration();
    }

    protected override void OnDisabled() => StopCustomerGeneration();

    // ---------- the day ----------

    public void StartCustomerGeneration()
    {
        StopRoutine(customerRoutine);
        ClearTodayCustomers();
        usedNames.Clear();
        usedPrefabs.Clear();
        usedSpawnPoints.Clear();
        customerRoutine = StartRoutine(GenerateCustomersThroughoutDay());
    }

    public void StopCustomerGeneration()
    {
        if (customerRoutine is null) return;
        StopRoutine(customerRoutine);
        customerRoutine = null;
    }

    /// <summary>How many customers the day routine drew for today; -1 before it starts.</summary>
    public int DrawnCount { get; private set; } = -1;

    private IEnumerator GenerateCustomersThroughoutDay()
    {
        int b = Random.Range(0, 3);
        int count = Random.Range(5, maxCustomersPerDay + b);
        DrawnCount = count;
        for (int i = 0; i < count; i++)
        {
            float r = 180f - dayNightCycle.timeOfDay;
            if (r <= 0f) break;
            float wait = i < 2
                ? Random.Range(10f, 20f)
                : Random.Range(0.05f * r, 0.2f * r) / 180f * (dayNightCycle.dayLengthInMinutes * 60f);
            yield return _wait.For(wait);
            CreateRandomCustomer();
        }
        customerRoutine = null;
    }

    private IEnumerator GenerateReplacementCustomer()
    {
        yield return _wait.For(Random.Range(10f, 20f));
        CreateRandomCustomer();
    }

    // ---------- one customer ----------

    public void CreateRandomCustomer()
    {
        if (!dayNightCycle.isDayTime) return;

        var freeNames = _freeNames;
        freeNames.Clear();
        foreach (var n in customerNames)
            if (!usedNames.Contains(n)) freeNames.Add(n);
        if (freeNames.Count == 0) return;
        string name = freeNames[Random.Range(0, freeNames.Count - 1)];
        usedNames.Add(name);

        var looks = Random.Value < 0.2f ? FemaleCustomerPrefabs : MaleCustomerPrefabs;
        var freeLooks = _freeLooks;
        freeLooks.Clear();
        foreach (var l in looks)
            if (!usedPrefabs.Contains(l)) freeLooks.Add(l);
        if (freeLooks.Count == 0) return;
        var look = freeLooks[Random.Range(0, freeLooks.Count - 1)];
        usedPrefabs.Add(look);

        var freeSpots = _freeSpots;
        freeSpots.Clear();
        foreach (var spot in CustomerSpawnPoints)
            if (!usedSpawnPoints.Contains(spot)) freeSpots.Add(spot);
        if (freeSpots.Count == 0) return;
        int day = dayNightCycle.CurrrentDay;
        if (IsTut)
        {
            int fixedSpot = day == 1 ? 6 : day == 2 ? 11 : -1;
            if (fixedSpot >= 0)
            {
                if (fixedSpot >= CustomerSpawnPoints.Length)
                {
                    Log.Warning($"The tutorial's customer stands at meeting place {fixedSpot}, but the scene has only {CustomerSpawnPoints.Length}.");
                    return;
                }
                spawnPoint = CustomerSpawnPoints[fixedSpot];
            }
            else if (spawnPoint is null)
            {
                // No place was chosen yet this scene: take the first free one rather than stand nowhere.
                spawnPoint = freeSpots[0];
            }
        }
        else
        {
            spawnPoint = freeSpots[Random.Range(0, freeSpots.Count - 1)];
            usedSpawnPoints.Add(spawnPoint);
        }

        ItemType product;
        int quantity;
        if (IsTut && day == 1) { product = ItemType.GreenAidPack; quantity = 3; }
        else if (IsTut && day == 2) { product = ItemType.LimeRushPack; quantity = 3; }
        else
        {
            product = GetRandomUnlockedDrug();
            quantity = Random.Range(MinQuantity, MaxQuantity);
        }
        int basePrice = Random.Range(MinBasePrice, MaxBasePrice);
        float p = GetIngredientPriceForDrug(product);
        int price = OfferedPrice(p, basePrice, quantity);

        if (CharacterFactory is null)
        {
            Log.Error("CustomerDemandManager has no character factory; no customer can stand in the town.");
            return;
        }
        var character = TakeCharacter(look, spawnPoint);
        // Served customers remove themselves; their markers go with them.
        minimap?.HighlightedMarkers.RemoveAll(m => m is null || !m.IsAlive);
        if (character.GetComponent<MinimapMarker>() is { } marker) minimap?.HighlightedMarkers.Add(marker);
        character.SetActive(false);
        character.Name = name;
        if (character.GetComponent<CustomerController>() is { } cc)
        {
            cc.drugType = product;
            cc.quantity = quantity;
            cc.CustomerPrice = price;
        }
        customerObjects[name] = character;
        var customer = TakeRecord();
        customer.Name = name;
        customer.RequestedDrug = product;
        customer.Quantity = quantity;
        customer.OfferedPrice = price;
        todayCustomers.Add(customer);
        CreateMessageUI(customer, character);
    }

    /// <summary>The base part of a pack's price, both ends drawn.</summary>
    public const int MinBasePrice = 8, MaxBasePrice = 17;
    /// <summary>Packs in one order, both ends drawn.</summary>
    public const int MinQuantity = 1, MaxQuantity = 3;

    /// <summary>(p + base) × quantity in single precision, to the nearest coin, halves to even.</summary>
    public static int OfferedPrice(float ingredientPart, int basePrice, int quantity)
    {
        float exact = (ingredientPart + basePrice) * quantity;
        return (int)MathF.Round(exact, MidpointRounding.ToEven);
    }

    public ItemType GetRandomUnlockedDrug()
    {
        var list = _unlocked;
        list.Clear();
        list.Add(ItemType.GreenAidPack);
        list.Add(ItemType.PurpleAidPack);
        for (int n = 0; n < MixedPacks.Length; n++)
            if (Store.GetInt(s_mixKeys[n], 0) == 1) list.Add(MixedPacks[n]);
        return list[Random.Range(0, list.Count - 1)];
    }

    /// <summary>The mixed packs in the order of the mixing station's "DrugType" keys.</summary>
    public static readonly ItemType[] MixedPacks =
    {
        ItemType.LimeRushPack, ItemType.SpiceBudPack, ItemType.FocusAidPack, ItemType.VoltGrassPack, ItemType.FrostBudPack,
        ItemType.VioletRushPack, ItemType.ChilliBloomPack, ItemType.FocusBloomPack, ItemType.VoltVinePack, ItemType.FrostVibePack,
    };

    /// <summary>Every product a customer may ask for: the base packs, then the mixed ones.</summary>
    public static readonly ItemType[] Products = MixedPacks.Prepend(ItemType.PurpleAidPack).Prepend(ItemType.GreenAidPack).ToArray();

    // The mixing station's keys, made once: an arrival reads all ten.
    private static readonly string[] s_mixKeys = Enumerable.Range(0, MixedPacks.Length).Select(n => "DrugType" + n.ToString(CultureInfo.InvariantCulture)).ToArray();
    private readonly List<ItemType> _unlocked = new(2 + MixedPacks.Length);

    /// <summary>The least the mixing ingredient adds per pack; the part drawn is from it to twice it. Zero for the base packs.</summary>
    public static float IngredientMinimum(ItemType product) => product switch
    {
        ItemType.LimeRushPack or ItemType.VioletRushPack => 10f,
        ItemType.SpiceBudPack or ItemType.ChilliBloomPack => 8f,
        ItemType.FocusAidPack or ItemType.FocusBloomPack => 15f,
        ItemType.VoltGrassPack or ItemType.VoltVinePack => 5f,
        ItemType.FrostBudPack or ItemType.FrostVibePack => 12f,
        _ => 0f,
    };

    public float GetIngredientPriceForDrug(ItemType product)
    {
        float min = IngredientMinimum(product);
        return min > 0f ? Random.Range(min, 2f * min) : 0f;
    }

    private void CreateMessageUI(Customer customer, SceneObject character)
    {
        var ui = GameUIManager.Instance;
        ui?.ShowWarning("New Message", MessageColors.White);
        ui?.NotifyImg?.SetActive(true);
        Sfx.Play(Engine, "Notify");

        if (CusMsgprefab is null || MsgContainer is null)
        {
            Log.Error("CustomerDemandManager has no message template or list; the order cannot reach the phone.");
            return;
        }
        var entry = TakeEntry(customer.Name);
        if (entry is null)
        {
            Log.Error("The message template has no CustomerMsgUI.");
            return;
        }
        TutorialHooks.Of(Engine).SetMSgUi(entry);

        int template = requestTemplates.Count > 0 ? Random.Range(0, requestTemplates.Count - 1) : -1;
        string message = RequestText(template, customer.Quantity, customer.RequestedDrug, customer.OfferedPrice);

        entry.InitMsg(customer.Name, message);
        entry.manager = this;
        entry.customer = customer;
        entry.CustomerObject = character;
        if (character.GetComponent<CustomerController>() is { } cc) cc.cusmsgui = entry;
        _entries.Add(entry);

        if (!chatHistory.ContainsKey(customer.Name))
        {
            var chat = _freeChats.Count > 0 ? _freeChats.Pop() : new CustomerChatData();
            chat.customerName = customer.Name;
            chat.messages.Add(new ChatMessage(message, false));
            chatHistory[customer.Name] = chat;
        }
    }

    // ---------- the day's records kept for reuse ----------

    private Customer TakeRecord() => _freeRecords.Count > 0 ? _freeRecords.Pop() : new Customer();

    /// <summary>
    /// Empties the day's list of orders. Their records are kept for later orders, all but any an open order
    /// still holds (so one record never serves two open orders); closed entries let go of theirs.
    /// </summary>
    private void ClearTodayCustomers()
    {
        foreach (var c in todayCustomers)
        {
            if (HeldByOpenOrder(c)) continue;
            foreach (var e in _spareEntries)
                if (ReferenceEquals(e.customer, c)) e.customer = null;
            c.Reset();
            _freeRecords.Push(c);
        }
        todayCustomers.Clear();
    }

    private bool HeldByOpenOrder(Customer c)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.customer, c)) return true;
        return false;
    }

    /// <summary>A conversation that has ended (taken off <see cref="chatHistory"/>), kept for a later order.</summary>
    private void GiveBackChat(CustomerChatData chat)
    {
        chat.Reset();
        _freeChats.Push(chat);
    }

    private void RemoveChat(string name)
    {
        if (chatHistory.Remove(name, out var chat)) GiveBackChat(chat);
    }

    // ---------- the characters kept for reuse ----------

    /// <summary>
    /// Makes a hidden character for every look, and room in the day's tables, while the scene is built:
    /// behind the loading screen rather than when a customer arrives.
    /// </summary>
    public void PrepareCharacters()
    {
        if (CharacterFactory is null) return;
        var away = CustomerSpawnPoints.Length > 0 ? CustomerSpawnPoints[0] : Transform;
        foreach (var looks in new[] { MaleCustomerPrefabs, FemaleCustomerPrefabs })
            foreach (var look in looks)
            {
                if (_spares.TryGetValue(look, out var kept) && kept.Count > 0) continue;
                var o = Build(look, away);
                if (o.GetComponent<CustomerController>() is not null) ReturnCharacter(o);
                else o.Destroy();
            }
        int names = customerNames.Count;
        foreach (var n in customerNames)
        {
            EntryName(n);
            CustomerMsgUI.InitialOf(n);
            LabelTexts(n);
        }
        if (CusMsgprefab is not null && MsgContainer is not null)
        {
            _shelf = Owner.CreateChild("SpareEntries");
            _shelf.SetActive(false);
            // A day's worth of open orders; more are made if a day ever needs them.
            for (int i = 0; i < 8; i++)
                if (Owner.Scene.Instantiate(CusMsgprefab, _shelf.Transform, "SpareEntry").GetComponent<CustomerMsgUI>() is { } e)
                {
                    e.Spare = true;
                    // The list numbers its entries each frame once one is on it; until then the first key.
                    if (e.GetComponent<UiButton>() is { } b) b.KeyHint = "1";
                    _spareEntries.Add(e);
                }
            // Entries go back and forth between the list and the shelf: room for a day's worth on both.
            MsgContainer.Transform.EnsureChildCapacity(MsgContainer.Transform.ChildCount + names);
            _shelf.Transform.EnsureChildCapacity(names);
        }
        usedNames.EnsureCapacity(names);
        usedPrefabs.EnsureCapacity(MaleCustomerPrefabs.Length + FemaleCustomerPrefabs.Length);
        usedSpawnPoints.EnsureCapacity(CustomerSpawnPoints.Length);
        customerObjects.EnsureCapacity(names);
        chatHistory.EnsureCapacity(names);
        _freeNames.EnsureCapacity(names);
        _freeLooks.EnsureCapacity(Math.Max(MaleCustomerPrefabs.Length, FemaleCustomerPrefabs.Length));
        _freeSpots.EnsureCapacity(CustomerSpawnPoints.Length);
        todayCustomers.EnsureCapacity(names);
        _entries.EnsureCapacity(names);
        minimap?.HighlightedMarkers.EnsureCapacity(minimap.HighlightedMarkers.Count + names);
        // A day's records, each conversation with room for its lines (the request, an answer, a reply).
        _freeRecords.EnsureCapacity(names);
        _freeChats.EnsureCapacity(names);
        while (_freeRecords.Count < names) _freeRecords.Push(new Customer());
        while (_freeChats.Count < names)
        {
            var chat = new CustomerChatData();
            chat.messages.EnsureCapacity(4);
            _freeChats.Push(chat);
        }
        BuildRequestTexts();
    }

    private SceneObject Build(CustomerTemplate look, Transform spot)
    {
        var o = CharacterFactory!(look, spot);
        if (o.GetComponent<CustomerController>() is { } cc)
        {
            cc.Keeper = this;
            cc.Look = look;
        }
        return o;
    }

    /// <summary>A kept character of the look, made ready as a new one, or a new one when none is free.</summary>
    private SceneObject TakeCharacter(CustomerTemplate look, Transform spot)
    {
        if (_spares.TryGetValue(look, out var free) && free.Count > 0)
        {
            var cc = free[^1];
            free.RemoveAt(free.Count - 1);
            cc.Spare = false;
            var o = cc.Owner;
            o.Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
            cc.ReadyForNewCustomer();
            return o;
        }
        return Build(look, spot);
    }

    /// <summary>
    /// Takes a customer's character out of the town: hidden, off the map and kept for the next customer
    /// of its look. Characters this manager did not make are removed as before.
    /// </summary>
    public void ReturnCharacter(SceneObject character)
    {
        if (character.IsDestroyed) return;
        if (character.GetComponent<CustomerController>() is not { Keeper: { } k, Look: { } look } cc || !ReferenceEquals(k, this))
        {
            character.Destroy();
            return;
        }
        if (cc.Spare) return;
        character.SetActive(false);
        if (cc.marker is { } m) minimap?.HighlightedMarkers.Remove(m);
        cc.Spare = true;
        if (!_spares.TryGetValue(look, out var list)) _spares[look] = list = new List<CustomerController>(2);
        list.Add(cc);
    }

    /// <summary>Whether a customer's character has left the town (removed, or kept for a later customer).</summary>
    public static bool HasLeft(SceneObject? character) =>
        character is null || character.IsDestroyed || character.GetComponent<CustomerController>() is { Spare: true };

    /// <summary>
    /// The label over a waiting customer's head ("Jay: 2x LimeRushPack"), made with the scene for the day's
    /// names; null for a name or order it does not know.
    /// </summary>
    public string? OrderLabel(string name, int quantity, ItemType product)
    {
        int o = OrderIndex(quantity, product);
        return o >= 0 && _labels.TryGetValue(name, out var texts) ? texts[o] : null;
    }

    private void LabelTexts(string name)
    {
        if (_labels.ContainsKey(name)) return;
        var texts = new string[Products.Length * (MaxQuantity - MinQuantity + 1)];
        foreach (var product in Products)
            for (int q = MinQuantity; q <= MaxQuantity; q++)
                texts[OrderIndex(q, product)] = CustomerController.LabelFor(name, q, product);
        _labels[name] = texts;
    }

    /// <summary>The order text for a quantity of a product, kept once made.</summary>
    public string OrderText(int quantity, ItemType product)
    {
        if (!_orderTexts.TryGetValue((quantity, product), out var text))
            _orderTexts[(quantity, product)] = text = string.Format(CultureInfo.InvariantCulture, OrderTextFormat, quantity, product);
        return text;
    }

    /// <summary>
    /// The request of an order at a price in the words of request template <paramref name="template"/> (-1:
    /// the plain words used when there are none). Made while the scene is built for every order and price an
    /// arrival can draw; anything else (templates changed since) is put together here.
    /// </summary>
    public string RequestText(int template, int quantity, ItemType product, int price)
    {
        if (template < 0) return string.Format(CultureInfo.InvariantCulture, s_anyRequest, OrderText(quantity, product), price);
        if (!RequestsCurrent(template)) ParseRequests();
        int o = OrderIndex(quantity, product);
        if (_requestTexts is { } table && o >= 0 && template < table.Length)
        {
            var row = table[template][o];
            int i = price - _lowestPrice[o];
            if ((uint)i < (uint)row.Length) return row[i];
        }
        return string.Format(CultureInfo.InvariantCulture, _requests[template], OrderText(quantity, product), price);
    }

    private static int OrderIndex(int quantity, ItemType product)
    {
        int p = Array.IndexOf(Products, product);
        if (p < 0 || quantity < MinQuantity || quantity > MaxQuantity) return -1;
        return p * (MaxQuantity - MinQuantity + 1) + quantity - MinQuantity;
    }

    private bool RequestsCurrent(int template) =>
        _requestSources.Length == requestTemplates.Count && ReferenceEquals(_requestSources[template], requestTemplates[template]);

    private void ParseRequests()
    {
        _requestSources = requestTemplates.ToArray();
        _requests = new CompositeFormat[_requestSources.Length];
        for (int k = 0; k < _requests.Length; k++) _requests[k] = CompositeFormat.Parse(_requestSources[k]);
        _requestTexts = null;
    }

    // Every request an arrival can make, so an arrival puts no text together: per template and order, one text
    // per price from the lowest to the highest the draws allow (a coin either side for rounding).
    private void BuildRequestTexts()
    {
        ParseRequests();
        int orders = Products.Length * (MaxQuantity - MinQuantity + 1);
        _lowestPrice = new int[orders];
        var table = new string[_requests.Length][][];
        for (int t = 0; t < table.Length; t++) table[t] = new string[orders][];
        foreach (var product in Products)
            for (int q = MinQuantity; q <= MaxQuantity; q++)
            {
                int o = OrderIndex(q, product);
                float min = IngredientMinimum(product);
                int low = Math.Max(0, OfferedPrice(min, MinBasePrice, q) - 1);
                int high = OfferedPrice(2f * min, MaxBasePrice, q) + 1;
                _lowestPrice[o] = low;
                string order = OrderText(q, product);
                for (int t = 0; t < table.Length; t++)
                {
                    var row = table[t][o] = new string[high - low + 1];
                    for (int i = 0; i < row.Length; i++) row[i] = string.Format(CultureInfo.InvariantCulture, _requests[t], order, low + i);
                }
            }
        _requestTexts = table;
    }

    // ---------- looking up ----------

    public Customer? GetCustomerByName(string name) => todayCustomers.FirstOrDefault(c => c.Name == name);

    // A kept character may stand for a later customer by now: it counts only while it still bears the name.
    public SceneObject? GetCustomerObjectByName(string name) =>
        customerObjects.TryGetValue(name, out var o) && !HasLeft(o) && o.Name == name ? o : null;

    // ---------- the chat's decisions ----------

    public void OpenChat(string customerName, CustomerMsgUI msgUI)
    {
        MsgUI = msgUI;
        if (chatHistory.TryGetValue(customerName, out var record))
            ChatUIManager.Instance?.SetActiveChat(customerName, record.messages, record.isReplied);
    }

    public void AcceptCustomer()
    {
        if (MsgUI is null) return;
        // A closed order's entry may stand for a later one by now: its character is not brought back.
        if (MsgUI.IsOpen && MsgUI.CustomerObject is { IsDestroyed: false } character) character.SetActive(true);
        SingleInstance.In(AdsManager.instance, Engine)?.LogCustomerOrder(AdsManager.OrderAccepted);
    }

    public void RejectCustomer()
    {
        if (MsgUI is { } msg)
        {
            // Already closed (its entry perhaps given to a later order by now): nothing of it is left to remove.
            if (msg.IsOpen)
            {
                if (msg.CustomerObject?.GetComponent<MinimapMarker>() is { } marker) minimap?.HighlightedMarkers.Remove(marker);
                minimap?.HighlightedMarkers.RemoveAll(m => m is null || !m.IsAlive);
                if (msg.CustomerObject is { IsDestroyed: false } character) ReturnCharacter(character);
                RemoveEntry(msg);
                if (msg.customer is { } c) RemoveChat(c.Name);
            }
            SingleInstance.In(AdsManager.instance, Engine)?.LogCustomerOrder(AdsManager.OrderRejected);
        }
        _replacements.RemoveAll(r => !r.IsRunning);
        _replacements.Add(StartRoutine(GenerateReplacementCustomer()));
    }

    /// <summary>Replacement customers still waiting to call.</summary>
    public int PendingReplacements => _replacements.Count(r => r.IsRunning);

    public void OnOrderComp(CustomerMsgUI? msgUI)
    {
        if (msgUI is null || !msgUI.IsOpen) return;
        if (msgUI.CustomerObject is { IsDestroyed: false } character) character.SetActive(true);
        if (msgUI.customer is { } c) RemoveChat(c.Name);
        RemoveEntry(msgUI);
        if (ReferenceEquals(MsgUI, msgUI)) ChatUIManager.Instance?.OnOrderGone(msgUI.customer?.Name);
        // The day report and the quests hear of the sale from the hand-over and the payment.
    }

    private void RemoveEntry(CustomerMsgUI entry)
    {
        _entries.Remove(entry);
        ShelveEntry(entry);
    }

    /// <summary>A kept entry under the message list as its newest, or a new one when none is kept.</summary>
    private CustomerMsgUI? TakeEntry(string customerName)
    {
        string name = EntryName(customerName);
        while (_spareEntries.Count > 0)
        {
            var kept = _spareEntries[^1];
            _spareEntries.RemoveAt(_spareEntries.Count - 1);
            if (!kept.IsAlive) continue;
            kept.Owner.Name = name;
            // Last under the list, where a new entry would have been made.
            kept.Owner.Transform.SetParent(MsgContainer!.Transform, keepWorld: false);
            kept.ReadyForNewOrder();
            return kept;
        }
        var o = Owner.Scene.Instantiate(CusMsgprefab!, MsgContainer!.Transform, name);
        if (o.GetComponent<CustomerMsgUI>() is { } made) return made;
        o.Destroy();
        return null;
    }

    /// <summary>Off the list and kept for a later order: hidden on the shelf, no longer open.</summary>
    private void ShelveEntry(CustomerMsgUI entry)
    {
        if (!entry.IsAlive || entry.Spare) return;
        if (_shelf is not { IsDestroyed: false })
        {
            entry.Owner.Destroy();
            return;
        }
        entry.Spare = true;
        entry.Owner.Transform.SetParent(_shelf.Transform, keepWorld: false);
        _spareEntries.Add(entry);
    }

    private string EntryName(string customerName)
    {
        if (!_entryNames.TryGetValue(customerName, out var name)) _entryNames[customerName] = name = "Msg_" + customerName;
        return name;
    }

    // ---------- nightfall ----------

    public void EndOfDayCleanup()
    {
        // Replacements that end in the first seconds of the next day would call without a record.
        foreach (var r in _replacements) StopRoutine(r);
        _replacements.Clear();
        ChatUIManager.Instance?.CloseForNightfall();

        int open = _entries.Count;
        if (open > 0)
        {
            var ui = GameUIManager.Instance;
            ui?.NotifyImg?.SetActive(false);
            ui?.ShowWarning("Remaining Orders Canceled", MessageColors.Red);
            DayReport.Of(Engine).AddIncompleteOrders(open);
        }
        foreach (var entry in _entries.ToArray())
        {
            if (entry.CustomerObject is { IsDestroyed: false } character)
            {
                if (character.GetComponent<MinimapMarker>() is { } marker) minimap?.HighlightedMarkers.Remove(marker);
                ReturnCharacter(character);
            }
            ShelveEntry(entry);
        }
        _entries.Clear();
        MsgUI = null;
        ClearTodayCustomers();
        usedNames.Clear();
        usedPrefabs.Clear();
        usedSpawnPoints.Clear();
        foreach (var chat in chatHistory.Values) GiveBackChat(chat);
        chatHistory.Clear();
    }
}
