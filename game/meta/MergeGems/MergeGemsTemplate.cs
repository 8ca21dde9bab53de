using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using UI;
using UI.Popups;
using Utilities;

namespace GameMechBehaviours.MetaMiniGames.MergeGems;

/// <summary>
/// Builds the merge board from the art kit: a lagoon in the sea with a 10 x 10 grid of sand tiles (only the
/// tiles in use show: an island that grows), seen from above by an orthographic camera that zooms with the
/// island; the twelve gem templates; on each tile a money signboard and a rewarded signboard for when it is a
/// parcel; and a canvas with the move counter, the skip button, the more-items button and the content of the
/// out-of-moves popup.
/// </summary>
public static class MergeGemsTemplate
{
    /// <summary>The registry line: the ids "Ya" to "Ym" are merge-board levels.</summary>
    public static MiniGameEntry Entry { get; } = new(MetaGameKinds.MergeGems, Build, LevelVariants.Wrap(1));

    /// <summary>Where things are (world units, the template at the origin).</summary>
    public static class Layout
    {
        /// <summary>From one cell's centre to the next.</summary>
        public const float CellStep = 1.6f, TileSize = 1.54f, TileHeight = 0.6f;
        /// <summary>The board node's height; the cells sit 3 below it (on the water), a highlighted one 2.7 below.</summary>
        public const float BoardY = 3f, CellY = -3f;
        /// <summary>The board camera's pitch and the board point at the centre of its view (a little right of the middle cell).</summary>
        public const float CameraPitch = 60f, CameraDistance = 40f;
        public static readonly Vector3 ViewCentre = new(0.4f, 0f, 0f);
        /// <summary>How far (world units) the board shows above the middle of the screen, clear of the buttons below.</summary>
        public const float BoardLift = 1.2f;
        public const float SeaY = -0.55f, LagoonY = -0.5f;

        /// <summary>A cell's centre (top of its tile) in the board's frame.</summary>
        public static Vector3 Cell(int x, int y) => new((x - 4.5f) * CellStep, CellY, (y - 4.5f) * CellStep);
    }

    public static readonly Color SandA = new(0.86f, 0.70f, 0.44f);
    public static readonly Color SandB = new(0.80f, 0.63f, 0.39f);
    public static readonly Color SandTop = new(0.90f, 0.76f, 0.50f);
    public static readonly Color WetSand = new(0.56f, 0.45f, 0.32f);
    public static readonly Color Lagoon = new(0.16f, 0.60f, 0.72f);
    public static readonly Color DeepSea = new(0.06f, 0.40f, 0.64f);
    public static readonly Color SignBoard = new(0.99f, 0.96f, 0.88f);
    public static readonly Color AdGreen = new(0.18f, 0.74f, 0.40f);

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        var root = new GameObject("MergeGems");
        root.SetActive(false);
        Transform r = root.transform;
        MergeGemsMiniGameManager manager = root.AddComponent<MergeGemsMiniGameManager>();
        manager._gameType = MetaGameKinds.MergeGems;
        root.AddComponent<MergebleGemsDataManager>();

        Camera camera = BuildCamera(r, out CameraMovement mover);
        BuildSea(r);
        Transform board = Shapes.Node(r, "Board", new Vector3(0f, Layout.BoardY, 0f));
        MergeGemsGrid grid = board.gameObject.AddComponent<MergeGemsGrid>();
        grid._cameraMover = mover;
        grid.TierPrefabs = BuildGems(r);
        grid._grid = BuildCells(board);

