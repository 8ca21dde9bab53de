/*
 * Checks VibrationManager through what reaches a RecordingHaptics device and through LockPriority,
 * which reads -1 when the lock is free. Each test makes its calls, moves a headless host forward
 * frame by frame so that timed haptics and lock timers can run, then reads the recorded events.
 * The constructor must put the recorder into Platform.Haptics before the first call, or nothing
 * would be recorded. Plays and Call turn the words of the priority table into recorded events and
 * calls, so their cases must stay in step.
 */
using Engine;
using Managers;
using Xunit;

namespace Game.Tests;

/// <summary>The haptics front end: the stored switch, the priority lock and its timers, on the recording device.</summary>
public sealed class HapticsTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly RecordingHaptics _device = new();

    /// <summary>
    /// The field initializers have run by now, so the recorder is installed after the host has been
    /// created.
    /// </summary>
    public HapticsTests()
    {
        Platform.Haptics = _device;
        new GameObject("Assets").AddComponent<AssetsManager>().Initialize();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Frames step real time; the game clock follows the time scale.</summary>
    private void StepReal(float seconds) => _host.StepSeconds(seconds);

    [Fact]
    public void A_second_haptic_inside_the_lock_is_dropped_and_one_after_it_plays()
    {
        // Two calls without a frame between them: the first takes the lock at priority 2, and the
        // second, of equal priority, does not get through.
        VibrationManager.Vibrate(HapticTypes.Success);
        VibrationManager.Vibrate(HapticTypes.Success);
        Assert.Equal(1, _device.Count(HapticTypes.Success));
        Assert.Equal(2, VibrationManager.LockPriority);
        StepReal(0.22f);
        Assert.Equal(-1, VibrationManager.LockPriority);
        VibrationManager.Vibrate(HapticTypes.Success);
        // Two in total rather than three shows that the blocked call was dropped, not queued until
        // the lock came free.
        Assert.Equal(2, _device.Count(HapticTypes.Success));
    }

    // first call, second call made at once: does the second play (higher priority takes over)?
    [Theory]
    [InlineData("plain", "preset", true)]
    [InlineData("preset", "plain", false)]
    [InlineData("preset", "preset", false)]
    [InlineData("preset", "transient", true)]
    [InlineData("transient", "preset", false)]
    [InlineData("transient", "continuous", true)]
    [InlineData("continuous", "trigger", true)]
    [InlineData("trigger", "continuous", false)]
    [InlineData("trigger", "trigger", false)]
    public void The_priority_table_decides_who_plays(string first, string second, bool secondPlays)
    {
        Call(first);
        _host.Step(); // a repeated haptic plays its first one on the next frame
        Assert.True(Plays(first, 0));
        // Only events recorded after this mark count for the second call. Without it, preset after
        // preset would find the first call's event and pass for a second play.
        int mark = _device.Played.Count;
        Call(second);
        // A single frame is enough for a repeated haptic to start, yet far shorter than the tenth
        // of a second between repeats, so a first trigger adds no event of its own here.
        _host.Step();
        Assert.Equal(secondPlays, Plays(second, mark));
    }

    /// <summary>
    /// Searches the recorded events from the given index on for one that the named kind of call
    /// leaves behind. A preset and a trigger are both recorded as Preset, so only their types,
    /// RigidImpact and HeavyImpact, tell them apart.
    /// </summary>
    private bool Plays(string kind, int from)
    {
        for (int i = from; i < _device.Played.Count; i++)
        {
            HapticEvent e = _device.Played[i];
            bool match = kind switch
            {
                "plain" => e.Kind == HapticKind.Vibrate,
                "preset" => e.Kind == HapticKind.Preset && e.Type == HapticTypes.RigidImpact,
                "transient" => e.Kind == HapticKind.Transient,
                "continuous" => e.Kind == HapticKind.Continuous,
                _ => e.Kind == HapticKind.Preset && e.Type == HapticTypes.HeavyImpact,
            };
            if (match) return true;
        }
        return false;
    }

    /// <summary>
    /// Makes the call behind a word of the table; the types used here must match those Plays looks
    /// for. Any other word counts as a trigger in both methods.
    /// </summary>
    private static void Call(string kind)
    {
        switch (kind)
        {
            case "plain": VibrationManager.Vibrate(); break;
            case "preset": VibrationManager.Vibrate(HapticTypes.RigidImpact); break;
            case "transient": VibrationManager.TransientVibration(0.5f, 0.5f); break;
            case "continuous": VibrationManager.ContinuousHaptic(0.7f, 0.3f, 0.5f); break;
            default: VibrationManager.TriggerVibration(HapticTypes.HeavyImpact, 1f, 10f, false); break;
        }
    }

    [Fact]
    public void A_repeated_haptic_plays_at_its_start_ten_times_a_second_and_at_its_end_and_holds_the_lock()
    {
        VibrationManager.Vibrate(HapticTypes.LightImpact);
        _host.StepFrames(3);
        // Starts three frames after the light haptic and takes over from it, ending with priority
        // 6 in place of a preset's 2.
        VibrationManager.TriggerVibration(HapticTypes.MediumImpact, 1f, 10f, ignoreTimeScale: false);
        _host.Step();
        Assert.Equal(1, _device.Count(HapticTypes.LightImpact));
        Assert.Equal(1, _device.Count(HapticTypes.MediumImpact));
        Assert.Equal(6, VibrationManager.LockPriority);
        StepReal(0.5f);
        VibrationManager.Vibrate(HapticTypes.Success); // dropped while the repeated haptic holds the lock
        // Brings the time to about 1.1 s, past the 1 s duration, so the end haptic has played and
        // the lock is free again.
        StepReal(0.6f);
        Assert.Equal(0, _device.Count(HapticTypes.Success));
        Assert.InRange(_device.Count(HapticTypes.MediumImpact), 11, 12); // start, about ten repeats, end
        Assert.Equal(-1, VibrationManager.LockPriority);
        int after = _device.Count(HapticTypes.MediumImpact);
        StepReal(0.5f);
        Assert.Equal(after, _device.Count(HapticTypes.MediumImpact));
    }

    [Fact]
    public void Releasing_cuts_a_repeated_haptic_short_with_one_last_haptic_and_frees_the_lock()
    {
        VibrationManager.TriggerVibration(HapticTypes.HeavyImpact, 2f, 10f, ignoreTimeScale: true);
        StepReal(0.3f);
        int before = _device.Count(HapticTypes.HeavyImpact);
        // Release acts within the call: one more haptic, then a Stop as the last event, with no
        // frame needed.
        VibrationManager.ReleaseVibration();
        Assert.Equal(before + 1, _device.Count(HapticTypes.HeavyImpact));
        Assert.Equal(-1, VibrationManager.LockPriority);
        Assert.Equal(HapticKind.Stop, _device.Played[^1].Kind);
        VibrationManager.Vibrate(HapticTypes.Success);
        Assert.Equal(1, _device.Count(HapticTypes.Success));
        // Runs past the 2 s the haptic was first given, to show that neither a repeat nor its end
        // haptic comes after the release.
        StepReal(2f);
        Assert.Equal(before + 1, _device.Count(HapticTypes.HeavyImpact));
    }

    [Fact]
    public void The_short_lock_lasts_real_time_at_half_time_scale_while_a_scaled_repeat_stretches()
    {
        Time.timeScale = 0.5f;
        VibrationManager.Vibrate(HapticTypes.Selection);
        // The lock still holds after 0.15 s of real time, so the next call is dropped.
        StepReal(0.15f);
        VibrationManager.Vibrate(HapticTypes.Selection);
        Assert.Equal(1, _device.Count(HapticTypes.Selection));
        StepReal(0.07f); // 0.22 s of real time: free again although only 0.11 s of game time passed
        VibrationManager.Vibrate(HapticTypes.Selection);
        Assert.Equal(2, _device.Count(HapticTypes.Selection));

        StepReal(0.25f);
        // Half a second of game time at half scale takes 1 s of real time: 0.6 s falls inside it,
        // and 1.2 s lies beyond.
        VibrationManager.TriggerVibration(HapticTypes.SoftImpact, 0.5f, 4f, ignoreTimeScale: false);
        StepReal(0.6f); // 0.3 s of game time: still repeating
        int midway = _device.Count(HapticTypes.SoftImpact);
        StepReal(0.6f); // past 0.5 s of game time: ended
        int done = _device.Count(HapticTypes.SoftImpact);
        Assert.True(done > midway);
        StepReal(0.6f);
        Assert.Equal(done, _device.Count(HapticTypes.SoftImpact));
    }

    [Fact]
    public void With_the_switch_off_nothing_plays_and_the_lock_stays_free_but_release_still_stops()
    {
        // The switch is stored before GameDataManager initializes, and the check below confirms
        // that it reads as off before any haptic is tried.
        PlayerPrefs.SetInt("__VIBRATIONKEY__", 0);
        new GameObject("Data").AddComponent<GameDataManager>().Initialize();
        Assert.False(VibrationManager.IsVibrateEnabled());
        VibrationManager.TriggerVibration(HapticTypes.HeavyImpact, 1f, 10f, false);
        VibrationManager.Vibrate(HapticTypes.Success);
        VibrationManager.StopAllHaptics();
        // Longer than the 1 s repeat, so a late repeat or end haptic would show up too.
        StepReal(1.2f);
        Assert.Empty(_device.Played);
        Assert.Equal(-1, VibrationManager.LockPriority);
        // Unlike StopAllHaptics above, release reaches the device even with the switch off, and
        // its Stop is the only event.
        VibrationManager.ReleaseVibration();
        Assert.Equal(HapticKind.Stop, Assert.Single(_device.Played).Kind);
    }

    [Fact]
    public void Array_haptics_come_in_order_and_wrap_and_devices_without_haptics_fall_back_where_allowed()
    {
        var order = new[] { HapticTypes.LightImpact, HapticTypes.MediumImpact, HapticTypes.HeavyImpact };
        VibrationManager.TriggerVibration(order, 0.5f, false, 10f, false);
        StepReal(0.55f);
        HapticTypes[] played = _device.Played.Where(e => e.Kind == HapticKind.Preset).Select(e => e.Type).ToArray();
        // Six events make two full rounds of the three types, so the wrap is really tested: the
        // fourth, at index 3, must be LightImpact again.
        Assert.True(played.Length >= 6);
        for (int i = 0; i < played.Length; i++) Assert.Equal(order[i % 3], played[i]);

        _device.Clear();
        _device.SupportsHaptics = false;
        VibrationManager.Vibrate(HapticTypes.Success); // no fall-back
        StepReal(0.25f);
        VibrationManager.ContinuousHaptic(0.5f, 0.5f, 0.3f); // falls back to a plain vibration
        // The single Vibrate comes from the continuous call; the preset left no event at all.
        Assert.Equal(new[] { HapticKind.Vibrate }, _device.Played.Select(e => e.Kind));
    }

    [Fact]
    public void A_curve_haptic_ticks_along_its_curves_then_stops_everything()
    {
        // Intensity and the second curve both climb from 0 to 1 over the second, so each later
        // tick must be stronger than the one before.
        var rising = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        VibrationManager.TransientVibrationWithACurve(rising, rising, 1f, 10f, ignoreTimeScale: true);
        StepReal(1.1f);
        float[] intensities = _device.Played.Where(e => e.Kind == HapticKind.Transient).Select(e => e.Intensity).ToArray();
        // Ten ticks a second for 1 s give nine or ten, depending on how the frames fall at the
        // ends.
        Assert.InRange(intensities.Length, 9, 10);
        for (int i = 1; i < intensities.Length; i++) Assert.True(intensities[i] > intensities[i - 1]);
        Assert.Equal(HapticKind.Stop, _device.Played[^1].Kind);
        Assert.Equal(-1, VibrationManager.LockPriority);
    }
}
