/*
 * Runs the GUI callbacks once a frame and turns them into a draw list and one owner for the press.
 * Run reads the input, opens container 0 for the behaviours, then RunWindows opens a container per
 * window; inside them controls take an id from NextId and a slot from NextRect or Place, offer
 * themselves through Candidate, and draw. Ids come from call order, so a control keeps its id
 * between frames as long as the calls before it in its container stay the same. Hot and Stats
 * carry results of one pass into the next.
 */
namespace Engine;

/// <summary>
/// The immediate-mode GUI of one world. Once a frame, before pointer events, it calls every live behaviour's
/// OnGUI (in the order they came alive), then the windows they asked for (back to front), recording what to
/// draw and which control lies under a new press. That control takes the press: it is captured from game
/// code and the event system until it is released. Coordinates are GUI pixels from the top-left, y down.
/// </summary>
internal sealed class GuiSystem
{
    internal const float Spacing = 4f;

    private readonly List<MonoBehaviour> _behaviours = new();
    private readonly List<MonoBehaviour> _running = new();
    internal readonly UiDrawList DrawList = new();

    // Input of this pass.
    internal Vector2 Mouse, MouseDelta;
    internal bool Pressed, Released, Held;
    internal float ScreenHeight;
    internal bool InPass;

    // Controls.
    private int _container, _seq;
    /// <summary>
    /// Id of the control that owns the held press, 0 for none. NextId raises its counter before
    /// use, so the first id in container 0 is 1 and 0 stays free.
    /// </summary>
    internal int Hot;
    internal int KeyboardFocus;
    private int _candidate, _candidateWindow;
    private bool _candidateTakesKeys;
    internal float FocusTime;

    // Transforms and clipping (absolute GUI rectangles).
    private readonly List<Vector2> _origins = new();
    private readonly List<Rect> _clips = new();

    // Windows.
    internal sealed class WindowState
    {
        public int id;
        public Rect rect;
        public GUI.WindowFunction? func;
        public string title = "";
        public GUIStyle style = null!;
        public bool layout, called;
        public Vector2 pendingDrag;
    }

    private readonly Dictionary<int, WindowState> _windows = new();
    private readonly List<WindowState> _windowOrder = new();
    internal WindowState? CurrentWindow;

    // Automatic layout.
    internal sealed class Group
    {
        public bool horizontal, root;
        public Rect rect;
        public float cursor, cross;
        public int items;
        public long key;
        public GUIStyle? style;
        public float fixedTotal;
        public int expanders;
        public bool expandInParent;
    }

    internal struct GroupStats { public float fixedTotal; public int expanders; public Vector2 size; }

    private readonly List<Group> _groups = new();
    private readonly Stack<Group> _groupPool = new();
    /// <summary>
    /// Measurements from the last time each group or window was closed, by key. A row's total is
    /// known only at its end, so the widths of stretching items come from the previous pass.
    /// </summary>
    internal readonly Dictionary<long, GroupStats> Stats = new();
    internal readonly Dictionary<long, float> ScrollContent = new();

    [NoStaticReset("a scratch layout, filled again before every use")]
    private static TextLayout? _measure;

    internal void Add(MonoBehaviour mb)
    {
        if (!_behaviours.Contains(mb)) _behaviours.Add(mb);
    }

    internal void Remove(MonoBehaviour mb) => _behaviours.Remove(mb);

    internal static GuiSystem Current => World.Current.Gui;

    // ----- the pass -----

