using Engine;

namespace GameMechBehaviours.MiniGames.WaterTank;

/// <summary>
/// The flight of a WaterTank ball: set up once before the ball's first frame with its editor-set path root,
/// 20 path units a second; a flight switches the ball's gravity on. The guide can be recoloured as a whole.
/// The flight places the ball frame by frame, so a slow frame could carry it through the thin target between two
/// physics steps: each frame's move in flight is swept, and the first solid thing in its way (a ball aside) is where
/// the ball stops and what it touched first. (ThrowBeachBall has a class of the same name in its own namespace,
/// with guide dots that turn green.)
/// </summary>
public sealed class ParabolaController : ParabolaFollower<GameObject>
{
    public const float Divisor = 20f;

    protected override float SecondsDivisor => Divisor;

    protected override void Start() => SetUp();

    protected override void Update()
    {
        bool flying = Animation && animationTime < float.MaxValue;
        Vector3 from = transform.position;
        base.Update();
        if (flying) Sweep(from);
    }

    /// <summary>The ball moved from <paramref name="from"/> this frame: it stops at the first solid thing on the way that is not a ball.</summary>
    private void Sweep(Vector3 from)
    {
        Vector3 move = transform.position - from;
        float length = move.Length();
        if (length < 1e-5f || !TryGetComponent(out SphereCollider sphere)) return;
        Vector3 direction = move / length;
        float radius = sphere.radius;
        int count = Physics.RaycastAll(new Ray(from, direction), Hits, length + radius, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < count; i++)
        {
            RaycastHit hit = Hits[i];
            if (hit.collider.GetComponentInParent<Ball>() != null) continue;
            Hits.Clear();
            transform.position = from + direction * Math.Max(0f, hit.distance - radius);
            if (TryGetComponent(out Ball ball)) ball.Touched(hit.collider.gameObject);
            return;
        }
        Hits.Clear();
    }

    [NoStaticReset("a scratch list, emptied after each use")]
    private static readonly List<RaycastHit> Hits = new();

    public override void FollowParabola()
    {
        Rigidbody? body = GetComponent<Rigidbody>();
        if (body != null) body.useGravity = true;
        else Debug.LogError($"{name}: a ball's flight needs a rigid body on the ball");
        base.FollowParabola();
    }

    /// <summary>Gives the renderer of each of the first <see cref="ParabolaFollower.parabolaPointCount"/> guide objects <paramref name="mat"/>.</summary>
    public void ChangeMaterial(Material mat)
    {
        int count = Math.Min(parabolaPointCount, parabolaPoints.Length);
        for (int i = 0; i < count; i++)
        {
            Renderer? r = parabolaPoints[i].GetComponentInChildren<Renderer>(true);
            if (r != null) r.sharedMaterial = mat;
        }
    }
}
