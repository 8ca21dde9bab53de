using Engine;
using GameMechBehaviours.Interfaces;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames;

namespace Managers;

/// <summary>
/// The mini-game host: creates the running level's mini-game from its template, applies its lighting,
/// activates it with the level's mini-game level index, relays its events to the level flow, and at the
/// end renders its last frame into the snapshot image and destroys it. One copy lives at a time.
/// </summary>
public sealed class MiniGameSystemManager : MonoBehaviour
{
    /// <summary>The mini-game kinds; a kind's game letter is the capital letter at its value (A = 0).</summary>
    public enum MiniGameTypes
    {
        CrossySharks = 0,
        JumpPillow = 1,
        SlipNSlide = 2,
        FlyBoardRiver = 3,
        Toma = 4,
        ChickenFight = 5,
        FitInTheSuitcase = 6,
        WaterTank = 7,
        ThrowBeachBall = 8,
        FindThePearl = 9,
        WaterBall = 10,
        BananaRace = 11,
        LetThemShower = 12,
        SaveTheGirl = 13,
        DuckShoot = 14,
        CannonShot = 15,
        SunBedSorting = 16,
        SortingSeaShells = 17,
        CleanTheBeach = 18,
        GarbageBag = 19,
        CleanTheMess = 20,
        HolidayCommuters = 21,
        RingStack = 22,
        HitTheBalloon = 23,
    }

    /// <summary>The running mini-game reported its start.</summary>
    public static event Action<MiniGameTypes>? MiniGameStarted;

    /// <summary>The running mini-game finished and has been disposed.</summary>
    public static event Action<MiniGameTypes, bool>? MiniGameFinished;

    /// <summary>Raised after <see cref="MiniGameStarted"/> when the mini-game hides the HUD's restart button.</summary>
    public static event Action? MiniGameStartedWithHideRestartOption;

    /// <summary>Raised after <see cref="MiniGameFinished"/> when the finished mini-game had hidden the restart button.</summary>
    public static event Action? MiniGameFinishedWithHideRestartOption;

    /// <summary>A mini-game without its own restart system asked for a restart.</summary>
    public static event Action? MiniGameRestartedWithoutOwnRestartOption;

    /// <summary>A mini-game with its own restart system asked for a restart.</summary>
    public static event Action? MiniGameRestartedWithHasOwnRestartOption;

    /// <summary>The running mini-game scored this amount.</summary>
    public static event Action<int>? MiniGameScored;

    private static MiniGameSystemManager? _instance;

    /// <summary>The running copy's manager; none between levels.</summary>
    public static MiniGameManager? CurrentMiniGameManager { get; private set; }

    /// <summary>The host, once initialised.</summary>
    public static MiniGameSystemManager? Instance => _instance;

    // Set by the scene builder.
    internal Material? _defaultSkybox;
    internal Light? _defaultSun;
    internal float _defaultShadowDistance = 50f;
    internal Camera? _transitionCamera;
    internal Camera? _snapshotCamera;
    internal RawImage? _backgroundImage;
    internal List<MiniGameManager> _miniGamePrefabs = new();
    /// <summary>Where templates that are not built yet come from: a kind's template is built on its first level.</summary>
    [NonSerialized] internal IReadOnlyList<MiniGameEntry> _templateSources = Array.Empty<MiniGameEntry>();

    [NonSerialized] private RenderTexture? _renderTexture;
    [NonSerialized] private MiniGameManager? _disposing;
    [NonSerialized] private readonly Action _onLevelDataLoaded;
    [NonSerialized] private readonly Action _onLevelRestarted;
    [NonSerialized] private readonly Action _onLevelSessionStarted;
    [NonSerialized] private readonly Action _onRewardedGameOpened;
    [NonSerialized] private readonly Action _onRewardedGameClosed;
    [NonSerialized] private readonly Action _onMiniGameStarted;
    [NonSerialized] private readonly Action<int> _onMiniGameScored;
    [NonSerialized] private readonly Action<bool> _onMiniGameFinished;
    [NonSerialized] private readonly Action _onRestartedInternally;

