/*
 * Composes wide landscape pictures by placing the town's own drawing routines on one canvas.
 * Register adds four sprites whose draw delegates run later, each starting with Landscape, which
 * paints the full canvas and so must come before everything else. The page methods then add
 * scenery, the track, carts and people, with later calls covering earlier ones. Coordinates are
 * canvas pixels with y down, and Pen.Sub gives each piece its own origin and scale. The scatter
 * comes from Pen.Noise with a fixed seed per picture, so every bake looks the same.
 */
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The three pictures of the start scene's story, drawn in the town's style from the town's own
/// pieces: the old days of travel, the first transport companies, and the player's own.
/// </summary>
public static class StoryArt
{
    public const int PageWidth = 960, PageHeight = 480;
    public const int PageCount = 3;

    /// <summary>
    /// The index isn't checked: Register adds 0 to PageCount - 1, and a higher one yields a name
    /// that it doesn't register.
    /// </summary>
    public static string Page(int index) => "story/page/" + index;
    /// <summary>The backdrop of the short film the rewarded videos show: the land and its track, no one on it.</summary>
    public const string Film = "story/film";

    /// <summary>
    /// Canvas y where sky meets grass, leaving 292 px of sky and 188 px of ground.
    /// </summary>
    const float Horizon = 292f;

    static readonly ColorRgba SkyTop = Art.Hex("#f7dfa8");
    static readonly ColorRgba SkyLow = Art.Hex("#f2b46a");
    static readonly ColorRgba HillFar = Art.Hex("#c9a86c");
    static readonly ColorRgba HillNear = Art.Hex("#9fb25a");
    static readonly ColorRgba Sun = Art.Hex("#fff0b8");
    /// <summary>
    /// Used as pen tints, which multiply the colours of the clothes layer rather than replace them.
    /// </summary>
    static readonly ColorRgba[] Clothes = { Art.Hex("#d9704a"), Art.Hex("#5f9e8f"), Art.Hex("#e0b040"), Art.Hex("#9a6fb0"), Art.Hex("#7fa33c") };

    /// <summary>Registers the story pictures (twice is harmless).</summary>
    public static void Register(SpriteRegistry sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        sprites.Register(Def(Page(0), OldDays));
        sprites.Register(Def(Page(1), Companies));
        sprites.Register(Def(Page(2), YourCompany));
        sprites.Register(Def(Film, FilmBackdrop));
    }

    /// <summary>
    /// Unlike TownArt.Def, the pen's origin stays at the top-left corner while the pivot is the
    /// centre, so the pages can be laid out in plain canvas pixels.
    /// </summary>
    static SpriteDef Def(string name, Action<Pen> draw) => new()
    {
        name = name,
        pixelWidth = PageWidth,
        pixelHeight = PageHeight,
        pivot = new Vec2(0.5f, 0.5f),
        pixelsPerUnit = ArtNames.PixelsPerUnit,
        draw = c => draw(new Pen(c).At(Vec2.zero)),
    };

    // ---- pages ---------------------------------------------------------------------------------

    /// <summary>Long ago: a volcano, palms, a mammoth and the first carts on a dusty track.</summary>
    static void OldDays(Pen p)
    {
        Landscape(p, new Vec2(760f, 96f), 1);
        GroundArt.Volcano(p.Sub(new Vec2(230f, Horizon + 6f), 0.95f));
        GroundArt.Palm(p.Sub(new Vec2(70f, 340f), 0.85f));
        GroundArt.Cycad(p.Sub(new Vec2(890f, 330f), 0.8f));
        Track(p, 380f, 60f);
        CreatureArt.Bird(p.Sub(new Vec2(330f, 120f), 0.55f), ArtNames.BirdBoost, 1);
        CreatureArt.Bird(p.Sub(new Vec2(420f, 84f), 0.4f), ArtNames.BirdBoost, 3);
        CreatureArt.Mammoth(p.Sub(new Vec2(700f, 392f), 0.95f), CreatureArt.MammothFrame(ArtNames.Idle2, 1, 4));
        GroundArt.Rock(p.Sub(new Vec2(600f, 462f), 0.7f), 1);
        CartWithRider(p, new Vec2(330f, 430f), 0.9f, ArtNames.OneSeat, 1, Clothes[0]);
        Person(p, new Vec2(540f, 402f), 1.1f, FigureView.Right, Clothes[1], ArtNames.Run, 2);
        Person(p, new Vec2(150f, 440f), 1.15f, FigureView.DownRight, Clothes[2], ArtNames.Idle, 0);
        GroundArt.Fern(p.Sub(new Vec2(900f, 460f), 0.9f));
    }

