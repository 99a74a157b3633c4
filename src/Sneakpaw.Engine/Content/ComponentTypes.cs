/*
 * Indexes the concrete component classes of the given assemblies by name and answers lookups by
 * short or full name. The constructor passes each type that IsAuthorable accepts to Add, which
 * fills _byName and moves clashing short names to _ambiguous. After construction the lookups only
 * read both dictionaries.
 */
using System.Reflection;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Content;

/// <summary>
/// Component types that content may name, found once in the registered assemblies (engine and
/// game). A type is named by its short name; when two assemblies share a short name the full
/// name must be written.
/// </summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _ambiguous = new(StringComparer.Ordinal);

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        foreach (var asm in assemblies.Distinct())
            foreach (var t in SafeTypes(asm))
                if (IsAuthorable(t)) Add(t);
    }

    /// <summary>
    /// A type is usually stored twice, under its short and its full name, so Distinct is needed to
    /// yield it once.
    /// </summary>
    public IEnumerable<Type> All => _byName.Values.Distinct();

    public bool TryFind(string name, out Type type, out string? problem)
    {
        problem = null;
        if (_byName.TryGetValue(name, out type!)) return true;
        if (_ambiguous.TryGetValue(name, out var many))
            problem = $"component name '{name}' is ambiguous; write one of {string.Join(", ", many.Select(t => t.FullName))}";
        else
            problem = $"unknown component '{name}'";
        return false;
    }

    /// <summary>
    /// With A.Door and then B.Door, "Door" first maps to A.Door, then leaves _byName and lists both
    /// in _ambiguous. A third Door only joins that list, and the full names keep working.
    /// </summary>
    private void Add(Type t)
    {
        _byName[t.FullName!] = t;
        if (_ambiguous.TryGetValue(t.Name, out var list)) { list.Add(t); return; }
        // A type without a namespace was just stored under this same key, so finding itself is no
        // clash.
        if (_byName.TryGetValue(t.Name, out var other) && other != t)
        {
            _byName.Remove(t.Name);
            _ambiguous[t.Name] = new List<Type> { other, t };
            return;
        }
        _byName[t.Name] = t;
    }

    private static bool IsAuthorable(Type t)
        => t is { IsClass: true, IsAbstract: false, ContainsGenericParameters: false }
           && typeof(Component).IsAssignableFrom(t) && t != typeof(Transform)
           && t.GetConstructor(Type.EmptyTypes) != null;

    private static IEnumerable<Type> SafeTypes(Assembly asm)
    {
        // When some types cannot be loaded, the exception still carries the loaded ones, with null
        // in place of the others.
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }
}
