using com.Movarta.InGameConsole;
using com.Movarta.InGameConsole.ViewElements;
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using Engine;
using Engine.Raylib;
using Game.Scene;
using Managers;
using TestSupport;

// Renders a WaterBall level of the game with the developer console open over it and saves one frame:
// ConsoleShot OUT.png [PROBES.json] [--commands]
// The machine is admitted by a fixture allow-list holding the digest of its advertising id (a setting here). Some
// lines of every kind are logged, the corner button is tapped (by a scripted pointer through the event system, as a
// tester's finger) to show the log panel, and a warning's row is tapped so its details show below the list. With
// --commands the button is tapped twice: the commands panel; --landscape draws it in a 960 x 540 window. The probe
// file says where the things to check landed.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: ConsoleShot OUT.png [PROBES.json] [--commands]");
    return 2;
}
string png = Path.GetFullPath(args[0]);
string probes = args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? Path.GetFullPath(args[1]) : Path.ChangeExtension(png, ".json");
bool commands = Array.IndexOf(args, "--commands") >= 0;
string data = Path.Combine(Path.GetTempPath(), "console-shot-" + Environment.ProcessId);
const string DeviceId = "c0ffee00-1234-4abc-9def-0123456789ab";

var pointer = new ScriptedInput();
World world = World.Create(new WorldOptions { DataDirectory = data, Input = pointer });
bool landscape = Array.IndexOf(args, "--landscape") >= 0;
using var window = new WindowHost(world, new WindowOptions
{
    Frames = ShotDriver.Frames, ScreenshotPath = png, FixedStep = true, Title = "Console",
    Width = landscape ? 960 : 540, Height = landscape ? 540 : 960,
});
BackendRegistry.Settings.Device.AdvertisingId = DeviceId;
Resources.RegisterText(InGameConsoleConfig.ConfigResourcePath, "{ \"_hashedIDFAs\": [\"" + DeviceId.Sha256() + "\"] }");
GC.KeepAlive(typeof(MovartaAdjust)); // the gate finds the attribution module by name
ShotDriver? driver = null;
Boot.Start(world, [typeof(MovartaSDK).Assembly, typeof(GameManager).Assembly, typeof(InGameConsole).Assembly], null, () =>
{
    UserData.Save("USER_CONSENT", true); // a returning player: no privacy alert over the level
    MovartaSDK.SendSDKEvent(MovartaEvent.RemoteConfig.FetchingCompleted);
    GameSceneBuilder.Build();
    driver = new GameObject("ShotDriver").AddComponent<ShotDriver>();
    driver.Pointer = pointer;
    driver.Commands = commands;
});
window.Run();
driver!.Probes().Save(probes);
try { Directory.Delete(data, true); } catch (IOException) { }
return File.Exists(png) && driver.Opened ? 0 : 1;

/// <summary>Logs lines, opens the console with the corner button, taps a warning's row, and notes where things are.</summary>
internal sealed class ShotDriver : MonoBehaviour
{
    public const int Frames = 240;
    public const int LogAt = 120, OpenAt = 150, DetailsAt = 200;
    public const string Warning = "Remote value \"LevelOrder\" is <b>not</b> a list; the default order plays";
    public ScriptedInput Pointer = null!;
    public bool Commands;
    public bool Opened;
    private int _frame;
    private Vector2? _releaseNext;

    private static InGameConsoleView View => InGameConsoleViewManager.View!;

    protected override void Update()
    {
        _frame++;
        if (_releaseNext != null)
        {
            Pointer.PointerUp();
            _releaseNext = null;
        }
        if (_frame == LogAt)
        {
            Debug.Log("Level 1 (Ka) loaded: WaterBall variant 0");
            Debug.LogWarning(Warning);
            Debug.LogError("[MovartaSDK] -> the country lookup failed: no network");
            for (int i = 0; i < 30; i++) Debug.Log($"frame {_frame}: tick {i}");
        }
        if (View.Canvas == null) return;
        if (_frame == OpenAt || (Commands && _frame == OpenAt + 10)) Tap(Centre(View.SwitchingButton!));
        if (!Commands && _frame == DetailsAt)
        {
            InGameConsoleLogItem? row = View.LogsPanel!._visibleLogs.Find(r => r._behaviour.Log?.Message == Warning);
            if (row != null) Tap(Centre(row._behaviour.BackgroundImage!));
        }
        Opened = View.ActivePanel == (Commands ? ActivePanelTypes.Commands : ActivePanelTypes.Logs);
    }

    private void Tap(Vector2 at)
    {
        Pointer.PointerDown(at);
        _releaseNext = at;
    }

    private static Vector2 Centre(Component c)
    {
        var corners = new Vector3[4];
        ((RectTransform)c.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    public Probes Probes()
    {
        var p = new Probes();
        p.Value("fontPixels", (double)View.Canvas!.scaleFactor * 32);
        p.Point("Scene", new Vector2(Screen.width * 0.5f, Screen.height * 0.03f));
        if (Commands)
        {
            InGameConsoleCommandsPanel panel = View.CommandsPanel!;
            Transform block = panel._commandsContentRT!.Cast<Transform>().First(t => t.name == "~commandPanelVContainer");
            p.Box("FirstBlock", (RectTransform)block);
            p.Point("BlockBack", (RectTransform)block, new Vector2(0.99f, 0.97f));
            p.Box("FirstLabel", (RectTransform)block.GetChild(0));
            return p;
        }
        InGameConsoleLogsPanel logs = View.LogsPanel!;
        InGameConsoleLogItem warning = logs._visibleLogs.Find(r => r._behaviour.Log?.Message == Warning)!;
        p.Box("WarningRow", warning._behaviour.Rect!);
        p.Box("Details", logs._detailsText!.rectTransform);
        p.Point("PanelBack", (RectTransform)logs.transform, new Vector2(0.98f, 0.25f));
        p.Value("detailsShown", logs._detailsText.text.Contains("LevelOrder", StringComparison.Ordinal));
        return p;
    }
}
