using System.Numerics;
using Quorvane.Game.Police;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Cultivation;
using Quorvane.Platform.Control;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Tests.Police;

/// <summary>
/// The real town past the tutorial, with its officers on the real walkable mesh. A test keeps the
/// officers it needs (the rest are sent off duty), puts them and the player where it wants, and lets
/// time run.
/// </summary>
public sealed class Beat : IDisposable
{
    /// <summary>The pavement along the plaza's south side: open, off the road, 40 m long.</summary>
    public static readonly Vector3 Pavement = new(-15f, 0.15f, -24.5f);

    public Garden Garden { get; }

    public Beat(int coins = 500, Garden? garden = null)
    {
        if (garden is not null) { Garden = garden; return; }
        var keys = Garden.Owned(coins);
        keys["TotalDays"] = 4;
        Garden = new Garden(keys);
    }

    public Support.GameTestHost Host => Garden.Host;
    public PoliceStationManager Station => PoliceStationManager.instance!;
    public List<PoliceAI> Officers => Host.ActiveScene!.FindAll<PoliceAI>(includeHidden: true).ToList();
    public SceneObject Player => Garden.Player;
    public int Coins => Garden.Coins;
    public double Now => Host.Engine.Time.TimeExact;

    /// <summary>Keep these officers on duty and take the others out of the town.</summary>
    public void OnDuty(params PoliceAI[] keep)
    {
        foreach (var o in Officers) o.Owner.SetActive(keep.Contains(o));
    }

    public PoliceAI Alone()
    {
        var o = Officers[0];
        OnDuty(o);
        return o;
    }

    public void Put(PoliceAI officer, Vector3 at)
    {
        Assert.True(officer.agent!.Warp(at), $"{at} is off the walkable ground");
        officer.Transform.Position = new Vector3(officer.Transform.Position.X, at.Y, officer.Transform.Position.Z);
    }

    public void PutPlayer(Vector3 at) =>
        Player.GetComponent<ThirdPersonController>()!.Teleport(at, Player.Transform.Rotation);

    public float Distance(PoliceAI o) => Vector3.Distance(o.Transform.Position, Player.Transform.Position);

    public void Run(float seconds) => Host.RunSeconds(seconds);
    public void Step(int frames = 1) => Host.Step(frames);
    public void RunUntil(Func<bool> condition, string what, float maxSeconds = 30f) => Host.RunUntil(condition, what, maxSeconds);

    public bool Shown(string name) => Host.IsShown(name);

    public void Dispose() => Garden.Dispose();
}
