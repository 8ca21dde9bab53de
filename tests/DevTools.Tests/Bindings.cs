using com.Movarta.InGameConsole;

namespace DevTools.Tests.Bindings;

public enum Shade { Light, Medium, Dark }

/// <summary>Commands of every kind the console binds, in the group "Fixture", recording what the panel does with them.</summary>
public static class FixtureCommands
{
    public const string Group = "Fixture";
    public static readonly List<string> Calls = new();

    [InGameConsoleBindMethod("Scale", Group)]
    public static void Scale(float factor, int times, bool twice, Shade shade, string note, decimal amount = 1.5m)
        => Calls.Add(FormattableString.Invariant($"Scale({factor}, {times}, {twice}, {shade}, {note}, {amount})"));

    [InGameConsoleBindMethod("Hidden", Group)]
    private static void Hidden() => Calls.Add("Hidden()");

    [InGameConsoleBindMethod("Twice", Group)]
    [InGameConsoleBindMethod("Twice elsewhere", "Other")]
    public static void Twice() => Calls.Add("Twice()");

    public static double _volume = 0.5;

    [InGameConsoleBindProperty("Volume", Group)]
    public static double Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            Calls.Add(FormattableString.Invariant($"Volume = {value}"));
        }
    }

    [InGameConsoleBindProperty("Enabled", Group)]
    public static bool Enabled { get; set; }

    [InGameConsoleBindProperty("Nothing", Group)]
    public static string? Nothing => null;

    public static int Frames;

    [InGameConsoleBindAutoCallProperty("Every frame", Group, true, false)]
    public static int EveryFrame => ++Frames;

    public static int Shows;

    [InGameConsoleBindAutoCallProperty("On show", Group, true, true)]
    private static string OnShow => "shown " + ++Shows;

    [InGameConsoleBindAutoCallProperty("Plain", Group, false, false)]
    public static string Plain => "plain";

    [InGameConsoleBindField("Speed", Group)]
    public static float Speed = 1f;

    [InGameConsoleBindField("Mode", Group)]
    internal static Shade Mode = Shade.Medium;

    [InGameConsoleBindField("Position", Group)]
    public static System.Numerics.Vector2 Position; // a type the console cannot edit

    public static void Reset()
    {
        Calls.Clear();
        _volume = 0.5;
        Enabled = false;
        Frames = 0;
        Shows = 0;
        Speed = 1f;
        Mode = Shade.Medium;
    }
}

/// <summary>A second type with a command in the same group.</summary>
public static class MoreFixtureCommands
{
    [InGameConsoleBindMethod("From another type", FixtureCommands.Group)]
    public static void Another() => FixtureCommands.Calls.Add("Another()");
}

/// <summary>Members the discovery must not find: instance members.</summary>
public sealed class InstanceCommands
{
    [InGameConsoleBindMethod("Instance method", FixtureCommands.Group)]
    public void Method() { }

    [InGameConsoleBindProperty("Instance property", FixtureCommands.Group)]
    public int Property => 0;
}

/// <summary>A binding attribute whose construction fails, so the member's attributes cannot be read.</summary>
public sealed class UnreadableBindAttribute() : InGameConsoleBindPropertyAttribute(Fail(), "Broken")
{
    private static string Fail() => throw new InvalidOperationException("this attribute cannot be made");
}

public static class BrokenCommands
{
    /// <summary>Its plain binding cannot be read; its auto-call binding still is.</summary>
    [UnreadableBind]
    [InGameConsoleBindAutoCallProperty("Still found", "Broken", false, true)]
    public static int Broken => 1;
}
