/*
 * Drives the chest room inside a running level and checks its timing, keys, payouts, rewarded ads
 * and closing. A MetaWorld that starts with two stored keys supplies the level, the pointer, the
 * ad answers and the records that the tests read: the order of room events, the chest payouts and
 * the analytics. Most tests enter through OpenRoom, spend the three keys with
 * ShowButtonsByUsingTheKeys or single taps, then leave by the no-thanks button or by using up the
 * extra keys. Rewarded ads are answered by the world itself or, when AnswerRewarded is null, by
 * the test through Answer. Waits sit just before and just after a limit, so changing a duration in
 * the room breaks them.
 */
using com.movarta.sdk;
using Engine;
using GameMechBehaviours.MetaMiniGames.ChestOpening;
using Managers;
using Xunit;

namespace Game.Tests.Meta;

/// <summary>The chest room opened by the third key in the middle of a level, played with the pointer while the time stands still.</summary>
public sealed class ChestRoomTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case starts with two keys
    /// of its own and needs just one more to open the room.
    /// </summary>
    private readonly MetaWorld _m = new(keys: 2);

    public void Dispose() => _m.Dispose();

    private ChestOpeningMetaMiniGameManager Room => _m.Room;

    private string Feedback => UIManager.Instance!._feedbackText!.text;

    /// <summary>
    /// Sends the result event an ad would send, with the placement and whether it was watched.
    /// Listeners tell their own answers apart by the placement, which is why some tests send a
    /// foreign one first.
    /// </summary>
    private static void Answer(string placement, bool rewarded)
        => MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, data: (placement, rewarded));

    [Fact]
    public void The_room_opens_and_closes_in_unscaled_time_in_its_order()
    {
        // Taken before the room opens, because the test later checks that this same camera is
        // switched off and on again.
        Camera levelCamera = _m.W.Current.MiniGameCamera;
        _m.TapBalloon(_m.KeyBubble);
        // The third key: keys back to 0 and the time stopped at once; the room shows after the key transition.
        Assert.Equal(["Opening"], _m.Order);
        Assert.Equal(0, _m.Keys);
        Assert.Equal(0f, Time.timeScale);
        // The two waits bracket the half-second transition: at 0.45 seconds the room is still
        // hidden, at 0.55 it is shown.
        _m.Seconds(0.45f);
        Assert.False(Room.IsShown);
        _m.Seconds(0.1f);
        Assert.Equal(["Opening", "Opened"], _m.Order);
        Assert.True(Room.IsShown);
        Assert.False(levelCamera.gameObject.activeSelf);
        Assert.False(_m.KeySlots.IsOpen);
        Assert.Same(Room.CustomSun, RenderSettings.sun);
        Assert.Equal(AmbientMode.Flat, RenderSettings.ambientMode);
        Assert.False(_m.W.Scene.Hud.IsRestartButtonShown);

        // Seconds pass for the room (its keys and chests animate) while the level's time does not move.
        float levelTime = Time.time;
        // Seconds moves the host on even at time scale 0, so Time.time, which is scaled, must read
        // the same afterwards.
        _m.Seconds(3f);
        Assert.Equal(levelTime, Time.time);

        // Leaving restores the time scale and sends the close event at once, but the room stays
        // visible for the closing transition, again between 0.45 and 0.55 seconds.
        _m.W.Click(ShowButtonsByUsingTheKeys());
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1, _m.Count(RewardedKeysManager.ChestRoomCloseEvent));
        _m.Seconds(0.45f);
        Assert.True(Room.IsShown);
        _m.Seconds(0.1f);
        Assert.Equal(["Opening", "Opened", "Closed"], _m.Order);
        Assert.False(Room.IsShown);
        Assert.True(levelCamera.gameObject.activeSelf);
        Assert.True(_m.KeySlots.IsOpen);
        Assert.Same(_m.W.Scene.Sun, RenderSettings.sun);
        Assert.True(_m.W.Scene.Hud.IsRestartButtonShown);
        Assert.False(RewardedKeysManager.IsChestGameOn);
    }

    /// <summary>Spends the three keys on three chests by tapping them; the buttons show. Returns the no-thanks button.</summary>
    private Button ShowButtonsByUsingTheKeys()
    {
        List<ChestBehaviour> chests = _m.NormalChests();
        for (int i = 0; i < 3; i++) _m.TapChest(chests[i]);
        Assert.True(Room.NoThanksButton!.gameObject.activeSelf);
        return Room.NoThanksButton;
    }

    /// <summary>
    /// Opens the room with the balloon's key and empties the payout record, so that later payout
    /// counts start from zero.
    /// </summary>
    private void OpenRoom()
    {
        _m.OpenRoomByBalloon();
        _m.ChestPayouts.Clear();
    }

    [Fact]
    public void Three_keys_open_exactly_three_chests_whose_money_is_credited_once_within_the_bounds()
    {
        OpenRoom();
        // Read after the room is open, so the difference at the end is chest money alone.
        int before = _m.Money;
        List<ChestBehaviour> chests = _m.NormalChests();
        for (int i = 0; i < 2; i++) _m.TapChest(chests[i]);
        Assert.False(Room.WatchRewardedButton!.gameObject.activeSelf);
        // Two keys are spent here. A tap on an opened chest must leave the count at two, otherwise
        // the third chest below would find no key.
        _m.TapChest(chests[0]); // an opened chest takes no key
        Assert.Equal(2, Room.Keys.Count(k => k.IsUsed));
        _m.TapChest(chests[2]);
        _m.TapChest(chests[3]); // no key left
        Assert.Equal([true, true, true, false], chests.Take(4).Select(c => c.IsOpened));
        Assert.True(Room.WatchRewardedButton.gameObject.activeSelf);
        Assert.True(Room.NoThanksButton!.gameObject.activeSelf);

        // Payouts come with the opening animation, so the test gives the last chest time to finish
        // before counting.
        _m.Seconds(1f);
        Assert.Equal(3, _m.ChestPayouts.Count);
        Assert.All(_m.ChestPayouts, p => Assert.InRange(p.Money, GameConfig.NormalChestMinScore, GameConfig.NormalChestMaxScore));
        Assert.All(_m.ChestPayouts, p => Assert.False(p.Rewarded));
        int paid = _m.ChestPayouts.Sum(p => p.Money);
        Assert.Equal(before + paid, _m.Money);
        Assert.Equal(before + paid, _m.W.Session.Score);
        // With no ad watched, the non-rewarded sum equals the whole payout; the mega chest test
        // shows the opposite case, where it stays 0.
        Assert.Equal(paid, RewardedKeysManager.SessionScoreOnlyNonRewarded);

        // Closing settles chests that are still pending. These have already paid, so the count,
        // the money and the reported total must not change.
        _m.W.Click(Room.NoThanksButton);
        _m.Seconds(1f);
        Assert.Equal(3, _m.ChestPayouts.Count);
        Assert.Equal(before + paid, _m.Money);
        Assert.Equal(paid, _m.W.Analytics.Last(a => a.Name == RewardedKeysManager.ChestRoomCloseEvent).Data!["TotalMoney"]);
    }

    [Fact]
    public void Chests_still_opening_when_the_room_ends_are_credited_then_and_only_once()
    {
        OpenRoom();
        int before = _m.Money;
        List<ChestBehaviour> chests = _m.NormalChests();
        // Calls the click handlers directly instead of tapping, so no time passes between the
        // three chests and the closing.
        foreach (ChestBehaviour c in chests.Take(3)) c.OnClicked();
        Assert.All(chests.Take(3), c => Assert.True(c.IsPayoutPending));
        Room.OnNoThanksClicked(); // the same frame: no animation has reached its "Opened" event
        Assert.Equal(3, _m.ChestPayouts.Count);
        // The amount is already fixed in the chest while its payout is pending, so the expected
        // credit can be summed from the chests themselves.
        int paid = chests.Take(3).Sum(c => c.ContainingMoney);
        Assert.Equal(before + paid, _m.Money);
        Assert.Equal(paid, _m.W.Analytics.Last(a => a.Name == RewardedKeysManager.ChestRoomCloseEvent).Data!["TotalMoney"]);
        // Long enough for an opening animation to end; a chest that did not drop its pending
        // payout at the close would pay a second time here.
        _m.Seconds(2f);
        Assert.Equal(3, _m.ChestPayouts.Count);
        Assert.Equal(before + paid, _m.Money);
    }

    [Fact]
    public void Three_more_keys_for_a_rewarded_ad_once_a_visit_then_the_room_ends_by_itself()
    {
        OpenRoom();
        // Null leaves the request unanswered, so the test can look at the room in between and
        // choose which answers arrive.
        _m.W.AnswerRewarded = null;
        ShowButtonsByUsingTheKeys();
        _m.W.Click(Room.WatchRewardedButton!);
        Assert.Equal([ChestOpeningMetaMiniGameManager.MoreKeysPlacement], _m.W.RewardedRequests);
        Assert.False(Room.WatchRewardedButton!.gameObject.activeSelf);
        Assert.Equal(1, _m.Count(ChestOpeningMetaMiniGameManager.MoreKeysEvent));

        Answer(RewardedChestBehaviour.Placement, true); // another placement: ignored
        Assert.All(Room.Keys, k => Assert.True(k.IsUsed));
        Answer(ChestOpeningMetaMiniGameManager.MoreKeysPlacement, true);
        Assert.All(Room.Keys, k => Assert.False(k.IsUsed));
        Assert.False(Room.NoThanksButton!.gameObject.activeSelf);
        Answer(ChestOpeningMetaMiniGameManager.MoreKeysPlacement, true); // no second grant
        Assert.True(Room.ExtraKeysUsed);

        List<ChestBehaviour> chests = _m.NormalChests();
        // Chests 0 to 2 were opened by the helper, so the extra keys go to 3, 4 and 5, which makes
        // six opened chests.
        for (int i = 3; i < 6; i++) _m.TapChest(chests[i]);
        Assert.Equal(6, chests.Count(c => c.IsOpened));
        Assert.False(Room.WatchRewardedButton.gameObject.activeSelf);
        Assert.False(Room.NoThanksButton.gameObject.activeSelf);
        // The room waits one second after the last extra key: at 0.95 seconds the time still
        // stands, at 1.05 it runs again. The closing transition then needs its own half second,
        // covered by the 0.6.
        _m.Seconds(0.95f);
        Assert.Equal(["Opening", "Opened"], _m.Order);
        Assert.Equal(0f, Time.timeScale);
        _m.Seconds(0.1f);
        Assert.Equal(1f, Time.timeScale);
        _m.Seconds(0.6f);
        Assert.Equal(["Opening", "Opened", "Closed"], _m.Order);
        Assert.Equal(6, _m.ChestPayouts.Count);
    }

    [Fact]
    public void Without_a_ready_ad_or_a_watched_one_there_are_no_extra_keys()
    {
        OpenRoom();
        ShowButtonsByUsingTheKeys();
        // With no ad ready a click is still counted and shows the feedback text, but makes no
        // request and keeps the button, so the player can try again: two clicks, two events, zero
        // requests.
        _m.W.RewardedReady = false;
        _m.W.Click(Room.WatchRewardedButton!);
        _m.W.Click(Room.WatchRewardedButton!);
        Assert.Equal(2, _m.Count(ChestOpeningMetaMiniGameManager.MoreKeysEvent));
        Assert.Equal(RewardedChestBehaviour.NoVideoText, Feedback);
        Assert.Empty(_m.W.RewardedRequests);
        Assert.True(Room.WatchRewardedButton!.gameObject.activeSelf);

        _m.W.RewardedReady = true;
        // An ad that was shown but not watched uses up the offer: no keys return, the watch button
        // goes and only the no-thanks button is left.
        _m.W.AnswerRewarded = false;
        _m.W.Click(Room.WatchRewardedButton);
        Assert.All(Room.Keys, k => Assert.True(k.IsUsed));
        Assert.False(Room.WatchRewardedButton.gameObject.activeSelf);
        Assert.True(Room.NoThanksButton!.gameObject.activeSelf);
    }

    [Fact]
    public void The_mega_chest_opens_only_for_its_own_rewarded_ad_and_pays_a_rewarded_amount()
    {
        OpenRoom();
        RewardedChestBehaviour mega = _m.MegaChest;
        _m.W.RewardedReady = false;
        _m.TapChest(mega);
        Assert.Equal(RewardedChestBehaviour.NoVideoText, Feedback);
        Assert.Equal(1, _m.Count(RewardedChestBehaviour.ButtonEvent));
        // Analytics number levels from one while the session counts from zero, so index 0 is
        // reported as 1.
        Assert.Equal(_m.W.Session.CurrentLevelIndex + 1, _m.W.Analytics.Last(a => a.Name == RewardedChestBehaviour.ButtonEvent).Data!["LevelIndex"]);

        _m.W.RewardedReady = true;
        _m.W.AnswerRewarded = null;
        _m.TapChest(mega);
        Assert.Equal([RewardedChestBehaviour.Placement], _m.W.RewardedRequests);
        _m.TapChest(mega); // waiting for its ad: no second request
        Assert.Single(_m.W.RewardedRequests);
        // A refused answer must clear the waiting state, otherwise the next tap would be swallowed
        // like the one before and the request count would stay at one.
        Answer(RewardedChestBehaviour.Placement, false);
        _m.TapChest(mega); // not watched: it can be tried again
        Assert.Equal(2, _m.W.RewardedRequests.Count);

        Answer(ChestOpeningMetaMiniGameManager.MoreKeysPlacement, true); // another placement: ignored
        Assert.True(mega.IsWaitingForAd);
        Answer(RewardedChestBehaviour.Placement, true);
        _m.Seconds(1f);
        var payout = Assert.Single(_m.ChestPayouts);
        Assert.True(payout.Rewarded);
        Assert.InRange(payout.Money, GameConfig.MegaChestMinScore, GameConfig.MegaChestMaxScore);
        // Money from an ad is kept out of the non-rewarded sum, though it is a payout like the
        // others.
        Assert.Equal(0, RewardedKeysManager.SessionScoreOnlyNonRewarded);
        Assert.All(Room.Keys, k => Assert.False(k.IsUsed)); // no key spent

        _m.TapChest(mega); // bought once a visit
        Assert.Equal(2, _m.W.RewardedRequests.Count);
    }

    [Fact]
    public void A_visit_that_ends_while_a_mega_chest_ad_plays_ends_when_it_answered_and_pays_once()
    {
        OpenRoom();
        _m.W.AnswerRewarded = null;
        int before = _m.Money;
        _m.TapChest(_m.MegaChest);
        // Asks to leave while the mega chest's ad is unanswered. Normally the room would be gone
        // after about half a second; here it must still be shown, with the time stopped, a full
        // second later.
        Room.OnNoThanksClicked();
        _m.Seconds(1f);
        Assert.True(Room.IsShown);
        Assert.Equal(0f, Time.timeScale);
        Answer(RewardedChestBehaviour.Placement, true);
        // The answer releases the delayed closing, and 0.6 seconds cover its transition.
        _m.Seconds(0.6f);
        Assert.False(Room.IsShown);
        Assert.Equal(1f, Time.timeScale);
        var payout = Assert.Single(_m.ChestPayouts);
        Assert.True(payout.Rewarded);
        Assert.Equal(before + payout.Money, _m.Money);
        _m.Seconds(1f);
        Assert.Single(_m.ChestPayouts);
    }

    /// <summary>
    /// The two cases are the two ways out: false leaves by the no-thanks button, true spends the
    /// extra keys and lets the room end by itself.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Once_the_room_begins_to_close_nothing_in_it_takes_a_tap(bool byExtraKeys)
    {
        OpenRoom();
        _m.W.AnswerRewarded = true;
        ShowButtonsByUsingTheKeys();
        // The position is taken while the button is showing, because the later taps go to this
        // bare screen point.
        Vector2 watch = Game.Tests.Flow.GameWorld.ScreenCentre(Room.WatchRewardedButton!);
        if (byExtraKeys)
        {
            // The extra keys spent: the room ends a second later, by itself.
            _m.W.Click(Room.WatchRewardedButton!);
            foreach (ChestBehaviour c in _m.NormalChests().Skip(3).Take(3)) _m.TapChest(c);
            // Just past the one-second wait, so the closing has begun but its half-second
            // transition is not over.
            _m.Seconds(1.05f);
        }
        else _m.W.Click(Room.NoThanksButton!);
        Assert.True(Room.IsClosing);
        // Counted after the closing began, since the extra-keys case has already made one request
        // and one event; the taps below must add nothing to either.
        int requests = _m.W.RewardedRequests.Count, moreKeys = _m.Count(ChestOpeningMetaMiniGameManager.MoreKeysEvent);
        Room.WatchRewardedButton!.gameObject.SetActive(true); // even a button still on screen takes nothing
        // The pauses of 0.15 seconds spread the taps over the transition, so early and late
        // moments of it are tried.
        for (int i = 0; i < 3; i++)
        {
            _m.TapChest(_m.MegaChest);
            _m.Host.Tap(watch);
            _m.Seconds(0.15f);
        }
        Assert.False(Room.IsShown);
        Assert.Equal(requests, _m.W.RewardedRequests.Count);
        Assert.Equal(0, _m.Count(RewardedChestBehaviour.ButtonEvent));
        Assert.Equal(moreKeys, _m.Count(ChestOpeningMetaMiniGameManager.MoreKeysEvent));

        // The next visit takes taps again.
        RewardedKeysManager.Instance!.OpenChestGame();
        _m.Seconds(0.6f);
        Assert.False(Room.IsClosing);
        _m.TapChest(_m.MegaChest);
        Assert.Equal(requests + 1, _m.W.RewardedRequests.Count);
    }

    [Fact]
    public void The_next_visit_starts_with_closed_chests_and_a_full_row_of_keys_and_the_money_total_grows()
    {
        OpenRoom();
        _m.W.Click(ShowButtonsByUsingTheKeys());
        _m.Seconds(1f);
        int first = (int)_m.W.Analytics.Last(a => a.Name == RewardedKeysManager.ChestRoomCloseEvent).Data!["TotalMoney"];

        // Opens the second visit directly, without collecting keys, so the row of keys must be
        // refilled by the opening itself.
        RewardedKeysManager.Instance!.OpenChestGame();
        _m.Seconds(0.6f);
        Assert.All(_m.NormalChests(), c => Assert.False(c.IsOpened));
        Assert.All(Room.Keys, k => Assert.False(k.IsUsed));
        Assert.All(Room.Chests, c => Assert.Contains(c.transform.parent, Room._chestParents));
        Assert.False(Room.WatchRewardedButton!.gameObject.activeSelf);
        _m.W.Click(ShowButtonsByUsingTheKeys());
        _m.Seconds(1f);
        int second = (int)_m.W.Analytics.Last(a => a.Name == RewardedKeysManager.ChestRoomCloseEvent).Data!["TotalMoney"];
        // The reported total carries on from visit to visit, so the second figure holds the first
        // one plus the new payouts.
        Assert.True(second > first, $"{second} after {first}");
        // Three chests in each of two visits; the record was emptied only when the first one
        // opened.
        Assert.Equal(6, _m.ChestPayouts.Count);
    }
}
