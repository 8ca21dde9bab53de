using Engine;
using Game.Scene;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames.MiniGame_SaveTheGirl;
using GameMechBehaviours.MiniGames.MiniGame_SaveTheGirl.Control;
using GameMechBehaviours.MiniGames.MiniGame_SaveTheGirl.Triggers;
using Managers;
using UI.Popups.Enums;
using Utilities;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// SaveTheGirl played in the game scene by the scripted player: a finger pressed on the boy and led along a route
/// round the layout's obstacles, at about the pace he can follow; what the HUD shows and what is stored; the
/// circles' order, the pause at the girl's circle, the end pose; and the steering rules (the grab offset, a finger
/// that holds still, the speed limit on the ground but not in height).
/// </summary>
public sealed class SaveTheGirlTests : IDisposable
{
    private GameWorld _world = null!;
    private ScriptedPlayer _player = null!;

    public void Dispose() => _world?.Dispose();

    private void Play(int variant, Action<SaveTheGirlGameController>? content = null, Action<Dictionary<string, object>>? remote = null)
    {
        _world = GameWorld.Playing(SaveTheGirlTemplate.Entry, variant, content == null ? null : root => content(root.GetComponent<SaveTheGirlGameController>()!), remote);
        _player = new ScriptedPlayer(_world);
    }

    private SaveTheGirlGameController Controller => _player.GameAs<SaveTheGirlMiniGameManager>().Controller;
    private Rigidbody Boy => Controller.characterRigidbody;
    private HeadlessHost Host => _world.Host;

    /// <summary>The routes from the start to the girl's circle and on to the finish, round each layout's obstacles.</summary>
    public static readonly Vector3[][][] Routes =
    [
        [[new(-2.3f, 0f, 0.2f)], [new(-2.3f, 0f, 2.2f), new(1.2f, 0f, 4.9f), new(2.5f, 0f, 5.6f)]],
        [[new(0.9f, 0f, -2.8f), new(-2.3f, 0f, 0.2f)], [new(-2.2f, 0f, 3.1f), new(2.5f, 0f, 5.6f)]],
        [[new(-2.3f, 0f, 0.2f)], [new(2.5f, 0f, 5.6f)]],
    ];

    private void Steer(Vector3[] route, Func<bool>? until = null) => FingerChase.Lead(_player, Boy, route, until: until);

