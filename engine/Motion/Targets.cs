namespace Engine;

/// <summary>
/// Something with a colour that tweens and clip channels can drive (UI graphics, custom components).
/// Renderers need not implement it: sprites and world text are driven through their colour, other renderers
/// through their own material's colour. Alpha tweens and channels change only <see cref="Color.a"/>.
/// </summary>
public interface IColorTarget
{
    Color color { get; set; }
}

/// <summary>Reads and writes the colour of whatever on an object has one.</summary>
internal static class ColorAccess
{
    /// <summary>The object's first <see cref="IColorTarget"/>, else its renderer; none when it has neither.</summary>
    public static object? Find(GameObject go) => (object?)go.GetComponent<IColorTarget>() ?? go.GetComponent<Renderer>();

    public static Color Get(object target) => target switch
    {
        IColorTarget c => c.color,
        SpriteRenderer s => s.color,
        TextMesh t => t.color,
        Renderer r => r.material.color,
        _ => Color.white,
    };

    public static void Set(object target, Color value)
    {
        switch (target)
        {
            case IColorTarget c: c.color = value; break;
            case SpriteRenderer s: s.color = value; break;
            case TextMesh t: t.color = value; break;
            case Renderer r: r.material.color = value; break;
        }
    }
}

/// <summary>A rectangle with a size and an anchored position (a UI rect) that tweens can drive.</summary>
public interface IRectTarget
{
    Vector2 sizeDelta { get; set; }
    Vector2 anchoredPosition { get; set; }
}
