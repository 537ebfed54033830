/*
 * Builds the supply shop and the storage interface in code, and wires them to their managers.
 * Build creates the shop, cart and delivery managers first, since the phone and the delivery panel
 * bind their buttons to them and write their labels into them. It then fits out the truck, makes
 * the van and shelf screens and the quantity picker, and adds VanStateManager last. The private
 * helpers each build one piece and pass it on through manager fields or return values, and panels
 * that open later are left inactive. In play, taps go straight to manager methods, and the truck's
 * arrivals and departures come back through the mover's ReachedEnd event.
 */
using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Presentation;
using Quorvane.Game.Services;
using Quorvane.Game.Shop;
using Quorvane.Game.Town;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Physics;
using ShapeKind = Quorvane.Platform.Rendering.ShapeKind;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Scenes;

/// <summary>
/// Buying and receiving: the phone shop and its cart, the delivery countdown, the supply truck with its
/// routes and cargo, the van and shelf screens and the quantity picker.
/// </summary>
public static class ShopBuilder
{
    /// <summary>
    /// Seconds the truck takes along its way in. It sets out with 10 s left, so it parks just before the
    /// goods are handed over; its speed follows from the route's length (the through road is long).
    /// </summary>
    public const float ArrivalSeconds = 9.5f;

    /// <summary>
    /// What Build made, for the caller to wire further. VanStorage is the storage that came in as
    /// home.Van, handed back rather than created here.
    /// </summary>
    public sealed record Built(ShopManager Shop, CartManager Cart, DeliveryManager Delivery, VanStateManager VanState,
        VanUiManager Van, ShelfUIManager ShelfScreen, QuantityPanelManager Picker, GenericStorage VanStorage);

    /// <summary>
    /// The order matters: the item list is loaded before the phone makes a row for each item, and
    /// the truck exists before the van screen, whose close button calls its VanUiManager.
    /// </summary>
    public static Built Build(Scene scene, HubBuilder.Hub hub, SceneObject mainCanvas, TownLayout town, BaseBuilder.Base home)
    {
        var rac = scene.FindFirst<RewardedAdController>();
        if (rac is not null) hub.Ui.RAC = rac;

        // If the canvas has no "PlayHud" or "Panels" child, the pieces go directly under the
        // canvas.
        var hud = mainCanvas.Transform.Find("PlayHud")?.Owner ?? mainCanvas;
        var panels = mainCanvas.Transform.Find("Panels")?.Owner ?? mainCanvas;

        var managers = scene.CreateObject("ShopManagers");
        var shop = managers.AddComponent<ShopManager>();
        // Must come before BuildPhone, which makes its rows from this list once and does not look
        // at it again.
        shop.availableItems = ShopList.LoadDefault();
        var cart = managers.AddComponent<CartManager>();
        cart.shopManager = shop;
        shop.cartManager = cart;
        var delivery = managers.AddComponent<DeliveryManager>();
        delivery.shopManager = shop;

        BuildShopButton(hud, hub.Ui);
        BuildPhone(panels, hub.Ui, shop, cart);
        BuildDeliveryPanel(hud, delivery);

        var (truck, storage, van, wheels) = BuildTruck(scene, delivery, town, home.Van);
        // The screen needs the toggle as its close action, while the manager needs the finished
        // screen, slot template and grid, so the manager comes first and its fields are filled
        // from the result.
        van.StoragePanel = BuildStorageScreen(panels, "VanPanel", "Van", van.ToggleVanPanel, isShelf: false, out var vanSlot, out var vanGrid);
        van.EmptyNote = UiKit.Label(van.StoragePanel.Transform.Find("Card")!, "VanEmptyText", VanUiManager.EmptyMessage,
            UiPlace.Centered(0, -20, 900, 160), UiKit.FontSize.Body, UiKit.Palette.TextDim).Owner;
        van.EmptyNote.SetActive(false);
        van.StorageSlotPrefab = vanSlot;
        van.StorageSlotParent = vanGrid;
        van.defaultIcon = ItemIcons.Default;
        Bind(hub.Ui, BtnType.DeliverVan_Btn, van.ToggleVanPanel);

        var shelfScreen = managers.AddComponent<ShelfUIManager>();
        shelfScreen.StoragePanel = BuildStorageScreen(panels, "ShelfPanel", "Shelf", shelfScreen.ToggleShelfPanel, isShelf: true, out var shelfSlot, out var shelfGrid);
        shelfScreen.StorageSlotPrefab = shelfSlot;
        shelfScreen.StorageSlotParent = shelfGrid;
        shelfScreen.defaultIcon = ItemIcons.Default;
        var shelves = home.Shelves;
        // ElementAtOrDefault gives null where the base has fewer than three shelves, so a base
        // with two leaves shelfStorage3 null instead of throwing.
        shelfScreen.shelfStorage = shelves.ElementAtOrDefault(0);
        shelfScreen.shelfStorage2 = shelves.ElementAtOrDefault(1);
        shelfScreen.shelfStorage3 = shelves.ElementAtOrDefault(2);
        var targeting = home.Targeting;
        // Handed over as a function, so the screen reads the target at the moment it asks rather
        // than the one held while the scene was being built.
        shelfScreen.CurrentTarget = () => targeting.currentTarget;
        Bind(hub.Ui, BtnType.ShelfStorage_Btn, shelfScreen.ToggleShelfPanel);
        var picker = BuildPicker(panels, shelfScreen);
        shelfScreen.QtyPnlManager = picker;

        // Created last: restoring the van may send the truck off, so the delivery and the cargo must be loaded.
        var state = scene.CreateObject("VanState").AddComponent<VanStateManager>();
        state.vanObject = truck.Owner;
        state.vanSpline = truck;
        state.vanStorage = storage;
        state.WheelsAnim = wheels;
        return new Built(shop, cart, delivery, state, van, shelfScreen, picker, storage);
    }

