using Engine;
using Game.Art;
using Utilities;

namespace GameMechBehaviours.MiniGames.MiniGame_SaveTheGirl.Control;

/// <summary>
/// Template parts of the kinds steered by a finger-chasing body (SaveTheGirl, GarbageBag): the walls round the play
/// area, the figure on its body, and the solid things of a level to walk round.
/// </summary>
public static class ChaseArena
{
    /// <summary>Invisible walls round the play area (x within ±<paramref name="halfWidth"/>, z from <paramref name="near"/> to <paramref name="far"/>).</summary>
    public static Transform Walls(Transform parent, float halfWidth, float near, float far)
    {
        Transform walls = Shapes.Node(parent, "Walls");
        float length = far - near, mid = (far + near) * 0.5f;
        Solid(Shapes.Node(walls, "Left", new Vector3(-halfWidth - 0.5f, 1f, mid)), new Vector3(1f, 2f, length + 2f), Vector3.Zero);
        Solid(Shapes.Node(walls, "Right", new Vector3(halfWidth + 0.5f, 1f, mid)), new Vector3(1f, 2f, length + 2f), Vector3.Zero);
        Solid(Shapes.Node(walls, "Back", new Vector3(0f, 1f, far + 0.5f)), new Vector3(halfWidth * 2f + 2f, 2f, 1f), Vector3.Zero);
        Solid(Shapes.Node(walls, "Front", new Vector3(0f, 1f, near - 0.5f)), new Vector3(halfWidth * 2f + 2f, 2f, 1f), Vector3.Zero);
        return walls;
    }

    /// <summary>A solid box collider on <paramref name="t"/>.</summary>
    public static BoxCollider Solid(Transform t, Vector3 size, Vector3 centre)
    {
        BoxCollider box = t.gameObject.AddComponent<BoxCollider>();
        box.size = size;
        box.center = centre;
        return box;
    }

    /// <summary>How a chasing figure is made.</summary>
    public sealed record ChaserSpec(Outfit Outfit, AnimationClip Still, AnimationClip Moving, float Radius, float Sensor, float Drag, float FigureScale);

    /// <summary>
    /// A figure (<see cref="FigureRig"/>, scaled) on a body that chases the finger: no gravity, no tipping over, a solid
    /// capsule and a trigger sensor at its feet, its states switching between <c>Still</c> and <c>Moving</c> with the
    /// body's speed (<see cref="MovingFigure"/>). The finger's world points are on the floor (y = 0) under
    /// <paramref name="camera"/>.
    /// </summary>
    public static FingerChaseBody Chaser(Transform parent, string name, Vector3 at, Camera camera, ChaserSpec spec, out FigureRig rig, out AnimatorController states)
    {
        Transform t = Shapes.Node(parent, name, at);
        Rigidbody body = t.gameObject.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.drag = spec.Drag;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        CapsuleCollider capsule = t.gameObject.AddComponent<CapsuleCollider>();
        capsule.radius = spec.Radius;
        capsule.height = 2.2f;
        capsule.center = new Vector3(0f, 1.1f, 0f);
        SphereCollider sensor = t.gameObject.AddComponent<SphereCollider>();
        sensor.isTrigger = true;
        sensor.radius = spec.Sensor;
        sensor.center = new Vector3(0f, 0.45f, 0f);
        FingerChaseBody chase = t.gameObject.AddComponent<FingerChaseBody>();
        chase.cachedRigidbody = body;
        chase.ScreenDepth = new ScreenDepth { Camera = camera, Height = 0f };

        rig = FigureRig.Build(spec.Outfit, t, "Figure");
        rig.transform.localScale = new Vector3(spec.FigureScale);
        states = StateMachines.Build(name, false, spec.Still, spec.Moving);
        MovingFigure.Wire(states, spec.Still.name, spec.Moving.name);
        MovingFigure moving = rig.gameObject.AddComponent<MovingFigure>();
        moving.body = body;
        moving.animator = StateMachines.Attach(rig.gameObject, states);
        return chase;
    }

    /// <summary>A sun lounger to walk round (its box along its length).</summary>
    public static void Lounger(Transform t, Color cushion)
    {
        Props.Lounger(t, new Vector3(0f, 0f, -0.2f), cushion).localScale = new Vector3(1.5f, 1.5f, 1.5f);
        Solid(t, new Vector3(1.1f, 1f, 2.2f), new Vector3(0f, 0.5f, 0f));
    }

    /// <summary>A sunshade: only its pole is in the way.</summary>
    public static void Umbrella(Transform t, Color canopy)
    {
        Props.Umbrella(t, Vector3.Zero, canopy, 2.4f, 4f);
        Solid(t, new Vector3(0.4f, 2f, 0.4f), new Vector3(0f, 1f, 0f));
    }

    /// <summary>A rock with a pebble beside it.</summary>
    public static void Rock(Transform t)
    {
        Shapes.Sphere(t, "Stone", Palette.Rock, new Vector3(0f, 0.3f, 0f), new Vector3(1.4f, 0.8f, 1.1f));
        Shapes.Sphere(t, "Pebble", Palette.Rock, new Vector3(0.6f, 0.12f, -0.4f), new Vector3(0.5f, 0.3f, 0.4f));
        Solid(t, new Vector3(1.4f, 0.8f, 1.1f), new Vector3(0f, 0.4f, 0f));
    }
}
