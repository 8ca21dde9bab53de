/*
 * Keeps the scripted input between frames and copies it out in Sample. Position, buttons, fingers
 * and keys stay as last set, while scroll, typed text and cancels add up and are emptied by each
 * Sample. A button pressed and released between two samples therefore never shows up.
 */
namespace Engine;

/// <summary>
/// Input written by a script: a pointer (the mouse, also touch 0) and further fingers, keys and text.
/// The state set here is what the next frame samples.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] _buttons = new bool[3];
    private readonly List<(int Id, Vector2 Position)> _fingers = new();
    private readonly List<int> _canceled = new();
    private readonly HashSet<KeyCode> _keys = new();
    private string _typed = "";
    private Vector2 _scroll;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerIsDown => _buttons[0];

    public void PointerDown(Vector2 screenPos)
    {
        PointerPosition = screenPos;
        _buttons[0] = true;
        SetFinger(0, screenPos);
    }

    public void PointerMove(Vector2 screenPos)
    {
        PointerPosition = screenPos;
        // Without a press only the mouse position changes, so hovering does not start a touch.
        if (_buttons[0]) SetFinger(0, screenPos);
    }

    public void PointerUp()
    {
        _buttons[0] = false;
        RemoveFinger(0);
    }

    public void SetMouseButton(int button, bool down) => _buttons[button] = down;
    public void Scroll(Vector2 delta) => _scroll += delta;

    public void TouchDown(int fingerId, Vector2 screenPos) => SetFinger(fingerId, screenPos);
    /// <summary>
    /// A move for a finger that is not down puts it down, as SetFinger adds ids it does not find.
    /// </summary>
    public void TouchMove(int fingerId, Vector2 screenPos) => SetFinger(fingerId, screenPos);
    public void TouchUp(int fingerId) => RemoveFinger(fingerId);

    public void TouchCancel(int fingerId)
    {
        // The finger leaves the list at once, so the next sample reports it only as canceled, and
        // just that once.
        RemoveFinger(fingerId);
        _canceled.Add(fingerId);
    }

    public void KeyDown(KeyCode key) => _keys.Add(key);
    public void KeyUp(KeyCode key) => _keys.Remove(key);
    public void Type(string text) => _typed += text;

    private void SetFinger(int id, Vector2 p)
    {
        for (int i = 0; i < _fingers.Count; i++)
            if (_fingers[i].Id == id) { _fingers[i] = (id, p); return; }
        _fingers.Add((id, p));
    }

    private void RemoveFinger(int id)
    {
        for (int i = 0; i < _fingers.Count; i++)
            if (_fingers[i].Id == id) { _fingers.RemoveAt(i); return; }
    }

    public void Sample(RawInput raw)
    {
        raw.MousePosition = PointerPosition;
        Array.Copy(_buttons, raw.MouseButtons, 3);
        // Fingers, cancels and keys are added to what raw already holds; position, buttons, text
        // and scroll overwrite it.
        raw.Fingers.AddRange(_fingers);
        raw.Canceled.AddRange(_canceled);
        _canceled.Clear();
        foreach (KeyCode k in _keys) raw.Keys.Add(k);
        raw.TypedText = _typed;
        _typed = "";
        raw.ScrollDelta = _scroll;
        _scroll = default;
    }
}
