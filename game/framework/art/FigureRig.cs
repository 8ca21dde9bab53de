using Engine;

namespace Game.Art;

/// <summary>
/// A low-poly person with named nodes that clips animate: Root (at the feet) / Hips / Torso / Head,
/// Torso / ShoulderL|R / ArmL|R (the right arm ends in the HandR socket), Hips / HipL|R / LegL|R. The
/// figure faces +z of its root; it is about 1.75 units tall with a big head. The nodes carry no scale, so
/// things held in HandR stay their own size; the visible parts are children of the nodes.
/// </summary>
public sealed class FigureRig : MonoBehaviour
{
    public Transform Root = null!, Hips = null!, Torso = null!, Head = null!;
    public Transform ShoulderL = null!, ShoulderR = null!, ArmL = null!, ArmR = null!, HandR = null!;
    public Transform HipL = null!, HipR = null!, LegL = null!, LegR = null!;
    public string OutfitName = "";

    /// <summary>The rest pose: each node's local position in its parent.</summary>
    public static class Rest
    {
        public static readonly Vector3 Hips = new(0f, 0.62f, 0f);
        public static readonly Vector3 Torso = new(0f, 0.05f, 0f);
        public static readonly Vector3 Head = new(0f, 0.60f, 0f);
        public static readonly Vector3 ShoulderL = new(-0.27f, 0.48f, 0f);
        public static readonly Vector3 ShoulderR = new(0.27f, 0.48f, 0f);
        public static readonly Vector3 HipL = new(-0.12f, -0.02f, 0f);
        public static readonly Vector3 HipR = new(0.12f, -0.02f, 0f);
        /// <summary>The HandR socket below the shoulder.</summary>
        public static readonly Vector3 Hand = new(0f, -0.47f, 0f);
        public const float Height = 1.75f;
    }

    /// <summary>Builds a figure in <paramref name="outfit"/> under <paramref name="parent"/> (at its origin).</summary>
    public static FigureRig Build(Outfit outfit, Transform? parent = null, string name = "Figure")
    {
        Transform root = Shapes.Node(parent, name);
        FigureRig rig = root.gameObject.AddComponent<FigureRig>();
        rig.OutfitName = outfit.Name;
        rig.Root = root;
        rig.Hips = Shapes.Node(root, "Hips", Rest.Hips);
        rig.Torso = Shapes.Node(rig.Hips, "Torso", Rest.Torso);
        rig.Head = Shapes.Node(rig.Torso, "Head", Rest.Head);
        rig.ShoulderL = Shapes.Node(rig.Torso, "ShoulderL", Rest.ShoulderL);
        rig.ShoulderR = Shapes.Node(rig.Torso, "ShoulderR", Rest.ShoulderR);
        rig.ArmL = Shapes.Node(rig.ShoulderL, "ArmL");
        rig.ArmR = Shapes.Node(rig.ShoulderR, "ArmR");
        rig.HandR = Shapes.Node(rig.ArmR, "HandR", Rest.Hand);
        rig.HipL = Shapes.Node(rig.Hips, "HipL", Rest.HipL);
        rig.HipR = Shapes.Node(rig.Hips, "HipR", Rest.HipR);
        rig.LegL = Shapes.Node(rig.HipL, "LegL");
        rig.LegR = Shapes.Node(rig.HipR, "LegR");

        // Pelvis and body
        Shapes.Cylinder(rig.Hips, "Pelvis", outfit.Bottoms, new Vector3(0f, 0.01f, 0f), 0.40f, 0.16f);
        Shapes.Capsule(rig.Torso, "Body", outfit.Top, new Vector3(0f, 0.27f, 0f), 0.46f, 0.60f);
        if (outfit.Accent is { } accent)
            Shapes.Cylinder(rig.Torso, "Stripe", accent, new Vector3(0f, 0.22f, 0f), 0.47f, 0.07f);
        Shapes.Cylinder(rig.Torso, "Neck", outfit.Skin, new Vector3(0f, 0.56f, 0f), 0.16f, 0.1f);

        BuildHead(rig.Head, outfit);
        BuildArm(rig.ArmL, outfit, "L");
        BuildArm(rig.ArmR, outfit, "R");
        BuildLeg(rig.LegL, outfit, "L");
        BuildLeg(rig.LegR, outfit, "R");
        return rig;
    }

