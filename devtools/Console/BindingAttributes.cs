namespace com.Movarta.InGameConsole;

/// <summary>Puts a static method on the console's commands panel: a Call button with one editor per parameter.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public class InGameConsoleBindMethodAttribute(string label, string group) : Attribute
{
    private readonly string _label = label;
    private readonly string _group = group;

    public string Label => _label;
    public string Group => _group;
}

/// <summary>Puts a static property on the commands panel: a getter row and, when it can be written, a setter row.</summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = true)]
public class InGameConsoleBindPropertyAttribute(string label, string group) : Attribute
{
    private readonly string _label = label;
    private readonly string _group = group;

    public string Label => _label;
    public string Group => _group;
}

/// <summary>
/// Puts a static property's value on the commands panel, refreshed each time the panel is shown
/// (<paramref name="updateOnEnable"/>, which wins) or every frame while it is shown (<paramref name="updateOnUpdate"/>);
/// with neither it is shown like a plain property binding.
/// </summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = true)]
public class InGameConsoleBindAutoCallPropertyAttribute(string label, string group, bool updateOnUpdate, bool updateOnEnable) : Attribute
{
    private readonly string _label = label;
    private readonly string _group = group;
    private readonly bool _updateOnUpdate = updateOnUpdate;
    private readonly bool _updateOnEnable = updateOnEnable;

    public string Label => _label;
    public string Group => _group;
    public bool UpdateOnUpdate => _updateOnUpdate;
    public bool UpdateOnEnable => _updateOnEnable;
}

/// <summary>Puts a static field on the commands panel: Fetch, an editor of its type, and Set.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public class InGameConsoleBindFieldAttribute(string label, string group) : Attribute
{
    private readonly string _label = label;
    private readonly string _group = group;

    public string Label => _label;
    public string Group => _group;
}
