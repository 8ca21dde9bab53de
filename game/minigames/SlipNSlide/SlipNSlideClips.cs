using Engine;
using Game.Art;
using static GameMechBehaviours.MiniGames.SlipNSlide.SlipNSlideTemplate;

namespace GameMechBehaviours.MiniGames.SlipNSlide;

/// <summary>
/// The state machines of SlipNSlide: the character's (idle at the top, the slide into the pool and six ways to
/// fail, each raising the slide's end event once), the slide's (splashes, sand puffs, dizzy stars and the
/// rumbles of the slide) and the timing bar's.
/// </summary>
public static class SlipNSlideClips
{
    public const string PoolSplash = "PoolSplash", SidePuff = "SidePuff", DeckPuff = "DeckPuff", FarPuff = "FarPuff";
    public const string LyingStars = "LyingStars", SittingStars = "SittingStars", ChuteStars = "ChuteStars";
    private const string Mover = "Mover";
    private const string Figure = "Mover/Facing/Figure";

    /// <summary>Where the character lands (world): in the pool, on the sand beside the chute, on the deck, past the pool.</summary>
    public static readonly Vector3 PoolLanding = new(0f, 0f, -2.6f);
    public static readonly Vector3 SideLanding = new(1.7f, 0f, 1.0f);
    public static readonly Vector3 DeckLanding = new(-2.55f, 0f, -2.2f);
    public static readonly Vector3 FarLanding = new(0.3f, 0f, -4.9f);

    /// <summary>The end of each slide (its parameterless event), seconds into its state.</summary>
    public const float SuccessEnd = 2.5f;

    // ----- poses of the figure -----

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static readonly RigPose Stand = RigPose.Stand;
    private static readonly RigPose Ready = new(FigureRig.Rest.Hips - V(0, 0.06f, 0), Vector3.Zero, V(22, 0, 0), V(-12, 0, 0), V(40, 0, -12), V(40, 0, 12), V(-12, 0, 0), V(-12, 0, 0));
    private static readonly RigPose Sit = new(V(0, 0.2f, 0), Vector3.Zero, V(-14, 0, 0), V(10, 0, 0), V(-25, 0, -38), V(-25, 0, 38), V(-86, 0, -5), V(-86, 0, 5));
    private static readonly RigPose SitArmsUp = Sit.Arms(V(0, 0, -155), V(0, 0, 155));
    private static readonly RigPose Dizzy = Sit with { Torso = V(4, 0, 12), Head = V(6, 0, 18), ShoulderL = V(0, 0, -12), ShoulderR = V(0, 0, 12) };
    private static readonly RigPose LieBack = new(FigureRig.Rest.Hips, V(-90, 0, 0), V(-6, 0, 0), V(-15, 0, 0), V(0, 0, -85), V(0, 0, 85), V(0, 0, -10), V(0, 0, 10));
    private static readonly RigPose Belly = new(FigureRig.Rest.Hips, V(88, 0, 0), V(-10, 0, 0), V(-35, 0, 0), V(-165, 0, -20), V(-165, 0, 20), V(8, 0, -8), V(8, 0, 8));
    private static readonly RigPose BellyKickA = Belly with { HipL = V(-25, 0, -8), HipR = V(25, 0, 8), ShoulderL = V(-150, 0, -40) };
    private static readonly RigPose BellyKickB = Belly with { HipL = V(25, 0, -8), HipR = V(-25, 0, 8), ShoulderR = V(-150, 0, 40) };
    private static readonly RigPose Tuck = new(V(0, 0.42f, 0), Vector3.Zero, V(42, 0, 0), V(30, 0, 0), V(-70, 0, -20), V(-70, 0, 20), V(-115, 0, -6), V(-115, 0, 6));
    private static readonly RigPose Splay = new(FigureRig.Rest.Hips, Vector3.Zero, V(-12, 0, 0), V(-20, 0, 0), V(-20, 0, -125), V(-20, 0, 125), V(-25, 0, -28), V(20, 0, 28));
    private static readonly RigPose Cheer = Stand.Arms(V(0, 0, -155), V(0, 0, 155)) with { Head = V(-12, 0, 0) };
    private static readonly RigPose CheerB = Stand.Arms(V(-10, 0, -135), V(-10, 0, 165)) with { Head = V(-12, 0, 8) };

