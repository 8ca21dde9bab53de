using Engine;
using GameMechBehaviours.Tutorial;
using Utilities;

namespace GameMechBehaviours.MiniGames;

/// <summary>
/// CannonShot: two cannons lob water bags at the player, one every 2 s along a random arc; the player's water gun
/// sprays while the finger is down and turns with the drag. A bag hit by the stream bursts (+50). Bursting the
/// level's number of bags wins 1 s later; as soon as the bags still to come cannot make up the missing bursts, or
/// 2 s after the last bag left without them, the second-chance popup offers a rewarded restart ("Cannon").
/// </summary>
public sealed class CannonMiniGameManager : MiniGameManager
{
    public const string RewardedPlacement = "Cannon";
    public const int BurstScore = 50;
    /// <summary>Seconds from the start to the first shot step, and between two steps.</summary>
    public const float FirstStep = 1f, StepInterval = 2f;
    /// <summary>Seconds from the last shot step to the last check.</summary>
    public const float LastCheckDelay = 3f;
    /// <summary>Seconds from the winning burst to the win.</summary>
    public const float WinDelay = 1f;

    /// <summary>A row of the level table: bags, bursts to win, and whether the cannons take turns (else a random order).</summary>
    public readonly record struct LevelSettings(int WaterBagCount, int MaxCount, bool Alternating);

    /// <summary>Rows of <see cref="LevelTable"/>.</summary>
    public const int TableLevels = 6;

    /// <summary>The level table by mini-game level index; other indexes play the editor values in a random order.</summary>
    [field: NoStaticReset("a table nobody writes")]
    public static IReadOnlyList<LevelSettings> LevelTable { get; } =
    [
        new(25, 15, true), new(30, 20, true), new(25, 15, false), new(30, 20, false), new(20, 10, true), new(20, 10, false),
    ];

    internal int WaterBagCount;
    internal Camera _camera = null!;
    internal Canvas _mainCanvas = null!;
    internal NerfController _nerfController = null!;
    internal ParticleSystem particleSystem = null!;
    internal List<CannonController> _cannonControllers = new();
    internal CannonUIBar _cannonUIBar = null!;
    [NonSerialized] internal List<WaterBagTrajectory> _waterBagList = new();
    internal GameObject WaterBagPrefab = null!;
    /// <summary>The win is under way.</summary>
    [NonSerialized] public bool GameFinished;
    /// <summary>The second-chance popup was opened (once a play).</summary>
    [NonSerialized] private bool _uiOpened;
    /// <summary>Bags burst.</summary>
    [NonSerialized] public int Counter;
    internal int maxCount;
    [NonSerialized] private EasyTutorialHandler? _easyTutorialHandler;
    [NonSerialized] private readonly List<TweenWrapper> _tweens = new();
    /// <summary>The cannon of each shot, in firing order.</summary>
    [NonSerialized] private readonly List<int> _cannonOrder = new();
    /// <summary>Bags fired so far in this play.</summary>
    [NonSerialized] private int _count;
    [NonSerialized] private Action? _shotStep;

    public override Camera MiniGameCamera => _camera;
    public override Canvas? MiniGameCanvas => _mainCanvas;
    public override bool HideRestartButton => true;
    public override bool HasOwnRestartSystem => false;

    public int MaxCount => maxCount;
    public int Fired => _count;
    public bool SecondChanceOpened => _uiOpened;
    public IReadOnlyList<WaterBagTrajectory> Bags => _waterBagList;
    public IReadOnlyList<int> CannonOrder => _cannonOrder;
    public IReadOnlyList<CannonController> Cannons => _cannonControllers;
    public NerfController Gun => _nerfController;
    public CannonUIBar Bar => _cannonUIBar;

