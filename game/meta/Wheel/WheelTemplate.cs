/*
 * Assembles the whole wheel level in code as one inactive tree and fills the fields that
 * WheelOfFortuneManager and the wheels read once play starts. The registry entry carries Build,
 * which adds the manager first and then stores on it what each builder returns. WheelParts does
 * the work common to both wheels, and Wire gives the buttons their animation. Clips find their
 * targets by node name, so a name given to a node and the path in a clip must change together. The
 * camera looks along +z, so a smaller z is nearer the viewer, and small z offsets layer the flat
 * pieces.
 */
using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using Utilities;

namespace GameMechBehaviours.MetaMiniGames.WheelOfFortune;

/// <summary>
/// Builds the wheel of fortune from the art kit: a beach with the sea behind, and standing on it, facing the
/// camera, the free-spin wheel (six bright slices with their money, pegs on its rim, the red pointer at the top and
/// the plate that counts the spins left) and the gold mega wheel in the same place; the 3D spin button, the
/// rewarded mega-spin button and the no-thanks button below; confetti for each win.
/// </summary>
public static class WheelTemplate
{
    /// <summary>The registry line: the ids "Yn" to "Yz" are wheel levels.</summary>
    public static MiniGameEntry Entry { get; } = new(MetaGameKinds.Wheel, Build, LevelVariants.Wrap(1));

    /// <summary>Where things stand (world units, the template at the origin).</summary>
    public static class Layout
    {
        /// <summary>How far behind the template's origin the stage stands (the wheels' faces a little behind the slices' show point).</summary>
        public const float StageZ = -9.3f;
        /// <summary>
        /// Relative to the stage, not the template: with StageZ added the camera stands at z =
        /// -31.3 from the template's origin, 22 in front of the wheels.
        /// </summary>
        public static readonly Vector3 CameraPos = new(0f, 1f, -22f);
        public const float FieldOfView = 44f;
        /// <summary>
        /// Both wheels use this centre, so they overlap; the manager hides both at activation and
        /// brings in the mega wheel after the free one has gone.
        /// </summary>
        public static readonly Vector3 WheelCentre = new(0f, 2.4f, 0f);
        /// <summary>
        /// The radii must rise in this order: slices fill the ring from hub to slice radius, and
        /// the rim fills the ring from there to the rim radius.
        /// </summary>
        public const float HubRadius = 0.75f, SliceRadius = 3.25f, RimRadius = 3.6f, SliceDepth = 0.16f;
        /// <summary>
        /// Heights are tight: the plate under the wheel is centred at 2.4 - 3.6 - 0.75 = -1.95 and
        /// its frame ends at -2.425, while the spin button's top is at -2.45. Moving the wheel or
        /// enlarging the rim means moving these too.
        /// </summary>
        public static readonly Vector3 ButtonAt = new(0f, -2.95f, -0.6f), NoThanksAt = new(0f, -4.05f, -1.7f);
        public const float GroundY = -4.2f;
        /// <summary>The money of the free wheel's slices and the mega wheel's, in slice order.</summary>
        [NoStaticReset("a table nobody writes")]
        public static readonly int[] SoftMoney = [100, 250, 50, 500, 150, 200];
        /// <summary>
        /// Needs an entry for each slice, since WheelParts reads index k up to Wheel.SliceCount; a
        /// shorter table throws while the level is built.
        /// </summary>
        [NoStaticReset("a table nobody writes")]
        public static readonly int[] MegaMoney = [750, 1500, 500, 3000, 1000, 2000];
    }