    public MiniGameSystemManager()
    {
        _onLevelDataLoaded = OnLevelDataLoaded;
        _onLevelRestarted = OnLevelRestarted;
        _onLevelSessionStarted = OnLevelSessionStarted;
        _onRewardedGameOpened = OnRewardedGameOpened;
        _onRewardedGameClosed = OnRewardedGameClosed;
        _onMiniGameStarted = OnMiniGameStarted;
        _onMiniGameScored = OnMiniGameScored;
        _onMiniGameFinished = OnMiniGameFinished;
        _onRestartedInternally = OnRestartedInternally;
    }

    /// <summary>The render target of the snapshot (screen sized, made once).</summary>
    public RenderTexture? SnapshotTexture => _renderTexture;

    /// <summary>A copy is being shown off after its finish (the snapshot's half second) and is not yet destroyed.</summary>
    public bool IsDisposing => _disposing != null;

    /// <summary>A copy is running and can be restarted (not between levels, not in its finish window).</summary>
    public static bool HasRestartableMiniGame => CurrentMiniGameManager != null && _instance is { _disposing: null };

    /// <summary>A copy is running and has not finished: the level is still being played (balloons take taps only then).</summary>
    public static bool IsMiniGamePlaying => HasRestartableMiniGame && !CurrentMiniGameManager!.IsFinished;

    /// <summary>Called once by the game manager.</summary>
    public void Initialize()
    {
        _instance = this;
        _renderTexture = new RenderTexture(Math.Max(1, Screen.width), Math.Max(1, Screen.height), 16, RenderTextureFormat.ARGB32)
        {
            name = "MiniGameSnapshot",
            filterMode = FilterMode.Point,
        };
        _renderTexture.Create();
        if (_backgroundImage != null) _backgroundImage.texture = _renderTexture;
        if (_snapshotCamera != null)
        {
            _snapshotCamera.targetTexture = _renderTexture;
            _snapshotCamera.enabled = false;
        }
        LevelManager.LevelDataLoaded += _onLevelDataLoaded;
        LevelManager.LevelRestarted += _onLevelRestarted;
        LevelManager.LevelSessionStarted += _onLevelSessionStarted;
        RewardedKeysManager.RewardedGameOpened += _onRewardedGameOpened;
        RewardedKeysManager.RewardedGameClosed += _onRewardedGameClosed;
    }

    // ----- framework events -----

    private void OnLevelDataLoaded()
    {
        LevelManager.SessionData session = LevelManager.Session!;
        StartMiniGame(session.MiniGameType, session.MiniGameLevelIndex);
    }

    private void OnLevelRestarted()
    {
        MiniGameManager? current = CurrentMiniGameManager;
        if (current == null || _disposing != null) return;
        if (!current.HasOwnRestartSystem) DisposeMiniGame(false, true);
    }

    private void OnLevelSessionStarted()
    {
        if (_transitionCamera != null) _transitionCamera.gameObject.SetActive(false);
    }

    private void OnRewardedGameOpened()
    {
        if (RewardedKeysManager.ChestOpeningMetaMiniGameManager is { } chest) OpenLightAndShadowSettingsOverridedPrefab(chest);
    }

    private void OnRewardedGameClosed()
    {
        if (CurrentMiniGameManager != null) OpenLightAndShadowSettingsOverridedPrefab(CurrentMiniGameManager);
    }

    // ----- the running copy -----

