using com.movarta.sdk;
using Engine;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.MiniGames.CrossRoad;
using GameMechBehaviours.Tutorial;
using Managers;
using Utilities;

/// <summary>
/// CrossySharks: swimmers queue on the shore; each tap makes the current one swim a stroke towards the dock
/// across water where sharks patrol from side to side. A shark that touches the swimmer eats it and the next one
/// takes its place; three on the dock win. When too few are left to bring three across, the second chance is
/// offered (a rewarded ad restarts the level). The HUD's restart button is hidden. The mini-game level index picks
/// the layout (<see cref="LevelPrefabs"/>, modulo their count). No score is given.
/// </summary>
public sealed class CrossySharkMiniGameManager : MiniGameManager
{
    public const string RewardedPlacement = "CrossRoadRewarded";
    public const string StageCompleteEvent = "GD_CrossySharks_StageComplete";
    /// <summary>One stroke along +z.</summary>
    public const float Step = 0.57f;
    public const int ToSave = 3;
    public const float WinDelay = 2f, CameraReturnAfterSave = 0.5f, CameraReturnAfterDeath = 0.3f, QueueMove = 0.25f;

    internal Camera _mainCamera = null!;
    internal Canvas? _mainCanvas;
    internal List<CrossySharkLevelData?> LevelPrefabs = new();
    internal CrossySharkDock _crossRoadSuitcase = null!;
    [NonSerialized] internal CrossySharkLevelData? _crossRoadLevelData;
    [NonSerialized] internal CrossySharkSwimmer? _currentMoney;
    [NonSerialized] internal CrossySharkCamera? _crossRoadCamera;
    [NonSerialized] internal EasyTutorialHandler? _easyTutorialHandler;
    [NonSerialized] internal Vector3 _startPos;
    [NonSerialized] internal List<Vector3> _otherMoneyPos = new();
    [NonSerialized] internal int _currentMoneyIndex;
    [NonSerialized] internal int _moneyCounter;
    [NonSerialized] internal TweenWrapper? _cameraTween;
    [NonSerialized] internal bool _gameFinished;
    /// <summary>From a swimmer change until the camera is back at its start.</summary>
    [NonSerialized] public bool WaitForCamera;

    /// <summary>The layout in play (none when the content could not be played).</summary>
    public CrossySharkLevelData? Level => _crossRoadLevelData;
    public CrossySharkSwimmer? CurrentSwimmer => _currentMoney;
    public int Saved => _moneyCounter;
    public bool GameFinished => _gameFinished;
    public CrossySharkDock Dock => _crossRoadSuitcase;
    public CrossySharkCamera? FollowCamera => _crossRoadCamera;

