using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Customers;
using Quorvane.Game.Presentation;
using Quorvane.Game.Town;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Scenes;

/// <summary>
/// Customers and deals: the demand and chat managers, the phone with its message list and chat screen,
/// the customers' characters, the minimap and the waypoint marker that lead the player to them, and the
/// punch control.
/// </summary>
public static class CustomersBuilder
{
    public sealed record Built(CustomerDemandManager Demand, ChatUIManager Chat, UiMinimap Minimap, WaypointMarker Waypoint);

    /// <summary>The stored setting that keeps the minimap north-up instead of turning with the camera.</summary>
    public const string NorthUpKey = "MinimapNorthUp";

    public static Built Build(Scene scene, HubBuilder.Hub hub, SceneObject mainCanvas, TownLayout town, BaseBuilder.Base home)
    {
        var content = CustomerContent.LoadDefault();
        var hud = mainCanvas.Transform.Find("PlayHud")?.Owner ?? mainCanvas;
        var panels = mainCanvas.Transform.Find("Panels")?.Owner ?? mainCanvas;

        // Always active, so routines on them (generation, replacements, a pending answer) never stop with a screen.
        var managers = scene.CreateObject("CustomerManagers");
        var chat = managers.AddComponent<ChatUIManager>();
        chat.acceptReplies = content.acceptReplies!.ToList();
        chat.rejectReplies = content.rejectReplies!.ToList();
        // On its own object: the tutorial holds orders back by switching it off, and the chat must stay on.
        var demand = managers.CreateChild("CustomerDemand").AddComponent<CustomerDemandManager>();
        demand.customerNames = content.customerNames!.ToList();
        demand.requestTemplates = content.requestTemplates!.ToList();
        demand.MaleCustomerPrefabs = content.maleLooks!.Select(l => l.ToTemplate()).ToArray();
        demand.FemaleCustomerPrefabs = content.femaleLooks!.Select(l => l.ToTemplate()).ToArray();
        demand.CustomerSpawnPoints = town.CustomerSpawnPoints.ToArray();
        demand.CharacterFactory = (look, spot) => BuildCharacter(scene, look, spot);

        PhoneBuilder.Build(panels, hub.Ui, demand, chat);
        var minimap = BuildMinimap(scene, hud, town, home);
        demand.minimap = minimap;
        demand.PrepareCharacters();
        var punch = BuildPunch(hud, hub.Game);
        var reflow = hud.AddComponent<HudReflow>();
        reflow.Canvas = mainCanvas.GetComponent<UiCanvas>();
        reflow.Bar = hud.Transform.Find("InventoryBar")?.Owner.GetComponent<UiRect>();
        reflow.Punch = punch.Owner.GetComponent<UiRect>();
        var context = hud.Transform.Find("ContextButtons")?.Owner;
        reflow.Context = context?.GetComponent<UiRect>();
        reflow.Stack = context?.GetComponent<ContextButtonStack>();
        reflow.NextDay = hud.Transform.Find("StartNewDayBtn")?.Owner.GetComponent<UiRect>();
        foreach (var station in new[] { "MixingPanel", "PackingPanel" })
            if (hud.Transform.Find(station)?.Owner.GetComponent<UiRect>() is { } card) reflow.Stations.Add(card);
        reflow.Margin = HudBuilder.Margin;
        reflow.MinimapRight = HudBuilder.Margin + MinimapSize + 16f;
        reflow.ContextWidth = HudBuilder.ContextWidth;
        reflow.ContextColumn = HudBuilder.ContextAreaHeight + 16f + 64f;
        // After the punch control, so the marker is drawn over it when it sits at the right edge.
        var waypoint = BuildWaypoint(scene, hud, minimap);
        Bind(hub.Ui, BtnType.Drug_Give_Btn, hub.Game.GiveDrug);
        return new Built(demand, chat, minimap, waypoint);
    }

    private static void Bind(GameUIManager ui, BtnType type, Action action)
    {
        int i = (int)type;
        if (i < ui.AllBtns.Length && ui.AllBtns[i].BtnGO?.GetComponent<UiButton>() is { } b) b.OnTap.Add(action);
    }

    // ---------- the customers' characters ----------

    public static readonly Rgba MarkerColour = new(255, 196, 40);

