/*
 * Holds the sprites' shared colours as opaque values, each unpacked from red, green and blue bytes
 * by Rgba.Hex when the class is initialised. Drawing code reads them directly or derives further
 * tones with Lighter, Darker, Lerp and WithAlpha, which return new values and leave the palette as
 * it is. Many materials have a base colour with a darker or lighter partner, so that a gradient
 * can run within one family. Changing a value therefore also changes the blends computed from it.
 */
namespace Vorlix.Content.Art;

/// <summary>
/// The one palette every sprite draws from: warm saturated sprites with a deep aubergine ink,
/// over a paler, cooler sky and sea so that sprites always stand out.
/// </summary>
internal static class Palette
{
    /// <summary>
    /// Unpacks to 43, 29 and 61 of 255, about (0.17, 0.11, 0.24). It colours the rock's rim, ridges
    /// and shadow, and is blended with SeaDeep for the side band's night blue, so a change shows
    /// there too.
    /// </summary>
    public static readonly Rgba Ink = Rgba.Hex(0x2B1D3D);
    public static readonly Rgba Paper = Rgba.Hex(0xFFF9EC);
    public static readonly Rgba Blush = Rgba.Hex(0xFF7E95);

    // Player 0: sunny orange.
    public static readonly Rgba HeroOrange = Rgba.Hex(0xFFA030);
    public static readonly Rgba HeroOrangeShade = Rgba.Hex(0xE4661E);
    public static readonly Rgba HeroOrangeLight = Rgba.Hex(0xFFD24A);
    public static readonly Rgba HeroOrangeBelly = Rgba.Hex(0xFFEBA6);

    // Player 1: teal and mint.
    public static readonly Rgba HeroTeal = Rgba.Hex(0x2FC6B4);
    public static readonly Rgba HeroTealShade = Rgba.Hex(0x17878F);
    public static readonly Rgba HeroTealLight = Rgba.Hex(0x86F0CF);
    public static readonly Rgba HeroTealBelly = Rgba.Hex(0xD4FBEA);

    public static readonly Rgba Beak = Rgba.Hex(0xFF6A3C);
    public static readonly Rgba BeakLight = Rgba.Hex(0xFFB14E);

    public static readonly Rgba Leaf = Rgba.Hex(0x5CC94A);
    public static readonly Rgba LeafDark = Rgba.Hex(0x2F8E3E);
    public static readonly Rgba LeafLight = Rgba.Hex(0xA8EC7A);

    public static readonly Rgba Sand = Rgba.Hex(0xE7BC72);
    public static readonly Rgba SandDark = Rgba.Hex(0xB8844A);
    public static readonly Rgba SandLight = Rgba.Hex(0xF8DDA3);

    public static readonly Rgba Soil = Rgba.Hex(0xB9774A);
    public static readonly Rgba SoilDark = Rgba.Hex(0x874F33);

    public static readonly Rgba Candy = Rgba.Hex(0xFF4F86);
    public static readonly Rgba CandyDark = Rgba.Hex(0xC52A64);

    public static readonly Rgba Ice = Rgba.Hex(0x9EE4FF);
    public static readonly Rgba IceDark = Rgba.Hex(0x4FA6E0);
    public static readonly Rgba IceLight = Rgba.Hex(0xEAFBFF);

    public static readonly Rgba Brick = Rgba.Hex(0xC9513A);
    public static readonly Rgba BrickDark = Rgba.Hex(0x8C3024);
    public static readonly Rgba Mortar = Rgba.Hex(0xEBD7B4);

    public static readonly Rgba Metal = Rgba.Hex(0x535A6E);
    public static readonly Rgba MetalDark = Rgba.Hex(0x30333F);
    public static readonly Rgba MetalLight = Rgba.Hex(0x98A2B8);
    public static readonly Rgba Hazard = Rgba.Hex(0xFFC53A);

    /// <summary>
    /// The rock's faces go from StoneLight on top through Stone in front to StoneDark on the right;
    /// the three must keep that order of brightness for the boulder to look lit from the top left.
    /// </summary>
    public static readonly Rgba Stone = Rgba.Hex(0xB0917A);
    public static readonly Rgba StoneDark = Rgba.Hex(0x76594B);
    public static readonly Rgba StoneLight = Rgba.Hex(0xE6CDAE);

    public static readonly Rgba Bun = Rgba.Hex(0xE9A24A);
    public static readonly Rgba BunLight = Rgba.Hex(0xF9CB7A);
    public static readonly Rgba Patty = Rgba.Hex(0x7B3F24);
    public static readonly Rgba Cheese = Rgba.Hex(0xFFD23C);
    public static readonly Rgba Tomato = Rgba.Hex(0xEC4A3C);

    public static readonly Rgba Carrot = Rgba.Hex(0xFF8A2A);
    public static readonly Rgba CarrotDark = Rgba.Hex(0xD45E18);

    public static readonly Rgba SkyHigh = Rgba.Hex(0x74C3E6);
    public static readonly Rgba SkyLow = Rgba.Hex(0xD9F1F2);
    public static readonly Rgba Haze = Rgba.Hex(0x9CC9C8);
    public static readonly Rgba Sea = Rgba.Hex(0x56B3CF);
    public static readonly Rgba SeaDeep = Rgba.Hex(0x3687B0);

    /// <summary>
    /// The impact burst fades Spark and Flame through their alpha, so these hues still tint its
    /// faint outer parts.
    /// </summary>
    public static readonly Rgba Spark = Rgba.Hex(0xFFF3A0);
    public static readonly Rgba Flame = Rgba.Hex(0xFF9B2F);
}
