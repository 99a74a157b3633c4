/*
 * Builds the sponsor ad and the review dialog under one stretched root, with a single
 * SponsorOverlayView holding the widgets of both. Each panel is switched off as soon as it is made
 * and stays off until the view shows it. The dialog's stars use a picture drawn in code:
 * EnsureStarTexture works out the corners, tests sample points with Inside, and registers the
 * pixels under StarTexture, the name the star images refer to. BuildOverlays asks for that picture
 * before it builds either panel.
 */
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Services.Settings;

namespace Sneakpaw.Game.UI.Screens;

// The local stand-ins' screens: the sponsor ad with its countdown and close button, and the
// review dialog. Their panels are switched by SponsorOverlayView; their cards pop in as they open.
public static partial class MetaScreens
{
    private static SponsorOverlayView BuildOverlays(Transform root, ScreenKit kit)
    {
        EnsureStarTexture(root.GameObject.Runtime);
        var overlays = ScreenKit.Stretched(root, "ServiceOverlays");
        var view = overlays.GameObject.AddComponent<SponsorOverlayView>();
        BuildSponsor(overlays.Transform, kit, view);
        BuildReview(overlays.Transform, kit, view);
        return view;
    }

    /// <summary>
    /// Fills in the view's sponsor fields. The countdown starts empty, since the seconds are not
    /// known here.
    /// </summary>
    private static void BuildSponsor(Transform root, ScreenKit kit, SponsorOverlayView view)
    {
        // The backdrop takes raycasts, so while the ad is up touches don't reach the screen
        // beneath.
        var panel = ScreenKit.Fill(root, "Sponsor", Color.FromHex("#2B8FD6"), raycast: true);
        panel.GameObject.SetActive(false);
        var t = panel.Transform;
        // A corner radius of half the size makes a box a circle: 700 across with 350 here, 900
        // with 450 below. Centred on the screen's side edges, each sun shows only its inner half.
        ScreenKit.Box(t, "SunLeft", new Vector2(0f, 0.8f), new Vector2(700f), Vector2.Zero, Color.White with { A = 0.08f }, 350f);
        ScreenKit.Box(t, "SunRight", new Vector2(1f, 0.25f), new Vector2(900f), Vector2.Zero, Color.White with { A = 0.08f }, 450f);
        ScreenKit.Box(t, "Band", new Vector2(0.5f, 1f), new Vector2(1080f, 230f), new Vector2(0f, -115f), UIPalette.Ink with { A = 0.55f });
        // The title spans 40 to 860 from the left, so on a canvas 1080 wide it stops 40 short of
        // the countdown badge, which begins at 900.
        var titleRt = ScreenKit.Element(t, "Title", new Vector2(0f, 1f), new Vector2(820f, 230f), new Vector2(450f, -115f));
        var title = ScreenKit.Label(titleRt.Transform, "Text", "A word from our sponsor", 56f, UIPalette.PaperSoft, alignment: TextAlignment.MiddleLeft);

        // The advert: a tin of cat treats on a card.
        var ad = kit.Control(t, "UICtrl_Advert", new Vector2(0.5f, 0.5f), new Vector2(880f, 1100f), introDelay: 0.05f);
        var a = ad.Transform;
        ScreenKit.Card(a, "Card", new Vector2(880f, 1100f), UIPalette.Paper, 80f);
        ScreenKit.Box(a, "TinShadow", new Vector2(0.5f, 0.64f), new Vector2(430f, 70f), new Vector2(0f, -250f), UIPalette.Shadow, 35f);
        ScreenKit.Box(a, "Tin", new Vector2(0.5f, 0.64f), new Vector2(420f, 480f), Vector2.Zero, UIPalette.Danger, 60f);
        // The tin's top edge is 240 above its centre. The lid covers 195 to 265, so it overlaps
        // the body and stands 25 proud of it.
        ScreenKit.Box(a, "TinLid", new Vector2(0.5f, 0.64f), new Vector2(440f, 70f), new Vector2(0f, 230f), UIPalette.Steel, 35f);
        var label = ScreenKit.Box(a, "TinLabel", new Vector2(0.5f, 0.64f), new Vector2(420f, 200f), new Vector2(0f, -10f), UIPalette.Paper, 0f);
        ScreenKit.Label(label.Transform, "Text", "TUNA", 110f, UIPalette.Danger);
        var name = ScreenKit.Element(a, "Product", new Vector2(0.5f, 0.25f), new Vector2(800f, 130f));
        ScreenKit.Label(name.Transform, "Text", "TUNA TREATS", 96f, UIPalette.Ink);
        var slogan = ScreenKit.Element(a, "Slogan", new Vector2(0.5f, 0.13f), new Vector2(800f, 90f));
        ScreenKit.Label(slogan.Transform, "Text", "Cats can't resist them", 58f, UIPalette.InkSoft, bold: false);

        ScreenKit.ShadowedLabel(t, "Hint", "Watch to the end for your reward", 54f, UIPalette.Paper, new Vector2(0.5f, 0.07f), new Vector2(1000f, 90f), Vector2.Zero);

        // Top right: the seconds left, then the close button in the same place.
        var badge = ScreenKit.Element(t, "CountdownBadge", new Vector2(1f, 1f), new Vector2(150f), new Vector2(-105f, -115f));
        ScreenKit.Fill(badge.Transform, "Disc", UIPalette.Paper with { A = 0.2f }, 75f);
        ScreenKit.Box(badge.Transform, "Ring", Centre, new Vector2(126f), Vector2.Zero, UIPalette.Ink, 63f);
        var count = ScreenKit.Label(badge.Transform, "Countdown", "", 76f, UIPalette.Paper);

        view.sponsorPanel = panel.GameObject;
        view.sponsorTitle = title;
        view.countdown = count;
        view.countdownBadge = badge.GameObject;
        view.closeButton = kit.AnimatedButton(t, "Close", "X", new Vector2(1f, 1f), new Vector2(150f), new Vector2(-105f, -105f),
            UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 84f);
    }

