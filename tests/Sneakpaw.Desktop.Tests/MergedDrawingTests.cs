namespace Sneakpaw.Desktop.Tests;

/// <summary>
/// Walls, floors and props that stay put are drawn from one merged mesh per material, and a
/// card's dim with the drop shadows on it in one pass; the picture must be the one the shapes
/// and fills drawn one by one give, also after pieces moved or broke (they leave the merged
/// mesh and are drawn on their own again).
/// </summary>
// Virtual screens run alone: two tests picking one display number at once share (and kill) one server.
[Collection(Sneakpaw.Desktop.Tests.Replay.AllocationCollection.Name)]
public class MergedDrawingTests
{
    [XvfbTheory]
    // the title card over a level: its dim and the buttons' shadows in one pass (fixed steps from the late tap)
    [InlineData("--level 14 --touch tap:5,5@1000", 90, "540x960")]
    [InlineData("--level 17 --touch tap:5,5@1000", 90, "1080x1920")]
    // a level at rest under a tap, at both sizes
    [InlineData("--level 14 --touch tap:270,730@20", 100, "540x960")]
    [InlineData("--level 17 --touch tap:270,730@20", 100, "1080x1920")]
    // a wall blown apart: its blocks fly off and leave the merged mesh
    [InlineData("--replay brick-wall", 300, "540x960")]
    // a crate shoved along its rail, and another pushed by a bullet
    [InlineData("--replay shove-the-crate", 480, "540x960")]
    public void The_picture_is_the_same_drawn_merged(string options, int frames, string window)
    {
        using var screen = VirtualScreen.TryStart("1200x2040") ?? throw new InvalidOperationException("no Xvfb");
        var dir = Path.Combine(Path.GetTempPath(), "sneakpaw-merge-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var given = options.Split(' ');
            if (given[0] == "--replay") given[1] = Path.Combine(Replay.SolutionTests.ContentFolder, "solutions", given[1] + ".replay");
            string Shoot(string name, params string[] extra)
            {
                var shot = Path.Combine(dir, name + ".png");
                string[] args = ["--data-dir", Path.Combine(dir, "data-" + name), .. given, "--scene-scale", "1",
                    "--frames", frames.ToString(), "--window", window, "--screenshot", shot, .. extra];
                var (code, output) = GameProcess.Run(args, screen.Display);
                Assert.True(File.Exists(shot), output);
                return shot;
            }
            var (differing, total) = RoundDetailTests.CountDiffering(Shoot("merged"), Shoot("instanced", "--no-merge"), 24);
            // Two runs drawing the same way differ by up to 0.03 % of the pixels (a laser's glow, a fan's
            // edge); a piece left where it stood, or missing, is thousands at either size.
            Assert.True(differing <= total / 2000, $"{differing} of {total} pixels differ by more than 24 in a channel");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
