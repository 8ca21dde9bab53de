using Engine;
using Game.Art;

namespace GameMechBehaviours.MiniGames.ChickenFight;

/// <summary>
/// The state machines of ChickenFight: the two fighters (riders on their carriers' shoulders: attacks whose hit
/// raises one event tagged with the attack's name, blocks that raise "Block", reactions, the fall, the reel and
/// three graded falls of the finishing blow), the carriers, the camera, and the UI's dials, fatality bar and prompt.
/// </summary>
public static class ChickenFightClips
{
    public const string Rider = "Rider", Splash = "Splash";
    private const string Figure = "Rider/Figure";
    public const string Idle = "Idle", Hidden = "Hidden", Loop = "Loop", Exit = "Exit";
    /// <summary>The hit of an attack and the moment a block meets it, seconds into their states.</summary>
    public const float Impact = 0.35f;
    public const float DialLoopSeconds = 1.2f, FatalityLoopSeconds = 1.4f;

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    // ----- the riders' poses (figure space: +z towards the other fighter) -----

    private static readonly RigPose Ride = new(FigureRig.Rest.Hips, Vector3.Zero, V(6, 0, 0), V(-4, 0, 0), V(-75, 0, -22), V(-75, 0, 22), V(-52, 0, -34), V(-52, 0, 34));
    private static readonly RigPose WindUp = Ride with { Torso = V(-12, 0, 0), Head = V(-8, 0, 0), ShoulderL = V(-40, 0, -35), ShoulderR = V(-40, 0, 35) };
    private static readonly RigPose Push = Ride with { Torso = V(28, 0, 0), Head = V(10, 0, 0), ShoulderL = V(-92, 0, -6), ShoulderR = V(-92, 0, 6) };
    private static readonly RigPose Hook = Ride with { Torso = V(18, -28, 0), ShoulderL = V(-60, 0, -30), ShoulderR = V(-95, 0, -12) };
    private static readonly RigPose Shove = Ride with { Torso = V(38, 0, 0), Head = V(15, 0, 0), ShoulderL = V(-100, 0, -4), ShoulderR = V(-100, 0, 4) };
    private static readonly RigPose Jab = Ride with { Torso = V(15, 22, 0), ShoulderL = V(-96, 0, 8), ShoulderR = V(-70, 0, 25) };
    private static readonly RigPose Guard = Ride with { Torso = V(-12, 0, 0), Head = V(18, 0, 0), ShoulderL = V(-135, 0, 18), ShoulderR = V(-135, 0, -18) };
    private static readonly RigPose Hurt = Ride with { Torso = V(-16, 0, 0), Head = V(-24, 0, 8), ShoulderL = V(-30, 0, -70), ShoulderR = V(-30, 0, 70) };
    private static readonly RigPose HurtBad = Ride with { Torso = V(-22, 0, 0), Head = V(-30, 0, -10), ShoulderL = V(-20, 0, -95), ShoulderR = V(-20, 0, 95), HipL = V(-40, 0, -45), HipR = V(-40, 0, 45) };
    private static readonly RigPose Flail = new(FigureRig.Rest.Hips, Vector3.Zero, V(-20, 0, 0), V(-25, 0, 0), V(-10, 0, -140), V(-10, 0, 140), V(-40, 0, -40), V(-40, 0, 40));
    private static readonly RigPose Dazed = Ride with { Torso = V(-6, 0, 10), Head = V(10, 0, 18), ShoulderL = V(0, 0, -14), ShoulderR = V(0, 0, 14) };
    private static readonly RigPose DazedOther = Dazed with { Torso = V(-6, 0, -10), Head = V(10, 0, -18) };

    /// <summary>The rider at a place on its carrier (fighter space) with a turn, and a pose.</summary>
    private static AnimationClip At(this AnimationClip clip, float t, RigPose pose, Vector3 offset = default, Vector3 turn = default)
    {
        clip.Curve(Rider, ClipProperty.Position).Key(t, ChickenFightTemplate.Layout.RiderSeat + offset);
        clip.Curve(Rider, ClipProperty.EulerAngles).Key(t, turn);
        return clip.Pose(t, pose, Figure);
    }

    private static AnimationClip Dry(this AnimationClip clip) => clip.Active(Splash, (0f, false));

