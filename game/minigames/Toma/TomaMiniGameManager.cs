using Engine;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames.Toma;
using GameMechBehaviours.Tutorial;
using Utilities;

namespace GameMechBehaviours.MiniGames;

/// <summary>
/// Toma: a crowd stands at the end of a pier and the player sprays it with the water-jet cannon
/// (<see cref="PlayerController"/>). A person hit by the jet goes limp and is thrown along +z, harder the higher
/// the hit; the catching areas out on the water take the people who land in them, each paying its points once.
/// Someone who lands outside every area leaves the play area and is lost. The level is won when nobody is left,
/// or, once at most three are left, when a second passes without a further catch or loss. There is no way to
/// lose; the HUD's restart button stays. The mini-game level index picks the crowd (<see cref="LevelPrefabs"/>,
/// modulo their count).
/// </summary>
public sealed class TomaMiniGameManager : MiniGameManager
{
    /// <summary>The end timer runs once at most this many people are left.</summary>
    public const int FewLeft = 3;
    public const float EndDelay = 1f;

    internal List<GameObject?> LevelPrefabs = new();
    internal Camera _camera = null!;
    internal Canvas? _mainCanvas;
    internal Transform _npcParent = null!;
    [NonSerialized] internal bool _gameFinished;
    [NonSerialized] internal List<RagdollActivator> _npcList = new();
    [NonSerialized] internal int counter;
    [NonSerialized] internal int _lost;
    [NonSerialized] internal EasyTutorialHandler? _easyTutorialHandler;
    [NonSerialized] internal TweenWrapper? _wrapper;
    [NonSerialized] private GameObject? _crowd;

    /// <summary>The crowd in play.</summary>
    public IReadOnlyList<RagdollActivator> People => _npcList;

    /// <summary>People caught so far.</summary>
    public int Caught => counter;

    /// <summary>People who left the play area outside every catching area.</summary>
    public int Lost => _lost;

    /// <summary>People neither caught nor lost.</summary>
    public int Left => _npcList.Count - counter - _lost;

    /// <summary>The one-second end timer is running.</summary>
    public bool EndTimerRunning => _wrapper is { HasActiveTween: true };

    public override Camera MiniGameCamera => _camera;
    public override Canvas? MiniGameCanvas => _mainCanvas;
    public override bool HideRestartButton => false;
    public override bool HasOwnRestartSystem => false;

    protected override void OnJustBeforeMiniGameActivated(int miniGameLevelIndex)
    {
        _easyTutorialHandler = GetComponent<EasyTutorialHandler>();
        _crowd = LevelLayouts.Instantiate(LevelPrefabs, miniGameLevelIndex, _npcParent, name);
        _npcList.Clear();
        if (_crowd == null) return;
        foreach (RagdollActivator person in _crowd.GetComponentsInChildren<RagdollActivator>(true))
            if (IsActiveWithin(person.transform, _crowd.transform)) _npcList.Add(person);
        if (_npcList.Count == 0) Debug.LogError($"{name}: the crowd {_crowd.name} has nobody in it; the level has nothing to win");
    }

    protected override void OnJustAfterMiniGameActivated()
    {
        StartMiniGame();
        if (_npcList.Count == 0)
        {
            // Content that cannot be played (logged when the level loaded): the level ends at once, so the game goes on.
            FinishMiniGame(false);
            return;
        }
        _easyTutorialHandler?.ShowTutorial(0, 2f);
    }

    protected override void OnJustBeforeMiniGameDeActivated() { }

    protected override void OnJustAfterMiniGameDeActivated() { }

    /// <summary>The tutorial hand goes (the cannon's first press).</summary>
    public void FinishTutorial() => _easyTutorialHandler?.Finish();

    /// <summary>A person was caught by an area paying <paramref name="score"/>.</summary>
    public void BodyHit(int score)
    {
        counter += 1;
        GainScore(score);
        CheckEnd();
    }

    /// <summary>A person left the play area outside every catching area: nobody to catch any more.</summary>
    public void BodyLost()
    {
        _lost += 1;
        CheckEnd();
    }

    /// <summary>Nobody left: won now. At most three left: won when a second passes without a further catch or loss.</summary>
    private void CheckEnd()
    {
        if (_gameFinished) return;
        _wrapper.CancelIfAny();
        int done = counter + _lost;
        if (done >= _npcList.Count)
        {
            _gameFinished = true;
            FinishMiniGame(true);
        }
        else if (done >= _npcList.Count - FewLeft)
        {
            int remembered = done;
            _wrapper = Tween.DelayedCall(gameObject, EndDelay, () =>
            {
                if (_gameFinished || counter + _lost != remembered) return;
                _gameFinished = true;
                FinishMiniGame(true);
            }).GetWrapped(gameObject);
        }
    }

    private static bool IsActiveWithin(Transform t, Transform root)
    {
        for (Transform? at = t; at != null; at = at.parent)
        {
            if (!at.gameObject.activeSelf) return false;
            if (at == root) return true;
        }
        return true;
    }
}
