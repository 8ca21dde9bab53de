using System.Collections;
using Engine;
using GameMechBehaviours.Tutorial;
using Managers;

namespace GameMechBehaviours.MiniGames.MiniGame_HolidayCommuters;

/// <summary>
/// The play of HolidayCommuters: the passenger pool, the ferry's arrivals, boarding, departures and explosions, the
/// money and the end. A ferry takes input from its berthing until it leaves or explodes; the first release sends it
/// off (the release is heard once however many fingers are down).
/// </summary>
public sealed class HolidayCommutersController : MonoBehaviour
{
    public const string RewardedPlacement = "HolidayCommuters";
    public const int ScorePerPassenger = 5;
    /// <summary>More than this share of the level's passengers lost in explosions fails the level.</summary>
    public const float LossLimit = 0.7f;
    public const float TutorialDelay = 2f;
    public const float ArrivalWait = 0.5f, ArrivalSeconds = 0.8f;
    public const float LeaveWait = 0.5f, LeaveHorn = 0.2f, LeaveSeconds = 0.8f;
    public const float ExplodeWait = 1.1f, ExplodeShrinkSeconds = 0.5f;
    /// <summary>Blend shapes stop growing at this weight.</summary>
    public const float MaxSwell = 15f;

    public static readonly int Walk = Animator.StringToHash("Walk");
    public static readonly int Idle = Animator.StringToHash("Idle");
    public static readonly int Explode = Animator.StringToHash("Explode");
    public static readonly int Success = Animator.StringToHash("Success");

    private static HolidayCommutersController? _instance;

    public static HolidayCommutersController? Instance => _instance;

    internal Camera miniGameCamera = null!;
    internal Canvas miniGameCanvas = null!;
    internal SkinnedMeshRenderer shipSkinnedMeshRenderer = null!;
    internal InputEventHandler inputHandler = null!;
    public int maxPassengerInShip = 15;
    public float passengerSizeRaise = 1f;
    [NonSerialized] private int _currentPassenger;
    internal Transform wharfTarget = null!;
    internal Transform[] passengersTargets = [];
    internal Material shipMaterial = null!;
    internal Color[] shipMaterialColors = [];
    internal Transform shipStartPos = null!, shipMiddlePos = null!, shipEndPos = null!;
    internal Passenger[] passengers = [];
    [NonSerialized] private List<Passenger> _passengerInCurretShip = new();
    [NonSerialized] private List<Passenger> _passengerRemain = new();
    [NonSerialized] private List<Passenger> _passengerExplode = new();
    internal Ship ship = null!;
    internal int[] levelPassengerCount = [];
    [NonSerialized] private int _currentLevelTotalPassenger;
    [NonSerialized] private bool _shipSuccess;
    internal Material[] charColors = [];
    [NonSerialized] private HolidayCommutersMiniGameManager? _manager;
    [NonSerialized] private EasyTutorialHandler? _tutorial;
    [NonSerialized] private Action<PointerEventData>? _move, _stop, _closeTutorial;
    [NonSerialized] private Action? _arrived, _left;

    public int CurrentPassenger => _currentPassenger;
    public int CurrentLevelTotalPassenger => _currentLevelTotalPassenger;
    public bool ShipSuccess => _shipSuccess;
    public IReadOnlyList<Passenger> PassengersRemaining => _passengerRemain;
    public IReadOnlyList<Passenger> PassengersAboard => _passengerInCurretShip;
    public IReadOnlyList<Passenger> PassengersLost => _passengerExplode;
    public Ship Ship => ship;

