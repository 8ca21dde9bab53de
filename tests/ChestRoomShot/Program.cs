using com.movarta.sdk;
using Engine;
using Engine.Raylib;
using Game.Scene;
using GameMechBehaviours.MetaMiniGames.ChestOpening;
using Managers;
using TestSupport;
using UI.Overlays;

// Renders the game scene in a window and saves one frame: ChestRoomShot OUT.png [PROBES.json] [--level]
// By default two keys are stored, the first level's key balloon is tapped (the third key opens the chest room in
// the middle of the level) and two of the room's chests are tapped open
// (two keys used), so the picture shows open chests with their payouts next to closed ones, the mega chest, a
// used and an unused key, under the HUD. With --level the frame is the level itself, one key already
// collected: the key balloon floating and the key slots under the HUD. The probe file says where the things
// to check landed on screen (PNG pixels, top-left origin).
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: ChestRoomShot OUT.png [PROBES.json] [--level]");
    return 2;
}
string png = Path.GetFullPath(args[0]);
string probes = args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? Path.GetFullPath(args[1]) : Path.ChangeExtension(png, ".json");
bool levelOnly = Array.IndexOf(args, "--level") >= 0;
string data = Path.Combine(Path.GetTempPath(), "chest-room-shot-" + Environment.ProcessId);

World world = World.Create(new WorldOptions { DataDirectory = data, Input = new RaylibInput() });
// A test run never reaches the desktop: no address opens, no clipboard or network is asked.
Platform.BindFakes();
using var window = new WindowHost(world, new WindowOptions { Frames = ShotDriver.Frames, ScreenshotPath = png, FixedStep = true, Title = "Chest room" });
ShotDriver? driver = null;
Boot.Start(world, [typeof(MovartaSDK).Assembly, typeof(GameManager).Assembly], null, () =>
{
    PlayerPrefs.SetInt(Managers.Data.GameData.REWARDEDKEYKEY, levelOnly ? 1 : 2);
    MovartaSDK.SendSDKEvent(MovartaEvent.RemoteConfig.FetchingCompleted);
    GameConfig.SetLevelOrder([GameMechBehaviours.Level.Enums.LevelIDs.Ka]); // a level with a key balloon
    GameSceneBuilder.Build();
    driver = new GameObject("ShotDriver").AddComponent<ShotDriver>();
    driver.LevelOnly = levelOnly;
});
window.Run();
driver!.Probes().Save(probes);
try { Directory.Delete(data, true); } catch (IOException) { }
return File.Exists(png) && (levelOnly || driver.Opened == 2) ? 0 : 1;

/// <summary>Opens the chest room once the loading screen is gone, taps two chests, and at the end notes where things are on screen.</summary>
internal sealed class ShotDriver : MonoBehaviour
{
    public const int Frames = 240;
    public const int OpenAt = 140, TapAt = 180;
    public bool LevelOnly;
    public int Opened;
    private int _frame;
    private readonly List<ChestBehaviour> _open = new();

    private static ChestOpeningMetaMiniGameManager Room => RewardedKeysManager.ChestOpeningMetaMiniGameManager!;

    private static Floating3DRewardedKeyBubbleOverlayUI KeyBubble
        => UIManager.Instance!.GetOverlayUI<Floating3DRewardedKeyBubbleOverlayUI>(UI.Overlays.Enums.OverlayTypes.Floating3DRewardedKeyOverlayUI)!;

    protected override void Update()
    {
        _frame++;
        if (LevelOnly) return;
        // The third key: the player taps the level's key balloon, and the chest room opens.
        if (_frame == OpenAt) KeyBubble.Element!.OnTappedOnTheItem();
        if (_frame != TapAt) return;
        // The first two normal chests by slot (the mega chest may sit anywhere).
        foreach (ChestBehaviour chest in NormalChestsBySlot())
        {
            if (_open.Count == 2) break;
            chest.OnClicked();
            if (chest.IsOpened) _open.Add(chest);
        }
        Opened = _open.Count;
    }

    private static List<ChestBehaviour> NormalChestsBySlot()
    {
        var all = new List<ChestBehaviour>();
        foreach (BaseChestBehaviour c in Room.Chests)
            if (c is ChestBehaviour n) all.Add(n);
        all.Sort((a, b) => string.CompareOrdinal(a.transform.parent!.name, b.transform.parent!.name));
        return all;
    }

    /// <summary>Where the things to check landed on screen, with the first payout and the money.</summary>
    public Probes Probes()
    {
        var probes = new Probes();
        if (LevelOnly)
        {
            Camera overlay = Floating3DItemOverlayUIsHandler.OverlayCamera!;
            var slots = UIManager.Instance!.GetOverlayUI<KeySlotsRect3DOverlayUI>(UI.Overlays.Enums.OverlayTypes.KeySlotsRect3DOverlayUI)!;
            probes.Point("FilledSlotKey", overlay, slots.Slots[0].transform.Find("Key/Bow")!.position + new Vector3(0.05f, 0f, -0.1f));
            probes.Point("EmptySlot", overlay, slots.Slots[2].transform.position + new Vector3(0.12f, 0.12f, 0f));
            Floating3DRewardedKeyBubbleOverlayUI bubble = KeyBubble;
            probes.Point("BalloonKey", overlay, bubble.Element!.transform.Find("Model/Key/Shaft")!.position);
            probes.Point("BalloonSkin", overlay, bubble.Element.transform.position + new Vector3(0.4f, -0.3f, 0f));
        }
        else
        {
            Camera cam = Room.RoomCamera!;
            ChestBehaviour open = _open[0];
            ChestBehaviour closed = NormalChestsBySlot().First(c => !c.IsOpened);
            BaseChestBehaviour mega = Room.Chests[^1];
            probes.Point("ClosedChestBody", cam, closed.transform.TransformPoint(new Vector3(-0.15f, 0.2f, -0.31f)));
            probes.Point("OpenChestBody", cam, open.transform.TransformPoint(new Vector3(-0.15f, 0.2f, -0.31f)));
            probes.Point("MegaChestBody", cam, mega.transform.TransformPoint(new Vector3(-0.15f, 0.2f, -0.31f)));
            probes.Point("UsedKeySocket", cam, Room.Keys[0].transform.TransformPoint(new Vector3(0.2f, 0.2f, 0.05f)));
            probes.Point("UnusedKeyBow", cam, Room.Keys[2].transform.Find("Model/Bow")!.position + new Vector3(0.1f, 0f, -0.05f));
            probes.Point("Wall", cam, Room.transform.TransformPoint(new Vector3(-1.25f, 7.0f, 0.45f)));
            probes.Point("Floor", cam, Room.transform.TransformPoint(new Vector3(0.7f, -0.1f, -2.5f)));
            probes.Box("Payout", cam, open.transform.Find("Model/Payout/Amount")!.GetComponent<TextMesh>()!.bounds);
        }
        probes.Value("payout", _open.Count > 0 ? _open[0].ContainingMoney : 0);
        probes.Value("money", GameDataManager.Score);
        return probes;
    }
}
