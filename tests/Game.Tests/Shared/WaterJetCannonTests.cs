/*
 * Plays the water-jet cannon inside a hosted mini-game and checks its turning, its jet, its hits
 * on a target and its effect on the tutorial hand. The constructor sets up the assets, screens and
 * tutorial manager; Start then builds a mini-game template and lets the mini-game host run it,
 * after which _game refers to the running instance. Down, Move and Up feed the pointer and step
 * one frame each, so the cannon reacts before the next line reads it. Castle and JetGame record
 * what the jet and the releases did.
 */
using Engine;
using Game.Art;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.Tutorial;
using Managers;
using UI.Overlays;
using Xunit;
using static Managers.MiniGameSystemManager;
using static Managers.TutorialManager.HandMovementData;

namespace Game.Tests.Shared;

/// <summary>
/// The water-jet cannon in a small mini-game hosted by the mini-game host (so it is the current mini-game):
/// the cannon built by its builder, a castle under the jet, the screen pressed and dragged through the event
/// system, frames stepped.
/// </summary>
public sealed class WaterJetCannonTests : IDisposable
{
    /// <summary>
    /// Chooses the controller that Start builds. As the cases below show, the two differ in how far
    /// down they pitch and in whether the mini-game hears a release.
    /// </summary>
    public enum Kind { CleanBeach, Toma }

    /// <summary>A target that the jet wears down while it touches it, and that a lifted finger sets idle (as a sand castle does).</summary>
    public sealed class Castle : MonoBehaviour
    {
        /// <summary>
        /// Set by the jet entering and cleared by its leaving or by JetGame.OnInputRemoved. After
        /// the latter the jet may still overlap the castle, so a fresh enter is needed to set it
        /// again.
        /// </summary>
        public bool colliding;
        public float timeCounter;
        /// <summary>
        /// Counts entries, so that a test can tell a renewed hit from contact that simply went on.
        /// </summary>
        public int enters;

        protected override void OnTriggerEnter(Collider other)
        {
            // Triggers from colliders on other layers are ignored, so that only the jet counts as
            // a hit.
            if (other.gameObject.layer != WaterJetCannon.JetLayer) return;
            enters++;
            colliding = true;
        }

        protected override void OnTriggerExit(Collider other)
        {
            if (other.gameObject.layer == WaterJetCannon.JetLayer) colliding = false;
        }

        protected override void Update()
        {
            // Adds up frame time, so the counter holds seconds of contact.
            if (colliding) timeCounter += Time.deltaTime;
        }
    }

    /// <summary>The mini-game around the cannon: it hears lifted fingers and shows its tutorial hand at the start.</summary>
    public sealed class JetGame : MiniGameManager, IWaterJetInputRemovedListener
    {
        internal Camera _camera = null!;
        internal Canvas _canvas = null!;
        internal Castle _castle = null!;
        internal WaterJetCannon _cannon = null!;
        /// <summary>
        /// One entry per release heard, holding whether the cannon was still spraying at that
        /// moment. True means the listener was called before the cannon stopped.
        /// </summary>
        [NonSerialized] public readonly List<bool> InputRemovedWhileSpraying = new();

        public override Camera MiniGameCamera => _camera;
        public override Canvas? MiniGameCanvas => _canvas;
        public override bool HideRestartButton => false;
        public override bool HasOwnRestartSystem => false;
        protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex) { }
        protected override void OnJustAfterMiniGameActivated()
        {
            // The half-second delay leaves a test time to press before the hand appears.
            GetComponent<EasyTutorialHandler>()!.ShowTutorial(0, 0.5f);
            StartMiniGame();
        }
        protected override void OnJustBeforeMiniGameDeActivated() { }
        protected override void OnJustAfterMiniGameDeActivated() { }

