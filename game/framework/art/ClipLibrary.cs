using Engine;

namespace Game.Art;

/// <summary>
/// Paths of a <see cref="FigureRig"/>'s nodes as clips address them, below the animated object: with the
/// animator on the figure's root the prefix is empty; with it on an ancestor, the prefix is the path down to
/// the figure ("Figure/").
/// </summary>
public readonly struct RigPaths
{
    public RigPaths(string prefix = "")
    {
        Root = prefix.TrimEnd('/');
        string p = Root.Length == 0 ? "" : Root + "/";
        Hips = p + "Hips";
        Torso = Hips + "/Torso";
        Head = Torso + "/Head";
        ShoulderL = Torso + "/ShoulderL";
        ShoulderR = Torso + "/ShoulderR";
        ArmL = ShoulderL + "/ArmL";
        ArmR = ShoulderR + "/ArmR";
        HandR = ArmR + "/HandR";
        HipL = Hips + "/HipL";
        HipR = Hips + "/HipR";
        LegL = HipL + "/LegL";
        LegR = HipR + "/LegR";
    }

    public string Root { get; }
    public string Hips { get; }
    public string Torso { get; }
    public string Head { get; }
    public string ShoulderL { get; }
    public string ShoulderR { get; }
    public string ArmL { get; }
    public string ArmR { get; }
    public string HandR { get; }
    public string HipL { get; }
    public string HipR { get; }
    public string LegL { get; }
    public string LegR { get; }
}

/// <summary>
/// The clips of the art kit, built on the engine's animation clips. Figure clips (idle, walk, run, throw, hit,
/// fall, dance, hop) pose a <see cref="FigureRig"/> through its node paths; object clips (squash, pulse, shake,
/// spin, pop) move any node. Every builder takes a name, a length and the strength of the motion and returns a
/// fresh clip, which a mini-game may extend with curves and events of its own. Figure builders also compose:
/// given <c>into</c> and <c>at</c>, they add their motion to an existing clip from that time on (a hit, then a
/// fall, in one state), lengthening it as needed.
/// Angles: a positive x turn tips a node forward (a hanging arm swings back); z turns an arm out sideways.
/// </summary>
public static class ClipLibrary
{
    private static Vector3 X(float deg) => new(deg, 0f, 0f);

    /// <summary>Adds keys to a clip from a start time on.</summary>
    private readonly struct Keys
    {
        private readonly float _at;

        public Keys(string name, float length, bool loop, AnimationClip? into, float at)
        {
            _at = at;
            Clip = into ?? new AnimationClip(name, at + length, loop);
            if (Clip.length < at + length) Clip.length = at + length;
        }

        public AnimationClip Clip { get; }

        public Keys E(string path, params (float t, Vector3 v)[] keys) => Add(path, ClipProperty.EulerAngles, keys);
        public Keys P(string path, params (float t, Vector3 v)[] keys) => Add(path, ClipProperty.Position, keys);
        public Keys S(string path, params (float t, Vector3 v)[] keys) => Add(path, ClipProperty.Scale, keys);

        public Keys Tag(float t, string tag)
        {
            Clip.AddTag(_at + t, tag);
            return this;
        }

        private Keys Add(string path, ClipProperty property, (float t, Vector3 v)[] keys)
        {
            ClipCurve c = Clip.Curve(path, property);
            foreach (var k in keys) c.Key(_at + k.t, k.v);
            return this;
        }
    }

    // ----- figure clips -----

    /// <summary>Standing and breathing: a small bob of the hips, arms swaying a little. Loops.</summary>
    public static AnimationClip Idle(string name = "Idle", float length = 2f, float amount = 1f, string prefix = "", AnimationClip? into = null, float at = 0f)
    {
        var p = new RigPaths(prefix);
        float h = length * 0.5f;
        Vector3 hips = FigureRig.Rest.Hips;
        return new Keys(name, length, true, into, at)
            .P(p.Hips, (0f, hips), (h, hips - new Vector3(0f, 0.015f * amount, 0f)), (length, hips))
            .E(p.Torso, (0f, Vector3.Zero), (h, X(2f * amount)), (length, Vector3.Zero))
            .E(p.Head, (0f, Vector3.Zero), (h, new Vector3(-2f * amount, 0f, 3f * amount)), (length, Vector3.Zero))
            .E(p.ShoulderL, (0f, new Vector3(0f, 0f, -5f)), (h, new Vector3(3f * amount, 0f, -8f * amount)), (length, new Vector3(0f, 0f, -5f)))
            .E(p.ShoulderR, (0f, new Vector3(0f, 0f, 5f)), (h, new Vector3(3f * amount, 0f, 8f * amount)), (length, new Vector3(0f, 0f, 5f)))
            .Clip;
    }

