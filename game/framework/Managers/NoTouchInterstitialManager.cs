using com.movarta.sdk;
using Engine;
using Managers;

namespace DefaultNamespace;

/// <summary>
/// Switches the idle-time interstitial on during levels when the remote configuration allows it
/// ("NoTouchInterstitialEnabled") and the player's consent has come. Its controller's object stays switched off
/// until then, so without the remote flag the idle interstitial does nothing at all.
/// </summary>
public sealed class NoTouchInterstitialManager : MonoBehaviour
{
    public const string EnabledKey = "NoTouchInterstitialEnabled";

    internal NoTouchInterstitialController? _controller;
    [NonSerialized] private bool _switchedOn;
    [NonSerialized] private readonly Action _rcCallback;
    [NonSerialized] private readonly Action _afterFetch;
    [NonSerialized] private readonly Action _enable;
    [NonSerialized] private readonly Action<bool> _disable;

    public NoTouchInterstitialManager()
    {
        _rcCallback = RCCallback;
        _afterFetch = AfterFetch;
        _enable = () => _controller?.Enable();
        _disable = _ => _controller?.Disable();
    }

    public NoTouchInterstitialController? Controller => _controller;

    public void Initialize() => MovartaSDK.DoIfOrWhenOccured(MovartaEvent.RemoteConfig.FetchingCompleted, _afterFetch);

    /// <summary>The remote configuration is in: the rest waits for the player's consent (which the consent module keeps).</summary>
    private void AfterFetch()
    {
        // MovartaSDK.DoConsentRequiringAction, minus its failure when no consent module is part of the program.
        if (!MovartaSDK.FunctionBinder.SafeRun(MovartaSDK.SDKQuery.Privacy.ConsentCheckAction, _rcCallback))
            Debug.LogWarning("no consent module is bound: the idle-time interstitial stays off");
    }

    public void RCCallback()
    {
        if (_switchedOn || _controller == null || !MovartaSDK.RC_GetBool(EnabledKey, false)) return;
        _switchedOn = true;
        _controller.gameObject.SetActive(true);
        if (LevelManager.Session != null) _controller.Enable();
        LevelManager.LevelSessionStarted += _enable;
        LevelManager.LevelSessionCompleted += _disable;
    }
}
