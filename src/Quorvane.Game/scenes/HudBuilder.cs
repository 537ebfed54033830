/*
 * Creates the gameplay canvas and hands its widgets to the hub's managers, which show, fill and
 * hide them during play. Build makes an inactive canvas with two layers, "PlayHud" for the widgets
 * seen in play and "Panels" for the modals drawn over them, and each private builder fills one
 * part. Handlers are bound to the managers' methods here, so the hub must be built first. Look
 * holds the shared colours, sprites and widget helpers, which other builders use too. Later
 * builders find "ClockSpot" and "Panels" by name, so those names must stay.
 */
using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Presentation;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Scenes;

/// <summary>
/// The gameplay HUD on a 1920×1080 reference canvas. Coins top-left, the clock's spot top-centre with the
/// warning box under it, pause and phone top-right, the inventory bar bottom-centre, the context buttons
/// stacked bottom-right with the description label above them; the panels sit over everything.
/// </summary>
public static class HudBuilder
{
    /// <summary>
    /// Slot i shows i + 1 as its key hint, so nine slots use the digits 1 to 9. A tenth would get
    /// the two-digit hint "10".
    /// </summary>
    public const int SlotCount = 9;

    // Layout in canvas units.
    public const float Margin = 32f;
    public const float SlotSize = 112f;
    public const float SlotSpacing = 12f;
    public const float ContextWidth = 300f;
    public const float ContextHeight = 92f;
    /// <summary>
    /// Room for four stacked buttons with three gaps of 14: 368 + 42 = 410. The description label's
    /// starting place is measured from this height.
    /// </summary>
    public const float ContextAreaHeight = 4 * ContextHeight + 3 * 14f;
    public const float WarningSeconds = 2.5f;
    public const float SlotNameSeconds = 2f;

    /// <summary>
    /// Context buttons: label and key. E is the one primary action (only one target is faced at a time),
    /// Q puts the held thing down, F gets in and out of a car.
    /// </summary>
    public static readonly (BtnType Type, string Label, string Key)[] ContextButtons =
    {
        (BtnType.EnterCar, "Enter Car", "F"),
        (BtnType.ExitCar, "Exit Car", "F"),
        (BtnType.Drug_Give_Btn, "Give", "E"),
        (BtnType.Drug_Take_Btn, "Take", "E"),
        (BtnType.Pick_WaterCan, "Take Can", "E"),
        (BtnType.Place_ObjBtn, "Put Down", "Q"),
        (BtnType.Pick_Cutter, "Take Cutter", "E"),
        (BtnType.Pick_Seed, "Take Seed", "E"),
        (BtnType.Place_Seed, "Put Seed Back", "Q"),
        (BtnType.Start_Packing, "Start Packing", "E"),
        (BtnType.Buy_Plant, "Buy Pot", "E"),
        (BtnType.Watering_Btn, "Water", "E"),
        (BtnType.Sowing_Btn, "Sow", "E"),
        (BtnType.Plough_Btn, "Harvest", "E"),
        (BtnType.ShelfStorage_Btn, "Open Shelf", "E"),
        (BtnType.MixingTableBtn, "Start Mixing", "E"),
        (BtnType.DeliverVan_Btn, "Open Van", "E"),
        (BtnType.BuyCar_Btn, "Buy Car", "E"),
        (BtnType.BuyShelf_Btn, "Buy Shelf", "E"),
    };

    /// <summary>
    /// Returns the canvas object, not the play layer. The order matters in two ways: "PlayHud" is
    /// made before "Panels" so that the panels draw on top, and the widgets are stored in ui and
    /// inv for the builders that run afterwards.
    /// </summary>
    public static SceneObject Build(Scene scene, HubBuilder.Hub hub)
    {
        var ui = hub.Ui;
        var inv = hub.Inventory;

        var main = scene.CreateObject("MainCanvas");
        main.AddComponent<UiCanvas>().SortOrder = 10;
        main.SetActive(false); // shown when play begins
        hub.Game.MainCanvas = main;

        // The play widgets share one parent, separate from the panels, so they can be hidden as a
        // group while a panel stays visible.
        var hud = Look.Group(main, "PlayHud");
        ui.PlayHud = hud;

        BuildCoins(hud, ui);
        Look.Group(hud, "ClockSpot").GetComponent<UiRect>()!.At(0.5f, 0, 0, 24, 360, 96); // the day clock goes here
        BuildTopRight(hud, ui);
        BuildWarning(hud, ui);
        BuildBar(hud, inv);
        BuildContext(hud, ui, hub.Game);
        BuildCustomerRequest(hud, ui);

        var panels = Look.Group(main, "Panels");
        ui.PausePanel = BuildPause(panels, ui);
        ui.BuyPlantPanel = BuildBuyPlant(panels, ui);
        ui.FreeCoinsPanel = BuildFreeCoins(panels, ui);
        ui.ObjectivePanel = BuildObjective(panels, ui);
        BuildMixingChart(panels, ui);
        // Last, so it draws over the pause panel it is opened from.
        ui.SettingsPanel = SettingsBuilder.Build(panels.Transform).Panel;
        return main;
    }