    /// <summary>Creates the copy of the kind's template under the host and activates it with the mini-game level index.</summary>
    public void StartMiniGame(MiniGameTypes type, int miniGameLevel)
    {
        // A copy that restarts itself is still alive when the HUD reloads its level: it goes first, so two
        // copies never run at once.
        if (CurrentMiniGameManager != null && _disposing == null) DisposeMiniGame(false, true);

        MiniGameManager? template = FindTemplate(type);
        if (template == null)
        {
            Debug.LogError($"no mini-game template of the kind {type}; the level cannot start");
            return;
        }
        MiniGameManager copy = Instantiate(template.gameObject, transform, true).GetComponent<MiniGameManager>()!;
        copy.gameObject.name = template.gameObject.name;
        // The copy's lighting set, the template's as copied: a sun of the kind's own is the copy's light (the
        // template's stays inactive and would light nothing).
        OpenLightAndShadowSettingsOverridedPrefab(copy);
        CurrentMiniGameManager = copy;
        copy.Started += _onMiniGameStarted;
        copy.Scored += _onMiniGameScored;
        copy.Finished += _onMiniGameFinished;
        copy.RestartedInternally += _onRestartedInternally;
        copy.ActivateMiniGame(miniGameLevel);
    }

    private MiniGameManager? FindTemplate(MiniGameTypes type)
    {
        foreach (MiniGameManager t in _miniGamePrefabs)
            if (t != null && t.IsAlive && t._gameType == type) return t;
        foreach (MiniGameEntry source in _templateSources)
        {
            if (source.Type != type) continue;
            MiniGameManager? built = MiniGameRegistry.BuildTemplate(source, transform);
            if (built != null) _miniGamePrefabs.Add(built);
            return built;
        }
        return null;
    }

    private void OnMiniGameStarted()
    {
        MiniGameManager? current = CurrentMiniGameManager;
        if (current == null) return;
        MiniGameStarted?.Invoke(current._gameType);
        if (current.HideRestartButton) MiniGameStartedWithHideRestartOption?.Invoke();
    }

    private void OnMiniGameScored(int score) => MiniGameScored?.Invoke(score);

    private void OnMiniGameFinished(bool isSuccessful) => DisposeMiniGame(true, isSuccessful);

    private void OnRestartedInternally()
    {
        MiniGameManager? current = CurrentMiniGameManager;
        if (current == null) return;
        if (current.HasOwnRestartSystem) MiniGameRestartedWithHasOwnRestartOption?.Invoke();
        else MiniGameRestartedWithoutOwnRestartOption?.Invoke();
    }

    /// <summary>
    /// Ends the running copy: after a finish its last frame stays on screen for half a second, then it is
    /// switched off and destroyed and <see cref="MiniGameFinished"/> is raised; a framework restart disposes at once.
    /// </summary>
    public void DisposeMiniGame(bool isFinished, bool isSuccesful)
    {
        MiniGameManager? copy = CurrentMiniGameManager;
        if (copy == null || _disposing == copy) return;
        _disposing = copy;
        copy.Started -= _onMiniGameStarted;
        copy.Scored -= _onMiniGameScored;
        copy.Finished -= _onMiniGameFinished;
        copy.RestartedInternally -= _onRestartedInternally;
        Camera? camera = copy.IsAlive ? copy.MiniGameCamera : null;
        Snapshot(camera, !isFinished, () => EndDispose(copy, isFinished, isSuccesful));
    }

    private void EndDispose(MiniGameManager copy, bool isFinished, bool isSuccessful)
    {
        if (_transitionCamera != null) _transitionCamera.gameObject.SetActive(true);
        if (copy.IsAlive && copy.gameObject.activeSelf) copy.DeActivateMiniGame();
        RestoreDefaultLighting();
        MiniGameTypes type = copy._gameType;
        bool hidRestart = copy.IsAlive && copy.HideRestartButton;
        if (copy.IsAlive) Destroy(copy.gameObject);
        if (CurrentMiniGameManager == copy) CurrentMiniGameManager = null;
        if (_disposing == copy) _disposing = null;
        if (!isFinished) return;
        MiniGameFinished?.Invoke(type, isSuccessful);
        if (hidRestart) MiniGameFinishedWithHideRestartOption?.Invoke();
    }

