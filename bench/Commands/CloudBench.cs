/*
 * Measures the cloud store through two backends over one shared store: embedded in the process,
 * and HTTP through a host on loopback. RunAsync takes the set rates first, then listener fan-out,
 * then parallel adds, and afterwards runs CloudFlood and, when a connection string is given,
 * CloudScale, which use server processes of their own. The figures end in a single RESULT line.
 * The exit code depends only on whether the parallel adds came out exact, so a slow run still
 * returns 0.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Cellblast.Cloud;
using Cellblast.Cloud.Database;
using Cellblast.Cloud.Embedded;
using Cellblast.Cloud.Http;
using Cellblast.Cloud.Store;
using Cellblast.Server;

namespace Cellblast.Bench.Commands;

/// <summary>Cloud backend: durable sets per second with a window of writes in flight, and the time from a
/// write to each of 100 listeners on its path; in-process and over HTTP on loopback; and whether 200 adds sent
/// at once from separate HTTP clients of one account all count.</summary>
public sealed class CloudBench : IBenchCommand
{
    public string Name => "cloud";

    public string Summary => "cloud store: sets per second, 100-listener fan-out and exact parallel adds, embedded and over HTTP; on PostgreSQL and over two server processes with --store [--sets N] [--rounds N] [--window N] [--store NPGSQL-CONNECTION]";

    public int Run(string[] args)
    {
        var sets = Option(args, "--sets", 20000);
        var rounds = Option(args, "--rounds", 200);
        var window = Option(args, "--window", 64);
        var i = Array.IndexOf(args, "--store");
        // Stays null when --store is absent or is the last argument, and the PostgreSQL part is
        // then skipped.
        var pg = i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        var folder = Directory.CreateTempSubdirectory("cellblast-bench-cloud-").FullName;
        try
        {
            return RunAsync(folder, sets, rounds, window, pg).GetAwaiter().GetResult();
        }
        finally
        {
            // Runs after RunAsync has disposed its backends, host and store, so the store has let
            // go of its files by then.
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<int> RunAsync(string folder, int sets, int rounds, int window, string? pg)
    {
        using var store = CloudStore.Open(CloudStoreOptions.InFolder(folder) with { Log = _ => { } });
        await using var host = await CloudHost.StartAsync(store, IPAddress.Loopback, 0);
        using var embedded = new EmbeddedCloudBackend(store);
        using var http = new HttpCloudBackend(host.Address);
        // The account is made through one backend and signed in to through the other. This works
        // because both sit on the same store, and it gives both the same user id, so the paths
        // under me belong to either.
        await embedded.Auth.CreateUserWithEmailAndPasswordAsync("bench@bench.cellblast", "bench-password");
        await http.Auth.SignInWithEmailAndPasswordAsync("bench@bench.cellblast", "bench-password");
        var me = "players_list/" + embedded.Auth.CurrentUser!.UserId;
        Console.WriteLine($"store {store.FilePath} (write-ahead log, full sync), server {host.Address}");

        // One set at a time is much slower, so it gets a twentieth of the count but at least 200:
        // 20000 sets give 1000, and 2000 give 200 rather than 100.
        var embeddedSingle = await SetsPerSecond(embedded, me + "/single", Math.Max(200, sets / 20), 1);
        var embeddedRate = await SetsPerSecond(embedded, me + "/window", sets, window);
        var httpSingle = await SetsPerSecond(http, me + "/single", Math.Max(200, sets / 20), 1);
        var httpRate = await SetsPerSecond(http, me + "/window", sets / 2, window);
        Console.WriteLine($"sets/s embedded: {embeddedRate:F0} with {window} in flight, {embeddedSingle:F0} one at a time");
        Console.WriteLine($"sets/s http:     {httpRate:F0} with {window} in flight, {httpSingle:F0} one at a time");

        var embeddedFanout = await FanoutP99(embedded, me + "/fanout_embedded", rounds);
        var httpFanout = await FanoutP99(http, me + "/fanout_http", rounds);
        Console.WriteLine($"fan-out to 100 listeners, p99 write-to-call: embedded {embeddedFanout:F2} ms, http {httpFanout:F2} ms ({rounds} writes each)");

        var (addsEnd, addsExpected, addsMs) = await ParallelAdds(host.Address, me + "/coins");
        Console.WriteLine($"200 parallel adds from {AddClients} HTTP clients of one account: {addsEnd} stored, {addsExpected} expected, {addsMs:F0} ms");

        var flood = await CloudFlood.Run();
        Console.WriteLine(flood.Summary);

        var scale = "";
        if (pg == null)
        {
            Console.WriteLine("PostgreSQL figures (pg_sets_ratio, scale_2_ratio) need --store with an Npgsql connection string; not measured.");
        }
        else
        {
            var onPg = await CloudScale.Run(pg, sets / 2, window);
            Console.WriteLine($"sets/s http on PostgreSQL: {onPg.PgHttpSetsPerSecond:F0} with {window} in flight (SQLite {httpRate:F0})");
            Console.WriteLine($"offered load on PostgreSQL: one server process {onPg.OneProcessSetsPerSecond:F0} sets/s, two processes {onPg.TwoProcessSetsPerSecond:F0} sets/s");
            // The invariant culture keeps a point as decimal separator on any machine, so the
            // RESULT fields read the same everywhere. Both ratios are above 1 when PostgreSQL
            // beats SQLite or two processes beat one.
            scale = string.Create(CultureInfo.InvariantCulture,
                $" pg_sets_ratio={onPg.PgHttpSetsPerSecond / httpRate:F3} pg_http_sets_per_s={onPg.PgHttpSetsPerSecond:F0} scale_2_ratio={onPg.TwoProcessSetsPerSecond / onPg.OneProcessSetsPerSecond:F3} scale_1_sets_per_s={onPg.OneProcessSetsPerSecond:F0} scale_2_sets_per_s={onPg.TwoProcessSetsPerSecond:F0}");
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT embedded_sets_per_s={embeddedRate:F0} http_sets_per_s={httpRate:F0} fanout_p99_ms={Math.Max(embeddedFanout, httpFanout):F2} embedded_fanout_p99_ms={embeddedFanout:F2} http_fanout_p99_ms={httpFanout:F2} embedded_single_sets_per_s={embeddedSingle:F0} http_single_sets_per_s={httpSingle:F0} window={window} http_adds_exact={(addsEnd == addsExpected ? 1 : 0)} http_adds_ms={addsMs:F0} " +
            $"cloud_rss_mb_peak={flood.ServerPeakRssMb:F0} stalled_streams_closed={flood.StreamsClosed} signin_ms={flood.SignInMsQuiet:F0} signin_guessed_ms={flood.SignInMsUnderGuessing:F0} guesses={flood.Guesses} guesses_refused={flood.GuessesRefused}") + scale);
        return addsEnd == addsExpected ? 0 : 1;
    }

    /// <summary>
    /// With 200 adds, each client sends five.
    /// </summary>
    private const int AddClients = 40;

    /// <summary>Signs <see cref="AddClients"/> separate HTTP clients in to the bench account, one after the other (as
    /// separate programs would), sets the counter to 0, then fires 200 adds of mixed signs at once, spread over the
    /// clients. Returns the stored end value, the exact sum and how long the adds took.</summary>
    private static async Task<(long End, long Expected, double Ms)> ParallelAdds(Uri server, string path)
    {
        var clients = new List<HttpCloudBackend>();
        try
        {
            for (var i = 0; i < AddClients; i++)
            {
                var c = new HttpCloudBackend(server);
                clients.Add(c);
                await c.Auth.SignInWithEmailAndPasswordAsync("bench@bench.cellblast", "bench-password");
            }
            // Awaited before any add starts, so that the reset cannot wipe out an add that has
            // already been counted.
            await clients[0].Database.GetReference(path).SetValueAsync(0);
            // Indexes 0, 3, up to 198 give 67 amounts of -700, and the other 133 are 1300, so the
            // exact end value is 172900 - 46900 = 126000. A lost or doubled add shifts the end
            // value away from that.
            var amounts = Enumerable.Range(0, 200).Select(i => i % 3 == 0 ? -700 : 1300).ToArray();
            var clock = Stopwatch.StartNew();
            await Task.WhenAll(amounts.Select((a, i) => clients[i % clients.Count].Database.GetReference(path).AddAsync(a)));
            var ms = clock.Elapsed.TotalMilliseconds;
            var end = (long)(await clients[0].Database.GetReference(path).GetValueAsync()).Value!;
            return (end, amounts.Sum(a => (long)a), ms);
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
    }

    /// <summary>Sets over 1000 distinct keys, at most <paramref name="window"/> unconfirmed at a time.</summary>
    internal static async Task<double> SetsPerSecond(ICloudBackend client, string path, int count, int window)
    {
        var root = client.Database.GetReference(path);
        var inFlight = new Queue<Task>();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < count; i++)
        {
            // Waits for the oldest write, not for whichever finishes first, so a slow one can
            // leave fewer than window in flight. A window of 1 makes the writes strictly
            // sequential.
            if (inFlight.Count >= window) await inFlight.Dequeue();
            // Keys wrap after 1000: write 1000 goes to k0 again, so longer runs overwrite values
            // instead of growing the record.
            inFlight.Enqueue(root.Child("k" + (i % 1000)).SetValueAsync(i));
        }
        // The last writes must be confirmed before the clock is read, or the rate would count sets
        // that are still under way.
        await Task.WhenAll(inFlight);
        return count / clock.Elapsed.TotalSeconds;
    }

    /// <summary>100 listeners on one path; each write waits until every listener has seen it. Returns the
    /// 99th percentile of write-start-to-call over all listener calls, in milliseconds.</summary>
    private static async Task<double> FanoutP99(ICloudBackend client, string path, int rounds)
    {
        const int listeners = 100;
        var target = client.Database.GetReference(path);
        // The value -1 marks the warm-up. Listeners are expected to report it once attached, and
        // the rounds start only after all 100 have, so attaching is not timed.
        await target.SetValueAsync(-1);
        var clock = Stopwatch.StartNew();
        var samples = new List<double>(rounds * listeners);
        var expected = -1L;
        long writeStart = 0;
        var pending = listeners;
        // Continuations must run asynchronously because TrySetResult is called inside the lock.
        // Otherwise the waiting loop could resume on the listener's thread while it still holds
        // the gate.
        var allSeen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var gate = new object();
        var references = new List<DatabaseReference>();
        for (var l = 0; l < listeners; l++)
        {
            var reference = client.Database.GetReference(path);
            reference.ValueChanged += (_, e) =>
            {
                // Read before taking the lock, so time spent queueing behind other listeners is
                // not counted as delivery time.
                var now = clock.ElapsedTicks;
                if (e.Snapshot?.Value is not long value) return;
                lock (gate)
                {
                    // Drops a call that carries another round's value, which would otherwise lower
                    // pending for the wrong round.
                    if (value != expected) return;
                    if (value >= 0) samples.Add((now - writeStart) * 1000.0 / Stopwatch.Frequency);
                    if (--pending == 0) allSeen.TrySetResult();
                }
            };
            references.Add(reference);
        }
        await allSeen.Task.WaitAsync(TimeSpan.FromSeconds(60));
        for (var round = 0; round < rounds; round++)
        {
            Task seen;
            // The new round is set up in full before its write is sent, since listeners may be
            // called before SetValueAsync returns. The task is kept in a local so that the wait
            // below is tied to this round.
            lock (gate)
            {
                expected = round;
                pending = listeners;
                allSeen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                seen = allSeen.Task;
                writeStart = clock.ElapsedTicks;
            }
            await target.SetValueAsync(round);
            await seen.WaitAsync(TimeSpan.FromSeconds(60));
        }
        samples.Sort();
        // Nearest-rank percentile: 200 rounds give 20000 samples, and the 99th percentile is the
        // 19800th smallest, at index 19799.
        return samples[(int)Math.Ceiling(samples.Count * 0.99) - 1];
    }

    /// <summary>
    /// Falls back when the option is missing, has no value after it, is not a whole number or is
    /// not above zero, so --sets 0 runs with the default. Callers can rely on a positive result.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }
}
