using com.movarta.sdk;
using com.movarta.sdk.Backends;
using Engine;
using Xunit;

namespace Sdk.Core.Tests;

public sealed class RatingTests : IDisposable
{
    private HeadlessHost _host = SdkHost.Started();

    public void Dispose() => _host.Dispose();

    private static ScriptedReviewService Review => (ScriptedReviewService)ReviewServices.Current;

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
        Assert.Equal([4], desktop.Answers);

        MovartaSDK.ShowRateUs();
        _host.StepFrames(2);
        desktop.Dialog!.NotNow();
        _host.Step();
        Assert.Equal([4, 0], desktop.Answers);
        Assert.Empty(_host.Errors);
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
    private DesktopReviewService DesktopRating()
    {
        _host.Dispose();
        _host = SdkHost.Bare();
        var desktop = new DesktopReviewService();
        ReviewServices.Current = desktop;
        MovartaCoroutineRunner.Init();
        RatingSystem.RatingSystemInit();
        return desktop;
    }

    /// <summary>The screen point at the middle of a part of the dialog (a screen canvas works in pixels).</summary>
    private static Vector2 Centre(GameObject view, string path)
    {
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        ((RectTransform)view.transform.Find(path)!).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }
}
