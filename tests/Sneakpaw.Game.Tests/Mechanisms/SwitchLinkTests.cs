/*
 * Checks the visual cues that mechanisms give the player. The two link tests start a level that
 * holds a button, collect the lines hanging under that button and compare them with the walls or
 * floors it controls. The safe-ground test moves the cat by setting its position directly, then
 * steps the game so that the area can notice the change and switch its ring.
 */
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.Mechanisms.SwitchHazards;
using Sneakpaw.Tests.Shared;

namespace Sneakpaw.Game.Tests.Mechanisms;

/// <summary>A line on the floor ties each button to what it switches, while there is something to switch.</summary>
public sealed class SwitchLinkTests
{
    /// <summary>
    /// Finds the lines by the name prefix of the button's direct children. Inactive children are
    /// not filtered out, so a switched-off link still counts.
    /// </summary>
    private static List<LineRenderer> Links(Component button)
        => button.GameObject.Transform.Children.Select(c => c.GameObject)
            .Where(g => g.Name.StartsWith("Link to ", StringComparison.Ordinal))
            .Select(g => g.GetComponent<LineRenderer>()!).ToList();

    [Fact]
    public void A_laser_button_draws_a_line_to_each_of_its_walls_until_they_go_off()
    {
        using var h = GameHarness.PlayingLevel(GameHarness.NumberOf("box-under-turner"));
        var button = h.Runtime.Scenes.FindFirst<LaserWallButton>()!;
        // Taken once before the button goes off, so the same line objects can be checked again
        // afterwards.
        var links = Links(button);
        Assert.Equal(button._relatedWalls.Count, links.Count);
        // Link i must belong to wall i: the lines have to be created in the order of the button's
        // wall list.
        for (int i = 0; i < links.Count; i++)
        {
            Assert.True(links[i].GameObject.ActiveInHierarchy);
            var wall = button._relatedWalls[i].Transform.Position;
            var end = links[i].GetPosition(1);
            // Only X and Z are compared, so the line may lie at another height than the wall's own
            // origin.
            Assert.Equal((wall.X, wall.Z), (end.X, end.Z));
        }
        button.TurnOff();
        Assert.All(links, l => Assert.False(l.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void A_power_button_draws_a_line_to_each_floor_it_powers()
    {
        using var h = GameHarness.PlayingLevel(GameHarness.NumberOf("power-under-guard"));
        var button = h.Runtime.Scenes.FindFirst<ElectricityButton>()!;
        var links = Links(button);
        Assert.Equal(button.SceneElectricities.Count, links.Count);
        var floor = button.SceneElectricities[0].Transform.Position;
        Assert.Equal((floor.X, floor.Z), (links[0].GetPosition(1).X, links[0].GetPosition(1).Z));
    }
}

/// <summary>Safe ground shows that it keeps the cat: its ring lights while the cat is inside.</summary>
public sealed class SafeGroundShowTests
{
    [Fact]
    public void The_cabinets_ring_lights_while_the_cat_is_inside_and_goes_out_when_it_leaves()
    {
        using var h = new GameHarness(testModeLevelIndex: GameHarness.PositionOf("patrol-cabinet"));
        h.StepUntilPlaying(GameHarness.SceneOf("patrol-cabinet"));
        var safe = h.Runtime.Scenes.FindFirst<Sneakpaw.Game.Cats.CatSafeArea>()!;
        Assert.NotNull(safe._safeShow);
        Assert.False(safe._safeShow!.ActiveSelf);
        // Kept for the way back: the height is reused inside the cabinet, and the whole position
        // later takes the cat out again.
        var start = h.Cat.Transform.Position;
        h.Cat.Transform.Position = new System.Numerics.Vector3(1f, start.Y, 0.5f);   // in the cabinet
        h.Step(2);
        Assert.True(h.Cat.IsInTheSafeArea());
        Assert.True(safe._safeShow.ActiveSelf);
        h.Cat.Transform.Position = start;
        h.Step(2);
        Assert.False(safe._safeShow.ActiveSelf);
    }
}
