using com.Movarta.InGameConsole.ViewElements;
using Engine;
using Xunit;

namespace DevTools.Tests;

/// <summary>
/// A tester's hands on the commands panel: finds a binding's block by its label (scrolling it into view with the
/// wheel), taps its buttons, types into its fields and picks from its dropdowns, all with the scripted pointer and keys.
/// </summary>
internal sealed class PanelDriver(ConsoleWorld w)
{
    public static InGameConsoleCommandsPanel Panel => InGameConsoleViewManager.View!.CommandsPanel!;

    public static IEnumerable<Transform> Blocks()
        => Panel._commandsContentRT!.Cast<Transform>().Where(c => c.name == "~commandPanelVContainer");

    /// <summary>The block whose label is <paramref name="label"/> (before any kind suffix), brought into view with the wheel.</summary>
    public Transform Block(string label)
    {
        Transform block = Blocks().First(b => Label(b) == label || Label(b).StartsWith(label + " <", StringComparison.Ordinal));
        Reveal((RectTransform)block);
        return block;
    }

    public static string Label(Transform block) => block.GetChild(0).GetComponent<Text>()!.text;

    private void Reveal(RectTransform block)
    {
        ScrollRect scroll = Panel._scrollCommandItemsField!;
        Rect view = ConsoleWorld.ScreenRect((RectTransform)scroll.transform), r = ConsoleWorld.ScreenRect(block);
        if (r.yMin >= view.yMin && r.yMax <= view.yMax) return;
        // One wheel notch moves the content by exactly what brings the block's top just below the view's top.
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        scroll.scrollSensitivity = (view.yMax - 200f - r.yMax) / scroll.GetComponentInParent<Canvas>()!.scaleFactor;
        w.Host.Input.PointerMove(view.center);
        w.Host.Step();
        w.Host.Input.Scroll(new Vector2(0f, -1f));
        w.Host.StepFrames(2);
    }

    public static T[] All<T>(Transform block) where T : Component => block.GetComponentsInChildren<T>().ToArray();

    public static Button ButtonCaptioned(Transform block, string caption)
        => All<Button>(block).First(b => b.GetComponentInChildren<Text>()!.text == caption);

    public static string[] Texts(Transform block) => All<Text>(block).Select(t => t.text).ToArray();

    /// <summary>Taps the button captioned <paramref name="caption"/> in the block of <paramref name="label"/>.</summary>
    public void Tap(string label, string caption) => w.Tap(ButtonCaptioned(Block(label), caption));

    /// <summary>Calls a method binding with the values its editors hold.</summary>
    public void Call(string label) => Tap(label, "Call");

    /// <summary>Writes a boolean property through its setter row: the toggle set to <paramref name="value"/>, then "Call Setter".</summary>
    public void SetSwitch(string label, bool value)
    {
        Button toggle = All<Button>(Block(label)).First(b => b.GetComponentInChildren<Text>()!.text is "True" or "False");
        if ((toggle.GetComponentInChildren<Text>()!.text == "True") != value) w.Tap(toggle);
        Tap(label, "Call Setter");
    }

    public void Type(InputField field, string text)
    {
        w.Tap(field);
        Assert.True(field.isFocused);
        for (int i = field.text.Length; i > 0; i--) Press(KeyCode.Backspace);
        w.Host.Input.Type(text);
        w.Host.Step();
        Press(KeyCode.Return);
        Assert.False(field.isFocused);
    }

    public void Press(KeyCode key)
    {
        w.Host.Input.KeyDown(key);
        w.Host.Step();
        w.Host.Input.KeyUp(key);
        w.Host.Step();
    }

    public void Pick(Dropdown dropdown, string option)
    {
        w.Tap(dropdown);
        Assert.True(dropdown.IsExpanded);
        Toggle item = SceneObject.FindObjectsOfType<Toggle>().First(t => t.name.EndsWith(": " + option, StringComparison.Ordinal));
        w.Tap(item);
        Assert.False(dropdown.IsExpanded);
    }
}
