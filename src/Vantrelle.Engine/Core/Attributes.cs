namespace Vantrelle.Engine.Core;

/// <summary>
/// Orders Awake, Start, Update and LateUpdate across behaviour types: lower values run first, the default is 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute : Attribute
{
    public ExecutionOrderAttribute(int order) => this.order = order;
    public int order { get; }
}

/// <summary>
/// Marks a static parameterless method that every host calls when it starts, so class-level state
/// (single instances, static records) never leaks from one host to the next.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false, AllowMultiple = false)]
public sealed class ResetOnHostStartAttribute : Attribute
{
}

/// <summary>
/// Marks a static field (or auto-property) that is meant to outlive hosts, such as a cache of immutable data, so the
/// static state check leaves it out.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = false, AllowMultiple = false)]
public sealed class KeptAcrossHostsAttribute : Attribute
{
}
