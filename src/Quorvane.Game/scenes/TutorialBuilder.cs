/*
 * Assembles the TutorialManager for the guided days from objects that other builders have already
 * made. Build first copies references to the shop, station, phone and inventory controls onto the
 * manager, then creates the focus shade, glows, markers, hands and instruction boxes and stores
 * those on it too. The hands take most of their targets from fields filled earlier in the same
 * run, so the order of the sections matters. Two small components at the end support it: one keeps
 * an object at the first active candidate, the other ties one object's visibility to another's.
 */
using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Cultivation;
using Quorvane.Game.Days;
using Quorvane.Game.Items;
using Quorvane.Game.Presentation;
using Quorvane.Game.Shop;
using Quorvane.Game.Town;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using ShapeKind = Quorvane.Platform.Rendering.ShapeKind;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Scenes;

/// <summary>
/// The guided first days: the tutorial manager (inactive until a tutorial day begins) wired to the shop,
/// stations, phone, bar and HUD built before it; its pointing hands, ground glows and floating markers; the
/// instruction box and the large instruction panel in the HUD's look; the focus shade over the HUD.
/// Built last, as it points at nearly everything.
/// </summary>
public static class TutorialBuilder
{
    public const string ObjectName = "TutorialManager";
    public const string CanvasName = "TutorialCanvas";
    public const string PropsName = "TutorialProps";

    /// <summary>
    /// Shared by the rings and the floating markers. The rings use it with its alpha of 200, while
    /// Marker raises the alpha to 255, so a change of hue here reaches both.
    /// </summary>
    public static readonly Rgba GlowColour = new(255, 196, 56, 200);

