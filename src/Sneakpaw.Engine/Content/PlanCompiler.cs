/*
 * Builds a tree of ObjectPlans from the YAML of a level or prefab in two stages. CompileEntries
 * and CompileObject first read each object, expanding a named prefab through Instance and laying
 * the entry's own keys, components, children and overrides over it, while references are queued
 * through AddPending. ResolvePending then links the queue, once the ids of the whole file are
 * known, and levels get a last check of world ranges. The queue, the chain of open prefabs and the
 * object count are fields, so an instance serves one compile at a time, and its count runs on from
 * call to call.
 */
using System.Globalization;
using Sneakpaw.Engine.Physics;
using YamlDotNet.RepresentationModel;

namespace Sneakpaw.Engine.Content;

/// <summary>
/// Reads the objects of one level or prefab file into checked <see cref="ObjectPlan"/>s:
/// prefabs expanded, component types and fields found, values converted, and (after the
/// whole file is read) every reference resolved. The first mistake throws.
/// </summary>
internal sealed class PlanCompiler(ContentLibrary library)
{
    /// <summary>
    /// Serves both as the text of the unknown-key error and as the source of ObjectKeys, which
    /// splits it at comma and blank, so that separator must stay exact. A key added here is
    /// accepted at once, but has no effect until CompileObject reads it.
    /// </summary>
    private const string ObjectKeyList = "id, name, prefab, position, yaw, rotation, scale, tag, layer, active, components, children, overrides";
    private static readonly HashSet<string> ObjectKeys = new(ObjectKeyList.Split(", "), StringComparer.Ordinal);
    /// <summary>
    /// The first part of a reference path that means the object holding the reference.
    /// CompileObject refuses it as an id, so the two cannot clash.
    /// </summary>
    private const string Self = "self";

    /// <summary>
    /// References read but not yet linked; ResolvePending sets their Target and empties the list.
    /// </summary>
    private readonly List<ReferenceValue> _pending = new();
    /// <summary>
    /// Names of the prefabs being expanded now, outermost first. Instance adds and removes them,
    /// and uses the list to detect a prefab inside itself.
    /// </summary>
    private readonly List<string> _prefabChain = new();
    /// <summary>
    /// Counts calls of CompileObject, not finished plans: an entry that places a prefab adds one
    /// for itself and one for the prefab's root, though both end up as the same plan. It is never
    /// reset.
    /// </summary>
    private int _objects;

    /// <summary>
    /// Objects one level (or one prefab) may hold once its prefabs are expanded. The value limit
    /// of each file does not bound this: thirteen prefabs of four children each nest into 4^12
    /// objects. The largest shipped level has a few hundred.
    /// </summary>
    public const int MaxObjects = 20_000;

    /// <summary>
    /// How far from the origin an object may stand, and how much it may be scaled, in the world
    /// (parents' scales and places included). Levels span tens of units; far past these the
    /// physics refuses its bounding boxes in play, so they are content errors here.
    /// </summary>
    public const float MaxWorldCoordinate = 10_000f, MaxWorldScale = 1_000f, MinWorldScale = 1e-4f;

    public LayerTable Layers => library.Layers;

    public void AddPending(ReferenceValue r) => _pending.Add(r);

    /// <summary>
    /// An empty file gives an empty list. The range check needs the whole tree and real places in
    /// the world, so it runs here and not in CompilePrefab, where the prefab has not been placed
    /// yet.
    /// </summary>
    public List<ObjectPlan> CompileLevel(YamlSource src)
    {
        var roots = new List<ObjectPlan>();
        if (src.Root != null)
        {
            var scope = new IdScope(src.File);
            foreach (var (k, v) in src.Mapping(src.Root, null, null, "a level file").Children)
            {
                var key = YamlSource.KeyText(k);
                if (key != "objects") throw src.Error(k, null, key, "unknown key; a level file holds 'objects:', a list of objects");
                // All entries share one scope, so an id is unique in the level file, while ids
                // inside a placed prefab live in that instance's own scope.
                if (!YamlSource.IsNull(v)) CompileEntries(src, src.Sequence(v, null, key, "objects"), scope, roots);
            }
        }
        ResolvePending();
        foreach (var root in roots) CheckWorldRange(root, 0f, 1f);
        return roots;
    }

