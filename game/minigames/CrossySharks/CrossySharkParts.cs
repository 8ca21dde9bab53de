using Engine;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.MiniGames.CrossRoad;
using Managers;
using Utilities;

/// <summary>The root of a CrossySharks layout: the swimmers in queue order (the first on the start), the sharks and the finish line.</summary>
public sealed class CrossySharkLevelData : MonoBehaviour
{
    internal List<CrossySharkSwimmer> RoadMoneys = new();
    internal List<CrossySharkShark> SheredderCars = new();
    internal Transform FinishLine = null!;

    public IReadOnlyList<CrossySharkSwimmer> Swimmers => RoadMoneys;
    public IReadOnlyList<CrossySharkShark> Sharks => SheredderCars;
    public Transform Finish => FinishLine;

    /// <summary>Checks the layout as it loads: swimmers (none would leave nobody to play) and a finish line. False, with an error, when it cannot be played.</summary>
    public bool Validate(string owner)
    {
        string? problem = RoadMoneys.Count == 0 ? "RoadMoneys is empty: nobody to swim"
            : RoadMoneys.Exists(s => s == null || !s.IsAlive) ? "RoadMoneys holds a missing swimmer"
            : FinishLine == null || !FinishLine.IsAlive ? "there is no finish line"
            : SheredderCars.Exists(s => s == null || !s.IsAlive) ? "SheredderCars holds a missing shark"
            : null;
        if (problem == null) return true;
        Debug.LogError($"{owner}: the layout {name} cannot be played: {problem}");
        return false;
    }
}

/// <summary>
/// A swimmer: in the queue, then the one crossing (a tap is a stroke of <see cref="CrossySharkMiniGameManager.Step"/>
/// along +z), then eaten or saved (parked in a slot of the dock). Its collider is on layer 25, which the sharks bite.
/// </summary>
public sealed class CrossySharkSwimmer : MonoBehaviour
{
    public const int SwimmerLayer = 25;
    public const string SwimState = "Swimming_Guy_Swimming", ClimbState = "Swimming_Guy_Climbing", DeathState = "Swimming_Guy_Death";
    public const float StrokeSeconds = 0.25f, RestSeconds = 0.5f;

    [NonSerialized] internal CrossySharkMiniGameManager? _crossRoadMiniGameManager;
    internal Animator? _animator;
    [NonSerialized] internal TweenWrapper? _tweener;
    [NonSerialized] internal bool _animPlaying;
    [NonSerialized] public bool Dead;
    [NonSerialized] public bool Saved;
    [NonSerialized] internal Vector3 _startLine, _finishLine;
    [NonSerialized] private Action? _onStrokeEnd, _moveToRest;

    /// <summary>A stroke is under way.</summary>
    public bool Swimming => _animPlaying;

    /// <summary>Takes its manager and lines, stops any move and stands on <paramref name="start"/>.</summary>
    public void Initialize(CrossySharkMiniGameManager manager, Vector3 start, Vector3 finish)
    {
        _crossRoadMiniGameManager = manager;
        _startLine = start;
        _finishLine = finish;
        _tweener.CancelIfAny();
        transform.position = start;
    }

    /// <summary>A stroke forward; the stroke that reaches the dock's reach climbs onto it instead.</summary>
    public void Jump(CrossySharkCamera camera)
    {
        if (_animPlaying || Dead) return;
        VibrationManager.Vibrate(HapticTypes.MediumImpact);
        _animPlaying = true;
        PlayJumpAnim(null);
        _tweener.CancelIfAny();
        Vector3 p = transform.position;
        if (_finishLine.Z <= p.Z + CrossySharkMiniGameManager.Step)
        {
            Saved = true;
            _crossRoadMiniGameManager?.ChangeToNextMoney();
            Play(ClimbState, _moveToRest ??= MoveToRestPosition);
            return;
        }
        var to = new Vector3(p.X, p.Y, p.Z + CrossySharkMiniGameManager.Step);
        camera.Move(to);
        _tweener = Tween.Move(gameObject, to, StrokeSeconds).OnComplete(_onStrokeEnd ??= OnStrokeEnd).GetWrapped(gameObject);
    }

