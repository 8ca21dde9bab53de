namespace Engine;

/// <summary>
/// The two walks over canvases: drawing (back to front: layers by sorting order, then hierarchy order) and
/// hit testing (the same order reversed, so what is drawn on top is hit first). Canvases seen through a camera
/// are hit-tested with the 3D ray casters, by camera depth and distance (<see cref="CameraHit"/>).
/// </summary>
internal static class UiWalk
{
    [NoStaticReset("a scratch pool, emptied after each use")]
    [ThreadStatic] private static List<Canvas>? _layers;

    private static List<Canvas> Layers => _layers ??= new List<Canvas>(8);

    // ----- drawing -----

    /// <summary>Fills <paramref name="list"/> with the screen canvases, back to front, in screen pixels.</summary>
    public static void BuildScreen(UiSystem ui, UiDrawList list)
    {
        list.Clear();
        List<Canvas> layers = Layers;
        ui.GetScreenLayers(layers);
        for (int i = 0; i < layers.Count; i++)
        {
            Canvas c = layers[i];
            Above(c.transform, out float alpha, out _);
            Draw(c.transform, c, list, Matrix4x4.Identity, alpha, null);
        }
        list.SetClip(null);
        layers.Clear();
    }

    /// <summary>Fills <paramref name="list"/> with one world-space canvas in its own plane (units of its rect); returns that plane's world matrix.</summary>
    public static Matrix4x4 BuildWorldCanvas(Canvas canvas, UiDrawList list)
    {
        list.Clear();
        Matrix4x4 toWorld = canvas.transform.localToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out Matrix4x4 space)) return toWorld;
        Above(canvas.transform, out float alpha, out _);
        Draw(canvas.transform, canvas, list, space, alpha, null);
        list.SetClip(null);
        return toWorld;
    }

    private static void Draw(Transform t, Canvas layer, UiDrawList list, in Matrix4x4 space, float alpha, Rect? clip)
    {
        GameObject go = t.gameObject;
        if (!go._activeInHierarchy) return;
        List<Component> comps = go._components;
        Mask? mask = null;
        for (int i = 1; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c._live) continue;
            if (c is Canvas cv && cv != layer && cv.overrideSorting) return;
            if (c is CanvasGroup g) alpha *= g.alpha;
            else if (c is Mask m) mask = m;
        }
        if (alpha <= 0f) return;
        if (mask == null || mask.showMaskGraphic)
        {
            list.SetClip(clip);
            for (int i = 1; i < comps.Count; i++)
                if (comps[i] is Graphic gr && gr._live)
                {
                    try { gr.Emit(list, space, alpha); }
                    catch (Exception e) { Debug.LogException(e); }
                }
        }
        if (mask != null && t is RectTransform rt)
        {
            Rect r = UiGeometry.Bounds(rt, space);
            clip = clip is Rect outer ? UiGeometry.Intersect(outer, r) : r;
        }
        List<Transform> ch = t._children;
        for (int i = 0; i < ch.Count; i++) Draw(ch[i], layer, list, space, alpha, clip);
    }

    /// <summary>The group alpha and raycast blocking that the objects above <paramref name="t"/> impose.</summary>
    private static void Above(Transform t, out float alpha, out bool blocks)
    {
        alpha = 1f;
        blocks = true;
        for (Transform? p = t._parent; p != null; p = p._parent)
        {
            CanvasGroup? g = p.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g._live) continue;
            alpha *= g.alpha;
            blocks &= g.blocksRaycasts;
        }
    }

    // ----- hit testing -----

    /// <summary>The front-most raycast-target graphic of the screen canvases under a screen point.</summary>
    public static bool RaycastScreen(UiSystem ui, Vector2 point, out RaycastResult hit)
    {
        hit = default;
        List<Canvas> layers = Layers;
        ui.GetScreenLayers(layers);
        Ray ray = UiGeometry.ScreenRay(point);
        try
        {
            for (int i = layers.Count - 1; i >= 0; i--)
                if (RaycastCanvas(layers[i], ray, out Graphic? g, out _))
                {
                    hit = Result(g!, point, g!.transform.position, 0f);
                    return true;
                }
            return false;
        }
        finally { layers.Clear(); }
    }

    /// <summary>
    /// Offers <paramref name="best"/> the front-most raycast-target graphic of each world-space and camera-space
    /// canvas under a screen point, each seen through its event camera (<see cref="Canvas.EventCamera"/>).
    /// </summary>
    public static void RaycastCameraCanvases(UiSystem ui, Vector2 point, ref CameraHit best)
    {
        List<Canvas> layers = Layers;
        ui.GetEventCameraCanvases(layers);
        try
        {
            for (int i = 0; i < layers.Count; i++)
            {
                Canvas c = layers[i];
                Camera? cam = c.EventCamera;
                if (cam == null || (cam.cullingMask & (1 << c.gameObject.layer)) == 0 || !cam.pixelRect.Contains(point)) continue;
                if (best.Found && cam.depth < best.Depth) continue;
                Ray ray = cam.ScreenPointToRay(point);
                if (RaycastCanvas(c, ray, out Graphic? g, out float distance))
                    best.Offer(Result(g!, point, ray.GetPoint(distance), distance), cam.depth, c.sortingOrder);
            }
        }
        finally { layers.Clear(); }
    }

    private static RaycastResult Result(Graphic g, Vector2 point, Vector3 world, float distance) => new()
    {
        gameObject = g.gameObject, screenPosition = point, isUI = true, worldPosition = world, distance = distance,
        worldNormal = -Vector3.Normalize(Vector3.TransformNormal(new Vector3(0f, 0f, 1f), g.transform.localToWorldMatrix)),
    };

    private static bool RaycastCanvas(Canvas c, in Ray ray, out Graphic? graphic, out float distance)
    {
        graphic = null;
        distance = 0f;
        GraphicRaycaster? caster = c.GetComponent<GraphicRaycaster>();
        if (caster == null || !caster._live) return false;
        Above(c.transform, out _, out bool blocks);
        return blocks && Hit(c.transform, c, ray, caster.ignoreReversedGraphics, out graphic, out distance);
    }

    /// <summary>The front-most raycast-target graphic below <paramref name="t"/> that a world ray meets.</summary>
    private static bool Hit(Transform t, Canvas layer, in Ray ray, bool ignoreReversed, out Graphic? graphic, out float distance)
    {
        graphic = null;
        distance = 0f;
        GameObject go = t.gameObject;
        if (!go._activeInHierarchy) return false;
        List<Component> comps = go._components;
        for (int i = 1; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c._live) continue;
            if (c is Canvas cv && cv != layer && cv.overrideSorting) return false;
            if (c is CanvasGroup { blocksRaycasts: false }) return false;
            if (c is Mask && t is RectTransform rt
                && !(UiGeometry.ToLocal(rt, ray, false, out Vector2 local, out _) && rt.rect.Contains(local))) return false;
        }
        List<Transform> ch = t._children;
        for (int i = ch.Count - 1; i >= 0; i--)
            if (Hit(ch[i], layer, ray, ignoreReversed, out graphic, out distance)) return true;
        for (int i = comps.Count - 1; i >= 1; i--)
        {
            if (comps[i] is not Graphic g || !g._live || !g.raycastTarget) continue;
            if (g.Contains(ray, ignoreReversed, out distance))
            {
                graphic = g;
                return true;
            }
        }
        return false;
    }
}
