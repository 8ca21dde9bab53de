namespace Engine;

/// <summary>
/// A walker on the horizontal plane it stands on: it seeks its destination in a straight line (scaled time),
/// accelerating up to <see cref="speed"/> and braking to arrive, turns to face where it goes, and keeps
/// <see cref="radius"/> away from the other enabled agents. Its height never changes. Only an enabled agent on
/// an active object takes a destination.
/// </summary>
public sealed class NavMeshAgent : MonoBehaviour
{
    public float speed = 3.5f;
    /// <summary>Degrees per second it turns towards its heading.</summary>
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    /// <summary>It stops this far from its destination.</summary>
    public float stoppingDistance;
    public bool autoBraking = true;
    public float radius = 0.5f;
    /// <summary>Keep apart from other agents.</summary>
    public bool separation = true;
    public bool updatePosition = true;
    public bool updateRotation = true;

    [NonSerialized] private Vector3 _destination;
    [NonSerialized] private bool _hasPath;
    [NonSerialized] private bool _isStopped;
    [NonSerialized] private Vector3 _velocity;
    [NonSerialized] private int _index = -1;

    // The enabled agents of the running world (for separation).
    private static readonly List<NavMeshAgent> Agents = new();

    private static List<NavMeshAgent> LiveAgents() => Agents;

    [StaticReset]
    internal static void ResetStatics()
    {
        foreach (NavMeshAgent a in Agents) a._index = -1;
        Agents.Clear();
    }

    public Vector3 destination
    {
        get => _hasPath ? _destination : transform.position;
        set => SetDestination(value);
    }

    public bool hasPath => _hasPath;
    public bool pathPending => false;
    public Vector3 velocity => _velocity;
    public Vector3 desiredVelocity { get; private set; }

    /// <summary>When set, the agent brakes and stands, keeping its destination.</summary>
    public bool isStopped
    {
        get => _isStopped;
        set => _isStopped = value;
    }

    /// <summary>Distance left on the plane (0 without a destination).</summary>
    public float remainingDistance => _hasPath ? Flat(_destination - transform.position).Length() : 0f;

    /// <summary>Walks to <paramref name="target"/> (on the agent's own height); false, with a warning, for an agent that is not enabled and active.</summary>
    public bool SetDestination(Vector3 target)
    {
        World.RequireMainThread();
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning($"'{name}': SetDestination needs an enabled agent on an active object");
            return false;
        }
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Z))
        {
            Debug.LogError($"'{name}': destination {target} is not a finite point");
            return false;
        }
        _destination = target;
        _hasPath = true;
        return true;
    }

    /// <summary>Forgets the destination; the agent brakes to a stand.</summary>
    public void ResetPath() => _hasPath = false;

    /// <summary>Puts the agent at <paramref name="position"/> at once, standing, without a destination.</summary>
    public void Warp(Vector3 position)
    {
        transform.position = position;
        _velocity = default;
        _hasPath = false;
    }

    protected override void OnEnable()
    {
        List<NavMeshAgent> list = LiveAgents();
        _index = list.Count;
        list.Add(this);
    }

    protected override void OnDisable()
    {
        List<NavMeshAgent> list = LiveAgents();
        if (_index >= 0 && _index < list.Count && list[_index] == this)
        {
            NavMeshAgent last = list[^1];
            list[_index] = last;
            last._index = _index;
            list.RemoveAt(list.Count - 1);
        }
        _index = -1;
        _velocity = default;
        _hasPath = false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        Transform t = transform;
        Vector3 pos = t.position;
        Vector3 desired = default;
        Vector3 step;
        if (_hasPath && !_isStopped)
        {
            Vector3 to = Flat(_destination - pos);
            float remaining = to.Length();
            float reach = remaining - stoppingDistance;
            if (reach <= 1e-4f) _velocity = default; // arrived
            else
            {
                float s = speed;
                if (autoBraking && acceleration > 0f) s = MathF.Min(s, MathF.Sqrt(2f * acceleration * reach));
                desired = to / remaining * s;
                _velocity = Vector3.MoveTowards(_velocity, desired, acceleration * dt);
                if (_velocity.Length() * dt > reach) _velocity = to / remaining * (reach / dt); // never past the stop
            }
        }
        else _velocity = Vector3.MoveTowards(_velocity, default, acceleration * dt);
        desiredVelocity = desired;
        step = _velocity * dt;
        if (separation) step += Separation(pos);
        if (updatePosition && step != default) t.position = pos + new Vector3(step.X, 0f, step.Z);

        Vector3 heading = Flat(_velocity);
        if (updateRotation && heading.LengthSquared() > 1e-4f)
        {
            Quaternion want = Quaternion.LookRotation(Vector3.Normalize(heading), new Vector3(0, 1, 0));
            t.rotation = Quaternion.RotateTowards(t.rotation, want, angularSpeed * dt);
        }
    }

    /// <summary>Half of every overlap with another agent, pushed away from it on the plane.</summary>
    private Vector3 Separation(Vector3 pos)
    {
        List<NavMeshAgent> list = LiveAgents();
        Vector3 push = default;
        for (int i = 0; i < list.Count; i++)
        {
            NavMeshAgent o = list[i];
            if (o == this || !o.separation) continue;
            Vector3 d = Flat(pos - o.transform.position);
            float min = radius + o.radius;
            float dist = d.Length();
            if (dist >= min) continue;
            Vector3 away = dist > 1e-5f ? d / dist : new Vector3(_index < o._index ? -1f : 1f, 0f, 0f);
            push += away * ((min - dist) * 0.5f);
        }
        return push;
    }
}
