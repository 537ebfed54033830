/*
 * Creates the player's objects and returns the parts that other builders and managers need. Build
 * works in dependency order: the control overlay first, because the camera and the controller both
 * take it; then the character with its hands and collider; then the follow camera, which targets
 * the character; and the controller last, since it needs overlay, camera and animator together.
 */
using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Presentation;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Control;
using Quorvane.Platform.Input;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Scenes;

/// <summary>What the gameplay managers need to reach on the player.</summary>
public sealed record PlayerRefs(
    SceneObject Player,
    CharacterRig Rig,
    Animator Animator,
    ThirdPersonController Controller,
    FollowCamera FollowCamera,
    CameraView Camera,
    ControlOverlay Overlay,
    SceneObject Cf2Canvas,
    Transform WaterCanHandPos,
    Transform CutterHandPos,
    SceneObject HandGreenSeed,
    SceneObject HandPurpleSeed);

/// <summary>
/// The player on foot: the character, its controller, the follow camera and the on-foot control overlay
/// with the aiming dot.
/// </summary>
public static class PlayerBuilder
{
    /// <summary>
    /// Lookup keys as well as labels: PoliceBuilder finds the player in the scene by PlayerName.
    /// </summary>
    public const string PlayerName = "Player", PlayerTag = "Player";
    public const string CameraName = "MainCamera", CameraTag = "MainCamera";
    public const string OverlayName = "Cf2Canvas";

    public static PlayerRefs Build(Platform.Scene.Scene scene, Vector3 spawn, float yawDegrees)
    {
        ArgumentNullException.ThrowIfNull(scene);

        var overlayObj = scene.CreateObject(OverlayName);
        overlayObj.AddComponent<UiCanvas>();
        var overlay = overlayObj.AddComponent<ControlOverlay>();
        Crosshair.Add(overlayObj.Transform);

        var player = scene.CreateObject(PlayerName);
        player.Tag = PlayerTag;
        player.Layer = GameLayers.Player;
        // The same yaw is given to the follow camera below, so character and camera start out
        // facing one way.
        player.Transform.SetPositionAndRotation(spawn, Rotations.Yaw(yawDegrees));
        var rig = CharacterRig.Build(scene, player.Transform, CharacterLooks.Player);
        // Gameplay reads the hands (tools, seeds, the phone): posed every frame, seen or not.
        rig.AlwaysPosed = true;
        // Keeps the hand's anchors and seed objects, which go out in PlayerRefs at the end.
        var hand = rig.AddPlayerHand();
        rig.AddHandPhone();
        rig.AddBodyCollider();

        var camObj = scene.CreateObject(CameraName);
        camObj.Tag = CameraTag;
        var view = camObj.AddComponent(new CameraView { Priority = 0, FieldOfView = 60f });
        camObj.AddComponent<Presentation.FieldOfViewSetting>();
        // Blocking layers are all layers with the see-through ones masked out: what CarFade can
        // fade must not also push the camera in.
        var follow = camObj.AddComponent(new FollowCamera
        {
            Target = player.Transform, Overlay = overlay, Yaw = yawDegrees,
            BlockingLayers = Platform.Physics.Layers.All & ~CarFade.SeeThroughLayers,
        });
        // CarFade here and BodyFade on the player read the same follow camera, so both come after
        // it.
        camObj.AddComponent(new CarFade { Camera = follow });

        player.AddComponent(new BodyFade { Camera = follow });

        var controller = player.AddComponent(new ThirdPersonController
        {
            Overlay = overlay,
            Camera = follow,
            Animator = rig.Animator,
            SpeedParameter = CharacterRig.Params.Speed,
        });

        return new PlayerRefs(player, rig, rig.Animator, controller, follow, view, overlay, overlayObj,
            hand.WaterCanHandPos, hand.CutterHandPos, hand.HandGreenSeed, hand.HandPurpleSeed);
    }
}