    private void OnStrokeEnd()
    {
        _animPlaying = false;
        // The last stroke onto the dock needs no tap.
        if (_finishLine.Z <= transform.position.Z + CrossySharkMiniGameManager.Step) _crossRoadMiniGameManager?.JumpCurrentMoney();
    }

    /// <summary>Moves (the queue moving up a place) to <paramref name="point"/> in <paramref name="seconds"/>.</summary>
    public void Move(Vector3 point, float seconds)
    {
        _tweener.CancelIfAny();
        _tweener = Tween.Move(gameObject, point, seconds).GetWrapped(gameObject);
    }

    public void PlayDeathAnim(Action? action)
    {
        Dead = true;
        _tweener.CancelIfAny();
        Play(DeathState, action);
    }

    public void PlayJumpAnim(Action? action) => Play(SwimState, action);

    /// <summary>
    /// In its dock slot, slides to the slot's middle. A swimmer left unparked (its save could no longer win the level)
    /// stays where it climbed out.
    /// </summary>
    public void MoveToRestPosition()
    {
        _tweener.CancelIfAny();
        if (transform.parent == null || transform.parent.GetComponentInParent<CrossySharkDock>() == null) return;
        _tweener = Tween.MoveLocalX(gameObject, 0f, RestSeconds).GetWrapped(gameObject);
    }

    protected override void OnDestroy() => _tweener.CancelIfAny();

    private void Play(string state, Action? action)
    {
        if (_animator != null) this.PlayAnimationNamed(state, _animator, action, 1f);
        else action?.Invoke();
    }
}

/// <summary>
/// The mini-game's camera: it follows the crossing swimmer (1.3 behind it) and comes back to where it started when
/// the next swimmer comes on, then tells its mini-game.
/// </summary>
public sealed class CrossySharkCamera : MonoBehaviour
{
    public const float Behind = 1.3f, FollowSeconds = 0.3f, ReturnSeconds = 0.2f;

    [NonSerialized] internal Vector3 _start;
    [NonSerialized] internal TweenWrapper? _tweener;
    [NonSerialized] private CrossySharkMiniGameManager? _manager;
    [NonSerialized] private Action? _onBack;

    public Vector3 StartPosition => _start;

    protected override void Awake() => _start = transform.position;

    /// <summary>The mini-game told when the camera is back (its own, never a later level's).</summary>
    public void Initialize(CrossySharkMiniGameManager manager) => _manager = manager;

    public void Move(Vector3 p)
    {
        _tweener.CancelIfAny();
        Vector3 at = transform.position;
        _tweener = Tween.Move(gameObject, new Vector3(at.X, at.Y, p.Z - Behind), FollowSeconds).GetWrapped(gameObject);
    }

    public void ResetPosition()
    {
        _tweener.CancelIfAny();
        _tweener = Tween.Move(gameObject, _start, ReturnSeconds).OnComplete(_onBack ??= OnBack).GetWrapped(gameObject);
    }

    private void OnBack()
    {
        if (_manager != null && _manager.IsAlive) _manager.WaitForCamera = false;
    }

    protected override void OnDestroy() => _tweener.CancelIfAny();
}

/// <summary>The dock at the far side: three parking slots and the saved count.</summary>
public sealed class CrossySharkDock : MonoBehaviour
{
    internal List<GameObject> Positions = new();
    internal TextMesh? _text;

    public IReadOnlyList<GameObject> Slots => Positions;
    public string Count => _text?.text ?? "";

    /// <summary>Parks <paramref name="swimmer"/> in slot <paramref name="index"/> (keeping where it is).</summary>
    public void SetChild(GameObject swimmer, int index) => swimmer.transform.SetParent(Positions[index].transform, true);

    /// <summary>Shows "n/3".</summary>
    public void ShowCount(int saved)
    {
        if (_text != null) _text.text = saved.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/3";
    }
}

/// <summary>The full-screen tap surface: a press anywhere is a stroke of the current swimmer.</summary>
public sealed class CrossySharkButton : PlayerInputBase
{
    internal CrossySharkMiniGameManager _crossRoadMiniGameManager = null!;

    public override void InitOnActivate() { }

    public override void OnObjectDragged(PointerEventData pointerEventData) { }

    public override void OnObjectSelected(PointerEventData pointerEventData) => _crossRoadMiniGameManager.JumpCurrentMoney();

    public override void OnObjectReleased(PointerEventData pointerEventData) { }
}