    /// <summary>A customer standing at a meeting place: body, order label, cigarette, smoke, daze and map marker.</summary>
    public static SceneObject BuildCharacter(Scene scene, CustomerTemplate template, Transform spot)
    {
        var root = scene.CreateObject("Customer_" + template.Id);
        root.Tag = "Customer";
        root.Layer = GameLayers.Customers;
        root.Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
        var rig = CharacterRig.Build(scene, root.Transform, template.Look);
        rig.AddBodyCollider();
        // A customer looks at the player coming up to them.
        rig.LookAt = scene.Find(PlayerBuilder.PlayerName)?.GetComponent<CharacterRig>()?.Head;

        var cig = rig.HandR.Owner.CreateChild("HandCig");
        cig.Transform.LocalPosition = new Vector3(0, -0.02f, 0.06f);
        cig.Transform.LocalRotation = Rotations.FromEuler(90, 0, 0);
        Shape(cig, ShapeKind.Cylinder, new Vector3(0.018f, 0.09f, 0.018f), Vector3.Zero, new Rgba(245, 245, 240));
        Shape(cig, ShapeKind.Cylinder, new Vector3(0.02f, 0.015f, 0.02f), new Vector3(0, 0.05f, 0), new Rgba(230, 90, 40), SurfaceKind.Emissive);

        var smoke = rig.Head.Owner.CreateChild("MouthSmoke");
        smoke.Transform.LocalPosition = new Vector3(0, 0.12f, 0.2f);
        smoke.AddComponent(new ParticleEffect { Look = ParticleLook.Smoke, Color = new Rgba(220, 220, 225, 180), Rate = 14f, Lifetime = 1.4f, Speed = 0.4f, Size = 0.09f, Gravity = -0.6f, Spread = 35f });

        var stun = rig.Head.Owner.CreateChild("StunEffect");
        stun.Transform.LocalPosition = new Vector3(0, 0.42f, 0);
        stun.AddComponent(new ParticleEffect { Look = ParticleLook.Sparkles, Color = new Rgba(255, 220, 70), Rate = 10f, Lifetime = 0.8f, Speed = 0.5f, Size = 0.06f, Gravity = 0f, Spread = 180f });

        var label = root.AddComponent<WorldLabel>();
        label.Offset = new Vector3(0, 2.15f * template.Look.Height, 0);
        label.Size = 0.2f;
        label.Color = MarkerColour;

        var marker = root.AddComponent(new MinimapMarker { Color = MarkerColour, Shape = MarkerShape.Pin, Size = 34f });
        var cc = root.AddComponent<CustomerController>();
        cc.animator = rig.Animator;
        cc.HandCig = cig;
        cc.MouthSmoke = smoke;
        cc.StunEffect = stun;
        cc.marker = marker;
        cc.OrderLabel = label;
        return root;
    }

    private static void Shape(SceneObject o, ShapeKind kind, Vector3 size, Vector3 offset, Rgba colour, SurfaceKind surface = SurfaceKind.Matte)
    {
        var s = o.AddComponent<ShapeRenderer>();
        s.Kind = kind;
        s.Size = size;
        s.Offset = offset;
        s.Color = colour;
        s.Surface = surface;
        s.Segments = 6;
    }

    // ---------- the minimap ----------

    public const float MinimapSize = 300f;

