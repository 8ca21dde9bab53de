using Engine;
using GameMechBehaviours.Level.Enums;
using Managers;
using UI.Overlays.Floating3DItemOverlayUIElements;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests.Meta;

/// <summary>Keys from the key balloons: when a level gives one, the key slots, and the third key opening the chest room.</summary>
public sealed class KeyEconomyTests
{
    public static TheoryData<bool, bool, int, bool, bool, int, string> CheckCases => new()
    {
        // key level, already collected, stored keys, tapped -> reported at once, keys after, balloon pops
        { false, false, 2, false, true, 2, "" },
        { true, true, 2, false, true, 2, "" },
        { true, false, 0, false, true, 1, "False" },
        { true, false, 1, false, true, 2, "False" },
        { true, false, 2, false, false, 0, "False" },
        { true, false, 0, true, true, 1, "True" },
        { true, false, 1, true, true, 2, "True" },
        { true, false, 2, true, true, 0, "True" },
    };

    [Theory]
    [MemberData(nameof(CheckCases))]
    public void A_successful_finish_gives_the_levels_key_once(bool keyLevel, bool collected, int keys, bool tapped,
        bool reportedAtOnce, int keysAfter, string pops)
    {
        using var m = new MetaWorld(keys, prefs: collected ? () => PlayerPrefs.SetInt(RewardedKeysManager.LASTKEYCOLLECTEDLEVELKEY, 0) : null,
            type: keyLevel ? MiniGameTypes.WaterBall : MiniGameTypes.CrossySharks);
        Assert.Equal(keyLevel && !collected, m.KeyBubble.IsOpen);
        if (tapped)
        {
            m.TapBalloon(m.KeyBubble);
            if (keys == 2)
            {
                // The third key opens the chest room in the middle of the level; the visit ends, the level goes on.
                m.Seconds(0.6f);
                Assert.True(m.Room.IsShown);
                m.Room.OnNoThanksClicked();
                m.Seconds(0.6f);
                Assert.Equal(["Opening", "Opened", "Closed"], m.Order);
            }
        }
        int reported = 0;
        RewardedKeysManager.CheckKeysAndDo(() => reported++);
        Assert.Equal(reportedAtOnce ? 1 : 0, reported);
        Assert.Equal(keysAfter, m.Keys);
        Assert.Equal(pops, string.Join(",", m.W.Analytics.Where(a => a.Name == Floating3DRewardedKeyBubbleUIElement.PopEvent).Select(a => a.Data!["DuringLevel"])));
        if (reportedAtOnce) return;

        // The third key came with the finish: the report waits for the room, and comes one second after it closed.
        Assert.True(RewardedKeysManager.IsChestGameOn);
        Assert.Equal(0f, Time.timeScale);
        m.Seconds(0.6f);
        m.Room.OnNoThanksClicked();
        m.Seconds(0.6f);
        Assert.Equal(0, reported);
        m.Seconds(0.95f);
        Assert.Equal(1, reported);
    }

    [Fact]
    public void The_finish_that_gives_the_third_key_ends_the_level_a_second_after_the_chest_room()
    {
        using var m = new MetaWorld(keys: 2);
        m.W.Current.FinishMiniGame(true);
        m.Seconds(0.6f);
        Assert.True(m.Room.IsShown);
        m.Room.OnNoThanksClicked();
        m.Seconds(0.5f + 0.9f);
        Assert.Equal(["Opening", "Opened", "Closed"], m.Order);
        m.Seconds(0.7f); // one second after the room, then the half-second snapshot
        Assert.Equal(["Opening", "Opened", "Closed", "Won"], m.Order);
        Assert.Equal(0, m.Keys);
    }

    [Fact]
    public void A_failed_level_gives_no_key_and_a_collected_level_shows_no_balloon_when_restarted()
    {
        using var m = new MetaWorld(keys: 0);
        Assert.True(m.KeyBubble.IsOpen);
        m.NextLevel(won: false);
        Assert.Equal(0, m.Keys);
        Assert.True(m.KeyBubble.IsOpen);

        m.TapBalloon(m.KeyBubble);
        Assert.Equal(1, m.Keys);
        Assert.Equal(1, PlayerPrefs.GetInt(RewardedKeysManager.LASTKEYCOLLECTEDLEVELKEY, -1));
        m.W.Scene.Hud.OnRefreshButtonClicked();
        m.W.Step(3);
        Assert.False(m.KeyBubble.IsOpen);
        m.W.Current.FinishMiniGame(true);
        Assert.Equal(1, m.Keys);
    }

    [Fact]
    public void The_key_slots_follow_the_count_and_show_no_key_after_the_chest_room_took_them()
    {
        using var m = new MetaWorld(keys: 1);
        Assert.True(m.KeySlots.IsOpen);
        Assert.Equal([true, false, false], m.KeySlots.Slots.Select(s => s.IsKeyShown));
        m.TapBalloon(m.KeyBubble);
        // The key flies from the balloon and lands in the second slot.
        Assert.True(m.KeySlots.MovingKey!.gameObject.activeSelf);
        Assert.True(m.KeySlots.Slots[1].IsKeyFlying);
        m.Seconds(2.5f);
        Assert.Equal([true, true, false], m.KeySlots.Slots.Select(s => s.IsKeyShown));
        Assert.False(m.KeySlots.MovingKey.gameObject.activeSelf);

        // Next level: the third key opens the room while it flies; after the room no slot shows a key.
        m.NextLevel();
        m.OpenRoomByBalloon();
        Assert.False(m.KeySlots.IsOpen);
        m.Room.OnNoThanksClicked();
        m.Seconds(0.6f);
        Assert.True(m.KeySlots.IsOpen);
        m.Seconds(2.5f);
        Assert.Equal([false, false, false], m.KeySlots.Slots.Select(s => s.IsKeyShown));
        Assert.Equal(0, m.Keys);
    }
}
