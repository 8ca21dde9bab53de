using Engine;
using Game.Art;

namespace GameMechBehaviours.MetaMiniGames.MergeGems;

/// <summary>
/// The twelve gems of the merge board, each its own colour and shape so that tiers read apart at a glance from
/// the board camera: a red ruby cube, an orange orb, a yellow pyramid, a green emerald column, a cyan ring, a blue
/// double pyramid, a purple crystal cluster, a pink heart, a pearl in its shell, a lime star, a crown and, at the
/// top, a big ice-blue brilliant. Each stands on the cell's top at its origin, about a cell's width across at most.
/// </summary>
internal static class MergeGemsArt
{
    [NoStaticReset("a table nobody writes")]
    public static readonly Color[] TierColors =
    [
        new(0.93f, 0.16f, 0.22f), // ruby
        new(1f, 0.55f, 0.08f),    // amber
        new(1f, 0.90f, 0.18f),    // citrine
        new(0.12f, 0.74f, 0.32f), // emerald
        new(0.16f, 0.86f, 0.90f), // aqua ring
        new(0.16f, 0.32f, 0.96f), // sapphire
        new(0.62f, 0.26f, 0.92f), // amethyst
        new(1f, 0.42f, 0.70f),    // heart
        new(0.98f, 0.97f, 0.94f), // pearl
        new(0.62f, 0.94f, 0.12f), // lime star
        new(0.86f, 0.10f, 0.56f), // crown velvet
        new(0.36f, 0.66f, 1f),    // brilliant
    ];

    [NoStaticReset("a table nobody writes")]
    public static readonly string[] TierNames =
        ["Ruby", "Amber", "Citrine", "Emerald", "AquaRing", "Sapphire", "Amethyst", "Heart", "Pearl", "Star", "Crown", "Brilliant"];

    private static readonly Color Shine = new(1f, 1f, 1f, 0.85f);

    /// <summary>The pitch that turns a part facing -z to the board camera (which looks down at this angle).</summary>
    public const float FacingCamera = 60f;

    /// <summary>A pivot that stands a tall gem up as the board camera sees it (its axis across the view).</summary>
    private static Transform Upright(Transform model) => Shapes.Node(model, "Upright", Vector3.Zero, new Vector3(90f - FacingCamera, 0f, 0f));

