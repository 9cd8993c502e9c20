/*
 * Holds the shared colours for drawing the town, as static fields filled once when the class is
 * initialised. Most are opaque tones written as hex strings and parsed by Hex; those that need
 * transparency or an exact grey are given as red, green, blue and alpha fractions from 0 to 1.
 * Many materials come as a base tone with lighter or darker companions, so a change to one usually
 * means adjusting its companions to keep the shading steps.
 */
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>The town's palette: earthy browns, ochre, moss green and sandstone under a warm sky.</summary>
internal static class Art
{
    /// <summary>
    /// Runs during the initialisation of the fields below, so it must not read any of them: one not
    /// yet assigned would still hold its default value.
    /// </summary>
    public static ColorRgba Hex(string hex) => ColorRgba.FromHex(hex);

    public static readonly ColorRgba Outline = Hex("#3b2416");
    public static readonly ColorRgba OutlineSoft = Hex("#5a3a24");
    /// <summary>
    /// Shares its red, green and blue with ShadowOuter and differs only in alpha, 0.38 against 0. A
    /// blend from one to the other thus fades out without shifting hue; change the two together.
    /// </summary>
    public static readonly ColorRgba ShadowInner = new(0.16f, 0.09f, 0.03f, 0.38f);
    public static readonly ColorRgba ShadowOuter = new(0.16f, 0.09f, 0.03f, 0f);

    /// <summary>
    /// The three skin tones darken in steps, with red going 230, 198, 169.
    /// </summary>
    public static readonly ColorRgba Skin = Hex("#e6ac78");
    public static readonly ColorRgba SkinShade = Hex("#c68757");
    public static readonly ColorRgba SkinDark = Hex("#a96c43");
    public static readonly ColorRgba Hair = Hex("#4a2c1a");
    public static readonly ColorRgba HairLight = Hex("#6e4428");
    /// <summary>
    /// Only 35% opaque, so the skin painted beneath shows through.
    /// </summary>
    public static readonly ColorRgba Blush = new(0.84f, 0.36f, 0.25f, 0.35f);
    public static readonly ColorRgba Eye = Hex("#2a180e");
    /// <summary>
    /// A warm cream rather than pure white: blue is 232 where red is 255.
    /// </summary>
    public static readonly ColorRgba White = Hex("#fff8e8");

    // Clothes are drawn in light neutral greys so the game's tint gives their colour.
    public static readonly ColorRgba ClothBase = new(0.95f, 0.95f, 0.95f, 1f);
    /// <summary>
    /// Equal channels keep the greys free of any hue of their own. Against ClothBase this one has
    /// about 82% of the brightness and ClothSpot about 65%.
    /// </summary>
    public static readonly ColorRgba ClothShade = new(0.78f, 0.78f, 0.78f, 1f);
    public static readonly ColorRgba ClothSpot = new(0.62f, 0.62f, 0.62f, 1f);

    public static readonly ColorRgba Wood = Hex("#8a5a32");
    public static readonly ColorRgba WoodLight = Hex("#b07a45");
    public static readonly ColorRgba WoodDark = Hex("#64401f");
    public static readonly ColorRgba Leather = Hex("#7a4a2a");
    public static readonly ColorRgba Hide = Hex("#dcb98c");
    public static readonly ColorRgba HideShade = Hex("#bf9668");
    public static readonly ColorRgba Rope = Hex("#c9a46a");

    public static readonly ColorRgba Stone = Hex("#a39a8a");
    public static readonly ColorRgba StoneLight = Hex("#c7bdaa");
    public static readonly ColorRgba StoneDark = Hex("#7c7264");
    public static readonly ColorRgba Sand = Hex("#e3c08a");
    public static readonly ColorRgba SandShade = Hex("#c9a06a");
    public static readonly ColorRgba SandDark = Hex("#a77d4e");

    /// <summary>
    /// The greens form one scale: by their green channel, GrassLight 195, Grass 176, GrassDark 150,
    /// Moss 140, MossDark 107.
    /// </summary>
    public static readonly ColorRgba Grass = Hex("#94b04b");
    public static readonly ColorRgba GrassLight = Hex("#a9c35c");
    public static readonly ColorRgba GrassDark = Hex("#7a9638");
    public static readonly ColorRgba Moss = Hex("#6f8c32");
    public static readonly ColorRgba MossDark = Hex("#4f6b24");
    public static readonly ColorRgba Leaf = Hex("#7fa33c");
    public static readonly ColorRgba LeafLight = Hex("#a2c455");

    public static readonly ColorRgba Dirt = Hex("#c99b62");
    public static readonly ColorRgba DirtLight = Hex("#dbb37a");
    public static readonly ColorRgba DirtDark = Hex("#a97c48");

    public static readonly ColorRgba Thatch = Hex("#dcb458");
    public static readonly ColorRgba ThatchShade = Hex("#b98e3a");
    public static readonly ColorRgba ThatchDark = Hex("#8f6a28");

    public static readonly ColorRgba Ochre = Hex("#d9962f");
    /// <summary>
    /// Close to Gold, 240, 184, 78 against 244, 194, 66, so the two are hard to tell apart side by
    /// side.
    /// </summary>
    public static readonly ColorRgba OchreLight = Hex("#f0b84e");
    public static readonly ColorRgba RedOchre = Hex("#c4553a");
    public static readonly ColorRgba RedDark = Hex("#8e3424");
    public static readonly ColorRgba Bone = Hex("#f1e6cc");
    public static readonly ColorRgba BoneShade = Hex("#cdbf9f");
    public static readonly ColorRgba Fire = Hex("#f59b2b");
    public static readonly ColorRgba FireCore = Hex("#ffe27a");
    public static readonly ColorRgba Teal = Hex("#5f9e8f");
    public static readonly ColorRgba Gold = Hex("#f4c242");
    public static readonly ColorRgba GoldShade = Hex("#c98f22");
    public static readonly ColorRgba GreenUi = Hex("#6dbb3c");
    public static readonly ColorRgba GreenUiDark = Hex("#3f7d1f");
    public static readonly ColorRgba Mammoth = Hex("#8b5a36");
    public static readonly ColorRgba MammothLight = Hex("#a8734a");
    public static readonly ColorRgba MammothDark = Hex("#663f24");
    public static readonly ColorRgba Dino = Hex("#7fae5a");
    public static readonly ColorRgba DinoLight = Hex("#a2c878");
    public static readonly ColorRgba DinoDark = Hex("#5b8a3e");
    public static readonly ColorRgba Ptero = Hex("#c7784a");
    public static readonly ColorRgba PteroLight = Hex("#e0a070");
    /// <summary>
    /// Darker than the Ptero body tone, red 176 against 199, which sets the two apart where they
    /// overlap.
    /// </summary>
    public static readonly ColorRgba PteroWing = Hex("#b0603a");
}
