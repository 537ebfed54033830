using System.Numerics;
using Quorvane.Game.Presentation;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Scenes;

/// <summary>Pieces more than one area of the gameplay scene is built from.</summary>
internal static class SceneParts
{
    /// <summary>
    /// A close-up camera under <paramref name="owner"/>, hidden until its station or pot takes the view;
    /// it outranks the follow camera while shown.
    /// </summary>
    public static SceneObject CloseUpCamera(SceneObject owner, string name, Vector3 local, Vector3 lookAt, float fov)
    {
        var o = owner.CreateChild(name);
        o.Transform.LocalPosition = local;
        o.Transform.LookAt(owner.Transform.TransformPoint(lookAt));
        o.AddComponent(new CameraView { Priority = 10, FieldOfView = fov });
        o.SetActive(false);
        return o;
    }

    /// <summary>The Buy and Cancel pair along the bottom of a purchase question's card.</summary>
    public static void BuyOrCancel(SceneObject card, string buyName, Action buy, string cancelName, Action cancel)
    {
        var yes = HudBuilder.Look.Button(card, buyName, "Buy", "E", ButtonStyle.Primary, 240, 88);
        yes.Owner.GetComponent<UiRect>()!.At(0.5f, 1, -135, -36, 240, 88);
        yes.OnTap.Add(buy);
        var no = HudBuilder.Look.Button(card, cancelName, "Cancel", "Escape", ButtonStyle.Danger, 240, 88);
        no.Owner.GetComponent<UiRect>()!.At(0.5f, 1, 135, -36, 240, 88);
        no.OnTap.Add(cancel);
    }
}
