/*
 * Builds the mixing and packing stations and connects them to the managers that run them. Build
 * makes a station first, because its animation controller and markers come back through out
 * parameters, then creates the manager with them, and then the panel, which writes its texts and
 * buttons into the manager's fields. The managers and their two output storages share one object
 * that is left active, while both station models go to the hub's game and are switched off. After
 * that, events and taps drive it: an emptied storage calls the animation or the manager, and hub
 * buttons open the panels.
 */
using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Presentation;
using Quorvane.Game.Production;
using Quorvane.Game.Shop;
using Quorvane.Game.Town;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;
using ShapeKind = Quorvane.Platform.Rendering.ShapeKind;

namespace Quorvane.Game.Scenes;

/// <summary>
/// The two stations of the workshop, on their mats in front of the shelves: the mixing machine (a bowl
/// under a head that comes down with spinning blades) and the packing table (bag stock on the left, the
/// portion tray on the right, the open bag and the sealer in the middle). Each has its close-up camera, the
/// spot where the player stands, and its panel on the left of the HUD. The managers live apart from the
/// station models, which stay hidden until bought.
/// </summary>
public static class ProductionBuilder
{
    /// <summary>The saved records of the two outputs; they must differ.</summary>
    public const string MixingOutputId = "MixingStation";
    public const string PackingOutputId = "PackagingStation";
    /// <summary>
    /// Number of bag models and of slots, split into two stacks by the loop in BuildPackingStation.
    /// Keep it even: with 9, the level would be taken modulo 4 and the ninth slot would land
    /// exactly on the fifth.
    /// </summary>
    public const int BagModels = 10;

    public sealed record Built(MixingMachineManager Mixing, PackingManager Packing, SceneObject MixingStation, SceneObject PackingStation);

    private static readonly Rgba Steel = Rgba.Hex("#9AA4AE");
    private static readonly Rgba SteelDark = Rgba.Hex("#5E6770");
    private static readonly Rgba Enamel = Rgba.Hex("#E8E2D4");
    private static readonly Rgba Accent = Rgba.Hex("#E2683C");
    private static readonly Rgba TableTop = Rgba.Hex("#C9A46E");
    private static readonly Rgba TableLeg = Rgba.Hex("#7A5535");
    private static readonly Rgba BagColor = Rgba.Hex("#E9F1F4");

    public static Built Build(Scene scene, HubBuilder.Hub hub, SceneObject mainCanvas, TownLayout town, QuantityPanelManager picker)
    {
        var recipes = Recipes.LoadDefault();
        // If the canvas has no child called PlayHud, the panels go straight under the canvas.
        var hud = mainCanvas.Transform.Find("PlayHud")?.Owner ?? mainCanvas;
        var managers = scene.CreateObject("ProductionManagers");

        var mixStation = BuildMixingStation(town.MixingStationSpot, out var anim);
        // The camera position and its look-at point are local to the station, so they follow the
        // spot it stands on. The picker is the same object the packing manager receives.
        var mixing = managers.AddComponent(new MixingMachineManager
        {
            recipes = recipes,
            PlayerPos = town.MixingStandSpot,
            MixingAnimCont = anim,
            MixingCam = SceneParts.CloseUpCamera(mixStation, "MixingCam", new Vector3(1.7f, 2.7f, 1.5f), new Vector3(-0.35f, 1.45f, -0.1f), 55f),
            QtyPnlManger = picker,
        });
        var mixOut = managers.AddComponent(new PackingOutStorage { storageID = MixingOutputId, defaultIcon = ItemIcons.Default });
        mixing.MixingOutStorage = mixOut;
        // When the storage raises Emptied, the controller's PutAway runs without the manager in
        // between. On the packing side the same event goes to the manager instead.
        mixOut.Emptied += anim.PutAway;
        BuildMixingPanel(hud, hub.Ui, mixing, mixOut);

        var packStation = BuildPackingStation(town.PackagingStationSpot, out var packAnim, out var weedMat, out var bagSlots, out var bags);
        var packing = managers.AddComponent(new PackingManager
        {
            recipes = recipes,
            PlayerPos = town.PackagingStandSpot,
            PackingAnimController = packAnim,
            setPackWeedMat = weedMat,
            BagSlots = bagSlots,
            Bags = bags,
            PackingCam = SceneParts.CloseUpCamera(packStation, "PackingCam", new Vector3(1.5f, 2.3f, 1.3f), new Vector3(-0.3f, 1.0f, -0.05f), 55f),
            QtyPnlManger = picker,
        });
        var packOut = managers.AddComponent(new PackingOutStorage { storageID = PackingOutputId, defaultIcon = ItemIcons.Default });
        packing.PackingOutStorage = packOut;
        packOut.Emptied += packing.OutputTaken;
        BuildPackingPanel(hud, packing, packOut);

        // The picker serves both stations and has a separate OK button for each. A missing button,
        // or one without a UiButton, is skipped without an error.
        if (picker.PackingOkBtn?.GetComponent<UiButton>() is { } packOk) packOk.OnTap.Add(packing.OkBtnFun);
        if (picker.MixingMachineOkBtn?.GetComponent<UiButton>() is { } mixOk) mixOk.OnTap.Add(mixing.OkBtnFun);
        Bind(hub.Ui, BtnType.Start_Packing, packing.OpenPackingPanel);
        Bind(hub.Ui, BtnType.MixingTableBtn, mixing.OpenMixingPanel);

        hub.Game.PackagingTable = packStation;
        hub.Game.MixingTable = mixStation;
        // Bought or not is decided by the hub when play starts.
        packStation.SetActive(false);
        mixStation.SetActive(false);
        return new Built(mixing, packing, mixStation, packStation);
    }

