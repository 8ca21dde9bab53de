using System.Globalization;

namespace com.movarta.sdk.Utilities;

/// <summary>Text scrambling and folding (used to make the app-wise user id) and version comparison.</summary>
public static class StringUtilities
{
    /// <summary>Code of the first character the scrambler produces ("A").</summary>
    public const int ScramblerOffset = 'A';

    /// <summary>Size of the scrambler's output alphabet: "A" to "z", the letters and the six characters between "Z" and "a".</summary>
    public const int ScramblerModulus = 'z' - 'A' + 1;

    private static char Blend(int a, int b) => (char)((a + b) % ScramblerModulus + ScramblerOffset);

    /// <summary>Each character mixed with the scrambler's character at the same position (the scrambler repeats).</summary>
    public static string ScrambleBy(string source, string scrambler)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(scrambler);
        if (source.Length == 0) return "";
        if (scrambler.Length == 0) throw new ArgumentException("the scrambler must not be empty", nameof(scrambler));
        return string.Create(source.Length, (source, scrambler), static (span, s) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = Blend(s.source[i], s.scrambler[i % s.scrambler.Length]);
        });
    }

    /// <summary>Folds <paramref name="source"/> to <paramref name="size"/> characters, blending every further character into position i modulo size.</summary>
    public static string ShrinkWithBlending(string source, int size)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (size >= source.Length) return source;
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), "a non-empty text cannot shrink to nothing");
        char[] chars = source.ToCharArray(0, size);
        for (int i = size; i < source.Length; i++) chars[i % size] = Blend(chars[i % size], source[i]);
        return new string(chars);
    }

    /// <summary>A copy in which every character with a code strictly between the bounds is replaced by <paramref name="doFunc"/> of it.</summary>
    public static string DoForAllCharsInRange(string source, int startIndex, int endIndex, Func<char, char> doFunc)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(doFunc);
        char[] chars = source.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (chars[i] > startIndex && chars[i] < endIndex) chars[i] = doFunc(chars[i]);
        return new string(chars);
    }

    /// <summary>"1.2.3" against "1.2": compares part by part; with all compared parts equal, the one with more parts is greater.</summary>
    public static bool IsVersionGreaterThanOrEqual(string thisVersion, string fromVersion)
    {
        int c = Compare(thisVersion, fromVersion, out int thisParts, out int fromParts);
        return c != 0 ? c > 0 : thisParts >= fromParts;
    }

    public static bool IsVersionLessThanOrEqual(string thisVersion, string fromVersion)
    {
        int c = Compare(thisVersion, fromVersion, out int thisParts, out int fromParts);
        return c != 0 ? c < 0 : fromParts >= thisParts;
    }

    private static int Compare(string a, string b, out int aCount, out int bCount)
    {
        int[] x = Parts(a), y = Parts(b);
        aCount = x.Length;
        bCount = y.Length;
        for (int i = 0; i < Math.Min(x.Length, y.Length); i++)
            if (x[i] != y[i]) return x[i] > y[i] ? 1 : -1;
        return 0;
    }

    private static int[] Parts(string version)
    {
        ArgumentNullException.ThrowIfNull(version);
        return Array.ConvertAll(version.Split('.'), p => int.Parse(p, NumberStyles.Integer, CultureInfo.InvariantCulture));
    }
}
