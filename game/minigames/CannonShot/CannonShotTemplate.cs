/*
 * Assembles the whole minigame in code as one object tree and wires its components together. Build
 * creates the manager on the root, then runs one private builder per part; each hands back what it
 * made, by return value or out parameter, and Build writes that into the manager's fields. Layout
 * holds the positions and tuning numbers that must agree between builders, such as the muzzle
 * distance used by both the cannon and its arc. Animation clips find their targets by child node
 * name, so a node and the clip paths that name it must be renamed together. Meshes are merged per
 * group, and motion is applied only to a group's root.
 */
using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.Tutorial;
using UI;
using Utilities;
using static Managers.MiniGameSystemManager;
using static Managers.TutorialManager.HandMovementData;

namespace GameMechBehaviours.MiniGames;

/// <summary>
/// Builds the CannonShot template from the art kit: a beach seen from behind the player's water gun, two cannons on
/// sand mounds up the beach with their bag arcs, the water-bag template (a balloon that bursts into a splash), the
/// stream (a particle system on layer 23), the ground and sea as layer-19 triggers, the HUD with the bursts bar and the
/// bags to come, the press surface over the camera's view and the tutorial phase (press and drag).
/// </summary>
public static class CannonShotTemplate
{
    /// <summary>Where things stand (world units; the bags fly towards the player along -z).</summary>
    public static class Layout
    {
        public static readonly Vector3 CameraPos = new(0f, 2.3f, -7.6f);
        /// <summary>
        /// Only 0.05 higher than the camera over 11.6 units of depth, so the view is practically
        /// level.
        /// </summary>
        public static readonly Vector3 CameraLook = new(0f, 2.35f, 4f);
        public const float FieldOfView = 60f;
        /// <summary>The water gun's pivot, low in front of the camera.</summary>
        public static readonly Vector3 Gun = new(0.15f, 1.55f, -5.2f);
        /// <summary>The rest pitch of the gun (degrees; positive aims down).</summary>
        public const float GunPitch = -4f;
        /// <summary>
        /// Build makes one controller and one arc for each entry, in this order, and the position
        /// in the table becomes the number in the node names.
        /// </summary>
        [NoStaticReset("a table nobody writes")]
        public static readonly Vector3[] Cannons = { new(-2.7f, 0f, 9f), new(2.7f, 0f, 9f) };
        /// <summary>
        /// The pivot is a height above the cannon's foot, the muzzle a distance from that pivot
        /// along -z. Both feed the arc's start as well as the model, so a change moves the two
        /// together.
        /// </summary>
        public const float CannonPivot = 1.05f, Muzzle = 1.35f;
        /// <summary>
        /// The drawn size and the collider's radius are separate numbers; a larger balloon does not
        /// become easier to hit unless the radius is raised too.
        /// </summary>
        public const float BagSize = 0.5f, BagRadius = 0.3f;
        public const int GuideDots = 6;
        /// <summary>Water: speed, lifetime, share of gravity, particles a second.</summary>
        public const float StreamSpeed = 19f, StreamLife = 1.1f, StreamGravity = 0.3f, StreamRate = 70f;
        /// <summary>Bags and bursts of a level index beyond the table.</summary>
        public const int EditorBags = 24, EditorBursts = 14;
    }

    /// <summary>The registry line: the ids of P play the six rows of the level table in turn (an index beyond them, played alone, takes the editor values).</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.CannonShot, Build, LevelVariants.Wrap(CannonMiniGameManager.TableLevels));

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        CannonMiniGameManager manager = MiniGameManager.NewTemplate<CannonMiniGameManager>(MiniGameTypes.CannonShot);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        // These are the values for play outside the level table: 24 bags against a count of 14
        // bursts.
        manager.WaterBagCount = Layout.EditorBags;
        manager.maxCount = Layout.EditorBursts;
        EasyTutorialHandler tutorial = root.AddComponent<EasyTutorialHandler>();

