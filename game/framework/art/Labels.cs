using Engine;

namespace Game.Art;

/// <summary>World-space text in the kit's style: bold, centred, with an optional soft drop shadow.</summary>
public static class Labels
{
    /// <summary>
    /// A world text facing -z of its parent (towards a camera in front), <paramref name="size"/> units per line,
    /// centred on <paramref name="position"/>; with a <paramref name="shadow"/> colour, a shadow copy slightly
    /// behind and below follows every change of the text.
    /// </summary>
    public static TextMesh Text(Transform parent, string name, string text, Vector3 position, float size, Color color, Color? shadow = null, int sortingOrder = 15)
    {
        Transform t = Shapes.Node(parent, name, position);
        TextMesh main = Make(t.gameObject, text, size, color, sortingOrder);
        if (shadow is { } c)
        {
            Transform s = Shapes.Node(t, "Shadow", new Vector3(size * 0.07f, -size * 0.07f, 0.01f));
            t.gameObject.AddComponent<TextShadow>()._shadow = Make(s.gameObject, text, size, c, sortingOrder - 1);
        }
        return main;
    }

    private static TextMesh Make(GameObject go, string text, float size, Color color, int order)
    {
        TextMesh m = go.AddComponent<TextMesh>();
        m.text = text;
        m.characterSize = size;
        m.anchor = TextAnchor.MiddleCenter;
        m.alignment = TextAlignment.Center;
        m.fontStyle = FontStyle.Bold;
        m.color = color;
        m.sortingOrder = order;
        return m;
    }
}

/// <summary>Keeps the shadow of a world text showing the same words.</summary>
public sealed class TextShadow : MonoBehaviour
{
    internal TextMesh _shadow = null!;
    [NonSerialized] private TextMesh? _text;

    protected override void LateUpdate()
    {
        _text ??= GetComponent<TextMesh>();
        if (_text != null && !ReferenceEquals(_shadow.text, _text.text)) _shadow.text = _text.text;
    }
}