    private static void Bind(GameUIManager ui, BtnType type, Action action)
    {
        // The enum value doubles as the index into AllBtns, so the order of BtnType and of that
        // array must agree. A value past the end, an entry without an object or an object without
        // a UiButton leaves the action unbound.
        int i = (int)type;
        if (i < ui.AllBtns.Length && ui.AllBtns[i].BtnGO?.GetComponent<UiButton>() is { } b) b.OnTap.Add(action);
    }

    // ---------- panels ----------

    public const float PanelWidth = 500f;
    /// <summary>
    /// The output box ends at 398 + 150 = 548. The upper button line sits 124 above the bottom and
    /// is 84 high, so it starts at 760 - 124 - 84 = 552. With 4 units to spare, a taller row or one
    /// more needs a taller panel.
    /// </summary>
    public const float PanelHeight = 760f;

    // On the left under the coins: clear of the bar, the picker and the context buttons, so the player taps
    // the bar while the panel is up.
    private static (SceneObject Panel, Transform Card) StationPanel(SceneObject hud, string name, string title)
    {
        var card = UiKit.Panel(hud.Transform, name, UiPlace.At(0, 0, HudBuilder.Margin, 132, PanelWidth, PanelHeight), HudBuilder.Look.CardColor);
        card.Owner.GetComponent<UiRect>()!.FitInParent = true;
        UiKit.Label(card.Owner.Transform, "Title", title, UiPlace.At(0.5f, 0, 0, 18, PanelWidth - 40, 60), UiKit.FontSize.Heading * 0.7f, UiKit.Palette.Accent, bold: true);
        card.Owner.SetActive(false);
        return (card.Owner, card.Owner.Transform);
    }

    private static UiText Hint(Transform card, string text, float y) =>
        UiKit.Label(card, "Hint", text, UiPlace.At(0.5f, 0, 0, y, PanelWidth - 48, 64), 24, UiKit.Palette.TextDim);

