using System.Globalization;
using System.Text;
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using Engine;
using Engine.Raylib;
using Game.Scene;
using GameMechBehaviours.MiniGames.WaterBall;
using TestSupport;
using static Managers.MiniGameSystemManager;

// Draws a rewarded ad of the simulated network over a WaterBall level and saves the frame:
// AdScreenshot OUT.png STATE.json. The level runs alone (as with the program's --minigame); once a rewarded
// ad is loaded the mini-game asks for one as its second-chance button does, and the picture is taken while
// the ad plays, after its close button has appeared. STATE.json (a probe file of values) tells what was on screen.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: AdScreenshot OUT.png STATE.json");
    return 2;
}
string png = Path.GetFullPath(args[0]), statePath = Path.GetFullPath(args[1]);
string data = Path.Combine(Path.GetTempPath(), "ad-screenshot-" + Environment.ProcessId);
Directory.CreateDirectory(data);
// A returning player who has given consent: no privacy alert over the ad.
File.WriteAllBytes(Path.Combine(data, UserData.FileName), Encoding.Unicode.GetBytes("{\"USER_CONSENT\":true}"));

const int Frames = 500;
World world = World.Create(new WorldOptions { DataDirectory = data, Input = new RaylibInput() });
// A test run never reaches the desktop: no address opens, no clipboard or network is asked.
Platform.BindFakes();
var settings = new AdNetworkSettings { RewardedFillRate = 1, RewardedShowFailureChance = 0, RewardedLoadSeconds = 0.5, BannerFillRate = 1 };
var network = new SimulatedAdNetwork(settings, closesByItself: false, seed: 3);
BackendRegistry.Mediation = network;
BackendRegistry.Settings.Country.Url = "";
GC.KeepAlive(new[] { typeof(MovartaSDK).Assembly, typeof(MovartaAnalytics).Assembly, typeof(BackendRegistry).Assembly });
using var window = new WindowHost(world, new WindowOptions { Frames = Frames, ScreenshotPath = png, FixedStep = true, Title = "Rewarded ad" });
Boot.Start(world, StartupHooks.ProgramAssemblies(), null, () =>
{
    ManipulatorSceneBuilder.Build(MiniGameTypes.WaterBall, 0);
    new GameObject("~SecondChance").AddComponent<SecondChance>();
});
float timeScaleBefore = Time.timeScale;
window.Run();

FullScreenAd? ad = network.Showing;
new Probes()
    .Value("open", ad != null)
    .Value("network", ad?.NetworkName)
    .Value("placement", ad?.Placement)
    .Value("rewarded", ad?.IsRewarded ?? false)
    .Value("closeVisible", ad?.CloseVisible ?? false)
    .Value("rewardGranted", ad?.RewardGranted ?? false)
    .Value("secondsLeft", ad?.SecondsLeft ?? -1)
    .Value("timeScale", Time.timeScale)
    .Value("timeScaleBefore", timeScaleBefore)
    .Value("bannerLoaded", network.BannerInfo != null)
    .Value("levelUnderneath", SceneObject.FindObjectOfType<WaterBallMiniGameManager>() != null)
    .Save(statePath);
try { Directory.Delete(data, true); } catch (IOException) { }
return File.Exists(png) ? 0 : 1;

/// <summary>Presses the level's second chance once a rewarded ad is ready (past the network's first second, in which no rewarded ad starts).</summary>
internal sealed class SecondChance : MonoBehaviour
{
    private bool _asked;

    protected override void Update()
    {
        if (_asked || Time.unscaledTime < 2.5f || !MovartaSDK.IsRewardedAdReady()) return;
        if ((CurrentMiniGameManager as WaterBallMiniGameManager ?? FindObjectOfType<WaterBallMiniGameManager>()) is null) return;
        _asked = true;
        MovartaSDK.ShowRewardedAd(WaterBallMiniGameManager.RewardedPlacement);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "rewarded ad asked for at {0:F2} s", Time.unscaledTime));
    }
}
