/*
 * Gives StaticResetTests its known inputs: the theory there pairs each type with the one field
 * that must be reported, or null for none, so renaming a field here means changing the string
 * there.
 */
using Engine;

namespace App.Tests.Fixtures;

// Small types for the static reset check: each shows one case it must get right.
internal static class Unreset { internal static int Counter = 1; }

/// <summary>
/// Read-only fixes the reference, not the contents, so the list still needs a reset.
/// </summary>
internal static class ReadOnlyList { internal static readonly List<int> Items = new(); }

internal static class HalfReset
{
    /// <summary>
    /// Kept passes though it starts at 1 and is set to 0: the check asks whether a reset names the
    /// field, not which value it gets.
    /// </summary>
    internal static int Kept = 1, Forgotten = 1;
    [StaticReset] internal static void ResetStatics() => Kept = 0;
}

internal static class AutoProperty { internal static int Value { get; set; } }

internal static class ResetElsewhere { internal static int Count = 1; }

/// <summary>
/// The reset sits in another outermost type than Count, so Count is still reported.
/// </summary>
internal static class Other
{
    [StaticReset] internal static void ResetStatics() => ResetElsewhere.Count = 0;
}

internal static class Caller
{
    private static readonly List<int> Items = new();
    internal static int Value { get; set; }
    internal static event Action? Changed;
    /// <summary>
    /// Items is reached through Clear and Value through its setter, so calls have to be followed.
    /// </summary>
    [StaticReset] internal static void ResetStatics() { Clear(); Value = 0; Changed = null; }
    private static void Clear() => Items.Clear();
    internal static void Raise() => Changed?.Invoke();
}

internal static class Marked
{
    [NoStaticReset("a fixture")] internal static int Counter = 1;
    [field: NoStaticReset("a fixture")] internal static int Value { get; set; }
}

internal static class Immutable
{
    internal const int Limit = 3;
    internal static readonly string Name = "x";
    internal static readonly Vector3 Up = Vector3.UnitY;
    internal static readonly IReadOnlyList<string> Names = ["a"];
    internal static readonly Func<int> Zero = () => 0;
    internal static readonly object Lock = new();
}
