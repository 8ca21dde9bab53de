/*
 * Checks movement along splines and towards destinations. The first tests put a SplineFollower on
 * a straight path, where the expected position is simple arithmetic; the next ones sample a Spline
 * directly, and the last ones send NavMeshAgents to a point. Components are set up before the host
 * is stepped, and positions are then read from the transforms. Frames last 1/60 second, which
 * turns speeds and durations into expected distances.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Motion;

public sealed class PathTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The middle point lies at half the length, so percent maps evenly to distance along z: 0.25
    /// of a path of 12 is z = 3.
    /// </summary>
    private static Spline Line(float length, SplineType type = SplineType.Linear)
    {
        Spline s = new GameObject("path").AddComponent<Spline>();
        s.type = type;
        s.SetPoints(new[] { Vector3.zero, new Vector3(0, 0, length / 2f), new Vector3(0, 0, length) });
        return s;
    }

    private static SplineFollower Follower(Spline path)
    {
        SplineFollower f = new GameObject("rider").AddComponent<SplineFollower>();
        f.spline = path;
        return f;
    }

    [Fact]
    public void A_follower_by_time_crosses_the_whole_path_in_its_duration_and_reports_the_end_once()
    {
        SplineFollower f = Follower(Line(12f));
        f.followMode = FollowMode.Time;
        f.followDuration = 6f;
        var ends = new List<double>();
        f.onEndReached += ends.Add;
        // 12 units in 6 seconds is 2 per second, so 3 seconds reach z = 6.
        _host.StepSeconds(3f);
        Assert.Equal(0.5, f.percent, 2);
        Assert.Equal(6f, f.transform.position.Z, 1);
        // Half a second longer than needed: the follower must stop at exactly 1 and not report the
        // end again in the frames that follow.
        _host.StepSeconds(3.5f);
        Assert.Equal(1.0, f.percent);
        Assert.Equal(new Vector3(0, 0, 12), f.transform.position);
        Assert.Equal(new[] { 1.0 }, ends);
        f.follow = false; // stopped: stays where it is
        // Still places the object while following is off: 0.25 * 12 = 3.
        f.SetPercent(0.25);
        _host.StepFrames(30);
        Assert.Equal(3f, f.transform.position.Z, 3);
    }

    [Fact]
    public void A_follower_at_a_speed_backwards_from_a_set_percent_faces_the_way_it_goes()
    {
        SplineFollower f = Follower(Line(100f));
        f.direction = SplineDirection.Backward;
        f.followSpeed = 10f;
        f.startPercent = 1;
        // Starts at z = 99.5 and goes back 10 units in a second, to 89.5. Had the start percent
        // won, it would end at 90.
        f.SetPercent(0.995); // before its first frame: wins over the start percent
        _host.StepSeconds(1f);
        Assert.Equal(89.5f, f.transform.position.Z, 1);
        // Turned half round, because the path runs along +z and the follower moves towards -z.
        Assert.Equal(180f, f.transform.eulerAngles.Y, 1);
        f.followSpeed = 0f; // stop
        _host.StepFrames(30);
        Assert.Equal(89.5f, f.transform.position.Z, 1);
    }

    /// <summary>
    /// After 1.25 durations the end has been met once. Loop carries the extra 0.25 over from the
    /// start; PingPong takes it back from the end, 1 - 0.25 = 0.75, and turns the direction
    /// property itself round.
    /// </summary>
    [Theory]
    [InlineData(FollowWrap.Loop, 0.25, SplineDirection.Forward)]
    [InlineData(FollowWrap.PingPong, 0.75, SplineDirection.Backward)]
    public void Followers_loop_or_turn_back_at_the_end(FollowWrap wrap, double expected, SplineDirection after)
    {
        SplineFollower f = Follower(Line(10f));
        f.wrapMode = wrap;
        f.followMode = FollowMode.Time;
        f.followDuration = 1f;
        int ends = 0;
        f.onEndReached += _ => ends++;
        _host.StepSeconds(1.25f);
        Assert.Equal(expected, f.percent, 2);
        Assert.Equal(after, f.direction);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Samples_follow_the_object_unless_the_spline_never_updates()
    {
        // The points lie on one line, so even the curved type gives a straight path of length 10.
        Spline s = Line(10f, SplineType.CatmullRom);
        Assert.Equal(10f, s.length, 3);
        Assert.Equal(new Vector3(0, 0, 5), s.EvaluatePosition(0.5)); // through the middle control point
        s.transform.position = new Vector3(3, 0, 0);
        Assert.Equal(3f, s.EvaluatePosition(0).X, 4);
        // From here the samples are frozen: neither moving the object nor moving a point shows
        // until Rebuild, which then picks up both changes.
        s.neverUpdate = true;
        s.transform.position = new Vector3(7, 0, 0);
        // Points are in the object's own space, so the new length is 20 even though the object
        // stands at x = 7.
        s.SetPoint(2, new Vector3(0, 0, 20));
        Assert.Equal(3f, s.EvaluatePosition(0).X, 4);
        Assert.Equal(10f, s.length, 3);
        s.Rebuild();
        Assert.Equal(7f, s.EvaluatePosition(0).X, 4);
        Assert.Equal(20f, s.length, 3);
        Assert.Equal(Vector3.UnitZ, s.Evaluate(0.3).forward);
    }

    [Fact]
    public void A_curved_spline_passes_through_its_points_with_a_smooth_tangent()
    {
        Spline s = new GameObject("arc").AddComponent<Spline>();
        s.SetPoints(new[] { Vector3.zero, new Vector3(5, 0, 5), new Vector3(10, 0, 0) });
        s.samplesPerSegment = 32;
        // Starts at z = 0, so the scan keeps the highest sample above that level.
        SplineSample top = default;
        for (double p = 0; p <= 1; p += 0.001)
        {
            SplineSample x = s.Evaluate(p);
            if (x.position.Z > top.position.Z) top = x;
        }
        Assert.Equal(5f, top.position.X, 1);
        // The scan goes in small steps and may just miss the middle point, hence the small
        // allowance.
        Assert.True(top.position.Z >= 5f - 1e-3f);
        Assert.True(MathF.Abs(top.forward.Z) < 0.1f); // flat at the top
    }

    private static NavMeshAgent Walker(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    [Fact]
    public void An_agent_walks_to_its_destination_at_its_speed_on_its_own_height_and_stops_there()
    {
        // Starts 1.5 above the destination's height. Only x and z are travelled; y has to stay as
        // it was.
        NavMeshAgent a = Walker("walker", new Vector3(0, 1.5f, 0));
        a.speed = 2f;
        Assert.True(a.SetDestination(new Vector3(10, 0, 0)));
        float fastest = 0f;
        Vector3 last = a.transform.position;
        // 10 units at speed 2 take 5 seconds; 8 leave room for speeding up and slowing down.
        for (int i = 0; i < 60 * 8; i++)
        {
            _host.Step();
            // Distance covered in one frame times 60 frames gives units per second.
            fastest = MathF.Max(fastest, Vector3.Distance(last, a.transform.position) * 60f);
            last = a.transform.position;
        }
        Assert.Equal(10f, a.transform.position.X, 2);
        Assert.Equal(1.5f, a.transform.position.Y);
        Assert.True(fastest <= 2f + 1e-3f);
        Assert.Equal(0f, a.remainingDistance, 2);
        Assert.Equal(90f, a.transform.eulerAngles.Y, 1);

        a.SetDestination(new Vector3(0, 0, 0));
        _host.StepSeconds(1f);
        a.SetDestination(a.transform.position); // told to stay: stands at once
        Vector3 here = a.transform.position;
        _host.StepFrames(30);
        Assert.Equal(here, a.transform.position);
    }

    [Fact]
    public void A_stopped_or_disabled_agent_stands_and_a_disabled_one_refuses_a_destination()
    {
        NavMeshAgent a = Walker("walker", Vector3.zero);
        a.SetDestination(new Vector3(0, 0, 20));
        _host.StepSeconds(1f);
        a.isStopped = true;
        // Lets the agent come to rest before its position is taken as the one to hold.
        _host.StepSeconds(1f);
        Vector3 held = a.transform.position;
        _host.StepSeconds(1f);
        Assert.Equal(held, a.transform.position);
        // Releases the stop, so that from here only the disabled component keeps the agent in
        // place.
        a.isStopped = false;
        a.enabled = false;
        Assert.False(a.SetDestination(new Vector3(5, 0, 0)));
        Assert.Contains(_host.Logs, l => l.Type == LogType.Warning && l.Message.Contains("SetDestination"));
        _host.StepSeconds(1f);
        Assert.Equal(held, a.transform.position);
    }

    [Fact]
    public void Agents_keep_apart_while_they_crowd_one_point()
    {
        var crowd = new List<NavMeshAgent>();
        for (int i = 0; i < 5; i++)
        {
            // Starts at x = -6, -3, 0, 3 and 6 in a row, all bound for the same point, which they
            // cannot all occupy.
            NavMeshAgent a = Walker("p" + i, new Vector3(i * 3f - 6f, 0, -5));
            a.SetDestination(Vector3.zero);
            crowd.Add(a);
        }
        _host.StepSeconds(6f);
        // Starting j after i compares each pair once and never an agent with itself.
        for (int i = 0; i < crowd.Count; i++)
            for (int j = i + 1; j < crowd.Count; j++)
                Assert.True(Vector3.Distance(crowd[i].transform.position, crowd[j].transform.position) > 0.6f);
        Assert.All(crowd, a => Assert.True(a.transform.position.Length() < 3f));
    }
}