    internal void Run()
    {
        DrawList.Clear();
        InputState input = Input.State;
        bool now = input.MouseNow[0], before = input.MousePrev[0];
        Pressed = now && !before;
        Released = !now && before;
        Held = now;
        ScreenHeight = Screen.height;
        // Input has y up from the bottom, the GUI has y down from the top. With a height of 960,
        // an input y of 900 becomes 60.
        var mouse = new Vector2(input.Mouse.X, ScreenHeight - input.Mouse.Y);
        // Worked out before Mouse is overwritten, and ahead of the early return, so the first pass
        // after an idle stretch gets one frame's movement, not the whole stretch.
        MouseDelta = mouse - Mouse;
        Mouse = mouse;
        // A window left from the last frame needs the pass even without behaviours, so that the
        // cleanup at the end can drop it.
        if (_behaviours.Count == 0 && _windowOrder.Count == 0)
        {
            if (!Held) Hot = 0;
            return;
        }

        _candidate = 0;
        _candidateWindow = -1;
        _candidateTakesKeys = false;
        foreach (WindowState w in _windowOrder) w.called = false;
        InPass = true;
        try
        {
            BeginContainer(0, Vector2.Zero, new Rect(0, 0, Screen.width, ScreenHeight));
            // A copy, so callbacks may add or remove behaviours during the loop; the _live test
            // then skips one that died after the copy was made.
            _running.Clear();
            _running.AddRange(_behaviours);
            for (int i = 0; i < _running.Count; i++)
            {
                MonoBehaviour mb = _running[i];
                if (!mb._live) continue;
                // Each behaviour lays out from the top-left of the screen.
                PushGroup(false, new Rect(0, 0, Screen.width, ScreenHeight), null, root: true);
                try { mb.CallOnGUI(); }
                catch (Exception e) { Debug.LogException(e); }
                // Leaves one group (the root just pushed) and one origin (the container's), so an
                // open Begin or an exception in one behaviour cannot shift the next one.
                RestoreDepth(1, 1);
                PopGroupRaw();
            }
            EndContainer();
            RunWindows();
        }
        finally
        {
            InPass = false;
            _running.Clear();
            _origins.Clear();
            _clips.Clear();
            while (_groups.Count > 0) PopGroupRaw();
            DrawList.SetClip(null);
        }

        if (Pressed)
        {
            if (_candidate != 0)
            {
                // Set after the pass, so a control first sees itself as Hot in the frame after the
                // press.
                Hot = _candidate;
                input.CapturePointer();
                if (_candidateTakesKeys) { KeyboardFocus = _candidate; FocusTime = Time.unscaledTime; }
                else KeyboardFocus = 0;
                if (_candidateWindow >= 0 && _windows.TryGetValue(_candidateWindow, out WindowState? w))
                {
                    // The last window in the list is drawn and offered last, so the pressed one
                    // comes to the front from the next pass on.
                    _windowOrder.Remove(w);
                    _windowOrder.Add(w);
                }
            }
            else KeyboardFocus = 0;
        }
        // Cleared only now: in the frame of the release the pass still ran with Hot set and
        // Released true, which lets a control tell a click from a stray release.
        if (!Held) Hot = 0;
        // Windows nobody asked for this frame are forgotten.
        for (int i = _windowOrder.Count - 1; i >= 0; i--)
            if (!_windowOrder[i].called)
            {
                _windows.Remove(_windowOrder[i].id);
                _windowOrder.RemoveAt(i);
            }
    }

    private void RunWindows()
    {
        // Goes by index and reads the count each time, so a window first asked for inside another
        // window's callback is appended and still runs in this pass.
        for (int i = 0; i < _windowOrder.Count; i++)
        {
            WindowState w = _windowOrder[i];
            if (!w.called || w.func == null) continue;
            CurrentWindow = w;
            // Container 0 belongs to the behaviours, so window id 0 uses container 1. Raising a
            // window does not change the ids of its controls.
            BeginContainer(w.id + 1, w.rect.position, w.rect);
            int bg = NextId();
            Rect local = new(0, 0, w.rect.width, w.rect.height);
            // Offered before the content: a control of the window under the pointer replaces it,
            // while a press on bare background still belongs to the window and raises it.
            Candidate(bg, local);
            DrawBackground(local, w.style.normal);
            RectOffset p = w.style.padding;
            DrawTitle(new Rect(0, 0, w.rect.width, MathF.Max(p.top, 18f)), w.title, w.style);
            PushGroup(false, new Rect(p.left, p.top, MathF.Max(0f, w.rect.width - p.horizontal), MathF.Max(0f, w.rect.height - p.vertical)), null, root: true);
            int depth = _groups.Count;
            try { w.func(w.id); }
            catch (Exception e) { Debug.LogException(e); }
            RestoreDepth(depth, 1);
            Group g = _groups[^1];
            // This root group has no style, so its cursor started at rect.y and the difference is
            // the height used. Window reads it next frame to grow a layout window.
            float contentHeight = g.cursor - g.rect.y;
            Stats[WindowKey(w.id)] = new GroupStats { size = new Vector2(g.rect.width, contentHeight) };
            PopGroupRaw();
            EndContainer();
            CurrentWindow = null;
        }
    }