    /// <summary>
    /// <paramref name="cycles"/> walk cycles in place over <paramref name="length"/> (legs and arms swinging, hips
    /// bobbing twice a cycle); add a root curve to travel. Loops.
    /// </summary>
    public static AnimationClip Walk(string name = "Walk", float length = 0.7f, float stride = 28f, int cycles = 1, string prefix = "", AnimationClip? into = null, float at = 0f)
        => Gait(name, length, stride, lean: 3f, bob: 0.03f, cycles, prefix, into, at);

    /// <summary>Run cycles: longer strides, a forward lean and a higher bob. Loops.</summary>
    public static AnimationClip Run(string name = "Run", float length = 0.45f, float stride = 50f, int cycles = 1, string prefix = "", AnimationClip? into = null, float at = 0f)
        => Gait(name, length, stride, lean: 12f, bob: 0.07f, cycles, prefix, into, at);

    private static AnimationClip Gait(string name, float length, float stride, float lean, float bob, int cycles, string prefix, AnimationClip? into, float at)
    {
        var p = new RigPaths(prefix);
        cycles = Math.Max(1, cycles);
        float cycle = length / cycles;
        Vector3 hips = FigureRig.Rest.Hips, up = new(0f, bob, 0f);
        float arm = stride * 0.8f;
        var k = new Keys(name, length, true, into, at);
        for (int i = 0; i < cycles; i++)
        {
            float t = i * cycle, q = cycle * 0.25f, h = cycle * 0.5f;
            k.E(p.HipL, (t, X(-stride)), (t + h, X(stride)))
             .E(p.HipR, (t, X(stride)), (t + h, X(-stride)))
             .E(p.ShoulderL, (t, new Vector3(arm, 0f, -6f)), (t + h, new Vector3(-arm, 0f, -6f)))
             .E(p.ShoulderR, (t, new Vector3(-arm, 0f, 6f)), (t + h, new Vector3(arm, 0f, 6f)))
             .P(p.Hips, (t, hips), (t + q, hips + up), (t + h, hips), (t + h + q, hips + up))
             .E(p.Torso, (t, new Vector3(lean, 5f, 0f)), (t + h, new Vector3(lean, -5f, 0f)));
        }
        return k.E(p.HipL, (length, X(-stride))).E(p.HipR, (length, X(stride)))
            .E(p.ShoulderL, (length, new Vector3(arm, 0f, -6f))).E(p.ShoulderR, (length, new Vector3(-arm, 0f, 6f)))
            .P(p.Hips, (length, hips)).E(p.Torso, (length, new Vector3(lean, 5f, 0f)))
            .Clip;
    }

    /// <summary>
    /// An overhand throw with the right arm: wind-up behind the head, a forward swing that releases at
    /// <paramref name="release"/> of the length (a "Release" tag there), follow-through and back to rest. The
    /// torso turns by <paramref name="aim"/> degrees at the release (negative aims left).
    /// </summary>
    public static AnimationClip Throw(string name = "Throw", float length = 0.9f, float release = 0.55f, float aim = 0f, string prefix = "", AnimationClip? into = null, float at = 0f)
    {
        var p = new RigPaths(prefix);
        float wind = length * release * 0.7f, rel = length * release, follow = Math.Min(length, rel + length * 0.2f);
        return new Keys(name, length, false, into, at)
            .E(p.ShoulderR, (0f, Vector3.Zero), (wind, new Vector3(150f, 0f, 20f)), (rel, new Vector3(285f, 0f, 5f)),
                (follow, new Vector3(330f, 0f, 0f)), (length, new Vector3(360f, 0f, 5f)))
            .E(p.ShoulderL, (0f, Vector3.Zero), (wind, new Vector3(-70f, 0f, -20f)), (rel, new Vector3(-20f, 0f, -30f)), (length, new Vector3(0f, 0f, -5f)))
            .E(p.Torso, (0f, Vector3.Zero), (wind, new Vector3(-10f, 28f, 0f)), (rel, new Vector3(14f, aim - 18f, 0f)),
                (follow, new Vector3(10f, aim - 12f, 0f)), (length, Vector3.Zero))
            .E(p.HipL, (0f, Vector3.Zero), (wind, X(-18f)), (rel, X(-8f)), (length, Vector3.Zero))
            .E(p.HipR, (0f, Vector3.Zero), (wind, X(10f)), (rel, X(14f)), (length, Vector3.Zero))
            .Tag(rel, "Release")
            .Clip;
    }

