namespace Sneakpaw.Game.Tests.Support;

/// <summary>Routes from the start to the exit of the first shipped levels, steered as a player would.</summary>
public static class LevelRoutes
{
    private static readonly Dictionary<string, (float X, float Z)[]> Routes = new()
    {
        ["first-steps"] = [(0f, 7f)],
        ["walls"] = [(-2f, -3f), (-2f, 1.5f), (2f, 1.5f), (2f, 5.3f), (-2f, 7f)],
        ["first-guard"] = [(-2.5f, -2f), (-2.5f, 3f), (-2.5f, 7f)],
        ["between-the-fans"] = [(-3f, -0.7f), (3f, -0.7f), (3.2f, 5f)],
    };

    /// <summary>Plays logical level <paramref name="level"/> (0..3) from PLAY to the exit, then lifts the finger.</summary>
    public static void Win(GameHarness h, int level)
    {
        h.StepUntilPlaying("Level_" + (level + 1));
        var id = h.Runtime.GetService<Sneakpaw.Engine.Content.ContentLibrary>()!.LevelIdOfScene("Level_" + (level + 1))!;
        foreach (var (x, z) in Routes[id])
            if (!h.SteerTo(x, z)) break;                     // the exit ends the level on the way
        Assert.False(h.Controller.IsLevelRunningNormally, $"Level_{level + 1} still running with the cat at {h.CatPosition}");
        h.Release();
    }
}