    /// <summary>
    /// Adds the action to the tap list of the HUD button whose index equals the enum value. If the
    /// index is out of range, or the entry has no object or no UiButton, nothing is bound and
    /// nothing is reported.
    /// </summary>
    private static void Bind(GameUIManager ui, BtnType type, Action action)
    {
        int i = (int)type;
        if (i < ui.AllBtns.Length && ui.AllBtns[i].BtnGO?.GetComponent<UiButton>() is { } b) b.OnTap.Add(action);
    }

    // ---------- the phone ----------

    private static readonly Rgba Bezel = new(22, 20, 28);
    /// <summary>
    /// Fills both the phone's screen and the cart view laid over it, so the two read as pages of
    /// one device.
    /// </summary>
    private static readonly Rgba Screen = new(246, 240, 230);
    private static readonly Rgba Ink = new(46, 34, 52);
    private static readonly Rgba InkDim = new(120, 104, 120);
    private static readonly Rgba RowColor = new(255, 255, 255);
    private static readonly Rgba Header = new(52, 34, 72);

    private static void BuildShopButton(SceneObject hud, GameUIManager ui)
    {
        var b = HudBuilder.Look.IconButton(hud, "ShopBtn", CartSprite, "B");
        // Third place from the right edge: the offset leaves the margin plus two 104-wide buttons
        // with 20 between, 2 x 124 = 248 units.
        b.Owner.GetComponent<UiRect>()!.At(1, 0, -HudBuilder.Margin - 2 * (104 + 20), 24, 104, 104);
        b.OnTap.Add(ui.OpenShopPanel);
    }

    private static void BuildPhone(SceneObject panels, GameUIManager ui, ShopManager shop, CartManager cart)
    {
        // The full-size shade is what ui.ShopPanel refers to, and the phone is its child, so
        // switching this one object shows or hides backdrop and phone together.
        var shade = UiKit.Panel(panels.Transform, "ShopPanel", UiPlace.Fill(), new Rgba(0, 0, 0, 140), 0f);
        shade.Shadow = false;
        var phone = UiKit.Panel(shade.Owner.Transform, "Phone", UiPlace.Centered(0, 0, 720, 1020), Bezel, 70f);
        phone.Owner.GetComponent<UiRect>()!.FitInParent = true;
        phone.OutlineColor = new Rgba(90, 86, 100);
        phone.OutlineWidth = 4;
        var screen = UiKit.Panel(phone.Owner.Transform, "Screen", UiPlace.Fill(18, 18, 18, 18), Screen, 54f);
        screen.Shadow = false;
        screen.OutlineWidth = 0;
        var s = screen.Owner;

        // Status bar: time, a notch, signal and battery.
        UiKit.Label(s.Transform, "StatusTime", "9:41", UiPlace.At(0, 0, 44, 14, 120, 40), 26, Ink, bold: true, align: TextAlign.Left);
        var notch = UiKit.Panel(s.Transform, "Notch", UiPlace.At(0.5f, 0, 0, 0, 180, 34), Bezel, 17f);
        notch.Shadow = false;
        UiKit.Picture(s.Transform, "StatusIcons", UiPlace.At(1, 0, -40, 16, 110, 34), StatusSprite);

        // 640 wide is what the list below gets too: 720 for the phone, less 18 of bezel and 22 of
        // inset on both sides. Change one and the header no longer lines up with the rows.
        var title = UiKit.Panel(s.Transform, "Header", UiPlace.At(0.5f, 0, 0, 60, 640, 110), Header, 24f);
        title.Shadow = false;
        UiKit.Label(title.Owner.Transform, "ShopTitle", "Supply Shop", UiPlace.At(0, 0, 24, 10, 340, 52), 40, UiKit.Palette.Accent, bold: true, align: TextAlign.Left);
        UiKit.Label(title.Owner.Transform, "ShopSubtitle", "Delivered to your base by truck", UiPlace.At(0, 0, 24, 60, 330, 36), 22, UiKit.Palette.TextDim, align: TextAlign.Left);
        UiKit.Picture(title.Owner.Transform, "CartIcon", UiPlace.At(1, 0, -96, 12, 48, 48), CartSprite);
        shop.itemCountText = UiKit.Label(title.Owner.Transform, "ItemCountText", "0", UiPlace.At(1, 0, -20, 10, 70, 52), 34, UiKit.Palette.Text, bold: true, align: TextAlign.Right);
        shop.totalText = UiKit.Label(title.Owner.Transform, "ShopTotalText", "$0.00", UiPlace.At(1, 0, -20, 62, 200, 36), 28, UiKit.Palette.Good, bold: true, align: TextAlign.Right);

        // The list of rows.
        var (scroll, col) = UiKit.ScrollColumn(s.Transform, "ItemList", UiPlace.Fill(22, 184, 22, 150), "Rows", 12);
        var content = col.Owner;
        var cr = scroll.Content!;
        // Rows are appended in the order of availableItems, so rows and items run in step by
        // position.
        foreach (var item in shop.availableItems)
            shop.itemUIs.Add(BuildRow(content, item));
        // The scrolled height is set by hand: each row counts 162, its own 150 plus the 12 given
        // to the column as spacing, so ten items make 1620. A change to the row height or the
        // spacing must be carried over here, or the last rows fall outside the scroll range.
        cr.Size = new Vector2(0, shop.itemUIs.Count * 162f);

        // Bottom bar: clear, open the cart, close.
        var clear = UiKit.Button(s.Transform, "ClearCartBtn", "Clear", "X", UiPlace.At(0, 1, 24, -40, 170, 84), ButtonStyle.Danger);
        clear.OnTap.Add(shop.ClearCart);
        var open = UiKit.Button(s.Transform, "ViewCartBtn", "View Cart", "C", UiPlace.At(0.5f, 1, 0, -40, 220, 84));
        // In spite of the handler's name, this is the View Cart button; the purchase itself hangs
        // on BuyItems, bound to the Buy button in BuildCartView.
        open.OnTap.Add(shop.OnBuyButtonClicked);
        var close = UiKit.Button(s.Transform, "CloseShopBtn", "Close", "Escape", UiPlace.At(1, 1, -24, -40, 150, 84), ButtonStyle.Secondary);
        close.OnTap.Add(ui.CloseShop);

        BuildCartView(s, shop, cart);
        shade.Owner.SetActive(false);
        ui.ShopPanel = shade.Owner;
    }

