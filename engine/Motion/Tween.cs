namespace Engine;

/// <summary>
/// The tween facility of the running world. Each factory starts one tween (linear, played once, on scaled
/// time) and returns its <see cref="TweenHandle"/> for options and callbacks. A tween is bound to its object:
/// it keeps running while the object is inactive and dies, without its completion, when the object is
/// destroyed. Start values are read when the delay has passed. Times are seconds, angles degrees.
/// </summary>
public static class Tween
{
    private static TweenRunner Runner => World.Current.Tweens;

    private static TweenHandle Make(TweenKind kind, GameObject owner, float time, Vector4 to) => new(MakeState(kind, owner, time, to));

    private static TweenState MakeState(TweenKind kind, GameObject owner, float time, Vector4 to)
    {
        ArgumentNullException.ThrowIfNull(owner);
        TweenState s = Runner.Create(kind, owner, time);
        s.To = to;
        return s;
    }

    private static TweenHandle MakeAxis(TweenKind kind, GameObject owner, int axis, float to, float time)
    {
        ArgumentNullException.ThrowIfNull(owner);
        TweenState s = Runner.Create(kind, owner, time);
        s.Axis = axis;
        if (axis == 0) s.To.X = to;
        else if (axis == 1) s.To.Y = to;
        else s.To.Z = to;
        return new TweenHandle(s);
    }

    private static TweenHandle MakeOnTarget(TweenKind kind, object target, float time, Vector4 to)
    {
        ArgumentNullException.ThrowIfNull(target);
        var component = target as Component;
        TweenState s = Runner.Create(kind, component?.gameObject, time);
        s.Target = target;
        s.TargetObject = component;
        s.To = to;
        return new TweenHandle(s);
    }

    private static Vector4 V(Vector3 v) => TweenRunner.V(v);
    private static Vector4 V(Vector2 v) => TweenRunner.V(v);
    private static Vector4 V(Engine.Color c) => TweenRunner.V(c);

    // ----- move -----

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static TweenHandle Move(GameObject go, Vector3 to, float time) => Make(TweenKind.Move, go, time, V(to));
    public static TweenHandle MoveLocal(GameObject go, Vector3 to, float time) => Make(TweenKind.MoveLocal, go, time, V(to));
    /// <summary>Moves one world axis; the others stay free for other code.</summary>
    public static TweenHandle MoveX(GameObject go, float to, float time) => MakeAxis(TweenKind.MoveAxis, go, 0, to, time);
    public static TweenHandle MoveY(GameObject go, float to, float time) => MakeAxis(TweenKind.MoveAxis, go, 1, to, time);
    public static TweenHandle MoveZ(GameObject go, float to, float time) => MakeAxis(TweenKind.MoveAxis, go, 2, to, time);
    public static TweenHandle MoveLocalX(GameObject go, float to, float time) => MakeAxis(TweenKind.MoveLocalAxis, go, 0, to, time);
    public static TweenHandle MoveLocalY(GameObject go, float to, float time) => MakeAxis(TweenKind.MoveLocalAxis, go, 1, to, time);
    public static TweenHandle MoveLocalZ(GameObject go, float to, float time) => MakeAxis(TweenKind.MoveLocalAxis, go, 2, to, time);

    // ----- rotate -----

    /// <summary>Turns the world rotation to <paramref name="to"/> (the short way).</summary>
    public static TweenHandle Rotate(GameObject go, Quaternion to, float time)
    {
        TweenHandle h = Make(TweenKind.Rotate, go, time, default);
        return h.SetTo(to);
    }

    public static TweenHandle RotateLocal(GameObject go, Quaternion to, float time)
    {
        TweenHandle h = Make(TweenKind.RotateLocal, go, time, default);
        return h.SetTo(to);
    }

