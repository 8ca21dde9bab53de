namespace Engine;

public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

/// <summary>One finger on the screen; positions in pixels from the bottom-left.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 rawPosition;
    public Vector2 deltaPosition;
    public float deltaTime;
    public int tapCount;
    public TouchPhase phase;
    public float pressure;
}

public enum KeyCode
{
    None = 0, Backspace = 8, Tab = 9, Return = 13, Escape = 27, Space = 32,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    BackQuote = 96,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    UpArrow = 273, DownArrow = 274, RightArrow = 275, LeftArrow = 276,
    Home = 278, End = 279, PageUp = 280, PageDown = 281,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 304, RightShift = 303, LeftControl = 306, RightControl = 305, LeftAlt = 308, RightAlt = 307,
    Mouse0 = 323, Mouse1, Mouse2,
}

/// <summary>The raw device state a source reports once a frame.</summary>
public sealed class RawInput
{
    public Vector2 MousePosition;
    public readonly bool[] MouseButtons = new bool[3];
    public Vector2 ScrollDelta;
    /// <summary>Fingers currently down, in the order they went down.</summary>
    public readonly List<(int Id, Vector2 Position)> Fingers = new();
    /// <summary>Fingers the platform cancelled this frame.</summary>
    public readonly List<int> Canceled = new();
    public readonly HashSet<KeyCode> Keys = new();
    public string TypedText = "";

    public void Clear()
    {
        Array.Clear(MouseButtons);
        ScrollDelta = default;
        Fingers.Clear();
        Canceled.Clear();
        Keys.Clear();
        TypedText = "";
    }
}

/// <summary>Something that reports device state: the window, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="raw"/> with the state at this moment (it is cleared first).</summary>
    void Sample(RawInput raw);
}

/// <summary>Pointer, touches and keys of this frame. The mouse's left button is also touch 0.</summary>
public static class Input
{
    internal static readonly InputState State = new();

    public static int touchCount => State.TouchCount;
    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)State.TouchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return State.Touches[index];
    }

    public static Touch[] touches
    {
        get
        {
            var r = new Touch[State.TouchCount];
            Array.Copy(State.Touches, r, r.Length);
            return r;
        }
    }

    public static bool touchSupported => true;
    public static bool multiTouchEnabled { get; set; } = true;

    [StaticReset]
    internal static void ResetStatics()
    {
        State.Reset();
        multiTouchEnabled = true;
    }
    public static bool mousePresent => true;

    /// <summary>Pointer position in pixels from the bottom-left (z is 0).</summary>
    public static Vector3 mousePosition => new(State.Mouse, 0f);
    public static Vector2 mouseScrollDelta => State.Scroll;

    public static bool GetMouseButton(int button) => State.Visible(button) && State.MouseNow[button];
    public static bool GetMouseButtonDown(int button) => State.Visible(button) && State.MouseNow[button] && !State.MousePrev[button];
    public static bool GetMouseButtonUp(int button) => State.Visible(button) && !State.MouseNow[button] && State.MousePrev[button];

    public static bool GetKey(KeyCode key) => State.KeysNow.Contains(key);
    public static bool GetKeyDown(KeyCode key) => State.KeysNow.Contains(key) && !State.KeysPrev.Contains(key);
    public static bool GetKeyUp(KeyCode key) => !State.KeysNow.Contains(key) && State.KeysPrev.Contains(key);
    public static bool anyKey => State.KeysNow.Count > 0 || GetMouseButton(0) || GetMouseButton(1) || GetMouseButton(2);
    public static bool anyKeyDown { get { foreach (KeyCode k in State.KeysNow) if (!State.KeysPrev.Contains(k)) return true; return GetMouseButtonDown(0) || GetMouseButtonDown(1) || GetMouseButtonDown(2); } }

    /// <summary>Characters typed this frame.</summary>
    public static string inputString => State.Typed;
}

/// <summary>
/// Turns raw states of consecutive frames into touch phases and button edges. The immediate-mode GUI can
/// capture the pointer (the mouse's left button and touch 0) for one press: from the frame it is pressed to
/// the frame it is released, game code and the event system see neither the button nor touch 0, while
/// <see cref="MouseNow"/>, <see cref="MousePrev"/> and <see cref="Mouse"/> stay raw for the GUI itself.
/// </summary>
internal sealed class InputState
{
    /// <summary>This frame's touches, without touch 0 while the pointer is captured.</summary>
    public Touch[] Touches = new Touch[16];
    public int TouchCount;
    /// <summary>The pointer press belongs to the immediate-mode GUI (see <see cref="CapturePointer"/>).</summary>
    public bool PointerCaptured;
    private bool _captureEnds;
    public Vector2 Mouse;
    public Vector2 Scroll;
    public bool[] MouseNow = new bool[3], MousePrev = new bool[3];
    public HashSet<KeyCode> KeysNow = new(), KeysPrev = new();
    public string Typed = "";

