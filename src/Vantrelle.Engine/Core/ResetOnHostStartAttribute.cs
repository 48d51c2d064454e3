namespace Vantrelle.Engine.Core;

/// <summary>
/// Marks a static parameterless method that every host calls when it starts, so class-level state
/// (single instances, static records) never leaks from one host to the next.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false, AllowMultiple = false)]
public sealed class ResetOnHostStartAttribute : Attribute
{
}
