/*
 * Turns checked plan trees into live objects in two passes. Build walks a tree parent first and
 * records each plan's object and component array; SetFields then goes over that record and writes
 * the authored values, handing each value this builder so ObjectFor can give it the object of a
 * plan. Build each tree that references may reach before calling SetFields, or the lookup fails.
 */
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Scenes;

namespace Sneakpaw.Engine.Content;

/// <summary>
/// Creates scene objects from checked plans: first every object and component, then every
/// field (so references find their targets), all before anything wakes.
/// </summary>
internal sealed class PlanBuilder
{
    private readonly Dictionary<ObjectPlan, GameObject> _objects = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Components[i] is the live twin of Plan.Components[i]. SetFields pairs them by index, because
    /// one plan may hold two components of the same type.
    /// </summary>
    private readonly List<(ObjectPlan Plan, Component[] Components)> _order = new();

    public GameObject ObjectFor(ObjectPlan plan) => _objects[plan];

    /// <summary>Creates the tree of <paramref name="plan"/>; its root stays inactive when <paramref name="activateAtEnd"/> is false.</summary>
    public GameObject Build(ObjectPlan plan, Scene scene, Transform? parent, bool activateAtEnd)
    {
        // The flag can only hold the root back: with activateAtEnd true and plan.Active false the
        // root is still inactive. Children take their own Active in Fill.
        bool rootActive = activateAtEnd && plan.Active;
        var go = parent == null ? new GameObject(plan.Name, scene, rootActive) : new GameObject(plan.Name, parent, rootActive);
        Fill(go, plan);
        return go;
    }

    private void Fill(GameObject go, ObjectPlan plan)
    {
        // Add throws on a plan seen before, so one builder can build a given plan only once.
        _objects.Add(plan, go);
        var components = new Component[plan.Components.Count];
        _order.Add((plan, components));
        go.Tag = plan.Tag;
        go.Layer = plan.Layer;
        var t = go.Transform;
        t.LocalPosition = plan.Position;
        t.LocalRotation = plan.Rotation;
        t.LocalScale = plan.Scale;
        for (int i = 0; i < components.Length; i++)
        {
            var c = plan.Components[i];
            try { components[i] = go.AddComponent(c.Type); }
            catch (Exception e) when (e is not ContentException)
            {
                throw plan.Source.Error($"component {c.Type.Name} could not be created: {Inner(e).Message}", e);
            }
        }
        foreach (var child in plan.Children)
            Fill(new GameObject(child.Name, t, child.Active), child);
    }

    /// <summary>Sets every authored field of everything built so far.</summary>
    public void SetFields()
    {
        foreach (var (plan, components) in _order)
        {
            for (int i = 0; i < components.Length; i++)
            {
                var component = components[i];
                foreach (var f in plan.Components[i].Fields)
                {
                    try { f.Member.Set(component, f.Value.Create(this)); }
                    catch (Exception e) when (e is not ContentException)
                    {
                        throw f.Source.Error($"could not be set: {Inner(e).Message}", e);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Reflection wraps what a constructor or setter throws; the message comes from the wrapped
    /// exception, while callers keep the outer one as the cause.
    /// </summary>
    private static Exception Inner(Exception e) => e is System.Reflection.TargetInvocationException { InnerException: { } i } ? i : e;
}
