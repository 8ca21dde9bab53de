namespace Engine;

/// <summary>The keys of one-line text editing, shared by UI input fields and GUI text fields.</summary>
internal static class TextEditing
{
    /// <summary>What to append this frame: the clipboard on Ctrl+V, else the characters typed.</summary>
    public static string Typed()
    {
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        return ctrl && Input.GetKeyDown(KeyCode.V) ? Platform.Clipboard.Text ?? "" : Input.inputString;
    }

    public static bool Backspace => Input.GetKeyDown(KeyCode.Backspace);
    public static bool Submit => Input.GetKeyDown(KeyCode.Return);
    public static bool Cancel => Input.GetKeyDown(KeyCode.Escape);

    /// <summary>Whether a character can be typed at all (no control characters).</summary>
    public static bool Printable(char c) => c >= ' ' && c != '\u007f';
}
