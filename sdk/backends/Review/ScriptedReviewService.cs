namespace com.movarta.sdk.Backends;

/// <summary>
/// A review service driven by a test: each step answers with the code set for it, at once or when the
/// test completes it, and every request and launch is recorded.
/// </summary>
public sealed class ScriptedReviewService : IReviewService
{
    private int _nextId;

    public ReviewErrorCode RequestAnswer { get; set; } = ReviewErrorCode.NoError;
    public ReviewErrorCode LaunchAnswer { get; set; } = ReviewErrorCode.NoError;

    /// <summary>When false, steps stay pending until <see cref="CompletePending"/>.</summary>
    public bool AnswerAtOnce { get; set; } = true;

    public int Requests { get; private set; }
    public List<ReviewInfo> Launches { get; } = new();
    private readonly List<Action> _pending = new();

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        Requests++;
        var op = new ReviewOperation<ReviewInfo>();
        var info = new ReviewInfo(++_nextId);
        Answer(() => op.Finish(RequestAnswer, info));
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        Launches.Add(info);
        var op = new ReviewOperation();
        Answer(() => op.Finish(LaunchAnswer));
        return op;
    }

    private void Answer(Action finish)
    {
        if (AnswerAtOnce) finish();
        else _pending.Add(finish);
    }

    /// <summary>Answers every pending step with the codes set now.</summary>
    public void CompletePending()
    {
        Action[] now = _pending.ToArray();
        _pending.Clear();
        foreach (Action a in now) a();
    }
}
