using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Content;

/// <summary>A field or settable property that content may set, by its authored name.</summary>
internal sealed class AuthoredMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public AuthoredMember(FieldInfo f) { _field = f; Name = f.Name; Type = f.FieldType; Read(f); }
    public AuthoredMember(PropertyInfo p) { _property = p; Name = p.Name; Type = p.PropertyType; Read(p); }

    public string Name { get; }
    public Type Type { get; }
    public float? Min { get; private set; }
    public float? Max { get; private set; }
    /// <summary>Holds the name of a sound ([SoundName]); validation checks it is defined.</summary>
    public bool IsSoundName { get; private set; }

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    private void Read(MemberInfo m)
    {
        if (m.GetCustomAttribute<RangeAttribute>() is { } r) { Min = r.Min; Max = r.Max; }
        if (m.GetCustomAttribute<MinAttribute>() is { } min) Min = min.Min;
        IsSoundName = m.IsDefined(typeof(Audio.SoundNameAttribute));
    }
}

/// <summary>
/// The authored members of a type, found once per type by reflection. Game types may author
/// private fields (their underscored names); engine types only public ones, so content never
/// reaches into the engine's bookkeeping.
/// </summary>
internal sealed class AuthoredMembers
{
    private static readonly ConcurrentDictionary<Type, AuthoredMembers> Cache = new();
    private readonly Dictionary<string, AuthoredMember> _members = new(StringComparer.Ordinal);

    private AuthoredMembers(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var engine = typeof(Component).Assembly;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            bool engineBase = t == typeof(Component) || t == typeof(Behaviour);
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsDefined(typeof(CompilerGeneratedAttribute)) || f.Name.Contains('<', StringComparison.Ordinal)) continue;
                if (engineBase || (t.Assembly == engine && !f.IsPublic) || f.IsLiteral) continue;
                _members.TryAdd(f.Name, new AuthoredMember(f));
            }
            foreach (var p in t.GetProperties(flags))
            {
                var setter = p.GetSetMethod(nonPublic: t.Assembly != engine);
                if (setter == null || p.GetIndexParameters().Length > 0) continue;
                if (engineBase && p.Name != nameof(Behaviour.Enabled)) continue;
                _members.TryAdd(p.Name, new AuthoredMember(p));
            }
        }
    }

    public static AuthoredMembers Of(Type type) => Cache.GetOrAdd(type, static t => new AuthoredMembers(t));

    public AuthoredMember? Find(string name) => _members.TryGetValue(name, out var m) ? m : null;

    /// <summary>A few names close to <paramref name="wrong"/>, for the error message.</summary>
    public string Suggest(string wrong)
    {
        var close = _members.Keys
            .Where(k => k.Contains(wrong.Trim('_'), StringComparison.OrdinalIgnoreCase) || wrong.Contains(k.Trim('_'), StringComparison.OrdinalIgnoreCase))
            .Take(3).ToList();
        return close.Count > 0 ? $"; did you mean {string.Join(" or ", close)}?" : "";
    }
}
