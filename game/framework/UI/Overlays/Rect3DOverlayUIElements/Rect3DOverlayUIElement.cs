using Engine;
using Utilities;

namespace UI.Overlays.Rect3DOverlayUIElements;

/// <summary>
/// A 3D element placed like a UI rectangle in the overlay camera's view: an anchor point of the view's
/// rectangle (0..1 each way, y up), an offset rectangle in world units and a pivot.
/// </summary>
public class Rect3DOverlayUIElement : MonoBehaviour
{
    public static readonly Vector2 HalfVector = new(0.5f, 0.5f);

    internal Rect _rect = new(0f, 0f, 1f, 1f);
    public Vector2 Anchor = HalfVector;
    public Vector2 Pivot = HalfVector;

    public Rect Rect { get => _rect; set => _rect = value; }

    /// <summary>Places the element in the view rectangle from <paramref name="topLeft"/> to <paramref name="bottomRight"/>, keeping its z.</summary>
    public void UpdatePositionInWorldRect(Vector3 topLeft, Vector3 bottomRight)
    {
        float ax = Mathf.Lerp(topLeft.X, bottomRight.X, Anchor.X);
        float ay = Mathf.Lerp(bottomRight.Y, topLeft.Y, Anchor.Y);
        Vector3 p = transform.position;
        transform.position = new Vector3(ax + _rect.x + _rect.width * (0.5f - Pivot.X), ay + _rect.y + _rect.height * (0.5f - Pivot.Y), p.Z);
    }
}

/// <summary>One of the three key slots: empty, or showing its key; a collected key flies into it.</summary>
public sealed class KeySlotRect3DOverlayUIElement : Rect3DOverlayUIElement
{
    internal GameObject? _activeKey;
    [NonSerialized] private TweenWrapper? _flight;
    [NonSerialized] private Action? _onLanded;
    [NonSerialized] private Func<bool>? _keepOnLanding;
    [NonSerialized] private readonly Action _land;

    public KeySlotRect3DOverlayUIElement() => _land = Land;

    public bool IsKeyShown => _activeKey != null && _activeKey.activeSelf;

    /// <summary>A key is flying into this slot.</summary>
    public bool IsKeyFlying => _flight != null;

    public void ActivateKey()
    {
        if (_activeKey != null) _activeKey.SetActive(true);
    }

    public void DeActivateKey()
    {
        if (_activeKey != null) _activeKey.SetActive(false);
    }

    /// <summary>
    /// Flies <paramref name="keyObject"/> into the slot in sqrt(distance) seconds (ease-in-back, unscaled); on
    /// arrival runs <paramref name="onComplete"/>, then shows the slot's key, unless <paramref name="keepOnLanding"/>
    /// says the key no longer counts (the chest room took the keys while it flew).
    /// </summary>
    public void PlaceKey(Transform keyObject, Action? onComplete, Func<bool>? keepOnLanding = null)
    {
        CancelFlight();
        _onLanded = onComplete;
        _keepOnLanding = keepOnLanding;
        Vector3 target = transform.position;
        float time = MathF.Sqrt(Vector3.Distance(keyObject.position, target));
        TweenHandle move = Tween.Move(keyObject.gameObject, target, time).SetEase(Ease.InBack).SetIgnoreTimeScale().OnComplete(_land);
        if (_activeKey != null) Tween.Rotate(keyObject.gameObject, _activeKey.transform.rotation, time).SetIgnoreTimeScale();
        _flight = move.GetWrapped(keyObject.gameObject);
    }

    /// <summary>Stops a key on its way here, without landing it.</summary>
    public void CancelFlight()
    {
        TweenWrapper? flight = _flight;
        _flight = null;
        _onLanded = null;
        flight.CancelIfAny();
    }

    private void Land()
    {
        _flight = null;
        Action? landed = _onLanded;
        Func<bool>? keep = _keepOnLanding;
        _onLanded = null;
        _keepOnLanding = null;
        landed?.Invoke();
        if (keep == null || keep()) ActivateKey();
    }
}
