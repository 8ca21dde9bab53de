using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_ThrowBallToBucket;

/// <summary>
/// On each guide dot: the whole guide turns green while the path passes through the bucket, and back when no dot
/// is in it any more (dots that go in one after another change nothing, so the guide does not flicker).
/// </summary>
public sealed class ThrowBeachHitControl : MonoBehaviour
{
    internal ParabolaController _parabolaController = null!;
    [NonSerialized] private bool _inBucket;

    /// <summary>This dot is in the bucket.</summary>
    public bool InBucket => _inBucket;

    public void OnCorrectAngle() => _parabolaController.ChangeMaterialForEach(true);

    public void OnWrongAngle() => _parabolaController.ChangeMaterialForEach(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (_inBucket || other.GetComponent<BucketTrigger>() == null) return;
        bool first = !AnyInBucket();
        _inBucket = true;
        if (first) OnCorrectAngle();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_inBucket || other.GetComponent<BucketTrigger>() == null) return;
        Leave();
    }

    // A hidden dot leaves without an exit event.
    protected override void OnDisable()
    {
        if (_inBucket) Leave();
    }

    private void Leave()
    {
        _inBucket = false;
        if (!AnyInBucket()) OnWrongAngle();
    }

    private bool AnyInBucket()
    {
        IReadOnlyList<ParabolaPoint> dots = _parabolaController.Guides;
        for (int i = 0; i < dots.Count; i++)
            if (dots[i].GetComponent<ThrowBeachHitControl>() is { _inBucket: true }) return true;
        return false;
    }
}
