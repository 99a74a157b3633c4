/*
 * Checks which components the child, parent and scene searches return when objects are inactive or
 * destroyed. Inactive objects are skipped unless includeInactive is passed, and a destroyed
 * component stays findable until the frame ends.
 */
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Tests.Support;

namespace Sneakpaw.Engine.Tests.Core;

public class LookupTests
{
    private sealed class Marker : Behaviour { }

    [Fact]
    public void Children_parents_and_scene_searches_respect_inactive_objects()
    {
        using var t = new TestRuntime();
        var root = t.Scene.CreateObject("root");
        var hidden = new GameObject("hidden", root.Transform, active: false);
        var marker = hidden.AddComponent<Marker>();

        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(marker, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Null(t.Runtime.Scenes.FindFirst<Marker>());
        Assert.Same(marker, t.Runtime.Scenes.FindFirst<Marker>(includeInactive: true));
        // A parent search begins at the object itself, so hidden's own inactive state is what
        // conceals its marker here.
        Assert.Null(hidden.GetComponentInParent<Marker>());
        Assert.Same(marker, hidden.GetComponentInParent<Marker>(includeInactive: true));

        // This object holds no marker, so the search has to climb one level to find it.
        var grandchild = new GameObject("g", hidden.Transform);
        Assert.Same(marker, grandchild.GetComponentInParent<Marker>(includeInactive: true));
    }

    [Fact]
    public void Destroyed_component_is_no_longer_found()
    {
        using var t = new TestRuntime();
        var go = t.Scene.CreateObject("a");
        var m = go.AddComponent<Marker>();
        Component.Destroy(m);
        Assert.Same(m, go.GetComponent<Marker>()); // still there until the frame ends
        t.Step();
        Assert.Null(go.GetComponent<Marker>());
        Assert.False(m.Exists());
        // Destroying a component must leave its owner alive.
        Assert.True(go.IsAlive);
    }
}