    /// <summary>
    /// Besides its arguments, this searches the scene for the DayNightCycle, the guide line and the
    /// player, so those have to exist before the call. The returned manager is fully wired, but its
    /// object is inactive and also stored in hub.Game.tutorialManager.
    /// </summary>
    public static TutorialManager Build(Platform.Scene.Scene scene, HubBuilder.Hub hub, SceneObject mainCanvas, TownLayout town,
        BaseBuilder.Base home, ShopBuilder.Built shop, ProductionBuilder.Built production, CustomersBuilder.Built customers,
        VehiclesBuilder.Cars cars)
    {
        var obj = scene.CreateObject(ObjectName);
        // Created on its own and attached to obj only near the end, so whatever the engine runs on
        // attachment sees the fields already filled.
        var t = new TutorialManager();

        // ---- the shop: the steps' rows by name, then every other row ----
        var rows = shop.Shop.itemUIs.ToDictionary(r => r.Owner.Name, r => r);
        // One entry per name, in the order of ShopRowNames, with null where the shop has no such
        // row. The null keeps its place on purpose: dropping it would shift the later rows down,
        // and BuildHands picks rows by number.
        var named = TutorialManager.ShopRowNames.Select(n => rows.GetValueOrDefault("Row_" + n)).ToList();
        foreach (var n in TutorialManager.ShopRowNames.Where(n => !rows.ContainsKey("Row_" + n)))
            scene.Engine.Log.Warning($"The tutorial names the shop row '{n}', but the shop has none.");
        // Named rows come first, then the remaining rows in the shop's own order. With names A, B,
        // C and shop rows C, D, A, the result is A, null, C, D.
        t.ShopButtons = named.Concat(shop.Shop.itemUIs.Where(r => !named.Contains(r))).ToArray();
        var shopPanel = hub.Ui.ShopPanel;
        t.ClearBtn = ButtonIn(shopPanel, "ClearCartBtn");
        t.BuyBtn = ButtonIn(shopPanel, "ViewCartBtn");
        t.ShopBackBtn = ButtonIn(shopPanel, "CloseShopBtn");
        t.BuyCartBtn = ButtonIn(shopPanel, "CartBuyBtn");
        t.CartBackBtn = ButtonIn(shopPanel, "CloseCartBtn");
        t.ShopBtn = ButtonIn(mainCanvas, "ShopBtn");
        t.SkipWithADBtn = ButtonIn(mainCanvas, "SkipWithADBtn");
        t.scrollRect = shopPanel?.Transform.Find("ItemList")?.Owner.GetComponent<UiScrollView>();

        // ---- the other screens ----
        t.LeaveVanBtn = ButtonIn(shop.Van.StoragePanel, "CloseBtn");
        t.PackingOkBtn = shop.Picker.PackingOkBtn?.GetComponent<UiButton>();
        t.MixingOkBtn = shop.Picker.MixingMachineOkBtn?.GetComponent<UiButton>();
        t.LeavePackingBtn = production.Packing.LeavePackingBtn;
        // Each link may be null, in which case the field is null and the hand made for it later
        // simply has no target.
        t.takeoutbtn = production.Packing.PackingOutStorage?.outputSlot?.transferButton;
        t.LeaveMixingBtn = production.Mixing.LeaveMixingBtn;
        t.takeoutMixingBtn = production.Mixing.MixingOutStorage?.outputSlot?.transferButton;
        t.MobileBtn = ButtonIn(mainCanvas, "PhoneBtn");
        t.chatbackbtn = customers.Chat.BackButton;
        t.RejectBtn = customers.Chat.RejectButton;
        t.CloseMobbtn = ButtonIn(hub.Ui.MobilePanel, "CloseMobileBtn");
        t.TurnOffMobBtn = customers.Chat.TurnOffPhoneButton;
        t.pauseBtn = ButtonIn(mainCanvas, "PauseBtn");
        // Keeps the order of the inventory slots. The seed hand points at the first entry and the
        // Energex hand at the second.
        t.AllSlots = hub.Inventory.inventorySlots.Select(s => s.Button).ToArray();
        t.PunchBtn = mainCanvas.Transform.Find("PunchBtn")?.Owner;
        t.QuantityPanel = shop.Picker;
        t.CDM = customers.Demand;
        t.DNC = scene.FindFirst<DayNightCycle>();
        // Needs t.ShopBtn, which was looked up above; moved before that line, the shade would get
        // no target.
        t.FocusPanel = BuildFocus(mainCanvas, t.ShopBtn);
        (t.Freetxt, t.CashDeliverTxt) = DeliverNowCaptions(mainCanvas);

        // ---- the pots and shelves kept out of reach ----
        var pots = home.Plants.AllPlants;
        // The start position does two jobs: it decides which pot is the guided one, and it stands
        // in for the pot's position if there are no pots.
        var start = town.PlayerStartSpot.Position;
        // The guided pot is the one nearest the start, the first the player meets.
        t.CrntPlant = pots.OrderBy(p => Vector3.DistanceSquared(p.Transform.Position, start)).FirstOrDefault();
        t.plantHolder = t.CrntPlant?.GetComponent<BoxCollider>();
        // Every pot except the guided one, compared by reference. If there is no guided pot there
        // are no pots at all, so the array is empty. A pot without a BoxCollider leaves a null
        // entry, so users of the array must allow for that.
        t.plantHolders = pots.Where(p => !ReferenceEquals(p, t.CrntPlant)).Select(p => (Collider?)p.GetComponent<BoxCollider>()).ToArray();
        t.Shelf = home.Shelves.Select(s => (Collider?)s.Owner.GetComponent<BoxCollider>()).ToArray();
        t.NavmeshPathDraw = scene.Find(GuideLineBuilder.ObjectName)?.GetComponent<NavmeshPathDraw>();
        t.StorageTable = home.StorageTable;

        // ---- glows and markers in the town ----
        var world = scene.CreateObject(PropsName);
        t.PlantBuyGlow = Glow(world, "PlantBuyGlow", t.CrntPlant?.Transform.Position ?? start, 1.3f);
        t.PackingStationGlow = Glow(world, "PackingStationGlow", town.PackagingStationSpot.Position, 1.8f);
        t.MixingStationGlow = Glow(world, "MixingStationGlow", town.MixingStationSpot.Position, 1.8f);
        // The player's transform, or null if the player isn't in the scene. It goes to the two
        // vehicle glows as Feet; the other glows are made without it.
        var ground = scene.Find(PlayerBuilder.PlayerName)?.Transform;
        // Where the van parks: it is there whenever the step sends the player to it.
        t.DeliveryVanGlow = Glow(world, "DeliveryVanGlow", town.VanParkingSpot.Position, 3.2f, ground: ground);
        // Index 6 is used again for CustomerMarker, and index 11 for CustomerGlow2 and
        // CustomerMarker2. Change a glow's index and its marker's together, or the ring and the
        // cone will stand at different customers.
        t.CustomerGlow = Glow(world, "CustomerGlow", Spot(town, 6), 1.4f);
        t.CustomerGlow2 = Glow(world, "CustomerGlow2", Spot(town, 11), 1.4f);
        // An empty carrier for the car's glow and marker. FollowFirstShown moves it, and both
        // children go along, so neither has to know which car is in use.
        var car = world.CreateChild("PlayerCarFollower");
        car.AddComponent(new FollowFirstShown { Candidates = cars.Drivable });
        // Placed locally, because the carrier moves: the glow stays 0.04 above the carrier's own
        // origin wherever that goes.
        t.MyVanGlow = Glow(car, "MyVanGlow", Vector3.Zero, 3f, local: true, ground: ground);
        t.VanMarker = Marker(car, "VanMarker", 2.6f);
        // Parented to the cutter itself, as the next one is to the watering can, so the marker is
        // carried along with the item and hidden whenever the item is inactive.
        t.CutterMaker = Marker(home.Cutter, "CutterMaker", 1.1f);
        t.WaterCanMarker = Marker(home.WaterCan, "WaterCanMarker", 1.1f);
        t.CustomerMarker = Marker(At(world, "CustomerSpot", Spot(town, 6)), "CustomerMarker", 2.8f);
        t.CustomerMarker2 = Marker(At(world, "CustomerSpot2", Spot(town, 11)), "CustomerMarker2", 2.8f);

        // ---- the tutorial's canvas: hands under the instruction box, the large panel over all ----
        var canvas = UiKit.Canvas(scene, CanvasName, sortOrder: 25).Owner;
        // Hidden from the start; ShowWith, added below, turns it on together with the manager's
        // object.
        canvas.SetActive(false);
        var hands = UiKit.Node(canvas.Transform, "Hands", UiPlace.Fill());
        // Runs after all the button fields and ShopButtons are set, since the hands read their
        // targets from them once, here. A button field assigned later would not reach its hand.
        BuildHands(hands, t, hub, shop, production, customers, mainCanvas);
        // Goes under the main canvas, not the tutorial's own, so hiding the tutorial canvas does
        // not hide this box; it is switched through t.TutMsgBox.
        BuildMessageBox(mainCanvas, t);
        BuildBigPanel(canvas, t);

        obj.AddComponent(t);
        obj.AddComponent(new ShowWith { Shown = canvas });
        obj.SetActive(false);
        // The game gets the object rather than the component, because activating the object is
        // what starts the manager and, through ShowWith, shows the canvas.
        hub.Game.tutorialManager = obj;
        return t;
    }