    /// <summary>A row with a caption, a picture and a count.</summary>
    private static (UiImage Icon, UiText Count) Row(Transform card, string name, string caption, float y, Sprite? sprite = null)
    {
        // Rows are 112 high and the callers place them 124 apart (150, 274, then the output box at
        // 398), which leaves 12 between them.
        var row = UiKit.Panel(card, name + "Row", UiPlace.At(0.5f, 0, 0, y, PanelWidth - 48, 112), new Rgba(255, 255, 255, 22), 18);
        row.Shadow = false;
        row.BlocksTaps = false;
        UiKit.Label(row.Owner.Transform, "Caption", caption, UiPlace.At(0, 0.5f, 20, 0, 200, 50), 30, UiKit.Palette.Text, align: TextAlign.Left);
        var icon = UiKit.Picture(row.Owner.Transform, name + "Icon", UiPlace.At(1, 0.5f, -150, 0, 92, 92), sprite);
        // A row built without a sprite starts with its icon switched off, so no blank picture
        // stands there before an item is chosen.
        icon.Enabled = sprite is not null;
        var count = UiKit.Label(row.Owner.Transform, name + "Count", "", UiPlace.At(1, 0.5f, -16, 0, 110, 60), 36, UiKit.Palette.Text, bold: true, align: TextAlign.Right);
        return (icon, count);
    }

    /// <summary>
    /// Builds the output box and ties it to its storage in both directions, so slot and storage can
    /// each reach the other. Both stations use it with the same storage type, and nothing in it
    /// depends on which one calls.
    /// </summary>
    private static OutputSlot OutputSlotUi(Transform card, PackingOutStorage storage, float y)
    {
        var box = UiKit.Panel(card, "OutputSlot", UiPlace.At(0.5f, 0, 0, y, PanelWidth - 48, 150), new Rgba(20, 14, 32, 150), 18);
        box.Shadow = false;
        UiKit.Label(box.Owner.Transform, "Caption", "Output", UiPlace.At(0, 0, 20, 10, 200, 40), 26, UiKit.Palette.TextDim, align: TextAlign.Left);
        var slot = box.Owner.AddComponent<OutputSlot>();
        slot.icon = UiKit.Picture(box.Owner.Transform, "OutputIcon", UiPlace.At(0, 1, 20, -12, 88, 88), null);
        slot.NameTxt = UiKit.Label(box.Owner.Transform, "OutputName", "", UiPlace.At(0, 1, 120, -56, 200, 40), 26, UiKit.Palette.Text, bold: true, align: TextAlign.Left);
        slot.quantityText = UiKit.Label(box.Owner.Transform, "OutputQuantity", "", UiPlace.At(0, 1, 120, -14, 200, 40), 30, UiKit.Palette.Accent, bold: true, align: TextAlign.Left);
        slot.transferButton = UiKit.Button(box.Owner.Transform, "TakeOutputBtn", "Take", "T", UiPlace.At(1, 0.5f, -16, 14, 130, 72), ButtonStyle.Secondary);
        slot.transferButton.Owner.SetActive(false);
        slot.PackingOutStorage = storage;
        storage.outputSlot = slot;
        return slot;
    }

    private static void BuildMixingPanel(SceneObject hud, GameUIManager ui, MixingMachineManager m, PackingOutStorage output)
    {
        var (panel, card) = StationPanel(hud, "MixingPanel", "Mixing Station");
        Hint(card, "Tap a harvest and an ingredient in your bar", 78);
        (m.ProductIconImg, m.ProductsQuantityTxt) = Row(card, "Product", "Harvest", 150);
        (m.MixerIconImg, m.MixerQuantityTxt) = Row(card, "Mixer", "Ingredient", 274);
        OutputSlotUi(card, output, 398);
        m.MixButton = UiKit.Button(card, "MixButton", "Mix", "Space", UiPlace.At(0, 1, 24, -124, 214, 84));
        m.MixButton.OnTap.Add(m.MixFunBtn);
        m.MixButton.Owner.SetActive(false);
        var chart = UiKit.Button(card, "ChartBtn", "Chart", "C", UiPlace.At(1, 1, -24, -124, 214, 84), ButtonStyle.Secondary);
        // The chart belongs to the hub's UI, which is why this method takes ui and the packing one
        // does not.
        chart.OnTap.Add(ui.OpenPanelWithScrollAnimation);
        m.LeaveMixingBtn = UiKit.Button(card, "LeaveMixingBtn", "Leave", "Escape", UiPlace.At(0.5f, 1, 0, -24, PanelWidth - 48, 84), ButtonStyle.Danger);
        m.LeaveMixingBtn.OnTap.Add(m.LeaveMixing);
        m.MixingPanel = panel;
    }

