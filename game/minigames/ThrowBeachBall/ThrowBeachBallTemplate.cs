/*
 * Sets up the whole ball-throwing scene in code and hands back its root object. Build makes the
 * root with the manager and controller, lets one helper per part create its objects and return the
 * component that drives them, then connects these by assigning fields. The fields start out null,
 * so the wiring has to be complete before the controller's Init runs. Layout holds the
 * measurements that must agree across parts: the aim range in RouteControl, the bucket places, the
 * trigger boxes and the rack all rely on them. The ball and the route must stay below the root,
 * because their scripts look for the controller among their parents.
 */
using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.Tutorial;
using Utilities;
using static Managers.MiniGameSystemManager;
using static Managers.TutorialManager.HandMovementData;

namespace GameMechBehaviours.MiniGames.MiniGame_ThrowBallToBucket;

/// <summary>
/// Builds the ThrowBeachBall template from the art kit: a sunny beach with the sea behind, a rack of beach balls in
/// front of the camera (the next ball in the middle, where throws start), the sand pail that moves between four
/// places on the sand, the miss container (the sand around it, a trigger), the ball with its path and guide dots,
/// the balls counter, the tap surface over the camera's view and the tutorial phase (a pull back from the ball).
/// </summary>
public static class ThrowBeachBallTemplate
{
    /// <summary>Where things stand (world units, the template at the origin).</summary>
    public static class Layout
    {
        /// <summary>Where throws start: the path's first point and the next ball of the rack.</summary>
        public static readonly Vector3 Start = new(0f, 1.25f, 0f);
        /// <summary>
        /// Diameter of the ball; the collider takes half of it, 0.2, as its radius, and the rack's
        /// board is lowered by the same half.
        /// </summary>
        public const float BallSize = 0.4f;
        /// <summary>
        /// Distance between ball centres, 0.05 more than a ball's width. The rack rolls by this
        /// same amount per throw, which brings the next ball exactly to x = 0.
        /// </summary>
        public const float RackSpacing = 0.45f;
        /// <summary>
        /// Equals the controller's starting throw limit, which is set separately. SetBalls shows no
        /// more balls than the rack holds, so a higher limit alone would allow throws with no spare
        /// ball to show for them.
        /// </summary>
        public const int Balls = 5;
        /// <summary>
        /// In the order the bucket visits them, returning to the first after the last. Each must
        /// lie within the aim's reach, x from -2.5 to 2.5 and z from 2 to 8, or no throw could end
        /// there.
        /// </summary>
        public static readonly IReadOnlyList<Vector3> BucketPlaces =
        [
            new(0f, 0f, 4.8f), new(-1.4f, 0f, 6.6f), new(1.5f, 0f, 3.4f), new(0.6f, 0f, 7.3f),
        ];
        public const float BucketSize = 1.0f, BucketHeight = 0.7f;
        /// <summary>The bucket's opening (a trigger inside the pail), relative to its foot.</summary>
        public static readonly Vector3 OpeningCentre = new(0f, 0.4f, 0f), OpeningSize = new(0.8f, 0.5f, 0.8f);
        /// <summary>The miss container: the sand in reach, as deep as a landed ball (every path ends in it or in the bucket).</summary>
        public static readonly Vector3 ContainerCentre = new(0f, 0.1f, 5.2f), ContainerSize = new(7f, 0.4f, 8.4f);
        /// <summary>A little to the left of the throw, so the rack of balls to its left is in view.</summary>
        public static readonly Vector3 CameraPos = new(-0.5f, 3.3f, -4.6f);
        public static readonly Vector3 CameraLook = new(-0.25f, 0.6f, 4.6f);
        public const float FieldOfView = 56f;
        /// <summary>The counter in front of the camera (camera-local).</summary>
        public static readonly Vector3 Counter = new(0f, 1.45f, 5f);
        /// <summary>
        /// Number of dots the ball's follower is given for drawing the path.
        /// </summary>
        public const int GuideDots = 12;
    }

