using System.Diagnostics;

namespace Cellblast.Bench;

/// <summary>The load both halves of the rooms benchmark apply: groups of clients, each sending unreliable moves
/// and reliable events at fixed rates, and the tallies of what arrived. Time stamps are
/// <see cref="Stopwatch"/> ticks written into each message by its sender (all clients live in this process).</summary>
internal sealed class RoomLoad(int groups, int perGroup, int movesPerSecond, int reliablePerSecond, double seconds, int workers)
{
    public int Groups { get; } = groups;
    public int PerGroup { get; } = perGroup;
    public int Clients => Groups * PerGroup;
    public double Seconds { get; } = seconds;

    public long MoveIntervalTicks => Stopwatch.Frequency / movesPerSecond;
    public long ReliableIntervalTicks => Stopwatch.Frequency / reliablePerSecond;

    /// <summary>Runs <paramref name="send"/> (client, isReliable, sequence) at the load's rates and
    /// <paramref name="poll"/> (client) continuously, spread over worker threads, for the load's duration and then
    /// <paramref name="drainSeconds"/> more of polling only.</summary>
    public void Drive(Action<int, bool, int> send, Action<int> poll, double drainSeconds)
    {
        var start = Stopwatch.GetTimestamp();
        var stopSending = start + (long)(Seconds * Stopwatch.Frequency);
        var stopPolling = stopSending + (long)(drainSeconds * Stopwatch.Frequency);
        var threads = Enumerable.Range(0, workers).Select(w => new Thread(() =>
        {
            var mine = Enumerable.Range(0, Clients).Where(c => c % workers == w).ToArray();
            var random = new Random(w);
            var nextMove = mine.Select(_ => start + random.NextInt64(MoveIntervalTicks)).ToArray();
            var nextReliable = mine.Select(_ => start + random.NextInt64(ReliableIntervalTicks)).ToArray();
            var moveSeq = new int[mine.Length];
            var reliableSeq = new int[mine.Length];
            while (true)
            {
                var now = Stopwatch.GetTimestamp();
                if (now >= stopPolling) break;
                for (var i = 0; i < mine.Length; i++)
                {
                    if (now < stopSending)
                    {
                        if (now >= nextMove[i]) { send(mine[i], false, moveSeq[i]++); nextMove[i] += MoveIntervalTicks; }
                        if (now >= nextReliable[i]) { send(mine[i], true, reliableSeq[i]++); nextReliable[i] += ReliableIntervalTicks; }
                    }
                    poll(mine[i]);
                }
            }
        }) { IsBackground = true, Name = $"load-{w}" }).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
    }
}

/// <summary>What arrived: delivery latencies, counts, and per receiver and sender the reliable sequence seen.</summary>
internal sealed class LoadTally
{
    private readonly object _gate = new();
    private readonly List<long> _latencies = new(1 << 20);
    private long _delivered;
    private long _reliableDelivered;
    private long _outOfOrder;
    private readonly int[,] _nextReliable;

    public LoadTally(int clients) => _nextReliable = new int[clients, clients];

    public long SentReliable;
    public long SentMoves;

    public void Arrived(int receiver, int sender, bool reliable, int sequence, long stampTicks)
    {
        var latency = Stopwatch.GetTimestamp() - stampTicks;
        lock (_gate)
        {
            _latencies.Add(latency);
            _delivered++;
            if (!reliable) return;
            _reliableDelivered++;
            if (sequence != _nextReliable[receiver, sender]) _outOfOrder++;
            _nextReliable[receiver, sender] = sequence + 1;
        }
    }

    public long Delivered { get { lock (_gate) return _delivered; } }
    public long ReliableDelivered { get { lock (_gate) return _reliableDelivered; } }
    public long OutOfOrder { get { lock (_gate) return _outOfOrder; } }

    public double PercentileMs(double p)
    {
        lock (_gate)
        {
            if (_latencies.Count == 0) return double.NaN;
            var sorted = _latencies.ToArray();
            Array.Sort(sorted);
            var index = Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
            return sorted[index] * 1000.0 / Stopwatch.Frequency;
        }
    }
}
