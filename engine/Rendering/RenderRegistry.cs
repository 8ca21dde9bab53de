namespace Engine;

/// <summary>
/// What the renderer draws this frame: the enabled cameras, renderers and lights, in the order they were
/// enabled. Components add themselves in OnEnable and leave in OnDisable, so the window walks plain lists.
/// </summary>
internal static class RenderRegistry
{
    public static readonly List<Camera> Cameras = new();
    public static readonly List<Renderer> Renderers = new();
    public static readonly List<Light> Lights = new();

    public static void Add(Camera c) { if (!Cameras.Contains(c)) Cameras.Add(c); }
    public static void Remove(Camera c) => Cameras.Remove(c);

    public static void Add(Renderer r)
    {
        if (r._registryIndex >= 0) return;
        r._registryIndex = Renderers.Count;
        Renderers.Add(r);
    }

    public static void Remove(Renderer r)
    {
        int i = r._registryIndex;
        if (i < 0) return;
        // Swap-remove keeps removal O(1); draw order within a queue comes from sorting, not from this list.
        int last = Renderers.Count - 1;
        Renderer moved = Renderers[last];
        Renderers[i] = moved;
        moved._registryIndex = i;
        Renderers.RemoveAt(last);
        r._registryIndex = -1;
    }

    public static void Add(Light l) { if (!Lights.Contains(l)) Lights.Add(l); }
    public static void Remove(Light l) => Lights.Remove(l);

    /// <summary>Stable sort by depth (cameras of equal depth keep their enable order); no allocation.</summary>
    public static void SortByDepth(List<Camera> cams)
    {
        for (int i = 1; i < cams.Count; i++)
        {
            Camera c = cams[i];
            int j = i - 1;
            while (j >= 0 && cams[j].depth > c.depth)
            {
                cams[j + 1] = cams[j];
                j--;
            }
            cams[j + 1] = c;
        }
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        Cameras.Clear();
        foreach (Renderer r in Renderers) r._registryIndex = -1;
        Renderers.Clear();
        Lights.Clear();
    }
}
