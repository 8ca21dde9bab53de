using Engine;
using GameMechBehaviours.MiniGames.MiniGame_JumpPillow;
using GameMechBehaviours.MiniGames.MiniGame_JumpPillow.Triggers;
using Managers;
using Xunit;

namespace Game.Tests;

/// <summary>
/// JumpPillow played on its own (as the manipulator runs it): a copy of the real template, activated, played with the
/// pointer on its touch surface through the real physics. Fixtures move or switch off landing volumes to show what
/// happens when the catapulted character comes down elsewhere.
/// </summary>
public sealed class JumpPillowTests : IDisposable
{
    private static readonly Vector3 NormalGravity = new(0f, -9.81f, 0f);
    private static readonly Vector2 Middle = new(270f, 480f);
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly RecordingHaptics _haptics = new();
    private readonly List<string> _events = new();
    private JumpPillowMinigameManager _game = null!;

    public JumpPillowTests()
    {
        Platform.Haptics = _haptics;
        new GameObject("Assets").AddComponent<AssetsManager>().Initialize();
    }

    public void Dispose() => _host.Dispose();

    private WaterFallingController C => _game.Controller;

    private void Start(Action<GameObject>? edit = null)
    {
        GameObject template = JumpPillowTemplate.Build();
        edit?.Invoke(template);
        _game = SceneObject.Instantiate(template).GetComponent<JumpPillowMinigameManager>()!;
        _game.Scored += s => _events.Add($"scored {s}");
        _game.Finished += ok => _events.Add($"finished {ok}");
        _game.ActivateMiniGame(0);
    }

    private void WaitUntil(Func<bool> condition, string what, float seconds = 15f)
        => Assert.True(_host.StepUntil(condition, (int)(seconds * 60)), $"waited {seconds} s for {what}");

    private void JumpAndWaitForTheGauge()
    {
        _host.StepSeconds(0.3f);
        _host.Tap(Middle);
        WaitUntil(() => C.Gauge.IsOpen, "the gauge");
    }

