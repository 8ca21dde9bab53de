using Engine;

namespace com.Movarta.InGameConsole.ViewElements;

/// <summary>
/// The log panel: the captured records as a virtual list in the upper half (only the rows near the visible part
/// exist, recycled through a pool) and, in the lower half, the details of the record the tester tapped.
/// </summary>
public sealed class InGameConsoleLogsPanel : MonoBehaviour
{
    public const string ObjectName = "~LogsPanel";
    /// <summary>Margin, in canvas units, kept populated above and below the visible part of the list.</summary>
    public const float VIEW_BOUNDS_TOLERANCE = 64f;
    public static readonly Color BackgroundColor = new(0f, 0f, 0f, 0.87f);

    private static InGameConsoleLogsPanel? _instance;

    /// <summary>Text colour per log type, indexed by its number.</summary>
    [NoStaticReset("a table nobody writes")]
    internal static readonly Color[] _colorMapping =
    [
        new(1f, 0f, 0f, 1f),     // Error
        new(1f, 0.1f, 0.7f, 1f), // Assert
        new(1f, 0.5f, 0.3f, 1f), // Warning
        new(1f, 1f, 1f, 1f),     // Log
        new(1f, 0f, 1f, 1f),     // Exception
    ];

    [NonSerialized] internal ScrollRect? _scrollRectLogItemsField;
    [NonSerialized] internal ScrollRect? _scrollRectLogDetailField;
    [NonSerialized] internal RectTransform? _logsContentRT;
    [NonSerialized] internal float _heightOfLogsView;
    [NonSerialized] private float _lastPosY;
    [NonSerialized] private bool _forceCheck;
    [NonSerialized] internal readonly List<InGameConsoleLogItem> _visibleLogs = new();
    [NonSerialized] internal Text? _detailsText;
    [NonSerialized] private Action? _onCount, _onShift;
    [NonSerialized] private Action<LogRecord>? _onClicked;

    public int? FirstVisibleLogsIndex => _visibleLogs.Count > 0 ? _visibleLogs[0].CurrentLogIndex : null;
    public int? LastVisibleLogsIndex => _visibleLogs.Count > 0 ? _visibleLogs[^1].CurrentLogIndex : null;

    internal static Color ColorOf(LogType type) => _colorMapping[Math.Clamp((int)type, 0, _colorMapping.Length - 1)];

    /// <summary>The panel, built under <paramref name="parent"/> the first time.</summary>
    public static InGameConsoleLogsPanel InitializePanel(Transform parent)
    {
        if (_instance != null && _instance.IsAlive) return _instance;
        RectTransform rt = ConsoleUi.Anchor(ConsoleUi.Rect(parent, ObjectName), new Vector2(0f, 0.1f), new Vector2(1f, 0.9f));
        ConsoleUi.Image(rt, BackgroundColor);
        InGameConsoleLogsPanel panel = rt.gameObject.AddComponent<InGameConsoleLogsPanel>();
        _instance = panel;

        RectTransform items = ConsoleUi.Anchor(ConsoleUi.Rect(rt, "~LogItemsScrollRect"), new Vector2(0f, 0.5f), new Vector2(1f, 1f));
        panel._scrollRectLogItemsField = ConsoleUi.ScrollView(items, "~LogItemsScrollRectContent", out RectTransform content);
        RectTransform details = ConsoleUi.Anchor(ConsoleUi.Rect(rt, "~LogDetailScrollRect"), new Vector2(0f, 0f), new Vector2(1f, 0.5f));
        panel._scrollRectLogDetailField = ConsoleUi.ScrollView(details, "~LogDetailsScrollRectContent", out RectTransform detailsContent);
        panel._logsContentRT = content;
        panel._heightOfLogsView = items.rect.height;
        content.sizeDelta = new Vector2(0f, panel._heightOfLogsView);

        panel._onCount = panel.OnLogCountChanged;
        panel._onShift = panel.UpdateVisibleLogs;
        InGameConsole.LogCountChanged += panel._onCount;
        InGameConsole.LogsShifted += panel._onShift;

        ConsoleUi.TopStrip(ConsoleUi.Rect(detailsContent, "~PaddingObject"), 25f);
        RectTransform textRt = ConsoleUi.TopStrip(ConsoleUi.Rect(detailsContent, "~LogDetailText"), 0f);
        Text text = ConsoleUi.Text(textRt, 75, Color.white, true, TextAnchor.UpperLeft, Font.Default);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.verticalOverflow = VerticalWrapMode.Overflow;
        textRt.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        panel._detailsText = text;
        detailsContent.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        VerticalLayoutGroup layout = detailsContent.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(25, 25, 0, 0);
        layout.childControlWidth = true;
        layout.childForceExpandWidth = true;
        layout.childControlHeight = false;
        layout.childForceExpandHeight = false;
        panel._onClicked = panel.ShowDetails;
        InGameConsoleLogItem.LogItemClicked += panel._onClicked;

        rt.gameObject.SetActive(false);
        panel._scrollRectLogItemsField.onValueChanged.AddListener(panel.UpdateScroll);
        return panel;
    }

