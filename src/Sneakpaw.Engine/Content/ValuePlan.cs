using System.Collections;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Content;

/// <summary>A converted authored value; <see cref="Create"/> makes a fresh one for each build.</summary>
internal abstract class ValuePlan
{
    public abstract object? Create(PlanBuilder builder);
}

/// <summary>Numbers, strings, enums, vectors: shared safely between builds.</summary>
internal sealed class ConstantValue(object? value) : ValuePlan
{
    public object? Value { get; } = value;
    public override object? Create(PlanBuilder builder) => Value;
}

internal sealed class ListValue(Type collectionType, Type elementType, ValuePlan[] items) : ValuePlan
{
    public override object? Create(PlanBuilder builder)
    {
        if (collectionType.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Length);
            for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Create(builder), i);
            return array;
        }
        var list = (IList)KeptConstructors.ListOf(elementType).Invoke([items.Length]);
        foreach (var item in items) list.Add(item.Create(builder));
        return list;
    }
}

/// <summary>A plain record or struct written as a mapping of its fields.</summary>
internal sealed class NestedValue(Type type, (AuthoredMember Member, ValuePlan Value)[] fields) : ValuePlan
{
    public override object? Create(PlanBuilder builder)
    {
        var o = Activator.CreateInstance(type)!;
        foreach (var (m, v) in fields) m.Set(o, v.Create(builder));
        return o;
    }
}

internal sealed class PrefabValue(ContentPrefab prefab) : ValuePlan
{
    public override object? Create(PlanBuilder builder) => prefab;
}

/// <summary>An object, its transform or one of its components, named by id; resolved after every id is known.</summary>
internal sealed class ReferenceValue(Type targetType, string path, IdScope scope, ObjectPlan self, SourceRef source) : ValuePlan
{
    public Type TargetType { get; } = targetType;
    public string Path { get; } = path;
    public IdScope Scope { get; } = scope;
    public ObjectPlan Self { get; } = self;
    public SourceRef Source { get; } = source;
    public ObjectPlan? Target { get; set; }

    public override object? Create(PlanBuilder builder)
    {
        var go = builder.ObjectFor(Target!);
        if (TargetType == typeof(GameObject)) return go;
        if (TargetType == typeof(Transform)) return go.Transform;
        foreach (var c in go.Components)
            if (TargetType.IsInstanceOfType(c)) return c;
        throw Source.Error($"'{Path}' has no {TargetType.Name}");
    }
}
