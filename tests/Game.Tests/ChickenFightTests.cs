/*
 * Plays ChickenFight at two levels. The first class drives it as a level of the game through a
 * scripted player: a fight is built from helpers that wait for a dial, tap it and wait for the tap
 * to be taken, and then tests read hearts, animator states, stored money and level. Attack and
 * defence turns alternate, so the helpers must ask for them in that order or their waits run out.
 * The second class needs no game world: it checks the timing functions by value and counts haptics
 * on a copy of the template stepped by hand.
 */
using Engine;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames.ChickenFight;
using Managers;
using UI.Popups.Enums;
using Xunit;

namespace Game.Tests;

/// <summary>
/// ChickenFight as a level of the game, played by the scripted player: taps timed on the turning dial and on the
/// fatality bar as a player times them, and what the hearts, the HUD and the store show afterwards.
/// </summary>
public sealed class ChickenFightLevelTests : IDisposable
{
    /// <summary>
    /// Both fields are set together by Open, and the player acts inside this world, so replacing
    /// one means replacing the other.
    /// </summary>
    private GameWorld _world = null!;
    private ScriptedPlayer _player = null!;

    public ChickenFightLevelTests() => Open();

    /// <summary>
    /// The starting money of 40 is what the tests expect to find unchanged after a win or a loss.
    /// </summary>
    private void Open(int money = 40)
    {
        // On the first call, from the constructor, there is no world yet, hence the null check; a
        // later call closes the old world before opening another.
        _world?.Dispose();
        _player = ScriptedPlayer.Open(ChickenFightTemplate.Entry, out _world, money);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up on each read, so after a replay it gives the newly loaded manager. A test that
    /// needs the earlier one keeps it in a local.
    /// </summary>
    private ChickenFightMiniGameManager Game => _player.GameAs<ChickenFightMiniGameManager>();
    private UIHandler Ui => Game.UI;

    /// <summary>
    /// Joins the state names in list order, so one string compares a whole row of hearts, for
    /// example "Broken,Full,Full".
    /// </summary>
    private static string States(IReadOnlyList<Animator> hearts) => string.Join(",", hearts.Select(h => h.GetCurrentAnimatorStateInfo(0).name));

    private void Turn(MovementState turn, bool good) => Turn(_player, turn, good);

    /// <summary>Waits for a turn of <paramref name="turn"/> and taps when its dial is well inside (or well outside) its window (the needle moves 0.014 of a turn a frame).</summary>
    private static void Turn(ScriptedPlayer player, MovementState turn, bool good)
    {
        UIHandler ui = player.GameAs<ChickenFightMiniGameManager>().UI;
        // The limits keep a margin from the real window, which takes 0.29 and 0.84 as good and
        // 0.85 as bad. A wait that ends at 0.749 and a tap one frame later give about 0.763, still
        // good; anything above 0.9 is clearly bad.
        player.WaitUntil(() => ui.WaitingForInput && ui.MovementState == turn && (good ? ui.LoopPosition is > 0.4f and < 0.75f : ui.LoopPosition > 0.9f), 10f,
            $"the {turn} dial {(good ? "in" : "out of")} its window");
        player.TapMiniGame();
        // Without this wait the next call could see the same dial still open and tap it twice.
        player.WaitUntil(() => !ui.WaitingForInput || ui.MovementState != turn, 1f, "the tap taken");
    }

    private void BeatTheEnemy() => BeatTheEnemy(_player);

    /// <summary>Lands three attacks (each followed by a parried defence) until the finish-him prompt takes input.</summary>
    private static void BeatTheEnemy(ScriptedPlayer player)
    {
        for (int round = 0; round < 3; round++)
        {
            Turn(player, MovementState.NormalAttack, good: true);
            // No defence follows the third attack: it breaks the last enemy heart and the fight
            // goes to the finishing prompt, so waiting for another defence dial would time out.
            if (round < 2) Turn(player, MovementState.Defence, good: true);
        }
        UIHandler ui = player.GameAs<ChickenFightMiniGameManager>().UI;
        // Only the movement state is checked here. The bar may still be hidden at this point, so
        // callers wait for a position of their own before they tap.
        player.WaitUntil(() => ui.MovementState == MovementState.Fatality, 5f, "the finish-him prompt");
    }

    private void WaitForMarker(float from, float to, FatalityState grade) => WaitForMarker(_player, from, to, grade);

    /// <summary>Waits until the fatality bar's marker runs between <paramref name="from"/> and <paramref name="to"/>.</summary>
    private static void WaitForMarker(ScriptedPlayer player, float from, float to, FatalityState grade)
    {
        UIHandler ui = player.GameAs<ChickenFightMiniGameManager>().UI;
        // The loop position also advances while the bar is hidden, so the Loop state is required
        // too; otherwise the wait could end before the marker is visible. The grade only words the
        // failure message.
        player.WaitUntil(() => ui.FatalityBar.GetCurrentAnimatorStateInfo(0).IsName(ChickenFightClips.Loop) && ui.LoopPosition > from && ui.LoopPosition < to, 6f,
            $"the marker in the {grade} zone");
    }

    /// <summary>The winning play: the enemy beaten, then the finishing blow in the green zone.</summary>
    internal static void Win(ScriptedPlayer player)
    {
        // Returns right after the tap, so the caller waits for the level to end. The range 0.4 to
        // 0.7 lies inside green, since 0.352 is graded green and 0.76 is already yellow.
        BeatTheEnemy(player);
        WaitForMarker(player, 0.4f, 0.7f, FatalityState.Green);
        player.TapMiniGame();
    }

    /// <summary>Three attacks blocked and three defences failed: the player's fighter falls.</summary>
    private void LoseTheFight()
    {
        // The attacks are missed on purpose: landing all three would beat the enemy before the
        // third defence. A blocked attack costs no heart and a failed defence costs the player
        // one, so three rounds break all three.
        for (int round = 0; round < 3; round++)
        {
            Turn(MovementState.NormalAttack, good: false);
            Turn(MovementState.Defence, good: false);
        }
    }

    /// <summary>
    /// Each range sits inside one grade's zone, so the tap cannot slip into the next: yellow, for
    /// example, uses 0.77 to 0.81, between 0.76 (yellow) and 0.82 (red). The grade picks the
    /// enemy's fatality animation, while the win, the delay and the stored values are the same for
    /// all three.
    /// </summary>
    [Theory]
    [InlineData(FatalityState.Green, 0.4f, 0.7f)]
    [InlineData(FatalityState.Yellow, 0.77f, 0.81f)]
    [InlineData(FatalityState.Red, 0.86f, 0.99f)]
    public void Three_landed_attacks_bring_the_finish_him_prompt_and_the_graded_blow_wins_the_level_without_money(FatalityState grade, float from, float to)
    {
        Assert.Equal((Gamestate.EnemyTurn, MovementState.NormalAttack), (Game.States.State, Ui.MovementState)); // the attack comes first
        BeatTheEnemy();
        Assert.Equal("Broken,Broken,Broken", States(Ui.EnemyHearts));
        Assert.Equal("Full,Full,Full", States(Ui.PlayerHearts)); // parried defences cost nothing
        CharactersAnimationsHandler fighters = Game.Fighters;
        WaitForMarker(from, to, grade);
        // Both handlers are attached before the tap so that neither moment is missed. The hit
        // keeps its first time only, because a later animation event must not shift the start of
        // the measured 2.5 seconds.
        float? hit = null, finished = null;
        Game.Fighters._playerAnimEventTriggerDetector.AnimEventOccured += _ => hit ??= Time.time;
        Game.Finished += _ => finished = Time.time;
        _player.TapMiniGame();
        Assert.Equal(grade, fighters.Grade);
        _player.WaitUntil(() => hit != null, 1f, "the finishing blow's hit");
        // Gives the animators a few frames to enter the states that the hit sets off.
        _player.Wait(0.1f);
        Assert.Equal("Fatality" + grade, fighters.Enemy.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(CharactersAnimationsHandler.Stop, fighters.BottomEnemy.GetCurrentAnimatorStateInfo(0).name);
        Assert.True(_player.WaitForLevelEnd());
        Assert.Equal(2.5f, finished!.Value - hit!.Value, 0.02f);
        Assert.Equal(PopupTypes.LevelEndPopup, _player.Popup);
        // The money stays at 40 and the stored level goes from 0 to 1.
        Assert.Equal((40, 1), (_player.StoredMoney, _player.StoredLevel));
        _player.WaitForNextLevel();
        Assert.Equal(40, _player.HudMoney);
    }

    [Fact]
    public void The_prompt_takes_input_before_the_fatality_bar_shows_and_grades_it_by_the_hidden_bar_ignoring_its_first_tenth()
    {
        BeatTheEnemy();
        UIHandler ui = Ui;
        bool Hidden() => ui.FatalityBar.GetCurrentAnimatorStateInfo(0).IsName(ChickenFightClips.Hidden);
        // Stopping below 0.08 leaves room for the tap to land before 0.11, where taps begin to
        // count.
        _player.WaitUntil(() => Hidden() && ui.LoopPosition < 0.08f, 3f, "the hidden bar's loop near its start");
        _player.TapMiniGame();
        Assert.True(ui.WaitingForInput, "a tap in the first 0.11 of the loop is ignored");
        Assert.False(Game.Fighters.IsFatality);
        // The same hidden loop, further on: the tap is now accepted and graded green although the
        // player has seen no bar.
        _player.WaitUntil(() => Hidden() && ui.LoopPosition is > 0.4f and < 0.7f, 3f, "the hidden bar's loop in its green part");
        _player.TapMiniGame();
        Assert.Equal((true, FatalityState.Green), (Game.Fighters.IsFatality, Game.Fighters.Grade));
        _player.Wait(2.1f); // past the moment the bar would have entered
        Assert.Equal("Done", ui.FatalityBar.GetCurrentAnimatorStateInfo(0).name); // it never comes up after the fight
        Assert.True(_player.WaitForLevelEnd());
    }

    [Fact]
    public void Three_failed_defences_drop_the_player_the_popup_opens_after_the_fall_and_a_decline_loses_a_tenth_later()
    {
        ChickenFightMiniGameManager game = Game;
        float? died = null, offered = null;
        LoseTheFight();
        // The time is taken on the first frame of the death state, so the 2.25 seconds below run
        // from the start of the fall to the offer.
        _player.WaitUntil(() => game.Fighters.Player.GetCurrentAnimatorStateInfo(0).IsName(CharactersAnimationsHandler.Death), 2f, "the fall");
        died = Time.time;
        Assert.Equal("Broken,Broken,Broken", States(Ui.PlayerHearts));
        Assert.Equal("Full,Full,Full", States(Ui.EnemyHearts)); // blocked attacks cost nothing
        _player.WaitUntil(() => game.IsOfferingSecondChance, 3f, "the second chance");
        offered = Time.time;
        Assert.Equal(2.25f, offered.Value - died.Value, 0.05f);
        float? finished = null;
        game.Finished += _ => finished = Time.time;
        _player.DeclineSecondChance();
        float declined = Time.time;
        Assert.False(_player.WaitForLevelEnd());
        Assert.Equal(0.1f, finished!.Value - declined, 0.03f);
        // A lost level is still counted as played: the stored level moves to 1, as after a win,
        // and the money is untouched.
        Assert.Equal((40, 1), (_player.StoredMoney, _player.StoredLevel));
        Assert.Empty(_world.RewardedRequests);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_ad_watched_to_the_end_replays_the_fight_with_full_hearts_and_an_unrewarded_one_loses_it(bool rewarded)
    {
        // Kept to tell the replayed level's manager from this one, and to hear whether this one
        // finishes.
        ChickenFightMiniGameManager first = Game;
        LoseTheFight();
        // The answer must be set before the offer is accepted, because the unrewarded case expects
        // the level to have finished as soon as that call returns.
        _world.AnswerRewarded = rewarded;
        bool finished = false;
        first.Finished += _ => finished = true;
        _player.AcceptSecondChance();
        Assert.Equal(new[] { ChickenFightMiniGameManager.RewardedPlacement }, _world.RewardedRequests);
        if (!rewarded)
        {
            Assert.True(finished, "an unrewarded answer ends the level at once");
            Assert.False(_player.WaitForLevelEnd());
            Assert.Equal(1, _player.StoredLevel);
            return;
        }
        // The current manager may still be the old one for a while, so the wait asks for a
        // different instance that is also active.
        _player.WaitUntil(() => MiniGameSystemManager.CurrentMiniGameManager is ChickenFightMiniGameManager now && now != first && now.isActiveAndEnabled, 2f, "the level loaded again");
        Assert.Equal((3, 3), (Game.PlayerHealth, Game.EnemyHealth));
        Assert.Equal("Full,Full,Full", States(Ui.PlayerHearts));
        Assert.Equal(MovementState.NormalAttack, Ui.MovementState);
        // The replay has not ended the level, so nothing has been stored yet.
        Assert.Equal(0, _player.StoredLevel);
    }

    /// <summary>
    /// The balloon and the dial could both answer a tap. The dial still waiting afterwards shows
    /// that the balloon alone used it.
    /// </summary>
    [Fact]
    public void The_key_balloon_takes_its_tap_and_gives_the_key_while_the_dial_waits()
    {
        _player.WaitUntil(() => Ui.WaitingForInput, 2f, "the first dial");
        _player.TapKeyBalloon();
        Assert.Equal(1, _player.StoredKeys);
        Assert.True(Ui.WaitingForInput);
    }
}

/// <summary>ChickenFight's timing windows and its dial's haptic, on a copy of the template played alone.</summary>
public sealed class ChickenFightTests
{
    /// <summary>
    /// The cases sit on both sides of each edge: 0.28 and 0.85 are bad, 0.29 and 0.84 are good.
    /// </summary>
    [Theory]
    [InlineData(0.28f, false)]
    [InlineData(0.29f, true)]
    [InlineData(0.84f, true)]
    [InlineData(0.85f, false)]
    [InlineData(0f, false)]
    public void A_dial_tap_is_good_strictly_inside_its_window(float c, bool good) => Assert.Equal(good, UIHandler.IsGood(c));

    /// <summary>
    /// Yellow lies on both sides of green and red outside both, so 0.32 and 0.76 get the same
    /// grade. The last case checks the very end of the loop.
    /// </summary>
    [Theory]
    [InlineData(0.11f, FatalityState.Red)]
    [InlineData(0.32f, FatalityState.Yellow)]
    [InlineData(0.352f, FatalityState.Green)]
    [InlineData(0.76f, FatalityState.Yellow)]
    [InlineData(0.82f, FatalityState.Red)]
    [InlineData(0.9995f, FatalityState.Red)]
    public void A_fatality_tap_is_graded_by_the_bars_zones(float c, FatalityState grade) => Assert.Equal(grade, UIHandler.Grade(c));

    [Fact]
    public void While_a_dial_waits_one_medium_haptic_marks_each_entry_into_its_window_and_the_tap_gives_one_more()
    {
        using HeadlessHost host = HeadlessHost.Create();
        var haptics = new RecordingHaptics();
        Platform.Haptics = haptics;
        new GameObject("Assets").AddComponent<AssetsManager>().Initialize();
        var game = SceneObject.Instantiate(ChickenFightTemplate.Build()).GetComponent<ChickenFightMiniGameManager>()!;
        game.ActivateMiniGame(0);
        UIHandler ui = game.UI;
        Assert.True(host.StepUntil(() => ui.WaitingForInput, 60));
        int entries = 0;
        bool inside = false;
        for (int i = 0; i < 300; i++) // 5 s: four loops of the dial
        {
            host.Step();
            // Counts a crossing only on the frame where the needle goes from outside to inside, so
            // a needle staying in the window adds nothing. The start is the haptic's own constant,
            // and the end is the tap window's.
            bool now = ui.LoopPosition is > UIHandler.HapticWindowStart and < UIHandler.WindowEnd;
            if (now && !inside) entries++;
            inside = now;
        }
        // At 0.014 of a turn a frame, 300 frames make 4.2 turns, so the needle enters four or five
        // times depending on where it started.
        Assert.InRange(entries, 4, 5);
        Assert.True(host.StepUntil(() => ui.LoopPosition > 0.9f, 80)); // clear of the last pulse's lock
        Assert.Equal(entries, haptics.Count(HapticTypes.MediumImpact));
        host.Tap(new Vector2(270f, 480f));
        // This tap lands past 0.9, outside the window, so even a bad tap gives its one pulse and
        // closes the input.
        Assert.Equal(entries + 1, haptics.Count(HapticTypes.MediumImpact));
        Assert.False(ui.WaitingForInput);
    }
}
