/*
 * Gives the animation tests a quiet runtime with one scene, in which seed, clock and frame length
 * are fixed so that a count of frames translates into a known played time. Disposing of the rig
 * disposes of the runtime.
 */
using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Scenes;

namespace Sneakpaw.Engine.Tests.Animation;

internal sealed class AnimRig : IDisposable
{
    public AnimRig()
    {
        Runtime = new GameRuntime(new RuntimeOptions
        {
            Seed = 1,
            Clock = new ManualClock(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc)),
            EchoLogToStandardError = false,
        });
        Scene = Runtime.Scenes.CreateScene("Main");
    }

    public GameRuntime Runtime { get; }
    public Scene Scene { get; }

    public Animator Animator(AnimatorController controller, string name = "obj")
    {
        var go = Scene.CreateObject(name);
        var a = go.AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    /// <summary>Frames of 0.1 s.</summary>
    public void Frames(int n) => Runtime.Step(n, 0.1f);

    public void Dispose() => Runtime.Dispose();
}

/// <summary>
/// Put on an animator's object, it notes each event with its frame number, so a test can check when
/// an event fired and how often.
/// </summary>
internal sealed class EventCounter : Behaviour, IAnimationEventReceiver
{
    public readonly List<(string Name, int Frame)> Heard = new();
    public void OnAnimationEvent(string name) => Heard.Add((name, Time.FrameCount));
}
