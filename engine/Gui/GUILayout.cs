namespace Engine;

/// <summary>
/// Automatic layout for the immediate-mode GUI: controls placed one after the other in vertical groups (the
/// default) or horizontal ones, sized by their text unless options say otherwise. Each behaviour's OnGUI and
/// each window lays out from its own top-left. Sizes that depend on the whole group (controls sharing a
/// row's width) use the group's measurements of the previous frame.
/// </summary>
public static class GUILayout
{
    private static GuiSystem Sys
    {
        get
        {
            GuiSystem g = GuiSystem.Current;
            if (!g.InPass) throw new InvalidOperationException("GUILayout can only be used inside OnGUI");
            return g;
        }
    }

    private static Rect TextRect(string? text, GUIStyle style, ReadOnlySpan<GUILayoutOption> options)
    {
        GuiSystem g = Sys;
        Vector2 size = style.CalcSize(text);
        return g.NextRect(text, size.X, style.wordWrap ? -1f : size.Y, style, options);
    }

    public static void Label(string? text, params ReadOnlySpan<GUILayoutOption> options) => Label(text, GUI.skin.label, options);
    public static void Label(string? text, GUIStyle style, params ReadOnlySpan<GUILayoutOption> options)
        => GUI.Label(TextRect(text, style, options), text, style);

    public static void Box(string? text, params ReadOnlySpan<GUILayoutOption> options) => Box(text, GUI.skin.box, options);
    public static void Box(string? text, GUIStyle style, params ReadOnlySpan<GUILayoutOption> options)
        => GUI.Box(TextRect(text, style, options), text, style);

    public static bool Button(string? text, params ReadOnlySpan<GUILayoutOption> options) => Button(text, GUI.skin.button, options);
    public static bool Button(string? text, GUIStyle style, params ReadOnlySpan<GUILayoutOption> options)
        => GUI.Button(TextRect(text, style, options), text, style);

    public static bool RepeatButton(string? text, params ReadOnlySpan<GUILayoutOption> options) => RepeatButton(text, GUI.skin.button, options);
    public static bool RepeatButton(string? text, GUIStyle style, params ReadOnlySpan<GUILayoutOption> options)
        => GUI.RepeatButton(TextRect(text, style, options), text, style);

    public static bool Toggle(bool value, string? text, params ReadOnlySpan<GUILayoutOption> options) => Toggle(value, text, GUI.skin.toggle, options);
    public static bool Toggle(bool value, string? text, GUIStyle style, params ReadOnlySpan<GUILayoutOption> options)
        => GUI.Toggle(TextRect(text, style, options), value, text, style);

    public static string TextField(string? text, params ReadOnlySpan<GUILayoutOption> options) => TextField(text, GUI.skin.textField, options);
    public static string TextField(string? text, GUIStyle style, params ReadOnlySpan<GUILayoutOption> options)
    {
        Rect r = Sys.NextRect(null, 40f, TextMetrics.Current.LineHeight(style.Size) + style.padding.vertical, style, options);
        return GUI.TextField(r, text, -1, style);
    }

    /// <summary>A gap of <paramref name="pixels"/> along the current group.</summary>
    public static void Space(float pixels) => Sys.Space(pixels);

    /// <summary>In a horizontal group, blank space sharing the leftover width with the other expanding controls.</summary>
    public static void FlexibleSpace() => Sys.FlexibleSpace();

    public static void BeginHorizontal(params ReadOnlySpan<GUILayoutOption> options) => BeginGroup(true, null, options);
    public static void BeginHorizontal(GUIStyle style, params ReadOnlySpan<GUILayoutOption> options) => BeginGroup(true, style, options);
    public static void EndHorizontal() => EndGroup(true);
    public static void BeginVertical(params ReadOnlySpan<GUILayoutOption> options) => BeginGroup(false, null, options);
    public static void BeginVertical(GUIStyle style, params ReadOnlySpan<GUILayoutOption> options) => BeginGroup(false, style, options);
    public static void EndVertical() => EndGroup(false);

    private static void BeginGroup(bool horizontal, GUIStyle? style, ReadOnlySpan<GUILayoutOption> options)
    {
        GuiSystem g = Sys;
        // The group's size is known only at its end: its place is taken then, at the width given now and the
        // height measured last frame (so a background can be drawn behind the content).
        GuiSystem.Group parent = g.CurrentGroup!;
        long key = g.PeekId();
        g.Stats.TryGetValue(key, out GuiSystem.GroupStats last);
        Rect slot = Slot(g, parent, style ?? GUIStyle.Plain, options, last.size);
        if (style != null) g.DrawBackground(new Rect(slot.x, slot.y, slot.width, last.size.Y), style.normal);
        g.PushGroup(horizontal, new Rect(slot.x, slot.y, slot.width, 0f), style);
    }

    /// <summary>Where a group starts in its parent and how wide it is (its height is measured at its end).</summary>
    private static Rect Slot(GuiSystem g, GuiSystem.Group parent, GUIStyle style, ReadOnlySpan<GUILayoutOption> options, Vector2 lastSize)
    {
        float? width = null;
        bool expand = true;
        foreach (GUILayoutOption o in options)
        {
            if (o.kind == GUILayoutOption.Kind.Width) { width = o.value; expand = false; }
            else if (o.kind == GUILayoutOption.Kind.ExpandWidth) expand = o.value != 0f;
        }
        float inner = GuiSystem.InnerWidth(parent);
        float w;
        if (width is float fw) w = fw;
        else if (parent.horizontal)
        {
            g.Stats.TryGetValue(parent.key, out GuiSystem.GroupStats ps);
            w = expand ? MathF.Max(0f, (inner - ps.fixedTotal) / Math.Max(1, ps.expanders)) : lastSize.X;
        }
        else w = expand ? inner : MathF.Min(lastSize.X, inner);
        RectOffset? p = parent.style?.padding;
        float gap = parent.items > 0 ? GuiSystem.Spacing : 0f;
        return parent.horizontal
            ? new Rect(parent.cursor + gap, parent.rect.y + (p?.top ?? 0), w, 0f)
            : new Rect(parent.rect.x + (p?.left ?? 0), parent.cursor + gap, w, 0f);
    }

