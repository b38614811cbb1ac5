using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Cellblast.Cloud.Tests;

/// <summary>One PostgreSQL server for the whole test run, in a temporary folder on a free loopback port, started
/// on first use and stopped when the run ends. PostgreSQL refuses to run as root, so when the tests run as
/// root it runs as the "postgres" user the Debian package creates. Each store gets a database of its own. A
/// machine without PostgreSQL fails the tests that need it with a line saying why; nothing is skipped.</summary>
public static class PostgresServer
{
    private static readonly Lazy<string> Admin = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    private static string? _folder;
    private static int _databases;

    /// <summary>The connection string of a new, empty database.</summary>
    public static string NewDatabase()
    {
        var admin = Admin.Value;
        var name = $"cellblast_{Environment.ProcessId}_{Interlocked.Increment(ref _databases)}";
        using (var connection = new NpgsqlConnection(admin))
        {
            connection.Open();
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            cmd.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name, Pooling = false }.ToString();
    }

    private static string Start()
    {
        var bin = FindBin() ?? throw new InvalidOperationException(
            "PostgreSQL is not installed (no initdb under /usr/lib/postgresql/*/bin): install the Debian package 'postgresql' to run the PostgreSQL store tests.");
        _folder = Directory.CreateTempSubdirectory("cellblast-pg-").FullName;
        var data = Path.Combine(_folder, "data");
        var asRoot = Environment.UserName == "root";
        if (asRoot) Run(asRoot, "chown", "-R", "postgres:postgres", _folder);
        var port = FreePort();
        Run(asRoot, Path.Combine(bin, "initdb"), "-D", data, "-A", "trust", "-U", "postgres", "--no-sync", "-E", "UTF8");
        Run(asRoot, Path.Combine(bin, "pg_ctl"), "-D", data, "-w", "-t", "60", "-l", Path.Combine(_folder, "server.log"),
            "-o", $"-p {port} -k {_folder} -c listen_addresses=127.0.0.1 -c fsync=on", "start");
        // The test host may be ended right after its exit handlers start, so the stop and the clean-up run in a
        // shell of their own that outlives it.
        var folder = _folder;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            var stop = $"{(asRoot ? "runuser -u postgres -- " : "")}'{Path.Combine(bin, "pg_ctl")}' -D '{data}' -m immediate stop >/dev/null 2>&1; rm -rf '{folder}'";
            var info = new ProcessStartInfo("sh") { UseShellExecute = false };
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add(stop);
            Process.Start(info)?.WaitForExit(10_000);
        };
        return $"Host=127.0.0.1;Port={port};Username=postgres;Database=postgres;Pooling=false";
    }

    private static string? FindBin() =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(b => File.Exists(Path.Combine(b, "initdb"))).OrderDescending().FirstOrDefault()
            : null;

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>Runs a command (as "postgres" when the tests run as root, except chown) and fails with its output.</summary>
    private static void Run(bool asRoot, string command, params string[] args)
    {
        var info = new ProcessStartInfo(asRoot && command != "chown" ? "runuser" : command) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (asRoot && command != "chown")
        {
            foreach (var a in new[] { "-u", "postgres", "--", command }) info.ArgumentList.Add(a);
        }
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000) || process.ExitCode != 0)
            throw new InvalidOperationException($"The PostgreSQL server for the tests could not be started: {command} {string.Join(' ', args)} failed: {output.Result}{error.Result}");
    }
}
