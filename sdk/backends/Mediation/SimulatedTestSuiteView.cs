/*
 * Builds one canvas with a card for each of three ad kinds and keeps the cards' text in step with
 * a SimulatedAdNetwork. Build lays out the screen, stores a Row per card, subscribes to the
 * network's events and does a first Refresh. From then on data comes in two ways: event handlers
 * only store a sentence in Row.Outcome, while Update calls Refresh, which polls the network's
 * state and writes both lines. Buttons call the network directly and never touch the rows.
 * Destroying the root object ends the view, and OnDestroy detaches the handlers.
 */
using Engine;

namespace com.movarta.sdk.Backends;

/// <summary>
/// The simulated network's test suite: a screen of the network's own over the whole app (the developer console
/// included, as the phone's is a screen apart), listing the networks' adapters and, for each ad kind, what the
/// network holds (nothing, loading, ready, on screen, the last outcome) with buttons that load and show it. The ads
/// it opens are the network's ordinary ads, drawn over the suite: the SDK hears their callbacks as for any other.
/// The banner shows in its place at the bottom of the screen, over the suite.
/// </summary>
internal sealed class SimulatedTestSuiteView : MonoBehaviour
{
    public const string RootName = "~SimulatedTestSuite";
    /// <summary>Above everything of the app (its console and popups included).</summary>
    public const int SortingOrder = 32800;
    public const string Title = "Test Suite";

    private static readonly Color Back = Color.FromBytes(18, 22, 30);
    private static readonly Color Card = Color.FromBytes(34, 40, 54);
    private static readonly Color Ink = Color.white;
    private static readonly Color Muted = new(1f, 1f, 1f, 0.7f);
    private static readonly Color Accent = Color.FromBytes(255, 204, 0);
    private static readonly Color ButtonFill = Color.FromBytes(0, 150, 136);

    [NonSerialized] private SimulatedAdNetwork? _network;
    /// <summary>
    /// Indexed by position: Build's order of filling must match the switch in RowOf, or outcomes
    /// land on another kind's card.
    /// </summary>
    [NonSerialized] private readonly Row[] _rows = new Row[3];

    /// <summary>One ad kind: its status line (what the network holds now) and the line of the last outcome reported.</summary>
    private sealed class Row(MediationAdUnit unit, Text status, Text outcome)
    {
        public readonly MediationAdUnit Unit = unit;
        public readonly Text Status = status;
        public readonly Text OutcomeText = outcome;
        /// <summary>
        /// Set by the event handlers and copied to OutcomeText by the next Refresh; null until
        /// something is reported, which shows as an empty line.
        /// </summary>
        public string? Outcome;
        /// <summary>
        /// The state number last written to Status. It starts at -1, which no real state (0 to 3)
        /// equals, so the first Refresh always writes the line.
        /// </summary>
        public int Shown = -1;
    }

    public static SimulatedTestSuiteView Build(SimulatedAdNetwork network)
    {
        // SimulatedAdView.SortingOrder is 32500, below this canvas's 32800, so an ad meant to
        // cover the suite has to be built with a higher order than its default.
        GameObject root = OverlayUi.Canvas(RootName, SortingOrder);
        var view = root.AddComponent<SimulatedTestSuiteView>();
        view._network = network;
        var top = (RectTransform)root.transform;
        OverlayUi.Fill(top, "Backdrop", Back);

        OverlayUi.Label(top, "Title", Title, new(0f, 410f), new(480f, 50f), 36, FontStyle.Bold, Ink);
        // The key goes through Secrets.Mask before it reaches the screen; a null AppKey is shown
        // as a network that is not initialised.
        string key = network.AppKey is string k ? "app key " + Secrets.Mask(k) : "not initialised";
        OverlayUi.Label(top, "Subtitle", "Simulated ad network \u00b7 " + key, new(0f, 372f), new(500f, 28f), 16, FontStyle.Normal, Muted);
        // Destroying the root also destroys this component, and its OnDestroy then unsubscribes
        // from the network.
        OverlayUi.Button(top, "Close", new(230f, 440f), new(52f, 52f), new Color(1f, 1f, 1f, 0.12f), "\u00d7", 34, Ink, () => Destroy(root));
        string adapters = string.Join("   ", network.NetworkNames.Select(n => n + " \u2713"));
        OverlayUi.Label(top, "Adapters", "Adapters: " + adapters, new(0f, 336f), new(500f, 28f), 16, FontStyle.Normal, Accent);

        // Cards are 190 high and their centres 220 apart (190, -30, -250), which leaves 30 between
        // neighbours; a fourth card would need the whole column laid out again.
        view._rows[0] = view.Section(top, MediationAdUnit.Interstitial, "Interstitial", 190f,
            ("Load", network.LoadInterstitial), ("Show", () => network.ShowInterstitial(SimulatedAdNetwork.TestSuitePlacement)));
        view._rows[1] = view.Section(top, MediationAdUnit.RewardedVideo, "Rewarded video", -30f,
            ("Load", network.LoadRewardedVideo), ("Show", () => network.ShowRewardedVideo(SimulatedAdNetwork.TestSuitePlacement)));
        view._rows[2] = view.Section(top, MediationAdUnit.Banner, "Banner", -250f,
            ("Load", () => network.LoadBanner(AdaptiveBanner(), BannerPosition.Bottom)), ("Show", network.DisplayBanner), ("Hide", network.HideBanner));
        OverlayUi.Label(top, "Note", "Ads opened here are the network's ordinary ads: the app hears them too", new(0f, -392f), new(500f, 24f), 14,
            FontStyle.Normal, Muted);
        // Comes after the network and all three rows are set: Subscribe does nothing without a
        // network, and both the handlers and Refresh use the rows without a null check.
        view.Subscribe(true);
        view.Refresh();
        return view;
    }

