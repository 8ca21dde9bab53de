using System.Globalization;
using Engine;

namespace com.movarta.sdk.Internal;

public static partial class Debugging
{
    /// <summary>
    /// The analytic-event window: every event the router sends to all platforms, newest first, with its time stamp
    /// and parameters, filtered by a text the event's name must contain, over a transparent canvas that keeps touches
    /// from the game. "Hide" leaves only a "Show" button (the game can be touched again), "Close" ends it. The list
    /// keeps the newest <see cref="MaxEvents"/> events. Buttons at the right change the background's and the texts'
    /// opacity and the texts' size (never below <see cref="MinReadableFontSize"/>). Sizes are the phone's pixels
    /// (see <see cref="PhonePixels"/>) and fractions of the screen.
    /// </summary>
    internal sealed class AnalyticEventsWindow
    {
        public const string DrawerId = "Events Window";
        public const string BlockerName = "~BlockerCanvas";
        public const int BlockerSortingOrder = 32766;
        /// <summary>How many events the window keeps (the oldest go first).</summary>
        public const int MaxEvents = 200;

        private static readonly Color Green = new(0f, 1f, 0f, 1f);
        private static readonly Color Cyan = new(0f, 1f, 1f, 1f);

        /// <summary>One event as the window lists it: its name, the line "name [stamp]", and one "name :" and value per parameter.</summary>
        internal sealed record Entry(string Name, string Stamp, string Header, string[] ParameterNames, string[] ParameterValues)
        {
            /// <summary>Its height in the list when last laid out, and the list width and text sizes it was laid out at.</summary>
            public float Height = -1f;
            public int LaidOutFor;
        }

        private readonly Action _onClosed;
        private readonly Action<object> _onEvent;
        private readonly ScreenDrawer _drawer;
        private readonly GameObject _blocker;

        /// <summary>Newest first.</summary>
        internal readonly List<Entry> _shown = new();
        /// <summary>The entries whose name contains the filter, in shown order: <see cref="_shown"/> itself while the filter is empty.</summary>
        internal List<Entry> _filtered;
        internal string _filter = "";
        internal bool _hidden;
        private Vector2 _scroll;
        private readonly float _screenMin, _resFactorWidth, _resFactorHeight;
        private readonly float _scaleFactor = 1f;

        private GUIStyle? _titleStyle, _filterStyle, _parameterNameStyle, _parameterValueStyle, _buttonStyle, _background;
        private GUIStyle[] _textStyles = [];
        private readonly GUIStyle _empty = GUIStyle.none;

        public AnalyticEventsWindow(Action onClosed)
        {
            _onClosed = onClosed;
            _filtered = _shown;
            _blocker = BuildBlocker();
            (_resFactorWidth, _resFactorHeight) = ResolutionFactors();
            _screenMin = Math.Min(Screen.width, Screen.height);
            _drawer = new ScreenDrawer(DrawerId);
            _drawer.SetDrawAction(Draw);
            _onEvent = OnEvent;
            MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.EventOccuredForAllPlatforms, _onEvent);
        }

        internal GameObject Blocker => _blocker;

        /// <summary>Where the last pass drew the window's controls, in GUI pixels from the top-left (the side buttons: ☀, T, T↓, T↑).</summary>
        internal Rect ShowButton, HideButton, CloseButton, FilterField;
        internal readonly Rect[] SideButtons = new Rect[4];

        /// <summary>The text styles' font sizes (event lines, parameter names, parameter values), once drawn.</summary>
        internal (int Title, int Name, int Value)? FontSizes
            => _titleStyle == null ? null : (_titleStyle.fontSize, _parameterNameStyle!.fontSize, _parameterValueStyle!.fontSize);

        internal float BackgroundAlpha => _background?.normal.backgroundColor.a ?? 0.75f;

        /// <summary>A full-screen clear image on a canvas of its own that takes every press the window's controls do not.</summary>
        private static GameObject BuildBlocker()
        {
            var go = new GameObject(BlockerName, typeof(RectTransform));
            SceneObject.DontDestroyOnLoad(go);
            Canvas canvas = go.AddComponent<Canvas>();
            canvas.renderMode = RenderMode.ScreenSpaceOverlay;
            canvas.sortingOrder = BlockerSortingOrder;
            go.AddComponent<GraphicRaycaster>();
            Image catcher = RectTransform.CreateFilling(go.transform, "~Blocker").gameObject.AddComponent<Image>();
            catcher.color = Color.clear;
            catcher.raycastTarget = true;
            return go;
        }

