/*
 * Runs the tweens that Tween starts and TweenHandle controls, using pooled TweenState records that
 * TweenRunner keeps in creation order. Create appends a state; each Update counts down its delay,
 * reads the start values with Capture, then sets the target through Apply until the last leg ends
 * and the completions run. Finishing, cancelling or losing the object only marks a state dead, and
 * the Compact at the end of Update recycles it, so callbacks may create and cancel tweens while
 * the list is being walked. A recycled state serves another tween under a new id, which is how
 * stale handles are told apart.
 */
namespace Engine;

/// <summary>How a tween repeats: from its start again, or back and forth.</summary>
public enum LoopType { Restart, PingPong }

/// <summary>
/// Selects what Capture reads and Apply writes. The move, scale and rotate kinds work on the
/// owner's transform and the last row on Target; a new kind that drives something needs a case in
/// both methods.
/// </summary>
internal enum TweenKind : byte
{
    Call,
    Move, MoveLocal, MoveAxis, MoveLocalAxis,
    Scale, ScaleAxis,
    Rotate, RotateLocal, RotateEuler, RotateLocalEuler, RotateLocalAxis, RotateAround, RotateAroundLocal,
    Value1, Value2, Value3, ValueColor,
    Color, Alpha, Size, Anchored, FieldOfView, OrthographicSize,
}

/// <summary>One tween; pooled by the runner and reached through <see cref="TweenHandle"/> (which checks the id).</summary>
internal sealed class TweenState
{
    public TweenRunner Runner = null!;
    public long Id;
    public TweenKind Kind;
    public GameObject? Owner;
    public object? Target;
    /// <summary>
    /// Target again when it is a component, kept so that Gone can notice its destruction; null for
    /// a colour target that is not a component.
    /// </summary>
    public SceneObject? TargetObject;
    public int Axis;
    /// <summary>
    /// Packed by kind: single numbers in X, one-axis kinds in the component of their axis, vectors
    /// in X to Z, colours as r, g, b, a. From and To must use the same layout, because Apply
    /// interpolates all four components.
    /// </summary>
    public Vector4 From, To;
    public Quaternion QFrom, QTo;
    public Vector3 AroundAxis;
    public float Duration;
    public double Elapsed, Delay;
    /// <summary>
    /// Dead states stay listed until Compact. InCompletions is set while the completion list is
    /// being walked, which stops Cancel from running it again and Compact from emptying it.
    /// </summary>
    public bool Started, Paused, Dead, Unscaled, CompleteOnRepeat, Reversed, InCompletions;
    public Ease Ease;
    public AnimationCurve? Curve;
    /// <summary>
    /// Legs left, counting the current one; negative repeats without end.
    /// </summary>
    public int Loops;
    public LoopType LoopType;
    public int BornFrame;
    public Action? OnStart;
    public Action<float>? OnUpdate1;
    public Action<Vector2>? OnUpdate2;
    public Action<Vector3>? OnUpdate3;
    public Action<Color>? OnUpdateColor;
    public readonly List<Action> Completions = new(2);

    /// <summary>
    /// Runs on recycling, to let go of objects and callbacks, and again in Create. Dead becomes
    /// false here, so it is the zero Id that keeps old handles from taking a pooled state for a
    /// live tween. A new field must be reset here or it leaks into the next tween.
    /// </summary>
    public void Clear()
    {
        Id = 0;
        Owner = null;
        Target = null;
        TargetObject = null;
        Axis = 0;
        From = To = default;
        QFrom = QTo = Quaternion.Identity;
        AroundAxis = default;
        Duration = 0f;
        Elapsed = Delay = 0;
        Started = Paused = Dead = Unscaled = CompleteOnRepeat = Reversed = InCompletions = false;
        Ease = Ease.Linear;
        Curve = null;
        Loops = 1;
        LoopType = LoopType.Restart;
        OnStart = null;
        OnUpdate1 = null;
        OnUpdate2 = null;
        OnUpdate3 = null;
        OnUpdateColor = null;
        Completions.Clear();
    }

    /// <summary>The object it is bound to (or its target component) was destroyed.</summary>
    public bool Gone => (Owner is { } o && o._destroyed) || (TargetObject is { } t && t._destroyed);
}

/// <summary>
/// Advances every running tween of the world once a frame, after routines: scaled tweens with
/// <see cref="Time.deltaTime"/>, unscaled ones with <see cref="Time.unscaledDeltaTime"/>. A tween made during a
/// frame first advances in the next one, so a tween of d seconds ends d seconds after it was made.
/// </summary>
internal sealed class TweenRunner
{
    /// <summary>
    /// Tolerance in seconds for the end of a delay or leg, so that rounding in summed frame times
    /// does not cost an extra frame.
    /// </summary>
    private const double Eps = 1e-6;
    private const int MaxLegsPerFrame = 64;

