using Engine;

namespace GameMechBehaviours.MiniGames;

/// <summary>
/// The flight of a water bag lobbed by a cannon: set up by <see cref="Initialize"/> for each shot (nothing
/// happens per frame before it), 35 path units a second; a flight switches the bag's gravity on and stopping
/// it holds the bag where it is, kinematic.
/// </summary>
public sealed class WaterBagTrajectory : ParabolaFollower<GameObject>
{
    public const float Divisor = 35f;

    [NonSerialized] internal bool initialized;

    public WaterBagTrajectory() => Speed = 5f;

    public bool Initialized => initialized;

    protected override float SecondsDivisor => Divisor;

    protected override bool Ready => initialized;

    /// <summary>Set-up on the path under <paramref name="parabolaRoot"/>: a new set of guide objects and the path.</summary>
    public void Initialize(GameObject parabolaRoot)
    {
        ParabolaRoot = parabolaRoot;
        if (SetUp()) initialized = true;
    }

    public override void FollowParabola()
    {
        if (Body() is { } body) body.useGravity = true;
        base.FollowParabola();
    }

    public override void StopFollow()
    {
        base.StopFollow();
        if (Body() is not { } body) return;
        body.useGravity = false;
        body.isKinematic = true;
    }

    private Rigidbody? Body()
    {
        Rigidbody? body = GetComponent<Rigidbody>();
        if (body == null) Debug.LogError($"{name}: a water bag's flight needs a rigid body on the bag");
        return body;
    }
}
