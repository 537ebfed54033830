/*
 * Sets up the police side of a scene and connects it to the station manager. Build expects the
 * player, the HUD and the town to exist already: it finds the first two by name and takes spots,
 * beats and parked cars from the town layout. It then fills the manager's fields with the HUD
 * boxes, screens, busted camera and lights, and adds the scan and the officers. The panels made
 * here hold no logic of their own; the station keeps references to them and switches or fills
 * them.
 */
using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Police;
using Quorvane.Game.Presentation;
using Quorvane.Game.Scenes.Town;
using Quorvane.Game.Town;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Scenes;

/// <summary>
/// The police: the station's manager with its HUD status, cuffing bar, busted screen, fade and fine
/// notice; the scan on the player; the officers on their beats; the patrol cars' light bars.
/// </summary>
public static class PoliceBuilder
{
    /// <summary>
    /// What Build made, for its caller. Lights holds the same handlers the station gets as an
    /// array.
    /// </summary>
    public sealed record Built(PoliceStationManager Station, DrugGiveInteraction Scan, IReadOnlyList<PoliceAI> Officers, IReadOnlyList<PoliceLightsHandler> Lights);

    /// <summary>
    /// Six officers: two on the plaza and two on the south streets, where most deals happen, one on the
    /// market street and one at the station. With a 10 m scan a dealer in the centre meets one now and
    /// then; one who looks about first can keep clear.
    /// </summary>
    private static readonly (string Beat, int Corner, string Name)[] Officers =
    {
        ("Plaza", 0, "Officer Brannock"),
        ("Plaza", 4, "Officer Tull"),
        ("MarketStreet", 2, "Officer Quill"),
        ("PoliceBlock", 1, "Officer Marsh"),
        ("SouthStreets", 0, "Officer Penn"),
        ("SouthStreets", 5, "Officer Dray"),
    };

    /// <summary>
    /// Public, so the officers' colour on the minimap can be reused wherever else it has to match.
    /// </summary>
    public static readonly Rgba OfficerMarker = new(70, 130, 255);

    /// <summary>
    /// Works without a player too: the station then has no animator or busted camera, the scan goes
    /// on the managers' object and the officers get a null player.
    /// </summary>
    public static Built Build(Scene scene, HubBuilder.Hub hub, SceneObject mainCanvas, TownLayout town)
    {
        var player = scene.Find(PlayerBuilder.PlayerName);
        // Falls back to the whole canvas when there is no "PlayHud", so the status and cuffing
        // boxes still have a parent.
        var hud = mainCanvas.Transform.Find("PlayHud")?.Owner ?? mainCanvas;
        // Gives the game manager the town's release spot as its player position.
        hub.Game.PlayerPos = town.PlayerReleaseSpot;

        var managers = scene.CreateObject("PoliceManagers");
        var station = managers.AddComponent<PoliceStationManager>();
        station.PlayerUI = new[] { hud };
        station.PlayerAnimator = player?.GetComponent<Animator>();
        BuildStatus(hud, station);
        BuildCuffing(hud, station);
        BuildScreens(scene, station);
        if (player is not null) station.BustedCam = BustedCamera(player);
        // Offsets on both sides of the player, in front and behind, and one from nearly overhead.
        // The first equals the position BustedCamera starts with.
        station.BustedCamSpots = new[]
        {
            new Vector3(1.6f, 1.9f, 3.2f), new Vector3(-1.6f, 1.9f, 3.2f), new Vector3(1.6f, 1.9f, -3.2f),
            new Vector3(-1.6f, 1.9f, -3.2f), new Vector3(0.8f, 2.2f, 1.8f), new Vector3(-0.8f, 2.2f, -1.8f), new Vector3(0f, 3.2f, 0.6f),
        };

        // Sits on the player when there is one, so the component shares the player's object and
        // its position.
        var scan = (player ?? managers).AddComponent<DrugGiveInteraction>();
        var lights = BuildLights(town);
        station.StationLights = lights.ToArray();
        var officers = BuildOfficers(scene, town, player?.Transform);
        return new Built(station, scan, officers, lights);
    }

