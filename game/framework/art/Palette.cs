using Engine;

namespace Game.Art;

/// <summary>
/// The colours of the game's bright summer beach, and the shared materials made from them. Scenes take
/// materials from here so renderers of one colour share one material; a renderer that is tinted at run
/// time takes its own copy (<c>renderer.material</c>) and leaves the shared one alone.
/// </summary>
public static class Palette
{
    // Beach and water
    public static readonly Color Sand = new(0.90f, 0.78f, 0.54f);
    public static readonly Color SandShade = new(0.80f, 0.66f, 0.44f);
    public static readonly Color Sea = new(0.10f, 0.63f, 0.86f);
    public static readonly Color SeaDeep = new(0.05f, 0.42f, 0.72f);
    public static readonly Color PoolWater = new(0.22f, 0.80f, 0.96f, 0.62f);
    public static readonly Color PoolFloor = new(0.30f, 0.72f, 0.92f);
    public static readonly Color PoolTile = new(0.96f, 0.97f, 0.98f);
    public static readonly Color PoolTileBlue = new(0.52f, 0.80f, 0.95f);
    public static readonly Color Foam = new(0.97f, 1f, 1f, 0.85f);
    /// <summary>Foam drawn solid (wave lines, a shore's edge): no blending, so a software rasteriser draws it cheaply.</summary>
    public static readonly Color Surf = new(0.88f, 0.96f, 1f);
    public static readonly Color Deck = new(0.88f, 0.66f, 0.44f);
    public static readonly Color Wood = new(0.64f, 0.43f, 0.27f);
    public static readonly Color Trunk = new(0.72f, 0.54f, 0.34f);
    public static readonly Color TrunkDark = new(0.62f, 0.45f, 0.28f);
    public static readonly Color Leaf = new(0.27f, 0.74f, 0.32f);
    public static readonly Color LeafDark = new(0.16f, 0.56f, 0.26f);
    public static readonly Color Rock = new(0.62f, 0.60f, 0.58f);

    // Bright accents
    public static readonly Color Coral = new(1f, 0.45f, 0.40f);
    public static readonly Color Flamingo = new(1f, 0.55f, 0.72f);
    public static readonly Color Lemon = new(1f, 0.88f, 0.25f);
    public static readonly Color Tangerine = new(1f, 0.60f, 0.15f);
    public static readonly Color Mint = new(0.45f, 0.90f, 0.72f);
    public static readonly Color Sky = new(0.45f, 0.76f, 0.98f);
    public static readonly Color Purple = new(0.60f, 0.36f, 0.88f);
    public static readonly Color Grape = new(0.42f, 0.23f, 0.70f);
    public static readonly Color Lime = new(0.58f, 0.87f, 0.26f);
    public static readonly Color Green = new(0.22f, 0.72f, 0.36f);
    public static readonly Color White = new(0.98f, 0.98f, 0.96f);
    public static readonly Color Ink = new(0.12f, 0.16f, 0.32f);

    // Signals (timing bars, hints)
    public static readonly Color Go = new(0.20f, 0.84f, 0.36f);
    public static readonly Color Stop = new(0.94f, 0.24f, 0.24f);
    public static readonly Color Gold = new(1f, 0.80f, 0.18f);

    // People
    public static readonly Color SkinLight = new(1f, 0.84f, 0.71f);
    public static readonly Color SkinTan = new(0.91f, 0.69f, 0.51f);
    public static readonly Color SkinBrown = new(0.64f, 0.43f, 0.29f);
    public static readonly Color SkinDeep = new(0.43f, 0.28f, 0.19f);
    public static readonly Color HairDark = new(0.22f, 0.15f, 0.11f);
    public static readonly Color HairBlond = new(0.96f, 0.80f, 0.42f);
    public static readonly Color HairRed = new(0.78f, 0.34f, 0.16f);
    public static readonly Color Shoe = new(0.27f, 0.27f, 0.33f);
    public static readonly Color Eye = new(0.10f, 0.10f, 0.14f);
    public static readonly Color Mouth = new(0.72f, 0.28f, 0.28f);

    /// <summary>Colours for things that come in many (balloons, balls, towels).</summary>
    [NoStaticReset("a table nobody writes")]
    public static readonly Color[] Brights = { Coral, Lemon, Mint, Sky, Flamingo, Tangerine, Lime, Purple };

    private static readonly Dictionary<(Color, int), Material> Shared = new();

    /// <summary>The shared lit, opaque material of a colour.</summary>
    public static Material Lit(Color color) => Get(color, 0);

    /// <summary>The shared unlit material of a colour (signs, markers, things that glow).</summary>
    public static Material Unlit(Color color) => Get(color, 1);

    /// <summary>The shared lit, translucent material of a colour (water, glass, bubbles); alpha from the colour.</summary>
    public static Material Clear(Color color) => Get(color, 2);

    private static Material Get(Color color, int kind)
    {
        if (Shared.TryGetValue((color, kind), out Material? m)) return m;
        m = kind switch
        {
            1 => Material.Unlit(color),
            2 => Material.Transparent(color),
            _ => Material.Lit(color),
        };
        if (kind == 2) m.doubleSided = true;
        Shared[(color, kind)] = m;
        return m;
    }

    [StaticReset]
    internal static void ResetStatics() => Shared.Clear();
}
