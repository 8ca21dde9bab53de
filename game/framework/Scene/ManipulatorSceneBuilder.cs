using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.MiniGames.Template;
using static Managers.MiniGameSystemManager;

namespace Game.Scene;

/// <summary>A scene that runs one mini-game alone through a <see cref="Manipulator"/>: sky, sun and the mini-game, nothing else.</summary>
public static class ManipulatorSceneBuilder
{
    /// <summary>Builds the scene; false (with an error logged) when the kind is not playable.</summary>
    public static bool Build(MiniGameTypes type, int miniGameLevelIndex, IReadOnlyList<MiniGameEntry>? entries = null)
    {
        entries ??= MiniGameRegistry.Entries;
        MiniGameEntry? entry = MiniGameRegistry.Find(entries, type);
        if (entry == null)
        {
            Debug.LogError($"{type} is not playable yet");
            return false;
        }
        RenderSettings.skybox = Material.CreateSky(GameSceneBuilder.SkyTop, GameSceneBuilder.SkyHorizon, GameSceneBuilder.SkyGround);
        RenderSettings.sun = Props.Sun();

        MiniGameManager? manager = MiniGameRegistry.BuildTemplate(entry, null);
        if (manager == null) return false;
        var go = new GameObject("Manipulator");
        go.SetActive(false);
        Manipulator m = go.AddComponent<Manipulator>();
        m._manager = manager;
        m._miniGameLevelIndex = miniGameLevelIndex;
        go.SetActive(true);
        return true;
    }
}