    /// <summary>
    /// Interpolates the world Euler angles, each on its own, from the current ones (read in [0, 360)) to
    /// <paramref name="eulerTo"/> as given: a target of -750 on z turns two full turns and more.
    /// </summary>
    public static TweenHandle Rotate(GameObject go, Vector3 eulerTo, float time) => Make(TweenKind.RotateEuler, go, time, V(eulerTo));
    public static TweenHandle RotateLocal(GameObject go, Vector3 eulerTo, float time) => Make(TweenKind.RotateLocalEuler, go, time, V(eulerTo));
    /// <summary>Interpolates one local Euler angle, keeping the other two as they were at the start.</summary>
    public static TweenHandle RotateX(GameObject go, float to, float time) => MakeAxis(TweenKind.RotateLocalAxis, go, 0, to, time);
    public static TweenHandle RotateY(GameObject go, float to, float time) => MakeAxis(TweenKind.RotateLocalAxis, go, 1, to, time);
    public static TweenHandle RotateZ(GameObject go, float to, float time) => MakeAxis(TweenKind.RotateLocalAxis, go, 2, to, time);

    /// <summary>Turns by <paramref name="degrees"/> around a world axis through the object's pivot, relative to its start rotation.</summary>
    public static TweenHandle RotateAround(GameObject go, Vector3 axis, float degrees, float time)
        => AroundAxis(TweenKind.RotateAround, go, axis, degrees, time);

    /// <summary>Turns by <paramref name="degrees"/> around an axis of the object's own frame, relative to its start rotation.</summary>
    public static TweenHandle RotateAroundLocal(GameObject go, Vector3 axis, float degrees, float time)
        => AroundAxis(TweenKind.RotateAroundLocal, go, axis, degrees, time);

    private static TweenHandle AroundAxis(TweenKind kind, GameObject go, Vector3 axis, float degrees, float time)
    {
        if (axis.LengthSquared() < 1e-12f) throw new ArgumentException("the axis of a rotation tween must not be zero", nameof(axis));
        TweenState s = MakeState(kind, go, time, new Vector4(degrees, 0f, 0f, 0f));
        s.AroundAxis = Vector3.Normalize(axis);
        return new TweenHandle(s);
    }

    // ----- scale -----

    public static TweenHandle Scale(GameObject go, Vector3 to, float time) => Make(TweenKind.Scale, go, time, V(to));
    public static TweenHandle ScaleX(GameObject go, float to, float time) => MakeAxis(TweenKind.ScaleAxis, go, 0, to, time);
    public static TweenHandle ScaleY(GameObject go, float to, float time) => MakeAxis(TweenKind.ScaleAxis, go, 1, to, time);
    public static TweenHandle ScaleZ(GameObject go, float to, float time) => MakeAxis(TweenKind.ScaleAxis, go, 2, to, time);

    // ----- values -----

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>, bound to <paramref name="owner"/> when given.</summary>
    public static TweenHandle Value(GameObject? owner, float from, float to, float time, Action<float>? onUpdate = null)
    {
        TweenHandle h = Value(TweenKind.Value1, owner, new Vector4(from, 0f, 0f, 0f), new Vector4(to, 0f, 0f, 0f), time);
        return onUpdate != null ? h.SetOnUpdate(onUpdate) : h;
    }

    public static TweenHandle Value(GameObject? owner, Vector2 from, Vector2 to, float time, Action<Vector2>? onUpdate = null)
    {
        TweenHandle h = Value(TweenKind.Value2, owner, V(from), V(to), time);
        return onUpdate != null ? h.SetOnUpdate(onUpdate) : h;
    }

    public static TweenHandle Value(GameObject? owner, Vector3 from, Vector3 to, float time, Action<Vector3>? onUpdate = null)
    {
        TweenHandle h = Value(TweenKind.Value3, owner, V(from), V(to), time);
        return onUpdate != null ? h.SetOnUpdate(onUpdate) : h;
    }

    public static TweenHandle Value(GameObject? owner, Engine.Color from, Engine.Color to, float time, Action<Engine.Color>? onUpdate = null)
    {
        TweenHandle h = Value(TweenKind.ValueColor, owner, V(from), V(to), time);
        return onUpdate != null ? h.SetOnUpdate(onUpdate) : h;
    }

