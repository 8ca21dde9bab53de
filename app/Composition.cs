using com.movarta.sdk;
using com.movarta.sdk.Backends;
using Engine;

namespace App;

/// <summary>The composition root: which scene the program starts with and which services it binds.</summary>
internal static class Composition
{
    /// <summary>The desktop implementations of the outside services (tests bind fakes instead). Runs after the
    /// world exists (its creation resets every static) and before the start-up hooks.</summary>
    public static void BindDesktopServices(bool headless)
    {
        // The SDK assemblies are reached through their start-up hooks; name one type so they always load.
        _ = typeof(MovartaSDK);
        if (!headless)
        {
            ReviewServices.Current = new DesktopReviewService();
            Platform.Reachability = new SystemReachability();
        }
    }

    public static void BuildFirstScene()
    {
    }
}
