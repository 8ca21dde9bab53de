namespace Engine;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>A named parameter of a state machine with its default value.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultValue)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.type = type;
        DefaultValue = defaultValue;
    }

    public string name { get; }
    public int nameHash { get; }
    public AnimatorControllerParameterType type { get; }
    internal float DefaultValue { get; }
    public float defaultFloat => type == AnimatorControllerParameterType.Float ? DefaultValue : 0f;
    public int defaultInt => type == AnimatorControllerParameterType.Int ? (int)DefaultValue : 0;
    public bool defaultBool => type == AnimatorControllerParameterType.Bool && DefaultValue != 0f;
}

public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

/// <summary>One test of a transition on a parameter.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold)
{
    internal int ParameterHash { get; } = Animator.StringToHash(parameter);
}

/// <summary>
/// A transition to <see cref="destinationState"/>: taken at once when its conditions hold, or, with an exit
/// time, when the state's normalized time reaches <see cref="exitTime"/> (each cycle of a looping state) and
/// its conditions hold. Triggers it tests are consumed when it is taken. Transitions are instant.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorStateTransition(AnimatorState destination) => destinationState = destination;

    public AnimatorState destinationState { get; }
    public bool hasExitTime { get; set; }
    public float exitTime { get; set; } = 1f;
    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf { get; set; } = true;
    public IReadOnlyList<AnimatorCondition> conditions => _conditions;
    internal List<AnimatorCondition> ConditionList => _conditions;

    /// <summary>Needs a trigger (or a bool) to be set.</summary>
    public AnimatorStateTransition When(string parameter) => When(parameter, AnimatorConditionMode.If, 0f);

    public AnimatorStateTransition WhenNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot, 0f);

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Taken when the state reaches <paramref name="normalizedTime"/> (1 = the end of its clip).</summary>
    public AnimatorStateTransition AtExitTime(float normalizedTime = 1f)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f) throw new ArgumentOutOfRangeException(nameof(normalizedTime));
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }
}

/// <summary>A state of a state machine: a clip (or none) played at a speed, with its outgoing transitions.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();
    private string? _speedParameter, _cycleOffsetParameter;

    internal AnimatorState(string name, AnimationClip? motion)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.motion = motion;
    }

    public string name { get; }
    public int nameHash { get; }
    public AnimationClip? motion { get; set; }
    public float speed { get; set; } = 1f;
    /// <summary>Normalized time at which the state starts when entered.</summary>
    public float cycleOffset { get; set; }

    /// <summary>A float parameter that multiplies the speed (a negative value plays backwards from the current time).</summary>
    public string? speedParameter
    {
        get => _speedParameter;
        set { _speedParameter = value; SpeedParameterHash = value == null ? 0 : Animator.StringToHash(value); }
    }

    /// <summary>A float parameter read as the cycle offset when the state is entered.</summary>
    public string? cycleOffsetParameter
    {
        get => _cycleOffsetParameter;
        set { _cycleOffsetParameter = value; CycleOffsetParameterHash = value == null ? 0 : Animator.StringToHash(value); }
    }

    internal int SpeedParameterHash { get; private set; }
    internal int CycleOffsetParameterHash { get; private set; }
    public IReadOnlyList<AnimatorStateTransition> transitions => _transitions;
    internal List<AnimatorStateTransition> TransitionList => _transitions;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(destination);
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => $"state '{name}'";
}

/// <summary>
/// A state machine built in code (one layer): parameters, states with clips, transitions between them and
/// from any state, and a default state. Shared, not copied, by Instantiate.
/// </summary>
public sealed class AnimatorController : ISharedAsset
{
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly Dictionary<int, int> _parameterIndex = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorStateTransition> _anyState = new();

    public AnimatorController(string name) => this.name = name ?? throw new ArgumentNullException(nameof(name));

    public string name { get; }
    public IReadOnlyList<AnimatorControllerParameter> parameters => _parameters;
    public IReadOnlyList<AnimatorState> states => _states;
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => _anyState;
    internal List<AnimatorStateTransition> AnyStateList => _anyState;
    /// <summary>The state entered when the animator is enabled; the first state added unless set.</summary>
    public AnimatorState? defaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? motion = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(Animator.StringToHash(name)) != null) throw new ArgumentException($"controller '{this.name}' already has a state '{name}'", nameof(name));
        var s = new AnimatorState(name, motion);
        _states.Add(s);
        defaultState ??= s;
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(destination);
        _anyState.Add(t);
        return t;
    }

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger, 0f);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorControllerParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorControllerParameterType.Float, defaultValue);
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorControllerParameterType.Int, defaultValue);

    private AnimatorController AddParameter(string name, AnimatorControllerParameterType type, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var p = new AnimatorControllerParameter(name, type, value);
        if (!_parameterIndex.TryAdd(p.nameHash, _parameters.Count)) throw new ArgumentException($"controller '{this.name}' already has a parameter '{name}'", nameof(name));
        _parameters.Add(p);
        return this;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    internal AnimatorState? FindState(int hash)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].nameHash == hash) return _states[i];
        return null;
    }

    internal int IndexOfParameter(int hash) => _parameterIndex.TryGetValue(hash, out int i) ? i : -1;
}