    /// <summary>
    /// Falls back to the player's start when the town has too few spawn points. With 8 points,
    /// index 6 gives the seventh point, while index 11 gives the start. Only the upper end is
    /// checked, so the index must not be negative.
    /// </summary>
    private static Vector3 Spot(TownLayout town, int i) =>
        i < town.CustomerSpawnPoints.Count ? town.CustomerSpawnPoints[i].Position : town.PlayerStartSpot.Position;

    /// <summary>
    /// Gives null if the root is null, the name isn't found or the object has no UiButton. A
    /// renamed HUD button therefore raises no error here; it shows up as a null field on the
    /// manager and a hand without a target.
    /// </summary>
    private static UiButton? ButtonIn(SceneObject? root, string name) => root?.Transform.Find(name)?.Owner.GetComponent<UiButton>();

    /// <summary>
    /// Makes an empty object at a world position, for a marker that has no existing object to hang
    /// from.
    /// </summary>
    private static SceneObject At(SceneObject parent, string name, Vector3 position)
    {
        var o = parent.CreateChild(name);
        o.Transform.Position = position;
        return o;
    }

    // ---------- world props ----------

    private static SceneObject Glow(SceneObject parent, string name, Vector3 at, float radius, bool local = false, Transform? ground = null)
    {
        // The position is taken as local or world depending on the flag, and is lifted by 0.04
        // either way so the disc does not lie in the ground surface.
        var o = parent.CreateChild(name);
        if (local) o.Transform.LocalPosition = at + new Vector3(0, 0.04f, 0);
        else o.Transform.Position = at + new Vector3(0, 0.04f, 0);
        var ring = o.AddComponent<ShapeRenderer>();
        ring.Kind = ShapeKind.Cylinder;
        ring.Size = new Vector3(radius * 2f, 0.03f, radius * 2f);
        ring.Color = GlowColour;
        ring.Surface = SurfaceKind.Emissive;
        ring.Segments = 24;
        var inner = o.CreateChild("Core").AddComponent<ShapeRenderer>();
        inner.Kind = ShapeKind.Cylinder;
        // For a radius of 1.8 the ring is 3.6 across and this core 2.7. The core is also 0.005
        // thicker, so its top doesn't share a plane with the ring's, which would make the two
        // flicker.
        inner.Size = new Vector3(radius * 1.5f, 0.035f, radius * 1.5f);
        inner.Color = new Rgba(255, 236, 170, 120);
        inner.Surface = SurfaceKind.Emissive;
        inner.Segments = 24;
        o.AddComponent(new GroundGlow { Radius = radius * 1.6f, Color = new Rgba(255, 200, 90) });
        // Only the outer ring is handed over for pulsing, with its resting colour; the core isn't
        // passed. Feet is null for glows made without a ground transform.
        o.AddComponent(new PulsingGlow { Ring = ring, Color = GlowColour, Feet = ground });
        o.SetActive(false);
        return o;
    }