    /// <summary>
    /// Takes only the name and the icon from the item. The text labels start blank or with a
    /// placeholder, and the buttons get no tap handler here; both are handed to the ItemUI through
    /// its fields.
    /// </summary>
    private static ItemUI BuildRow(SceneObject list, ShopItemSO item)
    {
        var row = UiKit.Panel(list.Transform, "Row_" + item.itemName, UiPlace.Sized(0, 150), RowColor, 22f);
        row.Shadow = false;
        row.OutlineColor = new Rgba(220, 206, 196);
        row.OutlineWidth = 2;
        var o = row.Owner;
        var ui = o.AddComponent<ItemUI>();
        var tile = UiKit.Panel(o.Transform, "IconTile", UiPlace.At(0, 0.5f, 14, 0, 118, 118), new Rgba(240, 232, 220), 18f);
        tile.Shadow = false; tile.OutlineWidth = 0; tile.BlocksTaps = false;
        ui.Icon = UiKit.Picture(tile.Owner.Transform, "Icon", UiPlace.Fill(10, 10, 10, 10), item.itemIcon);
        ui.itemNameText = UiKit.Label(o.Transform, "Name", "", UiPlace.At(0, 0, 148, 12, 236, 44), 30, Ink, bold: true, align: TextAlign.Left);
        ui.unitPriceText = UiKit.Label(o.Transform, "UnitPrice", "", UiPlace.At(0, 0, 148, 56, 250, 34), 24, InkDim, align: TextAlign.Left);
        ui.totalText = UiKit.Label(o.Transform, "Total", "", UiPlace.At(0, 0, 148, 96, 250, 36), 26, new Rgba(30, 140, 70), bold: true, align: TextAlign.Left);
        // Measured from the right edge, plus takes 16 to 72, the amount 76 to 176 and minus 180 to
        // 236, so 4 units separate them. The name label ends at 384 of the row's 640, which leaves
        // 20 before the minus button at 404.
        ui.minusButton = UiKit.Button(o.Transform, "MinusBtn", "-", "-", UiPlace.At(1, 0, -180, 14, 56, 56), ButtonStyle.Secondary);
        ui.quantityText = UiKit.Label(o.Transform, "Quantity", "1", UiPlace.At(1, 0, -76, 14, 100, 56), 30, Ink, bold: true);
        // "Purchased" shrinks to the box rather than breaking over two lines.
        ui.quantityText.Wrap = false;
        ui.plusButton = UiKit.Button(o.Transform, "PlusBtn", "+", "+", UiPlace.At(1, 0, -16, 14, 56, 56), ButtonStyle.Secondary);
        ui.addToCartButton = UiKit.Button(o.Transform, "AddToCartBtn", "Add to Cart", "Enter", UiPlace.At(1, 1, -16, -12, 220, 62));
        return ui;
    }

