namespace TestSupport;

/// <summary>A colour read from a picture, channels 0..1.</summary>
internal readonly record struct Rgb(float R, float G, float B)
{
    public float Brightness => (R + G + B) / 3f;

    /// <summary>Every channel within <paramref name="tolerance"/> of the given one.</summary>
    public bool Near(float r, float g, float b, float tolerance = 0.08f)
        => MathF.Abs(R - r) < tolerance && MathF.Abs(G - g) < tolerance && MathF.Abs(B - b) < tolerance;

    /// <summary>The sum of the channels' differences.</summary>
    public static float Distance(Rgb a, Rgb b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", R, G, B);
}

/// <summary>A box of whole pixels, corners inclusive, top-left origin.</summary>
internal readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
{
    public int Width => X1 - X0 + 1;
    public int Height => Y1 - Y0 + 1;

    /// <summary>The whole pixels a box of fractional corners covers.</summary>
    public static PixelBox Around(Vector2 min, Vector2 max)
        => new((int)MathF.Round(min.X), (int)MathF.Round(min.Y), (int)MathF.Round(max.X), (int)MathF.Round(max.Y));

    public override string ToString() => $"({X0}, {Y0})-({X1}, {Y1})";
}

/// <summary>How many pixels of a box matched.</summary>
internal readonly record struct PixelCount(int Matching, int Total)
{
    public float Fraction => Total == 0 ? 0f : Matching / (float)Total;

    public override string ToString() => $"{Matching} of {Total} pixels";
}
