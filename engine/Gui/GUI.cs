namespace Engine;

/// <summary>
/// Immediate-mode GUI for debug windows and overlays, drawn over everything. Call it from a behaviour's
/// OnGUI: each call draws a control at a rectangle (GUI pixels from the top-left of the window, y down) and
/// returns what the player did to it (a button returns true on the frame it is clicked). It runs once a
/// frame before pointer events; a press on one of its controls or windows belongs to it until released and
/// is seen neither by the event system nor by game code. Boxes and labels do not take presses.
/// </summary>
public static class GUI
{
    public delegate void WindowFunction(int id);

    private static GUISkin? _skin;

    public static GUISkin skin
    {
        get => _skin ??= new GUISkin();
        set => _skin = value;
    }

    /// <summary>Tints backgrounds and text of what follows.</summary>
    public static Color color = Color.white;
    public static Color backgroundColor = Color.white;
    public static Color contentColor = Color.white;
    /// <summary>Off: the controls that follow are drawn dimmed and ignore the pointer.</summary>
    public static bool enabled = true;
    /// <summary>Set when a control changed its value this pass (a toggle flipped, a field edited, a view scrolled).</summary>
    public static bool changed;

    [StaticReset]
    internal static void ResetStatics()
    {
        _skin = null;
        color = backgroundColor = contentColor = Color.white;
        enabled = true;
        changed = false;
    }

    private static GuiSystem Sys
    {
        get
        {
            GuiSystem g = GuiSystem.Current;
            if (!g.InPass) throw new InvalidOperationException("GUI controls can only be used inside OnGUI");
            return g;
        }
    }

    public static void Box(Rect position, string? text, GUIStyle? style = null)
    {
        GuiSystem g = Sys;
        style ??= skin.box;
        g.DrawBox(position, text, style, style.normal);
    }

    public static void Label(Rect position, string? text, GUIStyle? style = null)
    {
        GuiSystem g = Sys;
        style ??= skin.label;
        g.DrawBox(position, text, style, style.normal);
    }

    /// <summary>True on the frame the button is released after a press on it, with the pointer still over it.</summary>
    public static bool Button(Rect position, string? text, GUIStyle? style = null) => Pressable(position, text, style, repeat: false);

    /// <summary>True on every frame the button is held down with the pointer over it.</summary>
    public static bool RepeatButton(Rect position, string? text, GUIStyle? style = null) => Pressable(position, text, style, repeat: true);

    private static bool Pressable(Rect position, string? text, GUIStyle? style, bool repeat)
    {
        GuiSystem g = Sys;
        style ??= skin.button;
        int id = g.NextId();
        g.Candidate(id, position);
        bool over = g.Over(position);
        bool result = enabled && g.Hot == id && over && (repeat ? g.Held : g.Released);
        g.DrawBox(position, text, style, StateOf(g, style, id, over, false));
        return result;
    }

    /// <summary>Flips on a click; returns the (new) value.</summary>
    public static bool Toggle(Rect position, bool value, string? text, GUIStyle? style = null)
    {
        GuiSystem g = Sys;
        style ??= skin.toggle;
        int id = g.NextId();
        g.Candidate(id, position);
        bool over = g.Over(position);
        if (enabled && g.Released && g.Hot == id && over)
        {
            value = !value;
            changed = true;
        }
        float box = MathF.Min(14f, position.height);
        var check = new Rect(position.x + 2f, position.y + (position.height - box) * 0.5f, box, box);
        g.DrawBackground(check, style.normal);
        if (value) g.DrawBackground(new Rect(check.x + 3f, check.y + 3f, box - 6f, box - 6f), style.onNormal);
        g.DrawText(position, text, style, value ? style.onNormal : style.normal);
        return value;
    }

    /// <summary>
    /// A one-line field; a press on it starts editing: typed characters are appended, Backspace deletes,
    /// Ctrl+V pastes, Return or a press elsewhere stops. Returns the (edited) text.
    /// </summary>
    public static string TextField(Rect position, string? text, int maxLength = -1, GUIStyle? style = null)
    {
        GuiSystem g = Sys;
        style ??= skin.textField;
        text ??= "";
        int id = g.NextId();
        g.Candidate(id, position, takesKeys: true);
        bool focused = g.KeyboardFocus == id && enabled;
        if (focused)
        {
            string edited = GuiEditing.Apply(text, maxLength, out bool done);
            if (edited != text)
            {
                text = edited;
                changed = true;
                g.FocusTime = Time.unscaledTime;
            }
            if (done) g.KeyboardFocus = 0;
        }
        bool over = g.Over(position);
        GUIStyleState state = focused ? style.focused : over && g.Hot == 0 ? style.hover : style.normal;
        g.DrawBox(position, text, style, state);
        if (focused && ((Time.unscaledTime - g.FocusTime) % 1.06f) < 0.53f)
        {
            RectOffset p = style.padding;
            var inner = new Vector2(MathF.Max(0f, position.width - p.horizontal), MathF.Max(0f, position.height - p.vertical));
            TextLayout l = GuiSystem.Layout(text, style, inner, false);
            Vector3 caret = l.EndCaret;
            g.DrawRect(new Rect(position.x + p.left + caret.X + 1f, position.y + p.top + caret.Y, 2f, caret.Z), state.textColor);
        }
        return text;
    }

    public static string TextField(Rect position, string? text, GUIStyle style) => TextField(position, text, -1, style);

    private static GUIStyleState StateOf(GuiSystem g, GUIStyle style, int id, bool over, bool on)
    {
        if (on) return style.onNormal;
        if (g.Hot == id && over) return style.active;
        return over && g.Hot == 0 && enabled ? style.hover : style.normal;
    }

