using com.Movarta.InGameConsole;
using com.Movarta.InGameConsole.ViewElements;
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using com.movarta.sdk.Internal;
using Engine;
using Engine.Raylib;
using Game.Scene;
using Managers;
using TestSupport;

// Renders a WaterBall level of the game with the developer console open over it and saves one frame:
// ConsoleShot OUT.png [PROBES.json] [--commands | --events]
// The machine is admitted by a fixture allow-list holding the digest of its advertising id (a setting here). Some
// lines of every kind are logged, the corner button is tapped (by a scripted pointer through the event system, as a
// tester's finger) to show the log panel, and a warning's row is tapped so its details show below the list. With
// --commands the button is tapped twice: the commands panel; --landscape draws it in a 960 x 540 window. With
// --events the SDK's services run too: on the commands panel the tester scrolls to "Show Analytic Events" and calls
// it, hides the window, closes the panel with the corner button and shows the window again over the level, while
// the SDK's and the game's events arrive. The probe file says where the things to check landed.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: ConsoleShot OUT.png [PROBES.json] [--commands]");
    return 2;
}
string png = Path.GetFullPath(args[0]);
string probes = args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? Path.GetFullPath(args[1]) : Path.ChangeExtension(png, ".json");
bool events = Array.IndexOf(args, "--events") >= 0;
bool commands = events || Array.IndexOf(args, "--commands") >= 0;
string data = Path.Combine(Path.GetTempPath(), "console-shot-" + Environment.ProcessId);
const string DeviceId = "c0ffee00-1234-4abc-9def-0123456789ab";

var pointer = new ScriptedInput();
World world = World.Create(new WorldOptions { DataDirectory = data, Input = pointer });
bool landscape = Array.IndexOf(args, "--landscape") >= 0;
using var window = new WindowHost(world, new WindowOptions
{
    Frames = events ? ShotDriver.EventsFrames : ShotDriver.Frames, ScreenshotPath = png, FixedStep = true, Title = "Console",
    Width = landscape ? 960 : 540, Height = landscape ? 540 : 960,
});
BackendRegistry.Settings.Device.AdvertisingId = DeviceId;
Resources.RegisterText(InGameConsoleConfig.ConfigResourcePath, "{ \"_hashedIDFAs\": [\"" + DeviceId.Sha256() + "\"] }");
GC.KeepAlive(typeof(MovartaAdjust)); // the gate finds the attribution module by name
ShotDriver? driver = null;
System.Reflection.Assembly[] hooks = events
    ? [typeof(MovartaSDK).Assembly, typeof(MovartaAnalytics).Assembly, typeof(GameManager).Assembly, typeof(InGameConsole).Assembly, typeof(Debugging).Assembly]
    : [typeof(MovartaSDK).Assembly, typeof(GameManager).Assembly, typeof(InGameConsole).Assembly];
Boot.Start(world, hooks, null, () =>
{
    UserData.Save("USER_CONSENT", true); // a returning player: no privacy alert over the level
    MovartaSDK.SendSDKEvent(MovartaEvent.RemoteConfig.FetchingCompleted);
    GameConfig.SetLevelOrder([GameMechBehaviours.Level.Enums.LevelIDs.Ka]); // the console over a WaterBall level
    GameSceneBuilder.Build();
    driver = new GameObject("ShotDriver").AddComponent<ShotDriver>();
    driver.Pointer = pointer;
    driver.Commands = commands;
    driver.Events = events;
});
window.Run();
driver!.Probes().Save(probes);
try { Directory.Delete(data, true); } catch (IOException) { }
return File.Exists(png) && (events ? driver.EventsShown : driver.Opened) ? 0 : 1;

