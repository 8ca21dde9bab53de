using Engine;

namespace com.Movarta.InGameConsole.ViewElements;

/// <summary>One on-screen row of the log list: placed by its record's index, recycled through the pool.</summary>
public sealed class InGameConsoleLogItem
{
    public const float LOG_ITEM_HEIGHT = 42f;
    internal static readonly Color _bgColorOdd = new(0f, 0f, 0f, 1f);
    internal static readonly Color _bgColorEven = new(0.1f, 0.1f, 0.1f, 1f);

    /// <summary>Raised when the tester taps a row, with its record.</summary>
    public static event Action<LogRecord>? LogItemClicked;

    public int CurrentLogIndex;
    internal readonly InGameConsoleLogItemBehaviour _behaviour;

    public InGameConsoleLogItem(Transform parent)
    {
        RectTransform rt = ConsoleUi.TopStrip(ConsoleUi.Rect(parent, "~LogItem"), LOG_ITEM_HEIGHT);
        _behaviour = rt.gameObject.AddComponent<InGameConsoleLogItemBehaviour>();
        _behaviour.BackgroundImage = ConsoleUi.Image(ConsoleUi.Anchor(ConsoleUi.Rect(rt, "~LogItemBG"), Vector2.Zero, Vector2.One), _bgColorEven);
        RectTransform textRt = ConsoleUi.Anchor(ConsoleUi.Rect(rt, "~LogItemText"), Vector2.Zero, Vector2.One);
        textRt.offsetMin = new Vector2(12f, 0f); // keeps the text off the screen's edge
        Text text = ConsoleUi.Text(textRt, 32, Color.white, false, TextAnchor.MiddleLeft, Font.Default);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.verticalOverflow = VerticalWrapMode.Truncate;
        _behaviour.LogText = text;
        _behaviour.Rect = rt;
        rt.gameObject.SetActive(false);
    }

    public GameObject gameObject => _behaviour.gameObject;

    /// <summary>Places the row for record <paramref name="index"/>: 42 units a row from the top, alternating backgrounds.</summary>
    public void SetLogIndex(int index)
    {
        CurrentLogIndex = index;
        RectTransform rt = _behaviour.Rect!;
        rt.anchoredPosition = new Vector2(0f, -LOG_ITEM_HEIGHT * index);
        rt.sizeDelta = new Vector2(0f, LOG_ITEM_HEIGHT);
        _behaviour.BackgroundImage!.color = (index & 1) == 1 ? _bgColorOdd : _bgColorEven;
    }

    public void SetLog(LogRecord log, Color color)
    {
        _behaviour._log = log;
        Text text = _behaviour.LogText!;
        text.color = color;
        text.fontStyle = log.Type is LogType.Exception or LogType.Assert ? FontStyle.Bold : FontStyle.Normal;
        text.text = log.Message;
    }

    public void Enable() => gameObject.SetActive(true);
    public void Disable() => gameObject.SetActive(false);

    internal static void RaiseClicked(LogRecord log) => LogItemClicked?.Invoke(log);

    [StaticReset]
    internal static void ResetStatics() => LogItemClicked = null;
}

/// <summary>The behaviour on a row's object: its parts, the record it shows, and the tap.</summary>
public sealed class InGameConsoleLogItemBehaviour : MonoBehaviour, IPointerClickHandler
{
    [NonSerialized] public Text? LogText;
    [NonSerialized] public RectTransform? Rect;
    [NonSerialized] public Image? BackgroundImage;
    [NonSerialized] internal LogRecord? _log;

    public LogRecord? Log => _log;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_log != null) InGameConsoleLogItem.RaiseClicked(_log);
    }

    protected override void OnEnable() => transform.localScale = Vector3.One;
}

/// <summary>Rows not on screen, kept for reuse (rows are never destroyed).</summary>
public static class InGameConsoleLogItemPool
{
    [NoStaticReset("a lock")]
    private static readonly object _asyncMutex = new();
    private static readonly Queue<InGameConsoleLogItem> _inPoolLogItems = new();

    internal static int Count { get { lock (_asyncMutex) return _inPoolLogItems.Count; } }

    /// <summary>A shown row: the pool's oldest, or a new one built under <paramref name="parent"/>.</summary>
    public static InGameConsoleLogItem ProvideLogItem(Transform parent)
    {
        InGameConsoleLogItem row;
        lock (_asyncMutex) row = _inPoolLogItems.Count > 0 ? _inPoolLogItems.Dequeue() : new InGameConsoleLogItem(parent);
        row.Enable();
        return row;
    }

    public static void ToPool(InGameConsoleLogItem row)
    {
        row.Disable();
        lock (_asyncMutex) _inPoolLogItems.Enqueue(row);
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        lock (_asyncMutex) _inPoolLogItems.Clear();
    }
}