    public override Camera MiniGameCamera => _mainCamera;
    public override Canvas? MiniGameCanvas => _mainCanvas;
    public override bool HideRestartButton => true;
    public override bool HasOwnRestartSystem => false;

    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex)
    {
        _easyTutorialHandler = GetComponent<EasyTutorialHandler>();
        _moneyCounter = 0;
        _currentMoneyIndex = 0;
        _crossRoadSuitcase.ShowCount(0);
        _crossRoadLevelData = LevelLayouts.Instantiate(LevelPrefabs, minigameLevelIndex, transform, name);
        if (_crossRoadLevelData != null && !_crossRoadLevelData.Validate(name))
        {
            Destroy(_crossRoadLevelData.gameObject);
            _crossRoadLevelData = null;
        }
        if (_crossRoadLevelData == null) return;

        List<CrossySharkSwimmer> queue = _crossRoadLevelData.RoadMoneys;
        _currentMoney = queue[0];
        _startPos = _currentMoney.transform.position;
        _currentMoney.Initialize(this, _startPos, _crossRoadLevelData.FinishLine.position);
        _otherMoneyPos.Clear();
        for (int i = 1; i < queue.Count; i++) _otherMoneyPos.Add(queue[i].transform.position);
        foreach (CrossySharkShark shark in _crossRoadLevelData.SheredderCars) shark.Initialize(this);
    }

    protected override void OnJustAfterMiniGameActivated()
    {
        _crossRoadCamera = _mainCamera.GetComponent<CrossySharkCamera>();
        _crossRoadCamera?.Initialize(this);
        StartMiniGame();
        if (_crossRoadLevelData == null)
        {
            // Content that cannot be played (logged when the level loaded): the level ends at once, so the game goes on.
            _gameFinished = true;
            FinishMiniGame(false);
            return;
        }
        _easyTutorialHandler?.ShowWithCustomCamera(0, _mainCamera, 2f);
    }

    protected override void OnJustBeforeMiniGameDeActivated() { }

    protected override void OnJustAfterMiniGameDeActivated() { }

    protected override void OnDestroy() => _cameraTween.CancelIfAny();

    /// <summary>A tap: the current swimmer swims a stroke, or, while the camera comes back, the camera is back at once.</summary>
    public void JumpCurrentMoney()
    {
        _easyTutorialHandler?.Finish();
        if (_gameFinished || _currentMoney == null) return;
        if (!WaitForCamera)
        {
            if (_crossRoadCamera != null) _currentMoney.Jump(_crossRoadCamera);
            return;
        }
        _cameraTween.CancelIfAny();
        _crossRoadCamera?.ResetPosition();
    }

    /// <summary>The current swimmer reached the dock: parked (the third wins), or, when three can no longer be saved, the second chance.</summary>
    public void ChangeToNextMoney()
    {
        VibrationManager.Vibrate(HapticTypes.Success);
        int saved = _moneyCounter, old = _currentMoneyIndex;
        _currentMoneyIndex = old + 1;
        CrossySharkSwimmer swimmer = _currentMoney!;
        int count = _crossRoadLevelData!.RoadMoneys.Count;
        if (saved >= ToSave - 1)
        {
            _gameFinished = true;
            _crossRoadSuitcase.SetChild(swimmer.gameObject, saved);
            _crossRoadSuitcase.ShowCount(ToSave);
            SendStageComplete(ToSave);
            Tween.DelayedCall(gameObject, WinDelay, () => FinishMiniGame(true));
        }
        else if (old + ToSave - 1 - saved >= count)
        {
            _gameFinished = true;
            OpenUpRewardedUI();
        }
        else
        {
            _crossRoadSuitcase.SetChild(swimmer.gameObject, saved);
            _moneyCounter = saved + 1;
            _crossRoadSuitcase.ShowCount(_moneyCounter);
            BringOnNext(CameraReturnAfterSave);
            SendStageComplete(_moneyCounter);
        }
    }

    /// <summary>
    /// A shark touched <paramref name="swimmer"/>: when it is the one crossing and play goes on, it is eaten and the
    /// next one comes on (or the second chance, when three can no longer be saved). False when nothing happened: a
    /// swimmer not in the water, or the game already over.
    /// </summary>
    public bool HitCar(CrossySharkSwimmer swimmer)
    {
        if (_gameFinished || swimmer != _currentMoney || swimmer.Dead || swimmer.Saved) return false;
        VibrationManager.Vibrate(HapticTypes.Warning);
        swimmer.PlayDeathAnim(null);
        _currentMoneyIndex += 1;
        SendStageComplete(_moneyCounter);
        if (_currentMoneyIndex + ToSave - 1 - _moneyCounter >= _crossRoadLevelData!.RoadMoneys.Count)
        {
            _gameFinished = true;
            OpenUpRewardedUI();
        }
        else BringOnNext(CameraReturnAfterDeath);
        return true;
    }

    /// <summary>The next swimmer steps onto the start, the queue moves up a place, and the camera comes back after <paramref name="cameraDelay"/>.</summary>
    private void BringOnNext(float cameraDelay)
    {
        List<CrossySharkSwimmer> queue = _crossRoadLevelData!.RoadMoneys;
        _currentMoney = queue[_currentMoneyIndex];
        _currentMoney.Initialize(this, _startPos, _crossRoadLevelData.FinishLine.position);
        for (int i = 0; _currentMoneyIndex + 1 + i < queue.Count; i++) queue[_currentMoneyIndex + 1 + i].Move(_otherMoneyPos[i], QueueMove);
        _cameraTween.CancelIfAny();
        WaitForCamera = true;
        _cameraTween = Tween.DelayedCall(gameObject, cameraDelay, ResetCamera).GetWrapped(gameObject);
    }

    private void ResetCamera() => _crossRoadCamera?.ResetPosition();

    /// <summary>The second chance: a rewarded ad watched to the end restarts the level; otherwise it is lost.</summary>
    public void OpenUpRewardedUI() => OfferSecondChance(RewardedPlacement);

    private void SendStageComplete(int stageIndex)
        => MovartaSDK.SendAnalyticEvent(StageCompleteEvent, new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["LevelNumber"] = (LevelManager.Session?.CurrentLevelIndex ?? -1) + 1,
            ["StageIndex"] = stageIndex,
            ["SwimmersLeft"] = _crossRoadLevelData!.RoadMoneys.Count - _currentMoneyIndex,
        });

    /// <summary>Plays a state and calls back at its end, the wait running on this manager.</summary>
    public Coroutine? PlayAnimationNamed(string animName, Animator stateMachine, Action? action, float speed)
        => AnimationWait.PlayAnimationNamed(this, animName, stateMachine, action, speed);
}
