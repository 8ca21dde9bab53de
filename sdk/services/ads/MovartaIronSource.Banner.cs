using com.movarta.sdk.Backends;
using com.movarta.sdk.Utilities;
using Engine;
using static com.movarta.sdk.SDKConfig;

namespace com.movarta.sdk;

public sealed partial class MovartaIronSource
{
    /// <summary>The banner's height in density-independent pixels.</summary>
    public const float BannerHeightDp = 50f;

    private static bool ShowBannerAutomatically => GetConfigSafe(SDKConfigKeys.BOOL_SHOW_BANNER_AUTOMATICALLY, true);

    /// <summary>The banner's height in pixels, scaled to the current resolution or not; -1 until the backdrop has been drawn once.</summary>
    public static float GetBannerHeight(bool scaled) => scaled ? _bannerHeight : _bannerNoScaledHeight;

    public static void ShowBanner()
    {
        if (_bannerShown || _instance is not { _ready: true }) return;
        _instance._network.DisplayBanner();
        _bannerShown = true;
    }

    public static void HideBanner()
    {
        if (!_bannerShown || _instance is not { _ready: true }) return;
        _instance._network.HideBanner();
        _bannerShown = false;
    }

    public static void EnableBanner()
    {
        if (_isBannerEnabled) return;
        _isBannerEnabled = true;
        _instance?.LoadBanner();
        if (ShowBannerAutomatically) ShowBanner();
    }

    /// <summary>Hides the banner and destroys it in the network.</summary>
    public static void DisableBanner()
    {
        if (!_isBannerEnabled) return;
        _isBannerEnabled = false;
        HideBanner();
        if (_instance is { _ready: true }) _instance._network.DestroyBanner();
    }

    /// <summary>An adaptive banner at the bottom; nothing while banners are switched off.</summary>
    public void LoadBanner()
    {
        if (!_isBannerEnabled || !_ready) return;
        BannerSize size = BannerSize.Banner;
        size.SetAdaptive(true);
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Banner.OnAdLoadRequested, data: MovartaAdInfo.New(MovartaAdType.BANNER));
        _network.LoadBanner(size, BannerPosition.Bottom);
        MovartaSDK.SendAnalyticEvent("AD_BANNER_LOAD_REQUESTED");
    }

    // ----- banner callbacks -----

    private void OnBannerAdClickedEvent(MediationAdInfo info)
    {
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Banner.OnAdClickedEvent, data: MovartaIronSourceAdapter.Record(MovartaAdType.BANNER, info));
        MovartaSDK.SendAnalyticEvent("AD_BANNER_CLICKED");
    }

    private void OnBannerAdRevenuePaidEvent(MediationAdInfo info)
    {
        if (info.Revenue == null) return;
        MovartaAdInfo record = MovartaIronSourceAdapter.Record(MovartaAdType.BANNER, info);
        MovartaSDK.SendSDKEvent(MovartaEvent.InternalAnalytics.OnAdBannerStart, data: record);
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Banner.OnAdRevenuePaidEvent, data: record);
        MovartaSDK.SendAnalyticEvent("AD_BANNER_REVENUE_PAID_EVENT");
    }

    /// <summary>A loaded banner; the banner's retry index is not reset, so after failures it keeps its longest wait.</summary>
    private void OnBannerAdLoadedEvent(MediationAdInfo info)
    {
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Banner.OnAdLoadedEvent, data: MovartaIronSourceAdapter.Record(MovartaAdType.BANNER, info));
        MovartaSDK.SendAnalyticEvent("AD_BANNER_LOADED");
    }

    private void OnBannerAdLoadFailedEvent(MediationError error)
    {
        ScheduleRetry(_bannerRetryRequestTimer!, ref _bannerRequestRetryIndex);
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Banner.OnAdLoadFailedEvent, data: Error(MovartaAdType.BANNER, error, null));
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Banner.OnAdLoadFailedEvent);
        SendErrorEvent("AD_BANNER_REQ_ERROR", error);
    }

    // ----- the backdrop under the banner -----

    private static GUIStyle? _bannerBGStyle;

    /// <summary>A full-screen ad covers the game (on a phone the game loses the focus then): no backdrop is drawn over it.</summary>
    [NonSerialized] private bool _fullScreenAdOnScreen;

    /// <summary>
    /// Every immediate-mode pass while the app has focus: the first one makes the backdrop's style from the
    /// colour of the configuration (magenta when absent); while the banner is shown the heights are measured
    /// and the backdrop is drawn as the bottom strip of the banner's height. GUI coordinates are window
    /// pixels, which the render scale does not change, so the strip uses the unscaled height.
    /// </summary>
    protected override void OnGUI()
    {
        if (!Application.isFocused || _fullScreenAdOnScreen) return;
        _bannerBGStyle ??= BackdropStyle(GetConfigSafe(SDKConfigKeys.COLOR_BANNER_BACKGROUND_COLOR, Color.magenta));
        if (!_isBannerEnabled || !_bannerShown) return;
        MeasureBanner();
        float h = MathF.Ceiling(_bannerNoScaledHeight);
        GUI.Box(new Rect(0f, MathF.Ceiling(Screen.height - _bannerNoScaledHeight), Screen.width, h), null, _bannerBGStyle);
    }

    private static GUIStyle BackdropStyle(Color color)
    {
        var texture = new Texture2D(1, 1) { name = "BannerBackdrop" };
        texture.SetPixel(0, 0, color);
        var style = new GUIStyle { padding = new RectOffset(), margin = new RectOffset() };
        foreach (GUIStyleState state in (ReadOnlySpan<GUIStyleState>)[style.normal, style.onNormal, style.hover, style.focused, style.active])
            state.background = texture;
        return style;
    }

    private static void ResetBannerStyle() => _bannerBGStyle = null;

    /// <summary>Updates the banner heights: 50 dp in pixels, and that scaled by the current resolution's share of the start-up one.</summary>
    private static void MeasureBanner()
    {
        _bannerNoScaledHeight = ScreenSizeUtils.DPToPixels(BannerHeightDp);
        float startHeight = _screenResolutionHeight > 0f ? _screenResolutionHeight : Screen.height;
        _bannerHeight = _bannerNoScaledHeight * (Screen.currentResolution.height / startHeight);
    }
}
