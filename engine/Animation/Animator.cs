namespace Engine;

/// <summary>Which clock an animator follows.</summary>
public enum AnimatorUpdateMode { Normal = 0, UnscaledTime = 2 }

/// <summary>A snapshot of the animator's current state.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, int hash, float length, float normalizedTime, float speed, float speedMultiplier, bool loop)
    {
        this.name = name;
        shortNameHash = hash;
        this.length = length;
        this.normalizedTime = normalizedTime;
        this.speed = speed;
        this.speedMultiplier = speedMultiplier;
        this.loop = loop;
    }

    /// <summary>The state's name ("" when there is none).</summary>
    public string name { get; }
    public int shortNameHash { get; }
    public int fullPathHash => shortNameHash;
    /// <summary>Seconds the state takes at its current speed (its clip's length at speed 0).</summary>
    public float length { get; }
    /// <summary>Time in clip lengths: 0..1 for a state played once, growing without bound while a state loops.</summary>
    public float normalizedTime { get; }
    public float speed { get; }
    public float speedMultiplier { get; }
    public bool loop { get; }

    public bool IsName(string stateName) => name.Length > 0 && name == stateName;
}

/// <summary>
/// A state machine playing one <see cref="AnimatorController"/> on its object: parameters, triggers,
/// transitions on conditions and on clip end, a speed, a speed-multiplier and a cycle-offset parameter per
/// state, scaled or unscaled time. Enabling it (re)starts the default state with the default parameters;
/// disabling it resets state and parameters, unless <see cref="keepAnimatorStateOnDisable"/> is set (then it
/// goes on where it stopped). A trigger set while it is not playing (its object inactive, or it disabled) is
/// dropped. Clip events fire during its tick, once each, in playback order.
/// </summary>
public sealed class Animator : AnimationComponent
{
    private const int MaxTransitionsPerFrame = 8;

    private AnimatorController? _controller;
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>Keep the state, its time and the parameters while disabled or inactive, and go on from them when enabled again.</summary>
    public bool keepAnimatorStateOnDisable;

    [NonSerialized] private AnimatorController? _paramsFor;
    [NonSerialized] private float[] _values = Array.Empty<float>();
    [NonSerialized] private AnimatorState? _state;
    [NonSerialized] private double _time;
    [NonSerialized] private bool _fresh;

