using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>One animation of the art: its state name, frame count, frame rate and whether it loops.</summary>
public readonly struct ArtAnim
{
    public readonly string name;
    public readonly int frames;
    public readonly float fps;
    public readonly bool loop;

    public ArtAnim(string name, int frames, float fps, bool loop = true)
    {
        this.name = name;
        this.frames = frames;
        this.fps = fps;
        this.loop = loop;
    }

    public float length => frames / fps;
}

/// <summary>
/// The names of every sprite of the town art, their frame counts and the offsets the templates
/// need (seats and flags on the carts). Sprite names are stable: saved nowhere, but code and data
/// refer to them.
/// </summary>
public static class ArtNames
{
    /// <summary>Pixels per world unit of all world art.</summary>
    public const float PixelsPerUnit = 128f;

    /// <summary>Drawing names of the body parts, in the order of <c>ActivePartIndex</c>.</summary>
    public static readonly string[] Views = { "UpRight", "DownRight", "Up", "Down", "Right" };
    /// <summary>Carts face only the diagonals: their two drawings, mirrored for the left.</summary>
    public static readonly string[] CartViews = { "UpRight", "DownRight" };

    public const string Run = "Run";
    public const string Idle = "Idle";
    public const string Stretch = "Stretch";
    public const string Dance = "Dance";
    public const string Wave = "Wave";
    public const string Idle2 = "Idle2";
    public const string Open = "Open";
    public const string Close = "Close";
    public const string BirdIdle = "idle";
    public const string BirdBoost = "boost_1";
    public const string BirdSleep = "sleep";

    public static readonly ArtAnim[] PassengerAnims =
    {
        new(Run, 6, 10f), new(Idle, 2, 2f), new(Stretch, 4, 4f / 3f), new(Dance, 4, 5f),
    };
    public static readonly ArtAnim[] CartAnims = { new(Run, 4, 10f), new(Idle, 2, 2f) };
    public static readonly ArtAnim[] FlagAnims = { new(Run, 4, 10f), new(Idle, 2, 2.5f) };
    public static readonly ArtAnim[] ManagerAnims = { new(Idle, 2, 2f), new(Wave, 4, 6f, false) };
    public static readonly ArtAnim[] MammothAnims =
    {
        new(Idle, 2, 1.5f), new(Idle2, 4, 4f), new(Open, 3, 10f, false), new(Close, 3, 10f, false),
    };
    public static readonly ArtAnim[] BirdAnims = { new(BirdIdle, 2, 2f), new(BirdBoost, 4, 10f), new(BirdSleep, 2, 1f) };
    public const int StationStyles = 3;
    public const int StationAnimFrames = 4;
    public const float StationAnimFps = 6f;
    public const int CampfireFrames = 3;
    public const int GrassVariants = 4;
    public const int RockVariants = 3;
    public const int BushVariants = 2;

    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    // ---- figures -------------------------------------------------------------------------------

    /// <summary>Passenger body; the clothes sprite of the same frame draws just behind it.</summary>
    public static string PassengerBody(string view, string anim, int frame) => "passenger/body/" + view + "/" + anim + "/" + N(frame);
    /// <summary>Passenger clothes in light greys, tinted with the clothes colour.</summary>
    public static string PassengerClothes(string view, string anim, int frame) => "passenger/clothes/" + view + "/" + anim + "/" + N(frame);
    /// <summary>A seated passenger for a cart's up-facing (true) or down-facing drawing.</summary>
    public static string SeatBody(bool up) => up ? "seat/body/Up" : "seat/body/Down";
    public static string SeatClothes(bool up) => up ? "seat/clothes/Up" : "seat/clothes/Down";

    public static string Manager(string anim, int frame) => "manager/" + anim + "/" + N(frame);
    public const string AdBoard = "manager/adBoard";

    public static string Mammoth(string anim, int frame) => "mammoth/" + anim + "/" + N(frame);
    public static string Bird(string anim, int frame) => "bird/" + anim + "/" + N(frame);

    // ---- carts ---------------------------------------------------------------------------------

    public const string OneSeat = "one";
    public const string ManySeat = "many";
    public static readonly string[] CartKinds = { OneSeat, ManySeat };

    /// <summary>The cart behind its riders (far wheels, bed, puller when he is farther).</summary>
    public static string Cart(string kind, string view, string anim, int frame) => "cart/" + kind + "/" + view + "/" + anim + "/" + N(frame);
    /// <summary>The cart in front of its riders (near side board and wheels); draw above the seat figures.</summary>
    public static string CartFront(string kind, string view, string anim, int frame) => "cart/" + kind + "/" + view + "/front/" + anim + "/" + N(frame);
    /// <summary>The whole parked vehicle of a kind in one picture, for the station popup (its flag goes on at <see cref="CartPreviewPoleTop"/>).</summary>
    public static string CartPreview(string kind) => "cart/preview/" + kind;
    /// <summary>Where a preview's flag pole ends, as a fraction of the picture from its top-left; the same for every kind.</summary>
    public static Vec2 CartPreviewPoleTop => new(VehicleArt.PreviewPoleTop.x / VehicleArt.PreviewW, VehicleArt.PreviewPoleTop.y / VehicleArt.PreviewH);
    /// <summary>A flag cloth in a neutral white, tinted per vehicle; its pole is part of the cart.</summary>
    public static string Flag(string view, string anim, int frame) => "flag/" + view + "/" + anim + "/" + N(frame);

