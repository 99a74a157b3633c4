// Draws the game's picture art: the fail-screen cats into FOLDER (content/textures) and, given
// ICON, the 256x256 program icon (src/Sneakpaw.Desktop/Window/icon.png, and icon.ico beside it).
//   dotnet run --project tools/UiArt -- FOLDER [ICON]
using System.Numerics;
using Raylib_cs;

// Shapes are placed in 512-unit coordinates with y pointing down, and the helpers multiply by S.
// Drawing happens at 2048 pixels and is shrunk on export, which smooths the hard edges.
const int Size = 512, S = 4;
string outDir = args.Length > 0 ? args[0] : ".";

// Reads "#RRGGBB" by position, so the # and all six digits are needed: "#F4A259" gives 244, 162,
// 89.
Color C(string hex, int a = 255) => new(Convert.ToInt32(hex[1..3], 16), Convert.ToInt32(hex[3..5], 16), Convert.ToInt32(hex[5..7], 16), a);
var fur = C("#F4A259"); var furDark = C("#C46E2B"); var furLight = C("#FFD9A8");
var ink = C("#1E2240"); var pink = C("#FF8FA3"); var white = C("#FFFFFF");
var bolt = C("#FFE14D"); var boltEdge = C("#FFB627");

void Circle(ref Image img, float x, float y, float r, Color c) => Raylib.ImageDrawCircle(ref img, (int)(x * S), (int)(y * S), (int)(r * S), c);
// Fills the ellipse with rows one pixel high, each as wide as the curve at that height. A radius
// of 118 by 92 gives 737 rows, the middle one 944 pixels wide. ry must be at least 1/S, or steps
// is 0 and fy becomes 0/0.
void Ellipse(ref Image img, float x, float y, float rx, float ry, Color c)
{
    int steps = (int)(ry * S);
    for (int i = -steps; i <= steps; i++)
    {
        float fy = i / (float)steps;
        float hw = rx * MathF.Sqrt(MathF.Max(0, 1 - fy * fy));
        Raylib.ImageDrawRectangle(ref img, (int)((x - hw) * S), (int)(y * S + i), (int)(2 * hw * S), 1, c);
    }
}
// Draws both corner orders, so callers may list corners in either direction. Mirrored shapes such
// as the two ears depend on this, because mirroring reverses the order.
void Tri(ref Image img, Vector2 a, Vector2 b, Vector2 c, Color col)
{
    Raylib.ImageDrawTriangle(ref img, a * S, b * S, c * S, col);
    Raylib.ImageDrawTriangle(ref img, a * S, c * S, b * S, col);
}
// The circles round off both ends, so segments that share a point, like the two of the tail, join
// without a notch.
void Line(ref Image img, Vector2 a, Vector2 b, float thick, Color c)
{
    Raylib.ImageDrawLineEx(ref img, a * S, b * S, (int)(thick * S), c);
    Circle(ref img, a.X, a.Y, thick / 2, c);
    Circle(ref img, b.X, b.Y, thick / 2, c);
}
// Fans out from pts[0], so each shape must be fully visible from that corner; a hollow outline has
// to be split first. Five points make three triangles, and fewer than three draw nothing.
void Poly(ref Image img, Vector2[] pts, Color c)
{
    for (int i = 1; i + 1 < pts.Length; i++) Tri(ref img, pts[0], pts[i], pts[i + 1], c);
}

void Body(ref Image img)
{
    // tail
    Line(ref img, new(340, 440), new(420, 400), 34, furDark);
    // Both dark segments come before both light ones, so no dark edge crosses the bend. Widths 34
    // and 24 leave a rim of 5 units on each side.
    Line(ref img, new(420, 400), new(440, 330), 34, furDark);
    Line(ref img, new(340, 440), new(420, 400), 24, fur);
    Line(ref img, new(420, 400), new(440, 330), 24, fur);
    // body
    Ellipse(ref img, 256, 405, 128, 100, furDark);
    // Smaller and 5 units higher than the dark ellipse, which leaves a rim of 3 units at the top
    // and 13 at the bottom, like a shadow.
    Ellipse(ref img, 256, 400, 118, 92, fur);
    Ellipse(ref img, 256, 420, 62, 62, furLight);
    // paws
    Ellipse(ref img, 200, 478, 40, 26, furDark);
    Ellipse(ref img, 312, 478, 40, 26, furDark);
    Ellipse(ref img, 200, 474, 34, 21, furLight);
    Ellipse(ref img, 312, 474, 34, 21, furLight);
}