    /// <summary>The ferry is berthed and takes presses.</summary>
    public bool Boarding { get; private set; }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
        if (inputHandler == null || !inputHandler.IsAlive) return;
        inputHandler.PointerDowned -= _closeTutorial;
        inputHandler.PointerDowned -= _move;
        inputHandler.PointerUpped -= _stop;
    }

    [StaticReset]
    internal static void ResetStatics() => _instance = null;

    /// <summary>
    /// Sets the level up: the tutorial hand, the level's passengers from the pool and the first ferry. The level's
    /// count comes from <see cref="levelPassengerCount"/> by the index, never wrapped: an index beyond the list, or a
    /// count beyond the pool, lies outside the level data and is an error; the last entry, or the whole pool, is played.
    /// </summary>
    public void Init(int levelIndex)
    {
        _manager = GetComponent<HolidayCommutersMiniGameManager>();
        // This copy's own hull material, so its load colour shows on no other copy.
        if (shipSkinnedMeshRenderer.GetComponent<MeshRenderer>() is { } hull) shipMaterial = hull.material;
        _passengerInCurretShip = new List<Passenger>();
        _passengerRemain = new List<Passenger>();
        _passengerExplode = new List<Passenger>();
        _tutorial = GetComponent<EasyTutorialHandler>();
        _tutorial?.ShowTutorial(0, TutorialDelay);
        inputHandler.PointerDowned += _closeTutorial ??= CloseTutorial;

        _currentLevelTotalPassenger = PassengerCount(levelIndex);
        for (int i = 0; i < _currentLevelTotalPassenger; i++)
        {
            Passenger p = passengers[i];
            p.gameObject.SetActive(true);
            p.Init(charColors);
            _passengerRemain.Add(p);
        }
        StartCoroutine(ShipEnterLate());
    }

    private int PassengerCount(int levelIndex)
    {
        if (levelPassengerCount.Length == 0)
        {
            Debug.LogError("HolidayCommuters has no passenger count for any level");
            return 0;
        }
        int index = levelIndex;
        if (index < 0 || index >= levelPassengerCount.Length)
        {
            index = Math.Clamp(levelIndex, 0, levelPassengerCount.Length - 1);
            Debug.LogError($"HolidayCommuters has no level {levelIndex} (it has {levelPassengerCount.Length}); level {index} is played");
        }
        int count = levelPassengerCount[index];
        if (count < 0 || count > passengers.Length)
        {
            Debug.LogError($"HolidayCommuters level {index} asks for {count} passengers; the pool holds {passengers.Length}");
            count = Math.Clamp(count, 0, passengers.Length);
        }
        return count;
    }

    private void CloseTutorial(PointerEventData _)
    {
        _tutorial?.Finish();
        inputHandler.PointerDowned -= _closeTutorial;
    }

    private bool LostTooMany => _currentLevelTotalPassenger * LossLimit < _passengerExplode.Count;

    // ----- a ferry's round -----

    /// <summary>A ferry arrives (unless the losses already fail the level), takes the stopped crowd's input when berthed.</summary>
    private IEnumerator ShipEnterLate()
    {
        if (LostTooMany)
        {
            Fail();
            yield break;
        }
        yield return new WaitForSeconds(ArrivalWait);
        shipMaterial.color = shipMaterialColors[0];
        shipSkinnedMeshRenderer.SetBlendShapeWeight(0, 1f);
        ship.gameObject.SetActive(true);
        ship.Play(Idle);
        foreach (Passenger p in _passengerRemain)
        {
            p.needStop = false;
            p.isInPurgatory = false;
            p.isInShip = false;
            p.SetDestination(p.transform.position);
            p.SetAnimation(Idle);
        }
        foreach (Passenger p in _passengerInCurretShip) p.gameObject.SetActive(false);
        _passengerInCurretShip.Clear();
        _currentPassenger = 0;
        ship.transform.position = shipStartPos.position;
        Tween.MoveZ(ship.gameObject, shipMiddlePos.position.Z, ArrivalSeconds).SetEase(Ease.OutCubic).OnComplete(_arrived ??= OnShipArrived);
    }

    private void OnShipArrived()
    {
        ship.OpenDoor();
        EnableInput();
        ship.exploded = false;
        _shipSuccess = false;
    }

    private void EnableInput()
    {
        inputHandler.PointerDowned -= _move ??= SetPassengersMove;
        inputHandler.PointerDowned += _move;
        Boarding = true;
    }

    private void DisableInput()
    {
        inputHandler.PointerDowned -= _move;
        inputHandler.PointerUpped -= _stop;
        Boarding = false;
    }

    /// <summary>
    /// A press: the release is listened to (once, whichever finger lets go first), and every passenger on the wharf
    /// side walks to a place on the ferry, the first to target 1, the next to 2 and so on, wrapping round to 0.
    /// </summary>
    public void SetPassengersMove(PointerEventData pointerData)
    {
        inputHandler.PointerUpped -= _stop ??= SetPassengersStop;
        inputHandler.PointerUpped += _stop;
        int t = 0;
        foreach (Passenger p in _passengerRemain)
        {
            p.needStop = false;
            t = t + 1 < passengersTargets.Length ? t + 1 : 0;
            p.SetDestination(passengersTargets[t].position);
            p.SetAnimation(Walk);
        }
    }

    /// <summary>A release: the crowd stops (those between wharf and ferry go back), the ferry's passengers are paid and it leaves.</summary>
    public void SetPassengersStop(PointerEventData pointerData)
    {
        if (!ship.exploded)
        {
            foreach (Passenger p in _passengerRemain)
            {
                p.needStop = true;
                if (p.isInShip)
                {
                    p.SetDestination(p.transform.position);
                    p.SetAnimation(Idle);
                }
                else if (p.isInPurgatory)
                {
                    p.SetDestination(wharfTarget.position);
                    p.SetAnimation(Walk);
                }
                else
                {
                    p.SetDestination(p.transform.position);
                    p.SetAnimation(Idle);
                }
            }
        }
        GetScore(_currentPassenger * ScorePerPassenger);
        StartCoroutine(ShipExit());
    }

    /// <summary>A passenger reached the ferry: true when it is now on board.</summary>
    public bool PassengerEnter(Passenger passenger)
    {
        if (ship.exploded || _shipSuccess)
        {
            passenger.SetDestination(wharfTarget.position);
            passenger.isInPurgatory = true;
            passenger.needStop = true;
            return false;
        }
        _currentPassenger += 1;
        if (_currentPassenger == maxPassengerInShip)
        {
            StartCoroutine(ShipExplode());
            return false;
        }
        _passengerRemain.Remove(passenger);
        _passengerInCurretShip.Add(passenger);
        if (shipSkinnedMeshRenderer.GetBlendShapeWeight(0) < MaxSwell)
        {
            shipSkinnedMeshRenderer.SetBlendShapeWeight(0, passengerSizeRaise * _currentPassenger);
            if (_currentPassenger > 0 && _currentPassenger < shipMaterialColors.Length) shipMaterial.color = shipMaterialColors[_currentPassenger];
        }
        return true;
    }

    private IEnumerator ShipExit()
    {
        if (ship.exploded) yield break;
        _shipSuccess = true;
        DisableInput();
        foreach (Passenger p in _passengerRemain) p.needStop = true;
        yield return new WaitForSeconds(LeaveWait);
        ship.Play(Success);
        yield return new WaitForSeconds(LeaveHorn);
        foreach (Passenger p in _passengerInCurretShip) p.Embark(ship.transform);
        ship.CloseDoor();
        Tween.MoveZ(ship.gameObject, shipEndPos.position.Z, LeaveSeconds).SetEase(Ease.InCubic).OnComplete(_left ??= ControlWinCondition);
    }

    private IEnumerator ShipExplode()
    {
        ship.exploded = true;
        DisableInput();
        ship.Play(Explode);
        foreach (Passenger p in _passengerRemain) p.SetDestination(wharfTarget.position);
        foreach (Passenger p in _passengerInCurretShip)
        {
            Tween.Scale(p.CurrentModel, new Vector3(0.05f), ExplodeShrinkSeconds);
            _passengerExplode.Add(p);
        }
        yield return new WaitForSeconds(ExplodeWait);
        ControlWinCondition();
    }

    /// <summary>After a ferry: the next one while passengers wait, else the level's end.</summary>
    public void ControlWinCondition()
    {
        if (_passengerRemain.Count > 0) StartCoroutine(ShipEnterLate());
        else if (LostTooMany) Fail();
        else Win();
    }

    /// <summary>The money of a ferry (0 for an empty one), with a success or failure haptic.</summary>
    public void GetScore(int amount)
    {
        VibrationManager.Vibrate(amount > 0 ? HapticTypes.Success : HapticTypes.Failure);
        _manager!.GainScore(amount);
    }

    public void Win() => _manager!.FinishMiniGame(true);

    public void Retry() => _manager!.RestartMiniGame();

    public void Fail() => _manager!.OpenSecondChance();
}
