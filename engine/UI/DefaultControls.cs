/*
 * Builds ready-made UI controls in code, so callers get a working object tree from one call. Each
 * builder creates its root through Element or Backed, hangs child elements under it, adds the
 * components, and then assigns those children to the fields of the control component, such as
 * targetGraphic or content. Label supplies the captions and Stretch makes an element fill its
 * parent. CreateDropdown reuses CreateScrollView for its list, and the tree it builds has to
 * satisfy the checks Dropdown.Show makes before opening. No state is kept between calls.
 */
namespace Engine;

/// <summary>
/// Builders of the standard controls with their parts wired (button with a label, toggle with a check mark,
/// input field with text and placeholder, dropdown with its template, scroll view with a masked viewport).
/// Each returns the control's root object, unparented and active; place it with SetParent(parent, false).
/// </summary>
public static class DefaultControls
{
    /// <summary>
    /// Fills the button and the toggle's box; the input field and dropdown use plain white instead.
    /// </summary>
    public static readonly Color BackgroundColor = new(0.93f, 0.93f, 0.93f);
    public static readonly Color TextColor = new(0.196f, 0.196f, 0.196f);

    /// <summary>
    /// Starts every element centred at the given size; callers that need other anchors overwrite
    /// them afterwards.
    /// </summary>
    private static RectTransform Element(string name, Vector2 size, Transform? parent = null)
        => RectTransform.Create(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);

    /// <summary>An element with an image behind it.</summary>
    private static (RectTransform, Image) Backed(string name, Vector2 size, Color color)
    {
        RectTransform rt = Element(name, size);
        Image bg = rt.gameObject.AddComponent<Image>();
        bg.color = color;
        // The image is returned too because callers assign it as the control's targetGraphic.
        return (rt, bg);
    }

    /// <summary>
    /// Insets are positive distances inward. offsetMax is measured from the parent's top right
    /// corner, so right and top are negated: left 10 and right 25 make the element 35 narrower than
    /// its parent.
    /// </summary>
    private static void Stretch(RectTransform rt, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
    }

