/*
 * Draws the session's level as boxes and labels on a UI layer, placed in pixels from the layer's
 * middle. Draw lays down the grid, then the link dots, then the pieces, since what is added later
 * covers what came before. It only adds, clearing neither the layer nor the dictionary it fills,
 * so a redraw needs an emptied layer. ColorOf also tints the palette's swatches, which keeps plan
 * and palette in step.
 */
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Editor;

/// <summary>Draws the plan: the grid, each piece as a labelled block facing its way, the selection and the links.</summary>
internal static class EditorPlanView
{
    private static readonly Vector2 Centre = new(0.5f);

    /// <summary>
    /// Plants, bins and boxes have no arm of their own and take the last green, as would a new kind
    /// added without one.
    /// </summary>
    public static Color ColorOf(PieceKind k) => k switch
    {
        PieceKind.Wall => Color.FromHex("#4E5775"),
        PieceKind.HalfWall => Color.FromHex("#8C96B4"),
        PieceKind.Exit => Color.FromHex("#2FC47A") with { A = 0.8f },
        PieceKind.CatStart => Color.FromHex("#F4A259"),
        PieceKind.StillGuard or PieceKind.TurningGuard or PieceKind.PatrolGuard => Color.FromHex("#FF5A5F"),
        PieceKind.Waypoint => Color.FromHex("#FF9A9D"),
        PieceKind.Gun => Color.FromHex("#B8323A"),
        PieceKind.CannonPickup => Color.FromHex("#FFB627"),
        PieceKind.ElectricFloor => Color.FromHex("#6FD3FF") with { A = 0.7f },
        PieceKind.ElectricButton => Color.FromHex("#1E9FD8"),
        PieceKind.LaserWall => Color.FromHex("#FF2E4D"),
        PieceKind.LaserButton => Color.FromHex("#C21F3A"),
        PieceKind.Cabinet or PieceKind.HidingBox => Color.FromHex("#9B7A55"),
        PieceKind.BreakableWall => Color.FromHex("#C46E2B"),
        PieceKind.PortalEntry or PieceKind.PortalExit => Color.FromHex("#8E5CF0"),
        PieceKind.TeleportPad or PieceKind.TeleportExit => Color.FromHex("#3D7BF5"),
        PieceKind.Belt or PieceKind.RailCrate or PieceKind.Turntable => Color.FromHex("#5A6386"),
        PieceKind.CatFood => Color.FromHex("#FFD166"),
        _ => Color.FromHex("#5FA35A"),
    };

