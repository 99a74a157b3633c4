using System.Collections.Concurrent;
using System.Reflection;

namespace Sneakpaw.Engine.Core;

[Flags]
internal enum BehaviourMessages
{
    None = 0,
    FixedUpdate = 1 << 0,
    Update = 1 << 1,
    LateUpdate = 1 << 2,
    TriggerEnter = 1 << 3,
    TriggerStay = 1 << 4,
    TriggerExit = 1 << 5,
    ApplicationPause = 1 << 6,
    ApplicationFocus = 1 << 7,
    ApplicationQuit = 1 << 8,
    /// <summary>
    /// A mask to test for, not a call of its own.
    /// </summary>
    Triggers = TriggerEnter | TriggerStay | TriggerExit,
}

/// <summary>Which lifecycle calls a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();

    public BehaviourMessages Messages { get; }
    public int Order { get; }

    private BehaviourTypeInfo(Type type)
    {
        Messages = (Overrides(type, nameof(Behaviour.FixedUpdate)) ? BehaviourMessages.FixedUpdate : 0)
            | (Overrides(type, nameof(Behaviour.Update)) ? BehaviourMessages.Update : 0)
            | (Overrides(type, nameof(Behaviour.LateUpdate)) ? BehaviourMessages.LateUpdate : 0)
            | (Overrides(type, nameof(Behaviour.OnTriggerEnter)) ? BehaviourMessages.TriggerEnter : 0)
            | (Overrides(type, nameof(Behaviour.OnTriggerStay)) ? BehaviourMessages.TriggerStay : 0)
            | (Overrides(type, nameof(Behaviour.OnTriggerExit)) ? BehaviourMessages.TriggerExit : 0)
            | (Overrides(type, nameof(Behaviour.OnApplicationPause)) ? BehaviourMessages.ApplicationPause : 0)
            | (Overrides(type, nameof(Behaviour.OnApplicationFocus)) ? BehaviourMessages.ApplicationFocus : 0)
            | (Overrides(type, nameof(Behaviour.OnApplicationQuit)) ? BehaviourMessages.ApplicationQuit : 0);
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        MakeEqualityComparers(type);
    }

    // A list of components searched with Remove, IndexOf or Contains asks for its element type's
    // default comparer, which the runtime makes at the first such call in the process: for the
    // game's lists of areas, parts and pick-ups that is mid-play (the cat leaving its first safe
    // area). Made here, with the type's first component, for the type and each base up to Behaviour.
    private static void MakeEqualityComparers(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            if (t.ContainsGenericParameters) continue;
            typeof(EqualityComparer<>).MakeGenericType(t).GetProperty(nameof(EqualityComparer<object>.Default))?.GetValue(null);
        }
    }

    /// <summary>
    /// Threads racing on a new type may each build an entry, but one is kept and both would hold
    /// equal values.
    /// </summary>
    public static BehaviourTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new BehaviourTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != name || !m.IsVirtual) continue;
            // The base definition must be Behaviour's own method, so a same-named "new virtual"
            // method or an overload does not count. The second test drops the inherited empty
            // body, while an override in an intermediate base class still counts for its
            // subclasses.
            if (m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                return true;
        }
        return false;
    }
}

/// <summary>Runs a behaviour type earlier (negative) or later (positive) than the default 0 within each phase.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
