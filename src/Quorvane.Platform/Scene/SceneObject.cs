namespace Quorvane.Platform.Scene;

/// <summary>
/// A thing in a scene: name, tag, layer, shown flag, transform and components.
/// Shown-in-hierarchy means this object and all its parents are shown, inside a live scene.
/// </summary>
public sealed class SceneObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    internal bool ActiveCache;
    internal bool DestroyQueued;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = DefaultTag;
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public Engine Engine => Scene.Engine;
    public bool IsDestroyed { get; internal set; }
    /// <summary>Key under which this object survives scene loads, if it does.</summary>
    public string? PersistentKey { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>This object or one of its parents is destroyed or queued for destruction.</summary>
    internal bool IsDestroyPending
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
                if (o.DestroyQueued || o.IsDestroyed) return true;
            return false;
        }
    }
    public bool ActiveInHierarchy => ActiveCache;
    public IReadOnlyList<Component> Components => _components;
    public SceneObject? Parent => Transform.Parent?.Owner;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        Engine.Lifecycle.RefreshActive(this);
    }

    /// <summary>Attach a new component. On a shown object of a live scene its creation step runs at once.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Owner is not null) throw new InvalidOperationException("Component already attached.");
        component.Owner = this;
        _components.Add(component);
        Engine.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class
    {
        if ((includeHidden || ActiveInHierarchy) && GetComponent<T>() is { } own) return own;
        foreach (var child in Transform.Children)
            if (child.Owner.GetComponentInChildren<T>(includeHidden) is { } found) return found;
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
            if (o.GetComponent<T>() is { } found) return found;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeHidden = false) where T : class
    {
        if (!includeHidden && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in Transform.Children) child.Owner.GetComponentsInChildren(into, includeHidden);
    }

    /// <summary>Create a child object.</summary>
    public SceneObject CreateChild(string name) => Scene.CreateObject(name, Transform);

    /// <summary>Destroy this object and its children at the end of the frame.</summary>
    public void Destroy() => Engine.Lifecycle.QueueDestroy(this);

    /// <summary>Keep this root object alive across scene loads.</summary>
    public void KeepAcrossScenes() => Engine.Lifecycle.MakePersistent(this, null);

    /// <summary>
    /// Keep this object across scene loads under <paramref name="key"/>. When an object with that key
    /// already survives, this copy destroys itself and false is returned.
    /// </summary>
    public bool KeepAcrossScenes(string key) => Engine.Lifecycle.MakePersistent(this, key);

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    internal void OnParentChanged() => Engine.Lifecycle.RefreshActive(this);

    public override string ToString() => Name;
}
