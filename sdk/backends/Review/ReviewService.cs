using Engine;

namespace com.movarta.sdk.Backends;

/// <summary>Outcomes of the in-app review service.</summary>
public enum ReviewErrorCode { NoError = 0, ErrorRequestingFlow = 1, ErrorLaunchingFlow = 2, PlayStoreNotFound = 3 }

/// <summary>What a successful request hands to the launch of the review flow.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(int id) => Id = id;

    /// <summary>Which request made it (a launch needs a request first).</summary>
    public int Id { get; }
}

/// <summary>An asynchronous step of the review service; a routine yields it to wait until it is done.</summary>
public class ReviewOperation : CustomYieldInstruction
{
    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }

    public override bool keepWaiting => !IsDone;

    internal void Finish(ReviewErrorCode error)
    {
        if (IsDone) return;
        Error = error;
        IsDone = true;
    }
}

/// <summary>A step that also gives a result when it succeeds.</summary>
public sealed class ReviewOperation<T> : ReviewOperation where T : class
{
    public T? Result { get; private set; }

    internal void Finish(ReviewErrorCode error, T? result)
    {
        if (IsDone) return;
        Result = error == ReviewErrorCode.NoError ? result : null;
        Finish(error);
    }
}

/// <summary>
/// The store's in-app review: request a review flow, then launch it with what the request gave. Whether a
/// prompt is actually shown is the service's business; the launch's outcome says only whether the flow ran.
/// </summary>
public interface IReviewService
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();
    ReviewOperation LaunchReviewFlow(ReviewInfo info);
}

/// <summary>The review service the SDK uses: the app sets the desktop one, tests a scripted one.</summary>
public static class ReviewServices
{
    /// <summary>The service picked up at start-up; a scripted service answering "no error" unless the app sets another.</summary>
    public static IReviewService Current { get; set; } = new ScriptedReviewService();

    [StaticReset]
    internal static void Reset() => Current = new ScriptedReviewService();
}

/// <summary>The empty component on the persistent object "PlayCoreEventHandler" that the review service's client needs.</summary>
public sealed class PlayCoreEventHandler : MonoBehaviour
{
    public const string ObjectName = "PlayCoreEventHandler";
}
