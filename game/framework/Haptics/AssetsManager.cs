using Engine;

namespace Managers;

/// <summary>The scene object that hosts the haptics timers; initialised first of all managers at start-up.</summary>
public sealed class AssetsManager : MonoBehaviour
{
    private static AssetsManager? _instance;

    /// <summary>The initialised manager, or none before start-up (haptics timers then run unbound).</summary>
    public static AssetsManager? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public void Initialize() => _instance = this;

    [StaticReset]
    internal static void ResetStatics() => _instance = null;
}
