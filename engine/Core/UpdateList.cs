/*
 * Holds the components that get one of the three frame callbacks in an array ordered by execution
 * order. Each component stores its own slot number, so Remove clears a slot without searching. Run
 * first calls Merge, which closes holes and sorts in the waiting additions, then walks the array;
 * between merges no entry changes its slot.
 */
namespace Engine;

/// <summary>
/// Components receiving one per-frame callback, sorted by execution order (stable among equals).
/// Additions wait until the next pass begins; removals leave a hole that is compacted then, so a pass
/// never sees a component added during it and never calls one removed during it.
/// </summary>
internal sealed class UpdateList
{
    public enum Kind { Fixed, Update, Late }

    private readonly Kind _kind;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private readonly List<Component> _pending = new();

    public UpdateList(Kind kind) => _kind = kind;

    public int Count => _count - _holes + _pending.Count;

    /// <summary>
    /// Returns a reference to the component's field for this list's kind, so one component can be
    /// in all three lists. The value is -1 when absent, -2 while pending, otherwise the slot in
    /// _items.
    /// </summary>
    private ref int IndexOf(Component c)
    {
        switch (_kind)
        {
            case Kind.Fixed: return ref c._fixedIndex;
            case Kind.Update: return ref c._updateIndex;
            default: return ref c._lateIndex;
        }
    }

    public void Add(Component c)
    {
        ref int idx = ref IndexOf(c);
        if (idx != -1) return;
        idx = -2;
        _pending.Add(c);
    }

    public void Remove(Component c)
    {
        ref int idx = ref IndexOf(c);
        if (idx >= 0)
        {
            _items[idx] = null;
            _holes++;
        }
        else if (idx == -2) _pending.Remove(c);
        idx = -1;
    }

    private void Merge()
    {
        // Holes must go before the insertions, which read the order of every slot they pass.
        // Compaction keeps the relative order.
        if (_holes > 0)
        {
            int w = 0;
            for (int r = 0; r < _count; r++)
            {
                Component? c = _items[r];
                if (c == null) continue;
                _items[w] = c;
                IndexOf(c) = w;
                w++;
            }
            // Drops leftover references past the new end so removed components can be collected.
            Array.Clear(_items, w, _count - w);
            _count = w;
            _holes = 0;
        }
        if (_pending.Count == 0) return;
        for (int p = 0; p < _pending.Count; p++)
        {
            Component c = _pending[p];
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            int order = c.Info.ExecutionOrder;
            // Searches from the end and stops at an equal order, so a new 0 in orders 0, 0, 5
            // lands in slot 2 and the 5 moves to 3.
            int pos = _count;
            while (pos > 0 && _items[pos - 1]!.Info.ExecutionOrder > order) pos--;
            if (pos < _count)
            {
                Array.Copy(_items, pos, _items, pos + 1, _count - pos);
                for (int k = pos + 1; k <= _count; k++) IndexOf(_items[k]!) = k;
            }
            _items[pos] = c;
            IndexOf(c) = pos;
            _count++;
        }
        _pending.Clear();
    }

    public void Run()
    {
        Merge();
        int n = _count;
        Component?[] items = _items;
        for (int i = 0; i < n; i++)
        {
            Component? c = items[i];
            // Removed earlier in this pass. If it was added again, it is pending and runs next
            // time.
            if (c == null) continue;
            try
            {
                switch (_kind)
                {
                    case Kind.Fixed: c.CallFixedUpdate(); break;
                    case Kind.Update: c.CallUpdate(); break;
                    default: c.CallLateUpdate(); break;
                }
            }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
