using System.Collections.Concurrent;
using System.Reflection;

namespace Sneakpaw.Engine.Content;

/// <summary>
/// Constructors content calls by reflection, looked up once per process. The runtime may drop a
/// type's own member cache, and with it the call stub it made for each constructor, so every game
/// a process built made (and compiled) those stubs again; kept here, they are made once.
/// </summary>
internal static class KeptConstructors
{
    private static readonly ConcurrentDictionary<(Type Type, Type A, Type? B, Type? C, Type? D), ConstructorInfo?> Found = new();
    private static readonly ConcurrentDictionary<Type, ConstructorInfo> Lists = new();

    public static ConstructorInfo? Of(Type type, Type a) => Found.GetOrAdd((type, a, null, null, null), static k => k.Type.GetConstructor([k.A]));

    public static ConstructorInfo? Of(Type type, Type a, Type b, Type c, Type d)
        => Found.GetOrAdd((type, a, b, c, d), static k => k.Type.GetConstructor([k.A, k.B!, k.C!, k.D!]));

    /// <summary>The <c>List&lt;T&gt;(int capacity)</c> constructor for <paramref name="elementType"/>.</summary>
    public static ConstructorInfo ListOf(Type elementType)
        => Lists.GetOrAdd(elementType, static t => typeof(List<>).MakeGenericType(t).GetConstructor([typeof(int)])!);
}
