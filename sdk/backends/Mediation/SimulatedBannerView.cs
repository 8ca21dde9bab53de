using Engine;

namespace com.movarta.sdk.Backends;

/// <summary>
/// The simulated banner: a strip across the bottom of the screen, 50 dp high (the full width for an
/// adaptive banner, else its own width, centred), drawn in the immediate-mode pass so that it covers the
/// backdrop the SDK draws under it; a click on it is a banner click. Hidden while a full-screen ad is open.
/// </summary>
internal sealed class SimulatedBannerView : MonoBehaviour
{
    public const string ObjectName = "~SimulatedBanner";

    private static readonly Color Back = Color.FromBytes(24, 28, 36);
    private static readonly Color Badge = Color.FromBytes(255, 204, 0);

    [NonSerialized] public SimulatedAdNetwork? Network;
    [NonSerialized] private GUIStyle? _strip, _badge, _text;
    [NonSerialized] private string? _caption;
    [NonSerialized] private MediationAdInfo? _captionFor;

    protected override void OnGUI()
    {
        SimulatedAdNetwork? n = Network;
        if (n == null || !n.BannerVisible || n.Showing != null || n.BannerSize is not BannerSize size) return;
        float dp = Screen.dpi / 160f;
        float h = MathF.Ceiling(size.Height * dp);
        float w = size.Adaptive ? Screen.width : MathF.Min(Screen.width, size.Width * dp);
        var strip = new Rect((Screen.width - w) / 2f, Screen.height - h, w, h);
        _strip ??= Style(Back, Color.white, TextAnchor.MiddleCenter, FontStyle.Normal);
        _badge ??= Style(Badge, Color.FromBytes(40, 40, 40), TextAnchor.MiddleCenter, FontStyle.Bold);
        _text ??= Style(Color.clear, Color.white, TextAnchor.MiddleCenter, FontStyle.Normal);
        _text.fontSize = _badge.fontSize = (int)MathF.Max(10f, h * 0.3f);
        if (_captionFor != n.BannerInfo)
        {
            _captionFor = n.BannerInfo;
            _caption = (_captionFor?.AdNetwork ?? "") + " \u00b7 Beach deals all summer \u2014 tap to learn more";
        }
        if (GUI.Button(strip, null, _strip)) n.ClickBanner();
        var badge = new Rect(strip.x + h * 0.2f, strip.y + h * 0.25f, h * 0.7f, h * 0.5f);
        GUI.Box(badge, "Ad", _badge);
        GUI.Label(new Rect(badge.xMax + h * 0.15f, strip.y, strip.xMax - badge.xMax - h * 0.35f, h), _caption, _text);
    }

    private static GUIStyle Style(Color back, Color ink, TextAnchor alignment, FontStyle fontStyle)
    {
        var s = new GUIStyle { alignment = alignment, fontStyle = fontStyle, padding = new RectOffset(), margin = new RectOffset() };
        foreach (GUIStyleState state in (ReadOnlySpan<GUIStyleState>)[s.normal, s.hover, s.active])
        {
            state.backgroundColor = back;
            state.textColor = ink;
        }
        return s;
    }
}
