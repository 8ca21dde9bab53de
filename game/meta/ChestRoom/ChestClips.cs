using Engine;

namespace GameMechBehaviours.MetaMiniGames.ChestOpening;

/// <summary>
/// The chest room's state machines, built from clips. Every clip keys every node the machine moves, so a
/// state always shows its whole pose (the room's animators restart in their first state whenever the room is
/// shown again). Paths are below the chest's "Model" node and the key's holder.
/// </summary>
internal static class ChestClips
{
    public const float OpenLength = 0.75f, OpenedAt = 0.5f;
    private const float LidOpen = 100f;

    private static Vector3 X(float deg) => new(deg, 0f, 0f);
    private static Vector3 Z(float deg) => new(0f, 0f, deg);

    /// <summary>A wooden chest: closed with a little rattle now and then (its moment set by <paramref name="variant"/>), then opened by "Open".</summary>
    public static AnimatorController Normal(int variant)
    {
        float length = 3.2f, at = 0.4f + variant % 4 * 0.7f;
        var closed = new AnimationClip("Closed", length, loop: true)
            .Euler("", (0f, Vector3.Zero), (at, Vector3.Zero), (at + 0.08f, Z(4f)), (at + 0.16f, Z(-4f)), (at + 0.24f, Z(2.5f)), (at + 0.32f, Vector3.Zero), (length, Vector3.Zero));
        ClosedPose(closed, length);
        return Machine("Chest", closed, extra: null);
    }

    /// <summary>The gold mega chest: closed with a slow pulse and turning sparkles, opened by "Open".</summary>
    public static AnimatorController Mega()
    {
        const float length = 1.6f;
        var closed = new AnimationClip("Closed", length, loop: true)
            .Euler("", (0f, Vector3.Zero), (length, Vector3.Zero))
            .Scale("", (0f, Vector3.One), (length * 0.5f, new Vector3(1.06f)), (length, Vector3.One))
            .Euler("Sparkles", (0f, Vector3.Zero), (length, Z(-180f)))
            .Active("Sparkles", (0f, true))
            .Active("Badge", (0f, true));
        ClosedPose(closed, length);
        return Machine("MegaChest", closed, extra: clip => clip.Active("Sparkles", (0f, false)).Active("Badge", (0f, false)));
    }

    private static void ClosedPose(AnimationClip clip, float length)
    {
        clip.Euler("Hinge", (0f, Vector3.Zero), (length, Vector3.Zero))
            .Active("Glow", (0f, false))
            .Active("Payout", (0f, false));
        if (!HasCurve(clip, "", ClipProperty.Scale)) clip.Scale("", (0f, Vector3.One), (length, Vector3.One));
    }

    private static bool HasCurve(AnimationClip clip, string path, ClipProperty property)
    {
        foreach (ClipCurve c in clip.curves)
            if (c.path == path && c.property == property) return true;
        return false;
    }

