/*
 * Drives the path followers of several mini-games through a headless frame loop and checks where
 * they put the object, its guides and its rigid body settings. A test lays out named points with
 * Root, hands them to Follower, which builds and sets up one follower, then calls FollowParabola,
 * steps _host and reads the position, Path or Guides. Time moves only when a test steps the host,
 * so the checks between steps see what a call did by itself. xUnit makes a new instance of the
 * class for each test case, so the host and the recorded haptics start fresh, and Dispose releases
 * the host afterwards.
 */
using Engine;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.MiniGames.WaterTank;
using Managers;
using Xunit;
using BeachBall = GameMechBehaviours.MiniGames.MiniGame_ThrowBallToBucket;

namespace Game.Tests.Shared;

/// <summary>
/// The parabola path followers of the throwing mini-games, on a thrown object with a rigid body and a path root
/// of named points, stepped through the frame loop: the path's shape and timing, the guide objects, the flight's
/// start and end, and what each member does to the rigid body.
/// </summary>
public sealed class ParabolaFollowerTests : IDisposable
{
    /// <summary>
    /// Picks the component that Follower adds: WaterBagTrajectory, the ParabolaController of the
    /// water tank, or the class of the same name nested in the beach ball game, reached here
    /// through the BeachBall alias.
    /// </summary>
    public enum Kind { WaterBag, WaterTank, BeachBall }

    /// <summary>
    /// Field initializers run before the constructor body, so the host exists by the time the
    /// constructor makes its first GameObject.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly RecordingHaptics _haptics = new();
    private GameObject _root = null!;

