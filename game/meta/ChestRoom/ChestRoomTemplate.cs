using Engine;
using Game.Art;
using UI;
using UI.Overlays;
using Utilities;

namespace GameMechBehaviours.MetaMiniGames.ChestOpening;

/// <summary>
/// Builds the chest room from the art kit: a small bright treasure room (a tiled wall between two stone
/// pillars with torches, three wooden shelves, coin heaps on the floor) seen by its own camera, with nine
/// chests on the shelves (eight wooden ones with hinged lids and the gold mega chest), the row of three keys
/// on a plaque standing below them, its own warm light and a canvas with the watch and no-thanks buttons. The room is
/// returned hidden; the key side shows it with <see cref="ChestOpeningMetaMiniGameManager.Open"/>.
/// </summary>
public static class ChestRoomTemplate
{
    /// <summary>The layer of the room's objects, which only its camera shows and its pointer ray caster hits.</summary>
    public const int RoomLayer = 26;
    public const int Columns = 3, Rows = 3, KeyCount = 3;

    /// <summary>Far from the play areas, so no mini-game camera ever sees the room.</summary>
    public static readonly Vector3 RoomOrigin = new(3000f, 0f, 0f);

    public static readonly Color Wall = new(0.26f, 0.62f, 0.76f);
    public static readonly Color WallLine = new(0.36f, 0.72f, 0.84f);
    public static readonly Color Stone = new(0.96f, 0.86f, 0.66f);
    public static readonly Color StoneShade = new(0.86f, 0.74f, 0.54f);
    public static readonly Color ChestWood = new(0.74f, 0.34f, 0.20f);
    public static readonly Color ChestWoodDark = new(0.58f, 0.24f, 0.14f);
    public static readonly Color MegaGold = new(1f, 0.82f, 0.20f);
    public static readonly Color MegaTrim = new(0.98f, 0.45f, 0.40f);
    public static readonly Color PayoutColor = new(1f, 0.93f, 0.42f);
    public static readonly Color Plaque = new(0.42f, 0.24f, 0.50f);
    public static readonly Color Socket = new(0.20f, 0.12f, 0.28f);

    private const float ChestWidth = 0.9f, BodyHeight = 0.5f, ChestDepth = 0.6f, LidHeight = 0.24f;
    private const float ColumnStep = 1.22f;

    /// <summary>The room, hidden, under <paramref name="parent"/> (or at the top of the scene).</summary>
    public static ChestOpeningMetaMiniGameManager Build(Transform? parent = null)
    {
        if (LayerMask.LayerToName(RoomLayer).Length == 0) LayerMask.SetLayerName(RoomLayer, "ChestRoom");
        var root = new GameObject("ChestRoom");
        root.SetActive(false);
        if (parent != null) root.transform.SetParent(parent, false);
        root.transform.position = RoomOrigin;
        ChestOpeningMetaMiniGameManager room = root.AddComponent<ChestOpeningMetaMiniGameManager>();

        Camera camera = BuildCamera(root.transform);
        room._camera = camera;
        room._customSun = BuildLight(root.transform);
        room._useSkyBoxAsEnvironmentLightingSource = false;
        room._ambientColor = new Color(0.62f, 0.58f, 0.60f);
        room._customSkyBox = Material.CreateSky(new Color(0.99f, 0.80f, 0.46f), new Color(1f, 0.93f, 0.76f), new Color(0.80f, 0.56f, 0.36f));
        room._useCustomShadowDistance = true;
        room._customShadowDistance = 12f;

        // Where things go: points on planes of the room at positions of the camera's view (portrait layout).
        float[] rowY = new float[Rows];
        for (int r = 0; r < Rows; r++) rowY[r] = At(camera, 0.5f, 0.665f - r * 0.14f, 0f).Y - RoomOrigin.Y;
        float keysY = At(camera, 0.5f, 0.305f, -0.9f).Y - RoomOrigin.Y;
        float floorY = keysY - 0.72f;

        BuildShell(root.transform, rowY, floorY, keysY);

        var slots = new List<Transform>();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
                slots.Add(Shapes.Node(root.transform, $"ChestSlot{r}{c}", new Vector3((c - 1) * ColumnStep, rowY[r], -0.05f)));
        room._chestParents = slots.ToArray();

        for (int i = 0; i < slots.Count - 1; i++) room._chests.Add(BuildNormalChest(slots[i], i));
        room._chests.Add(BuildMegaChest(slots[^1]));

        Transform keyRow = Shapes.Node(root.transform, "Keys", new Vector3(0f, keysY, -0.9f));
        room._keyBehaviours = new KeyBehaviour[KeyCount];
        for (int i = 0; i < KeyCount; i++) room._keyBehaviours[i] = BuildKey(keyRow, new Vector3((i - 1) * 0.95f, 0f, 0f), i);

        (room._watchRewardedButton, room._noThanksButton) = BuildCanvas(root.transform);
        room._chestCaster = camera.GetComponent<PhysicsRaycaster>();
        room._buttonCaster = room._noThanksButton.GetComponentInParent<GraphicRaycaster>(includeInactive: true);
        SetLayer(root.transform, RoomLayer);
        return room;
    }

