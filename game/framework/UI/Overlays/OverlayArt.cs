using Engine;
using Game.Art;

namespace UI.Overlays;

/// <summary>
/// Models of the key economy built from the art kit: the golden key (in the balloons, the key slots and the
/// chest room), the coin and the balloons that carry them. Every model faces -z (towards a camera in front).
/// </summary>
public static class OverlayArt
{
    public static readonly Color KeyGold = new(1f, 0.78f, 0.16f);
    public static readonly Color KeyGoldDeep = new(0.90f, 0.58f, 0.08f);

    /// <summary>
    /// A golden key <paramref name="length"/> long lying along x, bow on the left with a red gem, teeth on the
    /// right pointing down.
    /// </summary>
    public static Transform GoldenKey(Transform? parent, string name, Vector3 localPosition, float length = 0.6f)
    {
        Transform root = Shapes.Node(parent, name, localPosition);
        float s = length / 0.6f;
        Shapes.Torus(root, "Bow", KeyGold, new Vector3(-0.19f * s, 0f, 0f), 0.26f * s, 0.9f, new Vector3(90f, 0f, 0f));
        Shapes.Sphere(root, "Gem", Palette.Coral, new Vector3(-0.19f * s, 0f, -0.01f * s), new Vector3(0.1f * s, 0.1f * s, 0.06f * s));
        Shapes.Cylinder(root, "Shaft", KeyGold, new Vector3(0.08f * s, 0f, 0f), 0.065f * s, 0.36f * s, new Vector3(0f, 0f, 90f));
        Shapes.Box(root, "ToothA", KeyGoldDeep, new Vector3(0.17f * s, -0.06f * s, 0f), new Vector3(0.05f * s, 0.1f * s, 0.05f * s));
        Shapes.Box(root, "ToothB", KeyGoldDeep, new Vector3(0.25f * s, -0.075f * s, 0f), new Vector3(0.05f * s, 0.13f * s, 0.05f * s));
        Shapes.Sphere(root, "Tip", KeyGold, new Vector3(0.27f * s, 0f, 0f), 0.08f * s);
        return root;
    }

    /// <summary>A gold coin <paramref name="diameter"/> across, standing up and facing the camera.</summary>
    public static Transform Coin(Transform? parent, string name, Vector3 localPosition, float diameter = 0.3f)
    {
        Transform root = Shapes.Node(parent, name, localPosition);
        Shapes.Cylinder(root, "Face", Palette.Gold, Vector3.Zero, diameter, diameter * 0.16f, new Vector3(90f, 0f, 0f));
        Shapes.Cylinder(root, "Mark", KeyGoldDeep, new Vector3(0f, 0f, -diameter * 0.06f), diameter * 0.5f, diameter * 0.06f, new Vector3(90f, 0f, 0f));
        return root;
    }
}