    private readonly List<TweenState> _active = new(256);
    private readonly Stack<TweenState> _pool = new();
    /// <summary>
    /// Incremented before use, so the first id is 1 and 0 stays free for the default handle.
    /// </summary>
    private long _lastId;
    /// <summary>
    /// Kept apart from the list's length, since dead states remain in the list until Compact.
    /// </summary>
    private int _alive;

    /// <summary>Tweens that have not finished, been cancelled or lost their object.</summary>
    public int Count => _alive;

    internal TweenState Create(TweenKind kind, GameObject? owner, float duration)
    {
        World.RequireMainThread();
        CheckDuration(duration);
        TweenState s = _pool.Count > 0 ? _pool.Pop() : new TweenState();
        s.Clear();
        s.Runner = this;
        s.Id = ++_lastId;
        s.Kind = kind;
        s.Owner = owner;
        s.Duration = duration;
        s.BornFrame = Time._frameCount;
        _active.Add(s);
        _alive++;
        // The caller still gets a state to fill in, but it is already dead, so the handle's
        // setters ignore it and the next Compact recycles it.
        if (owner is { _destroyed: true })
        {
            Debug.LogWarning($"a tween on the destroyed object '{owner.name}' does nothing");
            Kill(s);
        }
        return s;
    }

    internal static void CheckDuration(float seconds)
    {
        // The negated comparison also rejects NaN, for which every comparison is false.
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a tween's time must be a finite number of seconds, 0 or more");
    }

