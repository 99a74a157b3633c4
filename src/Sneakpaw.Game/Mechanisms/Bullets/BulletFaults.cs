namespace Sneakpaw.Game.Mechanisms.Bullets;

/// <summary>
/// Authoring faults that bullets meet in a level (a tagged object without its component), logged
/// once per object and runtime: a gun firing at a broken button would otherwise fill the log.
/// </summary>
internal sealed class BulletFaults
{
    private readonly HashSet<GameObject> _reported = new(ReferenceEqualityComparer.Instance);
    private GameRuntime? _runtime;

    public static BulletFaults Of(GameRuntime runtime)
    {
        var faults = runtime.GetService<BulletFaults>();
        if (faults == null) runtime.SetService(faults = new BulletFaults { _runtime = runtime });
        return faults;
    }

    public void ReportOnce(GameObject obj, string what)
    {
        if (!_reported.Add(obj)) return;
        _runtime!.Log.Error($"Bullet hit '{obj.Name}' in scene '{obj.Scene.Name}', which {what}");
    }

    public bool WasReported(GameObject obj) => _reported.Contains(obj);
}
