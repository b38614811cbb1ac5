/*
 * Runs the server as a child process on a temporary data folder and talks to it over HTTP.
 * StartServer launches it and learns its address from its output. One test kills the process and
 * then opens the store directly to see what was kept; the other runs AdminCommand inside the test
 * process, on the same folder, while the server is up. Both kill the server in a finally block, so
 * it is stopped before Dispose deletes the folder.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Cellblast.Cloud.Database;
using Cellblast.Cloud.Http;
using Cellblast.Cloud.Store;
using Cellblast.Server;

namespace Cellblast.Cloud.Tests;

/// <summary>The dedicated server as a real process: writes it confirmed survive its being killed, and the
/// admin command shows what players wrote.</summary>
// Server processes take whole cores each (sign-ins, PostgreSQL round trips): their tests run one after another.
[Collection("Server processes")]
public sealed class ServerProcessTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share a folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("cellblast-server-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaner.
        }
    }

    /// <summary>
    /// Returns once the server has printed its address; if that takes over 60 s, or the output ends
    /// first, it kills the process and throws. The caller owns the returned process and has to kill
    /// it.
    /// </summary>
    private Process StartServer(out Uri address, params string[] extra)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Cellblast.Server.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--data-dir", _folder, "--http-port", "0", "--port", "0" }.Concat(extra)) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        // Standard error is redirected, so it has to be read even though the text is dropped: a
        // full pipe would block the server.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var read = Task.Run(() =>
        {
            // The address runs from the end of the prefix to the next space. When the output ends
            // without such a line, the result is null and counts as a failed start.
            while (process.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith("cloud: listening on ", StringComparison.Ordinal))
                    return new Uri(line["cloud: listening on ".Length..].Split(' ')[0]);
            return null;
        });
        if (!read.Wait(TimeSpan.FromSeconds(60)) || read.Result == null)
        {
            process.Kill(true);
            throw new InvalidOperationException("the server did not start");
        }
        address = read.Result;
        return process;
    }

    [Theory, InlineData("sqlite"), InlineData("pg")]
    public async Task Confirmed_writes_survive_the_server_being_killed_right_after(string store)
    {
        string uid;
        var database = store == "pg" ? PostgresServer.NewDatabase() : null;
        using (var server = database == null ? StartServer(out var address) : StartServer(out address, "--store", database))
        {
            try
            {
                using var client = new HttpCloudBackend(address);
                uid = (await client.Auth.CreateUserWithEmailAndPasswordAsync("k@k.cellblast", "k-secret")).UserId;
                var me = client.Database.GetReference("players_list/" + uid);
                // Writes Lvl0 to Lvl199 at the same time; WhenAll returns only when all 200 are
                // confirmed, and coins is written after that.
                await Task.WhenAll(Enumerable.Range(0, 200).Select(i => me.Child("offlineWinCount/Lvl" + i).SetValueAsync(i)));
                await me.Child("coins").SetValueAsync(7000);
            }
            finally
            {
                server.Kill(entireProcessTree: true);
            }
            // Kill does not wait for the process to end, so this makes sure it is gone before the
            // store is opened again.
            await server.WaitForExitAsync();
        }

        // Opened without a server in between, so the asserts see only what had reached storage.
        // For "sqlite" the connection string is null and the data comes from _folder.
        using var reopened = CloudStore.Open(Rig.Options(_folder, []) with { ConnectionString = database });
        var record = (JsonObject)(await reopened.ReadAsync(Principal.Admin, CloudPath.Parse("players_list/" + uid)))!;
        Assert.Equal(7000, record["coins"]!.GetValue<long>());
        Assert.Equal(200, record["offlineWinCount"]!.AsObject().Count);
    }

    [Fact]
    public async Task Admin_command_lists_records_and_events_and_changes_prices_for_running_listeners()
    {
        using var server = StartServer(out var address);
        try
        {
            using var client = new HttpCloudBackend(address);
            var user = await client.Auth.CreateUserWithEmailAndPasswordAsync("adm@adm.cellblast", "adm-secret");
            await client.Database.GetReference($"players_list/{user.UserId}/PlayerName").SetValueAsync("Player 17");
            await client.Analytics.LogEvent("FirstRegisterDone", "GameVersion", "3");
            var probe = new Probe();
            client.Database.GetReference("prices/PlayerPrefab_enot").ValueChanged += probe.Handler;
            // The listener first delivers the current price, which a new store already holds.
            // Waiting for it here means the next value the probe returns is the change made below.
            Assert.Equal("300000", await probe.NextJson());

            var (code, output) = Admin("records");
            Assert.Equal(0, code);
            Assert.Contains(user.UserId, output);
            Assert.DoesNotContain("adm@adm", output);
            Assert.Contains("\"PlayerName\": \"Player 17\"", output);

            (code, output) = Admin("analytics");
            Assert.Equal(0, code);
            Assert.Contains($"{user.UserId}  FirstRegisterDone  GameVersion=\"3\"", output);

            // The command gets the folder and no server address, so the probe sees 250000 only if
            // the running server picks up a change made from another process.
            Assert.Equal(0, Admin("set-price", "PlayerPrefab_enot", "250000").Code);
            Assert.Equal("250000", await probe.NextJson());
            Assert.Equal(0, Admin("set-global", "minplayersinstantchlg", "2").Code);
            Assert.Equal(2L, (await client.Database.GetReference("globalsettings/minplayersinstantchlg").GetValueAsync()).Value);

            // A price that is not a number and a path with ".." must both end in a non-zero exit
            // code.
            Assert.NotEqual(0, Admin("set-price", "x", "cheap").Code);
            Assert.NotEqual(0, Admin("get", "../etc").Code);
        }
        finally
        {
            server.Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// Runs the command in the test process and captures its standard output; error text goes to a
    /// writer nobody reads, so a failure shows only in the code.
    /// </summary>
    private (int Code, string Output) Admin(params string[] words)
    {
        var output = new StringWriter();
        var code = AdminCommand.Run(words, _folder, output, new StringWriter());
        return (code, output.ToString());
    }
}