    // ----- groups and scroll views -----

    /// <summary>Starts a group: what follows is placed relative to its top-left and clipped to it.</summary>
    public static void BeginGroup(Rect position)
    {
        GuiSystem g = Sys;
        Rect a = g.Abs(position);
        g.PushOrigin(a.position, a);
    }

    public static void EndGroup() => Sys.PopOrigin();

    /// <summary>
    /// Starts a scroll view showing <paramref name="viewRect"/> (the content's extent) through
    /// <paramref name="position"/>: what follows is placed in content coordinates and clipped to the view. The
    /// wheel over it, dragging it, or dragging its scroll bar scrolls it. Returns the (new) scroll position.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect,
        bool alwaysShowHorizontal = false, bool alwaysShowVertical = false)
    {
        GuiSystem g = Sys;
        GUISkin s = skin;
        float barW = MathF.Max(1f, s.verticalScrollbar.fixedWidth), barH = MathF.Max(1f, s.horizontalScrollbar.fixedHeight);
        bool vBar = alwaysShowVertical || viewRect.height > position.height;
        bool hBar = alwaysShowHorizontal || viewRect.width > position.width - (vBar ? barW : 0f);
        if (!vBar && hBar && viewRect.height > position.height - barH) vBar = true;
        var view = new Rect(position.x, position.y, MathF.Max(0f, position.width - (vBar ? barW : 0f)), MathF.Max(0f, position.height - (hBar ? barH : 0f)));
        Vector2 max = new(MathF.Max(0f, viewRect.width - view.width), MathF.Max(0f, viewRect.height - view.height));
        Vector2 before = scrollPosition;

        int dragId = g.NextId();
        g.Candidate(dragId, view);
        if (g.Hot == dragId && g.Held) scrollPosition -= g.MouseDelta;
        if (g.Over(view) && Input.State.Scroll != Vector2.Zero) scrollPosition.Y -= Input.State.Scroll.Y * 3f * TextMetrics.Current.LineHeight(GUIStyle.DefaultFontSize);

        if (vBar)
        {
            var track = new Rect(view.xMax, position.y, barW, view.height);
            ScrollBar(g, track, ref scrollPosition.Y, viewRect.height, view.height, max.Y, vertical: true);
        }
        if (hBar)
        {
            var track = new Rect(position.x, view.yMax, view.width, barH);
            ScrollBar(g, track, ref scrollPosition.X, viewRect.width, view.width, max.X, vertical: false);
        }
        scrollPosition = Vector2.Clamp(scrollPosition, Vector2.Zero, max);
        if (scrollPosition != before) changed = true;
        Rect a = g.Abs(view);
        g.PushOrigin(new Vector2(a.x - scrollPosition.X - viewRect.x, a.y - scrollPosition.Y - viewRect.y), a);
        return scrollPosition;
    }

    private static void ScrollBar(GuiSystem g, Rect track, ref float scroll, float content, float visible, float max, bool vertical)
    {
        GUIStyle bar = vertical ? skin.verticalScrollbar : skin.horizontalScrollbar;
        GUIStyle thumbStyle = vertical ? skin.verticalScrollbarThumb : skin.horizontalScrollbarThumb;
        int id = g.NextId();
        g.Candidate(id, track);
        float length = vertical ? track.height : track.width;
        float thumbLength = content > 0f ? MathF.Max(12f, length * MathF.Min(1f, visible / content)) : length;
        float free = MathF.Max(0f, length - thumbLength);
        if (g.Hot == id && g.Held && free > 0f) scroll += (vertical ? g.MouseDelta.Y : g.MouseDelta.X) * (max / free);
        scroll = Math.Clamp(scroll, 0f, max);
        float at = max > 0f ? free * scroll / max : 0f;
        g.DrawBackground(track, bar.normal);
        Rect thumb = vertical ? new Rect(track.x, track.y + at, track.width, thumbLength) : new Rect(track.x + at, track.y, thumbLength, track.height);
        g.DrawBackground(thumb, g.Hot == id ? thumbStyle.active : thumbStyle.normal);
    }

    public static void EndScrollView() => Sys.PopOrigin();

    // ----- windows -----

    /// <summary>
    /// A window at <paramref name="clientRect"/>: <paramref name="func"/> draws its content (in coordinates
    /// from the window's top-left) after every other OnGUI, windows last pressed on top. Returns the rectangle,
    /// moved when the player drags it by a <see cref="DragWindow()"/> area. Windows take the presses on them.
    /// </summary>
    public static Rect Window(int id, Rect clientRect, WindowFunction func, string? text, GUIStyle? style = null)
    {
        ArgumentNullException.ThrowIfNull(func);
        return Sys.Window(id, clientRect, func, text ?? "", style ?? skin.window, layout: false);
    }

    /// <summary>Inside a window function: dragging this area (the title bar by default) moves the window.</summary>
    public static void DragWindow() => DragWindow(new Rect(0, 0, 10000, Math.Max(18, skin.window.padding.top)));

    public static void DragWindow(Rect position) => Sys.DragWindow(position);
}

/// <summary>Keyboard editing of the GUI's text fields.</summary>
internal static class GuiEditing
{
    public static string Apply(string text, int maxLength, out bool done)
    {
        done = TextEditing.Submit || TextEditing.Cancel;
        string result = text;
        string typed = TextEditing.Typed();
        if (typed.Length > 0)
        {
            var sb = new System.Text.StringBuilder(result);
            foreach (char c in typed)
                if (TextEditing.Printable(c) && (maxLength < 0 || sb.Length < maxLength)) sb.Append(c);
            result = sb.ToString();
        }
        if (TextEditing.Backspace && result.Length > 0) result = result[..^1];
        return result;
    }
}