// The right side mirrors the left about x = 256, so x becomes 512 - x: the ear corner at 120 pairs
// with 392. Change both sides together.
void Head(ref Image img, bool spiky)
{
    // ears
    Tri(ref img, new(120, 110), new(150, 30), new(215, 95), furDark);
    Tri(ref img, new(392, 110), new(362, 30), new(297, 95), furDark);
    Tri(ref img, new(135, 104), new(154, 48), new(200, 95), pink);
    Tri(ref img, new(377, 104), new(358, 48), new(312, 95), pink);
    // Spikes are drawn before the head ellipses, which then cover their bases.
    if (spiky)
    {
        for (int i = 0; i < 14; i++)
        {
            // Sweeps from 0.95π to 2.05π in 13 equal steps. As y points down, these angles run
            // over the top of the head, from just below centre on the left to the same on the
            // right.
            float a = MathF.PI * (0.95f + i * 1.1f / 13f);
            var c = new Vector2(256, 190);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // At right angles to dir, giving each spike a base 44 units wide. The base sits 120
            // from the centre, inside the head outline, and the tip at 165 stands clear of it.
            var side = new Vector2(-dir.Y, dir.X);
            Tri(ref img, c + dir * 120 + side * 22, c + dir * 165, c + dir * 120 - side * 22, furDark);
        }
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.PI * (0.1f + i * 0.8f / 7f);
            var c = new Vector2(256, 190);
            // The signs work out to (-cos, sin), which points downward for these angles, so this
            // row fills the lower edge from left to right.
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a) * -1f) * -1f;
            var side = new Vector2(-dir.Y, dir.X);
            Tri(ref img, c + dir * 120 + side * 22, c + dir * 160, c + dir * 120 - side * 22, furDark);
        }
    }
    Ellipse(ref img, 256, 190, 142, 122, furDark);
    Ellipse(ref img, 256, 186, 134, 114, fur);
    // stripes
    Tri(ref img, new(236, 74), new(276, 74), new(256, 118), furDark);
    Tri(ref img, new(196, 82), new(222, 76), new(214, 112), furDark);
    Tri(ref img, new(316, 82), new(290, 76), new(298, 112), furDark);
    // muzzle
    Ellipse(ref img, 226, 236, 44, 34, furLight);
    Ellipse(ref img, 286, 236, 44, 34, furLight);
}

void Whiskers(ref Image img)
{
    Line(ref img, new(170, 232), new(96, 220), 5, ink);
    Line(ref img, new(170, 246), new(98, 256), 5, ink);
    Line(ref img, new(342, 232), new(416, 220), 5, ink);
    Line(ref img, new(342, 246), new(414, 256), 5, ink);
}

