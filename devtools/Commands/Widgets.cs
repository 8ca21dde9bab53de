/*
 * Assembles the panel's widgets in code, each as a new child of the given parent, and returns the
 * component that callers go on to configure. The text builders share AddText; buttons and
 * dropdowns size themselves to their captions through FitToContent and FitBoth; the row, block and
 * table containers register a layout rebuild for when they are enabled. No state is kept between
 * calls. The parent matters at call time, since the table reads its width and padding to work out
 * the cells. Some sizes depend on each other across methods, notably the row height, the row
 * padding and the input field's height.
 */
using com.Movarta.InGameConsole.ViewElements.Utils;
using Engine;

namespace com.Movarta.InGameConsole.ViewElements;

/// <summary>The commands panel's widget builders: texts, buttons, input fields, dropdowns and row, block and table containers.</summary>
public sealed partial class InGameConsoleCommandsPanel
{
    public const int TextSize = 48;
    /// <summary>
    /// Equal to short.MaxValue; canvases with a lower order are drawn beneath the opened list.
    /// </summary>
    public const int DropdownSortingOrder = 32767;
    /// <summary>
    /// Default background of input fields and dropdowns, and default text colour of a dropdown's
    /// options.
    /// </summary>
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    private static Text AddText(RectTransform rt, Color color, bool richText, TextAnchor alignment, bool bestFit)
    {
        Text text = ConsoleUi.Text(rt, TextSize, color, richText, alignment, Font.Default);
        if (bestFit)
        {
            // With best fit the size is chosen between these bounds to suit the rectangle, in
            // place of the fixed TextSize.
            text.resizeTextForBestFit = true;
            text.resizeTextMinSize = 0;
            text.resizeTextMaxSize = 300;
        }
        return text;
    }

    /// <summary>"~text": size 48, its width fitted to the text.</summary>
    public static Text CreateText(Transform parent, Color? color = null, bool richText = false, TextAnchor alignment = TextAnchor.MiddleCenter, bool bestFit = false)
    {
        RectTransform rt = ConsoleUi.Rect(parent, "~text");
        Text text = AddText(rt, color ?? Color.white, richText, alignment, bestFit);
        // Only the width follows the text; the height is left to the rectangle or to the parent's
        // layout.
        rt.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        return text;
    }

    /// <summary>"~innerText": size 48, stretched over its parent.</summary>
    public static Text CreateStretchText(Transform parent, Color? color = null, bool richText = false, TextAnchor alignment = TextAnchor.MiddleCenter, bool bestFit = false)
    {
        RectTransform rt = ConsoleUi.Anchor(ConsoleUi.Rect(parent, "~innerText"), Vector2.Zero, Vector2.One);
        return AddText(rt, color ?? Color.black, richText, alignment, bestFit);
    }

    /// <summary>"~commandPanelButton": a button as large as its caption plus a padding of 15.</summary>
    public static Button CreateButton(Transform parent, string text, Color? textColor = null, Color? backgroundColor = null)
    {
        RectTransform rt = ConsoleUi.Rect(parent, "~commandPanelButton");
        Image image = ConsoleUi.Image(rt, backgroundColor ?? Color.white);
        Button button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        // Gives the button a layout that measures the caption added next: a caption 100 wide makes
        // a button 130 wide, with 15 on either side.
        FitToContent(rt);
        Text caption = CreateStretchText(rt, textColor ?? Color.black, alignment: TextAnchor.MiddleCenter);
        caption.text = text;
        // The caption was created stretched; this makes its size follow its text, also when the
        // text changes later, as on the bool toggle.
        FitBoth(caption.rectTransform);
        return button;
    }

    /// <summary>"~commandPanelInputField": white text on blue, taking the row's free width.</summary>
    public static InputField CreateInputField(Transform parent, Color? textColor = null, Color? backgroundColor = null,
        InputField.CharacterValidation validation = InputField.CharacterValidation.None)
    {
        RectTransform rt = ConsoleUi.Rect(parent, "~commandPanelInputField");
        Image image = ConsoleUi.Image(rt, backgroundColor ?? Blue);
        InputField field = rt.gameObject.AddComponent<InputField>();
        field.targetGraphic = image;
        // The validation asked for selects a content type; anything other than Integer or Decimal
        // becomes a standard field.
        field.contentType = validation switch
        {
            InputField.CharacterValidation.Integer => InputField.ContentType.IntegerNumber,
            InputField.CharacterValidation.Decimal => InputField.ContentType.DecimalNumber,
            _ => InputField.ContentType.Standard,
        };
        Text text = CreateStretchText(rt, textColor ?? Color.white, alignment: TextAnchor.MiddleCenter);
        // Long input runs on in one line instead of wrapping into lines the row has no height for.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Wired before the field is returned, because CreateEditor writes its text straight away.
        field.textComponent = text;
        LayoutElement layout = rt.gameObject.AddComponent<LayoutElement>();
        // Takes effect only where the parent controls child widths, as Row arranges; in a table
        // the grid's cell size decides.
        layout.flexibleWidth = 1f;
        // 96 - 30 = 66. The 30 is the row's top and bottom padding of 15 each, so it has to change
        // together with CreateHorizontalContainerLayoutGroup.
        layout.preferredHeight = _rowHeight - 30f; // a row's height inside its padding
        return field;
    }