    /// <summary>Struck: knocked back with arms flung out, then recovering.</summary>
    public static AnimationClip Hit(string name = "Hit", float length = 0.7f, float amount = 1f, string prefix = "", AnimationClip? into = null, float at = 0f)
    {
        var p = new RigPaths(prefix);
        float k = length * 0.15f, hold = length * 0.5f;
        Vector3 hips = FigureRig.Rest.Hips;
        return new Keys(name, length, false, into, at)
            .E(p.Torso, (0f, Vector3.Zero), (k, X(-25f * amount)), (hold, X(-14f * amount)), (length, Vector3.Zero))
            .E(p.Head, (0f, Vector3.Zero), (k, new Vector3(-30f * amount, 0f, 8f)), (hold, X(-12f * amount)), (length, Vector3.Zero))
            .E(p.ShoulderL, (0f, Vector3.Zero), (k, new Vector3(-40f, 0f, -75f * amount)), (hold, new Vector3(-20f, 0f, -50f)), (length, Vector3.Zero))
            .E(p.ShoulderR, (0f, Vector3.Zero), (k, new Vector3(-40f, 0f, 75f * amount)), (hold, new Vector3(-20f, 0f, 50f)), (length, Vector3.Zero))
            .P(p.Hips, (0f, hips), (k, hips - new Vector3(0f, 0.05f, 0.04f)), (length, hips))
            .Clip;
    }

    /// <summary>Toppling over backwards (or forwards) about the feet, arms up, ending lying down.</summary>
    public static AnimationClip Fall(string name = "Fall", float length = 1f, bool backwards = true, string prefix = "", AnimationClip? into = null, float at = 0f)
    {
        var p = new RigPaths(prefix);
        float tip = backwards ? -90f : 90f, t1 = length * 0.25f, t2 = length * 0.7f;
        return new Keys(name, length, false, into, at)
            .E(p.Root, (0f, Vector3.Zero), (t1, X(tip * 0.15f)), (t2, X(tip)), (length, X(tip * 0.96f)))
            .E(p.ShoulderL, (0f, Vector3.Zero), (t1, new Vector3(-150f, 0f, -30f)), (t2, new Vector3(-170f, 0f, -50f)), (length, new Vector3(-160f, 0f, -60f)))
            .E(p.ShoulderR, (0f, Vector3.Zero), (t1, new Vector3(-150f, 0f, 30f)), (t2, new Vector3(-170f, 0f, 50f)), (length, new Vector3(-160f, 0f, 60f)))
            .E(p.HipL, (0f, Vector3.Zero), (t2, X(-35f)), (length, X(-20f)))
            .E(p.HipR, (0f, Vector3.Zero), (t2, X(-15f)), (length, X(-10f)))
            .E(p.Head, (0f, Vector3.Zero), (t1, X(20f)), (length, X(10f)))
            .Clip;
    }