    /// <summary>Creates the hash used by the int overloads (stable across runs).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    /// <summary>The state machine played (shared by copies); setting it starts over with its defaults.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            World.RequireMainThread();
            _controller = value;
            ResetPlayback();
            if (_live) OnPlayerEnable();
        }
    }

    private AnimatorController? Controller => _controller;

    public IReadOnlyList<AnimatorControllerParameter> parameters => Controller?.parameters ?? Array.Empty<AnimatorControllerParameter>();
    public int parameterCount => parameters.Count;

    // ----- parameters -----

    private void EnsureParameters(AnimatorController c)
    {
        if (_paramsFor == c && _values.Length == c.parameters.Count) return;
        float[] old = _values;
        bool same = _paramsFor == c;
        _values = new float[c.parameters.Count];
        for (int i = 0; i < _values.Length; i++)
            _values[i] = same && i < old.Length ? old[i] : c.parameters[i].DefaultValue;
        _paramsFor = c;
    }

    private void ResetParameters(AnimatorController c)
    {
        EnsureParameters(c);
        for (int i = 0; i < _values.Length; i++) _values[i] = c.parameters[i].DefaultValue;
    }

    private int Param(int hash, string? name, AnimatorControllerParameterType type, bool warn = true)
    {
        AnimatorController? c = Controller;
        if (c == null)
        {
            if (warn) Debug.LogWarning($"Animator on '{gameObject.name}' has no controller");
            return -1;
        }
        EnsureParameters(c);
        int i = c.IndexOfParameter(hash);
        if (i < 0)
        {
            if (warn) Debug.LogWarning($"Animator on '{gameObject.name}': parameter '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist");
            return -1;
        }
        AnimatorControllerParameterType actual = c.parameters[i].type;
        bool fits = actual == type || (type == AnimatorControllerParameterType.Bool && actual == AnimatorControllerParameterType.Trigger);
        if (!fits)
        {
            if (warn) Debug.LogWarning($"Animator on '{gameObject.name}': parameter '{c.parameters[i].name}' is a {actual}, not a {type}");
            return -1;
        }
        return i;
    }

    public void SetTrigger(string name) => Set(StringToHash(name), name, AnimatorControllerParameterType.Trigger, 1f);
    public void SetTrigger(int id) => Set(id, null, AnimatorControllerParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(StringToHash(name), name, AnimatorControllerParameterType.Trigger, 0f);
    public void ResetTrigger(int id) => Set(id, null, AnimatorControllerParameterType.Trigger, 0f);
    public void SetFloat(string name, float value) => Set(StringToHash(name), name, AnimatorControllerParameterType.Float, value);
    public void SetFloat(int id, float value) => Set(id, null, AnimatorControllerParameterType.Float, value);
    public void SetBool(string name, bool value) => Set(StringToHash(name), name, AnimatorControllerParameterType.Bool, value ? 1f : 0f);
    public void SetBool(int id, bool value) => Set(id, null, AnimatorControllerParameterType.Bool, value ? 1f : 0f);
    public void SetInteger(string name, int value) => Set(StringToHash(name), name, AnimatorControllerParameterType.Int, value);
    public void SetInteger(int id, int value) => Set(id, null, AnimatorControllerParameterType.Int, value);

    public float GetFloat(string name) => Get(StringToHash(name), name, AnimatorControllerParameterType.Float);
    public float GetFloat(int id) => Get(id, null, AnimatorControllerParameterType.Float);
    public bool GetBool(string name) => Get(StringToHash(name), name, AnimatorControllerParameterType.Bool) != 0f;
    public bool GetBool(int id) => Get(id, null, AnimatorControllerParameterType.Bool) != 0f;
    public int GetInteger(string name) => (int)Get(StringToHash(name), name, AnimatorControllerParameterType.Int);
    public int GetInteger(int id) => (int)Get(id, null, AnimatorControllerParameterType.Int);

    private void Set(int hash, string? name, AnimatorControllerParameterType type, float value)
    {
        World.RequireMainThread();
        // Not playing: a trigger has nothing to fire and would fire stale when shown again.
        if (type == AnimatorControllerParameterType.Trigger && value != 0f && !_live) return;
        int i = Param(hash, name, type);
        if (i >= 0) _values[i] = value;
    }

    private float Get(int hash, string? name, AnimatorControllerParameterType type)
    {
        int i = Param(hash, name, type);
        return i >= 0 ? _values[i] : 0f;
    }

    private float ValueOf(AnimatorController c, int hash, float fallback)
    {
        if (hash == 0) return fallback;
        int i = c.IndexOfParameter(hash);
        return i >= 0 ? _values[i] : fallback;
    }

    // ----- states -----

    public bool HasState(string stateName) => Controller?.FindState(stateName) != null;

    public bool HasState(int layer, int stateHash) => layer == 0 && Controller?.FindState(stateHash) != null;

    /// <summary>
    /// Plays a state from <paramref name="normalizedTime"/> (in clip lengths). Without a time, a state that is
    /// already current goes on and any other starts at its cycle offset. Only layer 0 (or -1) exists.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(StringToHash(stateName), stateName, layer, normalizedTime);

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(stateHash, null, layer, normalizedTime);

    private void Play(int hash, string? name, int layer, float normalizedTime)
    {
        World.RequireMainThread();
        string label = name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (layer is not (0 or -1))
        {
            Debug.LogWarning($"Animator on '{gameObject.name}': layer {layer} does not exist (state '{label}')");
            return;
        }
        AnimatorController? c = Controller;
        AnimatorState? s = c?.FindState(hash);
        if (c == null || s == null)
        {
            Debug.LogWarning($"Animator on '{gameObject.name}': state '{label}' could not be found");
            return;
        }
        if (!_live) return; // not playing: it starts from its default (or kept) state when enabled
        EnsureParameters(c);
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (_state == s) return;
            Enter(c, s, null);
        }
        else Enter(c, s, normalizedTime);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (layer != 0 || _state is not { } s || Controller is not { } c) return new AnimatorStateInfo("", 0, 0f, 0f, 1f, 1f, false);
        AnimationClip? clip = s.motion;
        float l = clip?.length ?? 0f;
        bool loop = clip is { loop: true } && l > 0f;
        float multiplier = ValueOf(c, s.SpeedParameterHash, 1f);
        float rate = MathF.Abs(s.speed * multiplier);
        float nt = l > 0f ? (float)(_time / l) : loop ? 0f : 1f;
        return new AnimatorStateInfo(s.name, s.nameHash, rate > 0f ? l / rate : l, nt, s.speed, multiplier, loop);
    }

    private void Enter(AnimatorController c, AnimatorState s, float? normalizedTime)
    {
        float nt = normalizedTime ?? ValueOf(c, s.CycleOffsetParameterHash, s.cycleOffset);
        double l = s.motion?.length ?? 0f;
        double t = nt * l;
        if (s.motion is not { loop: true }) t = Math.Clamp(t, 0, l);
        _state = s;
        _time = t;
        _fresh = true;
        _playVersion++;
    }

    private void ResetPlayback()
    {
        _state = null;
        _time = 0;
        _fresh = false;
        _playVersion++;
        if (Controller is { } c) ResetParameters(c);
    }

    private protected override void OnPlayerEnable()
    {
        if (keepAnimatorStateOnDisable && _state != null) return;
        // Anything played or set while it was off is dropped: it starts over from the default state.
        ResetPlayback();
        if (Controller is { defaultState: { } d } c) Enter(c, d, null);
    }

    private protected override void OnPlayerDisable()
    {
        if (!keepAnimatorStateOnDisable) ResetPlayback();
    }

    // ----- the tick -----

    internal override void Tick(float scaledDelta, float unscaledDelta)
    {
        if (Controller is not { } c) return;
        EnsureParameters(c);
        if (_state == null)
        {
            if (c.defaultState == null) return;
            Enter(c, c.defaultState, null);
        }
        float dt = (updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta) * speed;
        TakeConditionTransition(c);
        for (int i = 0; i < MaxTransitionsPerFrame && _live; i++)
            if (!Advance(c, ref dt)) break;
        if (_live && _state?.motion is { } clip) ApplyPose(clip, _time);
    }

    private bool Holds(AnimatorController c, AnimatorStateTransition t)
    {
        List<AnimatorCondition> conds = t.ConditionList;
        for (int i = 0; i < conds.Count; i++)
        {
            AnimatorCondition cond = conds[i];
            int p = c.IndexOfParameter(cond.ParameterHash);
            if (p < 0) return false;
            float v = _values[p];
            bool ok = cond.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > cond.threshold,
                AnimatorConditionMode.Less => v < cond.threshold,
                AnimatorConditionMode.Equals => v == cond.threshold,
                AnimatorConditionMode.NotEqual => v != cond.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorController c, AnimatorStateTransition t)
    {
        List<AnimatorCondition> conds = t.ConditionList;
        for (int i = 0; i < conds.Count; i++)
        {
            int p = c.IndexOfParameter(conds[i].ParameterHash);
            if (p >= 0 && c.parameters[p].type == AnimatorControllerParameterType.Trigger) _values[p] = 0f;
        }
        Enter(c, t.destinationState, null);
    }

    /// <summary>One transition on conditions alone (from any state first), before time advances.</summary>
    private void TakeConditionTransition(AnimatorController c)
    {
        List<AnimatorStateTransition> any = c.AnyStateList;
        for (int i = 0; i < any.Count; i++)
        {
            AnimatorStateTransition t = any[i];
            if (t.ConditionList.Count == 0 || (!t.canTransitionToSelf && t.destinationState == _state)) continue;
            if (Holds(c, t)) { Take(c, t); return; }
        }
        List<AnimatorStateTransition> own = _state!.TransitionList;
        for (int i = 0; i < own.Count; i++)
        {
            AnimatorStateTransition t = own[i];
            if (t.hasExitTime || t.ConditionList.Count == 0) continue;
            if (Holds(c, t)) { Take(c, t); return; }
        }
    }

    /// <summary>
    /// Advances the current state by <paramref name="dt"/>, firing its events. When an exit-time transition
    /// comes due on the way, takes it, leaves the rest of <paramref name="dt"/> for the new state and returns true.
    /// </summary>
    private bool Advance(AnimatorController c, ref float dt)
    {
        AnimatorState s = _state!;
        AnimationClip? clip = s.motion;
        double l = clip?.length ?? 0f;
        bool loop = clip is { loop: true } && l > 0;
        double rate = s.speed * ValueOf(c, s.SpeedParameterHash, 1f);
        double step = dt * rate;
        double a = _time, b = a + step;
        if (!loop) b = Math.Clamp(b, 0, l);
        bool fresh = _fresh;
        _fresh = false;

        AnimatorStateTransition? exit = null;
        double at = b;
        if (step >= 0)
        {
            List<AnimatorStateTransition> own = s.TransitionList;
            for (int i = 0; i < own.Count; i++)
            {
                AnimatorStateTransition t = own[i];
                if (!t.hasExitTime) continue;
                double te = t.exitTime * l;
                double p;
                if (!loop) p = Math.Max(a, te);
                else
                {
                    p = te + Math.Max(0, Math.Ceiling((a - te) / l)) * l;
                    if (p < a || (p == a && !fresh)) p += l;
                }
                if (p > b + 1e-9 || (exit != null && p >= at) || !Holds(c, t)) continue;
                exit = t;
                at = p;
            }
        }

        if (clip != null && !FireEvents(clip, a, exit != null ? at : b, fresh)) return false;
        if (exit == null)
        {
            _time = b;
            return false;
        }
        double used = step > 0 ? (at - a) / step : 0;
        dt = (float)(dt * Math.Clamp(1 - used, 0, 1));
        if (clip != null) ApplyPose(clip, at); // the clip plays to the point it leaves, its end pose included
        Take(c, exit);
        return true;
    }
}
