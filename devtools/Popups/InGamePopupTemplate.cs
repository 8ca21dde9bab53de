/*
 * Builds in code the inactive object tree that each popup is cloned from. InGamePopups registers
 * Build under its template path, loads the result on first use, gives its fontless texts the
 * default font and keeps it. Every ShowPopup then instantiates that tree and activates only the
 * copy. Build hands the parts to the InGamePopup on the root through its fields, so a part added
 * here must also be assigned there if the popup is to fill or use it.
 */
using com.Movarta.InGameConsole.ViewElements;
using Engine;

namespace com.movarta.ingamepopups;

/// <summary>
/// The popup window template: its own overlay canvas above the console, a dimming blocker over the whole screen, and
/// a centred window with the title, the body (whose links open on a tap) and a row of buttons made from a hidden model.
/// </summary>
internal static class InGamePopupTemplate
{
    /// <summary>
    /// One above the console canvas's 32766, so a popup draws over the open console.
    /// </summary>
    public const int SortingOrder = 32767;
    private static readonly Color Blocker = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Window = new(0.12f, 0.12f, 0.16f, 0.97f);
    private static readonly Color ButtonColor = new(0.85f, 0.85f, 0.9f, 1f);

    public static GameObject Build()
    {
        var root = new GameObject("~InGamePopupTemplate", typeof(RectTransform));
        // Switched off before any component is added, so the template itself never shows;
        // ShowPopup activates its copies.
        root.SetActive(false);
        SceneObject.DontDestroyOnLoad(root);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        CanvasScaler scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = InGameConsoleViewManager.ReferenceResolution;
        // Weighs width and height equally: a screen half the reference width at full reference
        // height scales by about 0.71.
        scaler.matchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        InGamePopup popup = root.AddComponent<InGamePopup>();
        popup._canvas = canvas;

        RectTransform blocker = ConsoleUi.Anchor(ConsoleUi.Rect(root.transform, "~Blocker"), Vector2.Zero, Vector2.One);
        // The image takes pointer hits by default, which keeps taps outside the window from
        // reaching the UI underneath.
        popup._bgBlocker = ConsoleUi.Image(blocker, Blocker);

        // At the reference 2436 x 1125 this gives a window about 2192 x 630 units, of which the
        // title band gets 14%, the body 66% and the buttons 20%.
        RectTransform window = ConsoleUi.Anchor(ConsoleUi.Rect(root.transform, "~Window"), new Vector2(0.05f, 0.22f), new Vector2(0.95f, 0.78f));
        popup._popupWindowRT = window;
        popup._popupWindowBG = ConsoleUi.Image(window, Window);

        RectTransform title = ConsoleUi.Anchor(ConsoleUi.Rect(window, "~Title"), new Vector2(0f, 0.86f), new Vector2(1f, 1f));
        title.offsetMin = new Vector2(40f, 0f);
        title.offsetMax = new Vector2(-40f, -20f);
        popup._titleText = Text(title, 64, FontStyle.Bold, TextAnchor.MiddleCenter);

        RectTransform body = ConsoleUi.Anchor(ConsoleUi.Rect(window, "~Content"), new Vector2(0f, 0.2f), new Vector2(1f, 0.86f));
        body.offsetMin = new Vector2(50f, 0f);
        body.offsetMax = new Vector2(-50f, 0f);
        popup._contentText = Text(body, 48, FontStyle.Normal, TextAnchor.UpperLeft);
        // ConsoleUi.Text turns pointer hits off; the link handler, which reads the Text on its own
        // object, needs them on.
        popup._contentText.raycastTarget = true;
        body.gameObject.AddComponent<RichTextLinkHandler>();

        RectTransform buttons = ConsoleUi.Anchor(ConsoleUi.Rect(window, "~Buttons"), new Vector2(0f, 0f), new Vector2(1f, 0.2f));
        buttons.offsetMin = new Vector2(40f, 30f);
        buttons.offsetMax = new Vector2(-40f, -10f);
        HorizontalLayoutGroup row = buttons.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 30f;
        row.childAlignment = TextAnchor.MiddleCenter;
        // The row sizes its buttons itself, so the model needs no size of its own.
        row.childControlWidth = true;
        row.childControlHeight = true;
        row.childForceExpandWidth = true;
        row.childForceExpandHeight = true;
        popup._buttonsField = buttons;

        RectTransform model = ConsoleUi.Rect(buttons, "~ExampleButton");
        Image bg = ConsoleUi.Image(model, ButtonColor);
        Button button = model.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        Text caption = Text(ConsoleUi.Anchor(ConsoleUi.Rect(model, "~Caption"), Vector2.Zero, Vector2.One), 52, FontStyle.Bold, TextAnchor.MiddleCenter);
        caption.color = new Color(0.1f, 0.1f, 0.15f, 1f);
        caption.raycastTarget = false;
        // While inactive, the model takes no slot in the layout row.
        model.gameObject.SetActive(false);
        popup._exampleButtonObject = model.gameObject;
        return root;
    }

    private static Text Text(RectTransform rt, int size, FontStyle style, TextAnchor alignment)
    {
        // No font: installing the template gives every text the default one.
        Text text = ConsoleUi.Text(rt, size, Color.white, true, alignment);
        text.fontStyle = style;
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        return text;
    }
}
