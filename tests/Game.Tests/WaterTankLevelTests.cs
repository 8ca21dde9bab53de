/*
 * Plays WaterTank through the full game scene, with a level order that holds a single variant. The
 * constructor opens variant 0; a test that needs another variant, stored keys or vibration off
 * calls Open again, which replaces the world, the player and the haptics recorder. Throws go
 * through WaterTankPlay, while popups and stored values are handled through the scripted player.
 * The road list shows how each level ended and in what order.
 */
using com.movarta.sdk;
using Engine;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.MiniGames.WaterTank;
using Managers;
using Managers.Data;
using UI.Overlays;
using UI.Overlays.Enums;
using UI.Popups;
using UI.Popups.Enums;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>WaterTank as a level of the game: under the HUD, with the second-chance popup, the balloons and the stored progress.</summary>
public sealed class WaterTankLevelTests : IDisposable
{
    private GameWorld _w = null!;
    private ScriptedPlayer _player = null!;
    /// <summary>
    /// A lost level adds "finished False" and then "completed False", while a rewarded second
    /// chance adds only "restarted".
    /// </summary>
    private readonly List<string> _road = new();
    private RecordingHaptics _haptics = null!;

    public WaterTankLevelTests() => Open();

    /// <summary>The game playing WaterTank's variant <paramref name="variant"/> again and again, past the loading screen.</summary>
    private void Open(int variant = 0, int keys = 0, bool vibration = true)
    {
        // The constructor's call finds no world yet; later calls dispose the old one before
        // building the next. The list is cleared too, so entries from the old world cannot reach
        // the new test.
        _w?.Dispose();
        _road.Clear();
        // With this id as the entire level order, the level after a win is the same variant again.
        string id = LevelVariants.IdOf(MiniGameTypes.WaterTank, variant).ToString();
        _w = new GameWorld([WaterTankTemplate.Entry], prefs: () =>
        {
            // Keys and vibration are written as saved preferences, so the game picks them up as it
            // would from an earlier session.
            PlayerPrefs.SetInt(GameData.REWARDEDKEYKEY, keys);
            PlayerPrefs.SetInt(GameData.VIBRATIONKEY, vibration ? 1 : 0);
            Platform.Haptics = _haptics = new RecordingHaptics();
            LevelManager.LevelRestarted += () => _road.Add("restarted");
            LevelManager.LevelSessionCompleted += ok => _road.Add($"completed {ok}");
            MiniGameSystemManager.MiniGameFinished += (_, ok) => _road.Add($"finished {ok}");
        }, remote: r => r["LevelOrder"] = $"\"{id}\"");
        _player = new ScriptedPlayer(_w);
        _player.Wait(0.3f);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looked up at each use, because a reload replaces the controller; a test that compares the
    /// two keeps the first in a local.
    /// </summary>
    private WaterTankMiniGameController Game => (WaterTankMiniGameController)CurrentMiniGameManager!;

    private void WaitForInput() => Assert.True(_w.Host.StepUntil(() => Game.RouteControl.inputAllowed, 600), "the next ball never came");

    /// <summary>Four throws short of the tank: each lands on the sand.</summary>
    private void MissFourTimes()
    {
        for (int i = 0; i < WaterTankMiniGameController.BallCount; i++)
        {
            // A new ball has to be ready before each throw, so wait for input first. The sideways
            // values run -0.15, -0.05, 0.05 and 0.15.
            WaitForInput();
            WaterTankPlay.Throw(_w.Host, (i - 1.5f) * 0.1f, 0.05f);
        }
        // Checked straight after the last throw: the counter follows balls thrown, not balls
        // landed.
        Assert.Equal(4, Game.Counter);
    }

    private RewardedOptionPopupVariantUI SecondChance()
    {
        Assert.Equal(PopupTypes.RewardedOptionPopup, UIManager.ActivePopupType);
        RewardedOptionPopupVariantUI content = UIManager.Instance!.GetPopupUI<RewardedOptionPopupUI>(PopupTypes.RewardedOptionPopup)!.CurrentContent!;
        _w.StepSeconds(0.5f); // the buttons come on after the opening animation
        return content;
    }

    /// <summary>
    /// Each variant must be won by a throw at its own target. The win pays nothing, so both the HUD
    /// and the stored money stay at 0. The stored level counts from 0 and the shown number from 1,
    /// so after one win they read 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_hit_wins_the_level_without_money_and_the_next_level_follows(int variant)
    {
        Open(variant);
        Assert.True(Game.HideRestartButton);
        WaterTankPlay.ThrowAtTarget(_w.Host, variant);
        Assert.True(_player.WaitForLevelEnd(10f));
        Assert.Equal("finished True", _road[0]);
        _player.WaitUntil(() => _player.Popup == PopupTypes.LevelEndPopup, 3f, "the level-end popup");
        Assert.Equal(0, _player.HudMoney);
        Assert.Equal(0, _player.StoredMoney);
        Assert.Equal(1, _player.StoredLevel);
        _player.WaitForNextLevel();
        Assert.Equal(2, _player.LevelNumber);
        Assert.Equal(variant, _w.Session.MiniGameLevelIndex);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_four_misses_the_popup_opens_three_seconds_later_and_declining_or_no_reward_loses_the_level(bool decline)
    {
        MissFourTimes();
        // The delay runs from the fourth throw, not from its landing, so the time is taken before
        // anything else is stepped.
        float thrown = Time.time;
        _player.WaitUntil(() => _player.Popup == PopupTypes.RewardedOptionPopup, 5f, "the second chance");
        Assert.InRange(Time.time - thrown, WaterTankMiniGameController.OutOfBallsDelay - 0.05f, WaterTankMiniGameController.OutOfBallsDelay + 0.05f);
        // Set before the offer is answered, so that accepting brings back an answer without a
        // reward. Declining asks for no ad, so the list of requests stays empty.
        _w.AnswerRewarded = false;
        if (decline) _player.DeclineSecondChance();
        else _player.AcceptSecondChance();
        Assert.False(_player.WaitForLevelEnd(3f));
        Assert.Equal(new[] { "finished False", "completed False" }, _road);
        Assert.Equal(decline ? Array.Empty<string>() : new[] { WaterTankMiniGameController.RewardedPlacement }, _w.RewardedRequests);
        // A lost level moves the stored progress on as well, but pays nothing.
        Assert.Equal(1, _player.StoredLevel);
        Assert.Equal(0, _player.StoredMoney);
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_loads_the_level_again_with_four_balls()
    {
        MissFourTimes();
        WaterTankMiniGameController first = Game;
        _player.AcceptSecondChance();
        // The answers are sent by hand. The event is shared between placements, so the controller
        // must act only on its own name.
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, data: ("Cannon", true));
        Assert.Empty(_road); // another placement's answer
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, data: (WaterTankMiniGameController.RewardedPlacement, true));
        Assert.Equal(new[] { "restarted" }, _road);
        // Gives the reload time to finish: a new controller, the counter back at 0 and input open.
        _w.StepSeconds(0.3f);
        Assert.NotSame(first, Game);
        Assert.Equal(0, Game.Counter);
        Assert.True(Game.RouteControl.inputAllowed);
        WaterTankPlay.ThrowAtTarget(_w.Host, 0); // and it plays
        Assert.True(_player.WaitForLevelEnd(10f));
    }

    [Fact]
    public void The_fourth_ball_on_the_target_within_three_seconds_wins_without_the_popup()
    {
        for (int i = 0; i < 3; i++)
        {
            WaitForInput();
            WaterTankPlay.Throw(_w.Host, 0f, 0.05f);
        }
        WaitForInput();
        WaterTankPlay.ThrowAtTarget(_w.Host, 0);
        Assert.True(_w.Host.StepUntil(() => _road.Count > 0, 300));
        Assert.Equal("finished True", _road[0]);
        // The hit came after the fourth throw, so three more seconds carry the run past the moment
        // when the popup would have opened.
        _w.StepSeconds(3f);
        Assert.NotEqual(PopupTypes.RewardedOptionPopup, UIManager.ActivePopupType);
        Assert.DoesNotContain("completed False", _road);
    }

    [Fact]
    public void A_late_first_contact_under_the_popup_does_not_win_and_declining_ends_the_level_once()
    {
        // Without the ground the misses touch nothing, so the fourth ball still has its first
        // contact ahead of it when the popup opens. The active check skips a collider of the same
        // name in an inactive object.
        SceneObject.FindObjectsOfType<BoxCollider>().First(c => c.name == "GroundCollider" && c.gameObject.activeInHierarchy).enabled = false;
        MissFourTimes(); // all four fall through: none touches anything
        RewardedOptionPopupVariantUI content = _player.WaitForSecondChance(5f);
        // The fourth ball reaches the target now.
        Transform target = Game.TankLevel!.transform.Find("Target/TargetCollider")!;
        ParabolaController last = Game.RouteControl.Balls[3];
        // The ball starts 0.6 units in front of the target and moves at 6 units a second, so it
        // arrives within 0.1 s, well inside the 0.3 s stepped below.
        last.transform.position = target.position + new Vector3(0f, 0f, -0.6f);
        last.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, 6f);
        _w.StepSeconds(0.3f);
        Assert.False(Game.GameFinished);
        Assert.Empty(_road);
        _player.Tap(content.NoThanksButton!);
        _player.WaitForNextLevel();
        // One entry of each kind proves that the late contact added no second ending; the
        // level-complete event is counted for the same reason.
        Assert.Equal(new[] { "finished False", "completed False" }, _road);
        Assert.Equal(1, _w.Count(LevelEndPopupUI.LevelCompleteEvent));
    }

