/*
 * Checks which static members Discover turns into panel commands, how it groups and orders them,
 * and how it copes with unreadable attributes. Discover returns an ordered map from group name to
 * commands, and Rows reduces one group to label and update mode for comparison. Some tests scan
 * the fixture assembly, others the program's own modules. The headless host exists so that errors
 * logged during a scan can be read back.
 */
using com.Movarta.InGameConsole;
using com.Movarta.InGameConsole.ViewElements;
using DevTools.Tests.Bindings;
using Engine;
using Xunit;
using static com.Movarta.InGameConsole.ViewElements.InGameConsoleCommandsPanel;

namespace DevTools.Tests;

/// <summary>Which members the commands panel finds, and in which order.</summary>
public sealed class DiscoveryTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The indexer throws for a group that was not found, so a missing group fails the test here
    /// and not as an empty list.
    /// </summary>
    private static (string Label, int Mode)[] Rows(OrderedDictionary<string, List<CommandData>> found, string group)
        => found[group].Select(c => (c.Label, c.UpdateMode)).ToArray();

    [Fact]
    public void Static_members_of_each_kind_are_found_by_kind_then_in_declaration_order()
    {
        var found = Discover([typeof(FixtureCommands).Assembly]);
        Assert.Equal(
        [
            ("Scale", 0), ("Hidden", 0), ("Twice", 0), ("From another type", 0), // methods, public or not, of both types
            ("Volume", 0), ("Enabled", 0), ("Nothing", 0),                      // properties
            ("Every frame", 2), ("On show", 1), ("Plain", 0),                   // auto-call properties: enable wins over update
            ("Speed", 0), ("Mode", 0), ("Position", 0),                         // fields
        ], Rows(found, FixtureCommands.Group));
        // A member with bindings in two groups is listed in both; instance members are never found.
        Assert.Equal([("Twice elsewhere", 0)], Rows(found, "Other"));
        // Looks through all groups, so a command bound to an instance member would be caught under
        // whatever group it was listed.
        Assert.DoesNotContain(found.Values.SelectMany(l => l), c => c.Binding.DeclaringType == typeof(InstanceCommands));
        Assert.Equal(typeof(FixtureCommands).GetMethod(nameof(FixtureCommands.Scale)), found[FixtureCommands.Group][0].Binding);
    }

    /// <summary>
    /// The fixture assembly holds such a member on purpose. The scan must log exactly one error,
    /// ending in the assembly's full name, and still return the readable command of the "Broken"
    /// group and the other groups.
    /// </summary>
    [Fact]
    public void A_member_whose_attributes_cannot_be_read_is_reported_and_the_scan_goes_on()
    {
        var found = Discover([typeof(FixtureCommands).Assembly]);
        string message = UnreachableMessage + typeof(FixtureCommands).Assembly.FullName;
        Assert.Equal([message], _host.Errors.Select(e => e.Message));
        Assert.Equal([("Still found", 1)], Rows(found, "Broken"));
        Assert.True(found.ContainsKey(FixtureCommands.Group));
    }

    [Fact]
    public void Reading_the_attribute_tables_finds_what_walking_every_member_finds_in_the_same_order()
    {
        IReadOnlyList<System.Reflection.Assembly> program = ProgramModules();
        // The same modules are scanned twice, once through the attribute tables and once member by
        // member. Keys are compared as sequences and then each group's list, so a difference in
        // order fails just like a missing command.
        var fast = Discover(program);
        var walked = Discover(program, readAttributeTables: false);
        Assert.Equal(walked.Keys, fast.Keys);
        foreach (string group in walked.Keys) Assert.Equal(walked[group], fast[group]);
    }

    [Fact]
    public void The_consoles_own_commands_come_first()
    {
        var found = Discover(ProgramModules());
        // GetAt reads by position, which is what makes this a check of order and not just of
        // presence.
        Assert.Equal(InGameConsoleConfig.Group, found.GetAt(0).Key);
        Assert.Equal([("Set Tracking Log Types", 0), ("Set Buffered Log Count", 0), ("Stop Tracking After An Exception", 0)],
            Rows(found, InGameConsoleConfig.Group));
    }
}
