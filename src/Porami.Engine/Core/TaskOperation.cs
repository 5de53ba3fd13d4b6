namespace Porami.Engine.Core;

/// <summary>A task seen as an operation a routine or a host can wait for.</summary>
public sealed class TaskOperation(Task task, string description) : IPendingOperation
{
    public bool IsDone => task.IsCompleted;
    public override string ToString() => description;
}
