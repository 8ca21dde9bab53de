using Engine;

namespace GameMechBehaviours.MiniGames;

/// <summary>
/// Moves its object along a path of parabolic arcs through the child points of <see cref="ParabolaRoot"/> and
/// shows the path ahead as a row of guide objects. The points are re-read every frame, so aiming code moves them
/// and the guide (and the rest of a flight) follows at once. A flight runs from the first point for the path's
/// duration (each arc's polyline length divided by <see cref="SecondsDivisor"/>) and then leaves the object to
/// its rigid body, if any. The members differ in their set-up, their divisor, what a flight does to the rigid
/// body and how the guide is recoloured.
/// </summary>
public abstract partial class ParabolaFollower : MonoBehaviour
{
    /// <summary>Handed to <see cref="RefreshTransforms"/>, which ignores it: the timing comes from <see cref="SecondsDivisor"/> only.</summary>
    public float Speed = 1f;
    internal GameObject? ParabolaRoot;
    /// <summary>Set-up starts a flight at once. Off unless a template asks for it, so a thrown object waits for its throw.</summary>
    public bool Autostart;
    /// <summary>The object is being moved along the path.</summary>
    public bool Animation = true;
    /// <summary>Seconds since the start of the current flight; <see cref="float.MaxValue"/> marks a stopped flight.</summary>
    public float animationTime = float.MaxValue;
    [NonSerialized] internal ParabolaFly? parabolaFly;
    internal int parabolaPointCount;

    /// <summary>Path length units per second of flight.</summary>
    protected abstract float SecondsDivisor { get; }

    /// <summary>Whether the per-frame update runs (a member set up by a call waits for it).</summary>
    protected virtual bool Ready => true;

    public ParabolaFly? Path => parabolaFly;

    /// <summary>The guide objects (scene objects, or components on them).</summary>
    protected abstract int GuideCount { get; }

    protected abstract Transform GuideTransform(int index);

    /// <summary>Makes <see cref="parabolaPointCount"/> copies of the guide template under this object (replacing an earlier set).</summary>
    protected abstract void CreateGuides();

    /// <summary>Builds the guides and the path and starts a flight when <see cref="Autostart"/> is set; false when the path could not be built.</summary>
    protected bool SetUp()
    {
        CreateGuides();
        parabolaFly = null;
        if (ParabolaRoot == null)
        {
            Debug.LogError($"{name}: the parabola follower has no path root");
            return false;
        }
        try
        {
            parabolaFly = new ParabolaFly(ParabolaRoot.transform);
        }
        catch (ArgumentException e)
        {
            Debug.LogError($"{name}: {e.Message}");
            return false;
        }
        if (Autostart)
        {
            RefreshTransforms(Speed);
            FollowParabola();
        }
        return true;
    }

    /// <summary>Starts a flight from the first point.</summary>
    public virtual void FollowParabola()
    {
        RefreshTransforms(Speed);
        if (parabolaFly == null) return;
        animationTime = 0f;
        transform.position = parabolaFly.Points[0].position;
        Animation = true;
    }

    /// <summary>Ends the flight where the object is.</summary>
    public virtual void StopFollow() => animationTime = float.MaxValue;

    /// <summary>Rebuilds the arcs from the points' current world positions; <paramref name="speed"/> is ignored.</summary>
    public void RefreshTransforms(float speed) => parabolaFly?.Refresh(SecondsDivisor);

    /// <summary>Shows or hides every guide object.</summary>
    public void ActivateGuideObjects(bool value)
    {
        for (int i = 0; i < GuideCount; i++) GuideTransform(i).gameObject.SetActive(value);
    }

    protected override void Update()
    {
        if (!Ready || parabolaFly == null) return;
        if (Animation)
        {
            if (animationTime < parabolaFly.completeDuration)
            {
                animationTime += Time.deltaTime;
                // Not clamped: the last frame may put the object a little beyond the end, on the last arc's extension.
                Place(transform, parabolaFly.GetPositionAtTime(animationTime));
            }
            else
            {
                // At or past the end (also a path that lasts no time): the flight is over.
                animationTime = float.MaxValue;
                Animation = false;
            }
        }
        RefreshTransforms(1f);
        if (parabolaFly.parabolas.Length == 0) return;
        int count = Math.Min(parabolaPointCount, GuideCount);
        for (int i = 1; i <= count; i++)
            Place(GuideTransform(i - 1), parabolaFly.GetPositionAtTime(parabolaFly.completeDuration * i / count));
    }

    /// <summary>Moves <paramref name="t"/> to <paramref name="position"/> unless that is not a finite point (a degenerate arc).</summary>
    private static void Place(Transform t, Vector3 position)
    {
        if (float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z)) t.position = position;
    }
}

/// <summary>A follower whose guide objects are of type <typeparamref name="TGuide"/> (scene objects or components on them).</summary>
public abstract class ParabolaFollower<TGuide> : ParabolaFollower where TGuide : SceneObject
{
    [NonSerialized] internal TGuide[] parabolaPoints = Array.Empty<TGuide>();
    internal TGuide? parabolaPointObject;

    public IReadOnlyList<TGuide> Guides => parabolaPoints;

    protected override int GuideCount => parabolaPoints.Length;

    protected override Transform GuideTransform(int index) => parabolaPoints[index] switch
    {
        GameObject g => g.transform,
        Component c => c.transform,
        _ => throw new InvalidOperationException("a guide object is a scene object or a component"),
    };

    protected override void CreateGuides()
    {
        foreach (TGuide old in parabolaPoints)
            if (SceneObject.Alive(old)) Destroy(old is Component c ? c.gameObject : old);
        if (parabolaPointCount > 0 && parabolaPointObject == null)
        {
            Debug.LogError($"{name}: the parabola follower has no guide template");
            parabolaPoints = Array.Empty<TGuide>();
            return;
        }
        parabolaPoints = new TGuide[Math.Max(0, parabolaPointCount)];
        for (int i = 0; i < parabolaPoints.Length; i++) parabolaPoints[i] = Instantiate(parabolaPointObject!, transform);
    }
}
