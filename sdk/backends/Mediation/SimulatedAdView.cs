using Engine;

namespace com.movarta.sdk.Backends;

/// <summary>
/// A full-screen ad of the simulated network, drawn on a screen canvas over everything: the network's name,
/// a made-up advert, the countdown and the close button once it is allowed. A rewarded video says so above
/// the advert and shows below it what it gives and that it is given only at the end; an interstitial says
/// neither. A click on the advert counts as an ad click.
/// </summary>
internal sealed class SimulatedAdView : MonoBehaviour
{
    public const string RootName = "~SimulatedAd";
    /// <summary>Above the game's screens and the desktop dialogs.</summary>
    public const int SortingOrder = 32500;
    public const string RewardedTitle = "Rewarded video";
    public const string RewardLead = "Watch to the end to get";
    public const string RewardEarned = "Reward earned!";

    private static readonly Color Ink = Color.white;
    private static readonly Color Muted = new(1f, 1f, 1f, 0.7f);
    private static readonly Color Badge = Color.FromBytes(255, 204, 0);
    private static readonly Color Panel = new(0f, 0f, 0f, 0.35f);
    [NoStaticReset("a table nobody writes")]
    private static readonly (Color Back, Color Card, string Title, string Line)[] Creatives =
    [
        (Color.FromBytes(16, 92, 138), Color.FromBytes(0, 172, 193), "Reef Explorer", "Dive into a million-coral ocean"),
        (Color.FromBytes(122, 38, 94), Color.FromBytes(236, 64, 122), "Candy Coast", "Match, pop and sail away"),
        (Color.FromBytes(34, 94, 52), Color.FromBytes(102, 187, 106), "Palm Tycoon", "Build the island of your dreams"),
    ];

    [NonSerialized] private FullScreenAd? _ad;
    [NonSerialized] private Text? _countdown, _rewardLead;
    [NonSerialized] private GameObject? _close;
    [NonSerialized] private int _shownSeconds = -1;
    [NonSerialized] private bool _shownClose, _shownReward;

    public static GameObject Build(FullScreenAd ad, int sortingOrder = SortingOrder)
    {
        GameObject root = OverlayUi.Canvas(RootName, sortingOrder);
        var view = root.AddComponent<SimulatedAdView>();
        view._ad = ad;
        var (back, card, title, line) = Creatives[CreativeOf(ad.NetworkName)];

        Image backdrop = OverlayUi.Fill(root.transform, "Backdrop", back);
        backdrop.gameObject.AddComponent<OverlayButton>().onClick = ad.Click;
        var top = (RectTransform)root.transform;

        // The header along the top edge: the "Ad" badge and the network on the left, the countdown and the close button on the right.
        RectTransform badge = RectTransform.Create(top, "Badge", new(0f, 1f), new(0f, 1f), new(44f, -40f), new(56f, 30f));
        badge.gameObject.AddComponent<Image>().color = Badge;
        OverlayUi.Label(badge, "Label", "Ad", Vector2.Zero, new(56f, 30f), 18, FontStyle.Bold, Color.FromBytes(40, 40, 40));
        Text network = OverlayUi.Label(top, "Network", ad.NetworkName, new(0f, 0f), new(200f, 30f), 20, FontStyle.Bold, Ink);
        Anchor(network, new(0f, 1f), new(182f, -40f));
        network.alignment = TextAnchor.MiddleLeft;

        view._countdown = OverlayUi.Label(top, "Countdown", "", Vector2.Zero, new(160f, 30f), 20, FontStyle.Normal, Muted);
        Anchor(view._countdown, new(1f, 1f), new(-160f, -40f));
        view._countdown.alignment = TextAnchor.MiddleRight;
        view._close = OverlayUi.Button(top, "Close", Vector2.Zero, new(52f, 52f), new Color(0f, 0f, 0f, 0.45f), "\u00d7", 34, Ink, ad.Close).gameObject;
        Anchor(view._close.transform, new(1f, 1f), new(-40f, -40f));
        view._close.SetActive(false);

        RectTransform creative = RectTransform.Create(top, "Creative", OverlayUi.Centre, OverlayUi.Centre, new(0f, 40f), new(420f, 420f));
        creative.gameObject.AddComponent<Image>().color = card;
        creative.gameObject.AddComponent<OverlayButton>().onClick = ad.Click;
        OverlayUi.Label(creative, "Title", title, new(0f, 90f), new(400f, 60f), 44, FontStyle.Bold, Ink);
        OverlayUi.Label(creative, "Line", line, new(0f, 30f), new(400f, 40f), 22, FontStyle.Normal, Ink);
        OverlayUi.Button(creative, "Install", new(0f, -110f), new(240f, 70f), Color.white, "Play now", 28, back, ad.Click);

        string kind = "Simulated ad";
        if (ad.Reward is string reward)
        {
            kind = "Simulated rewarded video";
            OverlayUi.Label(top, "Kind", RewardedTitle, new(0f, 320f), new(500f, 56f), 36, FontStyle.Bold, Badge);
            RectTransform panel = RectTransform.Create(top, "RewardPanel", OverlayUi.Centre, OverlayUi.Centre, new(0f, -260f), new(420f, 110f));
            panel.gameObject.AddComponent<Image>().color = Panel;
            view._rewardLead = OverlayUi.Label(panel, "Lead", RewardLead, new(0f, 24f), new(400f, 34f), 22, FontStyle.Normal, Ink);
            OverlayUi.Label(panel, "Reward", reward, new(0f, -18f), new(400f, 46f), 32, FontStyle.Bold, Badge);
        }
        Text placement = OverlayUi.Label(top, "Placement", kind + " \u00b7 " + (ad.Placement ?? "no placement"), Vector2.Zero, new(500f, 30f), 16, FontStyle.Normal, Muted);
        Anchor(placement, new(0.5f, 0f), new(0f, 40f));
        view.Refresh();
        return root;
    }

    /// <summary>Each network shows the same advert in every launch.</summary>
    private static int CreativeOf(string network)
    {
        int sum = 0;
        foreach (char c in network) sum += c;
        return sum % Creatives.Length;
    }

    private static void Anchor(Component c, Vector2 anchor, Vector2 position)
    {
        var rt = (RectTransform)c.transform;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
    }

    /// <summary>Brings the countdown, the close button and the reward line up to date; texts change only when their value does.</summary>
    public void Refresh()
    {
        if (_ad == null) return;
        int seconds = _ad.SecondsLeft;
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _countdown!.text = seconds > 0 ? (_ad.IsRewarded ? "Reward in " : "Ad ends in ") + seconds + " s" : "";
        }
        if (_ad.CloseVisible != _shownClose)
        {
            _shownClose = _ad.CloseVisible;
            _close!.SetActive(_shownClose);
        }
        if (_ad.RewardGranted != _shownReward)
        {
            _shownReward = _ad.RewardGranted;
            if (_rewardLead != null) _rewardLead.text = RewardEarned;
        }
    }
}
