/*
 * Builds a hidden, scrollable panel and fills it with one block of widgets per discovered static
 * member. InitializePanel creates the scroll view and starts the scan on a worker thread; when the
 * scan ends, InitializeCommandItemsField is queued on the main thread and builds the blocks from
 * _commandsDictionary over many frames. AddWidgets picks the widgets by member kind, and their
 * button handlers read the editors and reach the member by reflection inside Report. Watched
 * properties have no button and refresh through the static _onEnable and _onUpdate events. This
 * state is static, so ResetStatics has to clear it before a fresh start.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using com.Movarta.InGameConsole.ViewElements.Utils;
using Engine;

namespace com.Movarta.InGameConsole.ViewElements;

/// <summary>
/// The commands panel: group by group, one block per discovered binding, with the widgets to call a method with
/// typed arguments, read or write a property or a field, or watch a property's value. Input that does not parse as
/// the target type, or a failure of the called member, is logged as an Exception; nothing is called or written then.
/// </summary>
public sealed partial class InGameConsoleCommandsPanel : MonoBehaviour
{
    public const string ObjectName = "~CommandsPanel";
    /// <summary>
    /// Shared by rows, table cells and dropdown items; CreateInputField subtracts a row's padding
    /// from it.
    /// </summary>
    public const float _rowHeight = 96f;
    public const string NotCalledYet = "get result: *Not Called Yet*";
    internal static readonly Color _containerOddBGColor = new(0.4f, 0.2f, 0.7f, 1f);
    internal static readonly Color _containerEvenBGColor = new(0.4f, 0.4f, 0.7f, 1f);
    internal static readonly Color _fetchButtonColor = new(1f, 0.4f, 0.4f, 1f);
    internal static readonly Color _setButtonColor = new(0f, 0f, 1f, 1f);
    internal static readonly Color _callButtonColor = new(1f, 0.5f, 1f, 1f);
    internal static readonly Color _boolToggleTextColor = new(0f, 1f, 1f, 1f);
    internal static readonly Color _boolToggleBGColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Raised every frame while the panel is shown.</summary>
    internal static event Action? _onUpdate;
    /// <summary>Raised each time the panel is shown.</summary>
    internal static event Action? _onEnable;

    /// <summary>
    /// InitializePanel returns this one while it is alive, and the block-building coroutine finds
    /// the content to fill through it.
    /// </summary>
    private static InGameConsoleCommandsPanel? _instance;

    [NonSerialized] internal ScrollRect? _scrollCommandItemsField;
    [NonSerialized] internal RectTransform? _commandsContentRT;
    /// <summary>
    /// Measured in InitializePanel once the view is anchored; it sets the content's starting height
    /// and top padding.
    /// </summary>
    [NonSerialized] internal float _heightOfCommandsView;

    /// <summary>Whether every block has been built.</summary>
    internal static bool Built { get; private set; }

    /// <summary>
    /// Runs the watchers of mode 2. Each catches its own failures through Report, so one throwing
    /// getter does not keep the others from running.
    /// </summary>
    protected override void Update() => _onUpdate?.Invoke();

    protected override void OnEnable() => _onEnable?.Invoke();

    /// <summary>The panel, built hidden under <paramref name="parent"/> the first time; building it starts the discovery.</summary>
    public static InGameConsoleCommandsPanel InitializePanel(Transform parent)
    {
        // A destroyed panel can still be referenced here, so a null test alone is not enough; a
        // dead one is replaced by a new panel and a new scan.
        if (_instance != null && _instance.IsAlive) return _instance;
        RectTransform rt = ConsoleUi.Anchor(ConsoleUi.Rect(parent, ObjectName), new Vector2(0f, 0.1f), new Vector2(1f, 1f));
        ConsoleUi.Image(rt, InGameConsoleLogsPanel.BackgroundColor);
        InGameConsoleCommandsPanel panel = rt.gameObject.AddComponent<InGameConsoleCommandsPanel>();
        _instance = panel;

        RectTransform view = ConsoleUi.Anchor(ConsoleUi.Rect(rt, "~CommandItemsScrollRect"), Vector2.Zero, Vector2.One);
        panel._scrollCommandItemsField = ConsoleUi.ScrollView(view, "~CommandItemsScrollRectContent", out RectTransform content);
        panel._commandsContentRT = content;
        panel._heightOfCommandsView = view.rect.height;
        // Blocks can be added while the panel is hidden, so the content is laid out again whenever
        // the view is enabled.
        view.gameObject.AddComponent<OnEnableCallback>().SetCallback(() => LayoutRebuilder.ForceRebuildLayoutImmediate(content));
        content.sizeDelta = new Vector2(0f, panel._heightOfCommandsView);
        VerticalLayoutGroup layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        // 7.5 percent of the view's height, cut to a whole number: a height of 810 gives 60.75, so
        // 60.
        layout.padding = new RectOffset(0, 0, (int)(0.075f * panel._heightOfCommandsView), 0);
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        // The content grows with its blocks, which gives the scroll view its range.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        rt.gameObject.SetActive(false);
        // Kept after the setup above: the coroutine that the scan queues needs _instance and
        // _commandsContentRT, and ends without building anything if there is no panel.
        GatherBindingInfo();
        return panel;
    }

    /// <summary>Builds the blocks over the following frames: a frame per group header, two per binding.</summary>
    public static IEnumerator InitializeCommandItemsField()
    {
        InGameConsoleCommandsPanel? panel = _instance;
        if (panel == null || !panel.IsAlive) yield break;
        RectTransform content = panel._commandsContentRT!;
        // The loop is spread over frames, so it walks a copy of the keys instead of holding a live
        // enumerator on the dictionary.
        var groups = new List<string>(_commandsDictionary.Keys);
        int counter = 0;
        foreach (string group in groups)
        {
            CreateText(content, Color.white, false, TextAnchor.MiddleCenter).text = group;
            yield return null;
            foreach (CommandData command in _commandsDictionary[group])
            {
                // The counter runs on across groups, so colours keep alternating past a header:
                // with groups of 3 and 2 bindings, the second group's first block has counter 3
                // and gets the odd colour.
                Color color = counter % 2 == 1 ? _containerOddBGColor : _containerEvenBGColor;
                counter++;
                VerticalLayoutGroup block = CreateVerticalContainerLayoutGroup(content, TextAnchor.MiddleLeft, color);
                Text label = CreateText(block.transform, Color.white, true, TextAnchor.MiddleCenter);
                label.text = command.Label;
                yield return null;
                // A failure costs only this block, which keeps its label and the widgets added so
                // far; the loop goes on with the next. The yields stand outside because C# forbids
                // yield return in a try block with a catch.
                try { AddWidgets(command, block.transform, label); }
                catch (Exception e) { Debug.LogException(e); }
                yield return null;
            }
        }
        // Not reached when the panel was gone at the start; blocks whose widgets failed still
        // count as built.
        Built = true;
    }

    /// <summary>
    /// Only properties receive the update mode, since Discover gives methods and fields mode 0.
    /// </summary>
    private static void AddWidgets(CommandData command, Transform block, Text label)
    {
        switch (command.Binding)
        {
            case FieldInfo field: AddField(field, block, label); break;
            case MethodInfo method: AddMethod(method, block, label); break;
            case PropertyInfo property: AddProperty(property, command.UpdateMode, block, label); break;
        }
    }

    private static HorizontalLayoutGroup Row(Transform block, TextAnchor alignment)
    {
        // The container leaves child widths alone by default; a row takes control of them so that
        // an input field's flexible width can claim the free space.
        HorizontalLayoutGroup row = CreateHorizontalContainerLayoutGroup(block, _rowHeight, alignment);
        row.childControlWidth = true;
        return row;
    }

    // ----- methods -----

    private static void AddMethod(MethodInfo method, Transform block, Text label)
    {
        label.text += " <i><b>[METHOD]</b></i>";
        GridLayoutGroup table = CreateTableContainerLayoutGroup(block, _rowHeight, TextAnchor.MiddleCenter, null, new Vector2(0f, 5f));
        var getters = new List<Func<object?>>();
        // Getters are added in parameter order, so index i below is also the argument's position.
        foreach (ParameterInfo p in method.GetParameters()) getters.Add(HandleParameterField(p, table.transform));
        Button call = CreateButton(Row(block, TextAnchor.MiddleCenter).transform, "Call", _callButtonColor);
        call.onClick.AddListener(() => Report(() =>
        {
            // All editors are read at click time and before the call, so one bad input stops it:
            // "abc" for an int argument throws in its getter and Invoke is not reached.
            var args = new object?[getters.Count];
            for (int i = 0; i < args.Length; i++) args[i] = getters[i]();
            method.Invoke(null, args);
        }));
    }

    // ----- properties -----

    private static void AddProperty(PropertyInfo property, int updateMode, Transform block, Text label)
    {
        // Passing true includes non-public accessors, because the scan accepts private members
        // too.
        MethodInfo? getter = property.GetGetMethod(true);
        MethodInfo? setter = property.GetSetMethod(true);
        if (getter != null)
        {
            HorizontalLayoutGroup row = Row(block, TextAnchor.MiddleLeft);
            Text value = CreateText(row.transform, Color.white, false, TextAnchor.MiddleCenter);
            // When the getter throws, Report logs it and the text keeps its last value; in mode 2
            // that repeats on each update.
            Action show = () => Report(() => value.text = TextOf(getter.Invoke(null, null)));
            switch (updateMode)
            {
                // Modes 1 and 2 show the bare value without a button or a label suffix; nothing is
                // written to the text until the event next fires.
                case 1: _onEnable += show; break;
                case 2: _onUpdate += show; break;
                default:
                    label.text += " <i><b>[PROPERTY]</b></i>";
                    value.text = NotCalledYet;
                    CreateButton(row.transform, "Call Getter", _callButtonColor).onClick.AddListener(
                        () => Report(() => value.text = "get result: " + TextOf(getter.Invoke(null, null))));
                    break;
            }
        }
        // A watched property is display only. An auto-call property with neither update flag set
        // has mode 0 and so gets both buttons.
        if (setter != null && updateMode == 0)
        {
            HorizontalLayoutGroup row = Row(block, TextAnchor.MiddleLeft);
            Button set = CreateButton(row.transform, "Call Setter", _callButtonColor);
            // A setter's first parameter is the new value; its name is shown before the editor, as
            // for a method's parameter.
            Func<object?> editor = HandleParameterField(setter.GetParameters()[0], row.transform);
            set.onClick.AddListener(() => Report(() => setter.Invoke(null, [editor()])));
        }
    }

    // ----- fields -----

    private static void AddField(FieldInfo field, Transform block, Text label)
    {
        label.text += " <i><b>[FIELD]</b></i>";
        Type type = field.FieldType;
        // A field of another type keeps only its label, unlike a property, whose value can still
        // be shown as text.
        if (!IsEditable(type)) return;
        HorizontalLayoutGroup row = Row(block, TextAnchor.MiddleLeft);
        Button fetch = CreateButton(row.transform, "Fetch", _fetchButtonColor);
        // The editor starts with the value at build time; later changes in the program appear only
        // after Fetch. A throw here goes to the coroutine's catch, not to Report.
        Editor editor = CreateEditor(type, row.transform, field.GetValue(null));
        Button set = CreateButton(row.transform, "Set", _setButtonColor);
        fetch.onClick.AddListener(() => Report(() => editor.Show(field.GetValue(null))));
        // Read parses first, so text that does not parse throws before the field is touched.
        set.onClick.AddListener(() => Report(() => field.SetValue(null, editor.Read())));
    }

    // ----- parameter editors -----

    /// <summary>The editor of one parameter (after its name and ":"), and the function that reads its value.</summary>
    public static Func<object?> HandleParameterField(ParameterInfo parameterInfo, Transform containerObject)
    {
        if (!string.IsNullOrEmpty(parameterInfo.Name))
            CreateStretchText(containerObject, Color.white, false, TextAnchor.MiddleCenter).text = parameterInfo.Name + ":";
        Type type = parameterInfo.ParameterType;
        // No editor is made, and the argument is null; for a value type, reflection turns that
        // null into the type's default.
        if (!IsEditable(type)) return static () => null;
        // Without a declared default the editor receives null and shows its own start value:
        // False, the first enum name, "0" or an empty string.
        object? initial = parameterInfo.HasDefaultValue ? parameterInfo.DefaultValue : null;
        // Makes the default a value of the enum type itself, even if it arrives as the underlying
        // number.
        if (initial != null && type.IsEnum) initial = Enum.ToObject(type, initial);
        return CreateEditor(type, containerObject, initial).Read;
    }

    /// <summary>
    /// Has to agree with CreateEditor and Parse: a type accepted here without a case there would
    /// get a text field whose reading throws NotSupportedException.
    /// </summary>
    private static bool IsEditable(Type t) => t == typeof(bool) || IsInteger(t) || IsDecimal(t) || t == typeof(string) || t.IsEnum;

    /// <summary>
    /// A type added here also needs its own line in Parse, where the last integer case takes
    /// whatever is left as ulong.
    /// </summary>
    private static bool IsInteger(Type t) => t == typeof(uint) || t == typeof(int) || t == typeof(long) || t == typeof(ulong);

    private static bool IsDecimal(Type t) => t == typeof(float) || t == typeof(double) || t == typeof(decimal);

    /// <summary>An editor widget of a value type: shows a value and reads the value the tester set.</summary>
    private sealed class Editor(Action<object?> show, Func<object?> read)
    {
        public void Show(object? value) => show(value);
        public object? Read() => read();
    }

    /// <summary>
    /// Callers check IsEditable first. A null initial value is allowed for each kind of editor.
    /// </summary>
    private static Editor CreateEditor(Type type, Transform parent, object? initial)
    {
        if (type == typeof(bool))
        {
            bool held = initial is true;
            Button toggle = CreateButton(parent, held ? "True" : "False", _boolToggleTextColor, _boolToggleBGColor);
            // The search includes inactive objects because the panel may be hidden while its
            // blocks are built.
            Text caption = toggle.GetComponentInChildren<Text>(true)!;
            void Show(object? v)
            {
                held = v is true;
                caption.text = held ? "True" : "False";
            }
            toggle.onClick.AddListener(() => Show(!held));
            return new Editor(Show, () => held);
        }
        if (type.IsEnum)
        {
            var names = new List<string>(Enum.GetNames(type));
            Dropdown dropdown = CreateDropdown(parent, names);
            void Show(object? v)
            {
                // A value without a name, such as an undefined number or a flag combination, gives
                // -1 from IndexOf and falls back to the first option.
                int at = v == null ? 0 : names.IndexOf(Enum.GetName(type, v) ?? "");
                dropdown.value = Math.Max(0, at);
            }
            Show(initial);
            return new Editor(Show, () => Enum.Parse(type, dropdown.captionText!.text, ignoreCase: false));
        }
        // This only limits typing; Parse remains the real check. "-1" suits an integer field but
        // overflows for uint.
        InputField.CharacterValidation validation = IsInteger(type) ? InputField.CharacterValidation.Integer
            : IsDecimal(type) ? InputField.CharacterValidation.Decimal : InputField.CharacterValidation.None;
        InputField field = CreateInputField(parent, validation: validation);
        // Numbers start at "0" so that an untouched field still parses; an empty string would
        // throw.
        string empty = type == typeof(string) ? "" : "0";
        // Written with the invariant culture because Parse reads with it, so a fetched 1.5 can be
        // set again unchanged.
        void ShowText(object? v) => field.text = v == null ? empty : Convert.ToString(v, CultureInfo.InvariantCulture) ?? empty;
        ShowText(initial);
        return new Editor(ShowText, () => Parse(type, field.text));
    }

    /// <summary>
    /// The input as a value of <paramref name="type"/>: integers without digit grouping, decimals with either "." or ","
    /// as the decimal mark; text that does not parse throws <see cref="FormatException"/> (or <see cref="OverflowException"/>).
    /// </summary>
    internal static object Parse(Type type, string input)
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        if (type == typeof(string)) return input;
        if (IsInteger(type))
        {
            // Only a sign is allowed besides digits: "-5" passes, while "1,000", "5.0" and " 5"
            // throw. "3000000000" overflows an int but fits a uint.
            const NumberStyles integer = NumberStyles.AllowLeadingSign;
            if (type == typeof(int)) return int.Parse(input, integer, inv);
            if (type == typeof(uint)) return uint.Parse(input, integer, inv);
            if (type == typeof(long)) return long.Parse(input, integer, inv);
            return ulong.Parse(input, integer, inv);
        }
        const NumberStyles number = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;
        // A comma is taken as the decimal mark, so "1,5" is 1.5 and "1,000" is 1; "1,234.5"
        // becomes "1.234.5" and throws.
        string text = input.Replace(',', '.');
        if (type == typeof(float)) return float.Parse(text, number, inv);
        if (type == typeof(double)) return double.Parse(text, number, inv);
        if (type == typeof(decimal)) return decimal.Parse(text, number, inv);
        throw new NotSupportedException($"the console cannot edit a {type.Name}");
    }

    /// <summary>
    /// Null is spelled out here, whereas a field's editor shows it as its empty text.
    /// </summary>
    private static string TextOf(object? value) => value == null ? "null" : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null";

    /// <summary>Runs a tap's work; a failure (bad input, or the called member failing) is logged as an Exception.</summary>
    private static void Report(Action work)
    {
        // Reflection wraps an exception of the called member, so the inner one is logged; parse
        // errors arrive unwrapped at the second catch. Nothing is rethrown.
        try { work(); }
        catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>
    /// Covers the statics of the whole class, including those of the scan; a new mutable static
    /// needs a line here. Clearing the events also drops handlers that hold texts of the old panel.
    /// </summary>
    [StaticReset]
    internal static void ResetStatics()
    {
        _instance = null;
        _onUpdate = null;
        _onEnable = null;
        _commandsDictionary = new OrderedDictionary<string, List<CommandData>>(StringComparer.Ordinal);
        ModulesOverride = null;
        Built = false;
        _worker = null;
    }
}
