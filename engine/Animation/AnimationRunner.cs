namespace Engine;

/// <summary>
/// Ticks every enabled animator and legacy animation of the world once a frame, after tweens; their clip
/// events fire here. One enabled during the pass starts ticking next frame; one disabled is skipped at once.
/// </summary>
internal sealed class AnimationRunner
{
    private AnimationComponent?[] _items = new AnimationComponent?[64];
    private int _count;
    private int _holes;

    public int Count => _count - _holes;

    public void Add(AnimationComponent c)
    {
        if (c._runnerIndex >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        c._runnerIndex = _count;
        _items[_count++] = c;
    }

    public void Remove(AnimationComponent c)
    {
        int i = c._runnerIndex;
        if (i < 0) return;
        _items[i] = null;
        _holes++;
        c._runnerIndex = -1;
    }

    internal void Update()
    {
        float scaled = Time._deltaTime, unscaled = Time._unscaledDeltaTime;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            AnimationComponent? c = _items[i]; // read afresh: a callback may grow the array or disable later ones
            if (c == null) continue;
            try { c.Tick(scaled, unscaled); }
            catch (Exception e) { Debug.LogException(e); }
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            AnimationComponent? c = _items[r];
            if (c == null) continue;
            c._runnerIndex = w;
            _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
