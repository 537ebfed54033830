using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Cultivation;
using Quorvane.Game.Items;
using Quorvane.Game.Presentation;
using Quorvane.Game.Town;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Physics;
using ShapeKind = Quorvane.Platform.Rendering.ShapeKind;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Scenes;

/// <summary>
/// The working parts of the player's base, put on the town's anchors: a pot on every pot spot under the
/// pergola, the watering can and the cutter on their places on the storage table, the seed models on the
/// seed crate, a storage on each of the three shelves and in the van. Everything the player can use
/// carries its tag and a collider the targeting ray can hit.
/// </summary>
public static class BaseBuilder
{
    public const int BudsPerPlant = 5;
    public const string VanStorageKey = "VanStorage";
    public const int VanCapacity = 20;
    public const int ShelfCapacity = 12;
    public static readonly string[] ShelfKeys = { "Shelf1Storage", "Shelf2Storage", "Shelf3Storage" };

    public static readonly Rgba GreenBud = Rgba.Hex("#7ED957");
    public static readonly Rgba GreenLeaf = Rgba.Hex("#3FA34D");
    public static readonly Rgba PurpleBud = Rgba.Hex("#B46BE8");
    public static readonly Rgba PurpleLeaf = Rgba.Hex("#6E3FA3");
    private static readonly Rgba Terracotta = Rgba.Hex("#C8643C");
    private static readonly Rgba Soil = Rgba.Hex("#4A3020");
    private static readonly Rgba Wood = Rgba.Hex("#A77B4F");
    private static readonly Rgba DarkWood = Rgba.Hex("#7A5535");

    public sealed record Base(
        SceneObject Root,
        PlantsManager Plants,
        SeedsContainer Seeds,
        CharacterTriggersHandler Targeting,
        SceneObject StorageTable,
        SceneObject WaterCan,
        SceneObject Cutter,
        GenericStorage[] Shelves,
        GenericStorage Van);

    /// <summary>Build the base on the town's anchors and hook it to the hub, the HUD and the player already in the scene.</summary>
    public static Base Build(Platform.Scene.Scene scene, TownLayout town)
    {
        var game = scene.FindFirst<GameManager>() ?? throw new InvalidOperationException("The base needs the hub in the scene.");
        var ui = scene.FindFirst<GameUIManager>() ?? throw new InvalidOperationException("The base needs the HUD in the scene.");
        var inventory = scene.FindFirst<InventoryManager>();
        var player = scene.Find(PlayerBuilder.PlayerName) ?? throw new InvalidOperationException("The base needs the player in the scene.");

        var root = town.Base;
        var pots = new PlantHolder[town.PotSpots.Count];
        for (int i = 0; i < pots.Length; i++) pots[i] = BuildPot(town.PotSpots[i].Owner, i);
        var plants = root.CreateChild("Plants").AddComponent<PlantsManager>();
        plants.AllPlants = pots;

        var table = town.StorageTable;
        Targetable(table);
        var can = BuildWateringCan(root, town.WaterCanSpot.Position);
        var spray = can.Transform.Find("Model")?.Find("Spray")?.Owner;
        player.AddComponent(new AnimEventTrigger { WaterPart = spray });
        var cutter = BuildCutter(root, town.CutterSpot.Position);
        var seeds = BuildSeedBox(town.SeedContainer, town.SeedSpots);

        var shelves = new GenericStorage[Math.Min(ShelfKeys.Length, town.Shelves.Count)];
        for (int i = 0; i < shelves.Length; i++)
        {
            Targetable(town.Shelves[i]);
            shelves[i] = town.Shelves[i].AddComponent(new GenericStorage { storageKey = ShelfKeys[i], storageCapacity = ShelfCapacity });
        }
        var van = town.DeliveryVan.AddComponent(new GenericStorage { storageKey = VanStorageKey, storageCapacity = VanCapacity });

        var rig = player.GetComponentInChildren<CharacterRig>(includeHidden: true);
        var targeting = player.AddComponent(new CharacterTriggersHandler
        {
            WaterCanHandPos = scene.Find(CharacterRig.HandSlots.WaterCan)?.Transform,
            CutterHandPos = scene.Find(CharacterRig.HandSlots.Cutter)?.Transform,
            HandGreenSeed = scene.Find(CharacterRig.HandSlots.GreenSeed),
            HandPurpleSeed = scene.Find(CharacterRig.HandSlots.PurpleSeed),
            Animator = rig?.Animator ?? player.GetComponent<Animator>(),
            CarriedObjDefaultRot = Vector3.Zero,
        });

        game.CTH = targeting;
        game.PM = plants;
        game.seedsContainer = seeds;
        game.SeedsPos = seeds.Transform;
        game.WaterCan = can;
        game.Cutter = cutter;
        game.WaterPos = can.Transform;
        game.CutterPos = cutter.Transform;
        game.VanStorage = van;
        if (inventory is not null) inventory.VanStorage = van;

        BindButtons(game, ui);
        return new Base(root, plants, seeds, targeting, table, can, cutter, shelves, van);
    }