    /// <summary>A happy dance: hips swaying, arms up and waving, head bobbing. Loops.</summary>
    public static AnimationClip Dance(string name = "Dance", float length = 1.2f, float amount = 1f, string prefix = "", AnimationClip? into = null, float at = 0f)
    {
        var p = new RigPaths(prefix);
        float q = length * 0.25f, h = length * 0.5f, t3 = length * 0.75f;
        Vector3 hips = FigureRig.Rest.Hips;
        Vector3 sway = new(0.06f * amount, 0f, 0f), dip = new(0f, -0.04f * amount, 0f);
        return new Keys(name, length, true, into, at)
            .P(p.Hips, (0f, hips), (q, hips + sway + dip), (h, hips), (t3, hips - sway + dip), (length, hips))
            .E(p.ShoulderL, (0f, new Vector3(0f, 0f, -150f)), (q, new Vector3(-10f, 0f, -125f)), (h, new Vector3(0f, 0f, -150f)), (t3, new Vector3(10f, 0f, -165f)), (length, new Vector3(0f, 0f, -150f)))
            .E(p.ShoulderR, (0f, new Vector3(0f, 0f, 150f)), (q, new Vector3(10f, 0f, 165f)), (h, new Vector3(0f, 0f, 150f)), (t3, new Vector3(-10f, 0f, 125f)), (length, new Vector3(0f, 0f, 150f)))
            .E(p.Head, (0f, Vector3.Zero), (q, new Vector3(0f, 0f, -10f * amount)), (h, Vector3.Zero), (t3, new Vector3(0f, 0f, 10f * amount)), (length, Vector3.Zero))
            .E(p.Torso, (0f, Vector3.Zero), (q, new Vector3(0f, 10f, 4f)), (h, Vector3.Zero), (t3, new Vector3(0f, -10f, -4f)), (length, Vector3.Zero))
            .E(p.HipL, (0f, Vector3.Zero), (q, X(-25f * amount)), (h, Vector3.Zero), (length, Vector3.Zero))
            .E(p.HipR, (0f, Vector3.Zero), (h, Vector3.Zero), (t3, X(-25f * amount)), (length, Vector3.Zero))
            .Clip;
    }

    /// <summary>A hop on the spot: crouch, jump <paramref name="height"/> up with the arms raised, land with a squash.</summary>
    public static AnimationClip Hop(string name = "Hop", float length = 0.5f, float height = 0.35f, string prefix = "", AnimationClip? into = null, float at = 0f)
    {
        var p = new RigPaths(prefix);
        float c = length * 0.15f, top = length * 0.5f, land = length * 0.85f;
        return new Keys(name, length, false, into, at)
            .P(p.Root, (0f, Vector3.Zero), (c, Vector3.Zero), (top, new Vector3(0f, height, 0f)), (land, Vector3.Zero), (length, Vector3.Zero))
            .S(p.Root, (0f, Vector3.One), (c, new Vector3(1.08f, 0.88f, 1.08f)), (top * 0.8f, new Vector3(0.94f, 1.08f, 0.94f)),
                (land, new Vector3(1.08f, 0.9f, 1.08f)), (length, Vector3.One))
            .E(p.ShoulderL, (0f, Vector3.Zero), (top, new Vector3(-20f, 0f, -140f)), (length, Vector3.Zero))
            .E(p.ShoulderR, (0f, Vector3.Zero), (top, new Vector3(-20f, 0f, 140f)), (length, Vector3.Zero))
            .E(p.HipL, (0f, Vector3.Zero), (top, X(-30f)), (length, Vector3.Zero))
            .E(p.HipR, (0f, Vector3.Zero), (top, X(-20f)), (length, Vector3.Zero))
            .Clip;
    }

    // ----- object clips -----

    /// <summary>A squash and stretch of the node at <paramref name="path"/> around its scale <paramref name="baseScale"/>.</summary>
    public static AnimationClip Squash(string path = "", string name = "Squash", float length = 0.4f, float amount = 0.2f, Vector3? baseScale = null)
    {
        Vector3 b = baseScale ?? Vector3.One;
        return new AnimationClip(name, length)
            .Scale(path, (0f, b), (length * 0.3f, b * new Vector3(1f + amount, 1f - amount, 1f + amount)),
                (length * 0.65f, b * new Vector3(1f - amount * 0.5f, 1f + amount * 0.5f, 1f - amount * 0.5f)), (length, b));
    }

    /// <summary>A gentle swell of the node's scale and back (a beat, an attention pulse). Loops unless told.</summary>
    public static AnimationClip Pulse(string path = "", string name = "Pulse", float length = 0.6f, float amount = 0.12f, Vector3? baseScale = null, bool loop = true)
    {
        Vector3 b = baseScale ?? Vector3.One;
        return new AnimationClip(name, length, loop)
            .Scale(path, (0f, b), (length * 0.5f, b * (1f + amount)), (length, b));
    }