    internal bool IsTweening(GameObject go)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            TweenState s = _active[i];
            if (!s.Dead && s.Owner == go && !s.Gone) return true;
        }
        return false;
    }

    internal void CancelAll(GameObject go, bool callOnComplete)
    {
        // Count is read on each pass, so a tween that a completion starts on the same object is
        // cancelled too.
        for (int i = 0; i < _active.Count; i++)
        {
            TweenState s = _active[i];
            if (!s.Dead && s.Owner == go) Cancel(s, callOnComplete);
        }
    }

    internal void Kill(TweenState s)
    {
        // Keeps a second call from lowering the live count twice.
        if (s.Dead) return;
        s.Dead = true;
        _alive--;
    }

    internal void Cancel(TweenState s, bool callOnComplete)
    {
        if (s.Dead) return;
        if (s.Gone) { Kill(s); return; }
        // Cancelling from inside its own completions counts those as the completion.
        bool run = callOnComplete && !s.InCompletions;
        // Killed before the completions run, so a callback that cancels the same tween again finds
        // it dead and nothing repeats.
        Kill(s);
        if (run) RunCompletions(s);
    }

    internal void Update()
    {
        int frame = Time._frameCount;
        float scaled = Time._deltaTime, unscaled = Time._unscaledDeltaTime;
        List<TweenState> list = _active;
        // Tweens that callbacks append during the loop lie beyond n and wait for the next frame;
        // BornFrame holds back those made earlier in this frame.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            TweenState s = list[i];
            if (s.Dead) continue;
            if (s.Gone) { Kill(s); continue; }
            if (s.Paused || s.BornFrame == frame) continue;
            Advance(s, s.Unscaled ? unscaled : scaled);
        }
        Compact();
    }

    private void Compact()
    {
        // Moves the survivors down in place and keeps their order, so when two tweens drive the
        // same property the later one still writes last.
        List<TweenState> list = _active;
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            TweenState s = list[r];
            if (s.Dead && !s.InCompletions)
            {
                s.Clear();
                _pool.Push(s);
                continue;
            }
            list[w++] = s;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    private void Advance(TweenState s, float dt)
    {
        if (!s.Started)
        {
            s.Delay -= dt;
            if (s.Delay > Eps) return;
            // Time beyond the delay goes into the first leg: with 0.3 s of delay left and a 0.5 s
            // step, the tween starts 0.2 s in. Without a delay the whole step counts.
            dt = s.Delay < 0 ? (float)-s.Delay : 0f;
            s.Delay = 0;
            s.Started = true;
            // Comes before on-start, so the start values are those from before anything that
            // callback changes.
            Capture(s);
            if (s.OnStart is { } start)
            {
                try { start(); }
                catch (Exception e) { Debug.LogException(e); }
                if (Stopped(s)) return;
            }
        }

        s.Elapsed += dt;
        int legs = 0;
        // Uses up whole legs. With 3 loops of 1 s and 2.5 s elapsed, two passes leave Loops at 1
        // and Elapsed at 0.5, and the last leg is applied at its half. A duration of 0 enters at
        // once.
        while (s.Elapsed >= s.Duration - Eps)
        {
            if (s.Loops is 0 or 1)
            {
                // Lands on the end value however far the time overshot; a reversed leg ends at the
                // start value instead.
                Apply(s, 1f);
                if (Stopped(s)) return;
                Kill(s);
                RunCompletions(s);
                return;
            }
            if (s.Loops > 0) s.Loops--;
            // Elapsed may be up to Eps short of the duration, which would leave it just below 0.
            s.Elapsed = Math.Max(0, s.Elapsed - s.Duration);
            if (s.LoopType == LoopType.PingPong) s.Reversed = !s.Reversed;
            if (s.CompleteOnRepeat)
            {
                RunCompletions(s);
                if (Stopped(s)) return;
            }
            // Limits the callbacks of one frame, and plays legs of no length one per frame. Time
            // not used up stays in Elapsed: legs of 0.01 s in a 1 s step play 64 and keep 0.36 s,
            // and the Min below holds the fraction at 1.
            if (++legs >= MaxLegsPerFrame || s.Duration <= Eps) break;
        }
        Apply(s, s.Duration > Eps ? (float)Math.Min(1, s.Elapsed / s.Duration) : 0f);
    }

    /// <summary>Cancelled by a callback, or its object destroyed at once by one.</summary>
    private bool Stopped(TweenState s)
    {
        if (s.Dead) return true;
        if (!s.Gone) return false;
        // The object went away during a callback, so the tween ends without its completions.
        Kill(s);
        return true;
    }

    private void RunCompletions(TweenState s)
    {
        List<Action> list = s.Completions;
        bool outer = !s.InCompletions;
        s.InCompletions = true;
        // Count is read on each pass, so a completion added by a callback of a still living tween
        // runs in this same round. One that throws is logged and the rest still run.
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
        if (outer) s.InCompletions = false;
    }

    internal static Vector4 V(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
    internal static Vector4 V(Vector2 v) => new(v.X, v.Y, 0f, 0f);
    internal static Vector4 V(Color c) => new(c.r, c.g, c.b, c.a);
    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    private static Color C(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
    private static float Get(Vector4 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Works on its own copy of the struct, so the caller must use the result.
    /// </summary>
    private static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    private static Vector4 With(Vector4 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    /// <summary>Reads the start values of the tween's target when its delay has passed.</summary>
    private static void Capture(TweenState s)
    {
        Transform? t = s.Owner?._transform;
        // Value kinds match no case, as their factory has already set From; a call has nothing to
        // read.
        switch (s.Kind)
        {
            case TweenKind.Move: s.From = V(t!.position); break;
            case TweenKind.MoveLocal: s.From = V(t!._localPosition); break;
            // The other components stay 0 in both From and To, and Apply uses only this one.
            case TweenKind.MoveAxis: s.From = With(s.From, s.Axis, Get(t!.position, s.Axis)); break;
            case TweenKind.MoveLocalAxis: s.From = With(s.From, s.Axis, Get(t!._localPosition, s.Axis)); break;
            case TweenKind.Scale: s.From = V(t!._localScale); break;
            case TweenKind.ScaleAxis: s.From = With(s.From, s.Axis, Get(t!._localScale, s.Axis)); break;
            case TweenKind.Rotate: s.QFrom = t!.rotation; break;
            case TweenKind.RotateLocal: s.QFrom = t!._localRotation; break;
            case TweenKind.RotateEuler: s.From = V(t!.eulerAngles); break;
            case TweenKind.RotateLocalEuler: s.From = V(t!.localEulerAngles); break;
            case TweenKind.RotateLocalAxis:
            {
                // Apply rebuilds the rotation from all three angles, so To takes the other two
                // from the start. From (10, 20, 30), turning z to 90 gives To (10, 20, 90), and
                // halfway (10, 20, 60).
                float target = Get(s.To, s.Axis);
                s.From = V(t!.localEulerAngles);
                s.To = With(s.From, s.Axis, target);
                break;
            }
            case TweenKind.RotateAround: s.QFrom = t!.rotation; break;
            case TweenKind.RotateAroundLocal: s.QFrom = t!._localRotation; break;
            case TweenKind.Color: s.From = V(ColorAccess.Get(s.Target!)); break;
            case TweenKind.Alpha: s.From.X = ColorAccess.Get(s.Target!).a; break;
            case TweenKind.Size: s.From = V(((RectTransform)s.Target!).sizeDelta); break;
            case TweenKind.Anchored: s.From = V(((RectTransform)s.Target!).anchoredPosition); break;
            case TweenKind.FieldOfView: s.From.X = ((Camera)s.Target!).fieldOfView; break;
            case TweenKind.OrthographicSize: s.From.X = ((Camera)s.Target!).orthographicSize; break;
        }
    }

    /// <summary>Sets the target to fraction <paramref name="f"/> of the current leg and runs the update callbacks.</summary>
    private static void Apply(TweenState s, float f)
    {
        // Reversal comes before easing, so the way back retraces the same values. k is not clamped
        // here: from 10 to 20, 0.25 gives 12.5 and 1.1 gives 21.
        float k = Easing.Evaluate(s.Ease, s.Reversed ? 1f - f : f, s.Curve);
        Vector4 v = s.From + (s.To - s.From) * k;
        Transform? t = s.Owner?._transform;
        // The eased fraction goes to the number callback unless a case below has a single number
        // of its own.
        float scalar = k;
        try
        {
            switch (s.Kind)
            {
                case TweenKind.Move: t!.position = V3(v); break;
                case TweenKind.MoveLocal: t!.localPosition = V3(v); break;
                case TweenKind.MoveAxis:
                    scalar = Get(v, s.Axis);
                    // Reads the position afresh each time, so changes other code makes to the
                    // other two axes survive.
                    t!.position = With(t.position, s.Axis, scalar);
                    break;
                case TweenKind.MoveLocalAxis:
                    scalar = Get(v, s.Axis);
                    t!.localPosition = With(t._localPosition, s.Axis, scalar);
                    break;
                case TweenKind.Scale: t!.localScale = V3(v); break;
                case TweenKind.ScaleAxis:
                    scalar = Get(v, s.Axis);
                    t!.localScale = With(t._localScale, s.Axis, scalar);
                    break;
                case TweenKind.Rotate: t!.rotation = Quaternion.SlerpUnclamped(s.QFrom, s.QTo, k); break;
                case TweenKind.RotateLocal: t!.localRotation = Quaternion.SlerpUnclamped(s.QFrom, s.QTo, k); break;
                case TweenKind.RotateEuler: t!.rotation = Quaternion.Euler(v.X, v.Y, v.Z); break;
                case TweenKind.RotateLocalEuler: t!.localRotation = Quaternion.Euler(v.X, v.Y, v.Z); break;
                case TweenKind.RotateLocalAxis:
                    scalar = Get(v, s.Axis);
                    t!.localRotation = Quaternion.Euler(v.X, v.Y, v.Z);
                    break;
                case TweenKind.RotateAround:
                    scalar = v.X;
                    // Multiplying on the left turns about a world axis; the local kind below
                    // multiplies on the right, for the object's own frame. Both start from QFrom
                    // each time, so no error builds up, and the angle runs from 0, so 720 degrees
                    // makes two full turns.
                    t!.rotation = Quaternion.AngleAxis(v.X, s.AroundAxis) * s.QFrom;
                    break;
                case TweenKind.RotateAroundLocal:
                    scalar = v.X;
                    t!.localRotation = s.QFrom * Quaternion.AngleAxis(v.X, s.AroundAxis);
                    break;
                case TweenKind.Value1: scalar = v.X; break;
                case TweenKind.Color: ColorAccess.Set(s.Target!, C(v)); break;
                case TweenKind.Alpha:
                    scalar = v.X;
                    // Only alpha is replaced in the colour as it is now, so a colour tween can run
                    // alongside.
                    ColorAccess.Set(s.Target!, ColorAccess.Get(s.Target!).WithAlpha(v.X));
                    break;
                case TweenKind.Size: ((RectTransform)s.Target!).sizeDelta = new Vector2(v.X, v.Y); break;
                case TweenKind.Anchored: ((RectTransform)s.Target!).anchoredPosition = new Vector2(v.X, v.Y); break;
                case TweenKind.FieldOfView: scalar = v.X; ((Camera)s.Target!).fieldOfView = v.X; break;
                case TweenKind.OrthographicSize: scalar = v.X; ((Camera)s.Target!).orthographicSize = v.X; break;
            }
        }
        catch (Exception e) { Debug.LogException(e); }

        // Callbacks run even if setting the target failed. One that cancels the tween does not
        // hold back the others; Advance checks for that after Apply where more work follows.
        if (s.OnUpdate1 is { } u1) Guarded(u1, scalar);
        if (s.OnUpdate2 is { } u2) Guarded(u2, new Vector2(v.X, v.Y));
        if (s.OnUpdate3 is { } u3) Guarded(u3, V3(v));
        if (s.OnUpdateColor is { } uc) Guarded(uc, C(v));
    }

    private static void Guarded<T>(Action<T> call, T value)
    {
        try { call(value); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
