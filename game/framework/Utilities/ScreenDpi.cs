using Engine;

namespace Utilities;

/// <summary>
/// The screen's dots per inch for turning finger travel into game amounts. A platform may report none (0, or not
/// a number, as some desktops do): then the nominal density of a phone screen stands in, so a drag never turns
/// into an infinite or undefined amount.
/// </summary>
public static class ScreenDpi
{
    /// <summary>The density used where the platform reports none.</summary>
    public const float Nominal = 160f;

    /// <summary>The screen's density, or <see cref="Nominal"/> where the platform reports none.</summary>
    public static float Current => Or(Screen.dpi);

    /// <summary><paramref name="reported"/> when it is a density (finite and above 0), else <see cref="Nominal"/>.</summary>
    public static float Or(float reported) => float.IsFinite(reported) && reported > 0f ? reported : Nominal;
}