    /// <summary>
    /// Builds the coin counter, the save warning just below it and the coin effect beside it. The
    /// warning and the effect start hidden and are handed to ui to be shown when needed.
    /// </summary>
    private static void BuildCoins(SceneObject hud, GameUIManager ui)
    {
        var box = Look.Panel(hud, "Coins", Look.PanelColor);
        box.Owner.GetComponent<UiRect>()!.At(0, 0, Margin, 24, 300, 84);
        var icon = box.Owner.CreateChild("CoinIcon");
        icon.AddComponent<UiRect>().At(0, 0.5f, 14, 0, 60, 60, 0, 0.5f);
        icon.AddComponent<UiImage>().Sprite = Look.CoinSprite;
        var label = Look.Label(box.Owner, "CoinsLabel", "", 44, Look.Gold, TextAlign.Left);
        label.Bold = true;
        // The left inset of 90 clears the icon, which ends at 14 + 60 = 74, and leaves 16 units
        // between them.
        label.Owner.GetComponent<UiRect>()!.Stretch(90, 6, 16, 6);
        box.Owner.AddComponent<CurrencyUi>()._coinsText = label;

        var unsaved = Look.Label(hud, "SaveWarning", SaveWarningText, 30, MessageColors.Red, TextAlign.Left);
        unsaved.Bold = true;
        // The top is the counter's own top plus its height plus a gap of 6, which is 114. If the
        // counter is moved or resized, these numbers have to follow.
        unsaved.Owner.GetComponent<UiRect>()!.At(0, 0, Margin, 24 + 84 + 6, 520, 40);
        unsaved.Owner.SetActive(false);
        ui.SaveWarning = unsaved.Owner;

        var fx = Look.Group(hud, "CoinsParticles");
        fx.GetComponent<UiRect>()!.At(0, 0, Margin + 300, 24, 220, 84);
        for (int i = 0; i < 4; i++)
        {
            var c = fx.CreateChild("Coin" + i);
            // The four coins start at 10, 60, 110 and 160 and alternate 14 units above and below
            // the middle. The last ends at 204, inside the 220 wide group.
            c.AddComponent<UiRect>().At(0, 0.5f, 10 + i * 50, (i % 2 == 0 ? -14 : 14), 44, 44, 0, 0.5f);
            c.AddComponent<UiImage>().Sprite = Look.CoinSprite;
        }
        // Showing the group is enough to play the effect once, as AutoHide carries the 1.5 second
        // limit. It is added before the group is hidden for the first time.
        fx.AddComponent<AutoHide>().Seconds = 1.5f;
        fx.SetActive(false);
        // DaysBuilder passes this same object to the quest manager, so it must be set before the
        // days are built.
        ui.CoinsParticles = fx;
    }

    public const string SaveWarningText = "Progress cannot be saved";

    /// <summary>
    /// Places the buttons from the right edge inwards. The phone ends 32 from the edge and the
    /// pause button ends 32 + 104 + 20 = 156 from it, which leaves a gap of 20 between them.
    /// </summary>
    private static void BuildTopRight(SceneObject hud, GameUIManager ui)
    {
        var phone = Look.IconButton(hud, "PhoneBtn", Look.PhoneSprite, "P");
        phone.Owner.GetComponent<UiRect>()!.At(1, 0, -Margin, 24, 104, 104);
        phone.OnTap.Add(ui.OpenMobile);
        // Dimmed until the phone's screens are in the scene.
        phone.Interactable = ui.MobilePanel is not null;
        var dot = phone.Owner.CreateChild("NotifyImg");
        // Inside the top-left corner: the key chip holds the top-right one, and the screen edge is close by.
        dot.AddComponent<UiRect>().At(0, 0, 20, 20, 30, 30, 0.5f, 0.5f);
        // A red disc of radius 0.38 over a white one of radius 0.5 leaves a white rim, so the dot
        // stands out from the button.
        dot.AddComponent<UiImage>().Sprite = new Sprite("Dot").Circle(0.5f, 0.5f, 0.5f, Rgba.White).Circle(0.5f, 0.5f, 0.38f, new Rgba(230, 40, 40));
        dot.SetActive(false);
        ui.NotifyImg = dot;

        var pause = Look.IconButton(hud, "PauseBtn", Look.PauseSprite, "Escape");
        pause.Owner.GetComponent<UiRect>()!.At(1, 0, -Margin - 104 - 20, 24, 104, 104);
        pause.OnTap.Add(ui.Pause);
    }

