using System.Diagnostics;
using System.Reflection;

namespace com.Movarta.CustomTests.Runtime;

/// <summary>Marks a class whose methods carry custom integration tests (<see cref="CustomTestMethodAttribute"/>).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CustomTestClassAttribute : Attribute { }

/// <summary>
/// A custom integration test of the method it marks, run by an editor tool against the method. Its uses are kept only
/// in editor builds (the symbol <c>MOVARTA_EDITOR</c>): the program carries the attribute types and runs no tests.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
[Conditional("MOVARTA_EDITOR")]
public abstract class CustomTestMethodAttribute : Attribute
{
    protected CustomTestMethodAttribute(string testName) => TestName = testName;

    public string TestName { get; }

    /// <summary>Runs the test against <paramref name="methodInfo"/>: true when it passes; <paramref name="message"/> says why.</summary>
    public abstract bool TestImplementation(MethodInfo methodInfo, out string message);
}
