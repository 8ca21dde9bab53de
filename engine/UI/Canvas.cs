namespace Engine;

public enum RenderMode { ScreenSpaceOverlay = 0, ScreenSpaceCamera = 1, WorldSpace = 2 }

/// <summary>
/// The root of a UI tree. A screen-space overlay canvas covers the window and is drawn over every camera, by
/// <see cref="sortingOrder"/> (higher on top); its units are screen pixels divided by <see cref="scaleFactor"/>.
/// A world-space canvas is a rectangle in the scene, drawn by the cameras that see its layer. A camera-space
/// canvas (<see cref="RenderMode.ScreenSpaceCamera"/>) covers the view of its <see cref="worldCamera"/> on a plane
/// <see cref="planeDistance"/> in front of it, laid out like a screen canvas and drawn by that camera only, so
/// the scene's nearer objects cover it (without a camera it is a screen-space overlay). A canvas under
/// another one belongs to it, unless it sets <see cref="overrideSorting"/>: then it is drawn and hit-tested as
/// a canvas of its own, with its own sorting order. Pointer input reaches a canvas's graphics only when the
/// canvas (the root one or the one that overrides sorting) has an enabled <see cref="GraphicRaycaster"/>.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Canvas : Behaviour
{
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    private int _sortingOrder;
    private bool _overrideSorting;
    private float _scaleFactor = 1f;
    [NonSerialized] internal int _registration;
    [NonSerialized] private Vector2 _appliedSize = new(-1f, -1f);
    [NonSerialized] private float _appliedScale = -1f;

    public RenderMode renderMode
    {
        get => rootCanvas._renderMode;
        set { _renderMode = value; _appliedScale = -1f; _appliedToCamera = false; }
    }

    /// <summary>Order among screen canvases (higher is drawn on top and hit first).</summary>
    public int sortingOrder { get => _sortingOrder; set => _sortingOrder = value; }

    /// <summary>A nested canvas with this set sorts on its own among the screen's canvases.</summary>
    public bool overrideSorting { get => _overrideSorting; set => _overrideSorting = value; }

    /// <summary>Canvas units to pixels: set by a <see cref="CanvasScaler"/> when there is one, else settable.</summary>
    public float scaleFactor
    {
        get => isRootCanvas ? _scaleFactor : rootCanvas.scaleFactor;
        set => _scaleFactor = MathF.Max(1E-4f, value);
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>
    /// The camera a world-space canvas is hit-tested through (the main camera when none); the camera a
    /// camera-space canvas covers, is drawn by and is hit-tested through.
    /// </summary>
    public Camera? worldCamera;

    private float _planeDistance = 100f;

    /// <summary>How far in front of its camera a camera-space canvas lies, in world units (kept inside the clip range).</summary>
    public float planeDistance { get => _planeDistance; set => _planeDistance = value; }

    /// <summary>A root canvas drawn over every camera: an overlay, or a camera-space canvas without a camera.</summary>
    internal bool IsOverlay
    {
        get
        {
            Canvas root = rootCanvas;
            return root._renderMode == RenderMode.ScreenSpaceOverlay
                || (root._renderMode == RenderMode.ScreenSpaceCamera && !Alive(root.worldCamera));
        }
    }

    /// <summary>A camera-space canvas whose camera exists (drawn and hit only while that camera is enabled).</summary>
    internal bool IsCameraSpace
    {
        get
        {
            Canvas root = rootCanvas;
            return root._renderMode == RenderMode.ScreenSpaceCamera && Alive(root.worldCamera);
        }
    }

    /// <summary>
    /// The camera pointers reach this canvas through, or null when they cannot: the enabled camera of a
    /// camera-space canvas; for a world-space one its enabled <see cref="worldCamera"/>, else the main camera.
    /// </summary>
    internal Camera? EventCamera
    {
        get
        {
            Canvas root = rootCanvas;
            Camera? cam = root.worldCamera;
            bool usable = Alive(cam) && cam!.isActiveAndEnabled;
            if (root._renderMode == RenderMode.ScreenSpaceCamera) return usable ? cam : null;
            return usable ? cam : Camera.main;
        }
    }

    /// <summary>No enabled canvas above this one.</summary>
    public bool isRootCanvas => ParentCanvas(this) == null;

    /// <summary>The outermost enabled canvas this one belongs to (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas c = this;
            for (Canvas? p = ParentCanvas(this); p != null; p = ParentCanvas(p)) c = p;
            return c;
        }
    }

    /// <summary>Drawn and hit-tested as a layer of its own: a root canvas, or a nested one that overrides sorting.</summary>
    internal bool IsLayer => _overrideSorting || isRootCanvas;

    private static Canvas? ParentCanvas(Canvas c)
    {
        for (Transform? t = c.transform._parent; t != null; t = t._parent)
        {
            Canvas? p = t.gameObject.GetComponent<Canvas>();
            if (p != null && p._live) return p;
        }
        return null;
    }

    protected override void OnEnable()
    {
        World.Current.Ui.Register(this);
        _appliedScale = -1f;
        UpdateRootRect();
    }

    protected override void OnDisable() => World.Current.Ui.Unregister(this);

    /// <summary>
    /// Places a root screen canvas over the window, and a camera-space one over its camera's view (only when
    /// the window, the scale or the camera changed).
    /// </summary>
    internal void UpdateRootRect()
    {
        if (_renderMode == RenderMode.WorldSpace || !isRootCanvas) return;
        CanvasScaler? scaler = GetComponent<CanvasScaler>();
        if (scaler != null && scaler._live) _scaleFactor = scaler.ComputeScale();
        if (_renderMode == RenderMode.ScreenSpaceCamera && Alive(worldCamera))
        {
            PlaceInFrontOf(worldCamera!);
            return;
        }
        var screen = new Vector2(Screen.width, Screen.height);
        if (screen == _appliedSize && _scaleFactor == _appliedScale && !_appliedToCamera) return;
        _appliedSize = screen;
        _appliedScale = _scaleFactor;
        _appliedToCamera = false;
        rectTransform.SetCanvasRect(screen * 0.5f, screen / _scaleFactor, _scaleFactor);
    }

    [NonSerialized] private bool _appliedToCamera;
    [NonSerialized] private Vector3 _appliedPosition;
    [NonSerialized] private Quaternion _appliedRotation;
    [NonSerialized] private float _appliedWorldScale;

    /// <summary>
    /// Lays a camera-space canvas over its camera's pixel rectangle (in canvas units, as a screen canvas would
    /// be) on the plane <see cref="planeDistance"/> ahead, facing the camera, one canvas unit covering
    /// <see cref="scaleFactor"/> pixels of that plane.
    /// </summary>
    private void PlaceInFrontOf(Camera cam)
    {
        float d = Math.Clamp(_planeDistance, cam.nearClipPlane, cam.farClipPlane);
        Rect px = cam.pixelRect;
        var size = new Vector2(MathF.Max(1f, px.width), MathF.Max(1f, px.height));
        float planeHeight = cam.orthographic ? 2f * cam.orthographicSize : 2f * d * MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f);
        float worldScale = planeHeight / size.Y * _scaleFactor;
        Transform ct = cam.transform;
        Quaternion rot = ct.rotation;
        Vector3 centre = ct.position + Vector3.Transform(new Vector3(0f, 0f, d), rot);
        if (_appliedToCamera && size == _appliedSize && _scaleFactor == _appliedScale && centre == _appliedPosition
            && rot == _appliedRotation && worldScale == _appliedWorldScale) return;
        _appliedToCamera = true;
        _appliedSize = size;
        _appliedScale = _scaleFactor;
        _appliedPosition = centre;
        _appliedRotation = rot;
        _appliedWorldScale = worldScale;
        rectTransform.SetCanvasPose(centre, rot, size / _scaleFactor, worldScale);
    }

    /// <summary>Runs every pending layout rebuild now (after changes that must show in the same frame).</summary>
    public static void ForceUpdateCanvases() => World.Current.Ui.Update();
}

