using Engine;

namespace com.Movarta.InGameConsole.ViewElements;

/// <summary>Small builders of the console's UI objects (everything is made in code; names start with "~").</summary>
internal static class ConsoleUi
{
    /// <summary>A child object with a rect transform, scale 1.</summary>
    public static RectTransform Rect(Transform parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.localScale = Vector3.One;
        return rt;
    }

    /// <summary>Anchors the rectangle from <paramref name="min"/> to <paramref name="max"/> of its parent, with no offsets.</summary>
    public static RectTransform Anchor(RectTransform rt, Vector2 min, Vector2 max)
    {
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        return rt;
    }

    /// <summary>Spans the parent's width from its top edge, <paramref name="height"/> high, pivot at the top.</summary>
    public static RectTransform TopStrip(RectTransform rt, float height)
    {
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(0f, height);
        return rt;
    }

    public static Image Image(RectTransform rt, Color color, bool raycastTarget = true)
    {
        Image image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = raycastTarget;
        return image;
    }

    /// <summary>A text that takes no pointer hits, in the built-in font unless <paramref name="font"/> says otherwise.</summary>
    public static Text Text(RectTransform rt, int size, Color color, bool richText, TextAnchor alignment, Font? font = null)
    {
        Text text = rt.gameObject.AddComponent<Text>();
        text.font = font;
        text.fontSize = size;
        text.color = color;
        text.supportRichText = richText;
        text.alignment = alignment;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>A vertically scrolling view clipped to itself, with its content anchored to its top edge.</summary>
    public static ScrollRect ScrollView(RectTransform rt, string contentName, out RectTransform content)
    {
        Image(rt, Color.clear);
        rt.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        ScrollRect scroll = rt.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = true;
        content = TopStrip(Rect(rt, contentName), 0f);
        Image(content, Color.clear);
        scroll.viewport = rt;
        scroll.content = content;
        return scroll;
    }
}
