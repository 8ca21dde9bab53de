using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_ThrowBallToBucket;

/// <summary>
/// ThrowBeachBall's ball follower: set up once before the ball's first frame, 20 path units a second, leaves the
/// ball's rigid body alone; its guide dots are <see cref="ParabolaPoint"/>s that turn green together.
/// </summary>
public sealed class ParabolaController : ParabolaFollower<ParabolaPoint>
{
    public const float Divisor = 20f;

    protected override float SecondsDivisor => Divisor;

    protected override void Start() => SetUp();

    /// <summary>Every guide dot green (with a light haptic each) or back to its default material.</summary>
    public void ChangeMaterialForEach(bool isTriggered)
    {
        foreach (ParabolaPoint point in parabolaPoints) point.ChangeMaterial(isTriggered);
    }
}
