namespace Engine;

/// <summary>
/// Text standing in the world (3D text): lines of the program's font laid in the object's local x/y plane,
/// read from -z (the side a default camera sees). One em is <c>characterSize × fontSize / 10</c> world units,
/// so the defaults (size 10, character size 1) give one unit per line. <see cref="anchor"/> says which point of
/// the text block sits at the object's origin; <see cref="alignment"/> aligns lines to each other.
/// </summary>
public sealed class TextMesh : Renderer
{
    public const int DefaultFontSize = 10;

    private string _text = "";
    public string text { get => _text; set => _text = value ?? ""; }
    /// <summary>Font size in points; 0 means <see cref="DefaultFontSize"/>.</summary>
    public int fontSize;
    public float characterSize = 1f;
    public float lineSpacing = 1f;
    public TextAnchor anchor = TextAnchor.UpperLeft;
    public TextAlignment alignment = TextAlignment.Left;
    public FontStyle fontStyle = FontStyle.Normal;
    public Color color = Color.white;

    internal override RenderKind Kind => RenderKind.Text;

    private static Material? _textMaterial;
    internal override Material DefaultMaterial => _textMaterial ??= new Material(Color.white, lit: false) { name = "Text", renderQueue = RenderQueue.Transparent, doubleSided = true };

    internal bool IsBold => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
    internal bool IsItalic => fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;

    /// <summary>World units per em.</summary>
    internal float EmSize => characterSize * (fontSize > 0 ? fontSize : DefaultFontSize) * 0.1f;

    /// <summary>Size of the text block in local units (measured with the current <see cref="TextMetrics"/>).</summary>
    public Vector2 LocalSize
    {
        get
        {
            float em = EmSize;
            return TextMetrics.Measure(_text, 1f, IsBold, lineSpacing) * em;
        }
    }

    /// <summary>Top-left corner of the text block relative to the origin, in local units (y up).</summary>
    internal Vector2 BlockTopLeft(Vector2 size)
    {
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float x = col == 0 ? 0f : col == 1 ? -size.X * 0.5f : -size.X;
        float y = row == 0 ? 0f : row == 1 ? size.Y * 0.5f : size.Y;
        return new Vector2(x, y);
    }

    public override Bounds bounds
    {
        get
        {
            Vector2 s = LocalSize, tl = BlockTopLeft(s);
            var local = new Bounds(new Vector3(tl.X + s.X * 0.5f, tl.Y - s.Y * 0.5f, 0), new Vector3(s.X, s.Y, 0));
            return TransformBounds(local, transform.localToWorldMatrix);
        }
    }

    [StaticReset]
    internal static void ResetStatics() => _textMaterial = null;
}