    /// <summary>The model of tier number <paramref name="tier"/> under <paramref name="model"/>; returns its height.</summary>
    public static float Build(Transform model, int tier)
    {
        Color c = TierColors[tier];
        Color dark = new(c.r * 0.7f, c.g * 0.7f, c.b * 0.7f);
        switch (tier)
        {
            case 0: // a cube stood on its corner
                Shapes.Box(model, "Cube", c, new Vector3(0f, 0.5f, 0f), new Vector3(0.56f), new Vector3(35f, 45f, 0f));
                Shapes.Sphere(model, "Glint", Shine, new Vector3(-0.1f, 0.68f, -0.2f), new Vector3(0.12f, 0.12f, 0.04f));
                return 1f;
            case 1: // an orb with a band
                Shapes.Sphere(model, "Orb", c, new Vector3(0f, 0.42f, 0f), 0.72f);
                Shapes.Torus(model, "Band", dark, new Vector3(0f, 0.42f, 0f), 0.74f, 0.25f);
                Shapes.Sphere(model, "Glint", Shine, new Vector3(-0.14f, 0.6f, -0.24f), new Vector3(0.14f, 0.14f, 0.05f));
                return 0.8f;
            case 2: // a pyramid
            {
                Transform up = Upright(model);
                Shapes.Cone(up, "Pyramid", c, new Vector3(0f, 0.555f, 0f), 0.86f, 0.95f);
                Shapes.Cylinder(up, "Base", dark, new Vector3(0f, 0.04f, 0f), 0.9f, 0.08f);
                return 1f;
            }
            case 3: // an emerald column with a pointed top
            {
                Transform up = Upright(model);
                Shapes.Cylinder(up, "Column", c, new Vector3(0f, 0.38f, 0f), 0.5f, 0.76f);
                Shapes.Cone(up, "Point", c, new Vector3(0f, 0.91f, 0f), 0.5f, 0.3f);
                Shapes.Box(up, "Facet", new Color(0.55f, 0.95f, 0.62f), new Vector3(0f, 0.42f, -0.24f), new Vector3(0.14f, 0.6f, 0.04f));
                return 1.06f;
            }
            case 4: // a ring standing up, turned to the camera
                Shapes.Torus(model, "Ring", c, new Vector3(0f, 0.46f, 0f), 0.82f, 0.9f, new Vector3(FacingCamera - 90f, 0f, 0f));
                Shapes.Sphere(model, "Stone", Palette.White, new Vector3(0f, 0.86f, 0.2f), 0.22f);
                return 1.05f;
            case 5: // a double pyramid
            {
                Transform up = Upright(model);
                Shapes.Cone(up, "Top", c, new Vector3(0f, 0.75f, 0f), 0.76f, 0.5f);
                Shapes.Cone(up, "Bottom", dark, new Vector3(0f, 0.27f, 0f), 0.76f, 0.46f, new Vector3(180f, 0f, 0f));
                return 1f;
            }
            case 6: // a cluster of three crystals
                Shapes.Cone(model, "Middle", c, new Vector3(0f, 0.52f, 0f), 0.34f, 1f);
                Shapes.Cone(model, "Left", dark, new Vector3(-0.26f, 0.36f, 0.02f), 0.28f, 0.7f, new Vector3(0f, 0f, 22f));
                Shapes.Cone(model, "Right", dark, new Vector3(0.26f, 0.38f, 0.02f), 0.28f, 0.74f, new Vector3(0f, 0f, -22f));
                Shapes.Sphere(model, "Rock", Palette.Rock, new Vector3(0f, 0.02f, 0f), new Vector3(0.7f, 0.16f, 0.5f));
                return 1.02f;
            case 7: // a heart facing the camera
            {
                Transform heart = Shapes.Node(model, "Heart", new Vector3(0f, 0.46f, 0f), new Vector3(FacingCamera, 0f, 0f));
                Shapes.Sphere(heart, "LobeL", c, new Vector3(-0.17f, 0.12f, 0f), new Vector3(0.44f, 0.44f, 0.34f));
                Shapes.Sphere(heart, "LobeR", c, new Vector3(0.17f, 0.12f, 0f), new Vector3(0.44f, 0.44f, 0.34f));
                Shapes.Box(heart, "Point", c, new Vector3(0f, -0.08f, 0f), new Vector3(0.42f, 0.42f, 0.3f), new Vector3(0f, 0f, 45f));
                Shapes.Sphere(heart, "Glint", Shine, new Vector3(-0.2f, 0.22f, -0.17f), new Vector3(0.1f, 0.1f, 0.03f));
                return 0.95f;
            }
            case 8: // a pearl in an open shell
                Shapes.Sphere(model, "Shell", Palette.Flamingo, new Vector3(0f, 0.1f, 0.02f), new Vector3(0.95f, 0.24f, 0.8f));
                Shapes.Sphere(model, "Lid", new Color(1f, 0.7f, 0.8f), new Vector3(0f, 0.5f, 0.3f), new Vector3(0.92f, 0.2f, 0.7f), new Vector3(-60f, 0f, 0f));
                Shapes.Sphere(model, "Pearl", c, new Vector3(0f, 0.34f, -0.04f), 0.4f);
                return 0.9f;
            case 9: // a five-pointed star facing the camera
            {
                Transform star = Shapes.Node(model, "Star", new Vector3(0f, 0.52f, 0f), new Vector3(FacingCamera, 0f, 0f));
                Shapes.Cylinder(star, "Core", c, Vector3.Zero, 0.44f, 0.18f, new Vector3(90f, 0f, 0f));
                for (int i = 0; i < 5; i++)
                {
                    Transform arm = Shapes.Node(star, "Arm" + i, Vector3.Zero, new Vector3(0f, 0f, i * 72f));
                    Shapes.Part(PrimitiveType.Cone, arm, "Point", c, new Vector3(0f, 0.3f, 0f), new Vector3(0.32f, 0.42f, 0.16f));
                }
                return 1.05f;
            }
            case 10: // a crown: a gold band with points and a velvet cap
                Shapes.Cylinder(model, "Band", Palette.Gold, new Vector3(0f, 0.22f, 0f), 0.84f, 0.32f);
                Shapes.Sphere(model, "Cap", c, new Vector3(0f, 0.4f, 0f), new Vector3(0.74f, 0.5f, 0.74f));
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.PI * 2f / 5f;
                    var at = new Vector3(MathF.Sin(a) * 0.36f, 0.44f, -MathF.Cos(a) * 0.36f);
                    Shapes.Cone(model, "Point" + i, Palette.Gold, at, 0.18f, 0.3f);
                    Shapes.Sphere(model, "Tip" + i, Palette.White, at + new Vector3(0f, 0.16f, 0f), 0.09f);
                }
                Shapes.Sphere(model, "Jewel", Palette.Mint, new Vector3(0f, 0.24f, -0.42f), new Vector3(0.16f, 0.16f, 0.06f));
                return 0.9f;
            default: // the brilliant: a wide crown of facets over a pointed base, sparkling
                Shapes.Cone(model, "Pavilion", new Color(0.24f, 0.46f, 0.92f), new Vector3(0f, 0.3f, 0f), 1.02f, 0.56f, new Vector3(180f, 0f, 0f));
                Shapes.Cylinder(model, "Girdle", c, new Vector3(0f, 0.64f, 0f), 1.04f, 0.12f);
                Shapes.Cone(model, "Crown", new Color(0.56f, 0.80f, 1f), new Vector3(0f, 0.8f, 0f), 0.98f, 0.2f);
                Shapes.Cylinder(model, "Table", c, new Vector3(0f, 0.82f, 0f), 0.5f, 0.05f);
                for (int i = 0; i < 4; i++)
                {
                    float a = i * MathF.PI * 0.5f + 0.4f;
                    Shapes.Part(PrimitiveType.Sphere, model, "Sparkle" + i, Palette.Unlit(Palette.White), new Vector3(MathF.Cos(a) * 0.62f, 0.9f + (i % 2) * 0.2f, MathF.Sin(a) * 0.3f - 0.2f), new Vector3(0.09f));
                }
                return 1.1f;
        }
    }
}
