/*
 * Turns the engine's lifecycle callbacks into text entries, so a test can compare the order of
 * calls with an expected list.
 */
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Tests.Support;

/// <summary>Writes every lifecycle call it gets into a shared log as "name.Call".</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Settable so that several recorders can be given one list, which then shows the order across
    /// objects; left alone, each instance has its own.
    /// </summary>
    public List<string> Log { get; set; } = new();
    public string Label { get; set; } = "?";
    /// <summary>
    /// Runs after "Update" has been noted, so entries it causes come later in the log. Null means
    /// no extra action.
    /// </summary>
    public Action<Recorder>? OnUpdate { get; set; }

    private void Note(string call) => Log.Add($"{Label}.{call}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