    /// <summary>
    /// Matched by index with SoftMoney, so reordering one moves a colour to another prize: Coral
    /// goes with 100, Lemon with 250.
    /// </summary>
    [NoStaticReset("a table nobody writes")]
    public static readonly Color[] SoftColors = [Palette.Coral, Palette.Lemon, Palette.Sky, Palette.Flamingo, Palette.Mint, Palette.Tangerine];
    /// <summary>
    /// Matched by index with MegaMoney; the two Gold entries fall on 1500 and 3000.
    /// </summary>
    [NoStaticReset("a table nobody writes")]
    public static readonly Color[] MegaColors = [new(0.55f, 0.22f, 0.80f), Palette.Gold, new(0.86f, 0.18f, 0.40f), Palette.Gold, new(0.55f, 0.22f, 0.80f), new(1f, 0.92f, 0.55f)];
    public static readonly Color Pointer = new(0.92f, 0.16f, 0.20f);
    public static readonly Color RimBlue = new(0.10f, 0.36f, 0.66f);
    public static readonly Color PlateGreen = new(0.18f, 0.70f, 0.36f);

    /// <summary>
    /// Returns the root still inactive, so the caller has to switch it on. The manager's references
    /// must be set by then, because its activation step subscribes to the buttons and wheels it
    /// finds and skips those that are null.
    /// </summary>
    public static GameObject Build()
    {
        var root = new GameObject("Wheel");
        // Switched off before any component is added, so the tree is put together while inactive.
        root.SetActive(false);
        Transform r = root.transform;
        WheelOfFortuneManager manager = root.AddComponent<WheelOfFortuneManager>();
        manager._gameType = MetaGameKinds.Wheel;

        // Everything stands a little behind the template's origin, so that a chosen slice, which shows at a point of
        // the template (Slice.ShowPosition), comes just in front of its wheel.
        Transform stage = Shapes.Node(r, "Stage", new Vector3(0f, 0f, Layout.StageZ));
        manager._camera = BuildCamera(stage);
        BuildScenery(stage);
        manager._softWheel = BuildSoftWheel(stage);
        manager._rewardedWheel = BuildMegaWheel(stage);
        // Shares its place with the mega-spin button below. They take turns: the manager
        // deactivates this one after the last free spin and activates the other when the free
        // wheel has gone.
        manager._turnButton = BuildButton(stage, "SpinButton", Layout.ButtonAt, "SPIN!", Palette.Green, ad: false);
        manager._rewardedButton = BuildButton(stage, "MegaSpinButton", Layout.ButtonAt, "MEGA SPIN", Palette.Green, ad: true);
        manager._noThanksButton = BuildNoThanks(stage);
        return root;
    }

    /// <summary>
    /// The returned camera is what the manager hands out as MiniGameCamera.
    /// </summary>
    private static Camera BuildCamera(Transform parent)
    {
        Transform t = Shapes.Node(parent, "WheelCamera", Layout.CameraPos);
        Camera cam = t.gameObject.AddComponent<Camera>();
        cam.fieldOfView = Layout.FieldOfView;
        cam.nearClipPlane = 0.3f;
        // Must reach past the sea's far edge, which lies at z = 90, or 112 in front of the camera.
        cam.farClipPlane = 150f;
        cam.clearFlags = CameraClearFlags.Skybox;
        // Lets pointer presses find the box colliders of the wheels and buttons, which are 3D
        // objects and not canvas elements.
        t.gameObject.AddComponent<PhysicsRaycaster>();
        return cam;
    }

