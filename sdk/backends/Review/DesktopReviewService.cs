using System.Text.Json;
using Engine;

namespace com.movarta.sdk.Backends;

/// <summary>
/// The desktop's review: a request always succeeds (there is a store), and a launch opens the rating
/// dialog in the window (a screen canvas over the game): "Enjoying the game?", one to five stars,
/// "Not now" and "Submit". Like the store's own prompt it has a quota: once a rating was submitted it never
/// shows again (kept in "store-review.json" in the data directory), and otherwise at most once a launch.
/// The launch ends with no error whatever the player chooses and whether the dialog showed or not, as the
/// store's flow does; the chosen stars are remembered.
/// </summary>
public sealed class DesktopReviewService : IReviewService
{
    public const string StateFileName = "store-review.json";

    private readonly string? _statePath;
    private int _nextId;
    private ReviewOperation? _open;
    private GameObject? _view;
    private bool _shownThisLaunch;

    /// <summary>A service for this launch, its quota kept in the running world's data directory.</summary>
    public DesktopReviewService() : this(Application.persistentDataPath) { }

    /// <summary>A service for this launch whose quota is kept in <paramref name="dataDirectory"/> (none: in memory only).</summary>
    public DesktopReviewService(string? dataDirectory)
    {
        if (string.IsNullOrEmpty(dataDirectory)) return;
        _statePath = Path.Combine(dataDirectory, StateFileName);
        RatedStars = ReadRatedStars(_statePath);
    }

    /// <summary>The dialog while it is open, for the window to draw and for tests to answer.</summary>
    public RatingDialog? Dialog { get; private set; }

    /// <summary>Every answer given, newest last: the stars, or 0 for "Not now".</summary>
    public List<int> Answers { get; } = new();

    /// <summary>The stars of the rating submitted in this or an earlier launch; 0 while none was.</summary>
    public int RatedStars { get; private set; }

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
        if (Dialog != null || RatedStars > 0 || _shownThisLaunch)
        {
            // One dialog at a time, none after a rating, one a launch: the flow ends at once without showing.
            op.Finish(ReviewErrorCode.NoError);
            return op;
        }
        _shownThisLaunch = true;
        _open = op;
        Dialog = new RatingDialog(this);
        _view = RatingDialogView.Build(Dialog);
        return op;
    }

    internal void Close(int stars)
    {
        Answers.Add(stars);
        if (stars > 0) Rated(stars);
        Dialog = null;
        SceneObject.Destroy(_view);
        _view = null;
        ReviewOperation? op = _open;
        _open = null;
        op?.Finish(ReviewErrorCode.NoError);
    }

    private void Rated(int stars)
    {
        RatedStars = stars;
        if (_statePath == null) return;
        try { AtomicFile.Write(_statePath, JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, int> { ["ratedStars"] = stars })); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"could not keep the submitted rating in {_statePath}: {e.Message}; the dialog may show again next launch");
        }
    }

    /// <summary>The stars kept by an earlier launch; a file that cannot be read counts as no rating (logged).</summary>
    private static int ReadRatedStars(string path)
    {
        if (!File.Exists(path)) return 0;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("ratedStars", out JsonElement v)
                && v.TryGetInt32(out int stars) && stars is >= 1 and <= 5)
                return stars;
            Debug.LogError($"{path} holds no rating from 1 to 5; counted as not rated");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{path} cannot be read ({e.Message}); counted as not rated");
        }
        return 0;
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
