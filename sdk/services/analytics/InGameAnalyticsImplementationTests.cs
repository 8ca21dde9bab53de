using System.Reflection;
using com.Movarta.CustomTests.Runtime;

namespace com.movarta.sdk.Scripts.CustomTests;

/// <summary>
/// Editor checks that the game supplies its half of the analytics context: each calls the marked method without
/// arguments and passes when the answer is a real one.
/// </summary>
public static class InGameAnalyticsImplementationTests
{
    public const string Implemented = "Implemented";

    /// <summary>Passes when the level index is 0 or more.</summary>
    public sealed class LevelIndexGettingTest(string testName) : CustomTestMethodAttribute(testName)
    {
        public override bool TestImplementation(MethodInfo methodInfo, out string message)
        {
            bool ok = (int)methodInfo.Invoke(null, null)! >= 0;
            message = ok ? Implemented : "Returned -1 (Not Implemented)!";
            return ok;
        }
    }

    /// <summary>Passes when the level tag is not empty.</summary>
    public sealed class LevelTagGettingTest(string testName) : CustomTestMethodAttribute(testName)
    {
        public override bool TestImplementation(MethodInfo methodInfo, out string message)
        {
            bool ok = !string.IsNullOrEmpty((string?)methodInfo.Invoke(null, null));
            message = ok ? Implemented : "Returned \"\" (Not Implemented)!";
            return ok;
        }
    }

    /// <summary>Passes when the extra parameters are given (not null).</summary>
    public sealed class AdditionalAnalyticsGettingTest(string testName) : CustomTestMethodAttribute(testName)
    {
        public override bool TestImplementation(MethodInfo methodInfo, out string message)
        {
            bool ok = methodInfo.Invoke(null, null) != null;
            message = ok ? Implemented : "Returned null (Not Implemented)!";
            return ok;
        }
    }
}
