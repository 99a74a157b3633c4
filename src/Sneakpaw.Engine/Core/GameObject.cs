/*
 * Keeps a tree of named objects, each holding its transform and other components in one ordered
 * list, and passes activation and teardown to the behaviours among them. Construction attaches the
 * object to a scene root or parent. RefreshActiveInHierarchy then turns the object's own flag and
 * its parent's state into ActiveInHierarchy, wakes or silences the behaviours, and descends to the
 * children. Destruction has two stages: the runtime calls MarkDestroying when the destroy is
 * requested and DestroyNow while draining its queue at the end of the frame. Component lookups
 * skip components that are no longer alive.
 */
using Sneakpaw.Engine.Scenes;

namespace Sneakpaw.Engine.Core;

/// <summary>
/// A node of the scene graph: name, tag, layer, active flag, a transform and components.
/// Roots belong to a scene; children share their root's scene.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf;
    private Scene _scene;

    public GameObject(string name, Scene scene, bool active = true)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Name = name;
        _scene = scene;
        _activeSelf = active;
        Transform = new Transform(this);
        _components.Add(Transform);
        scene.AddRoot(this);
    }

    public GameObject(string name, Transform parent, bool active = true)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Name = name;
        _scene = parent.GameObject.Scene;
        _activeSelf = active;
        Transform = new Transform(this);
        _components.Add(Transform);
        Transform.SetParentInternal(parent, worldPositionStays: false);
    }

    public string Name { get; set; }

    /// <summary>Where the object sits, for messages: "Scene/Root/Child".</summary>
    public string Path
    {
        get
        {
            var sb = new System.Text.StringBuilder(Name);
            // Builds the path from the leaf upwards, putting '/' and then the parent's name in
            // front each time: "Child", "Root/Child", then "Scene/Root/Child" once the scene name
            // is added.
            for (var t = Transform.Parent; t != null; t = t.Parent) sb.Insert(0, '/').Insert(0, t.GameObject.Name);
            return sb.Insert(0, '/').Insert(0, _scene.Name).ToString();
        }
    }
    public string Tag { get; set; } = "Untagged";
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // The guards' sight grid files colliders by layer.
            _scene.Runtime.Physics.NoteLayerChanged();
        }
    }
    private int _layer;
    public Transform Transform { get; }
    public Scene Scene => _scene;
    public GameRuntime Runtime => _scene.Runtime;

    /// <summary>False once the object has really been destroyed (end of frame after Destroy).</summary>
    public bool IsAlive { get; private set; } = true;
    /// <summary>Destroy was called; the object goes at the end of the frame.</summary>
    public bool IsDestroying { get; private set; }

    /// <summary>The pool's note on an object it made (see PrefabPool); null for every other object.</summary>
    internal Content.PrefabPool.Record? Pooled;
    /// <summary>Queued to go back to its pool at the end of the frame.</summary>
    internal bool Returning;

    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// Cached result of the last refresh, so reading it walks no parents; only
    /// RefreshActiveInHierarchy and DestroyNow change it.
    /// </summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>
    /// A live view of the list, not a copy: adding or removing components while enumerating it
    /// breaks the enumeration.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Behaviours are switched before this returns. Under an inactive parent only the flag changes;
    /// it takes effect when the parent becomes active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || !IsAlive) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    // --- components -------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component that can be added", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    /// <summary>
    /// Attach comes first because a behaviour takes its sequence number and messages there, and
    /// activation relies on them. On an active object Awake and OnEnable run before AddComponent
    /// returns, while Start is queued; on an inactive one they wait for a refresh.
    /// </summary>
    private void AttachComponent(Component c)
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'");
        c.Attach(this);
        _components.Add(c);
        if (ActiveInHierarchy && c is Behaviour b) b.ActivateFromObject();
    }

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && list[i].IsAlive) return t;
        return null;
    }

    /// <summary>
    /// The out value is null when this returns false, despite its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    /// <summary>
    /// Appends to the given list without clearing it; a caller reusing a list must empty it first.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && list[i].IsAlive) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var l = new List<T>();
        GetComponents(l);
        return l.ToArray();
    }

    /// <summary>Depth-first over this object and its descendants, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can count
        // as active.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        GetComponentsInChildren(l, includeInactive);
        return l.ToArray();
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            // Skips the object but keeps climbing, because an object switched off by its own flag
            // may still have active parents.
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // --- activation -------------------------------------------------------------------------

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        // A root depends on its scene being loaded, a child on its parent's cached value, so a
        // parent must be updated before its children.
        bool shouldBeActive = _activeSelf && IsAlive && (parent == null ? _scene.IsLoaded : parent.GameObject.ActiveInHierarchy);
        // An unchanged result also ends the descent: a child already off by its own flag shields
        // its branch when the parent is switched off.
        if (shouldBeActive == ActiveInHierarchy) return;
        ActiveInHierarchy = shouldBeActive;
        if (shouldBeActive)
        {
            // Snapshot by index: Awake may add components, which then activate themselves.
            int count = _components.Count;
            // The flag is read again on each turn: if an Awake deactivates this object, the nested
            // refresh has already silenced its behaviours and the rest must not wake.
            for (int i = 0; i < count && ActiveInHierarchy; i++)
                if (_components[i] is Behaviour b) b.ActivateFromObject();
        }
        else
        {
            for (int i = 0; i < _components.Count; i++)
                if (_components[i] is Behaviour b) b.DeactivateFromObject();
        }
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Updates only the stored scene of each object in the branch; root lists and active state are
    /// left alone.
    /// </summary>
    internal void SetSceneRecursive(Scene scene)
    {
        _scene = scene;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.SetSceneRecursive(scene);
    }

    // --- destruction ------------------------------------------------------------------------

    internal void MarkDestroying()
    {
        // Marking the whole branch at once makes the runtime ignore later destroy requests for
        // descendants that will go with this object anyway.
        if (IsDestroying) return;
        IsDestroying = true;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.MarkDestroying();
    }

    /// <summary>Runs the actual teardown: children first, then own components, then detach.</summary>
    internal void DestroyNow()
    {
        if (!IsAlive) return;
        IsDestroying = true;
        var children = Transform.ChildList;
        // Runs backwards because each child detaches itself at the end of its own teardown, which
        // would shift the indexes still to visit.
        for (int i = children.Count - 1; i >= 0; i--)
            children[i].GameObject.DestroyNow();
        if (ActiveInHierarchy)
        {
            // Cleared before the calls, so a behaviour added or enabled inside OnDisable does not
            // go live on a dying object.
            ActiveInHierarchy = false;
            for (int i = 0; i < _components.Count; i++)
                if (_components[i] is Behaviour b) b.DeactivateFromObject();
        }
        // A separate loop, so with behaviours A and B both OnDisable calls come before either
        // OnDestroy. The object still counts as alive during them.
        for (int i = 0; i < _components.Count; i++)
            _components[i].DestroyNowInternal();
        IsAlive = false;
        if (Transform.Parent != null) Transform.SetParentInternal(null, true, detachOnly: true);
        else _scene.RemoveRoot(this);
    }

    /// <summary>
    /// Only drops the list entry; the runtime calls it after the component's own teardown has run.
    /// </summary>
    internal void RemoveComponent(Component c) => _components.RemoveReference(c);

    public override string ToString() => Name;
}
