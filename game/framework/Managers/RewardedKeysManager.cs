using Engine;
using GameMechBehaviours.Interfaces;

namespace Managers;

/// <summary>
/// The key economy's place in the level flow: its events are heard by the mini-game host, the stored data,
/// the HUD, the description overlay and the tutorial hand. The key balloons and the chest room behind them
/// are not part of the game yet, so no key is ever collected and a successful finish is reported at once.
/// </summary>
public sealed class RewardedKeysManager : MonoBehaviour
{
    /// <summary>The chest room is about to open.</summary>
    public static event Action? RewardedGameOpening;

    /// <summary>The chest room is shown.</summary>
    public static event Action? RewardedGameOpened;

    /// <summary>The chest room has closed and the mini-game is shown again.</summary>
    public static event Action? RewardedGameClosed;

    /// <summary>A key balloon gave its key.</summary>
    public static event Action? BubblePopped;

    public const string LASTKEYCOLLECTEDLEVELKEY = "__LASTKEYCOLLECTEDLEVEL__";

    /// <summary>Sum of the chest payouts not paid by an ad since the app started; never reset.</summary>
    public static int SessionScoreOnlyNonRewarded { get; private set; }

    private static RewardedKeysManager? _instance;

    public static RewardedKeysManager? Instance => _instance;

    /// <summary>The chest room's lighting set (none until the chest room exists).</summary>
    public static ILightAndShadowSettingsOverridable? ChestOpeningMetaMiniGameManager { get; internal set; }

    public void Initialize() => _instance = this;

    /// <summary>Runs <paramref name="onChecked"/> once the level's key is settled: now, while there is no key side.</summary>
    public static void CheckKeysAndDo(Action onChecked) => onChecked();

    internal static void RaiseRewardedGameOpening() => RewardedGameOpening?.Invoke();
    internal static void RaiseRewardedGameOpened() => RewardedGameOpened?.Invoke();
    internal static void RaiseRewardedGameClosed() => RewardedGameClosed?.Invoke();
    internal static void RaiseBubblePopped() => BubblePopped?.Invoke();

    internal static void ResetStatics()
    {
        RewardedGameOpening = null;
        RewardedGameOpened = null;
        RewardedGameClosed = null;
        BubblePopped = null;
        _instance = null;
        ChestOpeningMetaMiniGameManager = null;
    }
}