    private static AnimationClip SplashAt(this AnimationClip clip, float from, float to, float size = 1f)
        => clip.Active(Splash, (0f, false), (from, true), (to, false))
            .Scale(Splash, (0f, Vector3.Zero), (from, V(0.3f, 0.3f, 0.3f) * size), (from + (to - from) * 0.35f, V(1.1f, 1.4f, 1.1f) * size), (to, V(1.3f, 0.2f, 1.3f) * size));

    /// <summary>An attack: a wind-up, the hit at <see cref="Impact"/> (its event, tagged with its name), and back.</summary>
    private static AnimationClip Attack(string name, RigPose strike, float reach, float windBack = 0.06f)
        => new AnimationClip(name, 0.75f).Dry()
            .At(0f, Ride).At(0.18f, WindUp, V(0, 0, -windBack)).At(Impact, strike, V(0, 0.02f, reach)).At(0.5f, strike, V(0, 0.02f, reach * 0.8f)).At(0.75f, Ride)
            .AddTag(Impact, name);

    /// <summary>A fighter's state machine: attacks, a block, reactions, the fall, the reel and the graded falls of the finishing blow.</summary>
    public static AnimatorController FighterController(string name)
    {
        var c = new AnimatorController(name);
        string[] triggers = ["Attack1", "Attack2", "Attack3", "Attack4", "Block1", "Damage1", "Damage2", "Death", "FatalityReady", "FatalityGreen", "FatalityYellow", "FatalityRed"];
        foreach (string t in triggers) c.AddTrigger(t);

        var idle = new AnimationClip(Idle, 1.6f, loop: true).Dry()
            .At(0f, Ride).At(0.8f, Ride with { Torso = V(9, 0, 3), Head = V(-6, 0, -3) }, V(0, 0.02f, 0)).At(1.6f, Ride);
        var block = new AnimationClip("Block1", 0.75f).Dry()
            .At(0f, Ride).At(0.2f, Guard, V(0, 0, -0.08f)).At(0.5f, Guard, V(0, 0, -0.1f)).At(0.75f, Ride)
            .AddTag(Impact, CharactersAnimationsHandler.BlockTag);
        var damage1 = new AnimationClip("Damage1", 0.8f).Dry()
            .At(0f, Ride).At(0.12f, Hurt, V(0, 0, -0.16f), V(-8, 0, 0)).At(0.35f, Hurt, V(0, 0, -0.13f), V(-6, 0, 0)).At(0.8f, Ride);
        var damage2 = new AnimationClip("Damage2", 1.1f).Dry()
            .At(0f, Ride).At(0.15f, HurtBad, V(0, 0, -0.26f), V(-12, 0, 10)).At(0.35f, HurtBad, V(0, 0, -0.24f), V(-10, 0, -10))
            .At(0.6f, Hurt, V(0, 0, -0.16f), V(-6, 0, 8)).At(1.1f, Ride);
        Vector3 water = ChickenFightTemplate.Layout.Sunk;
        var death = new AnimationClip(CharactersAnimationsHandler.Death, 1.6f).SplashAt(0.8f, 1.6f)
            .At(0f, Ride).At(0.3f, HurtBad, V(0, 0, -0.25f), V(-30, 0, 0)).At(0.6f, Flail, V(0, 0.1f, -0.8f), V(-70, 0, 0))
            .At(0.9f, Flail, water, V(-100, 0, 0)).At(1.6f, Flail, water + V(0, -0.3f, 0), V(-100, 0, 0));
        var reel = new AnimationClip("FatalityReady", 1f, loop: true).Dry()
            .At(0f, Dazed, default, V(-4, 0, 8)).At(0.5f, DazedOther, V(0, 0.02f, 0), V(-4, 0, -8)).At(1f, Dazed, default, V(-4, 0, 8));
        var green = new AnimationClip("FatalityGreen", 1.9f).SplashAt(0.95f, 1.9f, 1.4f)
            .At(0f, HurtBad, V(0, 0, -0.2f), V(-30, 0, 0)).At(0.35f, Flail, V(0, 1.3f, -0.7f), V(-220, 0, 0))
            .At(0.7f, Flail, V(0, 0.9f, -1.1f), V(-400, 0, 0)).At(0.95f, Flail, water + V(0, 0, -0.4f), V(-460, 0, 0)).At(1.9f, Flail, water + V(0, -0.4f, -0.4f), V(-460, 0, 0));
        var yellow = new AnimationClip("FatalityYellow", 1.6f).SplashAt(0.8f, 1.6f, 1.2f)
            .At(0f, Hurt, V(0, 0, -0.15f), V(-15, 0, 0)).At(0.4f, Flail, V(0.4f, 0.2f, -0.5f), V(-20, 0, 55))
            .At(0.8f, Flail, water + V(0.9f, 0, 0.1f), V(-10, 0, 95)).At(1.6f, Flail, water + V(0.9f, -0.35f, 0.1f), V(-10, 0, 95));
        var red = new AnimationClip("FatalityRed", 2.2f).SplashAt(1.4f, 2.2f)
            .At(0f, Hurt, V(0, 0, -0.1f), V(-10, 0, 0)).At(0.4f, Dazed, V(0, 0, -0.15f), V(-18, 0, 12)).At(0.8f, DazedOther, V(0, 0, -0.25f), V(-30, 0, -10))
            .At(1.4f, Flail, water + V(0, 0.2f, 0.2f), V(-95, 0, 0)).At(2.2f, Flail, water + V(0, -0.2f, 0.2f), V(-95, 0, 0));

        AnimatorState sIdle = c.AddState(Idle, idle);
        AnimatorState[] attacks =
        [
            c.AddState("Attack1", Attack("Attack1", Push, 0.22f)),
            c.AddState("Attack2", Attack("Attack2", Hook, 0.15f)),
            c.AddState("Attack3", Attack("Attack3", Shove, 0.32f, 0.14f)),
            c.AddState("Attack4", Attack("Attack4", Jab, 0.12f)),
        ];
        AnimatorState sBlock = c.AddState("Block1", block), sDamage1 = c.AddState("Damage1", damage1), sDamage2 = c.AddState("Damage2", damage2);
        AnimatorState sDeath = c.AddState(CharactersAnimationsHandler.Death, death), sReel = c.AddState("FatalityReady", reel);
        AnimatorState sGreen = c.AddState("FatalityGreen", green), sYellow = c.AddState("FatalityYellow", yellow), sRed = c.AddState("FatalityRed", red);
        foreach (AnimatorState s in (AnimatorState[])[.. attacks, sBlock, sDamage1, sDamage2])
        {
            c.AddAnyStateTransition(s).When(s.name);
            s.AddTransition(sIdle).AtExitTime();
        }
        foreach (AnimatorState s in new[] { sDeath, sGreen, sYellow, sRed }) c.AddAnyStateTransition(s).When(s.name).canTransitionToSelf = false;
        // The reel only from the fight itself: a finishing blow already falling stays down.
        foreach (AnimatorState s in (AnimatorState[])[sIdle, .. attacks, sBlock, sDamage1, sDamage2]) s.AddTransition(sReel).When("FatalityReady");
        return c;
    }

