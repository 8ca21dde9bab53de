/*
 * Checks the rules of a tap-timing game at two depths. The level tests go through a whole game
 * world, where a tap leads to a judged try, a slide, money, hearts and a stored result; the second
 * class drives one activated manager on a bare host and reads its raw events. In the level tests
 * the helpers run in a fixed order: Tap waits for a usable arrow position and taps, then
 * WaitForSlideEnd listens for that slide's end event. Every test starts from a fresh world or host
 * made in the constructor and disposed afterwards.
 */
using Engine;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames.SlipNSlide;
using Managers;
using UI.Popups.Enums;
using Xunit;

namespace Game.Tests;

/// <summary>
/// SlipNSlide as a level of the game, played by the scripted player: taps timed on the sweeping arrow as a player
/// times them, and what the HUD shows and the store keeps afterwards.
/// </summary>
public sealed class SlipNSlideLevelTests : IDisposable
{
    private GameWorld _world = null!;
    private ScriptedPlayer _player = null!;

    public SlipNSlideLevelTests() => Open();

    /// <summary>
    /// The constructor has already opened a world with an empty purse, so a test that needs other
    /// money calls this again. The old world is disposed before the new one is made, and _world and
    /// _player are replaced together so that they belong to the same game.
    /// </summary>
    private void Open(int money = 0)
    {
        _world?.Dispose();
        _player = ScriptedPlayer.Open(SlipNSlideTemplate.Entry, out _world, money);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up on each use, so after a reload it gives the new manager. A test that needs the
    /// manager from before the reload keeps it in a local.
    /// </summary>
    private SlipNSlideMiniGameManager Game => _player.GameAs<SlipNSlideMiniGameManager>();
    private TimingBarController Bar => Game.TimingBar;
    private string CharacterState => Game.Animations.Character.GetCurrentAnimatorStateInfo(0).name;

    private void Tap(bool hit) => Tap(_player, hit);

    /// <summary>Waits for a try and taps the scene when the arrow is well inside (or well outside) the green zone; the arrow runs 25 units a frame.</summary>
    internal static void Tap(ScriptedPlayer player, bool hit)
    {
        TimingBarController bar = player.GameAs<SlipNSlideMiniGameManager>().TimingBar;
        // The margin of 30 is more than one frame's travel of 25, so the arrow is still on the
        // intended side if it moves one more frame before the tap lands. With a half width of 150,
        // a hit waits for less than 120 from the centre and a miss for more than 180.
        player.WaitUntil(() => bar.WaitingForInput && (hit ? MathF.Abs(bar.ArrowX) < bar.GreenHalfWidth - 30f : MathF.Abs(bar.ArrowX) > bar.GreenHalfWidth + 30f), 10f,
            hit ? "the arrow inside the green zone" : "the arrow outside the green zone");
        player.TapMiniGame();
    }

    /// <summary>The winning play: a first try in the green.</summary>
    internal static void Win(ScriptedPlayer player) => Tap(player, hit: true);

    /// <summary>Steps until the running slide raises its end event; true when it was a success.</summary>
    private void WaitForSlideEnd(out float at)
    {
        // Must be called after the tap and before the slide ends, because only an end event raised
        // after the subscription is seen. The time of that event goes out through the parameter;
        // whether the slide succeeded is read from CharacterState by the caller.
        SlipNSlideMiniGameManager game = Game;
        float? ended = null;
        Action onEnd = () => ended = Time.time;
        game._animEventTriggerDetector.AnimEventOccuredNonParam += onEnd;
        _player.WaitUntil(() => ended != null, 10f, "the end of the slide");
        // Removed again so that a later slide in the same test does not call this handler.
        game._animEventTriggerDetector.AnimEventOccuredNonParam -= onEnd;
        at = ended!.Value;
    }

    /// <summary>The HUD counts a gain or a loss in a moment after it.</summary>
    private void WaitForHudMoney(int money) => _player.WaitUntil(() => _player.HudMoney == money, 2f, $"the HUD showing {money}");

    private string HeartStates => string.Join(",", Bar.Hearts.Select(h => h.GetCurrentAnimatorStateInfo(0).name));

    [Fact]
    public void A_first_try_in_the_green_slides_into_the_pool_for_fifteen_and_wins_half_a_second_after_the_slide()
    {
        SlipNSlideMiniGameManager game = Game;
        float? finished = null;
        // Subscribed before the tap, so the time of the finish is recorded in the handler itself
        // and can be compared with the slide's end.
        game.Finished += _ => finished = Time.time;
        Assert.Equal((1, 0, 0), (_player.LevelNumber, _player.HudMoney, _player.StoredLevel));
        Tap(hit: true);
        WaitForSlideEnd(out float slideEnd);
        Assert.Equal(SlipNSlideAnimatorsController.SuccessState, CharacterState);
        WaitForHudMoney(15);
        Assert.True(_player.WaitForLevelEnd());
        Assert.Equal(0.5f, finished!.Value - slideEnd, 0.02f);
        Assert.Equal(PopupTypes.LevelEndPopup, _player.Popup);
        Assert.Equal((15, 1), (_player.StoredMoney, _player.StoredLevel));
        _player.WaitForNextLevel();
        Assert.Equal((2, 15), (_player.LevelNumber, _player.HudMoney));
    }

    /// <summary>
    /// The miss takes the smaller of 15 and the balance, then the hit adds 15: 10 goes to 0 and
    /// then 15, while 100 goes to 85 and back to 100.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 15)]     // the penalty takes nothing from an empty purse
    [InlineData(10, 0, 15)]    // nor more than there is
    [InlineData(100, 85, 100)]
    public void A_miss_then_a_hit_costs_fifteen_then_pays_fifteen_and_the_balance_never_goes_below_zero(int money, int afterMiss, int booked)
    {
        Open(money);
        Tap(hit: false);
        WaitForSlideEnd(out _);
        Assert.StartsWith(SlipNSlideAnimatorsController.FailPrefix, CharacterState);
        WaitForHudMoney(afterMiss);
        // The next try, 1.5 s later, has a wider green zone.
        _player.WaitUntil(() => Game.PercentIndex == 1, 2f, "the second try");
        // The drawn bar and the judged zone are separate numbers: 312 wide is 156 to each side,
        // while a hit needs the arrow within 150.
        Assert.Equal((312f, 150f), (Bar.GreenBar.sizeDelta.X, Bar.GreenHalfWidth));
        Tap(hit: true);
        Assert.True(_player.WaitForLevelEnd());
        Assert.Equal((booked, 1), (_player.StoredMoney, _player.StoredLevel));
    }

    [Fact]
    public void Two_misses_break_the_hearts_in_pairs_play_two_different_fails_and_offer_the_second_chance_at_the_second_slides_end()
    {
        Tap(hit: false);
        Assert.Equal("Broken,Broken,Full,Full", HeartStates);
        _player.TapMiniGame(); // a tap while the first miss is judged changes nothing
        WaitForSlideEnd(out _);
        // Read before the second tap, since the next miss selects another animation.
        string first = Game.Animations.SelectedFailAnim;

        SlipNSlideMiniGameManager game = Game;
        bool offeredAtTheEvent = false;
        // Sampled inside the event, so the offer must already be open when this handler runs; one
        // that opened in a later frame would leave the flag false.
        game._animEventTriggerDetector.AnimEventOccuredNonParam += () => offeredAtTheEvent = game.IsOfferingSecondChance;
        Tap(hit: false);
        Assert.Equal("Broken,Broken,Broken,Broken", HeartStates);
        WaitForSlideEnd(out _);
        Assert.True(offeredAtTheEvent, "the second chance opens in the frame of the second slide's end");
        Assert.NotEqual(first, Game.Animations.SelectedFailAnim);
        // Six fail animations at the start, less the two just played. The health of 4 has likewise
        // gone down by 2 for each miss.
        Assert.Equal(4, Game.Animations.FailsLeft.Count);
        Assert.Equal(0f, Game.CurrentHealth);

        float? finished = null;
        game.Finished += _ => finished = Time.time;
        _player.DeclineSecondChance();
        float declined = Time.time;
        Assert.False(_player.WaitForLevelEnd());
        Assert.Equal(0.1f, finished!.Value - declined, 0.03f);
        // A lost level still moves the stored level on to 1.
        Assert.Equal((0, 1), (_player.StoredMoney, _player.StoredLevel));
        Assert.Empty(_world.RewardedRequests);
    }

    /// <summary>
    /// Two misses take 50 down to 20, which is what an unrewarded ad leaves stored. A rewarded one
    /// restarts from 50, and the hit then makes it 65.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_ad_watched_to_the_end_replays_the_level_with_four_hearts_and_all_six_fails_and_an_unrewarded_one_loses_it(bool rewarded)
    {
        Open(money: 50);
        SlipNSlideMiniGameManager first = Game;
        Tap(hit: false);
        WaitForSlideEnd(out _);
        Tap(hit: false);
        WaitForSlideEnd(out _);
        // Set before the offer is accepted, because the answer can arrive within that call: the
        // unrewarded case expects the finish straight after it.
        _world.AnswerRewarded = rewarded;
        bool finished = false;
        first.Finished += _ => finished = true;
        _player.AcceptSecondChance();
        Assert.Equal(new[] { SlipNSlideMiniGameManager.RewardedPlacement }, _world.RewardedRequests);
        if (!rewarded)
        {
            Assert.True(finished, "an unrewarded answer ends the level at once");
            Assert.False(_player.WaitForLevelEnd());
            Assert.Equal((20, 1), (_player.StoredMoney, _player.StoredLevel));
            return;
        }
        _player.WaitUntil(() => CurrentMiniGameManagerIsNew(first), 2f, "the level loaded again");
        Assert.Equal((4f, 0, 6), (Game.CurrentHealth, Game.PercentIndex, Game.Animations.FailsLeft.Count));
        Assert.Equal("Full,Full,Full,Full", HeartStates);
        Assert.Equal((0, 50), (_player.StoredLevel, _player.HudMoney)); // the restart drops the level's penalties
        Tap(hit: true);
        Assert.True(_player.WaitForLevelEnd());
        Assert.Equal((65, 1), (_player.StoredMoney, _player.StoredLevel));
    }

    /// <summary>
    /// False while the current manager is missing, is still the old one or is not yet active, so
    /// the wait ends only on a replayed level that is running.
    /// </summary>
    private static bool CurrentMiniGameManagerIsNew(SlipNSlideMiniGameManager old)
        => MiniGameSystemManager.CurrentMiniGameManager is SlipNSlideMiniGameManager now && now != old && now.isActiveAndEnabled;

    [Fact]
    public void A_tap_before_the_arrow_moves_is_judged_where_it_waits_at_the_left_end_a_miss()
    {
        Tap(hit: false);
        WaitForSlideEnd(out _);
        _player.WaitUntil(() => Bar.WaitingForInput, 2f, "the second try");
        _player.TapMiniGame();
        Assert.Equal(-375f, Bar.ArrowX);
        // Longer than the 0.7 s between a tap and its judgement, so the fail animation has begun.
        _player.Wait(0.8f);
        Assert.StartsWith(SlipNSlideAnimatorsController.FailPrefix, CharacterState);
    }

    [Fact]
    public void The_key_balloon_takes_its_tap_and_gives_the_key_while_the_try_goes_on()
    {
        _player.TapKeyBalloon();
        Assert.Equal(1, _player.StoredKeys);
        // Still waiting for input, with all hearts whole: the balloon's tap never counted as a
        // try.
        Assert.True(Bar.WaitingForInput);
        Assert.Equal("Full,Full,Full,Full", HeartStates);
    }
}

/// <summary>SlipNSlide on its own (as the manipulator runs it): a copy of the template, activated, tapped with the pointer.</summary>
public sealed class SlipNSlideTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly RecordingHaptics _haptics = new();
    private readonly SlipNSlideMiniGameManager _game;

