/*
 * Gives the physics tests a headless game whose one scene is filled by a callback from the test.
 * Constructing a PhysicsScene registers that callback as scene 0 and loads it, so the colliders
 * can be queried before any step is run. Disposing it checks the host's error log before shutting
 * the host down. A TriggerLog added to a collider's object turns its notices into strings, which
 * tests compare in order.
 */
using System.Numerics;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Tests.Physics;

/// <summary>A headless game with one scene built by the test, and shorthands for placing colliders.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene(Action<Scene.Scene> build)
    {
        Host = new HeadlessHost(e => e.Scenes.Register(0, "t", build));
        Scene = Host.LoadScene(0);
    }

    public HeadlessHost Host { get; }
    public Scene.Scene Scene { get; }
    public PhysicsWorld World => PhysicsWorld.Of(Host.Engine);

    /// <summary>
    /// Throws on an unknown name, so a misspelt one stops the test at once.
    /// </summary>
    public SceneObject this[string name] => Scene.Find(name) ?? throw new KeyNotFoundException(name);

    public void Dispose()
    {
        // A logged error fails the test here, so a test that provokes one on purpose must clear
        // the log first.
        Assert.Empty(Host.Log.Errors);
        Host.Dispose();
    }

    public static BoxCollider Box(Scene.Scene s, string name, Vector3 pos, Vector3 size, float yaw = 0f, int layer = 0, bool trigger = false)
    {
        var o = s.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = pos;
        o.Transform.Rotation = Rotations.Yaw(yaw);
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return b;
    }

    public static SphereCollider Ball(Scene.Scene s, string name, Vector3 pos, float radius, int layer = 0, bool trigger = false)
    {
        var o = s.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = pos;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }
}

/// <summary>Writes every trigger notice it gets as "+other" or "-other", prefixed with its owner.</summary>
internal sealed class TriggerLog : Component, ITriggerNotice
{
    public List<string>? Into;
    public void TriggerEntered(Collider other) => Into?.Add($"{Name}+{other.Name}");
    public void TriggerExited(Collider other) => Into?.Add($"{Name}-{other.Name}");
}