    /// <summary>
    /// Sits 16 units below the clock's spot, which ends at 24 + 96 = 120. The box lets taps
    /// through, and it hides itself after WarningSeconds, so code that warns only has to set the
    /// text and show the box.
    /// </summary>
    private static void BuildWarning(SceneObject hud, GameUIManager ui)
    {
        var box = Look.Panel(hud, "WarningBox", new Rgba(20, 16, 26, 225));
        box.Owner.GetComponent<UiRect>()!.At(0.5f, 0, 0, 136, 760, 80);
        box.BlocksTaps = false;
        var text = Look.Label(box.Owner, "WarningText", "", 38, MessageColors.White, TextAlign.Center);
        text.Bold = true;
        text.Owner.GetComponent<UiRect>()!.Stretch(20, 4, 20, 4);
        box.Owner.AddComponent<AutoHide>().Seconds = WarningSeconds;
        box.Owner.SetActive(false);
        ui.WarningBox = box.Owner;
        ui.WarningText = text;
    }

    /// <summary>
    /// 9 * 112 for the slots, 8 * 12 for the gaps and 2 * 16 for the padding give 1136 units, well
    /// within the 1920 wide canvas. The 16 must match the padding given to the layout group in
    /// BuildBar.
    /// </summary>
    public static float BarWidth => SlotCount * SlotSize + (SlotCount - 1) * SlotSpacing + 2 * 16;

    /// <summary>
    /// Builds each slot as a small tree and gives its parts to an InventorySlot. The children are
    /// created from back to front: highlight, icon, quantity, then the name popup. The finished
    /// array goes to the inventory in slot order.
    /// </summary>
    private static void BuildBar(SceneObject hud, InventoryManager inv)
    {
        var bar = Look.Panel(hud, "InventoryBar", Look.PanelColor);
        bar.Owner.GetComponent<UiRect>()!.At(0.5f, 1, 0, -24, BarWidth, SlotSize + 32);
        var row = bar.Owner.GetComponent<UiRect>()!.Owner.AddComponent<UiLayoutGroup>();
        row.Direction = LayoutDirection.Horizontal;
        row.Spacing = SlotSpacing;
        row.Pad(16);
        // Keeps every slot at its own 112 by 112 size instead of letting the layout stretch it
        // across the bar.
        row.StretchCross = false;

        var slots = new InventorySlot[SlotCount];
        for (int i = 0; i < SlotCount; i++)
        {
            var o = bar.Owner.CreateChild("Slot" + (i + 1));
            o.AddComponent<UiRect>().Size = new Vector2(SlotSize, SlotSize);
            var bg = o.AddComponent<UiImage>();
            bg.Color = new Rgba(255, 255, 255, 28);
            bg.CornerRadius = 18;
            var button = o.AddComponent<UiButton>();
            button.KeyHint = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

            var hl = o.CreateChild("Highlight");
            // Negative insets make the highlight 5 units larger than the slot on each side. Two
            // neighbours would use 10 of the 12 unit gap, so it doesn't reach the next slot's
            // highlight.
            hl.AddComponent<UiRect>().Stretch(-5, -5, -5, -5);
            var hli = hl.AddComponent<UiImage>();
            // Lit and opaque: the desktop fades an outline with its image's own alpha, so a clear one would not show.
            hli.Color = new Rgba(96, 74, 124);
            hli.OutlineColor = Look.Accent;
            hli.OutlineWidth = 5;
            hli.CornerRadius = 22;
            hli.BlocksTaps = false;
            hl.SetActive(false);

            var icon = o.CreateChild("Icon");
            // The uneven insets push the icon up and to the left, leaving a 74 by 76 area and
            // keeping the bottom right corner freer for the quantity.
            icon.AddComponent<UiRect>().Stretch(14, 10, 24, 26);
            var ii = icon.AddComponent<UiImage>();
            ii.BlocksTaps = false;
            icon.SetActive(false);

            var qty = Look.Label(o, "Quantity", "", 28, Look.Text, TextAlign.BottomRight);
            qty.Bold = true;
            qty.Outline = true;
            qty.Owner.GetComponent<UiRect>()!.At(1, 1, -8, -4, 90, 36);

            // The name popup above the slot.
            var pop = Look.Panel(o, "NamePopup", new Rgba(20, 16, 26, 235));
            // The pivot is the popup's bottom centre, so an offset of -14 lifts its lower edge 14
            // units above the slot. At 220 wide it reaches 54 units past the slot on both sides.
            pop.Owner.GetComponent<UiRect>()!.At(0.5f, 0, 0, -14, 220, 56, 0.5f, 1f);
            pop.BlocksTaps = false;
            var name = Look.Label(pop.Owner, "ItemName", "", 26, Look.Text, TextAlign.Center);
            name.Owner.GetComponent<UiRect>()!.Stretch(8, 2, 8, 2);
            pop.Owner.AddComponent<AutoHide>().Seconds = SlotNameSeconds;
            pop.Owner.SetActive(false);

            var slot = o.AddComponent<InventorySlot>();
            // SlotID counts from 0 and equals the array index, while the object name and the key
            // hint count from 1: SlotID 0 is "Slot1" with key 1.
            slot.SlotID = i;
            slot.quantityText = qty;
            slot.itemIcon = ii;
            slot.itemName = name;
            slot.DesImage = pop.Owner;
            slot.HighlightImg = hl;
            slot.Button = button;
            button.OnTap.Add(slot.OpenQuantityPanel);
            slots[i] = slot;
        }
        inv.inventorySlots = slots;
    }

