namespace Vantrelle.Engine.Services;

/// <summary>An operation of the update service that a routine polls once a frame.</summary>
public interface IAppUpdateOperation
{
    bool IsDone { get; }
    /// <summary>The update's progress while an update request runs; Unknown for the other operations.</summary>
    AppUpdateStatus Status { get; }
    string? Error { get; }
}

/// <summary>An operation that yields a result once done.</summary>
public interface IAppUpdateOperation<out T> : IAppUpdateOperation
{
    T? Result { get; }
}