    private static void BuildScenery(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Scenery");
        // Covers z from -26 to 10, where the sea begins. The sea lies 0.05 lower, and the surf
        // strip from 9.95 to 10.45 hides the step between them.
        Shapes.Plane(s, "Beach", Palette.Sand, new Vector3(0f, Layout.GroundY, -8f), new Vector2(60f, 36f));
        Shapes.Plane(s, "Sea", Palette.Sea, new Vector3(0f, Layout.GroundY - 0.05f, 50f), new Vector2(200f, 80f));
        Shapes.Box(s, "Surf", Palette.Foam, new Vector3(0f, Layout.GroundY + 0.01f, 10.2f), new Vector3(60f, 0.02f, 0.5f));
        Props.PalmTree(s, new Vector3(-6.2f, Layout.GroundY, 4f), 7.5f, 10f);
        Props.PalmTree(s, new Vector3(6.8f, Layout.GroundY, 6f), 8.5f, -8f, "Palm2");
        Props.Umbrella(s, new Vector3(4.6f, Layout.GroundY, -3f), Palette.Coral, 2.6f);
        Props.Lounger(s, new Vector3(-4.4f, Layout.GroundY, -3.5f), Palette.Lemon, 20f);
        // The stand the wheels turn on: two legs from the sand to the hub, and a foot.
        Transform stand = Shapes.Node(s, "Stand", new Vector3(0f, 0f, 0.5f));
        // From the sand to the wheel's centre: 2.4 + 4.2 = 6.6. The legs get 0.4 more because they
        // are tilted: 7 * cos 14° is about 6.79, still enough to span the height.
        float legLength = Layout.WheelCentre.Y - Layout.GroundY;
        foreach (float side in new[] { -1f, 1f })
            Shapes.Box(stand, side < 0 ? "LegL" : "LegR", Palette.Wood, new Vector3(side * 1.1f, Layout.GroundY + legLength * 0.5f, 0f),
                new Vector3(0.4f, legLength + 0.4f, 0.3f), new Vector3(0f, 0f, -side * 14f));
        Shapes.Box(stand, "Foot", Palette.TrunkDark, new Vector3(0f, Layout.GroundY + 0.15f, 0f), new Vector3(4.2f, 0.3f, 1.2f));
        // Has to come last, once all the scenery exists. Combined pieces can't be moved on their
        // own afterwards, so anything that animates belongs under the stage and not under this
        // node.
        StaticBatchingUtility.Combine(s.gameObject);
    }

    // ----- the wheels -----

    private static SoftWheel BuildSoftWheel(Transform parent)
    {
        Transform t = Shapes.Node(parent, "SoftWheel", Layout.WheelCentre);
        SoftWheel wheel = t.gameObject.AddComponent<SoftWheel>();
        WheelParts(t, wheel, SoftColors, Layout.SoftMoney, RimBlue, Palette.White, "");
        // A child of the wheel and not of its rotor, so the count stays upright while the slices
        // turn.
        Transform plate = Shapes.Node(t, "Plate", new Vector3(0f, -Layout.RimRadius - 0.75f, -0.4f));
        wheel._meshRenderer = Shapes.Box(plate, "Board", PlateGreen, Vector3.Zero, new Vector3(1.9f, 0.8f, 0.2f));
        Shapes.Box(plate, "Frame", Palette.White, new Vector3(0f, 0f, 0.05f), new Vector3(2.05f, 0.95f, 0.15f));
        wheel._remainingText = Labels.Text(plate, "Remaining", "3/3", new Vector3(0f, 0f, -0.12f), 0.5f, Palette.Ink);
        // Made from the same PlateGreen as the board, so the wheel can put this material on
        // _meshRenderer without a change of shade.
        wheel._greenMat = Palette.Lit(PlateGreen);
        wheel._whiteMat = Palette.Lit(Palette.White);
        return wheel;
    }

