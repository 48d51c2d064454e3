using System.Reflection;
using Vantrelle.Engine.Core;
using Xunit.Sdk;

namespace Vantrelle.Testing;

/// <summary>
/// Fails a test when anything logged an error it did not announce with <see cref="LogWatch.Expect(string)"/> or
/// <see cref="ExpectsErrorAttribute"/>; applied to the whole assembly.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FailOnUnexpectedErrorsAttribute : BeforeAfterTestAttribute
{
    private readonly List<IDisposable> _scopes = new();

    public override void Before(MethodInfo methodUnderTest)
    {
        LogWatch.Begin();
        _scopes.Clear();
        foreach (var a in methodUnderTest.GetCustomAttributes<ExpectsErrorAttribute>())
            _scopes.Add(LogWatch.Expect(a.Fragment, a.AtLeast));
    }

    public override void After(MethodInfo methodUnderTest)
    {
        foreach (var s in _scopes) s.Dispose();
        _scopes.Clear();
        var problems = LogWatch.End();
        if (problems.Count > 0)
            throw new XunitException(string.Join(Environment.NewLine, problems));
    }
}

/// <summary>The test logs an error containing the fragment on purpose (at least <see cref="AtLeast"/> times).</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class ExpectsErrorAttribute : Attribute
{
    public ExpectsErrorAttribute(string fragment, int atLeast = 1)
    {
        Fragment = fragment;
        AtLeast = atLeast;
    }

    public string Fragment { get; }
    public int AtLeast { get; }
}