    /// <summary>
    /// The host is made by a field initializer, so it exists before this body creates any object.
    /// The haptics recorder and the assets manager are set up before the template is built and
    /// activated, and one step then runs the first frame.
    /// </summary>
    public SlipNSlideTests()
    {
        Platform.Haptics = _haptics;
        new GameObject("Assets").AddComponent<AssetsManager>().Initialize();
        _game = SceneObject.Instantiate(SlipNSlideTemplate.Build()).GetComponent<SlipNSlideMiniGameManager>()!;
        _game.ActivateMiniGame(0);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private TimingBarController Bar => _game.TimingBar;

    /// <summary>
    /// The judged half width is 375 times the percentage: 30% gives 112.5, 40% gives 150 and 50%
    /// gives 187.5. An arrow exactly on the edge is a miss, on either side.
    /// </summary>
    [Theory]
    [InlineData(30f, 112.4f, true)]
    [InlineData(30f, 112.5f, false)] // strictly inside
    [InlineData(30f, -112.4f, true)]
    [InlineData(30f, -112.5f, false)]
    [InlineData(40f, 149.9f, true)]
    [InlineData(40f, 150f, false)]
    [InlineData(50f, 187.4f, true)]
    [InlineData(50f, -187.5f, false)]
    public void The_green_zone_is_the_sweeps_half_width_times_the_tries_percentage_strictly(float percent, float x, bool hit)
    {
        Bar.SetNewTry(percent);
        Assert.Equal(TimingBarController.FULL_WIDTH_GREEN * percent / 100f, Bar.GreenBar.sizeDelta.X, 0.01f);
        Transform arrow = Bar.Arrow;
        // The arrow is placed by hand and judged without a step in between, so the sweep cannot
        // move it off the tested value.
        arrow.localPosition = new Vector3(x, arrow.localPosition.Y, arrow.localPosition.Z);
        Assert.Equal(hit, Bar.IsIndicatorInGreen());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_stops_the_arrow_and_is_judged_there_seven_tenths_of_a_second_later_with_one_light_haptic(bool hit)
    {
        // Leaving out -375 makes sure the arrow has started to move. For a miss, the first frame
        // off the left end already fits, far outside the zone; for a hit, the steps go on until
        // the arrow is within 80 of the centre.
        Assert.True(_host.StepUntil(() => MathF.Abs(Bar.ArrowX) < 80f == hit && Bar.ArrowX != -375f, 120));
        _haptics.Clear();
        _host.Tap(new Vector2(270f, 480f));
        float x = Bar.ArrowX;
        // At 0.6 s nothing may have happened yet; the further 0.1 s below reaches the moment of
        // judgement.
        _host.StepSeconds(0.6f);
        Assert.Equal(x, Bar.ArrowX);
        Assert.Equal(SlipNSlideAnimatorsController.IdleState, _game.Animations.Character.GetCurrentAnimatorStateInfo(0).name);
        Assert.Empty(_haptics.Played);
        _host.StepSeconds(0.1f);
        Assert.Equal(new[] { HapticTypes.LightImpact }, _haptics.Played.Select(e => e.Type));
        string state = _game.Animations.Character.GetCurrentAnimatorStateInfo(0).name;
        if (hit) Assert.Equal(SlipNSlideAnimatorsController.SuccessState, state);
        else Assert.StartsWith(SlipNSlideAnimatorsController.FailPrefix, state);
        Assert.Equal(state, _game.Animations.Environment.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void Each_fail_raises_the_slides_end_once_and_with_no_screens_the_second_miss_loses_the_level()
    {
        var events = new List<string>();
        _game.Scored += s => events.Add($"scored {s}");
        _game.Finished += ok => events.Add($"finished {ok}");
        for (int miss = 0; miss < 2; miss++)
        {
            // Beyond 200 is outside even the 187.5 of a 50% zone, so the tap misses whichever try
            // is running.
            Assert.True(_host.StepUntil(() => Bar.WaitingForInput && MathF.Abs(Bar.ArrowX) > 200f, 300));
            _host.Tap(new Vector2(270f, 480f));
            _host.StepSeconds(4f);
        }
        // Comparing the whole list also fixes the order and rules out repeats. The score event
        // carries the full -15 here; the stop at an empty purse is seen only in the level tests'
        // balance.
        Assert.Equal(new[] { "scored -15", "scored -15", "finished False" }, events);
    }
}
