/*
 * Builds figures and props on a headless engine host and checks that the art kit's clips fit them.
 * Clips find their targets by node path, so a renamed node or a wrong prefix would leave a curve
 * with nothing to move; the tests therefore compare paths with the real hierarchy and also play
 * the clips through a state machine. The other tests measure each outfit's figure, check the pose
 * in which object clips end, and check the timing when two clips are written into one. Time
 * advances only when a test steps the host, which must exist before any node is built.
 */
using Engine;
using Game.Art;
using Xunit;

namespace Game.Tests;

/// <summary>The shared art kit: figures with their named nodes in every outfit, clips that reach those nodes.</summary>
public sealed class ArtKitTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Clips => new() { "Idle", "Walk", "Run", "Throw", "Hit", "Fall", "Dance", "Hop" };

    /// <summary>
    /// Hop is the fallback arm, so a name added to Clips without an arm of its own would test Hop
    /// again instead of failing.
    /// </summary>
    private static AnimationClip Make(string kind, string prefix) => kind switch
    {
        "Idle" => ClipLibrary.Idle(prefix: prefix),
        "Walk" => ClipLibrary.Walk(prefix: prefix),
        "Run" => ClipLibrary.Run(prefix: prefix),
        "Throw" => ClipLibrary.Throw(prefix: prefix),
        "Hit" => ClipLibrary.Hit(prefix: prefix),
        "Fall" => ClipLibrary.Fall(prefix: prefix),
        "Dance" => ClipLibrary.Dance(prefix: prefix),
        _ => ClipLibrary.Hop(prefix: prefix),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_figure_clip_reaches_the_rig_nodes_from_the_figure_or_from_a_parent(string kind)
    {
        // An empty prefix gives paths relative to the figure itself; "Figure" gives paths from its
        // parent, so the animator then has to sit on the holder.
        foreach (string prefix in new[] { "", "Figure" })
        {
            Transform holder = Shapes.Node(null, "Holder");
            FigureRig rig = FigureRig.Build(Outfit.Green, holder);
            AnimationClip clip = Make(kind, prefix);
            Transform animated = prefix.Length == 0 ? rig.transform : holder;
            // An empty path means the animated object itself, which Find is not asked to look up.
            foreach (ClipCurve c in clip.curves)
                Assert.True(c.path.Length == 0 || animated.Find(c.path) != null, $"{clip} on '{animated.name}': no node '{c.path}'");
            StateMachines.Attach(animated.gameObject, StateMachines.Build(kind, false, clip));
            _host.StepSeconds(clip.length * 0.5f);
        }
        Assert.DoesNotContain(_host.Logs, l => l.Type != LogType.Log);
    }

    [Fact]
    public void Figures_in_every_outfit_have_the_named_nodes_at_a_friendly_height()
    {
        string[] nodes = { "Hips", "Torso", "Head", "ShoulderL", "ShoulderR", "ArmL", "ArmR", "HandR", "HipL", "HipR", "LegL", "LegR" };
        foreach (Outfit o in Outfit.All)
        {
            FigureRig rig = FigureRig.Build(o, null, o.Name);
            foreach (string n in nodes)
                Assert.Single(rig.GetComponentsInChildren<Transform>(true), t => t.name == n);
            // The box starts as a point at the figure's root and only grows, so the root's height
            // is within the measured range.
            var b = new Bounds(rig.transform.position, Vector3.Zero);
            foreach (MeshRenderer r in rig.GetComponentsInChildren<MeshRenderer>(true)) b.Encapsulate(r.bounds);
            Assert.InRange(b.max.Y, 1.6f, 1.9f);
            Assert.InRange(b.min.Y, -0.05f, 0.02f); // standing on the ground
            Assert.Equal(rig.HandR, rig.ArmR.Find("HandR"));
        }
    }

    [Fact]
    public void Object_clips_end_where_they_started_or_gone()
    {
        var go = Shapes.Node(null, "Thing").gameObject;
        Transform child = Shapes.Node(go.transform, "Ball", new Vector3(1, 2, 3));
        child.localScale = new Vector3(2, 2, 2);
        // Neither the scale nor the position is a default one, so a clip that ignored its base
        // values would end at the wrong pose and fail.
        var base2 = new Vector3(2, 2, 2);
        AnimationClip[] clips =
        {
            ClipLibrary.Squash("Ball", baseScale: base2), ClipLibrary.Pulse("Ball", baseScale: base2, loop: false),
            ClipLibrary.Shake("Ball", basePosition: new Vector3(1, 2, 3)), ClipLibrary.Spin("Ball", loop: false),
            ClipLibrary.Pop("Ball", baseScale: base2), ClipLibrary.Pop("Ball", "PopOut", appear: false, baseScale: base2),
        };
        Animator a = StateMachines.Attach(go, StateMachines.Build("things", false, clips));
        foreach (AnimationClip clip in clips)
        {
            // PopOut leaves the child inactive, so it is switched on again before each clip.
            child.gameObject.SetActive(true);
            a.Play(clip.name, 0, 0f);
            // The extra 0.05 s carries the clip past its last key, so the end pose is what gets
            // read.
            _host.StepSeconds(clip.length + 0.05f);
            if (clip.name == "PopOut")
            {
                Assert.False(child.gameObject.activeSelf);
                continue;
            }
            Assert.Equal(base2, child.localScale, new Vec3Near(1e-3f));
            Assert.Equal(new Vector3(1, 2, 3), child.localPosition, new Vec3Near(1e-3f));
        }
    }

    [Fact]
    public void Figure_clips_compose_into_one_clip_from_their_start_time()
    {
        var clip = new AnimationClip("HitThenFall", 0.1f);
        ClipLibrary.Hit(length: 0.6f, into: clip);
        ClipLibrary.Fall(length: 0.5f, into: clip, at: 0.6f);
        // Writing into a clip lengthens it: Fall starts at 0.6 and lasts 0.5, giving 1.1 in place
        // of the initial 0.1.
        Assert.Equal(1.1f, clip.length, 4);
        // Only Fall turns the root; a root curve from Hit as well would break the single match or
        // move its first key before 0.6.
        ClipCurve tip = Assert.Single(clip.curves, c => c.path == "" && c.property == ClipProperty.EulerAngles);
        Assert.Equal(0.6f, tip.GetKeyTime(0), 4);
        Assert.Equal(1.1f, tip.GetKeyTime(tip.keyCount - 1), 4);

        FigureRig rig = FigureRig.Build(Outfit.Swimmer);
        Animator a = StateMachines.Attach(rig.gameObject, StateMachines.Build("combo", false, clip));
        _host.StepSeconds(0.3f);
        Assert.True(rig.Torso.localEulerAngles.X > 180f); // knocked back (a negative tip) ...
        Assert.True(Quaternion.Dot(rig.transform.localRotation, Quaternion.Identity) > 0.999f); // ... still standing
        // 0.3 + 0.9 = 1.2 s is past the end at 1.1. Angles read from 0 to 360, so a tip of -90
        // appears as 270.
        _host.StepSeconds(0.9f);
        Assert.InRange(rig.transform.localEulerAngles.X, 265f, 275f); // lying on its back
    }
}
