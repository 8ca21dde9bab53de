/*
 * Fills the engine's raw input from Raylib's polled window state and bridges the desktop
 * clipboard. Sample walks a fixed table of key pairs, adds each held key, and drains Raylib's
 * queue of typed characters into a reused buffer. Keys and Fingers are only added to here, so
 * entries already in the given object stay.
 */
using System.Text;

namespace Engine.Raylib;

/// <summary>
/// Mouse and keyboard of the window as the engine's input: the mouse is the pointer and, while its left
/// button is down, touch 0; positions are flipped to pixels from the bottom-left.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    [NoStaticReset("a table nobody writes")]
    private static readonly (KeyCode Code, KeyboardKey Key)[] Keys = BuildKeys();
    private readonly StringBuilder _typed = new();

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        };
        // The three loops rely on both enums numbering digits, letters and function keys
        // consecutively: i = 3 pairs Alpha3 with Three.
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    public void Sample(RawInput raw)
    {
        int h = RL.GetScreenHeight();
        Vector2 m = RL.GetMousePosition();
        // Raylib measures y from the top edge: in a window 720 high, a mouse y of 20 becomes 700.
        var pos = new Vector2(m.X, h - m.Y);
        raw.MousePosition = pos;
        raw.MouseButtons[0] = RL.IsMouseButtonDown(MouseButton.Left);
        raw.MouseButtons[1] = RL.IsMouseButtonDown(MouseButton.Right);
        raw.MouseButtons[2] = RL.IsMouseButtonDown(MouseButton.Middle);
        if (raw.MouseButtons[0]) raw.Fingers.Add((0, pos));
        raw.ScrollDelta = RL.GetMouseWheelMoveV();
        foreach ((KeyCode code, KeyboardKey key) in Keys)
            if (RL.IsKeyDown(key)) raw.Keys.Add(code);
        // Each call takes one code point off Raylib's queue, and 0 means it is empty. Code points
        // above 0xFFFF are appended as two chars.
        for (int cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
            _typed.Append(char.ConvertFromUtf32(cp));
        // With nothing typed, TypedText keeps the value it came with.
        if (_typed.Length > 0)
        {
            raw.TypedText = _typed.ToString();
            _typed.Clear();
        }
    }
}

/// <summary>The desktop clipboard through Raylib (main thread only, like every window call).</summary>
public sealed class RaylibClipboard : IClipboard
{
    /// <summary>
    /// Null becomes an empty string in both directions, so readers never get null.
    /// </summary>
    public string Text
    {
        get => RL.GetClipboardText_() ?? "";
        set => RL.SetClipboardText(value ?? "");
    }
}