    /// <summary>
    /// Negative for window ids from 0 up (0 gives -1, 5 gives -6), which keeps them apart from
    /// group keys, positive for containers from 0 to 2047.
    /// </summary>
    internal static long WindowKey(int id) => -1L - id;

    /// <summary>Unwinds groups, clips and origins a callback left open (with an error, as it is a mistake in it).</summary>
    private void RestoreDepth(int groups, int origins)
    {
        bool leaked = _groups.Count > groups || _origins.Count > origins;
        while (_groups.Count > groups) PopGroupRaw();
        while (_origins.Count > origins) { _origins.RemoveAt(_origins.Count - 1); _clips.RemoveAt(_clips.Count - 1); }
        if (leaked) Debug.LogError("GUI: a Begin call (group, area or scroll view) was left without its End");
    }

    private void BeginContainer(int container, Vector2 origin, Rect clip)
    {
        _container = container;
        // Restarting the count gives the same calls the same ids each frame. The container sits
        // above the low 20 bits: container 3 starts at 3 * 1048576 + 1 = 3145729.
        _seq = 0;
        PushOrigin(origin, clip);
    }

    private void EndContainer() => PopOrigin();

    // ----- ids, input -----

    internal int NextId() => (_container << 20) | ++_seq;

    /// <summary>The id the next control (or group) will get.</summary>
    internal int PeekId() => (_container << 20) | (_seq + 1);

    /// <summary>A rectangle in the current group's coordinates, made absolute.</summary>
    internal Rect Abs(Rect r)
    {
        Vector2 o = _origins.Count > 0 ? _origins[^1] : Vector2.Zero;
        return new Rect(r.x + o.X, r.y + o.Y, r.width, r.height);
    }

    internal Rect Clip => _clips.Count > 0 ? _clips[^1] : new Rect(0, 0, Screen.width, ScreenHeight);

    /// <summary>The pointer is over a rectangle given in current coordinates (and inside the clip).</summary>
    internal bool Over(Rect local)
    {
        Rect a = Abs(local);
        return a.Contains(Mouse) && Clip.Contains(Mouse);
    }

    /// <summary>Offers a control for a new press; the last one offered under the pointer (the top-most) wins.</summary>
    internal void Candidate(int id, Rect local, bool takesKeys = false)
    {
        // Nothing gets past this line outside a press frame, and a disabled control leaves the
        // press to whatever lies beneath it.
        if (!Pressed || !GUI.enabled || !Over(local)) return;
        _candidate = id;
        _candidateTakesKeys = takesKeys;
        _candidateWindow = CurrentWindow?.id ?? -1;
    }

    internal void PushOrigin(Vector2 absoluteOrigin, Rect absoluteClip)
    {
        // Cut to the parent's clip, so nested content cannot show or be pressed outside it. The
        // origin is stored as given, not added to the parent's.
        Rect clip = _clips.Count > 0 ? UiGeometry.Intersect(_clips[^1], absoluteClip) : absoluteClip;
        _origins.Add(absoluteOrigin);
        _clips.Add(clip);
    }

    internal void PopOrigin()
    {
        if (_origins.Count == 0) return;
        _origins.RemoveAt(_origins.Count - 1);
        _clips.RemoveAt(_clips.Count - 1);
    }

    internal Vector2 Origin => _origins.Count > 0 ? _origins[^1] : Vector2.Zero;
    internal int OriginDepth => _origins.Count;

    // ----- windows -----

