using System.Globalization;
using com.movarta.sdk.Backends;

namespace com.movarta.sdk;

/// <summary>Fills the SDK's ad records from the mediation network's own ad info, placement, error and impression data.</summary>
public static class MovartaIronSourceAdapter
{
    /// <summary>Copies the twelve ad-info fields; the format, the impression source and the reward fields stay as they are.</summary>
    public static void Set(MovartaAdInfo movartaAdInfo, MediationAdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(movartaAdInfo);
        ArgumentNullException.ThrowIfNull(adInfo);
        movartaAdInfo.AuctionID = Text(adInfo.AuctionId);
        movartaAdInfo.AdUnit = Text(adInfo.AdUnit);
        movartaAdInfo.Country = Text(adInfo.Country);
        movartaAdInfo.AB = Text(adInfo.Ab);
        movartaAdInfo.SegmentName = Text(adInfo.SegmentName);
        movartaAdInfo.AdNetwork = Text(adInfo.AdNetwork);
        movartaAdInfo.InstanceName = Text(adInfo.InstanceName);
        movartaAdInfo.InstanceId = Text(adInfo.InstanceId);
        if (adInfo.Revenue is double revenue) movartaAdInfo.Revenue = revenue;
        movartaAdInfo.Precision = Text(adInfo.Precision);
        if (adInfo.LifetimeRevenue is double lifetime) movartaAdInfo.LifetimeRevenue = lifetime;
        movartaAdInfo.EncryptedCPM = Text(adInfo.EncryptedCpm);
    }

    public static void Set(MovartaAdInfo movartaAdInfo, MediationPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(movartaAdInfo);
        ArgumentNullException.ThrowIfNull(placement);
        movartaAdInfo.AdPlacement = Text(placement.PlacementName);
        movartaAdInfo.RewardName = Text(placement.RewardName);
        movartaAdInfo.RewardAmount = placement.RewardAmount;
    }

    public static void Set(MovartaAdError movartaAdError, MediationError error)
    {
        ArgumentNullException.ThrowIfNull(movartaAdError);
        ArgumentNullException.ThrowIfNull(error);
        movartaAdError.Error = error.Code.ToString(CultureInfo.InvariantCulture);
        movartaAdError.Description = Text(error.Description);
    }

    /// <summary>Copies every impression field one to one (the format is left alone).</summary>
    public static void Set(MovartaAdImpressionData data, MediationImpressionData impression)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(impression);
        data.AuctionId = impression.AuctionId;
        data.AdUnit = impression.AdUnit;
        data.Country = impression.Country;
        data.AB_group = impression.Ab;
        data.SegmentName = impression.SegmentName;
        data.Placement = impression.Placement;
        data.AdNetwork = impression.AdNetwork;
        data.InstanceName = impression.InstanceName;
        data.InstanceId = impression.InstanceId;
        data.Revenue = impression.Revenue;
        data.Precision = impression.Precision;
        data.LifetimeRevenue = impression.LifetimeRevenue;
        data.EncryptedCPM = impression.EncryptedCpm;
        data.ConversionValue = impression.ConversionValue;
        data.AllData = impression.AllData;
    }

    public static MovartaAdImpressionData ConvertToMovartaAdImpressionData(MediationImpressionData impression)
    {
        var data = new MovartaAdImpressionData();
        Set(data, impression);
        return data;
    }

    /// <summary>A fresh record of the format filled from the ad info.</summary>
    internal static MovartaAdInfo Record(MovartaAdType type, MediationAdInfo adInfo)
    {
        MovartaAdInfo r = MovartaAdInfo.New(type);
        Set(r, adInfo);
        return r;
    }

    /// <summary>A fresh record filled from the ad info and the placement of a rewarded callback.</summary>
    internal static MovartaAdInfo Record(MovartaAdType type, MediationPlacement placement, MediationAdInfo adInfo)
    {
        MovartaAdInfo r = Record(type, adInfo);
        Set(r, placement);
        return r;
    }

    /// <summary>The network's text, or "Undefined" where it delivered none.</summary>
    private static string Text(string? value) => value ?? MovartaAdInfo.UNDEFINED_VALUE;
}
