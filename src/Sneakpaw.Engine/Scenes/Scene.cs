using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Scenes;

/// <summary>A named set of root objects. Objects of an unloaded scene are inactive.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(GameRuntime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
    }

    public GameRuntime Runtime { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    /// <summary>Set when an unload has been requested; the scene goes at the end of a later frame.</summary>
    public bool IsUnloading { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => _roots;
    internal List<GameObject> RootList => _roots;

    /// <summary>Creates an object at the root of this scene.</summary>
    public GameObject CreateObject(string name, bool active = true) => new(name, this, active);

    internal void AddRoot(GameObject go)
    {
        if (!_roots.ContainsReference(go)) _roots.Add(go);
        go.RefreshActiveInHierarchy();
    }

    internal void RemoveRoot(GameObject go) => _roots.RemoveReference(go);

    /// <summary>First component of type T in this scene, depth-first in root order.</summary>
    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = _roots[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        for (int i = 0; i < _roots.Count; i++) _roots[i].GetComponentsInChildren(results, includeInactive);
    }

    public override string ToString() => Name;
}
