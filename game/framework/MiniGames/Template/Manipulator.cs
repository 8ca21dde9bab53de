using Engine;
using Managers;

namespace GameMechBehaviours.MiniGames.Template;

/// <summary>
/// Runs one mini-game in a scene of its own, without level flow, HUD or stored data: when its object is
/// created it applies the mini-game's lighting and activates it with the given mini-game level index.
/// </summary>
public sealed class Manipulator : MonoBehaviour
{
    internal MiniGameManager? _manager;
    internal int _miniGameLevelIndex;

    protected override void Awake()
    {
        if (_manager == null)
        {
            Debug.LogError("the manipulator has no mini-game to run");
            return;
        }
        if (_manager._customSkyBox != null) RenderSettings.skybox = _manager._customSkyBox;
        if (_manager._useCustomShadowDistance) QualitySettings.shadowDistance = _manager._customShadowDistance;
        MiniGameSystemManager.ApplyAmbient(_manager);
        if (_manager._customSun != null) RenderSettings.sun = _manager._customSun;
        DynamicGI.UpdateEnvironment();
        _manager.ActivateMiniGame(_miniGameLevelIndex);
    }
}
