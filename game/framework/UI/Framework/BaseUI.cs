using Engine;

namespace UI;

/// <summary>
/// The base of every screen: a guarded open and close with before and after hooks. Opening an open screen or
/// closing a closed one does nothing at all. Screens open and close through the UI manager.
/// </summary>
public abstract class BaseUI : MonoBehaviour
{
    /// <summary>Raised at the end of a successful <see cref="Open"/>.</summary>
    public event Action? Opened;

    /// <summary>Raised at the end of a successful <see cref="Close"/>.</summary>
    public event Action? Closed;

    [NonSerialized] private bool _isOpen;
    [NonSerialized] private bool _isInitialized;

    public bool IsOpen => _isOpen;
    public bool IsInitialized => _isInitialized;

    /// <summary>Once only.</summary>
    public void Initialize()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        OnInitialize();
    }

    public void Open(object? parameters)
    {
        if (_isOpen) return;
        _isOpen = true;
        OnBeforeOpen(parameters);
        gameObject.SetActive(true);
        OnAfterOpen(parameters);
        Opened?.Invoke();
    }

    public void Close()
    {
        if (!_isOpen) return;
        _isOpen = false;
        OnBeforeClose();
        gameObject.SetActive(false);
        OnAfterClose();
        Closed?.Invoke();
    }

    protected virtual void OnInitialize() { }
    protected abstract void OnBeforeOpen(object? parameters);
    protected abstract void OnAfterOpen(object? parameters);
    protected abstract void OnBeforeClose();
    protected abstract void OnAfterClose();
}
