namespace Engine;

/// <summary>
/// A font as UI code names it. Every text is drawn in the system's one family (DejaVu Sans in the window,
/// regular, bold and oblique; see <see cref="TextMetrics"/>), so a font only carries its name; code that
/// asks for a built-in font gets <see cref="Default"/>.
/// </summary>
public sealed class Font : ISharedAsset
{
    public string name;

    public Font(string name) => this.name = name ?? "";

    /// <summary>The program's font.</summary>
    [field: NoStaticReset("one name for the one family, never changed")]
    public static Font Default { get; } = new("DejaVu Sans");

    public override string ToString() => name;
}
