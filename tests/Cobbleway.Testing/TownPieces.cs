using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Testing;

/// <summary>How a fixture's passengers are made: their tap area, their animation clips, their views.</summary>
sealed class PassengerLook
{
    /// <summary>The tap area; null keeps the click area's own size.</summary>
    public Vec2? clickSize = new Vec2(0.6f, 1.2f);
    /// <summary>The clips every body part's animator plays; null: parts without animators.</summary>
    public AnimationClip[]? clips;
    /// <summary>Eight views with the left ones mirrored; false: every direction drawn by the lower part.</summary>
    public bool compass = true;
    public bool clothes = true;
    /// <summary>Room kept for children added later, as the town's passengers keep for their emotion icon.</summary>
    public int reservedChildren;

    /// <summary>Figures without animation: a tap area of this size (null: the click area's own) and one view.</summary>
    public static PassengerLook Plain(Vec2? clickSize) => new() { clickSize = clickSize, compass = false, clothes = false };
}

/// <summary>How a fixture's vehicles are made: seats, tap area, clips, and what each seat shows.</summary>
sealed class VehicleLook
{
    public string name = "Cart";
    public int seats = 4;
    /// <summary>The tap area; null: no click area.</summary>
    public Vec2? clickSize;
    /// <summary>The clips every body part's animator plays; null: parts without animators.</summary>
    public AnimationClip[]? clips;
    /// <summary>Seat figures inside the up and down body parts, rather than on the vehicle itself.</summary>
    public bool seatsOnParts;
    /// <summary>Seat figures hidden until someone sits there.</summary>
    public bool hiddenSeats;
    /// <summary>A clothes layer on every seat figure.</summary>
    public bool clothes;
    public bool flag;
    public int reservedChildren;
}

/// <summary>The scene pieces every fixture town is made of, written once.</summary>
static class TownPieces
{
    public static readonly string[] PassengerStates =
        { Configs.AnimationIdleName, Configs.AnimationRunName, Configs.AnimationStretchName, Configs.AnimationDanceName };

    /// <summary>One clip per state, each looping and a second long.</summary>
    public static AnimationClip[] LoopingClips(params string[] states)
    {
        var clips = new AnimationClip[states.Length];
        for (int i = 0; i < states.Length; i++) clips[i] = new AnimationClip(states[i], loop: true).WithLength(1f);
        return clips;
    }

    public static MovingAnimation Entry(LookingDirection d, float scaleX, ActivePartIndex part) => new() { direction = d, scaleX = scaleX, activeIndex = part };

    /// <summary>The eight directions of a walker: right-facing views mirrored for the left.</summary>
    public static MovingAnimation[] Compass() => new[]
    {
        Entry(LookingDirection.East, 1f, ActivePartIndex.Right),
        Entry(LookingDirection.NorthEast, 1f, ActivePartIndex.UpRight),
        Entry(LookingDirection.North, 1f, ActivePartIndex.Up),
        Entry(LookingDirection.NorthWest, -1f, ActivePartIndex.UpRight),
        Entry(LookingDirection.West, -1f, ActivePartIndex.Right),
        Entry(LookingDirection.SouthWest, -1f, ActivePartIndex.DownRight),
        Entry(LookingDirection.South, 1f, ActivePartIndex.Down),
        Entry(LookingDirection.SouthEast, 1f, ActivePartIndex.DownRight),
    };

    /// <summary>Every direction drawn by the lower part, unmirrored.</summary>
    public static MovingAnimation[] OneView()
    {
        var views = new MovingAnimation[8];
        for (int d = 0; d < views.Length; d++) views[d] = Entry((LookingDirection)d, 1f, ActivePartIndex.Down);
        return views;
    }

    public static MovingAnimation[] Diagonals() => new[]
    {
        Entry(LookingDirection.NorthEast, 1f, ActivePartIndex.UpRight),
        Entry(LookingDirection.NorthWest, -1f, ActivePartIndex.UpRight),
        Entry(LookingDirection.SouthWest, -1f, ActivePartIndex.DownRight),
        Entry(LookingDirection.SouthEast, 1f, ActivePartIndex.DownRight),
    };