    // ---------- officers ----------

    private static List<PoliceAI> BuildOfficers(Scene scene, TownLayout town, Transform? player)
    {
        var list = new List<PoliceAI>();
        // Looked up once for all officers; null when the scene has no minimap, in which case their
        // markers are not registered.
        var map = scene.FindFirst<UiMinimap>();
        var holder = scene.CreateObject("Police");
        foreach (var (beat, corner, name) in Officers)
        {
            var area = town.PatrolAreas.FirstOrDefault(a => a.Name == beat);
            // A town without this beat skips its officers, so the returned list can be shorter
            // than the table.
            if (area is null) continue;
            var pts = area.Route.Points;
            // A corner past the end of the route becomes its last point: corner 5 on a route of
            // four gives index 3. The route needs at least one point, as Math.Clamp throws when
            // its upper bound is -1.
            var at = pts[Math.Clamp(corner, 0, pts.Count - 1)];
            // Moves the start onto the walkable mesh if some lies within 4 of the corner;
            // otherwise the corner is kept. The height is then set to the pavement's in either
            // case.
            if (town.WalkableMesh.SamplePosition(at, 4f, out var onMesh)) at = onMesh;
            var officer = BuildOfficer(scene, holder.Transform, name, new Vector3(at.X, Streets.PavementHeight, at.Z), player, map);
            // The beat is the area's circle, not the corner the officer starts at, so two officers
            // of one beat share centre and radius.
            officer.beatCentre = area.Center;
            officer.beatRadius = area.Radius;
            list.Add(officer);
        }
        return list;
    }

    /// <summary>
    /// Builds one officer and can be called on its own. The caller still has to set beatCentre and
    /// beatRadius, which BuildOfficers does right after. Without a map the marker component is
    /// added but listed nowhere.
    /// </summary>
    public static PoliceAI BuildOfficer(Scene scene, Transform? parent, string name, Vector3 at, Transform? player, UiMinimap? map = null)
    {
        var root = scene.CreateObject(name, parent);
        // The punch and the targeting know people by this tag; the police scan knows officers by their behaviour.
        root.Tag = "Public";
        // Has a layer of its own, apart from the passers-by, although both carry the tag "Public".
        root.Layer = GameLayers.Officers;
        root.Transform.Position = at;
        var rig = CharacterRig.Build(scene, root.Transform, CharacterLooks.Officer);
        rig.AddBodyCollider();
        Uniform(rig);
        var agent = root.AddComponent(new NavigationAgent { Speed = PoliceAI.WalkSpeed, AngularSpeed = 540f });
        root.AddComponent<FollowGround>();
        // Takes the animator from the rig and the agent made just above, so both must exist before
        // it.
        var ai = root.AddComponent(new PoliceAI { player = player, animator = rig.Animator, agent = agent });
        var marker = root.AddComponent(new MinimapMarker { Color = OfficerMarker, Shape = MarkerShape.Dot, Size = 20f });
        map?.Markers.Add(marker);
        return ai;
    }