    private static void BuildCartView(SceneObject screen, ShopManager shop, CartManager cart)
    {
        // Starts 56 down, so the phone's status bar stays visible above the cart.
        var panel = UiKit.Panel(screen.Transform, "CartPanel", UiPlace.Fill(0, 56, 0, 0), Screen, 40f);
        panel.Shadow = false; panel.OutlineWidth = 0;
        var p = panel.Owner;
        UiKit.Label(p.Transform, "CartTitle", "Your Cart", UiPlace.At(0.5f, 0, 0, 14, 520, 70), 46, Ink, bold: true);
        // A long cart scrolls instead of running under the total.
        var list = UiKit.ScrollColumn(p.Transform, "CartScroll", UiPlace.Fill(22, 100, 22, 290), "CartList", 10).Column.Owner;
        cart.itemListParent = list.Transform;
        // Passes the method itself as the template, to be run on a bare object for each cart line;
        // nothing is built at this point.
        cart.cartItemPrefab = CartLine;
        var totalBox = UiKit.Panel(p.Transform, "CartTotalBox", UiPlace.At(0.5f, 1, 0, -140, 640, 84), Header, 20f);
        totalBox.Shadow = false;
        // The dollar sign belongs to this caption, so cart.totalText must be given the bare
        // number. The shop header's total differs: its own text carries the sign.
        UiKit.Label(totalBox.Owner.Transform, "CartTotalLabel", "Total  $", UiPlace.At(0, 0.5f, 24, 0, 200, 60), 34, UiKit.Palette.TextDim, align: TextAlign.Left);
        cart.totalText = UiKit.Label(totalBox.Owner.Transform, "CartTotalText", "0.00", UiPlace.At(1, 0.5f, -24, 0, 280, 60), 40, UiKit.Palette.Accent, bold: true, align: TextAlign.Right);
        cart.chargeText = UiKit.Label(p.Transform, "CartChargeText", "", UiPlace.At(0.5f, 1, 0, -232, 640, 50), 30, Ink, bold: true);
        var buy = UiKit.Button(p.Transform, "CartBuyBtn", "Buy", "E", UiPlace.At(0, 1, 24, -32, 250, 90));
        buy.OnTap.Add(shop.BuyItems);
        var back = UiKit.Button(p.Transform, "CloseCartBtn", "Back", "Escape", UiPlace.At(1, 1, -24, -32, 250, 90), ButtonStyle.Secondary);
        back.OnTap.Add(cart.CloseCart);
        p.SetActive(false);
        cart.cartPanel = p;
    }

    // A cart line: name, minus, amount, plus, line total.
    private static void CartLine(SceneObject root)
    {
        // The root arrives bare, so its rectangle and background are added here before the
        // children are placed against it.
        root.AddComponent<UiRect>().Size = new Vector2(0, 96);
        var bg = root.AddComponent<UiImage>();
        bg.Color = RowColor;
        bg.CornerRadius = 18;
        bg.OutlineColor = new Rgba(220, 206, 196);
        bg.OutlineWidth = 2;
        var line = root.AddComponent<CartItemUI>();
        line.productNameText = UiKit.Label(root.Transform, "Name", "", UiPlace.At(0, 0.5f, 20, 0, 200, 60), 28, Ink, bold: true, align: TextAlign.Left);
        line.minusButton = UiKit.Button(root.Transform, "MinusBtn", "-", "-", UiPlace.At(0, 0.5f, 230, 0, 56, 56), ButtonStyle.Secondary);
        line.quantityText = UiKit.Label(root.Transform, "Quantity", "", UiPlace.At(0, 0.5f, 290, 0, 70, 56), 30, Ink, bold: true);
        line.plusButton = UiKit.Button(root.Transform, "PlusBtn", "+", "+", UiPlace.At(0, 0.5f, 364, 0, 56, 56), ButtonStyle.Secondary);
        line.totalText = UiKit.Label(root.Transform, "Total", "", UiPlace.At(1, 0.5f, -18, 0, 140, 60), 28, new Rgba(30, 140, 70), bold: true, align: TextAlign.Right);
    }

    // ---------- delivery panel ----------

    private static void BuildDeliveryPanel(SceneObject hud, DeliveryManager delivery)
    {
        // At 460 wide the panel just takes two 206-wide buttons: the left one ends at 222 and the
        // right one starts at 238, with 16 at each edge and between them.
        var box = UiKit.Panel(hud.Transform, "DeliveryPanel", UiPlace.At(0, 0, HudBuilder.Margin, 330, 460, 196), HudBuilder.Look.PanelColor);
        var o = box.Owner;
        UiKit.Picture(o.Transform, "TruckIcon", UiPlace.At(0, 0, 18, 16, 84, 84), TruckSprite);
        UiKit.Label(o.Transform, "DeliveryTitle", "Supplies on the way", UiPlace.At(0, 0, 116, 14, 330, 40), 28, UiKit.Palette.TextDim, align: TextAlign.Left);
        delivery.deliveryTimerText = UiKit.Label(o.Transform, "DeliveryTimerText", "0:00", UiPlace.At(0, 0, 116, 50, 330, 56), 50, UiKit.Palette.Accent, bold: true, align: TextAlign.Left);
        // The amount in the caption is fixed text, not read from the delivery manager, so a change
        // of price has to be made here as well.
        var skip = UiKit.Button(o.Transform, "SkipDeliveryBtn", "Skip $100", "K", UiPlace.At(0, 1, 16, -16, 206, 70), ButtonStyle.Primary);
        skip.OnTap.Add(delivery.SkipDelivery);
        var watch = UiKit.Button(o.Transform, "SkipWithADBtn", "Watch & Skip", "V", UiPlace.At(1, 1, -16, -16, 206, 70), ButtonStyle.Secondary);
        watch.OnTap.Add(delivery._ADRewardFreeDelivery);
        o.SetActive(false);
        delivery.deliveryPanel = o;
    }

    // ---------- the truck ----------

    private static SplinePath Route(SceneObject holder)
    {
        // The town lays each route out as waypoint objects under one holder.
        var path = holder.AddComponent<SplinePath>();
        // The points are taken in child order and in the holder's own space, and the path sits on
        // that same holder. Reordering the children therefore changes the route.
        path.SetWaypoints(holder.Transform.Children.Select(c => c.LocalPosition));
        return path;
    }

