using Engine;
using MiniGameSystem.UI.Scripts.Popups.PopupTypes.LevelEndingPopups;

namespace Managers;

/// <summary>Tells whether the device is online and shows or hides the no-connection popup for the level load.</summary>
public sealed class ConnectionCheckerManager : MonoBehaviour
{
    private static ConnectionCheckerManager? _instance;

    internal NoConnectionPopupUI? _noConnectionPopupUI;

    public void Initialize()
    {
        _instance = this;
        if (_noConnectionPopupUI == null) _noConnectionPopupUI = FindObjectOfType<NoConnectionPopupUI>(true);
    }

    /// <summary>Opens the popup directly, outside the screen framework's popup slot.</summary>
    public static void OpenPopup() => _instance?._noConnectionPopupUI?.Open(null);

    public static void ClosePopup() => _instance?._noConnectionPopupUI?.Close();

    /// <summary>True unless the platform reports the internet as not reachable; no request is made.</summary>
    public static bool CheckIsConnectionValid() => Application.internetReachability != NetworkReachability.NotReachable;

    [StaticReset]
    internal static void ResetStatics() => _instance = null;
}
