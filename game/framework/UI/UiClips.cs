using Engine;

namespace UI;

/// <summary>
/// The screens' animation state machines, built in code. Clips only scale nodes and fade them (through a
/// canvas group or a graphic), so they work whatever the layout puts where. Their names and events are the
/// ones the screens' code waits for.
/// </summary>
internal static class UiClips
{
    private static readonly Vector3 One = Vector3.One;

    /// <summary>
    /// A window that pops in ("OpeningFinished" at the end), rests, and on "End" shrinks away ("ClosingFinished").
    /// <paramref name="window"/> is the path of the scaled node (with a canvas group) below the animator's object.
    /// </summary>
    public static AnimatorController PopupWindow(string window, float openSeconds = 0.45f, float closeSeconds = 0.35f)
    {
        var c = new AnimatorController("PopupWindow");
        c.AddTrigger("End");
        var open = new AnimationClip("Opening", openSeconds)
            .Scale(window, (0f, V(0.55f)), (openSeconds * 0.7f, V(1.06f)), (openSeconds, One))
            .Alpha(window, (0f, 0f), (openSeconds * 0.5f, 1f))
            .AddTag(openSeconds, "OpeningFinished");
        var idle = new AnimationClip("Idle", 1f, loop: true).Scale(window, (0f, One), (1f, One)).Alpha(window, (0f, 1f), (1f, 1f));
        var close = new AnimationClip("Closing", closeSeconds)
            .Scale(window, (0f, One), (closeSeconds, V(0.7f)))
            .Alpha(window, (0f, 1f), (closeSeconds, 0f))
            .AddTag(closeSeconds, "ClosingFinished");
        AnimatorState sOpen = c.AddState("Opening", open);
        AnimatorState sIdle = c.AddState("Idle", idle);
        AnimatorState sClose = c.AddState("Closing", close);
        sOpen.AddTransition(sIdle).AtExitTime();
        sOpen.AddTransition(sClose).When("End");
        sIdle.AddTransition(sClose).When("End");
        return c;
    }

    /// <summary>
    /// Second-chance content: pops in ("OnEnableFinished"), then a countdown bar at <paramref name="bar"/> runs
    /// out over <paramref name="countdownSeconds"/> ("CountdownEnded"); "Close" shrinks it away from any state.
    /// </summary>
    public static AnimatorController SecondChance(string window, string bar, float countdownSeconds)
    {
        var c = new AnimatorController("SecondChance");
        c.AddTrigger("Close");
        var open = new AnimationClip("Opening", 0.45f)
            .Scale(window, (0f, V(0.55f)), (0.32f, V(1.06f)), (0.45f, One))
            .Alpha(window, (0f, 0f), (0.22f, 1f))
            .Scale(bar, (0f, One), (0.45f, One))
            .AddTag(0.45f, "OnEnableFinished");
        var countdown = new AnimationClip("Countdown", countdownSeconds)
            .Scale(window, (0f, One), (countdownSeconds, One))
            .Alpha(window, (0f, 1f), (countdownSeconds, 1f))
            .Scale(bar, (0f, One), (countdownSeconds, new Vector3(0f, 1f, 1f)))
            .AddTag(countdownSeconds, "CountdownEnded");
        var closing = new AnimationClip("Closing", 0.3f)
            .Scale(window, (0f, One), (0.3f, V(0.7f)))
            .Alpha(window, (0f, 1f), (0.3f, 0f));
        var closed = new AnimationClip("Closed", 1f, loop: true).Alpha(window, (0f, 0f), (1f, 0f));
        AnimatorState sOpen = c.AddState("Opening", open);
        AnimatorState sCount = c.AddState("Countdown", countdown);
        AnimatorState sClosing = c.AddState("Closing", closing);
        AnimatorState sClosed = c.AddState("Closed", closed);
        sOpen.AddTransition(sCount).AtExitTime();
        sClosing.AddTransition(sClosed).AtExitTime();
        AnimatorStateTransition any = c.AddAnyStateTransition(sClosing).When("Close");
        any.canTransitionToSelf = false;
        return c;
    }

