using System.Numerics;

namespace Sneakpaw.Engine.Content;

/// <summary>Where a piece of content was written, for errors raised later (at build time).</summary>
internal readonly record struct SourceRef(string File, int Line, string ObjectName, string? Field)
{
    public ContentException Error(string problem, Exception? inner = null) => new(File, Line, ObjectName, Field, problem, inner);
}

/// <summary>
/// One scene object as content describes it, fully checked: types found, values converted,
/// references resolved to other plans. Building it creates objects without any more checks.
/// </summary>
internal sealed class ObjectPlan
{
    public required string Name;
    public string? Id;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public string Tag = LayerFile.Untagged;
    public int Layer;
    public bool Active = true;
    public readonly List<ComponentPlan> Components = new(2);
    public readonly List<ObjectPlan> Children = new(0);
    /// <summary>The ids of the prefab this object instantiates ("guard/eye" reaches into it).</summary>
    public IdScope? InnerScope;
    public required SourceRef Source;

    public ComponentPlan? FindComponent(Type type)
    {
        foreach (var c in Components) if (type.IsAssignableFrom(c.Type)) return c;
        return null;
    }
}

internal sealed class ComponentPlan(Type type, string key)
{
    public Type Type { get; } = type;
    /// <summary>The authored key: the type name, or "Type#label" for a second one of a type.</summary>
    public string Key { get; } = key;
    public List<FieldPlan> Fields { get; } = new(4);
}

internal sealed class FieldPlan(AuthoredMember member, ValuePlan value, SourceRef source)
{
    public AuthoredMember Member { get; } = member;
    public ValuePlan Value { get; } = value;
    public SourceRef Source { get; } = source;
}

/// <summary>The ids of one file (a level, or one instance of a prefab).</summary>
internal sealed class IdScope(string file)
{
    private readonly Dictionary<string, ObjectPlan> _ids = new(StringComparer.Ordinal);
    public string File { get; } = file;

    public bool TryGet(string id, out ObjectPlan plan) => _ids.TryGetValue(id, out plan!);

    public void Add(string id, ObjectPlan plan, SourceRef at)
    {
        if (_ids.TryGetValue(id, out var first))
            throw at.Error($"duplicate id '{id}' (first used by '{first.Name}' at line {first.Source.Line})");
        _ids[id] = plan;
    }
}
