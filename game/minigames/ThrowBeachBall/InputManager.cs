using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_ThrowBallToBucket;

/// <summary>
/// The first finger on the screen as the aim reads it, read once a frame by <see cref="RouteControl"/>: whether a
/// touch is down, whether it began or ended this frame, and where it is.
/// </summary>
public static class InputManager
{
    /// <summary>A touch is on the screen (also in the frame it ends).</summary>
    public static bool _handling;
    public static bool _began;
    public static bool _ended;
    public static bool _stationary;
    public static bool _moved;
    /// <summary>The touch's position in screen pixels.</summary>
    public static Vector2 _touchPos;
    /// <summary>The touch's movement this frame as fractions of the screen.</summary>
    public static float _xAxis, _yAxis;
    /// <summary>While set, the reading keeps what it had.</summary>
    public static bool disableInput;

    /// <summary>Reads the first touch of this frame (a cancelled touch ends like a lifted one).</summary>
    public static void Read()
    {
        if (disableInput) return;
        if (Input.touchCount == 0)
        {
            _handling = _began = _ended = _stationary = _moved = false;
            _touchPos = Vector2.Zero;
            _xAxis = _yAxis = 0f;
            return;
        }
        Touch t = Input.GetTouch(0);
        _handling = true;
        _touchPos = t.position;
        _began = t.phase == TouchPhase.Began;
        _ended = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
        _stationary = t.phase == TouchPhase.Stationary;
        _moved = t.phase == TouchPhase.Moved;
        _xAxis = t.deltaPosition.X / Screen.width;
        _yAxis = t.deltaPosition.Y / Screen.height;
    }

    /// <summary>The touch's position as fractions of the screen (x / width, y / height).</summary>
    public static Vector2 TouchPosition() => new(_touchPos.X / Screen.width, _touchPos.Y / Screen.height);

    [StaticReset]
    internal static void ResetStatics()
    {
        _handling = _began = _ended = _stationary = _moved = false;
        _touchPos = Vector2.Zero;
        _xAxis = _yAxis = 0f;
        disableInput = false;
    }
}
