using System.Collections;
using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;

namespace Quorvane.Game.Production;

/// <summary>One pack on the table: the portion drops into the open bag, the sealer presses, the bag goes onto the pile.</summary>
public sealed class packingAnimController : Component
{
    public const float MoveSeconds = 0.5f;

    public SceneObject? Weed;
    public SceneObject? Zipper;
    /// <summary>Id "0" presses the sealer down and lifts it.</summary>
    public TweenSet? LidAnim;
    public Transform? WeedStartPos;
    public Transform? WeedPackTopPos;
    public Transform? WeedPackEndPos;
    public Transform? ZipperStartPos;
    public Transform? ZipperPackTopPos;
    public Transform? ZipperPackEndPos;

    /// <summary>Called when the pack is done (the station's output step).</summary>
    public Action? Done;

    private Routine? _run;

    public bool Running => _run is { IsRunning: true };

    protected override void OnFirstActivation() => ResetPieces();

    /// <summary>The bag and portion back at their start, off the pile (a pack being made stays where it is).</summary>
    public void PutAway()
    {
        if (!Running) ResetPieces();
    }

    public void StartPackingAnim()
    {
        StopRoutine(_run);
        _run = StartRoutine(PackCo());
    }

    private IEnumerator PackCo()
    {
        ResetPieces();
        yield return Wait.Seconds(0.1f);
        StartRoutine(Move(Weed, WeedPackTopPos));
        Sfx.Play(Engine, "SeedPack");
        yield return Wait.Seconds(0.55f);
        Sfx.Play(Engine, "SeedPack2");
        StartRoutine(Move(Weed, WeedPackEndPos));
        yield return Wait.Seconds(0.5f);
        LidAnim?.Restart("0");
        yield return Wait.Seconds(0.5f);
        Sfx.Play(Engine, "PacketTrans");
        if (Weed is not null && Zipper is not null) Weed.Transform.SetParent(Zipper.Transform);
        StartRoutine(Move(Zipper, ZipperPackTopPos));
        yield return Wait.Seconds(0.55f);
        Sfx.Play(Engine, "Lid");
        StartRoutine(Move(Zipper, ZipperPackEndPos));
        yield return Wait.Seconds(0.5f);
        Sfx.Play(Engine, "Lid");
        _run = null;
        if (Done is not null) Done();
        else PackingManager.instance?.AddOutputProduct();
    }

    private void ResetPieces()
    {
        Place(Weed, WeedStartPos);
        Place(Zipper, ZipperStartPos);
    }

    private void Place(SceneObject? piece, Transform? at)
    {
        if (piece is null) return;
        piece.Transform.SetParent(Transform);
        if (at is not null) piece.Transform.SetPositionAndRotation(at.Position, at.Rotation);
    }

    private IEnumerator Move(SceneObject? piece, Transform? to)
    {
        yield return null;
        if (piece is null || to is null) yield break;
        var t = piece.Transform;
        t.SetParent(to);
        Engine.Tweens.LocalMove(t, Vector3.Zero, MoveSeconds);
        Engine.Tweens.LocalRotate(t, Vector3.Zero, MoveSeconds);
    }
}
