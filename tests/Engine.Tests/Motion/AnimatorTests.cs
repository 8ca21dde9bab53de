/*
 * Runs an Animator, and in two tests an Animation component, on a small object tree inside a
 * headless host, and checks states, poses and clip events. The constructor builds the tree, four
 * clips and a controller. A test then adds the animator, steps the host by frames or seconds, and
 * reads the current state, the animated nodes or the list that EventProbe filled. Clip time moves
 * on only when the host is stepped, so the order of setting, stepping and asserting matters. xUnit
 * builds a new instance for each test case, so host, tree and controller are not carried from one
 * to the next.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Motion;

/// <summary>Hears every kind of clip event on the animated object.</summary>
public sealed class EventProbe : MonoBehaviour, IAnimationEventReceiver
{
    /// <summary>
    /// Calls in the order they arrived. Tests compare the whole list, so a missing, doubled or
    /// swapped event shows up.
    /// </summary>
    public readonly List<string> heard = new();
    public Action<string>? onTag;
    public Action? onStart;

    /// <summary>
    /// Runs in the object's first frame, so onStart has to be set before the host is first stepped.
    /// </summary>
    protected override void Start() => onStart?.Invoke();

    /// <summary>
    /// The tag is recorded before the callback runs, so it stays in the list even when the callback
    /// switches the animator to another state.
    /// </summary>
    public void OnAnimationTag(string tag) { heard.Add(tag); onTag?.Invoke(tag); }
    public void OnAnimationSignal() => heard.Add("signal");
    /// <summary>
    /// Private, and reached by its name from a clip's method event. Renaming it, or Say, Explode or
    /// the strings in the clip, breaks the link without a compile error.
    /// </summary>
    private void Footstep() => heard.Add("Footstep()");
    private void Say(string word) => heard.Add($"Say({word})");
    /// <summary>
    /// Adds nothing to the list; it shows that an exception in a handler is logged and that later
    /// events still arrive.
    /// </summary>
    public void Explode() => throw new InvalidOperationException("kaboom");
}

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before the hero object is
    /// created.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly GameObject _hero = new("Hero");
    private readonly Transform _body;
    private readonly EventProbe _probe;
    private readonly AnimatorController _controller = new("hero");

    public AnimatorTests()
    {
        Time.maximumDeltaTime = 10f; // let single frames jump over several events
        _body = new GameObject("Body").transform;
        _body.SetParent(_hero.transform);
        var arm = new GameObject("Arm");
        arm.transform.SetParent(_body);
        arm.AddComponent<FakeTargets>();
        var splash = new GameObject("Splash");
        splash.transform.SetParent(_hero.transform);
        _probe = _hero.AddComponent<EventProbe>();

        // Each looping second has three tags at quarter points, so the tags heard tell which
        // stretch of the cycle a frame has crossed.
        var idle = new AnimationClip("Idle", 1f, loop: true).AddTag(0.25f, "i1").AddTag(0.5f, "i2").AddTag(0.75f, "i3");
        // Has a tag at each very end of the clip, time 0 and time 0.5, to cover the edges of the
        // event range.
        var jump = new AnimationClip("Jump", 0.5f)
            .Position("Body", (0f, Vector3.zero), (0.25f, new Vector3(0, 2, 0)), (0.5f, Vector3.zero))
            .AddTag(0f, "takeoff").AddTag(0.5f, "land");
        // Moves 10 units in 1 second, so x is ten times the normalized time: x = 4 means 0.4.
        var walk = new AnimationClip("Walk", 1f)
            .Position("Body", (0f, Vector3.zero), (1f, new Vector3(10, 0, 0)))
            .AddTag(0.2f, "w1").AddTag(0.8f, "w2");
        var spin = new AnimationClip("Spin", 2f, loop: true).Euler("Body", (0f, Vector3.zero), (2f, new Vector3(0, 360, 0)));
        _controller.AddTrigger("Jump").AddFloat("Direction", 1f).AddFloat("Start").AddBool("Run");
        // Added first, and the state the animator starts in: tests read Idle before they have
        // stepped a frame.
        AnimatorState sIdle = _controller.AddState("Idle", idle);
        AnimatorState sJump = _controller.AddState("Jump", jump);
        AnimatorState sWalk = _controller.AddState("Walk", walk);
        // The parameter multiplies the playback speed. It defaults to 1; 2 doubles the speed and
        // -1 plays the clip backwards.
        sWalk.speedParameter = "Direction";
        AnimatorState sSpin = _controller.AddState("Spin", spin);
        // The parameter is read as a share of the cycle when the state starts, so 0.25 begins the
        // 2 second spin at 0.5 seconds.
        sSpin.cycleOffsetParameter = "Start";
        sIdle.AddTransition(sJump).When("Jump");
        // No parameter is involved: Jump goes back to Idle once its clip has played to the end.
        sJump.AddTransition(sIdle).AtExitTime();
        // Can be taken from whichever state is current, so a Run value left at true would pull the
        // animator out of Idle on the next frame.
        _controller.AddAnyStateTransition(sWalk).When("Run");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Assigning the controller starts the default state at once when the hero is active. On an
    /// inactive hero no state is entered and State returns an empty string.
    /// </summary>
    private Animator AddAnimator()
    {
        var a = _hero.AddComponent<Animator>();
        a.runtimeAnimatorController = _controller;
        return a;
    }

    private static string State(Animator a) => a.GetCurrentAnimatorStateInfo(0).name;

    [Fact]
    public void Triggers_and_clip_ends_move_between_states_and_enabling_restarts_the_default()
    {
        Animator a = AddAnimator();
        Assert.Equal("Idle", State(a));
        // Ten frames are about 0.17 seconds, short of Idle's first tag at 0.25.
        _host.StepFrames(10);
        a.SetTrigger("Jump");
        _host.Step();
        Assert.Equal("Jump", State(a));
        Assert.Contains("takeoff", _probe.heard);
        Assert.False(a.GetBool("Jump")); // the transition consumed the trigger
        // Plays Jump to its end. The tag on the last instant must still fire and the last key must
        // still be applied, although the state is left in the same stretch.
        _host.StepSeconds(0.5f);
        Assert.Equal("Idle", State(a));
        Assert.Contains("land", _probe.heard);
        Assert.Equal(0f, _body.localPosition.Y, 3);

        a.SetBool("Run", true);
        a.SetFloat("Direction", 2f);
        _host.Step();
        Assert.Equal("Walk", State(a));
        // Switching the object off and on restarts the default state immediately, without a step
        // in between.
        _hero.SetActive(false);
        _hero.SetActive(true);
        Assert.Equal("Idle", State(a));
        Assert.Equal(1f, a.GetFloat("Direction")); // parameters are back to their defaults
        a.SetTrigger("Jump");
        a.enabled = false;
        a.SetTrigger("Jump"); // set while disabled: dropped, the default state starts over
        a.enabled = true;
        // Were Run still true or the trigger still set, this frame would leave Idle. Both must
        // have been cleared by the restart.
        _host.Step();
        Assert.Equal("Idle", State(a));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_set_while_the_object_is_hidden_is_dropped_and_a_kept_state_goes_on_when_shown(bool keepState)
    {
        Animator a = AddAnimator();
        a.keepAnimatorStateOnDisable = keepState;
        // A value other than the default of 1, so the last checks can tell kept parameters from
        // reset ones.
        a.SetFloat("Direction", 0.5f);
        _host.StepSeconds(0.3f);
        _hero.SetActive(false);
        a.SetTrigger("Jump");
        a.Play("Spin"); // nothing played while hidden sticks either
        _hero.SetActive(true);
        _host.Step();
        Assert.Equal("Idle", State(a));
        // Idle lasts 1 second, so normalized time equals seconds. Kept, it is 0.3 plus the one
        // frame after showing; otherwise only that frame. The time spent hidden does not count.
        float expected = (keepState ? 0.3f : 0f) + HeadlessHost.DefaultDelta;
        Assert.Equal(expected, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal(keepState ? 0.5f : 1f, a.GetFloat("Direction"));
        // More frames make sure that the trigger was dropped and not merely delayed.
        _host.StepFrames(5);
        Assert.Equal("Idle", State(a));
    }

    [Fact]
    public void Clip_events_between_two_frames_fire_once_each_and_in_order()
    {
        Animator a = AddAnimator();
        // A single frame of 0.8 seconds jumps over all three tags, so they must be found by the
        // range crossed, not by matching a time.
        _host.Step(0.8f);
        Assert.Equal(new[] { "i1", "i2", "i3" }, _probe.heard);
        _probe.heard.Clear();
        _host.Step(1.0f); // 0.8 -> 1.8: over the loop's end into the next cycle
        Assert.Equal(new[] { "i1", "i2", "i3" }, _probe.heard);
        _probe.heard.Clear();
        _host.Step(2.0f); // 1.8 -> 3.8: two wraps in one frame
        Assert.Equal(new[] { "i1", "i2", "i3", "i1", "i2", "i3" }, _probe.heard);
        _probe.heard.Clear();
        // Goes from 3.80 to 3.83, between the tag at 0.75 of this cycle and the one at 0.25 of the
        // next, so nothing may fire.
        _host.StepFrames(3, 0.01f);
        Assert.Empty(_probe.heard);
        Assert.Equal(3.83f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3); // unbounded while looping
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).length, 4);
    }

    [Fact]
    public void A_negative_speed_multiplier_plays_backwards_from_the_current_time()
    {
        Animator a = AddAnimator();
        // Starts Walk directly, since setting Run would keep the any-state condition true for the
        // rest of the test.
        a.Play("Walk", 0, 0f);
        _host.StepFrames(30);
        Assert.Equal(5f, _body.localPosition.X, 2);
        Assert.Equal(new[] { "w1" }, _probe.heard);
        a.SetFloat("Direction", -1f);
        // Six frames are 0.1 seconds, from 0.5 back to 0.4, hence x = 4.
        _host.StepFrames(6);
        Assert.Equal(4f, _body.localPosition.X, 2);
        // A full second backwards from 0.4 would reach -0.6. The time stops at exactly 0 instead.
        _host.StepFrames(60);
        Assert.Equal(0f, _body.localPosition.X, 3);
        Assert.Equal(new[] { "w1", "w1" }, _probe.heard); // passed again on the way back
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);

        // From its end: played forward to the end, then back, as a walk that returns.
        a.SetFloat("Direction", 1f);
        a.Play("Walk", 0, 0f);
        // 70 frames exceed the clip's 60, yet the time is held at 1. Had it run on to 1.17, the 12
        // frames back would end near x = 9.7 and not at 8.
        _host.StepFrames(70);
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        a.SetFloat("Direction", -1f);
        _host.StepFrames(12);
        Assert.Equal(8f, _body.localPosition.X, 2);
    }

    [Fact]
    public void A_missing_state_reports_as_missing_and_playing_it_changes_nothing()
    {
        Animator a = AddAnimator();
        Assert.True(a.HasState("Jump"));
        Assert.True(a.HasState(0, Animator.StringToHash("Jump")));
        Assert.False(a.HasState("Nope"));
        // Same state name, but layer 1, which this controller does not have.
        Assert.False(a.HasState(1, Animator.StringToHash("Jump")));
        a.Play("Nope", 0, 0f);
        Assert.Equal("Idle", State(a));
        Assert.Contains(_host.Logs, l => l.Type == LogType.Warning && l.Message.Contains("'Nope'"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.False(a.GetCurrentAnimatorStateInfo(0).IsName("Nope"));
        a.SetFloat("Missing", 1f);
        Assert.Contains(_host.Logs, l => l.Type == LogType.Warning && l.Message.Contains("'Missing' does not exist"));
        // The unknown state and the unknown parameter are reported as warnings, which do not count
        // among the host's errors.
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Unscaled_animators_run_and_fire_events_at_time_scale_0_and_scaled_ones_freeze()
    {
        Animator a = AddAnimator();
        a.updateMode = AnimatorUpdateMode.UnscaledTime;
        // A second animator with the same controller but the default update mode, as the one that
        // must freeze.
        var other = Object2();
        Animator b = other.AddComponent<Animator>();
        b.runtimeAnimatorController = _controller;
        Time.timeScale = 0f;
        _host.StepSeconds(0.8f);
        Assert.Equal(new[] { "i1", "i2", "i3" }, _probe.heard);
        Assert.Equal(0.8f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 2);
        Assert.Equal(0f, b.GetCurrentAnimatorStateInfo(0).normalizedTime);
        a.SetTrigger("Jump"); // transitions happen at time scale 0 too
        // Thirty frames cover the transition, the whole 0.5 second jump and the return to Idle, so
        // the jump already advances in the frame that takes the trigger.
        _host.StepSeconds(0.5f);
        Assert.Equal("Idle", State(a));
        Assert.Contains("land", _probe.heard);
    }

    private static GameObject Object2()
    {
        var go = new GameObject("Other");
        // The clips address their nodes by path, so this object needs a child named Body as the
        // hero has.
        new GameObject("Body").transform.SetParent(go.transform);
        return go;
    }

    [Fact]
    public void Event_kinds_reach_the_components_of_the_animated_object()
    {
        // Tags and signals arrive through the receiver interface, method events by name. Explode
        // throws and no component has Nobody; the report about Nobody at 0.6 proves that playback
        // went on after the exception at 0.5.
        var clip = new AnimationClip("Talk", 1f)
            .AddTag(0.1f, "hello").AddSignal(0.2f)
            .AddMethodEvent(0.3f, "Footstep").AddMethodEvent(0.4f, "Say", "hi")
            .AddMethodEvent(0.5f, "Explode").AddMethodEvent(0.6f, "Nobody");
        var anim = _hero.AddComponent<Animation>();
        anim.AddClip(clip);
        Assert.True(anim.Play("Talk"));
        _host.StepSeconds(1f);
        Assert.Equal(new[] { "hello", "signal", "Footstep()", "Say(hi)" }, _probe.heard);
        Assert.Contains(_host.Errors, e => e.Type == LogType.Exception && e.Message.Contains("kaboom"));
        Assert.Contains(_host.Errors, e => e.Type == LogType.Error && e.Message.Contains("'Nobody'"));
    }

    [Fact]
    public void Curves_drive_position_rotation_scale_colour_alpha_and_active_of_child_nodes()
    {
        FakeTargets armColour = _body.Find("Arm")!.GetComponent<FakeTargets>()!;
        var clip = new AnimationClip("Show", 1f)
            .Euler("Body", (0f, Vector3.zero), (1f, new Vector3(0, 270, 0)))
            .Scale("Body/Arm", (0f, Vector3.one), (1f, new Vector3(3, 3, 3)))
            .Tint("Body/Arm", (0f, Color.black), (1f, Color.white))
            .Alpha("Body/Arm", (0f, 1f), (0.5f, 0f))
            .Active("Splash", (0f, false), (0.5f, true));
        // Step interpolation holds a key until the next one is reached: z is 0 up to 0.5 seconds
        // and then 4, with nothing between.
        clip.Curve("Body", ClipProperty.Position, KeyInterpolation.Step).Key(0f, Vector3.zero).Key(0.5f, new Vector3(0, 0, 4));
        var anim = _hero.AddComponent<Animation>();
        anim.clip = clip;
        Assert.True(anim.Play());
        GameObject splash = _hero.transform.Find("Splash")!.gameObject;
        // A quarter of the clip: 270 * 0.25 = 67.5 degrees, black to white gives 0.25, and alpha
        // is halfway through its 0.5 second fade. Tint must leave alpha alone, as both of its
        // colours are opaque.
        _host.StepFrames(15);
        Assert.False(splash.activeSelf);
        Assert.Equal(0f, _body.localPosition.Z);
        Assert.Equal(67.5f, _body.localEulerAngles.Y, 1);
        Assert.Equal(0.25f, armColour.color.r, 3);
        Assert.Equal(0.5f, armColour.color.a, 3);
        // Reaches the end at 1 second. Curves whose last key lies at 0.5 hold that value.
        _host.StepFrames(45);
        Assert.True(splash.activeSelf);
        Assert.Equal(4f, _body.localPosition.Z);
        Assert.Equal(270f, _body.localEulerAngles.Y, 1);
        Assert.Equal(new Vector3(3, 3, 3), _body.Find("Arm")!.localScale);
        Assert.Equal(new Color(1, 1, 1, 0), armColour.color);
        Assert.False(anim.isPlaying); // played once: stopped at its end, last pose kept
        Assert.False(anim.IsPlaying("Show"));
        Assert.False(anim.Play("Nope"));
    }

    [Fact]
    public void A_cycle_offset_parameter_sets_where_a_state_starts()
    {
        Animator a = AddAnimator();
        a.SetFloat("Start", 0.25f);
        a.Play("Spin");
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        _host.Step();
        // The offset gives 0.25 * 360 = 90 degrees, and one frame of the 2 second turn adds 360 /
        // 120 = 3.
        Assert.Equal(90f + 3f, _body.localEulerAngles.Y, 1);
        a.Play("Spin"); // already playing and no time given: goes on
        Assert.True(a.GetCurrentAnimatorStateInfo(0).normalizedTime > 0.25f);
    }

    [Fact]
    public void A_callback_that_plays_another_state_ends_the_old_state_s_events()
    {
        Animator a = AddAnimator();
        // The frame of 0.8 seconds also covers i2 and i3, but i1 switches to Walk first, so those
        // two must be dropped.
        _probe.onTag = tag => { if (tag == "i1") a.Play("Walk", 0, 0f); };
        _host.Step(0.8f);
        Assert.Equal(new[] { "i1" }, _probe.heard);
        Assert.Equal("Walk", State(a));
        // Walk starts from 0 and inherits nothing of the interrupted frame. With the leftover 0.55
        // seconds it would now stand at 0.8 and w2 would be heard as well.
        _host.Step(0.25f);
        Assert.Equal(new[] { "i1", "w1" }, _probe.heard);
    }

    [Fact]
    public void A_wait_of_the_reported_length_ends_after_the_clip_has_played_out()
    {
        // The shape of the game's animation wait: play, wait until the state is current, wait its length.
        Animator a = AddAnimator();
        // Stays null if the wait has not ended in time, which fails the comparison below.
        string? seenAtEnd = null;
        IEnumerator<object?> Wait()
        {
            a.Play("Jump", 0, 0f);
            while (!a.GetCurrentAnimatorStateInfo(0).IsName("Jump")) yield return null;
            yield return new WaitForSeconds(a.GetCurrentAnimatorStateInfo(0).length);
            seenAtEnd = string.Join(",", _probe.heard);
        }
        _probe.onStart = () => _probe.StartCoroutine(Wait()); // played from inside a frame, as game code does
        // The wait's 0.5 seconds plus one frame, as the coroutine is only started within the first
        // frame.
        _host.StepSeconds(0.5f + 1f / 60f);
        Assert.Equal("takeoff,land", seenAtEnd);
        Assert.Equal("Idle", State(a));
    }

    [Fact]
    public void Copies_share_the_controller_and_play_on_their_own()
    {
        // Hidden before the animator is added, so the hero serves as a template that enters no
        // state itself.
        _hero.SetActive(false);
        Animator a = AddAnimator();
        a.speed = 2f;
        GameObject copy = SceneObject.Instantiate(_hero);
        copy.SetActive(true);
        Animator b = copy.GetComponent<Animator>()!;
        Assert.Same(_controller, b.runtimeAnimatorController);
        Assert.Equal(2f, b.speed);
        // 0.25 seconds at speed 2 is 0.5 of the clip. The tag at exactly 0.5 counts as reached.
        _host.StepFrames(15);
        Assert.Equal(0.5f, b.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal("", State(a)); // the template never ran
        Assert.Equal(new[] { "i1", "i2" }, copy.GetComponent<EventProbe>()!.heard); // at twice the speed
    }
}