        manager._camera = camera;
        manager.MergeGemsGrid = grid;
        BuildCanvas(r, manager);
        return root;
    }

    private static Camera BuildCamera(Transform parent, out CameraMovement mover)
    {
        var rotation = Quaternion.Euler(Layout.CameraPitch, 0f, 0f);
        Vector3 forward = rotation * Vector3.UnitZ, up = rotation * Vector3.UnitY;
        Vector3 at = Layout.ViewCentre - forward * Layout.CameraDistance - up * Layout.BoardLift;
        Transform t = Shapes.Node(parent, "BoardCamera", at, new Vector3(Layout.CameraPitch, 0f, 0f));
        Camera cam = t.gameObject.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 10f;
        cam.nearClipPlane = 1f;
        cam.farClipPlane = Layout.CameraDistance * 2.5f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = DeepSea;
        t.gameObject.AddComponent<PhysicsRaycaster>();
        mover = t.gameObject.AddComponent<CameraMovement>();
        return cam;
    }

    /// <summary>The open sea, the lagoon the board can grow over, and two palm islets off its corners.</summary>
    private static void BuildSea(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Sea");
        Shapes.Plane(s, "Water", DeepSea, new Vector3(0f, Layout.SeaY, 0f), new Vector2(120f, 120f));
        float side = Layout.CellStep * 10f + 0.6f;
        Shapes.Plane(s, "Lagoon", Lagoon, new Vector3(0f, Layout.LagoonY, 0f), new Vector2(side, side));
        for (int i = 0; i < 4; i++)
        {
            float at = (i - 1.5f) * side / 4f;
            Shapes.Box(s, "WaveFar" + i, Palette.Foam, new Vector3(at, Layout.SeaY + 0.02f, side * 0.5f + 2.5f + i % 2), new Vector3(1.6f, 0.02f, 0.12f));
            Shapes.Box(s, "WaveNear" + i, Palette.Foam, new Vector3(at + 1.5f, Layout.SeaY + 0.02f, -side * 0.5f - 2.2f - i % 2), new Vector3(1.4f, 0.02f, 0.12f));
        }
        Islet(s, new Vector3(-7.5f, Layout.SeaY, side * 0.5f + 4.5f), 1f);
        Islet(s, new Vector3(7.8f, Layout.SeaY, -side * 0.5f - 4.2f), 0.85f);
        StaticBatchingUtility.Combine(s.gameObject);
    }

    private static void Islet(Transform parent, Vector3 at, float size)
    {
        Transform t = Shapes.Node(parent, "Islet", at);
        Shapes.Sphere(t, "Sand", Palette.Sand, Vector3.Zero, new Vector3(3.4f * size, 0.5f * size, 2.6f * size));
        Props.PalmTree(t, new Vector3(0.2f, 0.1f, 0.2f), 2.6f * size, 12f);
    }

    // ----- cells -----

    private static MergeGemDoubleArray BuildCells(Transform board)
    {
        var grid = new MergeGemDoubleArray { Rows = new MergeGemRow[MergeGemsGrid.Size] };
        for (int x = 0; x < MergeGemsGrid.Size; x++)
        {
            grid.Rows[x] = new MergeGemRow { row = new MergeGemGridTile[MergeGemsGrid.Size] };
            for (int y = 0; y < MergeGemsGrid.Size; y++) grid.Set(x, y, BuildCell(board, x, y));
        }
        return grid;
    }

    private static MergeGemGridTile BuildCell(Transform board, int x, int y)
    {
        Transform cell = Shapes.Node(board, $"Cell{x}{y}", Layout.Cell(x, y));
        cell.gameObject.AddComponent<InputEventHandler>();
        BoxCollider collider = cell.gameObject.AddComponent<BoxCollider>();
        collider.center = new Vector3(0f, -Layout.TileHeight * 0.5f + 0.05f, 0f);
        collider.size = new Vector3(Layout.CellStep, Layout.TileHeight + 0.1f, Layout.CellStep);

        Transform model = Shapes.Node(cell, "Model");
        Color sand = (x + y) % 2 == 0 ? SandA : SandB;
        Transform dry = Shapes.Node(model, "Sand");
        Shapes.Box(dry, "Tile", sand, new Vector3(0f, -Layout.TileHeight * 0.5f, 0f), new Vector3(Layout.TileSize, Layout.TileHeight, Layout.TileSize));
        Shapes.Box(dry, "Top", SandTop, new Vector3(0f, 0.005f, 0f), new Vector3(Layout.TileSize - 0.3f, 0.01f, Layout.TileSize - 0.3f));
        Transform wet = Shapes.Node(model, "Wet");
        Shapes.Box(wet, "Tile", WetSand, new Vector3(0f, -Layout.TileHeight * 0.5f, 0f), new Vector3(Layout.TileSize, Layout.TileHeight, Layout.TileSize));
        for (int i = 0; i < 4; i++)
        {
            // A rope fence on posts round a parcel for sale.
            float a = i * 90f;
            var side = Quaternion.Euler(0f, a, 0f);
            Shapes.Box(wet, "Rope" + i, Palette.White, side * new Vector3(0f, 0.14f, -0.66f), new Vector3(1.32f, 0.04f, 0.04f), new Vector3(0f, a, 0f));
            Shapes.Cylinder(wet, "Post" + i, Palette.Trunk, side * new Vector3(-0.66f, 0.1f, -0.66f), 0.1f, 0.24f);
        }
        wet.gameObject.SetActive(false);

        GameObject money = BuildMoneySign(model, out TextMesh price);
        GameObject rewarded = BuildRewardedSign(model);
        Transform gemParent = Shapes.Node(cell, "Gem");

        StateMachines.Attach(model.gameObject, CellClips());
        MergeGemGridTile tile = cell.gameObject.AddComponent<MergeGemGridTile>();
        tile.MergebleObjectParent = gemParent;
        tile._moneySignboard = money;
        tile._rewardedSignboard = rewarded;
        tile._moneySignboardText = price;
        return tile;
    }

    /// <summary>A signboard on a post, turned to the camera: a coin and the price.</summary>
    private static GameObject BuildMoneySign(Transform model, out TextMesh price)
    {
        Transform sign = Shapes.Node(model, "MoneySign", new Vector3(0f, 0f, 0.1f));
        Shapes.Box(sign, "Post", Palette.Trunk, new Vector3(0f, 0.35f, 0.1f), new Vector3(0.1f, 0.7f, 0.1f));
        Transform face = Shapes.Node(sign, "Face", new Vector3(0f, 0.78f, 0f), new Vector3(MergeGemsArt.FacingCamera, 0f, 0f));
        Shapes.Box(face, "Board", SignBoard, Vector3.Zero, new Vector3(1.36f, 0.56f, 0.06f));
        Shapes.Box(face, "Frame", Palette.Wood, new Vector3(0f, 0f, 0.02f), new Vector3(1.44f, 0.64f, 0.05f));
        UI.Overlays.OverlayArt.Coin(face, "Coin", new Vector3(-0.44f, 0f, -0.05f), 0.36f);
        price = Labels.Text(face, "Price", "280", new Vector3(0.16f, 0f, -0.05f), 0.34f, Palette.Ink);
        sign.gameObject.SetActive(false);
        return sign.gameObject;
    }

    /// <summary>A green signboard behind the parcel's gem: a play sign and "AD".</summary>
    private static GameObject BuildRewardedSign(Transform model)
    {
        Transform sign = Shapes.Node(model, "RewardedSign", new Vector3(0f, 0f, 0.5f));
        Shapes.Box(sign, "Post", Palette.Trunk, new Vector3(0f, 0.55f, 0.1f), new Vector3(0.1f, 1.1f, 0.1f));
        Transform face = Shapes.Node(sign, "Face", new Vector3(0f, 1.2f, 0f), new Vector3(MergeGemsArt.FacingCamera, 0f, 0f));
        Shapes.Box(face, "Board", AdGreen, Vector3.Zero, new Vector3(1.2f, 0.52f, 0.06f));
        Shapes.Box(face, "Frame", Palette.White, new Vector3(0f, 0f, 0.02f), new Vector3(1.3f, 0.62f, 0.05f));
        // The play sign: a flattened cone lying along x, pointing right.
        Shapes.Part(PrimitiveType.Cone, face, "Play", Palette.White, new Vector3(-0.3f, 0f, -0.05f), new Vector3(0.3f, 0.26f, 0.04f), new Vector3(0f, 0f, -90f));
        Labels.Text(face, "Ad", "AD", new Vector3(0.18f, 0f, -0.05f), 0.34f, Palette.White);
        sign.gameObject.SetActive(false);
        return sign.gameObject;
    }

    /// <summary>
    /// The cell's states: open ("Land_idle_on": dry sand, no signboard), a parcel for sale (wet sand behind a rope,
    /// its signboard bobbing) and the purchase (the signboard pops away, the tile hops up dry).
    /// </summary>
    private static AnimatorController CellClips()
    {
        Vector3 one = Vector3.One, low = new(0f, -0.08f, 0f);
        var on = new AnimationClip(MergeGemGridTile.IdleOnState, 0.1f)
            .Active("Sand", (0f, true)).Active("Wet", (0f, false))
            .Active("MoneySign", (0f, false)).Active("RewardedSign", (0f, false))
            .Position("", (0f, Vector3.Zero)).Scale("", (0f, one));
        AnimationClip Off(string name, string sign) => new AnimationClip(name, 1.4f, loop: true)
            .Active("Sand", (0f, false)).Active("Wet", (0f, true))
            .Position("", (0f, low)).Scale("", (0f, one))
            .Scale(sign, (0f, one), (0.7f, new Vector3(1.08f)), (1.4f, one));
        AnimationClip Buy(string name, string sign) => new AnimationClip(name, 0.6f)
            .Active("Sand", (0f, false), (0.15f, true)).Active("Wet", (0f, true), (0.15f, false))
            .Position("", (0f, low), (0.15f, new Vector3(0f, 0.4f, 0f)), (0.35f, Vector3.Zero), (0.6f, Vector3.Zero))
            .Scale("", (0f, one), (0.15f, new Vector3(1.06f, 1f, 1.06f)), (0.35f, one))
            .Scale(sign, (0f, one), (0.1f, new Vector3(1.25f)), (0.25f, Vector3.Zero))
            .Active(sign, (0f, true), (0.25f, false));
        AnimatorController c = StateMachines.Build("Cell", false, on,
            Off(MergeGemGridTile.IdleOffState, "MoneySign"), Off(MergeGemGridTile.IdleOffRewardedState, "RewardedSign"),
            Buy(MergeGemGridTile.BuyState, "MoneySign"), Buy(MergeGemGridTile.BuyRewardedState, "RewardedSign"));
        c.ThenPlay(MergeGemGridTile.BuyState, MergeGemGridTile.IdleOnState);
        c.ThenPlay(MergeGemGridTile.BuyRewardedState, MergeGemGridTile.IdleOnState);
        return c;
    }

    // ----- gems -----

    /// <summary>The twelve gem templates (inactive, parked under the template), in tier order.</summary>
    private static List<MergebleObject> BuildGems(Transform parent)
    {
        Transform shelf = Shapes.Node(parent, "GemTemplates");
        shelf.gameObject.SetActive(false);
        AnimatorController clips = GemClips();
        var gems = new List<MergebleObject>(12);
        for (int tier = 0; tier <= MergebleGemsDataManager.TopTier; tier++)
        {
            Transform gem = Shapes.Node(shelf, "Gem" + MergeGemsArt.TierNames[tier]);
            gem.gameObject.AddComponent<InputEventHandler>();
            BoxCollider collider = gem.gameObject.AddComponent<BoxCollider>();
            collider.center = new Vector3(0f, 0.55f, 0f);
            collider.size = new Vector3(1.2f, 1.1f, 1.2f);
            Transform model = Shapes.Node(gem, "Model");
            Transform shape = Shapes.Node(model, "Shape");
            MergeGemsArt.Build(shape, tier);
            shape.localScale = new Vector3(1.2f + tier * 0.02f);
            Shapes.Cylinder(model, "Shadow", new Color(0.2f, 0.16f, 0.1f, 0.3f), new Vector3(0f, 0.01f, 0f), 0.9f, 0.01f);
            StateMachines.Attach(model.gameObject, clips);
            model.gameObject.AddComponent<AnimEventTriggerDetector>();
            MergebleObject m = gem.gameObject.AddComponent<MergebleObject>();
            m.MergebleTierType = (MergebleTierTypes)tier;
            gems.Add(m);
        }
        return gems;
    }

    /// <summary>A gem pops in when it is made, stands still, and in "MergeAnimation" swells, spins and vanishes ("ObjectUpgrade" as it goes).</summary>
    private static AnimatorController GemClips()
    {
        Vector3 one = Vector3.One;
        var appear = new AnimationClip("Appear", 0.3f)
            .Scale("", (0f, new Vector3(0.2f)), (0.18f, new Vector3(1.15f)), (0.3f, one))
            .Euler("", (0f, Vector3.Zero)).Position("", (0f, Vector3.Zero));
        var idle = new AnimationClip("Idle", 1f)
            .Scale("", (0f, one)).Euler("", (0f, Vector3.Zero)).Position("", (0f, Vector3.Zero));
        var merge = new AnimationClip(MergebleObject.MergeState, 0.6f)
            .Scale("", (0f, one), (0.2f, new Vector3(1.35f)), (0.3f, new Vector3(0.1f)), (0.32f, Vector3.Zero), (0.6f, Vector3.Zero))
            .Euler("", (0f, Vector3.Zero), (0.3f, new Vector3(0f, 180f, 0f)))
            .Position("", (0f, Vector3.Zero), (0.2f, new Vector3(0f, 0.3f, 0f)), (0.3f, Vector3.Zero))
            .AddTag(0.3f, MergebleObject.UpgradeEvent);
        AnimatorController c = StateMachines.Build("Gem", false, appear, idle, merge);
        c.ThenPlay("Appear", "Idle");
        return c;
    }

    // ----- the canvas -----

    private static void BuildCanvas(Transform parent, MergeGemsMiniGameManager manager)
    {
        var go = new GameObject("MergeCanvas", typeof(RectTransform)) { layer = LayerMask.NameToLayer("UI") };
        go.transform.SetParent(parent, false);
        // Under the screens' canvas (sort 10): the HUD and the popups show over the board's buttons.
        Canvas canvas = UiBuild.ScreenCanvas(go, 5);
        var rt = (RectTransform)go.transform;

        RectTransform moves = UiBuild.At(rt, "MovePanel", new Vector2(0.2f, 0.18f), Vector2.Zero, new Vector2(170f, 112f));
        UiBuild.RoundedImage(moves, new Color(0.03f, 0.32f, 0.48f, 0.88f), 28);
        Text moveText = UiBuild.Caption(moves, "MoveText", "MOVE\n0/0", 34, UiColors.Foam);

        RectTransform more = UiBuild.At(rt, "MoreItemsButton", new Vector2(0.8f, 0.18f), Vector2.Zero, new Vector2(176f, 112f));
        Button moreButton = more.gameObject.AddComponent<Button>();
        moreButton.targetGraphic = UiBuild.RoundedImage(more, UiColors.Palm, 28, raycastTarget: true);
        UiBuild.Image(UiBuild.At(more, "Play", new Vector2(0f, 1f), new Vector2(26f, -26f), new Vector2(30f, 30f)), UiColors.Foam).texture = UiIcons.Play;
        Text moreText = UiBuild.Caption(more, "Caption", MergeGemsMiniGameManager.MoreItemsCaption, 28, UiColors.Foam);

        Button skip = UiBuild.TextButton(rt, "SkipButton", new Vector2(0.5f, 0.18f), new Vector2(136f, 64f), "Skip", 30, UiColors.Foam,
            new Color(0.05f, 0.2f, 0.32f, 0.6f));

        RewardedOptionPopupVariantUI noMoreMoves = RewardedOptionPopupVariantUI.Build(rt, "NoMoreMovesContent", "Out of Moves!",
            "Watch a short video\nfor 4 more moves", "+4 Moves");

        manager._canvas = canvas;
        manager._moveCountText = moveText;
        manager._moreObjectButton = moreButton;
        manager._noMoreObjectsText = moreText;
        manager._skipButton = skip;
        manager._noMoreMovesPopup = noMoreMoves.gameObject;
    }
}
