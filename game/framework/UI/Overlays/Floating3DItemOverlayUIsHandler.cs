using Engine;

namespace UI.Overlays;

/// <summary>
/// The 3D overlay in front of the mini-game: its camera (drawn over the mini-games, with a pointer ray
/// caster) and the parent of the balloons and key slots. It keeps the corners of the camera's view at the
/// parent's distance, which bound the floating balloons and place the key slots. The camera's view is sized
/// like the screens' canvas (a fixed number of world units per canvas unit), so the key slots keep their place
/// beside the HUD and the balloons their size next to it whatever the window's shape.
/// </summary>
public sealed class Floating3DItemOverlayUIsHandler : MonoBehaviour
{
    internal Camera? _camera;
    internal Transform? _overlaysParent;
    /// <summary>The screens' canvas whose scale the overlay follows; none: the camera's size stays as built.</summary>
    internal Canvas? _screenCanvas;
    /// <summary>World units of the overlay per unit of the screens' canvas.</summary>
    internal float _worldUnitsPerCanvasUnit = 0.01f;

    public static Vector3 ViewportTopLeft { get; private set; }
    public static Vector3 ViewportBottomRight { get; private set; }
    public static Vector3 ViewportHalfBottomRight { get; private set; }
    private static Camera? _cameraStatic;
    private static Transform? _overlaysParentStatic;
    private static float _resStartWidth;
    private static Vector3 _defaultScale = Vector3.One;
    [NonSerialized] private int _screenWidth, _screenHeight;
    [NonSerialized] private float _canvasScale;

    /// <summary>The scene's current resolution width over the width at start (1 until the resolution changes).</summary>
    public static float CurrentResolutionRatio { get; private set; } = 1f;

    /// <summary>The overlay camera's up direction.</summary>
    public static Vector3 CameraUp => _cameraStatic != null ? _cameraStatic.transform.up : Vector3.UnitY;

    public static Camera? OverlayCamera => _cameraStatic;

    public static Vector3 DefaultScale => _defaultScale;

    /// <summary>Called by the UI manager when it starts.</summary>
    public void Initialize()
    {
        _cameraStatic = _camera;
        _overlaysParentStatic = _overlaysParent;
        FitCamera();
        ComputeBorders();
        _resStartWidth = Screen.currentResolution.width;
        _defaultScale = transform.localScale;
    }

    /// <summary>The desktop window can be resized: the view's size and corners, and the key slots placed in them, follow.</summary>
    protected override void LateUpdate()
    {
        if (!FitCamera()) return;
        UpdateBorders();
        if (_overlaysParent == null) return;
        foreach (Rect3DOverlayUI overlay in _overlaysParent.GetComponentsInChildren<Rect3DOverlayUI>())
            if (overlay.IsOpen) overlay.UpdateElements();
    }

    /// <summary>
    /// Sizes the camera's view like the screens' canvas for the window as it is now; false when neither the
    /// window nor the canvas's scale changed since the last time.
    /// </summary>
    private bool FitCamera()
    {
        float scale = _screenCanvas != null ? _screenCanvas.scaleFactor : 1f;
        if (Screen.width == _screenWidth && Screen.height == _screenHeight && scale == _canvasScale) return false;
        _screenWidth = Screen.width;
        _screenHeight = Screen.height;
        _canvasScale = scale;
        if (_camera != null && _screenCanvas != null) _camera.orthographicSize = 0.5f * Screen.height / scale * _worldUnitsPerCanvasUnit;
        return true;
    }

    /// <summary>Recomputes the view's corners after a resolution change.</summary>
    public static void UpdateBorders()
    {
        ComputeBorders();
        if (_resStartWidth > 0f) CurrentResolutionRatio = Screen.currentResolution.width / _resStartWidth;
    }

    private static void ComputeBorders()
    {
        if (_cameraStatic == null || _overlaysParentStatic == null) return;
        float d = Vector3.Distance(_cameraStatic.transform.position, _overlaysParentStatic.position);
        ViewportTopLeft = _cameraStatic.ViewportToWorldPoint(new Vector3(0f, 1f, d));
        ViewportBottomRight = _cameraStatic.ViewportToWorldPoint(new Vector3(1f, 0f, d));
        ViewportHalfBottomRight = _cameraStatic.ViewportToWorldPoint(new Vector3(1f, 0.5f, d));
    }

    /// <summary>The overlay point under a screen point (z: the distance from the camera).</summary>
    public static Vector3 ScreenPointToOverlayUIPoint(Vector3 screenPoint)
        => _cameraStatic != null ? _cameraStatic.ScreenToWorldPoint(screenPoint) : screenPoint;

    [StaticReset]
    internal static void ResetStatics()
    {
        ViewportTopLeft = ViewportBottomRight = ViewportHalfBottomRight = Vector3.Zero;
        _cameraStatic = null;
        _overlaysParentStatic = null;
        _resStartWidth = 0f;
        _defaultScale = Vector3.One;
        CurrentResolutionRatio = 1f;
    }
}
