using Clipper2Lib;
using Engine;
using Managers;
using Utilities;

namespace GameMechBehaviours.MiniGames.MiniGame_LetThemShower.Terrain;

/// <summary>
/// Digs with the finger: the touch that begins while no finger digs cuts a circle where it lands, and while it
/// moves, a capsule from the last cut point to the finger each time it has moved more than
/// <see cref="touchMoveDistance"/> from there. Only that finger digs; other fingers are ignored, and when it
/// lifts, the next finger to touch down digs from its own point. A finger that goes down on the interface (a
/// balloon, the HUD's buttons) never digs. Touches are placed on the terrain's plane
/// through <see cref="mainCamera"/> (the mini-game's camera unless set).
/// </summary>
public sealed class RuntimeCircleClipper : MonoBehaviour, IClip
{
    internal DestructibleTerrain? terrain;
    internal float cameraZPosPreSet = -17f;
    internal float diameter = 1.2f;
    [NonSerialized] internal float radius = 1.2f;
    internal int segmentCount = 10;
    internal float touchMoveDistance = 0.1f;
    [NonSerialized] internal Vector2 currentTouchPoint, previousTouchPoint;
    [NonSerialized] internal TouchPhase touchPhase;
    [NonSerialized] internal TouchLineOverlapCheck touchLine;
    [NonSerialized] internal Path64 vertices = new(16);
    internal Camera? mainCamera;
    [NonSerialized] internal float cameraZPos;
    /// <summary>The finger that digs, or −1.</summary>
    [NonSerialized] private int _fingerId = -1;
    [NonSerialized] private bool _warned;

    public Vector2 CurrentTouchPoint => currentTouchPoint;
    public Vector2 PreviousTouchPoint => previousTouchPoint;
    /// <summary>The finger that digs now, or −1.</summary>
    public int DiggingFinger => _fingerId;

    protected override void OnEnable()
    {
        if (!SceneObject.Alive(mainCamera)) mainCamera = CurrentCamera();
        radius = diameter * 0.5f;
        cameraZPos = cameraZPosPreSet;
        _fingerId = -1;
        if (!_warned && terrain != null && terrain.blockSize > DestructibleTerrain.LargestBlockForCutter(diameter, segmentCount))
        {
            _warned = true;
            Debug.LogWarning($"{name}: blocks of {terrain.blockSize} are wider than the cutter's inner width; a cut inside one leaves a hole that is drawn filled");
        }
    }

    protected override void OnDisable() => _fingerId = -1;

    private static Camera? CurrentCamera()
    {
        MiniGameManager? current = MiniGameSystemManager.CurrentMiniGameManager;
        return current != null && current.IsAlive ? current.MiniGameCamera : Camera.main;
    }

    protected override void Update()
    {
        if (terrain == null || TouchUtility.TouchCount == 0) return;
        if (!FindDiggingTouch(out Touch touch)) return;
        touchPhase = touch.phase;
        switch (touch.phase)
        {
            case TouchPhase.Began:
            {
                if (!TryTerrainPoint(touch.position, out Vector2 p)) return;
                currentTouchPoint = p;
                CircleCutter.Circle(vertices, p, radius, segmentCount);
                terrain.ExecuteClip(this);
                previousTouchPoint = p;
                break;
            }
            case TouchPhase.Moved:
            {
                if (!TryTerrainPoint(touch.position, out Vector2 p)) return;
                currentTouchPoint = p;
                if ((p - previousTouchPoint).LengthSquared() <= touchMoveDistance * touchMoveDistance) return;
                Capsule(previousTouchPoint, p);
                terrain.ExecuteClip(this);
                previousTouchPoint = p;
                break;
            }
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                _fingerId = -1;
                break;
        }
    }

