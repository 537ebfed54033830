using System.Collections;
using Quorvane.Game.Core;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;

namespace Quorvane.Game.Production;

/// <summary>One mix on the machine: the head goes down, the blades spin in a cloud for 4 s, the head comes up.</summary>
public sealed class MixingAnimCont : Component
{
    /// <summary>Id "1" lowers the head into the bowl, "0" lifts it.</summary>
    public TweenSet? MixingAnim;
    public BladeSpin? BladesAnim;
    public SceneObject? MixingParticles;
    /// <summary>What is in the bowl; it takes the colour of the product being made.</summary>
    public Platform.Rendering.ShapeRenderer? Contents;

    /// <summary>Called when a unit is done (the station's output step).</summary>
    public Action? Done;

    private Routine? _run;

    public bool Running => _run is { IsRunning: true };

    protected override void OnCreation() => MixingParticles?.SetActive(false);

    /// <summary>The bowl empties once the mix is taken; a unit on the machine keeps it.</summary>
    public void PutAway()
    {
        if (!Running) Owner.SetActive(false);
    }

    public void StartMixAnim()
    {
        StopRoutine(_run);
        _run = StartRoutine(MixCo());
    }

    private IEnumerator MixCo()
    {
        MixingAnim?.Restart("1");
        yield return Wait.Seconds(1f);
        MixingParticles?.SetActive(true);
        BladesAnim?.Restart();
        Sfx.Play(Engine, "Mixer");
        yield return Wait.Seconds(4f);
        MixingParticles?.SetActive(false);
        StopSfx("Mixer");
        MixingAnim?.Restart("0");
        yield return Wait.Seconds(1f);
        _run = null;
        if (Done is not null) Done();
        else MixingMachineManager.Instance?.AddOutputProduct();
    }

    private void StopSfx(string name) => SingleInstance.In(Shell.AudioManager.instance, Engine)?.StopSFX(name);
}