    private static SceneObject Marker(SceneObject parent, string name, float height)
    {
        var o = parent.CreateChild(name);
        var cone = o.AddComponent<ShapeRenderer>();
        // Point down: a cone turned over, over a ring.
        cone.Kind = ShapeKind.Cone;
        cone.Size = new Vector3(0.42f, 0.55f, 0.42f);
        cone.Offset = Vector3.Zero;
        cone.Color = GlowColour.WithAlpha(255);
        cone.Surface = SurfaceKind.Emissive;
        cone.Segments = 8;
        // The negative Y scale is what turns the tip downwards. Anything later parented to this
        // object would be mirrored as well.
        o.Transform.LocalScale = new Vector3(1, -1, 1);
        o.AddComponent(new WorldMarker { Height = height });
        o.SetActive(false);
        return o;
    }

    // ---------- HUD props ----------

    private static SceneObject BuildFocus(SceneObject mainCanvas, UiButton? target)
    {
        // Over the HUD but under its panels: the shop, once open, covers the shade.
        var hud = mainCanvas.Transform.Find("PlayHud")?.Owner ?? mainCanvas;
        // Falls back to the whole main canvas if there is no PlayHud, so the shade still gets
        // built, though no longer confined to the HUD's layer.
        var o = UiKit.Node(hud.Transform, "FocusPanel", UiPlace.Fill());
        var shade = new Rgba(10, 6, 18, 170);
        // Makes one of the four dark pieces. Each begins by filling the whole node, because no
        // layout is done here; FocusPanel receives all four rects along with the target's.
        UiRect Part(string n)
        {
            var img = UiKit.Node(o.Transform, n, UiPlace.Fill()).AddComponent<UiImage>();
            img.Color = shade;
            return img.Owner.GetComponent<UiRect>()!;
        }
        var focus = o.AddComponent(new FocusPanel
        {
            Target = target?.Owner.GetComponent<UiRect>(),
            Top = Part("ShadeTop"), Bottom = Part("ShadeBottom"), Left = Part("ShadeLeft"), Right = Part("ShadeRight"),
        });
        // An outline with a clear middle. It lets taps through, since it frames the very button
        // the player is meant to press.
        var ring = UiKit.Node(o.Transform, "FocusRing", UiPlace.Fill()).AddComponent<UiImage>();
        ring.Color = Rgba.Clear;
        ring.OutlineColor = UiKit.Palette.Primary;
        ring.OutlineWidth = 5;
        ring.CornerRadius = 30;
        ring.BlocksTaps = false;
        focus.Ring = ring.Owner.GetComponent<UiRect>();
        o.SetActive(false);
        return o;
    }