    /// <summary>
    /// Creates one hidden button for each entry of ContextButtons, plus the description label. A
    /// ContextButtonStack lays them out, and ui gets its Arrange method as a callback so the stack
    /// can be redone when the visible set changes.
    /// </summary>
    private static void BuildContext(SceneObject hud, GameUIManager ui, GameManager game)
    {
        var area = Look.Group(hud, "ContextButtons");
        area.GetComponent<UiRect>()!.At(1, 1, -Margin, -24, ContextWidth, ContextAreaHeight);
        var stack = area.AddComponent<ContextButtonStack>();
        ui.ContextButtonsChanged = stack.Arrange;

        var all = new GameUIManager.BtnData[ContextButtons.Length];
        foreach (var (type, label, key) in ContextButtons)
        {
            var b = Look.Button(area, type.ToString(), label, key, ButtonStyle.Primary, ContextWidth, ContextHeight);
            b.Owner.SetActive(false);
            // The enum value is the index, not the position in the table. With 19 entries the
            // BtnType values must be distinct and run from 0 to 18: a value of 19 would throw
            // here, and a duplicate would overwrite the earlier button.
            all[(int)type] = new GameUIManager.BtnData(type, b.Owner);
        }
        ui.AllBtns = all;
        // Buying a pot opens its panel and taking a product goes to the hub here; every other button is bound
        // by the part of the game that owns its action.
        all[(int)BtnType.Buy_Plant].BtnGO!.GetComponent<UiButton>()!.OnTap.Add(ui.OpenBuyPlant);
        all[(int)BtnType.Drug_Take_Btn].BtnGO!.GetComponent<UiButton>()!.OnTap.Add(game.PickDrug);

        var des = Look.Panel(hud, "Description", new Rgba(20, 16, 26, 200));
        // Starts 24 + 410 + 16 = 450 units above the bottom edge, just over a full stack of four
        // buttons.
        des.Owner.GetComponent<UiRect>()!.At(1, 1, -Margin, -24 - ContextAreaHeight - 16, ContextWidth, 64);
        des.BlocksTaps = false;
        var text = Look.Label(des.Owner, "DesText", "", 30, MessageColors.White, TextAlign.Center);
        text.Bold = true;
        text.Owner.GetComponent<UiRect>()!.Stretch(12, 2, 12, 2);
        des.Owner.SetActive(false);
        // The label is given to the stack as a follower, so it belongs to the layout and not only
        // to the fixed place set above. Its right and bottom distances are positive here, while At
        // takes the same edges as negative offsets.
        stack.Follower = des.Owner.GetComponent<UiRect>();
        stack.FollowerRight = Margin;
        stack.FollowerBottom = 24;
        // Runs once the follower is set, so the layout begins from the state where no button is
        // shown.
        stack.Arrange();
        ui.DesObj = des.Owner;
        ui.DesTxt = text;
    }

