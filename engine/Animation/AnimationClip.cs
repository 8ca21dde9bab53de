namespace Engine;

/// <summary>What a clip curve drives on its node.</summary>
public enum ClipProperty
{
    /// <summary>Local position (Vector3 keys).</summary>
    Position,
    /// <summary>Local rotation as quaternions (the short way between keys).</summary>
    Rotation,
    /// <summary>Local rotation as Euler angles interpolated one by one (for spins past 180 degrees).</summary>
    EulerAngles,
    /// <summary>Local scale (Vector3 keys).</summary>
    Scale,
    /// <summary>The colour of the node's <see cref="IColorTarget"/>, else its graphic, renderer or canvas group (alpha only).</summary>
    Color,
    /// <summary>Only the alpha of that colour.</summary>
    Alpha,
    /// <summary>The node's active flag (stepped).</summary>
    Active,
}

/// <summary>How a curve goes from one key to the next.</summary>
public enum KeyInterpolation { Linear, Step }

/// <summary>The keys of one property of one node, addressed by a path of child names below the animated object ("" for itself).</summary>
public sealed class ClipCurve
{
    private float[] _times = new float[4];
    private Vector4[] _values = new Vector4[4];
    private int _count;

    internal ClipCurve(AnimationClip clip, string path, ClipProperty property, KeyInterpolation interpolation)
    {
        Clip = clip;
        this.path = path;
        this.property = property;
        this.interpolation = property == ClipProperty.Active ? KeyInterpolation.Step : interpolation;
    }

    internal AnimationClip Clip { get; }
    public string path { get; }
    public ClipProperty property { get; }
    public KeyInterpolation interpolation { get; }
    public int keyCount => _count;
    public float GetKeyTime(int index) => index >= 0 && index < _count ? _times[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ClipCurve Key(float time, Vector3 value)
    {
        if (property is ClipProperty.Rotation) return Key(time, Quaternion.Euler(value));
        Expect(ClipProperty.Position, ClipProperty.EulerAngles, ClipProperty.Scale);
        return Add(time, new Vector4(value.X, value.Y, value.Z, 0f));
    }

    public ClipCurve Key(float time, Quaternion value)
    {
        Expect(ClipProperty.Rotation, ClipProperty.Rotation, ClipProperty.Rotation);
        Quaternion q = Quaternion.Normalize(value);
        return Add(time, new Vector4(q.X, q.Y, q.Z, q.W));
    }

    public ClipCurve Key(float time, Color value)
    {
        Expect(ClipProperty.Color, ClipProperty.Color, ClipProperty.Color);
        return Add(time, new Vector4(value.r, value.g, value.b, value.a));
    }

    public ClipCurve Key(float time, float value)
    {
        Expect(ClipProperty.Alpha, ClipProperty.Alpha, ClipProperty.Alpha);
        return Add(time, new Vector4(value, 0f, 0f, 0f));
    }

    public ClipCurve Key(float time, bool value)
    {
        Expect(ClipProperty.Active, ClipProperty.Active, ClipProperty.Active);
        return Add(time, new Vector4(value ? 1f : 0f, 0f, 0f, 0f));
    }

    private void Expect(ClipProperty a, ClipProperty b, ClipProperty c)
    {
        if (property != a && property != b && property != c)
            throw new ArgumentException($"a {property} curve of clip '{Clip.name}' cannot take this kind of key");
    }

    private ClipCurve Add(float time, Vector4 value)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), time, "a key's time must be a finite number of seconds, 0 or more");
        if (_count == _times.Length)
        {
            Array.Resize(ref _times, _count * 2);
            Array.Resize(ref _values, _count * 2);
        }
        int at = _count;
        while (at > 0 && _times[at - 1] > time) at--; // keys at the same time stay in the order they were added
        Array.Copy(_times, at, _times, at + 1, _count - at);
        Array.Copy(_values, at, _values, at + 1, _count - at);
        _times[at] = time;
        _values[at] = value;
        _count++;
        Clip.Changed();
        return this;
    }

    /// <summary>The curve's value at <paramref name="time"/> (held before the first and after the last key).</summary>
    internal Vector4 Sample(float time)
    {
        int n = _count;
        float[] t = _times;
        if (time <= t[0]) return _values[0];
        if (time >= t[n - 1]) return _values[n - 1];
        int lo = 0, hi = n - 1; // t[lo] <= time < t[hi]
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (t[mid] <= time) lo = mid;
            else hi = mid;
        }
        Vector4 a = _values[lo];
        if (interpolation == KeyInterpolation.Step) return a;
        Vector4 b = _values[hi];
        float f = (time - t[lo]) / (t[hi] - t[lo]);
        if (property == ClipProperty.Rotation)
        {
            Quaternion q = Quaternion.SlerpClamped(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), f);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return a + (b - a) * f;
    }
}

/// <summary>What an animation event calls.</summary>
public enum AnimationEventKind
{
    /// <summary>A string tag, delivered to <see cref="IAnimationEventReceiver.OnAnimationTag"/>.</summary>
    Tag,
    /// <summary>No argument, delivered to <see cref="IAnimationEventReceiver.OnAnimationSignal"/>.</summary>
    Signal,
    /// <summary>A method of that name (no parameter, or one string) on every component of the animated object.</summary>
    Method,
}