    private static void BuildHead(Transform head, Outfit o)
    {
        Shapes.Sphere(head, "Face", o.Skin, new Vector3(0f, 0.22f, 0f), new Vector3(0.50f, 0.48f, 0.48f));
        Shapes.Sphere(head, "Nose", o.Skin, new Vector3(0f, 0.19f, 0.24f), 0.08f);
        Shapes.Sphere(head, "EarL", o.Skin, new Vector3(-0.245f, 0.21f, 0f), new Vector3(0.06f, 0.11f, 0.09f));
        Shapes.Sphere(head, "EarR", o.Skin, new Vector3(0.245f, 0.21f, 0f), new Vector3(0.06f, 0.11f, 0.09f));
        if (o.Sunglasses)
        {
            Shapes.Box(head, "Shades", Palette.Eye, new Vector3(0f, 0.27f, 0.215f), new Vector3(0.34f, 0.08f, 0.06f));
        }
        else
        {
            Shapes.Sphere(head, "EyeL", Palette.Eye, new Vector3(-0.09f, 0.27f, 0.215f), new Vector3(0.07f, 0.09f, 0.05f));
            Shapes.Sphere(head, "EyeR", Palette.Eye, new Vector3(0.09f, 0.27f, 0.215f), new Vector3(0.07f, 0.09f, 0.05f));
        }
        Shapes.Box(head, "Mouth", Palette.Mouth, new Vector3(0f, 0.11f, 0.225f), new Vector3(0.12f, 0.025f, 0.03f));

        switch (o.Style)
        {
            case HairStyle.Short:
                Shapes.Sphere(head, "Hair", o.Hair, new Vector3(0f, 0.30f, -0.03f), new Vector3(0.53f, 0.40f, 0.50f));
                break;
            case HairStyle.Spiky:
                Shapes.Sphere(head, "Hair", o.Hair, new Vector3(0f, 0.31f, -0.03f), new Vector3(0.52f, 0.36f, 0.50f));
                for (int i = 0; i < 5; i++)
                {
                    float a = (i - 2) * 22f;
                    Shapes.Cone(head, "Spike" + i, o.Hair, new Vector3((i - 2) * 0.08f, 0.47f, -0.02f), 0.12f, 0.16f, new Vector3(0f, 0f, -a * 0.6f));
                }
                break;
            case HairStyle.Bun:
                Shapes.Sphere(head, "Hair", o.Hair, new Vector3(0f, 0.30f, -0.03f), new Vector3(0.53f, 0.40f, 0.50f));
                Shapes.Sphere(head, "Bun", o.Hair, new Vector3(0f, 0.50f, -0.08f), 0.2f);
                break;
            case HairStyle.Cap:
                Shapes.Sphere(head, "Cap", o.Accent ?? o.Top, new Vector3(0f, 0.33f, 0f), new Vector3(0.54f, 0.34f, 0.52f));
                Shapes.Box(head, "Brim", o.Accent ?? o.Top, new Vector3(0f, 0.35f, 0.24f), new Vector3(0.36f, 0.03f, 0.24f), new Vector3(-8f, 0f, 0f));
                Shapes.Sphere(head, "Hair", o.Hair, new Vector3(0f, 0.22f, -0.12f), new Vector3(0.50f, 0.34f, 0.30f));
                break;
            case HairStyle.SunHat:
                Shapes.Sphere(head, "Hair", o.Hair, new Vector3(0f, 0.28f, -0.04f), new Vector3(0.53f, 0.38f, 0.50f));
                Shapes.Cylinder(head, "Brim", o.Accent ?? o.Top, new Vector3(0f, 0.40f, 0f), 0.85f, 0.03f);
                Shapes.Cylinder(head, "Crown", o.Accent ?? o.Top, new Vector3(0f, 0.48f, 0f), 0.40f, 0.16f);
                Shapes.Cylinder(head, "Band", o.Top, new Vector3(0f, 0.43f, 0f), 0.41f, 0.04f);
                break;
        }
    }

