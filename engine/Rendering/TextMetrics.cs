namespace Engine;

/// <summary>How text is anchored or aligned in its box: world text and UI text share it.</summary>
public enum TextAnchor
{
    UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
    MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
    LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
}

public enum TextAlignment { Left = 0, Center = 1, Right = 2 }

public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }

/// <summary>
/// Measures text set in the program's font. Sizes are in pixels (the font size is the line's em height);
/// widths come back in the same unit. Layout code (UI text, world text) measures through <see cref="TextMetrics.Current"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one character at <paramref name="fontSize"/>.</summary>
    float Advance(int codepoint, float fontSize, bool bold);

    /// <summary>Distance between two baselines at <paramref name="fontSize"/> (line spacing 1).</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// A measurer that needs no font: a fixed share of the em per character class. Good enough for headless
/// layout and tests; the window replaces it with one that reads the loaded font.
/// </summary>
public sealed class RoughTextMeasurer : ITextMeasurer
{
    public float Advance(int codepoint, float fontSize, bool bold)
    {
        float em = codepoint switch
        {
            ' ' => 0.32f,
            'i' or 'l' or 'j' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' => 0.28f,
            'm' or 'w' or 'M' or 'W' or '@' => 0.86f,
            >= 'A' and <= 'Z' => 0.68f,
            >= '0' and <= '9' => 0.64f,
            < 0x2000 => 0.56f,
            _ => 0.84f,
        };
        return em * fontSize * (bold ? 1.06f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.17f;
}

/// <summary>The current text measurer and helpers on top of it.</summary>
public static class TextMetrics
{
    private static ITextMeasurer _current = new RoughTextMeasurer();

    /// <summary>The measurer in use (the window sets the font's own; headless runs keep the rough one).</summary>
    public static ITextMeasurer Current
    {
        get => _current;
        set => _current = value ?? new RoughTextMeasurer();
    }

    /// <summary>Width of one line (no line breaks are interpreted).</summary>
    public static float LineWidth(ReadOnlySpan<char> text, float fontSize, bool bold = false)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            w += _current.Advance(cp, fontSize, bold);
        }
        return w;
    }

    /// <summary>Size of a block of text: the widest line by the number of lines ('\n' breaks lines).</summary>
    public static Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold = false, float lineSpacing = 1f)
    {
        float widest = 0f;
        int lines = 1;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            widest = MathF.Max(widest, LineWidth(text[start..i], fontSize, bold));
            if (i < text.Length) lines++;
            start = i + 1;
        }
        return new Vector2(widest, _current.LineHeight(fontSize) * (1 + (lines - 1) * lineSpacing));
    }

    [StaticReset]
    internal static void ResetStatics() => _current = new RoughTextMeasurer();
}
