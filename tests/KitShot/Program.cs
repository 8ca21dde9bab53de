using Engine;
using Engine.Raylib;
using Game.Art;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.MiniGames.MiniGame_LetThemShower.Terrain;
using TestSupport;

// Draws one of the mini-games' shared pieces in a window, played by a scripted finger, and saves the last frame:
// KitShot OUT.png PROBES.json --jet | --sand [--landscape]
// --jet: the water-jet cannon on a beach, pressed and dragged towards a sand castle, spraying at it.
// --sand: a wall of diggable sand with two holes cut when the level starts, a channel dug from the top by a drag,
// and water drops that ran down into it. The probe file says where the things to check landed on screen.
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: KitShot OUT.png PROBES.json --jet|--sand [--landscape]");
    return 2;
}
string png = Path.GetFullPath(args[0]), probes = Path.GetFullPath(args[1]);
bool jet = Array.IndexOf(args, "--jet") >= 0;
bool landscape = Array.IndexOf(args, "--landscape") >= 0;
string data = Path.Combine(Path.GetTempPath(), "kit-shot-" + Environment.ProcessId);

var finger = new ScriptedInput();
World world = World.Create(new WorldOptions { DataDirectory = data, Input = finger });
using var window = new WindowHost(world, new WindowOptions
{
    Frames = KitScene.Frames, ScreenshotPath = png, FixedStep = true, Title = jet ? "Water jet" : "Sand",
    Width = landscape ? 960 : 540, Height = landscape ? 540 : 960,
});
KitScene scene = jet ? new JetScene(finger) : new SandScene(finger);
new GameObject("Driver").AddComponent<Driver>().Scene = scene;
window.Run();
scene.Probes().Save(probes);
try { Directory.Delete(data, true); } catch (IOException) { }
return File.Exists(png) ? 0 : 1;

/// <summary>Plays the scene's script one frame at a time.</summary>
internal sealed class Driver : MonoBehaviour
{
    public KitScene Scene = null!;
    private int _frame;

    protected override void Update() => Scene.Play(++_frame);
}

internal abstract class KitScene(ScriptedInput finger)
{
    public const int Frames = 150;
    protected readonly ScriptedInput Finger = finger;
    protected Camera Camera = null!;

    public abstract void Play(int frame);
    public abstract Probes Probes();

    protected Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}

/// <summary>The cannon on the sand, a row of castles in front of it, the sea behind.</summary>
internal sealed class JetScene : KitScene
{
    private readonly WaterJetCannon _cannon;
    private readonly Transform _target;

    public JetScene(ScriptedInput finger) : base(finger)
    {
        RenderSettings.skybox = Material.CreateSky(Palette.Sky, new Color(0.85f, 0.93f, 1f), Palette.Sand);
        Props.Sun();
        var root = new GameObject("Beach").transform;
        Transform cam = Shapes.Node(root, "Camera", new Vector3(0f, 4.4f, -5.4f));
        cam.LookAt(new Vector3(0.4f, 0.4f, 7.5f));
        Camera = cam.gameObject.AddComponent<Camera>();
        Camera.fieldOfView = 50f;
        Camera.clearFlags = CameraClearFlags.Skybox;
        Props.Ground(root, new Vector2(40f, 30f), Palette.Sand, new Vector3(0f, 0f, 8f));
        Shapes.Plane(root, "Sea", Palette.Sea, new Vector3(0f, -0.02f, 36f), new Vector2(120f, 30f));
        Props.PalmTree(root, new Vector3(-3.6f, 0f, 12f), 4f, 8f);
        Props.Umbrella(root, new Vector3(3.4f, 0f, 12.5f), Palette.Mint);
        Props.Lounger(root, new Vector3(2.4f, 0f, 12.2f), Palette.Lemon, 15f);
        _cannon = WaterJetCannonBuilder.Build<CleanBeachPlayerController>(root, Vector3.Zero, Camera, out _, new WaterJetCannonBuilder.Options { Pitch = 6f });
        Transform? target = null;
        foreach (float x in new[] { -2.6f, 1.4f, 3.8f })
        {
            Transform castle = Castle(root, new Vector3(x, 0f, 8.5f));
            if (x == 1.4f) target = castle;
        }
        _target = target!;
    }

    private static Transform Castle(Transform parent, Vector3 at)
    {
        Transform c = Shapes.Node(parent, "Castle", at);
        Shapes.Box(c, "Keep", Palette.SandShade, new Vector3(0f, 0.45f, 0f), new Vector3(1.1f, 0.9f, 1.1f));
        Shapes.Cylinder(c, "Tower", Palette.Sand, new Vector3(0f, 1.15f, 0f), 0.6f, 0.5f);
        Shapes.Cone(c, "Roof", Palette.Coral, new Vector3(0f, 1.6f, 0f), 0.7f, 0.45f);
        c.gameObject.AddComponent<BoxCollider>().size = new Vector3(1.1f, 1.8f, 1.1f);
        return c;
    }