        // ----- the events -----

        /// <summary>The time since start as "hh:mm:ss".</summary>
        internal static string Stamp(double seconds)
            => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)(seconds / 3600), (int)(seconds / 60) % 60, (int)(seconds % 60));

        private void OnEvent(object data)
        {
            var (name, parameters) = ((string, Dictionary<string, object>?))data;
            name ??= "";
            int n = parameters?.Count ?? 0;
            string[] names = new string[n], values = new string[n];
            int i = 0;
            if (parameters != null)
                foreach (KeyValuePair<string, object> p in parameters)
                {
                    names[i] = p.Key + " :";
                    values[i++] = TextOf(p.Value);
                }
            string stamp = Stamp(Time.unscaledTimeAsDouble);
            var entry = new Entry(name, stamp, name + " [" + stamp + "]", names, values);
            _shown.Insert(0, entry);
            if (!ReferenceEquals(_filtered, _shown) && name.Contains(_filter, StringComparison.Ordinal)) _filtered.Insert(0, entry);
            if (_shown.Count <= MaxEvents) return;
            Entry oldest = _shown[^1];
            _shown.RemoveAt(_shown.Count - 1);
            if (!ReferenceEquals(_filtered, _shown) && _filtered.Count > 0 && ReferenceEquals(_filtered[^1], oldest)) _filtered.RemoveAt(_filtered.Count - 1);
        }

        private void SetFilter(string filter)
        {
            _filter = filter;
            if (filter.Length == 0)
            {
                _filtered = _shown;
                return;
            }
            _filtered = new List<Entry>();
            foreach (Entry e in _shown)
                if (e.Name.Contains(filter, StringComparison.Ordinal)) _filtered.Add(e);
        }

        private void Close()
        {
            MovartaSDK.RemoveListener(MovartaEvent.InternalAnalytics.EventOccuredForAllPlatforms, _onEvent);
            SceneObject.Destroy(_blocker);
            _drawer.Destroy();
            _onClosed();
        }

        // ----- drawing -----

        private float W => Screen.width * _resFactorWidth * _scaleFactor;
        private float H => Screen.height * _resFactorHeight * _scaleFactor;

        private void CreateStyles()
        {
            float px = PhonePixels;
            int Size(float phonePixels) => Math.Max(MinReadableFontSize, (int)MathF.Round(phonePixels * px));
            GUIStyle Label(Color color, FontStyle style, int size) => new(GUI.skin.label)
            {
                fontSize = size, fontStyle = style, richText = false, wordWrap = true, normal = { textColor = color },
            };
            _titleStyle = Label(Green, FontStyle.Bold, Size(32));
            _parameterNameStyle = Label(Cyan, FontStyle.Bold, Size(26));
            _parameterNameStyle.wordWrap = false;
            _parameterNameStyle.stretchWidth = false;
            _parameterValueStyle = Label(Cyan, FontStyle.Normal, Size(24));
            _filterStyle = new GUIStyle(GUI.skin.textField) { fontSize = Size(64), fontStyle = FontStyle.Bold, alignment = TextAnchor.MiddleLeft, richText = false };
            _buttonStyle = new GUIStyle(GUI.skin.button) { fontSize = Size(64), stretchWidth = false, richText = false };
            _background = new GUIStyle(GUIStyle.none) { normal = { backgroundColor = new Color(0f, 0f, 0f, 0.75f) } };
            _textStyles = [_titleStyle, _parameterNameStyle, _parameterValueStyle];
        }

        /// <summary>One immediate-mode pass of the window.</summary>
        private void Draw()
        {
            if (_titleStyle == null) CreateStyles();
            float w = W, h = H, min = _screenMin * _scaleFactor;
            GUILayout.Label("", _empty, GUILayout.Height(0.1f * h));
            if (_hidden)
            {
                bool show = GUILayout.Button("Show", _buttonStyle!);
                ShowButton = GUILayoutUtility.GetLastRect();
                if (show)
                {
                    _blocker.SetActive(true);
                    _hidden = false;
                }
                return;
            }
            GUI.Box(new Rect(0f, 0f, w, h), null, _background!);
            GUILayout.BeginHorizontal();
            bool hide = GUILayout.Button("Hide", _buttonStyle!);
            HideButton = GUILayoutUtility.GetLastRect();
            bool close = GUILayout.Button("Close", _buttonStyle!);
            CloseButton = GUILayoutUtility.GetLastRect();
            GUILayout.EndHorizontal();
            if (close)
            {
                Close();
                return;
            }
            if (hide)
            {
                _blocker.SetActive(false);
                _hidden = true;
                return;
            }

            GUILayout.Label("Filter", _titleStyle!);
            string filter = GUILayout.TextField(_filter, _filterStyle!, GUILayout.Height(0.04f * h));
            FilterField = GUILayoutUtility.GetLastRect();
            if (filter != _filter) SetFilter(filter);
            DrawList(w, h);
            DrawSideButtons(w, h, min);
        }

        /// <summary>
        /// The list: each event's line, its parameters and three empty lines. An event well outside the view keeps its
        /// place by its height from when it was last laid out, so a long list costs what the events in view cost.
        /// </summary>
        private void DrawList(float w, float h)
        {
            GUIStyle bar = GUI.skin.verticalScrollbar, thumb = GUI.skin.verticalScrollbarThumb;
            (float barWidth, float thumbWidth) = (bar.fixedWidth, thumb.fixedWidth);
            bar.fixedWidth = thumb.fixedWidth = 0.05f * w;
            try
            {
                _scroll = GUILayout.BeginScrollView(_scroll, GUILayout.Width(0.8f * w));
                Rect view = GUILayoutUtility.GetLastRect();
                float gap = 3f * _parameterValueStyle!.CalcSize(" ").Y;
                int layout = HashCode.Combine(view.width, _titleStyle!.fontSize, _parameterNameStyle!.fontSize, _parameterValueStyle.fontSize);
                float from = _scroll.Y - view.height, to = _scroll.Y + 2f * view.height, bottom = 0f;
                foreach (Entry e in _filtered)
                {
                    if (e.LaidOutFor == layout && e.Height >= 0f && (bottom + gap + e.Height < from || bottom > to))
                        GUILayout.Label("", _empty, GUILayout.Height(e.Height));
                    else
                    {
                        GUILayout.BeginVertical();
                        GUILayout.Label(e.Header, _titleStyle);
                        for (int i = 0; i < e.ParameterNames.Length; i++)
                        {
                            GUILayout.BeginHorizontal();
                            GUILayout.Label(e.ParameterNames[i], _parameterNameStyle);
                            GUILayout.Label(e.ParameterValues[i], _parameterValueStyle);
                            GUILayout.EndHorizontal();
                        }
                        GUILayout.EndVertical();
                        e.Height = GUILayoutUtility.GetLastRect().height;
                        e.LaidOutFor = layout;
                    }
                    bottom = GUILayoutUtility.GetLastRect().yMax;
                    GUILayout.Space(gap);
                }
                GUILayout.Label("", _empty, GUILayout.Height(0.1f * h));
                GUILayout.EndScrollView();
            }
            finally
            {
                bar.fixedWidth = barWidth;
                thumb.fixedWidth = thumbWidth;
            }
        }

        /// <summary>Four square buttons down the right edge around the middle line; only the first one pressed acts in a pass.</summary>
        private void DrawSideButtons(float w, float h, float min)
        {
            float side = 0.2f * min, x = 0.8f * w, mid = h / 2f;
            SideButtons[0] = new Rect(x, mid + 0.1f * min, side, side);
            SideButtons[1] = new Rect(x, mid - 0.1f * min, side, side);
            SideButtons[2] = new Rect(x, mid - 0.3f * min, side, side);
            SideButtons[3] = new Rect(x, mid - 0.5f * min, side, side);
            bool sun = GUI.Button(SideButtons[0], "\u2600", _buttonStyle!);
            bool text = GUI.Button(SideButtons[1], "T", _buttonStyle!);
            bool smaller = GUI.RepeatButton(SideButtons[2], "T\u2193", _buttonStyle!);
            bool larger = GUI.RepeatButton(SideButtons[3], "T\u2191", _buttonStyle!);
            if (sun) _background!.normal.backgroundColor = WithNextAlpha(_background.normal.backgroundColor);
            else if (text)
                foreach (GUIStyle s in _textStyles) s.normal.textColor = WithNextAlpha(s.normal.textColor);
            else if (smaller)
                foreach (GUIStyle s in _textStyles) s.fontSize = Math.Max(MinReadableFontSize, s.fontSize - 1);
            else if (larger)
                foreach (GUIStyle s in _textStyles) s.fontSize++;
        }

        /// <summary>A quarter more opaque, wrapping back to (almost) clear after fully opaque.</summary>
        private static Color WithNextAlpha(Color c) => c with { a = (c.a + 0.25f) % 1.00001f };
    }
}
