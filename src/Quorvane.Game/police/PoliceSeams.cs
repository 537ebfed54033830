using Quorvane.Game.Core;
using Quorvane.Platform;

namespace Quorvane.Game.Police;

/// <summary>What a hand-over and a punch ask of the police: the proximity scan and the suspicion it starts.</summary>
public interface IPoliceWatch
{
    /// <summary>Look for officers near the player as a deal is made.</summary>
    void ScanNearby();
    bool isUnderSuspicion { get; set; }
    void StartSuspicion();
}

/// <summary>An officer that can be punched; the officer's behaviour implements it.</summary>
public interface IPunchableOfficer
{
    void OnPunched();
}

/// <summary>The police as the deals see them: the run's watch once the police are in it, and nothing before.</summary>
public static class PoliceReach
{
    public static IPoliceWatch? Watch(Engine engine) => Seam.Find<IPoliceWatch>(engine);
}