    internal Rect Window(int id, Rect rect, GUI.WindowFunction func, string title, GUIStyle style, bool layout)
    {
        if (!_windows.TryGetValue(id, out WindowState? w))
        {
            w = new WindowState { id = id };
            _windows[id] = w;
            _windowOrder.Add(w);
        }
        // The drag gathered in the last pass moves the rect the caller passed in. It is applied
        // once, so the caller has to pass the returned rect next time or the window jumps back.
        rect.position += w.pendingDrag;
        w.pendingDrag = Vector2.Zero;
        // Uses the content height of the last pass plus padding, but never less than the height
        // passed in: content 120 and padding 20 raise 100 to 140.
        if (layout && Stats.TryGetValue(WindowKey(id), out GroupStats s))
            rect.height = MathF.Max(rect.height, s.size.Y + style.padding.vertical);
        w.rect = rect;
        w.func = func;
        w.title = title ?? "";
        w.style = style;
        w.layout = layout;
        w.called = true;
        return rect;
    }

    internal void DragWindow(Rect local)
    {
        if (CurrentWindow == null) return;
        // Taken whether or not a drag is going on, so the controls after it keep their ids.
        int id = NextId();
        Candidate(id, local);
        if (Hot == id && Held) CurrentWindow.pendingDrag += MouseDelta;
    }

    // ----- drawing -----

    private Rect ToScreen(Rect gui) => new(gui.x, ScreenHeight - gui.yMax, gui.width, gui.height);

    internal void DrawBackground(Rect local, GUIStyleState state)
    {
        Color tint = GUI.backgroundColor * GUI.color;
        if (!GUI.enabled) tint.a *= 0.5f;
        Rect a = Abs(local);
        if (a.width <= 0f || a.height <= 0f) return;
        DrawList.SetClip(ToScreen(Clip));
        // Drawing has y up, so the rect is flipped: at a screen height of 960, y 10 with height 30
        // gets its bottom edge at 920.
        Rect s = ToScreen(a);
        Vector2 bl = new(s.xMin, s.yMin), tl = new(s.xMin, s.yMax), tr = new(s.xMax, s.yMax), br = new(s.xMax, s.yMin);
        if (state.background != null) DrawList.AddQuad(bl, tl, tr, br, tint, state.background);
        else if (state.backgroundColor.a > 0f) DrawList.AddQuad(bl, tl, tr, br, state.backgroundColor * tint);
    }

    internal void DrawText(Rect local, string? text, GUIStyle style, GUIStyleState state)
    {
        if (string.IsNullOrEmpty(text)) return;
        RectOffset p = style.padding;
        Rect inner = new(local.x + p.left, local.y + p.top, MathF.Max(0f, local.width - p.horizontal), MathF.Max(0f, local.height - p.vertical));
        TextLayout l = Layout(text, style, inner.size, style.wordWrap);
        Rect a = Abs(inner);
        Color tint = GUI.contentColor * GUI.color;
        if (!GUI.enabled) tint.a *= 0.5f;
        DrawList.SetClip(ToScreen(Clip));
        Text.EmitGlyphs(DrawList, l, Matrix4x4.Identity, new Vector2(a.x, ScreenHeight - a.y), state.textColor, tint);
    }

    /// <summary>A window's title, centred in the band above its content.</summary>
    private void DrawTitle(Rect band, string title, GUIStyle style)
    {
        if (title.Length == 0) return;
        // Measured at the band's size, then laid out again at exactly its own size, so the style's
        // alignment has no spare room to move it off centre. The position is worked out before the
        // second call, which reuses the same buffer.
        TextLayout l = Layout(title, style, new Vector2(band.width, band.height), false);
        float x = (band.width - l.Width) * 0.5f, y = (band.height - l.Height) * 0.5f;
        Rect a = Abs(new Rect(band.x + x, band.y + y, l.Width, l.Height));
        Color tint = GUI.contentColor * GUI.color;
        DrawList.SetClip(ToScreen(Clip));
        Text.EmitGlyphs(DrawList, Layout(title, style, new Vector2(l.Width, l.Height), false), Matrix4x4.Identity,
            new Vector2(a.x, ScreenHeight - a.y), style.normal.textColor, tint);
    }

    internal void DrawBox(Rect local, string? text, GUIStyle style, GUIStyleState state)
    {
        DrawBackground(local, state);
        DrawText(local, text, style, state);
    }

