namespace Engine;

/// <summary>
/// The splash screen: the window presents one frame of this colour as soon as the start-up hooks of the
/// stages up to <see cref="RuntimeInitializeLoadType.BeforeSplashScreen"/> have run, before the first scene is
/// built, so the player sees the program answer at once. A program sets the colour in a hook of one of those
/// stages (or before starting); headless runs show nothing.
/// </summary>
public static class SplashScreen
{
    /// <summary>The splash's background colour (black by default).</summary>
    public static Color backgroundColor { get; set; } = Color.black;

    [StaticReset]
    internal static void ResetStatics() => backgroundColor = Color.black;
}
