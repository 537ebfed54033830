using System.Collections;
using System.Globalization;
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
    private readonly List<Routine> _replacements = new();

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
        todayCustomers.Clear();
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
            yield return Wait.Seconds(wait);
            CreateRandomCustomer();
        }
        customerRoutine = null;
    }

    private IEnumerator GenerateReplacementCustomer()
    {
        yield return Wait.Seconds(Random.Range(10f, 20f));
        CreateRandomCustomer();
    }

    // ---------- one customer ----------

    public void CreateRandomCustomer()
    {
        if (!dayNightCycle.isDayTime) return;

        var freeNames = customerNames.Where(n => !usedNames.Contains(n)).ToList();
        if (freeNames.Count == 0) return;
        string name = freeNames[Random.Range(0, freeNames.Count - 1)];
        usedNames.Add(name);

        var looks = Random.Value < 0.2f ? FemaleCustomerPrefabs : MaleCustomerPrefabs;
        var freeLooks = looks.Where(l => !usedPrefabs.Contains(l)).ToList();
        if (freeLooks.Count == 0) return;
        var look = freeLooks[Random.Range(0, freeLooks.Count - 1)];
        usedPrefabs.Add(look);

        var freeSpots = CustomerSpawnPoints.Where(p => !usedSpawnPoints.Contains(p)).ToList();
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
            quantity = Random.Range(1, 3);
        }
        int basePrice = Random.Range(8, 17);
        float p = GetIngredientPriceForDrug(product);
        int price = OfferedPrice(p, basePrice, quantity);

        if (CharacterFactory is null)
        {
            Log.Error("CustomerDemandManager has no character factory; no customer can stand in the town.");
            return;
        }
        var character = CharacterFactory(look, spawnPoint);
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
        var customer = new Customer { Name = name, RequestedDrug = product, Quantity = quantity, OfferedPrice = price };
        todayCustomers.Add(customer);
        CreateMessageUI(customer, character);
    }

    /// <summary>(p + base) × quantity in single precision, to the nearest coin, halves to even.</summary>
    public static int OfferedPrice(float ingredientPart, int basePrice, int quantity)
    {
        float exact = (ingredientPart + basePrice) * quantity;
        return (int)MathF.Round(exact, MidpointRounding.ToEven);
    }

    public ItemType GetRandomUnlockedDrug()
    {
        var list = new List<ItemType> { ItemType.GreenAidPack, ItemType.PurpleAidPack };
        for (int n = 0; n < 10; n++)
            if (Store.GetInt("DrugType" + n.ToString(CultureInfo.InvariantCulture), 0) == 1) list.Add(MixedPacks[n]);
        return list[Random.Range(0, list.Count - 1)];
    }

    /// <summary>The mixed packs in the order of the mixing station's "DrugType" keys.</summary>
    public static readonly ItemType[] MixedPacks =
    {
        ItemType.LimeRushPack, ItemType.SpiceBudPack, ItemType.FocusAidPack, ItemType.VoltGrassPack, ItemType.FrostBudPack,
        ItemType.VioletRushPack, ItemType.ChilliBloomPack, ItemType.FocusBloomPack, ItemType.VoltVinePack, ItemType.FrostVibePack,
    };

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
        var entryObj = Owner.Scene.Instantiate(CusMsgprefab, MsgContainer.Transform, "Msg_" + customer.Name);
        var entry = entryObj.GetComponent<CustomerMsgUI>();
        if (entry is null)
        {
            Log.Error("The message template has no CustomerMsgUI.");
            entryObj.Destroy();
            return;
        }
        TutorialHooks.Of(Engine).SetMSgUi(entry);

        string order = string.Format(CultureInfo.InvariantCulture, OrderTextFormat, customer.Quantity, customer.RequestedDrug);
        string template = requestTemplates.Count > 0 ? requestTemplates[Random.Range(0, requestTemplates.Count - 1)] : "{0} for ${1}";
        string message = string.Format(CultureInfo.InvariantCulture, template, order, customer.OfferedPrice);

        entry.InitMsg(customer.Name, message);
        entry.manager = this;
        entry.customer = customer;
        entry.CustomerObject = character;
        if (character.GetComponent<CustomerController>() is { } cc) cc.cusmsgui = entry;
        _entries.Add(entry);

        if (!chatHistory.ContainsKey(customer.Name))
            chatHistory[customer.Name] = new CustomerChatData
            {
                customerName = customer.Name,
                messages = { new ChatMessage(message, false) },
            };
    }

    // ---------- looking up ----------

    public Customer? GetCustomerByName(string name) => todayCustomers.FirstOrDefault(c => c.Name == name);

    public SceneObject? GetCustomerObjectByName(string name) =>
        customerObjects.TryGetValue(name, out var o) && !o.IsDestroyed ? o : null;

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
        if (MsgUI.CustomerObject is { IsDestroyed: false } character) character.SetActive(true);
        SingleInstance.In(AdsManager.instance, Engine)?.LogCustomerOrder(AdsManager.OrderAccepted);
    }

    public void RejectCustomer()
    {
        if (MsgUI is { } msg)
        {
            if (msg.CustomerObject?.GetComponent<MinimapMarker>() is { } marker) minimap?.HighlightedMarkers.Remove(marker);
            minimap?.HighlightedMarkers.RemoveAll(m => m is null || !m.IsAlive);
            if (msg.CustomerObject is { IsDestroyed: false } character) character.Destroy();
            RemoveEntry(msg);
            if (msg.customer is { } c) chatHistory.Remove(c.Name);
            SingleInstance.In(AdsManager.instance, Engine)?.LogCustomerOrder(AdsManager.OrderRejected);
        }
        _replacements.RemoveAll(r => !r.IsRunning);
        _replacements.Add(StartRoutine(GenerateReplacementCustomer()));
    }

    /// <summary>Replacement customers still waiting to call.</summary>
    public int PendingReplacements => _replacements.Count(r => r.IsRunning);

    public void OnOrderComp(CustomerMsgUI? msgUI)
    {
        if (msgUI is null || !msgUI.IsAlive) return;
        if (msgUI.CustomerObject is { IsDestroyed: false } character) character.SetActive(true);
        if (msgUI.customer is { } c) chatHistory.Remove(c.Name);
        RemoveEntry(msgUI);
        if (ReferenceEquals(MsgUI, msgUI)) ChatUIManager.Instance?.OnOrderGone(msgUI.customer?.Name);
        // The day report and the quests hear of the sale from the hand-over and the payment.
    }

    private void RemoveEntry(CustomerMsgUI entry)
    {
        _entries.Remove(entry);
        entry.Owner.Destroy();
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
                character.Destroy();
            }
            entry.Owner.Destroy();
        }
        _entries.Clear();
        MsgUI = null;
        todayCustomers.Clear();
        usedNames.Clear();
        usedPrefabs.Clear();
        usedSpawnPoints.Clear();
        chatHistory.Clear();
    }
}
