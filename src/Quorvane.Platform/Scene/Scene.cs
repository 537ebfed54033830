namespace Quorvane.Platform.Scene;

/// <summary>A builder that fills a freshly made object (the template's root) with components and children.</summary>
public delegate void Template(SceneObject root);

/// <summary>
/// A set of scene objects. A scene is built (objects and components added, nothing runs) and then goes
/// live: every creation step runs, then every first activation.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Engine Engine { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLive { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(parent?.Owner.Scene ?? this, name);
        if (parent is null)
        {
            _roots.Add(obj);
            Engine.Lifecycle.RefreshActive(obj);
        }
        else obj.Transform.SetParent(parent, keepWorld: false);
        return obj;
    }

    /// <summary>
    /// Build a new object from a template under <paramref name="parent"/>. Lifecycle steps wait until the
    /// whole template is built, so components may look each other up in their creation steps.
    /// </summary>
    public SceneObject Instantiate(Template template, Transform? parent = null, string name = "Instance")
    {
        Engine.Lifecycle.BeginBatch();
        SceneObject obj;
        try
        {
            obj = CreateObject(name, parent);
            template(obj);
        }
        finally
        {
            Engine.Lifecycle.EndBatch();
        }
        return obj;
    }

    /// <summary>First object with this name, searched depth first (hidden ones included).</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            if (r.Name == name) return r;
            if (r.Transform.Find(name) is { } t) return t.Owner;
        }
        return null;
    }

    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            var ch = o.Transform.Children;
            for (int i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i].Owner);
        }
    }

    public IEnumerable<T> FindAll<T>(bool includeHidden = true) where T : class
    {
        foreach (var o in AllObjects())
        {
            if (!includeHidden && !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is T t && !c.IsDestroyed) yield return t;
        }
    }

    public T? FindFirst<T>(bool includeHidden = true) where T : class => FindAll<T>(includeHidden).FirstOrDefault();

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
}
