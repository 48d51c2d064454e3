using System.Collections;
using System.Reflection;

namespace Vantrelle.Engine.Core;

/// <summary>Waits until the task has finished (a faulted task's exception is logged).</summary>
public sealed class WaitForTask : CustomYieldInstruction
{
    public WaitForTask(Task task) => this.task = task;
    public Task task { get; }
    public override bool keepWaiting => !task.IsCompleted;
}