        public void OnInputRemoved()
        {
            InputRemovedWhileSpraying.Add(_cannon.Spraying);
            _castle.colliding = false;
        }
    }

    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly RecordingHaptics _haptics = new();
    private readonly TutorialHandOverlayUI _overlay;
    private JetGame _game = null!;

    public WaterJetCannonTests()
    {
        Platform.Haptics = _haptics;
        new GameObject("Assets").AddComponent<AssetsManager>().Initialize();
        var screens = new GameObject("Screens", typeof(RectTransform));
        screens.AddComponent<Canvas>().sortingOrder = 10;
        UIManager ui = screens.AddComponent<UIManager>();
        new GameObject("Panel", typeof(RectTransform)).AddComponent<EmptyPanel>().transform.SetParent(screens.transform, false);
        // HandShown reads this overlay, so it has to be the one the tutorial manager drives. It is
        // built before the UI manager is initialized.
        _overlay = TutorialHandOverlayUI.Build(screens.transform);
        ui.Initialize();
        new GameObject("Tutorial").AddComponent<TutorialManager>().Initialize();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// These shortcuts go through _game, which is null until Start has run.
    /// </summary>
    private WaterJetCannon Cannon => _game._cannon;
    private Castle Target => _game._castle;
    private bool HandShown => _overlay.Hand.gameObject.activeInHierarchy;
    private string JetState => Cannon.WaterJet.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).name;

    /// <summary>Hosts the mini-game with the cannon of <paramref name="kind"/>, its pivots at the given rest angles.</summary>
    private void Start(Kind kind, float restYaw = 0f, float restPitch = 0f)
    {
        var root = new GameObject("JetGame");
        // Kept inactive while it is put together, since this object serves as the template and the
        // host runs the mini-game.
        root.SetActive(false);
        JetGame game = root.AddComponent<JetGame>();
        // Must match the type passed to StartMiniGame below, by which the host is asked for the
        // mini-game.
        game._gameType = MiniGameTypes.CleanTheBeach;
        EasyTutorialHandler tutorial = root.AddComponent<EasyTutorialHandler>();

        Transform cam = Shapes.Node(root.transform, "Camera", new Vector3(0f, 5f, -7f));
        cam.LookAt(new Vector3(0f, 1f, 5f));
        game._camera = cam.gameObject.AddComponent<Camera>();
        var options = new WaterJetCannonBuilder.Options { Pitch = restPitch };
        game._cannon = kind == Kind.CleanBeach
            ? WaterJetCannonBuilder.Build<CleanBeachPlayerController>(root.transform, Vector3.Zero, game._camera, out game._canvas, options)
            : WaterJetCannonBuilder.Build<PlayerController>(root.transform, Vector3.Zero, game._camera, out game._canvas, options);
        // Rest yaw is written to the pivot after building, whereas rest pitch goes in through the
        // options. Both are set before the mini-game starts.
        game._cannon._XObject.localEulerAngles = new Vector3(0f, restYaw, 0f);

        // The castle stands 6 units straight ahead at pivot height, so a cannon at zero yaw and
        // pitch hits it without being turned.
        Transform castle = Shapes.Box(root.transform, "Castle", Palette.Sand, new Vector3(0f, WaterJetCannonBuilder.Layout.PivotHeight, 6f), Vector3.One).transform;
        castle.gameObject.AddComponent<BoxCollider>();
        game._castle = castle.gameObject.AddComponent<Castle>();
        // This becomes phase 0, the one the ShowTutorial calls ask for.
        tutorial._tutorialPhases.Add(new EasyTutorialHandler.HandMovementDataWithTransforms
        {
            RenderingCamera = game._camera, HandActionType = HandActionTypes.Click, FromObject = castle, ToObject = castle,
            LoopType = LoopTypes.Normal, Time = 1f,
        });

        var host = new GameObject("MiniGames").AddComponent<MiniGameSystemManager>();
        host._miniGamePrefabs.Add(game);
        host.StartMiniGame(MiniGameTypes.CleanTheBeach, 0);
        // Taken from the manager and not from the local variable, because the tests must look at
        // the running mini-game.
        _game = (JetGame)MiniGameSystemManager.CurrentMiniGameManager!;
        _host.Step();
    }

    private static readonly Vector2 Press = new(270f, 600f);

    private void Down(Vector2 at)
    {
        _host.Input.PointerDown(at);
        _host.Step();
    }

    private void Move(Vector2 to)
    {
        _host.Input.PointerMove(to);
        _host.Step();
    }

    private void Up()
    {
        _host.Input.PointerUp();
        _host.Step();
    }

    /// <summary>Presses, drags by <paramref name="by"/> in a few moves and releases.</summary>
    private void Drag(Vector2 by)
    {
        Down(Press);
        // The last move has i / 3 = 1 and so ends on the full distance: a drag of 150 pixels
        // passes 50 and 100 on the way.
        for (int i = 1; i <= 3; i++) Move(Press + by * (i / 3f));
        Up();
    }

    /// <summary>
    /// Euler angles are read as 0 to 360, so a turn to the left comes back as a large number: 350
    /// becomes -10, while 180 stays as it is.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
    private float Yaw => Signed(Cannon._XObject.localEulerAngles.Y);
    /// <summary>
    /// The pitch pivot's own angle is also read from its local y, not from x.
    /// </summary>
    private float Pitch => Signed(Cannon._YObject.localEulerAngles.Y);

    /// <summary>
    /// Expected angle = rest angle plus pixels / 15, then clamped. 1500 pixels would be 100 degrees
    /// and stop at 35; a rest pitch of 5 dragged up 600 pixels would be -35 and stops at -20; 350
    /// counts as -10, so 150 pixels bring it to 0.
    /// </summary>
    [Theory]
    [InlineData(Kind.CleanBeach, 0f, 0f, 150f, 0f, 10f, 0f)]     // 1 degree per 15 pixels
    [InlineData(Kind.CleanBeach, 0f, 0f, 1500f, 0f, 35f, 0f)]    // yaw limit
    [InlineData(Kind.Toma, 0f, 0f, -1500f, 0f, -35f, 0f)]
    [InlineData(Kind.CleanBeach, 0f, 0f, 0f, 300f, 0f, -20f)]    // dragging up lowers the angle
    [InlineData(Kind.CleanBeach, 0f, 0f, 0f, -600f, 0f, 30f)]    // pitch limits per mini-game
    [InlineData(Kind.Toma, 0f, 0f, 0f, -600f, 0f, 10f)]
    [InlineData(Kind.Toma, 0f, 5f, 0f, 600f, 0f, -20f)]
    [InlineData(Kind.CleanBeach, 350f, 0f, 150f, 0f, 0f, 0f)]    // 350 degrees is -10
    [InlineData(Kind.CleanBeach, 0f, 350f, 0f, 75f, 0f, -15f)]
    public void A_drag_turns_the_cannon_from_its_rest_angles_within_the_limits(Kind kind, float restYaw, float restPitch, float dx, float dy, float yaw, float pitch)
    {
        Start(kind, restYaw, restPitch);
        Drag(new Vector2(dx, dy));
        Assert.Equal(yaw, Yaw, 2);
        Assert.Equal(pitch, Pitch, 2);
    }

    [Fact]
    public void Each_press_starts_from_the_angles_at_the_last_release_and_a_press_without_a_drag_moves_nothing()
    {
        Start(Kind.CleanBeach);
        Drag(new Vector2(150f, 0f));
        // The first drag left yaw at 10. This one adds 10 more and, by going down 150 pixels, 10
        // degrees of pitch, which gives (20, 10).
        Drag(new Vector2(150f, -150f));
        Assert.Equal((20f, 10f), (MathF.Round(Yaw, 2), MathF.Round(Pitch, 2)));
        Down(Press);
        _host.StepFrames(5);
        Up();
        Assert.Equal((20f, 10f), (MathF.Round(Yaw, 2), MathF.Round(Pitch, 2)));
        Assert.True(_haptics.Count(HapticTypes.LightImpact) >= 1); // the drags' haptics
    }

    [Fact]
    public void The_jet_shows_while_pressed_runs_out_after_the_release_and_a_press_in_between_keeps_it()
    {
        Start(Kind.Toma);
        Assert.False(Cannon.WaterJet.activeSelf);
        Down(Press);
        Assert.True(Cannon.WaterJet.activeSelf);
        Assert.Equal(WaterJetCannon.EnterState, JetState);
        Up(); // a quick press: the enter is cut short
        // The exit starts on the release even though the enter has not finished, and the jet
        // object stays active until the exit has played.
        Assert.Equal(WaterJetCannon.ExitState, JetState);
        Assert.True(Cannon.WaterJet.activeSelf);
        _host.StepSeconds(WaterJetCannonBuilder.Layout.ExitSeconds + 0.05f);
        Assert.False(Cannon.WaterJet.activeSelf);

        Down(Press);
        Up();
        _host.StepSeconds(WaterJetCannonBuilder.Layout.ExitSeconds * 0.5f);
        // This press has to cancel the hiding that the release set going; otherwise the jet would
        // vanish under a held finger.
        Down(Press); // before the exit ends: the jet stays
        _host.StepSeconds(1f);
        Assert.True(Cannon.WaterJet.activeSelf);
        Assert.Equal(WaterJetCannon.EnterState, JetState);
        Assert.True(Cannon._particle1!.activeSelf);
    }

    [Fact]
    public void A_press_before_the_jet_has_run_out_hits_the_target_under_it_again()
    {
        // OnInputRemoved clears colliding while the jet still touches the castle. Unless the next
        // press makes the jet enter anew, the castle would stay idle under a visible jet.
        Start(Kind.CleanBeach);
        Down(Press);
        _host.StepSeconds(0.5f);
        Assert.True(Target.colliding);
        Up(); // the mini-game sets the castle idle
        Assert.False(Target.colliding);
        _host.StepSeconds(WaterJetCannonBuilder.Layout.ExitSeconds * 0.4f);
        Assert.True(Cannon.WaterJet.activeSelf);

        float before = Target.timeCounter;
        Down(Press);
        _host.StepSeconds(0.5f);
        Assert.True(Target.colliding);
        // One entry for each press: the second proves a new trigger event and not a flag left over
        // from the first.
        Assert.Equal(2, Target.enters);
        // Half a second of spraying plus the frame of the press itself, less any time before the
        // jet makes contact.
        Assert.InRange(Target.timeCounter - before, 0.4f, 0.55f);
    }

    [Theory]
    [InlineData(Kind.CleanBeach, 2)]
    [InlineData(Kind.Toma, 0)]
    public void Only_the_first_press_finishes_the_tutorial_and_cleanthebeach_hears_each_release_first(Kind kind, int releasesHeard)
    {
        Start(kind);
        Drag(new Vector2(30f, 0f));
        // Waits beyond the 0.5 s delay of the show, so a show still pending would have appeared by
        // now.
        _host.StepSeconds(1f);
        Assert.False(HandShown); // the pending show was dropped by the first press
        Assert.True(Cannon.firstTime);

        // Brings the hand up by a direct call after the first press is spent, so the next drag can
        // show that later presses leave it alone.
        _game.GetComponent<EasyTutorialHandler>()!.ShowTutorial(0, 0.1f);
        _host.StepSeconds(0.2f);
        Assert.True(HandShown);
        Drag(new Vector2(30f, 0f));
        Assert.True(HandShown);
        // Two drags give two entries for CleanBeach, both true because the mini-game is told while
        // the jet is still spraying. Toma's list stays empty.
        Assert.Equal(Enumerable.Repeat(true, releasesHeard), _game.InputRemovedWhileSpraying);
    }
}