    /// <summary>
    /// Fits out the van that the town already holds instead of creating one. The town root must
    /// have "VanInPath" and "VanOutPath" children and the van a BoxCollider, as none of these has a
    /// fallback. The two paths stay captured by RouteDone, which tells arrival from departure by
    /// comparing references.
    /// </summary>
    private static (SplineMover Truck, GenericStorage Storage, VanUiManager Van, TweenAnimation[] Wheels) BuildTruck(Scene scene, DeliveryManager delivery, TownLayout town, GenericStorage storage)
    {
        var inPath = Route(town.Root.Transform.Find("VanInPath")!.Owner);
        var outPath = Route(town.Root.Transform.Find("VanOutPath")!.Owner);
        var park = town.VanParkingSpot.Owner;

        var truck = town.DeliveryVan;
        // On the road it is traffic: the town's cars queue behind it rather than drive through it.
        truck.Layer = GameLayers.Traffic;
        var mover = truck.AddComponent<SplineMover>();
        // A way in of 95 m gives 95 / 9.5 = 10 m/s. This must be set before OnTheRoad, which
        // copies it as the full speed to return to.
        mover.Speed = inPath.Length / ArrivalSeconds;
        OnTheRoad(truck, mover);
        var label = truck.AddComponent<WorldLabel>();
        label.Text = "Moss & Marrow Supply";
        label.Offset = new Vector3(0, 3.3f, 0);
        label.Size = 0.3f;

        var wheels = new List<TweenAnimation>();
        // Picks direct children of the truck whose names begin with "Wheel", matched by case; a
        // wheel named otherwise, or nested deeper, stays still.
        foreach (var w in truck.Transform.Children.Where(c => c.Owner.Name.StartsWith("Wheel", StringComparison.Ordinal)).Select(c => c.Owner).ToList())
        {
            // Three spokes repeat every 120 degrees, so a looping 0-120 turn reads as a steady spin.
            for (int k = 0; k < 3; k++)
            {
                var spoke = Shape(w, "Spoke" + k, ShapeKind.Box, new Vector3(0.34f, 0.07f, 0.62f), Vector3.Zero, new Rgba(200, 200, 206));
                spoke.Transform.LocalEulerAngles = new Vector3(k * 120f, 0, 0);
            }
            var spin = w.AddComponent<TweenAnimation>();
            spin.Id = "WheelSpin";
            spin.Kind = TweenKind.LocalRotate;
            spin.From = Vector3.Zero;
            // Stops just short of 120, where the spokes would look the same as at the start. 119.9
            // degrees in 0.22 s is about 545 degrees a second, or one and a half turns.
            spin.To = new Vector3(119.9f, 0, 0);
            spin.Duration = 0.22f;
            spin.Ease = Ease.Linear;
            spin.Loops = -1;
            wheels.Add(spin);
        }

        var doors = truck.CreateChild("Doors");
        var doorAnims = new List<TweenAnimation>();
        foreach (var (n, side) in new[] { ("DoorL", -1f), ("DoorR", 1f) })
        {
            var hinge = doors.CreateChild(n);
            // The hinge stands at the outer edge and the panel hangs 0.55 inwards from it, so
            // turning the hinge swings the door about its edge. For the left door the panel is
            // centred on -1.1 + 0.55 = -0.55 and spans -1.09 to -0.01, which leaves a 0.02 gap
            // between the pair.
            hinge.Transform.LocalPosition = new Vector3(side * 1.1f, 0, -2.72f);
            Shape(hinge, "Panel", ShapeKind.Box, new Vector3(1.08f, 1.9f, 0.06f), new Vector3(-side * 0.55f, 1.55f, 0), new Rgba(232, 226, 214));
            var open = hinge.AddComponent<TweenAnimation>();
            // The sign follows the side, so the doors swing opposite ways: DoorL turns to +100
            // degrees and DoorR to -100. The closing tween runs the same angles backwards, and a
            // change to one must be made in the other.
            open.Id = "0"; open.Kind = TweenKind.LocalRotate; open.From = Vector3.Zero; open.To = new Vector3(0, -side * 100f, 0); open.Duration = 0.8f;
            var close = hinge.AddComponent<TweenAnimation>();
            close.Id = "1"; close.Kind = TweenKind.LocalRotate; close.From = new Vector3(0, -side * 100f, 0); close.To = Vector3.Zero; close.Duration = 0.6f;
            // The order in DoorsAnim is open then close, left door before right, so even positions
            // open and odd ones close. The Ids "0" and "1" mark the same split.
            doorAnims.Add(open);
            doorAnims.Add(close);
        }

        var camObj = truck.CreateChild("VanCam");
        // Behind the rear doors, which are at -2.72, and off to one side, looking forward and
        // slightly down into the van. As a child of the truck it moves along with it.
        camObj.Transform.LocalPosition = new Vector3(1.8f, 2.6f, -7.5f);
        camObj.Transform.LocalRotation = Rotations.Look(new Vector3(-0.25f, -0.25f, 1f), Vector3.UnitY);
        camObj.AddComponent(new CameraView { Priority = 20, FieldOfView = 55f });
        camObj.SetActive(false);

        var marker = truck.CreateChild("VanMarker");
        var m = Shape(marker, "Arrow", ShapeKind.Cone, new Vector3(0.7f, 0.9f, 0.7f), new Vector3(0, 3.9f, 0), new Rgba(255, 196, 60), SurfaceKind.Emissive);
        m.Transform.LocalEulerAngles = new Vector3(180, 0, 0);
        // The tween moves the parent and not the arrow, because it sets positions between zero and
        // 0.4. On the arrow itself it would replace the 3.9 offset; this way the arrow floats
        // between 3.9 and 4.3.
        var bob = marker.AddComponent<TweenAnimation>();
        bob.Kind = TweenKind.LocalMove; bob.From = Vector3.Zero; bob.To = new Vector3(0, 0.4f, 0); bob.Duration = 0.7f;
        bob.Loops = -1; bob.Yoyo = true; bob.PlayOnStart = true;
        marker.SetActive(false);

        var van = truck.AddComponent<VanUiManager>();
        van.VanStorage = storage;
        van.VanCam = camObj;
        van.PlayerStandPos = town.VanStandSpot;
        van.DoorsAnim = doorAnims.ToArray();

        delivery.DeliveryTruck = mover;
        delivery.VanInPath = inPath;
        delivery.VanOutPath = outPath;
        delivery.TruckArrivePos = town.VanParkingSpot;
        delivery.VanMarker = marker;

        // What the routes do at their ends is authored here: parked, the van keeps its place across a
        // restart; gone, it waits out of sight for the next delivery.
        void RouteDone(SplinePath path)
        {
            // The instance is looked up when a route ends, because VanStateManager is created only
            // after this method has returned. If there is none, the wheel and save calls are
            // skipped but the truck is still parked or hidden.
            VanStateManager.instance?.PlayWheelsAnim(false);
            if (ReferenceEquals(path, inPath))
            {
                // Snaps to the exact spot and heading before saving, so what is saved does not
                // depend on where the last step along the route ended.
                mover.Transform.SetPositionAndRotation(park.Transform.Position, park.Transform.Rotation);
                VanStateManager.instance?.SaveVanState();
            }
            else
            {
                // Hidden first and saved second, so the save is made with the truck already gone.
                truck.SetActive(false);
                VanStateManager.instance?.SaveVanState();
            }
        }
        mover.ReachedEnd += RouteDone;
        // Until the first delivery the truck is away. Its cargo loads when it is first shown; it only
        // ever leaves empty, so a delivery handed over while it is away finds an empty record.
        truck.SetActive(false);
        return (mover, storage, van, wheels.ToArray());
    }

