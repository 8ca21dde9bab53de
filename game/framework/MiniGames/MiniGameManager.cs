using Engine;
using GameMechBehaviours.Interfaces;
using Managers;
using static Managers.MiniGameSystemManager;

namespace GameMechBehaviours.MiniGames;

/// <summary>
/// The base of every mini-game and meta-game manager. The host creates a copy of the template for a level,
/// calls <see cref="OnJustBeforeMiniGameActivated"/> while it is still inactive, switches it on and calls
/// <see cref="OnJustAfterMiniGameActivated"/>; the mini-game then reports its start, scores, restarts and its
/// end through the four events, which only the host listens to.
/// </summary>
public abstract class MiniGameManager : MonoBehaviour, ILightAndShadowSettingsOverridable
{
    /// <summary>Raised by <see cref="StartMiniGame"/>.</summary>
    public event Action? Started;

    /// <summary>Raised by <see cref="GainScore"/> with the amount (zero and negative amounts too).</summary>
    public event Action<int>? Scored;

    /// <summary>Raised at the end with the success flag.</summary>
    public event Action<bool>? Finished;

    /// <summary>Raised by <see cref="RestartMiniGame"/>.</summary>
    public event Action? RestartedInternally;

    // Set by the template builder.
    internal MiniGameTypes _gameType;
    internal Material? _customSkyBox;
    internal bool _useSkyBoxAsEnvironmentLightingSource = true;
    internal Color _ambientColor = Color.white;
    internal bool _useCustomShadowDistance;
    internal float _customShadowDistance = 30f;
    internal Light? _customSun;

    public virtual Material? CustomSkyBox => _customSkyBox;
    public virtual Light? CustomSun => _customSun;
    public virtual bool UseSkyBoxAsEnvironmentLightingSource => _useSkyBoxAsEnvironmentLightingSource;
    public virtual Color AmbientColor => _ambientColor;
    public virtual bool UseCustomShadowDistance => _useCustomShadowDistance;
    public virtual float CustomShadowDistance => _customShadowDistance;

    /// <summary>The camera that shows the mini-game; the snapshot between levels copies it.</summary>
    public abstract Camera MiniGameCamera { get; }

    /// <summary>The mini-game's own canvas, or none.</summary>
    public abstract Canvas? MiniGameCanvas { get; }

    /// <summary>True when the HUD's restart button must be hidden while this mini-game plays.</summary>
    public abstract bool HideRestartButton { get; }

    /// <summary>True when the mini-game restarts itself in place; the framework then neither destroys nor reloads it.</summary>
    public abstract bool HasOwnRestartSystem { get; }

    /// <summary>Called while the copy is still inactive, with the level's mini-game level index (the variant).</summary>
    protected abstract void OnJustBeforeMiniGameActivated(int minigameLevelIndex);

    /// <summary>Called right after the copy became active; most mini-games call <see cref="StartMiniGame"/> here.</summary>
    protected abstract void OnJustAfterMiniGameActivated();

    /// <summary>Called before the copy is switched off; remove subscriptions here.</summary>
    protected abstract void OnJustBeforeMiniGameDeActivated();

    /// <summary>Called after the copy was switched off.</summary>
    protected abstract void OnJustAfterMiniGameDeActivated();

    /// <summary>The kind this template plays.</summary>
    public MiniGameTypes GameType => _gameType;

    /// <summary>The mini-game reported its end (<see cref="FinishMiniGame"/>); its level is over, whatever still plays out.</summary>
    public bool IsFinished => _isFinished;

    [NonSerialized] private bool _isFinished;

    /// <summary>For template builders: a new inactive root named after <paramref name="type"/> carrying its manager of type <typeparamref name="T"/>.</summary>
    internal static T NewTemplate<T>(MiniGameTypes type) where T : MiniGameManager, new()
    {
        var root = new GameObject(type.ToString());
        root.SetActive(false);
        T manager = root.AddComponent<T>();
        manager._gameType = type;
        return manager;
    }

    public void ActivateMiniGame(int miniGameLevelIndex)
    {
        OnJustBeforeMiniGameActivated(miniGameLevelIndex);
        gameObject.SetActive(true);
        OnJustAfterMiniGameActivated();
    }

    /// <summary>Switches the copy off; an open second-chance offer is withdrawn first (it gets no answer).</summary>
    public void DeActivateMiniGame()
    {
        _secondChance?.Withdraw();
        OnJustBeforeMiniGameDeActivated();
        gameObject.SetActive(false);
        OnJustAfterMiniGameDeActivated();
    }

    /// <summary>Reports that play began; call it once.</summary>
    public void StartMiniGame() => Started?.Invoke();

    /// <summary>Reports a gain (or, below zero, a penalty); it is booked when the level ends.</summary>
    public void GainScore(int scoreAmount) => Scored?.Invoke(scoreAmount);

    /// <summary>
    /// Ends the level. A failure is reported at once; a success first lets the key side add the level's key
    /// (which, for the third key, opens the chest room and reports the success after it has closed).
    /// </summary>
    public void FinishMiniGame(bool isSuccessful)
    {
        _isFinished = true;
        if (!isSuccessful)
        {
            Finished?.Invoke(false);
            return;
        }
        RewardedKeysManager.CheckKeysAndDo(() => Finished?.Invoke(true));
    }

    /// <summary>Asks for a restart: the host reloads the level, or only announces it when the mini-game restarts itself.</summary>
    public void RestartMiniGame() => RestartedInternally?.Invoke();

    [NonSerialized] private SecondChance? _secondChance;

    /// <summary>An offer of <see cref="OfferSecondChance"/> waits for its answer.</summary>
    public bool IsOfferingSecondChance => _secondChance is { IsOpen: true };

    /// <summary>
    /// After a failure: offers the rewarded second chance with the kind's <paramref name="placement"/> and answers
    /// exactly once. A rewarded ad watched to the end calls <paramref name="onContinue"/> (by default
    /// <see cref="RestartMiniGame"/>: the host loads the level again); a decline, the popup's countdown or a result
    /// that is not rewarded calls <paramref name="onEndAsFailed"/> (by default <c>FinishMiniGame(false)</c>).
    /// <paramref name="content"/> replaces the popup's own content template; <paramref name="onDeclined"/>, when
    /// given, answers a decline (the button or the countdown) in place of <paramref name="onEndAsFailed"/> (a delayed
    /// end); <paramref name="onAccept"/> runs at the accept, just before the ad is asked for. Subscribing and
    /// unsubscribing is the helper's (<see cref="SecondChance"/>); switching the copy off withdraws an open offer.
    /// </summary>
    protected void OfferSecondChance(string placement, Action? onContinue = null, Action? onEndAsFailed = null, GameObject? content = null,
        Action? onDeclined = null, Action? onAccept = null)
        => (_secondChance ??= new SecondChance()).Offer(placement, onContinue ?? RestartMiniGame, onEndAsFailed ?? (() => FinishMiniGame(false)), content, onDeclined, onAccept);
}