    /// <summary>
    /// "~commandPanelDropdown": the caption on blue; its list is built from a hidden template with a canvas of its own
    /// (sorting order 32767), so an opened list is drawn above the console.
    /// </summary>
    public static Dropdown CreateDropdown(Transform parent, List<string> options, Color? textColor = null, Color? backgroundColor = null,
        Color? selectableTextColor = null, Color? selectableBackgroundColor = null, Color? currentlySelectedBackgroundColor = null)
    {
        RectTransform rt = ConsoleUi.Rect(parent, "~commandPanelDropdown");
        Image image = ConsoleUi.Image(rt, backgroundColor ?? Blue);
        Dropdown dropdown = rt.gameObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = image;
        // This puts a layout group on the dropdown itself, which is why the template below has to
        // opt out of layout.
        FitToContent(rt);
        Text caption = CreateStretchText(rt, textColor ?? Color.white);
        FitBoth(caption.rectTransform);
        // Besides showing the choice, this text is what the enum editor parses when it is read.
        dropdown.captionText = caption;

        RectTransform template = ConsoleUi.Rect(rt, "~commandPanelDropdownSRect");
        // Both anchors lie on the dropdown's bottom edge, so the list takes the dropdown's width
        // and its height comes from sizeDelta alone.
        template.anchorMin = new Vector2(0f, 0f);
        template.anchorMax = new Vector2(1f, 0f);
        template.pivot = new Vector2(0.5f, 1f); // hangs below the dropdown
        template.anchoredPosition = Vector2.Zero;
        float itemHeight = _rowHeight;
        // Tall enough for the whole list: 3 options give 3 * 96 = 288. An empty list still gets
        // the height of one item.
        template.sizeDelta = new Vector2(0f, itemHeight * Math.Max(1, options.Count));
        // Otherwise the dropdown's layout group would place the template beside the caption and
        // count it in the dropdown's size.
        template.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        ScrollRect scroll = template.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = true;
        RectTransform content = ConsoleUi.TopStrip(ConsoleUi.Rect(template, "~commandPanelDropdownContent"), itemHeight);
        ConsoleUi.Image(content, Color.clear);
        scroll.content = content;
        scroll.viewport = template;
        // The pattern for one option; its toggle carries both the click and the selected state.
        RectTransform item = ConsoleUi.TopStrip(ConsoleUi.Rect(content, "~commandPanelDropdownItem"), itemHeight);
        Toggle toggle = item.gameObject.AddComponent<Toggle>();
        // Sibling order is drawing order: the background first, then the selection colour, then
        // the text, which is therefore created last.
        Image itemBg = ConsoleUi.Image(ConsoleUi.Anchor(ConsoleUi.Rect(item, "~commandPanelDropdownItemBG"), Vector2.Zero, Vector2.One), selectableBackgroundColor ?? Color.white);
        // It covers the background, so it takes no raycasts and leaves pointer hits to the graphic
        // below.
        Image selected = ConsoleUi.Image(ConsoleUi.Anchor(ConsoleUi.Rect(item, "~commandPanelDropdownItemBGSelected"), Vector2.Zero, Vector2.One),
            currentlySelectedBackgroundColor ?? Grey, raycastTarget: false);
        toggle.targetGraphic = itemBg;
        // A toggle shows this graphic only while it is on, which marks the current option.
        toggle.graphic = selected;
        dropdown.itemText = CreateStretchText(item, selectableTextColor ?? Blue);
        Canvas listCanvas = template.gameObject.AddComponent<Canvas>();
        // A nested canvas follows its parent's order unless it overrides it, so the sorting order
        // below depends on this.
        listCanvas.overrideSorting = true;
        listCanvas.sortingOrder = DropdownSortingOrder;
        // A nested canvas needs its own raycaster, or its options would not receive clicks.
        template.gameObject.AddComponent<GraphicRaycaster>();
        // Hidden once assembled; it serves only as the model for the list that is opened.
        template.gameObject.SetActive(false);
        dropdown.template = template;
        // Added after the caption and template are wired, so the caption can show the first option
        // at once.
        dropdown.AddOptions(options);
        return dropdown;
    }

