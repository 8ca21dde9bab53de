using Engine;
using Managers;

namespace GameMechBehaviours.MetaMiniGames.ChestOpening;

/// <summary>
/// The chest room alone in a scene, for looking at it and playing it by hand without the level flow: the room
/// opens at once with the time scale at 0 (as in a level), and a finished visit closes it and opens a new one.
/// Its money goes nowhere.
/// </summary>
public static class ChestRoomSceneBuilder
{
    public static ChestOpeningMetaMiniGameManager Build()
    {
        ChestOpeningMetaMiniGameManager room = ChestRoomTemplate.Build();
        var driver = new GameObject("ChestRoomManipulator");
        driver.SetActive(false);
        driver.AddComponent<ChestRoomManipulator>()._room = room;
        driver.SetActive(true);
        return room;
    }
}

/// <summary>Runs the chest room by itself: opens it with its lighting and opens it again after each visit.</summary>
public sealed class ChestRoomManipulator : MonoBehaviour
{
    public const float ReopenDelay = 0.6f;

    internal ChestOpeningMetaMiniGameManager? _room;
    [NonSerialized] private readonly Action _onFinished;
    [NonSerialized] private readonly Action _reopen;

    public ChestRoomManipulator()
    {
        _onFinished = OnFinished;
        _reopen = Reopen;
    }

    protected override void Start()
    {
        if (_room == null) return;
        _room.ChestGameFinished += _onFinished;
        Time.timeScale = 0f;
        Reopen();
    }

    private void Reopen()
    {
        if (_room == null || _room.IsShown) return;
        _room.Open();
        ApplyLighting(_room);
    }

    private void OnFinished()
    {
        if (_room == null || !_room.IsShown) return;
        _room.Close();
        Tween.DelayedCall(gameObject, ReopenDelay, _reopen).SetIgnoreTimeScale();
    }

    private static void ApplyLighting(ChestOpeningMetaMiniGameManager room)
    {
        if (room.CustomSkyBox != null) RenderSettings.skybox = room.CustomSkyBox;
        if (room.UseCustomShadowDistance) QualitySettings.shadowDistance = room.CustomShadowDistance;
        MiniGameSystemManager.ApplyAmbient(room);
        if (room.CustomSun != null) RenderSettings.sun = room.CustomSun;
        DynamicGI.UpdateEnvironment();
    }

    protected override void OnDestroy()
    {
        if (_room != null) _room.ChestGameFinished -= _onFinished;
    }
}