    private static AnimationClip At(this AnimationClip clip, float t, RigPose p) => clip.Pose(t, p, Figure);

    // ----- where the character goes -----

    /// <summary>The mover's place (relative to the top of the chute, where the character's root stands).</summary>
    private static Vector3 Local(Vector3 world) => world - Layout.Top;

    /// <summary>Keys the mover at a place with a pitch.</summary>
    private static AnimationClip Place(this AnimationClip clip, float t, Vector3 world, float pitch = 0f, float roll = 0f)
    {
        clip.Curve(Mover, ClipProperty.Position).Key(t, Local(world));
        clip.Curve(Mover, ClipProperty.EulerAngles).Key(t, V(pitch, 0f, roll));
        clip.Curve(Figure, ClipProperty.Position).Key(t, Vector3.Zero);
        return clip;
    }

    /// <summary>Slides down the chute from <paramref name="s0"/> to <paramref name="s1"/> between two times, speeding up, tilted with the chute.</summary>
    private static AnimationClip Slide(this AnimationClip clip, float t0, float t1, float s0, float s1, float lift = 0f, float power = 1.5f)
    {
        const int samples = 8;
        for (int i = 0; i <= samples; i++)
        {
            float u = i / (float)samples;
            float s = s0 + (s1 - s0) * MathF.Pow(u, power);
            clip.Place(t0 + (t1 - t0) * u, Layout.Chute(s) + V(0f, lift, 0f), -Layout.SlopeDegrees(s));
        }
        return clip;
    }

    /// <summary>Flies on an arc <paramref name="height"/> above the straight line, pitching from one angle to another.</summary>
    private static AnimationClip Arc(this AnimationClip clip, float t0, float t1, Vector3 from, Vector3 to, float height, float pitch0 = 0f, float pitch1 = 0f, float roll1 = 0f)
    {
        const int samples = 8;
        for (int i = 0; i <= samples; i++)
        {
            float u = i / (float)samples;
            Vector3 p = Vector3.LerpClamped(from, to, u) + V(0f, 4f * height * u * (1f - u), 0f);
            clip.Place(t0 + (t1 - t0) * u, p, pitch0 + (pitch1 - pitch0) * u, roll1 * u);
        }
        return clip;
    }

    /// <summary>
    /// Tumbles head over heels (<paramref name="turns"/> forward turns of the figure, curled up) while sliding down
    /// the chute; the figure turns about its middle, not its feet.
    /// </summary>
    private static AnimationClip Tumble(this AnimationClip clip, float t0, float t1, float s0, float s1, float turns)
    {
        var r = new RigPaths(Figure);
        int samples = (int)MathF.Ceiling(turns * 8f);
        const float middle = 0.55f * Layout.FigureScale;
        for (int i = 0; i <= samples; i++)
        {
            float u = i / (float)samples, t = t0 + (t1 - t0) * u;
            float s = s0 + (s1 - s0) * u;
            float angle = 360f * turns * u, rad = angle * MathF.PI / 180f;
            clip.Curve(Mover, ClipProperty.Position).Key(t, Local(Layout.Chute(s)));
            clip.Curve(Mover, ClipProperty.EulerAngles).Key(t, V(-Layout.SlopeDegrees(s), 0f, 0f));
            clip.Curve(r.Root, ClipProperty.EulerAngles).Key(t, V(angle, 0f, 0f));
            clip.Curve(Figure, ClipProperty.Position).Key(t, V(0f, middle - middle * MathF.Cos(rad), -middle * MathF.Sin(rad)));
        }
        return clip;
    }

    private static AnimationClip Calls(this AnimationClip clip, float t, string method) => clip.AddMethodEvent(t, method);

    // ----- the character's states -----

