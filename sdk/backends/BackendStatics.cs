using Engine;

namespace com.movarta.sdk.Backends;

/// <summary>The backends' static state, returned to its start state whenever a world is created.</summary>
internal static class BackendStatics
{
    [StaticReset]
    internal static void ResetStatics()
    {
        ReviewServices.Reset();
        BackendRegistry.Reset();
    }
}