        Camera camera = Shapes.Camera(r, Layout.CameraPos, Layout.CameraLook, Layout.FieldOfView, far: 150f);
        BuildScenery(r);
        // The index argument is read before Add runs, so the first cannon gets 0 and the second 1.
        // This relies on the list being empty at the start.
        foreach (Vector3 at in Layout.Cannons) manager._cannonControllers.Add(BuildCannon(r, at, manager._cannonControllers.Count));

        NerfController gun = BuildGun(r, out ParticleSystem stream);
        // The press surface needs the camera, and the gun needs the relay it gives back, so this
        // step comes after both exist.
        TapSurface.Build(r, camera, out NerfUIInput relay, "NerfInput");
        gun._uIInputEventHandler = relay;
        manager._nerfController = gun;
        manager.particleSystem = stream;

        Transform prefabs = Shapes.Node(r, "Prefabs");
        // The holder is switched off, not the bag or the guide dot in it. They stay out of the
        // scene while their own active flags remain on, so a copy under an active parent shows at
        // once.
        prefabs.gameObject.SetActive(false);
        manager.WaterBagPrefab = BuildBag(prefabs);

        manager._camera = camera;
        manager._mainCanvas = BuildHud(r, out CannonUIBar bar);
        manager._cannonUIBar = bar;