    /// <summary>Renders one frame of <paramref name="targetCamera"/>'s view into the snapshot texture.</summary>
    public void Snapshot(Camera? targetCamera, bool isInstant, Action onComplete)
    {
        // The window may have been resized since the last snapshot: the picture is taken at its size now, so
        // it is shown pixel for pixel, neither stretched nor blurred.
        _renderTexture?.SetSize(Math.Max(1, Screen.width), Math.Max(1, Screen.height));
        Camera? snap = _snapshotCamera;
        if (snap != null && targetCamera != null && targetCamera.IsAlive)
        {
            snap.transform.SetPositionAndRotation(targetCamera.transform.position, targetCamera.transform.rotation);
            snap.orthographic = targetCamera.orthographic;
            snap.orthographicSize = targetCamera.orthographicSize;
            snap.fieldOfView = targetCamera.fieldOfView;
            snap.nearClipPlane = targetCamera.nearClipPlane;
            snap.farClipPlane = targetCamera.farClipPlane;
            snap.clearFlags = targetCamera.clearFlags;
            snap.backgroundColor = targetCamera.backgroundColor;
            int ui = LayerMask.NameToLayer("UI");
            snap.cullingMask = ui >= 0 ? targetCamera.cullingMask & ~(1 << ui) : targetCamera.cullingMask;
            snap.enabled = true;
            snap.Render();
        }
        if (isInstant)
        {
            if (snap != null) snap.enabled = false;
            onComplete();
            return;
        }
        Tween.DelayedCall(gameObject, 0.5f, () =>
        {
            if (snap != null) snap.enabled = false;
            onComplete();
        });
    }

    // ----- lighting -----

    /// <summary>Applies a lighting set: sky, shadow distance, ambient light and sun.</summary>
    public void OpenLightAndShadowSettingsOverridedPrefab(ILightAndShadowSettingsOverridable settingOverridable)
    {
        RenderSettings.skybox = settingOverridable.CustomSkyBox ?? _defaultSkybox;
        QualitySettings.shadowDistance = settingOverridable.UseCustomShadowDistance ? settingOverridable.CustomShadowDistance : _defaultShadowDistance;
        ApplyAmbient(settingOverridable);
        Light? custom = settingOverridable.CustomSun;
        if (custom == null)
        {
            RenderSettings.sun = _defaultSun;
            if (_defaultSun != null) _defaultSun.gameObject.SetActive(true);
        }
        else
        {
            RenderSettings.sun = custom;
            if (_defaultSun != null) _defaultSun.gameObject.SetActive(false);
        }
        DynamicGI.UpdateEnvironment();
    }

    /// <summary>Ambient light from the sky (white tint) or a flat colour, as the set says.</summary>
    internal static void ApplyAmbient(ILightAndShadowSettingsOverridable settings)
    {
        if (settings.UseSkyBoxAsEnvironmentLightingSource)
        {
            RenderSettings.ambientMode = AmbientMode.Skybox;
            RenderSettings.ambientLight = Color.white;
        }
        else
        {
            RenderSettings.ambientMode = AmbientMode.Flat;
            RenderSettings.ambientLight = settings.AmbientColor;
        }
    }

    private void RestoreDefaultLighting()
    {
        RenderSettings.skybox = _defaultSkybox;
        if (_defaultSun != null) _defaultSun.gameObject.SetActive(true);
        RenderSettings.sun = _defaultSun;
        DynamicGI.UpdateEnvironment();
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        MiniGameStarted = null;
        MiniGameFinished = null;
        MiniGameStartedWithHideRestartOption = null;
        MiniGameFinishedWithHideRestartOption = null;
        MiniGameRestartedWithoutOwnRestartOption = null;
        MiniGameRestartedWithHasOwnRestartOption = null;
        MiniGameScored = null;
        _instance = null;
        CurrentMiniGameManager = null;
    }
}