    private static void BindButtons(GameManager game, GameUIManager ui)
    {
        void Bind(BtnType type, Action action)
        {
            int i = (int)type;
            if (i < ui.AllBtns.Length && ui.AllBtns[i].BtnGO?.GetComponent<UiButton>() is { } b) b.OnTap.Add(action);
        }
        Bind(BtnType.Pick_WaterCan, game.PickWaterCan);
        Bind(BtnType.Pick_Cutter, game.PickPlantCutter);
        Bind(BtnType.Place_ObjBtn, game.PlaceObj);
        Bind(BtnType.Pick_Seed, game.PickSeedFromBox);
        Bind(BtnType.Place_Seed, game.PlaceSeed);
        Bind(BtnType.Sowing_Btn, game.SowSeedCrntPlant);
        Bind(BtnType.Watering_Btn, game.WaterCrntPlant);
        Bind(BtnType.Plough_Btn, game.PloughCrntPlant);
        if (ui.BuyPlantPanel?.Transform.Find("BuyBtn")?.Owner.GetComponent<UiButton>() is { } buy) buy.OnTap.Add(game.BuyCrntPlant);
    }

    // ---------- pots ----------

    private static PlantHolder BuildPot(SceneObject spot, int index)
    {
        var pot = spot.CreateChild($"Pot {index + 1}");
        pot.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f); // on the spot's soil patch
        pot.Tag = "Plant";
        pot.Layer = GameLayers.Interactable;
        // Tall enough to be aimed at over the player's shoulder with the plant grown.
        var box = pot.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.7f, 0f), Size = new Vector3(1f, 1.4f, 1f) });
        pot.AddComponent<OutlineHighlight>();

        var real = pot.CreateChild("RealPot");
        Part(real, ShapeKind.Cylinder, new Vector3(0.7f, 0.55f, 0.7f), new Vector3(0, 0.275f, 0), Terracotta);
        Part(real, ShapeKind.Cylinder, new Vector3(0.8f, 0.08f, 0.8f), new Vector3(0, 0.55f, 0), Terracotta.Scale(1f - 0.1f));
        // The soil's top stands a few millimetres over the rim's, so the two never fight over one plane.
        Part(real, ShapeKind.Cylinder, new Vector3(0.64f, 0.03f, 0.64f), new Vector3(0, 0.58f, 0), Soil);
        real.AddComponent(new BlobShadow { Radius = 0.45f });

        // A seedling pokes out of the soil from sowing until the bush grows over it.
        var sprout = real.CreateChild("Sprout");
        sprout.Transform.LocalPosition = new Vector3(0f, 0.59f, 0f);
        Part(sprout, ShapeKind.Cylinder, new Vector3(0.035f, 0.18f, 0.035f), new Vector3(0, 0.09f, 0), Rgba.Hex("#5DA83A"));
        var leafL = Part(sprout, ShapeKind.Sphere, new Vector3(0.14f, 0.035f, 0.07f), new Vector3(-0.065f, 0.18f, 0), Rgba.Hex("#7CC64B"));
        var leafR = Part(sprout, ShapeKind.Sphere, new Vector3(0.14f, 0.035f, 0.07f), new Vector3(0.065f, 0.2f, 0), Rgba.Hex("#7CC64B"));
        leafL.Segments = leafR.Segments = 6;
        sprout.SetActive(false);

        // Locked: an empty crate with a price tag.
        var crate = pot.CreateChild("ForSaleCrate");
        Part(crate, ShapeKind.Box, new Vector3(0.8f, 0.45f, 0.8f), new Vector3(0, 0.225f, 0), Wood, SurfacePattern.Stripes);
        var tag = pot.CreateChild("PriceTag");
        tag.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        var price = tag.AddComponent(new WorldLabel { Text = $"For sale: {GameManager.PotPrice}", Size = 0.2f, Color = Rgba.Hex("#FFD25A") });
        tag.AddComponent(new LabelWhileUsable { Label = price, Use = box });

        var bush = pot.CreateChild("Bush");
        bush.Transform.LocalPosition = new Vector3(0, 0.58f, 0);
        bush.Transform.LocalScale = Vector3.Zero;
        Part(bush, ShapeKind.Cylinder, new Vector3(0.06f, 0.75f, 0.06f), new Vector3(0, 0.375f, 0), Rgba.Hex("#4E7A2E"));
        var leaves = new List<ShapeRenderer>();
        for (int k = 0; k < 3; k++)
        {
            var l = Part(bush, ShapeKind.Cone, new Vector3(0.7f - k * 0.16f, 0.32f, 0.7f - k * 0.16f), new Vector3(0, 0.2f + k * 0.22f, 0), GreenLeaf);
            leaves.Add(l);
        }
        var plantMat = bush.AddComponent(new SetPlantMat { GreenMat = GreenLeaf, PurpleMat = PurpleLeaf, PlantMesh = leaves[0] });
        plantMat.MoreLeaves.AddRange(leaves.Skip(1));

        // Buds sit on the rims of the upper two leaf tiers and on the tip, outside the leaves, so the crop
        // reads from a distance and each cut bud is seen to fly off.
        var buds = new List<SetWeedMat>();
        for (int b = 0; b < BudsPerPlant; b++)
        {
            int tier = b < 2 ? 1 : 2;
            float a = b * MathF.PI / 2f + (tier == 2 ? MathF.PI / 4f : 0f);
            float r = b == BudsPerPlant - 1 ? 0f : (tier == 1 ? 0.3f : 0.22f);
            float y = b == BudsPerPlant - 1 ? 0.86f : (tier == 1 ? 0.3f : 0.52f);
            var bud = bush.CreateChild($"Bud {b + 1}");
            bud.Layer = GameLayers.Loose;
            bud.Transform.LocalPosition = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
            var look = bud.AddComponent(new ShapeRenderer { Kind = ShapeKind.Sphere, Size = new Vector3(0.17f), Color = GreenBud, Segments = 6, Surface = SurfaceKind.Glossy });
            var mat = bud.AddComponent(new SetWeedMat());
            mat.GreenSeedsMat.Add(GreenBud);
            mat.PurpleSeedsMat.Add(PurpleBud);
            mat.WeedMeshes.Add(look);
            buds.Add(mat);
        }

        var seedAlert = Alert(pot, "SeedAlert", "Sow a seed", Rgba.Hex("#FFD25A"));
        var waterAlert = Alert(pot, "WaterAlert", "Needs water", Rgba.Hex("#6EC6FF"));
        var ploughAlert = Alert(pot, "PloughAlert", "Ready to harvest", Rgba.Hex("#8CF27A"));
        var growth = pot.CreateChild("GrowthAlert");
        growth.Transform.LocalPosition = new Vector3(0, 1.75f, 0);
        var bar = growth.AddComponent(new WorldBar { Width = 0.8f, Height = 0.1f });
        var percent = growth.AddComponent(new WorldLabel { Text = "0%", Size = 0.18f, Offset = new Vector3(0, 0.18f, 0) });
        growth.SetActive(false);

        // Close-ups from the front and above on +X's far side: a player aiming over the right shoulder stands
        // towards +X of the pot, so this keeps them out of the picture. The cutting one stands back far
        // enough to see the buds fly.
        var closeCam = SceneParts.CloseUpCamera(pot, "PlantCloseCam", new Vector3(-1.5f, 1.9f, -1.3f), new Vector3(0, 0.6f, 0), 50f);
        var cutCam = SceneParts.CloseUpCamera(pot, "PlantCutCamera", new Vector3(-1.6f, 2.0f, -1.3f), new Vector3(0, 0.95f, 0), 60f);

        // The stream itself runs from the can's spout; the pot shows only where it lands: a splash on the soil.
        var water = Effect(pot, "WaterParticles", new Vector3(0f, 0.62f, 0f), Vector3.UnitY,
            new ParticleEffect { Look = ParticleLook.Spray, Color = Rgba.Hex("#9ED6FF"), Rate = 40, Lifetime = 0.3f, Speed = 1.1f, Size = 0.035f, Gravity = 7f, Spread = 60f });
        var sow = Effect(pot, "SowSeedParticles", new Vector3(0, 1.1f, 0), -Vector3.UnitY,
            new ParticleEffect { Look = ParticleLook.Seeds, Color = Rgba.Hex("#8A6A3A"), Rate = 25, Lifetime = 0.7f, Speed = 0.8f, Size = 0.05f, Gravity = 5f, Spread = 25f });
        var buy = Effect(pot, "BuyParticle", new Vector3(0, 0.6f, 0), Vector3.UnitY,
            new ParticleEffect { Look = ParticleLook.Sparkles, Color = Rgba.Hex("#FFD25A"), Rate = 60, Lifetime = 0.9f, Speed = 2f, Size = 0.07f, Gravity = 1f, Spread = 45f });
        buy.AddComponent<AutoHide>().Seconds = 1.5f;

        return pot.AddComponent(new PlantHolder
        {
            potID = index.ToString(System.Globalization.CultureInfo.InvariantCulture),
            bush = bush,
            LockedItems = new[] { crate, tag },
            RealPot = real,
            Sprout = sprout,
            WaterAlert = waterAlert,
            SeedAlert = seedAlert,
            PloughAlert = ploughAlert,
            growthFillImage = bar,
            growthPercentText = percent,
            GrowthAlert = growth,
            PlantCutCamera = cutCam,
            PlantCloseCam = closeCam,
            WaterParticles = water,
            SowSeedParticles = sow,
            AllNWeeds = buds,
            boxCollider = box,
            BuyParticle = buy,
            plantMat = plantMat,
        });
    }

    private static SceneObject Alert(SceneObject pot, string name, string text, Rgba color)
    {
        var o = pot.CreateChild(name);
        o.Transform.LocalPosition = new Vector3(0, 1.75f, 0);
        o.AddComponent(new WorldLabel { Text = text, Size = 0.17f, Color = color });
        o.SetActive(false);
        return o;
    }

    private static SceneObject Effect(SceneObject pot, string name, Vector3 local, Vector3 towards, ParticleEffect fx)
    {
        var o = pot.CreateChild(name);
        o.Transform.LocalPosition = local;
        o.Transform.LookAt(o.Transform.Position + towards);
        o.AddComponent(fx);
        o.SetActive(false);
        return o;
    }

    // ---------- tables, tools, seeds, shelves ----------

    private static SceneObject BuildWateringCan(SceneObject parent, Vector3 worldAt)
    {
        var (can, model) = Tool(parent, "Watering Can", "WaterCan", worldAt, new Vector3(0.32f, 0.34f, 0.3f), 0.34f);
        var body = Rgba.Hex("#2F9E8F");
        Part(model, ShapeKind.Cylinder, new Vector3(0.26f, 0.26f, 0.26f), new Vector3(0, 0.13f, 0), body, surface: SurfaceKind.Glossy);
        var spout = Part(model, ShapeKind.Cylinder, new Vector3(0.04f, 0.26f, 0.04f), new Vector3(0, 0.2f, 0.18f), body.Scale(1f - 0.1f));
        spout.Owner.Transform.LocalEulerAngles = new Vector3(55f, 0, 0);
        Part(model, ShapeKind.Box, new Vector3(0.04f, 0.1f, 0.2f), new Vector3(0, 0.32f, -0.02f), body.Scale(1f - 0.2f));
        // Water from the spout while the can is tipped over a pot.
        var spray = model.CreateChild("Spray");
        spray.Transform.LocalPosition = new Vector3(0, 0.3f, 0.3f);
        spray.Transform.LookAt(spray.Transform.Position + new Vector3(0, -1f, 0.6f));
        spray.AddComponent(new ParticleEffect { Look = ParticleLook.Spray, Color = Rgba.Hex("#7CC8FF"), Rate = 50, Lifetime = 0.5f, Speed = 1.4f, Size = 0.04f, Gravity = 6f, Spread = 10f });
        spray.SetActive(false);
        return can;
    }

    private static SceneObject BuildCutter(SceneObject parent, Vector3 worldAt)
    {
        var (cutter, model) = Tool(parent, "Plant Cutter", "PlantCutter", worldAt, new Vector3(0.12f, 0.3f, 0.12f), 0.28f);
        Part(model, ShapeKind.Box, new Vector3(0.05f, 0.12f, 0.03f), new Vector3(-0.02f, 0.22f, 0), Rgba.Hex("#C9CED6"), surface: SurfaceKind.Glossy);
        Part(model, ShapeKind.Box, new Vector3(0.04f, 0.16f, 0.04f), new Vector3(-0.03f, 0.08f, 0), Rgba.Hex("#D9413A"));
        Part(model, ShapeKind.Box, new Vector3(0.04f, 0.16f, 0.04f), new Vector3(0.03f, 0.08f, 0), Rgba.Hex("#D9413A"));
        return cutter;
    }

    /// <summary>How much a tool's grab box is larger than its model on each side, metres.</summary>
    public const float ToolGrabMargin = 0.15f;

    /// <summary>A tool: tag and collider on the grip, its look on a child that stands or hangs.</summary>
    private static (SceneObject Tool, SceneObject Model) Tool(SceneObject parent, string name, string tag, Vector3 worldAt, Vector3 size, float hang)
    {
        var o = parent.CreateChild(name);
        o.Transform.Position = worldAt;
        o.Tag = tag;
        o.Layer = GameLayers.Interactable;
        // The aim ray comes down over the shoulder and meets the table top just in front of a small tool, so
        // the grab box is wider than the model: the dot resting on the table at the tool's foot takes it.
        var grab = size + new Vector3(2f * ToolGrabMargin, ToolGrabMargin, 2f * ToolGrabMargin);
        o.AddComponent(new BoxCollider { Center = new Vector3(0, grab.Y / 2f, 0), Size = grab });
        o.AddComponent<OutlineHighlight>();
        var model = o.CreateChild("Model");
        o.AddComponent(new ToolGrip { Model = model, HangDrop = hang, Home = worldAt });
        return (o, model);
    }

    private static SeedsContainer BuildSeedBox(SceneObject crate, IReadOnlyList<Transform> spots)
    {
        Targetable(crate);
        var container = crate.AddComponent<SeedsContainer>();
        for (int i = 0; i < spots.Count; i++)
        {
            container.seedSlots.Add(spots[i]);
            var seed = crate.CreateChild($"SeedPacket {i + 1}");
            seed.Transform.Position = spots[i].Position;
            Part(seed, ShapeKind.Box, new Vector3(0.22f, 0.3f, 0.06f), new Vector3(0, 0.15f, 0), Rgba.Hex("#F1E3C0"));
            Part(seed, ShapeKind.Box, new Vector3(0.16f, 0.12f, 0.065f), new Vector3(0, 0.17f, 0), GreenLeaf);
            seed.SetActive(false);
            container.seeds.Add(seed);
        }
        return container;
    }

    /// <summary>Town pieces the player uses get an outline; their tag and collider come with the town.</summary>
    private static void Targetable(SceneObject o)
    {
        if (o.GetComponent<OutlineHighlight>() is null) o.AddComponent<OutlineHighlight>();
    }

    private static ShapeRenderer Part(SceneObject parent, ShapeKind kind, Vector3 size, Vector3 offset, Rgba color,
        SurfacePattern pattern = SurfacePattern.None, SurfaceKind surface = SurfaceKind.Matte)
    {
        var o = parent.CreateChild(kind.ToString());
        o.Transform.LocalPosition = offset;
        return o.AddComponent(new ShapeRenderer { Kind = kind, Size = size, Color = color, Pattern = pattern, Surface = surface, Segments = 8 });
    }
}
