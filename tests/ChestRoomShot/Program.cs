using System.Globalization;
using System.Text;
using Engine;
using Engine.Raylib;
using GameMechBehaviours.MetaMiniGames.ChestOpening;

// Renders the chest room in a window and saves it: ChestRoomShot OUT.png [PROBES.json]
// The room opens with its three keys; two normal chests are tapped open (two keys used), so the picture shows
// open chests with their payouts next to closed ones, the mega chest, a used and an unused key. The probe file
// says where each of these landed on screen (PNG pixels, top-left origin).
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: ChestRoomShot OUT.png [PROBES.json]");
    return 2;
}
string png = Path.GetFullPath(args[0]);
string probes = args.Length > 1 ? Path.GetFullPath(args[1]) : Path.ChangeExtension(png, ".json");
string data = Path.Combine(Path.GetTempPath(), "chest-room-shot-" + Environment.ProcessId);

World world = World.Create(new WorldOptions { DataDirectory = data, Input = new RaylibInput() });
using var window = new WindowHost(world, new WindowOptions { Frames = ShotDriver.Frames, ScreenshotPath = png, FixedStep = true, Title = "Chest room" });
ChestOpeningMetaMiniGameManager room = ChestRoomSceneBuilder.Build();
var driverGo = new GameObject("ShotDriver");
ShotDriver driver = driverGo.AddComponent<ShotDriver>();
driver.Room = room;
window.Run();
File.WriteAllText(probes, driver.ProbesJson());
try { Directory.Delete(data, true); } catch (IOException) { }
return File.Exists(png) && driver.Opened == 2 ? 0 : 1;

/// <summary>Taps two chests open a few frames in and, at the end, notes where the room's parts are on screen.</summary>
internal sealed class ShotDriver : MonoBehaviour
{
    public const int Frames = 90;
    public ChestOpeningMetaMiniGameManager Room = null!;
    public int Opened;
    private int _frame;
    private readonly List<ChestBehaviour> _open = new();

    protected override void Update()
    {
        if (++_frame != 5) return;
        // The first two normal chests of the top row (the mega chest may sit anywhere).
        foreach (ChestBehaviour chest in NormalChestsBySlot())
        {
            if (_open.Count == 2) break;
            chest.OnClicked();
            if (chest.IsOpened) _open.Add(chest);
        }
        Opened = _open.Count;
    }

    private IEnumerable<ChestBehaviour> NormalChestsBySlot()
    {
        var all = new List<ChestBehaviour>();
        foreach (BaseChestBehaviour c in Room.Chests)
            if (c is ChestBehaviour n) all.Add(n);
        all.Sort((a, b) => string.CompareOrdinal(a.transform.parent!.name, b.transform.parent!.name));
        return all;
    }

    public string ProbesJson()
    {
        Camera cam = Room.RoomCamera!;
        var points = new List<(string, Vector2)>();
        void Add(string name, Vector3 world)
        {
            Vector3 s = cam.WorldToScreenPoint(world);
            points.Add((name, new Vector2(s.X, Screen.height - s.Y)));
        }
        ChestBehaviour open = _open[0];
        ChestBehaviour? closed = null;
        foreach (ChestBehaviour c in NormalChestsBySlot())
            if (!c.IsOpened) { closed = c; break; }
        BaseChestBehaviour mega = Room.Chests[^1];
        Add("ClosedChestBody", closed!.transform.TransformPoint(new Vector3(-0.15f, 0.2f, -0.31f)));
        Add("OpenChestBody", open.transform.TransformPoint(new Vector3(-0.15f, 0.2f, -0.31f)));
        Add("OpenChestLid", open.transform.TransformPoint(new Vector3(-0.15f, 0.78f, 0.45f)));
        Add("MegaChestBody", mega.transform.TransformPoint(new Vector3(-0.15f, 0.2f, -0.31f)));
        Add("UsedKeySocket", Room.Keys[0].transform.TransformPoint(new Vector3(0.2f, 0.2f, 0.05f)));
        Add("UnusedKeyBow", Room.Keys[2].transform.Find("Model/Bow")!.position + new Vector3(0.1f, 0f, -0.05f));
        Add("Wall", Room.transform.TransformPoint(new Vector3(0f, 7.1f, 0.45f)));
        Add("Floor", Room.transform.TransformPoint(new Vector3(0.7f, -0.1f, -2.5f)));
        Bounds text = open.transform.Find("Model/Payout/Amount")!.GetComponent<TextMesh>()!.bounds;
        Vector3 a = cam.WorldToScreenPoint(text.min), b = cam.WorldToScreenPoint(text.max);
        var sb = new StringBuilder("{\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"payout\": \"{open.ContainingMoney}\",\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"text\": {{ \"x0\": {Math.Min(a.X, b.X)}, \"y0\": {Screen.height - Math.Max(a.Y, b.Y)}, \"x1\": {Math.Max(a.X, b.X)}, \"y1\": {Screen.height - Math.Min(a.Y, b.Y)} }},\n");
        sb.Append("  \"probes\": [\n");
        for (int i = 0; i < points.Count; i++)
        {
            (string n, Vector2 p) = points[i];
            sb.Append(CultureInfo.InvariantCulture, $"    {{ \"name\": \"{n}\", \"x\": {p.X}, \"y\": {p.Y} }}{(i + 1 < points.Count ? "," : "")}\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }
}
