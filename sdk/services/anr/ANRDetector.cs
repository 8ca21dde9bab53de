using com.movarta.sdk.Backends;
using Engine;

namespace com.movarta.anrdetector;

/// <summary>Starts the app's detector of a main loop that stopped answering, once, when its object first runs.</summary>
public sealed class ANRDetector : MonoBehaviour
{
    public const string ObjectName = "ANRDetector";

    private static IAnrDetector? detector;

    /// <summary>Start-up hook (before the first scene): the persistent object "ANRDetector" with this component.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Init()
    {
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        go.AddComponent<ANRDetector>();
    }

    protected override void Start()
    {
        detector = BackendRegistry.AnrDetector;
        detector.Create();
        detector.Start();
        Debug.Log("ANRDetector created!");
    }

    [StaticReset]
    internal static void Reset() => detector = null;
}
