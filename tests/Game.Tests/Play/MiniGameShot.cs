using Engine;
using Game.Scene;
using GameMechBehaviours.MiniGames;
using TestSupport;
using static Managers.MiniGameSystemManager;

namespace Game.Tests.Play;

/// <summary>
/// A mini-game drawn alone in the real window, for its screenshot test: the program runs
/// <c>--minigame KIND --index N</c> for a fixed number of frames under its own xvfb-run and saves the last one;
/// the same frames are then played headless (the same fixed steps, the same seed), and <c>probe</c> says where the
/// things to check are in that frame, through the mini-game's camera. The player is a returning one (privacy
/// consent given in an earlier launch), so no alert covers the scene.
/// </summary>
internal static class MiniGameShot
{
    /// <summary><paramref name="prefs"/> fills the preference store before the launch (and before the headless replay).</summary>
    public static Shot Take(MiniGameTypes kind, int index, int frames, Action<MiniGameManager, Probes> probe, Action? prefs = null)
    {
        string name = GameMechBehaviours.Level.MetaGameKinds.NameOf(kind);
        string data = ReturningPlayer(name, prefs);
        try
        {
            Png image = Screenshot.OfApp(["--minigame", name, "--index", index.ToString(System.Globalization.CultureInfo.InvariantCulture)], frames, data);
            return new Shot(image, Replay(kind, index, frames, probe, image, prefs));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>A new data directory of a returning player: privacy consent given in an earlier launch, so no alert covers the scene.</summary>
    public static string ReturningPlayer(string tag, Action? prefs = null)
    {
        string data = Path.Combine(Path.GetTempPath(), $"shot-data-{tag}-{Guid.NewGuid():N}");
        using (HeadlessHost.Create(new HostOptions { DataDirectory = data }))
        {
            prefs?.Invoke();
            PlayerPrefs.Save();
            com.movarta.sdk.UserData.Save("USER_CONSENT", true);
            com.movarta.sdk.UserData.ForceSyncSaveData();
        }
        return data;
    }

    private static Probes Replay(MiniGameTypes kind, int index, int frames, Action<MiniGameManager, Probes> probe, Png image, Action? prefs)
    {
        using HeadlessHost host = HeadlessHost.Create(new HostOptions
        {
            BuildScene = () =>
            {
                prefs?.Invoke();
                ManipulatorSceneBuilder.Build(kind, index);
            },
        });
        host.StepFrames(frames);
        MiniGameManager game = SceneObject.FindObjectOfType<MiniGameManager>() ?? throw new InvalidOperationException($"{kind} is not running");
        var probes = new Probes();
        probe(game, probes);
        foreach ((string name, Vector2 at) in probes.Points)
            if (at.X < 0 || at.Y < 0 || at.X >= image.Width || at.Y >= image.Height)
                throw new InvalidOperationException($"probe {name} at {at} is off the {image.Width} x {image.Height} picture");
        return probes;
    }
}
