using Quorvane.Game.Core;
using Quorvane.Game.Cultivation;
using Quorvane.Game.Customers;
using Quorvane.Game.Items;
using Quorvane.Game.Production;
using Quorvane.Game.Scenes;
using Quorvane.Game.Shop;
using Quorvane.Game.Tests.Support;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Tutorial;

/// <summary>
/// A new player on a guided day, acting only through what is shown and live: taps refuse hidden or dead
/// buttons, so a step that forgets to open the way fails the play. Walking is aiming at the thing.
/// </summary>
public sealed class Guided : IDisposable
{
    public GameTestHost Host { get; }

    public Guided(GameTestHost host) => Host = host;

    /// <summary>A fresh game straight on the gameplay scene (the intro counts as seen), plus any stored keys.</summary>
    public static Guided Start(Dictionary<string, int>? keys = null, GameTestHost? host = null)
    {
        host ??= new GameTestHost();
        host.Store.SetInt("1stTimePlayed", 1);
        // What a new game from the menu starts with; the first-run grant comes on top.
        host.Store.SetInt("Coins", Quorvane.Game.Shell.MainMenuController.NewGameCoins);
        foreach (var (k, v) in keys ?? new()) host.Store.SetInt(k, v);
        host.LoadScene(GameScenes.Gameplay);
        host.Step();
        return new Guided(host);
    }

    public TutorialManager Tut => TutorialManager.Instance!;
    public GameManager Game => GameManager.instance!;
    public GameUIManager Ui => GameUIManager.Instance!;
    public InventoryManager Inventory => InventoryManager.instance!;
    public Platform.Storage.PreferenceStore Store => Host.Store;
    public int Coins => CurrencyManager.instance!.GetCoins();
    public int Held(ItemType t) => Inventory.inventory.Where(s => s.itemType == t).Sum(s => s.quantity);

    /// <summary>The instruction box as the player reads it, or "" while it is hidden.</summary>
    public string Instruction => Host.IsShown("TutMsgBox") ? Host.Text("TutMsgTxt") : "";
    public bool PanelShown => Host.IsShown("BigInsPanel");
    public string PanelText => Host.Text("BigInsTXt");
    public bool HandShown(SceneObject? hand) => hand is { ActiveInHierarchy: true } && hand.Transform.Find("Picture") is { } p && p.Owner.ActiveInHierarchy;