    /// <summary>
    /// Only the two labels are stored in ui. The card is the parent of both, and that is how code
    /// holding a label can reach it to show or hide it.
    /// </summary>
    private static void BuildCustomerRequest(SceneObject hud, GameUIManager ui)
    {
        // Filled for the customer being served; shown by the customer part of the game.
        var card = Look.Panel(hud, "CustomerRequest", Look.PanelColor);
        card.Owner.GetComponent<UiRect>()!.At(0, 0, Margin, 132, 460, 170);
        card.BlocksTaps = false;
        var name = Look.Label(card.Owner, "CustomerName", "", 30, Look.Gold, TextAlign.TopLeft);
        name.Bold = true;
        name.Owner.GetComponent<UiRect>()!.At(0, 0, 20, 14, 420, 40);
        var demand = Look.Label(card.Owner, "ObjDemandTxt", "", 26, Look.Text, TextAlign.TopLeft);
        demand.Owner.GetComponent<UiRect>()!.At(0, 0, 20, 58, 420, 100);
        card.Owner.SetActive(false);
        ui.CustomerName = name;
        ui.ObjDemandTxt = demand;
    }

    /// <summary>
    /// The column is 688 - 120 - 30 = 538 tall, and five buttons of 88 with four gaps of 20 need
    /// 520. A sixth button would need 108 more, so the card would have to grow with it.
    /// </summary>
    private static SceneObject BuildPause(SceneObject panels, GameUIManager ui)
    {
        var (modal, card) = Look.Modal(panels, "PausePanel", "Paused", 560, 688);
        var col = Look.Column(card, 120);
        Look.Button(col, "ResumeBtn", "Resume", "Escape", ButtonStyle.Primary, 400, 88).OnTap.Add(ui.Resume);
        Look.Button(col, "PauseSettingsBtn", "Settings", "S", ButtonStyle.Secondary, 400, 88).OnTap.Add(ui.OpenSettings);
        var restart = Look.Button(col, "RestartBtn", "Restart Day", "R", ButtonStyle.Secondary, 400, 88);
        restart.OnTap.Add(ui.RestartBtn);
        Look.Button(col, "HomeBtn", "Main Menu", "M", ButtonStyle.Secondary, 400, 88).OnTap.Add(ui.HomeBtn);
        var quit = Look.Button(col, "QuitBtn", "Quit", "Q", ButtonStyle.Danger, 400, 88);
        quit.OnTap.Add(ui.QuitGame);
        // Their letters double as the punch and put-down keys; on a pad they are reached through the focus only.
        restart.PadShortcut = quit.PadShortcut = false;
        return modal;
    }

    private static SceneObject BuildBuyPlant(SceneObject panels, GameUIManager ui)
    {
        var (modal, card) = Look.Modal(panels, "BuyPlantPanel", "Buy Pot", 620, 400);
        var text = Look.Label(card, "Text", "Unlock this pot for 50 coins?", 34, Look.Text, TextAlign.Center);
        text.Owner.GetComponent<UiRect>()!.At(0.5f, 0, 0, 120, 540, 90);
        // The confirm button is bound by the pots (they know which pot is faced).
        var buy = Look.Button(card, "BuyBtn", "Buy", "E", ButtonStyle.Primary, 240, 88);
        // Two 240 wide buttons centred 135 to either side of the middle leave 30 units between
        // them. The free coins panel uses the same pair of offsets.
        buy.Owner.GetComponent<UiRect>()!.At(0.5f, 1, -135, -36, 240, 88);
        var cancel = Look.Button(card, "CancelBtn", "Cancel", "Escape", ButtonStyle.Danger, 240, 88);
        cancel.Owner.GetComponent<UiRect>()!.At(0.5f, 1, 135, -36, 240, 88);
        cancel.OnTap.Add(ui.CloseBuyPlant);
        return modal;
    }

    /// <summary>
    /// Offers coins for watching a video. The amount in the text is read from
    /// GameUIManager.FreeCoinsReward, so it follows that constant. The watch button only calls the
    /// manager's reward method, and nothing is granted here.
    /// </summary>
    private static SceneObject BuildFreeCoins(SceneObject panels, GameUIManager ui)
    {
        var (modal, card) = Look.Modal(panels, "FreeCoinsPanel", "Free Coins", 620, 440);
        var icon = card.CreateChild("CoinIcon");
        icon.AddComponent<UiRect>().At(0.5f, 0, 0, 108, 96, 96);
        icon.AddComponent<UiImage>().Sprite = Look.CoinSprite;
        var text = Look.Label(card, "Text", $"Watch a short video and get {GameUIManager.FreeCoinsReward} coins.", 32, Look.Text, TextAlign.Center);
        text.Owner.GetComponent<UiRect>()!.At(0.5f, 0, 0, 214, 540, 80);
        var watch = Look.Button(card, "WatchBtn", "Watch", "E", ButtonStyle.Primary, 240, 88);
        watch.Owner.GetComponent<UiRect>()!.At(0.5f, 1, -135, -36, 240, 88);
        watch.OnTap.Add(ui._ADReward500Coins);
        var no = Look.Button(card, "CloseBtn", "No Thanks", "Escape", ButtonStyle.Danger, 240, 88);
        no.Owner.GetComponent<UiRect>()!.At(0.5f, 1, 135, -36, 240, 88);
        no.OnTap.Add(ui.CloseFreeCoinsPanel);
        return modal;
    }