    /// <summary>
    /// Asks for the adaptive form, which SimulatedBannerView draws across the full screen width
    /// instead of at the size's own width.
    /// </summary>
    private static BannerSize AdaptiveBanner()
    {
        BannerSize size = BannerSize.Banner;
        size.SetAdaptive(true);
        return size;
    }

    /// <summary>
    /// Draws one card with a button per caption and action pair, and returns the row holding its
    /// two changing texts. The caller must store that row in _rows; Status and Outcome stay empty
    /// until Refresh fills them.
    /// </summary>
    private Row Section(RectTransform top, MediationAdUnit unit, string title, float y, params (string Caption, Action Click)[] buttons)
    {
        RectTransform card = RectTransform.Create(top, unit.ToString(), OverlayUi.Centre, OverlayUi.Centre, new(0f, y), new(480f, 190f));
        card.gameObject.AddComponent<Image>().color = Card;
        Text name = OverlayUi.Label(card, "Name", title, new(0f, 64f), new(440f, 40f), 26, FontStyle.Bold, Ink);
        name.alignment = TextAnchor.MiddleLeft;
        Text status = OverlayUi.Label(card, "Status", "", new(0f, 28f), new(440f, 28f), 20, FontStyle.Bold, Accent);
        status.alignment = TextAnchor.MiddleLeft;
        Text outcome = OverlayUi.Label(card, "Outcome", "", new(0f, 0f), new(440f, 24f), 16, FontStyle.Normal, Muted);
        outcome.alignment = TextAnchor.MiddleLeft;
        // The first button's centre, chosen so that the group is centred on the card. Two buttons
        // span 280 and sit at -75 and 75; three span 430 and sit at -150, 0 and 150. A fourth
        // would span 580, wider than the 480 card.
        float width = 130f, gap = 20f, x = -(buttons.Length * width + (buttons.Length - 1) * gap) / 2f + width / 2f;
        foreach ((string caption, Action click) in buttons)
        {
            OverlayUi.Button(card, caption, new(x, -52f), new(width, 56f), ButtonFill, caption, 22, Ink, click);
            x += width + gap;
        }
        return new Row(unit, status, outcome);
    }

    /// <summary>
    /// Every unit other than the two named ones falls to the banner's row.
    /// </summary>
    private Row RowOf(MediationAdUnit unit) => _rows[unit switch { MediationAdUnit.Interstitial => 0, MediationAdUnit.RewardedVideo => 1, _ => 2 }];

    // ----- what the network reports while the suite is open -----