    internal void DrawRect(Rect local, Color color)
    {
        Rect a = Abs(local);
        DrawList.SetClip(ToScreen(Clip));
        DrawList.AddRect(ToScreen(a), color);
    }

    /// <summary>The layout of a text in a style at a size (a shared buffer, valid until the next call).</summary>
    internal static TextLayout Layout(string? text, GUIStyle style, Vector2 extents, bool wrap)
    {
        TextLayout l = _measure ??= new TextLayout();
        l.Layout(text, new TextSettings
        {
            fontSize = style.Size, fontStyle = style.fontStyle, color = Color.white, richText = style.richText,
            extents = extents, alignment = style.alignment, wrap = wrap, truncate = false, lineSpacing = 1f,
        });
        return l;
    }

    internal static TextLayout Measure(string? text, GUIStyle style, float width, bool wrap)
        => Layout(text, style, new Vector2(float.IsFinite(width) ? width : 0f, 0f), wrap && float.IsFinite(width));

    // ----- automatic layout -----

    internal Group? CurrentGroup => _groups.Count > 0 ? _groups[^1] : null;

    internal Group PushGroup(bool horizontal, Rect rect, GUIStyle? style, bool root = false, bool expandInParent = true)
    {
        Group g = _groupPool.Count > 0 ? _groupPool.Pop() : new Group();
        // Pooled groups still hold their old values, so each field has to be set again here,
        // including any added later.
        g.horizontal = horizontal;
        g.root = root;
        g.rect = rect;
        g.style = style;
        g.items = 0;
        g.fixedTotal = 0f;
        g.expanders = 0;
        g.cross = 0f;
        // Uses up an id as a control does. The same calls next frame give the same key, which is
        // how the group finds its own Stats.
        g.key = NextId();
        g.expandInParent = expandInParent;
        RectOffset? p = style?.padding;
        g.cursor = horizontal ? rect.x + (p?.left ?? 0) : rect.y + (p?.top ?? 0);
        _groups.Add(g);
        return g;
    }

    internal Group? PopGroup()
    {
        if (_groups.Count == 0 || _groups[^1].root) return null;
        Group g = _groups[^1];
        Stats[g.key] = new GroupStats { fixedTotal = g.fixedTotal, expanders = g.expanders, size = MeasuredSize(g) };
        PopGroupRaw();
        // The group is already back in the pool, so its values hold only until PushGroup reuses
        // it.
        return g;
    }

    internal void PopGroupRoot()
    {
        if (_groups.Count > 0 && _groups[^1].root) PopGroupRaw();
    }

    private void PopGroupRaw()
    {
        Group g = _groups[^1];
        _groups.RemoveAt(_groups.Count - 1);
        _groupPool.Push(g);
    }

    internal static Vector2 MeasuredSize(Group g)
    {
        RectOffset? p = g.style?.padding;
        float padH = p?.horizontal ?? 0, padV = p?.vertical ?? 0;
        // The cursor started after the leading padding, so only the trailing side is added. A row
        // with padding 4 and two items of 50 is 4 + 50 + 4 (gap) + 50 + 4 = 112 wide.
        return g.horizontal
            ? new Vector2(g.cursor - g.rect.x + (p?.right ?? 0), g.cross + padV)
            : new Vector2(g.rect.width, g.cursor - g.rect.y + (p?.bottom ?? 0));
    }

    /// <summary>The inner width of a group (without its padding).</summary>
    internal static float InnerWidth(Group g) => MathF.Max(0f, g.rect.width - (g.style?.padding.horizontal ?? 0));