/// <summary>Logs lines, opens the console with the corner button, taps a warning's row, and notes where things are.</summary>
internal sealed class ShotDriver : MonoBehaviour
{
    public const int Frames = 240, EventsFrames = 600;
    public const int LogAt = 120, OpenAt = 150, DetailsAt = 200;
    public const string Warning = "Remote value \"LevelOrder\" is <b>not</b> a list; the default order plays";
    public ScriptedInput Pointer = null!;
    public bool Commands, Events;
    public bool Opened, EventsShown;
    private int _eventsStep, _eventsAt;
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
        if (Events && _frame > OpenAt + 20 && _releaseNext == null) OpenEvents();
    }

    /// <summary>One step a frame: scroll to the command and call it, hide the window, close the panel, show the window.</summary>
    private void OpenEvents()
    {
        Debugging.AnalyticEventsWindow? window = Debugging._analyticsWindow;
        switch (_eventsStep)
        {
            case 0:
                if (!InGameConsoleCommandsPanel.Built) return;
                Transform block = View.CommandsPanel!._commandsContentRT!.Cast<Transform>()
                    .First(t => t.name == "~commandPanelVContainer" && t.GetChild(0).GetComponent<Text>()!.text.StartsWith("Show Analytic Events", StringComparison.Ordinal));
                Button call = block.GetComponentsInChildren<Button>().First(b => b.GetComponentInChildren<Text>()!.text == "Call");
                RectTransform view = (RectTransform)View.CommandsPanel._scrollCommandItemsField!.transform;
                if (!Inside(Centre(call), view)) // the wheel, a notch a frame, over the panel
                {
                    Pointer.PointerMove(Centre(view));
                    Pointer.Scroll(new Vector2(0f, -1f));
                    return;
                }
                Tap(Centre(call));
                _eventsStep++;
                return;
            case 1 when window != null && window.HideButton.width > 0:
                Tap(Gui(window.HideButton.center));
                _eventsStep++;
                return;
            case 2 when window is { _hidden: true }:
                Tap(Centre(View.SwitchingButton!)); // the commands panel closes: no panel
                _eventsStep++;
                return;
            case 3 when View.ActivePanel == ActivePanelTypes.None && window != null && window.ShowButton.width > 0:
                Tap(Gui(window.ShowButton.center));
                _eventsStep++;
                _eventsAt = _frame;
                return;
            case 4 when window is { _hidden: false }:
                // What a level sends as a player plays it, among the SDK's own events.
                if (_frame == _eventsAt + 20)
                    MovartaSDK.SendAnalyticEvent("GD_LevelStart", new Dictionary<string, object> { ["LevelIndex"] = 1, ["LevelTag"] = "Ka" });
                if (_frame == _eventsAt + 60)
                    MovartaSDK.SendAnalyticEvent("GD_LevelComplete", new Dictionary<string, object> { ["LevelIndex"] = 1, ["LevelTag"] = "Ka", ["Money"] = 120 });
                EventsShown = window._shown.Count > 0;
                return;
        }
    }

    private static Vector2 Gui(Vector2 gui) => new(gui.X, Screen.height - gui.Y);

    private static bool Inside(Vector2 point, RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return point.X >= corners[0].X && point.X <= corners[2].X && point.Y >= corners[0].Y + 20f && point.Y <= corners[2].Y - 20f;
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
        if (Events)
        {
            Debugging.AnalyticEventsWindow w = Debugging._analyticsWindow!;
            Rect filter = w.FilterField;
            // The first lines of the list, below the filter field, across the list's width.
            p.Box("ListTop", Gui(new Vector2(0f, filter.yMax)), Gui(new Vector2(Screen.width * 0.76f, filter.yMax + 110f)));
            p.Box("HideButton", Gui(new Vector2(w.HideButton.xMin, w.HideButton.yMax)), Gui(new Vector2(w.HideButton.xMax, w.HideButton.yMin)));
            p.Box("SideButton", Gui(new Vector2(w.SideButtons[1].xMin, w.SideButtons[1].yMax)), Gui(new Vector2(w.SideButtons[1].xMax, w.SideButtons[1].yMin)));
            p.Value("eventFontPixels", (double)w.FontSizes!.Value.Title);
            p.Value("valueFontPixels", (double)w.FontSizes!.Value.Value);
            p.Value("firstEvent", w._shown[0].Name);
            return p;
        }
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
