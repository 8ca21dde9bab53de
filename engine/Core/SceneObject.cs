namespace Engine;

/// <summary>
/// Base of everything that lives in a scene (objects and their components): a name, destruction and cloning.
/// Reference equality is plain C#; use <see cref="IsAlive"/> to ask whether an object was destroyed.
/// </summary>
public abstract class SceneObject
{
    [NonSerialized] internal bool _destroyed;
    [NonSerialized] internal bool _destroyQueued;

    public abstract string name { get; set; }

    /// <summary>False once the object has been destroyed (at the end of the frame <see cref="Destroy"/> was called in).</summary>
    public bool IsAlive => !_destroyed;

    public static bool Alive(SceneObject? o) => o is not null && !o._destroyed;

    /// <summary>Destroys the object (or component) at the end of the current frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        World.RequireMainThread();
        World.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(SceneObject? obj, float delay)
    {
        if (obj is null || obj._destroyed) return;
        World.RequireMainThread();
        if (delay <= 0f) World.Current.QueueDestroy(obj);
        else World.Current.Scheduler.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once (tests and editor-style tools).</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        World.RequireMainThread();
        World.Current.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        GameObject go = obj as GameObject ?? ((Component)obj).gameObject;
        go.transform.root.gameObject._persistent = true;
    }

    public static T Instantiate<T>(T original) where T : SceneObject
        => Cloner.Instantiate(original, null, false, null, null);

    public static T Instantiate<T>(T original, Transform? parent) where T : SceneObject
        => Cloner.Instantiate(original, parent, false, null, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : SceneObject
        => Cloner.Instantiate(original, parent, worldPositionStays, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : SceneObject
        => Cloner.Instantiate(original, parent, false, position, rotation);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => World.Current.Scene.FindFirst<T>(includeInactive);

    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class
        => World.Current.Scene.FindFirst<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        World.Current.Scene.FindAll(list, includeInactive);
        return list.ToArray();
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
