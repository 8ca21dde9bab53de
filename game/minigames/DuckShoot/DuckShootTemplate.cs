/*
 * Assembles one inactive mini-game object in code, so scene positions, animation clips and
 * component links are set here and not in an asset. Build makes the camera and the touch surface
 * early, since the HUD, the tutorial and the cannon need them, then hands the finished parts to
 * the manager's fields. The Build… helpers return the component the next step needs. Layout holds
 * the distances they share, so lanes, channels, spawn points and crosshair move together. At run
 * time the manager's InitializeMiniGame starts the HUD, the spawner and the cannon through these
 * links.
 */
using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.Tutorial;
using Utilities;
using static Managers.MiniGameSystemManager;
using static Managers.TutorialManager.HandMovementData;

namespace GameMechBehaviours.MiniGames.DuckShoot;

/// <summary>
/// Builds the DuckShoot template from the art kit: a beach stall with three water channels in front of a striped
/// caravan wall (the backdrop), rubber ducks that swim along the channels from right to left (every third a golden
/// bonus duck), the water-bag cannon on its post in the sand, the crosshair on its plane in front of the ducks, a
/// pool of water bags, the progress bar, the touch surface over the camera's view and the tutorial phase (a drag up).
/// </summary>
public static class DuckShootTemplate
{
    /// <summary>Where things stand (world units, the template at the origin).</summary>
    public static class Layout
    {
        /// <summary>The ducks swim on this plane; the crosshair lies 1.5 in front of it.</summary>
        public const float DuckZ = 10f, CrosshairZ = DuckZ - 1.5f, BackdropZ = 11.6f;
        /// <summary>The ducks' heights, one channel each, lowest first.</summary>
        public static readonly IReadOnlyList<float> Lanes = [2.5f, 4.2f, 5.9f];
        /// <summary>Where the ducks set off: beyond the right edge of the view, also in a landscape window.</summary>
        public const float SpawnX = 11f;
        /// <summary>Where the pool's ducks wait, out of every shot's reach.</summary>
        public static readonly Vector3 Parked = new(-30f, 0f, DuckZ);
        /// <summary>
        /// With IsBonus this makes indices 2 and 5 golden, so the pool holds four plain ducks and
        /// two bonus ducks.
        /// </summary>
        public const int Ducks = 6;
        /// <summary>The pool's bonus ducks (every third).</summary>
        public static bool IsBonus(int index) => index % 3 == 2;
        /// <summary>
        /// FireBall puts a bag back at the end of the queue as it fires it, so the sixth shot takes
        /// the first bag again. With 0.5 s between shots a bag has at least 5 × 0.5 = 2.5 s for its
        /// flight and splash; fewer bags or a shorter cooldown cut that time.
        /// </summary>
        public const int Bags = 5;
        /// <summary>The cannon's turning point; at rest it aims below the lowest duck, at the first channel's front.</summary>
        public static readonly Vector3 Cannon = new(0f, 1.6f, 1.5f);
        /// <summary>How far along the barrel the crosshair's guide point lies (about the ducks' plane).</summary>
        public const float AimReach = 8.5f;
        /// <summary>
        /// The camera stands 17 units in front of the ducks' plane (z −7 to 10) and behind the
        /// cannon at z 1.5, so the barrel points away from the viewer.
        /// </summary>
        public static readonly Vector3 CameraPos = new(0f, 3.4f, -7f);
        public static readonly Vector3 CameraLook = new(0f, 3.0f, 10f);
        public const float FieldOfView = 55f;
    }

    /// <summary>The registry line: every level id of O plays the one game (the mini-game level index is not used).</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.DuckShoot, Build, LevelVariants.Wrap(1));

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        // The manager's scene fields start as null!, and its set-up uses them without a check, so
        // they must all be assigned before the template is returned.
        DuckShootMiniGameManager manager = MiniGameManager.NewTemplate<DuckShootMiniGameManager>(MiniGameTypes.DuckShoot);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        EasyTutorialHandler tutorial = root.AddComponent<EasyTutorialHandler>();

