/*
 * Builds levels through EditorLevel and EditorSession, without the editor's screen, and checks
 * what they write and keep. One test puts many kinds of piece into a level and hands its YAML to
 * the checker; another tunes a gun, loads the YAML as a scene and reads the component built from
 * it. The last two cover rules EditorLevel applies itself: Add snaps and clamps a position, and
 * Remove drops links to the removed piece.
 */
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
        // Pieces stand 2 apart, five to a row: x runs -4, -2, 0, 2, 4, then goes back to -4 while
        // z grows by 2.
        float x = -4f, z = -4f;
        var placed = new Dictionary<PieceKind, EditorPiece>();
        foreach (var kind in PieceKinds.All)
        {
            // Skipped kinds get no entry in the dictionary, so looking one up below would throw.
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
        // Null means the checker had no complaint; otherwise the failure shows what it returned.
        Assert.Null(LevelProof.Validate(Content, "edited", yaml));
    }

    /// <summary>
    /// A gun starts at 3 shots, 0.2 and 1, and a step is 1, 0.05 and 0.1. Row two gives 3+2=5,
    /// 0.2+0.05=0.25, 1-0.1=0.9 and 3*45=135. The last two rows run past the limits: shots stop at
    /// 1 and 8, the gap at 0.05 and 1, the pause at 0.2 and 5. Yaw wraps instead: -2*45 is 270, and
    /// 9*45=405 is 45.
    /// </summary>
    [Theory]
    // shots, gap and pause steps taken on the card, eighths turned; what the built gun has
    [InlineData(0, 0, 0, 0, 3, 0.2f, 1f, 0)]
    [InlineData(2, 1, -1, 3, 5, 0.25f, 0.9f, 135)]
    [InlineData(-9, 40, 90, -2, 1, 1f, 5f, 270)]
    [InlineData(9, -9, -20, 9, 8, 0.05f, 0.2f, 45)]
    public void A_gun_tuned_on_the_card_is_built_with_its_burst_and_its_aim(int shots, int gap, int pause, int eighths,
        int builtShots, float builtGap, float builtPause, int builtYaw)
    {
        var session = new Sneakpaw.Game.Editor.EditorSession();
        session.Tool = PieceKind.Gun;
        session.TapAt(2f, 0f);
        session.Tool = null;
        // One step at a time, as the card's buttons take them.
        void Steps(int index, int n) { for (int i = 0; i < Math.Abs(n); i++) session.TuneSelected(index, Math.Sign(n)); }
        Steps(0, shots);
        Steps(1, gap);
        Steps(2, pause);
        for (int i = 0; i < Math.Abs(eighths); i++) session.TurnSelected(Math.Sign(eighths));
        Assert.Equal(builtYaw, session.Selected!.Yaw);

        using var h = new GameHarness();
        h.Step();
        var scene = PlayerLevelScenes.Register(h.Runtime, "tuned-gun", session.Level.ToYaml());
        h.Runtime.Scenes.LoadNow(scene);
        var guns = new List<Sneakpaw.Game.Mechanisms.Guns.AutomaticGun>();
        h.Runtime.Scenes.GetLoaded(scene)!.FindAll(guns, includeInactive: true);
        var gun = Assert.Single(guns);
        // The floats are compared with no tolerance, so rounding drift gathered over many steps
        // would fail here.
        Assert.Equal((builtShots, builtGap, builtPause), (gun._numOfShotsInABurst, gun._delayBetweenShotsInABurst, gun._delayBetweenBursts));
        // It fires along its facing: yaw 0 up the screen (+z), turning right towards +x.
        float a = builtYaw * MathF.PI / 180f;
        Assert.Equal(MathF.Sin(a), gun.Transform.Forward.X, 3);
        Assert.Equal(MathF.Cos(a), gun.Transform.Forward.Z, 3);
    }

    /// <summary>
    /// Positions go to the nearest half, then stay within the room: 3.26 becomes 3.5, 0.24 becomes
    /// 0, 0.26 becomes 0.5. The far values show the limits, 4.5 to the left and 8 up or down.
    /// </summary>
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