Image Caught()
{
    var img = Raylib.GenImageColor(Size * S, Size * S, new Color(0, 0, 0, 0));
    Body(ref img);
    Head(ref img, spiky: false);
    // sad eyes: big, glossy, looking up, with slanted brows
    foreach (float x in new[] { 196f, 316f })
    {
        Ellipse(ref img, x, 178, 36, 42, white);
        // Moves each pupil 6 units towards the nose: 196 becomes 202 and 316 becomes 310.
        Circle(ref img, x + (x < 256 ? 6 : -6), 172, 28, ink);
        // The highlights are not mirrored. In both eyes the large one sits up and left of the
        // pupil and the small one down and right, as if lit from one side.
        Circle(ref img, x + (x < 256 ? -4 : -14), 160, 10, white);
        Circle(ref img, x + (x < 256 ? 14 : 2), 186, 5, white);
    }
    Line(ref img, new(160, 134), new(220, 118), 9, ink);
    Line(ref img, new(352, 134), new(292, 118), 9, ink);
    // a tear
    Tri(ref img, new(174, 214), new(186, 214), new(180, 196), C("#7FC8FF"));
    Circle(ref img, 180, 220, 8, C("#7FC8FF"));
    // nose, frown
    Tri(ref img, new(242, 214), new(270, 214), new(256, 230), pink);
    Line(ref img, new(256, 230), new(256, 244), 5, ink);
    // The outer ends lie at 262, lower on the picture than the middle at 248, which turns the
    // mouth down.
    Line(ref img, new(228, 262), new(256, 248), 6, ink);
    Line(ref img, new(256, 248), new(284, 262), 6, ink);
    Whiskers(ref img);
    return img;
}

Image Shocked()
{
    var img = Raylib.GenImageColor(Size * S, Size * S, new Color(0, 0, 0, 0));
    // bolts behind
    Vector2[] boltShape = [new(0, 0), new(34, 0), new(18, 40), new(40, 40), new(-4, 110), new(8, 56), new(-14, 56)];
    void Bolt(ref Image im, float x, float y, float k)
    {
        // Scales the outline about its own origin by k, then moves it to x, y. The edge copy is
        // shifted by a fixed 5 units whatever the scale.
        var pts = boltShape.Select(p => new Vector2(x, y) + p * k).ToArray();
        var edge = pts.Select(p => p + new Vector2(5, 5)).ToArray();
        // The outline is hollow at points 2 and 5, so it is cut between them into two parts that
        // Poly can fan. The edge colour goes first and the bolt covers most of it.
        Poly(ref im, [edge[0], edge[1], edge[2], edge[5], edge[6]], boltEdge);
        Poly(ref im, [edge[2], edge[3], edge[4], edge[5]], boltEdge);
        Poly(ref im, [pts[0], pts[1], pts[2], pts[5], pts[6]], bolt);
        Poly(ref im, [pts[2], pts[3], pts[4], pts[5]], bolt);
    }
    Body(ref img);
    Head(ref img, spiky: true);
    // X eyes
    foreach (float x in new[] { 196f, 316f })
    {
        Line(ref img, new(x - 24, 156), new(x + 24, 200), 11, ink);
        Line(ref img, new(x + 24, 156), new(x - 24, 200), 11, ink);
    }
    Tri(ref img, new(242, 214), new(270, 214), new(256, 230), pink);
    // open mouth with tongue
    Ellipse(ref img, 256, 262, 30, 24, ink);
    Ellipse(ref img, 262, 276, 16, 12, pink);
    Whiskers(ref img);
    // Drawn last, so a bolt lies over the cat wherever they overlap.
    Bolt(ref img, 40, 40, 1.3f);
    Bolt(ref img, 420, 60, 1.1f);
    Bolt(ref img, 410, 300, 0.9f);
    Bolt(ref img, 50, 300, 0.9f);
    return img;
}

