namespace com.movarta.sdk;

/// <summary>The three ad formats, as the SDK's modules see them.</summary>
public enum MovartaAdType
{
    BANNER = 0,
    REWARDED = 1,
    INTERSTITIAL = 2,
}

/// <summary>Why an ad failed, in the terms the analytics platforms understand.</summary>
public enum MovartaAdErrorType
{
    Custom = 0,
    NoFill = 1,
    NoConnection = 2,
}

/// <summary>
/// One ad as the SDK's other modules see it, free of the mediation SDK's own types. Built fresh by every
/// mediation callback handler; texts the mediation SDK did not deliver read "Undefined", revenues it did
/// not deliver stay empty (never 0).
/// </summary>
public sealed class MovartaAdInfo : IDisposable
{
    public const string UNDEFINED_VALUE = "Undefined";
    public const string MEDIATION_NAME = "ironsource";
    public const string CURRENCY_TYPE = "USD";

    public MovartaAdType AdType;
    public string AuctionID = UNDEFINED_VALUE;
    public string AdUnit = UNDEFINED_VALUE;
    public string Country = UNDEFINED_VALUE;
    public string AB = UNDEFINED_VALUE;
    public string SegmentName = UNDEFINED_VALUE;
    public string AdNetwork = UNDEFINED_VALUE;
    public string InstanceName = UNDEFINED_VALUE;
    public string InstanceId = UNDEFINED_VALUE;
    /// <summary>US dollars; empty when the mediation SDK reported none.</summary>
    public double? Revenue;
    public string Precision = UNDEFINED_VALUE;
    public double? LifetimeRevenue;
    public string EncryptedCPM = UNDEFINED_VALUE;
    /// <summary>The placement the game asked for (set by the ad controller).</summary>
    public string ImpressionSource = UNDEFINED_VALUE;
    /// <summary>The placement the mediation SDK reported (rewarded callbacks only).</summary>
    public string AdPlacement = UNDEFINED_VALUE;
    public string RewardName = UNDEFINED_VALUE;
    public int RewardAmount;

    /// <summary>A record of the given format with every text "Undefined", no revenue and no reward.</summary>
    public static MovartaAdInfo New(MovartaAdType adType) => new() { AdType = adType };

    public void Dispose() { }
}

/// <summary>A failed load or show: its kind, the ad it concerns, the mediation error code as text and its description.</summary>
public sealed class MovartaAdError : IDisposable
{
    public const string UNDEFINED_VALUE = "Undefined";

    public MovartaAdErrorType AdErrorType;
    public MovartaAdInfo AdInfo;
    /// <summary>The mediation error code as decimal text ("509").</summary>
    public string Error = UNDEFINED_VALUE;
    public string Description = UNDEFINED_VALUE;

    public MovartaAdError(MovartaAdType movartaAdType, MovartaAdErrorType movartaAdErrorType)
    {
        AdErrorType = movartaAdErrorType;
        AdInfo = MovartaAdInfo.New(movartaAdType);
    }

    public void Dispose() { }
}

/// <summary>
/// One impression as the mediation SDK reported it, field for field. <see cref="AdType"/> is not filled by
/// the conversion, so it reads <see cref="MovartaAdType.BANNER"/> whatever the impression's format.
/// </summary>
public sealed class MovartaAdImpressionData
{
    public const string UNDEFINED_VALUE = "Undefined";
    public const string MEDIATION_NAME = "ironsource";
    public const string CURRENCY_TYPE = "USD";

    public MovartaAdType AdType;
    public string? AuctionId;
    public string? AdUnit;
    public string? Country;
    public string? AB_group;
    public string? SegmentName;
    public string? Placement;
    public string? AdNetwork;
    public string? InstanceName;
    public string? InstanceId;
    public double? Revenue;
    public string? Precision;
    public double? LifetimeRevenue;
    public string? EncryptedCPM;
    public int? ConversionValue;
    /// <summary>The whole impression as the mediation SDK delivered it.</summary>
    public string? AllData;
}
