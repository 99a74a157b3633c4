namespace Sneakpaw.Game.PlayerLevels;

/// <summary>
/// Level files handed to the running game from outside it (dropped on the window), waiting for
/// My levels to import them. The host adds between frames; the tab takes them in its update.
/// </summary>
public sealed class LevelFileDrops
{
    /// <summary>More waiting than this (a whole folder dropped) are not kept: each import plays a solution.</summary>
    public const int MaxWaiting = 8;
    private readonly Queue<string> _waiting = new();

    public int Count => _waiting.Count;

    /// <summary>Queues <paramref name="path"/>; false when too many are waiting already.</summary>
    public bool Add(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (_waiting.Count >= MaxWaiting) return false;
        _waiting.Enqueue(path);
        return true;
    }

    public bool TryTake(out string path) => _waiting.TryDequeue(out path!);

    public static LevelFileDrops Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var drops = runtime.GetService<LevelFileDrops>();
        if (drops == null)
        {
            drops = new LevelFileDrops();
            runtime.SetService(drops);
        }
        return drops;
    }
}

/// <summary>Hands dropped level files to My levels; lives on the always-active canvas, as the tab's screen is off most of the time.</summary>
public sealed class LevelFileDropWatcher : Behaviour
{
    public MyLevelsTab? _tab;
    private LevelFileDrops? _drops;

    protected override void Awake()
    {
        if (Runtime.Options.DataFolder != null) _drops = LevelFileDrops.Of(Runtime);
    }

    protected override void Update()
    {
        if (_tab != null && _drops is { Count: > 0 } && _drops.TryTake(out var path)) _tab.Import(path);
    }
}