    /// <summary>
    /// ppu is pixels per room unit. Holders go into views by Uid, which stays the same when undo
    /// swaps the piece objects for copies.
    /// </summary>
    public static void Draw(Transform layer, EditorSession session, float ppu, Dictionary<int, RectTransform> views)
    {
        // The half-unit grid, every whole unit a little stronger.
        for (int i = 0; i <= 18; i++)
        {
            float x = (-4.5f + i * 0.5f) * ppu;
            // The lines start at -4.5, so the odd ones fall on whole units: i = 1 is -4.
            ScreenKit.Box(layer, "GridX", Centre, new Vector2(i % 2 == 1 ? 3f : 1.5f, 16f * ppu), new Vector2(x, 0f), Color.White with { A = i % 2 == 1 ? 0.22f : 0.1f });
        }
        for (int i = 0; i <= 32; i++)
        {
            float z = (-8f + i * 0.5f) * ppu;
            // This start, -8, is itself whole, so here the even lines are the strong ones.
            ScreenKit.Box(layer, "GridZ", Centre, new Vector2(9f * ppu, i % 2 == 0 ? 3f : 1.5f), new Vector2(0f, z), Color.White with { A = i % 2 == 0 ? 0.22f : 0.1f });
        }
        var level = session.Level;
        // Links under the pieces: a dotted line from each piece to what it drives.
        foreach (var p in level.Pieces)
            foreach (var uid in p.Links)
                if (level.Find(uid) is { } t) Dots(layer, p, t, ppu);
        // Every electric floor hangs on the power buttons.
        foreach (var b in level.Pieces.Where(p => p.Kind == PieceKind.ElectricButton))
            foreach (var f in level.Pieces.Where(p => p.Kind == PieceKind.ElectricFloor)) Dots(layer, b, f, ppu);

        foreach (var p in level.Pieces)
        {
            // A 3 by 1 belt at yaw 90 is drawn 1 by 3. The block itself is not rotated, so at 45
            // or 135 it keeps its unturned outline.
            var (w, d) = EditorSession.Footprint(p);
            // A side under 0.6 units is drawn as 0.6; the piece's own size is left alone.
            var size = new Vector2(MathF.Max(w, 0.6f) * ppu, MathF.Max(d, 0.6f) * ppu);
            var at = new Vector2(p.X * ppu, p.Z * ppu);
            var holder = ScreenKit.Element(layer, "Piece " + p.Id, Centre, size, at);
            // Added before the block and 14 pixels larger, so it shows as a 7 pixel rim.
            if (session.Selected?.Uid == p.Uid)
                ScreenKit.Box(holder.Transform, "Selected", Centre, size + new Vector2(14f), Vector2.Zero, UIPalette.Accent, 10f);
            var block = ScreenKit.Box(holder.Transform, "Block", Centre, size, Vector2.Zero, ColorOf(p.Kind), MathF.Min(size.X, size.Y) * 0.2f);
            if (PieceKinds.Faces(p.Kind))
            {
                // A nub on the side the piece faces (yaw 0 is up the screen, positive turns right).
                float a = p.Yaw * MathF.PI / 180f, r = MathF.Min(size.X, size.Y) * 0.5f;
                // Sine goes to x and cosine to y because yaw counts clockwise from up: 90 gives
                // (r, 0), the right side.
                ScreenKit.Box(holder.Transform, "Facing", Centre, new Vector2(r * 0.55f), new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r), UIPalette.Ink, r * 0.2f);
            }
            if (size.X >= 0.6f * ppu)
            {
                // The text follows the zoom between 12 and 26: 80 pixels per unit gives 20.8.
                var label = ScreenKit.Label(block.Transform, "Label", Short(p.Kind), MathF.Min(26f, MathF.Max(12f, ppu * 0.26f)), UIPalette.Paper);
                label.WordWrap = false;
            }
            views[p.Uid] = holder;
        }
    }

    private static string Short(PieceKind k) => k switch
    {
        PieceKind.Wall or PieceKind.HalfWall or PieceKind.LaserWall or PieceKind.ElectricFloor or PieceKind.Belt or PieceKind.RailCrate => "",
        PieceKind.CatStart => "CAT", PieceKind.Exit => "EXIT", PieceKind.StillGuard => "GRD", PieceKind.TurningGuard => "TURN", PieceKind.PatrolGuard => "WALK",
        PieceKind.Waypoint => "WP", PieceKind.Gun => "GUN", PieceKind.CannonPickup => "C", PieceKind.ElectricButton => "PWR", PieceKind.LaserButton => "L",
        PieceKind.Cabinet => "CAB", PieceKind.HidingBox => "BOX", PieceKind.BreakableWall => "BRK",
        PieceKind.PortalEntry => "P in", PieceKind.PortalExit => "P out", PieceKind.TeleportPad => "T", PieceKind.TeleportExit => "T out",
        PieceKind.Turntable => "TT", PieceKind.CatFood => "FOOD", PieceKind.Plant => "PL", PieceKind.Bin => "BIN", PieceKind.Boxes => "BX",
        _ => "",
    };

    private static void Dots(Transform layer, EditorPiece from, EditorPiece to, float ppu)
    {
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        float length = Vector2.Distance(a, b);
        // A link 2 units long gives n = 5 and dots at 1/5 to 4/5, none on the ends. Pieces nearer
        // than 0.7 get no dots.
        int n = Math.Max(1, (int)(length / 0.35f));
        for (int i = 1; i < n; i++)
        {
            // The cast avoids whole-number division, which would put each dot at the start.
            var p = Vector2.Lerp(a, b, i / (float)n) * ppu;
            ScreenKit.Box(layer, "Link", Centre, new Vector2(MathF.Max(5f, ppu * 0.09f)), p, UIPalette.Accent, ppu * 0.05f);
        }
    }
}