    /// <summary>The character's state machine; <paramref name="waterY"/> is the pool's water line.</summary>
    public static AnimatorController CharacterController(float waterY)
    {
        Vector3 swim = PoolLanding with { Y = waterY - 1.45f };
        var rig = new RigPaths(Figure);
        var idle = ClipLibrary.Idle(SlipNSlideAnimatorsController.IdleState, 2f, prefix: Figure).Place(0f, Layout.Top);
        foreach (string node in new[] { rig.Root, rig.HipL, rig.HipR }) idle.Curve(node, ClipProperty.EulerAngles).Key(0f, Vector3.Zero);

        // The slide into the pool: sit, slide, fly off the end into the water with a splash, come up cheering.
        var success = new AnimationClip(SlipNSlideAnimatorsController.SuccessState, 3f)
            .Place(0f, Layout.Top).At(0f, Stand).At(0.3f, Sit).Place(0.3f, Layout.Top)
            .Slide(0.3f, 1.45f, 0f, 1f)
            .At(1.45f, Sit).Arc(1.45f, 1.8f, Layout.Chute(1f), swim + V(0f, 0.5f, 0f), 0.5f)
            .At(1.8f, Splay).Place(2.05f, swim + V(0f, -0.25f, 0f)).At(2.05f, Stand)
            .Place(2.4f, swim).At(2.4f, Cheer).At(2.7f, CheerB).At(3f, Cheer).Place(3f, swim)
            .Calls(1.8f, nameof(CharacterHitVibrationDetector.VibrateSuccess))
            .AddSignal(SuccessEnd);

        // 1: slips on the wet platform and lands on its back.
        Vector3 top = Layout.Top;
        var fail1 = new AnimationClip(SlipNSlideAnimatorsController.FailPrefix + "1", 2.2f)
            .Place(0f, top).At(0f, Stand).At(0.3f, Ready).Place(0.3f, top + V(0f, 0f, -0.15f))
            .At(0.5f, Splay with { Root = V(-30, 0, 0) }).Place(0.5f, top + V(0f, 0.25f, -0.3f))
            .At(0.8f, LieBack).Place(0.8f, top + V(0f, 0.05f, -0.3f))
            .At(1.5f, LieBack with { Head = V(-30, 0, 10) }).At(2.2f, LieBack)
            .Calls(0.8f, nameof(CharacterHitVibrationDetector.VibrateFail))
            .AddSignal(2.0f);

        // 2: slides too fast and flies off the side onto the sand.
        Vector3 off = Layout.Chute(0.55f);
        var fail2 = new AnimationClip(SlipNSlideAnimatorsController.FailPrefix + "2", 2.7f)
            .Place(0f, top).At(0f, Stand).At(0.3f, Sit).Place(0.3f, top)
            .Slide(0.3f, 1.05f, 0f, 0.55f)
            .At(1.05f, Sit).At(1.3f, Splay)
            .Arc(1.05f, 1.7f, off, SideLanding, 1.0f, -Layout.SlopeDegrees(0.55f), -80f, -20f)
            .At(1.7f, Belly with { Root = Vector3.Zero }).At(2.1f, BellyKickA with { Root = Vector3.Zero }).At(2.4f, BellyKickB with { Root = Vector3.Zero })
            .At(2.7f, Belly with { Root = Vector3.Zero }).Place(2.7f, SideLanding, -80f, -20f)
            .Calls(1.7f, nameof(CharacterHitVibrationDetector.VibrateFail))
            .AddSignal(2.5f);

        // 3: a belly flop onto the chute that sticks halfway down, legs kicking.
        var fail3 = new AnimationClip(SlipNSlideAnimatorsController.FailPrefix + "3", 2.7f)
            .Place(0f, top).At(0f, Stand).At(0.25f, Ready).Place(0.25f, top)
            .At(0.55f, Belly with { Root = V(70, 0, 0) }).Place(0.55f, top + V(0f, 0.15f, 0f))
            .Slide(0.55f, 1.7f, 0.02f, 0.33f, lift: 0.02f, power: 0.6f)
            .At(0.75f, Belly with { Root = V(90, 0, 0) })
            .At(1.7f, Belly with { Root = V(90, 0, 0) })
            .At(1.95f, BellyKickA with { Root = V(90, 0, 0) }).At(2.2f, BellyKickB with { Root = V(90, 0, 0) })
            .At(2.45f, BellyKickA with { Root = V(90, 0, 0) }).At(2.7f, Belly with { Root = V(90, 0, 0) })
            .Calls(0.55f, nameof(CharacterHitVibrationDetector.VibrateFail))
            .AddSignal(2.5f);

        // 4: trips at the top, tumbles down the chute and bounces out onto the deck.
        var fail4 = new AnimationClip(SlipNSlideAnimatorsController.FailPrefix + "4", 2.8f)
            .Place(0f, top).At(0f, Stand).At(0.25f, Ready with { Torso = V(45, 0, 0) }).Place(0.25f, top)
            .At(0.35f, Tuck).Tumble(0.35f, 1.5f, 0f, 0.92f, 2.5f)
            .At(1.5f, Tuck).At(1.65f, Splay)
            .Arc(1.5f, 2.0f, Layout.Chute(0.92f), DeckLanding, 0.9f, -Layout.SlopeDegrees(0.92f), 0f)
            .At(2.0f, LieBack).At(2.8f, LieBack with { Head = V(-30, 0, -12) }).Place(2.8f, DeckLanding)
            .Calls(2.0f, nameof(CharacterHitVibrationDetector.VibrateFail))
            .AddSignal(2.6f);

        // 5: jumps onto the chute, bounces off it and lands back on the platform, dizzy.
        var fail5 = new AnimationClip(SlipNSlideAnimatorsController.FailPrefix + "5", 2.2f)
            .Place(0f, top).At(0f, Stand).At(0.2f, Ready).Place(0.2f, top)
            .At(0.4f, Sit).Place(0.4f, top + V(0f, 0.05f, -0.45f), -8f)
            .At(0.6f, Splay).Place(0.65f, top + V(0f, 0.9f, 0.1f), 25f)
            .At(0.95f, Sit).Place(0.95f, top + V(0f, 0f, 0.35f))
            .At(1.2f, Dizzy).At(1.6f, Dizzy with { Head = V(6, 0, -18), Torso = V(4, 0, -12) }).At(2.0f, Dizzy).At(2.2f, Dizzy with { Head = V(6, 0, -10) })
            .Place(2.2f, top + V(0f, 0f, 0.35f))
            .Calls(0.95f, nameof(CharacterHitVibrationDetector.VibrateFail))
            .AddSignal(2.0f);

        // 6: far too fast: flies over the whole pool and lands on the deck beyond it.
        var fail6 = new AnimationClip(SlipNSlideAnimatorsController.FailPrefix + "6", 3f)
            .Place(0f, top).At(0f, Stand).At(0.3f, SitArmsUp).Place(0.3f, top)
            .Slide(0.3f, 1.2f, 0f, 1f, power: 1.2f)
            .At(1.2f, SitArmsUp).At(1.45f, Splay)
            .Arc(1.2f, 2.1f, Layout.Chute(1f), FarLanding, 1.6f, 0f, 0f)
            .At(2.1f, Belly).At(2.5f, BellyKickA).At(2.8f, BellyKickB).At(3f, Belly).Place(3f, FarLanding)
            .Calls(2.1f, nameof(CharacterHitVibrationDetector.VibrateFail))
            .AddSignal(2.8f);

        return StateMachines.Build("Chibi", false, idle, success, fail1, fail2, fail3, fail4, fail5, fail6);
    }

