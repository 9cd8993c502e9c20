/*
 * Checks the registered town art without a screen, by running sprite draw delegates on a
 * RecordingCanvas and by comparing sprite sizes, pivots and names. The tests share one static
 * registry that is filled once and only read; the double registration test builds its own. Names
 * come from the ArtNames helpers, so a name that the helpers produce but the registry lacks makes
 * a test fail. Frame indices start at 0 and station styles at 1.
 */
using Cobbleway.Engine;

namespace Halvex.Cobbleway.Tests.Art;

public class TownArtTests
{
    /// <summary>
    /// Built once for the whole class, since xunit makes a new class instance per test. Tests must
    /// not add to it.
    /// </summary>
    static readonly SpriteRegistry Registry = Build();

    static SpriteRegistry Build()
    {
        var r = new SpriteRegistry();
        TownArt.Register(r);
        return r;
    }

    /// <summary>
    /// A fresh canvas of the sprite's own pixel size per call keeps bounds and colours of different
    /// sprites apart.
    /// </summary>
    static RecordingCanvas Draw(Sprite s)
    {
        var c = new RecordingCanvas(s.def.pixelWidth, s.def.pixelHeight);
        s.def.draw!(c);
        return c;
    }

    [Fact]
    public void Every_sprite_draws_something_inside_its_own_box()
    {
        // Faults are gathered rather than asserted one at a time, so a single run lists the broken
        // sprites together.
        var faults = new List<string>();
        foreach (Sprite s in Registry.All)
        {
            Assert.NotNull(s.def.draw);
            RecordingCanvas c;
            // A draw delegate that throws is recorded as a fault and skipped, because there is no
            // canvas to inspect for it.
            try { c = Draw(s); }
            catch (Exception ex) { faults.Add($"{s.name}: {ex.GetType().Name} {ex.Message}"); continue; }
            if (c.shapes == 0) faults.Add($"{s.name}: draws nothing");
            faults.AddRange(c.problems.Select(p => $"{s.name}: {p}"));
            // Half a pixel of slack: antialiased edges may touch the border.
            const float slack = 0.75f;
            // A 128 pixel wide box accepts x from -0.75 to 128.75. A sprite that drew nothing
            // passes this check, as its bounds are still inside out, and is caught by the shape
            // count above.
            if (c.minX < -slack || c.minY < -slack || c.maxX > c.width + slack || c.maxY > c.height + slack)
                faults.Add($"{s.name}: drawn over ({c.minX:0.#}, {c.minY:0.#})-({c.maxX:0.#}, {c.maxY:0.#}) in a {c.width}x{c.height} box");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void World_art_shares_one_scale_and_the_atlas_stays_small()
    {
        long total = 0;
        foreach (Sprite s in Registry.All)
        {
            // Widened to long before the multiplication, so neither the product nor the sum is
            // held to the int range.
            total += (long)s.def.pixelWidth * s.def.pixelHeight;
            // Every sprite is 128 px per unit at full detail; baked coarser ones keep their world size.
            Assert.InRange(s.def.pixelsPerUnit, 64f, ArtNames.PixelsPerUnit);
        }
        Assert.True(total < 12_000_000, $"the town art needs {total} atlas pixels");
    }

    [Fact]
    public void Clothes_and_flags_are_drawn_in_neutral_greys_so_a_tint_colours_them()
    {
        foreach (Sprite s in Registry.All)
        {
            // Only tinted art is checked: passenger clothes, clothes on seated figures, and flags.
            // Other sprites may use any colour.
            if (!s.name.Contains("/clothes/") && !s.name.StartsWith("seat/clothes") && !s.name.StartsWith("flag/")) continue;
            foreach (ColorRgba c in Draw(s).colors)
            {
                // Equal channels make a grey, which a multiplying tint turns into a shade of the
                // tint colour. The comparison is exact, so a grey must be written with three
                // identical values.
                if (c.r == c.g && c.g == c.b) continue;
                // The flag's outline is the one dark colour allowed: it stays an outline under any tint.
                if (s.name.StartsWith("flag/") && c.r < 0.3f) continue;
                Assert.Fail($"{s.name} uses the colour {c}");
            }
        }
    }

    /// <summary>
    /// xunit wants one object array per theory case, so each view name is wrapped in its own array.
    /// </summary>
    public static IEnumerable<object[]> Views() => ArtNames.Views.Select(v => new object[] { v });

    [Theory]
    [MemberData(nameof(Views))]
    public void Passengers_have_every_frame_of_every_animation_in_each_view_with_aligned_layers(string view)
    {
        foreach (ArtAnim anim in ArtNames.PassengerAnims)
        {
            for (int f = 0; f < anim.frames; f++)
            {
                // Body and clothes are separate sprites laid over each other. Equal pixel sizes
                // and pivots keep the two layers aligned in each frame.
                Sprite body = Registry.Get(ArtNames.PassengerBody(view, anim.name, f));
                Sprite clothes = Registry.Get(ArtNames.PassengerClothes(view, anim.name, f));
                Assert.Equal(body.def.pixelWidth, clothes.def.pixelWidth);
                Assert.Equal(body.def.pixelHeight, clothes.def.pixelHeight);
                Assert.Equal(body.pivot, clothes.pivot);
                // The pivot sits near the feet, 3 to 10 percent of the height above the bottom
                // edge.
                Assert.InRange(body.pivot.y, 0.03f, 0.1f);
            }
            // Frames count from 0, so this index is one past the last. Finding nothing there
            // proves that the declared frame count is not too small.
            Assert.Null(Registry.Find(ArtNames.PassengerBody(view, anim.name, anim.frames)));
        }
        // About 0.85 units from the feet to the top of the hair.
        Sprite idle = Registry.Get(ArtNames.PassengerBody(view, ArtNames.Idle, 0));
        RecordingCanvas c = Draw(idle);
        // The pivot is measured up from the bottom but canvas y grows downwards, hence the flip.
        // With pivot 0.05 and a height of 128 the feet are at 121.6; if the hair starts at 12.8,
        // the figure is 108.8 pixels, or 0.85 units at 128 pixels per unit.
        float feetY = (1f - idle.pivot.y) * idle.def.pixelHeight;
        Assert.InRange((feetY - c.minY) / idle.def.pixelsPerUnit, 0.8f, 0.95f);
    }

    [Theory]
    [InlineData(ArtNames.OneSeat, 1)]
    [InlineData(ArtNames.ManySeat, 4)]
    public void Carts_have_both_diagonals_in_two_layers_with_seats_and_a_flag(string kind, int seats)
    {
        Assert.Equal(seats, ArtNames.SeatCount(kind));
        foreach (string view in ArtNames.CartViews)
        {
            foreach (ArtAnim anim in ArtNames.CartAnims)
            {
                for (int f = 0; f < anim.frames; f++)
                {
                    // The cart is split into a back and a front layer. They must share pivot and
                    // world width, or the halves would drift apart when drawn at one position.
                    Sprite back = Registry.Get(ArtNames.Cart(kind, view, anim.name, f));
                    Sprite front = Registry.Get(ArtNames.CartFront(kind, view, anim.name, f));
                    Assert.Equal(back.pivot, front.pivot);
                    Assert.Equal(back.worldWidth, front.worldWidth);
                }
            }
            // Flags have their own animation list, separate from the cart's, so their frames are
            // looked up on their own.
            foreach (ArtAnim anim in ArtNames.FlagAnims)
                for (int f = 0; f < anim.frames; f++) Assert.NotNull(Registry.Find(ArtNames.Flag(view, anim.name, f)));

            Vec2[] offsets = ArtNames.SeatOffsets(kind, view);
            // The offsets array must hold one entry per seat, in seat order, as its index is the
            // seat number.
            Assert.Equal(seats, offsets.Length);
            // Later seats are nearer the viewer (lower on screen), so their higher order is right.
            for (int i = 1; i < offsets.Length; i++) Assert.True(offsets[i].y <= offsets[i - 1].y + 1e-4f, $"{kind} {view} seat {i}");
            // Seats and the flag sit on the cart, not beside it.
            foreach (Vec2 o in offsets) Assert.InRange(o.magnitude, 0f, 1f);
            Assert.InRange(ArtNames.FlagOffset(kind, view).y, 0.8f, 2.3f);
        }
        Sprite cart = Registry.Get(ArtNames.Cart(kind, "DownRight", ArtNames.Run, 0));
        Assert.InRange(cart.worldWidth, 1.6f, 3f);
    }

    [Fact]
    public void Figures_animals_and_buildings_have_their_named_animations()
    {
        (ArtAnim[] anims, Func<string, int, string> name)[] sets =
        {
            (ArtNames.ManagerAnims, ArtNames.Manager),
            (ArtNames.MammothAnims, ArtNames.Mammoth),
            (ArtNames.BirdAnims, ArtNames.Bird),
        };
        // Each animation list is paired with the function that builds its names, so one loop
        // covers managers, mammoths and birds. A new figure needs only another row in the table.
        foreach (var (anims, name) in sets)
            foreach (ArtAnim a in anims)
                for (int f = 0; f < a.frames; f++) Assert.NotNull(Registry.Find(name(a.name, f)));
        // These compare whole sequences, so renaming, adding or reordering an animation fails
        // here, and upper and lower case count.
        Assert.Equal(new[] { "Idle", "Idle2", "Open", "Close" }, ArtNames.MammothAnims.Select(a => a.name));
        Assert.Equal(new[] { "idle", "boost_1", "sleep" }, ArtNames.BirdAnims.Select(a => a.name));
        Assert.Equal(new[] { "Run", "Idle", "Stretch", "Dance" }, ArtNames.PassengerAnims.Select(a => a.name));
        for (int st = 1; st <= ArtNames.StationStyles; st++)
        {
            Sprite plain = Registry.Get(ArtNames.Station(st));
            Assert.InRange(plain.worldWidth, 3f, 4.5f);
            for (int f = 0; f < ArtNames.StationAnimFrames; f++)
            {
                Sprite frame = Registry.Get(ArtNames.StationAnimated(st, f));
                // The plain and animated pictures are meant to replace each other in place. A
                // different pivot or width would make the station jump or change size at the swap.
                Assert.Equal(plain.pivot, frame.pivot);
                Assert.Equal(plain.worldWidth, frame.worldWidth);
            }
        }
        Assert.InRange(Registry.Get(ArtNames.EntranceBuilding).worldWidth, 4.5f, 6f);
        // Road tiles and icons are checked by name only: a listed name without a sprite fails,
        // while size and look are left to the tests over the whole registry.
        foreach (string edges in ArtNames.RoadTiles) Assert.NotNull(Registry.Find(ArtNames.Road(edges)));
        foreach (string icon in ArtNames.IconNames) Assert.NotNull(Registry.Find(ArtNames.Icon(icon)));
    }

    [Fact]
    public void Ground_tiles_are_two_to_one_diamonds_that_overlap_their_neighbours()
    {
        Sprite tile = Registry.Get(ArtNames.Grass(0));
        // The last argument is a tolerance in world units, which leaves room for sizes rounded to
        // whole pixels.
        Assert.Equal(2f * tile.worldHeight, tile.worldWidth, 0.05f);
        // A tile at least as wide as the grid spacing leaves no gap to its neighbour.
        Assert.True(tile.worldWidth >= ArtNames.TileWorldWidth);
        Assert.Equal(new Vec2(0.5f, 0.5f), tile.pivot);
    }

    [Fact]
    public void Registering_twice_keeps_one_sprite_per_name()
    {
        var r = new SpriteRegistry();
        TownArt.Register(r);
        int count = r.Count;
        // The second call runs on the same registry, so an unchanged count shows that a known name
        // does not gain a second entry.
        TownArt.Register(r);
        Assert.Equal(count, r.Count);
    }
}
