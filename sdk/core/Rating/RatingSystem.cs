using System.Collections;
using com.movarta.sdk.Backends;
using Engine;

namespace com.movarta.sdk;

/// <summary>
/// Asks the store's review service for its in-app review whenever "AppRating_OnRateEvent" is sent (the
/// facade's <see cref="MovartaSDK.ShowRateUs"/>); the game decides when to ask. Failures are logged.
/// </summary>
public static class RatingSystem
{
    public const string LogLabel = "RatingSystem";

    private static IReviewService? _reviewManager;

    /// <summary>Start-up hook (before the first scene): the service client, its handler object and the rate listener.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void RatingSystemInit()
    {
        if (_reviewManager != null) return;
        _reviewManager = ReviewServices.Current;
        var handler = new GameObject(PlayCoreEventHandler.ObjectName);
        SceneObject.DontDestroyOnLoad(handler);
        handler.AddComponent<PlayCoreEventHandler>();
        MovartaSDK.AddListener(MovartaEvent.AppRating.OnRateEvent, Rate);
    }

    public static void Rate() => RequestRatingAsync();

    /// <summary>Starts one request routine on the SDK's routine runner (which must exist by then).</summary>
    public static void RequestRatingAsync() => MovartaSDK.CoroutineRunner.StartCoroutine(RequestRoutine(_reviewManager ?? ReviewServices.Current));

    private static IEnumerator RequestRoutine(IReviewService service)
    {
        ReviewOperation<ReviewInfo> request = service.RequestReviewFlow();
        yield return request;
        if (request.Error != ReviewErrorCode.NoError || request.Result == null)
        {
            MovartaSDK.LogError(LogLabel, request.Error.ToString());
            yield break;
        }
        ReviewOperation launch = service.LaunchReviewFlow(request.Result);
        yield return launch;
        if (launch.Error != ReviewErrorCode.NoError) MovartaSDK.LogError(LogLabel, launch.Error.ToString());
    }

    [StaticReset]
    internal static void Reset() => _reviewManager = null;
}
