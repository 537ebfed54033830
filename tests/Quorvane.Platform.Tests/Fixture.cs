using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Tests;

/// <summary>Writes each lifecycle step it sees into a shared journal as "label:step".</summary>
internal class Recorder : Component, IFrameTick, ILateFrameTick
{
    private readonly List<string> _journal;

    public Recorder(List<string> journal, string label) { _journal = journal; Label = label; }

    public string Label { get; }
    public Action? OnTick;

    protected void Note(string step) => _journal.Add($"{Label}:{step}");
    protected internal override void OnCreation() => Note("create");
    protected internal override void OnEnabled() => Note("enable");
    protected internal override void OnDisabled() => Note("disable");
    protected internal override void OnFirstActivation() => Note("start");
    protected internal override void OnDestroyed() => Note("destroy");
    public void FrameTick() { Note("tick"); OnTick?.Invoke(); }
    public void LateFrameTick() => Note("late");
}

/// <summary>A component that does nothing by itself; tests run routines and calls on it.</summary>
internal sealed class Plain : Component { }

/// <summary>An engine with scenes registered from lambdas, stepped at a fixed 60 frames a second.</summary>
internal sealed class TestGame
{
    public const float Step = 1f / 60f;

    public TestGame(int seed = 7) { Engine = new Engine(seed: seed); }

    public Engine Engine { get; }
    public GameLog Log => Engine.Log;

    public Scene.Scene Load(Action<Scene.Scene> build, int index = 0)
    {
        Engine.Scenes.Register(index, "Scene " + index, build);
        return Engine.Scenes.LoadNow(index);
    }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Engine.Frame(Step);
    }

    /// <summary>A live object carrying a <see cref="Plain"/> component.</summary>
    public Plain Spawn(string name = "Host")
    {
        if (Engine.ActiveScene is null) Load(_ => { });
        return Engine.ActiveScene!.CreateObject(name).AddComponent<Plain>();
    }

    public void AssertNoErrors() => Assert.Empty(Log.Errors);
}
