using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Every sprite of the town, drawn by code: ground, roads and decoration; the entrance, the
/// gates and the stations; passengers, carts, managers and animals; effects and UI pieces. The
/// host bakes them into its atlas once at start. Names and frame counts are in <see cref="ArtNames"/>.
/// </summary>
public static class TownArt
{
    /// <summary>Registers all town sprites (registering twice is harmless: names are kept).</summary>
    public static void Register(SpriteRegistry sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        GroundArt.Register(sprites);
        BuildingArt.Register(sprites);
        RegisterFigures(sprites);
        CreatureArt.Register(sprites);
        VehicleArt.Register(sprites);
        UiArt.Register(sprites);
        EffectArt.Register(sprites);
        PopupArt.Register(sprites);
    }

    /// <summary>
    /// A sprite whose pivot is given as a point of its own canvas (pixels, y down), which is how
    /// the drawings are laid out.
    /// </summary>
    internal static SpriteDef Def(string name, int w, int h, Vec2 anchor, Action<Pen> draw) => Def(name, w, h, anchor, draw, 1f);

    /// <summary>
    /// As above, with the box and anchor given at the art's full resolution and baked at
    /// <paramref name="scale"/> of it: big buildings are baked a little coarser to keep the atlas
    /// small, at the same size in the world.
    /// </summary>
    internal static SpriteDef Def(string name, int w, int h, Vec2 anchor, Action<Pen> draw, float scale)
    {
        int pw = (int)MathF.Ceiling(w * scale), ph = (int)MathF.Ceiling(h * scale);
        Vec2 a = anchor * scale;
        return new SpriteDef
        {
            name = name,
            pixelWidth = pw,
            pixelHeight = ph,
            pivot = new Vec2(a.x / pw, (ph - a.y) / ph),
            pixelsPerUnit = ArtNames.PixelsPerUnit * scale,
            draw = c => draw(new Pen(c).At(a, scale)),
        };
    }

    /// <summary>Baking scale of the big buildings.</summary>
    internal const float BuildingScale = 0.75f;

    // Figures share one box: feet at the pivot, a little above the bottom edge for the shadow.
    internal const int FigureW = 96, FigureH = 150;
    internal static readonly Vec2 FigureFeet = new(48f, 140f);
    internal const int SeatW = 80, SeatH = 104;
    internal static readonly Vec2 SeatHip = new(40f, 82f);
    internal const int ManagerW = 128, ManagerH = 192;
    internal static readonly Vec2 ManagerFeet = new(64f, 182f);
    internal const float ManagerScale = 1.12f;

    internal static readonly FigureLook Chief = new()
    {
        skin = Art.Hex("#d99a66"),
        skinShade = Art.Hex("#b77a4d"),
        hair = Art.Hex("#e9e1cf"),
        garment = Art.Hex("#d7913a"),
        beard = true,
        beardColor = Art.Hex("#efe8d8"),
        headdress = true,
        staff = true,
    };

    static void RegisterFigures(SpriteRegistry sprites)
    {
        for (int v = 0; v < ArtNames.Views.Length; v++)
        {
            var view = (FigureView)v;
            foreach (ArtAnim anim in ArtNames.PassengerAnims)
            {
                for (int f = 0; f < anim.frames; f++)
                {
                    Pose pose = FigureArt.PoseFor(view, anim.name, f, anim.frames);
                    sprites.Register(Def(ArtNames.PassengerBody(ArtNames.Views[v], anim.name, f), FigureW, FigureH, FigureFeet,
                        p => FigureArt.Draw(p, view, pose, FigureLayer.Body, FigureArt.Passenger)));
                    sprites.Register(Def(ArtNames.PassengerClothes(ArtNames.Views[v], anim.name, f), FigureW, FigureH, FigureFeet,
                        p => FigureArt.Draw(p, view, pose, FigureLayer.Clothes, FigureArt.Passenger)));
                }
            }
        }

        foreach (bool up in new[] { true, false })
        {
            FigureView view = up ? FigureView.UpRight : FigureView.DownRight;
            Pose pose = FigureArt.Seated(view);
            // The seat figure's pivot is its hip, which sits on the cart's bench.
            Vec2 hipToFeet = SeatHip + new Vec2(0f, 36f);
            sprites.Register(Def(ArtNames.SeatBody(up), SeatW, SeatH, SeatHip,
                p => FigureArt.Draw(p.At(hipToFeet), view, pose, FigureLayer.Body, FigureArt.Passenger)));
            sprites.Register(Def(ArtNames.SeatClothes(up), SeatW, SeatH, SeatHip,
                p => FigureArt.Draw(p.At(hipToFeet), view, pose, FigureLayer.Clothes, FigureArt.Passenger)));
        }

        foreach (ArtAnim anim in ArtNames.ManagerAnims)
        {
            for (int f = 0; f < anim.frames; f++)
            {
                Pose pose = FigureArt.PoseFor(FigureView.DownRight, anim.name, f, anim.frames);
                if (anim.name == ArtNames.Idle) pose.handL = new Vec2(-18f, -44f);
                sprites.Register(Def(ArtNames.Manager(anim.name, f), ManagerW, ManagerH, ManagerFeet,
                    p => FigureArt.Draw(p.At(ManagerFeet, ManagerScale), FigureView.DownRight, pose, FigureLayer.Both, Chief)));
            }
        }
    }
}
