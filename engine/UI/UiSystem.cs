namespace Engine;

/// <summary>
/// The UI of one world: its canvases, the layouts waiting for a rebuild, and the canvases' order. The frame
/// loop brings it up to date before pointer events and again after LateUpdate, so hit tests and drawing see
/// the rectangles of everything changed earlier in the frame.
/// </summary>
internal sealed class UiSystem
{
    /// <summary>Bumped by every change of a UI parent or child list.</summary>
    internal static int HierarchyVersion;

    private readonly List<Canvas> _canvases = new();
    private readonly List<RectTransform> _layoutQueue = new();
    private readonly List<RectTransform> _rebuilding = new();
    private int _registrations;
    private bool _inRebuild;

    internal IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas c)
    {
        if (c._registration == 0) c._registration = ++_registrations;
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>Places root screen canvases over the window and runs the pending layout rebuilds.</summary>
    internal void Update()
    {
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].UpdateRootRect();
        RebuildLayouts();
    }

    // ----- layout -----

    internal void QueueLayout(RectTransform root)
    {
        if (_inRebuild || root._layoutQueued) return;
        root._layoutQueued = true;
        _layoutQueue.Add(root);
    }

    private void RebuildLayouts()
    {
        // A rebuild asked for from inside a rebuild (a layout callback forcing canvases) waits for the next point.
        if (_layoutQueue.Count == 0 || _inRebuild) return;
        _inRebuild = true;
        try
        {
            _rebuilding.AddRange(_layoutQueue);
            _layoutQueue.Clear();
            SortByDepth(_rebuilding);
            for (int i = 0; i < _rebuilding.Count; i++)
            {
                RectTransform r = _rebuilding[i];
                r._layoutQueued = false;
                if (r._destroyed || !r.gameObject.activeInHierarchy) continue;
                LayoutRebuilder.Rebuild(r);
            }
        }
        finally
        {
            _rebuilding.Clear();
            _inRebuild = false;
        }
    }

    private static void SortByDepth(List<RectTransform> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            RectTransform x = list[i];
            int dx = Depth(x);
            int j = i - 1;
            while (j >= 0 && Depth(list[j]) > dx) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (Transform? p = t._parent; p != null; p = p._parent) d++;
        return d;
    }

    // ----- canvas order -----

    /// <summary>The screen canvases drawn as layers of their own, back to front (sorting order, then first registered first).</summary>
    internal void GetScreenLayers(List<Canvas> into)
    {
        into.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (c._live && c.IsLayer && c.IsOverlay) into.Add(c);
        }
        Sort(into, byPlane: false);
    }

    /// <summary>Back to front, stable: by sorting order then registration (and farthest plane first when <paramref name="byPlane"/>).</summary>
    private static void Sort(List<Canvas> list, bool byPlane)
    {
        for (int i = 1; i < list.Count; i++)
        {
            Canvas x = list[i];
            int j = i - 1;
            while (j >= 0 && (byPlane ? DrawnBefore(x, list[j]) : Before(x, list[j]))) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    private static bool Before(Canvas a, Canvas b)
        => a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a._registration < b._registration;

    /// <summary>The world-space root canvases.</summary>
    internal void GetWorldCanvases(List<Canvas> into)
    {
        into.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (c._live && c.IsLayer && c.renderMode == RenderMode.WorldSpace) into.Add(c);
        }
    }

    /// <summary>
    /// The canvases pointers reach through a camera: world-space ones and camera-space ones (with a camera).
    /// </summary>
    internal void GetEventCameraCanvases(List<Canvas> into)
    {
        into.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (c._live && c.IsLayer && !c.IsOverlay) into.Add(c);
        }
    }

    /// <summary>The camera-space canvases that <paramref name="camera"/> draws, back to front (farthest plane, then lowest sorting order first).</summary>
    internal void GetCameraCanvases(Camera camera, List<Canvas> into)
    {
        into.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (c._live && c.IsLayer && c.IsCameraSpace && c.rootCanvas.worldCamera == camera) into.Add(c);
        }
        Sort(into, byPlane: true);
    }

    private static bool DrawnBefore(Canvas a, Canvas b)
    {
        float da = a.rootCanvas.planeDistance, db = b.rootCanvas.planeDistance;
        return da != db ? da > db : Before(a, b);
    }

    [StaticReset]
    internal static void ResetStatics() => HierarchyVersion = 0;
}