    /// <summary>A yellow-green vest with white bands and a white belt: an officer reads as one from across a square.</summary>
    private static void Uniform(CharacterRig rig)
    {
        // The pieces scale with the character's build and height, within limits, so that an
        // extreme look doesn't stretch them out of shape.
        float w = Math.Clamp(rig.Look.Build, 0.7f, 1.4f), h = Math.Clamp(rig.Look.Height, 0.6f, 1.4f);
        float torso = 0.5f * h;
        var vest = new Rgba(205, 232, 40);
        // At height 1 the torso is 0.5, so the vest is 0.35 tall around 0.21 and spans 0.035 to
        // 0.385 on the spine.
        Part(rig.Spine, new Vector3(0.43f * w, torso * 0.7f, 0.27f * w), new Vector3(0, torso * 0.42f, 0), vest, SurfaceKind.Glossy);
        // The two bands, at 0.15 and 0.275 for height 1, fall inside the vest. They are 0.01 wider
        // and deeper than it, so they stand out from its surface instead of sharing it.
        Part(rig.Spine, new Vector3(0.44f * w, 0.035f * h, 0.28f * w), new Vector3(0, torso * 0.3f, 0), new Rgba(235, 238, 242), SurfaceKind.Emissive);
        Part(rig.Spine, new Vector3(0.44f * w, 0.035f * h, 0.28f * w), new Vector3(0, torso * 0.55f, 0), new Rgba(235, 238, 242), SurfaceKind.Emissive);
        // The belt hangs on the hips and not the spine, so it stays level when the upper body
        // bends.
        Part(rig.Hips, new Vector3(0.36f * w, 0.05f * h, 0.24f * w), new Vector3(0, 0.1f * h, 0), new Rgba(30, 30, 34));
        Part(rig.Head, new Vector3(0.1f * h, 0.04f * h, 0.02f), new Vector3(0, 0.27f * h, 0.15f * h), new Rgba(232, 197, 71), SurfaceKind.Glossy);
    }

    /// <summary>
    /// Adds a box to the joint's own object, so it moves with the bone. A joint can carry several;
    /// the spine has three.
    /// </summary>
    private static void Part(Transform joint, Vector3 size, Vector3 offset, Rgba colour, SurfaceKind surface = SurfaceKind.Matte)
    {
        var s = joint.Owner.AddComponent<ShapeRenderer>();
        s.Kind = ShapeKind.Box;
        s.Size = size;
        s.Offset = offset;
        s.Color = colour;
        s.Surface = surface;
        // Joints move with the animation, so the box must not be treated as fixed scenery.
        s.IsStatic = false;
    }

    /// <summary>In front of the player and a little to the side, looking down at them kneeling.</summary>
    private static SceneObject BustedCamera(SceneObject player)
    {
        var cam = player.CreateChild("BustedCam");
        // Local to the player, so the view keeps its place in front however the player is turned.
        cam.Transform.LocalPosition = new Vector3(1.6f, 1.9f, 3.2f);
        // Aims at a point 0.7 above the player's feet. From 1.6, 1.9, 3.2 the direction is -1.6,
        // -1.2, -3.2, about 0.42, 0.32 and 0.85 in size once normalized: mostly back towards the
        // player and slightly down.
        cam.Transform.LocalRotation = Rotations.Look(Vector3.Normalize(new Vector3(0, 0.7f, 0) - cam.Transform.LocalPosition), Vector3.UnitY);
        // Priority 20 against the player camera's 0. The object stays off until the bust, so until
        // then this view has no part in the picture.
        cam.AddComponent(new CameraView { Priority = 20, FieldOfView = 50f });
        cam.SetActive(false);
        return cam;
    }

    // ---------- lights ----------

    private static List<PoliceLightsHandler> BuildLights(TownLayout town)
    {
        var list = new List<PoliceLightsHandler>();
        var yard = town.PoliceStation.Transform.Find("PoliceCarPark");
        // A station without a car park gives an empty list, not null, so Build can turn it into an
        // array without a check.
        if (yard is null) return list;
        foreach (var car in yard.Children)
        {
            // Goes by the exact name, so other things in the yard are passed over and a renamed
            // car loses its lights.
            if (car.Owner.Name != "PatrolCar") continue;
            var l = new PoliceLightsHandler
            {
                redLight1 = car.Find(PoliceStation.LightNames[0])?.Owner,
                redLight2 = car.Find(PoliceStation.LightNames[1])?.Owner,
                blueLight1 = car.Find(PoliceStation.LightNames[2])?.Owner,
                blueLight2 = car.Find(PoliceStation.LightNames[3])?.Owner,
            };
            list.Add(car.Owner.AddComponent(l));
        }
        return list;
    }

    // ---------- the HUD ----------

