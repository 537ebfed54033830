using Quorvane.Game.Core;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Services;

/// <summary>
/// Host of the rewarded-video service, one per run. Its start gate <see cref="canStartGame"/> holds back
/// the first scene switch until the service is ready. There is no video network yet, so it starts as
/// when no network can be reached: the gate opens at first activation.
/// </summary>
public sealed class AdsManager : Component
{
    private static AdsManager? s_instance;

    public static AdsManager? instance => SingleInstance.Alive(s_instance);

    /// <summary>Ask for test videos instead of real ones.</summary>
    public bool showTestAds;

    /// <summary>Once true it stays true for the run.</summary>
    public bool canStartGame;

    protected override void OnCreation()
    {
        if (SingleInstance.In(s_instance, Engine) is not null)
        {
            Owner.Destroy();
            return;
        }
        s_instance = this;
        Owner.KeepAcrossScenes();
    }

    protected override void OnFirstActivation()
    {
        if (!ReferenceEquals(s_instance, this)) return;
        canStartGame = true;
        Log.Info("No video network is reachable; the game may start.");
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }
}
