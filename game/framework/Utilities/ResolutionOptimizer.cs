using Engine;
using Managers;
using UI.Overlays;

namespace Utilities;

/// <summary>
/// Lowers the scene's rendering resolution when the frame rate stays under its target: while a level is played
/// it averages the frame rate over each second and proposes a ratio (frame rate over the target, times the
/// ratio in use, never below the lowest ratio allowed); at the next level start the running mean of the
/// proposals is set, and only ever lower than before. A ratio is always above 0 and at most 1.
/// </summary>
public sealed class ResolutionOptimizer : MonoBehaviour
{
    public const float FirstLevelDelay = 1.5f;
    public const float BordersUpdateDelay = 0.1f;

    internal int _targetFrameRate = 60;
    internal float _minRatio = 0.5f;
    [NonSerialized] private float _minSetRatio = float.MaxValue;
    [NonSerialized] private float _frameRate;
    [NonSerialized] private float _width, _height;
    [NonSerialized] private float _timePassed, _totalRate;
    [NonSerialized] private int _count;
    [NonSerialized] private int _avg_ratioItemCount;
    [NonSerialized] private float _targetWidth, _targetHeight;
    [NonSerialized] private bool _isFirstLevel = true;
    [NonSerialized] private bool _levelRunning;
    [NonSerialized] private readonly Action _onLevelStarted;
    [NonSerialized] private readonly Action<bool> _onLevelCompleted;
    [NonSerialized] private readonly Action _resolutionSet;

    /// <summary>Run after each resolution change (the floating balloons recompute their borders).</summary>
    private static Action _onUpdateCalls = Floating3DItemOverlayUIsHandler.UpdateBorders;

    /// <summary>Running mean of the ratios proposed since the last change.</summary>
    public static float AverageRatio { get; set; }

    /// <summary>The ratio of the resolution in use.</summary>
    public static float CurrentSetRatio { get; set; } = 1f;

    public ResolutionOptimizer()
    {
        _onLevelStarted = OnLevelSessionStarted;
        _onLevelCompleted = _ =>
        {
            _levelRunning = false;
            enabled = false;
        };
        _resolutionSet = ResolutionSet;
    }

    /// <summary>The last one-second average frame rate.</summary>
    public float FrameRate => _frameRate;

    public Vector2 TargetResolution => new(_targetWidth, _targetHeight);

    /// <summary>No ratio is ever set below this (the lowest a sample may propose, and never 0).</summary>
    private float Floor => Math.Clamp(_minRatio, 0.1f, 1f);

    protected override void Awake()
    {
        LevelManager.LevelSessionStarted += _onLevelStarted;
        LevelManager.LevelSessionCompleted += _onLevelCompleted;
    }

    protected override void OnDestroy()
    {
        LevelManager.LevelSessionStarted -= _onLevelStarted;
        LevelManager.LevelSessionCompleted -= _onLevelCompleted;
    }

    protected override void Start()
    {
        TakeDisplayResolution();
        // The first level may have started before this first frame (it loads while the scene is built).
        if (!_levelRunning) enabled = false;
    }

    private void TakeDisplayResolution()
    {
        Resolution r = Screen.currentResolution;
        _width = r.width;
        _height = r.height;
        _targetWidth = _width;
        _targetHeight = _height;
    }

    private void OnLevelSessionStarted()
    {
        if (_isFirstLevel)
        {
            _isFirstLevel = false;
            Tween.DelayedCall(gameObject, FirstLevelDelay, _resolutionSet);
        }
        else ResolutionSet();
        _levelRunning = true;
        enabled = true;
    }

    protected override void Update() => AddFrame(Time.unscaledDeltaTime);

    /// <summary>One frame of <paramref name="d"/> seconds; a frame of no time says nothing about the frame rate and is skipped.</summary>
    internal void AddFrame(float d)
    {
        if (!(d > 0f) || float.IsInfinity(d)) return;
        _timePassed += d;
        _totalRate += 1f / d;
        _count++;
        if (_timePassed <= 1f) return;
        float fps = _totalRate / _count;
        _frameRate = fps;
        _timePassed = _totalRate = 0f;
        _count = 0;
        // A device faster than the target proposes the full resolution, never more.
        float c = Math.Clamp(fps * CurrentSetRatio / _targetFrameRate, Floor, 1f);
        int n = _avg_ratioItemCount;
        AverageRatio = n == 0 ? c : n / (n + 1f) * (AverageRatio + c / n);
        _avg_ratioItemCount = n + 1;
    }

    /// <summary>Sets the mean of the proposals when it is lower than every ratio set before; nothing before the first proposal.</summary>
    public void ResolutionSet()
    {
        // No second of frames sampled yet: there is no proposal, and a ratio of 0 must never be set.
        if (_avg_ratioItemCount == 0 || !(AverageRatio > 0f)) return;
        if (_width <= 0f) TakeDisplayResolution();
        float r = _minSetRatio;
        if (r > AverageRatio) r = _minSetRatio = Math.Clamp(AverageRatio, Floor, 1f);
        _targetWidth = MathF.Min(_width, r * _width);
        _targetHeight = MathF.Min(_height, r * _height);
        CurrentSetRatio = r;
        // Whole pixels (a hair added, so a ratio of 1 that arithmetic left at 0.9999999 keeps the last pixel).
        Screen.SetResolution(Math.Max(1, (int)(_targetWidth + 1e-3f)), Math.Max(1, (int)(_targetHeight + 1e-3f)), true);
        _avg_ratioItemCount = 0;
        Tween.DelayedCall(gameObject, BordersUpdateDelay, _onUpdateCalls);
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        AverageRatio = 0f;
        CurrentSetRatio = 1f;
        _onUpdateCalls = Floating3DItemOverlayUIsHandler.UpdateBorders;
    }
}