    private readonly RawInput _raw = new();
    private readonly Dictionary<int, Vector2> _prevFingers = new();
    private readonly List<int> _prevOrder = new();
    private readonly Dictionary<int, Vector2> _nowFingers = new();
    private readonly List<int> _nowOrder = new();

    public void Sample(IInputSource? source, float dt)
    {
        if (_captureEnds) PointerCaptured = _captureEnds = false;
        _raw.Clear();
        _raw.MousePosition = Mouse;
        source?.Sample(_raw);

        Array.Copy(MouseNow, MousePrev, 3);
        Array.Copy(_raw.MouseButtons, MouseNow, 3);
        Mouse = _raw.MousePosition;
        Scroll = _raw.ScrollDelta;
        (KeysPrev, KeysNow) = (KeysNow, KeysPrev);
        KeysNow.Clear();
        foreach (KeyCode k in _raw.Keys) KeysNow.Add(k);
        Typed = _raw.TypedText;

        _nowFingers.Clear();
        _nowOrder.Clear();
        foreach ((int id, Vector2 pos) in _raw.Fingers)
        {
            if (_nowFingers.ContainsKey(id)) continue;
            _nowFingers[id] = pos;
            _nowOrder.Add(id);
        }

        TouchCount = 0;
        // Fingers that were down: still down (moved or stationary), or lifted / cancelled now.
        foreach (int id in _prevOrder)
        {
            Vector2 prev = _prevFingers[id];
            if (_nowFingers.TryGetValue(id, out Vector2 now))
                Add(id, now, now - prev, now == prev ? TouchPhase.Stationary : TouchPhase.Moved, dt);
            else
                Add(id, prev, default, _raw.Canceled.Contains(id) ? TouchPhase.Canceled : TouchPhase.Ended, dt);
        }
        foreach (int id in _nowOrder)
            if (!_prevFingers.ContainsKey(id)) Add(id, _nowFingers[id], default, TouchPhase.Began, dt);

        _prevFingers.Clear();
        _prevOrder.Clear();
        foreach (int id in _nowOrder)
        {
            _prevFingers[id] = _nowFingers[id];
            _prevOrder.Add(id);
        }
        if (PointerCaptured)
        {
            // Hidden up to and including the frame of the release; free again from the next frame.
            if (!MouseNow[0] && !_nowFingers.ContainsKey(0)) _captureEnds = true;
            HideTouchZero();
        }
    }

    /// <summary>Mouse buttons game code may see (the left one is hidden while the GUI holds the pointer).</summary>
    public bool Visible(int button) => (uint)button < 3 && !(button == 0 && PointerCaptured);

    /// <summary>Gives this press of the pointer to the immediate-mode GUI (see the class summary).</summary>
    public void CapturePointer()
    {
        if (PointerCaptured) return;
        PointerCaptured = true;
        _captureEnds = false;
        HideTouchZero();
    }

    private void HideTouchZero()
    {
        for (int i = 0; i < TouchCount; i++)
        {
            if (Touches[i].fingerId != 0) continue;
            Array.Copy(Touches, i + 1, Touches, i, TouchCount - i - 1);
            TouchCount--;
            return;
        }
    }

    private void Add(int id, Vector2 pos, Vector2 delta, TouchPhase phase, float dt)
    {
        if (TouchCount == Touches.Length) Array.Resize(ref Touches, Touches.Length * 2);
        Touches[TouchCount++] = new Touch
        {
            fingerId = id, position = pos, rawPosition = pos, deltaPosition = delta, deltaTime = dt,
            tapCount = 1, phase = phase, pressure = 1f,
        };
    }

    public void Reset()
    {
        TouchCount = 0;
        PointerCaptured = _captureEnds = false;
        Mouse = default;
        Scroll = default;
        Array.Clear(MouseNow);
        Array.Clear(MousePrev);
        KeysNow.Clear();
        KeysPrev.Clear();
        Typed = "";
        _prevFingers.Clear();
        _prevOrder.Clear();
    }
}