/// <summary>How a root screen canvas scales with the window.</summary>
[RequireComponent(typeof(Canvas))]
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }
    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    /// <summary>Canvas units to pixels in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;
    /// <summary>The layout's design size in <see cref="ScaleMode.ScaleWithScreenSize"/>.</summary>
    public Vector2 referenceResolution = new(800f, 600f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 scales with the width, 1 with the height, between them in logarithmic proportion.</summary>
    public float matchWidthOrHeight;

    internal float ComputeScale()
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return MathF.Max(1E-4f, scaleFactor);
        float rw = MathF.Max(1f, referenceResolution.X), rh = MathF.Max(1f, referenceResolution.Y);
        float sw = Screen.width / rw, sh = Screen.height / rh;
        float s = screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sw, sh),
            ScreenMatchMode.Shrink => MathF.Max(sw, sh),
            _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(sw), MathF.Log2(sh), Mathf.Clamp01(matchWidthOrHeight))),
        };
        return MathF.Max(1E-4f, s);
    }
}

/// <summary>Lets pointer input reach the graphics of its canvas.</summary>
[RequireComponent(typeof(Canvas))]
public sealed class GraphicRaycaster : UIBehaviour
{
    /// <summary>Graphics turned away from the viewer are not hit.</summary>
    public bool ignoreReversedGraphics = true;
}

/// <summary>Fades, blocks or disables the UI below it as a group.</summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float _alpha = 1f;

    /// <summary>Multiplies the alpha of every graphic below.</summary>
    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }

    private bool _interactable = true;
    [NoStaticReset("a change counter, only ever compared with its own earlier values")]
    internal static int Version;

    /// <summary>Off: the elements below ignore input (buttons, toggles, fields) and show their disabled tint.</summary>
    public bool interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; Version++; }
    }

    protected override void OnEnable() => Version++;
    protected override void OnDisable() => Version++;
    protected internal override void OnTransformParentChanged() => Version++;

    /// <summary>Off: pointer hit tests pass through the graphics below.</summary>
    public bool blocksRaycasts = true;
}
