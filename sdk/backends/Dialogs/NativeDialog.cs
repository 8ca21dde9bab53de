using Engine;

namespace com.movarta.sdk.Backends;

/// <summary>The platform's alert dialog with two buttons.</summary>
public interface INativeDialog
{
    /// <summary>
    /// Shows the alert; <paramref name="onAnswer"/> gets, on the main thread, the index of the button pressed
    /// (0 for the first, 1 for the second) or <see cref="NativeDialogs.Dismissed"/> when the player dismissed it
    /// without choosing.
    /// </summary>
    void ShowTwoButtonAlert(string title, string message, string firstButton, string secondButton, Action<int> onAnswer);
}

public static class NativeDialogs
{
    /// <summary>The answer of an alert closed without pressing a button.</summary>
    public const int Dismissed = -1;
}

/// <summary>
/// The desktop's alert: a modal card drawn in the window over the game and the ads, with the title, the
/// message and the two buttons. A click on the dimmed backdrop around the card, or Escape, dismisses it.
/// Alerts asked for while one is open wait their turn.
/// </summary>
public sealed class DesktopNativeDialog : INativeDialog
{
    private readonly Queue<NativeAlert> _waiting = new();
    private GameObject? _view;

    /// <summary>The alert on screen, for the window to draw and for tests to answer.</summary>
    public NativeAlert? Open { get; private set; }

    /// <summary>Every alert shown so far, oldest first.</summary>
    public List<NativeAlert> Shown { get; } = new();

    public void ShowTwoButtonAlert(string title, string message, string firstButton, string secondButton, Action<int> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        var alert = new NativeAlert(this, title ?? "", message ?? "", firstButton ?? "", secondButton ?? "", onAnswer);
        if (Open != null) _waiting.Enqueue(alert);
        else Present(alert);
    }

    private void Present(NativeAlert alert)
    {
        Open = alert;
        Shown.Add(alert);
        _view = NativeDialogView.Build(alert);
    }

    internal void Answer(NativeAlert alert, int answer)
    {
        if (Open != alert) return;
        Open = null;
        SceneObject.Destroy(_view);
        _view = null;
        // The answer arrives after the click's frame work, on the main thread, as the platform's callback does.
        MainThread.Post(() =>
        {
            alert.OnAnswer(answer);
            if (Open == null && _waiting.Count > 0) Present(_waiting.Dequeue());
        });
    }
}

/// <summary>One alert: its texts and what the player can do with it.</summary>
public sealed class NativeAlert
{
    private readonly DesktopNativeDialog _owner;

    internal NativeAlert(DesktopNativeDialog owner, string title, string message, string first, string second, Action<int> onAnswer)
    {
        _owner = owner;
        Title = title;
        Message = message;
        FirstButton = first;
        SecondButton = second;
        OnAnswer = onAnswer;
    }

    public string Title { get; }
    public string Message { get; }
    public string FirstButton { get; }
    public string SecondButton { get; }
    internal Action<int> OnAnswer { get; }

    /// <summary>Presses the button with that index (0 or 1).</summary>
    public void Press(int button)
    {
        if (button is not (0 or 1)) throw new ArgumentOutOfRangeException(nameof(button), "an alert has buttons 0 and 1");
        _owner.Answer(this, button);
    }

    public void Dismiss() => _owner.Answer(this, NativeDialogs.Dismissed);
}

/// <summary>The alert drawn in the window: a dimmed backdrop that dismisses it, a card, the texts and two buttons.</summary>
internal sealed class NativeDialogView : MonoBehaviour
{
    public const string RootName = "~NativeAlert";
    /// <summary>Over the game, the desktop dialogs and the simulated ads.</summary>
    public const int SortingOrder = 32700;

    private static readonly Color Ink = Color.FromBytes(32, 33, 36);
    private static readonly Color Accent = Color.FromBytes(26, 115, 232);

    [NonSerialized] private NativeAlert? _alert;

    public static GameObject Build(NativeAlert alert)
    {
        GameObject root = OverlayUi.Canvas(RootName, SortingOrder);
        root.AddComponent<NativeDialogView>()._alert = alert;
        Image dim = OverlayUi.Fill(root.transform, "Dim", new Color(0f, 0f, 0f, 0.6f));
        dim.gameObject.AddComponent<OverlayButton>().onClick = alert.Dismiss;

        RectTransform card = RectTransform.Create(root.transform, "Card", OverlayUi.Centre, OverlayUi.Centre, Vector2.Zero, new(470f, 300f));
        card.gameObject.AddComponent<Image>().color = Color.white;
        OverlayUi.Label(card, "Title", alert.Title, new(0f, 105f), new(430f, 44f), 28, FontStyle.Bold, Ink);
        Text message = OverlayUi.Label(card, "Message", alert.Message, new(0f, 25f), new(420f, 110f), 20, FontStyle.Normal, Color.FromBytes(95, 99, 104));
        message.horizontalOverflow = HorizontalWrapMode.Wrap;
        OverlayUi.Button(card, "Button0", new(-110f, -100f), new(200f, 62f), Accent, alert.FirstButton, 22, Color.white, () => alert.Press(0));
        OverlayUi.Button(card, "Button1", new(110f, -100f), new(200f, 62f), Color.FromBytes(241, 243, 244), alert.SecondButton, 22, Accent, () => alert.Press(1));
        return root;
    }

    protected override void Update()
    {
        if (_alert != null && Input.GetKeyDown(KeyCode.Escape)) _alert.Dismiss();
    }
}
