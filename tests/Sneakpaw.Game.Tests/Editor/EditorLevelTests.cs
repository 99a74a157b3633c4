using Sneakpaw.Game.Editor;
using Sneakpaw.Game.PlayerLevels;

namespace Sneakpaw.Game.Tests.Editor;

/// <summary>What the editor writes is a level the content checker takes, for every piece of the palette.</summary>
public sealed class EditorLevelTests
{
    private static string Content => Sneakpaw.Game.Scenes.GameContent.FindFolder(new RuntimeOptions())!;

    [Fact]
    public void Every_piece_with_its_links_writes_a_level_that_passes_the_content_checks()
    {
        var level = EditorLevel.Starter();
        float x = -4f, z = -4f;
        var placed = new Dictionary<PieceKind, EditorPiece>();
        foreach (var kind in PieceKinds.All)
        {
            if (PieceKinds.IsSingle(kind)) continue;
            placed[kind] = level.Add(kind, x, z);
            x += 2f;
            if (x > 4f) { x = -4f; z += 2f; }
        }
        placed[PieceKind.PortalEntry].Links.Add(placed[PieceKind.PortalExit].Uid);
        placed[PieceKind.TeleportPad].Links.Add(placed[PieceKind.TeleportExit].Uid);
        placed[PieceKind.LaserButton].Links.Add(placed[PieceKind.LaserWall].Uid);
        placed[PieceKind.PatrolGuard].Links.Add(placed[PieceKind.Waypoint].Uid);
        placed[PieceKind.RailCrate].Yaw = 90;

        var yaml = level.ToYaml();
        Assert.Null(LevelProof.Validate(Content, "edited", yaml));
    }

    [Theory]
    [InlineData(3.26f, -9.9f, 3.5f, -8f)]
    [InlineData(-20f, 20f, -4.5f, 8f)]
    [InlineData(0.24f, 0.26f, 0f, 0.5f)]
    public void Pieces_snap_to_the_half_unit_grid_inside_the_room(float x, float z, float snappedX, float snappedZ)
    {
        var p = new EditorLevel().Add(PieceKind.Plant, x, z);
        Assert.Equal((snappedX, snappedZ), (p.X, p.Z));
    }

    [Fact]
    public void Removing_a_piece_removes_the_links_to_it()
    {
        var level = new EditorLevel();
        var button = level.Add(PieceKind.LaserButton, 0, 0);
        var wall = level.Add(PieceKind.LaserWall, 1, 1);
        button.Links.Add(wall.Uid);
        level.Remove(wall);
        Assert.Empty(button.Links);
    }
}
