using System.Net;
using Cellblast.Cloud.Embedded;
using Cellblast.Cloud.Http;
using Cellblast.Cloud.Store;
using Cellblast.Server;

namespace Cellblast.Cloud.Tests;

/// <summary>A store in a fresh folder (a SQLite file, or with a kind ending in "-pg" a fresh PostgreSQL database)
/// and a way to make clients for it: in-process, or over HTTP through a real server on loopback. Each contract
/// test runs against each kind.</summary>
public abstract class Rig : IAsyncDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("cellblast-cloud-").FullName;

    public List<string> Log { get; } = [];

    public CloudStore Store { get; }

    private readonly List<ICloudBackend> _clients = [];

    protected Rig(Func<CloudStoreOptions, CloudStoreOptions>? adjust)
    {
        var options = Options(Folder, Log);
        Store = CloudStore.Open(adjust?.Invoke(options) ?? options);
    }

    public static CloudStoreOptions Options(string folder, List<string> log) => CloudStoreOptions.InFolder(folder) with
    {
        PasswordIterations = 1000,
        ExternalChangePoll = TimeSpan.FromMilliseconds(100),
        Log = line =>
        {
            lock (log) log.Add(line);
        },
    };

    public abstract string Name { get; }

    protected abstract ICloudBackend Connect();

    public ICloudBackend NewClient()
    {
        var client = Connect();
        _clients.Add(client);
        return client;
    }

    /// <summary>A client signed in to a new account.</summary>
    public async Task<ICloudBackend> SignedInClient(string login)
    {
        var client = NewClient();
        await client.Auth.CreateUserWithEmailAndPasswordAsync($"{login}@{login}.test", login + "-password");
        return client;
    }

    /// <summary>Every kind of rig: each client over each store.</summary>
    public static TheoryData<string> AllKinds => new() { "embedded", "http", "embedded-pg", "http-pg" };

    /// <param name="kind">"embedded" or "http", with "-pg" for a PostgreSQL store.</param>
    /// <param name="adjust">Changes to the store's options (a manual clock, smaller limits).</param>
    public static async Task<Rig> Start(string kind, Func<CloudStoreOptions, CloudStoreOptions>? adjust = null)
    {
        if (kind.EndsWith("-pg", StringComparison.Ordinal))
        {
            var database = PostgresServer.NewDatabase();
            var inner = adjust;
            adjust = o => (inner?.Invoke(o) ?? o) with { ConnectionString = database };
        }
        Rig rig = kind.StartsWith("embedded", StringComparison.Ordinal) ? new EmbeddedRig(adjust) : new HttpRig(adjust);
        if (rig is HttpRig http) await http.StartServer();
        return rig;
    }

    public virtual async ValueTask DisposeAsync()
    {
        foreach (var c in _clients) c.Dispose();
        await Task.Yield();
        Store.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaner.
        }
    }

    public override string ToString() => Name;

    /// <summary>The server's address; only an HTTP rig has one.</summary>
    public Uri ServerAddress => ((HttpRig)this).Address;

    private sealed class EmbeddedRig(Func<CloudStoreOptions, CloudStoreOptions>? adjust) : Rig(adjust)
    {
        public override string Name => "embedded";

        protected override ICloudBackend Connect() => new EmbeddedCloudBackend(Store);
    }

    private sealed class HttpRig(Func<CloudStoreOptions, CloudStoreOptions>? adjust) : Rig(adjust)
    {
        private CloudHost? _host;

        public Uri Address => _host!.Address;

        public override string Name => "http";

        public async Task StartServer() => _host = await CloudHost.StartAsync(Store, IPAddress.Loopback, 0);

        protected override ICloudBackend Connect() => new HttpCloudBackend(_host!.Address);

        public override async ValueTask DisposeAsync()
        {
            foreach (var c in _clients) c.Dispose();
            _clients.Clear();
            if (_host != null) await _host.DisposeAsync();
            await base.DisposeAsync();
        }
    }
}

/// <summary>A clock that moves only when told.</summary>
public sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}
