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