    private static void BuildArm(Transform arm, Outfit o, string side)
    {
        Color sleeve = o.Tank ? o.Skin : o.Top;
        Shapes.Capsule(arm, "Upper" + side, sleeve, new Vector3(0f, -0.10f, 0f), 0.14f, 0.26f);
        Shapes.Capsule(arm, "Lower" + side, o.Skin, new Vector3(0f, -0.27f, 0f), 0.12f, 0.30f);
        Shapes.Sphere(arm, "Fist" + side, o.Skin, new Vector3(0f, -0.44f, 0f), 0.14f);
    }

    private static void BuildLeg(Transform leg, Outfit o, string side)
    {
        Shapes.Capsule(leg, "Thigh" + side, o.Bottoms, new Vector3(0f, -0.13f, 0f), 0.19f, 0.30f);
        Shapes.Capsule(leg, "Shin" + side, o.Skin, new Vector3(0f, -0.36f, 0f), 0.15f, 0.34f);
        Shapes.Box(leg, "Shoe" + side, o.Shoes, new Vector3(0f, -0.565f, 0.04f), new Vector3(0.16f, 0.09f, 0.27f));
    }

    [NoStaticReset("coarse shared meshes, built once and never changed")]
    private static Mesh? _crowdSphere, _crowdCapsule;

    /// <summary>The small parts (of the face, the neck and the fists), too small to see on a figure in a crowd.</summary>
    [NoStaticReset("a table nobody writes")]
    private static readonly string[] SmallParts = ["Nose", "EarL", "EarR", "EyeL", "EyeR", "Mouth", "Neck", "FistL", "FistR"];

    /// <summary>
    /// Makes the figure cheaper to draw where many are seen small (a crowd): its round parts take coarser meshes and
    /// the nose, ears, eyes, mouth, neck and fists are switched off, unless <paramref name="keepFaces"/> (a crowd seen
    /// near enough for faces and hands to read) keeps them, coarser too.
    /// </summary>
    public void UseCrowdDetail(bool keepFaces = false)
    {
        Mesh sphere = Primitives.GetMesh(PrimitiveType.Sphere), capsule = Primitives.GetMesh(PrimitiveType.Capsule);
        _crowdSphere ??= Primitives.BuildSphere(0.5f, 8, 5);
        _crowdCapsule ??= Primitives.BuildCapsule(0.5f, 2f, 8, 2);
        foreach (MeshFilter filter in GetComponentsInChildren<MeshFilter>(true))
        {
            if (filter.sharedMesh == sphere) filter.sharedMesh = _crowdSphere;
            else if (filter.sharedMesh == capsule) filter.sharedMesh = _crowdCapsule;
        }
        if (keepFaces) return;
        foreach (MeshRenderer r in GetComponentsInChildren<MeshRenderer>(true))
            if (Array.IndexOf(SmallParts, r.gameObject.name) >= 0) r.gameObject.SetActive(false);
    }

    /// <summary>Puts the rig back into its rest pose (nodes at their rest places, unrotated).</summary>
    public void ResetPose()
    {
        Hips.localPosition = Rest.Hips;
        Torso.localPosition = Rest.Torso;
        Head.localPosition = Rest.Head;
        ShoulderL.localPosition = Rest.ShoulderL;
        ShoulderR.localPosition = Rest.ShoulderR;
        HipL.localPosition = Rest.HipL;
        HipR.localPosition = Rest.HipR;
        foreach (Transform t in new[] { Hips, Torso, Head, ShoulderL, ShoulderR, ArmL, ArmR, HipL, HipR, LegL, LegR })
            t.localRotation = Quaternion.Identity;
    }
}
