/*
 * Plays the wheel of fortune in two ways: through the whole game with a scripted player, and alone
 * in a bare scene for many spins. In the first, Start must come before anything else, because it
 * builds the world and the player that the Wheel property and Spin read. Payouts are gathered by
 * subscribing a list to Scored, and Spin needs that same list to tell that a turn has paid. Both
 * classes find the expected slice from the drawn positions with SliceUnderThePointer,
 * independently of the wheel's own choice.
 */
using com.movarta.sdk;
using Engine;
using Game.Scene;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.Level;
using Managers;
using Xunit;

namespace Game.Tests.Meta;

/// <summary>The wheel of fortune played through the game scene: the free spins, the mega spin behind its ad, the payouts.</summary>
public sealed class WheelPlayTests : IDisposable
{
    /// <summary>
    /// Null until Start has run, which is why Dispose allows for it. xUnit makes a new instance for
    /// each test, so a world belongs to one test only.
    /// </summary>
    private GameWorld? _world;
    private ScriptedPlayer? _player;

    public void Dispose() => _world?.Dispose();

    private ScriptedPlayer Start(Action<Dictionary<string, object>>? remote = null)
    {
        _world = new GameWorld(MiniGameRegistry.Entries, remote: r =>
        {
            // The first tag is the level these tests play, and the mega spin's analytics must
            // report it. The test's own remote values are applied afterwards and could replace it.
            r["LevelOrder"] = "\"Yn\",\"Ka\"";
            remote?.Invoke(r);
        });
        _player = new ScriptedPlayer(_world);
        _player.WaitUntil(() => !Wheel.IsLocked, 5f, "the wheel to grow");
        return _player;
    }

    /// <summary>
    /// Looked up afresh on each use, so it gives the game being played at that moment.
    /// </summary>
    private WheelOfFortuneManager Wheel => _player!.GameAs<WheelOfFortuneManager>();

    private static void Answer(bool rewarded)
        => MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, data: (WheelOfFortuneManager.RewardedPlacement, rewarded));

    /// <summary>The slice whose middle is nearest the pointer, as the wheel is drawn now.</summary>
    internal static Slice SliceUnderThePointer(global::Wheel wheel)
    {
        Vector3 centre = wheel.WheelObject!.position, up = Vector3.Normalize(wheel.transform.Find("Pointer")!.position - centre);
        // Both directions have length 1, so the dot product is the cosine of the angle between
        // them and the largest belongs to the nearest slice: 20 degrees away scores 0.94, 40
        // degrees 0.77.
        return wheel.SliceList.MaxBy(s => Vector3.Dot(Vector3.Normalize(s.transform.position - centre), up))!;
    }

    /// <summary>Spins with the spin button and waits for the turn to complete; gives the money it paid.</summary>
    private int Spin(List<int> paid)
    {
        int before = paid.Count;
        _player!.Tap(Wheel.TurnButton!);
        // The tap must already have locked the wheel, or this wait would end at once. The last
        // free spin leads into the mega phase with the wheel still locked, so a new payout in that
        // phase also counts as the end, and the second wait covers the change of wheels.
        _player.WaitUntil(() => !Wheel.IsLocked || paid.Count > before && Wheel.IsMegaPhase, 10f, "the spin to end");
        _player.WaitUntil(() => !Wheel.IsLocked, 10f, "the next phase");
        return paid[^1];
    }

    [Fact]
    public void The_free_spins_count_down_each_pays_the_slice_under_the_pointer_and_the_level_books_them_at_its_end()
    {
        ScriptedPlayer player = Start();
        var paid = new List<int>();
        Wheel.Scored += paid.Add;
        var plate = (SoftWheel)Wheel.SoftWheel!;
        Assert.Equal("3/3", plate.RemainingText!.text);
        foreach (string left in new[] { "2/3", "1/3", "0/3" })
        {
            global::Wheel soft = Wheel.SoftWheel!;
            int money = Spin(paid);
            Assert.Equal(left, plate.RemainingText.text);
            // After the last free spin the soft wheel may already be hidden, and its picture is
            // then not compared.
            if (soft.gameObject.activeSelf) Assert.Equal(SliceUnderThePointer(soft).Money, money);
        }
        Assert.Same(plate._whiteMat, plate.Plate!.sharedMaterial);
        Assert.Equal(3, paid.Count);
        Assert.True(Wheel.IsMegaPhase);
        Assert.True(Wheel.RewardedButton!.gameObject.activeSelf);
        Assert.True(Wheel.NoThanksButton!.gameObject.activeSelf);
        Assert.False(Wheel.TurnButton!.gameObject.activeSelf);
        // Until the level ends the winnings stand only in the HUD, which gets a second to catch
        // up; the stored money changes when the level is left.
        Assert.Equal(0, player.StoredMoney);
        player.Wait(1f);
        Assert.Equal(paid.Sum(), player.HudMoney);

        player.Tap(Wheel.NoThanksButton);
        Assert.True(player.WaitForLevelEnd());
        Assert.Equal(paid.Sum(), player.StoredMoney);
        Assert.Empty(_world!.RewardedRequests);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_mega_spin_asks_for_its_ad_once_and_only_its_first_answer_counts(bool rewarded)
    {
        ScriptedPlayer player = Start();
        var paid = new List<int>();
        Wheel.Scored += paid.Add;
        for (int i = 0; i < 3; i++) Spin(paid);
        // Keeps the world from answering the ad request by itself, so the request stays open until
        // Answer is called below.
        _world!.AnswerRewarded = null;
        // Dragging over the mega wheel asks on every move; the rewarded button is pressed too.
        player.Drag(Wheel.RewardedWheel!, Wheel.RewardedWheel!.transform.position + new Vector3(1.5f, -1.5f, 0f), 0.5f);
        player.Tap(Wheel.RewardedButton!);
        // Declining while the request is open must neither end the visit nor send a second
        // request.
        player.Tap(Wheel.NoThanksButton!);
        Assert.Equal([WheelOfFortuneManager.RewardedPlacement], _world.RewardedRequests);
        Assert.Equal(1, _world.Count(WheelOfFortuneManager.SpinMegaEvent));
        var data = _world.Analytics.Single(a => a.Name == WheelOfFortuneManager.SpinMegaEvent).Data!;
        Assert.Equal(new object[] { 1, "Yn" }, new[] { data["LevelIndex"], data["LevelTag"] });

        Answer(rewarded);
        // The opposite answer follows at once. If it counted, the rewarded case would lose its
        // fourth payout or the refused one would gain it.
        Answer(!rewarded);
        Assert.True(player.WaitForLevelEnd(15f));
        if (rewarded)
        {
            Assert.Equal(4, paid.Count);
            Assert.Contains(paid[3], GameMechBehaviours.MetaMiniGames.WheelOfFortune.WheelTemplate.Layout.MegaMoney);
        }
        else Assert.Equal(3, paid.Count);
        Assert.Equal(paid.Sum(), player.StoredMoney);
    }

    [Fact]
    public void Without_a_ready_ad_the_mega_button_says_so_still_asks_and_the_answer_ends_the_visit()
    {
        ScriptedPlayer player = Start();
        var paid = new List<int>();
        Wheel.Scored += paid.Add;
        for (int i = 0; i < 3; i++) Spin(paid);
        _world!.RewardedReady = false;
        player.Tap(Wheel.RewardedButton!);
        Assert.Equal(WheelOfFortuneManager.NoVideoText, UIManager.Instance!._feedbackText!.text);
        Assert.Equal([WheelOfFortuneManager.RewardedPlacement], _world.RewardedRequests);
        // The test sends no answer here; the world's own reply to the request ends the level, and
        // the payouts stay at the three free spins.
        Assert.True(player.WaitForLevelEnd());
        Assert.Equal(3, paid.Count);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(-1, 3)]
    public void The_free_spins_are_the_remote_turn_count_but_never_fewer_than_one(int remote, int spins)
    {
        // 0 is raised to 1, while -1 gives 3, the same number of spins as when no remote value is
        // set.
        ScriptedPlayer player = Start(r => r["WheelTurnCount"] = remote);
        var paid = new List<int>();
        Wheel.Scored += paid.Add;
        Assert.Equal($"{spins}/{spins}", ((SoftWheel)Wheel.SoftWheel!).RemainingText!.text);
        for (int i = 0; i < spins; i++)
        {
            // Checked before every spin, so a mega phase that starts too early fails here and not
            // only in the final count.
            Assert.False(Wheel.IsMegaPhase);
            Spin(paid);
        }
        Assert.True(Wheel.IsMegaPhase);
        Assert.Equal(spins, paid.Count);
    }
}

