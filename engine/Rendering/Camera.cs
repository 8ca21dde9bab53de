namespace Engine;

/// <summary>What a camera does to its target before it draws.</summary>
public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A view of the scene. Camera space is the camera's local frame (x right, y up, z forward, left-handed like
/// the world); screen positions are pixels from the bottom-left of the camera's target (the window, or its
/// <see cref="targetTexture"/>); viewport positions are 0..1 across <see cref="rect"/>. All conversions work
/// headless: they need only the transform, the projection settings and the target size.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _orthographicSize = 5f;
    private float _near = 0.3f, _far = 1000f;
    private float? _aspect;
    private Rect _rect = new(0, 0, 1, 1);

    /// <summary>Vertical field of view in degrees (perspective), clamped to 1e-5..179.</summary>
    public float fieldOfView { get => _fieldOfView; set => _fieldOfView = Math.Clamp(value, 1e-5f, 179f); }
    public bool orthographic;
    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float orthographicSize { get => _orthographicSize; set => _orthographicSize = value; }
    public float nearClipPlane { get => _near; set => _near = value; }
    public float farClipPlane { get => _far; set => _far = value; }
    /// <summary>Cameras draw from the lowest depth to the highest; later ones draw over earlier ones.</summary>
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);
    /// <summary>Layers this camera draws (and its pointer ray caster hits).</summary>
    public int cullingMask = -1;
    /// <summary>Where on the target the camera draws, 0..1 from the bottom-left (clamped into the target).</summary>
    public Rect rect
    {
        get => _rect;
        set
        {
            float x0 = Mathf.Clamp01(value.x), y0 = Mathf.Clamp01(value.y);
            float x1 = Mathf.Clamp01(value.xMax), y1 = Mathf.Clamp01(value.yMax);
            _rect = Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
    }
    /// <summary>Draw into this texture instead of the window.</summary>
    public RenderTexture? targetTexture;

    /// <summary>Width over height of the view; the pixel rect's unless set.</summary>
    public float aspect
    {
        get
        {
            if (_aspect is float a) return a;
            Rect p = pixelRect;
            return p.height > 0 ? p.width / p.height : 1f;
        }
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>Size of what the camera draws into: its target texture, or the window.</summary>
    public Vector2 targetSize => targetTexture != null ? new Vector2(targetTexture.width, targetTexture.height) : new Vector2(Screen.width, Screen.height);

    /// <summary>The viewport in target pixels from the bottom-left.</summary>
    public Rect pixelRect
    {
        get
        {
            Vector2 s = targetSize;
            return new Rect(_rect.x * s.X, _rect.y * s.Y, _rect.width * s.X, _rect.height * s.Y);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);
    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    // ----- registry -----

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            List<Camera> all = RenderRegistry.Cameras;
            for (int i = 0; i < all.Count; i++)
                if (all[i].CompareTag(MainCameraTag)) return all[i];
            return null;
        }
    }

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public static Camera[] allCameras => RenderRegistry.Cameras.ToArray();
    public static int allCamerasCount => RenderRegistry.Cameras.Count;

    /// <summary>Fills <paramref name="result"/> with the enabled cameras in drawing order (depth, then enable order).</summary>
    public static void GetCamerasByDepth(List<Camera> result)
    {
        result.Clear();
        result.AddRange(RenderRegistry.Cameras);
        RenderRegistry.SortByDepth(result);
    }

    protected override void OnEnable() => RenderRegistry.Add(this);
    protected override void OnDisable() => RenderRegistry.Remove(this);

    // ----- manual render -----

    /// <summary>Set by the window: draws one frame of a camera into its target at once.</summary>
    internal static Action<Camera>? ManualRenderer;

    [StaticReset]
    internal static void ResetStatics() => ManualRenderer = null;

    /// <summary>
    /// Draws this camera's view once, now, into <see cref="targetTexture"/> (or the window), whether the camera
    /// is enabled or not. Headless nothing is drawn, but the texture's <see cref="RenderTexture.renderCount"/> counts it.
    /// </summary>
    public void Render()
    {
        World.RequireMainThread();
        if (targetTexture != null) targetTexture.renderCount++;
        ManualRenderer?.Invoke(this);
    }

    // ----- matrices -----

    /// <summary>World to camera space (x right, y up, z forward); scale of the transform is ignored.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            Transform t = transform;
            return Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.rotation));
        }
    }

    /// <summary>The view matrix handed to OpenGL: world to a right-handed eye space looking down -z (z mirrored).</summary>
    internal Matrix4x4 GlViewMatrix => worldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>OpenGL projection (eye space looking down -z to clip space with depth -1..1), row-vector form.</summary>
    internal Matrix4x4 GlProjectionMatrix
    {
        get
        {
            float n = _near, f = _far, a = aspect;
            if (orthographic)
            {
                float h = _orthographicSize, w = h * a;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, -2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float ty = 1f / MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f);
            return new Matrix4x4(
                ty / a, 0, 0, 0,
                0, ty, 0, 0,
                0, 0, -(f + n) / (f - n), -1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    // ----- conversions -----

    private float TanHalf => MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f);

    /// <summary>Camera-space point at viewport (x, y) and depth z along the view axis.</summary>
    private Vector3 ViewportToCamera(Vector3 v)
    {
        float nx = v.X * 2f - 1f, ny = v.Y * 2f - 1f;
        float hh = orthographic ? _orthographicSize : TanHalf * v.Z;
        return new Vector3(nx * hh * aspect, ny * hh, v.Z);
    }

    private Vector3 CameraToViewport(Vector3 c)
    {
        float hh;
        if (orthographic) hh = _orthographicSize;
        else
        {
            // A point on the camera plane projects to infinity; keep the sign so callers can tell sides.
            float z = MathF.Abs(c.Z) < 1e-7f ? (c.Z < 0 ? -1e-7f : 1e-7f) : c.Z;
            hh = TanHalf * z;
        }
        float nx = c.X / (hh * aspect), ny = c.Y / hh;
        return new Vector3(nx * 0.5f + 0.5f, ny * 0.5f + 0.5f, c.Z);
    }

    private Vector3 ToWorld(Vector3 cameraPoint)
    {
        Transform t = transform;
        return t.position + Vector3.Transform(cameraPoint, t.rotation);
    }

    private Vector3 ToCamera(Vector3 world)
    {
        Transform t = transform;
        return Vector3.Transform(world - t.position, Quaternion.Conjugate(t.rotation));
    }

    private Vector3 ScreenToViewport(Vector3 s)
    {
        Rect p = pixelRect;
        return new Vector3(p.width > 0 ? (s.X - p.x) / p.width : 0f, p.height > 0 ? (s.Y - p.y) / p.height : 0f, s.Z);
    }

    private Vector3 ViewportToScreen(Vector3 v)
    {
        Rect p = pixelRect;
        return new Vector3(p.x + v.X * p.width, p.y + v.Y * p.height, v.Z);
    }

    /// <summary>Viewport (x, y) and z = distance along the view axis to world space.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position) => ToWorld(ViewportToCamera(position));

    /// <summary>Screen pixels (x, y) and z = distance along the view axis to world space.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewport(position));

    /// <summary>World point to viewport (x, y) and z = distance along the view axis (negative behind the camera).</summary>
    public Vector3 WorldToViewportPoint(Vector3 position) => CameraToViewport(ToCamera(position));

    /// <summary>World point to screen pixels (x, y) and z = distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreen(WorldToViewportPoint(position));

    public Vector3 ScreenToViewportPoint(Vector3 position) => ScreenToViewport(position);
    public Vector3 ViewportToScreenPoint(Vector3 position) => ViewportToScreen(position);

    /// <summary>The ray from the near plane through a viewport point (z ignored).</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        Vector3 v = new(position.X, position.Y, _near);
        Vector3 nearPoint = ViewportToCamera(v);
        Vector3 dir = orthographic ? new Vector3(0, 0, 1) : nearPoint;
        return new Ray(ToWorld(nearPoint), Vector3.Transform(dir, transform.rotation));
    }

    /// <summary>The ray from the near plane through a screen point (z ignored); pointer rays use it.</summary>
    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewport(position));
    public Ray ScreenPointToRay(Vector2 position) => ScreenPointToRay(new Vector3(position, 0f));
}