    /// <summary>
    /// A message with a single way out: the button calls ui.CloseObjective. The text area ends at
    /// 312 and the button starts at 460 - 36 - 88 = 336.
    /// </summary>
    private static SceneObject BuildObjective(SceneObject panels, GameUIManager ui)
    {
        var (modal, card) = Look.Modal(panels, "ObjectivePanel", "On Your Own Now", 720, 460);
        var text = Look.Label(card, "Text",
            "Grow, mix and pack your own stock, answer the orders on your phone and hand them over in person. Keep clear of the police.",
            32, Look.Text, TextAlign.Center);
        text.Owner.GetComponent<UiRect>()!.At(0.5f, 0, 0, 112, 640, 200);
        var ok = Look.Button(card, "OkBtn", "Let's Go", "E", ButtonStyle.Primary, 300, 88);
        ok.Owner.GetComponent<UiRect>()!.At(0.5f, 1, 0, -36, 300, 88);
        ok.OnTap.Add(ui.CloseObjective);
        return modal;
    }

    /// <summary>The "?" the chart shows for a product not mixed yet.</summary>
    public static readonly Sprite MysterySprite = new Sprite("Mystery")
        .Circle(0.5f, 0.5f, 0.46f, new Rgba(90, 70, 120))
        .Ring(0.5f, 0.5f, 0.4f, 0.04f, new Rgba(255, 196, 72))
        .Line(0.37f, 0.36f, 0.42f, 0.27f, 0.08f, Rgba.White)
        .Line(0.42f, 0.27f, 0.5f, 0.24f, 0.08f, Rgba.White)
        .Line(0.5f, 0.24f, 0.59f, 0.27f, 0.08f, Rgba.White)
        .Line(0.59f, 0.27f, 0.63f, 0.36f, 0.08f, Rgba.White)
        .Line(0.63f, 0.36f, 0.58f, 0.45f, 0.08f, Rgba.White)
        .Line(0.58f, 0.45f, 0.5f, 0.51f, 0.08f, Rgba.White)
        .Line(0.5f, 0.51f, 0.5f, 0.6f, 0.08f, Rgba.White)
        .Circle(0.5f, 0.73f, 0.055f, Rgba.White);

    /// <summary>
    /// Builds one scrolling row per recipe, reading as base + ingredient = product. The third place
    /// holds two overlapping nodes, a question mark and the real product, and MixingChartManager
    /// receives both sets so it can switch them. Unlike the other panel builders it returns
    /// nothing, because it sets both the panel and its scroll view on ui.
    /// </summary>
    private static void BuildMixingChart(SceneObject panels, GameUIManager ui)
    {
        var rows = Production.Recipes.LoadDefault().InChartOrder().ToList();
        var (modal, card) = Look.Modal(panels, "MixingChartPanel", "Mixing Chart", 820, 760);
        var view = card.CreateChild("Scroll");
        view.AddComponent<UiRect>().Stretch(30, 110, 30, 140);
        var scroll = view.AddComponent<UiScrollView>();
        var content = view.CreateChild("Rows");
        var cr = content.AddComponent<UiRect>();
        // The anchors stretch the content across the full width and pin it to the top edge, so a
        // width of 0 in Size means no more than the view's own width. The top pivot makes added
        // rows grow downwards.
        cr.AnchorMin = new Vector2(0, 0);
        cr.AnchorMax = new Vector2(1, 0);
        cr.Pivot = new Vector2(0.5f, 0);
        // The height is worked out by hand and must match the 96 tall rows and the spacing of 10
        // used below. Five rows give 480 + 40 = 520, just over the 510 units the view shows, so
        // scrolling starts to matter there.
        cr.Size = new Vector2(0, rows.Count * 96 + (rows.Count - 1) * 10);
        var col = content.AddComponent<UiLayoutGroup>();
        col.Direction = LayoutDirection.Vertical;
        col.Spacing = 10;
        scroll.Content = cr;
        // The two lists run in parallel: index i in both belongs to the i-th row in chart order.
        // They must be filled together, or a product would be revealed on another row.
        var mystery = new List<SceneObject>();
        var products = new List<SceneObject>();
        foreach (var r in rows)
        {
            var row = content.CreateChild($"ChartRow{r.chartIndex}");
            row.AddComponent<UiRect>().Size = new Vector2(0, 96);
            var bg = row.AddComponent<UiImage>();
            bg.Color = new Rgba(255, 255, 255, 22);
            bg.CornerRadius = 14;
            bg.BlocksTaps = false;
            // The three pictures start at 16, 274 and 532, a step of 258. The last one ends at 532
            // + 212 = 744, inside the row's width of 760.
            ChartEntry(row, r.Base, 16, "+");
            ChartEntry(row, r.Ingredient, 16 + 258, "=");
            // The product stays a question mark until it has been mixed once.
            var unknown = UiKit.Node(row.Transform, "Mystery", UiPlace.Fill());
            ChartPicture(unknown, "Mystery", MysterySprite, "???", 16 + 2 * 258);
            var known = UiKit.Node(row.Transform, "Product", UiPlace.Fill());
            ChartPicture(known, r.Product.ToString(), ItemIcons.For(r.Product), r.Product.ToString(), 16 + 2 * 258);
            // Each row starts with the question mark showing and the product hidden, since both
            // are drawn in the same place.
            known.SetActive(false);
            mystery.Add(unknown);
            products.Add(known);
        }
        // The component is created with its arrays already set, so they are there from the moment
        // it is attached to the modal.
        modal.AddComponent(new Production.MixingChartManager { MysteryImg = mystery.ToArray(), ProductIcons = products.ToArray() });
        var close = Look.Button(card, "CloseBtn", "Close", "Escape", ButtonStyle.Secondary, 260, 88);
        close.Owner.GetComponent<UiRect>()!.At(0.5f, 1, 0, -32, 260, 88);
        close.OnTap.Add(ui.CloseMixingChart);
        ui.MixingChartPanel = modal;
        ui.scrollRect = scroll;
    }

