/*
 * Builds the rating dialog's objects once and returns their root, which the review service keeps
 * until the dialog closes. The chosen stars live in the RatingDialog: a star press stores them
 * there, then recolours the view from it. "Not now", or "Submit" with a star chosen, leads to the
 * service's Close, which destroys the root.
 */
using Engine;

namespace com.movarta.sdk.Backends;

/// <summary>
/// The rating dialog drawn in the window: a screen canvas over everything that dims the game and takes
/// every press, a white card with the title, the message, five stars and the two buttons.
/// </summary>
internal static class RatingDialogView
{
    public const string RootName = "~RatingDialog";
    public const int SortingOrder = 32000;

    private static readonly Color Gold = Color.FromBytes(255, 196, 36);
    private static readonly Color StarOff = Color.FromBytes(214, 214, 220);
    private static readonly Color Ink = Color.FromBytes(40, 44, 52);
    private static readonly Color Accent = Color.FromBytes(26, 115, 232);

    public static GameObject Build(RatingDialog dialog)
    {
        GameObject root = OverlayUi.Canvas(RootName, SortingOrder);
        OverlayUi.Fill(root.transform, "Dim", new Color(0f, 0f, 0f, 0.55f));

        RectTransform card = RectTransform.Create(root.transform, "Card", OverlayUi.Centre, OverlayUi.Centre, Vector2.Zero, new(460f, 330f));
        card.gameObject.AddComponent<Image>().color = Color.white;

        Label(card, "Title", RatingDialog.Title, new(0f, 110f), 30, FontStyle.Bold, Ink);
        Label(card, "Message", RatingDialog.Message, new(0f, 62f), 20, FontStyle.Normal, Color.FromBytes(95, 99, 104));

        var stars = new Image[5];
        // Declared before the stars because their click handlers capture it through Refresh; it is
        // assigned before any click can arrive.
        Image submit = null!;
        for (int i = 0; i < 5; i++)
        {
            // A copy for each pass: the handlers share i, which is 5 after the loop, so i + 1
            // would choose five stars everywhere.
            int n = i + 1;
            // Centres run from -144 to 144 in steps of 72, leaving 12 between the 60-wide stars.
            stars[i] = OverlayUi.Button(card, "Star" + n, new((i - 2) * 72f, -4f), new(60f, 60f), StarOff, "\u2605", 40, Color.white, () =>
            {
                dialog.ChooseStars(n);
                Refresh();
            });
        }
        OverlayUi.Button(card, "NotNow", new(-105f, -112f), new(180f, 60f), Color.FromBytes(241, 243, 244), RatingDialog.NotNowLabel, 24, Accent, dialog.NotNow);
        submit = OverlayUi.Button(card, "Submit", new(105f, -112f), new(180f, 60f), Accent, RatingDialog.SubmitLabel, 24, Color.white, dialog.Submit);
        Refresh();
        return root;

        void Refresh()
        {
            for (int i = 0; i < stars.Length; i++) stars[i].color = i < dialog.Stars ? Gold : StarOff;
            // Only the look changes: the faded button still takes clicks, and RatingDialog.Submit
            // ignores them while no star is chosen.
            submit.color = dialog.CanSubmit ? Accent : new Color(Accent.r, Accent.g, Accent.b, 0.35f);
        }
    }

    private static Text Label(RectTransform parent, string name, string text, Vector2 position, int size, FontStyle style, Color color)
        => OverlayUi.Label(parent, name, text, position, new(420f, 44f), size, style, color);
}
