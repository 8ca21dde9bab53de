using Engine;

namespace GameMechBehaviours.MiniGames.WaterTank;

/// <summary>
/// The flight of a WaterTank ball: set up once before the ball's first frame with its editor-set path root,
/// 20 path units a second; a flight switches the ball's gravity on. The guide can be recoloured as a whole.
/// (ThrowBeachBall has a class of the same name in its own namespace, with guide dots that turn green.)
/// </summary>
public sealed class ParabolaController : ParabolaFollower<GameObject>
{
    public const float Divisor = 20f;

    protected override float SecondsDivisor => Divisor;

    protected override void Start() => SetUp();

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
