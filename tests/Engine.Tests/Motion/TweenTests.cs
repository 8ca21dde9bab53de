/*
 * Checks tweens by stepping a headless host frame by frame and reading the values they drive. A
 * test creates a tween through Tween, changes it through the returned handle, and then compares
 * the target or the recorded values with numbers worked out from frame counts. At 1/60 second a
 * frame, a 1 second tween ends in frame 60, and the value recorded in that frame has index 59. The
 * tests cover cancelling, delays, repeats, changes in mid-run, time scale, object lifetime,
 * failing callbacks, and what the different kinds of tween write to.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Motion;

/// <summary>A component of the game's own with a colour.</summary>
public sealed class FakeTargets : MonoBehaviour, IColorTarget
{
    /// <summary>
    /// Opaque white until something writes to it, so a tween or clip that changes only alpha or
    /// only the tint can be told apart.
    /// </summary>
    public Color color { get; set; } = Color.white;
}

public sealed class TweenTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly GameObject _go = new("target");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The strings are also the labels of the switch in Cancel_semantics, which has no default
    /// branch. A row whose text matches no label would just let the tween run to its end.
    /// </summary>
    public static TheoryData<string, int, bool> CancelCases => new()
    {
        // case, completions expected, whether the value stopped short of its end
        { "running, with completion", 1, true },
        { "running, without completion", 0, true },
        { "finished by itself, then cancelled with completion", 1, false },
        { "unknown handle", 0, true },
        { "from its own update, with completion", 1, true },
        { "from its own completion, with completion", 1, false },
        { "owner destroyed, with completion", 0, true },
        { "during its delay, with completion", 1, true },
    };

    [Theory]
    [MemberData(nameof(CancelCases))]
    public void Cancel_semantics(string situation, int completions, bool stoppedShort)
    {
        int done = 0;
        float last = 0f;
        // Lasts 60 frames. The latest value and the number of completions are all the cases are
        // judged by.
        TweenHandle h = Tween.Value(_go, 0f, 1f, 1f, v => last = v).OnComplete(() => done++);
        switch (situation)
        {
            case "running, with completion": _host.StepFrames(30); h.Cancel(true); break;
            case "running, without completion": _host.StepFrames(30); h.Cancel(false); break;
            // One frame beyond the end: the completion has run already, and cancelling must not
            // run it again.
            case "finished by itself, then cancelled with completion": _host.StepFrames(61); h.Cancel(true); break;
            // Ends the real tween quietly, then cancels a handle that belongs to no tween, which
            // must neither throw nor log an error.
            case "unknown handle": h.Cancel(false); last = 0f; new TweenHandle().Cancel(true); break;
            // Cancels while the tween is being updated, halfway through. The value stays near 0.5
            // and the completion still runs once.
            case "from its own update, with completion": h.SetOnUpdate(v => { last = v; if (v >= 0.5f) h.Cancel(true); }); break;
            // Asks for the completion from inside the completion. The tween must count as finished
            // by then, or the callbacks would call each other without end.
            case "from its own completion, with completion": h.OnComplete(() => h.Cancel(true)); break;
            // Once its object is gone, even a cancel that asks for the completion does not run it.
            case "owner destroyed, with completion": _host.StepFrames(30); SceneObject.DestroyImmediate(_go); h.Cancel(true); break;
            // Nothing has been written yet, so the value is still 0, but the completion is run all
            // the same.
            case "during its delay, with completion": h.SetDelay(5f); _host.StepFrames(10); h.Cancel(true); break;
        }
        // Long enough for a running tween that was not really cancelled to reach its end and give
        // itself away.
        _host.StepFrames(90);
        Assert.Equal(completions, done);
        Assert.Equal(stoppedShort, last < 1f);
        Assert.False(h.IsAlive);
        h.Cancel(true); // a second cancel changes nothing
        Assert.Equal(completions, done);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void On_start_runs_once_when_the_delay_has_passed_even_with_repeats()
    {
        var starts = new List<int>();
        Vector3 atStart = default;
        _go.transform.position = new Vector3(1, 0, 0);
        // The delay takes 30 frames and three repeats of 15 take 45 more, so it is over by frame
        // 75.
        Tween.Move(_go, new Vector3(5, 0, 0), 0.25f).SetDelay(0.5f).SetLoops(3)
            .SetOnStart(() => { starts.Add(Time.frameCount); atStart = _go.transform.position; });
        _go.transform.position = new Vector3(2, 0, 0); // moved before the start: the tween starts from here
        _host.StepFrames(29);
        Assert.Empty(starts);
        Assert.Equal(2f, _go.transform.position.X, 4);
        // Now at frame 89, past all three repeats. One entry in starts means that the later
        // repeats did not call it again.
        _host.StepFrames(60);
        Assert.Equal(new[] { 30 }, starts);
        Assert.Equal(2f, atStart.X, 4);
        Assert.Equal(5f, _go.transform.position.X, 4);
    }

    [Fact]
    public void Delay_and_on_start_can_be_changed_after_creation_before_the_start()
    {
        int starts = 0, done = 0;
        TweenHandle h = Tween.Value(_go, 0f, 1f, 0.5f).SetOnStart(() => starts++).OnComplete(() => done++);
        // The handle gives out the stored callback, so the caller can run it early.
        Action? onStart = h.OnStartCallback;
        Assert.NotNull(onStart);
        onStart!();          // run it now, ...
        h.SetOnStart(null);  // ... and not again when the delay ends
        h.SetDelay(1f);
        Assert.Equal(1f, h.Delay);
        // A delay of 1 second plus 0.5 of running makes 90 frames, so frame 89 is the last one
        // before the end.
        _host.StepFrames(89);
        Assert.Equal(0, done);
        _host.StepFrames(1);
        // A start count of 2 would mean that clearing the callback had no effect.
        Assert.Equal((1, 1), (starts, done));
        h.SetDelay(3f); // too late: it has started and finished
        Assert.Equal(0f, h.Delay);
    }

    [Fact]
    public void Appended_completions_run_in_the_order_they_were_added()
    {
        var order = new List<string>();
        TweenHandle h = Tween.MoveX(_go, 3f, 0.5f).OnComplete(() => order.Add("a")).OnComplete(() => order.Add("b"));
        _host.StepFrames(10);
        // Added while the tween is already running; it still joins at the end of the list.
        h.OnComplete(() => order.Add("c"));
        _host.StepFrames(20);
        Assert.Equal(new[] { "a", "b", "c" }, order);
    }

    [Fact]
    public void Repeats_can_run_the_completion_on_every_repeat()
    {
        var frames = new List<int>();
        // Each repeat takes 6 frames, so the completion is due in frames 6, 12 and 18.
        Tween.Value(_go, 0f, 1f, 0.1f).SetLoops(3).SetOnCompleteOnRepeat().OnComplete(() => frames.Add(Time.frameCount));
        int endless = 0;
        // For a delayed call the action itself is the completion, so the flag makes it fire every
        // 15 frames: 15, 30, 45 and 60. A loop count of -1 repeats until cancelled.
        TweenHandle ticks = Tween.DelayedCall(_go, 0.25f, () => endless++).SetLoops(-1).SetOnCompleteOnRepeat();
        int once = 0;
        // Without the flag, three repeats bring one completion, after the last.
        Tween.Value(_go, 0f, 1f, 0.1f).SetLoops(3).OnComplete(() => once++);
        _host.StepFrames(60);
        Assert.Equal(new[] { 6, 12, 18 }, frames);
        Assert.Equal(1, once);
        Assert.Equal(4, endless);
        ticks.Cancel(true); // one more, as the end of a repeated haptic does
        Assert.Equal(5, endless);
        _host.StepFrames(60);
        Assert.Equal(5, endless);
    }

    [Fact]
    public void Ping_pong_plays_every_leg_back_and_forth_and_counts_legs()
    {
        var values = new List<float>();
        int done = 0;
        // Two loops are two legs, there and back, and not two round trips: the tween ends at 0
        // after 2 seconds.
        Tween.Value(_go, 0f, 1f, 1f, values.Add).SetLoops(2, LoopType.PingPong).OnComplete(() => done++);
        _host.StepFrames(120);
        Assert.Equal(0.5f, values[29], 3);
        Assert.Equal(1f, values[59], 3);
        Assert.Equal(0.5f, values[89], 3);
        Assert.Equal(0f, values[119], 3);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Half of the way, from -5 to 5, runs at the changed pace and the other half at the 1.5 second
    /// pace. A leg therefore takes 0.75 + greenLeg / 2: 1.25 for 1.0, 1.5 for 1.5 and 1.75 for 2.0.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.25f)] // first try: faster in the green zone
    [InlineData(1.5f, 1.5f)]  // second try: the same speed
    [InlineData(2.0f, 1.75f)] // third try: slower
    public void Changing_the_duration_mid_leg_keeps_the_fraction_travelled(float greenLeg, float expectedLeg)
    {
        // A bar sweeping local x from -10 to 10 in legs of 1.5 s; inside |x| <= 5 each leg lasts greenLeg.
        bool slowed = false;
        var xs = new List<float>();
        var legEnds = new List<float>();
        // Needs a value before the callback below captures it, because the callback uses the
        // handle that the same statement assigns.
        TweenHandle sweep = default;
        _go.transform.localPosition = new Vector3(-10, 0, 0);
        sweep = Tween.MoveLocalX(_go, 10f, 1.5f).SetLoops(-1, LoopType.PingPong).SetOnUpdate((float x) =>
        {
            xs.Add(x);
            bool inGreen = x >= -5f && x <= 5f;
            // The flag limits SetDuration to one call for each crossing of the zone's edge rather
            // than one for every frame.
            if (inGreen && !slowed) { sweep.SetDuration(greenLeg); slowed = true; }
            else if (!inGreen && slowed) { sweep.SetDuration(1.5f); slowed = false; }
        }).SetOnCompleteOnRepeat().OnComplete(() => legEnds.Add(Time.time));
        // The extra 0.1 seconds makes sure that the second leg has ended, while the third is far
        // from its end.
        _host.StepSeconds(2f * expectedLeg + 0.1f);

        Assert.Equal(2, legEnds.Count);
        // Two frames of tolerance, since the edge of the zone is only noticed on the first frame
        // beyond it.
        Assert.Equal(expectedLeg, legEnds[0], 2 * Dt);
        Assert.Equal(2f * expectedLeg, legEnds[1], 2 * Dt);
        // No jumps: every step is one frame of the speed of the leg duration in force.
        float fast = 20f / MathF.Min(greenLeg, 1.5f) * Dt, slow = 20f / MathF.Max(greenLeg, 1.5f) * Dt;
        for (int i = 1; i < xs.Count; i++)
        {
            float step = MathF.Abs(xs[i] - xs[i - 1]);
            if (MathF.Abs(xs[i]) > 9.9f || MathF.Abs(xs[i - 1]) > 9.9f) continue; // turning points
            // Had the change of duration kept the elapsed time instead of the fraction, the bar
            // would jump here and leave this range.
            Assert.InRange(step, slow - 1e-3f, fast + 1e-3f);
        }
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Changing_the_end_value_mid_tween_goes_on_to_the_new_end()
    {
        var values = new List<float>();
        TweenHandle h = Tween.Value(_go, 0f, 10f, 1f, values.Add);
        _host.StepFrames(30);
        Assert.Equal(5f, values[^1], 3);
        // The elapsed fraction is kept and applied to the whole range from the start value, so the
        // next frame gives 20 * 31 / 60 = 10.33, not a smooth continuation from 5.
        h.SetTo(20f);
        _host.StepFrames(1);
        Assert.Equal(20f * 31f / 60f, values[^1], 3);
        _host.StepFrames(30);
        Assert.Equal(20f, values[^1], 3);

        // A shake whose size follows a second tween dies out with it.
        var cam = new GameObject("camera");
        TweenHandle shake = Tween.RotateAroundLocal(cam, Vector3.right, 2f, 0.42f).SetEase(Ease.Shake).SetLoops(-1);
        // The fading tween hands its value to the endless shake as its new size, from 2 degrees
        // down to 0 in 1.6 seconds.
        Tween.Value(cam, 2f, 0f, 1.6f, v => shake.SetTo(v)).SetEase(Ease.OutQuad);
        float biggest = 0f;
        for (int i = 0; i < 60; i++)
        {
            _host.Step();
            biggest = MathF.Max(biggest, Quaternion.Angle(Quaternion.Identity, cam.transform.localRotation));
        }
        // The lower bound proves that it shook at all, the upper one that it never went beyond its
        // 2 degrees.
        Assert.InRange(biggest, 0.5f, 2.01f);
        _host.StepSeconds(1.2f);
        // The loop is endless, so the shake is still alive; it only turns by nothing now that its
        // size is 0.
        Assert.True(shake.IsAlive);
        Assert.True(Quaternion.Angle(Quaternion.Identity, cam.transform.localRotation) < 1e-2f);
    }

    [Fact]
    public void Scaled_tweens_freeze_at_time_scale_0_and_unscaled_ones_run_on()
    {
        var other = new GameObject("unscaled");
        Tween.MoveX(_go, 1f, 1f);
        Tween.MoveX(other, 1f, 1f).SetIgnoreTimeScale();
        int calls = 0;
        Tween.DelayedCall(other, 0.5f, () => calls++).SetIgnoreTimeScale();
        // Adds 100 where the other adds 1, so the total tells which of the two calls has run.
        Tween.DelayedCall(_go, 0.5f, () => calls += 100);
        _host.StepFrames(15);
        Time.timeScale = 0f;
        // Unscaled time reaches 0.75 seconds, past the first call; scaled time stays at 0.25.
        _host.StepFrames(30);
        Assert.Equal(0.25f, _go.transform.position.X, 3);
        Assert.Equal(0.75f, other.transform.position.X, 3);
        Assert.Equal(1, calls);
        Time.timeScale = 1f;
        _host.StepFrames(45);
        Assert.Equal(1f, _go.transform.position.X, 3);
        Assert.Equal(101, calls);
    }

    [Fact]
    public void A_tween_dies_with_its_object_and_keeps_running_while_it_is_inactive()
    {
        var parent = new GameObject("parent");
        _go.transform.SetParent(parent.transform);
        int done = 0;
        TweenHandle h = Tween.MoveLocalY(_go, 2f, 1f).OnComplete(() => done++);
        // The object is hidden through its parent, and its tween must advance all the same: half
        // of 2 after 30 frames.
        parent.SetActive(false);
        _host.StepFrames(30);
        Assert.Equal(1f, _go.transform.localPosition.Y, 3);
        Assert.True(Tween.IsTweening(_go));
        // Destroying the parent takes the child with it. The tween ends without its completion.
        SceneObject.Destroy(parent);
        _host.StepFrames(60);
        Assert.False(h.IsAlive);
        Assert.Equal(0, done);
        Assert.Equal(0, Tween.RunningCount);
        Assert.False(Tween.DelayedCall(_go, 0f, () => done++).IsAlive); // a tween on a destroyed object does nothing
        _host.StepFrames(2);
        Assert.Equal(0, done);
    }

    [Fact]
    public void Pause_holds_the_tween_and_resume_goes_on()
    {
        TweenHandle h = Tween.ScaleX(_go, 3f, 1f);
        _host.StepFrames(30);
        h.Pause();
        // Longer than the whole tween, so time counted during the pause would show as a finished
        // scale of 3.
        _host.StepFrames(100);
        Assert.Equal(2f, _go.transform.localScale.X, 3);
        Assert.True(h.IsPaused);
        h.Resume();
        _host.StepFrames(30);
        Assert.Equal(3f, _go.transform.localScale.X, 3);
        Assert.False(h.IsAlive);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_goes_on()
    {
        int done = 0;
        // Throws in every update, and then in the first of two completions. The second must still
        // run.
        Tween.Value(_go, 0f, 1f, 0.1f, _ => throw new InvalidOperationException("boom"))
            .OnComplete(() => throw new InvalidOperationException("boom too"))
            .OnComplete(() => done++);
        _host.StepFrames(10);
        Assert.Equal(1, done);
        Assert.Contains(_host.Errors, e => e.Type == LogType.Exception && e.Message.Contains("boom too"));
    }

    [Fact]
    public void Bad_times_are_refused_with_a_clear_error()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Tween.MoveX(_go, 1f, -1f));
        Assert.Contains("seconds", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.DelayedCall(float.NaN, () => { }));
        // Assert.Throws wants the exact type, so the derived ArgumentOutOfRangeException would not
        // pass here.
        Assert.Throws<ArgumentException>(() => Tween.Color(_go, Color.red, 1f)); // nothing with a colour on it
    }

    [Fact]
    public void Each_kind_drives_its_target()
    {
        var t = _go.transform;
        FakeTargets f = _go.AddComponent<FakeTargets>();
        var child = new GameObject("child");
        child.transform.SetParent(t);
        t.position = new Vector3(1, 1, 1);
        t.localScale = Vector3.one;

        Tween.MoveLocal(child, new Vector3(0, 2, 0), 0.5f);
        Tween.Scale(_go, new Vector3(2, 3, 4), 0.5f);
        Tween.Color(f, Color.red, 0.5f);
        RectTransform rect = new GameObject("panel").AddComponent<RectTransform>();
        Tween.Size(rect, new Vector2(100, 50), 0.5f);
        Tween.MoveAnchored(rect, new Vector2(-20, 10), 0.5f);
        Image image = new GameObject("image").AddComponent<Image>();
        Tween.Color(image.gameObject, Color.blue, 0.5f);
        CanvasGroup group = new GameObject("group").AddComponent<CanvasGroup>();
        Tween.Alpha(group, 0f, 0.5f);
        Camera cam = new GameObject("camera").AddComponent<Camera>();
        Tween.FieldOfView(cam, 90f, 0.5f);
        Tween.OrthographicSize(cam, 15f, 0.5f);
        SpriteRenderer sprite = new GameObject("sprite").AddComponent<SpriteRenderer>();
        Tween.Color(sprite.gameObject, Color.green, 0.5f);
        MeshRenderer mesh = new GameObject("mesh").AddComponent<MeshRenderer>();
        Tween.Alpha(mesh, 0.5f, 0.5f);
        var colours = new List<Color>();
        // A value tween may have no owner object; it then only feeds its callback.
        Tween.Value(null, Color.black, Color.white, 0.5f, colours.Add);
        Vector3 lastEuler = default;
        Tween.Value(_go, Vector3.zero, new Vector3(1, 2, 3), 0.5f, v => lastEuler = v);
        _host.StepFrames(30);
        // Started after the colour tween has ended, so the two do not write to the same colour at
        // once. Red is kept and only alpha goes to 0.25.
        Tween.Alpha(_go, 0.25f, 0.5f);
        Tween.RotateZ(_go, 90f, 0.5f);
        Tween.Move(child, new Vector3(5, 5, 5), 0.5f); // after its parent's tweens, so their changes do not move it off
        _host.StepFrames(30);

        Assert.Equal(new Vector3(5, 5, 5), Round(child.transform.position));
        Assert.Equal(new Vector3(2, 3, 4), Round(t.localScale));
        Assert.Equal(new Color(1, 0, 0, 0.25f), f.color);
        Assert.Equal(new Vector2(100, 50), rect.sizeDelta);
        Assert.Equal(new Vector2(-20, 10), rect.anchoredPosition);
        Assert.Equal(Color.blue, image.color);
        Assert.Equal(0f, group.alpha);
        Assert.Equal((90f, 15f), (cam.fieldOfView, cam.orthographicSize));
        Assert.Equal(Color.green, sprite.color);
        Assert.Equal(0.5f, mesh.material.color.a, 3);
        Assert.Equal(Color.white, colours[^1]);
        Assert.Equal(new Vector3(1, 2, 3), lastEuler);
        Assert.Equal(90f, t.localEulerAngles.Z, 2);
        // Finished tweens must also have been removed, not just have reached their values.
        Assert.Equal(0, Tween.RunningCount);
    }

    [Fact]
    public void An_euler_tween_turns_through_every_turn_to_the_absolute_angle()
    {
        // A wheel spun to -30 - (10 + 360 * 3 + 60 * 2) degrees over 3 s, ease out expo, from wherever it stood.
        _go.transform.localEulerAngles = new Vector3(0, 0, 77);
        // Comes to -1240, so from 77 the wheel turns 1317 degrees, more than three full turns.
        // Taking the shortest way would turn it by less than half a turn.
        const float target = -30f - (10f + 360f * 3f + 60f * 2f);
        var zs = new List<float>();
        Tween.Rotate(_go, new Vector3(0, 0, target), 3f).SetEase(Ease.OutExpo).SetOnUpdate((Vector3 e) => zs.Add(e.Z));
        _host.StepSeconds(3f);
        Assert.Equal(target, zs[^1], 3);
        // The transform reports angles within one turn: -1240 + 4 * 360 = 200.
        Assert.Equal(Mathf.Repeat(target, 360f), _go.transform.eulerAngles.Z, 2);
        for (int i = 1; i < zs.Count; i++) Assert.True(zs[i] <= zs[i - 1]);
        // The first recorded value is already one frame into the fast start of the ease, so the
        // check asks for three turns and not the full 1317 degrees.
        Assert.True(zs[0] - zs[^1] > 360f * 3f);
    }

    [Fact]
    public void Rotations_to_a_quaternion_and_around_a_world_axis()
    {
        var a = new GameObject("a");
        Tween.Rotate(a, Quaternion.Euler(0, 90, 0), 1f).SetEase(Ease.InOutSine);
        Tween.RotateAround(_go, Vector3.up, 180f, 1f);
        _host.StepFrames(30);
        // InOutSine is at exactly one half in mid-time, so 90 degrees give 45 here.
        Assert.Equal(45f, a.transform.eulerAngles.Y, 1);
        Assert.Equal(90f, _go.transform.eulerAngles.Y, 1);
        _host.StepFrames(30);
        Assert.Equal(90f, a.transform.eulerAngles.Y, 1);
        // Compares rotations and not Euler angles, as a half turn can be written with different
        // sets of angles.
        Assert.Equal(180f, Quaternion.Angle(Quaternion.Identity, _go.transform.rotation), 1);
    }

    [Fact]
    public void A_custom_curve_eases_the_tween()
    {
        // Goes up to 1 and back to 0, so the tween reaches 4 halfway and finishes at its start
        // value. The end value must not be forced at the end.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
        var values = new List<float>();
        Tween.Value(_go, 0f, 4f, 1f, values.Add).SetEase(curve);
        _host.StepFrames(60);
        Assert.Equal(4f, values[29], 3);
        Assert.Equal(0f, values[59], 3);
    }

    /// <summary>
    /// Rounds to three decimals, because the comparisons are exact and a world position read
    /// through a turned and scaled parent carries small errors.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
