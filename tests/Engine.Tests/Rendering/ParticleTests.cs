/*
 * Runs particle systems frame by frame on a headless host and checks how many particles live,
 * where they are and what they hit. Make builds each system on an inactive object, so that its
 * settings are in place before activation can start it. Tests then step the host, or call Emit for
 * an exact number. Counts that depend on the emission rate are checked as ranges, while bursts and
 * Emit give exact ones.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class ParticleTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();

    public void Dispose() => _host.Dispose();

    private static ParticleSystem Make(Action<ParticleSystem>? setup = null, bool active = true)
    {
        var go = new GameObject("ps");
        go.SetActive(false);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        setup?.Invoke(ps);
        go.SetActive(active);
        return ps;
    }

    [Fact]
    public void Emits_over_time_and_in_bursts_then_stops_after_its_duration_and_lifetimes()
    {
        ParticleSystem ps = Make(p =>
        {
            p.main.duration = 1f;
            p.main.loop = false;
            p.main.startLifetime = 0.5f;
            p.emission.rateOverTime = 20f;
            p.emission.SetBursts(new[] { new Burst(0f, 5), new Burst(0.5f, 3, 2, 0.2f) });
        });
        Assert.True(ps.isPlaying);
        // One frame at 20 per second earns only a third of a particle, so the count is the burst
        // alone.
        _host.Step();
        Assert.Equal(5, ps.particleCount);
        _host.StepSeconds(0.45f);
        // 20 per second for 0.5 s plus the first burst; all still alive (lifetime 0.5 s).
        Assert.InRange(ps.particleCount, 13, 16);
        // This passes 1 s, where emission ends, but not 1.5 s, by which the last particles born
        // have run out.
        _host.StepSeconds(0.6f);
        Assert.False(ps.isEmitting);
        Assert.True(ps.particleCount > 0);
        _host.StepSeconds(0.6f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Loops_restart_bursts_each_cycle_and_stop_can_clear()
    {
        ParticleSystem ps = Make(p =>
        {
            p.main.duration = 0.5f;
            p.main.startLifetime = 10f;
            p.emission.rateOverTime = 0f;
            p.emission.SetBursts(new[] { new Burst(0f, 4) });
        });
        // Cycles begin at 0, 0.5 and 1.0 s, so three bursts of 4 make 12, and the 10 s lifetime
        // keeps them all alive. Looping is left at its default here.
        _host.StepSeconds(1.1f);
        Assert.Equal(12, ps.particleCount);
        // A plain Stop ends new bursts but leaves living particles; the clearing behaviour removes
        // them too. Emit still works on the stopped system.
        ps.Stop();
        _host.StepSeconds(1f);
        Assert.Equal(12, ps.particleCount);
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        ps.Emit(3);
        Assert.Equal(3, ps.particleCount);
    }

    [Fact]
    public void Play_on_awake_off_waits_for_play_and_emission_can_be_switched()
    {
        ParticleSystem ps = Make(p => { p.main.playOnAwake = false; p.emission.rateOverTime = 60f; });
        _host.StepFrames(10);
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        ps.emission.enabled = false;
        _host.StepFrames(10);
        Assert.Equal(0, ps.particleCount);
        ps.emission.enabled = true;
        // Ten frames at 60 per second give about 10. The frames spent with emission off build up
        // no backlog, which would bring the count near 20.
        _host.StepFrames(10);
        Assert.InRange(ps.particleCount, 9, 11);
    }

    [Fact]
    public void Size_and_colour_change_over_life_and_world_space_particles_stay_behind()
    {
        ParticleSystem ps = Make(p =>
        {
            p.main.startLifetime = 1f;
            p.main.startSpeed = 0f;
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.emission.rateOverTime = 0f;
            p.sizeOverLifetime.enabled = true;
            p.sizeOverLifetime.size = new MinMaxCurve(1f, new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 0)));
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = Gradient.FromTo(Color.white, new Color(1, 1, 1, 0));
            // With no shape and no start speed the particle stays at the origin, so a later shift
            // could come only from the transform.
            p.shape.enabled = false;
        });
        ps.Emit(1);
        _host.StepSeconds(0.5f);
        // Half of the 1 s lifetime has gone, so the size curve from 1 to 0 and the alpha from 1 to
        // 0 are both near 0.5.
        ps.Look(ps.Particles[0], out float size, out Color c);
        Assert.InRange(size, 0.45f, 0.55f);
        Assert.InRange(c.a, 0.45f, 0.55f);
        ps.transform.position = new Vector3(10, 0, 0);
        _host.Step();
        Assert.Equal(Vector3.Zero, ps.Particles[0].Position);
    }

    /// <summary>
    /// Stores each call without removing duplicates, so a list of one entry proves that a single
    /// call was made.
    /// </summary>
    public sealed class HitLog : MonoBehaviour
    {
        public readonly List<GameObject> Hits = new();
        protected internal override void OnParticleCollision(GameObject other) => Hits.Add(other);
    }

    [Fact]
    public void Collision_module_reports_hits_to_both_objects_once_a_frame_and_can_kill_particles()
    {
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0, 0, 3);
        wall.AddComponent<BoxCollider>().size = new Vector3(4, 4, 0.2f);
        HitLog wallLog = wall.AddComponent<HitLog>();
        // The trigger box stands between emitter and wall; particles must pass it, or they would
        // die there and never reach wallLog.
        var ghost = new GameObject("ghost");
        ghost.transform.position = new Vector3(0, 0, 1.5f);
        ghost.AddComponent<BoxCollider>().isTrigger = true;

        ParticleSystem ps = Make(p =>
        {
            p.main.startSpeed = 10f;
            p.main.startLifetime = 5f;
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.shape.enabled = false;
            p.emission.rateOverTime = 0f;
            p.collision.enabled = true;
            p.collision.lifetimeLoss = 1f;
        });
        HitLog selfLog = ps.gameObject.AddComponent<HitLog>();
        ps.Emit(5);
        // At speed 10 the wall's front face at z 2.9 is reached after about 0.29 s. The five
        // particles start together and arrive in the same frame, so each object gets one call, not
        // five; a lifetimeLoss of 1 ends them on impact.
        _host.StepSeconds(0.5f);
        Assert.Equal(new[] { ps.gameObject }, wallLog.Hits);
        Assert.Equal(new[] { wall }, selfLog.Hits);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Particles_bounce_off_colliders_not_in_the_mask_untouched()
    {
        var floor = new GameObject("floor") { layer = 8 };
        floor.transform.position = new Vector3(0, -1, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(10, 0.2f, 10);
        ParticleSystem ps = Make(p =>
        {
            p.main.startSpeed = 0f;
            p.main.startLifetime = 5f;
            p.main.gravityModifier = 1f;
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.shape.enabled = false;
            p.emission.rateOverTime = 0f;
            p.collision.enabled = true;
            // Clears bit 8, the floor's layer, and leaves the other bits set; the -1 used later
            // sets them all.
            p.collision.collidesWith = ~(1 << 8);
        });
        ps.Emit(1);
        _host.StepSeconds(1f);
        Assert.True(ps.Particles[0].Position.Y < -2f, "the floor is not in the mask, so the particle falls through");
        // Removes the fallen particle, so that index 0 is the new one below.
        ps.Clear();
        ps.collision.collidesWith = -1;
        ps.collision.bounce = 0.5f;
        ps.Emit(1);
        _host.StepSeconds(1f);
        // The floor's top is at -1 + 0.1 = -0.9, so this bound leaves 0.1 of slack.
        Assert.True(ps.Particles[0].Position.Y > -1f, "the particle stays above the floor");
    }

    [Fact]
    public void Copies_get_their_own_modules()
    {
        ParticleSystem ps = Make(p => p.main.duration = 2f);
        GameObject copy = SceneObject.Instantiate(ps.gameObject);
        ParticleSystem c = copy.GetComponent<ParticleSystem>()!;
        Assert.Equal(2f, c.main.duration);
        // The copy starts with the source's values; a main module shared between the two would
        // carry this change back to ps.
        c.main.duration = 3f;
        Assert.Equal(2f, ps.main.duration);
    }
}
