using Engine;

namespace com.movarta.sdk;

/// <summary>
/// Reports the start and the end of the most recent touch, with the touch count, before any other
/// component's per-frame work. Lives on the persistent object "~TouchTrackingInstance".
/// </summary>
[DefaultExecutionOrder(int.MinValue)]
public sealed class TouchTrackingUtility : MonoBehaviour
{
    public const string ObjectName = "~TouchTrackingInstance";

    // Field-like events add and remove handlers with a compare-and-swap loop, so subscribing from any thread is safe.
    public static event Action<int>? TouchDownTracked;
    public static event Action<int>? TouchUpTracked;

    private static TouchTrackingUtility? _instance;

    /// <summary>Start-up hook (after the first scene loads).</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)]
    public static void Initialize()
    {
        if (Alive(_instance)) return;
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        _instance = go.AddComponent<TouchTrackingUtility>();
    }

    protected override void Update()
    {
        int count = Input.touchCount;
        if (count == 0) return;
        TouchPhase phase = Input.GetTouch(count - 1).phase;
        if (phase == TouchPhase.Began) TouchDownTracked?.Invoke(count);
        if (phase == TouchPhase.Ended) TouchUpTracked?.Invoke(count);
    }

    [StaticReset]
    internal static void Reset()
    {
        TouchDownTracked = null;
        TouchUpTracked = null;
        _instance = null;
    }
}