    /// <summary>
    /// Fills in the view's review fields. The stars are added from left to right, so a star's place
    /// in the list is also its place in the rating. Their x is (i - 2) * 125, which runs from -250
    /// to 250 and is centred for five stars; another MaxStars needs another middle index.
    /// </summary>
    private static void BuildReview(Transform root, ScreenKit kit, SponsorOverlayView view)
    {
        var panel = ScreenKit.Fill(root, "Review", UIPalette.Scrim, raycast: true);
        panel.GameObject.SetActive(false);
        var size = new Vector2(880f, 860f);
        var card = kit.Control(panel.Transform, "UICtrl_Card", new Vector2(0.5f, 0.48f), size);
        var c = card.Transform;
        ScreenKit.Card(c, "Card", size, UIPalette.PaperSoft, 70f);

        // The worn skin's face peeks over the card.
        var badge = ScreenKit.Element(c, "CatBadge", new Vector2(0.5f, 1f), new Vector2(260f), Vector2.Zero);
        // The badge is centred on the card's top edge, so half of its 260 stands above the card.
        // The lower half and its shadow reach 142 down, just clear of the title, which starts at
        // 160.
        ScreenKit.Box(badge.Transform, "Drop", Centre, new Vector2(260f), new Vector2(0f, -12f), UIPalette.Shadow, 130f);
        ScreenKit.Fill(badge.Transform, "Ring", UIPalette.Accent, 130f);
        ScreenKit.Box(badge.Transform, "Inner", Centre, new Vector2(216f), Vector2.Zero, UIPalette.Paper, 108f);
        // White leaves the picture's own colours untinted. No sprite is set here; the view gets
        // the image to put one in.
        var icon = ScreenKit.Box(badge.Transform, "Icon", Centre, new Vector2(190f), Vector2.Zero, Color.White);
        icon.PreserveAspect = true;

        var titleRt = ScreenKit.Element(c, "Title", new Vector2(0.5f, 1f), new Vector2(820f, 120f), new Vector2(0f, -220f));
        ScreenKit.Label(titleRt.Transform, "Text", ReviewDialog.Title, 78f, UIPalette.Ink);
        var subRt = ScreenKit.Element(c, "Subtitle", new Vector2(0.5f, 1f), new Vector2(820f, 80f), new Vector2(0f, -310f));
        ScreenKit.Label(subRt.Transform, "Text", "Tell us with a few stars", 54f, UIPalette.InkSoft, bold: false);
        // The stars are the rating: a tap on one lights it and those before it.
        for (int i = 0; i < ReviewDialog.MaxStars; i++) view.stars.Add(Star(c, "Star" + i, new Vector2((i - 2) * 125f, 30f)));

        view.reviewPanel = panel.GameObject;
        view.reviewIcon = icon;
        view.rateButton = kit.AnimatedButton(c, "Rate", ReviewDialog.RateText.ToUpperInvariant(), new Vector2(0.5f, 0f), new Vector2(600f, 180f),
            new Vector2(0f, 240f), UIPalette.Go, UIPalette.GoDark, UIPalette.Paper, 84f, introDelay: 0.1f);
        view.laterButton = kit.TextButton(c, "Later", ReviewDialog.LaterText, new Vector2(0.5f, 0f), new Vector2(420f, 100f),
            new Vector2(0f, 80f), UIPalette.InkSoft, 58f, introDelay: 0.15f);
    }