    protected override void OnJustBeforeMiniGameActivated(int miniGameLevelIndex)
    {
        _easyTutorialHandler = GetComponent<EasyTutorialHandler>();
        _easyTutorialHandler?.ShowTutorial(0, 2f);
        _nerfController.Initialize(this);
        if (_cannonControllers.Count < 2)
        {
            Debug.LogError($"{name}: CannonShot needs two cannons");
            return;
        }
        _cannonControllers[0].Initialize(this);
        _cannonControllers[1].Initialize(this);

        bool alternating = false;
        if (miniGameLevelIndex >= 0 && miniGameLevelIndex < LevelTable.Count)
        {
            LevelSettings row = LevelTable[miniGameLevelIndex];
            WaterBagCount = row.WaterBagCount;
            maxCount = row.MaxCount;
            alternating = row.Alternating;
        }
        _cannonUIBar.Initialize(WaterBagCount, maxCount);

        _waterBagList.Clear();
        for (int i = 0; i < WaterBagCount; i++)
        {
            GameObject bag = Instantiate(WaterBagPrefab, transform);
            bag.name = "WaterBag" + i;
            bag.SetActive(false);
            particleSystem.trigger.SetCollider(i, bag.GetComponent<Collider>());
            _waterBagList.Add(bag.GetComponent<WaterBagTrajectory>()!);
        }

        _cannonOrder.Clear();
        for (int k = 0; k < WaterBagCount; k++)
        {
            int cannon = alternating ? k % 2 : Random.Range(0, 2);
            // No cannon fires three times in a row.
            if (!alternating && k >= 2 && cannon == _cannonOrder[k - 1] && cannon == _cannonOrder[k - 2]) cannon = 1 - cannon;
            _cannonOrder.Add(cannon);
        }

        _count = 0;
        _shotStep ??= ShotStep;
        for (int k = 0; k < WaterBagCount; k++)
            _tweens.Add(Tween.DelayedCall(gameObject, FirstStep + StepInterval * k, _shotStep).GetWrapped(gameObject));
    }

    protected override void OnJustAfterMiniGameActivated() => StartMiniGame();

    protected override void OnJustBeforeMiniGameDeActivated()
    {
        foreach (TweenWrapper t in _tweens) t.Cancel(false);
        _tweens.Clear();
        for (int i = 0; i < Math.Min(2, _cannonControllers.Count); i++) _cannonControllers[i].CancelShot();
    }

    protected override void OnJustAfterMiniGameDeActivated() { }

    /// <summary>One shot step: the next bag is loaded into its cannon, unless the level is won or can no longer be.</summary>
    private void ShotStep()
    {
        if (GameFinished) return;
        if (WaterBagCount + Counter - _count < maxCount)
        {
            OpenUpRewardedUI();
            return;
        }
        if (_count >= _waterBagList.Count) return;
        _cannonControllers[_cannonOrder[_count]].GetReadyForShoot(particleSystem, _waterBagList[_count]);
        _count += 1;
        if (_count < WaterBagCount) return;
        _tweens.Add(Tween.DelayedCall(gameObject, LastCheckDelay, () =>
        {
            if (Counter < maxCount) OpenUpRewardedUI();
        }).GetWrapped(gameObject));
    }

    /// <summary>A bag burst: +50 and the HUD; the win 1 s after the last burst needed (once).</summary>
    public void Pop()
    {
        Counter += 1;
        GainScore(BurstScore);
        _cannonUIBar.ChangePoppedText(Counter);
        if (Counter < maxCount || GameFinished) return;
        GameFinished = true;
        _tweens.Add(Tween.DelayedCall(gameObject, WinDelay, () => FinishMiniGame(true)).GetWrapped(gameObject));
    }

    /// <summary>Once a play: the tutorial hand goes and the second chance is offered.</summary>
    public void OpenUpRewardedUI()
    {
        if (_uiOpened) return;
        _uiOpened = true;
        _easyTutorialHandler?.Finish();
        OfferSecondChance(RewardedPlacement);
    }

    public void FinishTutorial() => _easyTutorialHandler?.Finish();
}