    /// <summary>Builds five body parts under <paramref name="root"/> (with animators of the clips, if any) and wires them into <paramref name="mover"/>.</summary>
    public static SceneObject[] Wire(SceneObject root, MovingObject mover, MovingAnimation[] directions, AnimationClip[]? clips)
    {
        var parts = new SceneObject[5];
        var animators = new Animator?[5];
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = new SceneObject(((ActivePartIndex)i).ToString(), root);
            if (clips == null) continue;
            Animator a = parts[i].AddComponent<Animator>();
            foreach (AnimationClip c in clips) a.AddState(c.name, c);
            animators[i] = a;
        }
        mover.partTransforms = parts;
        if (clips != null) mover.animators = animators;
        mover.movingAnimations = directions;
        return parts;
    }

    public static Template Passenger(PassengerLook look) => new("Passenger", root =>
    {
        ClickArea click = root.AddComponent<ClickArea>();
        if (look.clickSize is Vec2 size) click.size = size;
        PassengerController p = root.AddComponent<PassengerController>();
        Wire(root, p, look.compass ? Compass() : OneView(), look.clips);
        if (look.clothes) p.clothesObjects = new SpriteRenderer?[] { new SceneObject("Clothes", root).AddComponent<SpriteRenderer>() };
        if (look.reservedChildren > 0) root.ReserveChildren(look.reservedChildren);
    });

    /// <summary>A vehicle drawn as five body parts with a passenger figure per seat in its up and down drawings.</summary>
    public static Template Vehicle(VehicleLook look) => new(look.name, root =>
    {
        if (look.clickSize is Vec2 size) root.AddComponent<ClickArea>().size = size;
        TransportController t = root.AddComponent<TransportController>();
        SceneObject[] parts = Wire(root, t, Diagonals(), look.clips);
        t.upPassengerObjects = Seats(look.seatsOnParts ? parts[0] : root, "Up", look);
        t.downPassengerObjects = Seats(look.seatsOnParts ? parts[1] : root, "Down", look);
        if (look.clothes)
        {
            t.upClothesRenderers = Clothes(t.upPassengerObjects);
            t.downClothesRenderers = Clothes(t.downPassengerObjects);
        }
        if (look.flag) t.flagRenderers = new SpriteRenderer?[] { new SceneObject("Flag", root).AddComponent<SpriteRenderer>() };
        if (look.reservedChildren > 0) root.ReserveChildren(look.reservedChildren);
    });

    static SceneObject?[] Seats(SceneObject parent, string row, VehicleLook look)
    {
        var seats = new SceneObject?[look.seats];
        for (int i = 0; i < seats.Length; i++)
        {
            seats[i] = new SceneObject(row + "Seat" + i, parent);
            if (look.hiddenSeats) seats[i]!.SetActive(false);
        }
        return seats;
    }

    static SpriteRenderer?[] Clothes(SceneObject?[] figures)
    {
        var clothes = new SpriteRenderer?[figures.Length];
        for (int i = 0; i < figures.Length; i++) clothes[i] = new SceneObject("Clothes", figures[i]).AddComponent<SpriteRenderer>();
        return clothes;
    }

    /// <summary>The fixture town's cart: four seats a row, every body part animated.</summary>
    public static Template Cart() => Vehicle(new VehicleLook
    {
        clickSize = new Vec2(1.6f, 1f),
        clips = VehicleClips,
        reservedChildren = 2,
    });

    // One set of clips for every cart, as the town's templates share theirs: clips are data.
    static readonly AnimationClip[] VehicleClips = LoopingClips(Configs.AnimationIdleName, Configs.AnimationRunName);

    /// <summary>A manager figure: the figure with its animator and boost displays, and the ad board.</summary>
    public static ManagerController Manager(SceneObject parent, string tag, AudioClip? waveSfx)
    {
        var spot = new SceneObject("Manager", parent) { tag = tag };
        var figure = new SceneObject("Figure", spot);
        Animator animator = figure.AddComponent<Animator>();
        animator.AddState(Configs.AnimationIdleName, new AnimationClip(Configs.AnimationIdleName, loop: true).WithLength(2f));
        animator.AddState(Configs.AnimationWaveName, new AnimationClip(Configs.AnimationWaveName).WithLength(1f));
        var adBoard = new SceneObject("AdBoard", spot);
        var container = new SceneObject("EffectContainer", figure);
        container.SetActive(false);
        var marker = new SceneObject("EffectMarker", container);
        marker.SetActive(false);
        // The boost button sits on the figure, so it goes away with it.
        var button = new SceneObject("EffectButton", figure);
        button.SetActive(false);
        SpriteRenderer icon = button.AddComponent<SpriteRenderer>();
        button.AddComponent<ManagerEffectButton>();

        ManagerController m = spot.AddComponent<ManagerController>();
        m.animator = animator;
        m.managerObject = figure;
        m.adBoard = adBoard;
        m.effectContainer = container;
        m.effectObject = marker;
        m.effectButtonObj = button;
        m.effectImage = icon;
        m.lobbyEffectSprite = Icon("lobby-boost");
        m.checkinEffectSprite = Icon("gate-boost");
        m.houseEffectSprite = Icon("station-boost");
        if (waveSfx != null)
        {
            m.waveSfx = waveSfx;
            m.audioSource = spot.AddComponent<AudioSource>();
            m.audioSource.playOnAwake = false;
        }
        figure.AddComponent<ManagerAnimEventListener>().managerController = m;
        return m;
    }

    static Sprite Icon(string name)
    {
        SpriteRegistry sprites = World.Current.sprites;
        return sprites.Find(name) ?? sprites.Register(new SpriteDef { name = name, pixelWidth = 8, pixelHeight = 8 });
    }

    public static SceneObject Point(SceneObject parent, string name, Vec3 at) => new(name, parent) { position = at };

    /// <summary>A progress ring, hidden until its area works.</summary>
    public static UIRadialProgress Ring(SceneObject parent, string name = "Ring", bool hidden = true)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<SpriteRenderer>();
        UIRadialProgress ring = o.AddComponent<UIRadialProgress>();
        if (hidden) o.SetActive(false);
        return ring;
    }
}