    /// <summary>
    /// The key that ties the registered pixels to the images showing them.
    /// </summary>
    public const string StarTexture = "ui:star";

    /// <summary>A five-point star you can tap: the white picture tinted, on a darker copy a little lower.</summary>
    private static SponsorOverlayView.Star Star(Transform parent, string name, Vector2 at)
    {
        var star = ScreenKit.Element(parent, name, Centre, new Vector2(110f), at);
        // An invisible square over the whole 110 takes the taps, so the gaps between the star's
        // points count too.
        ScreenKit.Fill(star.Transform, "Hit", Color.Clear, raycast: true);
        // Six larger than the face and 7 lower, the back shows as a rim: 10 at the bottom, 3 at
        // the sides and none at the top.
        var back = ScreenKit.Box(star.Transform, "Back", Centre, new Vector2(116f), new Vector2(0f, -7f), UIPalette.AccentDark);
        back.SpriteName = StarTexture;
        var face = ScreenKit.Box(star.Transform, "Face", Centre, new Vector2(110f), Vector2.Zero, UIPalette.Accent);
        face.SpriteName = StarTexture;
        return new SponsorOverlayView.Star(star.GameObject.AddComponent<Button>(), face, back);
    }

    /// <summary>Draws the star once per runtime: ten corners, the inner ones at 0.45 of the outer radius, edges smoothed 4x4.</summary>
    public static void EnsureStarTexture(GameRuntime runtime)
    {
        // When the registry isn't watched the drawing is skipped and the name stays unregistered.
        // A later call can still draw it.
        if (!RenderRegistry.Of(runtime).IsWatched) return;
        var textures = GeneratedTextures.Of(runtime);
        if (textures.Contains(StarTexture)) return;
        const int n = 128;
        Span<Vector2> corners = stackalloc Vector2[10];
        float c = n / 2f, outer = n * 0.49f, inner = outer * 0.45f;
        for (int k = 0; k < 10; k++)
        {
            // Point 0 straight up (rows run top to bottom, so up is -y).
            float a = k * MathF.PI / 5f;
            float r = k % 2 == 0 ? outer : inner;
            // Sine for x and minus cosine for y go clockwise from the top in steps of 36 degrees.
            // A five-point star reaches less far down than up, so the shift of 0.04 n (5.12
            // pixels) centres it: it spans about 6.4 to 119.9 of 128 instead of 1.3 to 114.7.
            corners[k] = new Vector2(c + r * MathF.Sin(a), c - r * MathF.Cos(a) + n * 0.04f);
        }
        // Four bytes a pixel, all zero at first, so pixels the star doesn't touch stay
        // transparent.
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                        if (Inside(corners, new Vector2(x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f))) hits++;
                if (hits == 0) continue;
                int i = (y * n + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                // Coverage becomes alpha: 16 hits give 255, 8 give 127 and 1 gives 15. The product
                // is worked out as an int before the cast, so it can't overflow a byte.
                px[i + 3] = (byte)(hits * 255 / 16);
            }
        textures.Register(StarTexture, n, n, px);
    }

    /// <summary>
    /// Even-odd test: counts the edges crossed by a ray going right from the point, and an odd
    /// count means inside. In a square from 0 to 4, (1, 2) crosses only the right side and is
    /// inside, while (5, 2) crosses none.
    /// </summary>
    private static bool Inside(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        bool inside = false;
        // j trails i by one and starts at the last corner, so the closing edge is tested as well.
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // The first check needs one end above the ray and the other not, so a corner shared by
            // two edges isn't counted twice on the way through. It also rejects level edges before
            // the division, where b.Y - a.Y would be zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