    private static void BuildPackingPanel(SceneObject hud, PackingManager p, PackingOutStorage output)
    {
        var (panel, card) = StationPanel(hud, "PackingPanel", "Packaging Station");
        Hint(card, "Tap a product in your bar to pack it", 78);
        (_, p.BagsQuantityTxt) = Row(card, "Bags", "Bags", 150, ShopIcons.PlasticBag);
        (p.ProductIconImg, p.ProductsQuantityTxt) = Row(card, "Product", "To pack", 274);
        OutputSlotUi(card, output, 398);
        p.PackButton = UiKit.Button(card, "PackButton", "Pack", "Space", UiPlace.At(0.5f, 1, 0, -124, PanelWidth - 48, 84));
        p.PackButton.OnTap.Add(p.PackBtn);
        p.PackButton.Owner.SetActive(false);
        p.LeavePackingBtn = UiKit.Button(card, "LeavePackingBtn", "Leave", "Escape", UiPlace.At(0.5f, 1, 0, -24, PanelWidth - 48, 84), ButtonStyle.Danger);
        p.LeavePackingBtn.OnTap.Add(p.LeavePacking);
        p.PackingPanel = panel;
    }

    // ---------- the mixing machine ----------

    private static SceneObject BuildMixingStation(Transform spot, out MixingAnimCont anim)
    {
        var root = Station(spot, "Mixing Station", "MixingTable", new Vector3(1.7f, 2.2f, 1.0f));
        // The fixed parts stack without gaps: cabinet 0 to 0.9, plate to 0.96, base to 1.22, bowl
        // to 1.58. Sizes are full extents around a centre, so an offset is the part's bottom plus
        // half its height; move one and those above it must follow.
        Part(root, ShapeKind.Box, new Vector3(1.6f, 0.9f, 0.9f), new Vector3(0, 0.45f, 0), SteelDark, pattern: SurfacePattern.Stripes);
        Part(root, ShapeKind.Box, new Vector3(1.66f, 0.06f, 0.96f), new Vector3(0, 0.93f, 0), Steel, SurfaceKind.Glossy);
        Part(root, ShapeKind.Box, new Vector3(0.62f, 0.26f, 0.56f), new Vector3(0, 1.09f, -0.05f), Accent, SurfaceKind.Glossy);
        Part(root, ShapeKind.Cylinder, new Vector3(0.56f, 0.36f, 0.56f), new Vector3(0, 1.4f, -0.05f), Enamel, SurfaceKind.Glossy);
        Part(root, ShapeKind.Box, new Vector3(0.14f, 1.25f, 0.14f), new Vector3(0, 1.6f, -0.42f), Steel);
        // Ingredient jars along the side, so the machine reads as a mixer from across the yard.
        for (int i = 0; i < 3; i++)
            Part(root, ShapeKind.Cylinder, new Vector3(0.14f, 0.22f, 0.14f), new Vector3(-0.6f + i * 0.18f, 1.07f, 0.2f),
                new[] { Rgba.Hex("#F2C14E"), Rgba.Hex("#E8553A"), Rgba.Hex("#6CC4E8") }[i], SurfaceKind.Glossy);

        // The head rides on the column: "1" brings it down into the bowl, "0" lifts it.
        var head = root.CreateChild("MixerHead");
        // The two ends of the head's travel. The blades hang 0.36 below the head, so they are at
        // 1.74, clear of the bowl's rim at 1.58, when up and at 1.46, inside it, when down. Their
        // z, -0.2 + 0.15 = -0.05, is the bowl's.
        var up = new Vector3(0, 2.1f, -0.2f);
        var down = new Vector3(0, 1.82f, -0.2f);
        head.Transform.LocalPosition = up;
        Part(head, ShapeKind.Box, new Vector3(0.34f, 0.2f, 0.6f), Vector3.Zero, Accent, SurfaceKind.Glossy);
        Part(head, ShapeKind.Cylinder, new Vector3(0.06f, 0.3f, 0.06f), new Vector3(0, -0.2f, 0.15f), Steel);
        var blades = head.CreateChild("Blades");
        blades.Transform.LocalPosition = new Vector3(0, -0.36f, 0.15f);
        Part(blades, ShapeKind.Box, new Vector3(0.36f, 0.02f, 0.05f), Vector3.Zero, Steel, SurfaceKind.Glossy);
        Part(blades, ShapeKind.Box, new Vector3(0.05f, 0.02f, 0.36f), Vector3.Zero, Steel, SurfaceKind.Glossy);
        var spin = blades.AddComponent(new BladeSpin { Seconds = 4f });

        // The clips are known by name, so "1" and "0" must stay as they are. They run between
        // fixed ends, not from the head's current place, and one starts where the other stops.
        var tweens = head.AddComponent<TweenSet>();
        tweens.Add("1", head.Transform, TweenKind.LocalMove, up, down, 1f);
        tweens.Add("0", head.Transform, TweenKind.LocalMove, down, up, 1f);
        var contents = root.CreateChild("MixingContents");
        contents.Transform.LocalPosition = new Vector3(0, 1.56f, -0.05f);
        var mass = Part(contents, ShapeKind.Sphere, new Vector3(0.42f, 0.16f, 0.42f), Vector3.Zero, BaseBuilder.GreenBud, SurfaceKind.Glossy);
        var fx = contents.CreateChild("MixingParticles");
        fx.Transform.LocalPosition = new Vector3(0, 0.12f, 0);
        // Aims at a point one unit above itself in world space, so the effect faces straight up
        // however the station's spot is turned.
        fx.Transform.LookAt(fx.Transform.Position + Vector3.UnitY);
        fx.AddComponent(new ParticleEffect { Look = ParticleLook.Sparkles, Color = Rgba.Hex("#B8F27A"), Rate = 50, Lifetime = 0.8f, Speed = 1.4f, Size = 0.05f, Gravity = 2f, Spread = 50f });
        fx.SetActive(false);
        // The controller sits on the contents object, which is hidden just below, and Build passes
        // it on through this out value. The tweens are on the head, outside the contents, so
        // hiding the contents leaves the head in view.
        anim = contents.AddComponent(new MixingAnimCont { MixingAnim = tweens, BladesAnim = spin, MixingParticles = fx, Contents = mass });
        contents.SetActive(false);
        return root;
    }