    /// <summary>
    /// Differs from the free wheel in its tables and colours, the ring of sparkles, a fixed banner
    /// in place of the counter, and an animator.
    /// </summary>
    private static RewardedWheel BuildMegaWheel(Transform parent)
    {
        Transform t = Shapes.Node(parent, "MegaWheel", Layout.WheelCentre);
        RewardedWheel wheel = t.gameObject.AddComponent<RewardedWheel>();
        WheelParts(t, wheel, MegaColors, Layout.MegaMoney, new Color(0.95f, 0.68f, 0.10f), new Color(1f, 0.96f, 0.7f), "MEGA");
        // MegaClips scales this node by the name "Glow". It sits at the wheel's centre, so scaling
        // it moves the sparkles in and out together.
        Transform glow = Shapes.Node(t, "Glow");
        for (int i = 0; i < 12; i++)
        {
            // Steps of 30 degrees from the top: i = 3 gives 90 degrees, a sparkle at x = 3.95, y =
            // 0.
            float a = i * MathF.PI / 6f;
            Shapes.Part(PrimitiveType.Sphere, glow, "Sparkle" + i, Palette.Unlit(new Color(1f, 0.97f, 0.75f)),
                new Vector3(MathF.Sin(a) * (Layout.RimRadius + 0.35f), MathF.Cos(a) * (Layout.RimRadius + 0.35f), -0.3f), new Vector3(0.18f));
        }
        Transform banner = Shapes.Node(t, "Banner", new Vector3(0f, -Layout.RimRadius - 0.75f, -0.4f));
        Shapes.Box(banner, "Board", new Color(0.55f, 0.22f, 0.80f), Vector3.Zero, new Vector3(2.6f, 0.8f, 0.2f));
        Shapes.Box(banner, "Frame", Palette.Gold, new Vector3(0f, 0f, 0.05f), new Vector3(2.75f, 0.95f, 0.15f));
        Labels.Text(banner, "Label", "MEGA WHEEL", new Vector3(0f, 0f, -0.12f), 0.4f, Palette.Gold, Palette.Ink);
        // Attached to the wheel's own object, because the clips' path "Glow" is looked up from
        // there.
        wheel._animator = StateMachines.Attach(t.gameObject, MegaClips());
        return wheel;
    }

