using System.Globalization;

namespace Engine;

/// <summary>A resolution in pixels with a refresh rate.</summary>
public struct Resolution : IEquatable<Resolution>
{
    public int width, height;
    public int refreshRate;

    public readonly bool Equals(Resolution o) => width == o.width && height == o.height && refreshRate == o.refreshRate;
    public override readonly bool Equals(object? obj) => obj is Resolution r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(width, height, refreshRate);
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} x {1} @ {2}Hz", width, height, refreshRate);
}

public static partial class Screen
{
    private static float _renderScale = 1f;

    /// <summary>
    /// Share of the window's pixels the scene is drawn at (0.1..1): the cameras draw into a target this much
    /// smaller, scaled up to the window. UI and the immediate-mode GUI always draw at the window's size.
    /// </summary>
    public static float renderScale => _renderScale;

    /// <summary>The resolution the scene is drawn at: the window's size times <see cref="renderScale"/>.</summary>
    public static Resolution currentResolution => new()
    {
        width = Math.Max(1, (int)MathF.Round(_width * _renderScale)),
        height = Math.Max(1, (int)MathF.Round(_height * _renderScale)),
        refreshRate = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60,
    };

    /// <summary>The resolutions on offer: the window's own.</summary>
    public static Resolution[] resolutions => new[] { new Resolution { width = _width, height = _height, refreshRate = 60 } };

    /// <summary>
    /// Sets the resolution the scene is drawn at. The window keeps its size (coordinates, UI and input stay in
    /// window pixels); the scene is drawn at the largest scale that fits <paramref name="width"/> x
    /// <paramref name="height"/>, between 0.1 and 1. The window mode is not changed (use <see cref="fullScreen"/>).
    /// </summary>
    public static void SetResolution(int width, int height, bool fullscreen)
    {
        if (width <= 0 || height <= 0)
        {
            Debug.LogError($"ignored a screen resolution of {width} x {height}; both sides must be positive");
            return;
        }
        float s = MathF.Min(width / (float)_width, height / (float)_height);
        _renderScale = Math.Clamp(s, 0.1f, 1f);
    }

    [StaticReset]
    internal static void ResetResolution()
    {
        _renderScale = 1f;
        fullScreen = false;
    }
}