    /// <summary>The winning play: the boy led along the variant's route to the girl, then, once she follows, on to the finish.</summary>
    internal static void Win(ScriptedPlayer player)
    {
        SaveTheGirlGameController c = player.GameAs<SaveTheGirlMiniGameManager>().Controller;
        Vector3[][] routes = Routes[LevelManager.Session!.MiniGameLevelIndex];
        TargetTrigger girlCircle = player.Find<TargetTrigger>();
        FingerChase.Lead(player, c.characterRigidbody, routes[0], until: () => girlCircle.reached);
        player.WaitUntil(() => girlCircle.reached && c._fingerTracking.enabled, 3f, "steering back after the girl's circle");
        FinishTrigger finish = player.Find<FinishTrigger>();
        FingerChase.Lead(player, c.characterRigidbody, routes[1], until: () => finish.reached);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Leading_the_boy_to_the_girl_and_on_to_the_finish_pays_fifty_and_a_hundred_and_wins(int variant)
    {
        Play(variant);
        Assert.True(_world.Scene.Hud.IsRestartButtonShown);
        Assert.Same(Controller.miniGameCamera, Controller.Steering.ScreenDepth.Camera); // the copy steers through its own camera
        TargetTrigger girlCircle = _player.Find<TargetTrigger>();
        Steer(Routes[variant][0], until: () => girlCircle.reached);
        Assert.True(girlCircle.reached);
        _player.Wait(0.9f);
        Assert.Equal(50, _player.HudMoney);
        _player.WaitUntil(() => Controller._fingerTracking.enabled, 2f, "steering back after the girl's circle");
        Assert.Same(Boy.transform, Controller.targetObject.transform.parent); // she follows him

        FinishTrigger finish = _player.Find<FinishTrigger>();
        Steer(Routes[variant][1], until: () => finish.reached);
        Assert.True(finish.reached);
        Assert.True(_player.WaitForLevelEnd(3f));
        Assert.Equal((150, 1), (_player.StoredMoney, _player.StoredLevel));
        _player.WaitUntil(() => _player.Popup == PopupTypes.LevelEndPopup, 5f, "the level-end popup");
        _player.WaitForNextLevel();
        Assert.Equal((2, 150), (_player.LevelNumber, _player.HudMoney));
    }

    [Fact]
    public void The_finish_counts_only_after_the_girl_and_steering_rests_while_she_runs_to_her_spot()
    {
        Play(2);
        FinishTrigger finish = _player.Find<FinishTrigger>();
        Steer([new(1.8f, 0f, -2.8f), new(2.5f, 0f, 5.6f)]);
        Assert.False(finish.reached);
        Assert.False(Controller.IsWon);
        Steer([new(2.4f, 0f, 2.8f), new(-2.3f, 0f, 0.2f)], until: () => _player.Find<TargetTrigger>().reached);

        // For the pause the boy does not move, however the finger goes; then he follows it again.
        Vector3 still = Boy.position;
        Host.Input.PointerDown(_player.ScreenPointOf(still));
        for (int i = 1; i <= 30; i++)
        {
            Host.Input.PointerMove(_player.ScreenPointOf(still + new Vector3(0.05f * i, 0f, 0f)));
            Host.Step();
        }
        Assert.True(Boy.isKinematic && Vector3.Distance(still, Boy.position) < 1e-4f);
        _player.WaitUntil(() => Controller._fingerTracking.enabled, 1.2f, "steering back");
        Vector3 back = Boy.position;
        for (int i = 1; i <= 30; i++)
        {
            Host.Input.PointerMove(_player.ScreenPointOf(still + new Vector3(1.5f + 0.03f * i, 0f, 0f)));
            Host.Step();
        }
        Host.Input.PointerUp();
        Host.Step();
        Assert.True(Boy.position.X > back.X + 0.3f, "the finger steers again once the girl follows");
    }

    [Fact]
    public void Once_won_the_boy_rests_in_the_end_pose_however_the_finger_goes()
    {
        Play(2);
        Steer(Routes[2][0], until: () => _player.Find<TargetTrigger>().reached);
        _player.WaitUntil(() => Controller._fingerTracking.enabled, 2f, "steering back");
        Steer(Routes[2][1], until: () => Controller.IsWon);
        Assert.True(Controller.IsWon);
        Vector3 pose = Controller.boyPos.position;
        Assert.Equal(pose, Controller.boy.transform.position);
        Assert.True(Controller.finishParticle.activeSelf);
        // A new drag during the late win moves nothing.
        Vector2 from = _player.ScreenPointOf(pose);
        Host.Input.PointerDown(from);
        for (int i = 1; i <= 40; i++)
        {
            Host.Input.PointerMove(from + new Vector2(6f * i, 4f * i));
            Host.Step();
            Assert.Equal(pose, Controller.boy.transform.position);
        }
        Host.Input.PointerUp();
        Assert.True(_player.WaitForLevelEnd(2f));
        Assert.Equal(150, _player.StoredMoney);
    }

    [Fact]
    public void Lifting_the_finger_forgets_the_grab_so_the_next_touch_never_makes_him_jump()
    {
        Play(0);
        // Pressed 2 units to his left: the boy keeps that distance to the finger as it moves.
        Vector3 start = Boy.position;
        Vector2 press = _player.ScreenPointOf(start + new Vector3(-2f, 0f, 0f));
        Host.Input.PointerDown(press);
        Host.Step();
        for (int i = 1; i <= 40; i++)
        {
            Host.Input.PointerMove(_player.ScreenPointOf(start + new Vector3(-2f, 0f, 0.03f * i)));
            Host.Step();
        }
        Assert.True(Boy.position.Z > start.Z + 0.5f && MathF.Abs(Boy.position.X - start.X) < 0.2f, $"the boy at {Boy.position}");
        Host.Input.PointerUp();
        _player.Wait(1f);
        Assert.False(Controller.Steering.centerTaken);
        // A new press far to his right, and a small move: he moves a little, he does not jump to the finger.
        Vector3 before = Boy.position;
        Vector2 again = _player.ScreenPointOf(before + new Vector3(3f, 0f, 0f));
        Host.Input.PointerDown(again);
        Host.Step();
        Host.Input.PointerMove(again + new Vector2(0f, 3f));
        Host.StepFrames(3);
        Assert.True(Vector3.Distance(Flat(before), Flat(Boy.position)) < 0.1f, $"the boy went from {before} to {Boy.position}");
        Host.Input.PointerUp();
    }

    [Fact]
    public void A_finger_that_holds_still_leaves_velocity_and_turn_as_they_are_and_a_swipe_is_limited_along_the_ground_only()
    {
        // No glide in the body: the steering alone decides the velocity.
        Play(0, c => c.characterRigidbody.drag = 0f);
        FingerChaseBody chase = Controller.Steering;
        float k = FingerChaseBody.Factor(10f, Time.fixedDeltaTime);
        Vector2 press = _player.ScreenPointOf(Boy.position);
        Host.Input.PointerDown(press);
        Host.Step();
        Host.Input.PointerMove(press + new Vector2(0f, 1f));
        Host.StepFrames(2);
        Assert.True(chase.centerTaken);
        // The finger's plane now lies 3 above the grab's, and the finger swipes fast.
        chase.ScreenDepth.Height = 3f;
        Host.Input.PointerMove(press + new Vector2(200f, 150f));
        Host.StepFrames(2);
        Vector3 v = Boy.velocity;
        Assert.True(MathF.Abs(v.X) <= chase.maxVelocity * k + 1e-3f && MathF.Abs(v.Z) <= chase.maxVelocity * k + 1e-3f, $"velocity {v}");
        Assert.True(MathF.Abs(v.X) > chase.maxVelocity * k * 0.99f || MathF.Abs(v.Z) > chase.maxVelocity * k * 0.99f, $"the swipe did not reach the limit: {v}");
        Assert.True(v.Y > chase.maxVelocity * k * 2f, $"the climb to the finger's plane is not limited: {v}");

        // Held still: the steps leave the velocity and the turn alone.
        Quaternion turn = Boy.transform.rotation;
        Host.StepFrames(6);
        Assert.Equal(v, Boy.velocity);
        Assert.Equal(turn, Boy.transform.rotation);
        Host.Input.PointerUp();
    }

    [Fact]
    public void A_press_on_the_interface_does_not_steer_but_one_on_the_full_screen_relay_does()
    {
        Play(0);
        Assert.False(FingerTracker.IsOverGui(_player.OpenSpot()));
        Assert.True(FingerTracker.IsOverGui(_player.ScreenPointOf(_world.Scene.Hud._vibrateButton!)));
        Assert.NotNull(Controller.inputContainer.GetComponent<IFingerPassThrough>());
    }

    [Fact]
    public void A_key_balloon_over_the_beach_takes_its_tap_and_steers_nothing()
    {
        Play(0, remote: r => r["KeyBubbleGames"] = "\"N\"");
        Vector3 start = Boy.position;
        _player.TapKeyBalloon();
        Assert.Equal(1, _player.StoredKeys);
        _player.Wait(0.5f);
        Assert.Equal(start, Boy.position);
        Assert.False(Controller.Steering.centerTaken);
    }

    [Fact]
    public void A_level_beyond_the_three_is_refused_with_an_error_and_ends_at_once()
    {
        Assert.Equal(["Na", "Nb", "Nc"], SaveTheGirlTemplate.Entry.Levels.Select(l => l.LevelID.ToString()));
        using HeadlessHost host = HeadlessHost.Create(new HostOptions { BuildScene = () => ManipulatorSceneBuilder.Build(MiniGameTypes.SaveTheGirl, 3) });
        host.Step();
        var game = SceneObject.FindObjectOfType<SaveTheGirlMiniGameManager>()!;
        Assert.True(game.IsFinished);
        Assert.Contains(host.Errors, e => e.Message.Contains("there is no level 3", StringComparison.Ordinal));
    }
}
