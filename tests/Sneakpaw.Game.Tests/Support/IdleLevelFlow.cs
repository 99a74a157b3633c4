using Sneakpaw.Engine.Scenes;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.Tests.Support;

/// <summary>
/// A level flow that never wakes (its object is inactive), for tests of a cat outside any level:
/// the cat needs one to exist, and this one loads nothing and ends nothing on its own.
/// </summary>
public static class IdleLevelFlow
{
    public static GameController AddTo(Scene scene) => scene.CreateObject("LevelFlow", active: false).AddComponent<GameController>();
}
