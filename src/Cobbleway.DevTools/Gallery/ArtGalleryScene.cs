/*
 * Builds a static sheet of the town's sprites, with looping animations where a piece has frames,
 * so the art can be looked over in one view. Register loads the art into the world's sprite store
 * and ties three scene names to the same Build, which differ only in camera size. Build makes the
 * camera and then runs one method per group of art, each placing its pieces at fixed world
 * coordinates. Nearly everything goes through Put, which makes one object with one renderer;
 * Animated, Cart and Passenger add a looping clip on top. The sprites must be registered before a
 * scene is built, because Put and Frames look them up by name at once.
 */
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// A review scene that lays out every sprite of the town art: the ground with a road, the
/// buildings in their looks, passengers in every view and animation with tinted clothes, carts
/// with riders and tinted flags, managers, animals, decoration, effects and UI pieces.
/// "ArtGallery" looks at the middle; "ArtGalleryNear" and "ArtGalleryFar" at the closest and the
/// widest camera sizes of the game.
/// </summary>
public static class ArtGalleryScene
{
    public const string SceneName = "ArtGallery";
    public const string NearSceneName = "ArtGalleryNear";
    public const string FarSceneName = "ArtGalleryFar";
    public const float DefaultSize = 9f, NearSize = 6f, FarSize = 16f;

    /// <summary>
    /// Laid over the plain sprites of stations 3 and 2 in Buildings to show their locked look
    /// without separate art.
    /// </summary>
    static readonly ColorRgba LockedTint = new(0f, 0f, 0f, 0.7f);

