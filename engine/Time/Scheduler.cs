/*
 * Drives coroutines, calls by method name and delayed destroys from per-frame passes. Start runs a
 * routine's first step at once. Resume advances it, and Classify turns the yielded value into a
 * wait and files the routine in a frame, fixed-step or end-of-frame list, or among another
 * routine's waiters. Update, AfterFixedStep and EndOfFrame walk those lists and call Resume again.
 * Steps run user code that may start or stop routines mid-pass, so new waits go into separate
 * lists and stopped routines are skipped by their Done flag.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>Routines, timed calls by name and delayed destroys of one world.</summary>
internal sealed class Scheduler
{
    /// <summary>
    /// Slack in seconds for clock comparisons, so a sum of frame deltas that lands just short still
    /// counts: a wait due at 2.5 is over from 2.499999.
    /// </summary>
    private const double Eps = 1e-6;

    private List<Coroutine> _frame = new();      // waits checked once a frame
    private List<Coroutine> _frameNext = new();
    /// <summary>
    /// Takes new frame-polled waits, so the list Update is walking never grows under it.
    /// </summary>
    private readonly List<Coroutine> _incoming = new();
    private List<Coroutine> _fixed = new();
    private List<Coroutine> _fixedNext = new();
    private List<Coroutine> _eof = new();
    private List<Coroutine> _eofNext = new();

    private sealed class InvokeEntry
    {
        public MonoBehaviour Owner = null!;
        public string Name = "";
        public MethodInfo? Method;
        public double Next;
        /// <summary>
        /// Seconds between calls; zero or less means a single call.
        /// </summary>
        public float Repeat;
        /// <summary>
        /// Entries are flagged here and removed after the pass, which keeps the indexes in
        /// RunInvokes valid when a called method cancels something.
        /// </summary>
        public bool Cancelled;
    }

    private readonly List<InvokeEntry> _invokes = new();
    private readonly List<(SceneObject obj, double at)> _delayedDestroys = new();
    [NoStaticReset("a reflection cache per type; types are the same in every world")]
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();

    public int RunningCount => _frame.Count + _incoming.Count + _fixed.Count + _eof.Count;

    /// <summary>
    /// The routine joins its owner's list and its parent before the first step, because that step
    /// may already finish it or stop either of them. The returned handle can therefore be Done.
    /// </summary>
    public Coroutine Start(MonoBehaviour owner, IEnumerator routine, Coroutine? parent)
    {
        var co = new Coroutine(owner, routine);
        (owner._routines ??= new List<Coroutine>()).Add(co);
        if (parent != null) parent.NestedChild = co;
        Resume(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.Done) return;
        // Set before the nested child is stopped: stopping the child releases its waiters, and
        // this routine would be resumed if it did not yet count as done.
        co.Done = true;
        co.Owner._routines?.Remove(co);
        if (co.NestedChild != null) Stop(co.NestedChild);
        // Routines waiting on a stopped one go on, just as if it had ended by itself.
        ReleaseWaiters(co);
    }

    public void StopAll(MonoBehaviour owner)
    {
        // Stop removes entries from this same list, possibly a nested child as well, so the loop
        // takes the last entry until none is left instead of enumerating. It relies on Done
        // routines having left the list.
        List<Coroutine>? list = owner._routines;
        if (list == null || list.Count == 0) return;
        while (list.Count > 0) Stop(list[^1]);
    }

    private void Finish(Coroutine co)
    {
        co.Done = true;
        co.Owner._routines?.Remove(co);
        ReleaseWaiters(co);
    }

    private void ReleaseWaiters(Coroutine co)
    {
        List<Coroutine>? w = co.Waiters;
        if (w == null) return;
        // Detached before any parent runs. Callers have already set Done, so a parent that yields
        // this routine again gets a one-frame wait and is not added here.
        co.Waiters = null;
        foreach (Coroutine parent in w)
        {
            if (parent.Done) continue;
            if (parent.NestedChild == co) parent.NestedChild = null;
            Resume(parent);
        }
    }

    private void Resume(Coroutine co)
    {
        bool more;
        try { more = co.Routine.MoveNext(); }
        catch (Exception e)
        {
            // A throwing routine is logged and finished, so its waiters continue and the pass goes
            // on to the others.
            Debug.LogException(e);
            Finish(co);
            return;
        }
        // Stop has already unlisted it and released its waiters; classifying it now would queue a
        // dead routine.
        if (co.Done) return;          // stopped from inside its own step
        if (!more) { Finish(co); return; }
        Classify(co, co.Routine.Current);
    }

    private void Classify(Coroutine co, object? y)
    {
        co.YieldFrame = Time.frameCount;
        co.Predicate = null;
        co.Custom = null;
        switch (y)
        {
            case null:
                co.Kind = Coroutine.WaitKind.Frame; _incoming.Add(co); return;
            case WaitForSeconds s:
                co.Kind = Coroutine.WaitKind.Seconds; co.ResumeAt = Time.timeAsDouble + s.seconds; _incoming.Add(co); return;
            case WaitForSecondsRealtime r:
                co.Kind = Coroutine.WaitKind.Realtime; co.ResumeAt = Time.realtimeSinceStartupAsDouble + r.waitTime; _incoming.Add(co); return;
            case WaitUntil u:
                co.Kind = Coroutine.WaitKind.Until; co.Predicate = u.Predicate; _incoming.Add(co); return;
            case WaitWhile w:
                co.Kind = Coroutine.WaitKind.While; co.Predicate = w.Predicate; _incoming.Add(co); return;
            case CustomYieldInstruction c:
                co.Kind = Coroutine.WaitKind.Custom; co.Custom = c; _incoming.Add(co); return;
            case WaitForFixedUpdate:
                co.Kind = Coroutine.WaitKind.Fixed; _fixedNext.Add(co); return;
            case WaitForEndOfFrame:
                co.Kind = Coroutine.WaitKind.EndOfFrame; _eofNext.Add(co); return;
            case Coroutine other:
                // A finished routine releases no more waiters, so joining them would wait forever;
                // one frame is waited instead.
                if (other.Done) { co.Kind = Coroutine.WaitKind.Frame; _incoming.Add(co); return; }
                co.Kind = Coroutine.WaitKind.Child;
                (other.Waiters ??= new List<Coroutine>()).Add(co);
                return;
            case IEnumerator nested:
                // Runs the child's first step right here. If that completes it, the parent waits
                // one frame; if the child ends later, ReleaseWaiters resumes the parent in the
                // same call.
                Coroutine child = Start(co.Owner, nested, co);
                if (child.Done)
                {
                    co.NestedChild = null;
                    co.Kind = Coroutine.WaitKind.Frame; _incoming.Add(co); return;
                }
                co.Kind = Coroutine.WaitKind.Child;
                (child.Waiters ??= new List<Coroutine>()).Add(co);
                return;
            default:
                co.Kind = Coroutine.WaitKind.Frame; _incoming.Add(co); return;
        }
    }

    private static bool Ready(Coroutine co, out bool failed)
    {
        failed = false;
        // A wait lasts at least until the next frame: one begun in frame 10 is first tested in
        // frame 11, even for zero seconds.
        if (co.YieldFrame >= Time.frameCount) return false;
        switch (co.Kind)
        {
            case Coroutine.WaitKind.Frame: return true;
            case Coroutine.WaitKind.Seconds: return Time.timeAsDouble >= co.ResumeAt - Eps;
            case Coroutine.WaitKind.Realtime: return Time.realtimeSinceStartupAsDouble >= co.ResumeAt - Eps;
            case Coroutine.WaitKind.Until:
            case Coroutine.WaitKind.While:
                try
                {
                    bool v = co.Predicate!();
                    return co.Kind == Coroutine.WaitKind.Until ? v : !v;
                }
                catch (Exception e) { Debug.LogException(e); failed = true; return false; }
            // An exception from user code sets failed, and Update then finishes the routine
            // instead of polling it again.
            case Coroutine.WaitKind.Custom:
                try { return !co.Custom!.keepWaiting; }
                catch (Exception e) { Debug.LogException(e); failed = true; return false; }
            default: return false;
        }
    }

    /// <summary>Frame pass: resumes every routine whose wait is over, then runs due timed calls and delayed destroys.</summary>
    public void Update()
    {
        _frame.AddRange(_incoming);
        _incoming.Clear();
        List<Coroutine> cur = _frame;
        int n = cur.Count;
        for (int i = 0; i < n; i++)
        {
            Coroutine co = cur[i];
            if (co.Done || co.Kind == Coroutine.WaitKind.Child) continue;
            if (Ready(co, out bool failed)) Resume(co);
            else if (failed) Finish(co);
            else _frameNext.Add(co);
        }
        cur.Clear();
        _frame = _frameNext;
        _frameNext = cur;
        // Routines that yielded during this pass line up behind those still waiting.
        _frame.AddRange(_incoming);
        _incoming.Clear();

        RunInvokes();
        RunDelayedDestroys();
    }

    /// <summary>
    /// The swap leaves an empty list for new waits, so a routine that yields WaitForFixedUpdate
    /// again during this pass resumes after the next step, not in an endless loop here.
    /// </summary>
    public void AfterFixedStep()
    {
        (_fixed, _fixedNext) = (_fixedNext, _fixed);
        List<Coroutine> cur = _fixed;
        for (int i = 0; i < cur.Count; i++)
            if (!cur[i].Done) Resume(cur[i]);
        cur.Clear();
    }

    /// <summary>
    /// Same swap as in AfterFixedStep. YieldFrame is not checked, so a wait begun earlier in a
    /// frame ends in that frame's pass.
    /// </summary>
    public void EndOfFrame()
    {
        (_eof, _eofNext) = (_eofNext, _eof);
        List<Coroutine> cur = _eof;
        for (int i = 0; i < cur.Count; i++)
            if (!cur[i].Done) Resume(cur[i]);
        cur.Clear();
    }

    // ----- timed calls by name -----

    public void Invoke(MonoBehaviour owner, string name, float delay, float repeat)
    {
        MethodInfo? m = FindMethod(owner.GetType(), name);
        if (m == null)
        {
            Debug.LogError($"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.");
            return;
        }
        _invokes.Add(new InvokeEntry { Owner = owner, Name = name, Method = m, Next = Time.timeAsDouble + Math.Max(0f, delay), Repeat = repeat });
    }

    /// <summary>
    /// Finds a parameterless instance method, most derived type first. Each base type is searched
    /// separately because reflection on a derived type does not return private base methods. Misses
    /// are cached as null too.
    /// </summary>
    private static MethodInfo? FindMethod(Type t, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((t, name), out MethodInfo? m)) return m;
            for (Type? x = t; x != null && m == null; x = x.BaseType)
                m = x.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            MethodCache[(t, name)] = m;
            return m;
        }
    }

    public void CancelInvoke(MonoBehaviour owner, string? name)
    {
        foreach (InvokeEntry e in _invokes)
            if (e.Owner == owner && (name == null || e.Name == name)) e.Cancelled = true;
    }

    public bool IsInvoking(MonoBehaviour owner, string? name)
    {
        foreach (InvokeEntry e in _invokes)
            if (!e.Cancelled && e.Owner == owner && (name == null || e.Name == name)) return true;
        return false;
    }

    private void RunInvokes()
    {
        if (_invokes.Count == 0) return;
        double now = Time.timeAsDouble;
        // Calls added by the invoked methods lie beyond this count and wait for the next pass.
        int n = _invokes.Count;
        for (int i = 0; i < n; i++)
        {
            InvokeEntry e = _invokes[i];
            if (e.Cancelled) continue;
            if (e.Owner._destroyed) { e.Cancelled = true; continue; }
            if (now < e.Next - Eps) continue;
            // Rescheduled before the call, so a CancelInvoke inside the method holds. Counting
            // from the due time avoids drift: due at 1.0, repeat 0.5, now 2.2 gives one call and a
            // next due time of 1.5, caught up one call per pass.
            if (e.Repeat > 0f) e.Next += e.Repeat;
            else e.Cancelled = true;
            try { e.Method!.Invoke(e.Owner, null); }
            catch (TargetInvocationException tie) { Debug.LogException(tie.InnerException ?? tie); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        _invokes.RemoveAll(static e => e.Cancelled);
    }

    // ----- delayed destroys -----

    public void ScheduleDestroy(SceneObject obj, float delay) => _delayedDestroys.Add((obj, Time.timeAsDouble + delay));

    private void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        double now = Time.timeAsDouble;
        // Backwards, so RemoveAt does not shift entries still to be visited.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            (SceneObject obj, double at) = _delayedDestroys[i];
            if (now < at - Eps) continue;
            _delayedDestroys.RemoveAt(i);
            if (!obj._destroyed) World.Current.QueueDestroy(obj);
        }
    }
}