    // ---------- the packing table ----------

    private static SceneObject BuildPackingStation(Transform spot, out packingAnimController anim, out SetPackWeedMat weedMat,
        out List<Transform> bagSlots, out List<SceneObject> bags)
    {
        var root = Station(spot, "Packaging Station", "PackingTable", new Vector3(1.9f, 1.3f, 1.0f));
        Part(root, ShapeKind.Box, new Vector3(1.9f, 0.08f, 0.95f), new Vector3(0, 0.86f, 0), TableTop);
        foreach (var lx in new[] { -0.85f, 0.85f })
            foreach (var lz in new[] { -0.38f, 0.38f })
                Part(root, ShapeKind.Box, new Vector3(0.08f, 0.86f, 0.08f), new Vector3(lx, 0.43f, lz), TableLeg);
        Part(root, ShapeKind.Box, new Vector3(1.8f, 0.04f, 0.85f), new Vector3(0, 0.25f, 0), TableLeg);
        // The portion tray on the right and the pile of finished packs behind the bag.
        Part(root, ShapeKind.Box, new Vector3(0.42f, 0.04f, 0.34f), new Vector3(0.55f, 0.92f, -0.1f), Steel, SurfaceKind.Glossy);
        Part(root, ShapeKind.Box, new Vector3(0.4f, 0.03f, 0.3f), new Vector3(0.35f, 0.915f, 0.3f), Rgba.Hex("#8B6B45"));

        bagSlots = new List<Transform>();
        bags = new List<SceneObject>();
        var stock = root.CreateChild("BagStock");
        for (int i = 0; i < BagModels; i++)
        {
            // The first half goes to the left stack, the rest to the right one, and level counts
            // up within a stack. Index 7 gives x -0.44, level 2 and height 0.915 + 0.07 = 0.985.
            // Levels are 0.035 apart and a bag is 0.028 at its thickest, so neighbours do not
            // touch.
            float x = i < BagModels / 2 ? -0.72f : -0.44f;
            int level = i % (BagModels / 2);
            var s = stock.CreateChild($"BagSlot {i + 1}");
            s.Transform.LocalPosition = new Vector3(x, 0.915f + level * 0.035f, -0.15f);
            s.Transform.LocalEulerAngles = new Vector3(0, (level % 2 == 0 ? 4f : -5f), 0);
            bagSlots.Add(s.Transform);
            var bag = stock.CreateChild($"Bag {i + 1}");
            Part(bag, ShapeKind.Box, new Vector3(0.22f, 0.025f, 0.3f), Vector3.Zero, BagColor, SurfaceKind.Glossy);
            Part(bag, ShapeKind.Box, new Vector3(0.22f, 0.028f, 0.03f), new Vector3(0, 0, -0.12f), Rgba.Hex("#4FA3D9"));
            // Bags start hidden and are not placed here: they are siblings of the slots, not
            // children, so whoever shows a bag also has to put it at its slot.
            bag.SetActive(false);
            bags.Add(bag);
        }

        // The sealer: an arm over the bag that presses down and comes back up.
        var arm = root.CreateChild("Sealer");
        Part(root, ShapeKind.Box, new Vector3(0.08f, 0.5f, 0.08f), new Vector3(0, 1.15f, -0.38f), SteelDark);
        var armUp = new Vector3(0, 1.38f, -0.2f);
        var armDown = new Vector3(0, 1.2f, -0.2f);
        arm.Transform.LocalPosition = armUp;
        Part(arm, ShapeKind.Box, new Vector3(0.34f, 0.06f, 0.42f), Vector3.Zero, Accent, SurfaceKind.Glossy);
        var lid = arm.AddComponent<TweenSet>();
        // Pressing takes one call: clip "0" lowers the arm by 0.18 in 0.22 seconds, and its
        // Completed handler then starts "lift", which raises it in 0.25, about 0.47 in all.
        var press = lid.Add("0", arm.Transform, TweenKind.LocalMove, armUp, armDown, 0.22f);
        lid.Add("lift", arm.Transform, TweenKind.LocalMove, armDown, armUp, 0.25f);
        press.Completed = () => lid.Restart("lift");

        // The rig gets no offset of its own, so marker positions read as station coordinates. Weed
        // and zipper are its children too, so they share one space with the markers.
        var rig = root.CreateChild("PackingRig");
        var weedStart = Marker(rig, "WeedStartPos", new Vector3(0.55f, 0.99f, -0.1f));
        var weedTop = Marker(rig, "WeedPackTopPos", new Vector3(0, 1.42f, 0.04f));
        var weedEnd = Marker(rig, "WeedPackEndPos", new Vector3(0, 1.03f, 0.04f));
        var zipStart = Marker(rig, "ZipperStartPos", new Vector3(0, 1.04f, 0.04f));
        var zipTop = Marker(rig, "ZipperPackTopPos", new Vector3(0.2f, 1.3f, 0.2f));
        // Above the board for finished packs at x 0.35, z 0.3. The 90 degree turn lays the upright
        // pack down, so its 0.05 depth becomes its height.
        var zipEnd = Marker(rig, "ZipperPackEndPos", new Vector3(0.35f, 0.95f, 0.3f), new Vector3(90f, 0, 0));

        var weed = rig.CreateChild("Weed");
        weedMat = weed.AddComponent<SetPackWeedMat>();
        // Three balls make the portion, as many as the shades FillLooks gives a product. Their
        // renderers go into WeedMeshes so the component can reach them.
        foreach (var (x, z, s) in new[] { (0f, 0f, 0.14f), (0.05f, 0.03f, 0.1f), (-0.04f, -0.03f, 0.1f) })
            weedMat.WeedMeshes.Add(Part(weed, ShapeKind.Sphere, new Vector3(s), new Vector3(x, 0.02f, z), BaseBuilder.GreenBud, SurfaceKind.Glossy, segments: 6));
        FillLooks(weedMat);

        var zipper = rig.CreateChild("Zipper");
        Part(zipper, ShapeKind.Box, new Vector3(0.24f, 0.22f, 0.05f), Vector3.Zero, BagColor, SurfaceKind.Glossy);
        Part(zipper, ShapeKind.Box, new Vector3(0.24f, 0.025f, 0.055f), new Vector3(0, 0.1f, 0), Rgba.Hex("#4FA3D9"));

        anim = rig.AddComponent(new packingAnimController
        {
            Weed = weed, Zipper = zipper, LidAnim = lid,
            WeedStartPos = weedStart, WeedPackTopPos = weedTop, WeedPackEndPos = weedEnd,
            ZipperStartPos = zipStart, ZipperPackTopPos = zipTop, ZipperPackEndPos = zipEnd,
        });
        rig.SetActive(false);
        return root;
    }

