using System.Globalization;

namespace com.movarta.sdk;

/// <summary>
/// An in-memory, observable key/value store shared by the SDK modules during one run. Each key holds an
/// entry that remembers its value and its life state and tells listeners about each change of state;
/// modules may hold an entry and observe it before anybody has set a value. Main thread only.
/// </summary>
public static class GlobalData
{
    public enum GlobalDataState { Empty = 0, Created = 1, Updated = 2, Deleted = 3 }

    [Engine.NoStaticReset("a table nobody writes")]
    private static readonly GlobalDataState[] _allStates = Enum.GetValues<GlobalDataState>();

    public static readonly Dictionary<string, GlobalDataObject> KeyValueStore = new(StringComparer.Ordinal);

    /// <summary>One entry: value, state and the listeners of each state.</summary>
    public sealed class GlobalDataObject
    {
        private object? _data;
        private GlobalDataState _dataState = GlobalDataState.Empty;
        private readonly Dictionary<GlobalDataState, List<Action<GlobalDataObject>>> _stateListeners = new();

        public GlobalDataObject()
        {
            foreach (GlobalDataState s in _allStates) _stateListeners[s] = new List<Action<GlobalDataObject>>();
        }

        public GlobalDataState CurrentState => _dataState;

        /// <summary>Empty becomes Created, Created or Updated becomes Updated; a Deleted entry ignores the value.</summary>
        public void Set(object? value)
        {
            switch (_dataState)
            {
                case GlobalDataState.Empty: Transition(value, GlobalDataState.Created); break;
                case GlobalDataState.Created:
                case GlobalDataState.Updated: Transition(value, GlobalDataState.Updated); break;
            }
        }

        internal void Delete()
        {
            _dataState = GlobalDataState.Deleted;
            try { Notify(GlobalDataState.Deleted); }
            finally
            {
                _data = null;
                _stateListeners[GlobalDataState.Deleted].Clear();
            }
        }

        private void Transition(object? value, GlobalDataState state)
        {
            _data = value;
            _dataState = state;
            Notify(state);
        }

        private void Notify(GlobalDataState state)
        {
            foreach (Action<GlobalDataObject> l in _stateListeners[state].ToArray()) l(this);
        }

        public void SetListener(GlobalDataState state, Action<GlobalDataObject> listener) => _stateListeners[state].Add(listener ?? throw new ArgumentNullException(nameof(listener)));

        public void SetListener(Action<GlobalDataObject> listener)
        {
            foreach (GlobalDataState s in _allStates) SetListener(s, listener);
        }

        public void RemoveListener(GlobalDataState state, Action<GlobalDataObject> listener)
        {
            List<Action<GlobalDataObject>> list = _stateListeners[state];
            int at = list.LastIndexOf(listener);
            if (at >= 0) list.RemoveAt(at);
        }

        public void RemoveListener(Action<GlobalDataObject> listener)
        {
            foreach (GlobalDataState s in _allStates) RemoveListener(s, listener);
        }

        /// <summary>The value as <typeparamref name="T"/>: value types must be present and of exactly that type; reference types may be absent.</summary>
        public T GetData<T>() => MovartaSDK.FunctionBinder.As<T>(_data, "global data");
    }

    /// <summary>The key's entry; a missing key gets a new Empty entry.</summary>
    public static GlobalDataObject Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!KeyValueStore.TryGetValue(key, out GlobalDataObject? entry)) KeyValueStore[key] = entry = new GlobalDataObject();
        return entry;
    }

    public static GlobalDataObject Get(object key) => Get(Text(key));

    /// <summary>Sets the value of the key's entry (creating it) and returns the entry.</summary>
    public static GlobalDataObject Set(string key, object? data)
    {
        GlobalDataObject entry = Get(key);
        entry.Set(data);
        return entry;
    }

    public static GlobalDataObject Set(object key, object? data) => Set(Text(key), data);

    public static bool Contains(string key) => KeyValueStore.ContainsKey(key);
    public static bool Contains(object key) => Contains(Text(key));

    /// <summary>Deletes the entry (its Deleted listeners run) and removes the key; a missing key throws <see cref="KeyNotFoundException"/>.</summary>
    public static void Delete(string key)
    {
        if (!KeyValueStore.TryGetValue(key, out GlobalDataObject? entry)) throw new KeyNotFoundException($"Global data has no key '{key}'.");
        KeyValueStore.Remove(key);
        entry.Delete();
    }

    public static void Delete(object key) => Delete(Text(key));

    private static string Text(object key) => key as string ?? System.Convert.ToString(key, CultureInfo.InvariantCulture) ?? throw new ArgumentNullException(nameof(key));

    [Engine.StaticReset]
    internal static void Reset() => KeyValueStore.Clear();
}
