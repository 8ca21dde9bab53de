namespace Engine;

/// <summary>Helpers for texts shown with rich text on.</summary>
public static class RichText
{
    internal const string NoParseStart = "<noparse>";
    internal const string NoParseEnd = "</noparse>";

    /// <summary>
    /// <paramref name="value"/> wrapped so that rich text shows it exactly as written: tags inside it (a colour, a
    /// size, a link) are not applied. Use it for every outside value put into a rich text.
    /// </summary>
    public static string Escape(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        // A literal end tag inside the value is split: the end, a plain '<', and a new literal run for the rest.
        return NoParseStart + value.Replace(NoParseEnd, NoParseEnd + "<" + NoParseStart + "/noparse>", StringComparison.Ordinal) + NoParseEnd;
    }
}
