namespace Cellblast.Game;

/// <summary>Runs the read-modify-write adds of one field one after another, each starting when the
/// previous one has finished its write (or given up), so two adds never lose one another. Different
/// fields do not wait for each other.</summary>
internal sealed class FieldSerialQueue
{
    private readonly Dictionary<string, Task> _tails = [];

    public void Enqueue(string field, Func<Task> add)
    {
        lock (_tails)
        {
            var previous = _tails.TryGetValue(field, out var tail) ? tail : Task.CompletedTask;
            var next = previous.ContinueWith(_ => add(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
            _tails[field] = next;
            next.ContinueWith(_ =>
            {
                lock (_tails)
                    if (_tails.TryGetValue(field, out var t) && t == next) _tails.Remove(field);
            }, TaskScheduler.Default);
        }
    }
}
