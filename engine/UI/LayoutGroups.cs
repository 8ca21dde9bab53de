/*
 * Arranges child rectangles in a row, a column or a grid, and reports to outer layouts how much
 * room that takes. A rebuild calls each group four times: horizontal measure, horizontal
 * placement, vertical measure, vertical placement. The horizontal measure also collects the
 * children that take part, and the three later calls work on that same list, so it has to run
 * first. Each measure stores padded totals for its axis, which parents read through LayoutUtility
 * and which rows and columns read again when they hand out space. Property changes only queue a
 * rebuild; nothing moves until it runs.
 */
namespace Engine;

/// <summary>Base of the layout groups: places the active children (those not ignoring layout) inside its padding.</summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// Children of the current rebuild in sibling order, refilled by the horizontal measure and
    /// left as they are until the next one.
    /// </summary>
    [NonSerialized] private readonly List<RectTransform> _rectChildren = new();
    /// <summary>
    /// X holds the horizontal total and Y the vertical one, padding included.
    /// </summary>
    [NonSerialized] private Vector2 _totalMin, _totalPreferred, _totalFlexible;

    /// <summary>Space kept free inside the edges. Changing the fields of the offset in place needs <see cref="SetDirty"/>; assigning a new one does it.</summary>
    public RectOffset padding { get => _padding; set { _padding = value ?? new RectOffset(); SetDirty(); } }

    public TextAnchor childAlignment { get => _childAlignment; set => SetProperty(ref _childAlignment, value); }

    protected List<RectTransform> rectChildren => _rectChildren;

    /// <summary>
    /// Overrides call this before they measure, because it drops the list of the previous rebuild.
    /// Inactive children and those without a RectTransform are left out, so they take neither space
    /// nor spacing.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        List<Transform> ch = transform._children;
        for (int i = 0; i < ch.Count; i++)
        {
            if (ch[i] is not RectTransform r || !r.gameObject.activeInHierarchy) continue;
            if (Ignores(r)) continue;
            _rectChildren.Add(r);
        }
    }

    /// <summary>
    /// One live component asking to be ignored is enough; a component that is not live has no say.
    /// </summary>
    private static bool Ignores(RectTransform r)
    {
        List<Component> comps = r.gameObject._components;
        for (int i = 1; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer { ignoreLayout: true } && comps[i]._live) return true;
        return false;
    }

    /// <summary>
    /// Runs after the widths have been applied, so heights may depend on the final widths.
    /// </summary>
    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float minWidth => _totalMin.X;
    public float preferredWidth => _totalPreferred.X;
    public float flexibleWidth => _totalFlexible.X;
    public float minHeight => _totalMin.Y;
    public float preferredHeight => _totalPreferred.Y;
    public float flexibleHeight => _totalFlexible.Y;
    /// <summary>
    /// A LayoutElement on the same object starts at priority 1, so each size it has an opinion on
    /// replaces the group's own total.
    /// </summary>
    public int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => RectTransform.Get(_totalMin, axis);
    protected float GetTotalPreferredSize(int axis) => RectTransform.Get(_totalPreferred, axis);
    protected float GetTotalFlexibleSize(int axis) => RectTransform.Get(_totalFlexible, axis);

    /// <summary>
    /// Expects totals with padding already added, and leaves the other axis untouched.
    /// </summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        RectTransform.Set(ref _totalMin, axis, totalMin);
        RectTransform.Set(ref _totalPreferred, axis, totalPreferred);
        RectTransform.Set(ref _totalFlexible, axis, totalFlexible);
    }

    /// <summary>
    /// Reads the anchor as a cell in a 3 by 3 table: the remainder is the column, the quotient the
    /// row, and halving gives 0, 0.5 or 1. Value 5 gives 1 horizontally and 0.5 vertically.
    /// </summary>
    protected float GetAlignmentOnAxis(int axis)
        => axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;

    /// <summary>Where content of the given size starts along the axis, after padding and alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        // Padding is added here, so callers must pass the content size without it. With a width of
        // 300, padding of 10 on both sides, content of 100 and centred alignment, the start is 10
        // + (300 - 120) * 0.5 = 100. When the content is too large the difference is negative, and
        // centred or end-aligned content starts before the padding.
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        float available = RectTransform.Get(rectTransform.rect.size, axis);
        return (axis == 0 ? _padding.left : _padding.top) + (available - required) * GetAlignmentOnAxis(axis);
    }

    /// <summary>Puts a child at <paramref name="pos"/> from the top-left along the axis, with the given size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        if (rect == null) return;
        // Starts from the current sizeDelta so that the size on the other axis survives.
        Vector2 sd = rect.sizeDelta;
        RectTransform.Set(ref sd, axis, size);
        rect.SetLayout(new Vector2(0f, 1f), new Vector2(0f, 1f), sd);
        PlaceAlongAxis(rect, axis, pos, size);
    }

    /// <summary>Puts a child at <paramref name="pos"/> from the top-left along the axis, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        if (rect == null) return;
        // The top-left anchoring is applied here too, since the placement below measures from that
        // corner.
        rect.SetLayout(new Vector2(0f, 1f), new Vector2(0f, 1f), rect.sizeDelta);
        PlaceAlongAxis(rect, axis, pos, RectTransform.Get(rect.sizeDelta, axis));
    }

    private static void PlaceAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        Vector2 ap = rect.anchoredPosition;
        float pivot = RectTransform.Get(rect.pivot, axis);
        // The anchored position locates the pivot, not the edge, so the pivot's share of the size
        // is added. Distances run downwards while y grows upwards, hence the negation and the 1 -
        // pivot. For pos 10, size 40 and pivot 0.5, x becomes 30 and y becomes -30.
        RectTransform.Set(ref ap, axis, axis == 0 ? pos + size * pivot : -pos - size * (1f - pivot));
        rect.anchoredPosition = ap;
    }

    /// <summary>Queues this group's layout for a rebuild (call after changing <see cref="padding"/> in place).</summary>
    public void SetDirty()
    {
        // An inactive group queues nothing; OnEnable makes the mark when it comes back.
        if (IsActive()) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected void SetProperty<T>(ref T field, T value)
    {
        if (Change(ref field, value)) SetDirty();
    }

    protected override void OnEnable() => SetDirty();
    /// <summary>
    /// Bypasses the IsActive test of SetDirty, so that an enclosing group is still told to close up
    /// or resize.
    /// </summary>
    protected override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    protected internal override void OnRectTransformDimensionsChange() => SetDirty();
    protected internal override void OnTransformChildrenChanged() => SetDirty();
}

