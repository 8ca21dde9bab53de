namespace Engine;

/// <summary>
/// Something with a colour that tweens and clip channels can drive (for components of the game's own).
/// Engine components need not implement it: UI graphics, sprites and world text are driven through their
/// colour, other renderers through their own material's colour, a canvas group through its alpha. Alpha
/// tweens and channels change only <see cref="Color.a"/>.
/// </summary>
public interface IColorTarget
{
    Color color { get; set; }
}

/// <summary>Reads and writes the colour of whatever on an object has one.</summary>
internal static class ColorAccess
{
    /// <summary>The object's first <see cref="IColorTarget"/>, else its graphic, renderer or canvas group; none without any.</summary>
    public static object? Find(GameObject go)
        => (object?)go.GetComponent<IColorTarget>() ?? (object?)go.GetComponent<Graphic>() ?? (object?)go.GetComponent<Renderer>() ?? go.GetComponent<CanvasGroup>();

    public static Color Get(object target) => target switch
    {
        IColorTarget c => c.color,
        Graphic g => g.color,
        SpriteRenderer s => s.color,
        TextMesh t => t.color,
        Renderer r => r.material.color,
        CanvasGroup cg => Color.white.WithAlpha(cg.alpha),
        _ => Color.white,
    };

    public static void Set(object target, Color value)
    {
        switch (target)
        {
            case IColorTarget c: c.color = value; break;
            case Graphic g: g.color = value; break;
            case SpriteRenderer s: s.color = value; break;
            case TextMesh t: t.color = value; break;
            case Renderer r: r.material.color = value; break;
            case CanvasGroup cg: cg.alpha = value.a; break;
        }
    }
}
