namespace Engine;

/// <summary>A clip's curves resolved to the nodes below one animated object.</summary>
internal sealed class ClipBinding
{
    public readonly AnimationClip Clip;
    private Transform?[] _nodes = Array.Empty<Transform?>();
    private object?[] _colors = Array.Empty<object?>();
    private int _version = -1;
    private bool _warned;

    public ClipBinding(AnimationClip clip) => Clip = clip;

    public bool Stale { get; set; } = true;

    private void Resolve(Transform root)
    {
        List<ClipCurve> curves = Clip.CurveList;
        if (_nodes.Length != curves.Count)
        {
            _nodes = new Transform?[curves.Count];
            _colors = new object?[curves.Count];
        }
        for (int i = 0; i < curves.Count; i++)
        {
            ClipCurve c = curves[i];
            Transform? node = c.path.Length == 0 ? root : root.Find(c.path);
            _nodes[i] = node;
            _colors[i] = null;
            if (node != null && c.property is ClipProperty.Color or ClipProperty.Alpha)
            {
                _colors[i] = ColorAccess.Find(node.gameObject);
                if (_colors[i] == null && !_warned) Debug.LogWarning($"{Clip} colours '{c.path}' below '{root.name}', which has nothing with a colour");
            }
            if (node == null && !_warned) Debug.LogWarning($"{Clip} animates '{c.path}', which '{root.name}' does not have");
        }
        _warned = true;
        _version = Clip.Version;
        Stale = false;
    }

    /// <summary>Writes the pose of clip time <paramref name="time"/> (already wrapped or clamped into the clip).</summary>
    public void Apply(Transform root, float time)
    {
        if (Stale || _version != Clip.Version) Resolve(root);
        List<ClipCurve> curves = Clip.CurveList;
        for (int i = 0; i < curves.Count; i++)
        {
            ClipCurve c = curves[i];
            Transform? node = _nodes[i];
            if (node is null || node._destroyed || c.keyCount == 0) continue;
            Vector4 v = c.Sample(time);
            switch (c.property)
            {
                case ClipProperty.Position: node.localPosition = new Vector3(v.X, v.Y, v.Z); break;
                case ClipProperty.Rotation: node.localRotation = new Quaternion(v.X, v.Y, v.Z, v.W); break;
                case ClipProperty.EulerAngles: node.localRotation = Quaternion.Euler(v.X, v.Y, v.Z); break;
                case ClipProperty.Scale: node.localScale = new Vector3(v.X, v.Y, v.Z); break;
                case ClipProperty.Color:
                    if (_colors[i] is { } tint && tint is not SceneObject { _destroyed: true }) ColorAccess.Set(tint, new Color(v.X, v.Y, v.Z, v.W));
                    break;
                case ClipProperty.Alpha:
                    if (_colors[i] is { } fade && fade is not SceneObject { _destroyed: true }) ColorAccess.Set(fade, ColorAccess.Get(fade).WithAlpha(v.X));
                    break;
                case ClipProperty.Active:
                    bool on = v.X >= 0.5f;
                    if (node.gameObject.activeSelf != on) node.gameObject.SetActive(on);
                    break;
            }
        }
    }
}

/// <summary>
/// Base of the components that play clips on their object and the nodes below it (<see cref="Animator"/>,
/// <see cref="Animation"/>). The world's animation runner ticks the enabled ones once a frame, after tweens.
/// </summary>
public abstract class AnimationComponent : Behaviour
{
    private const int MaxCyclesPerFrame = 100;

    [NonSerialized] internal int _runnerIndex = -1;
    /// <summary>Changes whenever playback jumps to another state or clip, so a pass notices a callback that did so.</summary>
    [NonSerialized] internal int _playVersion;
    [NonSerialized] private Dictionary<AnimationClip, ClipBinding>? _bindings;
    [NonSerialized] private ClipBinding? _lastBinding;

    private protected AnimationComponent() { }

    internal abstract void Tick(float scaledDelta, float unscaledDelta);
    private protected abstract void OnPlayerEnable();
    private protected abstract void OnPlayerDisable();

    protected sealed override void OnEnable()
    {
        World.Current.Animators.Add(this);
        Rebind(); // the hierarchy may have changed while it was off
        OnPlayerEnable();
    }

    protected sealed override void OnDisable()
    {
        World.Current.Animators.Remove(this);
        OnPlayerDisable();
    }

    /// <summary>Resolves every clip's nodes again (after the hierarchy below the object changed; enabling does it too).</summary>
    public void Rebind()
    {
        if (_bindings != null)
            foreach (ClipBinding b in _bindings.Values) b.Stale = true;
    }

    private protected void ApplyPose(AnimationClip clip, double time)
    {
        ClipBinding? b = _lastBinding;
        if (b == null || b.Clip != clip)
        {
            _bindings ??= new Dictionary<AnimationClip, ClipBinding>();
            if (!_bindings.TryGetValue(clip, out b))
            {
                b = new ClipBinding(clip);
                _bindings.Add(clip, b);
            }
            _lastBinding = b;
        }
        b.Apply(transform, (float)ClipTime(clip, time));
    }

    /// <summary>Playback time folded into the clip: wrapped for loops, clamped otherwise.</summary>
    private protected static double ClipTime(AnimationClip clip, double time)
    {
        double l = clip.length;
        if (l <= 0) return 0;
        if (!clip.loop) return Math.Clamp(time, 0, l);
        double r = time - Math.Floor(time / l) * l;
        return r >= l ? 0 : r;
    }

    /// <summary>
    /// Fires, once each and in playback order, the events passed when playback goes from <paramref name="from"/>
    /// to <paramref name="to"/> (backwards when <paramref name="to"/> is smaller), over every loop cycle in
    /// between. An event exactly at <paramref name="from"/> fires only when <paramref name="includeFrom"/> (the
    /// first advance after entering). False when a callback moved playback elsewhere or switched this off.
    /// </summary>
    private protected bool FireEvents(AnimationClip clip, double from, double to, bool includeFrom)
    {
        List<AnimationEvent> ev = clip.EventList;
        if (ev.Count == 0) return true;
        int version = _playVersion;
        double l = clip.length;
        bool cycles = clip.loop && l > 0;
        if (to >= from)
        {
            long k0 = cycles ? (long)Math.Floor(from / l) : 0, k1 = cycles ? (long)Math.Floor(to / l) : 0;
            if (k1 - k0 > MaxCyclesPerFrame) k0 = k1 - MaxCyclesPerFrame;
            for (long k = k0; k <= k1; k++)
                for (int i = 0; i < ev.Count; i++)
                {
                    double p = k * l + ev[i].time;
                    if (p > to) break;
                    if (p < from || (p == from && !includeFrom)) continue;
                    if (!Deliver(clip, ev[i], version)) return false;
                }
        }
        else
        {
            long k0 = cycles ? (long)Math.Floor(from / l) : 0, k1 = cycles ? (long)Math.Floor(to / l) : 0;
            if (k0 - k1 > MaxCyclesPerFrame) k0 = k1 + MaxCyclesPerFrame;
            for (long k = k0; k >= k1; k--)
                for (int i = ev.Count - 1; i >= 0; i--)
                {
                    double p = k * l + ev[i].time;
                    if (p < to) break;
                    if (p > from || (p == from && !includeFrom)) continue;
                    if (!Deliver(clip, ev[i], version)) return false;
                }
        }
        return true;
    }

    private bool Deliver(AnimationClip clip, AnimationEvent e, int version)
    {
        AnimationEventDispatch.Fire(gameObject, clip, e);
        return _playVersion == version && _live && !_destroyed;
    }
}
