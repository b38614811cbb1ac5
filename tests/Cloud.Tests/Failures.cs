namespace Cellblast.Cloud.Tests;

public static class Failures
{
    /// <summary>Waits for <paramref name="task"/> to fail and returns its first inner error, the way the game
    /// reads a failed completion.</summary>
    public static async Task<CloudException> Of(Task task)
    {
        try
        {
            await task.WaitAsync(Probe.Patience);
        }
        catch (CloudException)
        {
            // Inspected below, through the task.
        }
        Assert.True(task.IsFaulted, $"expected a failed task, got {task.Status}");
        return Assert.IsType<CloudException>(task.Exception!.InnerExceptions[0]);
    }
}