    /// <summary>The rotor (back disc, six slices with their money, pegs, rim and hub), the pointer, the collider and the confetti of a wheel.</summary>
    private static void WheelParts(Transform t, Wheel wheel, Color[] colors, int[] money, Color rim, Color peg, string hubLabel)
    {
        // Makes the wheel itself pressable, beside the buttons. The collider is a square around
        // the rim, so its corners take presses as well.
        t.gameObject.AddComponent<InputEventHandler>();
        BoxCollider collider = t.gameObject.AddComponent<BoxCollider>();
        collider.center = new Vector3(0f, 0f, -0.2f);
        collider.size = new Vector3(Layout.RimRadius * 2f, Layout.RimRadius * 2f, 0.6f);

        // What hangs on the rotor turns with it; the pointer, collider and confetti hang on the
        // wheel and stay still.
        Transform rotor = Shapes.Node(t, "Rotor");
        Shapes.Cylinder(rotor, "Back", Palette.Ink, new Vector3(0f, 0f, 0.25f), Layout.RimRadius * 2f - 0.1f, 0.12f, new Vector3(90f, 0f, 0f));
        // Half way between hub and slice edge: (0.75 + 3.25) / 2 = 2.
        float centroid = (Layout.HubRadius + Layout.SliceRadius) * 0.5f;
        for (int k = 0; k < Wheel.SliceCount; k++)
        {
            // Slice k stops under the pointer for r = (6 - k) mod 6: its middle is 30 - 60k degrees round from the top.
            float angle = Wheel.SliceDegrees * 0.5f - Wheel.SliceDegrees * k;
            // The holder carries the rotation, so the slice inside keeps a plain local position
            // straight up from the hub. Slices 0 and 1 get 30 and -30 degrees, so at rest the
            // pointer is over the border between them.
            Transform holder = Shapes.Node(rotor, "SliceAt" + k, Vector3.Zero, new Vector3(0f, 0f, angle));
            Transform slice = Shapes.Node(holder, "Slice" + k, new Vector3(0f, centroid, 0f));
            // Shifted back by the centroid so that the arc is centred on the hub while the slice's
            // pivot stays in its middle. Taking 1.5 degrees off leaves a thin gap through which
            // the dark back disc shows as a dividing line.
            Shapes.Sector(slice, "Face", colors[k], Layout.HubRadius, Layout.SliceRadius, Wheel.SliceDegrees - 1.5f, Layout.SliceDepth, new Vector3(0f, -centroid, 0f));
            Labels.Text(slice, "Money", money[k].ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(0f, 0.42f, -0.03f), 0.52f,
                Palette.White, Palette.Ink.WithAlpha(0.7f));
            UI.Overlays.OverlayArt.Coin(slice, "Coin", new Vector3(0f, -0.42f, -0.05f), 0.5f);
            Slice s = slice.gameObject.AddComponent<Slice>();
            // Taken from the same entry as the printed label, so the amount shown and the amount
            // held agree.
            s._money = money[k];
            // List order must stay k order, since the stopping rule above identifies a slice by
            // its index.
            wheel.Slices.Add(s);
        }
        Shapes.Sector(rotor, "Rim", rim, Layout.SliceRadius, Layout.RimRadius, 360f, 0.3f, new Vector3(0f, 0f, -0.08f), 48);
        for (int k = 0; k < Wheel.SliceCount; k++)
        {
            // Multiples of 60 degrees are the borders between slices, so each peg stands at a
            // border, near the middle of the rim.
            float a = k * Wheel.SliceDegrees * MathF.PI / 180f;
            Shapes.Sphere(rotor, "Peg" + k, peg, new Vector3(MathF.Sin(a) * (Layout.SliceRadius + 0.17f), MathF.Cos(a) * (Layout.SliceRadius + 0.17f), -0.15f), 0.24f);
        }
        Shapes.Cylinder(rotor, "Hub", rim, new Vector3(0f, 0f, -0.1f), Layout.HubRadius * 2f, 0.3f, new Vector3(90f, 0f, 0f));
        Shapes.Cylinder(rotor, "Cap", peg, new Vector3(0f, 0f, -0.2f), Layout.HubRadius * 1.3f, 0.1f, new Vector3(90f, 0f, 0f));
        if (hubLabel.Length > 0) Labels.Text(rotor, "HubLabel", hubLabel, new Vector3(0f, 0f, -0.3f), 0.3f, Palette.Ink);
        // Hands over the rotor rather than the wheel's own transform, which would carry the
        // pointer round too.
        wheel.WheelObject = rotor;

        // Lies at z = -0.45, in front of the pegs, so they pass behind it. The cones are turned by
        // 180 degrees to point down at the slices.
        Transform pointer = Shapes.Node(t, "Pointer", new Vector3(0f, Layout.RimRadius + 0.2f, -0.45f));
        Shapes.Part(PrimitiveType.Cone, pointer, "Outline", Palette.White, new Vector3(0f, 0f, 0.02f), new Vector3(0.95f, 1.05f, 0.2f), new Vector3(0f, 0f, 180f));
        Shapes.Part(PrimitiveType.Cone, pointer, "Arrow", Pointer, new Vector3(0f, 0.02f, -0.02f), new Vector3(0.75f, 0.85f, 0.2f), new Vector3(0f, 0f, 180f));
        Shapes.Sphere(pointer, "Knob", Palette.White, new Vector3(0f, 0.5f, -0.05f), 0.38f);

        wheel.Particles = BuildConfetti(t);
    }