/// <summary>A timed event of a clip.</summary>
public sealed class AnimationEvent
{
    private AnimationEvent(float time, AnimationEventKind kind, string? functionName, string? stringParameter)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), time, "an event's time must be a finite number of seconds, 0 or more");
        this.time = time;
        this.kind = kind;
        this.functionName = functionName;
        this.stringParameter = stringParameter;
    }

    public float time { get; }
    public AnimationEventKind kind { get; }
    /// <summary>The method called by a <see cref="AnimationEventKind.Method"/> event.</summary>
    public string? functionName { get; }
    /// <summary>The tag, or the argument of a method event.</summary>
    public string? stringParameter { get; }

    public static AnimationEvent Tag(float time, string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        return new AnimationEvent(time, AnimationEventKind.Tag, null, tag);
    }

    public static AnimationEvent Signal(float time) => new(time, AnimationEventKind.Signal, null, null);

    public static AnimationEvent Method(float time, string functionName, string? argument = null)
    {
        if (string.IsNullOrEmpty(functionName)) throw new ArgumentException("an event method needs a name", nameof(functionName));
        return new AnimationEvent(time, AnimationEventKind.Method, functionName, argument);
    }

    public override string ToString() => kind switch
    {
        AnimationEventKind.Tag => $"tag \"{stringParameter}\" at {time}",
        AnimationEventKind.Signal => $"signal at {time}",
        _ => $"{functionName}({stringParameter}) at {time}",
    };
}

/// <summary>
/// Animation data built in code: curves on the nodes below the animated object, a length in seconds (exact,
/// so waits on it are deterministic), looping or not, and timed events. Clips are shared, not copied, by
/// Instantiate.
/// </summary>
public sealed class AnimationClip : ISharedAsset
{
    private readonly List<ClipCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length;

    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.length = length;
        this.loop = loop;
    }

    public string name { get; }
    public bool loop { get; set; }

    public float length
    {
        get => _length;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "a clip's length must be a finite number of seconds, 0 or more");
            _length = value;
        }
    }

    public IReadOnlyList<ClipCurve> curves => _curves;
    /// <summary>The events, ordered by time (events at the same time in the order they were added).</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    internal int Version { get; private set; }
    internal List<AnimationEvent> EventList => _events;
    internal List<ClipCurve> CurveList => _curves;
    internal void Changed() => Version++;

    /// <summary>The curve of <paramref name="property"/> on the node at <paramref name="path"/>, made when missing.</summary>
    public ClipCurve Curve(string path, ClipProperty property, KeyInterpolation interpolation = KeyInterpolation.Linear)
    {
        ArgumentNullException.ThrowIfNull(path);
        foreach (ClipCurve c in _curves)
            if (c.path == path && c.property == property) return c;
        var curve = new ClipCurve(this, path, property, interpolation);
        _curves.Add(curve);
        Changed();
        return curve;
    }

    public AnimationClip Position(string path, params (float time, Vector3 value)[] keys)
        => Keys(path, ClipProperty.Position, keys, static (c, t, v) => c.Key(t, v));

    public AnimationClip Rotation(string path, params (float time, Quaternion value)[] keys)
        => Keys(path, ClipProperty.Rotation, keys, static (c, t, v) => c.Key(t, v));

    public AnimationClip Euler(string path, params (float time, Vector3 value)[] keys)
        => Keys(path, ClipProperty.EulerAngles, keys, static (c, t, v) => c.Key(t, v));

    public AnimationClip Scale(string path, params (float time, Vector3 value)[] keys)
        => Keys(path, ClipProperty.Scale, keys, static (c, t, v) => c.Key(t, v));

    public AnimationClip Tint(string path, params (float time, Color value)[] keys)
        => Keys(path, ClipProperty.Color, keys, static (c, t, v) => c.Key(t, v));

    public AnimationClip Alpha(string path, params (float time, float value)[] keys)
        => Keys(path, ClipProperty.Alpha, keys, static (c, t, v) => c.Key(t, v));

    public AnimationClip Active(string path, params (float time, bool value)[] keys)
        => Keys(path, ClipProperty.Active, keys, static (c, t, v) => c.Key(t, v));

    private AnimationClip Keys<T>(string path, ClipProperty property, (float time, T value)[] keys, Func<ClipCurve, float, T, ClipCurve> add)
    {
        ClipCurve c = Curve(path, property);
        foreach (var k in keys) add(c, k.time, k.value);
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        int at = _events.Count;
        while (at > 0 && _events[at - 1].time > e.time) at--;
        _events.Insert(at, e);
        Changed();
        return this;
    }

    public AnimationClip AddTag(float time, string tag) => AddEvent(AnimationEvent.Tag(time, tag));
    public AnimationClip AddSignal(float time) => AddEvent(AnimationEvent.Signal(time));
    public AnimationClip AddMethodEvent(float time, string functionName, string? argument = null) => AddEvent(AnimationEvent.Method(time, functionName, argument));

    public override string ToString() => $"clip '{name}' ({length} s{(loop ? ", loop" : "")})";
}
