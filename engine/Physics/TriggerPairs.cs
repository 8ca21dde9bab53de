using System.Runtime.InteropServices;

namespace Engine;

internal enum TriggerPhase : byte { Enter, Stay, Exit }

/// <summary>Takes the trigger events a <see cref="TriggerPairs{T}"/> finds (the physics world queues them for its callbacks).</summary>
internal interface ITriggerSink<in T>
{
    void RaiseTrigger(TriggerPhase phase, T a, T b);
}

/// <summary>
/// The trigger pairs of one physics world, 3D and 2D alike. In each step the world reports every overlap of
/// an enabled trigger with another collider (<see cref="Touch"/>); <see cref="EndStep"/> then raises enter for
/// the new pairs, stay for the pairs that go on and exit for those not reported again. A pair exists only
/// where at least one of the two colliders has a rigid body: two colliders without one (static scenery, or
/// objects moved by their transforms) overlap without events.
/// </summary>
internal sealed class TriggerPairs<T> where T : class
{
    private struct Pair
    {
        public T A, B;
        public int Stamp, EnterStamp;
    }

    private readonly Dictionary<long, Pair> _pairs = new();
    private readonly ITriggerSink<T> _sink;
    private int _stamp;

    public TriggerPairs(ITriggerSink<T> sink) => _sink = sink;

    public int Count => _pairs.Count;

    /// <summary>Whether two colliders can raise trigger events at all: one of them has a rigid body.</summary>
    public static bool CanPair(bool aHasBody, bool bHasBody) => aHasBody || bHasBody;

    public void BeginStep() => _stamp++;

    /// <summary>Reports that trigger <paramref name="a"/> overlaps <paramref name="b"/> in this step (ids unique per world).</summary>
    public void Touch(T a, int aId, bool aHasBody, T b, int bId, bool bHasBody)
    {
        if (!CanPair(aHasBody, bHasBody)) return;
        long key = aId < bId ? ((long)aId << 32) | (uint)bId : ((long)bId << 32) | (uint)aId;
        ref Pair pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool exists);
        if (!exists)
        {
            pair.A = a;
            pair.B = b;
            pair.EnterStamp = _stamp;
            _sink.RaiseTrigger(TriggerPhase.Enter, a, b);
        }
        pair.Stamp = _stamp;
    }

    /// <summary>Raises stay for the pairs touched again in this step and exit for the pairs that were not.</summary>
    public void EndStep()
    {
        foreach (KeyValuePair<long, Pair> kv in _pairs)
        {
            Pair p = kv.Value;
            if (p.Stamp != _stamp)
            {
                _pairs.Remove(kv.Key);
                _sink.RaiseTrigger(TriggerPhase.Exit, p.A, p.B);
            }
            else if (p.EnterStamp != _stamp) _sink.RaiseTrigger(TriggerPhase.Stay, p.A, p.B);
        }
    }

    /// <summary>Drops every pair of a collider that leaves the world, raising exit for each when <paramref name="raiseExit"/>.</summary>
    public void Forget(T c, bool raiseExit)
    {
        if (_pairs.Count == 0) return;
        foreach (KeyValuePair<long, Pair> kv in _pairs)
        {
            Pair p = kv.Value;
            if (p.A != c && p.B != c) continue;
            _pairs.Remove(kv.Key);
            if (raiseExit) _sink.RaiseTrigger(TriggerPhase.Exit, p.A, p.B);
        }
    }

    public void Clear() => _pairs.Clear();
}