        Camera camera = Shapes.Camera(r, Layout.CameraPos, Layout.CameraLook, Layout.FieldOfView);
        BuildStall(r);
        DuckSpawner spawner = BuildDucks(r);
        // The relay must exist before the cannon is built: DuckCannonController.Initialize
        // subscribes to its pointer events.
        Canvas canvas = TapSurface.Build<UIInputEventHandler>(r, camera, out UIInputEventHandler relay, "TapSurface");
        DuckCannonController cannon = BuildCannon(r, relay, out Transform muzzle);
        DuckShootUIHandler hud = BuildHud(r, camera);

        manager._duckShootCamera = camera;
        manager._miniGameCanvas = canvas;
        manager._player = cannon;
        manager._duckSpawner = spawner;
        manager._uiHandler = hud;
        manager._tutorialHandler = tutorial;

        // The hand's path in world units: from (0, 1.8, 5.5) to (1.2, 4.2, 5.5), so up and a
        // little to the right, the kind of drag that raises the barrel from rest.
        Transform from = Shapes.Node(r, "TutorialFrom", Layout.Cannon + new Vector3(0f, 0.2f, 4f));
        Transform to = Shapes.Node(r, "TutorialTo", Layout.Cannon + new Vector3(1.2f, 2.6f, 4f));
        // This is phase 0, the index the manager passes to ShowTutorial once the game is active.
        tutorial.AddPhase(camera, HandActionTypes.Drag, from, to, LoopTypes.Normal, 1.2f);
        return root;
    }

    // ----- the stall -----

    private static void BuildStall(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Stall");
        Props.Ground(s, new Vector2(40f, 30f), Palette.Sand, new Vector3(0f, 0f, 5f), "Sand");
        Props.PalmTree(s, new Vector3(-5.6f, 0f, 6.5f), 5.2f, 8f);
        Props.PalmTree(s, new Vector3(5.8f, 0f, 7.2f), 5.6f, -10f, "Palm2");

        // The caravan wall behind the ducks: it catches every bag that misses them.
        Transform wall = Shapes.Node(s, "Caravana", new Vector3(0f, 4.5f, Layout.BackdropZ));
        // The tag goes on the node that also gets the BoxCollider below, because a collision
        // reports the collider's own object and not the painted panel.
        wall.gameObject.tag = WaterBagBehaviour.BackdropTag;
        Shapes.Box(wall, "Panel", Palette.Flamingo, Vector3.Zero, new Vector3(24f, 9f, 0.4f));
        // Eleven stripes from x −11 to 11. The panel's front face is at local z −0.2, and a stripe
        // fills −0.22 to −0.20, so it lies on that face without sharing its front surface.
        for (int i = -5; i <= 5; i++)
            Shapes.Box(wall, "Stripe" + (i + 5), Palette.White, new Vector3(i * 2.2f, 0f, -0.21f), new Vector3(0.8f, 9f, 0.02f));
        Shapes.Box(wall, "Roof", Palette.Coral, new Vector3(0f, 4.7f, -0.3f), new Vector3(24.4f, 0.5f, 1.2f));
        // The windows reach local z −0.23, a hundredth in front of the stripes, so the two don't
        // flicker where they overlap.
        for (int i = 0; i < 6; i++)
            Shapes.Box(wall, "Window" + i, Palette.Sky, new Vector3(-7.5f + i * 3f, 3.6f, -0.22f), new Vector3(1.3f, 0.8f, 0.02f));
        // One box the size of the panel stands for the whole wall: x −12 to 12, y 0 to 9, with its
        // front at z 11.4, behind the ducks' plane.
        BoxCollider wallCollider = wall.gameObject.AddComponent<BoxCollider>();
        wallCollider.size = new Vector3(24f, 9f, 0.4f);

        // A water channel on a wooden shelf under each lane, low enough to leave the duck above it in full view.
        for (int i = 0; i < Layout.Lanes.Count; i++)
        {
            // For the lowest lane the channel's centre is at 2.5 − 0.5 = 2.0 and the water's top
            // at 2.15, which is 0.35 below the duck's centre. Raising the channel would sink the
            // duck.
            float y = Layout.Lanes[i] - 0.5f;
            Transform lane = Shapes.Node(s, "Channel" + i, new Vector3(0f, y, Layout.DuckZ + 0.1f));
            Shapes.Box(lane, "Water", Palette.Sea, Vector3.Zero, new Vector3(24f, 0.3f, 1.1f));
            Shapes.Box(lane, "Lip", Palette.White, new Vector3(0f, 0.1f, -0.56f), new Vector3(24f, 0.1f, 0.06f));
            // The shelf's top is at −0.21 + 0.06 = −0.15, just where the 0.3 thick water ends, so
            // there is no gap between them.
            Shapes.Box(lane, "Shelf", i % 2 == 0 ? Palette.Wood : Palette.Trunk, new Vector3(0f, -0.21f, 0f), new Vector3(24f, 0.12f, 1.2f));
        }
        // Posts under the shelves.
        foreach (float x in new[] { -3.9f, 3.9f })
            Shapes.Box(s, x < 0 ? "PostL" : "PostR", Palette.White, new Vector3(x, 2.7f, Layout.DuckZ + 0.45f), new Vector3(0.25f, 5.4f, 0.25f));
        // Batching has to come after the last piece is added, and batched pieces can't be moved on
        // their own afterwards. The ducks, cannon and bags hang under other nodes for that reason
        // and stay free to move.
        StaticBatchingUtility.Combine(s.gameObject);
    }

    // ----- the ducks -----

    private static DuckSpawner BuildDucks(Transform parent)
    {
        Transform t = Shapes.Node(parent, "Ducks");
        DuckSpawner spawner = t.gameObject.AddComponent<DuckSpawner>();
        // The points keep the order of Lanes, so index 0 is the lowest lane.
        for (int i = 0; i < Layout.Lanes.Count; i++)
            spawner._spawnPoints.Add(Shapes.Node(t, "Spawn" + i, new Vector3(Layout.SpawnX, Layout.Lanes[i], Layout.DuckZ)));
        Transform pool = Shapes.Node(t, "Pool");
        for (int i = 0; i < Layout.Ducks; i++) spawner._ducks.Add(BuildDuck(pool, i, Layout.IsBonus(i)));
        return spawner;
    }

    private static DuckBehaviour BuildDuck(Transform parent, int index, bool bonus)
    {
        // The root carries the tag, collider, animator and behaviour, and the visible pieces hang
        // under "Model". Hiding or animating the model thus leaves the moving root alone. Parked
        // is already left of MissedX, but a waiting duck counts no miss, since Update returns
        // while it isn't moving.
        Transform t = Shapes.Node(parent, (bonus ? "BonusDuck" : "Duck") + index, Layout.Parked);
        t.gameObject.tag = DuckBehaviour.Tag;
        Transform model = Shapes.Node(t, "Model");
        Color body = bonus ? Palette.Gold : Palette.Lemon;
        // A rubber duck facing -x, the way it swims.
        Shapes.Sphere(model, "Body", body, new Vector3(0.05f, 0f, 0f), new Vector3(1.25f, 0.8f, 0.85f));
        Shapes.Sphere(model, "Tail", body, new Vector3(0.62f, 0.22f, 0f), new Vector3(0.36f, 0.4f, 0.3f), new Vector3(0f, 0f, -35f));
        Shapes.Sphere(model, "Head", body, new Vector3(-0.4f, 0.55f, 0f), 0.58f);
        // A quarter turn about z takes the cone's tip from +y to −x, the swimming direction.
        Shapes.Cone(model, "Beak", Palette.Tangerine, new Vector3(-0.78f, 0.5f, 0f), 0.26f, 0.3f, new Vector3(0f, 0f, 90f));
        Shapes.Sphere(model, "EyeL", Palette.Eye, new Vector3(-0.58f, 0.66f, -0.2f), 0.1f);
        Shapes.Sphere(model, "EyeR", Palette.Eye, new Vector3(-0.58f, 0.66f, 0.2f), 0.1f);
        // One wing is enough: it is on the −z side, which faces the camera.
        Shapes.Sphere(model, "Wing", bonus ? Palette.Tangerine : Palette.Gold, new Vector3(0.1f, 0.05f, -0.42f), new Vector3(0.6f, 0.38f, 0.08f));
        if (bonus)
        {
            Shapes.Cylinder(model, "Crown", Palette.Coral, new Vector3(-0.4f, 0.92f, 0f), 0.34f, 0.18f);
            for (int k = 0; k < 4; k++)
                Shapes.Cone(model, "Point" + k, Palette.Coral, new Vector3(-0.4f + MathF.Cos(k * MathF.PI / 2f) * 0.13f, 1.06f, MathF.Sin(k * MathF.PI / 2f) * 0.13f), 0.1f, 0.14f);
        }
        // The collider belongs to the root, so it doesn't follow the bobbing or falling model.
        // HitDuck turns it off, which keeps a falling duck from being hit twice, and SpawnDuck
        // turns it on again.
        BoxCollider box = t.gameObject.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.1f, 0f);
        box.size = new Vector3(1.4f, 1.1f, 0.8f);

        // The keys move "Model" and not the root, whose position Update changes. First and last
        // keys are equal, so the loop has no jump.
        var swim = new AnimationClip(DuckBehaviour.SwimState, 1.2f) { loop = true }
            .Position("Model", (0f, Vector3.Zero), (0.6f, new Vector3(0f, 0.06f, 0f)), (1.2f, Vector3.Zero))
            .Euler("Model", (0f, new Vector3(0f, 0f, -3f)), (0.6f, new Vector3(0f, 0f, 3f)), (1.2f, new Vector3(0f, 0f, -3f)));
        // The event at the last key calls KillDuckWithAnimEvent, which hides the duck; without it
        // a fallen duck would stay in view. Swim keys the same position and angles, so the next
        // Show sets the model upright again.
        var die = new AnimationClip(DuckBehaviour.DieState, 0.7f)
            .Euler("Model", (0f, Vector3.Zero), (0.25f, new Vector3(0f, 0f, -80f)), (0.7f, new Vector3(0f, 0f, -95f)))
            .Position("Model", (0f, Vector3.Zero), (0.2f, new Vector3(0.15f, 0.15f, 0f)), (0.7f, new Vector3(0.3f, -0.9f, 0f)))
            .AddMethodEvent(0.7f, nameof(DuckBehaviour.KillDuckWithAnimEvent));
        AnimatorController c = StateMachines.Build("Duck", false, swim, die);
        c.AddTrigger(DuckBehaviour.DieState);
        // HitDuck sets this trigger. The transition leaves from any state, so the fall can start
        // at whatever point of the swim the hit comes.
        c.AddAnyStateTransition(c.FindState(DuckBehaviour.DieState)!).When(DuckBehaviour.DieState);

        DuckBehaviour duck = t.gameObject.AddComponent<DuckBehaviour>();
        duck._duckAnimator = StateMachines.Attach(t.gameObject, c);
        // The flag decides more than the looks: SpawnDuck gives speed 7 for it, and DuckDown 75
        // points and five hits.
        duck.isBonusDuck = bonus;
        duck._collider = box;
        duck._model = model.gameObject;
        model.gameObject.SetActive(false);
        return duck;
    }

    // ----- the cannon, the crosshair and the bags -----

    private static DuckCannonController BuildCannon(Transform parent, UIInputEventHandler relay, out Transform muzzle)
    {
        // The base stands on the ground at y 0, and the yaw node is lifted by the pivot height, so
        // the turning point ends up at Layout.Cannon.
        Transform t = Shapes.Node(parent, "Cannon", new Vector3(Layout.Cannon.X, 0f, Layout.Cannon.Z));
        float pivot = Layout.Cannon.Y;
        Shapes.Cylinder(t, "Foot", Palette.Wood, new Vector3(0f, 0.08f, 0f), 1.2f, 0.16f);
        Shapes.Cylinder(t, "Post", Palette.Trunk, new Vector3(0f, pivot * 0.5f, 0f), 0.3f, pivot);
        Transform yaw = Shapes.Node(t, "Yaw", new Vector3(0f, pivot, 0f));
        Shapes.Box(yaw, "Cradle", Palette.Sky, new Vector3(0f, -0.12f, 0f), new Vector3(0.75f, 0.16f, 0.7f));
        // The pitch part turns about its local x under a rolled frame, so a positive pitch raises the barrel.
        Transform rolled = Shapes.Node(yaw, "Rolled", Vector3.Zero, new Vector3(0f, 0f, 180f));
        // The 180 degree roll above flips local x, which is why the clamp of 0 to 35 runs from
        // level to raised.
        Transform pitch = Shapes.Node(rolled, "Pitch");
        Shapes.Cylinder(pitch, "Barrel", Palette.Sky, new Vector3(0f, 0f, 0.35f), 0.5f, 1.5f, new Vector3(90f, 0f, 0f));
        Shapes.Torus(pitch, "RingBack", Palette.White, new Vector3(0f, 0f, -0.3f), 0.56f, 0.35f, new Vector3(90f, 0f, 0f));
        Shapes.Torus(pitch, "RingMuzzle", Palette.White, new Vector3(0f, 0f, 1.05f), 0.6f, 0.4f, new Vector3(90f, 0f, 0f));
        Shapes.Sphere(pitch, "Breech", Palette.SeaDeep, new Vector3(0f, 0f, -0.4f), 0.5f);
        // The barrel ends at 0.35 + 0.75 = 1.1, so a bag starts just outside it.
        muzzle = Shapes.Node(pitch, "Muzzle", new Vector3(0f, 0f, 1.15f));
        // As a child of the pitch part the guide follows both turns. At rest it is at z 1.5 + 8.5
        // = 10, the ducks' plane; at 35 degrees of pitch it rises to about 1.6 + 8.5 × sin 35° =
        // 6.5, above the top lane at 5.9.
        Transform follow = Shapes.Node(pitch, "CrosshairGuide", new Vector3(0f, 0f, Layout.AimReach));

        ParticleSystem fire = Particles.Burst(muzzle, "Spray", 14, 0.35f, new MinMaxCurve(2f, 4f), new MinMaxCurve(0.12f, 0.25f), new MinMaxGradient(Palette.White, Palette.Sky));
        fire.main.gravityModifier = 0.6f;
        fire.shape.angle = 20f;
        fire.shape.radius = 0.1f;

        // The crosshair needs the guide and the cannon needs the crosshair, so it is built between
        // them; its link back to the cannon can only be set once the cannon exists.
        IndicatorTargetController crosshair = BuildCrosshair(parent, follow);
        DuckCannonController cannon = t.gameObject.AddComponent<DuckCannonController>();
        cannon._inputEventHandler = relay;
        // The names follow the drag's axes, not the turning axes: a vertical drag turns _yObject
        // about its x, a horizontal one turns _xObject about its y. Swapped, OnDrag would read the
        // wrong angle of each part.
        cannon._yObject = pitch.gameObject;
        cannon._xObject = yaw.gameObject;
        cannon._crosshair = crosshair;
        cannon._bagSpawnPoint = muzzle;
        cannon._fireParticle = fire;
        crosshair._cannon = cannon;
        // The bags hang under the template and not under the cannon, so turning the barrel doesn't
        // swing a bag in flight.
        Transform bags = Shapes.Node(parent, "Bags");
        for (int i = 0; i < Layout.Bags; i++) cannon._waterBags.Add(BuildBag(bags, i));
        return cannon;
    }

    private static IndicatorTargetController BuildCrosshair(Transform parent, Transform follow)
    {
        // FireBall's target adds AimBeyondCrosshair, 1.5 in z, to this plane: 8.5 + 1.5 = 10, the
        // ducks' plane. Change the gap here and that constant must change with it.
        Vector3 rest = new(Layout.Cannon.X, Layout.Cannon.Y, Layout.CrosshairZ);
        Transform t = Shapes.Node(parent, "Crosshair", rest);
        SpriteRenderer ring = t.gameObject.AddComponent<SpriteRenderer>();
        Texture2D tex = UiArt.Ring;
        // Dividing the width by 0.9 gives the pixels per unit, so the ring is 0.9 units wide
        // whatever the texture's size: 90 pixels would give 100 per unit.
        ring.sprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), tex.width / 0.9f);
        ring.color = Palette.Stop;
        ring.sortingOrder = 20;
        foreach ((string name, Vector2 size) in new[] { ("BarH", new Vector2(0.5f, 0.06f)), ("BarV", new Vector2(0.06f, 0.5f)) })
        {
            SpriteRenderer bar = Shapes.Node(t, name, new Vector3(0f, 0f, -0.01f)).gameObject.AddComponent<SpriteRenderer>();
            bar.size = size;
            bar.color = Palette.White;
            bar.sortingOrder = 21;
        }
        IndicatorTargetController c = t.gameObject.AddComponent<IndicatorTargetController>();
        c._redCross = Palette.Stop;
        c._greenCross = Palette.Go;
        c._crossHair = ring;
        c._crosshairFollowTransform = follow;
        return c;
    }

    private static WaterBagBehaviour BuildBag(Transform parent, int index)
    {
        Transform t = Shapes.Node(parent, "Bag" + index, Layout.Cannon);
        Transform model = Props.Balloon(t, Vector3.Zero, Palette.Sky, 0.42f, "Model");
        model.localEulerAngles = new Vector3(90f, 0f, 0f);
        SphereCollider sphere = t.gameObject.AddComponent<SphereCollider>();
        sphere.radius = 0.25f;
        // A trigger reports a touch without pushing the duck or the wall. Trigger events need a
        // Rigidbody on one side, and the bag brings it; kinematic and without gravity, it moves
        // only as code moves it.
        sphere.isTrigger = true;
        Rigidbody body = t.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;

        // The splash hangs under the bag, not under "Model", so it isn't cut off when the Explode
        // clip switches the model off.
        ParticleSystem splash = Particles.Burst(t, "Splash", 24, 0.6f, new MinMaxCurve(3f, 6f), new MinMaxCurve(0.15f, 0.35f), new MinMaxGradient(Palette.Sky, Palette.White));
        splash.main.gravityModifier = 0.6f;
        splash.shape.shapeType = ParticleSystemShapeType.Sphere;
        splash.shape.radius = 0.2f;

        var idle = new AnimationClip("Idle", 0.1f).Scale("Model", (0f, Vector3.One)).Active("Model", (0f, false));
        var fly = new AnimationClip("Fire", 0.3f) { loop = true }.Active("Model", (0f, true))
            .Scale("Model", (0f, new Vector3(1f, 1f, 1.15f)), (0.15f, new Vector3(1.1f, 1.1f, 0.9f)), (0.3f, new Vector3(1f, 1f, 1.15f)));
        // The clip leaves the model at scale zero and inactive. The Fire clip keys both scale and
        // active state, which is what makes a reused bag visible again.
        var burst = new AnimationClip("Explode", 0.3f)
            .Scale("Model", (0f, Vector3.One), (0.1f, new Vector3(1.6f, 1.6f, 0.4f)), (0.3f, Vector3.Zero))
            .Active("Model", (0f, true), (0.3f, false))
            .AddMethodEvent(0.3f, nameof(WaterBagBehaviour.Destroy));
        AnimatorController c = StateMachines.Build("WaterBag", false, idle, fly, burst);
        c.AddTrigger("Fire").AddTrigger("Explode");
        // Leaving from any state lets a bag be fired again whichever clip it was last in, as the
        // pool needs.
        c.AddAnyStateTransition(c.FindState("Fire")!).When("Fire");
        c.AddAnyStateTransition(c.FindState("Explode")!).When("Explode");

        WaterBagBehaviour bag = t.gameObject.AddComponent<WaterBagBehaviour>();
        bag._waterBagAnim = StateMachines.Attach(t.gameObject, c);
        bag._explodeParticle = splash;
        // Hidden until fired: the bag itself stays in the scene (see WaterBagBehaviour).
        bag._model = model.gameObject;
        model.gameObject.SetActive(false);
        return bag;
    }

    // ----- the progress bar -----

    private static DuckShootUIHandler BuildHud(Transform parent, Camera camera)
    {
        var go = new GameObject("Hud", typeof(RectTransform)) { layer = camera.gameObject.layer };
        go.transform.SetParent(parent, false);
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        // The canvas has to lie beyond the near plane or it would be clipped, and close to it so
        // that the scene doesn't cover the bar.
        canvas.planeDistance = camera.nearClipPlane + 0.2f;
        CanvasScaler scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(540f, 960f);
        // Expand takes the smaller of the two ratios, so the 540 × 960 area always fits. A 1920 ×
        // 1080 window scales by 1080 / 960 = 1.125 and gets extra width, not a cropped bar.
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;

        RectTransform bar = RectTransform.Create((RectTransform)go.transform, "Progress", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
            new Vector2(10f, -240f), new Vector2(300f, 40f));
        Texture2D rounded = UI.UiBuild.RoundedTexture(300, 40, 20);
        UiArt.Image(bar, "Back", Palette.Ink.WithAlpha(0.7f), Vector2.Zero, new Vector2(300f, 40f), rounded);
        // Added after the back, so it is drawn over it, with a rim of 6 at the ends and 5 above
        // and below.
        Image fill = UiArt.Image(bar, "Fill", Palette.Go, Vector2.Zero, new Vector2(288f, 30f), UI.UiBuild.RoundedTexture(288, 30, 15));
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        Image icon = UiArt.Image(bar, "Duck", Palette.Lemon, new Vector2(-165f, 0f), new Vector2(54f, 54f), UiArt.Circle);
        UiArt.Image(icon.transform, "Beak", Palette.Tangerine, new Vector2(-22f, 2f), new Vector2(18f, 12f), UiArt.Circle);
        UiArt.Image(icon.transform, "Eye", Palette.Eye, new Vector2(-8f, 9f), new Vector2(9f, 9f), UiArt.Circle);

        RectTransform label = RectTransform.Create(bar, "Count", new Vector2(0f, 0f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
        Text text = label.gameObject.AddComponent<Text>();
        // The text matches the manager's default goal of ten hits, so keep the two in step.
        text.text = "0/10";
        text.fontSize = 26;
        text.fontStyle = FontStyle.Bold;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Palette.White;
        // The label must not catch touches, or a drag begun on it might not reach the touch
        // surface.
        text.raycastTarget = false;

        DuckShootUIHandler hud = go.AddComponent<DuckShootUIHandler>();
        hud._filledImage = fill;
        hud._duckLeftText = text;
        return hud;
    }
}
