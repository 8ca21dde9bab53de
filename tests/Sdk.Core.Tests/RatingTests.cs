/*
 * Follows a rate request from the facade's event through RatingSystem to the current review
 * service. Most tests drive either a scripted service, whose answers they set, or the desktop
 * service, which opens a dialog. The flow runs as a routine on the coroutine runner, so frames
 * must be stepped after ShowRateUs before its results can be checked. DesktopRating swaps in a new
 * host with the desktop service, and calling it again with the same directory plays the part of a
 * later launch.
 */
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using Engine;
using Xunit;

namespace Sdk.Core.Tests;

public sealed class RatingTests : IDisposable
{
    /// <summary>
    /// Not readonly, because some tests dispose the started host and put a bare one in its place;
    /// Dispose then ends whichever is current.
    /// </summary>
    private HeadlessHost _host = SdkHost.Started();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The cast holds only while the started host's scripted service is current. After
    /// DesktopRating it would throw.
    /// </summary>
    private static ScriptedReviewService Review => (ScriptedReviewService)ReviewServices.Current;

    /// <summary>
    /// An error in the request ends the flow before any launch, hence 0 launches. An error in the
    /// launch comes after it was tried, hence 1. Either way one line is logged.
    /// </summary>
    [Theory]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.NoError, 1, null)]
    [InlineData(ReviewErrorCode.PlayStoreNotFound, ReviewErrorCode.NoError, 0, "PlayStoreNotFound")]
    [InlineData(ReviewErrorCode.ErrorRequestingFlow, ReviewErrorCode.NoError, 0, "ErrorRequestingFlow")]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.ErrorLaunchingFlow, 1, "ErrorLaunchingFlow")]
    public void A_rate_request_runs_the_review_flow_and_logs_each_error_code(ReviewErrorCode request, ReviewErrorCode launch, int launches, string? logged)
    {
        Review.RequestAnswer = request;
        Review.LaunchAnswer = launch;
        Assert.NotNull(GameObject.Find(PlayCoreEventHandler.ObjectName));
        MovartaSDK.ShowRateUs();
        _host.StepFrames(3);
        Assert.Equal(1, Review.Requests);
        Assert.Equal(launches, Review.Launches.Count);
        string[] expected = logged == null ? [] : [$"[MovartaSDK] - [RatingSystem] -> {logged}"];
        Assert.Equal(expected, _host.Errors.Select(e => e.Message));
    }

    [Fact]
    public void Two_rate_events_start_two_independent_flows_that_wait_for_the_service()
    {
        // Holds the service's answers back, so both flows stay at the request step however many
        // frames pass, until CompletePending releases them. The different ids show that each
        // launch uses its own request's result.
        Review.AnswerAtOnce = false;
        MovartaSDK.ShowRateUs();
        MovartaSDK.ShowRateUs();
        _host.StepFrames(5);
        Assert.Equal(2, Review.Requests);
        Assert.Empty(Review.Launches);
        Review.CompletePending();
        _host.StepFrames(2);
        Assert.Equal(2, Review.Launches.Count);
        Assert.NotEqual(Review.Launches[0].Id, Review.Launches[1].Id);
    }

    [Fact]
    public void Without_the_routine_runner_a_rate_request_fails_and_the_send_logs_it()
    {
        _host.Dispose();
        _host = SdkHost.Bare();
        // A bare host has not set up the rating system, so it is called by hand to register its
        // listener. With no runner bound the listener throws; the event send logs that, and
        // ShowRateUs returns normally.
        RatingSystem.RatingSystemInit();
        MovartaSDK.ShowRateUs();
        Assert.Contains(_host.Errors, e => e.Message.Contains("Coroutines_GetCoroutineRunner"));
    }

    [Fact]
    public void The_desktop_dialog_stays_open_until_the_player_answers_and_the_flow_ends_without_error()
    {
        DesktopReviewService desktop = DesktopRating();

        MovartaSDK.ShowRateUs();
        _host.StepFrames(2);
        RatingDialog dialog = Assert.IsType<RatingDialog>(desktop.Dialog);
        Assert.False(dialog.CanSubmit);
        dialog.Submit(); // nothing chosen yet: stays open
        MovartaSDK.ShowRateUs(); // a second prompt while one is open ends at once
        _host.StepFrames(2);
        Assert.Same(dialog, desktop.Dialog);

        dialog.ChooseStars(4);
        dialog.Submit();
        _host.Step();
        Assert.Null(desktop.Dialog);
        // A single answer: the early Submit and the second prompt left no record.
        Assert.Equal([4], desktop.Answers);
        Assert.Equal(4, desktop.RatedStars);
        Assert.Empty(_host.Errors);
    }

    /// <summary>Like the store's prompt: never again once rated (also in later launches), otherwise once a launch.</summary>
    [Fact]
    public void The_desktop_dialog_shows_at_most_once_a_launch_and_never_after_a_rating()
    {
        // A directory with a unique name keeps the saved rating apart from other runs, while the
        // launches simulated below share it.
        string dir = Path.Combine(Path.GetTempPath(), "review-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            DesktopReviewService review = DesktopRating(dir);
            Assert.Equal(1, Asks(review, 3)); // three completed levels ask; the first shows
            review.Dialog!.NotNow();
            // "Not now" closes the dialog without a rating but uses up this launch's one showing.
            Assert.Equal(0, Asks(review, 2));

            review = DesktopRating(dir); // the next launch may ask again
            Assert.Equal(1, Asks(review, 1));
            review.Dialog!.ChooseStars(3);
            review.Dialog!.Submit();
            Assert.True(File.Exists(Path.Combine(dir, DesktopReviewService.StateFileName)));

            review = DesktopRating(dir);
            Assert.Equal(3, review.RatedStars);
            Assert.Equal(0, Asks(review, 3));
            Assert.Empty(_host.Errors);

            // The text is broken twice over: the closing brace is missing and the stars are not a
            // number. Loading logs an error that names the file and carries on.
            File.WriteAllText(Path.Combine(dir, DesktopReviewService.StateFileName), "{\"ratedStars\": \"lots\"");
            review = DesktopRating(dir); // a damaged record counts as no rating
            Assert.Contains(_host.Errors, e => e.Message.Contains(DesktopReviewService.StateFileName));
            Assert.Equal(1, Asks(review, 2));
        }
        finally
        {
            // The host is ended before its data directory is deleted. Dispose calls it again after
            // the test, so a host must accept being disposed twice.
            _host.Dispose();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Sends the rate event <paramref name="times"/> times (each flow run to its end); how many of them opened the dialog.</summary>
    private int Asks(DesktopReviewService review, int times)
    {
        int shown = 0;
        for (int i = 0; i < times; i++)
        {
            // Counts only changes from closed to open. If the first of three requests opens the
            // dialog and it stays open, the other two find it there and the result is 1.
            bool before = review.Dialog != null;
            MovartaSDK.ShowRateUs();
            _host.StepFrames(2);
            if (!before && review.Dialog != null) shown++;
        }
        return shown;
    }

    [Fact]
    public void The_player_answers_the_desktop_dialog_with_the_pointer()
    {
        DesktopReviewService desktop = DesktopRating();
        MovartaSDK.ShowRateUs();
        _host.StepFrames(2);
        GameObject view = Assert.IsType<GameObject>(GameObject.Find("~RatingDialog"));

        _host.Tap(Centre(view, "Card/Submit")); // no star yet: Submit does nothing
        Assert.NotNull(desktop.Dialog);
        // The later choice replaces the earlier one, so the dialog holds 5 stars, not 2.
        _host.Tap(Centre(view, "Card/Star2"));
        _host.Tap(Centre(view, "Card/Star5"));
        Assert.Equal(5, desktop.Dialog!.Stars);
        Assert.Equal(new Color(1f, 196f / 255f, 36f / 255f, 1f), view.transform.Find("Card/Star5")!.GetComponent<Image>()!.color);
        _host.Tap(Centre(view, "Card/Submit"));
        Assert.Null(desktop.Dialog);
        Assert.Equal([5], desktop.Answers);
        Assert.False(view.IsAlive);
    }

    /// <summary>A world whose start-up picked the desktop review service (set before the rating start-up hook runs).</summary>
    private DesktopReviewService DesktopRating(string? dataDirectory = null)
    {
        _host.Dispose();
        _host = SdkHost.Bare(dataDirectory);
        var desktop = new DesktopReviewService();
        ReviewServices.Current = desktop;
        // The runner must exist before a rate request arrives, since the flow is started on it.
        MovartaCoroutineRunner.Init();
        RatingSystem.RatingSystemInit();
        return desktop;
    }

    /// <summary>The screen point at the middle of a part of the dialog (a screen canvas works in pixels).</summary>
    private static Vector2 Centre(GameObject view, string path)
    {
        // Brings the layout up to date first; otherwise the corners could be read before the
        // dialog's parts have their final places.
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        ((RectTransform)view.transform.Find(path)!).GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre: (100, 40) and
        // (300, 100) give (200, 70).
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }
}
