using Engine;
using Game.Art;

namespace GameMechBehaviours.MiniGames;

/// <summary>
/// Builds a water-jet cannon for a mini-game template: a low-poly cannon on a stand, its yaw pivot and pitch
/// pivot (each turned about its own local y axis, as the cannon expects), the jet (a stream along the barrel
/// with its trigger volume on layer 15 and a kinematic body, so the targets' triggers fire), the spray at the
/// nozzle and the splash at the jet's far end, and the touch surface over the mini-game camera's view that
/// drives it (the mini-game's canvas).
/// </summary>
public static class WaterJetCannonBuilder
{
    /// <summary>Where the pieces stand.</summary>
    public static class Layout
    {
        /// <summary>The barrel's pivot above the cannon's root.</summary>
        public const float PivotHeight = 1.1f;
        /// <summary>The nozzle ahead of the pitch pivot.</summary>
        public const float Nozzle = 1.05f;
        public const float JetRadius = 0.22f;
        public const float EnterSeconds = 0.25f, ExitSeconds = 0.3f;
    }

    public sealed record Options
    {
        /// <summary>The cannon's facing (degrees about the world's up axis).</summary>
        public float Yaw { get; init; }
        /// <summary>The barrel's rest pitch (degrees; positive aims down).</summary>
        public float Pitch { get; init; } = 8f;
        /// <summary>How far the jet reaches from the nozzle.</summary>
        public float JetLength { get; init; } = 9f;
        public Color Body { get; init; } = Palette.Coral;
        public Color Trim { get; init; } = Palette.White;
    }

    /// <summary>
    /// Adds a cannon at <paramref name="position"/> under <paramref name="parent"/> and its touch surface over the
    /// view of <paramref name="camera"/>; <paramref name="canvas"/> is the surface's canvas (the mini-game's canvas).
    /// </summary>
    public static T Build<T>(Transform parent, Vector3 position, Camera camera, out Canvas canvas, Options? options = null) where T : WaterJetCannon, new()
    {
        Options o = options ?? new Options();
        Transform root = Shapes.Node(parent, "WaterJetCannon", position, new Vector3(0f, o.Yaw, 0f));
        Stand(root, o);

        // Yaw pivot: about the up axis. Pitch pivot: under a frame rolled so that its local y axis is the cannon's
        // right axis; the barrel under it is rolled back, so its model points along +z.
        Transform yaw = Shapes.Node(root, "Yaw", new Vector3(0f, Layout.PivotHeight, 0f));
        Carriage(yaw, o);
        Transform frame = Shapes.Node(yaw, "PitchFrame", Vector3.Zero, new Vector3(0f, 0f, -90f));
        Transform pitch = Shapes.Node(frame, "Pitch", Vector3.Zero, new Vector3(0f, o.Pitch, 0f));
        Transform barrel = Shapes.Node(pitch, "Barrel", Vector3.Zero, new Vector3(0f, 0f, 90f));
        Barrel(barrel, o);

        GameObject jet = Jet(barrel, o.JetLength);
        GameObject spray = Spray(barrel);
        GameObject splash = Splash(barrel, o.JetLength);

        T cannon = root.gameObject.AddComponent<T>();
        cannon._XObject = yaw;
        cannon._YObject = pitch;
        cannon._waterJet = jet;
        cannon._particle1 = spray;
        cannon._particle2 = splash;
        canvas = Utilities.TapSurface.Build(parent, camera, out UIInputEventHandler relay, "CannonTouchSurface");
        cannon._uIInputEventHandler = relay;
        return cannon;
    }

    private static void Stand(Transform root, Options o)
    {
        Shapes.Cylinder(root, "Plinth", Palette.Rock, new Vector3(0f, 0.12f, 0f), 1.5f, 0.24f);
        Shapes.Cylinder(root, "Post", o.Trim, new Vector3(0f, 0.55f, 0f), 0.45f, 0.7f);
    }

    private static void Carriage(Transform yaw, Options o)
    {
        Shapes.Box(yaw, "Fork", o.Body, new Vector3(0f, -0.22f, -0.05f), new Vector3(0.95f, 0.16f, 0.7f));
        Shapes.Box(yaw, "CheekL", o.Body, new Vector3(-0.42f, 0.02f, 0f), new Vector3(0.12f, 0.5f, 0.5f));
        Shapes.Box(yaw, "CheekR", o.Body, new Vector3(0.42f, 0.02f, 0f), new Vector3(0.12f, 0.5f, 0.5f));
    }

    private static void Barrel(Transform barrel, Options o)
    {
        Shapes.Cylinder(barrel, "Tube", o.Body, new Vector3(0f, 0f, 0.25f), 0.46f, 1.4f, new Vector3(90f, 0f, 0f));
        Shapes.Cylinder(barrel, "Band", o.Trim, new Vector3(0f, 0f, 0.55f), 0.52f, 0.12f, new Vector3(90f, 0f, 0f));
        Shapes.Cylinder(barrel, "Muzzle", Palette.Ink, new Vector3(0f, 0f, 0.98f), 0.36f, 0.16f, new Vector3(90f, 0f, 0f));
        Shapes.Sphere(barrel, "Breech", o.Body, new Vector3(0f, 0f, -0.45f), 0.52f);
        Shapes.Cylinder(barrel, "Axle", Palette.Ink, Vector3.Zero, 0.16f, 0.95f, new Vector3(0f, 0f, 90f));
    }