    /// <summary>
    /// Where the next control of automatic layout goes, in current coordinates: <paramref name="contentWidth"/>
    /// wide unless it stretches, and <paramref name="contentHeight"/> high (when negative: the height of
    /// <paramref name="text"/> in the style at the width it gets).
    /// </summary>
    internal Rect NextRect(string? text, float contentWidth, float contentHeight, GUIStyle style, ReadOnlySpan<GUILayoutOption> options)
    {
        Group g = CurrentGroup ?? PushGroup(false, new Rect(0, 0, Screen.width, ScreenHeight), null, root: true);
        float? width = null, fixedH = null;
        float minW = 0f, maxW = float.PositiveInfinity, minH = 0f, maxH = float.PositiveInfinity;
        bool expandW = style.fixedWidth <= 0f && style.stretchWidth;
        foreach (GUILayoutOption o in options)
        {
            switch (o.kind)
            {
                case GUILayoutOption.Kind.Width: width = o.value; expandW = false; break;
                case GUILayoutOption.Kind.Height: fixedH = o.value; break;
                case GUILayoutOption.Kind.MinWidth: minW = o.value; break;
                case GUILayoutOption.Kind.MaxWidth: maxW = o.value; break;
                case GUILayoutOption.Kind.MinHeight: minH = o.value; break;
                case GUILayoutOption.Kind.MaxHeight: maxH = o.value; break;
                case GUILayoutOption.Kind.ExpandWidth: expandW = o.value != 0f; break;
            }
        }
        float inner = InnerWidth(g);
        float w;
        if (width is float fw) w = fw;
        else if (style.fixedWidth > 0f) w = style.fixedWidth;
        else if (g.horizontal)
        {
            // Stretching items share what the last pass left over. Inner width 300 with two fixed
            // items of 50, two stretching ones and three gaps of 4 gives (300 - 112) / 2 = 94
            // each. Without stats yet, an item takes the full inner width for that pass.
            Stats.TryGetValue(g.key, out GroupStats last);
            w = expandW ? MathF.Max(contentWidth, (inner - last.fixedTotal) / Math.Max(1, last.expanders)) : contentWidth;
        }
        else w = expandW ? inner : MathF.Min(contentWidth, inner);
        // Math.Clamp throws when the minimum exceeds the maximum, so the maximum is raised first
        // and the minimum wins: 100 and 80 give 100.
        w = Math.Clamp(w, minW, MathF.Max(minW, maxW));
        // Comes after the width is final, because the height of wrapped text depends on it.
        float h = fixedH ?? (style.fixedHeight > 0f ? style.fixedHeight : contentHeight >= 0f ? contentHeight : style.CalcHeight(text, w));
        h = Math.Clamp(h, minH, MathF.Max(minH, maxH));
        return Place(g, w, h, expandW && width == null && style.fixedWidth <= 0f);
    }

    /// <summary>Takes the next slot of a group for an item of the given size.</summary>
    internal Rect Place(Group g, float w, float h, bool expands)
    {
        RectOffset? p = g.style?.padding;
        float gap = g.items > 0 ? Spacing : 0f;
        g.items++;
        Rect r;
        if (g.horizontal)
        {
            r = new Rect(g.cursor + gap, g.rect.y + (p?.top ?? 0), w, h);
            g.cursor = r.xMax;
            g.cross = MathF.Max(g.cross, h);
            // The gap counts as fixed even before a stretching item, or the shares would overrun
            // the group by the gaps.
            g.fixedTotal += gap + (expands ? 0f : w);
            if (expands) g.expanders++;
        }
        else
        {
            r = new Rect(g.rect.x + (p?.left ?? 0), g.cursor + gap, w, h);
            g.cursor = r.yMax;
            g.cross = MathF.Max(g.cross, w);
        }
        LastRect = r;
        return r;
    }

    /// <summary>The slot automatic layout gave the last control or group, in its group's coordinates.</summary>
    internal Rect LastRect;

    /// <summary>Moves the cursor of the current group by a gap.</summary>
    internal void Space(float pixels)
    {
        Group? g = CurrentGroup;
        if (g == null) return;
        g.cursor += pixels;
        // Counted as fixed width, so stretching items leave room for it in the next pass.
        if (g.horizontal) g.fixedTotal += pixels;
    }

    /// <summary>Blank space that takes a share of a horizontal group's leftover width, like an expanding control.</summary>
    internal void FlexibleSpace()
    {
        Group? g = CurrentGroup;
        if (g == null || !g.horizontal) return;
        Stats.TryGetValue(g.key, out GroupStats last);
        float share = MathF.Max(0f, (InnerWidth(g) - last.fixedTotal) / Math.Max(1, last.expanders));
        // Raises neither items nor fixedTotal: the space gets no gap of its own and counts as one
        // more share.
        g.cursor += share;
        g.expanders++;
    }
}