    private void Subscribe(bool on)
    {
        SimulatedAdNetwork? n = _network;
        if (n == null) return;
        if (on)
        {
            n.InterstitialLoadFailed += OnInterstitialLoadFailed;
            n.InterstitialShowFailed += OnInterstitialShowFailed;
            n.InterstitialClosed += OnInterstitialClosed;
            n.RewardedLoadFailed += OnRewardedLoadFailed;
            n.RewardedShowFailed += OnRewardedShowFailed;
            n.RewardedGranted += OnRewardedGranted;
            n.RewardedClosed += OnRewardedClosed;
            n.BannerLoadFailed += OnBannerLoadFailed;
        }
        else
        {
            // Must mirror the list above: a handler left attached would keep this view referenced
            // by the network and called after its destruction.
            n.InterstitialLoadFailed -= OnInterstitialLoadFailed;
            n.InterstitialShowFailed -= OnInterstitialShowFailed;
            n.InterstitialClosed -= OnInterstitialClosed;
            n.RewardedLoadFailed -= OnRewardedLoadFailed;
            n.RewardedShowFailed -= OnRewardedShowFailed;
            n.RewardedGranted -= OnRewardedGranted;
            n.RewardedClosed -= OnRewardedClosed;
            n.BannerLoadFailed -= OnBannerLoadFailed;
        }
    }

    private static string Failed(string what, MediationError e) => $"{what} failed: {e.Code} {e.Description}";

    private void OnInterstitialLoadFailed(MediationError e) => RowOf(MediationAdUnit.Interstitial).Outcome = Failed("Load", e);
    private void OnInterstitialShowFailed(MediationError e, MediationAdInfo _) => RowOf(MediationAdUnit.Interstitial).Outcome = Failed("Show", e);
    private void OnInterstitialClosed(MediationAdInfo info) => RowOf(MediationAdUnit.Interstitial).Outcome = "Shown and closed \u00b7 " + info.AdNetwork;
    private void OnRewardedLoadFailed(MediationError e) => RowOf(MediationAdUnit.RewardedVideo).Outcome = Failed("Load", e);
    private void OnRewardedShowFailed(MediationError e, MediationAdInfo _) => RowOf(MediationAdUnit.RewardedVideo).Outcome = Failed("Show", e);
    private void OnRewardedGranted(MediationPlacement p, MediationAdInfo _) => RowOf(MediationAdUnit.RewardedVideo).Outcome = $"Reward granted: {p.RewardName} x{p.RewardAmount}";

    private void OnRewardedClosed(MediationAdInfo info)
    {
        Row row = RowOf(MediationAdUnit.RewardedVideo);
        // The close does not overwrite a line that begins with "Reward granted", so the reward's
        // name and amount stay readable. The test depends on the wording set in OnRewardedGranted,
        // so the two texts must change together. A null Outcome also counts as no reward.
        if (row.Outcome?.StartsWith("Reward granted", StringComparison.Ordinal) != true) row.Outcome = "Shown and closed without the reward \u00b7 " + info.AdNetwork;
    }

    private void OnBannerLoadFailed(MediationError e) => RowOf(MediationAdUnit.Banner).Outcome = Failed("Load", e);

    // ----- the status lines -----

    protected override void Update() => Refresh();

    /// <summary>
    /// Covers every way the object can go, not only the Close button.
    /// </summary>
    protected override void OnDestroy() => Subscribe(false);

    /// <summary>Each kind's lines: on screen, loading, ready or nothing, and the last outcome; texts change only when they do.</summary>
    private void Refresh()
    {
        SimulatedAdNetwork? n = _network;
        if (n == null) return;
        foreach (Row row in _rows)
        {
            if (row.OutcomeText.text != (row.Outcome ?? "")) row.OutcomeText.text = row.Outcome ?? "";
            (MediationAdInfo? ready, bool loading) = n.StateOf(row.Unit);
            // A banner has its own visibility flag, while the full-screen kinds share the single
            // Showing ad, whose format tells which row it belongs to. With nothing showing, the
            // comparison with null is false.
            bool onScreen = row.Unit == MediationAdUnit.Banner ? n.BannerVisible : n.Showing?.Format == row.Unit;
            // The order sets the priority: on screen beats loading, and loading beats ready. A
            // kind that is showing one ad while loading the next therefore reads as on screen (3).
            int state = onScreen ? 3 : loading ? 1 : ready != null ? 2 : 0;
            if (state == row.Shown) continue;
            row.Shown = state;
            // Showing cannot be null in the middle case, because onScreen is true for a
            // full-screen kind only when Showing has that format. Nothing loaded gives an empty
            // name, which the "Not loaded" text does not use.
            string network = (row.Unit == MediationAdUnit.Banner ? n.BannerInfo : onScreen ? n.Showing!.Info : ready)?.AdNetwork ?? "";
            row.Status.text = state switch
            {
                3 => "On screen \u00b7 " + network,
                1 => "Loading\u2026",
                2 => "Ready \u00b7 " + network,
                _ => "Not loaded",
            };
        }
    }
}