    /// <summary>
    /// Fills the parent, so callers wanting margins change the offsets on the returned text.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, TextAnchor alignment, int size = 14)
    {
        RectTransform rt = Element(name, Vector2.Zero, parent);
        Stretch(rt);
        Text t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        t.color = TextColor;
        // Lets pointer hit tests pass through the caption to the graphic behind it.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// The zero size and full stretch make the panel take its parent's whole area once it is
    /// placed.
    /// </summary>
    public static GameObject CreatePanel(Color? color = null)
    {
        RectTransform rt = Element("Panel", Vector2.Zero);
        Stretch(rt);
        rt.gameObject.AddComponent<Image>().color = color ?? new Color(1f, 1f, 1f, 0.4f);
        return rt.gameObject;
    }

    public static GameObject CreateImage(Color? color = null, Vector2? size = null)
    {
        RectTransform rt = Element("Image", size ?? new Vector2(100, 100));
        rt.gameObject.AddComponent<Image>().color = color ?? Color.white;
        return rt.gameObject;
    }

    public static GameObject CreateText(string text = "New Text", int fontSize = 14, Vector2? size = null)
    {
        RectTransform rt = Element("Text", size ?? new Vector2(160, 30));
        // Unlike Label, this leaves raycastTarget alone and keeps a fixed size.
        Text t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = TextColor;
        return rt.gameObject;
    }

    /// <summary>An image with a button and a centred label child named "Text".</summary>
    public static GameObject CreateButton(string label = "Button", Vector2? size = null)
    {
        (RectTransform rt, Image bg) = Backed("Button", size ?? new Vector2(160, 30), BackgroundColor);
        Button b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        Label(rt, "Text", label, TextAnchor.MiddleCenter);
        return rt.gameObject;
    }

    /// <summary>A toggle: "Background" box with a "Checkmark" inside, and a "Label".</summary>
    public static GameObject CreateToggle(string label = "Toggle", Vector2? size = null)
    {
        RectTransform rt = Element("Toggle", size ?? new Vector2(160, 20));
        Toggle toggle = rt.gameObject.AddComponent<Toggle>();
        RectTransform box = Element("Background", new Vector2(20, 20), rt);
        // Pins the box to the middle of the left edge, so it stays there when the toggle is made
        // wider.
        box.anchorMin = box.anchorMax = new Vector2(0, 0.5f);
        box.pivot = new Vector2(0, 0.5f);
        box.anchoredPosition = Vector2.Zero;
        Image bg = box.gameObject.AddComponent<Image>();
        bg.color = BackgroundColor;
        // Keeps the centred anchors from Element, so the 12-unit mark has a margin of 4 on each
        // side of the 20-unit box.
        RectTransform mark = Element("Checkmark", new Vector2(12, 12), box);
        Image check = mark.gameObject.AddComponent<Image>();
        check.color = TextColor;
        check.raycastTarget = false;
        Text text = Label(rt, "Label", label, TextAnchor.MiddleLeft);
        // The box ends at 20, so starting at 26 leaves a gap of 6 before the label.
        text.rectTransform.offsetMin = new Vector2(26, 0);
        toggle.targetGraphic = bg;
        toggle.graphic = check;
        return rt.gameObject;
    }

    /// <summary>An input field with a "Text" and a "Placeholder" child.</summary>
    public static GameObject CreateInputField(string placeholder = "Enter text...", Vector2? size = null)
    {
        (RectTransform rt, Image bg) = Backed("InputField", size ?? new Vector2(160, 30), Color.white);
        InputField field = rt.gameObject.AddComponent<InputField>();
        Text hint = Label(rt, "Placeholder", placeholder, TextAnchor.MiddleLeft);
        // In the default 160 by 30 field these insets leave a text area of 140 by 17.
        hint.rectTransform.offsetMin = new Vector2(10, 6);
        hint.rectTransform.offsetMax = new Vector2(-10, -7);
        hint.fontStyle = FontStyle.Italic;
        hint.color = new Color(TextColor.r, TextColor.g, TextColor.b, 0.5f);
        // Created after the placeholder, so it is drawn over it; the equal insets make both start
        // at the same place.
        Text text = Label(rt, "Text", "", TextAnchor.MiddleLeft);
        text.rectTransform.offsetMin = new Vector2(10, 6);
        text.rectTransform.offsetMax = new Vector2(-10, -7);
        // Typed markup must appear as the characters entered, not as styling.
        text.supportRichText = false;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        field.targetGraphic = bg;
        field.placeholder = hint;
        field.textComponent = text;
        return rt.gameObject;
    }

    /// <summary>
    /// A dropdown: "Label" caption, and an inactive "Template" (a scroll view) whose "Viewport/Content/Item"
    /// toggle holds the "Item Label" text.
    /// </summary>
    public static GameObject CreateDropdown(Vector2? size = null)
    {
        Vector2 s = size ?? new Vector2(160, 30);
        (RectTransform rt, Image bg) = Backed("Dropdown", s, Color.white);
        Dropdown dd = rt.gameObject.AddComponent<Dropdown>();
        Text caption = Label(rt, "Label", "", TextAnchor.MiddleLeft);
        caption.rectTransform.offsetMin = new Vector2(10, 6);
        // The right inset is wider than the left, keeping the caption 25 clear of that edge.
        caption.rectTransform.offsetMax = new Vector2(-25, -7);

        // The width of 0 is harmless, since the stretched anchors set below take it from the
        // dropdown.
        GameObject scroll = CreateScrollView(new Vector2(0, 150));
        scroll.name = "Template";
        var template = (RectTransform)scroll.transform;
        template.SetParent(rt, false);
        // Anchored to the dropdown's bottom edge with its pivot at the top, the list hangs
        // downward. Raised by 2, it reaches from 2 above that edge to 148 below it, at the
        // dropdown's full width.
        template.anchorMin = Vector2.Zero;
        template.anchorMax = new Vector2(1, 0);
        template.pivot = new Vector2(0.5f, 1);
        template.anchoredPosition = new Vector2(0, 2);
        template.sizeDelta = new Vector2(0, 150);
        ScrollRect sr = scroll.GetComponent<ScrollRect>()!;
        RectTransform content = sr.content!;
        // Content height and item height together set the list's spacing. With a height of 30 the
        // item is 20 tall and centred, so Dropdown.Show measures an inset of 5, and three options
        // need 3 * 20 + 2 * 5 = 70. The height must exceed 10 for items to have any.
        content.sizeDelta = new Vector2(0, s.Y);
        RectTransform item = Element("Item", Vector2.Zero, content);
        item.anchorMin = new Vector2(0, 0.5f);
        item.anchorMax = new Vector2(1, 0.5f);
        item.sizeDelta = new Vector2(0, s.Y - 10);
        // The toggle must sit below the template, not on it, and the item text below the toggle,
        // or Dropdown.Show logs an error and does not open.
        Toggle toggle = item.gameObject.AddComponent<Toggle>();
        RectTransform itemBgRect = Element("Item Background", Vector2.Zero, item);
        Stretch(itemBgRect);
        Image itemBg = itemBgRect.gameObject.AddComponent<Image>();
        itemBg.color = Color.white;
        RectTransform markRect = Element("Item Checkmark", new Vector2(10, 10), item);
        markRect.anchorMin = markRect.anchorMax = new Vector2(0, 0.5f);
        // The pivot is still central, so the 10-wide mark spans 5 to 15, clear of the label
        // starting at 20.
        markRect.anchoredPosition = new Vector2(10, 0);
        Image mark = markRect.gameObject.AddComponent<Image>();
        mark.color = TextColor;
        mark.raycastTarget = false;
        Text itemLabel = Label(item, "Item Label", "Option", TextAnchor.MiddleLeft);
        itemLabel.rectTransform.offsetMin = new Vector2(20, 1);
        itemLabel.rectTransform.offsetMax = new Vector2(-10, -2);
        toggle.targetGraphic = itemBg;
        toggle.graphic = mark;
        // Only a model: Dropdown.Show copies it and activates the copy, so the template itself
        // stays hidden.
        scroll.SetActive(false);

        dd.targetGraphic = bg;
        dd.template = template;
        dd.captionText = caption;
        dd.itemText = itemLabel;
        return rt.gameObject;
    }

    /// <summary>A vertical scroll view: a "Viewport" with a mask, holding a "Content" anchored to its top edge.</summary>
    public static GameObject CreateScrollView(Vector2? size = null)
    {
        RectTransform rt = Element("Scroll View", size ?? new Vector2(200, 200));
        rt.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.4f);
        ScrollRect sr = rt.gameObject.AddComponent<ScrollRect>();
        RectTransform viewport = Element("Viewport", Vector2.Zero, rt);
        Stretch(viewport);
        // Position and size offsets are zero here, so moving the pivot does not shift the
        // rectangle.
        viewport.pivot = new Vector2(0, 1);
        viewport.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        // Not drawn, because showMaskGraphic is off, but it still catches pointers over areas
        // without content.
        viewport.gameObject.AddComponent<Image>();
        RectTransform content = Element("Content", Vector2.Zero, viewport);
        // Width follows the viewport while height is its own: 300 in the default 200-high view
        // leaves 100 to scroll. Callers with other content resize it, as CreateDropdown does.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0, 1);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = new Vector2(0, 300);
        sr.viewport = viewport;
        sr.content = content;
        sr.horizontal = false;
        sr.vertical = true;
        return rt.gameObject;
    }
}