    /// <summary>The carrier: sways a little under its rider, holding its legs; "Stop" stands still.</summary>
    public static AnimatorController CarrierController()
    {
        var hold = new RigPose(FigureRig.Rest.Hips, Vector3.Zero, V(4, 0, 0), V(-10, 0, 0), V(-62, 0, -24), V(-62, 0, 24), V(-6, 0, 0), V(6, 0, 0));
        var idle = new AnimationClip(Idle, 1.6f, loop: true)
            .Pose(0f, hold, "Figure").Pose(0.8f, hold with { Hips = FigureRig.Rest.Hips + V(0.02f, -0.02f, 0), Torso = V(6, 0, 3) }, "Figure").Pose(1.6f, hold, "Figure");
        var stop = new AnimationClip(CharactersAnimationsHandler.Stop, 1f).Pose(0f, hold with { Head = V(-24, 0, 0) }, "Figure");
        return StateMachines.Build("Carrier", false, idle, stop);
    }

    /// <summary>The camera: where the template puts it, and on "FinishHimEnter" closer to the enemy.</summary>
    public static AnimatorController CameraController(Vector3 rest, Quaternion restTurn, Vector3 close, Quaternion closeTurn)
    {
        var c = new AnimatorController("Camera");
        c.AddTrigger(CharactersAnimationsHandler.CameraFinishHim);
        var idle = new AnimationClip(Idle, 1f, loop: true).Position("", (0f, rest)).Rotation("", (0f, restTurn));
        var finish = new AnimationClip("FinishHim", 0.7f).Position("", (0f, rest), (0.7f, close)).Rotation("", (0f, restTurn), (0.7f, closeTurn));
        c.AddState(Idle, idle);
        AnimatorState s = c.AddState("FinishHim", finish);
        c.AddAnyStateTransition(s).When(CharactersAnimationsHandler.CameraFinishHim).canTransitionToSelf = false;
        return c;
    }

