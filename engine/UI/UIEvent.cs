namespace Engine;

/// <summary>
/// A list of listeners a UI element calls (a button's click, a toggle's change). Listeners run in the order
/// added, over the list as it was when the call began. Listeners are wired in code: copies made by
/// Instantiate start with none.
/// </summary>
public class UIEvent
{
    private readonly List<Action> _listeners = new();
    private Action[]? _snapshot;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _listeners.Add(call);
        _snapshot = null;
    }

    public void RemoveListener(Action call)
    {
        if (_listeners.Remove(call)) _snapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public int listenerCount => _listeners.Count;

    /// <summary>Calls every listener; a listener that throws stops the call (the event system logs it).</summary>
    public void Invoke()
    {
        Action[] calls = _snapshot ??= _listeners.ToArray();
        for (int i = 0; i < calls.Length; i++) calls[i]();
    }
}

/// <summary>A list of listeners called with one value (see <see cref="UIEvent"/>).</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[]? _snapshot;

    public void AddListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _listeners.Add(call);
        _snapshot = null;
    }

    public void RemoveListener(Action<T> call)
    {
        if (_listeners.Remove(call)) _snapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public int listenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        Action<T>[] calls = _snapshot ??= _listeners.ToArray();
        for (int i = 0; i < calls.Length; i++) calls[i](value);
    }
}