    public ParabolaFollowerTests()
    {
        // The recorder has to be in place before a test recolours guides, because the haptic count
        // is read from it.
        Platform.Haptics = _haptics;
        new GameObject("Assets").AddComponent<AssetsManager>().Initialize();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A path root with points named as given, created in the given order.</summary>
    private GameObject Root(params (string Name, Vector3 At)[] points)
    {
        _root = new GameObject("Path");
        foreach ((string name, Vector3 at) in points)
        {
            var p = new GameObject(name);
            p.transform.SetParent(_root.transform, false);
            // Set after parenting and as a world position, so a point lies at the coordinates the
            // test wrote.
            p.transform.position = at;
        }
        return _root;
    }

    /// <summary>
    /// Here the names follow the argument order, so the path runs a, b, c. Tests that need another
    /// order, or another number of points, call Root with their own names.
    /// </summary>
    private static (string, Vector3)[] Arc(Vector3 a, Vector3 b, Vector3 c) => new[] { ("P1", a), ("P2", b), ("P3", c) };

    /// <summary>A thrown object with a rigid body and a follower of the kind on <paramref name="root"/>, set up (one frame stepped where set-up waits for it).</summary>
    private ParabolaFollower Follower(Kind kind, GameObject root, int guides = 0, bool autostart = false)
    {
        var go = new GameObject("Ball");
        // The object stays inactive while components are added, so that set-up which runs on
        // activation finds the root, guide count, template and Autostart already filled in.
        go.SetActive(false);
        Rigidbody body = go.AddComponent<Rigidbody>();
        // Gravity starts off, so a change to it in a later assertion comes from the follower, and
        // a stepped frame does not pull the object away from where a test put it.
        body.useGravity = false;
        ParabolaFollower f;
        switch (kind)
        {
            case Kind.WaterBag:
            {
                // The bag gets no root here: it takes its root through Initialize, called below
                // once the object is active.
                var bag = go.AddComponent<WaterBagTrajectory>();
                bag.parabolaPointCount = guides;
                bag.parabolaPointObject = GuideTemplate();
                f = bag;
                break;
            }
            case Kind.WaterTank:
            {
                var ball = go.AddComponent<ParabolaController>();
                ball.parabolaPointCount = guides;
                ball.parabolaPointObject = GuideTemplate();
                ball.ParabolaRoot = root;
                f = ball;
                break;
            }
            default:
            {
                var ball = go.AddComponent<BeachBall.ParabolaController>();
                ball.parabolaPointCount = guides;
                // Guides of the beach ball are ParabolaPoint components rather than plain objects,
                // so the template needs that component before it is handed over.
                ball.parabolaPointObject = GuideTemplate().AddComponent<BeachBall.ParabolaPoint>();
                ball.ParabolaRoot = root;
                f = ball;
                break;
            }
        }
        f.Autostart = autostart;
        go.SetActive(true);
        if (f is WaterBagTrajectory w) w.Initialize(root);
        _host.Step(); // the ball followers set up before their first frame; every member lays out its path in a frame
        return f;
    }

    private static GameObject GuideTemplate()
    {
        GameObject g = Primitives.Create(PrimitiveType.Sphere, Material.Unlit(Color.white), null, "Dot");
        g.SetActive(false);
        return g;
    }

    /// <summary>
    /// Path length divided by this gives the flight time. Both ball kinds share the water tank's
    /// divisor, so a change to that constant moves the expected times of both.
    /// </summary>
    private static float Divisor(Kind kind) => kind == Kind.WaterBag ? WaterBagTrajectory.Divisor : ParabolaController.Divisor;

    /// <summary>
    /// Compares by straight-line distance, so the tolerance bounds the whole offset and not each
    /// coordinate separately.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// B stands 4 units above the middle of the line from A to C, and both legs measure the square
    /// root of 29, about 5.385 units, which makes a path of about 10.77.
    /// </summary>
    private static readonly Vector3 A = new(0f, 1f, 0f), B = new(3f, 5f, 2f), C = new(6f, 1f, 4f);

    [Theory]
    [InlineData(Kind.WaterBag)]
    [InlineData(Kind.WaterTank)]
    [InlineData(Kind.BeachBall)]
    public void A_flight_runs_through_the_points_in_name_order_in_length_over_the_divisor_seconds(Kind kind)
    {
        // Created out of order: the path runs P1, P2, P3 all the same.
        ParabolaFollower f = Follower(kind, Root(("P3", C), ("P1", A), ("P2", B)));
        f.Speed = 100f; // ignored
        // The length is the sum of the straight legs between the points, not the length of the
        // curve. At the ball's 20 units a second, 10.77 units take about 0.54 s.
        float expected = (Vector3.Distance(A, B) + Vector3.Distance(B, C)) / Divisor(kind);
        f.FollowParabola();
        // No frame has been stepped since the call, so FollowParabola itself puts the object on
        // the first point.
        Near(A, f.transform.position);
        float nearestToB = float.MaxValue;
        int frames = 0;
        // The frame cap turns a flight that does not end into a failed range check below instead
        // of a hanging test.
        while (f.Animation && frames < 600)
        {
            _host.Step();
            frames++;
            nearestToB = MathF.Min(nearestToB, Vector3.Distance(f.transform.position, B));
        }
        Assert.Equal(expected, f.Path!.GetDuration(), 4);
        // A flight ends on the first frame whose time lies beyond the duration, so the frame count
        // overshoots by about a frame. The range leaves some room for that and for rounding.
        Assert.InRange(frames * HeadlessHost.DefaultDelta, expected, expected + 2.5f * HeadlessHost.DefaultDelta);
        // Positions are sampled once a frame, so the object passes near the middle point without
        // having to land on it.
        Assert.True(nearestToB < 0.25f, $"the flight passed {nearestToB} from the middle point");
        Near(C, f.Path.GetPositionAtTime(expected));
        Near(B, f.Path.parabolas[0]!.GetPositionAtLength(f.Path.parabolas[0]!.Length * 0.5f), 0.6f);
        // float.MaxValue is the value animationTime holds once a flight is over.
        Assert.Equal(float.MaxValue, f.animationTime);
    }

    [Fact]
    public void Arcs_of_10_and_7_units_last_0_85_s_on_a_ball_and_17_over_35_s_on_a_water_bag()
    {
        (string, Vector3)[] pts = Arc(Vector3.Zero, new Vector3(6f, 8f, 0f), new Vector3(6f, 8f, 7f));
        // The first leg is a 6-8-10 triangle and the second runs 7 along z, 17 units in all: 17 /
        // 20 = 0.85 s here, and 17 / 35, about 0.486 s, for the bag.
        Assert.Equal(0.85f, Follower(Kind.WaterTank, Root(pts)).Path!.GetDuration(), 4);
        Assert.Equal(17f / 35f, Follower(Kind.WaterBag, Root(pts)).Path!.GetDuration(), 4);
    }

    [Fact]
    public void Five_points_make_two_arcs_that_meet_at_the_third_point()
    {
        // Arcs share their end points, so n points give (n - 1) / 2 arcs: P1 to P3 form the first
        // and P3 to P5 the second.
        Vector3 d = new(9f, 4f, 6f), e = new(12f, 0f, 8f);
        ParabolaFollower f = Follower(Kind.WaterTank, Root(("P1", A), ("P2", B), ("P3", C), ("P4", d), ("P5", e)));
        ParabolaFollower.ParabolaFly path = f.Path!;
        Assert.Equal(2, path.parabolas.Length);
        // The two times lie on either side of the join, so the position must not jump when the
        // lookup moves on to the second arc.
        Near(C, path.GetPositionAtTime(path.partDuration[0]));
        Near(C, path.GetPositionAtTime(path.partDuration[0] + 1e-4f), 0.01f);
        Near(e, path.GetPositionAtTime(path.GetDuration()));
        // Times outside the path are clamped to its ends: -1 s falls in arc 0, and 5 s past the
        // end falls in arc 1.
        path.GetParabolaIndexAtTime(-1f, out int first, out _);
        path.GetParabolaIndexAtTime(path.GetDuration() + 5f, out int last, out _);
        Assert.Equal((0, 1), (first, last));
    }

    /// <summary>
    /// The points differ by at most 0.05 units in x and z, which sets tooClose, and the arc is then
    /// built from a height profile instead of a curve across the ground.
    /// </summary>
    [Fact]
    public void Stacked_points_make_a_vertical_arc_whose_height_follows_the_profile()
    {
        Vector3 a = new(1f, 0f, 2f), b = new(1.05f, 3f, 2f), c = new(1f, 1f, 2.05f);
        ParabolaFollower f = Follower(Kind.WaterTank, Root(Arc(a, b, c)));
        ParabolaFollower.Parabola3D arc = f.Path!.parabolas[0]!;
        Assert.True(arc.tooClose);
        // The profile through (0, 0), (1, +|M − B|), (2, +|A − C|) (B and C above A), laid along y.
        float mb = Vector3.Distance((a + c) * 0.5f, b), ac = Vector3.Distance(a, c);
        // With these points mb is about 2.5 and ac about 1.0, so the profile has a near -2 and b
        // near 4.5. Half-way, at u = 1, it adds 2.5 to the 0.5 of the straight rise from a to c,
        // giving 3, the height of b.
        var profile = new ParabolaFollower.Parabola2D(Vector2.Zero, new Vector2(1f, mb), new Vector2(2f, ac));
        foreach (float t in new[] { 0f, 0.25f, 0.5f, 0.9f })
        {
            Vector3 p = arc.GetPositionAtLength(t * arc.Length);
            // The fraction t of the length runs from 0 to 1 while the profile runs from 0 to 2,
            // hence the doubling.
            float u = 2f * t;
            // The arc keeps x and z of the first point exactly, even though b and c lie slightly
            // to the side.
            Assert.Equal((a.X, a.Z), (p.X, p.Z));
            // The profile passes through (0, 0), so its constant term is zero and is left out of
            // the sum.
            Assert.Equal(a.Y + t * (c.Y - a.Y) + profile.a * u * u + profile.b * u, p.Y, 3);
        }
    }

    [Theory]
    [InlineData(Kind.WaterBag)]
    [InlineData(Kind.BeachBall)]
    public void Guides_sit_at_even_fractions_of_the_flight_time_and_follow_the_points_every_frame(Kind kind)
    {
        ParabolaFollower f = Follower(kind, Root(Arc(A, B, C)), guides: 10);
        _host.Step();
        IReadOnlyList<Transform> guides = Guides(f);
        Assert.Equal(10, guides.Count);
        ParabolaFollower.ParabolaFly path = f.Path!;
        // Guide i, counted from 0, sits at (i + 1) / 10 of the duration, so the first is a tenth
        // of the way along and the last lies on the end point.
        Near(path.GetPositionAtTime(path.GetDuration() / 10f), guides[0].position);
        Near(C, guides[9].position);

        // A flight stopped half-way leaves the object where it is; moving the end point moves the guide at once.
        f.FollowParabola();
        _host.StepFrames(10);
        f.StopFollow();
        Vector3 stoppedAt = f.transform.position;
        Vector3 moved = C + new Vector3(2f, 0f, 1f);
        // The path holds the point transforms themselves, so moving one reshapes it without
        // another set-up.
        path.Points[2].position = moved;
        _host.StepFrames(3);
        Assert.Equal(stoppedAt, f.transform.position);
        Assert.False(f.Animation);
        Near(moved, guides[9].position);
    }

    /// <summary>
    /// The guide type depends on the follower, so both generic forms are reduced to transforms. The
    /// list is a snapshot: a follower set up again has new guides, and the list must be fetched
    /// anew.
    /// </summary>
    private static IReadOnlyList<Transform> Guides(ParabolaFollower f) => f switch
    {
        ParabolaFollower<GameObject> g => g.Guides.Select(x => x.transform).ToList(),
        ParabolaFollower<BeachBall.ParabolaPoint> p => p.Guides.Select(x => x.transform).ToList(),
        _ => throw new InvalidOperationException(),
    };

    [Fact]
    public void No_flight_starts_at_set_up_unless_autostart_is_set()
    {
        ParabolaFollower idle = Follower(Kind.WaterTank, Root(Arc(A, B, C)));
        // Moved off the path, so that any position written by an idle follower would show.
        idle.transform.position = new Vector3(-5f, 0f, 0f);
        _host.StepFrames(5);
        Assert.False(idle.Animation);
        Assert.Equal(new Vector3(-5f, 0f, 0f), idle.transform.position);

        ParabolaFollower flying = Follower(Kind.WaterTank, Root(Arc(A, B, C)), autostart: true);
        Assert.True(flying.Animation);
        // Follower has already stepped one frame, so an autostarted flight is slightly past zero
        // here.
        Assert.InRange(flying.animationTime, 0f, 0.05f);
        Assert.NotEqual(A, flying.transform.position); // a frame of flight from the first point
    }

    [Fact]
    public void A_flight_ends_at_exactly_its_duration_and_a_path_of_no_length_ends_at_once()
    {
        // 5 + 5 units at 20 a second: 0.5 s, reached exactly by four frames of 0.125 s.
        ParabolaFollower f = Follower(Kind.WaterTank, Root(Arc(Vector3.Zero, new Vector3(3f, 4f, 0f), new Vector3(6f, 0f, 0f))));
        f.FollowParabola();
        // 0.125 is exact in binary, so four frames add up to 0.5 without rounding. At a time equal
        // to the duration the flight still runs, and the next frame ends it.
        _host.StepFrames(4, 0.125f);
        Assert.Equal(0.5f, f.animationTime);
        _host.Step(0.125f);
        Assert.False(f.Animation);
        Assert.Equal(float.MaxValue, f.animationTime);

        // (The beach ball's follower leaves its body alone, so nothing but the follower moves it.)
        ParabolaFollower still = Follower(Kind.BeachBall, Root(Arc(C, C, C)));
        still.FollowParabola();
        Assert.Equal(C, still.transform.position);
        _host.Step();
        Assert.False(still.Animation);
        Assert.Equal(C, still.transform.position);
    }

    [Fact]
    public void An_even_number_of_points_leaves_no_path_and_a_single_point_no_arc()
    {
        ParabolaFollower even = Follower(Kind.BeachBall, Root(("P1", A), ("P2", B)), guides: 3);
        Assert.Null(even.Path);
        // The wrong point count is reported as an error on the host instead of an exception
        // reaching the test, and FollowParabola then leaves the object where it is.
        Assert.Contains(_host.Errors, e => e.Message.Contains(ParabolaFollower.ParabolaFly.OddPointsMessage));
        even.transform.position = new Vector3(7f, 7f, 7f);
        even.FollowParabola();
        _host.StepFrames(3);
        Assert.Equal(new Vector3(7f, 7f, 7f), even.transform.position);

        // One point is an odd count and passes, but (1 - 1) / 2 gives no arc. Starting a flight
        // still puts the bag on that point, while its guides stay at their parent's origin.
        ParabolaFollower single = Follower(Kind.WaterBag, Root(("P1", B)), guides: 3);
        single.FollowParabola();
        Assert.Equal(B, single.transform.position);
        _host.StepFrames(3);
        Assert.False(single.Animation);
        Assert.Equal(Vector3.Zero, Guides(single)[0].localPosition);
    }

    [Fact]
    public void A_degenerate_arc_moves_nothing()
    {
        // The middle point on the line from the first to the third: no finite position.
        ParabolaFollower f = Follower(Kind.BeachBall, Root(Arc(A, (A + C) * 0.5f, C)), guides: 2);
        f.FollowParabola();
        _host.StepFrames(5);
        // FollowParabola puts the ball on the first point without evaluating the arc, and the
        // frames after it must not write the arc's undefined positions.
        Assert.Equal(A, f.transform.position);
        Assert.Equal(Vector3.Zero, Guides(f)[0].localPosition); // never placed: it rides along with the ball
    }

    /// <summary>
    /// The flags give gravity in flight, then gravity and kinematic after the stop. The bag is
    /// frozen in place when stopped, the tank ball is left to fall, and the beach ball's body keeps
    /// the settings from Follower.
    /// </summary>
    [Theory]
    [InlineData(Kind.WaterBag, true, false, true)]
    [InlineData(Kind.WaterTank, true, true, false)]
    [InlineData(Kind.BeachBall, false, false, false)]
    public void Each_member_treats_the_rigid_body_its_way(Kind kind, bool gravityInFlight, bool gravityAfterStop, bool kinematicAfterStop)
    {
        ParabolaFollower f = Follower(kind, Root(Arc(A, B, C)));
        Rigidbody body = f.GetComponent<Rigidbody>()!;
        f.FollowParabola();
        Assert.Equal(gravityInFlight, body.useGravity);
        f.StopFollow();
        Assert.Equal((gravityAfterStop, kinematicAfterStop), (body.useGravity, body.isKinematic));
    }

    [Fact]
    public void A_water_bag_waits_for_its_set_up_and_each_set_up_brings_its_own_guides()
    {
        var go = new GameObject("Bag");
        go.AddComponent<Rigidbody>();
        var bag = go.AddComponent<WaterBagTrajectory>();
        bag.parabolaPointCount = 4;
        bag.parabolaPointObject = GuideTemplate();
        // Starting a flight before Initialize must be harmless: the frames that follow bring
        // neither set-up nor guides.
        bag.FollowParabola();
        _host.StepFrames(3);
        Assert.False(bag.Initialized);
        Assert.Empty(bag.Guides);
        Assert.Equal(5f, bag.Speed);

        bag.Initialize(Root(Arc(A, B, C)));
        GameObject first = bag.Guides[0];
        // The same points in reverse: the flight now ends at A, which the last guide shows below.
        bag.Initialize(Root(Arc(C, B, A)));
        _host.Step();
        Assert.False(first.IsAlive);
        // Guides are children of the bag, so a count of 4 and not 8 shows that the second set-up
        // removed the first set.
        Assert.Equal(4, go.transform.childCount);
        Near(A, bag.Guides[3].transform.position);
    }

    [Fact]
    public void Guides_recolour_as_a_whole_and_green_dots_each_play_a_light_haptic()
    {
        ParabolaController tank = (ParabolaController)Follower(Kind.WaterTank, Root(Arc(A, B, C)), guides: 3);
        Material green = Material.Unlit(Color.green);
        tank.ChangeMaterial(green);
        // Assert.Same asks for the very material instance that was passed in, not an equal copy.
        Assert.All(tank.Guides, g => Assert.Same(green, g.GetComponent<Renderer>()!.sharedMaterial));

        var ball = (BeachBall.ParabolaController)Follower(Kind.BeachBall, Root(Arc(A, B, C)), guides: 3);
        Material plain = Material.Unlit(Color.white), lit = Material.Unlit(Color.green);
        foreach (BeachBall.ParabolaPoint p in ball.Guides)
        {
            // ChangeMaterialForEach swaps this renderer between the two materials, so all three
            // fields are filled in before it is called.
            p._meshRenderer = p.GetComponent<MeshRenderer>();
            p._defaultMat = plain;
            p._greenMat = lit;
        }
        ball.ChangeMaterialForEach(true);
        Assert.All(ball.Guides, p => Assert.Same(lit, p._meshRenderer!.sharedMaterial));
        Assert.Equal(1, _haptics.Count(HapticTypes.LightImpact)); // one plays; the lock drops the rest
        ball.ChangeMaterialForEach(false);
        Assert.All(ball.Guides, p => Assert.Same(plain, p._meshRenderer!.sharedMaterial));
    }
}