    private static TweenHandle Value(TweenKind kind, GameObject? owner, Vector4 from, Vector4 to, float time)
    {
        TweenState s = Runner.Create(kind, owner, time);
        s.From = from;
        s.To = to;
        return new TweenHandle(s);
    }

    // ----- colour, rectangles, cameras -----

    /// <summary>Tints what on the object has a colour (an <see cref="IColorTarget"/>, else its graphic or renderer).</summary>
    public static TweenHandle Color(GameObject go, Engine.Color to, float time) => MakeOnTarget(TweenKind.Color, ColorTargetOf(go), time, V(to));
    public static TweenHandle Color(IColorTarget target, Engine.Color to, float time) => MakeOnTarget(TweenKind.Color, target, time, V(to));
    public static TweenHandle Color(Renderer renderer, Engine.Color to, float time) => MakeOnTarget(TweenKind.Color, renderer, time, V(to));
    /// <summary>Fades the alpha of what on the object has a colour.</summary>
    public static TweenHandle Alpha(GameObject go, float to, float time) => MakeOnTarget(TweenKind.Alpha, ColorTargetOf(go), time, new Vector4(to, 0f, 0f, 0f));
    public static TweenHandle Alpha(IColorTarget target, float to, float time) => MakeOnTarget(TweenKind.Alpha, target, time, new Vector4(to, 0f, 0f, 0f));
    public static TweenHandle Alpha(Renderer renderer, float to, float time) => MakeOnTarget(TweenKind.Alpha, renderer, time, new Vector4(to, 0f, 0f, 0f));
    public static TweenHandle Color(Graphic graphic, Engine.Color to, float time) => MakeOnTarget(TweenKind.Color, graphic, time, V(to));
    public static TweenHandle Alpha(Graphic graphic, float to, float time) => MakeOnTarget(TweenKind.Alpha, graphic, time, new Vector4(to, 0f, 0f, 0f));
    public static TweenHandle Alpha(CanvasGroup group, float to, float time) => MakeOnTarget(TweenKind.Alpha, group, time, new Vector4(to, 0f, 0f, 0f));

    private static object ColorTargetOf(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return ColorAccess.Find(go) ?? throw new ArgumentException($"'{go.name}' has nothing with a colour to tween", nameof(go));
    }

    /// <summary>Tweens a UI rectangle's size delta.</summary>
    public static TweenHandle Size(RectTransform rect, Vector2 to, float time) => MakeOnTarget(TweenKind.Size, rect, time, V(to));
    /// <summary>Tweens a UI rectangle's anchored position.</summary>
    public static TweenHandle MoveAnchored(RectTransform rect, Vector2 to, float time) => MakeOnTarget(TweenKind.Anchored, rect, time, V(to));
    public static TweenHandle FieldOfView(Camera camera, float to, float time) => MakeOnTarget(TweenKind.FieldOfView, camera, time, new Vector4(to, 0f, 0f, 0f));
    public static TweenHandle OrthographicSize(Camera camera, float to, float time) => MakeOnTarget(TweenKind.OrthographicSize, camera, time, new Vector4(to, 0f, 0f, 0f));

    // ----- calls -----

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="delay"/> seconds: a tween whose duration is the
    /// delay and whose first completion is the callback (so it loops, changes its duration and cancels like one).
    /// </summary>
    public static TweenHandle DelayedCall(GameObject? owner, float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        TweenState s = Runner.Create(TweenKind.Call, owner, delay);
        s.Completions.Add(callback);
        return new TweenHandle(s);
    }

    public static TweenHandle DelayedCall(float delay, Action callback) => DelayedCall(null, delay, callback);

    // ----- queries -----

    /// <summary>Whether any live tween is bound to the object.</summary>
    public static bool IsTweening(GameObject go) => Runner.IsTweening(go);

    /// <summary>Cancels every tween bound to the object.</summary>
    public static void CancelAll(GameObject go, bool callOnComplete = false)
    {
        ArgumentNullException.ThrowIfNull(go);
        Runner.CancelAll(go, callOnComplete);
    }

    /// <summary>Live tweens of the world.</summary>
    public static int RunningCount => Runner.Count;
}