    // A bound on where each object can end up: its parent's reach plus its own place at the
    // parent's largest scale (rotations cannot take it further).
    private static void CheckWorldRange(ObjectPlan plan, float parentReach, float parentScale)
    {
        // A parent at (3, 4, 0) with scale 2 passes on reach 5 and scale 2; a child at (0, 0, 10)
        // then gets reach 5 + 2 * 10 = 25. If that child is scaled (1, -3, 0.5), its largest is 6
        // and its smallest 1, as the sign is dropped.
        float reach = parentReach + parentScale * plan.Position.Length();
        var s = plan.Scale;
        float largest = parentScale * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        float smallest = parentScale * MathF.Min(MathF.Abs(s.X), MathF.Min(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        // Written as a negated comparison so that NaN fails too: every comparison with NaN is
        // false, and 'reach > MaxWorldCoordinate' would let it through. The scale test below does
        // the same.
        if (!(reach <= MaxWorldCoordinate))
            throw plan.Source.Error($"position is out of range: the object would stand {reach:G3} units out, at most {MaxWorldCoordinate:G} are allowed");
        if (!(largest <= MaxWorldScale) || !(smallest >= MinWorldScale))
            throw plan.Source.Error($"scale is out of range: the object would be scaled {(largest > MaxWorldScale ? largest : smallest):G3} times, {MinWorldScale:G} to {MaxWorldScale:G} are allowed");
        foreach (var child in plan.Children) CheckWorldRange(child, reach, largest);
    }

    /// <summary>
    /// Compiles a prefab by itself, with no placing entry, so errors about it point into its own
    /// file.
    /// </summary>
    public ObjectPlan CompilePrefab(ContentPrefab prefab)
    {
        var plan = Instance(prefab, null, null, null);
        ResolvePending();
        return plan;
    }

    /// <summary>A prefab used as a field value (a gun's bullet): checked now, built at run time.</summary>
    public ContentPrefab PrefabForField(string name, YamlNode node, in ValueContext cx)
    {
        var p = library.FindPrefab(name) ?? throw cx.Error(node, $"unknown prefab '{name}'{library.SuggestPrefab(name)}");
        // A prefab whose compile is already under way is returned without another Validate;
        // otherwise one whose field names itself would start validating itself over and over.
        // Unlike the prefab key, a field is not expanded here, so such a loop is no error.
        if (!p.Compiling) p.Validate();
        return p;
    }

    /// <summary>A fresh instance of a named prefab, for compact walls and floors.</summary>
    public ObjectPlan PrefabInstance(string name, YamlNode at, YamlSource src, string? label)
    {
        var p = library.FindPrefab(name) ?? throw src.Error(at, label, "prefab", $"unknown prefab '{name}'{library.SuggestPrefab(name)}");
        return Instance(p, at, src, label);
    }

    // --- objects ---------------------------------------------------------------------------

    public void CompileEntries(YamlSource src, YamlSequenceNode list, IdScope scope, List<ObjectPlan> output)
    {
        foreach (var item in list.Children)
        {
            var map = src.Mapping(item, null, null, "each object");
            // Only a mapping with the single key boxes or grid is a compact shape, and it may add
            // several plans to the same output and scope. With any other key beside it, the entry
            // goes on to CompileObject, which refuses it with a hint.
            if (map.Children.Count == 1 && map.Children[0] is var only && YamlSource.KeyText(only.Key) is "boxes" or "grid")
            {
                if (YamlSource.KeyText(only.Key) == "boxes") CompactShapes.Boxes(this, src, only.Value, scope, output);
                else CompactShapes.Grid(this, src, only.Value, scope, output);
                continue;
            }
            output.Add(CompileObject(src, map, scope, null));
        }
    }

    /// <summary>
    /// Reads the prefab's YAML again for each use instead of copying a plan, so overrides on one
    /// instance leave the others untouched.
    /// </summary>
    private ObjectPlan Instance(ContentPrefab prefab, YamlNode? at, YamlSource? atSrc, string? atObject)
    {
        // Catches a prefab reached from within its own expansion: with a and b open, meeting a
        // again reports 'a > b > a'. Two copies side by side are fine, because the name leaves the
        // chain when the first is done.
        if (_prefabChain.Contains(prefab.Name))
            throw (atSrc ?? prefab.Source).Error(at, atObject, "prefab", $"prefab '{prefab.Name}' contains itself ({string.Join(" > ", _prefabChain)} > {prefab.Name})");
        _prefabChain.Add(prefab.Name);
        try
        {
            var src = prefab.Source;
            if (src.Root == null) throw src.Error(null, prefab.Name, null, "the prefab file is empty");
            // A scope of its own for each instance lets many copies of a prefab reuse the same
            // ids. They are reached from outside through InnerScope, as in guard/eye.
            var scope = new IdScope(src.File);
            var plan = CompileObject(src, src.Mapping(src.Root, prefab.Name, null, "a prefab file"), scope, prefab.Name);
            // If the root of this file places another prefab, the plan already carries that
            // prefab's scope. Overrides in this file have used it by now, and from here on paths
            // see the ids of this file.
            plan.InnerScope = scope;
            return plan;
        }
        finally { _prefabChain.RemoveAt(_prefabChain.Count - 1); }
    }

    private ObjectPlan CompileObject(YamlSource src, YamlMappingNode map, IdScope scope, string? defaultName)
    {
        // Counting before the object is read stops a runaway nesting of prefabs while it grows,
        // not after it has filled memory.
        if (++_objects > MaxObjects)
            throw src.Error(map, defaultName, "prefab",
                $"more than {MaxObjects} objects once prefabs are expanded" + (_prefabChain.Count > 0 ? $" (expanding {string.Join(" > ", _prefabChain)})" : ""));
        // Read ahead of the key check so that an error about an unknown key can already name the
        // object.
        var id = Optional(src, map, "id", null);
        var name = Optional(src, map, "name", null);
        var label = name ?? id ?? defaultName;
        foreach (var (k, _) in map.Children)
        {
            var key = YamlSource.KeyText(k);
            if (ObjectKeys.Contains(key)) continue;
            var hint = key is "boxes" or "grid" ? $"'{key}' stands alone as a list entry: '- {key}: …'" : $"an object has {ObjectKeyList}";
            throw src.Error(k, label, key, $"unknown key '{key}'; {hint}");
        }

        ObjectPlan plan;
        // The prefab is expanded first and the entry's keys are applied to the result, so a key
        // that is left out keeps the prefab's value. An unnamed entry takes its id as label, and
        // without one the name of the prefab's root.
        if (Get(map, "prefab") is { } prefabNode)
        {
            var prefabName = src.Scalar(prefabNode, label, "prefab", "a prefab name");
            plan = PrefabInstance(prefabName, prefabNode, src, label ?? prefabName);
            label ??= plan.Name;
        }
        else
        {
            label ??= "Object";
            plan = new ObjectPlan { Name = label, Source = default };
        }
        // For a placed prefab this replaces the name and source of its root, so later errors, such
        // as a range error, point at the placing entry and not into the prefab file.
        plan.Name = label;
        plan.Source = new SourceRef(src.File, YamlSource.LineOf(map), label, null);
        var cx = new ValueContext(src, label, "", scope, plan, this);

        if (id != null)
        {
            var idNode = Get(map, "id")!;
            // Lookup and Walk split paths at '/', so an id containing one could never be found.
            if (id == Self || id.Contains('/', StringComparison.Ordinal))
                throw src.Error(idNode, label, "id", $"'{id}' cannot be an id ('self' is reserved and '/' separates ids)");
            plan.Id = id;
            scope.Add(id, plan, new SourceRef(src.File, YamlSource.LineOf(idNode), label, "id"));
        }
        if (Get(map, "position") is { } pos)
        {
            var v = ValueReader.Floats(pos, 3, 3, cx.WithField("position"));
            plan.Position = new(v[0], v[1], v[2]);
        }
        var yaw = Get(map, "yaw");
        var rot = Get(map, "rotation");
        // Tests this mapping only: an entry may give yaw to a prefab whose file uses rotation. The
        // new rotation replaces the old one and is not combined with it; position and scale also
        // replace.
        if (yaw != null && rot != null) throw src.Error(rot, label, "rotation", "write either yaw or rotation, not both");
        if (yaw != null) plan.Rotation = ValueReader.Rotation(Scalar(src, yaw, label, "yaw"), cx.WithField("yaw"));
        if (rot != null) plan.Rotation = ValueReader.Rotation(src.Sequence(rot, label, "rotation", "rotation [x, y, z]"), cx.WithField("rotation"));
        if (Get(map, "scale") is { } scale) plan.Scale = Scale(src, scale, cx.WithField("scale"));
        ApplyCommon(src, map, plan, label);
        if (Get(map, "components") is { } comps) ApplyComponents(src, comps, plan, scope, label);
        // These children are added after those of the prefab, and their ids go into the placing
        // file's scope, not the prefab's.
        if (Get(map, "children") is { } children && !YamlSource.IsNull(children))
            CompileEntries(src, src.Sequence(children, label, "children", "children"), scope, plan.Children);
        // Comes last, when the instance and its parts are complete, so that overrides have the
        // final word.
        if (Get(map, "overrides") is { } overrides) ApplyOverrides(src, overrides, plan, scope, label);
        return plan;
    }

    /// <summary>Tag, layer and active flag: the keys that overrides may change too.</summary>
    private void ApplyCommon(YamlSource src, YamlMappingNode map, ObjectPlan plan, string label)
    {
        if (Get(map, "tag") is { } tagNode)
        {
            var tag = src.Scalar(tagNode, label, "tag", "a tag");
            if (!library.HasTag(tag)) throw src.Error(tagNode, label, "tag", $"unknown tag '{tag}'; tags are listed in {LayerFile.FileName}");
            plan.Tag = tag;
        }
        if (Get(map, "layer") is { } layerNode)
        {
            var layer = src.Scalar(layerNode, label, "layer", "a layer name");
            // Names are tried before numbers, so a layer named with digits wins over the index.
            if (Layers.TryGetLayer(layer, out var l)) plan.Layer = l;
            else if (int.TryParse(layer, NumberStyles.Integer, CultureInfo.InvariantCulture, out l))
                plan.Layer = (uint)l < LayerTable.Count ? l : throw src.Error(layerNode, label, "layer", $"layer {l} is out of range 0..{LayerTable.Count - 1}");
            else throw src.Error(layerNode, label, "layer", $"unknown layer '{layer}'; layers are {string.Join(", ", Layers.Names)}");
        }
        if (Get(map, "active") is { } activeNode)
        {
            var a = src.Scalar(activeNode, label, "active", "true or false");
            plan.Active = a switch
            {
                "true" => true,
                "false" => false,
                _ => throw src.Error(activeNode, label, "active", $"wrong type: expected true or false, got '{a}'"),
            };
        }
    }

    private void ApplyComponents(YamlSource src, YamlNode node, ObjectPlan target, IdScope scope, string label)
    {
        if (YamlSource.IsNull(node)) return;
        foreach (var (k, v) in src.Mapping(node, label, "components", "components").Children)
        {
            var key = YamlSource.KeyText(k);
            // The label after '#' only tells components of one type apart: Light#left and
            // Light#right both look up the type Light but stay separate.
            int hash = key.IndexOf('#', StringComparison.Ordinal);
            var typeName = hash >= 0 ? key[..hash] : key;
            // Matches the whole key, so a component the prefab already has is extended, and an
            // unknown key adds a new one.
            var comp = target.Components.Find(c => c.Key == key);
            if (comp == null)
            {
                if (!library.Types.TryFind(typeName, out var type, out var problem)) throw src.Error(k, label, key, problem!);
                comp = new ComponentPlan(type, key);
                target.Components.Add(comp);
            }
            // A component written without fields has been added by now, so it counts even when
            // blank.
            if (YamlSource.IsNull(v)) continue;
            var members = AuthoredMembers.Of(comp.Type);
            foreach (var (fk, fv) in src.Mapping(v, label, key, $"the fields of {key}").Children)
            {
                var fieldName = YamlSource.KeyText(fk);
                var field = $"{key}.{fieldName}";
                var m = members.Find(fieldName) ?? throw src.Error(fk, label, field, $"unknown field '{fieldName}' of {comp.Type.Name}{members.Suggest(fieldName)}");
                var value = ValueReader.Read(fv, m.Type, m, new ValueContext(src, label, field, scope, target, this));
                // Appended, with no earlier plan for the same field removed: if a prefab sets a
                // field to 5 and an override to 8, the list holds 5 and then 8. The order of
                // Fields therefore matters.
                comp.Fields.Add(new FieldPlan(m, value, new SourceRef(src.File, YamlSource.LineOf(fv), label, field)));
            }
        }
    }

    private void ApplyOverrides(YamlSource src, YamlNode node, ObjectPlan plan, IdScope scope, string label)
    {
        if (YamlSource.IsNull(node)) return;
        // Only Instance sets InnerScope, so null here means that the object places no prefab.
        if (plan.InnerScope == null) throw src.Error(node, label, "overrides", "overrides change the parts of a prefab; this object has no prefab");
        foreach (var (k, v) in src.Mapping(node, label, "overrides", "overrides").Children)
        {
            var path = YamlSource.KeyText(k);
            var target = Walk(plan, path, src, k, label, "overrides");
            var map = src.Mapping(v, label, "overrides." + path, "an override");
            // Keys are checked before any is applied. Position, scale and children are among those
            // an override cannot change.
            foreach (var (ok, _) in map.Children)
                if (YamlSource.KeyText(ok) is not ("components" or "tag" or "layer" or "active"))
                    throw src.Error(ok, label, "overrides." + path, $"unknown key '{YamlSource.KeyText(ok)}'; an override has components, tag, layer or active");
            ApplyCommon(src, map, target, label);
            // Passes the scope of the file that writes the override, so ids in its values are
            // looked up there, although the component belongs to a part of the prefab.
            if (Get(map, "components") is { } comps) ApplyComponents(src, comps, target, scope, label);
        }
    }

    // --- references ------------------------------------------------------------------------

    private void ResolvePending()
    {
        // Runs after all ids are registered, so a reference may name an object further down the
        // file.
        foreach (var r in _pending)
        {
            var target = Lookup(r);
            // GameObject and Transform targets need no authored component. For other types
            // FindComponent also accepts a derived type, so a reference to a base class is met by
            // its subclass.
            if (r.TargetType != typeof(Core.GameObject) && r.TargetType != typeof(Core.Transform) && target.FindComponent(r.TargetType) == null)
                throw r.Source.Error($"'{r.Path}' ({target.Name}) has no {r.TargetType.Name} component");
            r.Target = target;
        }
        _pending.Clear();
    }

    /// <summary>
    /// The first part is 'self' or an id in the file that wrote the reference; each further part
    /// steps into the prefab instance found so far. For guard/eye, guard comes from r.Scope and eye
    /// from the InnerScope of guard.
    /// </summary>
    private static ObjectPlan Lookup(ReferenceValue r)
    {
        var parts = r.Path.Split('/');
        ObjectPlan? cur;
        if (parts[0] == Self) cur = r.Self;
        else if (!r.Scope.TryGet(parts[0], out cur))
            throw r.Source.Error($"reference '{r.Path}' does not resolve: no object has the id '{parts[0]}' in {r.Scope.File}");
        for (int i = 1; i < parts.Length; i++)
        {
            if (cur.InnerScope == null || !cur.InnerScope.TryGet(parts[i], out var next))
                throw r.Source.Error($"reference '{r.Path}' does not resolve: '{cur.Name}' has no part with the id '{parts[i]}'");
            cur = next;
        }
        return cur;
    }

    /// <summary>
    /// Like Lookup, but starts inside the instance, so the first part is already an id of the
    /// prefab and 'self' has no meaning. It can run at once, because the prefab was fully expanded
    /// before its overrides are read.
    /// </summary>
    private static ObjectPlan Walk(ObjectPlan plan, string path, YamlSource src, YamlNode at, string label, string field)
    {
        var cur = plan;
        foreach (var part in path.Split('/'))
        {
            if (cur.InnerScope == null || !cur.InnerScope.TryGet(part, out var next))
                throw src.Error(at, label, field, $"'{cur.Name}' has no part with the id '{part}'");
            cur = next;
        }
        return cur;
    }

    // --- small readers ---------------------------------------------------------------------

    private static YamlNode? Get(YamlMappingNode map, string key)
        => map.Children.TryGetValue(new YamlScalarNode(key), out var v) ? v : null;

    /// <summary>
    /// Null means the key is absent, not that its value is blank.
    /// </summary>
    private static string? Optional(YamlSource src, YamlMappingNode map, string key, string? label)
        => Get(map, key) is { } n ? src.Scalar(n, label, key, key) : null;

    /// <summary>
    /// Checks only that the node is a single value; turning it into a number is left to the caller.
    /// </summary>
    private static YamlScalarNode Scalar(YamlSource src, YamlNode n, string label, string field)
        => n as YamlScalarNode ?? throw src.Error(n, label, field, "wrong type: expected a number");

    private static System.Numerics.Vector3 Scale(YamlSource src, YamlNode node, in ValueContext cx)
    {
        System.Numerics.Vector3 s;
        if (node is YamlScalarNode sc)
        {
            if (!float.TryParse(sc.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var u) || !float.IsFinite(u))
                throw cx.Error(node, $"wrong type: expected a number or [x, y, z], got '{sc.Value}'");
            // One number scales all three axes alike: 2 becomes (2, 2, 2).
            s = new(u);
        }
        else { var v = ValueReader.Floats(node, 3, 3, cx); s = new(v[0], v[1], v[2]); }
        // Negative parts pass. Zero is caught here, at the scale's own line, and so also in a
        // prefab compiled alone, which gets no world range check.
        if (s.X == 0 || s.Y == 0 || s.Z == 0) throw cx.Error(node, "scale is out of range: no part may be 0");
        return s;
    }
}