    /// <summary>
    /// Draws an item followed by its sign. The picture and its caption take 76 + 6 + 130 = 212
    /// units, then the sign takes 36, which leaves 10 before the next entry at x + 258.
    /// </summary>
    private static void ChartEntry(SceneObject row, ItemType item, float x, string sign)
    {
        ChartPicture(row, item.ToString(), ItemIcons.For(item), item.ToString(), x);
        var s = Look.Label(row, item + "Sign", sign, 36, Look.Gold, TextAlign.Center);
        s.Owner.GetComponent<UiRect>()!.At(0, 0.5f, x + 212, 0, 36, 60, 0, 0.5f);
    }

    /// <summary>
    /// x is the left edge of the icon, and the pivot at the left middle centres both parts
    /// vertically in the row. Names are built from the item's name, so two different items in one
    /// row get different object names.
    /// </summary>
    private static void ChartPicture(SceneObject parent, string name, Sprite sprite, string caption, float x)
    {
        var ic = parent.CreateChild(name + "Icon");
        ic.AddComponent<UiRect>().At(0, 0.5f, x, 0, 76, 76, 0, 0.5f);
        ic.AddComponent<UiImage>().Sprite = sprite;
        var label = Look.Label(parent, name + "Name", caption, 24, Look.Text, TextAlign.Left);
        label.Owner.GetComponent<UiRect>()!.At(0, 0.5f, x + 82, 0, 130, 60, 0, 0.5f);
    }

    /// <summary>The HUD's widgets, built with the game's interface kit so every screen looks alike.</summary>
    public static class Look
    {
        /// <summary>
        /// An alpha of 205 out of 255 is about 80 percent, so the town stays faintly visible behind
        /// the HUD's boxes. Cards use 250 and are nearly solid.
        /// </summary>
        public static readonly Rgba PanelColor = UiKit.Palette.Backdrop.WithAlpha((byte)205);
        public static readonly Rgba CardColor = UiKit.Palette.Panel.WithAlpha((byte)250);
        public static readonly Rgba Accent = UiKit.Palette.Primary;
        public static readonly Rgba Gold = UiKit.Palette.Accent;
        public static readonly Rgba Text = UiKit.Palette.Text;

        /// <summary>
        /// Shapes are layered in the order they are added: dark rim, bright face, inner ring, then
        /// the bar in the middle. Coordinates are fractions of the sprite's square, so it can be
        /// drawn at different sizes.
        /// </summary>
        public static readonly Sprite CoinSprite = new Sprite("Coin")
            .Circle(0.5f, 0.5f, 0.48f, new Rgba(196, 130, 20))
            .Circle(0.5f, 0.5f, 0.4f, new Rgba(255, 204, 60))
            .Ring(0.5f, 0.5f, 0.3f, 0.05f, new Rgba(214, 150, 30))
            .Rect(0.44f, 0.32f, 0.12f, 0.36f, new Rgba(214, 150, 30));