    private static readonly Rgba Red = new(232, 52, 52), Blue = new(60, 110, 255);

    /// <summary>Red-and-blue lamp beside the status.</summary>
    public static readonly Sprite SirenSprite = new Sprite("Siren")
        .RoundRect(0.18f, 0.62f, 0.64f, 0.2f, 0.05f, new Rgba(60, 60, 70))
        .RoundRect(0.26f, 0.26f, 0.48f, 0.4f, 0.2f, Rgba.White)
        .RoundRect(0.32f, 0.32f, 0.36f, 0.3f, 0.15f, new Rgba(255, 230, 230));

    public static readonly Sprite CuffsSprite = new Sprite("Cuffs")
        .Ring(0.3f, 0.58f, 0.2f, 0.07f, new Rgba(205, 210, 220))
        .Ring(0.7f, 0.58f, 0.2f, 0.07f, new Rgba(205, 210, 220))
        .Line(0.38f, 0.36f, 0.62f, 0.36f, 0.05f, new Rgba(170, 176, 188))
        .Rect(0.24f, 0.3f, 0.12f, 0.1f, new Rgba(170, 176, 188))
        .Rect(0.64f, 0.3f, 0.12f, 0.1f, new Rgba(170, 176, 188));

    /// <summary>Top of the screen, right of the clock: what the police think of the player and how long it lasts.</summary>
    private static void BuildStatus(SceneObject hud, PoliceStationManager station)
    {
        // Measured from the right edge: beyond the margin it leaves 3 * (104 + 20) + 16 = 388,
        // room for three boxes 104 wide with gaps of 20.
        var box = UiKit.Panel(hud.Transform, "SuspicionUI", UiPlace.At(1, 0, -(HudBuilder.Margin + 3 * (104 + 20) + 16), 24, 372, 104),
            new Rgba(60, 14, 24, 225), 22f);
        box.BlocksTaps = false;
        box.OutlineColor = Red;
        box.OutlineWidth = 3f;
        var lamp = UiKit.Picture(box.Owner.Transform, "SuspicionLamp", UiPlace.At(0, 0.5f, 10, 0, 76, 76), SirenSprite);
        lamp.Color = Red;
        // Gets lamp and frame together, so the blinking can colour both from the same red and
        // blue.
        box.Owner.AddComponent(new SirenBlink { Lamp = lamp, Frame = box, A = Red, B = Blue });
        var text = UiKit.Label(box.Owner.Transform, "SuspicionStatus", PoliceStationManager.UnderSuspicion, UiPlace.At(0, 0, 92, 8, 268, 48), 32,
            UiKit.Palette.Text, bold: true, align: TextAlign.Left);
        // The label is 268 wide and its text can change, so a longer status shrinks to stay inside
        // the box.
        text.AutoShrink = true;
        var fill = UiKit.ProgressBar(box.Owner.Transform, "SuspicionBar", UiPlace.At(0, 0, 92, 60, 264, 30), Red);
        // Starts full; from here on the station holds the bar and its level.
        fill.FillAmount = 1f;
        station.suspicionUI = box.Owner;
        station.statusText = text;
        station.suspicionFill = fill;
    }

    /// <summary>Low in the middle, above the bar, where the eye is while running: the cuffs closing.</summary>
    private static void BuildCuffing(SceneObject hud, PoliceStationManager station)
    {
        // The lift from the bottom edge includes HudBuilder.SlotSize, so the box moves up with the
        // slots if they are made larger.
        var box = UiKit.Panel(hud.Transform, "CuffingUI", UiPlace.At(0.5f, 1, 0, -(24 + HudBuilder.SlotSize + 32 + 36), 560, 96),
            new Rgba(20, 16, 26, 225), 22f);
        box.BlocksTaps = false;
        UiKit.Picture(box.Owner.Transform, "CuffsIcon", UiPlace.At(0, 0.5f, 12, 0, 80, 80), CuffsSprite);
        var fill = UiKit.ProgressBar(box.Owner.Transform, "CuffingBar", UiPlace.At(0, 0.5f, 104, 0, 440, 40), Blue);
        station.cuffingUI = box.Owner;
        station.cuffingFill = fill;
    }