    /// <summary>The registry line: every level id of I plays the one game (the mini-game level index is not used).</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.ThrowBeachBall, Build, LevelVariants.Wrap(1));

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        // Manager and controller share this one object, because the manager finds the controller
        // with GetComponent.
        ThrowBeachBallMiniGameManager manager = MiniGameManager.NewTemplate<ThrowBeachBallMiniGameManager>(MiniGameTypes.ThrowBeachBall);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        ThrowBeachBallController controller = root.AddComponent<ThrowBeachBallController>();
        EasyTutorialHandler tutorial = root.AddComponent<EasyTutorialHandler>();

        Camera camera = Shapes.Camera(r, Layout.CameraPos, Layout.CameraLook, Layout.FieldOfView);
        BuildScenery(r);
        BallPositionController rack = BuildRack(r);
        (BucketPositionController places, BucketTrigger bucket) = BuildBucket(r);
        BuildContainer(r);
        RouteControl route = BuildBall(r);
        // Hung on the camera, so its position is camera-local and it keeps its place in the view.
        TextMesh counter = BuildCounter(camera.transform);
        // The relay's press and release events open and close RouteControl's input, so a touch
        // that doesn't reach this surface starts no aim.
        Canvas canvas = TapSurface.Build(r, camera, out InputEventHandler relay, "TapSurface");

        manager.miniGameCanvas = canvas;
        controller.miniGame = manager;
        controller.inputEventHandler = relay;
        controller.easyTutorialHandler = tutorial;
        controller.textRemain = counter;
        controller.miniGameCamera = camera;
        controller.ballPosController = rack;
        controller.bucketPositionController = places;
        controller.routeControl = route;
        controller.bucketTrigger = bucket;

