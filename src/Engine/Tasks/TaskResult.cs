namespace Cellblast.Engine;

/// <summary>Reads the result of a task that has already finished, as a continuation sees it. Reading one that
/// is still running would block its thread until it ends, so that is refused instead.</summary>
public static class TaskResult
{
    public static T Of<T>(Task<T> task)
    {
        if (!task.IsCompleted) throw new InvalidOperationException("the task has not finished: continue after it instead of waiting");
#pragma warning disable RS0030 // the task has finished, so this returns (or throws) without waiting
        return task.Result;
#pragma warning restore RS0030
    }
}
