/*
 * Tests the money balloon's rewarded ad and the paths on which balloons float, in a MetaWorld that
 * gives access to both balloons, the money and the ad requests. In the payment tests the ad is
 * left unanswered and Answer raises the SDK's result event by hand, which lets a test put taps,
 * other placements or the level's end between the request and its result. The floating tests check
 * the choice of edge as a pure function first, then points and movement on a live key balloon.
 */
using com.movarta.sdk;
using Engine;
using Managers;
using UI.Overlays;
using UI.Overlays.Floating3DItemOverlayUIElements;
using Xunit;
using Edges = UI.Overlays.Floating3DItemOverlayUIElements.Floating3DItemOverlayUIElement.Edges;

namespace Game.Tests.Meta;

/// <summary>The money balloon's rewarded ad and the floating of the balloons.</summary>
public sealed class BalloonTests
{
    /// <summary>
    /// The remote value lists the letter K for money balloons; without such a list the balloon does
    /// not open, as a later test shows.
    /// </summary>
    private static MetaWorld MoneyLevel() => new(remote: r => r["MoneyBubbleGames"] = "\"K\"");

    /// <summary>
    /// Raises the result event as a finished ad would, with the placement it was for and whether
    /// the reward was earned.
    /// </summary>
    private static void Answer(string placement, bool rewarded)
        => MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, data: (placement, rewarded));

    [Fact]
    public void The_money_balloon_pays_500_for_its_own_watched_ad_only_and_then_goes()
    {
        using MetaWorld m = MoneyLevel();
        Assert.True(m.MoneyBubble.IsOpen);
        var balloon = (Floating3DRewardedMoneyBubbleUIElement)m.MoneyBubble.Element!;
        // With null no answer comes by itself, so the request stays open until the test calls
        // Answer.
        m.W.AnswerRewarded = null;
        int before = m.Money;

        m.TapBalloon(m.MoneyBubble);
        Assert.Equal(1, m.Count(Floating3DRewardedMoneyBubbleUIElement.PopEvent));
        Assert.Equal([Floating3DRewardedMoneyBubbleUIElement.Placement], m.W.RewardedRequests);
        m.TapBalloon(m.MoneyBubble); // blocked while its ad is on its way
        Assert.Single(m.W.RewardedRequests);

        // The result names a foreign placement: no money, but the block is lifted, which is what
        // makes the later tap possible.
        Answer("Other", true); // another placement only unblocks it
        Assert.Equal(before, m.Money);
        Assert.False(balloon.IsBlocked);
        // The right placement but not watched to the reward, so nothing is paid.
        Answer(Floating3DRewardedMoneyBubbleUIElement.Placement, false);
        Assert.Equal(before, m.Money);

        m.TapBalloon(m.MoneyBubble);
        Answer(Floating3DRewardedMoneyBubbleUIElement.Placement, true);
        Assert.Equal(before + Floating3DRewardedMoneyBubbleUIElement.Reward, m.Money);
        // The running session's score must rise together with the stored money.
        Assert.Equal(before + Floating3DRewardedMoneyBubbleUIElement.Reward, m.W.Session.Score);
        m.Seconds(0.6f); // the pop animation ends and closes the overlay
        Assert.False(m.MoneyBubble.IsOpen);
        // A repeated result after the payment must not pay again, even with the balloon gone.
        Answer(Floating3DRewardedMoneyBubbleUIElement.Placement, true);
        Assert.Equal(before + Floating3DRewardedMoneyBubbleUIElement.Reward, m.Money);
    }

    [Fact]
    public void Without_a_ready_ad_the_money_balloon_says_so_and_stays_tappable()
    {
        using MetaWorld m = MoneyLevel();
        m.W.RewardedReady = false;
        m.W.AnswerRewarded = false;
        m.TapBalloon(m.MoneyBubble);
        Assert.Equal(Floating3DRewardedMoneyBubbleUIElement.NoVideoText, UIManager.Instance!._feedbackText!.text);
        m.TapBalloon(m.MoneyBubble);
        // The second tap is counted as well, which shows that a missing ad does not leave the
        // balloon blocked.
        Assert.Equal(2, m.Count(Floating3DRewardedMoneyBubbleUIElement.PopEvent));
        Assert.True(m.MoneyBubble.IsOpen);
    }

    [Fact]
    public void A_level_that_ends_while_the_money_balloons_ad_plays_still_pays_the_watched_reward_once()
    {
        using MetaWorld m = MoneyLevel();
        m.W.AnswerRewarded = null;
        int before = m.Money;
        m.TapBalloon(m.MoneyBubble);
        // Ends the level while the ad is still open; the overlay closes, yet the result has to be
        // paid afterwards.
        m.W.Current.FinishMiniGame(false);
        m.Seconds(0.6f);
        Assert.False(m.MoneyBubble.IsOpen);
        Answer(Floating3DRewardedMoneyBubbleUIElement.Placement, true);
        // The first of these two answers pays; the second finds the reward already given.
        Answer(Floating3DRewardedMoneyBubbleUIElement.Placement, true);
        Assert.Equal(before + Floating3DRewardedMoneyBubbleUIElement.Reward, m.Money);
    }

    [Fact]
    public void Levels_whose_letter_is_not_listed_show_no_money_balloon()
    {
        using var m = new MetaWorld();
        Assert.False(m.MoneyBubble.IsOpen);
        // The key balloon is open in the same world, so the money balloon's absence comes from the
        // missing list and not from overlays failing to show.
        Assert.True(m.KeyBubble.IsOpen);
    }

    /// <summary>
    /// The parities of the value's first two and first three decimals pick the edge, and (Edges)0
    /// stands for no earlier edge. If the pick equals the last edge, Left and Top swap, and so do
    /// Right and Bottom: 0.221 picks Top, but after Top it gives Left. A value of 0 after Top keeps
    /// its own pick, Bottom.
    /// </summary>
    [Theory]
    [InlineData(0.111f, (Edges)0, Edges.Left)] // a = 11 odd, b = 111 odd
    [InlineData(0.11f, (Edges)0, Edges.Right)] // a odd, b = 110 even
    [InlineData(0.221f, (Edges)0, Edges.Top)] // a = 22 even, b odd
    [InlineData(0.22f, (Edges)0, Edges.Bottom)] // both even
    [InlineData(1f, (Edges)0, Edges.Bottom)]
    [InlineData(0f, Edges.Top, Edges.Bottom)]
    [InlineData(0.111f, Edges.Left, Edges.Top)] // the last edge is never taken again
    [InlineData(0.11f, Edges.Right, Edges.Bottom)]
    [InlineData(0.221f, Edges.Top, Edges.Left)]
    [InlineData(0.22f, Edges.Bottom, Edges.Right)]
    public void A_bouncing_leg_picks_its_edge_from_the_random_values_digits(float v, Edges last, Edges expected)
        => Assert.Equal(expected, Floating3DItemOverlayUIElement.ChooseEdge(v, last));

    [Fact]
    public void The_key_balloon_bounces_from_edge_to_edge_inside_the_overlay_cameras_view()
    {
        using var m = new MetaWorld();
        Floating3DItemOverlayUIElement balloon = m.KeyBubble.Element!;
        Vector3 tl = Floating3DItemOverlayUIsHandler.ViewportTopLeft, br = Floating3DItemOverlayUIsHandler.ViewportBottomRight;
        Camera cam = Floating3DItemOverlayUIsHandler.OverlayCamera!;
        // Confirms that the corner used for the limits below really is the top left of the view;
        // depth is ignored.
        Assert.Equal(new Vector3(0f, 1f, 0f), cam.WorldToViewportPoint(tl) with { Z = 0f }, new Vector3Comparer());
        // The balloon's centre stays one radius inside the border, so that its rim and not its
        // centre touches the edge.
        float r = balloon._collider!.radius;
        Edges last = balloon.LastContactEdge;
        // The points are random, so many are drawn; each must lie on a new edge, and its other
        // coordinate must stay within the view too.
        for (int i = 0; i < 200; i++)
        {
            Vector3 p = balloon.GetRandomPointOnEdgesOfRectangle();
            Edges e = balloon.LastContactEdge;
            Assert.NotEqual(last, e);
            last = e;
            // The one coordinate the edge fixes: x for Left and Right, y for Top and Bottom.
            float expected = e switch { Edges.Left => tl.X + r, Edges.Right => br.X - r, Edges.Top => tl.Y - r, _ => br.Y + r };
            Assert.Equal(expected, e is Edges.Left or Edges.Right ? p.X : p.Y, 3);
            Assert.InRange(p.X, tl.X + r - 1e-3f, br.X - r + 1e-3f);
            Assert.InRange(p.Y, br.Y + r - 1e-3f, tl.Y - r + 1e-3f);
        }
        // Floating, in unscaled time: it moves even while the time stands still.
        Time.timeScale = 0f;
        Vector3 at = balloon.transform.position;
        m.Seconds(0.5f);
        Assert.NotEqual(at, balloon.transform.position);
        // The time scale is static, so it is set back for whatever runs next.
        Time.timeScale = 1f;
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors within the tolerance count as equal although their components differ, so one
        /// constant hash keeps equal vectors on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
