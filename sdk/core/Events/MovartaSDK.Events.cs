using System.Globalization;
using Engine;

namespace com.movarta.sdk;

/// <summary>
/// The SDK facade. This half is the event bus: sticky, string-keyed events with a filter key. A send
/// records the name as emitted and then calls either the no-argument listeners (send without data) or
/// the data listeners (send with data), never both. Main thread only.
/// </summary>
public static partial class MovartaSDK
{
    /// <summary>The filter key every caller uses; operations without a filter argument use it.</summary>
    public const string NO_FILTER_KEY = "_NF";

    /// <summary>
    /// The listeners of one (name, filter key). The lists are replaced, never changed in place, so a
    /// dispatch runs over the list as it was when the dispatch started.
    /// </summary>
    public sealed class Event
    {
        private bool _triggerOnce;
        private bool _triggered;
        private Action[] _callbacks = [];
        private Action<object>[] _objCallbacks = [];

        internal int CallbackCount => _callbacks.Length;
        internal int DataCallbackCount => _objCallbacks.Length;

        internal void Add(Action callback, bool triggerOnce, uint? order)
        {
            _triggerOnce = triggerOnce;
            _callbacks = Inserted(_callbacks, callback, order);
        }

        internal void Add(Action<object> callback, bool triggerOnce, uint? order)
        {
            _triggerOnce = triggerOnce;
            _objCallbacks = Inserted(_objCallbacks, callback, order);
        }

        internal void Remove(Action callback) => _callbacks = WithoutLast(_callbacks, callback);
        internal void Remove(Action<object> callback) => _objCallbacks = WithoutLast(_objCallbacks, callback);

        /// <summary>Calls the no-argument listeners; a failing listener ends the dispatch and reaches the caller.</summary>
        internal void Invoke()
        {
            if (_triggerOnce && _triggered) return;
            _triggered = true;
            Action[] snapshot = _callbacks;
            for (int i = 0; i < snapshot.Length; i++) snapshot[i]();
        }

        /// <summary>Calls the data listeners with <paramref name="data"/>.</summary>
        internal void Invoke(object data)
        {
            if (_triggerOnce && _triggered) return;
            _triggered = true;
            Action<object>[] snapshot = _objCallbacks;
            for (int i = 0; i < snapshot.Length; i++) snapshot[i](data);
        }

        private static T[] Inserted<T>(T[] list, T item, uint? order)
        {
            int at = order is uint n && n < (uint)list.Length ? (int)n : list.Length;
            var r = new T[list.Length + 1];
            Array.Copy(list, 0, r, 0, at);
            r[at] = item;
            Array.Copy(list, at, r, at + 1, list.Length - at);
            return r;
        }

        private static T[] WithoutLast<T>(T[] list, T item) where T : Delegate
        {
            int at = Array.LastIndexOf(list, item);
            if (at < 0) return list;
            var r = new T[list.Length - 1];
            Array.Copy(list, 0, r, 0, at);
            Array.Copy(list, at + 1, r, at, list.Length - at - 1);
            return r;
        }
    }

    /// <summary>One listener entry per (name, filter key); entries are never removed.</summary>
    internal static readonly Dictionary<string, Dictionary<string, Event>> EventListeners = new(StringComparer.Ordinal);

    /// <summary>The emitted set: every name that was sent or bound as an invoker.</summary>
    internal static readonly HashSet<string> EventStore = new(StringComparer.Ordinal);

    /// <summary>Names consumed since the last late-frame event; the sweep takes them out of the emitted set.</summary>
    internal static readonly HashSet<string> ConsumedEvents = new(StringComparer.Ordinal);

    private static readonly Action SweepListener = RemoveConsumedEvents;

    /// <summary>An event name given as an enumerator or any other value, as text (an enumerator becomes its name).</summary>
    internal static string NameOf(object eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        return eventName as string ?? Convert.ToString(eventName, CultureInfo.InvariantCulture) ?? "";
    }

    // ----- sending -----

