using Engine;

namespace com.movarta.sdk.Backends;

/// <summary>
/// The desktop's review: a request always succeeds (there is a store), and a launch opens the rating
/// dialog in the window (a screen canvas over the game): "Enjoying the game?", one to five stars,
/// "Not now" and "Submit". The launch ends
/// with no error whatever the player chooses, as the store's flow does; the chosen stars are remembered.
/// </summary>
public sealed class DesktopReviewService : IReviewService
{
    private int _nextId;
    private ReviewOperation? _open;
    private GameObject? _view;

    /// <summary>The dialog while it is open, for the window to draw and for tests to answer.</summary>
    public RatingDialog? Dialog { get; private set; }

    /// <summary>Every answer given, newest last: the stars, or 0 for "Not now".</summary>
    public List<int> Answers { get; } = new();

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var op = new ReviewOperation<ReviewInfo>();
        op.Finish(ReviewErrorCode.NoError, new ReviewInfo(++_nextId));
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var op = new ReviewOperation();
        if (Dialog != null)
        {
            // One dialog at a time: a second launch while it is open ends at once, as the store shows one prompt.
            op.Finish(ReviewErrorCode.NoError);
            return op;
        }
        _open = op;
        Dialog = new RatingDialog(this);
        _view = RatingDialogView.Build(Dialog);
        return op;
    }

    internal void Close(int stars)
    {
        Answers.Add(stars);
        Dialog = null;
        SceneObject.Destroy(_view);
        _view = null;
        ReviewOperation? op = _open;
        _open = null;
        op?.Finish(ReviewErrorCode.NoError);
    }
}

/// <summary>The open rating dialog: what it shows and what the player can do.</summary>
public sealed class RatingDialog
{
    public const string Title = "Enjoying the game?";
    public const string Message = "Tap a star to rate it.";
    public const string NotNowLabel = "Not now";
    public const string SubmitLabel = "Submit";

    private readonly DesktopReviewService _owner;

    internal RatingDialog(DesktopReviewService owner) => _owner = owner;

    /// <summary>Stars chosen so far (0 = none); "Submit" is enabled once a star is chosen.</summary>
    public int Stars { get; private set; }

    public bool CanSubmit => Stars > 0;

    public void ChooseStars(int stars) => Stars = Math.Clamp(stars, 1, 5);

    public void Submit()
    {
        if (CanSubmit) _owner.Close(Stars);
    }

    public void NotNow() => _owner.Close(0);
}
