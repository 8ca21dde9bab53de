using Engine;

namespace com.movarta.sdk;

/// <summary>Facade operations served by modules that may be missing, with the answer the services use then.</summary>
internal static class OptionalModules
{
    /// <summary>The unknown country of the country lookup.</summary>
    public const string UnknownCountry = "NOT-SET";

    /// <summary>The player's country, or "NOT-SET" while no country lookup is bound.</summary>
    public static string Country()
    {
        try { return MovartaSDK.GetCountry() ?? UnknownCountry; }
        catch (KeyNotFoundException) { return UnknownCountry; }
    }
}
