using Engine;

namespace com.movarta.sdk.Backends;

/// <summary>A rectangle of an overlay (dialog, ad) that answers a click.</summary>
public sealed class OverlayButton : MonoBehaviour, IPointerClickHandler
{
    [NonSerialized] public Action? onClick;

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke();
}

/// <summary>
/// Building blocks of the overlays the desktop stand-ins draw over the game (the rating and alert dialogs,
/// the simulated ads): a persistent screen canvas laid out for a 540 x 960 portrait screen, rectangles,
/// labels and buttons.
/// </summary>
internal static class OverlayUi
{
    public static readonly Vector2 ReferenceResolution = new(540f, 960f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A persistent screen canvas over everything with a lower sorting order.</summary>
    public static GameObject Canvas(string name, int sortingOrder)
    {
        var root = new GameObject(name, typeof(RectTransform));
        SceneObject.DontDestroyOnLoad(root);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        CanvasScaler scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        // The whole portrait layout fits any window: a landscape one shows it whole, with room at the sides.
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        root.AddComponent<GraphicRaycaster>();
        return root;
    }

    /// <summary>An image filling <paramref name="parent"/> (a raycast target, so it takes every press).</summary>
    public static Image Fill(Transform parent, string name, Color color)
    {
        Image img = RectTransform.CreateFilling(parent, name).gameObject.AddComponent<Image>();
        img.color = color;
        return img;
    }

    /// <summary>A centred label that lets presses through.</summary>
    public static Text Label(RectTransform parent, string name, string text, Vector2 position, Vector2 size, int fontSize, FontStyle style, Color color)
    {
        Text t = RectTransform.Create(parent, name, Centre, Centre, position, size).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.fontStyle = style;
        t.color = color;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A filled rectangle with a bold caption that calls <paramref name="onClick"/> when clicked.</summary>
    public static Image Button(RectTransform parent, string name, Vector2 position, Vector2 size, Color fill, string caption, int fontSize, Color ink, Action onClick)
    {
        RectTransform rt = RectTransform.Create(parent, name, Centre, Centre, position, size);
        Image img = rt.gameObject.AddComponent<Image>();
        img.color = fill;
        rt.gameObject.AddComponent<OverlayButton>().onClick = onClick;
        Label(rt, "Label", caption, Vector2.Zero, size, fontSize, FontStyle.Bold, ink);
        return img;
    }
}