    /// <summary>How far past its bumper the truck slows down for someone in its lane, metres.</summary>
    public const float FollowReach = 14f;
    /// <summary>The town cars' speed (their controllers' default), which the truck keeps behind one.</summary>
    private const float TrafficCarSpeed = 5f;

    /// <summary>The truck keeps to the town cars' rule on the road, with a road body for them to stop for in turn.</summary>
    private static void OnTheRoad(SceneObject truck, SplineMover mover)
    {
        var box = truck.GetComponent<BoxCollider>()!;
        var body = truck.CreateChild("RoadBody");
        body.Layer = GameLayers.RoadBody;
        // Same centre and size as the van's own box, but on a child, which lets it carry the
        // RoadBody layer while the truck stays on Traffic. It starts disabled and is handed to
        // TruckOnRoad below.
        var bodyBox = body.AddComponent(new BoxCollider { Center = box.Center, Size = box.Size });
        bodyBox.Enabled = false;
        // The detector is added after the van's box, which stays the truck's first box (the one opened and saved).
        float ahead = box.Size.Z / 2f + TrafficBuilder.DetectorReach;
        // The trigger runs from the middle of the van's box to DetectorReach past its front. With
        // a box 6 long and a reach of 4 it is 3 + 4 = 7 long and ends 4 beyond the bumper. It is
        // 0.1 narrower on each side than the van, which keeps it inside the truck's own width.
        truck.AddComponent(new BoxCollider
        {
            IsTrigger = true,
            Center = new Vector3(0f, 1f, box.Center.Z + ahead / 2f),
            Size = new Vector3(box.Size.X - 0.2f, 1.6f, ahead),
        });
        var horn = truck.CreateChild("Horn").AddComponent(new Shell.SoundSource { Clip = Shell.SoundLibrary.Effect("Horn") });
        var traffic = truck.AddComponent(new TrafficCarController { detectionLayers = GameLayers.RoadUsers, mover = mover, _as = horn });
        // Further ahead, a zone that slows it to the town cars' speed: behind one it follows instead of
        // stopping and starting.
        var zone = truck.CreateChild("AheadZone");
        float slowFrom = box.Center.Z + box.Size.Z / 2f, slowTo = slowFrom + FollowReach;
        // This one starts at the front bumper instead: for a box centred on 0 and 6 long it covers
        // 3 to 17, centred on 10. It has its own child object, so AheadZone shares an object with
        // this box and not with the detector.
        zone.AddComponent(new BoxCollider
        {
            IsTrigger = true,
            Center = new Vector3(0f, 1f, (slowFrom + slowTo) / 2f),
            Size = new Vector3(box.Size.X - 0.2f, 1.6f, slowTo - slowFrom),
        });
        var slowZone = zone.AddComponent<AheadZone>();
        // Joins the pieces made above, so it comes last. FullSpeed takes the mover's speed as it
        // stands now, the one worked out from the way in.
        truck.AddComponent(new TruckOnRoad
        {
            VanBox = box, RoadBody = bodyBox, Traffic = traffic, Mover = mover, Reach = TrafficBuilder.DetectorReach,
            Ahead = slowZone, FullSpeed = mover.Speed, FollowSpeed = TrafficCarSpeed,
        });
    }