    /// <summary>Companies spring up: three stations with their carts and a queue of travellers.</summary>
    static void Companies(Pen p)
    {
        Landscape(p, new Vec2(150f, 84f), 2);
        GroundArt.Palm(p.Sub(new Vec2(40f, 318f), 0.65f));
        GroundArt.Palm(p.Sub(new Vec2(930f, 312f), 0.6f));
        Track(p, 418f, 44f);
        BuildingArt.Station(p.Sub(new Vec2(190f, 352f), 0.5f), 1, -1);
        BuildingArt.Station(p.Sub(new Vec2(480f, 338f), 0.5f), 2, -1);
        BuildingArt.Station(p.Sub(new Vec2(770f, 352f), 0.5f), 3, -1);
        CartWithRider(p, new Vec2(250f, 442f), 0.7f, ArtNames.OneSeat, 0, Clothes[3]);
        CartWithRider(p, new Vec2(600f, 452f), 0.7f, ArtNames.ManySeat, 2, Clothes[1]);
        // The queue climbs to the right, from (380, 470) to (482, 452). Clothes run 2, 3, 4, 0,
        // the modulo wrapping past the end of the five colours, and alternating frames keep
        // neighbours from standing alike.
        for (int i = 0; i < 4; i++)
            Person(p, new Vec2(380f + i * 34f, 470f - i * 6f), 0.95f, FigureView.UpRight, Clothes[(i + 2) % Clothes.Length], ArtNames.Idle, i % 2);
        Person(p, new Vec2(860f, 462f), 1f, FigureView.Down, Clothes[4], ArtNames.Idle, 1);
    }

    /// <summary>Your own company: the chief before a new station, its fire lit, a cart ready.</summary>
    static void YourCompany(Pen p)
    {
        Landscape(p, new Vec2(480f, 150f), 3);
        GroundArt.Palm(p.Sub(new Vec2(880f, 360f), 0.8f));
        GroundArt.Bush(p.Sub(new Vec2(80f, 330f), 1f), 0);
        Track(p, 430f, 40f);
        BuildingArt.Station(p.Sub(new Vec2(620f, 380f), 0.72f), 1, 1);
        GroundArt.Campfire(p.Sub(new Vec2(400f, 410f), 1f), 1);
        CartWithRider(p, new Vec2(800f, 452f), 0.85f, ArtNames.OneSeat, 0, Clothes[2]);
        var chief = p.Sub(new Vec2(250f, 462f), 1.75f);
        // Both layers go through one untinted pen, because TownArt.Chief carries its own garment
        // colour; Person has to split them to tint the clothes.
        FigureArt.Draw(chief, FigureView.DownRight, FigureArt.PoseFor(FigureView.DownRight, ArtNames.Wave, 2, 4), FigureLayer.Both, TownArt.Chief);
        GroundArt.Flowers(p.Sub(new Vec2(120f, 460f), 1f));
    }

    static void FilmBackdrop(Pen p)
    {
        Landscape(p, new Vec2(820f, 110f), 4);
        GroundArt.Volcano(p.Sub(new Vec2(180f, Horizon + 6f), 0.75f));
        GroundArt.Palm(p.Sub(new Vec2(900f, 352f), 0.8f));
        BuildingArt.Station(p.Sub(new Vec2(520f, 330f), 0.42f), 2, -1);
        GroundArt.Bush(p.Sub(new Vec2(60f, 470f), 0.9f), 1);
        Track(p, 400f, 56f);
    }

    // ---- pieces --------------------------------------------------------------------------------

    static void Landscape(Pen p, Vec2 sun, int seed)
    {
        // Sky in soft bands, warm towards the horizon.
        const int bands = 12;
        // Each band is about 24.3 px high, plus 1 px of overlap so that no seam shows between
        // them. Dividing by bands - 1 makes the last band exactly SkyLow.
        for (int i = 0; i < bands; i++)
        {
            float t = i / (float)(bands - 1);
            p.Rect(0f, Horizon * i / bands, PageWidth, Horizon / bands + 1f, Mix(SkyTop, SkyLow, t));
        }
        p.Glow(sun, 150f, 150f, Sun.WithAlpha(0.55f));
        p.Circle(sun, 52f, Sun);
        // The seed moves the clouds towards each other: x is 180 and 600 for seed 1, 360 and 480
        // for seed 4.
        Cloud(p, new Vec2(120f + 60f * seed, 70f), 1f);
        Cloud(p, new Vec2(640f - 40f * seed, 130f), 0.7f);

        // Twelve ridge points and two closing corners. Dividing by Length - 3 = 11 puts the last
        // ridge point exactly on the right edge, and the noise keeps the ridge between y 226 and
        // 278. The near hills follow the same scheme with eight points.
        var far = new Vec2[14];
        for (int i = 0; i < far.Length - 2; i++)
            far[i] = new Vec2(i * PageWidth / (far.Length - 3f), Horizon - 40f - 26f * Pen.Noise(i * 7 + seed));
        far[^2] = new Vec2(PageWidth, Horizon + 10f);
        far[^1] = new Vec2(0f, Horizon + 10f);
        p.Poly(far, HillFar);
        var near = new Vec2[10];
        for (int i = 0; i < near.Length - 2; i++)
            near[i] = new Vec2(i * PageWidth / (near.Length - 3f), Horizon - 8f - 20f * Pen.Noise(i * 13 + seed * 3));
        near[^2] = new Vec2(PageWidth, Horizon + 20f);
        near[^1] = new Vec2(0f, Horizon + 20f);
        p.Poly(near, HillNear);

        // Must follow the hills: it covers their closing edges at 302 and 312, and any near ridge
        // point that dips below the horizon.
        p.Rect(0f, Horizon, PageWidth, PageHeight - Horizon, Art.Grass);
        for (int i = 0; i < 40; i++)
        {
            float x = (Pen.Noise(i * 3 + seed) * 0.5f + 0.5f) * PageWidth;
            // Noise is mapped from -1..1 to 0..1, giving y from 312 to 470, so a tuft 4 px high
            // either way stays clear of the bottom edge.
            float y = Horizon + 20f + (Pen.Noise(i * 5 + seed * 11) * 0.5f + 0.5f) * (PageHeight - Horizon - 30f);
            p.Ellipse(new Vec2(x, y), 14f, 4f, Art.GrassLight);
        }
    }