    private static void EndGroup(bool horizontal)
    {
        GuiSystem g = Sys;
        GuiSystem.Group? group = g.CurrentGroup;
        if (group == null || group.root || group.horizontal != horizontal)
        {
            Debug.LogError($"GUILayout: End{(horizontal ? "Horizontal" : "Vertical")} without its Begin");
            return;
        }
        Vector2 size = GuiSystem.MeasuredSize(group);
        float width = group.horizontal ? size.X : group.rect.width;
        bool expands = group.expandInParent;
        g.PopGroup();
        GuiSystem.Group parent = g.CurrentGroup!;
        g.Place(parent, width, size.Y, expands);
    }

    // ----- scroll views and areas -----

    /// <summary>A scroll view sized by the options (by default as wide as the group and as tall as its content, up to the space left).</summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, params ReadOnlySpan<GUILayoutOption> options)
    {
        GuiSystem g = Sys;
        GuiSystem.Group parent = g.CurrentGroup!;
        long key = g.NextId();
        g.ScrollContent.TryGetValue(key, out float contentHeight);
        float left = parent.horizontal ? contentHeight : MathF.Max(40f, g.Clip.yMax - g.Origin.Y - parent.cursor - GuiSystem.Spacing);
        Rect r = g.NextRect(null, 40f, MathF.Min(contentHeight, left), GUI.skin.scrollView, options);
        float barW = GUI.skin.verticalScrollbar.fixedWidth;
        bool vBar = contentHeight > r.height;
        var view = new Rect(0, 0, MathF.Max(0f, r.width - (vBar ? barW : 0f)), contentHeight);
        Vector2 scroll = GUI.BeginScrollView(r, scrollPosition, view);
        GuiSystem.Group content = g.PushGroup(false, new Rect(0, 0, view.width, 0f), null, root: false, expandInParent: true);
        content.key = key;
        return scroll;
    }

    public static void EndScrollView()
    {
        GuiSystem g = Sys;
        GuiSystem.Group? content = g.CurrentGroup;
        if (content == null || content.root || content.horizontal)
        {
            Debug.LogError("GUILayout: EndScrollView without its BeginScrollView");
            return;
        }
        g.ScrollContent[content.key] = GuiSystem.MeasuredSize(content).Y;
        g.PopGroup();
        GUI.EndScrollView();
    }

    /// <summary>Lays out what follows inside a fixed rectangle (clipped to it).</summary>
    public static void BeginArea(Rect screenRect)
    {
        GuiSystem g = Sys;
        GUI.BeginGroup(screenRect);
        g.PushGroup(false, new Rect(0, 0, screenRect.width, screenRect.height), null, root: true);
    }

    public static void EndArea()
    {
        GuiSystem g = Sys;
        GuiSystem.Group? area = g.CurrentGroup;
        if (area == null || !area.root || g.OriginDepth <= 1)
        {
            Debug.LogError("GUILayout: EndArea without its BeginArea");
            return;
        }
        g.PopGroupRoot();
        GUI.EndGroup();
    }

    /// <summary>A window whose height grows to fit what its function lays out.</summary>
    public static Rect Window(int id, Rect screenRect, GUI.WindowFunction func, string? text, params ReadOnlySpan<GUILayoutOption> options)
    {
        ArgumentNullException.ThrowIfNull(func);
        GuiSystem g = Sys;
        foreach (GUILayoutOption o in options)
        {
            if (o.kind == GUILayoutOption.Kind.Width) screenRect.width = o.value;
            else if (o.kind == GUILayoutOption.Kind.Height) screenRect.height = o.value;
        }
        return g.Window(id, screenRect, func, text ?? "", GUI.skin.window, layout: true);
    }

    public static GUILayoutOption Width(float width) => new(GUILayoutOption.Kind.Width, width);
    public static GUILayoutOption Height(float height) => new(GUILayoutOption.Kind.Height, height);
    public static GUILayoutOption MinWidth(float width) => new(GUILayoutOption.Kind.MinWidth, width);
    public static GUILayoutOption MaxWidth(float width) => new(GUILayoutOption.Kind.MaxWidth, width);
    public static GUILayoutOption MinHeight(float height) => new(GUILayoutOption.Kind.MinHeight, height);
    public static GUILayoutOption MaxHeight(float height) => new(GUILayoutOption.Kind.MaxHeight, height);
    public static GUILayoutOption ExpandWidth(bool expand) => new(GUILayoutOption.Kind.ExpandWidth, expand ? 1f : 0f);
    public static GUILayoutOption ExpandHeight(bool expand) => new(GUILayoutOption.Kind.ExpandHeight, expand ? 1f : 0f);
}

/// <summary>What automatic layout did.</summary>
public static class GUILayoutUtility
{
    /// <summary>
    /// The rectangle automatic layout gave the last control (or group) in this pass, in the coordinates of the group
    /// it sits in (the screen's, from the top-left, for what is laid out directly in OnGUI).
    /// </summary>
    public static Rect GetLastRect()
    {
        GuiSystem g = GuiSystem.Current;
        if (!g.InPass) throw new InvalidOperationException("GUILayoutUtility can only be used inside OnGUI");
        return g.LastRect;
    }
}