    // ----- the slide's states -----

    private static AnimationClip Shows(this AnimationClip clip, string node, float from, float to, float size = 1f)
    {
        clip.Active(node, (0f, false), (from, true), (to, false));
        float mid = from + (to - from) * 0.35f;
        return clip.Scale(node, (0f, Vector3.Zero), (from, V(0.2f, 0.2f, 0.2f) * size), (mid, V(1.1f, 1.3f, 1.1f) * size), (to, V(1.25f, 0.3f, 1.25f) * size));
    }

    private static AnimationClip Spins(this AnimationClip clip, string node, float from, float to)
        => clip.Active(node, (0f, false), (from, true), (to, false)).Euler(node, (from, Vector3.Zero), (to, V(0f, 360f * (to - from), 0f)));

    private static AnimationClip AllOff(this AnimationClip clip)
    {
        foreach (string n in new[] { PoolSplash, SidePuff, DeckPuff, FarPuff, LyingStars, SittingStars, ChuteStars })
            if (!HasCurve(clip, n)) clip.Active(n, (0f, false));
        return clip;
    }

    private static bool HasCurve(AnimationClip clip, string path)
    {
        foreach (ClipCurve c in clip.curves)
            if (c.path == path && c.property == ClipProperty.Active) return true;
        return false;
    }