    [Fact]
    public void A_tap_on_the_key_balloon_gives_the_key_and_a_press_elsewhere_still_aims()
    {
        // Starting from one stored key, the balloon must bring it to exactly two.
        Open(keys: 1);
        _player.TapKeyBalloon();
        Assert.Equal(2, _player.StoredKeys);
        Assert.Equal(0, Game.Counter); // the balloon took the press
        WaterTankPlay.Throw(_w.Host, 0f, 0.05f);
        Assert.Equal(1, Game.Counter);
    }

    [Fact]
    public void With_the_vibration_switch_off_no_haptic_plays_not_even_the_press()
    {
        Open(vibration: false);
        WaterTankPlay.Throw(_w.Host, 0f, 0.05f);
        WaitForInput();
        WaterTankPlay.ThrowAtTarget(_w.Host, 0);
        Assert.True(_w.Host.StepUntil(() => _road.Count > 0, 300));
        // Stop calls are left out of the check, because they end a vibration and do not play one.
        Assert.DoesNotContain(_haptics.Played, e => e.Kind != HapticKind.Stop);
    }

    [Fact]
    public void The_tutorial_hand_shows_at_the_start_and_goes_at_the_first_press()
    {
        static bool HandShown() => TutorialManager.Overlay!.Hand.gameObject.activeInHierarchy;
        _player.WaitUntil(HandShown, 3f, "the tutorial hand");
        // The press is held while the hand is checked, so it must go on the press itself and not
        // on the release. The three seconds afterwards show that it does not come back.
        _player.Press(WaterTankPlay.PressPoint);
        Assert.False(HandShown());
        _player.Release();
        _player.Wait(3f);
        Assert.False(HandShown());
    }
}