    private int Scored => _events.Where(e => e.StartsWith("scored", StringComparison.Ordinal)).Sum(e => int.Parse(e[7..], System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void The_play_lowers_gravity_slows_time_for_the_gauge_and_leaving_it_early_gives_both_back_and_stops_listening()
    {
        Start();
        Assert.Equal(WaterFallingController.PlayGravity, Physics.gravity);
        Assert.Equal(1, InputContainer.ListenerCount); // the first press
        JumpAndWaitForTheGauge();
        Assert.Equal(ThrowPowerController.SlowMotion, Time.timeScale);
        Assert.Equal(2, InputContainer.ListenerCount); // the gauge's tap and drag
        _game.DeActivateMiniGame();
        Assert.Equal((NormalGravity, 1f, 0), (Physics.gravity, Time.timeScale, InputContainer.ListenerCount));
    }

    [Fact]
    public void Coming_down_on_the_end_line_while_the_gauge_is_still_open_gives_back_time_and_the_gauge_takes_no_more_taps()
    {
        // The end line moved into the first flight, before the gauge's finish line.
        Start(t => t.transform.Find("Lane/EndLine")!.position = new Vector3(0f, 0f, -25f));
        JumpAndWaitForTheGauge();
        _host.Tap(Middle);
        WaitUntil(() => C.IsFinished, "the end line");
        Assert.True(C.Gauge.Panel.activeSelf); // it never reached the finish line
        Assert.Equal((NormalGravity, 1f, 0), (Physics.gravity, Time.timeScale, InputContainer.ListenerCount));
        float target = C.Gauge.TargetFill;
        _host.Tap(Middle);
        Assert.Equal(target, C.Gauge.TargetFill);
        WaitUntil(() => _events.Contains("finished True"), "the win", 3f);
        Assert.Equal(JumpPillowTemplate.Layout.HitScore + 2 * CharacterJumper.PickUpScore + JumpPillowTemplate.Layout.EndLineScore, Scored);
    }

    // what is left to come down on -> it ends the jump with no landing money, and the level is won
    [Theory]
    [InlineData("the water")]
    [InlineData("nothing at all")]
    public void A_jump_that_comes_down_on_no_raft_and_no_end_line_finishes_with_nothing_more(string left)
    {
        Start(t =>
        {
            foreach (PointPlaneTrigger p in t.GetComponentsInChildren<PointPlaneTrigger>(true)) SceneObject.DestroyImmediate(p.GetComponent<BoxCollider>()!);
            SceneObject.DestroyImmediate(t.GetComponentInChildren<ThrowedEndLineTrigger>(true)!.GetComponent<BoxCollider>()!);
            if (left == "nothing at all")
                foreach (BoxCollider box in t.transform.Find("Lane")!.GetComponents<BoxCollider>())
                    if (box.size.X > 100f) SceneObject.DestroyImmediate(box); // the water's volume
        });
        JumpAndWaitForTheGauge();
        double opened = Time.timeAsDouble;
        WaitUntil(() => _events.Contains("finished True"), "the win", WaterFallingController.LandingLimit + 5f);
        Assert.True(C.Thrown.Sensor.Landed);
        Assert.Equal(JumpPillowTemplate.Layout.HitScore + 2 * CharacterJumper.PickUpScore + 50, Scored); // the gauge's low grade, no landing
        if (left == "the water")
        {
            Assert.True(C.Thrown.Body.isKinematic);
            Assert.True(C.splashParticle1.gameObject.activeSelf);
            Assert.True(Time.timeAsDouble - opened < 6);
        }
        else Assert.InRange(Time.timeAsDouble - opened, WaterFallingController.LandingLimit - 0.5, WaterFallingController.LandingLimit + 2.5);
        Assert.Equal((NormalGravity, 1f, 0), (Physics.gravity, Time.timeScale, InputContainer.ListenerCount));
    }

    [Fact]
    public void Taps_set_the_target_a_fifth_over_the_fill_so_taps_faster_than_it_rises_add_less()
    {
        Start();
        JumpAndWaitForTheGauge();
        _host.Tap(Middle); // press and release, two frames
        Assert.Equal(0.2f, C.Gauge.TargetFill, 3);
        float fill = C.Gauge.Fill;
        Assert.InRange(fill, 0.01f, 0.15f);
        _host.Tap(Middle);
        Assert.Equal(fill + 0.2f, C.Gauge.TargetFill, 3); // not 0.4
        _host.StepSeconds(0.5f);
        Assert.True(C.Gauge.Fill < 0.4f && C.Gauge.Fill > C.Gauge.TargetFill - 0.01f, $"fill {C.Gauge.Fill}");
    }

    [Fact]
    public void Drags_add_power_only_with_a_step_longer_than_20_pixels()
    {
        Start();
        _host.StepSeconds(0.3f);
        _host.Tap(Middle);
        WaitUntil(() => C.Jumper.HasHitPillow, "the impact");
        // Held from before the gauge opened, so the press itself adds nothing.
        Vector2 at = new(100f, 480f);
        _host.Input.PointerDown(at);
        _host.Step();
        WaitUntil(() => C.Gauge.IsOpen, "the gauge");
        for (int i = 0; i < 10; i++)
        {
            at += new Vector2(15f, 0f);
            _host.Input.PointerMove(at);
            _host.Step();
        }
        Assert.Equal(0f, C.Gauge.TargetFill);
        at += new Vector2(30f, 0f);
        _host.Input.PointerMove(at);
        _host.Step();
        Assert.Equal(0.2f, C.Gauge.TargetFill, 3);
        _host.Input.PointerUp();
        _host.Step();
    }

    // a drag far to one side of the screen -> the border the jumper stops at
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_stops_at_the_border_the_jumper_catches_up_half_the_way_every_third_of_a_second_and_still_lands_on_the_pillow(float side)
    {
        Start();
        _host.StepSeconds(0.3f);
        _host.Tap(Middle);
        _host.StepSeconds(0.5f);
        _host.Drag(Middle, Middle + new Vector2(side * 260f, 0f), 4);
        float border = C.Jumper.Border;
        Assert.Equal(-side * border, C.Jumper.SteeringTarget.position.X, 3); // the camera looks towards -z: right on screen is -x
        float gap = MathF.Abs(C.Jumper.SteeringTarget.position.X - C.Jumper.Model.position.X);
        _host.StepFrames(20);
        float later = MathF.Abs(C.Jumper.SteeringTarget.position.X - C.Jumper.Model.position.X);
        Assert.InRange(later / gap, 0.48f, 0.52f);
        WaitUntil(() => C.Jumper.HasHitPillow, "the impact");
        Assert.Contains($"scored {JumpPillowTemplate.Layout.HitScore}", _events);
    }
}