    /// <summary>The list grew: the content takes the records' height (at least the view's) and rows are filled.</summary>
    private void OnLogCountChanged()
    {
        RectTransform content = _logsContentRT!;
        float viewHeight = ((RectTransform)_scrollRectLogItemsField!.transform).rect.height;
        content.sizeDelta = new Vector2(content.sizeDelta.X, MathF.Max(InGameConsole.LogCount * InGameConsoleLogItem.LOG_ITEM_HEIGHT, viewHeight));
        _forceCheck = true;
        UpdateScroll(default);
    }

    /// <summary>
    /// After the oldest records were dropped: each row shows the record now at its index. A lowered bound can leave
    /// rows past the end of the list: they go back to the pool and the content shrinks to the records.
    /// </summary>
    public void UpdateVisibleLogs()
    {
        for (int i = _visibleLogs.Count - 1; i >= 0; i--)
        {
            InGameConsoleLogItem row = _visibleLogs[i];
            if (InGameConsole.TryGetLogItem(row.CurrentLogIndex, out LogRecord? log)) row.SetLog(log!, ColorOf(log!.Type));
            else
            {
                _visibleLogs.RemoveAt(i);
                InGameConsoleLogItemPool.ToPool(row);
            }
        }
        OnLogCountChanged();
    }

    /// <summary>Recycles and fills rows for the list's current scroll position.</summary>
    public void UpdateScroll(Vector2 position)
    {
        // Measured again each time: the window may have been resized since the panel was built.
        _heightOfLogsView = ((RectTransform)_scrollRectLogItemsField!.transform).rect.height;
        float y = _logsContentRT!.anchoredPosition.Y;
        int first = (int)MathF.Ceiling((y - VIEW_BOUNDS_TOLERANCE) / InGameConsoleLogItem.LOG_ITEM_HEIGHT);
        int last = (int)MathF.Ceiling((y + _heightOfLogsView + VIEW_BOUNDS_TOLERANCE) / InGameConsoleLogItem.LOG_ITEM_HEIGHT);
        if (_forceCheck)
        {
            CheckBottomWise(first, last);
            CheckTopWise(first, last);
            _forceCheck = false;
        }
        else if (y > _lastPosY) CheckBottomWise(first, last);
        else CheckTopWise(first, last);
        _lastPosY = y;
    }

    public void CheckBottomWise(int first, int last)
    {
        while (_visibleLogs.Count > 0 && _visibleLogs[0].CurrentLogIndex < first)
        {
            InGameConsoleLogItemPool.ToPool(_visibleLogs[0]);
            _visibleLogs.RemoveAt(0);
        }
        int start = _visibleLogs.Count > 0 ? Math.Max(first, _visibleLogs[^1].CurrentLogIndex + 1) : first;
        for (int index = start; index <= last; index++)
        {
            if (!InGameConsole.TryGetLogItem(index, out LogRecord? log)) continue;
            InGameConsoleLogItem row = InGameConsoleLogItemPool.ProvideLogItem(_logsContentRT!);
            row.SetLog(log!, ColorOf(log!.Type));
            row.SetLogIndex(index);
            _visibleLogs.Add(row);
        }
    }

    public void CheckTopWise(int first, int last)
    {
        while (_visibleLogs.Count > 0 && _visibleLogs[^1].CurrentLogIndex > last)
        {
            InGameConsoleLogItemPool.ToPool(_visibleLogs[^1]);
            _visibleLogs.RemoveAt(_visibleLogs.Count - 1);
        }
        int start = _visibleLogs.Count > 0 ? Math.Min(last, _visibleLogs[0].CurrentLogIndex - 1) : last;
        for (int index = start; index >= first; index--)
        {
            if (!InGameConsole.TryGetLogItem(index, out LogRecord? log)) continue;
            InGameConsoleLogItem row = InGameConsoleLogItemPool.ProvideLogItem(_logsContentRT!);
            row.SetLogIndex(index);
            row.SetLog(log!, ColorOf(log!.Type));
            _visibleLogs.Insert(0, row);
        }
    }

    /// <summary>The tapped record in the details pane: the message in bold, the stack trace small below it, both shown as written.</summary>
    private void ShowDetails(LogRecord log)
    {
        Text text = _detailsText!;
        text.color = ColorOf(log.Type);
        text.text = "<b>" + RichText.Escape(log.Message) + "</b>\n<size=32>" + RichText.Escape(log.StackTrace) + "</size>";
        LayoutRebuilder.ForceRebuildLayoutImmediate(text.rectTransform);
        LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)text.transform.parent!);
    }

    protected override void OnDestroy()
    {
        InGameConsole.LogCountChanged -= _onCount;
        InGameConsole.LogsShifted -= _onShift;
        InGameConsoleLogItem.LogItemClicked -= _onClicked;
    }

    [StaticReset]
    internal static void ResetStatics() => _instance = null;
}