    private static UiMinimap BuildMinimap(Scene scene, SceneObject hud, TownLayout town, BaseBuilder.Base home)
    {
        // Bottom-left, beside the inventory bar: the top-right corner holds the quest.
        var frame = UiKit.Panel(hud.Transform, "Minimap", UiPlace.At(0, 1, HudBuilder.Margin, -24, MinimapSize + 16, MinimapSize + 16), new Rgba(28, 20, 44, 230), 20f);
        frame.BlocksTaps = false;
        var view = UiKit.Node(frame.Owner.Transform, "MinimapView", UiPlace.Fill(8, 8, 8, 8));
        var map = view.AddComponent<UiMinimap>();
        map.Radius = 55f;
        map.Features = MapFeatures(town.Root);
        map.Background = new Rgba(104, 150, 84);
        var player = scene.Find(PlayerBuilder.PlayerName);
        map.Follow = player?.Transform;
        map.HeadingSource = scene.Find(PlayerBuilder.CameraName)?.Transform;
        map.NorthUp = scene.Engine.Store.GetInt(NorthUpKey, 0) == 1;

        map.Markers.Add(town.DeliveryVan.AddComponent(new MinimapMarker { Color = new Rgba(240, 240, 240), Shape = MarkerShape.Square, Size = 20f }));
        var baseMark = town.Base.CreateChild("BaseMapMark");
        baseMark.Transform.Position = town.PlayerStartSpot.Position;
        map.Markers.Add(baseMark.AddComponent(new MinimapMarker { Color = new Rgba(120, 230, 110), Shape = MarkerShape.Square, Size = 26f }));
        // Last, so the player's arrow is drawn over the base and the van.
        if (player is not null)
            map.Markers.Add(player.AddComponent(new MinimapMarker { Color = new Rgba(80, 200, 255), Shape = MarkerShape.Arrow, Size = 30f }));

        // North-up or turning with the camera, remembered between runs.
        var toggle = UiKit.Button(frame.Owner.Transform, "MinimapModeBtn", map.NorthUp ? "N" : "View", "M", UiPlace.At(0, 1, 10, -10, 118, 46), ButtonStyle.Quiet);
        // Dark like the frame, so the caption reads over the map; the caption keeps clear of the key chip
        // in the top-right corner.
        if (toggle.Owner.GetComponent<UiImage>() is { } face) face.Color = new Rgba(28, 20, 44, 225);
        UiKit.LabelOf(toggle)?.Owner.GetComponent<UiRect>()?.Stretch(10, 6, 34, 2);
        toggle.OnTap.Add(() =>
        {
            map.NorthUp = !map.NorthUp;
            scene.Engine.Store.SetInt(NorthUpKey, map.NorthUp ? 1 : 0);
            if (UiKit.LabelOf(toggle) is { } t) t.Text = map.NorthUp ? "N" : "View";
        });
        return map;
    }

    /// <summary>The town from above: every still box at least a metre across, lowest first so roofs end on top.</summary>
    public static MapFeature[] MapFeatures(SceneObject townRoot)
    {
        var found = new List<(float Top, MapFeature F)>();
        var shapes = new List<ShapeRenderer>();
        // While the scene is being built nothing counts as shown yet, so hidden objects are skipped by hand.
        townRoot.GetComponentsInChildren(shapes, includeHidden: true);
        foreach (var s in shapes)
        {
            if (!s.IsStatic || !s.Owner.ActiveSelf || s.Kind is not (ShapeKind.Box or ShapeKind.Plane or ShapeKind.Cylinder)) continue;
            var t = s.Transform;
            var scale = t.LossyScale;
            var size = new Vector2(s.Size.X * MathF.Abs(scale.X), s.Size.Z * MathF.Abs(scale.Z));
            if (size.X < 1f || size.Y < 1f) continue;
            var centre = t.TransformPoint(s.Offset);
            float top = centre.Y + s.Size.Y * MathF.Abs(scale.Y) / 2f;
            float yaw = Rotations.HeadingOf(t.Forward);
            found.Add((top, new MapFeature(new Vector2(centre.X, centre.Z), size, yaw, s.Color)));
        }
        return found.OrderBy(f => f.Top).Select(f => f.F).ToArray();
    }

    // ---------- the waypoint ----------

    private static WaypointMarker BuildWaypoint(Scene scene, SceneObject hud, UiMinimap minimap)
    {
        var layer = UiKit.Node(hud.Transform, "Waypoint", UiPlace.Fill());
        var w = layer.AddComponent<WaypointMarker>();
        var marker = UiKit.Node(layer.Transform, "WaypointMarker", UiPlace.At(0, 0, 0, 0, 84, 110));
        var rect = marker.GetComponent<UiRect>()!;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var arrow = UiKit.Picture(marker.Transform, "WaypointArrow", UiPlace.At(0.5f, 0, 0, 0, 76, 76), null);
        var dist = UiKit.Label(marker.Transform, "WaypointDistance", "", UiPlace.At(0.5f, 1, 0, 0, 140, 34), 26, UiKit.Palette.Text, bold: true);
        dist.Outline = true;
        marker.SetActive(false);
        w.Marker = rect;
        w.Arrow = arrow;
        w.Distance = dist;
        w.Minimap = minimap;
        w.Player = scene.Find(PlayerBuilder.PlayerName)?.Transform;
        return w;
    }

    // ---------- the punch ----------

    private static UiButton BuildPunch(SceneObject hud, GameManager game)
    {
        var b = HudBuilder.Look.Button(hud, "PunchBtn", "Punch", "R", ButtonStyle.Danger, 180, HudBuilder.ContextHeight);
        // Right edge, above where the context buttons and their label stack.
        b.Owner.GetComponent<UiRect>()!.At(1, 0, -HudBuilder.Margin, 420, 180, HudBuilder.ContextHeight);
        b.OnTap.Add(game.Punch);
        return b;
    }
}
