/*
 * Feeds values through the SDK's remote getters and checks what the static GameConfig holds once
 * FetchingCompleted was handled. The handler asks the getters key by key and applies each answer
 * by that key's rule. The cases differ mainly in when the event comes: before the start hook,
 * during the world's construction, while the scene is still being built, or after its managers
 * started. GameConfig and the SDK binder are static, so a world or host has to exist before values
 * are bound or read.
 */
using com.movarta.sdk;
using Engine;
using MGS_Side;
using Xunit;

namespace Game.Tests.Flow;

/// <summary>The remote settings applied to the game configuration when the SDK reports that fetching completed.</summary>
public sealed class RemoteSettingsTests : IDisposable
{
    private GameWorld? _w;

    public void Dispose() => _w?.Dispose();

    /// <summary>
    /// The third column is a delegate because xUnit collects the rows before the test body builds
    /// its world; a value read here would be the one from before the fetch.
    /// </summary>
    public static TheoryData<string, object, Func<object>, object> Table => new()
    {
        // key, remote value, what to read, expected
        { "MoneyBubbleGames", "\"K\",\"J\"", () => string.Join(",", GameConfig.GamesHavingMoneyBubble), "K,J" },
        { "KeyBubbleGames", "\"K\",\"T\"", () => string.Join(",", GameConfig.GamesHavingKeyBubble), "K,T" },
        { "KeyBubbleGames", "K,J", () => GameConfig.CanGameShowKeyBubble("K"), false }, // no quotes: one item "K,J"
        { "KeyBubbleGames", "", () => GameConfig.GamesHavingKeyBubble.Count, 12 },     // empty keeps the default
        { "TutorialHandGames", "\"B\"", () => GameConfig.CanGameTutorialHand("A"), false },
        { "WheelTurnCount", 7, () => GameConfig.WheelTurnChance, 7 },
        { "WheelTurnCount", -2, () => GameConfig.WheelTurnChance, 3 },                  // negative keeps the value
        { "RateUsShowInEachXCall", 0, () => GameConfig.RateUsShowInEachXCall, 0 },
        { "ShowRateUsAfterLevel", 0, () => GameConfig.ShowRateUsAfterLevel, 0 },
        { "ShowRateUsAfterLevel", -1, () => GameConfig.ShowRateUsAfterLevel, 8 },
        { "GameDescriptions", true, () => GameConfig.IsDescriptionsActive, true },
        { "AdShowDelay", 2.5f, () => GameConfig.AdShowWithADelayAmount, 2.5f },
        { "IsNoConnectionPopupActive", false, () => GameConfig.IsNoConnectionPopupActive, false },
        { "LevelOrder", "\"Ka\",\"Ec\"", () => GameConfig.LevelOrder.Count, 2 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_remote_key_sets_its_value_by_its_rule(string key, object remote, Func<object> read, object expected)
    {
        // The remote value must be in place before construction ends, as the settings are applied
        // there; read() is therefore called only afterwards.
        _w = new GameWorld(remote: r => r[key] = remote);
        Assert.Equal(expected, read());
    }

    [Fact]
    public void Absent_keys_keep_the_compiled_defaults_except_the_descriptions_which_go_off()
    {
        // Descriptions are switched on first, so the false below proves that the absent key was
        // applied as false and not merely left alone.
        _w = new GameWorld(prefs: () => GameConfig.SetDescriptionStatus(true));
        Assert.False(GameConfig.IsDescriptionsActive);
        Assert.True(GameConfig.IsNoConnectionPopupActive);
        Assert.Equal(12, GameConfig.GamesHavingKeyBubble.Count);
        Assert.Equal(24, GameConfig.GamesHavingTutorialHand.Count);
        Assert.Equal(81, GameConfig.LevelOrder.Count);
        Assert.Equal(3, GameConfig.WheelTurnChance);
    }

    [Fact]
    public void Settings_that_arrive_after_the_scene_started_do_not_change_its_level_list()
    {
        // Holding back the fetch lets the scene start with its six levels before LevelOrder is
        // known.
        _w = new GameWorld(fetched: false, remote: r => r["LevelOrder"] = "\"Ka\"");
        Assert.Equal(6, _w.Scene.LevelManager.Levels.Count);
        MovartaSDK.SendSDKEvent(MovartaEvent.RemoteConfig.FetchingCompleted);
        // The one-item order did reach GameConfig; the running scene keeps the list it made at its
        // start.
        Assert.Single(GameConfig.LevelOrder);
        Assert.Equal(6, _w.Scene.LevelManager.Levels.Count);
    }

    [Fact]
    public void Settings_that_arrive_while_the_scene_is_built_part_by_part_apply_once_its_managers_started()
    {
        _w = new GameWorld(fetched: false, inParts: true, remote: r => { r["LevelOrder"] = "\"Ka\""; r["GameDescriptions"] = true; });
        _w.Step(); // the loading screen's frame; the rest of the scene is still to come
        MovartaSDK.SendSDKEvent(MovartaEvent.RemoteConfig.FetchingCompleted);
        // Still the 81 default entries: the event came before the managers started, so applying it
        // is put off, not lost.
        Assert.Equal(81, GameConfig.LevelOrder.Count);
        Assert.True(_w.Host.StepUntil(() => _w.Scene is not null, 10));
        Assert.Single(GameConfig.LevelOrder);
        Assert.True(GameConfig.IsDescriptionsActive);
        Assert.Equal(6, _w.Scene.LevelManager.Levels.Count);
        // Descriptions are enabled by now, but the late settings must not have opened the overlay
        // over the level.
        Assert.False(Managers.UIManager.Instance!.IsOverlayOpen(UI.Overlays.Enums.OverlayTypes.MiniGameDescriptionOverlayUI));
    }

    [Fact]
    public void When_the_fetch_completed_before_the_start_hook_the_hook_applies_at_once()
    {
        using HeadlessHost host = HeadlessHost.Create();
        // One key gets a remote value; other string keys and the three getters below hand back the
        // default they were given.
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.RemoteConfig.GetString, (Func<object?, object?, object?>)((k, d) => (string)k! == "MoneyBubbleGames" ? "\"X\"" : d));
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.RemoteConfig.GetInt, (Func<object?, object?, object?>)((_, d) => d));
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.RemoteConfig.GetBool, (Func<object?, object?, object?>)((_, d) => d));
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.RemoteConfig.GetFloat, (Func<object?, object?, object?>)((_, d) => d));
        // The order matters here: the event is over before OnInit runs, so OnInit has to notice
        // the completed fetch by itself.
        MovartaSDK.SendSDKEvent(MovartaEvent.RemoteConfig.FetchingCompleted);
        RCClientSetup.OnInit();
        Assert.True(GameConfig.CanGameShowMoneyBubble("X"));
    }

    [Fact]
    public void A_failing_getter_is_logged_and_the_loading_screen_still_hears_the_event()
    {
        _w = new GameWorld(fetched: false);
        // Bound after the world is built, so this throwing getter is the one the event below
        // meets.
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.RemoteConfig.GetString, (Func<object?, object?, object?>)((_, _) => throw new InvalidOperationException("down")));
        MovartaSDK.SendSDKEvent(MovartaEvent.RemoteConfig.FetchingCompleted);
        Assert.Contains(_w.Host.Errors, e => e.Message.Contains("down", StringComparison.Ordinal));
        // The loading screen waits for the same event, so an exception in the settings handler
        // must not keep the event from it.
        Assert.True(_w.WaitForLoadingScreen());
    }
}
