namespace com.movarta.sdk.Backends;

/// <summary>The country service: one GET whose whole answer is the player's country code.</summary>
public sealed class CountrySettings
{
    /// <summary>The service's address (the root path on port 56873 of the maker's host); http and https only; empty: no lookup.</summary>
    public string Url { get; set; } = "https://location.movarta.com:56873/";

    /// <summary>How long the lookup may take before it counts as failed (seconds).</summary>
    [SettingRange(0.1, 3600)]
    public double TimeoutSeconds { get; set; } = 10;
}

/// <summary>The consent alert.</summary>
public sealed class ConsentSettings
{
    /// <summary>The privacy-policy page the alert's second button opens; empty: the SDK configuration's page.</summary>
    public string PrivacyPolicyUrl { get; set; } = "";
}