    // The deliver-now button reads "Free" while guided; its price caption comes back after.
    private static (SceneObject? Free, SceneObject? Cash) DeliverNowCaptions(SceneObject mainCanvas)
    {
        var skip = mainCanvas.Transform.Find("SkipDeliveryBtn")?.Owner;
        // Without the button there is nothing to caption, so both parts are null. With it, the
        // free caption starts hidden and the existing Label stays visible.
        if (skip is null) return (null, null);
        var cash = skip.Transform.Find("Label")?.Owner;
        var free = UiKit.Label(skip.Transform, "FreeTxt", "Deliver Free", UiPlace.Fill(16, 4, 16, 4), UiKit.FontSize.Body,
            UiKit.Palette.PrimaryText, bold: true);
        free.Owner.SetActive(false);
        return (free.Owner, cash);
    }

    /// <summary>
    /// Creates one hand per step of the guidance. It must be called once t's buttons, ShopButtons
    /// and AllSlots are filled.
    /// </summary>
    private static void BuildHands(SceneObject layer, TutorialManager t, HubBuilder.Hub hub, ShopBuilder.Built shop,
        ProductionBuilder.Built production, CustomersBuilder.Built customers, SceneObject mainCanvas)
    {
        // The enum's value is used as the index into AllBtns, so the order of that array and of
        // BtnType have to match. A value past the end gives null instead of throwing.
        SceneObject? Context(BtnType b) => (int)b < hub.Ui.AllBtns.Length ? hub.Ui.AllBtns[(int)b].BtnGO : null;
        // Finds a button in the shop row with the given number, or null if the number is past the
        // end or the named row was missing.
        SceneObject? Row(int i, Func<ItemUI, UiButton?> part) => i < t.ShopButtons.Length && t.ShopButtons[i] is { } r ? part(r)?.Owner : null;
        SceneObject? Hand(string name, SceneObject? target)
        {
            // A hand is made even when its target is null, so the manager's field is filled either
            // way. It has two levels that both start hidden: the outer object, which the returned
            // reference switches, and the picture inside, which PointingHand holds. Activating the
            // outer one alone does not show the picture.
            var o = UiKit.Node(layer.Transform, name, UiPlace.At(0, 0, 0, 0, 86, 86));
            var pic = UiKit.Picture(o.Transform, "Picture", UiPlace.Fill(), null);
            pic.Owner.SetActive(false);
            o.AddComponent(new PointingHand { Target = target?.GetComponent<UiRect>(), Picture = pic.Owner });
            o.SetActive(false);
            return o;
        }
        var firstSlot = t.AllSlots.FirstOrDefault()?.Owner;

        t.ShopHand = Hand("ShopHand", t.ShopBtn?.Owner);
        t.buybtnHand = Hand("buybtnHand", t.BuyBtn?.Owner);
        // Row numbers are positions in TutorialManager.ShopRowNames: 0 for the bags, 1 for the
        // water can, 2 for the cutter, 3 for the seeds, 5 and 6 for the machines, 7 for Energex.
        // Reordering that list would silently send these hands to other rows.
        t.WaterCanHand = Hand("WaterCanHand", Row(1, r => r.addToCartButton));
        t.PlantCutterHand = Hand("PlantCutterHand", Row(2, r => r.addToCartButton));
        t.GreenSeedsHand = Hand("GreenSeedsHand", Row(3, r => r.addToCartButton));
        t.BuyCartHand = Hand("BuyCartHand", t.BuyCartBtn?.Owner);
        t.PlasticBagHand = Hand("PlasticBagHand", Row(0, r => r.addToCartButton));
        t.PackingMHand = Hand("PackingMHand", Row(5, r => r.addToCartButton));
        t.MixingMHand = Hand("MixingMHand", Row(6, r => r.addToCartButton));
        t.EnergexHand = Hand("EnergexHand", Row(7, r => r.addToCartButton));
        // Rows 7 and 0 each have two hands, one on the add-to-cart button and one on the plus
        // button.
        t.EnergexPlusHand = Hand("EnergexPlusHand", Row(7, r => r.plusButton));
        t.PlusBtnHand = Hand("PlusBtnHand", Row(0, r => r.plusButton));
        t.SkipDeliveryHand = Hand("SkipDeliveryHand", mainCanvas.Transform.Find("SkipDeliveryBtn")?.Owner);
        t.BuyPlantHand = Hand("BuyPlantHand", Context(BtnType.Buy_Plant));
        t.BuyPlantHand2 = Hand("BuyPlantHand2", hub.Ui.BuyPlantPanel?.Transform.Find("BuyBtn")?.Owner);
        t.DeliveryVanHand = Hand("DeliveryVanHand", Context(BtnType.DeliverVan_Btn));
        t.LeaveVanHand = Hand("LeaveVanHand", t.LeaveVanBtn?.Owner);
        t.SelectSeedHand = Hand("SelectSeedHand", firstSlot);
        t.SelectEnergexHand = Hand("SelectEnergexHand", t.AllSlots.ElementAtOrDefault(1)?.Owner);
        t.SowBtnHand = Hand("SowBtnHand", Context(BtnType.Sowing_Btn));
        t.WaterBtnHand = Hand("WaterBtnHand", Context(BtnType.Watering_Btn));
        t.PloughBtnHand = Hand("PloughBtnHand", Context(BtnType.Plough_Btn));
        t.PickCutterHand = Hand("PickCutterHand", Context(BtnType.Pick_Cutter));
        t.pickWaterHand = Hand("pickWaterHand", Context(BtnType.Pick_WaterCan));
        t.StartPackingHand = Hand("StartPackingHand", Context(BtnType.Start_Packing));
        t.UseMixingMHand = Hand("UseMixingMHand", Context(BtnType.MixingTableBtn));
        t.packBtnHand = Hand("packBtnHand", production.Packing.PackButton?.Owner);
        t.mixBtnHand = Hand("mixBtnHand", production.Mixing.MixButton?.Owner);
        t.TakeoutPutHand = Hand("TakeoutPutHand", t.takeoutbtn?.Owner);
        t.TakeMixOutPutHand = Hand("TakeMixOutPutHand", t.takeoutMixingBtn?.Owner);
        t.packingOkHand = Hand("packingOkHand", t.PackingOkBtn?.Owner);
        t.mixingOkHand = Hand("mixingOkHand", t.MixingOkBtn?.Owner);
        t.LeavePackHand = Hand("LeavePackHand", t.LeavePackingBtn?.Owner);
        t.LeaveMixHand = Hand("LeaveMixHand", t.LeaveMixingBtn?.Owner);
        // The leave buttons span the station panel under its other buttons: from above, the hand covers those.
        foreach (var h in new[] { t.LeavePackHand, t.LeaveMixHand })
            if (h?.GetComponent<PointingHand>() is { } p) p.FromBelow = true;
        foreach (var h in new[] { t.PlusBtnHand, t.EnergexPlusHand })
            if (h?.GetComponent<PointingHand>() is { } p) p.FromAboveRight = true;
        t.MobileHand = Hand("MobileHand", t.MobileBtn?.Owner);
        t.AcceptHand = Hand("AcceptHand", customers.Chat.ReplyButton?.Owner);
        t.BackChatHand = Hand("BackChatHand", t.chatbackbtn?.Owner);
        t.CloseMobHand = Hand("CloseMobHand", t.CloseMobbtn?.Owner);
        t.EnterVanHand = Hand("EnterVanHand", Context(BtnType.EnterCar));
        t.TalkCusHand = Hand("TalkCusHand", Context(BtnType.Drug_Give_Btn));
        t.StartNewDayHand = Hand("StartNewDayHand", hub.Ui.StartNewDayBtn);
        t.ChartCloseHand = Hand("ChartCloseHand", hub.Ui.MixingChartPanel?.Transform.Find("CloseBtn")?.Owner);
    }

