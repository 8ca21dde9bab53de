namespace Engine;

public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }

/// <summary>Glyph metrics text is laid out with: the window measures with its real fonts, headless runs with a rough stand-in.</summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one codepoint, in pixels, at a font size of <paramref name="fontSize"/> pixels.</summary>
    float Advance(int codepoint, float fontSize, FontStyle style);

    /// <summary>Distance between the baselines of two lines, in pixels, at that font size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>The measurer every text layout uses (UI texts, the immediate-mode GUI).</summary>
public static class TextMetrics
{
    /// <summary>Set by the window to a measurer backed by the fonts it draws with; headless it is <see cref="RoughTextMeasurer"/>.</summary>
    public static ITextMeasurer Current { get; set; } = new RoughTextMeasurer();
}

/// <summary>
/// Proportions close to DejaVu Sans without a font file: narrow letters, wide letters, digits and spaces
/// have their own widths, so layouts headless look like the window's.
/// </summary>
public sealed class RoughTextMeasurer : ITextMeasurer
{
    public float Advance(int codepoint, float fontSize, FontStyle style)
    {
        float em = codepoint switch
        {
            ' ' => 0.32f,
            'i' or 'j' or 'l' or '!' or '|' or '.' or ',' or ':' or ';' or '\'' => 0.28f,
            'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' or '-' => 0.38f,
            'm' or 'w' or 'M' or 'W' or '@' => 0.9f,
            >= '0' and <= '9' => 0.64f,
            >= 'A' and <= 'Z' => 0.7f,
            < 0x80 => 0.6f,
            _ => 0.84f,
        };
        if ((style & FontStyle.Bold) != 0) em *= 1.1f;
        return em * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * 1.16f;
}