        // A pull of about a tenth of the screen (a throw that reaches the far places), ending clear of the banner.
        Transform from = Shapes.Node(r, "TutorialFrom", Layout.Start);
        // Down and towards the camera, which is a pull back on the screen. In RouteControl a pull
        // of 0.1 gives 13 × 6 × 0.1 = 7.8 for the end's z, just under the limit of 8, and 13 × 1.5
        // × 0.1 = 1.95 for the middle's height.
        Transform to = Shapes.Node(r, "TutorialTo", Layout.Start + new Vector3(0f, -0.45f, -0.3f));
        // The first phase added, and the one Init shows as index 0.
        tutorial.AddPhase(camera, HandActionTypes.Drag, from, to, LoopTypes.Normal, 1.2f);
        return root;
    }

    /// <summary>
    /// Scenery only. Keep colliders out of the ball's flight here: a trigger contact that is
    /// neither bucket nor miss container ends the throw without counting it.
    /// </summary>
    private static void BuildScenery(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Scenery");
        Props.Ground(s, new Vector2(40f, 30f), Palette.Sand, new Vector3(0f, 0f, 6f), "Sand");
        // The flat strips lie at slightly different heights so that overlapping ones don't
        // flicker: sand at 0, wet sand at -0.02, foam at -0.04, sea at -0.06. The foam covers the
        // seam at z = 24 where wet sand and sea meet.
        Shapes.Plane(s, "WetSand", Palette.SandShade, new Vector3(0f, -0.02f, 22f), new Vector2(60f, 4f));
        Shapes.Plane(s, "Sea", Palette.Sea, new Vector3(0f, -0.06f, 50f), new Vector2(160f, 52f));
        Shapes.Plane(s, "Foam", Palette.Foam, new Vector3(0f, -0.04f, 24.2f), new Vector2(60f, 0.8f));
        Props.PalmTree(s, new Vector3(-4.2f, 0f, 10.5f), 4.2f, 10f);
        Props.PalmTree(s, new Vector3(4.4f, 0f, 12f), 4.6f, -8f, "Palm2");
        Props.Umbrella(s, new Vector3(-3.1f, 0f, 7.8f), Palette.Coral, 2.3f, 6f);
        Props.Lounger(s, new Vector3(-2.2f, 0f, 8.4f), Palette.Lemon, 20f);
        Props.Umbrella(s, new Vector3(3.3f, 0f, 9.2f), Palette.Mint, 2.2f, -5f, "Umbrella2");
        Props.Lounger(s, new Vector3(2.4f, 0f, 9.8f), Palette.Flamingo, -15f, "Lounger2");
        Shapes.Torus(s, "Towel", Palette.Flamingo, new Vector3(2.6f, 0.02f, 2.2f), 0.8f, 0.3f);
        Shapes.Box(s, "Towel2", Palette.Sky, new Vector3(-2.5f, 0.01f, 3.2f), new Vector3(1.1f, 0.02f, 1.8f), new Vector3(0f, 18f, 0f));
        // Same turn as the towel below it; its top is at 0.025 against the towel's 0.02, so it
        // shows through.
        Shapes.Box(s, "Stripe", Palette.White, new Vector3(-2.5f, 0.015f, 3.2f), new Vector3(1.12f, 0.02f, 0.25f), new Vector3(0f, 18f, 0f));
        // Comes last, since only pieces that exist by now are merged, and merged pieces can no
        // longer be moved one by one.
        StaticBatchingUtility.Combine(s.gameObject);
    }

    // ----- the rack of spare balls -----

    private static BallPositionController BuildRack(Transform parent)
    {
        Transform t = Shapes.Node(parent, "Rack");
        Transform stand = Shapes.Node(t, "Stand");
        float y = Layout.Start.Y;
        // Left end of the board: four gaps of 0.45 plus a margin of 0.35 give -2.15. The right end
        // is at 0.35, so the board is 2.5 wide with its centre at x = -0.9.
        float left = -Layout.RackSpacing * (Layout.Balls - 1) - 0.35f;
        // The centre is at 1.25 - 0.2 - 0.05 = 1.0 and the board is 0.1 thick, so its top at 1.05
        // just touches the underside of the balls.
        Shapes.Box(stand, "Board", Palette.Wood, new Vector3((left + 0.35f) * 0.5f, y - Layout.BallSize * 0.5f - 0.05f, 0f),
            new Vector3(0.35f - left, 0.1f, 0.5f));
        Shapes.Box(stand, "Rail", Palette.Trunk, new Vector3((left + 0.35f) * 0.5f, y - Layout.BallSize * 0.5f + 0.02f, -0.22f),
            new Vector3(0.35f - left, 0.08f, 0.06f));
        // The posts are 0.95 high and centred at half that, so they reach from the sand to the
        // underside of the board.
        foreach (float x in new[] { -1.55f, 0.15f })
            Shapes.Box(stand, x < -0.5f ? "PostL" : "PostR", Palette.White, new Vector3(x, (y - Layout.BallSize * 0.5f - 0.1f) * 0.5f, 0f),
                new Vector3(0.12f, y - Layout.BallSize * 0.5f - 0.1f, 0.12f));
        // Merges the stand alone; the balls stay outside it because they roll and are hidden one
        // at a time.
        StaticBatchingUtility.Combine(stand.gameObject);

        BallPositionController rack = t.gameObject.AddComponent<BallPositionController>();
        rack.moveDistanceX = Layout.RackSpacing;
        rack.balls = new GameObject[Layout.Balls];
        for (int j = 0; j < Layout.Balls; j++)
        {
            // Ball 0 stands at the throw's start and higher indexes go left, the order in which
            // BallPositionController hides them and lines them up again.
            Transform ball = Props.BeachBall(t, new Vector3(-Layout.RackSpacing * j, y, 0f), Layout.BallSize, "Spare" + j);
            // Each ball is turned 50 degrees further than the one before, so the row doesn't look
            // copied. The tilt of 12 matches the idle rotation from which a thrown ball starts.
            ball.localEulerAngles = new Vector3(0f, j * 50f, 12f);
            rack.balls[j] = ball.gameObject;
        }
        return rack;
    }

    // ----- the bucket and the miss container -----

    private static (BucketPositionController, BucketTrigger) BuildBucket(Transform parent)
    {
        // The places are kept outside the bucket; as its children they would move along with it
        // and never be reached.
        Transform places = Shapes.Node(parent, "BucketPlaces");
        var placeNodes = new Transform[Layout.BucketPlaces.Count];
        for (int i = 0; i < placeNodes.Length; i++) placeNodes[i] = Shapes.Node(places, "Place" + i, Layout.BucketPlaces[i]);

        Transform bucket = Shapes.Node(parent, "Bucket", Layout.BucketPlaces[0]);
        Transform visual = Shapes.Node(bucket, "Visual");
        const float d = Layout.BucketSize, h = Layout.BucketHeight;
        Shapes.Cylinder(visual, "Pail", Palette.Coral, new Vector3(0f, h * 0.5f, 0f), d, h);
        // The disc's top is level with the pail's at 0.7, and its smaller width leaves a ring of
        // the pail visible, so the solid cylinder looks open.
        Shapes.Cylinder(visual, "Inside", Palette.Grape, new Vector3(0f, h - 0.01f, 0f), d * 0.86f, 0.02f);
        Shapes.Torus(visual, "Rim", Palette.White, new Vector3(0f, h, 0f), d * 1.06f, 0.18f);
        Shapes.Torus(visual, "Band", Palette.Lemon, new Vector3(0f, h * 0.35f, 0f), d * 1.03f, 0.22f);
        // A sibling of Visual rather than its child, so the squash of the pail doesn't deform the
        // lid.
        Transform lid = Shapes.Node(bucket, "Lid", new Vector3(0f, h + 1.2f, 0f));
        Shapes.Cylinder(lid, "Top", Palette.Lemon, Vector3.Zero, d * 1.12f, 0.1f);
        Shapes.Sphere(lid, "Knob", Palette.White, new Vector3(0f, 0.08f, 0f), 0.18f);
        lid.gameObject.SetActive(false);

        // Collider and BucketTrigger share this object because the ball looks for the script on
        // the collider it touched. The box tops out at 0.65, above the sand trigger's 0.3, so a
        // ball falling into the pail meets the bucket first.
        Transform opening = Shapes.Node(bucket, "Opening", Layout.OpeningCentre);
        BoxCollider box = opening.gameObject.AddComponent<BoxCollider>();
        box.size = Layout.OpeningSize;
        box.isTrigger = true;
        BucketTrigger trigger = opening.gameObject.AddComponent<BucketTrigger>();
        trigger.ballBasketPos = Shapes.Node(bucket, "BallRest", new Vector3(0f, 0.3f, 0f));

        // Every clip sets both the lid and the pail's scale, so a state that cuts another short
        // leaves nothing half done. The clips find their targets by node name, so renaming Visual
        // or Lid means changing them too.
        var idle = new AnimationClip("Idle", 0.1f).Scale("Visual", (0f, Vector3.One)).Active("Lid", (0f, false));
        var basket = new AnimationClip("Basket", 0.45f).Active("Lid", (0f, false))
            .Scale("Visual", (0f, Vector3.One), (0.12f, new Vector3(1.18f, 0.8f, 1.18f)), (0.28f, new Vector3(0.92f, 1.12f, 0.92f)), (0.45f, Vector3.One));
        // The lid falls from 1.9 to 0.73 in 0.3 s and the pail then gives under it. The controller
        // ends the level 0.36 s after the start, so the lid has to be down before that.
        var closing = new AnimationClip("Closing", 0.6f)
            .Active("Lid", (0f, true))
            .Position("Lid", (0f, new Vector3(0f, h + 1.2f, 0f)), (0.3f, new Vector3(0f, h + 0.03f, 0f)), (0.6f, new Vector3(0f, h + 0.03f, 0f)))
            .Scale("Visual", (0f, Vector3.One), (0.3f, Vector3.One), (0.4f, new Vector3(1.12f, 0.86f, 1.12f)), (0.6f, Vector3.One));
        AnimatorController c = StateMachines.Build("Bucket", false, idle, basket, closing);
        // These names must match the strings hashed in BucketTrigger.
        c.AddTrigger("Basket").AddTrigger("Closing");
        c.AddAnyStateTransition(c.FindState("Basket")!).When("Basket");
        c.AddAnyStateTransition(c.FindState("Closing")!).When("Closing");
        // Only the bounce goes back to Idle; Closing has no such step, so the lid stays on.
        c.ThenPlay("Basket", "Idle");
        trigger.animator = StateMachines.Attach(bucket.gameObject, c);

        BucketPositionController mover = places.gameObject.AddComponent<BucketPositionController>();
        mover.bucketPositions = placeNodes;
        mover.bucketModel = bucket.gameObject;
        return (mover, trigger);
    }

    private static void BuildContainer(Transform parent)
    {
        // The box spans x ±3.5, z 1 to 9.4 and heights -0.1 to 0.3. A path ends at height 1.25 - 1
        // = 0.25, with x within ±2.5 and z from 2 to 8, so every end point lies inside it.
        Transform t = Shapes.Node(parent, "MissContainer", Layout.ContainerCentre);
        BoxCollider box = t.gameObject.AddComponent<BoxCollider>();
        box.size = Layout.ContainerSize;
        box.isTrigger = true;
        t.gameObject.AddComponent<BallContainer>();
    }

    // ----- the ball, its path and its guide -----

    private static RouteControl BuildBall(Transform parent)
    {
        // The aim writes local positions, so the points are measured from the throw's start. P1
        // stays at that start; P2 and P3 are moved by RouteControl as soon as an aim begins.
        Transform pathRoot = Shapes.Node(parent, "ParabolaRoot", Layout.Start);
        Shapes.Node(pathRoot, "P1");
        Transform mid = Shapes.Node(pathRoot, "P2", new Vector3(0f, 1.2f, 2.5f));
        Transform end = Shapes.Node(pathRoot, "P3", new Vector3(0f, -1f, 5f));

        Transform ball = Shapes.Node(parent, "Ball", Layout.Start);
        SphereCollider sphere = ball.gameObject.AddComponent<SphereCollider>();
        sphere.radius = Layout.BallSize * 0.5f;
        sphere.isTrigger = true;
        Rigidbody body = ball.gameObject.AddComponent<Rigidbody>();
        // The follower moves the ball, not physics; the kinematic body is there so that trigger
        // contacts are still reported.
        body.isKinematic = true;
        body.useGravity = false;

        // The visible ball is a child, so hiding it leaves the parent running, with its collider,
        // its Update and the delayed calls that reopen the input.
        Transform model = Shapes.Node(ball, "Model");
        Transform shape = Props.BeachBall(model, Vector3.Zero, Layout.BallSize, "Beachball");
        var idle = new AnimationClip("Idle", 0.1f).Scale("Beachball", (0f, Vector3.One));
        // Lasts exactly as long as the wait in BallThrowed.Miss, so the ball has shrunk to nothing
        // when it is hidden. StartIdleAnim restores its size for the next throw.
        var disappear = new AnimationClip("Disappear", BallThrowed.DisappearSeconds)
            .Scale("Beachball", (0f, Vector3.One), (0.12f, new Vector3(1.25f, 0.8f, 1.25f)), (BallThrowed.DisappearSeconds, Vector3.Zero));
        AnimatorController c = StateMachines.Build("BeachBall", false, idle, disappear);
        c.AddTrigger("Idle").AddTrigger("Disappear");
        c.AddAnyStateTransition(c.FindState("Idle")!).When("Idle");
        c.AddAnyStateTransition(c.FindState("Disappear")!).When("Disappear");
        Animator animator = StateMachines.Attach(model.gameObject, c);
        model.gameObject.SetActive(false);

        Transform puff = BuildPuff(parent);

        ParabolaController follower = ball.gameObject.AddComponent<ParabolaController>();
        follower.ParabolaRoot = pathRoot.gameObject;
        follower.parabolaPointCount = Layout.GuideDots;
        follower.parabolaPointObject = BuildGuideDot(ball, follower);

        BallThrowed thrown = ball.gameObject.AddComponent<BallThrowed>();
        thrown.ballModel = model.gameObject;
        thrown.ballAnimator = animator;
        thrown.parabolaController = follower;
        // This node and the next only hold rotations, and sit outside the ball so that its
        // movement doesn't change them.
        thrown.idleRotation = Shapes.Node(parent, "IdleRotation", Vector3.Zero, new Vector3(0f, 0f, 12f));
        thrown.throwedRotation = Shapes.Node(parent, "ThrowedRotation", Vector3.Zero, new Vector3(-160f, 70f, 40f));
        thrown.beachballTransform = shape;
        thrown.disappearParticle = puff.gameObject;

        RouteControl route = Shapes.Node(parent, "Route").gameObject.AddComponent<RouteControl>();
        route.parabolaController = follower;
        route.ballThrowed = thrown;
        route.midPoint = mid;
        route.endPoint = end;
        return route;
    }

    /// <summary>The guide dot template: a small white dot that turns green, with a trigger that feels the bucket.</summary>
    private static ParabolaPoint BuildGuideDot(Transform ball, ParabolaController follower)
    {
        Transform t = Shapes.Node(ball, "GuideDot");
        MeshRenderer dot = Shapes.Part(PrimitiveType.Sphere, t, "Dot", Palette.Unlit(Palette.White), Vector3.Zero, new Vector3(0.17f));
        SphereCollider sphere = t.gameObject.AddComponent<SphereCollider>();
        sphere.radius = 0.08f;
        sphere.isTrigger = true;
        // A body of its own makes the dot report its own contacts; without it the collider would
        // count as part of the ball's body above it.
        Rigidbody body = t.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        ParabolaPoint point = t.gameObject.AddComponent<ParabolaPoint>();
        point._defaultMat = Palette.Unlit(Palette.White);
        point._greenMat = Palette.Unlit(Palette.Go);
        point._meshRenderer = dot;
        t.gameObject.AddComponent<ThrowBeachHitControl>()._parabolaController = follower;
        // Inactive, so the template dot itself is never seen or touched at the ball's centre.
        t.gameObject.SetActive(false);
        return point;
    }

    /// <summary>The puff of sand a lost ball leaves.</summary>
    private static Transform BuildPuff(Transform parent)
    {
        Transform t = Shapes.Node(parent, "Puff");
        Transform burst = Shapes.Node(t, "Burst");
        for (int i = 0; i < 8; i++)
        {
            // Eight grains, 45 degrees apart, on a circle of radius 0.28 at three alternating
            // heights. Grain 2 is at 90 degrees: x 0, height 0.08 + 2 × 0.06 = 0.2, z 0.28.
            float a = i * 45f * MathF.PI / 180f;
            Shapes.Sphere(burst, "Grain" + i, i % 2 == 0 ? Palette.Sand : Palette.White,
                new Vector3(MathF.Cos(a) * 0.28f, 0.08f + (i % 3) * 0.06f, MathF.Sin(a) * 0.28f), i % 2 == 0 ? 0.18f : 0.12f);
        }
        var pop = new AnimationClip("Puff", BallThrowed.DisappearSeconds)
            .Scale("Burst", (0f, new Vector3(0.2f)), (0.15f, new Vector3(1.1f)), (BallThrowed.DisappearSeconds, new Vector3(1.5f, 0.4f, 1.5f)));
        // There is one state and no trigger, so switching the object on is what plays the puff;
        // Miss switches it off again after the same time.
        StateMachines.Attach(t.gameObject, StateMachines.Build("Puff", false, pop));
        t.gameObject.SetActive(false);
        return t;
    }

    private static TextMesh BuildCounter(Transform camera)
    {
        // Init rewrites the text from the controller's score target, and SetScore after each
        // caught ball.
        TextMesh text = Labels.Text(camera, "BallsIn", "0/3", Layout.Counter, 0.34f, Palette.White, shadow: Palette.Ink.WithAlpha(0.6f));
        Props.BeachBall(text.transform, new Vector3(-0.5f, 0.02f, 0f), 0.22f, "Icon");
        return text;
    }
}
