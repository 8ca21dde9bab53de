/*
 * Keeps the root objects in order and searches the trees below them. Searches take the roots in
 * list order and go depth first, each object before its children, so the first match is the
 * earliest in that order. Component searches go through Hierarchy, which GameObject also uses for
 * its own subtree, while name and tag searches recurse here and see only objects active in the
 * hierarchy.
 */
namespace Engine;

/// <summary>The root list of the running scene (the game has one scene; persistent roots survive loads).</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    public string name { get; internal set; } = "Scene";
    public int rootCount => _roots.Count;

    /// <summary>
    /// Returns a copy, so the caller may add or remove roots while looping over it.
    /// </summary>
    public GameObject[] GetRootGameObjects() => _roots.ToArray();
    public void GetRootGameObjects(List<GameObject> results) { results.Clear(); results.AddRange(_roots); }

    internal void AddRoot(GameObject go)
    {
        go._scene = this;
        _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        _roots.Remove(go);
        // Cleared only if it still points here, so a link to another scene is left alone.
        if (go._scene == this) go._scene = null;
    }
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        _roots.Remove(go);
        // The index counts positions after the removal. With three roots, two remain, so index 5
        // is clamped to 2 and the object goes last.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    internal IReadOnlyList<GameObject> Roots => _roots;

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            T? c = Hierarchy.FindInChildren<T>(_roots[i], includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Appends to results without clearing them, unlike GetRootGameObjects.
    /// </summary>
    public void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        for (int i = 0; i < _roots.Count; i++) Hierarchy.CollectInChildren(_roots[i], results, includeInactive);
    }

    public GameObject? FindByName(string name)
    {
        // A path must start at a root: "/A/B" is trimmed to "A/B", root "A" is matched, and "B" is
        // looked up from its transform. A name without a slash can match at any depth.
        if (name.Contains('/'))
        {
            string trimmed = name.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            string first = slash < 0 ? trimmed : trimmed[..slash];
            foreach (GameObject r in _roots)
            {
                // Roots may share a name, so when the rest of the path fails under one, the loop
                // tries the next.
                if (r.name != first || !r._activeInHierarchy) continue;
                if (slash < 0) return r;
                Transform? t = r.transform.Find(trimmed[(slash + 1)..]);
                if (t != null && t.gameObject._activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (GameObject r in _roots)
        {
            GameObject? g = FindName(r, name);
            if (g != null) return g;
        }
        return null;
    }

    private static GameObject? FindName(GameObject go, string name)
    {
        // Nothing below an inactive object is active, so the whole subtree can be skipped.
        if (!go._activeInHierarchy) return null;
        if (go.name == name) return go;
        List<Transform> ch = go.transform._children;
        for (int i = 0; i < ch.Count; i++)
        {
            GameObject? g = FindName(ch[i].gameObject, name);
            if (g != null) return g;
        }
        return null;
    }

    public GameObject? FindByTag(string tag)
    {
        foreach (GameObject r in _roots)
        {
            GameObject? g = FindTag(r, tag);
            if (g != null) return g;
        }
        return null;
    }

    private static GameObject? FindTag(GameObject go, string tag)
    {
        if (!go._activeInHierarchy) return null;
        if (go.tag == tag) return go;
        foreach (Transform c in go.transform._children)
        {
            GameObject? g = FindTag(c.gameObject, tag);
            if (g != null) return g;
        }
        return null;
    }
}

internal static class Hierarchy
{
    public static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        // With includeInactive the test is bypassed and inactive branches are searched too.
        if (!includeInactive && !go._activeInHierarchy) return null;
        T? c = go.GetComponent<T>();
        if (c != null) return c;
        List<Transform> ch = go._transform._children;
        for (int i = 0; i < ch.Count; i++)
        {
            c = FindInChildren<T>(ch[i].gameObject, includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Adds the object's own matches before its children's and never clears results, as the
    /// recursion and Scene.FindAll both gather into one list.
    /// </summary>
    public static void CollectInChildren<T>(GameObject go, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !go._activeInHierarchy) return;
        List<Component> comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i]._destroyed) results.Add(t);
        List<Transform> ch = go._transform._children;
        for (int i = 0; i < ch.Count; i++) CollectInChildren(ch[i].gameObject, results, includeInactive);
    }

    /// <summary>The subtree in pre-order (the object, then each child's subtree in order).</summary>
    public static void PreOrder(GameObject go, List<GameObject> into)
    {
        // Takes inactive objects too, and appends to whatever the list already holds.
        into.Add(go);
        List<Transform> ch = go._transform._children;
        for (int i = 0; i < ch.Count; i++) PreOrder(ch[i].gameObject, into);
    }
}