    /// <summary>"~commandPanelHContainer": a row <paramref name="rowHeight"/> high over the parent's width, children side by side.</summary>
    public static HorizontalLayoutGroup CreateHorizontalContainerLayoutGroup(Transform parent, float rowHeight, TextAnchor childAlignment, Color? backgroundColor = null)
    {
        RectTransform rt = ConsoleUi.TopStrip(ConsoleUi.Rect(parent, "~commandPanelHContainer"), rowHeight);
        ConsoleUi.Image(rt, backgroundColor ?? Color.clear);
        HorizontalLayoutGroup layout = rt.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = childAlignment;
        layout.spacing = 25f;
        // Free width is shared out among the children. As their widths are not controlled here,
        // they keep their own size unless the caller turns control on, as Row does.
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        layout.childControlHeight = true;
        layout.childControlWidth = false;
        // CreateInputField relies on the vertical 15 + 15 for its preferred height.
        layout.padding = new RectOffset(25, 25, 15, 15);
        RebuildOnEnable(rt);
        return layout;
    }

    /// <summary>"~commandPanelVContainer": a block over the parent's width, children one under the other.</summary>
    public static VerticalLayoutGroup CreateVerticalContainerLayoutGroup(Transform parent, TextAnchor childAlignment, Color? backgroundColor = null)
    {
        // Starts with no height; inside the panel's content, the outer layout gives it the height
        // its children need.
        RectTransform rt = ConsoleUi.TopStrip(ConsoleUi.Rect(parent, "~commandPanelVContainer"), 0f);
        ConsoleUi.Image(rt, backgroundColor ?? Color.clear);
        VerticalLayoutGroup layout = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childAlignment = childAlignment;
        layout.spacing = 25f;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        layout.childControlWidth = true;
        // Children keep their own height: a row the one it was created with, a table the one its
        // fitter gives.
        layout.childControlHeight = false;
        layout.padding = new RectOffset(25, 25, 15, 15);
        RebuildOnEnable(rt);
        return layout;
    }

    /// <summary>"~commandPanelGContainer": a table of two columns, each half the parent's inner width, its height fitted to the cells.</summary>
    public static GridLayoutGroup CreateTableContainerLayoutGroup(Transform parent, float rowHeight, TextAnchor childAlignment, Color? backgroundColor = null,
        Vector2 spacing = default)
    {
        RectTransform rt = ConsoleUi.TopStrip(ConsoleUi.Rect(parent, "~commandPanelGContainer"), 0f);
        ConsoleUi.Image(rt, backgroundColor ?? Color.clear);
        GridLayoutGroup grid = rt.gameObject.AddComponent<GridLayoutGroup>();
        // Taken from the parent as it is now; the rebuild on enable does not work out the cell
        // size again.
        float width = ((RectTransform)parent).rect.width;
        if (parent.GetComponent<LayoutGroup>() is { } outer) width -= outer.padding.horizontal;
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        // A parent 1000 wide with 25 padding on each side leaves 950, so two cells of 475 without
        // column spacing. The minimum of 1 keeps cells positive while the parent has no width: (0
        // - 50) * 0.5 would be -25.
        grid.cellSize = new Vector2(MathF.Max(1f, (width - spacing.X) * 0.5f), rowHeight);
        grid.spacing = spacing;
        grid.childAlignment = childAlignment;
        grid.padding = new RectOffset(0, 0, 15, 15);
        // Three filled rows with the spacing AddMethod passes are 3 * 96 + 2 * 5 + 30 = 328 high.
        rt.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        RebuildOnEnable(rt);
        return grid;
    }

    /// <summary>A horizontal layout (padding 15, children centred and sized by it) and a fitter to its content.</summary>
    private static void FitToContent(RectTransform rt)
    {
        HorizontalLayoutGroup layout = rt.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.padding = new RectOffset(15, 15, 15, 15);
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        // The layout group only computes the preferred size; the fitter applies it to the
        // rectangle.
        FitBoth(rt);
    }

    private static void FitBoth(RectTransform rt)
    {
        ContentSizeFitter fitter = rt.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
    }

    /// <summary>
    /// Containers are often created while the panel is hidden, so each lays out its own subtree
    /// when it becomes active.
    /// </summary>
    private static void RebuildOnEnable(RectTransform rt)
        => rt.gameObject.AddComponent<OnEnableCallback>().SetCallback(() => LayoutRebuilder.ForceRebuildLayoutImmediate(rt));
}