    /// <summary>
    /// Shared by riders, flags and passengers. Computed picks wrap with the array's length, but
    /// Figures uses fixed indexes up to 6, so the array needs at least seven entries.
    /// </summary>
    static readonly ColorRgba[] Clothes =
    {
        ColorRgba.FromHex("#d8553a"), ColorRgba.FromHex("#3f86c8"), ColorRgba.FromHex("#e0b83a"),
        ColorRgba.FromHex("#59a04a"), ColorRgba.FromHex("#a05cc0"), ColorRgba.FromHex("#e07a2a"),
        ColorRgba.FromHex("#2fa39a"), ColorRgba.FromHex("#f0eadc"),
    };

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Comes before the scene registrations so that the names Build asks for are already in the
        // store, whichever of the three scenes is loaded.
        TownArt.Register(world.sprites);
        // The lambda only stores the recipe: nothing is placed until the scene is loaded, and the
        // world it is handed then is the one that gets filled.
        world.RegisterScene(SceneName, w => Build(w, DefaultSize));
        world.RegisterScene(NearSceneName, w => Build(w, NearSize));
        world.RegisterScene(FarSceneName, w => Build(w, FarSize));
    }

    public static void Build(World world, float orthographicSize)
    {
        var cam = new SceneObject(world, "Main Camera");
        // Every group below uses absolute coordinates laid out around this point, so moving the
        // camera shifts what the near view cuts off at its edges.
        cam.position = new Vec3(0f, -0.5f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = orthographicSize;
        camera.backgroundColor = ColorRgba.FromHex("#8fb04a");

        Ground(world);
        Buildings(world);
        Carts(world);
        Passengers(world);
        Figures(world);
        Decoration(world);
        Effects(world);
    }

    // ---- helpers -------------------------------------------------------------------------------

    static SpriteRenderer Put(World w, string sprite, float x, float y, SceneObject? parent = null, int layer = SortingLayer.Default, int order = 0)
    {
        // The object takes the sprite's name. Callers that need a stable name for an animation
        // track or a search rename it afterwards.
        var o = new SceneObject(w, sprite, parent);
        // The position is local, so under a mirrored or scaled parent the offset is mirrored or
        // scaled too. With no parent it is the world position.
        o.localPosition = new Vec3(x, y, 0f);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = w.sprites.Get(sprite);
        r.sortingLayer = layer;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>
    /// Resolves all frames right away by calling name with 0 to count - 1, so the clip holds
    /// sprites and not names. Entries may be null, and nothing here replaces them.
    /// </summary>
    static Sprite?[] Frames(World w, Func<int, string> name, int count)
    {
        var f = new Sprite?[count];
        for (int i = 0; i < count; i++) f[i] = w.sprites.Get(name(i));
        return f;
    }

    /// <summary>A looping one-renderer animation (buildings, campfire, mammoth, bird).</summary>
    static SceneObject Animated(World w, string name, float x, float y, Func<int, string> frame, int frames, float fps, SceneObject? parent = null)
    {
        // Frame 0 is set on the renderer directly, so the object already has a picture before its
        // animator runs.
        SpriteRenderer r = Put(w, frame(0), x, y, parent);
        r.gameObject.name = name;
        var clip = new AnimationClip(name, fps, loop: true).AddSprites(Frames(w, frame, frames));
        // The clip and its only state share the object's name. No Play call follows; the state is
        // just added to the new animator.
        r.gameObject.AddComponent<Animator>().AddState(name, clip);
        return r.gameObject;
    }

    // ---- ground --------------------------------------------------------------------------------

    static void Ground(World w)
    {
        var ground = new SceneObject(w, "Ground");
        // The main road runs along j = -1 and the side road branches off it at i = 2, so they meet
        // at x = 2 + 1 = 3, y = (2 - 1) / 2 = 0.5.
        const int roadJ = -1, roadI = 2;
        for (int i = -16; i <= 16; i++)
        {
            for (int j = -16; j <= 16; j++)
            {
                // Turns grid cells into the diamond layout: a step in i moves right 1 and up 0.5,
                // a step in j moves left 1 and up 0.5. Cell (5, -1) lands at x = 6, y = 2.
                float x = i - j, y = (i + j) * 0.5f;
                // With both indexes between -16 and 16, x reaches 32 only at two opposite corners
                // of the diamond, and those two tiles are left out.
                if (MathF.Abs(x) > 31f || MathF.Abs(y) > 17f) continue;
                string tile;
                // The first match wins, so the crossing must be tested before the two straight
                // roads that pass through it. The side road exists only for j above -1, and the
                // plaza sits at cell (8, -4), which is x = 12, y = 2. Other cells get a grass
                // variant from noise over i and j: a noise value of 0 gives (0 + 1) * 2 = 2,
                // wrapped by the number of variants.
                if (j == roadJ && i == roadI) tile = ArtNames.Road("NE-SE-SW-NW");
                else if (j == roadJ) tile = ArtNames.Road("NE-SW");
                else if (i == roadI && j > roadJ) tile = ArtNames.Road("SE-NW");
                else if (i == roadI + 6 && j == roadJ - 3) tile = ArtNames.Plaza;
                else tile = ArtNames.Grass((int)((Pen.Noise(i * 131 + j * 7) + 1f) * 2f) % ArtNames.GrassVariants);
                Put(w, tile, x, y, ground, SortingLayer.Ground);
            }
        }
        // A short side road with a corner and a dead end, to show those pieces.
        Put(w, ArtNames.Road("SE-SW"), 16f + 1f, -3f + 0.5f - 1f, ground, SortingLayer.Ground, 1);
        // Order 1 puts this patch above the grass tile already lying there, which has order 0 on
        // the same layer.
        Put(w, ArtNames.Dirt, -14f, -7f, ground, SortingLayer.Ground, 1);
    }

    // ---- buildings -----------------------------------------------------------------------------

    static void Buildings(World w)
    {
        Put(w, ArtNames.Volcano, -17f, 10.5f).gameObject.localScale = new Vec3(1.6f, 1.6f, 1f);
        Put(w, ArtNames.EntranceBuilding, -12f, 5f);
        Put(w, ArtNames.CityGate, -7.5f, 2.6f);

        // A boarding gate: the hut, its mammoth, the queue marks running down-left and posts.
        Put(w, ArtNames.GateHut, -2.5f, 5.2f);
        Animated(w, "Mammoth", -0.6f, 4.2f, i => ArtNames.Mammoth(ArtNames.Idle2, i), 4, 4f);
        for (int k = 0; k < 5; k++)
        {
            // Five marks go from (-3.3, 4.1) to (-5.3, 3.1), falling 0.25 for each 0.5 to the
            // left, the same slope as the ground grid. Figures stands two passengers on the first
            // two marks, so move them together.
            Put(w, ArtNames.QueueMark, -3.3f - k * 0.5f, 4.1f - k * 0.25f, null, SortingLayer.Ground, 5);
            // Even steps only, which gives posts at k = 0, 2 and 4.
            if (k % 2 == 0) Put(w, ArtNames.QueuePost, -3.0f - k * 0.5f, 3.6f - k * 0.25f);
        }
        // Stations: plain working, animated working, and locked (the plain one tinted) with its price.
        Put(w, ArtNames.Station(1), 4f, 6f);
        Animated(w, "Station2", 9.5f, 6f, i => ArtNames.StationAnimated(2, i), ArtNames.StationAnimFrames, ArtNames.StationAnimFps);
        Put(w, ArtNames.Station(3), 15f, 6f).color = LockedTint;
        Put(w, ArtNames.PriceSign, 15.5f, 3.4f);
        Animated(w, "Station3Animated", 21f, 6f, i => ArtNames.StationAnimated(3, i), ArtNames.StationAnimFrames, ArtNames.StationAnimFps);
        Animated(w, "Station1Animated", 26.5f, 6f, i => ArtNames.StationAnimated(1, i), ArtNames.StationAnimFrames, ArtNames.StationAnimFps);
        Put(w, ArtNames.Station(2), 26f, 11.5f).color = LockedTint;
        // Birds by the stations: idle, calling and asleep.
        Animated(w, "BirdIdle", 6.4f, 4.3f, i => ArtNames.Bird(ArtNames.BirdIdle, i), 2, 2f);
        Animated(w, "BirdBoost", 12f, 4.3f, i => ArtNames.Bird(ArtNames.BirdBoost, i), 4, 10f);
        Animated(w, "BirdSleep", 18f, 4.3f, i => ArtNames.Bird(ArtNames.BirdSleep, i), 2, 1f);
        // Parking bays in front of the first station.
        for (int k = 0; k < 3; k++) Put(w, ArtNames.ParkingMark, 2.5f + k * 1.6f, 2.6f - k * 0.8f, null, SortingLayer.Ground, 5);
    }

    // ---- carts ---------------------------------------------------------------------------------

    static void Carts(World w)
    {
        // x is a running cursor along one row, and n numbers the carts across all kinds, views and
        // mirrorings, driving both the animation and the colours.
        float x = -8f;
        int n = 0;
        foreach (string kind in ArtNames.CartKinds)
        {
            foreach (string view in ArtNames.CartViews)
            {
                foreach (bool mirror in new[] { false, true })
                {
                    // Two carts in a row use the first cart animation and the third uses the
                    // second one: n = 0 and 1 run, n = 2 does not.
                    bool run = n % 3 != 2;
                    Cart(w, kind, view, mirror, run, x, 0.2f, n);
                    // The cursor moves after the cart is placed, by a step that suits the cart
                    // just drawn, so one-seat carts stand closer together.
                    x += kind == ArtNames.OneSeat ? 2.2f : 2.9f;
                    n++;
                }
            }
        }
    }

    /// <summary>
    /// Builds one cart as a root that holds the position and a child that holds the mirroring and
    /// the animator. Back, riders, front and flag are children of that child, so a scale of -1 in x
    /// flips their offsets along with their pictures. Each renderer takes the root as its depth
    /// anchor, giving the whole cart one reference point, while the sorting orders settle what
    /// covers what inside it.
    /// </summary>
    static void Cart(World w, string kind, string view, bool mirror, bool run, float x, float y, int n)
    {
        var root = new SceneObject(w, "Cart " + kind + " " + view + (mirror ? " mirrored" : ""));
        root.position = new Vec3(x, y, 0f);
        var part = new SceneObject(w, view, root);
        part.localScale = new Vec3(mirror ? -1f : 1f, 1f, 1f);
        ArtAnim anim = run ? ArtNames.CartAnims[0] : ArtNames.CartAnims[1];
        ArtAnim flagAnim = run ? ArtNames.FlagAnims[0] : ArtNames.FlagAnims[1];

        SpriteRenderer back = Put(w, ArtNames.Cart(kind, view, anim.name, 0), 0f, 0f, part);
        // Put named this object after its sprite. The name must match the "Back" track of the clip
        // below, and the same goes for "Front" and "Flag".
        back.gameObject.name = "Back";
        back.depthAnchor = root;
        bool up = view == "UpRight";
        Vec2[] seats = ArtNames.SeatOffsets(kind, view);
        for (int i = 0; i < seats.Length; i++)
        {
            // Each seat takes two orders, clothes below body: seat 0 uses 1 and 2, seat 1 uses 3
            // and 4. The front panel has order 20 and the flag 21, so up to nine seats stay behind
            // the front; a tenth body would tie with it.
            SpriteRenderer clothes = Put(w, ArtNames.SeatClothes(up), seats[i].x, seats[i].y, part, SortingLayer.Default, 1 + i * 2);
            clothes.color = Clothes[(n + i) % Clothes.Length];
            clothes.depthAnchor = root;
            Put(w, ArtNames.SeatBody(up), seats[i].x, seats[i].y, part, SortingLayer.Default, 2 + i * 2).depthAnchor = root;
        }
        SpriteRenderer front = Put(w, ArtNames.CartFront(kind, view, anim.name, 0), 0f, 0f, part, SortingLayer.Default, 20);
        front.gameObject.name = "Front";
        front.depthAnchor = root;
        Vec2 fo = ArtNames.FlagOffset(kind, view);
        SpriteRenderer flag = Put(w, ArtNames.Flag(view, flagAnim.name, 0), fo.x, fo.y, part, SortingLayer.Default, 21);
        flag.gameObject.name = "Flag";
        flag.depthAnchor = root;
        // Stepping by 3 through eight colours visits them all over eight carts, and the flag never
        // matches the first rider: cart 2 has rider colour 2 and flag colour 7.
        flag.color = Clothes[(n * 3 + 1) % Clothes.Length];

        // One clip drives three tracks, so the flag's frames advance at the cart's rate. Riders
        // have no track and keep their single sprite.
        var clip = new AnimationClip(anim.name, anim.fps, loop: true)
            .AddSprites("Back", Frames(w, i => ArtNames.Cart(kind, view, anim.name, i), anim.frames))
            .AddSprites("Front", Frames(w, i => ArtNames.CartFront(kind, view, anim.name, i), anim.frames))
            .AddSprites("Flag", Frames(w, i => ArtNames.Flag(view, flagAnim.name, i), flagAnim.frames));
        part.AddComponent<Animator>().AddState(anim.name, clip);
    }

    // ---- passengers ----------------------------------------------------------------------------

    static void Passengers(World w)
    {
        // Each row draws eight passengers and there are eight colours, so a column keeps its
        // colour through every animation. Changing either count breaks that match.
        int n = 0;
        for (int a = 0; a < ArtNames.PassengerAnims.Length; a++)
        {
            ArtAnim anim = ArtNames.PassengerAnims[a];
            float y = -2.6f - a * 1.25f;
            // The five drawn views, then the three mirrored ones (the left-facing directions).
            for (int v = 0; v < 8; v++)
            {
                // Columns 5, 6 and 7 reuse views 0, 1 and 4 mirrored. They also shift right by 0.5
                // to leave a gap after the drawn views, so column 5 stands at -7 + 5.25 + 0.5 =
                // -1.25.
                int view = v < 5 ? v : v == 5 ? 0 : v == 6 ? 1 : 4;
                Passenger(w, ArtNames.Views[view], v >= 5, anim, -7f + v * 1.05f + (v >= 5 ? 0.5f : 0f), y, Clothes[n++ % Clothes.Length]);
            }
        }
    }

    /// <summary>
    /// Uses the same root and mirrored child as a cart, with two layers: clothes at order 0 take
    /// the tint, and the body at order 1 covers them untinted. Both tracks read the same number of
    /// frames, which keeps the clothes in step with the body.
    /// </summary>
    static void Passenger(World w, string view, bool mirror, ArtAnim anim, float x, float y, ColorRgba clothesColor)
    {
        var root = new SceneObject(w, "Passenger " + view + " " + anim.name);
        root.position = new Vec3(x, y, 0f);
        var part = new SceneObject(w, view, root);
        part.localScale = new Vec3(mirror ? -1f : 1f, 1f, 1f);
        SpriteRenderer clothes = Put(w, ArtNames.PassengerClothes(view, anim.name, 0), 0f, 0f, part, SortingLayer.Default, 0);
        clothes.gameObject.name = "Clothes";
        clothes.color = clothesColor;
        clothes.depthAnchor = root;
        SpriteRenderer body = Put(w, ArtNames.PassengerBody(view, anim.name, 0), 0f, 0f, part, SortingLayer.Default, 1);
        body.gameObject.name = "Body";
        body.depthAnchor = root;
        var clip = new AnimationClip(anim.name, anim.fps, loop: true)
            .AddSprites("Clothes", Frames(w, i => ArtNames.PassengerClothes(view, anim.name, i), anim.frames))
            .AddSprites("Body", Frames(w, i => ArtNames.PassengerBody(view, anim.name, i), anim.frames));
        part.AddComponent<Animator>().AddState(anim.name, clip);
    }

    // ---- managers and other figures ------------------------------------------------------------

    static void Figures(World w)
    {
        Animated(w, "ManagerIdle", 2.6f, -2.6f, i => ArtNames.Manager(ArtNames.Idle, i), 2, 2f);
        Animated(w, "ManagerWave", 3.9f, -2.6f, i => ArtNames.Manager(ArtNames.Wave, i), 4, 6f);
        Put(w, ArtNames.AdBoard, 5.3f, -2.6f);
        Put(w, ArtNames.UpgradeArrow, 5.3f, -1.0f, null, SortingLayer.Overlay);
        // The mammoth's other animations.
        Animated(w, "MammothOpen", 8f, -3.2f, i => ArtNames.Mammoth(ArtNames.Open, i), 3, 3f);
        Animated(w, "MammothIdle", 11f, -3.2f, i => ArtNames.Mammoth(ArtNames.Idle, i), 2, 1.5f);
        // Seated riders on their own, clothes tinted.
        Put(w, ArtNames.SeatClothes(true), 2.6f, -4.6f, null, SortingLayer.Default, 0).color = Clothes[4];
        // Sits at the same point as the clothes put just before it, one order higher, so the two
        // read as one rider.
        Put(w, ArtNames.SeatBody(true), 2.6f, -4.6f, null, SortingLayer.Default, 1);
        Put(w, ArtNames.SeatClothes(false), 3.6f, -4.6f, null, SortingLayer.Default, 0).color = Clothes[2];
        Put(w, ArtNames.SeatBody(false), 3.6f, -4.6f, null, SortingLayer.Default, 1);
        // A ring half full over a passenger of the queue.
        var ringBack = Put(w, ArtNames.RingBack, -4.2f, 5.6f, null, SortingLayer.Overlay, 0);
        ringBack.gameObject.localScale = new Vec3(0.7f, 0.7f, 1f);
        // Shares position and scale with its back, so the rings line up, and lies one order above
        // it. The fill of 0.65 leaves the back showing through the remaining 35 percent.
        var ring = Put(w, ArtNames.Ring, -4.2f, 5.6f, null, SortingLayer.Overlay, 1);
        ring.gameObject.localScale = new Vec3(0.7f, 0.7f, 1f);
        ring.fillMethod = FillMethod.Radial360;
        ring.fillAmount = 0.65f;
        Passenger(w, "Up", false, ArtNames.PassengerAnims[1], -3.3f, 4.1f, Clothes[6]);
        Passenger(w, "UpRight", true, ArtNames.PassengerAnims[1], -3.8f, 3.85f, Clothes[0]);
        // Placed 1.4 above the passenger drawn next at the same x, on the overlay layer.
        Put(w, ArtNames.Angry, -9.5f, 1.6f, null, SortingLayer.Overlay);
        Passenger(w, "DownRight", true, ArtNames.PassengerAnims[0], -9.5f, 0.2f, Clothes[5]);
        Put(w, ArtNames.Smile, 1.5f, 3.6f, null, SortingLayer.Overlay);
    }

    // ---- decoration ----------------------------------------------------------------------------

    static void Decoration(World w)
    {
        (string name, float x, float y)[] deco =
        {
            (ArtNames.Palm, -15f, 2f), (ArtNames.Palm, -3.5f, 8.5f), (ArtNames.Palm, 19f, 1f), (ArtNames.Cycad, -16.5f, -3f),
            (ArtNames.Cycad, 12.5f, 1.2f), (ArtNames.Rock(0), -10.5f, -2.2f), (ArtNames.Rock(1), 13.5f, -5.5f), (ArtNames.Rock(2), -13f, -6.5f),
            (ArtNames.Bush(0), -11.5f, -4.5f), (ArtNames.Bush(1), 14.5f, -2.4f), (ArtNames.Fern, 7.2f, 2.6f), (ArtNames.Fern, -8.8f, -6.8f),
            (ArtNames.Bones, 10f, -6.2f), (ArtNames.Skull, 17f, -4f), (ArtNames.Flowers, -5.8f, 1.3f), (ArtNames.Flowers, 8.8f, -0.9f),
            (ArtNames.Fence("NE"), -15.5f, -9f), (ArtNames.Fence("NE"), -14.5f, -8.5f), (ArtNames.Fence("SE"), 14.5f, -8.5f), (ArtNames.Fence("SE"), 15.5f, -9f),
        };
        // Decoration uses Put's defaults, the same layer and order as the buildings, with no depth
        // anchor set.
        foreach (var d in deco) Put(w, d.name, d.x, d.y);
        Animated(w, "Campfire", -12.5f, 0.4f, ArtNames.Campfire, ArtNames.CampfireFrames, 8f);
    }

    // ---- effects and UI ------------------------------------------------------------------------

    static void Effects(World w)
    {
        string[] fx =
        {
            ArtNames.Coin, ArtNames.CoinSmall, ArtNames.Shell, ArtNames.Sparkle, ArtNames.Star, ArtNames.Burst, ArtNames.Ripple, ArtNames.Puff,
            ArtNames.TapHand, ArtNames.PanelStone, ArtNames.PanelWood, ArtNames.PanelHide, ArtNames.ButtonGreen, ArtNames.ButtonOrange,
            ArtNames.ButtonGrey, ArtNames.ButtonRound, ArtNames.BarBack, ArtNames.BarFill,
        };
        // The 18 pieces are spaced 1.05 apart, from x = -9 to x = 8.85.
        float x = -9f;
        foreach (string f in fx)
        {
            Put(w, f, x, -8.2f, null, SortingLayer.Overlay);
            x += 1.05f;
        }
        // The cursor goes back to the left edge for a second row 1.3 lower, with a tighter step of
        // 0.8. The row grows to the right with each name added to IconNames.
        x = -9f;
        foreach (string icon in ArtNames.IconNames)
        {
            Put(w, ArtNames.Icon(icon), x, -9.5f, null, SortingLayer.Overlay);
            x += 0.8f;
        }
    }
}