    // ----- the UI -----

    /// <summary>
    /// A dial: hidden until "Enter", then its needle turns once a loop (the loop position is the needle's turn,
    /// from the top, clockwise) until "Exit" shrinks it away.
    /// </summary>
    public static AnimatorController DialController(string name)
    {
        var c = new AnimatorController(name);
        c.AddTrigger(UIHandler.EnterTrigger).AddTrigger(UIHandler.ExitTrigger);
        var hidden = new AnimationClip(Hidden, 1f, loop: true).Scale("", (0f, Vector3.Zero));
        var loop = new AnimationClip(Loop, DialLoopSeconds, loop: true)
            .Scale("", (0f, Vector3.One)).Euler("Needle", (0f, Vector3.Zero), (DialLoopSeconds, V(0, 0, -360f)));
        var exit = new AnimationClip(Exit, 0.25f).Scale("", (0f, Vector3.One), (0.08f, V(1.12f, 1.12f, 1f)), (0.25f, Vector3.Zero));
        AnimatorState sHidden = c.AddState(Hidden, hidden), sLoop = c.AddState(Loop, loop), sExit = c.AddState(Exit, exit);
        c.AddAnyStateTransition(sLoop).When(UIHandler.EnterTrigger).canTransitionToSelf = false;
        c.AddAnyStateTransition(sExit).When(UIHandler.ExitTrigger).canTransitionToSelf = false;
        sExit.AddTransition(sHidden).AtExitTime();
        return c;
    }

    /// <summary>
    /// The fatality bar: hidden (its loop still runs, as a tap on the prompt is graded by it before the bar shows),
    /// then its marker runs across it once a loop; "Exit" shrinks it away. A bar that exits before it showed stays
    /// hidden ("Done"), so it does not come up after the fight is over.
    /// </summary>
    public static AnimatorController FatalityBarController(float halfWidth)
    {
        var c = new AnimatorController("FatalityBar");
        c.AddTrigger(UIHandler.EnterTrigger).AddTrigger(UIHandler.ExitTrigger);
        var hidden = new AnimationClip(Hidden, 1f, loop: true).Scale("", (0f, Vector3.Zero));
        var loop = new AnimationClip(Loop, FatalityLoopSeconds, loop: true)
            .Scale("", (0f, Vector3.One)).Position("Marker", (0f, V(-halfWidth, 0, 0)), (FatalityLoopSeconds, V(halfWidth, 0, 0)));
        var exit = new AnimationClip(Exit, 0.3f).Scale("", (0f, Vector3.One), (0.1f, V(1.08f, 1.08f, 1f)), (0.3f, Vector3.Zero));
        var done = new AnimationClip("Done", 1f, loop: true).Scale("", (0f, Vector3.Zero));
        AnimatorState sHidden = c.AddState(Hidden, hidden), sLoop = c.AddState(Loop, loop), sExit = c.AddState(Exit, exit), sDone = c.AddState("Done", done);
        sHidden.AddTransition(sLoop).When(UIHandler.EnterTrigger);
        sHidden.AddTransition(sDone).When(UIHandler.ExitTrigger);
        sLoop.AddTransition(sExit).When(UIHandler.ExitTrigger);
        return c;
    }

    /// <summary>The finish-him prompt: hidden until "FinishHimEnter", then it pops in and throbs.</summary>
    public static AnimatorController PromptController()
    {
        var c = new AnimatorController("Prompt");
        c.AddTrigger(UIHandler.FinishHimTrigger);
        var hidden = new AnimationClip(Hidden, 1f, loop: true).Scale("", (0f, Vector3.Zero));
        var enter = new AnimationClip("Enter", 0.4f).Scale("", (0f, Vector3.Zero), (0.25f, V(1.25f, 1.25f, 1f)), (0.4f, Vector3.One));
        var shown = ClipLibrary.Pulse("", "Shown", 0.6f, 0.08f);
        c.AddState(Hidden, hidden);
        AnimatorState sEnter = c.AddState("Enter", enter), sShown = c.AddState("Shown", shown);
        c.AddAnyStateTransition(sEnter).When(UIHandler.FinishHimTrigger).canTransitionToSelf = false;
        sEnter.AddTransition(sShown).AtExitTime();
        return c;
    }
}
