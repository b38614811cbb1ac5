using System.Diagnostics;
using System.Net;
using Cellblast.Cloud;
using Cellblast.Cloud.Http;
using Cellblast.Cloud.Store;
using Cellblast.Server;

namespace Cellblast.Bench;

/// <summary>The cloud on PostgreSQL: sets per second through the HTTP server on a PostgreSQL store, and the same
/// offered load (the same clients, each with a window of sets in flight) on one dedicated server process and then
/// split over two processes sharing the database. It works in a database of its own, made on the given server for
/// the run and dropped after it.</summary>
internal static class CloudScale
{
    public sealed record Result(double PgHttpSetsPerSecond, double OneProcessSetsPerSecond, double TwoProcessSetsPerSecond);

    private const int Clients = 16;
    private const int WindowPerClient = 8;

    public static async Task<Result> Run(string server, int sets, int window)
    {
        var folder = Directory.CreateTempSubdirectory("cellblast-bench-pg-").FullName;
        using var database = BenchDatabase.Create(server, "cloud");
        var connectionString = database.ConnectionString;
        try
        {
            double pgRate;
            using (var store = CloudStore.Open(CloudStoreOptions.InFolder(folder) with { ConnectionString = connectionString, Log = _ => { } }))
            await using (var host = await CloudHost.StartAsync(store, IPAddress.Loopback, 0))
            using (var http = new HttpCloudBackend(host.Address))
            {
                var me = await Account(http, "pg-bench");
                pgRate = await Commands.CloudBench.SetsPerSecond(http, me + "/window", sets, window);
            }

            double one, two;
            using (var a = ServerProcess.Start(folder, "bench", "--store", connectionString))
                one = await OfferedLoad([a.CloudAddress], sets);
            using (var a = ServerProcess.Start(folder, "bench", "--store", connectionString))
            using (var b = ServerProcess.Start(folder, "bench", "--store", connectionString))
                two = await OfferedLoad([a.CloudAddress, b.CloudAddress], sets);
            return new Result(pgRate, one, two);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<string> Account(ICloudBackend client, string login)
    {
        try
        {
            await client.Auth.CreateUserWithEmailAndPasswordAsync($"{login}@bench.cellblast", login + "-password");
        }
        catch (CloudException e) when (e.Code == CloudErrorCode.EmailAlreadyInUse)
        {
            await client.Auth.SignInWithEmailAndPasswordAsync($"{login}@bench.cellblast", login + "-password");
        }
        return "players_list/" + client.Auth.CurrentUser!.UserId;
    }

    /// <summary><see cref="Clients"/> clients, spread over the servers, each keeping <see cref="WindowPerClient"/> sets
    /// in flight on keys of its own account until <paramref name="sets"/> are confirmed in all.</summary>
    private static async Task<double> OfferedLoad(IReadOnlyList<Uri> servers, int sets)
    {
        var clients = new List<(HttpCloudBackend Client, string Me)>();
        try
        {
            for (var i = 0; i < Clients; i++)
            {
                var client = new HttpCloudBackend(servers[i % servers.Count]);
                clients.Add((client, await Account(client, $"scale-{i}")));
            }
            var clock = Stopwatch.StartNew();
            await Task.WhenAll(clients.Select(c => Commands.CloudBench.SetsPerSecond(c.Client, c.Me + "/load", sets / Clients, WindowPerClient)));
            return sets / clock.Elapsed.TotalSeconds;
        }
        finally
        {
            foreach (var (client, _) in clients) client.Dispose();
        }
    }
}
