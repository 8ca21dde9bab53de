using com.movarta.sdk;
using Engine;
using Game.Tests.Flow;
using GameMechBehaviours.Level.Enums;
using GameMechBehaviours.MetaMiniGames.ChestOpening;
using Managers;
using Managers.Data;
using UI.Overlays;
using UI.Overlays.Enums;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests.Meta;

/// <summary>
/// The game scene (through <see cref="GameWorld"/>) with what the key economy's tests look at: the chest room,
/// the balloons and key slots, taps on 3D things through their cameras, and the game's own notifications in
/// the order they came.
/// </summary>
public sealed class MetaWorld : IDisposable
{
    public GameWorld W { get; }
    public List<string> Order { get; } = new();
    public List<(int Money, bool Rewarded)> ChestPayouts { get; } = new();
    public int RateRequests { get; private set; }

    /// <summary>
    /// Builds the world with <paramref name="keys"/> stored keys, the stored next level <paramref name="level"/>
    /// and a mini-game of the kind <paramref name="type"/> (WaterBall by default: a key-balloon letter).
    /// </summary>
    public MetaWorld(int keys = 0, int level = 0, Action? prefs = null, Action<Dictionary<string, object>>? remote = null,
        MiniGameTypes type = MiniGameTypes.WaterBall)
    {
        W = new GameWorld([TestMiniGames.Entry(type)], () =>
        {
            PlayerPrefs.SetInt(GameData.REWARDEDKEYKEY, keys);
            PlayerPrefs.SetInt(GameData.LEVELKEY, level);
            prefs?.Invoke();
        }, remote);
        RewardedKeysManager.RewardedGameOpening += () => Order.Add("Opening");
        RewardedKeysManager.RewardedGameOpened += () => Order.Add("Opened");
        RewardedKeysManager.RewardedGameClosed += () => Order.Add("Closed");
        LevelManager.LevelSessionCompleted += ok => Order.Add(ok ? "Won" : "Lost");
        BaseChestBehaviour.ChestOpened += (m, r) => ChestPayouts.Add((m, r));
        MovartaSDK.AddListener(MovartaEvent.AppRating.OnRateEvent, () => RateRequests++);
        Assert.True(W.WaitForLoadingScreen());
        // The key balloon opens one physics step after the level started.
        W.Step(3);
    }

    public HeadlessHost Host => W.Host;
    public ChestOpeningMetaMiniGameManager Room => RewardedKeysManager.ChestOpeningMetaMiniGameManager!;
    public Floating3DRewardedKeyBubbleOverlayUI KeyBubble => Overlay<Floating3DRewardedKeyBubbleOverlayUI>(OverlayTypes.Floating3DRewardedKeyOverlayUI);
    public Floating3DRewardedMoneyBubbleOverlayUI MoneyBubble => Overlay<Floating3DRewardedMoneyBubbleOverlayUI>(OverlayTypes.Floating3DRewardedMoneyOverlayUI);
    public KeySlotsRect3DOverlayUI KeySlots => Overlay<KeySlotsRect3DOverlayUI>(OverlayTypes.KeySlotsRect3DOverlayUI);
    public int Keys => GameDataManager.KeyCount;
    public int Money => GameDataManager.Score;

    private static T Overlay<T>(OverlayTypes type) where T : OverlayUI => UIManager.Instance!.GetOverlayUI<T>(type)!;

    /// <summary>Presses and releases the pointer on a 3D object as <paramref name="camera"/> shows it.</summary>
    public void TapWorld(Camera camera, Vector3 world)
    {
        Vector3 s = camera.WorldToScreenPoint(world);
        Host.Tap(new Vector2(s.X, s.Y));
    }

    public void TapBalloon(Floating3DItemOverlayUI overlay) => TapWorld(Floating3DItemOverlayUIsHandler.OverlayCamera!, overlay.Element!.transform.position);

    public void TapChest(BaseChestBehaviour chest) => TapWorld(Room.RoomCamera!, chest.transform.TransformPoint(new Vector3(0f, 0.35f, 0f)));

    /// <summary>Steps unscaled seconds (the time may stand still).</summary>
    public void Seconds(float s) => Host.StepSeconds(s);

    /// <summary>The third key from the balloon: two stored, the balloon tapped, the room shown after its transition.</summary>
    public void OpenRoomByBalloon()
    {
        Assert.Equal(2, Keys);
        TapBalloon(KeyBubble);
        Seconds(0.6f);
        Assert.True(Room.IsShown);
    }

    /// <summary>Ends the running level and steps until the next one plays with the level-end popup gone.</summary>
    public void NextLevel(bool won = true)
    {
        int index = W.Session.CurrentLevelIndex;
        W.Current.FinishMiniGame(won);
        Assert.True(W.StepUntilNextLevel(index));
        Assert.True(Host.StepUntil(() => UIManager.ActivePopupType == null, 300));
        W.Step(3);
    }

    public List<ChestBehaviour> NormalChests()
    {
        var list = new List<ChestBehaviour>();
        foreach (BaseChestBehaviour c in Room.Chests)
            if (c is ChestBehaviour n) list.Add(n);
        return list;
    }

    public RewardedChestBehaviour MegaChest => (RewardedChestBehaviour)Room.Chests.Single(c => c is RewardedChestBehaviour);

    public int Count(string analyticEvent) => W.Count(analyticEvent);

    public void Dispose() => W.Dispose();
}
