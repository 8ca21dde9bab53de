using Engine;

namespace Game.Art;

public enum HairStyle { Short, Cap, Bun, Spiky, SunHat }

/// <summary>How a figure is dressed: skin, hair, top, bottoms, shoes and a few extras.</summary>
public sealed record Outfit(string Name, Color Skin, Color Hair, HairStyle Style, Color Top, Color Bottoms, Color Shoes,
    Color? Accent = null, bool Sunglasses = false, bool Tank = false)
{
    /// <summary>A purple tank top and dark shorts, short dark hair: the thrower.</summary>
    public static readonly Outfit Purple = new("Purple", Palette.SkinTan, Palette.HairDark, HairStyle.Short,
        Palette.Purple, Palette.Grape, Palette.Shoe, Tank: true);

    /// <summary>A green tee and lime shorts with a cap: the target.</summary>
    public static readonly Outfit Green = new("Green", Palette.SkinLight, Palette.HairBlond, HairStyle.Cap,
        Palette.Green, Palette.Lime, Palette.White, Accent: Palette.Lime);

    /// <summary>Red top, yellow shorts, sunglasses.</summary>
    public static readonly Outfit Lifeguard = new("Lifeguard", Palette.SkinBrown, Palette.HairDark, HairStyle.Spiky,
        Palette.Stop, Palette.Lemon, Palette.Shoe, Sunglasses: true, Tank: true);

    /// <summary>Orange holiday shirt, sky-blue shorts and a sun hat.</summary>
    public static readonly Outfit Tourist = new("Tourist", Palette.SkinLight, Palette.HairRed, HairStyle.SunHat,
        Palette.Tangerine, Palette.Sky, Palette.Coral, Accent: Palette.Lemon);

    /// <summary>Flamingo swimsuit with a bun.</summary>
    public static readonly Outfit Swimmer = new("Swimmer", Palette.SkinDeep, Palette.HairDark, HairStyle.Bun,
        Palette.Flamingo, Palette.Flamingo, Palette.Mint, Tank: true);

    [NoStaticReset("a table nobody writes")]
    public static readonly Outfit[] All = { Purple, Green, Lifeguard, Tourist, Swimmer };
}