    /// <summary>
    /// The jet: a stream along +z from the nozzle with its trigger volume (a capsule over the whole length) on
    /// layer 15; "Water_Jet_Enter" grows the stream out of the nozzle, "Water_Jet_Exit" lets it run out.
    /// </summary>
    private static GameObject Jet(Transform barrel, float length)
    {
        Transform t = Shapes.Node(barrel, "WaterJet", new Vector3(0f, 0f, Layout.Nozzle));
        GameObject go = t.gameObject;
        go.layer = WaterJetCannon.JetLayer;
        Rigidbody body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        CapsuleCollider trigger = go.AddComponent<CapsuleCollider>();
        trigger.isTrigger = true;
        trigger.direction = 2;
        trigger.radius = Layout.JetRadius * 1.6f;
        trigger.height = length;
        trigger.center = new Vector3(0f, 0f, length * 0.5f);

        Transform stream = Shapes.Node(t, "Stream");
        Shapes.Cylinder(stream, "Core", Palette.Foam, new Vector3(0f, 0f, length * 0.5f), Layout.JetRadius * 1.2f, length, new Vector3(90f, 0f, 0f));
        Shapes.Cylinder(stream, "Sheath", Palette.PoolWater, new Vector3(0f, 0f, length * 0.5f), Layout.JetRadius * 2f, length, new Vector3(90f, 0f, 0f));
        for (int i = 0; i < 6; i++)
            Shapes.Sphere(stream, "Drop" + i, Palette.Foam, new Vector3((i % 2 == 0 ? 0.14f : -0.12f), (i % 3 - 1) * 0.12f, length * (0.2f + 0.14f * i)), 0.16f);

        Vector3 full = Vector3.One, none = new(0.4f, 0.4f, 0f);
        var enter = new AnimationClip(WaterJetCannon.EnterState, Layout.EnterSeconds)
            .Scale("Stream", (0f, none), (Layout.EnterSeconds, full));
        var exit = new AnimationClip(WaterJetCannon.ExitState, Layout.ExitSeconds)
            .Scale("Stream", (0f, full), (Layout.ExitSeconds, new Vector3(0.3f, 0.3f, 1f)))
            .Position("Stream", (0f, Vector3.Zero), (Layout.ExitSeconds, new Vector3(0f, -0.4f, length * 0.6f)));
        enter.Position("Stream", (0f, Vector3.Zero));
        StateMachines.Attach(go, StateMachines.Build("WaterJet", false, enter, exit));
        return go;
    }

    /// <summary>White spray blown from the nozzle while the jet runs.</summary>
    private static GameObject Spray(Transform barrel)
        => Particles(barrel, "Spray", new Vector3(0f, 0f, Layout.Nozzle), Vector3.Zero, angle: 14f, radius: 0.12f,
            lifetime: new MinMaxCurve(0.35f, 0.6f), speed: new MinMaxCurve(4f, 7f), size: new MinMaxCurve(0.12f, 0.22f),
            color: new MinMaxGradient(Palette.Foam, Palette.PoolWater), gravity: 0.6f, rate: 40f);

    /// <summary>Spray thrown up where the jet lands.</summary>
    private static GameObject Splash(Transform barrel, float length)
        => Particles(barrel, "Splash", new Vector3(0f, 0f, Layout.Nozzle + length), new Vector3(-90f, 0f, 0f), angle: 35f, radius: 0.3f,
            lifetime: new MinMaxCurve(0.3f, 0.55f), speed: new MinMaxCurve(2f, 3.5f), size: new MinMaxCurve(0.15f, 0.3f),
            color: new MinMaxGradient(Palette.Foam), gravity: 1f, rate: 30f);

    /// <summary>A hidden cone emitter of water droplets in world space.</summary>
    private static GameObject Particles(Transform parent, string name, Vector3 position, Vector3 euler, float angle, float radius,
        MinMaxCurve lifetime, MinMaxCurve speed, MinMaxCurve size, MinMaxGradient color, float gravity, float rate)
    {
        Transform t = Shapes.Node(parent, name, position, euler);
        ParticleSystem ps = t.gameObject.AddComponent<ParticleSystem>();
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = angle;
        ps.shape.radius = radius;
        ps.main.startLifetime = lifetime;
        ps.main.startSpeed = speed;
        ps.main.startSize = size;
        ps.main.startColor = color;
        ps.main.gravityModifier = gravity;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.emission.rateOverTime = rate;
        t.gameObject.SetActive(false);
        return t.gameObject;
    }
}
