namespace Engine;

/// <summary>Something with a size to offer to layouts: minimum, preferred and flexible (share of leftover space); -1 means "no opinion".</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>Among several elements on one object, the highest priority with an opinion wins.</summary>
    int layoutPriority { get; }
}

/// <summary>Sets rectangles during a layout rebuild: horizontally first, then vertically.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that places its children.</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A controller that sizes its own rectangle.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>An element layouts leave out when <see cref="ignoreLayout"/> is set.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}

/// <summary>Reads the layout sizes of a rectangle from the elements on its object.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.minWidth, 0f);
    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.minHeight, 0f);
    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.flexibleWidth, 0f);
    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.flexibleHeight, 0f);

    public static float GetPreferredWidth(RectTransform rect)
        => MathF.Max(GetLayoutProperty(rect, static e => e.minWidth, 0f), GetLayoutProperty(rect, static e => e.preferredWidth, 0f));

    public static float GetPreferredHeight(RectTransform rect)
        => MathF.Max(GetLayoutProperty(rect, static e => e.minHeight, 0f), GetLayoutProperty(rect, static e => e.preferredHeight, 0f));

    /// <summary>The value of the highest-priority enabled element that has an opinion (not negative); ties take the largest.</summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        if (rect == null) return 0f;
        float value = defaultValue;
        int priority = int.MinValue;
        List<Component> comps = rect.gameObject._components;
        for (int i = 1; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i]._live) continue;
            if (comps[i] is ILayoutIgnorer { ignoreLayout: true }) continue;
            float v = property(e);
            if (v < 0f) continue;
            int p = e.layoutPriority;
            if (p > priority) { value = v; priority = p; }
            else if (p == priority && v > value) value = v;
        }
        return value;
    }
}

/// <summary>Rebuilds layouts: marks what changed, and runs the four passes over a layout root.</summary>
public static class LayoutRebuilder
{
    [NoStaticReset("a scratch pool, emptied after each use")]
    [ThreadStatic] private static Stack<List<Component>>? _pool;

    /// <summary>Queues the layout that <paramref name="rect"/> takes part in for the next rebuild (before pointer events or after LateUpdate).</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (rect == null || rect._destroyed || !World.Exists) return;
        RectTransform root = rect;
        while (root._parent is RectTransform p && HasEnabled<ILayoutGroup>(p)) root = p;
        if (root == rect && !HasEnabled<ILayoutController>(root)) return;
        World.Current.Ui.QueueLayout(root);
    }

    /// <summary>Lays out <paramref name="rect"/> and everything it controls below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Rebuild(rect);
    }

    internal static void Rebuild(RectTransform root)
    {
        Calculate(root, 0);
        Control(root, 0);
        Calculate(root, 1);
        Control(root, 1);
    }

    private static bool HasEnabled<T>(Transform t) where T : class
    {
        List<Component> comps = t.gameObject._components;
        for (int i = 1; i < comps.Count; i++)
            if (comps[i] is T && comps[i]._live) return true;
        return false;
    }

    // Sizes are gathered bottom-up: children first, so parents can add them up.
    private static void Calculate(RectTransform rect, int axis)
    {
        if (!HasEnabled<ILayoutElement>(rect) && !HasEnabled<ILayoutGroup>(rect)) return;
        List<Transform> ch = rect._children;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i] is RectTransform c) Calculate(c, axis);
        List<Component> comps = Rent(rect);
        try
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutElement e || !comps[i]._live) continue;
                try
                {
                    if (axis == 0) e.CalculateLayoutInputHorizontal();
                    else e.CalculateLayoutInputVertical();
                }
                catch (Exception ex) { Debug.LogException(ex); }
            }
        }
        finally { Return(comps); }
    }

    // Rectangles are set top-down: a parent's size is known before its children are placed in it.
    private static void Control(RectTransform rect, int axis)
    {
        if (!HasEnabled<ILayoutController>(rect)) return;
        List<Component> comps = Rent(rect);
        try
        {
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is not ILayoutController c || !comps[i]._live) continue;
                    if ((c is ILayoutSelfController) != (pass == 0)) continue;
                    try
                    {
                        if (axis == 0) c.SetLayoutHorizontal();
                        else c.SetLayoutVertical();
                    }
                    catch (Exception ex) { Debug.LogException(ex); }
                }
        }
        finally { Return(comps); }
        List<Transform> ch = rect._children;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i] is RectTransform c) Control(c, axis);
    }

    // The components are copied out, so callbacks may add or remove components (or rebuild another layout).
    private static List<Component> Rent(RectTransform rect)
    {
        _pool ??= new Stack<List<Component>>();
        List<Component> l = _pool.Count > 0 ? _pool.Pop() : new List<Component>(8);
        List<Component> comps = rect.gameObject._components;
        for (int i = 1; i < comps.Count; i++) l.Add(comps[i]);
        return l;
    }

    private static void Return(List<Component> l)
    {
        l.Clear();
        _pool!.Push(l);
    }
}

/// <summary>Overrides the layout sizes of its object, or takes it out of its parent's layout.</summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    private float _minWidth = -1f, _minHeight = -1f, _preferredWidth = -1f, _preferredHeight = -1f, _flexibleWidth = -1f, _flexibleHeight = -1f;
    private int _layoutPriority = 1;

    public bool ignoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }
    public float minWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float minHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float preferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float preferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float flexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float flexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }
    public int layoutPriority { get => _layoutPriority; set => Set(ref _layoutPriority, value); }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    private void Set<T>(ref T field, T value)
    {
        if (Change(ref field, value)) SetDirty();
    }

    private void SetDirty()
    {
        if (IsActive()) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    protected internal override void OnTransformParentChanged() => SetDirty();
}

/// <summary>Sizes its own rectangle to the minimum or preferred size of what is on it (a text, a layout group).</summary>
public sealed class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    private FitMode _horizontalFit, _verticalFit;

    public FitMode horizontalFit { get => _horizontalFit; set { if (Change(ref _horizontalFit, value)) SetDirty(); } }
    public FitMode verticalFit { get => _verticalFit; set { if (Change(ref _verticalFit, value)) SetDirty(); } }

    public void SetLayoutHorizontal() => Fit(0);
    public void SetLayoutVertical() => Fit(1);

    private void Fit(int axis)
    {
        FitMode mode = axis == 0 ? _horizontalFit : _verticalFit;
        if (mode == FitMode.Unconstrained) return;
        RectTransform rt = rectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    private void SetDirty()
    {
        if (IsActive()) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    protected internal override void OnRectTransformDimensionsChange() => SetDirty();
}