    /// <summary>The digging finger's touch this frame; a finger that begins while none digs, off the interface, becomes the digging one.</summary>
    private bool FindDiggingTouch(out Touch touch)
    {
        int count = TouchUtility.TouchCount;
        if (_fingerId >= 0)
        {
            for (int i = 0; i < count; i++)
            {
                touch = TouchUtility.GetTouch(i);
                if (touch.fingerId == _fingerId) return true;
            }
            // The finger is gone without an end (its touch taken by an overlay): it digs no more.
            _fingerId = -1;
        }
        for (int i = 0; i < count; i++)
        {
            touch = TouchUtility.GetTouch(i);
            // A press on the interface (a balloon, the HUD) is the interface's, not a dig.
            if (touch.phase != TouchPhase.Began || PressedOnInterface(touch)) continue;
            _fingerId = touch.fingerId;
            return true;
        }
        touch = default;
        return false;
    }

    /// <summary>
    /// The finger's press went to the interface: something with its own pointer handlers took it this frame (the
    /// pointer events come before Update, so a balloon that pops at the press still counts) or lies under it.
    /// </summary>
    private static bool PressedOnInterface(Touch touch)
    {
        PointerEventData? pointer = EventSystem.current.GetLastPointerEventData(touch.fingerId);
        if (pointer is { pressed: true, pointerPress: { } taken } && taken.GetComponentInParent<IFingerPassThrough>() == null) return true;
        return FingerTracker.IsOverGui(touch.position);
    }

    /// <summary>The screen point on the terrain's plane (the camera's depth to it), in terrain space.</summary>
    private bool TryTerrainPoint(Vector2 screen, out Vector2 p)
    {
        p = default;
        if (!SceneObject.Alive(mainCamera)) mainCamera = CurrentCamera();
        if (mainCamera == null) return false;
        Vector3 world = mainCamera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, -cameraZPos));
        Vector3 offset = terrain!.GetPositionOffset();
        p = new Vector2(world.X - offset.X, world.Y - offset.Y);
        return float.IsFinite(p.X) && float.IsFinite(p.Y);
    }

    /// <summary>The capsule from <paramref name="p"/> to <paramref name="q"/>: half a circle around each end, joined.</summary>
    private void Capsule(Vector2 p, Vector2 q)
    {
        touchLine = new TouchLineOverlapCheck(p, q);
        vertices.Clear();
        int h = segmentCount / 2;
        for (int i = 0; i <= h; i++) vertices.Add(Around(p, i).ToIntPoint());
        for (int i = h; i <= segmentCount; i++) vertices.Add(Around(q, i).ToIntPoint());
    }

    private Vector2 Around(Vector2 c, int i)
    {
        float a = (touchLine.angle + 270f - 360f / segmentCount * i) * (MathF.PI / 180f);
        return c + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    public ClipBounds GetBounds()
    {
        if (touchPhase != TouchPhase.Moved) return CircleCutter.CircleBounds(currentTouchPoint, radius);
        return new ClipBounds
        {
            lowerPoint = Vector2.Min(previousTouchPoint, currentTouchPoint) - new Vector2(radius),
            upperPoint = Vector2.Max(previousTouchPoint, currentTouchPoint) + new Vector2(radius),
        };
    }

    public Path64 GetVertices() => vertices;

    public bool CheckBlockOverlapping(Vector2 p, float size)
    {
        if (touchPhase != TouchPhase.Moved) return CircleCutter.CircleOverlaps(currentTouchPoint, radius, p, size);
        // Distance to the infinite line through the two points, with a generous margin for the block.
        return MathF.Abs(touchLine.a * p.X + touchLine.b * p.Y + touchLine.c) - radius - size / touchLine.dividend < 0f;
    }

    /// <summary>The normalised line through the drag's two points, its direction and the block margin's divisor.</summary>
    public struct TouchLineOverlapCheck
    {
        public float a, b, c;
        public float angle;
        public float dividend;

        public TouchLineOverlapCheck(Vector2 p, Vector2 q)
        {
            Vector2 d = q - p;
            float length = d.Length();
            a = -d.Y / length;
            b = d.X / length;
            c = -(a * p.X + b * p.Y);
            angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            float t = d.X / d.Y < 0f ? angle : -angle;
            dividend = MathF.Abs(MathF.Cos((t + 45f) * (MathF.PI / 180f)) * 0.71428573f);
        }
    }
}
