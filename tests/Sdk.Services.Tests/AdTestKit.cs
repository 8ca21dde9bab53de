using com.movarta.sdk;
using com.movarta.sdk.Backends;
using Engine;

namespace Sdk.Services.Tests;

/// <summary>Every send of the named SDK events, in order, with the time (unscaled) and the data.</summary>
internal sealed class SdkEventLog
{
    public List<(string Name, float At, object? Data)> All { get; } = new();

    public SdkEventLog(params string[] names)
    {
        foreach (string n in names)
        {
            string name = n;
            MovartaSDK.AddListener(name, () => All.Add((name, Time.unscaledTime, null)));
            MovartaSDK.AddListener(name, (object d) => All.Add((name, Time.unscaledTime, d)));
        }
    }

    public IEnumerable<string> Names => All.Select(e => e.Name);
    public int Count(string name) => All.Count(e => e.Name == name);
    public IEnumerable<T> Data<T>(string name) => All.Where(e => e.Name == name && e.Data is T).Select(e => (T)e.Data!);
    public void Clear() => All.Clear();
}

/// <summary>The analytic events the SDK sends through the facade (before any sink), by name, with parameters and options.</summary>
internal sealed class AnalyticLog
{
    public List<(string Name, Dictionary<string, object>? Parameters, Dictionary<string, object>? Options)> All { get; } = new();

    public AnalyticLog()
        => MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.EventOccured, (object d) =>
            All.Add(((string, Dictionary<string, object>?, Dictionary<string, object>?))d));

    public IEnumerable<string> Names => All.Select(e => e.Name);
    public int Count(string name) => All.Count(e => e.Name == name);
    public Dictionary<string, object>? Last(string name) => All.Last(e => e.Name == name).Parameters;
    public void Clear() => All.Clear();
}

/// <summary>Starting the services for the ad tests and stepping them to the moments that matter.</summary>
internal static class AdKit
{
    public const string ReadyEvent = MovartaEvent.Advertisement.OnMediationSdkInitializedEvent;

    /// <summary>The services with the ad controller up (the network initialised and the first loads answered).</summary>
    public static Services StartReady(Action<Services>? beforeHooks = null, string? dataDirectory = null, bool consentGiven = true)
    {
        Services s = Services.Start(dataDirectory, beforeHooks: beforeHooks, consentGiven: consentGiven);
        if (!s.Host.StepUntil(() => MovartaSDK.IsEventEmitted(ReadyEvent), 600)) throw new InvalidOperationException("the mediation never became ready");
        return s;
    }

    /// <summary>Steps until an interstitial is loaded.</summary>
    public static void UntilInterstitialReady(this Services s)
    {
        if (!s.Host.StepUntil(() => s.Ads.IsInterstitialReady(), 1200)) throw new InvalidOperationException("no interstitial loaded");
    }

    public static void UntilRewardedReady(this Services s)
    {
        if (!s.Host.StepUntil(() => s.Ads.IsRewardedVideoAvailable(), 1200)) throw new InvalidOperationException("no rewarded ad loaded");
    }

    /// <summary>Steps until no full-screen ad is open (they close by themselves in tests).</summary>
    public static void UntilAdClosed(this Services s)
    {
        if (!s.Host.StepUntil(() => s.Ads.Showing == null, 3600)) throw new InvalidOperationException("the ad never closed");
        s.Host.Step();
    }

    /// <summary>Steps until <paramref name="t"/> seconds of unscaled time have passed since the start.</summary>
    public static void StepTo(this Services s, float t)
    {
        while (Time.unscaledTime < t - 1e-4f) s.Host.Step();
    }

    /// <summary>The rewarded results, as (placement, rewarded).</summary>
    public static List<(string Placement, bool Rewarded)> RewardedResults()
    {
        var results = new List<(string, bool)>();
        MovartaSDK.AddListener(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, (object d) => results.Add(((string, bool))d));
        return results;
    }
}
