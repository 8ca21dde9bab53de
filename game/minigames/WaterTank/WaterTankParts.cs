using Engine;
using Utilities;

namespace GameMechBehaviours.MiniGames.WaterTank;

/// <summary>The root of one level variant: the man on the seat and the tank with its "Success" (the seat giving way).</summary>
public sealed class TankLevelData : MonoBehaviour
{
    internal Animator GuyAnimator = null!;
    internal Animator LevelAnimator = null!;

    public Animator Guy => GuyAnimator;
    public Animator Level => LevelAnimator;
}

/// <summary>The full-screen input surface: a press, drag and release anywhere aim and throw.</summary>
public sealed class WaterTankScreenButton : PlayerInputBase
{
    internal RouteControl _routeControl = null!;

    public override void OnObjectDragged(PointerEventData pointerEventData) => _routeControl.OnDrag(pointerEventData);

    public override void OnObjectSelected(PointerEventData pointerEventData) => _routeControl.OnSelected(pointerEventData);

    public override void OnObjectReleased(PointerEventData pointerEventData) => _routeControl.OnReleased(pointerEventData);

    public override void InitOnActivate() { }
}

/// <summary>The row of spare balls: after each throw the remaining balls move up one slot, the first into the gun.</summary>
public sealed class BallPlacer : MonoBehaviour
{
    public const float PushSeconds = 0.1f;

    /// <summary>The row's slots, the loading slot first.</summary>
    internal Transform[] places = Array.Empty<Transform>();
    /// <summary>The four balls in throwing order.</summary>
    internal GameObject[] balls = Array.Empty<GameObject>();
    [NonSerialized] internal List<TweenWrapper> tweenWrappers = new();

    public IReadOnlyList<Transform> Places => places;
    public IReadOnlyList<GameObject> BallObjects => balls;

    /// <summary>Moves the balls from <paramref name="from"/> on into the slots from the first on, cancelling the moves started before.</summary>
    public void PushOne(int from)
    {
        foreach (TweenWrapper w in tweenWrappers) w.Cancel(false);
        tweenWrappers.Clear();
        for (int i = 0; from + i < balls.Length && i < places.Length; i++)
        {
            GameObject ball = balls[from + i];
            tweenWrappers.Add(Tween.Move(ball, places[i].position, PushSeconds).GetWrapped(ball));
        }
    }
}

/// <summary>A thrown ball: its first contact with something that is not a ball is what the man reacts to.</summary>
public sealed class Ball : MonoBehaviour
{
    /// <summary>The ball has already caused a reaction (or its throw was counted as a miss).</summary>
    [NonSerialized] internal bool _alreadyClapped;

    public bool AlreadyReacted => _alreadyClapped;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.collider.GetComponentInParent<Ball>() != null) return;
        Touched(collision.gameObject);
    }

    /// <summary>The ball touched <paramref name="other"/> (not a ball).</summary>
    internal void Touched(GameObject other) => GetComponentInParent<WaterTankMiniGameController>()?.OnBallContact(this, other.layer);
}

/// <summary>The hit sensor on each guide dot: it tells the aim when it enters or leaves the target (layer 24).</summary>
public sealed class TrajectoryHitControl : MonoBehaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer == WaterTankMiniGameController.TargetLayer) Route()?.GuideEnteredTarget();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.layer == WaterTankMiniGameController.TargetLayer) Route()?.GuideLeftTarget();
    }

    private RouteControl? Route() => GetComponentInParent<WaterTankMiniGameController>()?.RouteControl;
}