    /// <summary>The world point of the room where the camera's ray through a viewport point meets the plane z = <paramref name="z"/>.</summary>
    private static Vector3 At(Camera camera, float vx, float vy, float z)
    {
        Ray ray = camera.ViewportPointToRay(new Vector3(vx, vy, 0f));
        float t = (RoomOrigin.Z + z - ray.origin.Z) / ray.direction.Z;
        return ray.origin + ray.direction * t;
    }

    private static Camera BuildCamera(Transform root)
    {
        Transform t = Shapes.Node(root, "RoomCamera", new Vector3(0f, 4.6f, -9.4f));
        Camera camera = t.gameObject.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 40f;
        camera.depth = 20f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Wall;
        camera.cullingMask = 1 << RoomLayer;
        t.LookAt(RoomOrigin + new Vector3(0f, 2.5f, 0f));
        PhysicsRaycaster caster = t.gameObject.AddComponent<PhysicsRaycaster>();
        caster.eventMask = 1 << RoomLayer;
        return camera;
    }

    private static Light BuildLight(Transform root)
    {
        Transform t = Shapes.Node(root, "RoomLight", new Vector3(0f, 8f, -4f), new Vector3(38f, -24f, 0f));
        Light light = t.gameObject.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.92f, 0.78f);
        light.intensity = 0.62f;
        return light;
    }

    // ----- the room itself -----

    private static void BuildShell(Transform root, float[] rowY, float floorY, float keysY)
    {
        Transform shell = Shapes.Node(root, "Room");
        float top = rowY[0] + 4f, wallH = top - floorY;
        Shapes.Box(shell, "BackWall", Wall, new Vector3(0f, floorY + wallH * 0.5f, 0.6f), new Vector3(8f, wallH, 0.2f));
        // Tiles: mortar lines across, joints staggered per course.
        for (float y = floorY + 0.45f, course = 0; y < top; y += 0.45f, course++)
        {
            Shapes.Box(shell, "Course", WallLine, new Vector3(0f, y, 0.49f), new Vector3(8f, 0.04f, 0.02f));
            for (float x = -3.6f + (course % 2) * 0.45f; x < 3.6f; x += 0.9f)
                Shapes.Box(shell, "Joint", WallLine, new Vector3(x, y - 0.225f, 0.49f), new Vector3(0.04f, 0.45f, 0.02f));
        }
        Shapes.Box(shell, "Floor", Palette.Deck, new Vector3(0f, floorY - 0.1f, -2f), new Vector3(8f, 0.2f, 5.4f));
        for (int i = 0; i < 6; i++)
            Shapes.Box(shell, "Plank" + i, Palette.Wood, new Vector3(-3.2f + i * 1.28f, floorY + 0.005f, -2f), new Vector3(0.03f, 0.01f, 5.4f));

        // Shelves under the chest rows, held by brackets.
        for (int r = 0; r < rowY.Length; r++)
        {
            Shapes.Box(shell, "Shelf" + r, Palette.Wood, new Vector3(0f, rowY[r] - 0.07f, 0.1f), new Vector3(3.9f, 0.14f, 0.95f));
            Shapes.Box(shell, "ShelfEdge" + r, Palette.TrunkDark, new Vector3(0f, rowY[r] - 0.07f, -0.38f), new Vector3(3.92f, 0.1f, 0.02f));
            foreach (float x in new[] { -1.6f, 1.6f })
                Shapes.Box(shell, "Bracket" + r, Palette.TrunkDark, new Vector3(x, rowY[r] - 0.3f, 0.4f), new Vector3(0.12f, 0.34f, 0.3f));
        }

        // Stone pillars at both sides with torches.
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * 2.3f;
            Shapes.Box(shell, "Pillar", Stone, new Vector3(x, floorY + wallH * 0.5f, -0.4f), new Vector3(0.7f, wallH, 0.7f));
            for (float y = floorY + 0.6f; y < top; y += 1.2f)
                Shapes.Box(shell, "PillarBand", StoneShade, new Vector3(x, y, -0.4f), new Vector3(0.74f, 0.08f, 0.74f));
            Transform torch = Shapes.Node(shell, "Torch", new Vector3(x - side * 0.42f, rowY[0] + 1.15f, -0.6f));
            Shapes.Cylinder(torch, "Holder", Palette.TrunkDark, Vector3.Zero, 0.12f, 0.36f);
            Shapes.Cone(torch, "Cup", Palette.Gold, new Vector3(0f, 0.2f, 0f), 0.24f, 0.16f, new Vector3(180f, 0f, 0f));
            Shapes.Part(PrimitiveType.Sphere, torch, "Flame", Palette.Unlit(Palette.Tangerine), new Vector3(0f, 0.34f, 0f), new Vector3(0.2f, 0.3f, 0.2f));
            Shapes.Part(PrimitiveType.Sphere, torch, "FlameCore", Palette.Unlit(Palette.Lemon), new Vector3(0f, 0.32f, -0.06f), new Vector3(0.11f, 0.17f, 0.11f));
        }

        // Coin heaps and a few gems on the floor in front of the shelves.
        foreach ((float x, float z, float size) in new[] { (-1.75f, -1.6f, 0.9f), (1.7f, -1.8f, 0.8f), (-1.3f, -0.2f, 0.5f) })
            CoinHeap(shell, new Vector3(x, floorY, z), size);
        Shapes.Sphere(shell, "GemA", Palette.Mint, new Vector3(-1.05f, floorY + 0.08f, -2.1f), new Vector3(0.18f, 0.16f, 0.18f));
        Shapes.Sphere(shell, "GemB", Palette.Flamingo, new Vector3(1.15f, floorY + 0.08f, -2.3f), new Vector3(0.16f, 0.14f, 0.16f));

        // The key plaque: a rounded purple board with a socket behind each key.
        Transform plaque = Shapes.Node(shell, "KeyPlaque", new Vector3(0f, keysY, -0.75f));
        Shapes.Box(plaque, "Board", Plaque, Vector3.Zero, new Vector3(3.1f, 0.82f, 0.1f));
        Shapes.Box(plaque, "Frame", Palette.Gold, new Vector3(0f, 0f, 0.02f), new Vector3(3.22f, 0.94f, 0.08f));
        foreach (float x in new[] { -1.2f, 1.2f })
            Shapes.Box(plaque, "Leg", Palette.TrunkDark, new Vector3(x, -0.6f, 0.05f), new Vector3(0.14f, 0.4f, 0.12f));
        for (int i = 0; i < KeyCount; i++)
            Shapes.Cylinder(plaque, "Socket" + i, Socket, new Vector3((i - 1) * 0.95f, 0f, -0.06f), 0.62f, 0.04f, new Vector3(90f, 0f, 0f));
        // The shell never moves: one draw per material.
        StaticBatchingUtility.Combine(shell.gameObject);
    }

    private static void CoinHeap(Transform parent, Vector3 at, float size)
    {
        Transform heap = Shapes.Node(parent, "CoinHeap", at);
        Shapes.Sphere(heap, "Heap", Palette.Gold, new Vector3(0f, 0.05f * size, 0f), new Vector3(0.9f * size, 0.36f * size, 0.7f * size));
        for (int i = 0; i < 5; i++)
        {
            float a = i * 1.3f;
            Shapes.Cylinder(heap, "Coin" + i, OverlayArt.KeyGoldDeep, new Vector3(MathF.Cos(a) * 0.3f * size, 0.16f * size + (i % 2) * 0.04f, MathF.Sin(a) * 0.2f * size - 0.05f),
                0.16f * size, 0.03f, new Vector3(12f * (i - 2), 0f, 8f * i));
        }
    }

    // ----- chests -----

    private static ChestBehaviour BuildNormalChest(Transform slot, int variant)
    {
        Transform chest = ChestModel(slot, "Chest" + variant, ChestWood, ChestWoodDark, Palette.Gold, out Transform model);
        ChestBehaviour behaviour = chest.gameObject.AddComponent<ChestBehaviour>();
        WireChest(behaviour, model, ChestClips.Normal(variant));
        return behaviour;
    }

    private static RewardedChestBehaviour BuildMegaChest(Transform slot)
    {
        Transform chest = ChestModel(slot, "MegaChest", MegaGold, OverlayArt.KeyGoldDeep, MegaTrim, out Transform model);
        // Gems on the lid and a badge on the front that says an ad opens it.
        Transform lid = model.Find("Hinge/Lid")!;
        for (int i = -1; i <= 1; i++)
            Shapes.Sphere(lid, "Gem" + (i + 1), i == 0 ? Palette.Coral : Palette.Mint, new Vector3(i * 0.26f, 0.05f, -0.33f), new Vector3(0.12f, 0.12f, 0.08f));
        Transform badge = Shapes.Node(model, "Badge", new Vector3(0.36f, 0.72f, -0.42f));
        Shapes.Box(badge, "Pill", Palette.Green, Vector3.Zero, new Vector3(0.42f, 0.24f, 0.05f));
        Shapes.Box(badge, "Rim", Palette.White, new Vector3(0f, 0f, 0.01f), new Vector3(0.47f, 0.29f, 0.04f));
        Labels.Text(badge, "AdText", "AD", new Vector3(0f, 0f, -0.04f), 0.16f, Palette.White);
        Transform sparkles = Shapes.Node(model, "Sparkles", new Vector3(0f, 0.45f, 0f));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI * 0.5f;
            Shapes.Part(PrimitiveType.Sphere, sparkles, "Sparkle" + i, Palette.Unlit(Palette.White), new Vector3(MathF.Cos(a) * 0.58f, MathF.Sin(a) * 0.34f, -0.34f), new Vector3(0.07f));
        }
        RewardedChestBehaviour behaviour = chest.gameObject.AddComponent<RewardedChestBehaviour>();
        WireChest(behaviour, model, ChestClips.Mega());
        return behaviour;
    }

    private static void WireChest(BaseChestBehaviour behaviour, Transform model, AnimatorController controller)
    {
        Animator animator = StateMachines.Attach(model.gameObject, controller);
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        behaviour._animator = animator;
        behaviour._animEventTriggerDetector = model.gameObject.AddComponent<AnimEventTriggerDetector>();
        Transform payout = model.Find("Payout")!;
        behaviour._moneyAmountText = payout.Find("Amount")!.GetComponent<TextMesh>();
    }

    /// <summary>
    /// A chest standing on the slot: the collider on the root, the look below "Model" (which the animator
    /// moves): the body with bands and lock, the coins inside, the lid on a hinge at the back edge, the glow
    /// and the payout text that the opening shows.
    /// </summary>
    private static Transform ChestModel(Transform slot, string name, Color wood, Color woodDark, Color trim, out Transform model)
    {
        Transform chest = Shapes.Node(slot, name);
        BoxCollider collider = chest.gameObject.AddComponent<BoxCollider>();
        collider.center = new Vector3(0f, (BodyHeight + LidHeight) * 0.5f, 0f);
        collider.size = new Vector3(ChestWidth + 0.1f, BodyHeight + LidHeight + 0.2f, ChestDepth + 0.1f);
        model = Shapes.Node(chest, "Model");

        Shapes.Box(model, "Body", wood, new Vector3(0f, BodyHeight * 0.5f, 0f), new Vector3(ChestWidth, BodyHeight, ChestDepth));
        Shapes.Box(model, "Foot", woodDark, new Vector3(0f, 0.04f, 0f), new Vector3(ChestWidth + 0.04f, 0.08f, ChestDepth + 0.04f));
        Shapes.Box(model, "Rim", trim, new Vector3(0f, BodyHeight - 0.03f, 0f), new Vector3(ChestWidth + 0.03f, 0.06f, ChestDepth + 0.03f));
        foreach (float x in new[] { -0.3f, 0.3f })
            Shapes.Box(model, "Band", trim, new Vector3(x, BodyHeight * 0.5f, 0f), new Vector3(0.08f, BodyHeight + 0.01f, ChestDepth + 0.02f));
        Shapes.Box(model, "Lock", trim, new Vector3(0f, BodyHeight - 0.08f, -ChestDepth * 0.5f - 0.02f), new Vector3(0.17f, 0.2f, 0.04f));
        Shapes.Box(model, "Keyhole", Palette.Ink, new Vector3(0f, BodyHeight - 0.1f, -ChestDepth * 0.5f - 0.045f), new Vector3(0.04f, 0.08f, 0.01f));

        Transform coins = Shapes.Node(model, "Coins", new Vector3(0f, BodyHeight, 0f));
        Shapes.Sphere(coins, "Heap", Palette.Gold, Vector3.Zero, new Vector3(ChestWidth * 0.86f, 0.2f, ChestDepth * 0.8f));
        for (int i = 0; i < 4; i++)
            Shapes.Cylinder(coins, "Coin" + i, OverlayArt.KeyGoldDeep, new Vector3(-0.24f + i * 0.16f, 0.07f + (i % 2) * 0.02f, -0.1f + (i % 3) * 0.06f),
                0.13f, 0.025f, new Vector3(20f - i * 12f, 0f, 10f * (i - 1)));

        Transform hinge = Shapes.Node(model, "Hinge", new Vector3(0f, BodyHeight, ChestDepth * 0.5f));
        Transform lid = Shapes.Node(hinge, "Lid");
        Shapes.Box(lid, "Top", woodDark, new Vector3(0f, LidHeight * 0.5f, -ChestDepth * 0.5f), new Vector3(ChestWidth + 0.02f, LidHeight, ChestDepth + 0.02f));
        Shapes.Box(lid, "Crown", wood, new Vector3(0f, LidHeight + 0.03f, -ChestDepth * 0.5f), new Vector3(ChestWidth - 0.12f, 0.06f, ChestDepth - 0.12f));
        foreach (float x in new[] { -0.3f, 0.3f })
            Shapes.Box(lid, "Band", trim, new Vector3(x, LidHeight * 0.5f + 0.02f, -ChestDepth * 0.5f), new Vector3(0.08f, LidHeight + 0.06f, ChestDepth + 0.05f));
        Shapes.Box(lid, "Clasp", trim, new Vector3(0f, 0.06f, -ChestDepth - 0.03f), new Vector3(0.14f, 0.12f, 0.04f));

        // Rays of light fanning up out of the coins when the lid opens.
        Transform glow = Shapes.Node(model, "Glow", new Vector3(0f, BodyHeight + 0.02f, -0.05f));
        Material rays = Palette.Clear(new Color(1f, 0.96f, 0.62f, 0.5f));
        for (int i = 0; i < 5; i++)
        {
            Transform ray = Shapes.Node(glow, "Ray" + i, Vector3.Zero, new Vector3(0f, 0f, (i - 2) * 24f));
            Shapes.Part(PrimitiveType.Quad, ray, "Beam", rays, new Vector3(0f, 0.36f, 0f), new Vector3(i % 2 == 0 ? 0.14f : 0.09f, 0.72f, 1f));
        }
        glow.gameObject.SetActive(false);

        Transform payout = Shapes.Node(model, "Payout", new Vector3(0f, BodyHeight + 0.3f, -ChestDepth * 0.5f - 0.12f));
        Labels.Text(payout, "Amount", "0", Vector3.Zero, 0.34f, PayoutColor, Palette.Ink);
        payout.gameObject.SetActive(false);
        return chest;
    }

    // ----- keys -----

    private static KeyBehaviour BuildKey(Transform row, Vector3 position, int index)
    {
        Transform holder = Shapes.Node(row, "Key" + index, position);
        Transform model = OverlayArt.GoldenKey(holder, "Model", Vector3.Zero, 0.62f);
        model.localEulerAngles = new Vector3(0f, 0f, 35f);
        KeyBehaviour key = holder.gameObject.AddComponent<KeyBehaviour>();
        Animator animator = StateMachines.Attach(holder.gameObject, ChestClips.Key(index));
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        key._animator = animator;
        return key;
    }

    // ----- the room's screen: the two buttons and a caption -----

    private static (Button Watch, Button NoThanks) BuildCanvas(Transform root)
    {
        var go = new GameObject("ChestRoomCanvas", typeof(RectTransform)) { layer = LayerMask.NameToLayer("UI") };
        go.transform.SetParent(root, false);
        // Under the screens' canvas (sort 10), so the HUD and the feedback toast show over the room's buttons.
        UiBuild.ScreenCanvas(go, 8);
        var rt = (RectTransform)go.transform;

        Button watchButton = UiBuild.WatchButton(rt, "WatchRewardedButton", new Vector2(0.5f, 0.2f), new Vector2(330f, 84f), "+3 Keys");
        Button noThanksButton = UiBuild.TextButton(rt, "NoThanksButton", new Vector2(0.5f, 0.12f), new Vector2(240f, 56f), "No, thanks", 28, UiColors.Foam,
            new Color(0.05f, 0.2f, 0.32f, 0.55f));
        watchButton.gameObject.SetActive(false);
        noThanksButton.gameObject.SetActive(false);
        return (watchButton, noThanksButton);
    }

    private static void SetLayer(Transform t, int layer)
    {
        // The canvas keeps the UI layer it was made with.
        if (t.GetComponent<Canvas>() != null) return;
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
