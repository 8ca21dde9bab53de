namespace Engine;

/// <summary>
/// A choice among text options: the caption shows the chosen one; a click opens a list built from the
/// <see cref="template"/> (an inactive child holding a <see cref="Toggle"/> item with its <see cref="itemText"/>),
/// drawn on a canvas of its own above everything, with a full-screen blocker behind it. Picking an item sets
/// <see cref="value"/> (calling <see cref="onValueChanged"/> when it changes) and closes the list; a press
/// outside it closes it too.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    [Serializable]
    public sealed class OptionData
    {
        public string text = "";
        public Sprite? image;

        public OptionData() { }
        public OptionData(string text) => this.text = text ?? "";
    }

    public sealed class DropdownEvent : UIEvent<int> { }

    /// <summary>Sorting order the open list gets when its template has no canvas of its own.</summary>
    public const int ListSortingOrder = 30000;

    public RectTransform? template;
    public Text? captionText;
    /// <summary>The text inside the template's item that shows each option.</summary>
    public Text? itemText;
    public List<OptionData> options = new();
    private int _value;
    [NonSerialized] private GameObject? _list, _blocker;

    public DropdownEvent onValueChanged { get; set; } = new();

    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == _value) { RefreshShownValue(); return; }
        _value = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(_value);
    }

    /// <summary>Whether the list is open.</summary>
    public bool IsExpanded => _list != null;

    public void AddOptions(List<string> texts)
    {
        foreach (string t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(List<OptionData> data)
    {
        options.AddRange(data);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option's text in the caption.</summary>
    public void RefreshShownValue()
    {
        if (captionText != null) captionText.text = options.Count > 0 ? options[Math.Clamp(_value, 0, options.Count - 1)].text : "";
    }

    protected override void Start() => RefreshShownValue();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Show();
    }

    /// <summary>Opens the list (when interactable and valid).</summary>
    public void Show()
    {
        if (!IsActive() || !IsInteractable() || _list != null) return;
        Canvas? root = GetComponentInParent<Canvas>()?.rootCanvas;
        Toggle? itemToggle = template != null ? template.GetComponentInChildren<Toggle>(true) : null;
        if (root == null || template == null || itemToggle == null || itemToggle.transform == template
            || itemText == null || !itemText.transform.IsChildOf(itemToggle.transform))
        {
            Debug.LogError($"dropdown '{name}' cannot open: it needs a template with a toggle item holding the item text, under a canvas");
            return;
        }

        GameObject list = Instantiate(template.gameObject, template.parent, false);
        list.name = "Dropdown List";
        Canvas listCanvas = list.GetComponent<Canvas>() ?? list.AddComponent<Canvas>();
        if (template.GetComponent<Canvas>() == null) listCanvas.sortingOrder = ListSortingOrder;
        listCanvas.overrideSorting = true;
        if (list.GetComponent<GraphicRaycaster>() == null) list.AddComponent<GraphicRaycaster>();
        list.SetActive(true);

        // The copied item is the model for every option.
        string itemPath = PathBelow(itemToggle.transform, template);
        string textPath = PathBelow(itemText.transform, itemToggle.transform);
        var model = (RectTransform)list.transform.Find(itemPath)!;
        var itemContent = (RectTransform)model.parent!;
        float itemHeight = model.rect.height;
        float inset = itemContent.rect.yMax - (model.localPosition.Y + model.rect.yMax);
        model.gameObject.SetActive(false);
        for (int i = 0; i < options.Count; i++)
        {
            GameObject item = Instantiate(model.gameObject, itemContent, false);
            item.name = $"Item {i}: {options[i].text}";
            item.SetActive(true);
            var rt = (RectTransform)item.transform;
            rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, inset + i * itemHeight, itemHeight);
            if (rt.Find(textPath)?.GetComponent<Text>() is Text label) label.text = options[i].text;
            Toggle toggle = item.GetComponent<Toggle>()!;
            toggle.SetIsOnWithoutNotify(i == _value);
            int index = i;
            toggle.onValueChanged.AddListener(_ => OnSelectItem(index));
        }
        float contentHeight = options.Count * itemHeight + 2f * inset;
        if (itemContent != list.transform)
        {
            float shrink = itemContent.rect.height - contentHeight;
            itemContent.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, contentHeight);
            // A list taller than its items shrinks to them.
            var listRect = (RectTransform)list.transform;
            if (shrink > 0f) listRect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, listRect.rect.height - shrink);
        }
        _list = list;
        _blocker = CreateBlocker(root, listCanvas.sortingOrder - 1);
    }

    private GameObject CreateBlocker(Canvas root, int sortingOrder)
    {
        var go = new GameObject("Blocker", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(root.transform, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        Canvas c = go.AddComponent<Canvas>();
        c.overrideSorting = true;
        c.sortingOrder = sortingOrder;
        go.AddComponent<GraphicRaycaster>();
        go.AddComponent<Image>().color = Color.clear;
        go.AddComponent<Button>().onClick.AddListener(Hide);
        return go;
    }

    private static string PathBelow(Transform t, Transform ancestor)
    {
        var parts = new List<string>();
        for (Transform? x = t; x != null && x != ancestor; x = x.parent) parts.Add(x.name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    private void OnSelectItem(int index)
    {
        value = index;
        Hide();
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        Close(ref _list);
        Close(ref _blocker);
    }

    private static void Close(ref GameObject? go)
    {
        if (go == null) return;
        go.SetActive(false);
        Destroy(go);
        go = null;
    }

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }
}
