using Engine;
using Utilities;

namespace UI.Overlays.Floating3DItemOverlayUIElements;

/// <summary>
/// A balloon of the 3D overlay that floats over the level: leg after leg to random points of the overlay
/// camera's view (anywhere inside it, or only on its edges, bouncing), in unscaled time. A press on it
/// (through the overlay camera's pointer ray caster) is a tap on the item.
/// </summary>
public abstract class Floating3DItemOverlayUIElement : MonoBehaviour, IPointerDownHandler
{
    [Flags]
    public enum Edges { Left = 1, Top = 2, Right = 4, Bottom = 8 }

    /// <summary>World units a second.</summary>
    internal float _speed = 1f;
    internal AnimationCurve? _movementCurve;
    internal SphereCollider? _collider;
    internal bool _onlyBounceFromEdges;

    [NonSerialized] private TweenWrapper? _tweenWrapper;
    [NonSerialized] private Func<Vector3>? _getRandomPos;
    [NonSerialized] internal Edges _lastContactEdge;
    [NonSerialized] private Action? _legOnComplete;
    [NonSerialized] private readonly Action _onLegEnded;
    [NonSerialized] private readonly Action _nextLeg;
    [NonSerialized] private readonly Func<Vector3> _inside;
    [NonSerialized] private readonly Func<Vector3> _onEdges;

    protected Floating3DItemOverlayUIElement()
    {
        _onLegEnded = OnLegEnded;
        _nextLeg = () => FloatToRandomPosition(_nextLeg);
        _inside = GetRandomPointInRectangle;
        _onEdges = GetRandomPointOnEdgesOfRectangle;
    }

    /// <summary>A leg is under way.</summary>
    public bool IsFloating => _tweenWrapper is { HasActiveTween: true };

    public Edges LastContactEdge => _lastContactEdge;

    /// <summary>
    /// A press on the balloon is a tap on it while the level is played; once the mini-game has finished (its
    /// last frame still on screen, the level-end popup, the next level loading) the balloon takes none, so a
    /// failed level cannot be given its key or a finished one a rewarded ad.
    /// </summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (Managers.MiniGameSystemManager.IsMiniGamePlaying) OnTappedOnTheItem();
    }

    public abstract void OnTappedOnTheItem();

    /// <summary>A bouncing leg ended on an edge.</summary>
    public abstract void OnHitToBorder();

    /// <summary>Switches the item on and floats it from leg to leg, endlessly.</summary>
    public void StartFloating()
    {
        gameObject.SetActive(true);
        _tweenWrapper.CancelIfAny();
        _getRandomPos = _onlyBounceFromEdges ? _onEdges : _inside;
        FloatToRandomPosition(_nextLeg);
    }

    public void StopFloating()
    {
        TweenWrapper? leg = _tweenWrapper;
        _tweenWrapper = null;
        leg.CancelIfAny();
    }

    /// <summary>Stops the item and switches it off.</summary>
    public void Disable()
    {
        StopFloating();
        gameObject.SetActive(false);
    }

    public void FloatToRandomPosition(Action? onComplete)
    {
        _getRandomPos ??= _onlyBounceFromEdges ? _onEdges : _inside;
        _legOnComplete = onComplete;
        FloatToPosition(_getRandomPos(), _movementCurve, null, _onLegEnded);
    }

    private void OnLegEnded()
    {
        _legOnComplete?.Invoke();
        if (_onlyBounceFromEdges) OnHitToBorder();
    }

    /// <summary>A leg to <paramref name="position"/> at <paramref name="customSpeed"/> (else the item's speed), unscaled.</summary>
    public void FloatToPosition(Vector3 position, AnimationCurve? easing, float? customSpeed, Action? onComplete)
    {
        float speed = customSpeed ?? _speed;
        float distance = Vector3.Distance(transform.position, position);
        // A leg of no length (or a speed of 0) still takes a moment, so legs never follow each other every frame.
        float duration = speed > 0f ? Math.Max(distance / speed, 0.05f) : 0.05f;
        TweenHandle leg = Tween.Move(gameObject, position, duration).SetIgnoreTimeScale();
        if (easing != null) leg.SetEase(easing);
        leg.AddOnComplete(onComplete);
        _tweenWrapper.CancelIfAny();
        // The holder of the last leg takes the next one: a floating item allocates nothing leg after leg.
        if (_tweenWrapper != null) _tweenWrapper.Wrap(leg, gameObject);
        else _tweenWrapper = leg.GetWrapped(gameObject);
    }

    public Vector3 GetRandomPointInRectangle()
    {
        Vector3 tl = Floating3DItemOverlayUIsHandler.ViewportTopLeft, br = Floating3DItemOverlayUIsHandler.ViewportBottomRight;
        return new Vector3(Random.Range(tl.X, br.X), Random.Range(br.Y, tl.Y), tl.Z);
    }

    public Vector3 GetRandomPointOnEdgesOfRectangle()
    {
        Vector3 tl = Floating3DItemOverlayUIsHandler.ViewportTopLeft, br = Floating3DItemOverlayUIsHandler.ViewportBottomRight;
        float r = HalfWidth();
        Edges edge = ChooseEdge(Random.value, _lastContactEdge);
        Vector3 p = edge switch
        {
            Edges.Left => new Vector3(tl.X + r, Random.Range(br.Y + r, tl.Y - r), br.Z),
            Edges.Right => new Vector3(br.X - r, Random.Range(br.Y + r, tl.Y - r), br.Z),
            Edges.Top => new Vector3(Random.Range(tl.X + r, br.X - r), tl.Y - r, br.Z),
            _ => new Vector3(Random.Range(tl.X + r, br.X - r), br.Y + r, br.Z),
        };
        _lastContactEdge = edge;
        return p;
    }

    /// <summary>
    /// The edge a bouncing leg goes to for the random value <paramref name="v"/> (0 to 1): the parities of its
    /// first two and first three decimals pick it, and the edge the last leg ended on is never picked again.
    /// </summary>
    public static Edges ChooseEdge(float v, Edges last)
    {
        int a = (int)(v * 100f), b = (int)(v * 1000f);
        bool aOdd = (a & 1) == 1, bOdd = (b & 1) == 1;
        Edges edge = aOdd ? (bOdd ? Edges.Left : Edges.Right) : (bOdd ? Edges.Top : Edges.Bottom);
        if (edge == last)
            edge = edge switch { Edges.Left => Edges.Top, Edges.Right => Edges.Bottom, Edges.Top => Edges.Left, _ => Edges.Right };
        return edge;
    }

    private float HalfWidth()
    {
        if (_collider == null) return 0f;
        float r = _collider.bounds.extents.X;
        if (r > 0f) return r;
        Vector3 s = _collider.transform.lossyScale;
        return _collider.radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }
}