    /// <summary>A decaying side-to-side shake of the node along <paramref name="axis"/> around <paramref name="basePosition"/>.</summary>
    public static AnimationClip Shake(string path = "", string name = "Shake", float length = 0.4f, float amplitude = 0.1f, Vector3? basePosition = null, Vector3? axis = null)
    {
        Vector3 b = basePosition ?? Vector3.Zero, a = Vector3.Normalize(axis ?? Vector3.UnitX) * amplitude;
        var clip = new AnimationClip(name, length);
        ClipCurve c = clip.Curve(path, ClipProperty.Position);
        const int swings = 6;
        c.Key(0f, b);
        for (int i = 1; i < swings; i++)
        {
            float decay = 1f - i / (float)swings;
            c.Key(length * i / swings, b + a * ((i % 2 == 1 ? 1f : -1f) * decay));
        }
        c.Key(length, b);
        return clip;
    }

    /// <summary>Whole turns of the node about a local axis (y by default). Loops unless told.</summary>
    public static AnimationClip Spin(string path = "", string name = "Spin", float length = 1f, float turns = 1f, Vector3? axis = null, bool loop = true)
    {
        Vector3 a = Vector3.Normalize(axis ?? Vector3.UnitY);
        return new AnimationClip(name, length, loop)
            .Euler(path, (0f, Vector3.Zero), (length, a * (360f * turns)));
    }

    /// <summary>
    /// Popping in (from nothing, past its size, settling) or, with <paramref name="appear"/> false, popping
    /// out (swelling, then gone: the node is switched off at the end).
    /// </summary>
    public static AnimationClip Pop(string path = "", string name = "Pop", float length = 0.35f, bool appear = true, Vector3? baseScale = null)
    {
        Vector3 b = baseScale ?? Vector3.One;
        var clip = new AnimationClip(name, length);
        if (appear)
            clip.Scale(path, (0f, Vector3.Zero), (length * 0.6f, b * 1.2f), (length, b)).Active(path, (0f, true));
        else
            clip.Scale(path, (0f, b), (length * 0.4f, b * 1.25f), (length, Vector3.Zero)).Active(path, (0f, true), (length, false));
        return clip;
    }
}

/// <summary>
/// A whole pose of a <see cref="FigureRig"/>: the hips' place and the turn of each node (the figure's own space:
/// +z forward, a positive x turn tips a node forward, z turns an arm out, left negative). Clips key a pose at a
/// time with <see cref="RigPoses.Pose"/>, so a state made of poses sets every node it moves from its first key.
/// </summary>
public readonly record struct RigPose(Vector3 Hips, Vector3 Root, Vector3 Torso, Vector3 Head, Vector3 ShoulderL, Vector3 ShoulderR, Vector3 HipL, Vector3 HipR)
{
    /// <summary>Standing at rest, arms hanging a little out.</summary>
    public static RigPose Stand { get; } = new(FigureRig.Rest.Hips, Vector3.Zero, Vector3.Zero, Vector3.Zero,
        new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), Vector3.Zero, Vector3.Zero);

    /// <summary>The same pose with other arms.</summary>
    public RigPose Arms(Vector3 left, Vector3 right) => this with { ShoulderL = left, ShoulderR = right };
}

/// <summary>Keys whole <see cref="RigPose"/>s into clips.</summary>
public static class RigPoses
{
    /// <summary>Keys every node of <paramref name="pose"/> at <paramref name="time"/>, the figure at <paramref name="prefix"/> below the animated object.</summary>
    public static AnimationClip Pose(this AnimationClip clip, float time, RigPose pose, string prefix = "")
    {
        var r = new RigPaths(prefix);
        clip.Curve(r.Hips, ClipProperty.Position).Key(time, pose.Hips);
        clip.Curve(r.Root, ClipProperty.EulerAngles).Key(time, pose.Root);
        clip.Curve(r.Torso, ClipProperty.EulerAngles).Key(time, pose.Torso);
        clip.Curve(r.Head, ClipProperty.EulerAngles).Key(time, pose.Head);
        clip.Curve(r.ShoulderL, ClipProperty.EulerAngles).Key(time, pose.ShoulderL);
        clip.Curve(r.ShoulderR, ClipProperty.EulerAngles).Key(time, pose.ShoulderR);
        clip.Curve(r.HipL, ClipProperty.EulerAngles).Key(time, pose.HipL);
        clip.Curve(r.HipR, ClipProperty.EulerAngles).Key(time, pose.HipR);
        return clip;
    }
}

