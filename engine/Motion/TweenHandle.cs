namespace Engine;

/// <summary>
/// A handle on one tween. Ids are unique and never reused, so a handle of a tween that finished, was
/// cancelled or lost its object stays harmless: its setters do nothing and <see cref="Cancel"/> is a no-op.
/// The setters return the handle, so they chain. The default handle stands for no tween at all.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly TweenState? _state;

    /// <summary>The tween's id (0 for the default handle).</summary>
    public long Id { get; }

    internal TweenHandle(TweenState state)
    {
        _state = state;
        Id = state.Id;
    }

    private TweenState? Live => _state is { } s && s.Id == Id && Id != 0 && !s.Dead && !s.Gone ? s : null;

    /// <summary>True until the tween finishes, is cancelled or its object is destroyed.</summary>
    public bool IsAlive => Live != null;
    /// <summary>True once its delay has passed (the start values were read and on-start ran).</summary>
    public bool IsStarted => Live is { Started: true };
    public bool IsPaused => Live is { Paused: true };

    /// <summary>The object the tween is bound to (none for unbound values and calls).</summary>
    public GameObject? Owner => Live?.Owner;

    /// <summary>Seconds of one leg.</summary>
    public float Duration => Live?.Duration ?? 0f;
    /// <summary>Seconds left before it starts.</summary>
    public float Delay => Live is { Started: false } s ? (float)Math.Max(0, s.Delay) : 0f;
    /// <summary>Seconds into the current leg.</summary>
    public float Elapsed => (float)(Live?.Elapsed ?? 0);

    /// <summary>The callback that runs when the delay has passed, if any (set it to none with <see cref="SetOnStart"/>).</summary>
    public Action? OnStartCallback => Live?.OnStart;

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } s)
        {
            s.Ease = ease;
            if (ease != Ease.Custom) s.Curve = null;
        }
        return this;
    }

    /// <summary>Eases by an authored curve evaluated over [0, 1].</summary>
    public TweenHandle SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Live is { } s) { s.Ease = Ease.Custom; s.Curve = curve; }
        return this;
    }

    /// <summary>Seconds before the tween starts; only before it has started.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        TweenRunner.CheckDuration(seconds);
        if (Live is { Started: false } s) s.Delay = seconds;
        return this;
    }

    /// <summary>
    /// Changes the duration of a leg. A running leg keeps the fraction it has travelled (its elapsed time is
    /// scaled by new / old), so the target goes on from where it is at the new speed.
    /// </summary>
    public TweenHandle SetDuration(float seconds)
    {
        TweenRunner.CheckDuration(seconds);
        if (Live is { } s)
        {
            if (s.Started && s.Duration > 0f) s.Elapsed *= (double)seconds / s.Duration;
            s.Duration = seconds;
        }
        return this;
    }

    /// <summary>
    /// Total legs to play (1 = once; a negative count = without end). With <see cref="LoopType.PingPong"/> every
    /// leg, there or back, counts as one.
    /// </summary>
    public TweenHandle SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (Live is { } s)
        {
            s.Loops = count < 0 ? -1 : Math.Max(1, count);
            s.LoopType = type;
        }
        return this;
    }

    /// <summary>Runs the completion callbacks at the end of every leg, not only the last.</summary>
    public TweenHandle SetOnCompleteOnRepeat(bool value = true)
    {
        if (Live is { } s) s.CompleteOnRepeat = value;
        return this;
    }

    /// <summary>Runs on unscaled time (on while the time scale is 0).</summary>
    public TweenHandle SetIgnoreTimeScale(bool value = true)
    {
        if (Live is { } s) s.Unscaled = value;
        return this;
    }

    /// <summary>Sets (or with none, removes) the callback that runs once, when the delay has passed.</summary>
    public TweenHandle SetOnStart(Action? onStart)
    {
        if (Live is { } s) s.OnStart = onStart;
        return this;
    }

    /// <summary>
    /// Called after every advance with the current value: the value itself for single-number tweens (values,
    /// one axis, alpha, lens, the angle around an axis), the eased fraction for the others.
    /// </summary>
    public TweenHandle SetOnUpdate(Action<float>? onUpdate)
    {
        if (Live is { } s) s.OnUpdate1 = onUpdate;
        return this;
    }

    public TweenHandle SetOnUpdate(Action<Vector2>? onUpdate)
    {
        if (Live is { } s) s.OnUpdate2 = onUpdate;
        return this;
    }

    /// <summary>Called after every advance with the current vector (position, scale, Euler angles, value).</summary>
    public TweenHandle SetOnUpdate(Action<Vector3>? onUpdate)
    {
        if (Live is { } s) s.OnUpdate3 = onUpdate;
        return this;
    }

    public TweenHandle SetOnUpdate(Action<Color>? onUpdate)
    {
        if (Live is { } s) s.OnUpdateColor = onUpdate;
        return this;
    }

    /// <summary>Appends a completion callback; they run in the order they were added.</summary>
    public TweenHandle OnComplete(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (Live is { } s) s.Completions.Add(onComplete);
        return this;
    }

    /// <summary>
    /// Changes the end value mid-tween: a number (values, one axis, alpha, lens, the angle around an axis),
    /// which the tween reaches at its end from the same start.
    /// </summary>
    public TweenHandle SetTo(float value)
    {
        if (Live is { } s)
        {
            switch (s.Kind)
            {
                case TweenKind.MoveAxis or TweenKind.MoveLocalAxis or TweenKind.ScaleAxis or TweenKind.RotateLocalAxis:
                    if (s.Axis == 0) s.To.X = value;
                    else if (s.Axis == 1) s.To.Y = value;
                    else s.To.Z = value;
                    break;
                default: s.To.X = value; break;
            }
        }
        return this;
    }

    public TweenHandle SetTo(Vector2 value)
    {
        if (Live is { } s) { s.To.X = value.X; s.To.Y = value.Y; }
        return this;
    }

    /// <summary>Changes the end vector (for a rotation around an axis, x is the angle).</summary>
    public TweenHandle SetTo(Vector3 value)
    {
        if (Live is { } s) s.To = new Vector4(value.X, value.Y, value.Z, s.To.W);
        return this;
    }

    public TweenHandle SetTo(Color value)
    {
        if (Live is { } s) s.To = TweenRunner.V(value);
        return this;
    }

    public TweenHandle SetTo(Quaternion value)
    {
        if (Live is { } s) s.QTo = Quaternion.Normalize(value);
        return this;
    }

    /// <summary>Stops advancing (its delay too) until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        if (Live is { } s) s.Paused = true;
    }

    public void Resume()
    {
        if (Live is { } s) s.Paused = false;
    }

    /// <summary>
    /// Drops the tween where it is, running its completion callbacks first when <paramref name="callOnComplete"/>.
    /// A no-op on a finished, cancelled or unknown tween; allowed from inside its own callbacks.
    /// </summary>
    public void Cancel(bool callOnComplete = false)
    {
        if (_state is { } s && s.Id == Id && Id != 0) s.Runner.Cancel(s, callOnComplete);
    }

    public bool Equals(TweenHandle other) => Id == other.Id && ReferenceEquals(_state, other._state);
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => Id.GetHashCode();
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
    public override string ToString() => $"Tween #{Id}";
}
