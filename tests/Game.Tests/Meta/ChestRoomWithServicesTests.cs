/*
 * Plays one chest room visit in the fully started program, with a simulated ad network in place of
 * direct answers. The constructor registers the backends, boots the modules, accepts the consent
 * prompt and waits until a level runs and a rewarded ad is ready. The test then taps through
 * cameras and buttons like a player: balloon, three chests, the ad for extra keys, the mega
 * chest's ad, and the last three chests. Throughout the visit the time scale has to stay 0, also
 * after an ad has closed.
 */
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using Engine;
using Game.Scene;
using Game.Tests.Flow;
using GameMechBehaviours.MetaMiniGames.ChestOpening;
using Managers;
using Managers.Data;
using UI.Overlays;
using UI.Overlays.Enums;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests.Meta;

/// <summary>
/// The chest room inside the whole program: every service module started through its hooks and the simulated
/// ad network behind the rewarded extras, so the room's ads are really shown (over the stopped game) and answered.
/// </summary>
public sealed class ChestRoomWithServicesTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly SimulatedAdNetwork _ads;
    private GameScene _scene = null!;

    public ChestRoomWithServicesTests()
    {
        _host = HeadlessHost.Create();
        // Rewarded ads always fill and never fail to show, the other kinds never fill, and ads
        // close by themselves, so the outcome does not hang on chance or on a tap.
        _ads = new SimulatedAdNetwork(new AdNetworkSettings
        {
            InterstitialFillRate = 0, RewardedFillRate = 1, BannerFillRate = 0, RewardedShowFailureChance = 0,
        }, closesByItself: true, seed: 5);
        // The backends are set before Boot.Start, so that the modules find them when they start.
        BackendRegistry.Mediation = _ads;
        var dialog = new DesktopNativeDialog();
        BackendRegistry.NativeDialog = dialog;
        BackendRegistry.Settings.Country.Url = "";
        Boot.Start(_host.World,
            [typeof(MovartaSDK).Assembly, typeof(MovartaAnalytics).Assembly, typeof(BackendRegistry).Assembly, typeof(GameManager).Assembly],
            shuffleSeed: 5,
            () =>
            {
                // Two stored keys, written before the scene is built, make the balloon's key the
                // third.
                PlayerPrefs.SetInt(GameData.REWARDEDKEYKEY, 2);
                _scene = GameSceneBuilder.Build([TestMiniGames.Entry()]);
            });
        Assert.True(_host.StepUntil(() => dialog.Open != null, 600), "no consent prompt");
        dialog.Open!.Press(0);
        // Waits for the level, the end of the loading screen and a loaded rewarded ad; without the
        // last, the extra-keys button could only report that no video is ready.
        Assert.True(_host.StepUntil(() => CurrentMiniGameManager != null && !_scene.LoadingScreen.IsAlive && _ads.IsRewardedVideoAvailable(), 1800));
        _host.StepSeconds(1.2f);
    }

    public void Dispose() => _host.Dispose();

    private static ChestOpeningMetaMiniGameManager Room => RewardedKeysManager.ChestOpeningMetaMiniGameManager!;

    /// <summary>
    /// Projects a world point to the screen and taps there, so the hit goes through the ordinary
    /// pointer input. The camera must be the one that draws the target: the overlay camera for the
    /// balloon, the room's for chests.
    /// </summary>
    private void Tap(Camera cam, Vector3 world)
    {
        Vector3 s = cam.WorldToScreenPoint(world);
        _host.Tap(new Vector2(s.X, s.Y));
    }

    [Fact]
    public void The_rooms_extra_keys_and_mega_chest_play_simulated_ads_while_the_game_stands_still()
    {
        var bubble = UIManager.Instance!.GetOverlayUI<Floating3DRewardedKeyBubbleOverlayUI>(OverlayTypes.Floating3DRewardedKeyOverlayUI)!;
        Tap(Floating3DItemOverlayUIsHandler.OverlayCamera!, bubble.Element!.transform.position);
        _host.StepSeconds(0.6f);
        Assert.True(Room.IsShown);
        Camera cam = Room.RoomCamera!;
        var normal = Room.Chests.OfType<ChestBehaviour>().ToList();
        for (int i = 0; i < 3; i++) Tap(cam, normal[i].transform.TransformPoint(new Vector3(0f, 0.35f, 0f)));
        Assert.True(Room.WatchRewardedButton!.gameObject.activeSelf);

        _host.Tap(GameWorld.ScreenCentre(Room.WatchRewardedButton));
        // Showing is null both before and after an ad, so the flag is needed to tell a finished ad
        // from one that has not started.
        bool sawAd = false;
        Assert.True(_host.StepUntil(() =>
        {
            if (_ads.Showing is { IsRewarded: true }) sawAd = true;
            return sawAd && _ads.Showing == null;
        }, 3600), "no rewarded ad for the extra keys");
        _host.Step(2);
        Assert.All(Room.Keys, k => Assert.False(k.IsUsed));
        Assert.Equal(0f, Time.timeScale); // the room goes on with the time stopped

        // The three normal chests must have paid by now, because a later payout would be counted
        // into the mega chest's amount.
        int money = GameDataManager.Score;
        _host.StepSeconds(1.1f); // past the anti-spam second
        RewardedChestBehaviour mega = Room.Chests.OfType<RewardedChestBehaviour>().Single();
        Tap(cam, mega.transform.TransformPoint(new Vector3(0f, 0.35f, 0f)));
        sawAd = false;
        Assert.True(_host.StepUntil(() =>
        {
            if (_ads.Showing is { IsRewarded: true }) sawAd = true;
            // Also waits for the score to rise, since the payout may come some time after the ad
            // has closed.
            return sawAd && _ads.Showing == null && GameDataManager.Score > money;
        }, 3600), "the mega chest did not pay after its ad");
        Assert.InRange(GameDataManager.Score - money, GameConfig.MegaChestMinScore, GameConfig.MegaChestMaxScore);
        Assert.Equal(0f, Time.timeScale);

        _host.Tap(GameWorld.ScreenCentre(Room.NoThanksButton!)); // hidden: the extra keys took the buttons away
        Assert.True(Room.IsShown);
        // Spends the three extra keys; with none left the room closes by itself, without a button.
        for (int i = 3; i < 6; i++) Tap(cam, normal[i].transform.TransformPoint(new Vector3(0f, 0.35f, 0f)));
        Assert.True(_host.StepUntil(() => !Room.IsShown, 200));
        Assert.Equal(1f, Time.timeScale);
        Assert.DoesNotContain(_host.Errors, e => e.Type == LogType.Exception);
    }
}
