using Engine;

namespace Utilities;

/// <summary>One finger on the screen, as the <see cref="FingerTracker"/> follows it from its press to its release.</summary>
public sealed class Finger
{
    /// <summary>The touch's finger id (the mouse is 0).</summary>
    public int Index { get; internal set; }

    /// <summary>Where it went down, where it is, and where it was the frame before (screen pixels, bottom-left origin).</summary>
    public Vector2 StartScreenPosition { get; internal set; }
    public Vector2 ScreenPosition { get; internal set; }
    public Vector2 LastScreenPosition { get; internal set; }

    /// <summary>It went down over the interface (see <see cref="FingerTracker.IsOverGui"/>).</summary>
    public bool StartedOverGui { get; internal set; }

    /// <summary>It is over the interface now.</summary>
    public bool IsOverGui { get; internal set; }

    /// <summary>How far it moved since the frame before.</summary>
    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;
}

/// <summary>
/// A surface over the screen that relays presses to a mini-game but does not count as interface for the finger
/// queries: a finger that starts on it still steers.
/// </summary>
public interface IFingerPassThrough
{
}

/// <summary>
/// Follows every finger on the screen from its press to its release (the touches of <see cref="Input"/>, the mouse
/// as finger 0), for mini-games that steer by the fingers themselves rather than by pointer events on objects.
/// Only while this component is enabled are fingers followed: switched off, it forgets them, and a finger still
/// down when it comes on again counts from there as a new one. A finger is "over the interface" where a press
/// would reach something of its own (a button, a popup, a balloon, anything with pointer handlers) other than a
/// surface that lets fingers through (<see cref="IFingerPassThrough"/>).
/// </summary>
public sealed class FingerTracker : MonoBehaviour
{
    private static FingerTracker? _current;

    [NonSerialized] private readonly List<Finger> _fingers = new();
    [NonSerialized] private readonly Stack<Finger> _pool = new();
    [NonSerialized] private int _sampledFrame = -1;

    /// <summary>The tracker the queries read: the one enabled last (none while every tracker is off).</summary>
    public static FingerTracker? Current => _current;

    /// <summary>The fingers this tracker follows now, in the order they went down.</summary>
    public IReadOnlyList<Finger> Fingers
    {
        get
        {
            Sample();
            return _fingers;
        }
    }

    protected override void OnEnable()
    {
        _current = this;
        _sampledFrame = -1;
    }

    protected override void OnDisable()
    {
        Forget();
        if (_current == this) _current = null;
    }

    protected override void Update() => Sample();

    /// <summary>
    /// The fingers down now, in <paramref name="into"/> (cleared first): without those that started over the
    /// interface when <paramref name="ignoreStartedOverGui"/>, without those over it now when
    /// <paramref name="ignoreIsOverGui"/>; none at all unless exactly <paramref name="requiredFingerCount"/> remain
    /// (0: any number).
    /// </summary>
    public static void GetFingers(bool ignoreStartedOverGui, bool ignoreIsOverGui, int requiredFingerCount, List<Finger> into)
    {
        into.Clear();
        if (_current == null) return;
        foreach (Finger f in _current.Fingers)
        {
            if (ignoreStartedOverGui && f.StartedOverGui) continue;
            if (ignoreIsOverGui && f.IsOverGui) continue;
            into.Add(f);
        }
        if (requiredFingerCount > 0 && into.Count != requiredFingerCount) into.Clear();
    }

    /// <summary>Whether a press at <paramref name="screen"/> would reach something of the interface (see the class summary).</summary>
    public static bool IsOverGui(Vector2 screen)
        => EventSystem.current.Raycast(screen, out RaycastResult hit) && hit.gameObject is { } over && over.GetComponentInParent<IFingerPassThrough>() == null;

    /// <summary>Brings the fingers up to this frame's touches (once a frame).</summary>
    private void Sample()
    {
        if (!isActiveAndEnabled || _sampledFrame == Time.frameCount) return;
        _sampledFrame = Time.frameCount;
        // Fingers lifted (or gone) since the last frame are returned to the pool.
        for (int i = _fingers.Count - 1; i >= 0; i--)
            if (!IsDown(_fingers[i].Index)) Release(i);
        int count = Input.touchCount;
        for (int i = 0; i < count; i++)
        {
            Touch t = Input.GetTouch(i);
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            Finger? f = Find(t.fingerId);
            if (f == null)
            {
                f = _pool.Count > 0 ? _pool.Pop() : new Finger();
                f.Index = t.fingerId;
                f.StartScreenPosition = f.LastScreenPosition = f.ScreenPosition = t.position;
                f.StartedOverGui = f.IsOverGui = IsOverGui(t.position);
                _fingers.Add(f);
                continue;
            }
            f.LastScreenPosition = f.ScreenPosition;
            f.ScreenPosition = t.position;
            f.IsOverGui = IsOverGui(t.position);
        }
    }

    private static bool IsDown(int id)
    {
        int count = Input.touchCount;
        for (int i = 0; i < count; i++)
        {
            Touch t = Input.GetTouch(i);
            if (t.fingerId == id) return t.phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        }
        return false;
    }

    private Finger? Find(int id)
    {
        foreach (Finger f in _fingers)
            if (f.Index == id) return f;
        return null;
    }

    private void Release(int i)
    {
        _pool.Push(_fingers[i]);
        _fingers.RemoveAt(i);
    }

    private void Forget()
    {
        for (int i = _fingers.Count - 1; i >= 0; i--) Release(i);
    }

    [StaticReset]
    internal static void ResetStatics() => _current = null;
}

/// <summary>How a screen point becomes a world point: where the camera's ray through it meets a level plane.</summary>
[Serializable]
public sealed class ScreenDepth
{
    public Camera? Camera;

    /// <summary>The height of the plane.</summary>
    public float Height;

    /// <summary>The world point under <paramref name="screen"/>; false when the ray runs along the plane or away from it.</summary>
    public bool Convert(Vector2 screen, out Vector3 world)
    {
        world = default;
        if (Camera == null) return false;
        Ray ray = Camera.ScreenPointToRay(new Vector3(screen, 0f));
        if (!Plane.FromNormalAndPoint(Vector3.UnitY, new Vector3(0f, Height, 0f)).Raycast(ray, out float enter)) return false;
        world = ray.GetPoint(enter);
        return true;
    }
}