    // Three shades per product, from its own colour: the portion reads as the product being packed.
    private static void FillLooks(SetPackWeedMat m)
    {
        // Appends the plain colour, then a shade at 0.85 and one at 1.1. It adds without clearing,
        // so a second call for one list would leave six entries.
        void Fill(List<Rgba> list, ItemType t)
        {
            var c = ItemIcons.ColorOf(t);
            list.Add(c);
            list.Add(c.Scale(0.85f));
            list.Add(c.Scale(1.1f));
        }
        // Lists and item types are paired by hand. A new product needs its own line here, or its
        // list gets no shades from this method.
        Fill(m.GreenSeedsMat, ItemType.GreenAid);
        Fill(m.PurpleSeedsMat, ItemType.PurpleAid);
        Fill(m.LimeRushMats, ItemType.LimeRush);
        Fill(m.SpiceBudMats, ItemType.SpiceBud);
        Fill(m.FocusAidMats, ItemType.FocusAid);
        Fill(m.VoltGrassMats, ItemType.VoltGrass);
        Fill(m.FrostBudMats, ItemType.FrostBud);
        Fill(m.VioletRushMats, ItemType.VioletRush);
        Fill(m.ChilliBloomMats, ItemType.ChilliBloom);
        Fill(m.FocusBloomMats, ItemType.FocusBloom);
        Fill(m.VoltVineMats, ItemType.VoltVine);
        Fill(m.FrostVibeMats, ItemType.FrostVibe);
    }

