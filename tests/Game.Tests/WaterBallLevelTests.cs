/*
 * Plays WaterBall as a level of the whole game and follows it from throw to result: hits, misses,
 * the second-chance popup, the tutorial hand and the floating balloons. Open builds a fresh
 * GameWorld and records restarts and completed levels, in order, in one list, which tests read as
 * the story of the level. Throws go through Tap, which waits for the match bar, sets the indicator
 * and presses a free spot on the screen. MissThreeTimes builds on it to reach the popup, from
 * which tests accept, decline or answer the ad.
 */
using com.movarta.sdk;
using Engine;
using Game.Tests.Flow;
using GameMechBehaviours.MiniGames.WaterBall;
using GameMechBehaviours.MetaMiniGames.ChestOpening;
using Managers;
using Managers.Data;
using UI.Overlays;
using UI.Overlays.Enums;
using UI.Popups;
using UI.Popups.Enums;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>WaterBall as a level of the game: under the HUD, with the second-chance popup and the stored money.</summary>
public sealed class WaterBallLevelTests : IDisposable
{
    private GameWorld _w = null!;
    private readonly List<string> _road = new();

    /// <summary>
    /// Runs before each test with the default settings. A test that needs remote values or keys
    /// calls Open again, which replaces this world.
    /// </summary>
    public WaterBallLevelTests() => Open();

    /// <summary>The game with WaterBall as its only mini-game, past the loading screen.</summary>
    private void Open(Action<Dictionary<string, object>>? remote = null, int keys = 0)
    {
        // The world is still null on the first call; later calls close the old one before building
        // the next, and the event list starts empty again.
        _w?.Dispose();
        _road.Clear();
        // The key count and the event handlers are set while the world is being built, so the game
        // already starts with that many keys.
        _w = new GameWorld([WaterBallTemplate.Entry], prefs: () =>
        {
            PlayerPrefs.SetInt(GameData.REWARDEDKEYKEY, keys);
            LevelManager.LevelRestarted += () => _road.Add("restarted");
            LevelManager.LevelSessionCompleted += ok => _road.Add($"completed {ok}");
        }, remote: remote);
        Assert.True(_w.WaitForLoadingScreen());
    }

    public void Dispose() => _w.Dispose();

    private static bool HandShown => TutorialManager.Overlay!.Hand.gameObject.activeInHierarchy;

    /// <summary>
    /// Looked up on each use, because a restart puts a new manager in place. Keep the result in a
    /// local to compare the instances before and after.
    /// </summary>
    private WaterBallMiniGameManager Game => (WaterBallMiniGameManager)CurrentMiniGameManager!;

    /// <summary>
    /// A tap in the open sky of the scene, away from the HUD's buttons and from any floating balloon (which would
    /// take the press), with the indicator put at <paramref name="x"/>.
    /// </summary>
    private void Tap(float x)
    {
        Assert.True(_w.Host.StepUntil(() => Game.MatchBar.WaitingForInput, 600), "the bar never opened");
        Transform t = Game.MatchBar._indicator.transform;
        // Setting the indicator by hand makes the result independent of when the tap comes: in
        // these tests x of -8 misses, while 0 and 2 hit.
        t.localPosition = new Vector3(x, t.localPosition.Y, t.localPosition.Z);
        _w.Host.Tap(AwayFromBalloons());
    }

    /// <summary>
    /// Returns the first of five fixed screen points that lies more than 110 pixels from the active
    /// balloons. With one balloon at (300, 420) the first point is only 30 pixels away and is
    /// skipped; the second, (120, 420), is 180 away and is taken. Throws if no point is free.
    /// </summary>
    private static Vector2 AwayFromBalloons()
    {
        Camera overlay = Floating3DItemOverlayUIsHandler.OverlayCamera!;
        var balloons = SceneObject.FindObjectsOfType<UI.Overlays.Floating3DItemOverlayUIElements.Floating3DItemOverlayUIElement>()
            .Where(b => b.gameObject.activeInHierarchy)
            .Select(b => overlay.WorldToScreenPoint(b.transform.position)).ToList();
        foreach (Vector2 p in new Vector2[] { new(270f, 420f), new(120f, 420f), new(420f, 420f), new(270f, 330f), new(270f, 510f) })
            if (balloons.All(b => Vector2.Distance(p, new Vector2(b.X, b.Y)) > 110f)) return p;
        throw new InvalidOperationException("no free point to tap");
    }