        public static readonly Sprite PauseSprite = new Sprite("Pause")
            .RoundRect(0.28f, 0.22f, 0.16f, 0.56f, 0.04f, Rgba.White)
            .RoundRect(0.56f, 0.22f, 0.16f, 0.56f, 0.04f, Rgba.White);

        public static readonly Sprite PhoneSprite = new Sprite("Phone")
            .RoundRect(0.28f, 0.12f, 0.44f, 0.76f, 0.08f, Rgba.White)
            .RoundRect(0.32f, 0.2f, 0.36f, 0.54f, 0.03f, new Rgba(60, 120, 200))
            .Circle(0.5f, 0.81f, 0.035f, new Rgba(60, 60, 70));

        /// <summary>
        /// The group fills its parent at first. Callers that want a fixed place change its UiRect
        /// with At afterwards, as the clock's spot does.
        /// </summary>
        public static SceneObject Group(SceneObject parent, string name) => UiKit.Node(parent.Transform, name, UiPlace.Fill());

        /// <summary>
        /// Fills the parent too, and returns the image and not the object, so callers reach the
        /// rect through Owner to place it.
        /// </summary>
        public static UiImage Panel(SceneObject parent, string name, Rgba color, float radius = UiKit.PanelRadius) =>
            UiKit.Panel(parent.Transform, name, UiPlace.Fill(), color, radius);

        public static UiText Label(SceneObject parent, string name, string text, float size, Rgba color, TextAlign align) =>
            UiKit.Label(parent.Transform, name, text, UiPlace.Fill(), size, color, align: align);

        /// <summary>A big rounded button; the desktop draws its key on it.</summary>
        public static UiButton Button(SceneObject parent, string name, string label, string? key, ButtonStyle style, float w, float h)
        {
            var b = UiKit.Button(parent.Transform, name, label, key, UiPlace.Sized(w, h), style);
            // The text is capped by the button's height so that it fits a low button: 92 tall
            // allows about 38.6 and 84 about 35.3. The kit's own button size is used when it is
            // smaller.
            if (UiKit.LabelOf(b) is { } t) t.FontSize = Math.Min(UiKit.FontSize.Button, h * 0.42f);
            return b;
        }

        /// <summary>
        /// Turns a panel into a button by adding UiButton to the panel's own object, so the whole
        /// box takes the tap. The icon is inset by 16 on each side, which leaves 72 units of a 104
        /// unit button. Place and size are left to the caller.
        /// </summary>
        public static UiButton IconButton(SceneObject parent, string name, Sprite icon, string key)
        {
            var img = Panel(parent, name, PanelColor, 26);
            var b = img.Owner.AddComponent<UiButton>();
            b.KeyHint = key;
            UiKit.Picture(img.Owner.Transform, "Icon", UiPlace.Fill(16, 16, 16, 16), icon);
            return b;
        }

        /// <summary>
        /// Returns the full-screen backdrop and the card inside it. Callers put their content on
        /// the card but show and hide the modal, which comes back inactive. The title ends at 24 +
        /// 72 = 96, so content should start below that.
        /// </summary>
        public static (SceneObject Modal, SceneObject Card) Modal(SceneObject parent, string name, string title, float w, float h)
        {
            // The backdrop takes taps, so nothing under an open panel can be pressed.
            var modal = UiKit.Panel(parent.Transform, name, UiPlace.Fill(), new Rgba(0, 0, 0, 150), 0f);
            modal.Shadow = false;
            var card = UiKit.Panel(modal.Owner.Transform, "Card", UiPlace.Centered(0, 0, w, h), CardColor);
            // A large interface scale or a small window draws the card smaller rather than cutting it off.
            card.Owner.GetComponent<UiRect>()!.FitInParent = true;
            UiKit.Label(card.Owner.Transform, "Title", title, UiPlace.At(0.5f, 0, 0, 24, w - 60, 72), UiKit.FontSize.Heading * 0.8f, Gold, bold: true);
            modal.Owner.SetActive(false);
            return (modal.Owner, card.Owner);
        }

        /// <summary>
        /// Makes a vertical list inside the card, inset by 60 at the sides and 30 at the bottom,
        /// with top leaving room for the title. Buttons keep their own width because StretchCross
        /// is off: 400 in the 440 wide column of the pause card.
        /// </summary>
        public static SceneObject Column(SceneObject card, float top)
        {
            var col = UiKit.Node(card.Transform, "Buttons", UiPlace.Fill(60, top, 60, 30));
            var g = col.AddComponent<UiLayoutGroup>();
            g.Direction = LayoutDirection.Vertical;
            g.Spacing = 20;
            g.StretchCross = false;
            return col;
        }
    }
}