    private static void BuildMessageBox(SceneObject mainCanvas, TutorialManager t)
    {
        // Part of the HUD, over the focus shade: under the warning box and the next-day button, clear of the
        // station panels on the left and the buttons on the right. The shop and the phone cover it; their
        // hands say what to press.
        var hud = mainCanvas.Transform.Find("PlayHud")?.Owner ?? mainCanvas;
        // Kept in a variable because the drop-in animation needs the same position as its resting
        // place; the box sits 340 below the top centre.
        var place = UiPlace.At(0.5f, 0, 0, 340, 860, 100);
        var box = UiKit.Panel(hud.Transform, "TutMsgBox", place, HudBuilder.Look.PanelColor);
        // The box is only for reading, so taps on it pass to whatever lies beneath. The ring and
        // the icon are set the same way.
        box.BlocksTaps = false;
        var b = box.Owner;
        var ring = UiKit.Node(b.Transform, "Highlighter", UiPlace.Centered(0, 0, 860, 100)).AddComponent<UiImage>();
        ring.Color = Rgba.Clear;
        ring.OutlineColor = UiKit.Palette.Primary;
        ring.OutlineWidth = 4;
        ring.CornerRadius = UiKit.PanelRadius + 6;
        ring.BlocksTaps = false;
        var dot = UiKit.Node(b.Transform, "TutIcon", UiPlace.At(0, 0.5f, 24, 0, 56, 56)).AddComponent<UiImage>();
        dot.Color = UiKit.Palette.Primary;
        dot.CornerRadius = 28;
        dot.BlocksTaps = false;
        UiKit.Label(dot.Owner.Transform, "Mark", "!", UiPlace.Fill(), 40, UiKit.Palette.PrimaryText, bold: true);
        // The left inset of 96 clears the icon, which starts at 24 and is 56 wide: it ends at 80,
        // leaving a gap of 16.
        t.TutMsgTxt = UiKit.Label(b.Transform, "TutMsgTxt", "", UiPlace.Fill(96, 8, 24, 8), 34, UiKit.Palette.Text, bold: true, align: TextAlign.Left);

        // The box drops in, the text slides in after it, the ring swells out once.
        t.TutBox = Driver(b, "TutBoxAnim", box.Owner.GetComponent<UiRect>()!, place.Position, new Vector3(0, -40, 0), 0.3f, Ease.OutBack);
        var textRect = t.TutMsgTxt.Owner.GetComponent<UiRect>()!;
        t.TutTxtAnim = Driver(b, "TutTxtAnim", textRect, textRect.Position, new Vector3(60, 0, 0), 0.35f, Ease.OutQuad);
        var ringRect = ring.Owner.GetComponent<UiRect>()!;
        var grow = b.CreateChild("HighlighterAnim");
        // The X value is an amount of growth rather than a movement. It goes from 0 to 36 in 0.6
        // seconds and, as the second loop runs backwards, returns to 0 after 1.2 seconds, so the
        // ring ends at its resting size.
        t.Highlighter = grow.AddComponent(new TweenAnimation { Id = "Highlighter", Kind = TweenKind.LocalMove, From = Vector3.Zero, To = new Vector3(36, 0, 0), Duration = 0.6f, Ease = Ease.OutQuad, Loops = 2, Yoyo = true });
        b.AddComponent(new UiTweenFollow { Driver = grow.Transform, Rect = ringRect, RestSize = ringRect.Size, Grow = true });
        b.SetActive(false);
        t.TutMsgBox = b;
    }