    /// <summary>
    /// Sends an event: the name counts as emitted before any listener runs; with <paramref name="data"/>
    /// the data listeners of the entry are called, without it the no-argument listeners. A failing
    /// listener is logged and ends this send (the later listeners are skipped); the send returns normally.
    /// </summary>
    public static void SendSDKEvent(string eventName, string filterKey = NO_FILTER_KEY, object? data = null)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        EventStore.Add(eventName);
        if (!EventListeners.TryGetValue(eventName, out Dictionary<string, Event>? filters)) return;
        try
        {
            if (!filters.TryGetValue(filterKey, out Event? entry))
                throw new KeyNotFoundException($"The event '{eventName}' has no listener entry for the filter key '{filterKey}'.");
            if (data != null) entry.Invoke(data);
            else entry.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogError(e.ToString());
        }
    }

    public static void SendSDKEvent(object eventName, string filterKey = NO_FILTER_KEY, object? data = null)
        => SendSDKEvent(NameOf(eventName), filterKey, data);

    // ----- registering -----

    private static Event Entry(string eventName, string filterKey)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(filterKey);
        if (!EventListeners.TryGetValue(eventName, out Dictionary<string, Event>? filters))
            EventListeners[eventName] = filters = new Dictionary<string, Event>(StringComparer.Ordinal);
        if (!filters.TryGetValue(filterKey, out Event? entry)) filters[filterKey] = entry = new Event();
        return entry;
    }

    /// <summary>Registers a no-argument listener (called by sends without data), appended to the list.</summary>
    public static void AddListener(string eventName, Action callback, bool triggerOnce = false)
        => Entry(eventName, NO_FILTER_KEY).Add(Required(callback), triggerOnce, null);

    public static void AddListener(string eventName, string filterKey, Action callback, bool triggerOnce = false)
        => Entry(eventName, filterKey).Add(Required(callback), triggerOnce, null);

    /// <summary>Registers a no-argument listener at position <paramref name="order"/> (0 = called first; past the end appends).</summary>
    public static void AddListener(string eventName, Action callback, uint order, bool triggerOnce = false)
        => Entry(eventName, NO_FILTER_KEY).Add(Required(callback), triggerOnce, order);

    public static void AddListener(string eventName, string filterKey, Action callback, uint order, bool triggerOnce = false)
        => Entry(eventName, filterKey).Add(Required(callback), triggerOnce, order);

    /// <summary>Registers a data listener (called by sends with data), appended to the list.</summary>
    public static void AddListener(string eventName, Action<object> callback, bool triggerOnce = false)
        => Entry(eventName, NO_FILTER_KEY).Add(Required(callback), triggerOnce, null);

    public static void AddListener(string eventName, string filterKey, Action<object> callback, bool triggerOnce = false)
        => Entry(eventName, filterKey).Add(Required(callback), triggerOnce, null);

    public static void AddListener(string eventName, Action<object> callback, uint order, bool triggerOnce = false)
        => Entry(eventName, NO_FILTER_KEY).Add(Required(callback), triggerOnce, order);

    public static void AddListener(string eventName, string filterKey, Action<object> callback, uint order, bool triggerOnce = false)
        => Entry(eventName, filterKey).Add(Required(callback), triggerOnce, order);

    public static void AddListener(object eventName, Action callback, bool triggerOnce = false) => AddListener(NameOf(eventName), callback, triggerOnce);
    public static void AddListener(object eventName, string filterKey, Action callback, bool triggerOnce = false) => AddListener(NameOf(eventName), filterKey, callback, triggerOnce);
    public static void AddListener(object eventName, Action callback, uint order, bool triggerOnce = false) => AddListener(NameOf(eventName), callback, order, triggerOnce);
    public static void AddListener(object eventName, string filterKey, Action callback, uint order, bool triggerOnce = false) => AddListener(NameOf(eventName), filterKey, callback, order, triggerOnce);
    public static void AddListener(object eventName, Action<object> callback, bool triggerOnce = false) => AddListener(NameOf(eventName), callback, triggerOnce);
    public static void AddListener(object eventName, string filterKey, Action<object> callback, bool triggerOnce = false) => AddListener(NameOf(eventName), filterKey, callback, triggerOnce);
    public static void AddListener(object eventName, Action<object> callback, uint order, bool triggerOnce = false) => AddListener(NameOf(eventName), callback, order, triggerOnce);
    public static void AddListener(object eventName, string filterKey, Action<object> callback, uint order, bool triggerOnce = false) => AddListener(NameOf(eventName), filterKey, callback, order, triggerOnce);

    private static T Required<T>(T callback) where T : Delegate => callback ?? throw new ArgumentNullException(nameof(callback));

    // ----- removing -----

    /// <summary>
    /// Removes the last registration of <paramref name="callback"/>. A name or filter key that never had a
    /// listener or invoker is logged and thrown as <see cref="KeyNotFoundException"/>; a listener that is
    /// not registered is no failure.
    /// </summary>
    public static void RemoveListener(string eventName, Action callback) => ExistingEntry(eventName, NO_FILTER_KEY).Remove(callback);
    public static void RemoveListener(string eventName, string filterKey, Action callback) => ExistingEntry(eventName, filterKey).Remove(callback);
    public static void RemoveListener(string eventName, Action<object> callback) => ExistingEntry(eventName, NO_FILTER_KEY).Remove(callback);
    public static void RemoveListener(string eventName, string filterKey, Action<object> callback) => ExistingEntry(eventName, filterKey).Remove(callback);
    public static void RemoveListener(object eventName, Action callback) => RemoveListener(NameOf(eventName), callback);
    public static void RemoveListener(object eventName, string filterKey, Action callback) => RemoveListener(NameOf(eventName), filterKey, callback);
    public static void RemoveListener(object eventName, Action<object> callback) => RemoveListener(NameOf(eventName), callback);
    public static void RemoveListener(object eventName, string filterKey, Action<object> callback) => RemoveListener(NameOf(eventName), filterKey, callback);

    private static Event ExistingEntry(string eventName, string filterKey)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        Event? entry = null;
        if (EventListeners.TryGetValue(eventName, out Dictionary<string, Event>? filters)) filters.TryGetValue(filterKey, out entry);
        if (entry != null) return entry;
        var failure = new KeyNotFoundException(filters == null
            ? $"The event '{eventName}' has no listeners to remove."
            : $"The event '{eventName}' has no listener entry for the filter key '{filterKey}'.");
        Debug.LogError(failure.Message);
        throw failure;
    }

    // ----- the emitted set -----

    /// <summary>Runs <paramref name="callback"/> now when the event was already sent; otherwise on every later send without data.</summary>
    public static void DoIfOrWhenOccured(string eventName, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (EventStore.Contains(eventName)) callback();
        else AddListener(eventName, NO_FILTER_KEY, callback);
    }

    public static void DoIfOrWhenOccured(object eventName, Action callback) => DoIfOrWhenOccured(NameOf(eventName), callback);

    public static bool IsEventEmitted(string a) => EventStore.Contains(a);
    public static bool IsEventEmitted(string a, string b) => EventStore.Contains(a) && EventStore.Contains(b);
    public static bool IsEventEmitted(string a, string b, string c) => IsEventEmitted(a, b) && EventStore.Contains(c);
    public static bool IsEventEmitted(string a, string b, string c, string d) => IsEventEmitted(a, b, c) && EventStore.Contains(d);
    public static bool IsEventEmitted(string a, string b, string c, string d, string e) => IsEventEmitted(a, b, c, d) && EventStore.Contains(e);

    /// <summary>True when every name (one to five, enumerators or text) has been emitted.</summary>
    public static bool IsEventEmitted(params object[] eventNames)
    {
        if (eventNames.Length is < 1 or > 5) throw new ArgumentException("one to five event names", nameof(eventNames));
        foreach (object n in eventNames)
            if (!EventStore.Contains(NameOf(n))) return false;
        return true;
    }

    public static bool ConsumeIfEmitted(string a) => Consume([a]);
    public static bool ConsumeIfEmitted(string a, string b) => Consume([a, b]);
    public static bool ConsumeIfEmitted(string a, string b, string c) => Consume([a, b, c]);
    public static bool ConsumeIfEmitted(string a, string b, string c, string d) => Consume([a, b, c, d]);

    /// <summary>
    /// When every name (one to four) is emitted, marks them consumed and returns true: they stay emitted
    /// until the next late-frame sweep. Otherwise returns false and changes nothing.
    /// </summary>
    public static bool ConsumeIfEmitted(params object[] eventNames)
    {
        if (eventNames.Length is < 1 or > 4) throw new ArgumentException("one to four event names", nameof(eventNames));
        var names = new string[eventNames.Length];
        for (int i = 0; i < names.Length; i++) names[i] = NameOf(eventNames[i]);
        return Consume(names);
    }

    private static bool Consume(string[] names)
    {
        foreach (string n in names)
            if (!EventStore.Contains(n)) return false;
        foreach (string n in names) ConsumedEvents.Add(n);
        return true;
    }

    /// <summary>The late-frame sweep: consumed names stop counting as emitted.</summary>
    internal static void RemoveConsumedEvents()
    {
        if (ConsumedEvents.Count == 0) return;
        foreach (string n in ConsumedEvents) EventStore.Remove(n);
        ConsumedEvents.Clear();
    }

    // ----- invokers -----

    /// <summary>
    /// Marks the name emitted now and hands back an invoker that dispatches the entry's no-argument
    /// listeners directly: no look-up, no insertion, and listener failures reach the invoker's caller.
    /// </summary>
    public static void BindSDKEventInvoker(string eventName, out Action invoker) => BindSDKEventInvoker(eventName, NO_FILTER_KEY, out invoker);

    public static void BindSDKEventInvoker(string eventName, string filterKey, out Action invoker)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        EventStore.Add(eventName);
        invoker = Entry(eventName, filterKey).Invoke;
    }

    /// <summary>As the no-argument form, for an invoker that dispatches the entry's data listeners with its value.</summary>
    public static void BindSDKEventInvoker(string eventName, out Action<object> invoker) => BindSDKEventInvoker(eventName, NO_FILTER_KEY, out invoker);

    public static void BindSDKEventInvoker(string eventName, string filterKey, out Action<object> invoker)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        EventStore.Add(eventName);
        invoker = Entry(eventName, filterKey).Invoke;
    }

    // ----- start-up -----

    /// <summary>Start-up hook of the bus: the invariant culture on the main thread, then the late-frame sweep.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterAssembliesLoaded)]
    public static void Init()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        AddListener(MovartaEvent.Engine.OnLateUpdate, SweepListener);
    }

    [StaticReset]
    internal static void ResetEvents()
    {
        EventListeners.Clear();
        EventStore.Clear();
        ConsumedEvents.Clear();
    }
}