    static void Cloud(Pen p, Vec2 c, float s)
    {
        ColorRgba white = Art.White.WithAlpha(0.85f);
        p.Ellipse(c, 60f * s, 18f * s, white);
        p.Circle(c + new Vec2(-22f * s, -10f * s), 20f * s, white);
        p.Circle(c + new Vec2(14f * s, -16f * s), 26f * s, white);
    }

    // A dirt track across the picture, a little higher on the right as the town's roads run.
    static void Track(Pen p, float y, float width)
    {
        // The 16 px shifts tilt the road without changing its height: for y 380 and width 60 it
        // spans 366 to 426 on the left and 334 to 394 on the right.
        var road = new[]
        {
            new Vec2(0f, y - width * 0.5f + 16f), new Vec2(PageWidth, y - width * 0.5f - 16f),
            new Vec2(PageWidth, y + width * 0.5f - 16f), new Vec2(0f, y + width * 0.5f + 16f),
        };
        p.Poly(road, Art.Dirt);
        p.Line(new Vec2(0f, y + 16f), new Vec2(PageWidth, y - 16f), 3f, Art.DirtLight);
    }

    /// <summary>
    /// The cart is drawn in two calls that differ in the last argument, with the rider between
    /// them, so what the second call paints covers the rider. Just the first seat is filled,
    /// whatever the kind; with no seats the cart is still drawn whole.
    /// </summary>
    static void CartWithRider(Pen p, Vec2 at, float s, string kind, int frame, ColorRgba rider)
    {
        Pen cart = p.Sub(at, s * 0.75f);
        VehicleArt.Cart(cart, kind, false, frame, false);
        Vec2[] seats = VehicleArt.SeatOffsets(kind, false);
        if (seats.Length > 0)
        {
            // Seat offsets are in world units from the cart's pivot; the seated figure's hip sits there.
            Vec2 seat = new(seats[0].x * ArtNames.PixelsPerUnit, -seats[0].y * ArtNames.PixelsPerUnit);
            // Figures are drawn from their feet, so the origin goes 36 px below the seat to bring
            // the hip on to it, the same distance as in TownArt.RegisterFigures. The seat's y was
            // negated because canvas y runs down.
            Pen hip = cart.Sub(seat + new Vec2(0f, 36f));
            Pose pose = FigureArt.Seated(FigureView.DownRight);
            // Sub returns a new pen, so the tint colours the clothes and leaves the body drawn
            // through hip untouched.
            Pen cloth = hip.Sub(Vec2.zero);
            cloth.tint = rider;
            FigureArt.Draw(cloth, FigureView.DownRight, pose, FigureLayer.Clothes, FigureArt.Passenger);
            FigureArt.Draw(hip, FigureView.DownRight, pose, FigureLayer.Body, FigureArt.Passenger);
        }
        VehicleArt.Cart(cart, kind, false, frame, true);
    }

    static void Person(Pen p, Vec2 feet, float s, FigureView view, ColorRgba clothes, string anim, int frame)
    {
        // The cycle length goes to PoseFor along with the frame, so a new animation with another
        // length needs its own case here.
        int frames = anim == ArtNames.Run ? 6 : 2;
        Pose pose = FigureArt.PoseFor(view, anim, frame, frames);
        // Drawn with the parent pen, which doesn't know the person's scale, hence the radii times
        // s; it comes first so the figure stands on it.
        p.Shadow(feet, 22f * s, 6f * s);
        Pen cloth = p.Sub(feet, s);
        cloth.tint = clothes;
        FigureArt.Draw(cloth, view, pose, FigureLayer.Clothes, FigureArt.Passenger);
        FigureArt.Draw(p.Sub(feet, s), view, pose, FigureLayer.Body, FigureArt.Passenger);
    }

    /// <summary>
    /// Blends all four channels linearly, without clamping: t = 0 gives a and t = 1 gives b.
    /// </summary>
    static ColorRgba Mix(ColorRgba a, ColorRgba b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}