    /// <summary>
    /// A word that pops up and fades ("FeedBackAnimEnd" at the end) on either of <paramref name="triggers"/>;
    /// the animated object is the word itself.
    /// </summary>
    public static AnimatorController FeedbackWord(params string[] triggers)
    {
        var c = new AnimatorController("FeedbackWord");
        foreach (string t in triggers) c.AddTrigger(t);
        var idle = new AnimationClip("Idle", 1f, loop: true).Alpha("", (0f, 0f), (1f, 0f));
        var pop = new AnimationClip("Pop", 1.1f)
            .Scale("", (0f, V(0.2f)), (0.18f, V(1.25f)), (0.3f, One), (0.85f, One), (1.1f, V(1.15f)))
            .Alpha("", (0f, 0f), (0.12f, 1f), (0.8f, 1f), (1.1f, 0f))
            .AddTag(1.1f, "FeedBackAnimEnd");
        AnimatorState sIdle = c.AddState("Idle", idle);
        AnimatorState sPop = c.AddState("Pop", pop);
        foreach (string t in triggers) c.AddAnyStateTransition(sPop).When(t);
        sPop.AddTransition(sIdle).AtExitTime();
        return c;
    }

    /// <summary>The money counter: "Gain" floats the gained text, "Loss" the lost text, both over 0.85 s, and the money pulses.</summary>
    public static AnimatorController ScoreCounter(string gained, string lost, string money)
    {
        var c = new AnimatorController("ScoreCounter");
        c.AddTrigger("Gain").AddTrigger("Loss");
        var idle = new AnimationClip("Idle", 1f, loop: true).Alpha(gained, (0f, 0f), (1f, 0f)).Alpha(lost, (0f, 0f), (1f, 0f));
        var gain = new AnimationClip("Gain", 1.1f)
            .Alpha(gained, (0f, 0f), (0.1f, 1f), (0.8f, 1f), (1.1f, 0f))
            .Scale(gained, (0f, V(0.5f)), (0.2f, V(1.2f)), (0.35f, One))
            .Alpha(lost, (0f, 0f), (1.1f, 0f))
            .Scale(money, (0f, One), (0.85f, One), (0.95f, V(1.25f)), (1.1f, One));
        var loss = new AnimationClip("Loss", 1.1f)
            .Alpha(lost, (0f, 0f), (0.1f, 1f), (0.8f, 1f), (1.1f, 0f))
            .Scale(lost, (0f, V(0.5f)), (0.2f, V(1.2f)), (0.35f, One))
            .Alpha(gained, (0f, 0f), (1.1f, 0f))
            .Scale(money, (0f, One), (0.85f, One), (0.95f, V(0.85f)), (1.1f, One));
        AnimatorState sIdle = c.AddState("Idle", idle);
        AnimatorState sGain = c.AddState("Gain", gain);
        AnimatorState sLoss = c.AddState("Loss", loss);
        c.AddAnyStateTransition(sGain).When("Gain");
        c.AddAnyStateTransition(sLoss).When("Loss");
        sGain.AddTransition(sIdle).AtExitTime();
        sLoss.AddTransition(sIdle).AtExitTime();
        return c;
    }

    /// <summary>A message that fades in on "Show", stays for <paramref name="holdSeconds"/> and fades out; hidden otherwise.</summary>
    public static AnimatorController Toast(float holdSeconds)
    {
        var c = new AnimatorController("Toast");
        c.AddTrigger("Show");
        float end = holdSeconds + 0.6f;
        var hidden = new AnimationClip("Hidden", 1f, loop: true).Alpha("", (0f, 0f), (1f, 0f));
        var show = new AnimationClip("Show", end)
            .Alpha("", (0f, 0f), (0.25f, 1f), (holdSeconds + 0.25f, 1f), (end, 0f))
            .Scale("", (0f, V(0.8f)), (0.25f, One), (end, One));
        AnimatorState sHidden = c.AddState("Hidden", hidden);
        AnimatorState sShow = c.AddState("Show", show);
        c.AddAnyStateTransition(sShow).When("Show");
        sShow.AddTransition(sHidden).AtExitTime();
        return c;
    }

    private static Vector3 V(float s) => new(s, s, s);
}