    /// <summary>A burst of confetti from the wheel's middle, falling and spinning (hidden; shown at each win).</summary>
    private static GameObject BuildConfetti(Transform wheel)
    {
        // Well in front of the wheel, so the pieces fly over the slices and the pointer.
        Transform t = Shapes.Node(wheel, "Confetti", new Vector3(0f, 0f, -1.2f));
        const float length = 1.6f;
        // One clip moves all the pieces, each through its own path, so the loop must finish before
        // the clip is attached.
        var clip = new AnimationClip("Burst", length);
        for (int i = 0; i < 18; i++)
        {
            Color c = Palette.Brights[i % Palette.Brights.Length];
            var size = new Vector3(0.22f, 0.12f, 0.02f);
            Shapes.Box(t, "Piece" + i, c, Vector3.Zero, size);
            // Nothing is random, so each burst looks the same. The angle advances about 137
            // degrees per piece, which scatters neighbours, and i * 7 % 5 runs 0, 2, 4, 1, 3,
            // giving speeds from 2.6 to 4.4.
            float a = i * 2.399f, speed = 2.6f + (i * 7 % 5) * 0.45f;
            // The 0.5 tips the burst upwards: the vertical part runs from -0.3 to 1.3.
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a) * 0.8f + 0.5f, 0f);
            string path = "Piece" + i;
            // A quick throw, then a slow drift with a drop of 2.6. Piece 0 is at (2.6, 1.3) after
            // 0.35 s and ends at (3.38, -0.91). Scale keys are multiples of size because a box's
            // dimensions are held in its scale; a key of one would blow the piece up to a unit
            // cube.
            clip.Position(path, (0f, Vector3.Zero), (0.35f, dir * speed), (length, dir * speed * 1.3f - new Vector3(0f, 2.6f, 0f)))
                .Euler(path, (0f, Vector3.Zero), (length, new Vector3(i * 40f, 0f, 360f + i * 25f)))
                .Scale(path, (0f, size * 0.3f), (0.2f, size), (length * 0.8f, size), (length, Vector3.Zero));
        }
        StateMachines.Attach(t.gameObject, StateMachines.Build("Confetti", false, clip));
        t.gameObject.AddComponent<Particles>();
        t.gameObject.SetActive(false);
        return t.gameObject;
    }

    /// <summary>The mega wheel's states: its sparkles pulse (at the "Direction" speed), and "Mega_Wheel_Gold_Shine" flashes them bright.</summary>
    private static AnimatorController MegaClips()
    {
        // Starts and ends at scale one, so the loop has no jump.
        var idle = new AnimationClip("Idle", 1.2f, loop: true)
            .Scale("Glow", (0f, Vector3.One), (0.6f, new Vector3(1.04f)), (1.2f, Vector3.One));
        // The state's name comes from RewardedWheel, so the two can't drift apart. The flash is a
        // change of size alone and ends at one, where the idle clip begins.
        var shine = new AnimationClip(RewardedWheel.ShineState, 1.2f)
            .Scale("Glow", (0f, Vector3.One), (0.2f, new Vector3(1.12f)), (0.5f, new Vector3(0.96f)), (0.8f, new Vector3(1.08f)), (1.2f, Vector3.One));
        var c = new AnimatorController("MegaWheel");
        // Starts at 1 so that the idle pulse runs at normal speed until something changes the
        // parameter.
        c.AddFloat(AnimationWait.DirectionParameter, 1f);
        AnimatorState sIdle = c.AddState(idle.name, idle);
        sIdle.speedParameter = AnimationWait.DirectionParameter;
        AnimatorState sShine = c.AddState(shine.name, shine);
        // Brings the wheel back to its idle pulse by itself when the shine has played through.
        sShine.AddTransition(sIdle).AtExitTime();
        return c;
    }

    // ----- the buttons -----

    private static Wheel3DButton BuildButton(Transform parent, string name, Vector3 at, string label, Color color, bool ad)
    {
        // The collider goes on this node and the visible parts on its child "Look", which is what
        // the clips scale. The press area therefore keeps its size while the button pulses or
        // squashes.
        Transform t = Shapes.Node(parent, name, at);
        t.gameObject.AddComponent<InputEventHandler>();
        BoxCollider collider = t.gameObject.AddComponent<BoxCollider>();
        // Slightly larger than the visible button, which is 2.5 plus two end radii of 0.5, so 3.5
        // wide and 1 high.
        collider.size = new Vector3(3.6f, 1.1f, 0.6f);
        Transform look = Shapes.Node(t, "Look");
        Shapes.Box(look, "Body", color, Vector3.Zero, new Vector3(2.5f, 1f, 0.4f));
        foreach (float side in new[] { -1.25f, 1.25f })
            Shapes.Cylinder(look, "End", color, new Vector3(side, 0f, 0f), 1f, 0.4f, new Vector3(90f, 0f, 0f));
        Shapes.Box(look, "Shine", new Color(1f, 1f, 1f, 0.35f), new Vector3(0f, 0.3f, -0.21f), new Vector3(2.6f, 0.16f, 0.01f));
        // The ad variant makes room for the play sign on the left: its label is moved right by
        // 0.25 and set smaller.
        if (ad)
        {
            Shapes.Part(PrimitiveType.Cone, look, "Play", Palette.White, new Vector3(-1.3f, 0f, -0.25f), new Vector3(0.45f, 0.4f, 0.05f), new Vector3(0f, 0f, -90f));
            Labels.Text(look, "Label", label, new Vector3(0.25f, 0f, -0.25f), 0.42f, Palette.White, Palette.Ink.WithAlpha(0.6f));
            Transform tag = Shapes.Node(look, "AdTag", new Vector3(1.45f, 0.55f, -0.3f));
            Shapes.Box(tag, "Plate", Palette.Coral, Vector3.Zero, new Vector3(0.7f, 0.38f, 0.05f));
            Labels.Text(tag, "Ad", "AD", new Vector3(0f, 0f, -0.04f), 0.26f, Palette.White);
        }
        else Labels.Text(look, "Label", label, new Vector3(0f, 0f, -0.25f), 0.52f, Palette.White, Palette.Ink.WithAlpha(0.6f));
        return Wire(t, pulse: true);
    }

    private static Wheel3DButton BuildNoThanks(Transform parent)
    {
        Transform t = Shapes.Node(parent, "NoThanksButton", Layout.NoThanksAt);
        t.gameObject.AddComponent<InputEventHandler>();
        BoxCollider collider = t.gameObject.AddComponent<BoxCollider>();
        // Leaves 0.05 around the plate on each side, and ends below the spin button's collider so
        // that their heights don't overlap.
        collider.size = new Vector3(2.6f, 0.8f, 0.4f);
        Transform look = Shapes.Node(t, "Look");
        Shapes.Box(look, "Plate", new Color(0.05f, 0.2f, 0.32f, 0.55f), Vector3.Zero, new Vector3(2.5f, 0.7f, 0.05f));
        Labels.Text(look, "Label", "No, thanks", new Vector3(0f, 0f, -0.05f), 0.34f, Palette.White);
        return Wire(t, pulse: false);
    }

    /// <summary>The button's states on its look: grow in ("Enable"), shrink away ("Disable"), a squash at a press ("Click"), idle (a gentle pulse for the spin buttons).</summary>
    private static Wheel3DButton Wire(Transform t, bool pulse)
    {
        Vector3 one = Vector3.One;
        // The scale keys name "Look", so both button builders must create a child with exactly
        // that name.
        var enable = new AnimationClip("Enable", 0.3f).Scale("Look", (0f, Vector3.Zero), (0.2f, new Vector3(1.12f)), (0.3f, one));
        var disable = new AnimationClip("Disable", 0.25f).Scale("Look", (0f, one), (0.08f, new Vector3(1.08f)), (0.25f, Vector3.Zero));
        var click = new AnimationClip("Click", 0.2f).Scale("Look", (0f, one), (0.08f, new Vector3(1.08f, 0.86f, 1f)), (0.2f, one));
        // Without a pulse, idle is a single key that holds the look at full size.
        var idle = pulse ? ClipLibrary.Pulse("Look", "Idle", 1.1f, 0.05f) : new AnimationClip("Idle", 1f).Scale("Look", (0f, one));
        AnimatorController c = StateMachines.Build(t.name, false, enable, idle, disable, click);
        // "Disable" gets no follow-up on purpose of its end pose: its last key is zero, and going
        // on to "Idle" would make the button reappear.
        c.ThenPlay("Enable", "Idle");
        c.ThenPlay("Click", "Idle");
        StateMachines.Attach(t.gameObject, c);
        Wheel3DButton button = t.gameObject.AddComponent<Wheel3DButton>();
        // Starts hidden; the manager's Activate call brings the button in when its phase begins.
        t.gameObject.SetActive(false);
        return button;
    }
}
