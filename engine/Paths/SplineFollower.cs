namespace Engine;

public enum SplineDirection { Forward = 1, Backward = -1 }

/// <summary>How a follower moves: at a speed along the length, or over a duration from end to end.</summary>
public enum FollowMode { Uniform, Time }

/// <summary>What a follower does at the end it is heading to.</summary>
public enum FollowWrap { Default, Loop, PingPong }

/// <summary>
/// Moves its object along a <see cref="Spline"/> every frame (scaled time) while <see cref="follow"/> is on,
/// setting the object's position and turning it to face the way it travels. It starts at
/// <see cref="startPercent"/> unless placed with <see cref="SetPercent"/> before its first frame.
/// </summary>
public sealed class SplineFollower : MonoBehaviour
{
    public Spline? spline;
    public bool follow = true;
    public FollowMode followMode = FollowMode.Uniform;
    /// <summary>World units per second (uniform mode); a negative speed travels against <see cref="direction"/>.</summary>
    public float followSpeed = 1f;
    /// <summary>Seconds from one end of the spline to the other (time mode).</summary>
    public float followDuration = 1f;
    public SplineDirection direction = SplineDirection.Forward;
    public FollowWrap wrapMode = FollowWrap.Default;
    public bool applyPosition = true;
    public bool applyRotation = true;
    public double startPercent;

    /// <summary>Raised once on arriving at the end it travels to (1 going forward, 0 going backward), with that percent.</summary>
    public event Action<double>? onEndReached;

    [NonSerialized] private double _percent;
    [NonSerialized] private bool _placed;

    /// <summary>Where the follower is, as a fraction of the spline's length.</summary>
    public double percent => _percent;

    public SplineSample result => spline != null ? spline.Evaluate(_percent) : default;

    /// <summary>Puts the follower at <paramref name="value"/> (clamped to [0, 1]) at once.</summary>
    public void SetPercent(double value)
    {
        _percent = Math.Clamp(value, 0, 1);
        _placed = true;
        Apply();
    }

    /// <summary>Back to <see cref="startPercent"/>, following.</summary>
    public void Restart()
    {
        SetPercent(startPercent);
        follow = true;
    }

    protected override void Start()
    {
        if (!_placed) SetPercent(startPercent);
    }

    protected override void Update()
    {
        if (follow && spline != null) Advance(Time.deltaTime);
    }

    private void Advance(float dt)
    {
        int dir = (int)direction;
        double step;
        if (followMode == FollowMode.Time) step = followDuration > 0f ? dt / followDuration : 1;
        else
        {
            float l = spline!.length;
            step = l > 0f ? Math.Abs(followSpeed) * dt / l : 0;
            if (followSpeed < 0f) dir = -dir;
        }
        if (step <= 0) return;
        double next = _percent + step * dir;
        bool crossed = dir > 0 ? next >= 1 : next <= 0;
        bool arrived = crossed;
        if (crossed)
        {
            switch (wrapMode)
            {
                case FollowWrap.Loop:
                    next -= Math.Floor(next);
                    break;
                case FollowWrap.PingPong:
                    next = next > 1 ? 2 - next : -next;
                    direction = direction == SplineDirection.Forward ? SplineDirection.Backward : SplineDirection.Forward;
                    break;
                default:
                    arrived = _percent != (dir > 0 ? 1 : 0); // once, not on every frame spent at the end
                    break;
            }
        }
        _percent = Math.Clamp(next, 0, 1);
        Apply();
        if (arrived) onEndReached?.Invoke(dir > 0 ? 1 : 0);
    }

    private void Apply()
    {
        if (spline == null) return;
        SplineSample s = spline.Evaluate(_percent);
        if (applyPosition) transform.position = s.position;
        if (applyRotation)
        {
            int dir = (int)direction * (followMode == FollowMode.Uniform && followSpeed < 0f ? -1 : 1);
            transform.rotation = Quaternion.LookRotation(dir > 0 ? s.forward : -s.forward, s.up);
        }
    }
}