    /// <summary>
    /// Closed -> "Open" -> Opening (the lid swings back past open and settles, the chest squashes, the glow
    /// and the payout pop up; the tag "Opened" when the payout shows) -> Opened (payout bobbing).
    /// </summary>
    private static AnimatorController Machine(string name, AnimationClip closed, Action<AnimationClip>? extra)
    {
        const float l = OpenLength;
        Vector3 payoutBase = Vector3.Zero;
        var opening = new AnimationClip("Opening", l)
            .Euler("", (0f, Vector3.Zero), (l, Vector3.Zero))
            .Scale("", (0f, Vector3.One), (0.1f, new Vector3(1.1f, 0.86f, 1.1f)), (0.28f, new Vector3(0.95f, 1.08f, 0.95f)), (0.42f, Vector3.One), (l, Vector3.One))
            .Euler("Hinge", (0f, Vector3.Zero), (0.12f, X(-6f)), (0.34f, X(LidOpen + 14f)), (0.48f, X(LidOpen - 6f)), (0.6f, X(LidOpen)), (l, X(LidOpen)))
            .Active("Glow", (0f, false), (0.2f, true))
            .Scale("Glow", (0.2f, new Vector3(0.2f)), (0.45f, new Vector3(1.15f)), (l, Vector3.One))
            .Active("Payout", (0f, false), (0.3f, true))
            .Scale("Payout", (0.3f, new Vector3(0.1f)), (OpenedAt, new Vector3(1.25f)), (l, Vector3.One))
            .AddTag(OpenedAt, BaseChestBehaviour.OpenedEvent);
        var opened = new AnimationClip("Opened", 1.4f, loop: true)
            .Euler("", (0f, Vector3.Zero), (1.4f, Vector3.Zero))
            .Scale("", (0f, Vector3.One), (1.4f, Vector3.One))
            .Euler("Hinge", (0f, X(LidOpen)), (1.4f, X(LidOpen)))
            .Active("Glow", (0f, true))
            .Scale("Glow", (0f, Vector3.One), (0.7f, new Vector3(1.08f)), (1.4f, Vector3.One))
            .Active("Payout", (0f, true))
            .Scale("Payout", (0f, Vector3.One), (1.4f, Vector3.One))
            .Position("Payout/Amount", (0f, payoutBase), (0.7f, payoutBase + new Vector3(0f, 0.05f, 0f)), (1.4f, payoutBase));
        extra?.Invoke(opening);
        extra?.Invoke(opened);

        var c = new AnimatorController(name);
        c.AddTrigger(BaseChestBehaviour.OpenTrigger);
        AnimatorState sClosed = c.AddState("Closed", closed);
        AnimatorState sOpening = c.AddState("Opening", opening);
        AnimatorState sOpened = c.AddState("Opened", opened);
        sClosed.AddTransition(sOpening).When(BaseChestBehaviour.OpenTrigger);
        sOpening.AddTransition(sOpened).AtExitTime();
        return c;
    }

    /// <summary>
    /// A key of the row: Idle (a gentle sway) -> "Use" -> Using (a spin while it grows and vanishes) -> Used
    /// (gone, its socket empty); "Reset" from any state pops it back in and returns to Idle.
    /// </summary>
    public static AnimatorController Key(int index)
    {
        Vector3 rest = Z(35f);
        float phase = index * 0.4f;
        var idle = new AnimationClip("Idle", 2.4f, loop: true)
            .Euler("Model", (0f, rest), (0.6f + phase, rest + Z(7f)), (1.8f, rest - Z(5f)), (2.4f, rest))
            .Scale("Model", (0f, Vector3.One), (2.4f, Vector3.One))
            .Active("Model", (0f, true));
        var use = new AnimationClip("Using", 0.45f)
            .Euler("Model", (0f, rest), (0.45f, rest + new Vector3(0f, 360f, 0f)))
            .Scale("Model", (0f, Vector3.One), (0.15f, new Vector3(1.35f)), (0.45f, Vector3.Zero))
            .Active("Model", (0f, true), (0.45f, false));
        var used = new AnimationClip("Used", 1f, loop: true)
            .Euler("Model", (0f, rest), (1f, rest))
            .Scale("Model", (0f, Vector3.Zero), (1f, Vector3.Zero))
            .Active("Model", (0f, false));
        var reset = new AnimationClip("Resetting", 0.4f)
            .Euler("Model", (0f, rest - new Vector3(0f, 180f, 0f)), (0.4f, rest))
            .Scale("Model", (0f, Vector3.Zero), (0.25f, new Vector3(1.25f)), (0.4f, Vector3.One))
            .Active("Model", (0f, true));

        var c = new AnimatorController("Key");
        c.AddTrigger(KeyBehaviour.UseTrigger);
        c.AddTrigger(KeyBehaviour.ResetTrigger);
        AnimatorState sIdle = c.AddState("Idle", idle);
        AnimatorState sUse = c.AddState("Using", use);
        AnimatorState sUsed = c.AddState("Used", used);
        AnimatorState sReset = c.AddState("Resetting", reset);
        c.AddAnyStateTransition(sUse).When(KeyBehaviour.UseTrigger);
        c.AddAnyStateTransition(sReset).When(KeyBehaviour.ResetTrigger);
        sUse.AddTransition(sUsed).AtExitTime();
        sReset.AddTransition(sIdle).AtExitTime();
        return c;
    }
}