/// <summary>Lays its children out in a row or a column, with spacing, optional size control and expansion.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childForceExpandWidth = true, _childForceExpandHeight = true;
    private bool _childControlWidth = true, _childControlHeight = true;

    public float spacing { get => _spacing; set => SetProperty(ref _spacing, value); }
    /// <summary>Children share the leftover width (as if each had a flexible width of at least 1).</summary>
    public bool childForceExpandWidth { get => _childForceExpandWidth; set => SetProperty(ref _childForceExpandWidth, value); }
    public bool childForceExpandHeight { get => _childForceExpandHeight; set => SetProperty(ref _childForceExpandHeight, value); }
    /// <summary>The group sets its children's widths from their layout sizes (otherwise it only positions them).</summary>
    public bool childControlWidth { get => _childControlWidth; set => SetProperty(ref _childControlWidth, value); }
    public bool childControlHeight { get => _childControlHeight; set => SetProperty(ref _childControlHeight, value); }

    /// <summary>
    /// Sums the children along the direction of the group and takes the largest across it, then
    /// stores the result for SetChildrenAlongAxis.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        bool forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        // True when measuring across the group: the heights of a row or the widths of a column.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        List<RectTransform> children = rectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added a gap after each child, but n children have n - 1 gaps. Three children of
        // 50 with spacing 10 and padding 20 give 20 + 180 - 10 = 190. With no children there is no
        // gap to take back.
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        // Keeps preferred at or above minimum, so the interpolation during placement never divides
        // by a negative range.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Needs the totals stored by CalcAlongAxis for the same axis. Across the group each child is
    /// fitted alone; along it the children share the space.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = RectTransform.Get(rectTransform.rect.size, axis);
        bool controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        bool forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        List<RectTransform> children = rectChildren;
        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < children.Count; i++)
            {
                RectTransform child = children[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                // A flexible child fills the inner size, others stop at their preferred size, and
                // none goes below its minimum even if it then overflows. With 200 inside, minimum
                // 50 and preferred 80, the result is 80, or 200 when flexible.
                float required = Mathf.Clamp(innerSize, min, flexible > 0f ? size : preferred);
                float start = GetStartOffset(axis, required);
                // A child whose size is not controlled keeps it and is aligned within its slot: 80
                // in a slot of 200, centred, moves 60 from the start.
                if (controlSize) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - RectTransform.Get(child.sizeDelta, axis)) * alignment);
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float itemFlexibleMultiplier = 0f;
        float totalPreferred = GetTotalPreferredSize(axis), totalMin = GetTotalMinSize(axis), totalFlexible = GetTotalFlexibleSize(axis);
        float surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            // With nobody to take the surplus, the whole block is aligned instead; padding is
            // subtracted because GetStartOffset adds it again. Otherwise the surplus is split by
            // flexible weight: 90 over weights 1 and 2 gives 30 and 60.
            if (totalFlexible == 0f) pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
            else itemFlexibleMultiplier = surplus / totalFlexible;
        }
        // Below the preferred total, all children shrink by the same fraction of their own range:
        // totals of 100 and 200 in a size of 150 give 0.5. At or under the minimum it is 0 and the
        // content overflows. Equal totals would divide by zero, and there minimum and preferred
        // coincide anyway.
        float minMaxLerp = totalMin != totalPreferred ? Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 0f;
        for (int i = 0; i < children.Count; i++)
        {
            RectTransform child = children[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float childSize = Mathf.Lerp(min, preferred, minMaxLerp) + flexible * itemFlexibleMultiplier;
            if (controlSize) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - RectTransform.Get(child.sizeDelta, axis)) * alignment);
            // Advances by the slot, not by the child's actual size, which may differ when the
            // group does not control it.
            pos += childSize + _spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand,
        out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // An uncontrolled child offers its current size as both minimum and preferred, so its
            // slot cannot shrink below it.
            min = RectTransform.Get(child.sizeDelta, axis);
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Raises the weight to at least 1 but keeps a larger one, so a child with 3 still gets
        // three times the share of a child with 1.
        if (forceExpand) flexible = MathF.Max(flexible, 1f);
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Children one below the other, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // Widths lie across a column, so the widest child decides the total.
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>Children in cells of one size, filled row by row from the top-left (or as the corner and axis say).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    private Corner _startCorner;
    private Axis _startAxis;
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private Constraint _constraint;
    private int _constraintCount = 2;

    public Corner startCorner { get => _startCorner; set => SetProperty(ref _startCorner, value); }
    public Axis startAxis { get => _startAxis; set => SetProperty(ref _startAxis, value); }
    public Vector2 cellSize { get => _cellSize; set => SetProperty(ref _cellSize, value); }
    public Vector2 spacing { get => _spacing; set => SetProperty(ref _spacing, value); }
    public Constraint constraint { get => _constraint; set => SetProperty(ref _constraint, value); }
    /// <summary>
    /// Kept at 1 or more because the count is used as a divisor.
    /// </summary>
    public int constraintCount { get => _constraintCount; set => SetProperty(ref _constraintCount, Math.Max(1, value)); }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = rectChildren.Count;
        int minColumns, preferredColumns;
        // Rounds up, so 7 cells in 3 rows need 3 columns. The small subtraction keeps a quotient a
        // hair above a whole number from adding an empty column.
        if (_constraint == Constraint.FixedColumnCount) minColumns = preferredColumns = _constraintCount;
        else if (_constraint == Constraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
        else
        {
            // Without a constraint the grid can shrink to one column and prefers a roughly square
            // shape: 10 cells ask for 4 columns.
            minColumns = 1;
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
        }
        // One spacing is taken off because n columns have n - 1 gaps: 3 columns of 100 with
        // spacing 10 and padding 20 need 340. The -1 means no opinion on flexible width.
        SetLayoutInputForAxis(
            padding.horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            padding.horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X, -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = rectChildren.Count;
        int minRows;
        if (_constraint == Constraint.FixedColumnCount) minRows = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
        else if (_constraint == Constraint.FixedRowCount) minRows = _constraintCount;
        else
        {
            // The width is already final here, so it decides how many columns fit and thereby the
            // rows needed.
            float width = rectTransform.rect.width;
            // One spacing is added because the last column needs no gap after it: with width 340,
            // padding 20, cells of 100 and spacing 10, 330 / 110 gives 3 columns. The 0.001
            // absorbs rounding error, and a grid that is too narrow still gets one column.
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            minRows = (int)MathF.Ceiling(count / (float)cellCountX);
        }
        float minSpace = padding.vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);
    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        List<RectTransform> children = rectChildren;
        int count = children.Count;
        if (axis == 0)
        {
            // Sizes only here; positions of both axes are set in the vertical pass, once every width is known.
            for (int i = 0; i < count; i++) children[i].SetLayout(new Vector2(0f, 1f), new Vector2(0f, 1f), _cellSize);
            return;
        }
        Vector2 size = rectTransform.rect.size;
        int cellCountX = 1, cellCountY = 1;
        if (_constraint == Constraint.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            // Integer division rounded up: 7 children in 3 columns make 3 rows.
            if (count > cellCountX) cellCountY = count / cellCountX + (count % cellCountX > 0 ? 1 : 0);
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            if (count > cellCountY) cellCountX = count / cellCountY + (count % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            // A step of zero or less cannot be divided by, so the count becomes unlimited and is
            // cut down to the number of children below.
            cellCountX = _cellSize.X + _spacing.X <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellCountY = _cellSize.Y + _spacing.Y <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }
        // The corner's remainder by 2 says right, its half says lower.
        int cornerX = (int)_startCorner % 2, cornerY = (int)_startCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Counts only the cells in use, so 2 children where 5 would fit are aligned as a block
            // of 2. The inner Max keeps the upper bound at 1 for an empty grid, since Math.Clamp
            // throws when the bounds cross.
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, count));
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, count));
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < count; i++)
        {
            int px, py;
            // Child 5 with 3 cells per line lands in column 2, row 1 when filling rows, and in
            // column 1, row 2 when filling columns.
            if (_startAxis == Axis.Horizontal) { px = i % cellsPerMainAxis; py = i / cellsPerMainAxis; }
            else { px = i / cellsPerMainAxis; py = i % cellsPerMainAxis; }
            // Mirrors within the used cells, so an incomplete last line sits against the start
            // corner's side.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(children[i], 0, start.X + (_cellSize.X + _spacing.X) * px, _cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * py, _cellSize.Y);
        }
    }
}
