/*
 * Turns activation changes into Awake, OnEnable and OnDisable calls. Activate and Deactivate first
 * walk the subtree to set the hierarchy flags and list the affected objects, and only then run
 * callbacks in that order, so callbacks see the flags already updated and can reparent objects
 * without upsetting the loop. Both end in Refresh, which compares the wanted state with _live and
 * acts only on a difference, so repeated calls do nothing. Callbacks go through Guard, so one that
 * throws does not stop the others.
 */
namespace Engine;

/// <summary>Awake / OnEnable / OnDisable / OnDestroy bookkeeping for activation changes.</summary>
internal static class Lifecycle
{
    [NoStaticReset("a scratch pool, emptied after each use")]
    [ThreadStatic] private static Stack<List<GameObject>>? _pool;

    /// <summary>
    /// Keeps a stack of lists instead of one, because a callback may call SetActive and start a
    /// nested walk while the outer list is still in use.
    /// </summary>
    private static List<GameObject> Rent()
    {
        _pool ??= new Stack<List<GameObject>>();
        return _pool.Count > 0 ? _pool.Pop() : new List<GameObject>(16);
    }

    private static void Return(List<GameObject> l)
    {
        l.Clear();
        _pool!.Push(l);
    }

    /// <summary>The object just became active in the hierarchy (its parent chain is active and it is active itself).</summary>
    public static void Activate(GameObject root)
    {
        List<GameObject> list = Rent();
        CollectBecomingActive(root, list);
        for (int i = 0; i < list.Count; i++)
        {
            GameObject go = list[i];
            for (int c = 0; c < go._components.Count; c++)
            {
                // Checked before each component, since an earlier callback may have deactivated or
                // destroyed this object. The loop also rereads the count, so components added
                // meanwhile are visited.
                if (!go._activeInHierarchy || go._destroyed) break;
                Component comp = go._components[c];
                if (comp._destroyed) continue;
                if (!comp._awoken)
                {
                    // Set before the call, so Awake is not run again if it throws or toggles the
                    // object.
                    comp._awoken = true;
                    Guard.Run(comp, static x => x.CallAwake());
                }
                Refresh(comp);
            }
        }
        Return(list);
    }

    private static void CollectBecomingActive(GameObject go, List<GameObject> list)
    {
        // A child switched off by its own flag ends the walk there, and its subtree stays
        // inactive.
        if (!go._activeSelf || go._destroyed) return;
        go._activeInHierarchy = true;
        list.Add(go);
        List<Transform> ch = go._transform._children;
        for (int i = 0; i < ch.Count; i++) CollectBecomingActive(ch[i].gameObject, list);
    }

    public static void Deactivate(GameObject root)
    {
        List<GameObject> list = Rent();
        CollectBecomingInactive(root, list);
        Scheduler sched = World.Current.Scheduler;
        for (int i = 0; i < list.Count; i++)
        {
            GameObject go = list[i];
            for (int c = 0; c < go._components.Count; c++)
            {
                Component comp = go._components[c];
                // Done for each MonoBehaviour, enabled or not, before Refresh runs its OnDisable.
                if (comp is MonoBehaviour mb) sched.StopAll(mb);
                Refresh(comp);
            }
        }
        Return(list);
    }

    private static void CollectBecomingInactive(GameObject go, List<GameObject> list)
    {
        if (!go._activeInHierarchy) return;
        go._activeInHierarchy = false;
        list.Add(go);
        List<Transform> ch = go._transform._children;
        for (int i = 0; i < ch.Count; i++) CollectBecomingInactive(ch[i].gameObject, list);
    }

    public static void OnAddedToActive(Component c)
    {
        c._awoken = true;
        Guard.Run(c, static x => x.CallAwake());
        // Awake may have destroyed the component it ran on.
        if (!c._destroyed) Refresh(c);
    }

    /// <summary>Brings the live state (OnEnable ran, not yet OnDisable) in line with enabled and active flags.</summary>
    public static void Refresh(Component c)
    {
        bool should = !c._destroyed && c._awoken && c.EnabledFlag && c._gameObject._activeInHierarchy;
        if (c is Transform) return;
        if (should && !c._live)
        {
            // Flag and registration change before the callback, so re-entry works: if OnEnable
            // sets enabled to false, the nested Refresh finds _live true and runs OnDisable
            // straight away.
            c._live = true;
            World.Current.OnLive(c);
            Guard.Run(c, static x => x.CallOnEnable());
        }
        else if (!should && c._live)
        {
            c._live = false;
            World.Current.OnNotLive(c);
            Guard.Run(c, static x => x.CallOnDisable());
        }
    }
}

/// <summary>Runs a callback and logs (never rethrows) whatever it throws, so the frame goes on.</summary>
internal static class Guard
{
    /// <summary>
    /// Takes the target as an argument so callers can pass a static lambda, which captures nothing
    /// and needs no closure per call.
    /// </summary>
    public static void Run<T>(T target, Action<T> call)
    {
        try { call(target); }
        catch (Exception e) { Debug.LogException(e); }
    }

    public static void Run(Action call)
    {
        try { call(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
