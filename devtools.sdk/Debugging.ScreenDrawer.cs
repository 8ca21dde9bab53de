using System.Globalization;
using Engine;

namespace com.movarta.sdk.Internal;

public static partial class Debugging
{
    /// <summary>
    /// One on-screen window or display: a persistent object whose behaviour runs a drawing action in every
    /// immediate-mode pass, registered under an identifier until <see cref="Destroy"/>. A second drawer with an
    /// identifier still registered is refused with an error and draws nothing.
    /// </summary>
    public sealed class ScreenDrawer
    {
        public const string ObjectPrefix = "~ScreenDrawer ";

        private static readonly Dictionary<string, ScreenDrawer> _guiDrawers = new(StringComparer.Ordinal);

        /// <summary>The identifier, when the drawer was registered.</summary>
        public readonly string? identifier;
        private readonly ScreenDrawerBehaviour? _behaviourInstance;

        public ScreenDrawer(string customIdentifier)
        {
            ArgumentNullException.ThrowIfNull(customIdentifier);
            if (_guiDrawers.ContainsKey(customIdentifier))
            {
                MovartaSDK.LogError(LogLabel, "A screen drawer with this identifier already exists: " + customIdentifier);
                return;
            }
            _guiDrawers.Add(customIdentifier, this);
            identifier = customIdentifier;
            var go = new GameObject(ObjectPrefix + customIdentifier);
            SceneObject.DontDestroyOnLoad(go);
            _behaviourInstance = go.AddComponent<ScreenDrawerBehaviour>();
        }

        /// <summary>What the drawer draws in every pass (a refused drawer has nothing to draw on and ignores it).</summary>
        public void SetDrawAction(Action drawAction)
        {
            if (_behaviourInstance != null) _behaviourInstance.DrawAction = drawAction;
        }

        /// <summary>Unregisters the identifier and removes the drawing object.</summary>
        public void Destroy()
        {
            if (identifier == null) return;
            if (_guiDrawers.TryGetValue(identifier, out ScreenDrawer? registered) && registered == this) _guiDrawers.Remove(identifier);
            if (!SceneObject.Alive(_behaviourInstance)) return;
            _behaviourInstance!.gameObject.SetActive(false);
            SceneObject.Destroy(_behaviourInstance.gameObject);
        }

        public static bool IsRegistered(string identifier) => _guiDrawers.ContainsKey(identifier);

        /// <summary>The identifiers registered now.</summary>
        internal static IReadOnlyCollection<string> Registered => _guiDrawers.Keys;

        [StaticReset]
        internal static void ResetStatics() => _guiDrawers.Clear();

        /// <summary>Runs <see cref="DrawAction"/> in every immediate-mode pass while it is set.</summary>
        public sealed class ScreenDrawerBehaviour : MonoBehaviour
        {
            [NonSerialized] public Action? DrawAction;

            protected override void OnGUI() => DrawAction?.Invoke();
        }
    }

    // ----- sizes on screen -----

    /// <summary>
    /// The factors from screen units to the pixels the immediate-mode GUI draws in, across and down. The engine draws
    /// the GUI at the window's size whatever resolution the scene is drawn at, so both are 1: the windows keep their
    /// size when the render resolution changes.
    /// </summary>
    internal static (float Width, float Height) ResolutionFactors() => (1f, 1f);

    /// <summary>
    /// Window pixels per pixel of the 1080-pixel-wide phone the tools' text and box sizes were chosen for (the smaller
    /// window side over 1080): 0.5 in the default 540 x 960 window.
    /// </summary>
    internal static float PhonePixels => Math.Min(Screen.width, Screen.height) / 1080f;

    /// <summary>The smallest font size the tools' texts get (window pixels).</summary>
    public const int MinReadableFontSize = 10;

    /// <summary>A value as a tester reads it: invariant numbers, the elements of a list, "null" for none.</summary>
    internal static string TextOf(object? value) => value switch
    {
        null => "null",
        string s => s,
        System.Collections.IEnumerable list => string.Join(", ", list.Cast<object?>().Select(TextOf)),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    // ----- the restart notice -----

    private static GUIStyle? _restartNoticeStyle;

    /// <summary>"Please Re-Open The App" in magenta on black over the whole screen, at four times the skin's box text size.</summary>
    private static void DrawRestartNotice()
    {
        _restartNoticeStyle ??= new GUIStyle(GUI.skin.box)
        {
            fontSize = GUI.skin.box.fontSize * 4,
            alignment = TextAnchor.MiddleCenter,
            normal = { textColor = new Color(1f, 0f, 1f, 1f), backgroundColor = Color.black, background = null },
        };
        (float wf, float hf) = ResolutionFactors();
        GUI.Box(new Rect(0f, 0f, Screen.width * wf, Screen.height * hf), RestartNotice, _restartNoticeStyle);
    }

    // ----- the time-scale display and the frame-rate counter -----

    /// <summary>
    /// A value in a box at the screen's right, a third of its width wide: row 0 at the top (the frame rate), row 1
    /// right below it (the time scale). Its text is made again only when the value changes.
    /// </summary>
    internal sealed class ValueBox(int row)
    {
        private readonly GUIStyle _style = new(GUI.skin.box)
        {
            alignment = TextAnchor.MiddleCenter,
            normal = { backgroundColor = new Color(0f, 0f, 0f, 0.75f), background = null },
        };
        private float _shown = float.NaN;

        /// <summary>The text shown ("{0:F1}" of the value; empty before the first pass).</summary>
        public string Text { get; private set; } = "";

        public void Draw(float value)
        {
            if (!value.Equals(_shown))
            {
                _shown = value;
                Text = value.ToString("F1", CultureInfo.InvariantCulture);
            }
            (float wf, float hf) = ResolutionFactors();
            float px = PhonePixels;
            _style.fontSize = Math.Max(MinReadableFontSize, (int)(128f * px));
            float height = 132f * hf * px;
            GUI.Box(new Rect(Screen.width * 0.625f * wf, row * height, Screen.width / 3f * wf, height), Text, _style);
        }
    }

    /// <summary>The frame rate in real time, averaged over every ten frames; frames of no duration are not counted.</summary>
    internal sealed class FrameRateSampler
    {
        private float _sum;
        private int _count;

        public float Average { get; private set; }

        public void Sample()
        {
            float dt = Time.unscaledDeltaTime;
            if (dt <= 0f) return;
            _sum += 1f / dt;
            if (++_count < 10) return;
            Average = _sum / 10f;
            _sum = 0f;
            _count = 0;
        }
    }
}
