using Engine;

namespace com.movarta.sdk.Backends;

/// <summary>A rectangle of the rating dialog that answers a click.</summary>
public sealed class RatingDialogButton : MonoBehaviour, IPointerClickHandler
{
    [NonSerialized] public Action? onClick;

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke();
}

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
        var root = new GameObject(RootName, typeof(RectTransform));
        SceneObject.DontDestroyOnLoad(root);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        CanvasScaler scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(540f, 960f);
        scaler.matchWidthOrHeight = 0f;
        root.AddComponent<GraphicRaycaster>();

        Image dim = Rect(root.transform, "Dim", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>();
        dim.color = new Color(0f, 0f, 0f, 0.55f);

        RectTransform card = Rect(root.transform, "Card", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(460f, 330f));
        card.gameObject.AddComponent<Image>().color = Color.white;

        Label(card, "Title", RatingDialog.Title, new(0f, 110f), 30, FontStyle.Bold, Ink);
        Label(card, "Message", RatingDialog.Message, new(0f, 62f), 20, FontStyle.Normal, Color.FromBytes(95, 99, 104));

        var stars = new Image[5];
        Image submit = null!;
        for (int i = 0; i < 5; i++)
        {
            int n = i + 1;
            stars[i] = Button(card, "Star" + n, new((i - 2) * 72f, -4f), new(60f, 60f), StarOff, "\u2605", Color.white, () =>
            {
                dialog.ChooseStars(n);
                Refresh();
            });
        }
        Button(card, "NotNow", new(-105f, -112f), new(180f, 60f), Color.FromBytes(241, 243, 244), RatingDialog.NotNowLabel, Accent, dialog.NotNow);
        submit = Button(card, "Submit", new(105f, -112f), new(180f, 60f), Accent, RatingDialog.SubmitLabel, Color.white, dialog.Submit);
        Refresh();
        return root;

        void Refresh()
        {
            for (int i = 0; i < stars.Length; i++) stars[i].color = i < dialog.Stars ? Gold : StarOff;
            submit.color = dialog.CanSubmit ? Accent : new Color(Accent.r, Accent.g, Accent.b, 0.35f);
        }
    }

    private static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    private static Text Label(RectTransform parent, string name, string text, Vector2 position, int size, FontStyle style, Color color)
    {
        Text t = Rect(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), position, new(420f, 44f)).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.fontStyle = style;
        t.color = color;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        return t;
    }

    private static Image Button(RectTransform parent, string name, Vector2 position, Vector2 size, Color fill, string caption, Color ink, Action onClick)
    {
        RectTransform rt = Rect(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), position, size);
        Image img = rt.gameObject.AddComponent<Image>();
        img.color = fill;
        rt.gameObject.AddComponent<RatingDialogButton>().onClick = onClick;
        Text t = Label(rt, "Label", caption, Vector2.Zero, 24, FontStyle.Bold, ink);
        ((RectTransform)t.transform).sizeDelta = size;
        return img;
    }
}