    /// <summary>
    /// The hand is shown, its drawing reaches its button and leaves the button's key chip readable, at both
    /// ends of its bob.
    /// </summary>
    public void AssertHandKeepsOffTheChip(SceneObject? hand, string what)
    {
        Step(2);
        Assert.True(HandShown(hand), what + ": the hand is shown");
        var pointing = hand!.GetComponent<PointingHand>()!;
        var picture = hand.Transform.Find("Picture")!.Owner;
        var target = pointing.Target!.Box;
        var chip = PointingHand.ChipArea(target, pointing.Target.Owner.GetComponent<UiButton>());
        Assert.True(chip.HasValue, what + ": the button shows a key chip");
        for (int i = 0; i < 12; i++)
        {
            var drawn = picture.GetComponent<UiRect>()!.Box;
            var sprite = picture.GetComponent<UiImage>()!.Sprite!;
            Assert.False(PointingHand.InkTouches(sprite, drawn, chip!.Value, 0f), $"{what}: the hand lies on the key chip");
            Assert.True(PointingHand.InkTouches(sprite, drawn, target, pointing.Amplitude), $"{what}: the hand is off its button");
            Step(5);
        }
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void Run(float seconds) => Host.RunSeconds(seconds);
    public void RunUntil(Func<bool> c, string what, float max = 60f) => Host.RunUntil(c, what, max);

    public void Tap(UiButton? b, string what)
    {
        Assert.NotNull(b);
        Assert.True(b!.IsActiveAndEnabled, $"'{what}' is not shown, so the player cannot tap it.");
        Assert.True(b.Interactable, $"'{what}' is shown but not interactable.");
        Assert.True(b.Tap(), $"Tapping '{what}' was refused.");
        Step();
    }

    public void Tap(SceneObject? o, string what) => Tap(o?.GetComponent<UiButton>(), what);
    public void Tap(string name) => Tap(Host.Find(name), name);
    public void Tap(BtnType b) => Tap(Ui.AllBtns[(int)b].BtnGO, b.ToString());
    public bool Offered(BtnType b) => Ui.IsButtonActive(b);

    public void Close() => Tap(Tut.GreatBtn, "the panel's close button");
    public void Next() => Tap(Tut.nxtBtn, "the panel's next button");

    public void AimAt(SceneObject target)
    {
        Aim.At(Host.Engine, target);
        Step(2);
    }

    public ItemUI Row(string name) => ShopManager.instance!.itemUIs.Single(r => r.Owner.Name == "Row_" + name);
    public void AddToCart(string row) => Tap(Row(row).addToCartButton, row + " add to cart");
    public void Plus(string row) => Tap(Row(row).plusButton, row + " plus");

    public void TapSlot(ItemType type) => Tap(Inventory.inventorySlots.First(s => s.itemType == type).Owner, "slot of " + type);

    /// <summary>The picker's plus up to its most, then its confirm (the station's OK).</summary>
    public void PickMost(SceneObject ok)
    {
        var picker = Tut.QuantityPanel!;
        while (picker.currentQuantity < picker.maxQuantity) Tap(picker.AddItem, "picker plus");
        Tap(ok, "picker OK");
    }

    public void CollectFromVan()
    {
        var van = ((GenericStorage)Game.VanStorage!).Owner;
        RunUntil(() => van.GetComponent<Platform.Physics.Collider>() is { Enabled: true }, "the van is parked and open", 40f);
        AimAt(van);
        Tap(BtnType.DeliverVan_Btn);
        Run(1f);
        foreach (var slot in VanUiManager.instance!.slotPool.Where(s => s.Owner.ActiveInHierarchy).ToList())
            if (slot.transferButton is { } take && take.Owner.ActiveInHierarchy) Tap(take, "van take");
        Tap(Tut.LeaveVanBtn, "leave van");
    }

    /// <summary>Open the phone, the one order, accept it, back to the list, close the phone.</summary>
    public CustomerController TakeOrder()
    {
        RunUntil(() => CustomerDemandManager.Instance is { Entries.Count: > 0 }, "the order arrives on the phone", 30f);
        Tap(Tut.MobileBtn, "phone");
        var entry = CustomerDemandManager.Instance!.Entries[0];
        Assert.True(entry.handImg is { ActiveInHierarchy: true }, "the order's entry is pointed at");
        Tap(entry.GetComponent<UiButton>(), "the order's entry");
        Assert.False(ChatUIManager.Instance!.RejectButton!.Interactable);
        Tap(ChatUIManager.Instance.ReplyButton, "accept");
        Tap(Tut.chatbackbtn, "chat back");
        Tap(Tut.CloseMobbtn, "close phone");
        return entry.CustomerObject!.GetComponent<CustomerController>()!;
    }

    /// <summary>Into the car, out at the customer, hand the goods over; the step after comes 2 s later.</summary>
    public void Deliver(CustomerController customer)
    {
        var car = Host.Find(VehiclesBuilder.CarName(Store.GetInt("CurrentCar", 0)));
        Aim.At(Host.Engine, car, armLength: 1f);
        Step(2);
        Tap(BtnType.EnterCar);
        Run(1f);
        // Seated: what led to the car is gone, the customer's place is marked.
        Assert.False(Tut.MyVanGlow!.ActiveInHierarchy, "the car's glow stays on after getting in");
        Assert.False(Tut.VanMarker!.ActiveInHierarchy, "the car's marker stays on after getting in");
        Assert.False(Tut.NavmeshPathDraw!.Owner.ActiveInHierarchy, "the line to the car stays on after getting in");
        Tap(BtnType.ExitCar);
        Run(1f);
        // A passer-by may step in between, as in play: look again until the customer is the one faced.
        for (int tries = 0; tries < 20 && !Offered(BtnType.Drug_Give_Btn); tries++)
        {
            AimAt(customer.Owner);
            if (!Offered(BtnType.Drug_Give_Btn)) Run(0.5f);
        }
        Tap(BtnType.Drug_Give_Btn);
        Run(2.5f);
    }

    public void Dispose() => Host.Dispose();
}