    /// <summary>
    /// Animates a UI rect indirectly. The tween moves an empty child from the given offset to zero,
    /// and UiTweenFollow on the holder links that child to the rect and its resting position. The
    /// offset must end at zero, or the rect would come to rest off its place.
    /// </summary>
    private static TweenAnimation Driver(SceneObject holder, string name, UiRect rect, Vector2 rest, Vector3 from, float seconds, Ease ease)
    {
        var d = holder.CreateChild(name);
        var anim = d.AddComponent(new TweenAnimation { Id = name, Kind = TweenKind.LocalMove, From = from, To = Vector3.Zero, Duration = seconds, Ease = ease });
        holder.AddComponent(new UiTweenFollow { Driver = d.Transform, Rect = rect, Rest = rest });
        return anim;
    }

    private static void BuildBigPanel(SceneObject canvas, TutorialManager t)
    {
        var (modal, card) = HudBuilder.Look.Modal(canvas, "BigInsPanel", TutorialManager.GreatHeading, 900, 560);
        // Fully opaque: the instruction box sits right under the card's heading and must not show through.
        if (card.GetComponent<UiImage>() is { } face) face.Color = face.Color.WithAlpha((byte)255);
        t.HeadingTxt = card.Transform.Find("Title")?.Owner.GetComponent<UiText>();
        t.BigInsTXt = UiKit.Label(card.Transform, "BigInsTXt", "", UiPlace.At(0.5f, 0, 0, 120, 800, 280), 36, UiKit.Palette.Text);
        var next = HudBuilder.Look.Button(card, "nxtBtn", "Next", "E", ButtonStyle.Primary, 300, 92);
        // Next and Got It get the same place and the same E hint, and neither is hidden here. The
        // manager holds both objects, so that one can be shown without the other.
        next.Owner.GetComponent<UiRect>()!.At(0.5f, 1, 0, -40, 300, 92);
        // The handlers are bound to the instance t, which works although t is not attached to its
        // object until later.
        next.OnTap.Add(t.OnNextBtnPressed);
        var great = HudBuilder.Look.Button(card, "GreatBtn", "Got It", "E", ButtonStyle.Primary, 300, 92);
        great.Owner.GetComponent<UiRect>()!.At(0.5f, 1, 0, -40, 300, 92);
        great.OnTap.Add(t.CloseBigInsPanel);
        t.nxtBtn = next.Owner;
        t.GreatBtn = great.Owner;
        t.BigInsPanel = modal;
    }
}

/// <summary>Keeps the first shown of a few objects under this one (the player's car, whichever is in use).</summary>
public sealed class FollowFirstShown : Component, IFrameTick
{
    /// <summary>
    /// Order is priority: an earlier active entry wins over a later one.
    /// </summary>
    public SceneObject[] Candidates = Array.Empty<SceneObject>();

    /// <summary>
    /// Copies only the position, not the rotation. With the first candidate inactive and the second
    /// and third active, it takes the second and stops. If none is active, or the array is empty,
    /// the object stays where it last was.
    /// </summary>
    public void FrameTick()
    {
        foreach (var c in Candidates)
        {
            if (!c.ActiveInHierarchy) continue;
            Transform.Position = c.Transform.Position;
            return;
        }
    }
}

/// <summary>Shows an object (the tutorial's canvas) while this one is active.</summary>
public sealed class ShowWith : Component
{
    public SceneObject? Shown;
    /// <summary>
    /// Shown may be null, and then nothing happens. Build sets it in the initialiser, before the
    /// component is attached, so it is in place even if attaching enables the component straight
    /// away.
    /// </summary>
    protected override void OnEnabled() => Shown?.SetActive(true);
    protected override void OnDisabled() => Shown?.SetActive(false);
}