    public static int SeatCount(string kind) => kind == OneSeat ? 1 : 4;

    /// <summary>
    /// Where each seat figure's pivot goes, in world units from the cart's pivot, for the drawing
    /// as drawn (the mirrored part mirrors its children). Index = seat index; later seats are
    /// nearer the viewer, so give them a higher sorting order.
    /// </summary>
    public static Vec2[] SeatOffsets(string kind, string view) => VehicleArt.SeatOffsets(kind, view == "UpRight");
    /// <summary>Where the flag's pivot goes, in world units from the cart's pivot.</summary>
    public static Vec2 FlagOffset(string kind, string view) => VehicleArt.FlagOffset(kind, view == "UpRight");

    // ---- buildings -----------------------------------------------------------------------------

    public const string EntranceBuilding = "entrance/building";
    public const string CityGate = "entrance/cityGate";
    public const string GateHut = "gate/hut";
    public const string QueueMark = "gate/queueMark";
    public const string QueuePost = "gate/queuePost";
    /// <summary>A station building (style 1..<see cref="StationStyles"/>); tint (0, 0, 0, 0.7) for the locked look.</summary>
    public static string Station(int style) => "station/" + N(style) + "/working";
    /// <summary>The working building with its moving parts, same box and pivot as the plain one.</summary>
    public static string StationAnimated(int style, int frame) => "station/" + N(style) + "/animated/" + N(frame);
    public const string PriceSign = "station/priceSign";
    public const string ParkingMark = "station/parkingMark";

    // ---- ground and decoration -----------------------------------------------------------------

    public static string Grass(int variant) => "ground/grass/" + N(variant);
    public const string Dirt = "ground/dirt";
    public const string Plaza = "ground/plaza";
    /// <summary>
    /// A road tile joining the tile edges named: NE, SE, SW, NW in that order, joined by '-'
    /// ("NE-SW" runs along the up-right axis, "SE-NW" along the other; "NE-SE-SW-NW" is a crossing).
    /// </summary>
    public static string Road(string edges) => "ground/road/" + edges;
    public static readonly string[] RoadTiles =
    {
        "NE-SW", "SE-NW", "NE-SE", "SE-SW", "SW-NW", "NE-NW",
        "NE-SE-SW", "SE-SW-NW", "NE-SW-NW", "NE-SE-NW", "NE-SE-SW-NW",
        "NE", "SE", "SW", "NW",
    };
    /// <summary>Ground tiles are diamonds twice as wide as tall.</summary>
    public const float TileWorldWidth = 2f;
    public const float TileWorldHeight = 1f;

    public static string Rock(int variant) => "deco/rock/" + N(variant);
    public static string Bush(int variant) => "deco/bush/" + N(variant);
    public const string Fern = "deco/fern";
    public const string Palm = "deco/palm";
    public const string Cycad = "deco/cycad";
    public const string Bones = "deco/bones";
    public const string Skull = "deco/skull";
    public const string Flowers = "deco/flowers";
    public static string Campfire(int frame) => "deco/campfire/" + N(frame);
    /// <summary>A fence segment along the up-right axis ("NE") or the down-right axis ("SE").</summary>
    public static string Fence(string axis) => "deco/fence/" + axis;
    public const string Volcano = "deco/volcano";

    // ---- effects and UI ------------------------------------------------------------------------

    public const string UpgradeArrow = "ui/upgradeArrow";
    public const string Ring = "ui/ring";
    public const string RingBack = "ui/ringBack";
    public const string TapHand = "ui/hand";
    public const string Angry = "fx/angry";
    public const string Smile = "fx/smile";
    public const string Coin = "fx/coin";
    public const string CoinSmall = "fx/coinSmall";
    public const string Shell = "fx/shell";
    public const string Sparkle = "fx/sparkle";
    public const string Star = "fx/star";
    public const string Burst = "fx/burst";
    public const string Ripple = "fx/ripple";
    public const string Puff = "fx/puff";

    public const string PanelStone = "ui/panel/stone";
    public const string PanelWood = "ui/panel/wood";
    public const string PanelHide = "ui/panel/hide";
    public const string ButtonGreen = "ui/button/green";
    public const string ButtonOrange = "ui/button/orange";
    public const string ButtonGrey = "ui/button/grey";
    public const string ButtonRound = "ui/button/round";
    public const string BarBack = "ui/bar/back";
    public const string BarFill = "ui/bar/fill";
    public static readonly string[] IconNames = { "coin", "clock", "speed", "seat", "ticket", "lock", "manager", "gift", "video", "close", "plus", "star" };
    public static string Icon(string name) => "ui/icon/" + name;
}