    /// <summary>The busted screen, the fade and the fine notice, on a canvas over the HUD.</summary>
    private static void BuildScreens(Scene scene, PoliceStationManager station)
    {
        // The three screens share this canvas and are added from back to front: busted panel,
        // notice, black screen. Adding them in another order changes what covers what.
        var canvas = UiKit.Canvas(scene, "PoliceCanvas", sortOrder: 30);

        var busted = UiKit.Node(canvas.Owner.Transform, "BustedPanel", UiPlace.Fill());
        var shade = busted.AddComponent<UiImage>();
        shade.Color = new Rgba(40, 6, 14, 120);
        var banner = UiKit.Panel(busted.Transform, "BustedBanner", UiPlace.Centered(0, 330, 1920, 200), new Rgba(200, 30, 40, 235), 0f);
        banner.BlocksTaps = false;
        var word = UiKit.Label(banner.Owner.Transform, "BustedText", "BUSTED", UiPlace.Fill(), UiKit.FontSize.Title, Rgba.White, bold: true);
        word.Outline = true;
        busted.SetActive(false);
        station.BustedPanel = busted;

        // The notice sits under the fade, so it comes up as the screen clears.
        var (notice, card) = HudBuilder.Look.Modal(canvas.Owner, "NoticePanel", "Released", 720, 500);
        UiKit.Label(card.Transform, "NoticeText", "The police let you go at the station.", UiPlace.At(0.5f, 0, 0, 110, 640, 60), 30, UiKit.Palette.TextDim);
        // The smallest fine is only the opening text; the station keeps the label and can write
        // the actual amount.
        var fine = UiKit.Label(card.Transform, "FineTxt", PoliceStationManager.FineText(PoliceStationManager.MinFine), UiPlace.At(0.5f, 0, 0, 180, 640, 90), 60, Red, bold: true);
        var unpaid = UiKit.Label(card.Transform, "UnpaidTxt", "Not enough coins: nothing was taken.", UiPlace.At(0.5f, 0, 0, 270, 640, 50), 28, UiKit.Palette.Text);
        // Off by default, so the notice reads as a paid fine unless the station shows this line.
        unpaid.Owner.SetActive(false);
        var close = HudBuilder.Look.Button(card, "CloseNoticeBtn", "OK", "E", ButtonStyle.Primary, 260, 88);
        // Placed again after creation: the button is moved to the bottom middle of the card, 36 up
        // from its edge.
        close.Owner.GetComponent<UiRect>()!.At(0.5f, 1, 0, -36, 260, 88);
        close.OnTap.Add(station.OnCloseNotice);
        station.NoticePanel = notice;
        station.FineTxt = fine;
        station.UnpaidTxt = unpaid;

        var black = UiKit.Node(canvas.Owner.Transform, "BlackScreen", UiPlace.Fill());
        var img = black.AddComponent<UiImage>();
        // Starts fully transparent, so switching the object on doesn't flash black before the fade
        // begins.
        img.Color = new Rgba(0, 0, 0, 0);
        // Tween "0" fades in, "1" fades out; the object's own X carries the opacity (its place is its rect's).
        black.AddComponent(new TweenAnimation { Id = "0", Kind = TweenKind.LocalMove, From = Vector3.Zero, To = Vector3.UnitX, Duration = 1.2f, Ease = Ease.InOutQuad });
        black.AddComponent(new TweenAnimation { Id = "1", Kind = TweenKind.LocalMove, From = Vector3.UnitX, To = Vector3.Zero, Duration = 0.5f, Ease = Ease.InOutQuad });
        black.AddComponent(new UiFade { Image = img });
        // Off until the station needs it, so the full-screen image isn't left lying over the HUD
        // during play.
        black.SetActive(false);
        station.BlackScreen = black;
    }
}
