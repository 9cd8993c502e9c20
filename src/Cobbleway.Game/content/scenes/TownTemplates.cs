using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The templates of the main scene built from the art catalogue: the passenger (five drawn views,
/// mirrored for the left, with tintable clothes), the manager figure with its ad board, and the
/// one-seat and many-seat carts with their seat figures and flags.
/// </summary>
public static class TownTemplates
{
    public const string PassengerTemplate = "Passenger";
    public const string OneSeatTemplate = "Transport1Seat";
    public const string ManySeatsTemplate = "TransportManySeats";

    // Within one figure: clothes just behind the body; on a cart: the bed, the riders, the front, the flag.
    const int ClothesOrder = 0, BodyOrder = 1;
    // Effects that may ride on one figure at once.
    const int EffectRoom = 2;
    /// <summary>
    /// Each seat takes two orders from SeatOrder up, so seat s uses 10 + 2s and 11 + 2s. Ten seats
    /// end at 29, just under the front at 30; an eleventh would reach 30 and 31 and tie with the
    /// front and the flag.
    /// </summary>
    const int CartBackOrder = 0, SeatOrder = 10, CartFrontOrder = 30, FlagOrder = 31;

    /// <summary>Registers the three agent templates; the art must be registered first.</summary>
    public static void Register(World world)
    {
        SpriteRegistry sprites = world.sprites;
        // Clips are data: every copy of a template plays the same ones, made at its first copy, so
        // a frame's animators read a few clips rather than one each.
        var passengerClips = new ClipSet();
        var oneSeatClips = new ClipSet();
        var manySeatClips = new ClipSet();
        world.RegisterTemplate(new Template(PassengerTemplate, root => BuildPassenger(world, root, sprites, passengerClips)));
        world.RegisterTemplate(new Template(OneSeatTemplate, root => BuildCart(world, root, sprites, ArtNames.OneSeat, oneSeatClips)));
        world.RegisterTemplate(new Template(ManySeatsTemplate, root => BuildCart(world, root, sprites, ArtNames.ManySeat, manySeatClips)));
    }

    // ---- passengers ----------------------------------------------------------------------------

    /// <summary>Eight directions over five views: the left-facing ones mirror a right-facing view.</summary>
    public static MovingAnimation[] PassengerViews() =>
    [
        new() { direction = LookingDirection.East, scaleX = 1f, activeIndex = ActivePartIndex.Right },
        new() { direction = LookingDirection.NorthEast, scaleX = 1f, activeIndex = ActivePartIndex.UpRight },
        new() { direction = LookingDirection.North, scaleX = 1f, activeIndex = ActivePartIndex.Up },
        new() { direction = LookingDirection.NorthWest, scaleX = -1f, activeIndex = ActivePartIndex.UpRight },
        new() { direction = LookingDirection.West, scaleX = -1f, activeIndex = ActivePartIndex.Right },
        new() { direction = LookingDirection.SouthWest, scaleX = -1f, activeIndex = ActivePartIndex.DownRight },
        new() { direction = LookingDirection.South, scaleX = 1f, activeIndex = ActivePartIndex.Down },
        new() { direction = LookingDirection.SouthEast, scaleX = 1f, activeIndex = ActivePartIndex.DownRight },
    ];

    /// <summary>Carts are drawn only up-right and down-right; the axis-aligned directions borrow the nearest diagonal.</summary>
    public static MovingAnimation[] CartViews() =>
    [
        new() { direction = LookingDirection.NorthEast, scaleX = 1f, activeIndex = ActivePartIndex.UpRight },
        new() { direction = LookingDirection.NorthWest, scaleX = -1f, activeIndex = ActivePartIndex.UpRight },
        new() { direction = LookingDirection.SouthWest, scaleX = -1f, activeIndex = ActivePartIndex.DownRight },
        new() { direction = LookingDirection.SouthEast, scaleX = 1f, activeIndex = ActivePartIndex.DownRight },
        new() { direction = LookingDirection.East, scaleX = 1f, activeIndex = ActivePartIndex.DownRight },
        new() { direction = LookingDirection.North, scaleX = 1f, activeIndex = ActivePartIndex.UpRight },
        new() { direction = LookingDirection.West, scaleX = -1f, activeIndex = ActivePartIndex.DownRight },
        new() { direction = LookingDirection.South, scaleX = 1f, activeIndex = ActivePartIndex.DownRight },
    ];

    static void BuildPassenger(World world, SceneObject root, SpriteRegistry sprites, ClipSet clips)
    {
        int views = ArtNames.Views.Length;
        var parts = new SceneObject[views];
        var animators = new Animator?[views];
        var clothes = new SpriteRenderer?[views];
        for (int v = 0; v < views; v++)
        {
            string view = ArtNames.Views[v];
            var part = new SceneObject(world, view, root);
            clothes[v] = Renderer(world, part, "Clothes", null, root, ClothesOrder);
            Renderer(world, part, "Body", null, root, BodyOrder);
            Animator animator = part.AddComponent<Animator>();
            ArtAnim[] anims = ArtNames.PassengerAnims;
            for (int a = 0; a < anims.Length; a++)
            {
                ArtAnim anim = anims[a];
                AnimationClip? clip = clips.Get(v, a);
                if (clip == null)
                {
                    var body = new Sprite?[anim.frames];
                    var cloth = new Sprite?[anim.frames];
                    for (int f = 0; f < anim.frames; f++)
                    {
                        body[f] = sprites.Find(ArtNames.PassengerBody(view, anim.name, f));
                        cloth[f] = sprites.Find(ArtNames.PassengerClothes(view, anim.name, f));
                    }
                    clip = clips.Set(v, a, new AnimationClip(anim.name, anim.fps, anim.loop).AddSprites("Body", body).AddSprites("Clothes", cloth));
                }
                animator.AddState(anim.name, clip);
            }
            parts[v] = part;
            animators[v] = animator;
        }
        PassengerController p = root.AddComponent<PassengerController>();
        p.partTransforms = parts;
        p.animators = animators;
        p.movingAnimations = PassengerViews();
        p.clothesObjects = clothes;
        ClickArea area = root.AddComponent<ClickArea>();
        area.size = new Vec2(0.6f, 1.1f);
        area.offset = new Vec2(0f, 0.5f);        // Room for the emotion icon that rides on the passenger, so showing it allocates nothing.
        root.ReserveChildren(EffectRoom);
    }

    // ---- carts ---------------------------------------------------------------------------------

    static void BuildCart(World world, SceneObject root, SpriteRegistry sprites, string kind, ClipSet clips)
    {
        int seats = ArtNames.SeatCount(kind);
        int views = ArtNames.CartViews.Length;
        var parts = new SceneObject[views];
        var animators = new Animator?[views];
        var flagAnimators = new Animator?[views];
        var flags = new SpriteRenderer?[views];
        var seatsByView = new SceneObject?[views][];
        var clothesByView = new SpriteRenderer?[views][];
        for (int v = 0; v < views; v++)
        {
            string view = ArtNames.CartViews[v];
            bool up = view == "UpRight";
            var part = new SceneObject(world, view, root);
            Renderer(world, part, "Back", null, root, CartBackOrder);

            Vec2[] offsets = ArtNames.SeatOffsets(kind, view);
            var seatObjects = new SceneObject?[seats];
            var seatClothes = new SpriteRenderer?[seats];
            for (int s = 0; s < seats; s++)
            {
                var seat = new SceneObject(world, "Seat" + s, part);
                Vec2 at = s < offsets.Length ? offsets[s] : Vec2.zero;
                seat.localPosition = new Vec3(at.x, at.y, 0f);
                // Later seats are nearer the viewer.
                seatClothes[s] = Renderer(world, seat, "Clothes", sprites.Find(ArtNames.SeatClothes(up)), root, SeatOrder + 2 * s);
                Renderer(world, seat, "Body", sprites.Find(ArtNames.SeatBody(up)), root, SeatOrder + 2 * s + 1);
                seat.SetActive(false);
                seatObjects[s] = seat;
            }
            seatsByView[v] = seatObjects;
            clothesByView[v] = seatClothes;

            Renderer(world, part, "Front", null, root, CartFrontOrder);
            Animator animator = part.AddComponent<Animator>();
            ArtAnim[] cartAnims = ArtNames.CartAnims;
            for (int a = 0; a < cartAnims.Length; a++)
            {
                ArtAnim anim = cartAnims[a];
                AnimationClip? clip = clips.Get(v, a);
                if (clip == null)
                {
                    var back = new Sprite?[anim.frames];
                    var front = new Sprite?[anim.frames];
                    for (int f = 0; f < anim.frames; f++)
                    {
                        back[f] = sprites.Find(ArtNames.Cart(kind, view, anim.name, f));
                        front[f] = sprites.Find(ArtNames.CartFront(kind, view, anim.name, f));
                    }
                    clip = clips.Set(v, a, new AnimationClip(anim.name, anim.fps, anim.loop).AddSprites("Back", back).AddSprites("Front", front));
                }
                animator.AddState(anim.name, clip);
            }

            var flag = new SceneObject(world, "Flag", part);
            Vec2 fo = ArtNames.FlagOffset(kind, view);
            flag.localPosition = new Vec3(fo.x, fo.y, 0f);
            flags[v] = Renderer(world, flag, null, null, root, FlagOrder);
            Animator flagAnimator = flag.AddComponent<Animator>();
            ArtAnim[] flagAnims = ArtNames.FlagAnims;
            for (int a = 0; a < flagAnims.Length; a++)
            {
                ArtAnim anim = flagAnims[a];
                // The flag's clips follow the cart's in the set.
                AnimationClip? clip = clips.Get(v, cartAnims.Length + a);
                if (clip == null)
                {
                    var frames = new Sprite?[anim.frames];
                    for (int f = 0; f < anim.frames; f++) frames[f] = sprites.Find(ArtNames.Flag(view, anim.name, f));
                    clip = clips.Set(v, cartAnims.Length + a, new AnimationClip(anim.name, anim.fps, anim.loop).AddSprites(frames));
                }
                flagAnimator.AddState(anim.name, clip);
            }
            parts[v] = part;
            animators[v] = animator;
            flagAnimators[v] = flagAnimator;
        }

        // The hint hand floats over the cart while a parked vehicle waits for a tap.
        var hand = new SceneObject(world, "TapHint", root) { localPosition = new Vec3(0.35f, 1.5f, 0f) };
        Renderer(world, hand, null, sprites.Find(ArtNames.TapHand), root, FlagOrder + 1).sortingLayer = SortingLayer.Overlay;
        hand.AddComponent<GuideHandPointing>();
        hand.SetActive(false);

        TransportController c = root.AddComponent<TransportController>();
        c.partTransforms = parts;
        c.animators = animators;
        c.movingAnimations = CartViews();
        c.flagAnimators = flagAnimators;
        c.flagRenderers = flags;
        c.guideHandObject = hand;
        // The up-facing drawing is element 0 of the views, the down-facing element 1.
        c.upPassengerObjects = seatsByView[0];
        c.upClothesRenderers = clothesByView[0];
        c.downPassengerObjects = seatsByView[1];
        c.downClothesRenderers = clothesByView[1];
        // A fare clinks, softer than the interface sounds since fares come often.
        AudioSource fareSound = root.AddComponent<AudioSource>();
        fareSound.playOnAwake = false;
        fareSound.volume = 0.45f;
        c.audioSource = fareSound;
        c.coinSfx = AudioLibrary.For(world).Find(GameSounds.Coin);
        ClickArea area = root.AddComponent<ClickArea>();
        area.size = kind == ArtNames.OneSeat ? new Vec2(1.5f, 1.3f) : new Vec2(2f, 1.5f);
        area.offset = new Vec2(0f, 0.5f);
        root.ReserveChildren(EffectRoom);
    }

    // ---- shared --------------------------------------------------------------------------------

    /// <summary>A template's clips by view and animation, each made the first time a copy needs it.</summary>
    sealed class ClipSet
    {
        readonly Dictionary<(int view, int anim), AnimationClip> clips = new();

        public AnimationClip? Get(int view, int anim) => clips.TryGetValue((view, anim), out AnimationClip? c) ? c : null;

        public AnimationClip Set(int view, int anim, AnimationClip clip)
        {
            clips[(view, anim)] = clip;
            return clip;
        }
    }

    /// <summary>A sprite renderer that sorts with the figure's root, on its own child object (or on the given object when name is null).</summary>
    internal static SpriteRenderer Renderer(World world, SceneObject parent, string? name, Sprite? sprite, SceneObject depthAnchor, int order)
    {
        // With a null name the renderer goes on the parent itself, as the flag and the hint hand
        // need.
        SceneObject o = name == null ? parent : new SceneObject(world, name, parent);
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        // The pieces of a figure share this anchor, so the sorting order is what separates them
        // within the figure.
        r.depthAnchor = depthAnchor;
        r.sortingOrder = order;
        return r;
    }
}