    /// <summary>The slide's state machine: what shows around the character, and the rumble and bumps of each slide.</summary>
    public static AnimatorController EnvironmentController()
    {
        const string Long = nameof(EnvironmentHitVibrationDetector.VibrateMediumLong), Bump = nameof(EnvironmentHitVibrationDetector.VibrateSingleMedium);
        var idle = new AnimationClip("Idle", 1f, loop: true).AllOff();
        var success = new AnimationClip(SlipNSlideAnimatorsController.SuccessState, 3f).Shows(PoolSplash, 1.8f, 2.8f, 1.2f).AllOff().Calls(0.35f, Long);
        var fail1 = new AnimationClip(SlipNSlideAnimatorsController.FailPrefix + "1", 2.2f).Spins(LyingStars, 0.85f, 2.2f).AllOff().Calls(0.8f, Bump);
        var fail2 = new AnimationClip(SlipNSlideAnimatorsController.FailPrefix + "2", 2.7f).Shows(SidePuff, 1.7f, 2.4f).AllOff().Calls(0.35f, Long).Calls(1.7f, Bump);
        var fail3 = new AnimationClip(SlipNSlideAnimatorsController.FailPrefix + "3", 2.7f).Spins(ChuteStars, 1.7f, 2.7f).AllOff().Calls(0.55f, Bump);
        var fail4 = new AnimationClip(SlipNSlideAnimatorsController.FailPrefix + "4", 2.8f).Shows(DeckPuff, 2.0f, 2.7f).AllOff().Calls(0.35f, Long).Calls(2.0f, Bump);
        var fail5 = new AnimationClip(SlipNSlideAnimatorsController.FailPrefix + "5", 2.2f).Spins(SittingStars, 1.0f, 2.2f).AllOff().Calls(0.4f, Bump);
        var fail6 = new AnimationClip(SlipNSlideAnimatorsController.FailPrefix + "6", 3f).Shows(FarPuff, 2.1f, 2.9f).AllOff().Calls(0.35f, Long).Calls(2.1f, Bump);
        return StateMachines.Build("Slide", false, idle, success, fail1, fail2, fail3, fail4, fail5, fail6);
    }

    // ----- the bar -----

    /// <summary>
    /// The bar: pops in when a try begins ("Enter"; also its first state, so it shows when the level starts) and
    /// shrinks away when a tap is judged ("End").
    /// </summary>
    public static AnimatorController BarController()
    {
        var c = new AnimatorController("TimingBar");
        c.AddTrigger(TimingBarController.EnterTrigger).AddTrigger(TimingBarController.EndTrigger);
        var enter = new AnimationClip("Enter", 0.3f).Scale("", (0f, Vector3.Zero), (0.2f, V(1.08f, 1.08f, 1f)), (0.3f, Vector3.One));
        var idle = new AnimationClip("Idle", 1f, loop: true).Scale("", (0f, Vector3.One));
        var end = new AnimationClip("End", 0.25f).Scale("", (0f, Vector3.One), (0.08f, V(1.05f, 1.05f, 1f)), (0.25f, Vector3.Zero));
        AnimatorState sEnter = c.AddState("Enter", enter), sIdle = c.AddState("Idle", idle), sEnd = c.AddState("End", end);
        sEnter.AddTransition(sIdle).AtExitTime();
        c.AddAnyStateTransition(sEnter).When(TimingBarController.EnterTrigger).canTransitionToSelf = false;
        c.AddAnyStateTransition(sEnd).When(TimingBarController.EndTrigger).canTransitionToSelf = false;
        return c;
    }
}