// The program icon: the cat's head peeking with sly eyes, on a rounded night-blue tile.
Image Icon()
{
    // The head gets its own transparent sheet, so it can be cropped and enlarged apart from the
    // tile.
    var head = Raylib.GenImageColor(Size * S, Size * S, new Color(0, 0, 0, 0));
    Head(ref head, spiky: false);
    foreach (float x in new[] { 196f, 316f })
    {
        Ellipse(ref head, x, 186, 36, 30, white);
        Circle(ref head, x + 14, 190, 17, ink);
        Circle(ref head, x + 8, 184, 6, white);
        // heavy upper lid: half-closed, sneaking
        Ellipse(ref head, x, 164, 44, 24, fur);
        Line(ref head, new(x - 36, 176), new(x + 36, 178), 7, ink);
    }
    Tri(ref head, new(242, 214), new(270, 214), new(256, 230), pink);
    Line(ref head, new(256, 230), new(256, 242), 5, ink);
    Line(ref head, new(226, 250), new(256, 244), 6, ink);
    Line(ref head, new(256, 244), new(292, 254), 6, ink);
    Whiskers(ref head);

    var img = Raylib.GenImageColor(Size * S, Size * S, new Color(0, 0, 0, 0));
    var tile = C("#2B3566");
    const float m = 20, r = 96;
    // Two crossing rectangles and four corner circles form the rounded tile. With m = 20 and r =
    // 96 this one spans x 116 to 396, and the circles are centred on those same edges.
    Raylib.ImageDrawRectangle(ref img, (int)((m + r) * S), (int)(m * S), (int)((Size - 2 * (m + r)) * S), (int)((Size - 2 * m) * S), tile);
    Raylib.ImageDrawRectangle(ref img, (int)(m * S), (int)((m + r) * S), (int)((Size - 2 * m) * S), (int)((Size - 2 * (m + r)) * S), tile);
    foreach (var (cx, cy) in new[] { (m + r, m + r), (Size - m - r, m + r), (m + r, Size - m - r), (Size - m - r, Size - m - r) })
        Circle(ref img, cx, cy, r, tile);
    // a guard's yellow view fan sweeping in from below
    Tri(ref img, new(400, 478), new(40, 360), new(150, 486), C("#FFE14D", 90));
    // the head, cropped to its outline and enlarged to fill the tile
    var crop = new Rectangle(88 * S, 24 * S, 336 * S, 296 * S);
    // Enlarges the 336 by 296 crop to 436.8 by 384.8 units, centred across and raised by 10. The
    // crop must hold the whiskers, which reach from x 96 to 416.
    float k = 1.3f;
    var dest = new Rectangle((Size - 336 * k) / 2 * S, (Size - 296 * k) / 2 * S - 10 * S, 336 * k * S, 296 * k * S);
    Raylib.ImageDraw(ref img, head, crop, dest, Color.White);
    // Image memory is native and not garbage collected. The head is done with here, while the
    // returned image is the caller's to unload.
    Raylib.UnloadImage(head);
    return img;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
if (args.Length > 1)
{
    var icon = Icon();
    Raylib.ImageResize(ref icon, 256, 256);
    Raylib.ExportImage(icon, args[1]);
    Raylib.UnloadImage(icon);
    // The same picture as a Windows icon (the program file's icon in Explorer): an ICO holding the PNG.
    var png = File.ReadAllBytes(args[1]);
    // Closed at the end of this block, which flushes the file. The PNG must be exported before
    // this point, as its bytes are copied in.
    using var ico = new BinaryWriter(File.Create(Path.ChangeExtension(args[1], ".ico")));
    ico.Write((ushort)0); ico.Write((ushort)1); ico.Write((ushort)1);           // header: icon, one image
    // Width and height are single bytes that cannot hold 256, so the format uses 0 for it.
    ico.Write((byte)0); ico.Write((byte)0); ico.Write((byte)0); ico.Write((byte)0); // 256x256, no palette
    // One colour plane, 32 bits per pixel, the PNG's length, and its offset: 22, after the 6-byte
    // header and one 16-byte entry. The casts set the field sizes, and BinaryWriter's
    // little-endian order is what ICO needs.
    ico.Write((ushort)1); ico.Write((ushort)32); ico.Write(png.Length); ico.Write(6 + 16);
    ico.Write(png);
}
foreach (var (name, make) in new (string, Func<Image>)[] { ("ui_cat_caught", Caught), ("ui_cat_shocked", Shocked) })
{
    var img = make();
    // Brings the 2048-pixel drawing down to 512, the size its coordinates were written for.
    Raylib.ImageResize(ref img, Size, Size);
    Raylib.ExportImage(img, Path.Combine(outDir, name + ".png"));
    Raylib.UnloadImage(img);
}
Console.WriteLine("done");