/// <summary>The wheel alone: many seeded spins, each paying the slice its picture shows under the pointer.</summary>
public sealed class WheelSpinTests
{
    [Fact]
    public void Over_many_spins_the_slice_paid_is_the_one_drawn_under_the_pointer_from_an_angle_in_0_to_360()
    {
        var haptics = new RecordingHaptics();
        using HeadlessHost host = HeadlessHost.Create(new HostOptions
        {
            BuildScene = () =>
            {
                // Set while the scene is being built, so that the wheel's ticks go to the recorder
                // from the start.
                Platform.Haptics = haptics;
                ManipulatorSceneBuilder.Build(MetaGameKinds.Wheel, 0);
            },
        });
        host.StepSeconds(1f);
        WheelOfFortuneManager manager = SceneObject.FindObjectOfType<WheelOfFortuneManager>()!;
        global::Wheel wheel = manager.SoftWheel!;
        var paid = new List<int>();
        manager.Scored += paid.Add;
        bool complete = false;
        wheel.OnTurnComplete += () => complete = true;
        var stoppedOn = new HashSet<int>();
        for (int spin = 0; spin < 36; spin++)
        {
            // The handler is attached once for all spins, so the flag must be cleared before each
            // turn, or the wait below would end on the previous one.
            complete = false;
            int ticks = haptics.Played.Count;
            wheel.RotateWheel();
            float start = wheel.WheelObject!.localEulerAngles.Z;
            Assert.InRange(start, 0f, 360f);
            Assert.True(host.StepUntil(() => complete, 600), $"spin {spin} never completed");
            Slice under = WheelPlayTests.SliceUnderThePointer(wheel);
            Assert.Same(wheel.WinningSlice, under);
            Assert.Equal(under.Money, paid[^1]);
            float stop = Mathf.Repeat(wheel.StopAngle, 360f), now = Mathf.Repeat(wheel.WheelObject.localEulerAngles.Z, 360f);
            // DeltaAngle measures across the turn from 360 to 0: 359.995 and 0.001 are 0.006
            // apart, where plain subtraction would give almost 360.
            Assert.True(MathF.Abs(Mathf.DeltaAngle(stop, now)) < 0.01f, $"spin {spin} stopped at {now}, not {stop}");
            Assert.True(haptics.Played.Count > ticks, "the spin played no haptic tick");
            stoppedOn.Add(wheel.SliceList.ToList().IndexOf(under));
        }
        Assert.Equal(36, paid.Count);
        // All six slices have to come up within the 36 spins, so a wheel that favours some and
        // never reaches others fails.
        Assert.Equal(6, stoppedOn.Count);
        Assert.Empty(host.Errors);
    }
}