    public override void Play(int frame)
    {
        Vector2 press = new(270f, 500f);
        if (frame == 10) Finger.PointerDown(press);
        // Towards the castle right of centre: about 9 degrees to the right and 2 down.
        if (frame > 10 && frame <= 40) Finger.PointerMove(press + new Vector2(135f, -30f) * ((frame - 10) / 30f));
    }

    public override Probes Probes()
    {
        Transform nozzle = _cannon.WaterJet.transform;
        return new Probes()
            .Point("Jet", Camera, nozzle.position + nozzle.forward * 3f)
            .Point("Barrel", Camera, _cannon.PitchPivot.position + new Vector3(0f, 0.05f, 0f))
            .Point("Target", Camera, _target.position + new Vector3(-0.3f, 0.3f, -0.56f))
            .Point("Sand", Camera, new Vector3(-1.8f, 0f, 3f))
            .Point("Sky", new Vector2(40f, Screen.height - 40f))
            .Value("Spraying", _cannon.Spraying)
            .Value("Yaw", (double)_cannon.TargetYaw);
    }
}

/// <summary>A wall of sand seen from the front, holes and a dug channel, drops of water.</summary>
internal sealed class SandScene : KitScene
{
    private static readonly Vector3 Corner = new(-3f, -5.25f, 0f);
    private const float Block = 0.75f;
    private const int Cols = 8, Rows = 14;
    private readonly DestructibleTerrain _terrain;
    private readonly List<Transform> _drops = new();
    private readonly Vector2[] _path;

    public SandScene(ScriptedInput finger) : base(finger)
    {
        Props.Sun();
        var root = new GameObject("Level").transform;
        Camera = Shapes.Node(root, "Camera", new Vector3(0f, 0f, -17f)).gameObject.AddComponent<Camera>();
        Camera.clearFlags = CameraClearFlags.SolidColor;
        Camera.backgroundColor = Palette.Sky;
        // The rock behind the sand, seen through what is dug away.
        Shapes.Quad(root, "Rock", Palette.Rock, new Vector3(0f, 0f, 3f), new Vector2(Cols * Block + 1f, Rows * Block + 1f));
        _terrain = SandTerrainBuilder.Terrain(root, Corner, new SandTerrainBuilder.Options
        {
            BlockSize = Block, ResolutionX = Cols, ResolutionY = Rows, Depth = 1f, SimplifyEpsilonPercent = 1f,
        });
        SandTerrainBuilder.Hole(root, _terrain, Corner + new Vector3(1.3f, 3.2f, 0f));
        SandTerrainBuilder.Hole(root, _terrain, Corner + new Vector3(4.6f, 6.4f, 0f), 1.5f);
        SandTerrainBuilder.Digger(root, _terrain, Camera);
        // The channel: from the top down a slope and a bend.
        _path = new[] { new Vector2(3.2f, 10.6f), new Vector2(3.0f, 9f), new Vector2(2.2f, 7.6f), new Vector2(2.4f, 5.8f), new Vector2(3.4f, 4.6f) };
        for (int i = 0; i < 12; i++)
        {
            Transform d = Shapes.Sphere(root, "Drop" + i, Palette.SeaDeep, Corner + new Vector3(2.6f + (i % 4) * 0.32f, Rows * Block + 0.6f + (i / 4) * 0.4f, -0.2f), 0.3f).transform;
            d.gameObject.AddComponent<CircleCollider2D>().radius = 0.15f;
            d.gameObject.AddComponent<Rigidbody2D>();
            _drops.Add(d);
        }
    }

    public override void Play(int frame)
    {
        const int start = 20, steps = 40;
        if (frame < start || frame > start + steps + 1) return;
        if (frame == start + steps + 1)
        {
            Finger.TouchUp(0);
            return;
        }
        float u = (frame - start) / (float)steps * (_path.Length - 1);
        int i = Math.Min((int)u, _path.Length - 2);
        Vector2 at = Vector2.Lerp(_path[i], _path[i + 1], u - i);
        Vector2 screen = ScreenOf(Corner + new Vector3(at, 0f));
        if (frame == start) Finger.TouchDown(0, screen);
        else Finger.TouchMove(0, screen);
    }

    public override Probes Probes()
    {
        var p = new Probes()
            .Point("Sand", Camera, Corner + new Vector3(0.6f, 1.2f, 0f))
            .Point("SandTop", Camera, Corner + new Vector3(5.4f, 9.8f, 0f))
            .Point("Channel", Camera, Corner + new Vector3(2.3f, 6.8f, 0f))
            .Point("Hole", Camera, Corner + new Vector3(1.3f, 3.2f, 0f))
            .Point("BigHole", Camera, Corner + new Vector3(4.6f, 6.4f, 0f));
        int below = 0;
        foreach (Transform d in _drops)
            if (d.position.Y < Corner.Y + 10f) below++;
        return p.Value("DropsInChannel", (double)below);
    }
}