    /// <summary>
    /// Uses up the three tries and returns the popup's content with its buttons ready to click. It
    /// needs a level in which no throw has been made, since it expects the counter to go 2/3, 1/3,
    /// 0/3.
    /// </summary>
    private RewardedOptionPopupVariantUI MissThreeTimes()
    {
        var counter = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Tap(-8f);
            // No popup may be open right after a tap, not even the third one: it comes when the
            // ball's throw ends, together with the counter's change.
            Assert.Null(UIManager.ActivePopupType);
            // The text is kept before stepping, so the wait ends at the change that this throw
            // causes.
            string before = Game.MoveCounter.text;
            Assert.True(_w.Host.StepUntil(() => Game.MoveCounter.text != before, 300));
            counter.Add(Game.MoveCounter.text);
        }
        Assert.Equal(new[] { "2/3", "1/3", "0/3" }, counter);
        Assert.Equal(PopupTypes.RewardedOptionPopup, UIManager.ActivePopupType); // when the third throw ends
        RewardedOptionPopupVariantUI content = UIManager.Instance!.GetPopupUI<RewardedOptionPopupUI>(PopupTypes.RewardedOptionPopup)!.CurrentContent!;
        _w.StepSeconds(0.5f); // the buttons come on after the opening animation
        return content;
    }

    [Fact]
    public void A_hit_through_the_real_screen_books_fifty_and_the_next_level_follows()
    {
        Assert.True(Game.HideRestartButton);
        Tap(2f);
        Assert.True(_w.Host.StepUntil(() => _road.Count > 0, 600));
        Assert.Equal(new[] { "completed True" }, _road);
        Assert.Equal(50, GameDataManager.Score);
        Assert.True(_w.StepUntilNextLevel(0));
    }

    [Fact]
    public void After_the_third_miss_the_popup_offers_a_rewarded_restart_with_three_fresh_tries()
    {
        RewardedOptionPopupVariantUI content = MissThreeTimes();
        WaterBallMiniGameManager first = Game;
        // The point is one where a tap would normally throw. The count of throws used must stay at
        // 3.
        _w.Host.Tap(new Vector2(270f, 420f)); // a tap on the scene behind the popup changes nothing
        Assert.Equal(3, first.CurrentMatchCount);
        _w.Click(content.RetryButton!);
        // The click only asks for the ad. AnswerRewarded is not set here, so the test sends the
        // answers itself and can look at the state between them.
        Assert.Equal(new[] { WaterBallMiniGameManager.RewardedPlacement }, _w.RewardedRequests);
        // A rewarded answer that carries a different placement must not restart the level; only
        // the next event, with the level's own placement, does.
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, data: ("MoneyBubble", true));
        Assert.Empty(_road); // another placement's answer
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, data: (WaterBallMiniGameManager.RewardedPlacement, true));
        Assert.Equal(new[] { "restarted" }, _road);
        // The restart is announced at once, but the new manager is looked for only after a step.
        _w.Step();
        Assert.NotSame(first, Game);
        Assert.Equal("3/3", Game.MoveCounter.text);
        Assert.Equal(0, Game.CurrentMatchCount);
        // The restart replays the same level: the index has not moved, while the throws used are
        // back at 0.
        Assert.Equal(0, _w.Session.CurrentLevelIndex);
        Tap(0f); // and it plays
        Assert.True(_w.Host.StepUntil(() => _road.Count > 1, 600));
        Assert.Equal("completed True", _road[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Declining_or_an_unrewarded_answer_loses_the_level(bool decline)
    {
        RewardedOptionPopupVariantUI content = MissThreeTimes();
        // Set before the click, as it decides how the ad request made by the retry button is
        // answered. Declining makes no request at all, so there the value plays no part.
        _w.AnswerRewarded = false;
        _w.Click(decline ? content.NoThanksButton! : content.RetryButton!);
        Assert.True(_w.Host.StepUntil(() => _road.Count > 0, 120));
        Assert.Equal(new[] { "completed False" }, _road);
        Assert.Equal(decline ? 0 : 1, _w.RewardedRequests.Count);
        Assert.Equal(1, GameDataManager.CurrentLevel); // a lost level still moves on
    }

    [Fact]
    public void The_tutorial_hand_taps_the_green_zone_two_seconds_after_each_start_until_the_player_taps()
    {
        Assert.True(_w.Host.StepUntil(() => HandShown, 400));
        Vector3 zone = Game.MatchBar.transform.Find("Green")!.position;
        // Projects the green zone through the game's camera and scales it to the overlay's real
        // size, so that it can be compared with the hand's position to within 2 pixels.
        Vector3 v = Game.MiniGameCamera.WorldToViewportPoint(zone);
        Vector2 hand = TutorialManager.Overlay!.Hand.anchoredPosition;
        Vector2 overlay = ((RectTransform)TutorialManager.Overlay.transform).rect.size;
        Assert.True(Vector2.Distance(new Vector2(v.X * overlay.X, v.Y * overlay.Y), hand) < 2f, $"hand at {hand}");

        Tap(-8f); // a miss: the hand goes; it comes back two seconds after the next bar opens
        Assert.False(HandShown);
        Assert.True(_w.Host.StepUntil(() => Game.MatchBar.WaitingForInput, 600));
        _w.StepSeconds(0.3f); // the bar began opening 0.3 s before it waits for the tap
        Assert.False(HandShown);
        // The bar began opening 0.3 s before it waited for input and another 0.3 s has been
        // stepped since, so the opening lies 0.6 s back. The hand is due 2 s after that, about 1.4
        // s from now.
        float opened = Time.time - 0.6f;
        Assert.True(_w.Host.StepUntil(() => HandShown, 400));
        Assert.InRange(Time.time - opened, 1.95f, 2.05f);
        // A hit this time: the hand goes with the tap, and 3 s without it is longer than the 2 s
        // delay after which it came back before.
        Tap(0f);
        Assert.False(HandShown);
        _w.StepSeconds(3f);
        Assert.False(HandShown);
    }

    [Fact]
    public void A_tutorial_list_without_the_letter_K_shows_no_hand()
    {
        Open(remote: r => r["TutorialHandGames"] = "A,B");
        // Long enough for the bar to open and the 2 s delay to pass.
        _w.StepSeconds(4f);
        Assert.False(HandShown);
        // Shows that the level is running and waiting for a tap, so the missing hand is not just a
        // late start.
        Assert.True(Game.MatchBar.WaitingForInput);
    }

    // when the balloons are tapped -> the level gives its key, the money balloon asks for its ad
    [Theory]
    [InlineData("during play", 1, true)]
    [InlineData("just after the failure", 0, false)]
    [InlineData("0.4 s after the failure", 0, false)]
    [InlineData("under the level-end popup", 0, false)]
    public void Once_the_level_is_lost_its_balloons_take_no_taps(string when, int keys, bool adAsked)
    {
        // The money balloon is turned on for this game by the remote value; without it there would
        // be no ad to ask for.
        Open(remote: r => r["MoneyBubbleGames"] = "K");
        var key = UIManager.Instance!.GetOverlayUI<Floating3DRewardedKeyBubbleOverlayUI>(OverlayTypes.Floating3DRewardedKeyOverlayUI)!;
        var money = UIManager.Instance!.GetOverlayUI<Floating3DRewardedMoneyBubbleOverlayUI>(OverlayTypes.Floating3DRewardedMoneyOverlayUI)!;
        Camera overlay = Floating3DItemOverlayUIsHandler.OverlayCamera!;
        void TapBalloons()
        {
            // The key balloon floats until the next level starts; the money balloon goes when the level ends.
            Assert.True(key.IsOpen && key.Element!.gameObject.activeInHierarchy, $"the key balloon is not shown {when}");
            foreach (Floating3DItemOverlayUI balloon in new Floating3DItemOverlayUI[] { key, money })
            {
                // Only the money balloon can be skipped here, as the key balloon was just checked
                // to be open.
                if (!balloon.IsOpen) continue;
                Vector3 at = overlay.WorldToScreenPoint(balloon.Element!.transform.position);
                _w.Host.Tap(new Vector2(at.X, at.Y));
            }
        }

        // In this case the taps come before the first throw and must count: one key and one ad
        // request. In the other cases the same taps come after the loss and must give neither.
        if (when == "during play") TapBalloons();
        RewardedOptionPopupVariantUI content = MissThreeTimes();
        _w.Click(content.NoThanksButton!); // the level is lost
        // The case "just after the failure" has no branch, because its taps follow the click
        // without any step.
        switch (when)
        {
            case "0.4 s after the failure": _w.StepSeconds(0.4f); break;
            case "under the level-end popup": Assert.True(_w.Host.StepUntil(() => UIManager.ActivePopupType == PopupTypes.LevelEndPopup, 120)); break;
        }
        if (when != "during play") TapBalloons();

        Assert.True(_w.StepUntilNextLevel(0));
        Assert.Equal(new[] { "completed False" }, _road);
        Assert.Equal(keys, GameDataManager.KeyCount);
        // The pop event is counted as well as the stored keys, so a balloon that pops without
        // giving its key would also be noticed.
        Assert.Equal(keys, _w.Count(UI.Overlays.Floating3DItemOverlayUIElements.Floating3DRewardedKeyBubbleUIElement.PopEvent));
        Assert.Equal(adAsked, _w.RewardedRequests.Contains(UI.Overlays.Floating3DItemOverlayUIElements.Floating3DRewardedMoneyBubbleUIElement.Placement));
    }

    /// <summary>
    /// The thrower's animator states that count as throwing. The last test uses them to tell
    /// whether a tap reached the tap surface.
    /// </summary>
    private static readonly string[] Throws = [PurpleGuy.ThrowLeftState, PurpleGuy.ThrowRightState, PurpleGuy.ThrowHitState];

    private string ThrowerState => Game.Thrower.Animator.GetCurrentAnimatorStateInfo(0).name;

    [Fact]
    public void The_key_balloon_takes_its_tap_over_the_tap_surface_and_a_tap_elsewhere_still_throws()
    {
        // Two keys are stored beforehand, so the single key from the balloon is the third and
        // opens the chest room.
        Open(keys: 2);
        Assert.True(_w.Host.StepUntil(() => Game.MatchBar.WaitingForInput, 600), "the bar never opened");
        var balloon = UIManager.Instance!.GetOverlayUI<Floating3DRewardedKeyBubbleOverlayUI>(OverlayTypes.Floating3DRewardedKeyOverlayUI)!;
        Assert.True(balloon.IsOpen);
        Camera overlayCamera = Floating3DItemOverlayUIsHandler.OverlayCamera!;
        Vector3 at = overlayCamera.WorldToScreenPoint(balloon.Element!.transform.position);
        _w.Host.Tap(new Vector2(at.X, at.Y));

        // The third key: the chest room opens in the middle of the level, and no ball was thrown.
        Assert.True(RewardedKeysManager.IsChestGameOn);
        // The bar still waits and the thrower is in no throwing state, so the balloon alone took
        // the press.
        Assert.True(Game.MatchBar.WaitingForInput);
        Assert.DoesNotContain(ThrowerState, Throws);
        _w.StepSeconds(0.6f);
        ChestOpeningMetaMiniGameManager room = RewardedKeysManager.ChestOpeningMetaMiniGameManager!;
        Assert.True(room.IsShown);
        // Leaves the chest room; the time stepped next lets it close before the level is tapped
        // again.
        room.OnNoThanksClicked();
        _w.StepSeconds(0.6f);
        Assert.False(RewardedKeysManager.IsChestGameOn);

        // Away from the balloon the tap surface takes the press: a throw.
        Vector3 now = overlayCamera.WorldToScreenPoint(balloon.Element.transform.position);
        // Taps the half of the screen where the balloon is not, at least 150 pixels from it. A
        // balloon at x 200 gives a tap at 420, one at x 300 a tap at 120.
        _w.Host.Tap(new Vector2(now.X < 270f ? 420f : 120f, 420f));
        Assert.False(Game.MatchBar.WaitingForInput);
        Assert.Contains(ThrowerState, Throws);
    }
}
