/*
 * Converts YAML nodes into plans that can build a field's value again and again, choosing the
 * conversion from the field's .NET type. Read is the dispatcher: it tests the type in a fixed
 * order and hands the node to one reader, and List and Nested call back into Read for their parts.
 * Scalars, vectors, masks and colours are converted at once and wrapped as constants, while object
 * references are queued on the compiler because their target may not be known yet. The context
 * travels along by reference and carries the field path, so bad input ends in a ContentException
 * that points at the node and names the field.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Sneakpaw.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Sneakpaw.Engine.Content;

/// <summary>Everything a value needs to know about where it is written.</summary>
internal readonly record struct ValueContext(YamlSource Src, string ObjectName, string Field, IdScope Scope, ObjectPlan Self, PlanCompiler Compiler)
{
    public ContentException Error(YamlNode node, string problem) => Src.Error(node, ObjectName, Field, problem);
    /// <summary>
    /// Copies the context with a longer path and leaves the caller's as it was, so sibling items
    /// each extend the same parent path.
    /// </summary>
    public ValueContext WithField(string field) => this with { Field = field };
}

/// <summary>Turns an authored YAML value into a <see cref="ValuePlan"/> of the member's type.</summary>
internal static class ValueReader
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The first matching test wins, so order matters where types overlap: masks come before plain
    /// numbers, and colours before nested records, which would otherwise expect a mapping of
    /// fields. The member is null for list items; it supplies the numeric bounds and the field name
    /// that the mask test looks at.
    /// </summary>
    public static ValuePlan Read(YamlNode node, Type type, AuthoredMember? member, in ValueContext cx)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        // Null is settled here for a nullable value type; anything else is read as the underlying
        // type with the same member, so an int? field keeps its bounds.
        if (nullable != null) return YamlSource.IsNull(node) ? new ConstantValue(null) : Read(node, nullable, member, cx);

        if (IsReference(type)) return Reference(node, type, cx);
        // IsReference leaves IPrefab out so that such a field can reach this test. A field of type
        // object would accept a prefab as well, so it is excluded and ends at the error below.
        if (type.IsAssignableFrom(typeof(ContentPrefab)) && type != typeof(object))
            return Prefab(node, cx);
        if (IsLayerMask(type, member)) return new ConstantValue(LayerMask(node, type, cx));
        // Only an unquoted null counts as null: a plain null or ~ gives a null string, while a
        // quoted "null" stays as text.
        if (type == typeof(string)) return new ConstantValue(YamlSource.IsNull(node) ? null : Scalar(node, "text", cx));
        if (type == typeof(bool)) return new ConstantValue(Bool(node, cx));
        if (type.IsEnum) return new ConstantValue(Enum(node, type, cx));
        if (IsNumber(type)) return new ConstantValue(Number(node, type, member, cx));
        if (type == typeof(Vector2)) { var v = Floats(node, 2, 2, cx); return new ConstantValue(new Vector2(v[0], v[1])); }
        if (type == typeof(Vector3)) { var v = Floats(node, 3, 3, cx); return new ConstantValue(new Vector3(v[0], v[1], v[2])); }
        if (type == typeof(Vector4)) { var v = Floats(node, 4, 4, cx); return new ConstantValue(new Vector4(v[0], v[1], v[2], v[3])); }
        if (type == typeof(Quaternion)) return new ConstantValue(Rotation(node, cx));
        if (IsColor(type)) return new ConstantValue(Color(node, type, cx));
        if (ElementType(type) is { } elem) return List(node, type, elem, cx);
        if (IsNested(type)) return Nested(node, type, cx);
        throw cx.Error(node, $"fields of type {type.Name} cannot be set from content");
    }

    // --- references ------------------------------------------------------------------------

    public static bool IsReference(Type t)
        => t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t)
           || (t.IsInterface && t != typeof(IPrefab) && !t.IsGenericType && t.Assembly != typeof(object).Assembly);

    /// <summary>
    /// Only the id text is checked here. The returned plan has no Target yet, and its Create uses
    /// Target without a null check, so the plan must be queued with AddPending and resolved before
    /// anything is built from it.
    /// </summary>
    private static ValuePlan Reference(YamlNode node, Type type, in ValueContext cx)
    {
        if (YamlSource.IsNull(node)) return new ConstantValue(null);
        var path = Scalar(node, "an object id", cx);
        var r = new ReferenceValue(type, path, cx.Scope, cx.Self, new SourceRef(cx.Src.File, YamlSource.LineOf(node), cx.ObjectName, cx.Field));
        cx.Compiler.AddPending(r);
        return r;
    }

    private static ValuePlan Prefab(YamlNode node, in ValueContext cx)
    {
        if (YamlSource.IsNull(node)) return new ConstantValue(null);
        var name = Scalar(node, "a prefab name", cx);
        // Unlike an object reference, the prefab is asked of the compiler immediately, so the plan
        // holds it from the start.
        return new PrefabValue(cx.Compiler.PrefabForField(name, node, cx));
    }

    // --- layer masks: a list of layer names ---------------------------------------------------

    private static bool IsLayerMask(Type t, AuthoredMember? m)
        => t.Name == "LayerMask" || ((t == typeof(int) || t == typeof(uint)) && m != null && m.Name.Contains("layermask", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Collects the layers as unsigned bits first, then converts them to whatever the field's type
    /// accepts. An empty list gives 0.
    /// </summary>
    private static object LayerMask(YamlNode node, Type type, in ValueContext cx)
    {
        uint bits = 0;
        // A bare whole number is taken as the finished bit pattern, not as a layer index: 6 is
        // binary 110 and so selects layers 1 and 2.
        if (node is YamlScalarNode s && uint.TryParse(s.Value, NumberStyles.Integer, Inv, out var raw)) bits = raw;
        else if (node is YamlSequenceNode seq)
        {
            foreach (var item in seq.Children)
            {
                var name = Scalar(item, "a layer name", cx);
                if (!cx.Compiler.Layers.TryGetLayer(name, out var layer))
                    throw cx.Error(item, $"unknown layer '{name}'; layers are {string.Join(", ", cx.Compiler.Layers.Names)}");
                // Each layer sets its own bit, so [a, b] on layers 0 and 3 gives 1 | 8 = 9, and
                // naming a layer twice changes nothing.
                bits |= 1u << layer;
            }
        }
        else throw cx.Error(node, "a layer mask is a list of layer names, like [Walls, Cat]");
        if (type == typeof(uint)) return bits;
        // Layer 31 sets the sign bit, so the int becomes negative (-2147483648 for that layer
        // alone). The unchecked cast keeps the bits instead of overflowing.
        if (type == typeof(int)) return unchecked((int)bits);
        // The physics layer mask type: built from its bits by a constructor or a conversion.
        if (KeptConstructors.Of(type, typeof(int)) is { } ci) return ci.Invoke(new object[] { unchecked((int)bits) });
        if (KeptConstructors.Of(type, typeof(uint)) is { } cu) return cu.Invoke(new object[] { bits });
        // Last resort for a type with neither constructor: look for a public implicit conversion
        // that takes one int or uint and returns the mask type.
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Static))
            if (m.Name == "op_Implicit" && m.ReturnType == type && m.GetParameters() is [var p])
            {
                if (p.ParameterType == typeof(int)) return m.Invoke(null, new object[] { unchecked((int)bits) })!;
                if (p.ParameterType == typeof(uint)) return m.Invoke(null, new object[] { bits })!;
            }
        throw cx.Error(node, $"{type.Name} cannot be made from layer bits");
    }

    // --- scalars ---------------------------------------------------------------------------

    private static string Scalar(YamlNode node, string what, in ValueContext cx)
        => node is YamlScalarNode { Value: { } v } ? v : throw cx.Error(node, $"wrong type: expected {what}, not a list or mapping");

    /// <summary>
    /// YAML's other spellings, such as yes, on or TRUE, are refused. Quoting is not looked at, so a
    /// quoted "true" also passes.
    /// </summary>
    private static bool Bool(YamlNode node, in ValueContext cx)
    {
        var s = Scalar(node, "true or false", cx);
        return s switch
        {
            "true" or "True" => true,
            "false" or "False" => false,
            _ => throw cx.Error(node, $"wrong type: expected true or false, got '{s}'"),
        };
    }

    /// <summary>
    /// Accepts one exact, case-sensitive member name or, for a [Flags] type, a list of names.
    /// </summary>
    private static object Enum(YamlNode node, Type type, in ValueContext cx)
    {
        var names = System.Enum.GetNames(type);
        if (type.IsDefined(typeof(FlagsAttribute)) && node is YamlSequenceNode seq)
        {
            ulong bits = 0;
            // Each item goes through this same method and the results are OR-ed, so names worth 1
            // and 4 give 5, and an empty list gives the value 0.
            foreach (var item in seq.Children) bits |= Convert.ToUInt64(Enum(item, type, cx), Inv);
            return System.Enum.ToObject(type, bits);
        }
        var s = Scalar(node, $"a {type.Name}", cx);
        // Enum.Parse would also accept digits and comma-separated names, so the text must first
        // match a declared name exactly.
        if (Array.IndexOf(names, s) >= 0) return System.Enum.Parse(type, s);
        throw cx.Error(node, $"'{s}' is not a {type.Name}; use one of {string.Join(", ", names)}");
    }

    private static bool IsNumber(Type t)
        => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short)
           || t == typeof(byte) || t == typeof(uint) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(ulong);

    /// <summary>
    /// Returns a boxed value of exactly the requested type, because the constant is later assigned
    /// to the member as it is.
    /// </summary>
    private static object Number(YamlNode node, Type type, AuthoredMember? member, in ValueContext cx)
    {
        var s = Scalar(node, "a number", cx);
        bool integral = type != typeof(float) && type != typeof(double);
        double d;
        if (integral)
        {
            // Decimal holds the whole ulong range exactly, which long or double would not. The
            // Integer style allows a sign but no decimal point, so 1.5 and 1.0 are both refused.
            if (!decimal.TryParse(s, NumberStyles.Integer, Inv, out var dec))
                throw cx.Error(node, $"wrong type: expected a whole number ({type.Name}), got '{s}'");
            d = (double)dec;
            object result;
            // ChangeType throws when the value does not fit, so 300 for a byte or -1 for a uint
            // becomes a content error rather than wrapping.
            try { result = Convert.ChangeType(dec, type, Inv); }
            catch (OverflowException) { throw cx.Error(node, $"{s} is out of range for {type.Name}"); }
            CheckRange(node, d, s, member, cx);
            return result;
        }
        if (!double.TryParse(s, NumberStyles.Float, Inv, out d))
            throw cx.Error(node, $"wrong type: expected a number, got '{s}'");
        // TryParse accepts NaN and Infinity, so they are turned away here. A float gets a second
        // test because 1e39 is finite as a double but would become infinity in the cast below.
        if (!double.IsFinite(d) || (type == typeof(float) && Math.Abs(d) > float.MaxValue))
            throw cx.Error(node, $"{s} is out of range for {type.Name}");
        CheckRange(node, d, s, member, cx);
        return type == typeof(float) ? (object)(float)d : d;
    }

    private static void CheckRange(YamlNode node, double d, string s, AuthoredMember? m, in ValueContext cx)
    {
        // List items and yaw angles arrive without a member, so no bounds apply to them.
        if (m == null) return;
        // Both bounds are inclusive, and either may be missing.
        if (m.Min is { } min && d < min)
            throw cx.Error(node, m.Max is { } mx ? $"{s} is out of range {min}..{mx}" : $"{s} is out of range: must be at least {min}");
        if (m.Max is { } max && d > max) throw cx.Error(node, $"{s} is out of range {m.Min}..{max}");
    }

    /// <summary>
    /// Returns as many numbers as were written, between min and max, so a caller that allows a span
    /// must look at the length. An error in one number points at that item, not at the list.
    /// </summary>
    public static float[] Floats(YamlNode node, int min, int max, in ValueContext cx)
    {
        var what = min == max ? $"a list of {min} numbers" : $"a list of {min} to {max} numbers";
        if (node is not YamlSequenceNode seq || seq.Children.Count < min || seq.Children.Count > max)
            throw cx.Error(node, $"wrong type: expected {what}, like [{string.Join(", ", Enumerable.Repeat("0", min))}]");
        var r = new float[seq.Children.Count];
        for (int i = 0; i < r.Length; i++)
        {
            var s = Scalar(seq.Children[i], "a number", cx);
            if (!float.TryParse(s, NumberStyles.Float, Inv, out r[i]) || !float.IsFinite(r[i]))
                throw cx.Error(seq.Children[i], $"wrong type: expected a number, got '{s}'");
        }
        return r;
    }

    /// <summary>A yaw in degrees, or Euler angles [x, y, z] in degrees.</summary>
    public static Quaternion Rotation(YamlNode node, in ValueContext cx)
    {
        // A single number is a yaw; it is read as a float, with that type's checks for finite
        // values.
        if (node is YamlScalarNode) return MathQ.Yaw((float)Number(node, typeof(float), null, cx));
        var v = Floats(node, 3, 3, cx);
        return MathQ.Euler(v[0], v[1], v[2]);
    }

    // --- colours: "#RRGGBB", "#RRGGBBAA" or [r, g, b(, a)] in 0..1 --------------------------

    private static bool IsColor(Type t) => t.IsValueType && t.Name.EndsWith("Color", StringComparison.Ordinal);

    /// <summary>
    /// Both notations end as four floats in 0..1, with alpha 1 when it is not written, and are then
    /// passed to the constructor the colour type offers.
    /// </summary>
    private static object Color(YamlNode node, Type type, in ValueContext cx)
    {
        float r, g, b, a = 1f;
        if (node is YamlScalarNode { Value: { } hex } && hex.StartsWith('#'))
        {
            if ((hex.Length != 7 && hex.Length != 9) || !uint.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, Inv, out var rgba))
                throw cx.Error(node, $"wrong type: '{hex}' is not a colour; write \"#RRGGBB\" or \"#RRGGBBAA\"");
            // Six digits are moved up one byte and given full alpha, so both lengths unpack alike:
            // #FF8000 becomes FF8000FF, which gives r = 1, g = 128/255, b = 0, a = 1.
            if (hex.Length == 7) rgba = (rgba << 8) | 0xFF;
            r = (rgba >> 24) / 255f; g = ((rgba >> 16) & 0xFF) / 255f; b = ((rgba >> 8) & 0xFF) / 255f; a = (rgba & 0xFF) / 255f;
        }
        else
        {
            var v = Floats(node, 3, 4, cx);
            // Keeps ToByte within its range too: a part above 1 would not fit in a byte after
            // scaling.
            foreach (var c in v) if (c < 0 || c > 1) throw cx.Error(node, "colour parts are out of range 0..1");
            (r, g, b) = (v[0], v[1], v[2]);
            if (v.Length == 4) a = v[3];
        }
        if (KeptConstructors.Of(type, typeof(float), typeof(float), typeof(float), typeof(float)) is { } cf)
            return cf.Invoke(new object[] { r, g, b, a });
        // The byte constructor is tried only when there is no float one.
        if (KeptConstructors.Of(type, typeof(byte), typeof(byte), typeof(byte), typeof(byte)) is { } cb)
            return cb.Invoke(new object[] { ToByte(r), ToByte(g), ToByte(b), ToByte(a) });
        throw cx.Error(node, $"{type.Name} has no (r, g, b, a) constructor");
    }

    /// <summary>
    /// Rounding rather than truncating lets a hex part survive the trip through float: 128/255
    /// comes back as 128 even if the product lands just below it.
    /// </summary>
    private static byte ToByte(float f) => (byte)MathF.Round(f * 255f);

    // --- lists and nested records ---------------------------------------------------------

    private static Type? ElementType(Type t)
    {
        // Arrays with more than one dimension yield no element type here, and neither do generic
        // types outside the list below.
        if (t.IsArray && t.GetArrayRank() == 1) return t.GetElementType();
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        return def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(IEnumerable<>)
               || def == typeof(ICollection<>) || def == typeof(IReadOnlyCollection<>)
            ? t.GetGenericArguments()[0] : null;
    }

    private static ValuePlan List(YamlNode node, Type type, Type elem, in ValueContext cx)
    {
        // A null node gives an empty collection, not a null one.
        if (YamlSource.IsNull(node)) return new ListValue(type, elem, Array.Empty<ValuePlan>());
        if (node is not YamlSequenceNode seq) throw cx.Error(node, $"wrong type: expected a list of {elem.Name}, like [a, b]");
        var items = new ValuePlan[seq.Children.Count];
        // Items are read without a member, so the list field's own bounds and name do not affect
        // them. The index joins the path, so an error in the third item of Points names Points[2].
        for (int i = 0; i < items.Length; i++) items[i] = Read(seq.Children[i], elem, null, cx.WithField($"{cx.Field}[{i}]"));
        return new ListValue(type, elem, items);
    }

    private static bool IsNested(Type t)
        => !t.IsAbstract && !t.IsInterface && !typeof(Delegate).IsAssignableFrom(t) && t.Assembly != typeof(object).Assembly
           && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null);

    private static ValuePlan Nested(YamlNode node, Type type, in ValueContext cx)
    {
        // Null is allowed only for a class. A struct cannot be null, so it goes on to the mapping
        // error.
        if (YamlSource.IsNull(node) && !type.IsValueType) return new ConstantValue(null);
        if (node is not YamlMappingNode map) throw cx.Error(node, $"wrong type: expected the fields of {type.Name} as a mapping");
        var members = AuthoredMembers.Of(type);
        var fields = new List<(AuthoredMember, ValuePlan)>();
        // Only the written keys become assignments, applied in file order when the plan is built.
        // A field left out keeps what the type's parameterless construction gives it.
        foreach (var (k, v) in map.Children)
        {
            var name = YamlSource.KeyText(k);
            var m = members.Find(name) ?? throw cx.Src.Error(k, cx.ObjectName, $"{cx.Field}.{name}", $"unknown field '{name}' of {type.Name}{members.Suggest(name)}");
            // The member is passed along here, so bounds and the mask test work inside nested
            // records as they do at the top level.
            fields.Add((m, Read(v, m.Type, m, cx.WithField($"{cx.Field}.{name}"))));
        }
        return new NestedValue(type, fields.ToArray());
    }
}
