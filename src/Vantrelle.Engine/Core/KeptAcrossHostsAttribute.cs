namespace Vantrelle.Engine.Core;

/// <summary>
/// Marks a static field (or auto-property) that is meant to outlive hosts, such as a cache of immutable data, so the
/// static state check leaves it out.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = false, AllowMultiple = false)]
public sealed class KeptAcrossHostsAttribute : Attribute
{
}
