using Sneakpaw.Engine.Scenes;

namespace Sneakpaw.Engine.Core;

/// <summary>Something attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    /// <summary>
    /// Throws before Attach; the forwarding members below go through it and throw too.
    /// </summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => GameObject.Transform;
    public GameRuntime Runtime => GameObject.Runtime;
    public GameTime Time => GameObject.Runtime.Time;
    public Scene Scene => GameObject.Scene;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    internal virtual void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>
    /// Behaviour's override calls this last, so IsAlive is still true during OnDestroy. The owner
    /// reference is kept, because the runtime reads GameObject afterwards to remove the component
    /// from its list.
    /// </summary>
    internal virtual void DestroyNowInternal() => IsAlive = false;

    /// <summary>
    /// Clears the flag alone; overrides of DestroyNowInternal do not run.
    /// </summary>
    internal void MarkDead() => IsAlive = false;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// A collaborator this component cannot work without, from its own runtime (a service, the
    /// registered singleton, else the first in the loaded scenes). Call it in <c>Awake</c> and keep
    /// the answer: when the runtime has none, the load fails with a
    /// <see cref="MissingCollaboratorException"/> naming this object's path and the type.
    /// </summary>
    protected T Require<T>() where T : class => Collaborators.Require<T>(this);

    /// <summary>Like <see cref="Require{T}"/> for a collaborator the component copes without: null when there is none.</summary>
    protected T? Optional<T>() where T : class => Collaborators.Find<T>(Runtime);

    /// <summary>Destroys an object or a component at the end of this frame.</summary>
    public static void Destroy(GameObject? obj) => obj?.Runtime.Destroy(obj);
    /// <summary>
    /// A delay of zero or less queues the object at once, like the call without a delay.
    /// </summary>
    public static void Destroy(GameObject? obj, float delaySeconds) => obj?.Runtime.Destroy(obj, delaySeconds);
    /// <summary>
    /// Passing a Transform destroys its whole object.
    /// </summary>
    public static void Destroy(Component? component) => component?.Runtime.Destroy(component);

    /// <summary>
    /// Reads the field, since the property would throw for a component not yet attached.
    /// </summary>
    public override string ToString() => _gameObject == null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";
}

public static class AliveExtensions
{
    /// <summary>The engine's "still exists" test: not null and not destroyed.</summary>
    public static bool Exists(this Component? c) => c is not null && c.IsAlive && c.GameObject.IsAlive;
    /// <summary>
    /// Stays true between Destroy and the teardown at the end of the frame.
    /// </summary>
    public static bool Exists(this GameObject? g) => g is not null && g.IsAlive;
}
