/*
 * Runs the nested check classes of InGameAnalyticsImplementationTests against small sample methods
 * and compares both the verdict and the message. A row of Cases names a check and a sample method,
 * and the theory resolves both names by reflection, so no check class is constructed directly. A
 * separate fact looks at the real analytics provider and confirms which of the two attributes is
 * present on it at run time.
 */
using System.Reflection;
using com.Movarta.CustomTests.Runtime;
using com.movarta.sdk.Scripts.CustomTests;
using Xunit;

namespace DevTools.Tests;

/// <summary>The editor checks of the game's analytics context, run against methods answering well or not.</summary>
public sealed class CustomTestAttributeTests
{
    /// <summary>
    /// The samples are found by name through GetMethod, which sees only public members, so they
    /// must stay public. They come in pairs: one answer a check accepts, then the one it refuses.
    /// </summary>
    public static int Level() => 3;
    public static int NoLevel() => -1;
    public static string Tag() => "Ka";
    public static string NoTag() => "";
    /// <summary>
    /// An empty dictionary counts as an answer; only null is refused.
    /// </summary>
    public static Dictionary<string, object>? Extras() => new();
    public static Dictionary<string, object>? NoExtras() => null;

    public static TheoryData<string, string, bool, string> Cases => new()
    {
        { nameof(InGameAnalyticsImplementationTests.LevelIndexGettingTest), nameof(Level), true, "Implemented" },
        { nameof(InGameAnalyticsImplementationTests.LevelIndexGettingTest), nameof(NoLevel), false, "Returned -1 (Not Implemented)!" },
        { nameof(InGameAnalyticsImplementationTests.LevelTagGettingTest), nameof(Tag), true, "Implemented" },
        { nameof(InGameAnalyticsImplementationTests.LevelTagGettingTest), nameof(NoTag), false, "Returned \"\" (Not Implemented)!" },
        { nameof(InGameAnalyticsImplementationTests.AdditionalAnalyticsGettingTest), nameof(Extras), true, "Implemented" },
        { nameof(InGameAnalyticsImplementationTests.AdditionalAnalyticsGettingTest), nameof(NoExtras), false, "Returned null (Not Implemented)!" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_check_calls_the_method_and_passes_only_on_a_real_answer(string test, string method, bool passes, string message)
    {
        // GetNestedType returns only public nested types and gives null for others, in which case
        // CreateInstance throws before anything is asserted.
        Type type = typeof(InGameAnalyticsImplementationTests).GetNestedType(test)!;
        var check = (CustomTestMethodAttribute)Activator.CreateInstance(type, "the check")!;
        Assert.Equal("the check", check.TestName);
        Assert.Equal(passes, check.TestImplementation(typeof(CustomTestAttributeTests).GetMethod(method)!, out string said));
        Assert.Equal(message, said);
    }

    [Fact]
    public void The_sdk_marks_its_analytics_context_and_the_checks_stay_out_of_the_program()
    {
        // The provider is looked up by its full name in the assembly of MovartaAnalytics, so
        // renaming or moving the type turns this into null and fails the next assertion.
        Type provider = typeof(com.movarta.sdk.MovartaAnalytics).Assembly.GetType("com.movarta.sdk.InGameAnalyticsProvider")!;
        Assert.NotNull(provider.GetCustomAttribute<CustomTestClassAttribute>());
        // Their uses are compiled only into editor builds.
        Assert.Empty(provider.GetMethod("GetCurrentLevelIndex")!.GetCustomAttributes<CustomTestMethodAttribute>());
    }
}