        // The hand presses low on the screen and drags up towards the cannons.
        Transform from = Shapes.Node(r, "TutorialFrom", new Vector3(0f, 1.3f, -4.4f));
        Transform to = Shapes.Node(r, "TutorialTo", new Vector3(1.2f, 2.6f, -1f));
        tutorial.AddPhase(camera, HandActionTypes.Drag, from, to, time: 1.2f);
        return root;
    }

    /// <summary>The beach and the sea; both are layer-19 triggers that take a whole bag.</summary>
    private static void BuildScenery(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Scenery");
        // The sand is 34 deep around z = 5, so it ends at z = 22, where the sea (56 deep around z
        // = 50) begins. The foam strip covers that seam. The slight height differences keep the
        // overlapping planes from flickering.
        Props.Ground(s, new Vector2(40f, 34f), Palette.Sand, new Vector3(0f, 0f, 5f));
        Shapes.Plane(s, "Shore", Palette.Foam, new Vector3(0f, 0.005f, 22.2f), new Vector2(80f, 0.5f));
        Shapes.Plane(s, "Sea", Palette.Sea, new Vector3(0f, -0.05f, 50f), new Vector2(200f, 56f));
        // One box serves sand and sea alike: 2 high and centred at y = -1, its top lies exactly at
        // y = 0. It reaches from z = -20 to z = 60, well past both ends of the bags' arcs.
        Transform ground = Shapes.Node(s, "GroundTrigger", new Vector3(0f, -1f, 20f));
        ground.gameObject.layer = WaterBag.GroundLayer;
        BoxCollider trigger = ground.gameObject.AddComponent<BoxCollider>();
        trigger.size = new Vector3(80f, 2f, 80f);
        trigger.isTrigger = true;

        Props.PalmTree(s, new Vector3(-5.2f, 0f, 8f), 4.6f, 10f);
        Props.PalmTree(s, new Vector3(5.4f, 0f, 10.5f), 5f, -8f, "Palm2");
        Props.PalmTree(s, new Vector3(-1.2f, 0f, 17f), 4f, 4f, "Palm3");
        Props.Umbrella(s, new Vector3(-3.8f, 0f, 2.5f), Palette.Flamingo, 2.2f, 6f);
        Props.Lounger(s, new Vector3(-4.3f, 0f, 1.2f), Palette.Lemon, 25f);
        Props.Umbrella(s, new Vector3(4.4f, 0f, 4.5f), Palette.Mint, 2.1f, -5f, "Umbrella2");
        Props.Bucket(s, new Vector3(2.3f, 0f, -1.5f), Palette.Coral, name: "Bucket");
        Shapes.Torus(s, "Ring", Palette.Flamingo, new Vector3(-1.8f, 0.08f, -0.5f), 0.8f, 0.9f);
        // Merging comes last, since props added later would be left out and merged ones can no
        // longer be moved one by one.
        StaticBatchingUtility.Combine(s.gameObject);
    }

    // ----- the cannons -----

    private static CannonController BuildCannon(Transform parent, Vector3 at, int index)
    {
        Transform stand = Shapes.Node(parent, "Cannon" + index, at);
        // The parts that stand still get their own node, so they can be merged without freezing
        // the cannon that turns above them.
        Transform fixedParts = Shapes.Node(stand, "Base");
        Shapes.Sphere(fixedParts, "Mound", Palette.SandShade, new Vector3(0f, -0.2f, 0f), new Vector3(3f, 1.2f, 3f));
        Shapes.Box(fixedParts, "Carriage", Palette.Wood, new Vector3(0f, 0.55f, 0f), new Vector3(0.9f, 0.5f, 1.2f));
        // The quarter turn about z lays each cylinder's axis along x, as an axle. The factor 1.08
        // puts the hub at 0.594, so it stands out a little from the wheel's outer face.
        foreach (float x in new[] { -0.55f, 0.55f })
        {
            Shapes.Cylinder(fixedParts, x < 0 ? "WheelL" : "WheelR", Palette.TrunkDark, new Vector3(x, 0.5f, 0f), 0.85f, 0.12f, new Vector3(0f, 0f, 90f));
            Shapes.Cylinder(fixedParts, x < 0 ? "HubL" : "HubR", Palette.Gold, new Vector3(x * 1.08f, 0.5f, 0f), 0.22f, 0.14f, new Vector3(0f, 0f, 90f));
        }

        StaticBatchingUtility.Combine(fixedParts.gameObject);

        // The turning part: its forward points away from the shot, the barrel along its -z.
        Transform cannon = Shapes.Node(stand, "Cannon", new Vector3(0f, Layout.CannonPivot, 0f));
        // Recoil moves this node while aiming turns its parent, so the two motions do not
        // overwrite each other.
        Transform barrel = Shapes.Node(cannon, "Barrel");
        Shapes.Sphere(barrel, "Breech", Palette.Ink, new Vector3(0f, 0f, 0.35f), 0.7f);
        // The tube runs from z = 0.35, the breech's centre, to z = -1.25, where the muzzle ring
        // sits. Layout.Muzzle (1.35) lies 0.1 beyond that, so a bag starts just outside the
        // barrel.
        Shapes.Cylinder(barrel, "Tube", Palette.Ink, new Vector3(0f, 0f, -0.45f), 0.6f, 1.6f, new Vector3(90f, 0f, 0f));
        Shapes.Torus(barrel, "MuzzleRing", Palette.Gold, new Vector3(0f, 0f, -1.25f), 0.72f, 0.7f, new Vector3(90f, 0f, 0f));
        Shapes.Torus(barrel, "Band", Palette.Gold, new Vector3(0f, 0f, -0.2f), 0.66f, 0.5f, new Vector3(90f, 0f, 0f));
        // The smoke is a sibling of the barrel, so the recoil does not drag it back.
        Transform smoke = Shapes.Node(cannon, "Smoke", new Vector3(0f, 0f, -1.7f));
        // The remainders scatter the puffs without random numbers, the same for each cannon. Puff
        // 3, for example, gets x = 0.18, y = 0.16, z = 0 and size 0.28.
        for (int i = 0; i < 5; i++)
            Shapes.Sphere(smoke, "Puff" + i, Palette.White, new Vector3((i - 2) * 0.18f, (i % 2) * 0.16f, -(i % 3) * 0.12f), 0.38f - (i % 2) * 0.1f);
        StaticBatchingUtility.Combine(barrel.gameObject);
        StaticBatchingUtility.Combine(smoke.gameObject);
        smoke.gameObject.SetActive(false);
        // Idle writes the barrel's home position and the hidden smoke explicitly, so returning to
        // it clears whatever a shot left behind.
        var idle = new AnimationClip("Idle", 0.1f).Position("Barrel", (0f, Vector3.Zero)).Active("Smoke", (0f, false));
        // The barrel kicks back 0.3 along +z within 0.06 s and is home by 0.45 s, while the smoke
        // swells until it is switched off at 0.6 s.
        var shot = new AnimationClip(CannonController.ShotState, 0.6f)
            .Position("Barrel", (0f, Vector3.Zero), (0.06f, new Vector3(0f, 0f, 0.3f)), (0.45f, Vector3.Zero))
            .Active("Smoke", (0f, true), (0.6f, false))
            .Scale("Smoke", (0f, new Vector3(0.3f)), (0.2f, new Vector3(1.2f)), (0.6f, new Vector3(1.6f)));
        AnimatorController states = StateMachines.Build("Cannon", false, idle, shot);
        states.ThenPlay(CannonController.ShotState, "Idle");
        StateMachines.Attach(cannon.gameObject, states);

        CannonController c = cannon.gameObject.AddComponent<CannonController>();
        // The same offset, in the cannon's own space, that the arc's start uses in the template's
        // space. The two points coincide while the cannon is not turned.
        c.instantiatePos = new Vector3(0f, 0f, -Layout.Muzzle);
        // The path hangs from the template's root and not from the cannon, so turning the cannon
        // leaves the arc where it is.
        Transform path = Shapes.Node(parent, "CannonPath" + index);
        // Sorted by name, the arc runs start, middle, end.
        c.startPoint = Shapes.Node(path, "P1Start", at + new Vector3(0f, Layout.CannonPivot, -Layout.Muzzle));
        // Halving x bends the arc towards the middle: the left cannon's goes from x = -2.7 over
        // -1.35 to 0.
        c.midPoint = Shapes.Node(path, "P2Mid", new Vector3(at.X * 0.5f, 4f, 3f));
        // Both arcs share this end, 4.2 units in front of the gun's pivot.
        c.endPoint = Shapes.Node(path, "P3End", new Vector3(0f, 1.3f, -1f));
        c.parabolaRoot = path.gameObject;
        return c;
    }

    // ----- the water gun -----

    private static NerfController BuildGun(Transform parent, out ParticleSystem stream)
    {
        Transform gun = Shapes.Node(parent, "WaterGun", Layout.Gun, new Vector3(Layout.GunPitch, 0f, 0f));
        Transform model = Shapes.Node(gun, "Model");
        model.localScale = new Vector3(0.55f);
        Shapes.Box(model, "Body", Palette.Flamingo, new Vector3(0f, 0f, -0.05f), new Vector3(0.32f, 0.3f, 0.75f));
        Shapes.Cylinder(model, "TankTop", Palette.Sky.WithAlpha(0.8f), new Vector3(0f, 0.24f, -0.15f), 0.26f, 0.2f);
        Shapes.Cylinder(model, "Barrel", Palette.Lemon, new Vector3(0f, 0.03f, 0.5f), 0.14f, 0.5f, new Vector3(90f, 0f, 0f));
        Shapes.Cylinder(model, "Nozzle", Palette.Tangerine, new Vector3(0f, 0.03f, 0.78f), 0.18f, 0.08f, new Vector3(90f, 0f, 0f));
        Shapes.Box(model, "Grip", Palette.Purple, new Vector3(0f, -0.28f, -0.25f), new Vector3(0.14f, 0.36f, 0.16f), new Vector3(-15f, 0f, 0f));
        Shapes.Box(model, "Trigger", Palette.Lemon, new Vector3(0f, -0.2f, -0.08f), new Vector3(0.05f, 0.14f, 0.05f));

        StaticBatchingUtility.Combine(model.gameObject);

        // Placed on the gun and not on the scaled model, so the position must be worked out: the
        // nozzle's front is at 0.82 in the model, times 0.55 is 0.45, and 0.47 is just ahead of
        // it. Changing the model's scale means changing this too.
        Transform nozzle = Shapes.Node(gun, "Stream", new Vector3(0f, 0.02f, 0.47f));
        nozzle.gameObject.layer = WaterBag.StreamLayer;
        stream = nozzle.gameObject.AddComponent<ParticleSystem>();
        ParticleSystem.MainModule m = stream.main;
        m.loop = true;
        m.duration = 1f;
        // At 19 units a second for 1.1 s a drop covers about 21 units, enough to pass the cannons,
        // which are 14.2 ahead of the gun.
        m.startLifetime = Layout.StreamLife;
        m.startSpeed = Layout.StreamSpeed;
        m.startSize = 0.2f;
        m.startColor = new Color(0.75f, 0.93f, 1f, 0.9f);
        m.gravityModifier = Layout.StreamGravity;
        // Drops in the air keep their own course when the gun turns; in local space the whole jet
        // would swing with it.
        m.simulationSpace = ParticleSystemSimulationSpace.World;
        // A steady stream holds about 70 x 1.1 = 77 drops, so this cap does not thin it. Raising
        // the rate or lifetime a lot would reach it.
        m.maxParticles = 160;
        stream.emission.rateOverTime = Layout.StreamRate;
        // The system loops but gives no water until emission is switched on, so the stream does
        // not run from the start.
        stream.emission.enabled = false;
        stream.shape.shapeType = ParticleSystemShapeType.Cone;
        stream.shape.angle = 2.5f;
        stream.shape.radius = 0.04f;
        stream.sizeOverLifetime.enabled = true;
        // The curve multiplies the start size of 0.2, so a drop grows from 0.14 to 0.32 as the jet
        // spreads.
        stream.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 0.7f, 1f, 1.6f));
        stream.collision.enabled = true;
        // Losing its full lifetime removes a drop at its first contact, so it cannot bounce on and
        // hit again. The messages enabled next are what let scripts learn of the hit.
        stream.collision.lifetimeLoss = 1f;
        stream.collision.sendCollisionMessages = true;
        stream.trigger.enabled = true;

        NerfController c = gun.gameObject.AddComponent<NerfController>();
        c._particles = stream;
        return c;
    }

    // ----- the bag -----

    /// <summary>The bag template: a water balloon with its follower, a solid body the stream hits and "Water_Bag_Explosion".</summary>
    private static GameObject BuildBag(Transform parent)
    {
        Transform bag = Shapes.Node(parent, "WaterBag");
        Transform balloon = Props.Balloon(bag, Vector3.Zero, Palette.Coral, Layout.BagSize, "Balloon");
        StaticBatchingUtility.Combine(balloon.gameObject);
        Transform burst = Shapes.Node(bag, "Burst");
        // Nine drops, 40 degrees apart, form a ring of radius 0.35 in the plane facing the player.
        // Drop 3 is at 120 degrees, so at (-0.175, 0.303); every third one is smaller and sky
        // blue.
        for (int i = 0; i < 9; i++)
        {
            float a = i * 40f * MathF.PI / 180f;
            Shapes.Sphere(burst, "Drop" + i, i % 3 == 0 ? Palette.Sky : Palette.Foam,
                new Vector3(MathF.Cos(a) * 0.35f, MathF.Sin(a) * 0.35f, 0f), i % 3 == 0 ? 0.14f : 0.18f);
        }
        StaticBatchingUtility.Combine(burst.gameObject);
        burst.gameObject.SetActive(false);

        SphereCollider collider = bag.gameObject.AddComponent<SphereCollider>();
        collider.radius = Layout.BagRadius;
        // The ground trigger has no body of its own, so the bag's body is what makes their contact
        // reported. Gravity is off, as it would pull the bag away from its arc.
        Rigidbody body = bag.gameObject.AddComponent<Rigidbody>();
        body.mass = 0.5f;
        body.useGravity = false;
        bag.gameObject.AddComponent<WaterBag>();
        WaterBagTrajectory trajectory = bag.gameObject.AddComponent<WaterBagTrajectory>();
        trajectory.parabolaPointCount = Layout.GuideDots;
        // The dot is placed beside the bag, not inside it, so copies of the bag do not carry one
        // along.
        GameObject dot = Primitives.Create(PrimitiveType.Sphere, Palette.Unlit(Palette.White.WithAlpha(0.8f)), parent, "BagGuideDot");
        dot.transform.localScale = new Vector3(0.16f);
        trajectory.parabolaPointObject = dot;

        // Besides the wobble, Idle sets the balloon visible and the burst hidden, the state a
        // whole bag must start from.
        var idle = new AnimationClip("Idle", 0.8f, loop: true)
            .Scale("Balloon", (0f, Vector3.One), (0.4f, new Vector3(1.06f, 0.95f, 1.06f)), (0.8f, Vector3.One))
            .Active("Balloon", (0f, true)).Active("Burst", (0f, false));
        // The splash appears at 0.06 s, when the balloon is at its widest, and the balloon goes at
        // 0.1 s, so the short overlap hides the swap. At the end both are off, and no way back to
        // Idle is added here, unlike for the cannon.
        var explode = new AnimationClip(WaterBag.ExplosionState, 0.5f)
            .Scale("Balloon", (0f, Vector3.One), (0.06f, new Vector3(1.3f)), (0.1f, Vector3.Zero))
            .Active("Balloon", (0f, true), (0.1f, false))
            .Active("Burst", (0f, false), (0.06f, true), (0.5f, false))
            .Scale("Burst", (0.06f, new Vector3(0.4f)), (0.25f, new Vector3(1.4f)), (0.5f, new Vector3(2f)));
        StateMachines.Attach(bag.gameObject, StateMachines.Build("WaterBag", false, idle, explode));
        return bag.gameObject;
    }

    // ----- the HUD -----

    /// <summary>A screen canvas below the screens' with the bursts bar ("3/15") and the bags to come.</summary>
    private static Canvas BuildHud(Transform parent, out CannonUIBar bar)
    {
        // The RectTransform is asked for at creation because the cast below depends on it.
        var go = new GameObject("CannonHud", typeof(RectTransform));
        go.transform.SetParent(parent, false);
        Canvas canvas = UiBuild.ScreenCanvas(go, 2);
        var root = (RectTransform)go.transform;
        var top = new Vector2(0.5f, 1f);
        RectTransform panel = UiBuild.At(root, "Bar", top, new Vector2(-30f, -280f), new Vector2(300f, 52f));
        // A corner radius of half the height (26 of 52, and 18 of 36 for the track) gives fully
        // round ends; keep them in step when resizing.
        UiBuild.RoundedImage(panel, UiColors.Shade, 26);
        RectTransform track = UiBuild.At(panel, "Track", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(284f, 36f));
        UiBuild.RoundedImage(track, UiColors.Foam.WithAlpha(0.35f), 18);
        // Stretched over the track with its pivot on the left edge, so scaling x fills the bar
        // from left to right. A scale of 0.2 would cover 56.8 of the 284 units.
        RectTransform filling = RectTransform.Create(track, "Filling", new Vector2(0f, 0f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero, new Vector2(0f, 0.5f));
        // This texture is made for the track's full size and must follow it if the track is
        // resized.
        UiBuild.RoundedImage(filling, UiColors.Sea, 18).texture = UiBuild.RoundedTexture(284, 36, 18);
        // Starts empty; only x is zero, so the height is already right when the bar grows.
        filling.localScale = new Vector3(0f, 1f, 1f);
        Text popped = UiBuild.ShadowedLabel(panel, "Popped", "0/0", 32, UiColors.Foam);

        RectTransform bags = UiBuild.At(root, "Bags", top, new Vector2(160f, -280f), new Vector2(96f, 52f));
        UiBuild.RoundedImage(bags, UiColors.Shade, 26);
        UiBuild.Image(UiBuild.At(bags, "Icon", new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(34f, 38f)), UiColors.Coral).texture = UiArt.Circle;
        Text remaining = UiBuild.Label(UiBuild.At(bags, "Remaining", new Vector2(0.5f, 0.5f), new Vector2(16f, 0f), new Vector2(60f, 48f)), "0", 30, UiColors.Foam);

        // The bar component sits on the canvas object itself and gets its three targets here;
        // Build then passes it to the manager.
        bar = go.AddComponent<CannonUIBar>();
        bar._poppedText = popped;
        bar.remainingText = remaining;
        bar._filling = filling;
        return canvas;
    }
}
