/*
 * Maps a time to a value along a curve drawn through keyframes. The constructor, the keys setter
 * and AddKey all leave _keys sorted by time, and Evaluate relies on that order to take the first
 * and last keys as the ends and to search between them. Times beyond the ends pass through Wrap
 * before the search. Arrays are cloned on the way in and out, so editing a caller's array can't
 * break the order.
 */
namespace Engine;

public struct Keyframe
{
    /// <summary>
    /// Tangents are slopes in value per unit of time; an infinite one turns its segment into a
    /// step.
    /// </summary>
    public float time, value, inTangent, outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }
}

public enum WrapMode { Once = 1, Loop = 2, PingPong = 4, Default = 0, ClampForever = 8, Clamp = 1 }

/// <summary>A curve of Hermite segments between keyframes, as authored easing curves are.</summary>
[Serializable]
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public WrapMode preWrapMode = WrapMode.Clamp;
    public WrapMode postWrapMode = WrapMode.Clamp;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            _keys = (Keyframe[])value.Clone();
            Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
        }
    }

    public int length => _keys.Length;
    public Keyframe this[int index] => _keys[index];

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>
    /// Returns the key's index after sorting, or -1 with the curve unchanged when a key already has
    /// exactly that time.
    /// </summary>
    public int AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(_keys);
        for (int i = 0; i < list.Count; i++)
            if (list[i].time == key.time) return -1;
        list.Add(key);
        list.Sort(static (a, b) => a.time.CompareTo(b.time));
        _keys = list.ToArray();
        return Array.IndexOf(_keys, key);
    }

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // Both inner tangents get the chord's slope, which makes the Hermite segment a straight
        // line; equal times get 0 instead of a division by zero.
        float slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => new(new Keyframe(timeStart, valueStart, 0f, 0f), new Keyframe(timeEnd, valueEnd, 0f, 0f));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value, 0f, 0f), new Keyframe(timeEnd, value, 0f, 0f));

    public float Evaluate(float time)
    {
        Keyframe[] k = _keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1) return k[0].value;
        float start = k[0].time, end = k[^1].time, span = end - start;
        if (time < start) time = Wrap(time, start, span, preWrapMode);
        else if (time > end) time = Wrap(time, start, span, postWrapMode);
        if (time <= start) return k[0].value;
        if (time >= end) return k[^1].value;
        // Stops at the first key at or after time, so a time exactly on an inner key belongs to
        // the segment ending there.
        int hi = 1;
        while (hi < k.Length - 1 && k[hi].time < time) hi++;
        Keyframe a = k[hi - 1], b = k[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value; // stepped
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        // Hermite weights. The tangents are multiplied by dt because t runs over 0..1, not over
        // time. From value 0 to 1 with flat tangents, t = 0.25 gives h01 = 0.15625.
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>
    /// Modes other than Loop and PingPong return time unchanged, and Evaluate then clamps it to the
    /// end keys. With keys from 0 to 2, time 2.5 becomes 0.5 under Loop and 1.5 under PingPong.
    /// </summary>
    private static float Wrap(float time, float start, float span, WrapMode mode)
    {
        if (span <= 0f) return start;
        return mode switch
        {
            WrapMode.Loop => start + Mathf.Repeat(time - start, span),
            WrapMode.PingPong => start + Mathf.PingPong(time - start, span),
            _ => time,
        };
    }
}