    // ---------- shared pieces ----------

    private static SceneObject Station(Transform spot, string name, string tag, Vector3 grab)
    {
        var root = spot.Owner.CreateChild(name);
        root.Tag = tag;
        root.Layer = GameLayers.Interactable;
        // Lifted by half its height so the box stands on the ground: the mixer's 2.2 gives a
        // centre at 1.1 and a reach from 0 to 2.2.
        root.AddComponent(new BoxCollider { Center = new Vector3(0, grab.Y / 2f, 0), Size = grab });
        root.AddComponent<OutlineHighlight>();
        root.AddComponent(new BlobShadow { Radius = 1.0f });
        return root;
    }

    private static Transform Marker(SceneObject parent, string name, Vector3 local, Vector3 euler = default)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = local;
        o.Transform.LocalEulerAngles = euler;
        return o.Transform;
    }

    /// <summary>
    /// Puts one primitive under parent, with offset in the parent's space, so parts of the mixer
    /// head or the sealer arm move with it. Returns the renderer for callers that pass it on, as
    /// with the bowl's contents. Children are named after their shape, so names repeat and do not
    /// identify a part.
    /// </summary>
    private static ShapeRenderer Part(SceneObject parent, ShapeKind kind, Vector3 size, Vector3 offset, Rgba color,
        SurfaceKind surface = SurfaceKind.Matte, SurfacePattern pattern = SurfacePattern.None, int segments = 10)
    {
        var o = parent.CreateChild(kind.ToString());
        o.Transform.LocalPosition = offset;
        return o.AddComponent(new ShapeRenderer { Kind = kind, Size = size, Color = color, Surface = surface, Pattern = pattern, Segments = segments });
    }
}