    /// <summary>
    /// Creates a child with a renderer and nothing else: it adds no collider, so these parts are
    /// for show. The position is relative to the parent, and the renderer is returned for callers
    /// that go on to turn the part.
    /// </summary>
    private static ShapeRenderer Shape(SceneObject parent, string name, ShapeKind kind, Vector3 size, Vector3 at, Rgba colour, SurfaceKind surface = SurfaceKind.Matte)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<ShapeRenderer>();
        r.Kind = kind;
        r.Size = size;
        r.Color = colour;
        r.Surface = surface;
        r.Segments = 8;
        return r;
    }

    // ---------- storage screens and the picker ----------

    /// <summary>Height kept free at the bottom of a storage screen for the inventory bar, canvas units.</summary>
    public const float BarStrip = 170f;

    /// <summary>
    /// Serves both the van and the shelf screen. The screen comes back with its grid empty:
    /// slotTemplate is a function that fills one bare object as a slot, to be run once per slot
    /// under grid, and it carries isShelf with it so that each slot knows its kind.
    /// </summary>
    private static SceneObject BuildStorageScreen(SceneObject panels, string name, string title, Action close, bool isShelf,
        out Template slotTemplate, out Transform grid)
    {
        var (modal, card) = HudBuilder.Look.Modal(panels, name, title, 1240, 820);
        // The inventory bar is what the player stores from, so the backdrop stops above it and the card sits
        // clear of it: its slots and number keys stay in reach while the screen is open.
        UiPlace.Fill(0, 0, 0, BarStrip).ApplyTo(modal.GetComponent<UiRect>()!);
        var area = UiKit.Node(card.Transform, "Grid", UiPlace.Fill(40, 110, 40, 140));
        var g = area.AddComponent<UiLayoutGroup>();
        g.Direction = LayoutDirection.Grid;
        // Five columns need 5 x 210 + 4 x 14 = 1106 of the 1160 left inside the card; a sixth
        // would need 1330. In height 570 is left, enough for three rows (538). The template's root
        // repeats this cell size, so change both together.
        g.CellSize = new Vector2(210, 170);
        g.Spacing = 14;
        g.Columns = 5;
        g.CenterMain = true;
        grid = area.Transform;
        var btn = HudBuilder.Look.Button(card, "CloseBtn", "Close", "Escape", ButtonStyle.Secondary, 260, 88);
        btn.Owner.GetComponent<UiRect>()!.At(0.5f, 1, 0, -28, 260, 88);
        btn.OnTap.Add(close);
        slotTemplate = root =>
        {
            root.AddComponent<UiRect>().Size = new Vector2(210, 170);
            var bg = root.AddComponent<UiImage>();
            bg.Color = new Rgba(255, 255, 255, 26);
            bg.CornerRadius = 18;
            var slot = root.AddComponent<ShelfSlot>();
            slot.isShelfSlot = isShelf;
            slot.icon = UiKit.Picture(root.Transform, "Icon", UiPlace.At(0.5f, 0, 0, 10, 96, 96), null);
            slot.quantityText = UiKit.Label(root.Transform, "Quantity", "", UiPlace.At(1, 0, -10, 8, 90, 36), 28, UiKit.Palette.Text, bold: true, align: TextAlign.Right);
            slot.transferButton = UiKit.Button(root.Transform, "TakeBtn", "Take", "T", UiPlace.At(0.5f, 1, 0, -8, 170, 48));
            // Smaller type for the 48-high button; a button without a label is left as it is.
            if (UiKit.LabelOf(slot.transferButton) is { } t) t.FontSize = 26;
            var hand = root.CreateChild("HandImg");
            hand.SetActive(false);
            slot.HandImg = hand;
        };
        return modal;
    }

    private static QuantityPanelManager BuildPicker(SceneObject panels, ShelfUIManager shelf)
    {
        var root = UiKit.Node(panels.Transform, "QuantityPanel", UiPlace.Fill());
        // Raised 200 from the bottom edge, which clears the 170 of BarStrip, so the inventory bar
        // stays uncovered.
        var card = UiKit.Panel(root.Transform, "Card", UiPlace.At(0.5f, 1, 0, -200, 720, 400), HudBuilder.Look.CardColor).Owner;
        card.GetComponent<UiRect>()!.FitInParent = true;
        // The component goes on the panels object, not on the picker's root, so hiding the root
        // does not switch off the manager that has to show it again.
        var q = panels.AddComponent<QuantityPanelManager>();
        q.QuantityPanel = root;
        UiKit.Label(card.Transform, "Title", "How many?", UiPlace.At(0.5f, 0, 0, 18, 600, 60), 40, UiKit.Palette.Accent, bold: true);
        q.ProductIcon = UiKit.Picture(card.Transform, "ProductIcon", UiPlace.At(0, 0, 40, 90, 120, 120), null);
        q.SubtractItem = UiKit.Button(card.Transform, "SubtractItem", "-", "Q", UiPlace.At(0, 0, 200, 110, 90, 90), ButtonStyle.Secondary);
        q.QuantityTxt = UiKit.Label(card.Transform, "QuantityTxt", "Qty: 0", UiPlace.At(0, 0, 300, 110, 220, 90), 40, UiKit.Palette.Text, bold: true);
        q.AddItem = UiKit.Button(card.Transform, "AddItem", "+", "E", UiPlace.At(0, 0, 530, 110, 90, 90), ButtonStyle.Secondary);
        // Holding the key (or pad button) runs the count, so a big stack needs no mouse on the slider.
        q.SubtractItem.RepeatsWhileHeld = q.AddItem.RepeatsWhileHeld = true;
        // Range and value are all zero here, so the slider has nothing to choose from until it is
        // given the limits of a real stack.
        q.QuantitySlider = UiKit.Slider(card.Transform, "QuantitySlider", UiPlace.At(0.5f, 0, 0, 230, 600, 40), 0, 0, 0);
        q.QuantitySlider.WholeNumbers = true;
        // The three confirm buttons share one place and one key, so no more than one may be active
        // at a time. All start hidden, and whoever opens the picker has to show the one it needs.
        var shelfOk = UiKit.Button(card.Transform, "ShelfOkBtn", "Put on Shelf", "Enter", UiPlace.At(0.5f, 1, -130, -24, 300, 84));
        shelfOk.OnTap.Add(shelf.OkBtnSelQty);
        q.ShelfOkBtn = shelfOk.Owner;
        // The stations bind their own confirmations when they are built.
        q.PackingOkBtn = UiKit.Button(card.Transform, "PackingOkBtn", "Pack", "Enter", UiPlace.At(0.5f, 1, -130, -24, 300, 84)).Owner;
        q.MixingMachineOkBtn = UiKit.Button(card.Transform, "MixingMachineOkBtn", "Mix", "Enter", UiPlace.At(0.5f, 1, -130, -24, 300, 84)).Owner;
        var cancel = UiKit.Button(card.Transform, "CancelBtn", "Cancel", "Escape", UiPlace.At(0.5f, 1, 190, -24, 240, 84), ButtonStyle.Danger);
        // Clears the count as well as hiding the picker, so a cancelled choice is not left behind
        // as a quantity.
        cancel.OnTap.Add(() => { root.SetActive(false); q.currentQuantity = 0; });
        q.ShelfOkBtn.SetActive(false);
        q.PackingOkBtn.SetActive(false);
        q.MixingMachineOkBtn.SetActive(false);
        root.SetActive(false);
        return q;
    }

    // ---------- pictures ----------

    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>
    /// Coordinates are fractions of the picture, from 0 to 1, with y growing downwards: the wheels
    /// sit at 0.82, below the basket.
    /// </summary>
    public static readonly Sprite CartSprite = new Sprite("Cart")
        .Line(0.12f, 0.22f, 0.26f, 0.22f, 0.06f, Rgba.White)
        .Polygon(Rgba.White, P(0.24f, 0.3f), P(0.86f, 0.3f), P(0.78f, 0.62f), P(0.32f, 0.62f))
        .Line(0.26f, 0.22f, 0.34f, 0.7f, 0.06f, Rgba.White)
        .Line(0.34f, 0.7f, 0.8f, 0.7f, 0.06f, Rgba.White)
        .Circle(0.38f, 0.82f, 0.07f, Rgba.White)
        .Circle(0.74f, 0.82f, 0.07f, Rgba.White);

    /// <summary>
    /// Shapes added later cover earlier ones, so the stripe follows the body, the window follows
    /// the cab and the small hubs follow the tyres.
    /// </summary>
    public static readonly Sprite TruckSprite = new Sprite("Truck")
        .RoundRect(0.06f, 0.26f, 0.56f, 0.44f, 0.05f, new Rgba(244, 238, 226))
        .Rect(0.06f, 0.5f, 0.56f, 0.07f, new Rgba(58, 150, 86))
        .Polygon(new Rgba(58, 150, 86), P(0.62f, 0.38f), P(0.82f, 0.38f), P(0.94f, 0.54f), P(0.94f, 0.7f), P(0.62f, 0.7f))
        .Polygon(new Rgba(150, 200, 235), P(0.66f, 0.42f), P(0.8f, 0.42f), P(0.88f, 0.54f), P(0.66f, 0.54f))
        .Circle(0.24f, 0.74f, 0.09f, new Rgba(40, 40, 44))
        .Circle(0.78f, 0.74f, 0.09f, new Rgba(40, 40, 44))
        .Circle(0.24f, 0.74f, 0.04f, new Rgba(200, 200, 206))
        .Circle(0.78f, 0.74f, 0.04f, new Rgba(200, 200, 206));

    /// <summary>
    /// Must stay below Ink in the class: static fields are initialised in the order they are
    /// written, and above it this would draw with an unset colour. The four signal bars share a
    /// foot at 0.82, as in 0.62 + 0.2 and 0.22 + 0.6.
    /// </summary>
    private static readonly Sprite StatusSprite = new Sprite("PhoneStatus")
        .Rect(0.02f, 0.62f, 0.06f, 0.2f, Ink).Rect(0.11f, 0.5f, 0.06f, 0.32f, Ink)
        .Rect(0.2f, 0.36f, 0.06f, 0.46f, Ink).Rect(0.29f, 0.22f, 0.06f, 0.6f, Ink)
        .RoundRect(0.5f, 0.25f, 0.4f, 0.55f, 0.08f, Ink)
        .RoundRect(0.53f, 0.31f, 0.28f, 0.43f, 0.05f, new Rgba(60, 180, 90))
        .Rect(0.91f, 0.42f, 0.05f, 0.2f, Ink);
}
