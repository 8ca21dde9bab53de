/*
 * Checks where layout groups, layout elements and size fitters put the children of a panel. A test
 * builds a panel with Child, changes group settings and then steps the host, because layout is
 * rebuilt during a step and not when a property is set. Cell turns the result into a child's
 * offset from the panel's top left corner plus its size, so the expected numbers can be added up
 * from padding, sizes and spacing.
 */
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public sealed class LayoutGroupTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly Canvas _canvas;

    public LayoutGroupTests()
    {
        _canvas = UiKit.Canvas();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private RectTransform Panel(Vector2 size) => UiKit.Box(_canvas, "panel", Vector2.Zero, size);

    /// <summary>
    /// A negative value stands for not set, and a LayoutElement is added when at least one value is
    /// given. The size counts on an axis that the group does not control; on a controlled axis the
    /// group overwrites it.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float prefW = -1, float prefH = -1, float flexW = -1, Vector2? size = null)
    {
        RectTransform rt = UiKit.Box(parent, name, Vector2.Zero, size ?? new Vector2(10, 10));
        if (prefW >= 0 || prefH >= 0 || flexW >= 0)
        {
            LayoutElement e = rt.gameObject.AddComponent<LayoutElement>();
            e.preferredWidth = prefW;
            e.preferredHeight = prefH;
            e.flexibleWidth = flexW;
        }
        return rt;
    }

    /// <summary>Position of a child's top-left corner from its parent's top-left, and its size.</summary>
    private static (float x, float y, float w, float h) Cell(RectTransform child)
    {
        var parent = (RectTransform)child.parent!;
        Rect p = UiKit.ScreenRect(parent), c = UiKit.ScreenRect(child);
        // Screen y grows upwards, so the vertical offset is taken between the two top edges to
        // make it grow downwards.
        return (c.xMin - p.xMin, p.yMax - c.yMax, c.width, c.height);
    }

    [Fact]
    public void Vertical_group_stacks_children_with_padding_and_spacing_controlling_widths()
    {
        RectTransform panel = Panel(new(300, 500));
        VerticalLayoutGroup v = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        // Left 10, right 20, top 30, bottom 0. The children get 300 - 10 - 20 = 270 in width, and
        // their tops lie at 30, 30 + 40 + 5 = 75 and 75 + 60 + 5 = 140.
        v.padding = new RectOffset(10, 20, 30, 0);
        v.spacing = 5;
        v.childControlHeight = true;
        v.childControlWidth = true;
        // Keeps the children at their preferred heights; otherwise the unused part of the 500
        // would be shared among them.
        v.childForceExpandHeight = false;
        v.childForceExpandWidth = true;
        RectTransform a = Child(panel, "a", prefH: 40), b = Child(panel, "b", prefH: 60), c = Child(panel, "c", prefH: 20);
        _host.Step();
        Assert.Equal((10f, 30f, 270f, 40f), Cell(a));
        Assert.Equal((10f, 75f, 270f, 60f), Cell(b));
        Assert.Equal((10f, 140f, 270f, 20f), Cell(c));
        Assert.Equal(30 + 40 + 5 + 60 + 5 + 20, v.preferredHeight);

        // Switching a child off closes the gap; the group rebuilds by itself.
        b.gameObject.SetActive(false);
        // With b gone its height and one spacing drop out, so c moves up from 140 to 75.
        _host.Step();
        Assert.Equal((10f, 75f, 270f, 20f), Cell(c));
    }

    [Fact]
    public void Horizontal_group_shares_leftover_width_by_flexibility_and_aligns_uncontrolled_heights()
    {
        RectTransform panel = Panel(new(400, 100));
        HorizontalLayoutGroup h = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 10;
        h.childForceExpandWidth = false;
        h.childForceExpandHeight = false;
        // Heights stay as the children were made and the alignment centres them: (100 - 40) / 2 =
        // 30 and (100 - 20) / 2 = 40. Width control is left at its default, which the expected
        // widths show to be on.
        h.childControlHeight = false;
        h.childAlignment = TextAnchor.MiddleLeft;
        RectTransform fixedW = Child(panel, "fixed", prefW: 100, size: new(10, 40));
        RectTransform one = Child(panel, "one", prefW: 50, flexW: 1, size: new(10, 20));
        RectTransform two = Child(panel, "two", prefW: 50, flexW: 2, size: new(10, 20));
        _host.Step();
        // 400 - (100 + 50 + 50 + 20 spacing) = 180 leftover, shared 1:2.
        Assert.Equal((0f, 30f, 100f, 40f), Cell(fixedW));
        // One share of the leftover is 60, so this child is 50 + 60 = 110 wide and the next 50 +
        // 120 = 170. The next starts at 110 + 110 + 10 = 230.
        Assert.Equal((110f, 40f, 110f, 20f), Cell(one));
        Assert.Equal((230f, 40f, 170f, 20f), Cell(two));
    }

    [Fact]
    public void Group_without_size_control_only_positions_children_and_centres_leftover_space()
    {
        RectTransform panel = Panel(new(300, 100));
        HorizontalLayoutGroup h = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.childControlWidth = h.childControlHeight = false;
        h.childForceExpandWidth = h.childForceExpandHeight = false;
        h.childAlignment = TextAnchor.UpperCenter;
        RectTransform a = Child(panel, "a", size: new(50, 30)), b = Child(panel, "b", size: new(70, 30));
        _host.Step();
        // The children fill 50 + 70 = 120 of 300. Half of the remaining 180 goes in front, so they
        // start at 90 and 90 + 50 = 140.
        Assert.Equal((90f, 0f, 50f, 30f), Cell(a));
        Assert.Equal((140f, 0f, 70f, 30f), Cell(b));
    }

    [Fact]
    public void Grid_fills_rows_of_fixed_columns_and_a_fitter_sizes_the_grid_to_its_cells()
    {
        // Anchor and pivot are at the top left, so the panel grows downwards when the fitter
        // replaces the height of 10. Its width could hold three cells, which leaves the limit of
        // two columns to the constraint.
        RectTransform panel = UiKit.Rect(_canvas, "grid", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(300, 10));
        GridLayoutGroup g = panel.gameObject.AddComponent<GridLayoutGroup>();
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 2;
        g.cellSize = new Vector2(100, 40);
        g.spacing = new Vector2(0, 5);
        g.padding = new RectOffset(0, 0, 15, 15);
        ContentSizeFitter fit = panel.gameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var cells = new RectTransform[5];
        for (int i = 0; i < 5; i++) cells[i] = Child(panel, "c" + i);
        _host.Step();
        Assert.Equal((0f, 15f, 100f, 40f), Cell(cells[0]));
        Assert.Equal((100f, 15f, 100f, 40f), Cell(cells[1]));
        // A row begins 40 + 5 = 45 below the one before it: 15, 60, 105. The fifth cell stands
        // alone in the third row.
        Assert.Equal((0f, 60f, 100f, 40f), Cell(cells[2]));
        Assert.Equal((0f, 105f, 100f, 40f), Cell(cells[4]));
        Assert.Equal(15 + 3 * 40 + 2 * 5 + 15, panel.rect.height);
    }

    [Fact]
    public void Fitted_text_in_a_vertical_list_grows_the_list_when_its_text_wraps_onto_more_lines()
    {
        RectTransform list = UiKit.Rect(_canvas, "list", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(200, 0));
        VerticalLayoutGroup v = list.gameObject.AddComponent<VerticalLayoutGroup>();
        v.childControlHeight = v.childControlWidth = true;
        v.childForceExpandHeight = false;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Text t = UiKit.Add<Text>(UiKit.Box(list, "text", Vector2.Zero, new(10, 10)));
        t.fontSize = 20;
        t.text = "short";
        _host.Step();
        // Taken from the metrics in use, so the test does not depend on the line height of a
        // particular font.
        float oneLine = TextMetrics.Current.LineHeight(20);
        Assert.Equal(oneLine, list.rect.height, 2);
        Assert.Equal(200, t.rectTransform.rect.width, 2);

        t.text = "a much longer sentence that wraps over several lines of the list";
        // The width has to be settled at 200 before the wrapped height is known; that height then
        // sizes both the text and the list in the same step.
        _host.Step();
        Assert.True(t.layout.LineCount >= 3, $"{t.layout.LineCount} lines");
        Assert.Equal(t.layout.LineCount * oneLine, list.rect.height, 2);
        Assert.Equal(list.rect.height, t.rectTransform.rect.height, 2);
    }

    [Fact]
    public void Ignored_children_keep_their_own_rect()
    {
        RectTransform panel = Panel(new(300, 300));
        panel.gameObject.AddComponent<VerticalLayoutGroup>();
        RectTransform free = Child(panel, "free", size: new(30, 30));
        free.anchoredPosition = new Vector2(7, 8);
        // Takes the child out of the group's reckoning, so it keeps its position and leaves no
        // gap.
        free.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        RectTransform laid = Child(panel, "laid");
        _host.Step();
        Assert.Equal(new Vector2(7, 8), free.anchoredPosition);
        // The group's defaults stretch its one remaining child over the whole panel. Had the
        // ignored child been counted, the space would have been shared.
        Assert.Equal((0f, 0f, 300f, 300f), Cell(laid));
    }
}