/// <summary>State machines from clips, for the common case of one state per clip.</summary>
public static class StateMachines
{
    /// <summary>
    /// A controller with one state per clip, named after the clip; the first clip is the default state. With
    /// <paramref name="direction"/>, a float "Direction" (default 1) is every state's speed multiplier, so a
    /// state can be played backwards.
    /// </summary>
    public static AnimatorController Build(string name, bool direction, params AnimationClip[] clips)
    {
        var c = new AnimatorController(name);
        if (direction) c.AddFloat("Direction", 1f);
        foreach (AnimationClip clip in clips)
        {
            AnimatorState s = c.AddState(clip.name, clip);
            if (direction) s.speedParameter = "Direction";
        }
        return c;
    }

    /// <summary>
    /// A thing that stays as it is ("Full") until <paramref name="trigger"/>, then swells and pops away to nothing
    /// ("Broken"): a heart that is lost, a token that is used.
    /// </summary>
    public static AnimatorController PopAway(string name, string trigger)
    {
        var c = new AnimatorController(name);
        c.AddTrigger(trigger);
        var full = new AnimationClip("Full", 1f, loop: true).Scale("", (0f, Vector3.One));
        var broken = new AnimationClip("Broken", 0.35f).Scale("", (0f, Vector3.One), (0.12f, new Vector3(1.35f, 1.35f, 1f)), (0.35f, Vector3.Zero));
        c.AddState("Full", full);
        AnimatorState gone = c.AddState("Broken", broken);
        c.AddAnyStateTransition(gone).When(trigger).canTransitionToSelf = false;
        return c;
    }

    /// <summary>Adds an animator playing <paramref name="controller"/> to the object.</summary>
    public static Animator Attach(GameObject go, AnimatorController controller)
    {
        Animator a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        return a;
    }

    /// <summary>
    /// Sets <paramref name="trigger"/> and drops every other trigger of the controller. A trigger set for the state
    /// already playing stays set (its transition does not go to the state itself), and would otherwise fire after the
    /// next trigger's state has begun; states switched by triggers alone use this.
    /// </summary>
    public static void SetOnlyTrigger(this Animator animator, int trigger)
    {
        if (animator.runtimeAnimatorController is { } controller)
        {
            IReadOnlyList<AnimatorControllerParameter> ps = controller.parameters;
            for (int i = 0; i < ps.Count; i++)
                if (ps[i].type == AnimatorControllerParameterType.Trigger && ps[i].nameHash != trigger) animator.ResetTrigger(ps[i].nameHash);
        }
        animator.SetTrigger(trigger);
    }

    /// <summary>Makes the trigger <paramref name="trigger"/> (added when the controller lacks it) play <paramref name="to"/> from any other state.</summary>
    public static void PlayOnTrigger(this AnimatorController controller, string trigger, string to)
    {
        AnimatorState b = controller.FindState(to) ?? throw new ArgumentException($"no state '{to}' in '{controller.name}'", nameof(to));
        bool has = false;
        foreach (AnimatorControllerParameter p in controller.parameters) has |= p.name == trigger;
        if (!has) controller.AddTrigger(trigger);
        controller.AddAnyStateTransition(b).When(trigger).canTransitionToSelf = false;
    }

    /// <summary>Makes <paramref name="from"/> go on to <paramref name="to"/> when it ends.</summary>
    public static void ThenPlay(this AnimatorController controller, string from, string to)
    {
        AnimatorState a = controller.FindState(from) ?? throw new ArgumentException($"no state '{from}' in '{controller.name}'", nameof(from));
        AnimatorState b = controller.FindState(to) ?? throw new ArgumentException($"no state '{to}' in '{controller.name}'", nameof(to));
        a.AddTransition(b).AtExitTime();
    }
}
